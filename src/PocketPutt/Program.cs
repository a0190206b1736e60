using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;

// Saved data opens before the first scene: the consent scene reads it straight away.
using var store = SaveStore.Open();

// The local ad networks, store and analytics keep their files beside the saved data.
PlatformServices? services = null;
try
{
    return WindowedHost.Run(engine =>
    {
        engine.Store = store;
        services = PlatformServices.Install(new PlatformServices(
            engine,
            ServiceSettings.FromEnvironment(),
            new ThreadPoolWorker(),
            Path.GetDirectoryName(store.DatabasePath)));
        GameScenes.Register(engine);
        engine.Scenes.LoadSceneNow(0);
    });
}
finally
{
    services?.Dispose();
}
