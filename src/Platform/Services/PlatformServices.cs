using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Networks;

/// <summary>
/// One engine's services: the two ad networks, the purchase service and analytics, all doing
/// their slow work on <see cref="Worker"/> and reaching the game through the engine's
/// <see cref="Engine.Dispatcher"/>. The host installs them with its data folder; an engine whose
/// host installed none gets offline ones on first use (nothing fills, nothing is kept on disk
/// but what its store's folder holds), so headless runs never wait on a network.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private readonly JsonLinesAnalytics? _ownAnalytics;

    public PlatformServices(
        Engine engine,
        ServiceSettings settings,
        IServiceWorker worker,
        string? dataFolder,
        IPurchaseService? purchases = null,
        IAnalyticsService? analytics = null,
        IPlexaNetwork? plexa = null,
        IVantorNetwork? vantor = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Worker = worker ?? throw new ArgumentNullException(nameof(worker));
        DataFolder = dataFolder;
        Plexa = plexa ?? new SimulatedPlexa(settings, worker);
        Vantor = vantor ?? new SimulatedVantor(settings, worker);
        Purchases = purchases ?? new SimulatedPurchases(settings, worker, new PendingPurchaseLedger(dataFolder, engine.Store));
        if (analytics is null)
        {
            _ownAnalytics = new JsonLinesAnalytics(dataFolder);
            analytics = _ownAnalytics;
        }

        Analytics = analytics;
    }

    /// <summary>The running engine's services, made offline on first use when the host set none up.</summary>
    public static PlatformServices Current => For(Engine.Current);

    public Engine Engine { get; }

    public ServiceSettings Settings { get; }

    public IServiceWorker Worker { get; }

    public string? DataFolder { get; }

    public MainThreadDispatcher Dispatcher => Engine.Dispatcher;

    public IPlexaNetwork Plexa { get; }

    public IVantorNetwork Vantor { get; }

    public IPurchaseService Purchases { get; }

    public IAnalyticsService Analytics { get; }

    public static PlatformServices For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Registry.Get<PlatformServices>() is { } installed)
        {
            return installed;
        }

        var folder = engine.Store is { } store ? Path.GetDirectoryName(store.DatabasePath) : null;
        return Install(new PlatformServices(engine, ServiceSettings.Offline, new ManualWorker().AttachTo(engine.Dispatcher), folder));
    }

    /// <summary>Makes <paramref name="services"/> its engine's services, replacing any earlier ones.</summary>
    public static PlatformServices Install(PlatformServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Engine.Registry.Set(services);
        return services;
    }

    /// <summary>Finishes writing what analytics has queued.</summary>
    public void Dispose()
    {
        _ownAnalytics?.Flush(TimeSpan.FromSeconds(2));
        _ownAnalytics?.Dispose();
        if (Engine.Registry.Get<PlatformServices>() == this)
        {
            Engine.Registry.Set<PlatformServices>(null);
        }
    }
}
