/*
 * Plays short rounds in a walled box to check how a shot starts, brakes, ends or sinks. The tests
 * wait for the gate before pulling, since that is when a shot is accepted, and the ball travels
 * opposite to the pull. They then step the host until the gate reopens or the stage is cleared,
 * and read the ball's state and physics body. The gate and the ball's isMoving flag are the two
 * signals that a move is over.
 */
using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

public sealed class BallAndHoleTests
{
    [Fact]
    public void ATapCountsAndTheMoveEndsAtTheFirstLook()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -5), new(0, 8))));
        Assert.True(s.WaitForGate(5f));
        var left = s.Hud.Hud.i_BallCountDown;
        s.Pull(Vector2.Zero, drag: false);
        Assert.True(s.Ball.isMoving);
        var start = s.Host.Engine.Time;
        Assert.True(s.WaitForGate(1f));
        // At 60 frames a second this is about five to eight frames, so the move ends on a delayed
        // check and not in the frame of the tap.
        Assert.InRange(s.Host.Engine.Time - start, 0.08f, 0.14f);
        Assert.Equal(left - 1, s.Hud.Hud.i_BallCountDown);
        Assert.False(s.Ball.isMoving);
    }

    [Fact]
    public void TheBallWaitsForItsFirstShotAsleepAndTheShotWakesIt()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -5), new(0, 8))));
        Assert.True(s.WaitForGate(5f));
        Assert.True(s.Field.BallBody.IsSleeping);

        s.Pull(new Vector2(0f, -200f));
        Assert.False(s.Field.BallBody.IsSleeping);
        // From y = -5 the ball must gain a full unit, which shows that it rolls and is not merely
        // flagged awake.
        Assert.True(s.Host.RunUntil(() => s.BallPosition.Y > -4f, 1f), $"ball at {s.BallPosition}");
    }

    [Fact]
    public void RestDetectionReopensTheGateWithNormalDamping()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -5), new(0, 8))));
        Assert.True(s.WaitForGate(5f));
        s.Pull(new Vector2(250f, -250f));
        // Seeing real speed first makes the later rest meaningful: the gate must reopen after a
        // roll, not after a shot that never moved.
        Assert.True(s.Host.RunUntil(() => s.Field.BallBody.Velocity.Length() > 1f, 0.2f));
        Assert.True(s.WaitForGate(20f));
        Assert.Equal(1f, s.Field.BallBody.LinearDamping);

        // At the end of a move the ball has all but stopped.
        var at = s.BallPosition;
        s.Host.RunSeconds(0.1f);
        Assert.True(Vector2.Distance(at, s.BallPosition) <= 0.02f);
    }

    [Fact]
    public void ABunkerBrakesHarderEveryFrameAndPlaysItsSound()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -8), new(0, 9), bunkers: TestStages.Circle(new Vector2(0, -2), 2.5f))));
        Assert.True(s.WaitForGate(5f));
        s.Pull(new Vector2(0f, -500f));
        Assert.True(s.Host.RunUntil(() => s.Ball.isIntheBunker, 2f));
        var damping = new List<float>();
        // Four samples give three differences. If entry lifts the damping from 1 to 8, they read
        // 8, 17, 28 and 41.
        for (var i = 0; i < 4; i++)
        {
            damping.Add(s.Field.BallBody.LinearDamping);
            s.Host.Step();
        }

        // +7 at entry, then +9, +11, +13 a frame (a rest-check look may add its own step on top).
        var steps = damping.Zip(damping.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal([9f, 11f, 13f], steps);
        Assert.True(s.WaitForGate(10f));
        // The ball still counts as in the bunker at rest, yet its damping is back to 1, so the
        // next shot doesn't start with the built-up braking.
        Assert.True(s.Ball.isIntheBunker);
        Assert.Equal(1f, s.Field.BallBody.LinearDamping);
    }

    [Fact]
    public void ABallSinkingIsDrawnInAndTheGateStaysClosed()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -2), new(0, 4))));
        Assert.True(s.WaitForGate(5f));
        s.Pull(new Vector2(0f, -470f));
        Assert.True(s.Host.RunUntil(() => s.Game.isClearStageNow, 5f));
        Assert.Equal(Vector2.Zero, s.Field.BallBody.Velocity);
        // Shrunk to nothing in 0.3 s, still inside the area: it is not sunk again.
        s.Host.RunSeconds(0.4f);
        Assert.True(Vector2.Distance(new Vector2(0, 4), s.BallPosition) < 0.01f);
        Assert.Equal(0f, s.Ball.Transform.LocalScale.X);
        // Far longer than the tenth of a second a resting ball needs to reopen the gate, so a sunk
        // ball is shown not to count as one at rest.
        s.Host.RunSeconds(2f);
        Assert.False(s.Game.isEnableToShooting);
        Assert.True(s.Ball.isMoving);
    }

    [Fact]
    public void AFastBallRollsThroughTheHoleWithoutSinking()
    {
        // Aimed past the hole's side: it crosses the area but is over 1 unit from the centre at the test.
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(1.3f, -6), new(0, 4))));
        Assert.True(s.WaitForGate(5f));
        s.Pull(new Vector2(0f, -700f));
        // Entering the hole's area is required first; otherwise a ball that missed the area
        // altogether would pass too.
        Assert.True(s.Host.RunUntil(() => s.Ball.isNearGoal, 3f));
        Assert.True(s.WaitForGate(20f));
        Assert.False(s.Game.isClearStageNow);
    }
}
