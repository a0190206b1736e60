namespace PocketPutt.Platform.Networks;

/// <summary>An ad request; the game sends it empty (no targeting, keywords or extras).</summary>
public sealed class PlexaAdRequest
{
    public static PlexaAdRequest Empty => new();
}

/// <summary>Why a Plexa ad did not load or show.</summary>
public sealed class PlexaAdError(int code, string message) : EventArgs
{
    public const int NoFill = 3;
    public const int NotReady = 4;
    public const int ShowFailed = 5;

    public int Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What a rewarded ad pays, as the network reports it.</summary>
public sealed class PlexaReward(string type, int amount) : EventArgs
{
    public string Type { get; } = type;

    public int Amount { get; } = amount;
}

/// <summary>
/// One Plexa ad object for one ad unit. Its events are raised on the network's own worker thread,
/// as the real SDK does: handlers must bring them onto the loop before touching the game.
/// </summary>
public interface IPlexaAd
{
    string AdUnitId { get; }

    event EventHandler? OnAdLoaded;

    event EventHandler<PlexaAdError>? OnAdFailedToLoad;

    event EventHandler<PlexaAdError>? OnAdFailedToShow;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    void LoadAd(PlexaAdRequest request);

    bool IsLoaded();

    /// <summary>Shows the loaded ad over the window; call it on the loop.</summary>
    void Show();
}

public interface IPlexaRewardedAd : IPlexaAd
{
    event EventHandler<PlexaReward>? OnUserEarnedReward;
}

public interface IPlexaInterstitialAd : IPlexaAd;

/// <summary>The primary ad network: makes ad objects per ad unit.</summary>
public interface IPlexaNetwork
{
    IPlexaRewardedAd CreateRewardedAd(string adUnitId);

    IPlexaInterstitialAd CreateInterstitialAd(string adUnitId);
}

/// <summary>
/// A local Plexa: loads take <see cref="ServiceSettings.PlexaLatency"/> on the worker and fill or
/// fail as the settings say; a shown ad is the <see cref="TestAdOverlay"/>. Every event is raised
/// from the worker, never from the caller's thread.
/// </summary>
public sealed class SimulatedPlexa(ServiceSettings settings, IServiceWorker worker) : IPlexaNetwork
{
    private readonly IServiceWorker _worker = worker ?? throw new ArgumentNullException(nameof(worker));

    public const string NetworkName = "Plexa";

    public ServiceSettings Settings { get; } = settings ?? throw new ArgumentNullException(nameof(settings));

    public IPlexaRewardedAd CreateRewardedAd(string adUnitId) => new Rewarded(this, adUnitId);

    public IPlexaInterstitialAd CreateInterstitialAd(string adUnitId) => new Interstitial(this, adUnitId);

    private void Later(Action raise) => _worker.Run(0f, raise);

    private enum AdState
    {
        Idle,
        Loading,
        Loaded,
        Showing,
    }

    private abstract class Ad(SimulatedPlexa network, string adUnitId, bool rewarded) : IPlexaAd
    {
        private readonly Lock _gate = new();
        private AdState _state;
        private int _loadSerial;

        public event EventHandler? OnAdLoaded;

        public event EventHandler<PlexaAdError>? OnAdFailedToLoad;

        public event EventHandler<PlexaAdError>? OnAdFailedToShow;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdClosed;

        public string AdUnitId { get; } = string.IsNullOrWhiteSpace(adUnitId) ? throw new ArgumentException("An ad unit id is needed.", nameof(adUnitId)) : adUnitId;

        protected SimulatedPlexa Network { get; } = network;

        public void LoadAd(PlexaAdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            int serial;
            lock (_gate)
            {
                if (_state is AdState.Loading or AdState.Loaded or AdState.Showing)
                {
                    return;
                }

                _state = AdState.Loading;
                serial = ++_loadSerial;
            }

            Network._worker.Run(Network.Settings.PlexaLatency, () =>
            {
                var fills = Network.Settings.PlexaFill != AdFill.NoFill;
                lock (_gate)
                {
                    if (_loadSerial != serial || _state != AdState.Loading)
                    {
                        return;
                    }

                    _state = fills ? AdState.Loaded : AdState.Idle;
                }

                if (fills)
                {
                    OnAdLoaded?.Invoke(this, EventArgs.Empty);
                }
                else
                {
                    OnAdFailedToLoad?.Invoke(this, new PlexaAdError(PlexaAdError.NoFill, "No fill."));
                }
            });
        }

        public bool IsLoaded()
        {
            lock (_gate)
            {
                return _state == AdState.Loaded;
            }
        }

        public void Show()
        {
            PlexaAdError? error = null;
            lock (_gate)
            {
                if (_state != AdState.Loaded)
                {
                    error = new PlexaAdError(PlexaAdError.NotReady, "The ad is not loaded.");
                }
                else if (Network.Settings.PlexaFill == AdFill.ShowFail || TestAdOverlay.Current is not null)
                {
                    // A failed show spends the ad, as a real one does.
                    _state = AdState.Idle;
                    error = new PlexaAdError(PlexaAdError.ShowFailed, "The ad could not be shown.");
                }
                else
                {
                    _state = AdState.Showing;
                }
            }

            if (error is not null)
            {
                Network.Later(() => OnAdFailedToShow?.Invoke(this, error));
                return;
            }

            Network.Later(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
            TestAdOverlay.Show(NetworkName, rewarded, Network.Settings.AdSeconds, watched =>
            {
                lock (_gate)
                {
                    _state = AdState.Idle;
                }

                Network.Later(() =>
                {
                    if (watched)
                    {
                        Earned();
                    }

                    OnAdClosed?.Invoke(this, EventArgs.Empty);
                });
            });
        }

        protected virtual void Earned()
        {
        }
    }

    private sealed class Rewarded(SimulatedPlexa network, string adUnitId) : Ad(network, adUnitId, rewarded: true), IPlexaRewardedAd
    {
        public event EventHandler<PlexaReward>? OnUserEarnedReward;

        protected override void Earned() => OnUserEarnedReward?.Invoke(this, new PlexaReward("coins", 1));
    }

    private sealed class Interstitial(SimulatedPlexa network, string adUnitId) : Ad(network, adUnitId, rewarded: false), IPlexaInterstitialAd;

}
