using PocketPutt;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;

const string AssetsVariable = "POCKETPUTT_ASSETS_DIR";
var dataFolder = SaveStore.DefaultDirectory();
Engine? running = null;

// The local ad networks, store and analytics keep their files beside the saved data.
PlatformServices? services = null;
try
{
    // One copy per data folder: a second one leaves the first one's saves alone.
    if (!DataFolderLock.TryAcquire(dataFolder, out var folderLock))
    {
        StartupErrors.Tell("PocketPutt is already running");
        return 0;
    }

    using var heldLock = folderLock;

    // Saved data opens before the first scene: the consent scene reads it straight away.
    using var store = SaveStore.Open(dataFolder);
    var assets = Environment.GetEnvironmentVariable(AssetsVariable);

    return WindowedHost.Run(engine =>
    {
        running = engine;
        engine.Store = store;
        if (!string.IsNullOrWhiteSpace(assets))
        {
            engine.AssetsRoot = Path.GetFullPath(assets);
        }

        services = PlatformServices.Install(new PlatformServices(
            engine,
            ServiceSettings.FromEnvironment(),
            new ThreadPoolWorker(),
            dataFolder));
        GameScenes.Register(engine);
        engine.Scenes.LoadSceneNow(0);
    });
}
catch (Exception e)
{
    // Past the loading scene the game had started; before it, it could not.
    var started = running?.Scenes.ActiveScene.Name is GameScenes.Home or GameScenes.Game;
    return StartupErrors.Report(e, dataFolder, started);
}
finally
{
    services?.Dispose();
}
