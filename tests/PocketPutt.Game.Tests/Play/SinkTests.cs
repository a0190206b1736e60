using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Home;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

public sealed class SinkTests
{
    [Fact]
    public void ASinkCelebratesAtTheHoleForABeatThenTheResultPanelShowsThePlayedBall()
    {
        // Straight up into the hole 6 units away, with ball 7 rather than the starting ball.
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -2), new(0, 4), turns: 1)), ball: 7);
        Assert.True(s.WaitForGate(5f));

        // Channels enough to keep every sound of the shot (the headless clock never frees one).
        s.Sounds.isEffectOn = true;
        s.Sounds.effectChannel = [.. Enumerable.Range(0, 32).Select(_ => new AudioChannel(s.Host.Engine.Audio))];
        s.Pull(new Vector2(0f, -470f));
        Assert.True(s.Host.RunUntil(() => s.Game.isClearStageNow, 5f));

        // The clear is recorded at once; the panel waits for the beat.
        Assert.Equal(1, s.Data.i_lastStage);
        Assert.Null(s.Hud.ResultAnimator.CurrentState);
        var hole = GoalJudge.Instance!.Transform;
        Assert.True(hole.Find(GoalJudge.FlagName)!.LocalScale.X > 1.3f, "the flag did not pop");
        s.Host.Step(6);
        Assert.True(hole.Find(GoalJudge.BurstName)?.GameObject.GetComponent<ParticleEffect>() is { IsAlive: true }, "no burst at the hole");
        Assert.NotNull(hole.Find(GoalJudge.RingName));
        Assert.Contains(s.Sounds.effectChannel, c => c.Clip?.Name == GoalJudge.SinkSound);

        // The menu opened during the beat gives way to the result.
        s.Hud.Menu.PopupOpen();
        s.Host.RunSeconds(EndingUIManager.SinkBeat - 0.2f);
        Assert.Null(s.Hud.ResultAnimator.CurrentState);
        s.Host.RunSeconds(0.2f);
        Assert.Equal("EDWinGet", s.Hud.ResultAnimator.CurrentState);
        Assert.False(s.Hud.Menu.isOn);
        Assert.Equal(1f, hole.Find(GoalJudge.FlagName)!.LocalScale.X, 2);

        var look = BallSettingPopupManager.IconOf(s.Balls.goBall[7]);
        Assert.NotNull(look);
        Assert.NotSame(GameArt.Ball, look);
        Assert.Same(look, s.Hud.Result.img_winBall!.Sprite);
        Assert.Same(look, s.Hud.Result.img_loseBall!.Sprite);
    }
}
