namespace PocketPutt.Platform.Networks;

/// <summary>How a Vantor show ended.</summary>
public enum VantorShowResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>
/// The fallback ad network: started once with a game id, asked whether a placement is ready,
/// and told to show one. The result of a show arrives on the network's worker thread.
/// </summary>
public interface IVantorNetwork
{
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether the default placement is ready.</summary>
    bool IsReady();

    bool IsReady(string placementId);

    /// <summary>Shows a placement over the window; call it on the loop. <paramref name="onResult"/> may be null.</summary>
    void Show(string placementId, Action<VantorShowResult>? onResult);
}

/// <summary>
/// A local Vantor: ready <see cref="ServiceSettings.VantorLatency"/> after it starts and again that
/// long after each show; never ready when it does not fill; a show that fails reports Failed.
/// </summary>
public sealed class SimulatedVantor(ServiceSettings settings, IServiceWorker worker) : IVantorNetwork
{
    public const string NetworkName = "Vantor";

    private readonly IServiceWorker _worker = worker ?? throw new ArgumentNullException(nameof(worker));
    private readonly ServiceSettings _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    private volatile bool _ready;
    private volatile bool _initialized;

    public bool IsInitialized => _initialized;

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>How many shows were asked for; tests check a request went to the fallback once.</summary>
    public int ShowCalls => Volatile.Read(ref _showCalls);

    private int _showCalls;

    public void Initialize(string gameId, bool testMode)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(gameId);
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        GameId = gameId;
        TestMode = testMode;
        Refill();
    }

    public bool IsReady() => _ready;

    public bool IsReady(string placementId) => !string.IsNullOrEmpty(placementId) && _ready;

    public void Show(string placementId, Action<VantorShowResult>? onResult)
    {
        Interlocked.Increment(ref _showCalls);
        if (!_ready || _settings.VantorFill == AdFill.ShowFail || TestAdOverlay.Current is not null)
        {
            _worker.Run(0f, () => onResult?.Invoke(VantorShowResult.Failed));
            return;
        }

        _ready = false;
        var rewarded = placementId.Contains("Reward", StringComparison.OrdinalIgnoreCase);
        TestAdOverlay.Show(NetworkName, rewarded, _settings.AdSeconds, watched =>
        {
            _worker.Run(0f, () => onResult?.Invoke(watched ? VantorShowResult.Finished : VantorShowResult.Skipped));
            Refill();
        });
    }

    private void Refill()
    {
        if (_settings.VantorFill == AdFill.NoFill)
        {
            return;
        }

        _worker.Run(_settings.VantorLatency, () => _ready = true);
    }
}
