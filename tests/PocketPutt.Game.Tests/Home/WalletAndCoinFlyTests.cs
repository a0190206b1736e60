/*
 * Checks the coin balance on home and the coin icons that fly when it grows. The wallet tests seed
 * or change the balance through HomeWorld, then step time to tell what happens at once (saving,
 * spending) from what comes later (counting up). The fly tests build a CoinGetAnim with Burst, or
 * a CoinEffecter by hand, and look at the icons at chosen moments of the flight. The timings are
 * part of what is checked, so changing an animation's length means changing the waits here.
 */
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Home;

public sealed class WalletAndCoinFlyTests : IDisposable
{
    private readonly HomeWorld _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// Uses the current culture, as the label does, so the expected text follows the machine's
    /// digit grouping.
    /// </summary>
    private static string N0(int coins) => coins.ToString("N0", CultureInfo.CurrentCulture);

    [Fact]
    public void EnteringHomeShowsTheBalanceAtOnceAndTheCurtainLiftsInHalfASecond()
    {
        _home.World.Store.SetInt("i_coin", 12345);
        _home.Enter();

        Assert.Equal(N0(12345), _home.Main.tmp_coin.Text);
        Assert.True(_home.Main.imgCurtain!.GameObject.ActiveSelf);

        // The two waits bracket half a second: still up at 0.45, gone by 0.52.
        _home.Run(0.45f);
        Assert.True(_home.Main.imgCurtain.GameObject.ActiveSelf);
        _home.Run(0.07f);
        Assert.False(_home.Main.imgCurtain.GameObject.ActiveSelf);
    }

    [Fact]
    public void APressWhileTheCurtainFadesReachesTheButtonBeneath()
    {
        _home.Enter();
        // Well inside the half-second fade, so the curtain is still active while the button is
        // pressed.
        _home.Run(0.2f);
        Assert.True(_home.Main.imgCurtain!.GameObject.ActiveSelf);

        _home.Tap(_home.Find<RectTransform>(HomeScene.SettingsButtonName));
        Assert.True(_home.Settings.rt_popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACreditIsSavedAtOnceAndCountedUpAfterAPause()
    {
        _home.World.Store.SetInt("i_coin", 250);
        _home.Enter();

        _home.Main.CoinValueChange(1000, Vector2.Zero);

        // Saved before any frame has run, so the balance doesn't depend on the animation
        // finishing.
        Assert.Equal(1250, _home.World.Store.GetInt("i_coin", 0));
        var shown = new List<(float Time, string Text)>();
        for (var t = 0f; t < 1f; t += HeadlessHost.FrameSeconds)
        {
            _home.World.Host.Step();
            // Stamped with the time at the end of the frame just stepped, since that is when the
            // text was read.
            shown.Add((t + HeadlessHost.FrameSeconds, _home.Main.tmp_coin.Text));
        }

        // The old balance holds for 0.55 seconds. The 0.001 allows for rounding in the summed
        // frame times.
        Assert.All(shown.Where(s => s.Time < 0.55f - 0.001f), s => Assert.Equal(N0(250), s.Text));
        var first = shown.First(s => s.Text != N0(250));
        var done = shown.First(s => s.Text == N0(1250));
        // The first change may come up to two frames late, as time advances in whole frames. The
        // count itself then takes between 0.15 and 0.2 seconds.
        Assert.InRange(first.Time, 0.55f, 0.55f + (2 * HeadlessHost.FrameSeconds));
        Assert.InRange(done.Time - first.Time, 0.15f, 0.2f + 0.001f);
        Assert.All(shown.SkipWhile(s => s.Text != N0(1250)), s => Assert.Equal(N0(1250), s.Text));

        // Counting up never runs backwards.
        var values = shown.Select(s => int.Parse(s.Text, NumberStyles.Number, CultureInfo.CurrentCulture)).ToList();
        // A list equal to its sorted copy never decreases.
        Assert.Equal(values.Order(), values);
    }

    [Fact]
    public void TwoQuickCreditsEndOnTheLaterBalance()
    {
        _home.Enter();
        _home.Main.CoinValueChange(1000, Vector2.Zero);
        _home.Run(0.1f);
        // Arrives 0.1 seconds into the first credit's pause, so both counts are pending together.
        // The label must end on 0 + 1000 + 2500 = 3500 and not on the first credit's 1000.
        _home.Main.CoinValueChange(2500, Vector2.Zero);

        _home.Run(1.2f);

        Assert.Equal(N0(3500), _home.Main.tmp_coin.Text);
        Assert.Equal(3500, _home.World.Store.GetInt("i_coin", 0));
    }

    [Fact]
    public void SpendingShowsTheNewBalanceAtOnceWithAPop()
    {
        _home.World.Store.SetInt("i_coin", 500);
        _home.Enter();

        _home.Main.CoinValueChange(-100, Vector2.Zero);

        Assert.Equal(N0(400), _home.Main.tmp_coin.Text);
        Assert.Equal(400, _home.World.Store.GetInt("i_coin", 0));
        // The pop starts at 1.1 in the same call and has to be back at 1 within 0.8 seconds.
        Assert.Equal(1.1f, _home.Main.tmp_coin.Transform.LocalScale.X, 3);
        _home.Run(0.8f);
        Assert.Equal(1f, _home.Main.tmp_coin.Transform.LocalScale.X, 3);
        // Only credits send coins flying; spending leaves the icons hidden.
        Assert.All(_home.Main.coinGetAnim!.tr_listCoin, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void CoinsBurstAroundThePointThenHideAfterSixTenths()
    {
        var (anim, coins, _) = Burst();

        anim.CoinAnim(new Vector2(2f, 3f));

        Assert.All(coins, c =>
        {
            Assert.True(c.GameObject.ActiveSelf);
            Assert.Equal(new Vector2(2f, 3f), c.Position.Flat());
            // The icons start with no width or height and grow from the point.
            Assert.Equal(new Vector3(0f, 0f, 1f), c.LocalScale);
        });

        _home.Run(0.25f);
        Assert.All(coins, c =>
        {
            // Each icon scatters at most one unit from the start (2, 3) on either axis.
            Assert.InRange(c.Position.X, 1f, 3f);
            Assert.InRange(c.Position.Y, 2f, 4f);
        });
        // Rules out icons that all move as one.
        Assert.True(coins.Select(c => c.Position).Distinct().Count() > 1);

        // Now 0.55 seconds in and still shown; the next 0.06 passes the 0.6 mark where they hide.
        _home.Run(0.3f);
        Assert.All(coins, c => Assert.True(c.GameObject.ActiveSelf));
        _home.Run(0.06f);
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void CoinsFlyIntoTheTargetShrinkingAndFading()
    {
        var (anim, coins, target) = Burst();
        anim.CoinAnim(new Vector2(2f, 3f));

        // Just before the icons hide at 0.6 seconds, while their place, size and fade can still be
        // read.
        _home.Run(0.55f);

        Assert.All(coins, c =>
        {
            Assert.True(Vector2.Distance(target.Position.Flat(), c.Position.Flat()) < 0.5f);
            Assert.InRange(c.LocalScale.X, 0.1f, 0.3f);
            Assert.InRange(c.GameObject.GetComponent<Image>()!.Color.A, 0f, 0.3f);
        });
    }

    [Fact]
    public void AnEarlierBurstsEndHidesALaterBurstEarly()
    {
        var (anim, coins, _) = Burst();
        anim.CoinAnim(Vector2.Zero);
        _home.Run(0.4f);
        anim.CoinAnim(new Vector2(5f, 5f));

        // The first burst ends at 0.6 seconds and this reaches 0.62. The second burst is only 0.22
        // seconds old, yet its icons go too, because both bursts share the same ones.
        _home.Run(0.22f);

        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheHomeWalletIconIsWhereTheCoinsAreAimed()
    {
        _home.Enter();
        var anim = _home.Main.coinGetAnim!;
        var target = anim.tr_targetCoin!;
        var icon = target.GameObject.GetComponent<RectTransform>()!;
        var coin = anim.tr_listCoin[0];
        coin.GameObject.SetActive(true);
        // Placed by hand at the target instead of flown there, so this checks only that the
        // target's position lands on the wallet icon on screen.
        coin.Position = target.Position;

        var onScreen = coin.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;

        Assert.True(Vector2.Distance(icon.ScreenRect.Center, onScreen) < 0.5f);
        Assert.Equal(HomeScene.CoinIcons, anim.tr_listCoin.Count);
    }

    [Fact]
    public void AnEffecterFliesToWhereTheGoalIsWhenEachBurstLands()
    {
        var parent = new GameObject("Coins");
        for (var i = 0; i < 4; i++)
        {
            var coin = new GameObject("Coin" + i);
            coin.Transform.SetParent(parent.Transform);
            coin.AddComponent<Image>();
        }

        var start = new GameObject("Start");
        start.Transform.Position = new Vector3(1f, 1f, 0f);
        var goal = new GameObject("Goal");
        goal.Transform.Position = new Vector3(-4f, 0f, 0f);
        // Spawned after its coins are in place, and the list must hold them hidden straight away.
        var effecter = TestWorld.Spawn(new CoinEffecter { tr_coinParent = parent.Transform, _range = 0.5f });
        Assert.All(effecter.list_rt_coin, c => Assert.False(c.GameObject.ActiveSelf));
        effecter.SetStartGoal(start.Transform, goal.Transform);

        effecter.CoinEffectStart();
        _home.Run(0.15f);
        // Moved after the flight has begun. The coins must land at (6, 8) and not at the goal's
        // first place (-4, 0), so the goal can't be fixed at the start.
        goal.Transform.Position = new Vector3(6f, 8f, 0f);
        _home.Run(0.2f);
        // At 0.35 seconds the coins are still spread around the start (1, 1), within the range of
        // 0.5.
        Assert.All(effecter.list_rt_coin, c =>
        {
            Assert.InRange(c.Position.X, 0.5f, 1.5f);
            Assert.InRange(c.Position.Y, 0.5f, 1.5f);
        });

        // At 0.75 seconds they have landed, shrunk to 0.2, and are still visible; they are hidden
        // by 1.05.
        _home.Run(0.4f);
        Assert.All(effecter.list_rt_coin, c =>
        {
            Assert.Equal(new Vector2(6f, 8f), c.Position.Flat());
            Assert.Equal(0.2f, c.LocalScale.X, 3);
            Assert.True(c.GameObject.ActiveSelf);
        });

        _home.Run(0.3f);
        Assert.All(effecter.list_rt_coin, c => Assert.False(c.GameObject.ActiveSelf));
    }

    /// <summary>A coin fly of six icons off any canvas, aimed at a node at (-3, 7).</summary>
    private (CoinGetAnim Anim, List<Transform> Coins, Transform Target) Burst()
    {
        var target = new GameObject("Wallet");
        target.Transform.Position = new Vector3(-3f, 7f, 0f);
        var holder = new GameObject("CoinFly");
        // Kept inactive until the six coins and the component are added. The list of coins is read
        // only after the holder is switched on.
        holder.SetActive(false);
        for (var i = 0; i < 6; i++)
        {
            var coin = new GameObject("Coin" + i);
            coin.Transform.SetParent(holder.Transform);
            coin.AddComponent<Image>();
            coin.SetActive(false);
        }

        var anim = holder.AddComponent(new CoinGetAnim { tr_targetCoin = target.Transform });
        holder.SetActive(true);
        return (anim, anim.tr_listCoin, target.Transform);
    }
}
