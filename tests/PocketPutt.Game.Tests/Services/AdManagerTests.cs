/*
 * Checks how a request travels from the ad manager to Plexa, on to Vantor when Plexa has nothing
 * to show, and back as coins, a notice or nothing. Each test builds an AdWorld whose settings fix
 * whether each network fills, how long a load takes and how long an ad runs, then advances frame
 * time and reads TestAdOverlay.Current, the coin count or the notice board. Rewards are paid
 * through the result panel, so tests that expect coins build the HUD and call EndingSetting before
 * the ad is closed.
 */
using PocketPutt.Game.Boot;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Services;

public sealed class AdManagerTests
{
    [Fact]
    public void ANoAdsPlayerWatchesARewardedAdForAHundredCoinsButIsNeverShownAnInterstitial()
    {
        using var w = new AdWorld(AdWorld.Quick());
        w.Managers.Data.GetBuyNoads();
        var ui = w.BuildHud(lastStage: 2);
        w.Seconds(0.5f);
        ui.Result.EndingSetting(true);
        w.Seconds(0.5f);
        Assert.Equal("EDWinGetAd", ui.ResultAnimator.CurrentState);
        Assert.True(ui.WatchAd.GameObject.ActiveInHierarchy);

        // A full second has passed, longer than the 0.2 s load, so a missing ad here comes from
        // the purchase and not from an ad that is still loading.
        w.Ads.ShowPlexaInterstitial();
        Assert.Null(TestAdOverlay.Current);

        w.Tap(ui.WatchAd);
        Assert.Equal((SimulatedPlexa.NetworkName, true), (TestAdOverlay.Current?.Network, TestAdOverlay.Current?.IsRewarded));

        // The game under the ad takes no press: the collect button right under it stays unpaid.
        w.Tap(ui.CollectWithAds);
        Assert.Equal(0, w.Managers.Data.i_coin);

        w.WatchToEnd();
        Assert.Null(TestAdOverlay.Current);
        w.Seconds(0.3f);
        Assert.Equal(("EDWinNext", 100), (ui.ResultAnimator.CurrentState, w.Managers.Data.i_coin));
        // The default of -1 tells a missing key from a stored zero, so this shows that the coins
        // were saved and not only counted in memory.
        Assert.Equal(100, w.World.Store.GetInt("i_coin", -1));
    }

    [Fact]
    public void KeysGoToTheAdWhileItShowsEscapeSkipsItAndNothingReachesTheResultUnderneath()
    {
        using var w = new AdWorld(AdWorld.Quick());
        var ad = WatchAdFromTheWinScreen(w);

        // Enter over the ad presses no button of the result panel beneath it.
        w.World.Host.Tap(InputControl.Submit);
        Assert.Same(ad, TestAdOverlay.Current);
        Assert.Equal(0, w.Managers.Data.i_coin);

        // Escape is the skip button: the ad goes, watched short, and pays nothing.
        w.World.Host.Tap(InputControl.Cancel);
        Assert.Null(TestAdOverlay.Current);
        // Half a second is longer than a reward takes to arrive after a close, so a zero here
        // means that none is on its way.
        w.Seconds(0.5f);
        Assert.Equal(0, w.Managers.Data.i_coin);
    }

    [Fact]
    public void EnterClosesAnAdOnlyOnceItsCountdownIsOverAndThenPaysTheReward()
    {
        using var w = new AdWorld(AdWorld.Quick());
        var ad = WatchAdFromTheWinScreen(w);

        // The ad runs for one second and has only just opened, so this press falls inside the
        // countdown and must leave the same overlay up.
        w.World.Host.Tap(InputControl.Submit);
        Assert.Same(ad, TestAdOverlay.Current);

        w.World.Host.RunUntil(() => ad.CountdownOver, 30f);
        w.Frames();
        w.World.Host.Tap(InputControl.Submit);
        Assert.Null(TestAdOverlay.Current);
        w.Seconds(0.5f);
        Assert.Equal(100, w.Managers.Data.i_coin);
    }

    // A first clear's win screen, its watch-ad button pressed: the rewarded ad showing now.
    private static TestAdOverlay WatchAdFromTheWinScreen(AdWorld w)
    {
        var ui = w.BuildHud(lastStage: 2);
        w.Seconds(0.5f);
        ui.Result.EndingSetting(true);
        w.Seconds(0.5f);
        w.Tap(ui.WatchAd);
        return TestAdOverlay.Current!;
    }

    [Fact]
    public void ALoadedAdShowsInTheFrameOfTheRequestAndALateOneWhenItLoads()
    {
        // The block disposes the first world before the second is built, since the engine and the
        // showing ad are reached through statics that two live worlds would share.
        using (var w = new AdWorld(AdWorld.Quick(plexaLatency: 0.2f)))
        {
            // 0.3 s is past the 0.2 s load, so the request finds an ad ready, and no frame runs
            // between it and the check.
            w.Seconds(0.3f);
            w.Ads.ShowPlexaRewardAd(0);
            Assert.NotNull(TestAdOverlay.Current);
        }

        // Loads 1.5 s after start; asked at 1.0 s, it shows 0.5 s after the request, not from Vantor.
        using var late = new AdWorld(AdWorld.Quick(plexaLatency: 1.5f));
        var vantor = (SimulatedVantor)late.Services.Vantor;
        late.Seconds(1f);
        late.Ads.ShowPlexaRewardAd(0);
        // 1.0 + 0.45 = 1.45 s is just short of the load at 1.5 s, and the next 0.1 s takes the
        // clock to 1.55 s. The request has then waited 0.55 s, less than the second after which it
        // would go to Vantor.
        late.Seconds(0.45f);
        Assert.Null(TestAdOverlay.Current);
        late.Seconds(0.1f);
        Assert.Equal(SimulatedPlexa.NetworkName, TestAdOverlay.Current?.Network);
        Assert.Equal(0, vantor.ShowCalls);
    }

    [Fact]
    public void WithoutAPlexaAdTheRequestGoesToVantorOnceAfterOneSecondOfFrameTime()
    {
        using var w = new AdWorld(AdWorld.Quick(plexa: AdFill.NoFill));
        var vantor = (SimulatedVantor)w.Services.Vantor;
        w.Seconds(0.5f);
        w.Ads.ShowPlexaRewardAd(0);
        // 0.95 s after the request is just before the handover and 1.05 s just after it, which
        // leaves 0.05 s of slack on each side.
        w.Seconds(0.95f);
        Assert.Equal(0, vantor.ShowCalls);
        w.Seconds(0.1f);
        Assert.Equal((1, SimulatedVantor.NetworkName), (vantor.ShowCalls, TestAdOverlay.Current?.Network));
        // A timer that repeated would fire again within these two seconds, so the count has to
        // stay at 1.
        w.Seconds(2f);
        Assert.Equal(1, vantor.ShowCalls);

        // Watched on the fallback, the reward is the same, handed over 0.2 s later.
        w.BuildHud(lastStage: 2).Result.EndingSetting(true);
        w.WatchToEnd();
        w.Seconds(0.1f);
        Assert.Equal(0, w.Managers.Data.i_coin);
        w.Seconds(0.2f);
        Assert.Equal(100, w.Managers.Data.i_coin);
    }

    [Fact]
    public void NeitherNetworkReadyDropsTheRequestWithItsLogLine()
    {
        using var w = new AdWorld(AdWorld.Quick(plexa: AdFill.NoFill, vantor: AdFill.NoFill));
        var lines = new List<string>();
        using var _ = Log.Listen(lines.Add);
        w.Ads.ShowPlexaRewardAd(0);
        // 1.2 s outlasts the one-second wait for Plexa, so by now the request has been passed on
        // to Vantor as well.
        w.Seconds(1.2f);
        Assert.Contains("Request Reward Ad, type = 0", lines);
        Assert.Contains("Vantor RA is Not Ready", lines);
        Assert.Null(TestAdOverlay.Current);
        // A dropped request leaves its type at the 0 that was asked for, while a paid one ends at
        // -1, as OneRequestPaysOnceWhateverTheNetworksReport checks.
        Assert.Equal(0, w.Ads.i_rewardADType);
    }

    [Theory]
    [InlineData(AdFill.NoFill, AdFill.NoFill, AdManager.NoAdNotice)]     // neither network has an ad
    [InlineData(AdFill.ShowFail, AdFill.NoFill, AdManager.NoAdNotice)]   // Plexa's show fails, Vantor has none
    [InlineData(AdFill.NoFill, AdFill.ShowFail, AdManager.NoAdNotice)]   // Vantor's show fails
    public void ARewardedRequestThatCannotShowSaysSo(AdFill plexa, AdFill vantor, string notice)
    {
        using var w = new AdWorld(AdWorld.Quick(plexa: plexa, vantor: vantor));
        BootScenes.BuildNoticeBoard().SetActive(true);
        w.Seconds(0.5f);
        w.Ads.ShowPlexaRewardAd(0);
        w.Seconds(1.3f);
        Assert.Null(TestAdOverlay.Current);
        // The strip may break its text over several lines, so line breaks become spaces before the
        // comparison.
        Assert.Equal(notice, NoticeBoard.Instance!.Shown?.Replace('\n', ' '));
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void TheTestAdsCloseButtonClearsItsBadge(int width, int height)
    {
        using var w = new AdWorld(AdWorld.Quick());
        w.World.Engine.ScreenWidth = width;
        w.World.Engine.ScreenHeight = height;
        // Shown directly, without a network, and with a countdown of zero seconds, so that the
        // close button is already in place after one frame.
        var ad = TestAdOverlay.Show("Plexa", rewarded: false, seconds: 0f, _ => { });
        w.Frames();
        var close = ad.CloseButton.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var badge = ad.Transform.Find("Badge")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var overlap = close.Intersect(badge);
        // Rectangles that do not meet give an intersection with no width or no height, so one such
        // side is enough, and edges that only touch pass.
        Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"close {close} overlaps the badge {badge}");
        Assert.True(ad.CloseButton.IsActiveAndEnabled);
    }

    [Fact]
    public void AShowThatFailsOnPlexaGoesOnToVantor()
    {
        using var w = new AdWorld(AdWorld.Quick(plexa: AdFill.ShowFail));
        BootScenes.BuildNoticeBoard().SetActive(true);
        w.Seconds(0.5f);
        w.Ads.ShowPlexaRewardAd(0);
        // 0.2 s is well under the one-second wait for a late ad: a failed show is passed on
        // without waiting that second out.
        w.Seconds(0.2f);
        Assert.Equal(SimulatedVantor.NetworkName, TestAdOverlay.Current?.Network);
        // The request did end in an ad, so the player is told nothing about the failure on the
        // way.
        Assert.Null(NoticeBoard.Instance!.Shown);
    }

    [Theory]
    [InlineData(AdFill.Fill)]    // skipped on Plexa
    [InlineData(AdFill.NoFill)]  // skipped on Vantor
    public void SkippingARewardedAdSaysTheRewardIsForfeitedAndWatchingOneSaysNothing(AdFill plexa)
    {
        using var w = new AdWorld(AdWorld.Quick(plexa: plexa));
        BootScenes.BuildNoticeBoard().SetActive(true);
        // The return value is ignored because with NoFill it is still null: Vantor is asked only
        // after a second. The wait on the next line covers both cases.
        WatchAdFromTheWinScreen(w);
        w.World.Host.RunUntil(() => TestAdOverlay.Current is not null, 3f);
        var ad = TestAdOverlay.Current!;
        // Only an ad left before its countdown ends forfeits the reward, so the skip below must
        // come while the countdown still runs.
        Assert.False(ad.CountdownOver);

        w.Tap(ad.SkipButton!);
        w.Seconds(0.3f);
        Assert.Equal(AdManager.SkippedNotice, NoticeBoard.Instance!.Shown?.Replace('\n', ' '));
        Assert.Equal(0, w.Managers.Data.i_coin);

        // Once the strip has gone, a watched ad leaves it gone.
        w.Seconds(NoticeBoard.DefaultSeconds);
        w.Ads.ShowPlexaRewardAd(0);
        // Long enough for either network: Plexa shows at once, Vantor after its one-second wait.
        // On Plexa the one-second ad has then already run out, and WatchToEnd goes straight to the
        // close button.
        w.Seconds(1.2f);
        w.WatchToEnd();
        w.Seconds(0.3f);
        Assert.Null(NoticeBoard.Instance!.Shown);
        Assert.Equal(100, w.Managers.Data.i_coin);
    }

    [Fact]
    public void AnAdWatchedAfterLeavingTheGameSceneGrantsNothingAndKeepsTheCounter()
    {
        using var w = new AdWorld(AdWorld.Quick());
        // Registered as real scenes, so that loading Home takes the result panel away while the ad
        // overlay stays up, as the check after the load confirms.
        w.World.Engine.Scenes.Register("Game", () => w.BuildHud(lastStage: 2));
        w.World.Engine.Scenes.Register("Home", () => { });
        w.World.Engine.Scenes.LoadSceneNow("Game");
        w.Seconds(0.5f);
        w.Ui.Result.EndingSetting(true);
        // A value that a reset or an increment would visibly change.
        w.Managers.Data.i_adCount = 3;
        w.Ads.ShowPlexaRewardAd(0);

        w.World.Engine.Scenes.LoadSceneNow("Home");
        w.Frames();
        Assert.NotNull(TestAdOverlay.Current);
        w.WatchToEnd();
        w.Seconds(0.5f);
        Assert.Equal((0, 3), (w.Managers.Data.i_coin, w.Managers.Data.i_adCount));
    }

    [Fact]
    public void OneRequestPaysOnceWhateverTheNetworksReport()
    {
        using var w = new AdWorld(AdWorld.Quick(plexa: AdFill.NoFill));
        var ui = w.BuildHud(lastStage: 2);
        ui.Result.EndingSetting(true);
        w.Ads.ShowPlexaRewardAd(0);
        w.Seconds(1.1f);
        w.WatchToEnd();

        // The same request reported finished again, directly, grants nothing more.
        w.Ads.HandleShowResult(VantorShowResult.Finished);
        w.Ads.RewardAdSuccess();
        w.Seconds(0.5f);
        // The coins stay at a single reward of 100, and the type reads -1 instead of the 0 that
        // was asked for.
        Assert.Equal((100, -1), (w.Managers.Data.i_coin, w.Ads.i_rewardADType));
    }

    [Fact]
    public void AnAdFinishedAfterThePlainRewardWasTakenPaysNothingMore()
    {
        using var w = new AdWorld(AdWorld.Quick());
        var ui = w.BuildHud(lastStage: 2);
        w.Seconds(0.5f);
        ui.Result.EndingSetting(true);
        w.Ads.ShowPlexaRewardAd(0);

        // Taken under the ad by a direct call, as a player who got there first would have.
        ui.Result.GetNormalGoldWithAds();
        w.WatchToEnd();
        w.Seconds(0.5f);
        // The plain reward is 30 and a watched ad pays 100, so a second payment would show as more
        // than 30, here or in the store.
        Assert.Equal(30, w.Managers.Data.i_coin);
        Assert.Equal(30, w.World.Store.GetInt("i_coin", -1));
    }

    [Fact]
    public void ClosingInterstitialsManyTimesAsksForOneNewLoadEachTime()
    {
        CountingPlexa? plexa = null;
        // The factory runs inside the AdWorld constructor, so plexa is set once that returns. The
        // inner network gets the same settings and the world's own worker, which keeps its load
        // times on frame time.
        using var w = new AdWorld(AdWorld.Quick(), worker => plexa = new CountingPlexa(new SimulatedPlexa(AdWorld.Quick(), worker)));
        Assert.NotNull(plexa?.Interstitial);
        w.Seconds(0.5f);
        // Loads made while starting up are already counted, so the five rounds are measured from
        // this number.
        var loadsBefore = plexa!.Interstitial!.Loads;
        for (var i = 0; i < 5; i++)
        {
            // The load begun by the previous close takes 0.2 s, so each round starts with an ad
            // that is ready to show.
            w.Seconds(0.3f);
            Assert.True(w.Ads.plexaInterstitial!.IsLoaded(), $"not loaded before show {i}, loads {plexa.Interstitial.Loads}");
            w.Ads.ShowPlexaInterstitial();
            Assert.Equal(SimulatedPlexa.NetworkName, TestAdOverlay.Current?.Network);
            w.WatchToEnd();
            w.Frames(2);
        }

        // One load for each close. Were another closed handler added with every show, the loads
        // would pile up as 1 + 2 + 3 + 4 + 5 = 15 instead of 5, and the handler count below would
        // not be 1.
        Assert.Equal(loadsBefore + 5, plexa!.Interstitial!.Loads);
        Assert.Equal(1, plexa.Interstitial.ClosedHandlers);
    }

    /// <summary>
    /// The last two rows bracket the threshold: at stage 10 a count of 4 before the HUD is built
    /// brings the ad, and a count of 3 does not. The first row shows that at stage 7 even a count
    /// of 40 brings none.
    /// </summary>
    [Theory]
    [InlineData(7, 40, false)]
    [InlineData(10, 4, true)]
    [InlineData(10, 3, false)]
    public void TheHudAsksForAnInterstitialByItsCounterRule(int lastStage, int countBefore, bool shown)
    {
        using var w = new AdWorld(AdWorld.Quick());
        // No frame runs between building the HUD and the check, so the interstitial has to be
        // loaded beforehand, which takes 0.2 s.
        w.Seconds(0.5f);
        w.Managers.Data.i_adCount = countBefore;
        w.BuildHud(lastStage);
        // The pattern is false both when no ad shows and when the one showing is rewarded.
        Assert.Equal(shown, TestAdOverlay.Current is { IsRewarded: false });
    }

    /// <summary>Plexa with its interstitial's loads and closed-event subscribers counted.</summary>
    private sealed class CountingPlexa(IPlexaNetwork inner) : IPlexaNetwork
    {
        public IPlexaNetwork Inner { get; } = inner;

        public CountingInterstitial? Interstitial { get; private set; }

        public IPlexaRewardedAd CreateRewardedAd(string adUnitId) => Inner.CreateRewardedAd(adUnitId);

        /// <summary>
        /// The assignment also yields the new ad, so the caller gets the counting wrapper and the
        /// test can reach the same object. Rewarded ads pass through uncounted.
        /// </summary>
        public IPlexaInterstitialAd CreateInterstitialAd(string adUnitId) => Interstitial = new CountingInterstitial(this, adUnitId);

        internal sealed class CountingInterstitial(CountingPlexa owner, string adUnitId) : IPlexaInterstitialAd
        {
            private IPlexaInterstitialAd? _inner;

            public int Loads { get; private set; }

            public int ClosedHandlers { get; private set; }

            public string AdUnitId => adUnitId;

            /// <summary>
            /// Made on first use and then kept, so that handlers, loads and shows all reach one
            /// inner ad.
            /// </summary>
            private IPlexaInterstitialAd Real => _inner ??= owner.Inner.CreateInterstitialAd(adUnitId);

            public event EventHandler? OnAdLoaded { add => Real.OnAdLoaded += value; remove => Real.OnAdLoaded -= value; }

            public event EventHandler<PlexaAdError>? OnAdFailedToLoad { add => Real.OnAdFailedToLoad += value; remove => Real.OnAdFailedToLoad -= value; }

            public event EventHandler<PlexaAdError>? OnAdFailedToShow { add => Real.OnAdFailedToShow += value; remove => Real.OnAdFailedToShow -= value; }

            public event EventHandler? OnAdOpening { add => Real.OnAdOpening += value; remove => Real.OnAdOpening -= value; }

            /// <summary>
            /// Written with its own accessors so that subscribing and unsubscribing can be counted:
            /// ClosedHandlers goes up with each += and down with each -=, and the handler itself is
            /// attached to the inner ad.
            /// </summary>
            public event EventHandler? OnAdClosed
            {
                add
                {
                    ClosedHandlers++;
                    Real.OnAdClosed += value;
                }

                remove
                {
                    ClosedHandlers--;
                    Real.OnAdClosed -= value;
                }
            }

            public void LoadAd(PlexaAdRequest request)
            {
                // Counts requests before they are passed on, so a load that later fails is counted
                // too.
                Loads++;
                Real.LoadAd(request);
            }

            public bool IsLoaded() => Real.IsLoaded();

            public void Show() => Real.Show();
        }
    }
}
