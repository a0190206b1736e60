using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Hosting;

return WindowedHost.Run(engine =>
{
    engine.Scenes.Register("Demo", DemoScene.Build);
    engine.Scenes.LoadSceneNow(0);
});
