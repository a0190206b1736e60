/*
 * Adds a second ball beside the world's own and lets a push pad, a jumper, a bunker and the hole
 * act on it. Each test checks the second ball's position, speed or flags, then uses
 * AssertParkedBallUntouched to show that the shooter's ball has not moved. An object that reached
 * for the shooter's ball instead of the one in contact would fail both halves.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Game.Tests.Course;

/// <summary>
/// Course objects act on the ball that touched them. The published ball waits far off at rest;
/// a second ball, known only to the physics, is the one that rolls in and must be the one moved.
/// </summary>
public sealed class TouchedBallTests : IDisposable
{
    /// <summary>
    /// Has to equal the place where CourseWorld leaves its ball, since the final check compares the
    /// two exactly.
    /// </summary>
    private static readonly Vector2 ParkedAt = new(0f, -20f);

    private readonly CourseWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void APadCatchesAndRelaunchesTheBallThatRolledOntoIt()
    {
        var pad = _w.Add("""{ "type": "pushPad", "position": [3, 1], "arrow": [0, 2], "f_power": 3 }""").GetComponentInChildren<BallForceMover>()!;
        var (other, body) = Other(new Vector2(0f, 1f));
        body.LinearDamping = 0f;
        body.Velocity = new Vector2(12f, 0f);

        // The pad switches its collider off as it fires. By then the ball sits on the pad's X, its
        // sideways speed is gone and it leaves at arrow times power: 2 x 3 = 6 upwards.
        Assert.True(_w.Host.RunUntil(() => pad.circleCollider is { Enabled: false }, 1f));

        Assert.Equal(3f, At(other).X, 3);
        Assert.Equal(0f, body.Velocity.X, 4);
        Assert.Equal(6f, body.Velocity.Y, 3);
        Assert.True(other.isMoving);
        AssertParkedBallUntouched();
    }

    [Fact]
    public void AJumperSetsDownTheBallThatRolledInAndDrawsItAtTheExitAtOnce()
    {
        var jumper = _w.Add("""{ "type": "jumper", "entry": [4, 0], "exit": [-2, 7] }""").GetComponentInChildren<JumperParent>()!;
        var (other, body) = Other(Vector2.Zero);
        body.Velocity = new Vector2(14f, 0f);
        var exit = new Vector2(-2f, 7f);

        // Exact equality works because the jumper sets the ball down on the exit point itself;
        // nothing rolls there.
        Assert.True(_w.Host.RunUntil(() => At(other) == exit, 1f));

        // The frame it lands it is drawn on the exit, not part way back towards the ring.
        var drawn = other.GetComponent<FixedStepInterpolator>()!.RenderPosition;
        Assert.Equal(exit, new Vector2(drawn.X, drawn.Y));
        Assert.Equal(exit, body.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);
        _w.Host.RunSeconds(0.5f);
        Assert.True(jumper.isSpent);
        Assert.Equal(exit, At(other));
        AssertParkedBallUntouched();
    }

    [Fact]
    public void ABunkerAndTheHoleFlagAndSinkTheBallInsideThem()
    {
        // The bunker and the hole are built by hand as bare trigger circles, 12 units apart, so
        // the ball can be in only one at a time.
        Area(new Vector2(-6f, 0f), 2f).AddComponent(new BunkerObj());
        Area(new Vector2(6f, 0f), 1.5f).AddComponent(new GoalJudge { color_glint = CourseArt.PlusFill, color_gold = CourseArt.CoinGold });
        var (other, body) = Other(new Vector2(-6f, 0f));

        _w.Host.Step(2);
        Assert.True(other.isIntheBunker);

        // Moves the body straight from bunker to hole, half a unit off its centre. Two steps let
        // physics report both the exit and the entry.
        body.Position = new Vector2(5.5f, 0f);
        _w.Host.Step(2);
        Assert.False(other.isIntheBunker);
        Assert.True(other.isNearGoal);

        // The ball has no speed of its own here, so being inside is enough to clear the stage. The
        // sinking then takes it to the hole's exact centre and shrinks it to nothing.
        Assert.True(_w.Host.RunUntil(() => _w.Game.isClearStageNow, 0.5f));
        _w.Host.RunSeconds(0.4f);
        Assert.Equal(new Vector2(6f, 0f), At(other));
        Assert.Equal(0f, other.Transform.LocalScale.X);

        Assert.False(_w.Ball.isIntheBunker);
        Assert.False(_w.Ball.isNearGoal);
        Assert.Equal(1f, _w.Ball.Transform.LocalScale.X);
        AssertParkedBallUntouched();
    }

    private static Vector2 At(BallStatus ball) => new(ball.Transform.Position.X, ball.Transform.Position.Y);

    /// <summary>
    /// Makes a ball without handing it to the shooter, which keeps pointing at the world's own; the
    /// Assert.Same below confirms that.
    /// </summary>
    private (BallStatus Ball, Rigidbody2D Body) Other(Vector2 at)
    {
        var ball = CourseWorld.MakeBall("Other", at);
        return (ball, ball.GetComponent<Rigidbody2D>()!);
    }

    private GameObject Area(Vector2 at, float radius)
    {
        var area = new GameObject("Area");
        area.Transform.SetParent(_w.Stage, worldPositionStays: false);
        // Set after parenting, so it is a world position whatever the stage's own transform is.
        area.Transform.Position = new Vector3(at, 0f);
        area.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true });
        return area;
    }

    private void AssertParkedBallUntouched()
    {
        Assert.Same(_w.Ball, _w.Shooter.ball);
        Assert.Equal(ParkedAt, _w.BallAt);
        Assert.Equal(Vector2.Zero, _w.Body.Velocity);
        Assert.False(_w.Ball.isMoving);
    }
}
