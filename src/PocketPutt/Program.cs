using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;

// Saved data opens before the first scene: the consent scene reads it straight away.
using var store = SaveStore.Open();

return WindowedHost.Run(engine =>
{
    engine.Store = store;
    GameScenes.Register(engine);
    engine.Scenes.LoadSceneNow(0);
});
