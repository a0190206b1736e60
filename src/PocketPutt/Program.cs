using PocketPutt;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;

// A child copy that makes one day's daily stage in the background, then leaves.
if (args is [PocketPutt.Game.Home.DailyStages.ChildArgument, ..])
{
    var childArgs = args[1..];
    if (childArgs is [.., PocketPutt.Game.Home.DailyStages.LifelineArgument])
    {
        // The game that started this child has ended (quit, crash or kill) once its pipe closes.
        childArgs = childArgs[..^1];
        new Thread(() =>
        {
            while (Console.In.Read() >= 0)
            {
            }

            Environment.Exit(PocketPutt.Game.Home.DailyStages.LifelineClosedExitCode);
        })
        { IsBackground = true, Name = "lifeline" }.Start();
    }

    return PocketPutt.Game.Generator.StageGenerator.RunDailyChild(childArgs);
}

// Before any worker allocates natively.
NativeHeap.Configure();

// Built without ICU: numbers still follow the system locale's format.
DeviceNumberFormat.ApplyWhereInvariant();

const string AssetsVariable = "POCKETPUTT_ASSETS_DIR";
var dataFolder = SaveStore.DefaultDirectory();
Engine? running = null;
PocketPutt.Game.Home.DailyStages? daily = null;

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

    // Settings are checked before anything opens, so a bad one is the one line the player sees.
    var assets = Environment.GetEnvironmentVariable(AssetsVariable) is { Length: > 0 } given && !string.IsNullOrWhiteSpace(given)
        ? Directory.Exists(given) ? Path.GetFullPath(given) : throw new SettingException(AssetsVariable, given, "no such folder.")
        : null;
    var settings = ServiceSettings.FromEnvironment();

    // The saved data opens on a worker while the window opens, and is waited for before the
    // first scene, which reads it straight away. The store closes before the lock is let go.
    var opening = Task.Run(() => SaveStore.Open(dataFolder));
    SaveStore? store = null;
    try
    {
        return WindowedHost.Run(
            beforeShow: engine =>
            {
                running = engine;
                store = opening.GetAwaiter().GetResult();
                engine.Store = store;
            },
            afterShow: engine =>
            {
                // The window shows first: the rest is set up in its first moments.
                if (assets is not null)
                {
                    engine.AssetsRoot = assets;
                }

                services = PlatformServices.Install(new PlatformServices(
                    engine,
                    settings,
                    new ThreadPoolWorker(),
                    dataFolder));
                GameScenes.Register(engine);
                EditorScenes.Register(engine);

                // The daily stage is made in the background from the start, off the game loop.
                daily = PocketPutt.Game.Home.DailyStages.StartForRun(PocketPutt.Game.Generator.StageGenerator.MakeForDaily, PocketPutt.Game.Generator.StageGenerator.Version);

                // For measuring a session through every stage (bench/forty-stages.sh).
                PocketPutt.Game.Boot.StageWalk.FromEnvironment();
                engine.Scenes.LoadSceneNow(0);
            });
    }
    finally
    {
        // A window that never opened leaves the store unclaimed (or its opening failed).
        Task.WhenAny(opening).Wait();
        store ??= opening.IsCompletedSuccessfully ? opening.Result : null;
        store?.Dispose();
    }
}
catch (Exception e)
{
    // Past the loading scene the game had started; before it, it could not.
    var started = running?.Scenes.ActiveScene.Name is GameScenes.Home or GameScenes.Game;
    return StartupErrors.Report(e, dataFolder, started);
}
finally
{
    // Stops a daily stage still being made, child and all.
    daily?.Dispose();
    services?.Dispose();
}
