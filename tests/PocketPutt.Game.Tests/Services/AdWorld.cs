using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Tests.Services;

/// <summary>
/// The long-lived managers over simulated networks whose latencies run on frame time (a manual
/// worker the loop advances), and the game scene's interface on request.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    /// <param name="plexa">Wraps the simulated Plexa (given the world's worker), for a test that counts calls.</param>
    public AdWorld(ServiceSettings settings, Func<IServiceWorker, IPlexaNetwork>? plexa = null)
    {
        World = new TestWorld();
        Worker = new ManualWorker().AttachTo(World.Engine.Dispatcher);
        Services = PlatformServices.Install(new PlatformServices(World.Engine, settings, Worker, World.TempDirectory, plexa: plexa?.Invoke(Worker)));
        Managers = GameManagers.BringUp(() => [.. Enumerable.Range(0, 20).Select(i => new Template($"Stage{i}", _ => { }))]);
    }

    /// <summary>Fill after <paramref name="plexaLatency"/>; Vantor ready at once; ads watched in one second.</summary>
    public static ServiceSettings Quick(float plexaLatency = 0.2f, AdFill plexa = AdFill.Fill, AdFill vantor = AdFill.Fill) => new()
    {
        PlexaFill = plexa,
        PlexaLatency = plexaLatency,
        VantorFill = vantor,
        VantorLatency = 0f,
        AdSeconds = 1f,
    };

    public TestWorld World { get; }

    public ManualWorker Worker { get; }

    public PlatformServices Services { get; }

    public LiveManagers Managers { get; }

    public AdManager Ads => Managers.Ads;

    public HudWidgets Ui { get; private set; } = null!;

    public HudWidgets BuildHud(int lastStage = 2)
    {
        Managers.Data.i_lastStage = lastStage;
        Managers.Data.i_selectedStage = lastStage;
        InGameManager.Instance = new InGameManager { i_BallCount = 3 };
        Ui = HudBuilder.Build(GameArt.MakeCanvas("Canvas", 0));
        return Ui;
    }

    public void Seconds(float s) => World.Host.RunSeconds(s);

    public void Frames(int n = 1) => World.Host.Step(n);

    /// <summary>Presses and releases at a widget's centre, through the event system.</summary>
    public void Tap(Component widget)
    {
        var at = widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        World.Host.PointerDown(at);
        World.Host.PointerUp(at);
        World.Host.Step();
    }

    /// <summary>Lets the ad showing now run out and closes it with its close button.</summary>
    public void WatchToEnd()
    {
        var ad = TestAdOverlay.Current ?? throw new InvalidOperationException("No ad is showing.");
        World.Host.RunUntil(() => ad.CountdownOver, 30f);
        Frames();
        Tap(ad.CloseButton);
    }

    public static Vector2 Centre(Component widget) => widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Dispose()
    {
        Services.Dispose();
        World.Dispose();
    }
}
