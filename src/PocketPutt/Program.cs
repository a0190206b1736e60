using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;

// One copy per data folder: a second one leaves the first one's saves alone.
var dataFolder = SaveStore.DefaultDirectory();
if (!DataFolderLock.TryAcquire(dataFolder, out var folderLock))
{
    Console.Error.WriteLine("PocketPutt is already running");
    return 0;
}

using var heldLock = folderLock;

// Saved data opens before the first scene: the consent scene reads it straight away.
using var store = SaveStore.Open(dataFolder);

return WindowedHost.Run(engine =>
{
    engine.Store = store;
    GameScenes.Register(engine);
    engine.Scenes.LoadSceneNow(0);
});
