/*
 * Runs the built interface as a player would, covering the buttons that leave the scene, the
 * optional frame rate readout and the flight of reward coins. The tests share one HudWorld each,
 * which builds the widgets, taps them at their drawn centre and moves simulated time on. Waits
 * between taps matter, since popups and coins are animated and are checked at set moments.
 */
using PocketPutt.Game.Boot;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

public sealed class HudBuilderTests : IDisposable
{
    private readonly HudWorld _w = new();

    public void Dispose()
    {
        // Environment variables belong to the whole process, so the setting is cleared here or it
        // would leak into later tests.
        Environment.SetEnvironmentVariable(FrameChecker.SettingVariable, null);
        _w.Dispose();
    }

    public static TheoryData<bool, string, string> SceneButtons => new()
    {
        { false, nameof(HudWidgets.LoseRetry), "Game" },
        { false, nameof(HudWidgets.LoseHome), "Home" },
        { true, nameof(HudWidgets.WinRetry), "Game" },
        { true, nameof(HudWidgets.WinHome), "Home" },
        { true, nameof(HudWidgets.Next), "Game" },
        { false, nameof(HudWidgets.MenuRetry), "Game" },
        { false, nameof(HudWidgets.MenuHome), "Home" },
    };

    [Theory]
    [MemberData(nameof(SceneButtons))]
    public void EveryWayOutOfTheGameSceneLoadsItsScene(bool replayClear, string buttonName, string scene)
    {
        // A replayed stage goes straight to the way on, with no reward in between.
        _w.AddData(lastStage: 2, selectedStage: 0);
        var scenes = _w.World.Host.Engine.Scenes;
        scenes.Register("Home", () => { });
        // Loading "Game" again builds a new interface and replaces _w.Ui, so the test keeps the
        // first one in a local to check what became of it.
        scenes.Register("Game", () => _w.Build());
        scenes.LoadSceneNow("Game");
        var ui = _w.Ui;
        _w.Seconds(0.6f);
        // The menu's buttons need the popup opened first, while the others sit on the result
        // screen, reached by ending the stage as a win or a loss.
        if (buttonName.StartsWith("Menu", StringComparison.Ordinal))
        {
            _w.Tap(ui.MenuButton);
        }
        else
        {
            ui.Result.EndingSetting(replayClear);
        }

        _w.Seconds(0.5f);
        var button = (Button)typeof(HudWidgets).GetProperty(buttonName)!.GetValue(ui)!;
        _w.Tap(button);
        _w.World.Host.Step();

        Assert.Equal(scene, scenes.ActiveScene.Name);
        // For the retry and next buttons the scene name is "Game" before and after, so only the
        // destroyed old root proves that a load took place.
        Assert.True(ui.Root.IsDestroyed, "the scene was not reloaded");
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("1", true)]
    public void TheFrameRateReadoutIsAddedOnlyWhenTurnedOn(string? setting, bool expected)
    {
        Environment.SetEnvironmentVariable(FrameChecker.SettingVariable, setting);

        var ui = _w.Build();

        Assert.Equal(expected, ui.FrameChecker is not null);
        Assert.Equal(expected ? 1 : 0, ui.Root.GetComponentsInChildren<FrameChecker>().Count);
    }

    [Fact]
    public void RewardCoinsBurstFromTheCollectIconAndFlyIntoTheWallet()
    {
        _w.AddData(0, coins: 100);
        var ui = _w.Build();
        ui.Result.EndingSetting(true);
        _w.Seconds(0.5f);
        // Both positions are read before the tap, as fixed points to measure the moving coins
        // against.
        var icon = RectTransform.DrawnPosition(ui.Result.tr_normalGetIcon!);
        var wallet = RectTransform.DrawnPosition(ui.Hud.coinGetAnim!.tr_targetCoin!);

        _w.Tap(ui.Collect);
        var coins = ui.Hud.coinGetAnim.tr_listCoin;
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.True(c.GameObject.ActiveSelf));

        // The burst spreads round the icon where it is drawn, far from the wallet.
        _w.Seconds(0.25f);
        Assert.All(coins, c => Assert.InRange(System.Numerics.Vector2.Distance(RectTransform.DrawnPosition(c), icon), 0f, 1.5f));
        Assert.True(System.Numerics.Vector2.Distance(icon, wallet) > 200f);

        // Then every coin lands on the wallet's coin icon and hides.
        _w.Seconds(0.32f);
        // This is 0.57 s after the tap (0.25 + 0.32). The coins are still active then, and 0.2 s
        // later they must be hidden.
        Assert.All(coins, c => Assert.InRange(System.Numerics.Vector2.Distance(RectTransform.DrawnPosition(c), wallet), 0f, 20f));
        _w.Seconds(0.2f);
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));
    }
}
