/*
 * Pins down the in-game HUD: the shot counter, the ready banner, the top band's flashes, the
 * attempt counter behind interstitials, the opening curtain and the wallet. Each test sets up
 * saved data first if it needs any, builds the interface through HudWorld, calls the HUD directly
 * and samples texts, colours and scales as simulated time runs. Many checks come in pairs, one
 * right after the call and one after the animation, so changing a duration in the HUD can break
 * them. Saved values are read back from the store as well as from the live data.
 */
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.InGameUI;

public sealed class INGameUIManagerTests : IDisposable
{
    /// <summary>
    /// Painted on the band before a flash, so that an action type with no flash of its own shows up
    /// as this colour left in place.
    /// </summary>
    private static readonly Color Marker = new(0.1f, 0.2f, 0.3f, 1f);

    private readonly HudWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheShotCounterCountsDownToLastBallAndAPickupBringsItBack()
    {
        var data = _w.AddData();
        data.i_selectedBall = 2;
        BallPrefabsManager.Instance = new BallPrefabsManager { i_bonusBall = [0, 1, 2] };
        var ui = _w.Build(turnCount: 3);
        var hud = ui.Hud;

        hud.BallDataSet(3);
        // Ball 2 has a bonus of 2, so 3 shots become 5 while the total stays 3. A count above the
        // total is drawn in the BallOver colour.
        Assert.Equal((5, "5/3"), (hud.i_BallCountDown, ui.ShotCounter.Text));
        HudWorld.SameColor(HudBuilder.BallOver, ui.ShotCounter.Color);
        Assert.Equal(1.1f, ui.ShotCounter.Transform.LocalScale.X, 4);

        (Action Act, string Text, Color Colour)[] steps =
        [
            (hud.ShootAndCount, "4/3", HudBuilder.BallOver),
            (hud.ShootAndCount, "3/3", Color.White),
            (hud.ShootAndCount, "2/3", Color.White),
            (hud.ShootAndCount, "1/3", Color.White),
            (hud.ShootAndCount, "Last Ball", Color.White),
            (hud.ShootCountPlus, "1/3", Color.White),
        ];
        // Five shots take the count from 5 to 0, and 0 reads "Last Ball" instead of "0/3". The
        // pickup then adds one, giving "1/3". The colour turns white as soon as the count is no
        // longer above 3.
        foreach (var (act, text, colour) in steps)
        {
            act();
            Assert.Equal(text, ui.ShotCounter.Text);
            HudWorld.SameColor(colour, ui.ShotCounter.Color);
        }

        Assert.Equal(1, hud.i_BallCountDown);
        HudWorld.SameColor(HudBuilder.TopBallUp, ui.TopBand.Color);

        _w.Seconds(0.45f);
        Assert.Equal(1f, ui.ShotCounter.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(3, 3, 0)]   // 3/3
    [InlineData(12, 10, 0)] // 12/10, a ball with many bonus shots
    [InlineData(1, 1, 1)]   // Last Ball
    public void EveryTextOfTheShotCounterFitsItsChipRightOfTheBallIcon(int shotsLeft, int turnCount, int shots)
    {
        // No saved data is added here, so no ball bonus changes the counts given in the cases.
        var ui = _w.Build(turnCount);
        ui.Hud.BallDataSet(shotsLeft);
        for (var i = 0; i < shots; i++)
        {
            ui.Hud.ShootAndCount();
        }

        // Once the count's pop has settled.
        _w.Seconds(0.45f);
        var label = ui.ShotCounter;
        var box = label.RectTransform.Rect;
        Assert.True(TextFit.Width(label.Text, label.FontSize) <= box.Width, $"'{label.Text}' at {label.FontSize} overflows {box.Width}");
        // The label may shrink to fit, but to no less than 55% of its normal font size.
        Assert.InRange(label.FontSize, HudBuilder.CountFont * 0.55f, HudBuilder.CountFont);

        var chip = ui.Root.Transform.Find(HudBuilder.ShotCounterName)!.GameObject.GetComponent<RectTransform>()!;
        var icon = chip.Transform.Find("Ball")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var text = label.RectTransform.ScreenRect;
        var outline = chip.ScreenRect;
        // With the next check this fixes the order from left to right: chip edge, icon, text, chip
        // edge.
        Assert.True(text.XMin >= icon.XMax, $"the count's box {text} reaches over the icon {icon}");
        Assert.True(text.XMax <= outline.XMax && icon.XMin >= outline.XMin, $"the count {text} or the icon {icon} leaves the chip {outline}");
    }

    [Theory]
    [InlineData(true, 7)] // a selected ball past the end of the catalogue
    [InlineData(false, 2)] // no catalogue at all
    public void NoBonusIsAddedWhenTheSelectedBallHasNoCatalogueEntry(bool withCatalogue, int selectedBall)
    {
        // The catalogue has entries 0 to 2, so ball 7 is out of range. Both cases must fall back
        // to a bonus of zero rather than throw.
        _w.AddData().i_selectedBall = selectedBall;
        if (withCatalogue)
        {
            BallPrefabsManager.Instance = new BallPrefabsManager { i_bonusBall = [0, 1, 2] };
        }

        var ui = _w.Build(turnCount: 4);
        ui.Hud.BallDataSet(4);

        Assert.Equal((4, "4/4"), (ui.Hud.i_BallCountDown, ui.ShotCounter.Text));
    }

    [Theory]
    [InlineData(-1, "Last Ball!")]
    [InlineData(0, "Last Ball!")]
    [InlineData(1, "Last Ball!")]
    [InlineData(2, "Ready!")]
    [InlineData(5, "Ready!")]
    public void TheBannerWarnsWhenOnlyOneShotIsLeft(int shotsLeft, string expected)
    {
        var ui = _w.Build();
        // Sets the count directly, so zero and negative values can be tried without taking shots.
        // The warning covers 1 and below, and 2 is the first value that reads "Ready!".
        ui.Hud.i_BallCountDown = shotsLeft;

        ui.Hud.ReadyUIAnim();

        Assert.Equal(expected, ui.ReadyText.Text);
        Assert.True(ui.ReadyText.GameObject.ActiveSelf);
        HudWorld.SameColor(HudBuilder.TopReady, ui.TopBand.Color);
    }

    [Fact]
    public void TheBannerPopsFadesAndAReplayCancelsTheEarlierFadeOut()
    {
        var ui = _w.Build();
        ui.Hud.i_BallCountDown = 3;

        ui.Hud.ReadyUIAnim();
        // The strip opens sideways only: its width grows from 0 while its height is full from the
        // start.
        Assert.Equal((0f, 1f), (ui.ReadyStrip.Transform.LocalScale.X, ui.ReadyStrip.Transform.LocalScale.Y));
        Assert.Equal(0f, ui.ReadyText.Transform.LocalScale.X);
        Assert.Equal(0.85f, ui.ReadyStrip.Color.A, 4);

        _w.Seconds(0.5f);
        Assert.Equal(1f, ui.ReadyStrip.Transform.LocalScale.X, 4);
        Assert.Equal(1f, ui.ReadyText.Transform.LocalScale.X, 4);
        Assert.Equal(1f, ui.ReadyText.Color.A, 4);

        // At 1.05 s the text object is switched off, whereas the strip stays active and is merely
        // transparent.
        _w.Seconds(0.55f);
        Assert.False(ui.ReadyText.GameObject.ActiveSelf);
        Assert.True(ui.ReadyStrip.GameObject.ActiveSelf);
        Assert.Equal(0f, ui.ReadyStrip.Color.A, 4);

        // A second banner started mid-fade must not be switched off by the first one's fade.
        ui.Hud.ReadyUIAnim();
        // The second banner starts 0.8 s into the first. The check comes 1.2 s after the first
        // began, past the 1.05 s by which its fade would have switched the text off.
        _w.Seconds(0.8f);
        ui.Hud.ReadyUIAnim();
        _w.Seconds(0.4f);
        Assert.True(ui.ReadyText.GameObject.ActiveSelf);
        Assert.Equal(1f, ui.ReadyText.Color.A, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    public void TheTopBandFlashesByActionTypeAndEasesBackToRest(int actionType)
    {
        var ui = _w.Build();
        // Gives animations begun by the build time to end, so they don't repaint the band over
        // Marker.
        _w.Seconds(0.5f);
        ui.TopBand.Color = Marker;
        Color[] flashes = [HudBuilder.TopBase, HudBuilder.TopDanger, HudBuilder.TopReady, HudBuilder.TopBallUp];
        // Types 0 to 3 pick a flash by index. Others, such as 4 and -1, leave the current colour
        // alone at first.
        var expected = actionType is >= 0 and <= 3 ? flashes[actionType] : Marker;

        ui.Hud.TopColorChange(actionType);
        HudWorld.SameColor(expected, ui.TopBand.Color);

        // The flash is held unchanged for at least 0.08 s, then eases to TopBase by 0.43 s. An
        // unknown type starts no flash but still eases back from Marker.
        _w.Seconds(0.08f);
        HudWorld.SameColor(expected, ui.TopBand.Color);

        _w.Seconds(0.35f);
        HudWorld.SameColor(HudBuilder.TopBase, ui.TopBand.Color);
    }

    [Theory]
    [InlineData(7, 10, 11)]
    [InlineData(7, 100, 101)]
    [InlineData(8, 4, 0)]
    [InlineData(10, 3, 4)]
    [InlineData(10, 4, 0)]
    [InlineData(14, 3, 4)]
    [InlineData(14, 4, 0)]
    [InlineData(15, 2, 3)]
    [InlineData(15, 3, 0)]
    public void EachAttemptCountsTowardsTheInterstitialAndTheCounterRestartsAtItsThreshold(int lastStage, int countBefore, int countAfter)
    {
        var data = _w.AddData(lastStage: lastStage, stages: 20);
        data.i_adCount = countBefore;
        var plays = data.i_palyCount;

        // Building the interface is what counts the attempt. In these cases stage 7 never resets,
        // even at 101, stages 8 to 14 reset on the fifth attempt (4 + 1), and stage 15 on the
        // fourth (3 + 1).
        _w.Build();

        // No ad service exists yet, so the reset is what shows that an interstitial was due.
        Assert.Equal(countAfter, data.i_adCount);
        // The default of -1 tells a missing key from a saved 0, so this also proves that the reset
        // was written.
        Assert.Equal(countAfter, _w.World.Store.GetInt("i_adCount", -1));
        // The play count rises by one even when the interstitial counter restarts.
        Assert.Equal(plays + 1, data.i_palyCount);
    }

    [Fact]
    public void TheCurtainStartsBlackAndIsGoneAfterHalfASecond()
    {
        _w.AddData();
        _w.AddSounds();
        var ui = _w.Build();

        Assert.True(ui.Curtain.GameObject.ActiveSelf);
        Assert.Equal(1f, ui.Curtain.Color.A);
        Assert.Equal(["start"], _w.Played);

        // Halfway through, the curtain must be partly transparent, which rules out a sudden cut.
        // By 0.52 s its object is off.
        _w.Seconds(0.25f);
        Assert.InRange(ui.Curtain.Color.A, 0.05f, 0.95f);
        _w.Seconds(0.27f);
        Assert.False(ui.Curtain.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("en-US", "1,200", "1,300")]
    [InlineData("de-DE", "1.200", "1.300")]
    public void AGainHoldsTheOldTotalForAWhileThenCountsUpQuickly(string culture, string before, string after)
    {
        // Overrides the culture HudWorld set, before the build formats the wallet. HudWorld's
        // Dispose restores the one in force before the test.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        _w.AddData(coins: 1200);
        var ui = _w.Build();
        Assert.Equal(before, ui.Wallet.Text);
        var start = Engine.Current.Time;

        ui.Hud.CoinValueChange(100, Vector2.Zero, false);
        // The new total is saved at once, and only the text lags behind, so leaving mid-animation
        // loses no coins.
        Assert.Equal(1300, _w.World.Store.GetInt("i_coin", -1));

        var seen = new List<(float At, string Text)>();
        // Samples the text after each step, because the checks need the moments of the first
        // change and of settling, not just the end value.
        for (var i = 0; i < 60; i++)
        {
            _w.World.Host.Step();
            seen.Add((Engine.Current.Time - start, ui.Wallet.Text));
        }

        // The old total is held for 0.55 s, with a millisecond of slack for rounding in the summed
        // float time.
        Assert.All(seen.Where(s => s.At < 0.55f - 1e-3f), s => Assert.Equal(before, s.Text));
        var firstChange = seen.First(s => s.Text != before).At;
        var settled = seen.First(s => s.Text == after).At;
        Assert.InRange(firstChange, 0.55f - 1e-3f, 0.6f);
        Assert.InRange(settled, firstChange, 0.75f + 1e-3f);
        // A value between the two totals must be seen, so a plain jump from old to new fails.
        Assert.Contains(seen, s => s.Text != before && s.Text != after);
        Assert.All(seen.Where(s => s.At >= settled), s => Assert.Equal(after, s.Text));
    }

    [Fact]
    public void OverlappingGainsSettleOnTheLatestTotal()
    {
        _w.AddData(coins: 1200);
        var ui = _w.Build();

        ui.Hud.CoinValueChange(100, Vector2.Zero, false);
        _w.Seconds(0.3f);
        // This gain arrives while the first is still in its 0.55 s hold. The text must end on 1200
        // + 100 + 50 = 1350, not on the first gain's 1300.
        ui.Hud.CoinValueChange(50, Vector2.Zero, true);
        _w.Seconds(1.5f);

        Assert.Equal("1,350", ui.Wallet.Text);
        Assert.Equal(1350, _w.Data.i_coin);
    }

    [Theory]
    [InlineData(0, "1,200")]
    [InlineData(-100, "1,100")]
    public void ASpendOrAZeroChangeRewritesTheWalletAtOnce(int change, string expected)
    {
        _w.AddData(coins: 1200);
        var ui = _w.Build();
        // A false text shows that even a change of zero rewrites the label.
        ui.Wallet.Text = "stale";

        ui.Hud.CoinValueChange(change, Vector2.Zero, false);

        Assert.Equal(expected, ui.Wallet.Text);
        Assert.Equal(1.1f, ui.Wallet.Transform.LocalScale.X, 4);
        Assert.Equal(1200 + change, _w.World.Store.GetInt("i_coin", -1));
        // Overwritten after the call to show that no count-up is running, since one would replace
        // this text within the next second.
        ui.Wallet.Text = "untouched";
        _w.Seconds(1f);
        Assert.Equal("untouched", ui.Wallet.Text);
        Assert.Equal(1f, ui.Wallet.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void WithoutSavedDataTheWalletIsLeftAlone()
    {
        var ui = _w.Build();

        ui.Hud.CoinValueChange(50, Vector2.Zero, false);
        _w.Seconds(1f);

        // With no saved data there is no total to add to, so the 50 coins must leave the text as
        // built.
        Assert.Equal("0", ui.Wallet.Text);
        Assert.Same(ui.Hud, INGameUIManager.Instance);
    }
}
