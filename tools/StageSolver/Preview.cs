using PocketPutt.Game.Boot;
using PocketPutt.Game.Course;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Tools.StageSolver;

/// <summary>Opens one stage in a window for a number of frames and saves the last one, to look at a layout.</summary>
internal static class Preview
{
    public static int Run(string folder, int stage, string png, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("pocketputt-preview-").FullName;
        using var store = SaveStore.Open(Path.Combine(dir, "save"));

        // The first-stage how-to-play card would cover the middle of the course.
        store.SetBool(PocketPutt.Game.InGameUI.HowToPlayCard.SeenKey, true);
        // The smoke run's pointer script, when set, lets a preview show an aim in progress.
        var options = new WindowedHostOptions { FixedSize = true, SmokeFrames = frames, ScreenshotPath = Path.GetFullPath(png), Seed = 1, Input = WindowedHostOptions.FromEnvironment().Input };
        return WindowedHost.Run(engine =>
        {
            engine.Store = store;
            var managers = GameManagers.BringUp(() => StageRegistry.LoadTemplates(folder));
            managers.Data.i_selectedStage = stage;
            engine.Scenes.Register("Game", () => GameScenes.BuildGame());
            engine.Scenes.LoadSceneNow("Game");
        }, options);
    }
}
