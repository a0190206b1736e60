/*
 * Checks the result screen: which animation state a win or loss picks, what it saves, and when
 * coins are paid. Tests set up the stage data, build the HUD and call EndingSetting; the reward
 * tests then collect by a tap or a direct call. Showing a first clear saves the stage progress at
 * once, while coins are added only when a reward is taken, which also moves the screen on to
 * EDWinNext.
 */
using PocketPutt.Game.InGameUI;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

public sealed class EndingUIManagerTests : IDisposable
{
    private readonly HudWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A first clear means winning on the furthest stage. It gets EDWinGetAd when that stage is
    /// even and not 0, and EDWinGet otherwise, so 2 and 6 give the ad screen and 0 and 3 don't.
    /// Winning an earlier stage again gives EDWinCleared, and losing gives EDLose.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, "EDWinGet", 1, "btn")]
    [InlineData(2, 2, true, "EDWinGetAd", 3, "btn")]
    [InlineData(3, 3, true, "EDWinGet", 4, "btn")]
    [InlineData(6, 6, true, "EDWinGetAd", 7, "btn")]
    [InlineData(3, 2, true, "EDWinCleared", 3, "success")]
    [InlineData(2, 2, false, "EDLose", 2, "fail")]
    [InlineData(4, 1, false, "EDLose", 4, "fail")]
    public void TheResultChoosesItsScreenFillsTheLabelsAndRecordsOnlyAFirstClear(
        int lastStage, int selectedStage, bool clear, string state, int lastStageAfter, string sound)
    {
        var data = _w.AddData(lastStage, selectedStage, coins: 500);
        _w.AddSounds();
        var ui = _w.Build();
        var firstClear = clear && lastStage == selectedStage;

        ui.Result.EndingSetting(clear);

        Assert.Equal(state, ui.ResultAnimator.CurrentState);
        Assert.Equal(sound, _w.Played.Last());
        Assert.Equal("Stage " + selectedStage, ui.Result.tmp_edWinStageInfo.Text);
        Assert.Equal("Stage " + selectedStage, ui.Result.tmp_edLoseStageInfo.Text);
        Assert.Equal(lastStageAfter, data.i_lastStage);
        // The fallback -1 shows that a loss or a replay writes nothing at all.
        Assert.Equal(firstClear ? lastStageAfter : -1, _w.World.Store.GetInt("i_lastStage", -1));
        // Showing the result pays nothing yet.
        Assert.Equal(500, data.i_coin);

        var win = ui.Root.Transform.Find("Result/WinPanel")!.GameObject;
        var lose = ui.Root.Transform.Find("Result/LosePanel")!.GameObject;
        Assert.Equal((clear, !clear), (win.ActiveSelf, lose.ActiveSelf));
        // Uses the stage before it was raised: clearing 2 stores 3, but 2 decides the button. On a
        // replay or a loss that button must be hidden.
        var offered = lastStage != 0 && lastStage % 2 == 0 ? ui.CollectWithAds : ui.Collect;
        Assert.Equal(firstClear, offered.GameObject.ActiveInHierarchy);
        Assert.Equal(clear && !firstClear, ui.Next.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void TakingTheNormalRewardPaysThirtyOnceAndMovesOn(int stage, bool adScreen)
    {
        var data = _w.AddData(stage, coins: 100);
        _w.AddSounds();
        var ui = _w.Build();
        ui.Result.EndingSetting(true);
        // Gives the result animation time to bring the button into place before it is tapped.
        _w.Seconds(0.5f);
        var collect = adScreen ? ui.CollectWithAds : ui.Collect;

        _w.Tap(collect);

        Assert.Equal("EDWinNext", ui.ResultAnimator.CurrentState);
        Assert.Equal("coincollect", _w.Played.Last());
        Assert.Equal(130, data.i_coin);
        // Stored as soon as the tap is handled: 100 + 30 = 130.
        Assert.Equal(130, _w.World.Store.GetInt("i_coin", -1));
        Assert.False(collect.GameObject.ActiveInHierarchy);
        Assert.True(ui.Next.GameObject.ActiveInHierarchy);

        // The same spot again lands on nothing that pays.
        _w.Seconds(0.5f);
        _w.Tap(collect);
        _w.Seconds(1f);
        Assert.Equal(130, data.i_coin);
        Assert.Equal("130", ui.Wallet.Text);
    }

    [Fact]
    public void TheAdRewardPaysAHundredInsteadOfThirtyAndTheAdButtonStaysOffWithoutAnAdService()
    {
        var data = _w.AddData(2, coins: 0);
        var ui = _w.Build();
        ui.Result.EndingSetting(true);
        _w.Seconds(0.5f);

        Assert.Equal("EDWinGetAd", ui.ResultAnimator.CurrentState);
        Assert.False(ui.WatchAd.GameObject.ActiveInHierarchy);
        Assert.False(ui.WatchAd.Interactable);

        // Asking for the ad changes neither state nor coins. Only the success call below pays, and
        // it pays 100 in place of the 30.
        ui.Result.GetBtnAdCoin();
        _w.Seconds(0.5f);
        Assert.Equal(("EDWinGetAd", 0), (ui.ResultAnimator.CurrentState, data.i_coin));

        ui.Result.GetAdCoinSuccess();
        Assert.Equal(("EDWinNext", 100), (ui.ResultAnimator.CurrentState, data.i_coin));
        // The balance is already 100 above; the wallet label is read after a second, when it has
        // caught up.
        _w.Seconds(1f);
        Assert.Equal("100", ui.Wallet.Text);
    }

    [Fact]
    public void AnOpenMenuClosesWhenTheResultShows()
    {
        _w.AddData();
        var ui = _w.Build();
        _w.Tap(ui.MenuButton);
        Assert.True(ui.Menu.isOn);

        ui.Result.EndingSetting(false);

        // The menu counts as closed at once, while its popup and fade need up to 0.3 seconds to be
        // switched off.
        Assert.False(ui.Menu.isOn);
        _w.Seconds(0.3f);
        Assert.False(ui.Menu.rt_popup.GameObject.ActiveSelf);
        Assert.False(ui.Menu.img_fade.GameObject.ActiveSelf);
        Assert.Equal("EDLose", ui.ResultAnimator.CurrentState);
    }

    [Fact]
    public void TheDebugClearShowsTheMarkerAndSavesNothing()
    {
        var data = _w.AddData(1);
        var ui = _w.Build();

        ui.Result.DebugStageClear();

        Assert.True(ui.Result.go_debugClar!.ActiveSelf);
        // No state at all means that no result animation was started.
        Assert.Null(ui.ResultAnimator.CurrentState);
        Assert.Equal(1, data.i_lastStage);
        Assert.False(_w.World.Store.HasKey("i_lastStage"));
    }

    [Fact]
    public void TheResultScreenIsTheLatestAndPaysTheNormalRewardOfThirty()
    {
        var ui = _w.Build();

        Assert.Same(ui.Result, EndingUIManager.Instance);
        Assert.Equal(30, ui.Result.i_rewardCoinValue);
        Assert.Same(ui.ResultAnimator, ui.Result.animator);
        // Every state name the result logic can ask for must exist in the animator; the name is
        // passed as the message so a failure shows which one is missing.
        Assert.All(["EDLose", "EDWinCleared", "EDWinGet", "EDWinGetAd", "EDWinNext"], s => Assert.True(ui.ResultAnimator.HasState(s), s));
        Assert.False(ui.Root.Transform.Find("Result/Dim")!.GameObject.ActiveSelf);
    }
}
