using System.Collections;
using System.Globalization;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Scheduling;

namespace PocketPutt.Game.Services;

/// <summary>
/// Shows the game's ads: rewarded ones the player asks for and interstitials between plays, from
/// Plexa first and from Vantor when Plexa has nothing ready. The networks raise their events on
/// their own threads; every handler here is first posted to the loop, so flags, timed calls and
/// the result screen are only ever touched there. Lives for the whole run.
/// </summary>
public sealed class AdManager : Component
{
    public const string VantorRewardedPlacement = "Rewarded_Android";
    public const string VantorInterstitialPlacement = "Interstitial_Android";

    /// <summary>How long a rewarded request waits for Plexa before it goes to Vantor.</summary>
    public const float PlexaWaitSeconds = 1f;

    /// <summary>What the notice strip says when neither network has a rewarded ad to show.</summary>
    public const string NoAdNotice = "No ad available right now. Try again later";

    /// <summary>What the notice strip says when the player closes a rewarded ad before its end.</summary>
    public const string SkippedNotice = "Ad skipped, so no reward this time";

    public IPlexaRewardedAd? plexaVideoAd;
    public IPlexaInterstitialAd? plexaInterstitial;
    public string plexaUserID = string.Empty;
    public string plexaRewardAdID = string.Empty;
    public string plexaInterID = string.Empty;
    public int i_rewardADType;
    public string vantorId = string.Empty;
    public int i_retryCount;

    private readonly Dictionary<IPlexaRewardedAd, int> _shownFor = [];
    private PlatformServices? _services;
    private MainThreadDispatcher? _dispatcher;
    private Coroutine? _showRoutine;
    private bool _interstitialHandled;

    // Each request has a number; a network's report pays only for the request it was shown for,
    // and only once, however many times or however late the networks report it.
    private int _request;
    private int _paidRequest;

    public static AdManager? Instance { get => EngineLocal<AdManager>.Value; set => EngineLocal<AdManager>.Value = value; }

    /// <summary>The screen that pays a rewarded ad's coins while it stands (the result screen sets itself here).</summary>
    public static IAdRewardScreen? RewardScreen { get => EngineLocal<IAdRewardScreen>.Value; set => EngineLocal<IAdRewardScreen>.Value = value; }

    public static bool isPlexaRewardAdLoaded { get => Flags.RewardLoaded; set => Flags.RewardLoaded = value; }

    public static bool isPlexaInterAdLoaded { get => Flags.InterLoaded; set => Flags.InterLoaded = value; }

    public static bool ShowAd { get => Flags.ShowAd; set => Flags.ShowAd = value; }

    private static AdFlags Flags => Engine.Current.Registry.GetOrAdd<AdFlags>();

    /// <summary>The request number the next paid report must carry (tests read it).</summary>
    public int CurrentRequest => _request;

    public void ShowPlexaRewardAd(int _adType)
    {
        i_rewardADType = _adType;
        Log.Write("Request Reward Ad, type = " + _adType.ToString(CultureInfo.InvariantCulture));
        _request++;

        // A second press while one request still waits replaces it rather than showing two ads.
        StopCoroutine(_showRoutine);
        _showRoutine = StartCoroutine(ShowRewardAd(_request));
    }

    public void ShowPlexaInterstitial()
    {
        if (GameDataManager.Instance?.isNoads == true)
        {
            return;
        }

        if (plexaInterstitial?.IsLoaded() == true)
        {
            plexaInterstitial.Show();
            return;
        }

        HandleInterstitalPlexa();
        ShowInterstitialVantor();
        Log.Write("플렉사 전면 광고 로드 실패");
    }

    public void HandlePlexaReward(IPlexaRewardedAd plexaVideoAd)
    {
        ArgumentNullException.ThrowIfNull(plexaVideoAd);
        plexaVideoAd.OnAdLoaded += (_, _) => OnLoop(HandleOnAdLoadedRewardPlexa);
        plexaVideoAd.OnAdFailedToLoad += (_, e) => OnLoop(() => HandleOnAdFailedToLoadRewardPlexa(e));
        plexaVideoAd.OnAdFailedToShow += (sender, e) => OnLoop(() => HandleOnAdFailedToShowRewardPlexa(sender as IPlexaRewardedAd, e));
        plexaVideoAd.OnAdOpening += (_, _) => OnLoop(HandleOnAdOpeningRewardPlexa);
        plexaVideoAd.OnAdClosed += (sender, _) => OnLoop(() => HandleOnAdClosedRewardPlexa(sender as IPlexaRewardedAd));
        plexaVideoAd.OnUserEarnedReward += (sender, _) => OnLoop(() => HandleOnUserEarnedRewardRewardPlexa(sender as IPlexaRewardedAd));
    }

    public void Load() => plexaVideoAd?.LoadAd(PlexaAdRequest.Empty);

    public IPlexaRewardedAd ReloadAd()
    {
        var ad = Services.Plexa.CreateRewardedAd(plexaRewardAdID);
        HandlePlexaReward(ad);
        ad.LoadAd(PlexaAdRequest.Empty);
        return ad;
    }

    public void PlexaRewardFailVantorOn() => ShowRewardedVantor(_request);

    public void HandleInterstitalPlexa()
    {
        if (plexaInterstitial is null)
        {
            return;
        }

        if (!_interstitialHandled)
        {
            _interstitialHandled = true;
            plexaInterstitial.OnAdLoaded += (_, _) => OnLoop(HandleOnAdLoaded);
            plexaInterstitial.OnAdFailedToLoad += (_, e) => OnLoop(() => HandleOnAdFailedToLoad(e));
            plexaInterstitial.OnAdOpening += (_, _) => OnLoop(HandleOnAdOpened);
            plexaInterstitial.OnAdClosed += (_, _) => OnLoop(HandleOnAdClosed);
        }

        plexaInterstitial.LoadAd(PlexaAdRequest.Empty);
    }

    public void InitializeVantorad()
    {
        vantorId = Services.Settings.VantorGameId;
        Services.Vantor.Initialize(vantorId, testMode: false);
    }

    public void ShowRewardedVantor() => ShowRewardedVantor(_request);

    public void HandleShowResult(VantorShowResult result) => HandleShowResult(result, _request);

    public void ShowInterstitialVantor()
    {
        if (Services.Vantor.IsReady())
        {
            Services.Vantor.Show(VantorInterstitialPlacement, null);
        }
        else
        {
            Log.Write("Vantor Inter is Not Ready");
        }
    }

    public void RewardAdSuccess() => RewardAdSuccess(_request);

    public void RewardType() => Log.Write("리워드 애드 성공");

    public void RewardSuccessEdningCoin()
    {
        var ending = RewardScreen;
        if (ending is not { IsDestroyed: false })
        {
            return;
        }

        // The counter went back to 0 with the owed reward; a second write would say nothing new.
        if (GameDataManager.Instance is { i_adCount: not 0 } data)
        {
            data.AdCountInit();
        }

        ending.GetAdCoinSuccess();
    }

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        _services = PlatformServices.Current;
        _dispatcher = _services.Dispatcher;

        plexaRewardAdID = _services.Settings.PlexaRewardedId;
        plexaVideoAd = _services.Plexa.CreateRewardedAd(plexaRewardAdID);
        HandlePlexaReward(plexaVideoAd);
        Load();

        plexaInterID = _services.Settings.PlexaInterstitialId;
        plexaInterstitial = _services.Plexa.CreateInterstitialAd(plexaInterID);
        HandleInterstitalPlexa();

        InitializeVantorad();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private PlatformServices Services => _services ??= PlatformServices.Current;

    /// <summary>A network's event, brought onto the loop; dropped if this manager is gone by then.</summary>
    private void OnLoop(Action handler)
    {
        var dispatcher = _dispatcher ?? Services.Dispatcher;
        dispatcher.Post(() =>
        {
            if (!IsDestroyed)
            {
                handler();
            }
        });
    }

    private IEnumerator ShowRewardAd(int request)
    {
        const float duration = PlexaWaitSeconds;
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (plexaVideoAd?.IsLoaded() == true)
            {
                _shownFor[plexaVideoAd] = request;
                plexaVideoAd.Show();
                yield break;
            }

            if (elapsed >= duration)
            {
                ShowRewardedVantor(request);
                yield break;
            }

            yield return null;
        }
    }

    private void ShowRewardedVantor(int request)
    {
        if (!Services.Vantor.IsReady(VantorRewardedPlacement))
        {
            Log.Write("Vantor RA is Not Ready");
            Tell(NoAdNotice, request);
            return;
        }

        Services.Vantor.Show(VantorRewardedPlacement, result => OnLoop(() => HandleShowResult(result, request)));
    }

    private void HandleShowResult(VantorShowResult result, int request)
    {
        switch (result)
        {
            case VantorShowResult.Finished:
                RewardAdSuccess(request);
                break;
            case VantorShowResult.Skipped:
                Tell(SkippedNotice, request);
                break;
            default:
                Tell(NoAdNotice, request);
                break;
        }
    }

    /// <summary>Tells the player why a rewarded request gave nothing, unless a newer request has taken its place.</summary>
    private void Tell(string notice, int request)
    {
        if (request == _request && _paidRequest != request)
        {
            IPlayerNotice.Current?.Show(notice);
        }
    }

    private void RewardAdSuccess(int request)
    {
        if (request != _request || _paidRequest == request)
        {
            return;
        }

        _paidRequest = request;
        if (i_rewardADType == 0)
        {
            // Owed from the moment the network says it was earned: a game killed before the
            // coins are shown pays them at the next start.
            if (RewardScreen is { IsDestroyed: false, IsRewarded: false } screen)
            {
                GameDataManager.Instance?.AdRewardOwed(screen.AdReward);
            }

            Invoke(RewardSuccessEdningCoin, 0.2f);
        }
        else if (i_rewardADType is 1 or 2)
        {
            Invoke(RewardType, 0.2f);
        }

        i_rewardADType = -1;
    }

    private void HandleOnAdLoadedRewardPlexa()
    {
        isPlexaRewardAdLoaded = true;
        Log.Write("플렉사 리워드 광고 로드 완료");
    }

    private void HandleOnAdFailedToLoadRewardPlexa(PlexaAdError error)
    {
        isPlexaRewardAdLoaded = false;
        Log.Write("플렉사 리워드 광고 로드 실패: " + error);
    }

    private void HandleOnAdFailedToShowRewardPlexa(IPlexaRewardedAd? ad, PlexaAdError error)
    {
        Log.Write("플렉사 리워드 광고 표시 실패: " + error);

        // The ad was spent without showing: the request goes on to Vantor, as one with nothing loaded does.
        if (ad is not null && _shownFor.Remove(ad, out var request))
        {
            ShowRewardedVantor(request);
        }

        if (ad is not null && ad == plexaVideoAd)
        {
            plexaVideoAd = ReloadAd();
        }
    }

    private void HandleOnAdOpeningRewardPlexa()
    {
    }

    private void HandleOnAdClosedRewardPlexa(IPlexaRewardedAd? ad)
    {
        // Still waiting for its reward at the close: the player left before the end.
        if (ad is not null && _shownFor.TryGetValue(ad, out var request))
        {
            Tell(SkippedNotice, request);
        }

        plexaVideoAd = ReloadAd();
    }

    private void HandleOnUserEarnedRewardRewardPlexa(IPlexaRewardedAd? ad)
    {
        Log.Write("플렉사 리워드 광고 시청 완료");
        // The closed event may come first; the ad remembers its request until it reports.
        if (ad is not null && _shownFor.Remove(ad, out var request))
        {
            RewardAdSuccess(request);
        }
    }

    private void HandleOnAdLoaded() => isPlexaInterAdLoaded = true;

    private void HandleOnAdFailedToLoad(PlexaAdError error) => isPlexaInterAdLoaded = false;

    private void HandleOnAdOpened()
    {
    }

    private void HandleOnAdClosed() => HandleInterstitalPlexa();

    /// <summary>The manager's static flags, kept per engine.</summary>
    private sealed class AdFlags
    {
        public bool RewardLoaded { get; set; }

        public bool InterLoaded { get; set; }

        public bool ShowAd { get; set; }
    }
}

/// <summary>What the ad manager pays a rewarded ad's coins through: the result screen, as it sees it.</summary>
public interface IAdRewardScreen
{
    bool IsDestroyed { get; }

    /// <summary>Whether this attempt's reward (plain or ad) has been paid.</summary>
    bool IsRewarded { get; }

    /// <summary>The coins a rewarded ad pays here.</summary>
    int AdReward { get; }

    void GetAdCoinSuccess();
}

/// <summary>
/// The short notice line the player reads (the strip at the top of the screen). Services sit below
/// the screens that draw it, so they reach it through this.
/// </summary>
public interface IPlayerNotice
{
    static IPlayerNotice? Current { get => EngineLocal<IPlayerNotice>.Value; set => EngineLocal<IPlayerNotice>.Value = value; }

    void Show(string _text, float _seconds = 3f);
}
