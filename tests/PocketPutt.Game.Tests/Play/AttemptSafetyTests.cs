using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

/// <summary>An attempt always ends sanely: one clear per attempt, and a ball that leaves the course
/// or never stops comes back to where its shot was taken.</summary>
public sealed class AttemptSafetyTests
{
    [Theory]
    [InlineData(2.5f, 2000f)] // shown twice before: the reward screen gave way to "already cleared"
    [InlineData(1.4f, 1800f)]
    [InlineData(2.5f, 1000f)]
    public void AHardShotThroughTheHoleOffTheWallBehindClearsOnce(float wallBehind, float pull)
    {
        // The shipped hole size, a wall close behind it, and a shot far too hard: the ball crosses
        // the hole's area, bounces back into it, and both sink tests find it near the centre.
        var stage = TestStages.Box(new(0, -6), new(0, 11f - wallBehind));
        stage.Hole.Radius = 0.55f;
        using var s = new GameSession(TestStages.Registry(stage));
        Assert.True(s.WaitForGate(5f));
        s.Pull(new Vector2(0f, -pull));
        Assert.True(s.Host.RunUntil(() => s.Game.isClearStageNow, 5f));
        s.Host.RunSeconds(2f);

        // A first clear of the furthest stage: the reward screen stays, the stage unlocks once.
        Assert.Equal("EDWinGet", s.Hud.ResultAnimator.CurrentState);
        Assert.Equal(1, s.Data.i_lastStage);
    }

    [Fact]
    public void ABallThatLeavesTheCourseComesBackToWhereTheShotWasTaken()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -5), new(0, 8))));
        var lines = new List<string>();
        using var listening = Log.Listen(lines.Add);
        Assert.True(s.WaitForGate(5f));
        var from = s.BallPosition;
        s.Pull(new Vector2(200f, -200f));
        s.Host.Step(3);

        // Squeezed out through a wall: well outside the box around the course.
        s.Field.BallBody.Position = new Vector2(30f, 0f);
        Assert.True(s.WaitForGate(2f));

        Assert.True(Vector2.Distance(from, s.BallPosition) < 0.01f, $"the ball rests at {s.BallPosition}");
        Assert.Single(lines, l => l.Contains("left the course or never came to rest", StringComparison.Ordinal));
        Assert.Equal(2, s.Hud.Hud.i_BallCountDown);
    }

    [Fact]
    public void ABallThatNeverComesToRestIsReturnedAfterTheTimeLimit()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -5), new(0, 8))));
        Assert.True(s.WaitForGate(5f));
        var from = s.BallPosition;
        s.Pull(new Vector2(0f, -400f));
        s.Host.Step();

        // Kept rolling round in circles by something on the course: it never stops on its own.
        var frames = (int)((BallStatus.MaxMoveSeconds - 1f) * 60f);
        for (var i = 0; i < frames + 150 && !s.GateOpen; i++)
        {
            var t = i / 60f;
            s.Field.BallBody.Velocity = 3f * new Vector2(MathF.Cos(t), MathF.Sin(t));
            s.Host.Step();
            Assert.False(i < frames && s.GateOpen, $"the move ended early, at frame {i}");
        }

        Assert.True(s.GateOpen);
        Assert.True(Vector2.Distance(from, s.BallPosition) < 0.01f, $"the ball rests at {s.BallPosition}");
        Assert.False(s.Game.isGameOver);
    }
}
