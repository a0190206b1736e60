/*
 * Plays whole attempts on a headless GameSession and checks when a pull is taken, how many shots
 * are left, what the banner says, and how a win, a loss or debug mode ends. A typical test builds
 * a session on a shipped stage or a TestStages box, waits for the gate, shoots with Pull, then
 * advances the host until a flag changes. StageInfo.Instance and the active scene are static
 * state, so they are read while the session is still alive.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

public sealed class StageAttemptTests
{
    /// <summary>
    /// Long enough to count as a shot, as a pull of 150 already does in TouchPadTests, yet too weak
    /// to carry the ball into a hole 13 units away.
    /// </summary>
    private static readonly Vector2 Short = new(0f, -160f);

    [Fact]
    public void PressesDuringTheIntroAreRefusedAndTheFirstPressAfterTheBannerIsTaken()
    {
        // The long stage travels from the hole to the ball before the gate opens.
        using var s = new GameSession(stage: 4);
        // Half a second in, the camera is still travelling; the next assertion guards this,
        // because the refusal checks mean nothing once the intro is over.
        s.Host.RunSeconds(0.5f);
        Assert.True(s.Field.CameraMover.isIntroPlaying);
        var shotsLeft = s.Hud.Hud.i_BallCountDown;
        s.Pull(new Vector2(0f, -300f));
        // One frame passes before the checks, so an effect that came a frame late would show too.
        s.Host.Step();
        Assert.Equal(shotsLeft, s.Hud.Hud.i_BallCountDown);
        Assert.False(s.Field.Arrow.GameObject.ActiveSelf);
        Assert.False(s.Ball.isMoving);

        Assert.True(s.WaitForGate(10f));
        Assert.False(s.Field.CameraMover.isIntroPlaying);
        Assert.True(s.Hud.ReadyText.GameObject.ActiveSelf);
        Assert.Equal("Ready!", s.Hud.ReadyText.Text);

        // The same pull as the refused one, so the gate alone makes the difference.
        s.Pull(new Vector2(0f, -300f));
        Assert.Equal(shotsLeft - 1, s.Hud.Hud.i_BallCountDown);
        Assert.True(s.Ball.isMoving);
    }

    [Fact]
    public void ASmallStageOpensWithReadyNotLastBall()
    {
        // The gate and the shot count are both set 0.1 s in; the banner must see the count.
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -5), new(0, 8), turns: 3)));
        Assert.True(s.WaitForGate(1f));
        Assert.Equal(3, s.Hud.Hud.i_BallCountDown);
        Assert.Equal("Ready!", s.Hud.ReadyText.Text);
    }

    [Fact]
    public void TurnCountAndBallBonusMakeTheShotsLeft()
    {
        // The session plays ball 0 here, so its bonus of 1 joins the stage's 3 turns: 3 + 1 = 4
        // shots. i_BallCount stays at the stage's own 3.
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -5), new(0, 8), turns: 3)), catalogue: c => c.i_bonusBall[0] = 1);
        // The counts are set 0.1 s in, so 0.2 s is enough to read them without waiting for the
        // gate.
        s.Host.RunSeconds(0.2f);
        Assert.Equal(3, s.Game.i_BallCount);
        Assert.Equal(4, s.Hud.Hud.i_BallCountDown);
        Assert.False(s.Game.isGameOver);
    }

    [Fact]
    public void TheFirstStageHintPlaysUntilTheFirstShotAndNeverAgain()
    {
        using var s = new GameSession(stage: 0);
        var hint = StageInfo.Instance!.Tutorial!;
        Assert.Equal(TutorialStage.HintState, hint.Animator!.CurrentState);

        Assert.True(s.WaitForGate(5f));
        s.Pull(Short);
        Assert.Equal(TutorialStage.RestState, hint.Animator.CurrentState);
        Assert.False(hint.GameObject.ActiveSelf);

        // A second shot through a reopened gate shows that the hint does not come back between
        // shots.
        Assert.True(s.WaitForGate(10f));
        s.Pull(Short);
        Assert.False(hint.GameObject.ActiveSelf);
        Assert.Equal(TutorialStage.RestState, hint.Animator.CurrentState);
    }

    [Fact]
    public void OtherStagesHaveNoHint()
    {
        using var s = new GameSession(stage: 1);
        Assert.Null(StageInfo.Instance!.Tutorial);
        // Searching inactive children as well rules out a hint that is merely hidden.
        Assert.Null(StageInfo.Instance.GameObject.GetComponentInChildren<TutorialStage>(includeInactive: true));
    }

    [Fact]
    public void TheLastBallRestingOutsideTheHolePlaysTheBannerThenLoses()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -5), new(0, 8), turns: 1)));
        Assert.True(s.WaitForGate(5f));
        s.Pull(Short);
        // The counter reads "Last Ball" once the only shot is spent; the banner's text below
        // differs by its exclamation mark.
        Assert.Equal("Last Ball", s.Hud.ShotCounter.Text);

        Assert.True(s.Host.RunUntil(() => s.Game.isGameOver, 10f));

        // Lost: the gate is open and the banner played, yet the attempt is over.
        Assert.True(s.Game.isEnableToShooting);
        Assert.True(s.Hud.ReadyText.GameObject.ActiveSelf);
        Assert.Equal("Last Ball!", s.Hud.ReadyText.Text);
        Assert.False(s.Game.isClearStageNow);
        Assert.Equal("EDLose", s.Hud.ResultAnimator.CurrentState);

        // The ball may still be creeping when the loss is declared, so its speed is taken first
        // and compared with <= after the pull. A refused pull can only leave the ball slower,
        // while an accepted one would raise it.
        var speed = s.Field.BallBody.Velocity.Length();
        s.Pull(new Vector2(0f, -400f));
        s.Host.RunSeconds(1f);
        Assert.False(s.Ball.isMoving);
        Assert.False(s.Field.TouchPad.GameObject.ActiveSelf);
        Assert.True(s.Field.BallBody.Velocity.Length() <= speed);
        Assert.Equal(0, s.Hud.Hud.i_BallCountDown);
    }

    [Fact]
    public void TheLastBallInTheHoleWinsAndKeepsTheGateClosed()
    {
        // Straight up into the hole 6 units away, fast enough to be near its centre 0.1 s after entering.
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, -2), new(0, 4), turns: 1)));
        Assert.True(s.WaitForGate(5f));
        s.Pull(new Vector2(0f, -470f));
        Assert.True(s.Host.RunUntil(() => s.Game.isClearStageNow, 10f));
        // The result panel waits for the celebration at the hole, so its state is read only after
        // that has passed. The long run also shows that the gate stays shut and no late loss
        // follows the win.
        s.Host.RunSeconds(3f);
        Assert.False(s.Game.isEnableToShooting);
        Assert.False(s.Game.isGameOver);
        Assert.StartsWith("EDWin", s.Hud.ResultAnimator.CurrentState);
    }

    [Fact]
    public void DebugModeBuildsNoStageAndClearsToTheDeveloperMarker()
    {
        var stage = StageRegistry.ToTemplate(TestStages.Box(new(0, -2), new(0, 4)), 0);
        // The registry's stage starts at (0, -9) and the debug stage at (0, -2), so the ball's
        // position below tells which of the two was used.
        using var s = new GameSession(
            TestStages.Registry(TestStages.Box(new(0, -9), new(0, 9))),
            debugMode: true,
            buildDebugStage: () => stage.Instantiate());
        Assert.Single(StageInfoCount());

        // The ball needs its look in a developer scene; it keeps the power it was given.
        var look = new GameObject("Look");
        look.Transform.SetParent(s.Ball.Transform, worldPositionStays: false);
        s.Ball.f_shootPower = 0.03f;
        // Taken before the win, because the point is that clearing in debug mode leaves progress
        // as it was, both in memory and in Prefs.
        var lastStage = s.Data.i_lastStage;

        Assert.True(s.WaitForGate(5f));
        Assert.Equal(new Vector2(0, -2), s.BallPosition);
        Assert.Equal(0.03f, s.Ball.f_shootPower);
        s.Pull(new Vector2(0f, -470f));
        Assert.True(s.Host.RunUntil(() => s.Game.isClearStageNow, 10f));
        s.Host.Step();
        Assert.True(s.Hud.Result.go_debugClar!.ActiveSelf);
        Assert.Equal(lastStage, s.Data.i_lastStage);
        Assert.Equal(lastStage, PocketPutt.Platform.Core.Prefs.GetInt("i_lastStage"));
    }

    /// <summary>
    /// Returns the instances themselves, so Assert.Single can show there is exactly one; inactive
    /// objects are included so that a hidden second stage would count.
    /// </summary>
    private static List<StageInfo> StageInfoCount() =>
        [.. SceneManager.Current.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<StageInfo>(includeInactive: true))];
}
