using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Game.Tests.Play;
using Xunit;

namespace PocketPutt.Game.Tests.Generator;

/// <summary>A stage from outside the shipped set plays in the game scene and reports its clear to its owner alone.</summary>
public sealed class StagePlayRequestTests
{
    private static readonly Vector2 StraightIn = new(0f, -470f);

    [Fact]
    public void ARequestedStagePlaysAndItsClearGoesToTheCallbackLeavingShippedProgressAlone()
    {
        var clears = new List<StagePlayClear>();
        var stage = TestStages.Box(new(0, -2), new(0, 4), turns: 2);
        stage.Par = 1;
        var request = new StagePlayRequest(stage, "custom:box", "Box", 20, clears.Add);

        // The shipped stages stay in the registry; the request plays instead of the selected one.
        using var s = new GameSession(stage: 0, request: request);
        s.Host.Engine.Scenes.Register("Home", () => { });
        var store = s.Host.Engine.Store!;
        Assert.Equal(new Vector2(0f, -2f), s.BallPosition);
        Assert.True(s.Play([StraightIn]));
        s.Host.RunSeconds(1f);

        Assert.Equal([new StagePlayClear("custom:box", 1, 1, 3)], clears);
        Assert.Equal("Box", s.Hud.Result.tmp_edWinStageInfo.Text);
        Assert.Equal("EDWinGet", s.Hud.ResultAnimator.CurrentState);
        Assert.Equal("+20", s.Hud.Result.tmp_collect!.Text);
        Assert.Equal(0, s.Data.i_lastStage);
        Assert.Equal(0, store.GetInt("i_lastStage"));
        Assert.Equal(0, store.GetInt("i_pendingReward"));
        Assert.Equal(0, store.GetInt("i_bestShot0"));
        Assert.All(s.Data.i_bestShot, b => Assert.Equal(0, b));

        // The coins come once, as a plain gain.
        s.Hud.Result.GetNormalGold();
        s.Hud.Result.GetNormalGold();
        Assert.Equal(20, store.GetInt("i_coin"));

        // Retry plays the same stage again; a second clear reports again.
        s.Hud.SceneLoader.GetBtnSceneMove("Game");
        s.Host.Step(2);
        Assert.Same(request, StagePlayRequest.Current);
        Assert.Equal(new Vector2(0f, -2f), s.BallPosition);
        Assert.True(s.Play([StraightIn]));
        Assert.Equal(2, clears.Count);

        // Next has no shipped stage after a requested one: it goes home and ends the request.
        s.Hud.SceneLoader.GetBtnNextGame();
        s.Host.Step(2);
        Assert.Null(StagePlayRequest.Current);
        Assert.Equal("Home", s.Host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, s.Data.i_selectedStage);
    }

    [Fact]
    public void ARequestThatPaysNothingShowsTheClearWithoutAReward()
    {
        var clears = new List<StagePlayClear>();
        var request = new StagePlayRequest(TestStages.Box(new(0, -2), new(0, 4), turns: 1), "daily:2026-12-25", "Daily 25 Dec", 0, clears.Add);
        using var s = new GameSession(stage: 3, request: request);
        Assert.True(s.Play([StraightIn]));
        s.Host.RunSeconds(1f);
        Assert.Single(clears);
        Assert.Equal("EDWinCleared", s.Hud.ResultAnimator.CurrentState);
        Assert.Equal(0, s.Host.Engine.Store!.GetInt("i_coin"));
        Assert.Equal(0, s.Host.Engine.Store!.GetInt("i_bestShot3"));
    }
}
