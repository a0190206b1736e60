using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.Core;

// Saved data opens before the first scene: the consent scene reads it straight away.
using var store = SaveStore.Open();
PlatformServices.Store = store;

return WindowedHost.Run(engine =>
{
    GameScenes.Register(engine);
    engine.Scenes.LoadSceneNow(0);
});
