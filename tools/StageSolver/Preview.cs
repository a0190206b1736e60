using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Tools.StageSolver;

/// <summary>Opens one stage in a window for a number of frames and saves the last one, to look at a layout.</summary>
internal static class Preview
{
    public static int Run(string folder, int stage, string png, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("pocketputt-preview-").FullName;
        PlatformServices.Store = SaveStore.Open(Path.Combine(dir, "save"));
        var options = new WindowedHostOptions { SmokeFrames = frames, ScreenshotPath = Path.GetFullPath(png), Seed = 1 };
        return WindowedHost.Run(engine =>
        {
            Manager(new StagePrefabManager { stagePrefab = StageRegistry.LoadTemplates(folder) });
            var data = Manager(new GameDataManager { isHaveBall = new bool[BallTemplates.Count] });
            Manager(new BallPrefabsManager
            {
                i_BallPower = new int[BallTemplates.Count],
                i_bonusBall = new int[BallTemplates.Count],
                str_Name = new string[BallTemplates.Count],
                goBall = BallTemplates.Build(),
            });
            Manager(new SoundManager { effectChannel = [new AudioChannel(PlatformServices.Audio)] });
            data.i_selectedStage = stage;
            engine.Scenes.Register("Game", () =>
            {
                var canvas = GameArt.MakeCanvas("Canvas", 0);
                PlayfieldBuilder.Build(canvas);
                HudBuilder.Build(canvas);
            });
            engine.Scenes.LoadSceneNow("Game");
        }, options);
    }

    private static T Manager<T>(T component)
        where T : Component => new GameObject(typeof(T).Name).AddComponent(component);
}
