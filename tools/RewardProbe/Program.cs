using System.Globalization;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.UI;
using PocketPutt.Tools;
using Spectre.Console;
using Spectre.Console.Cli;
using DescriptionAttribute = System.ComponentModel.DescriptionAttribute;

// A child process for the first-clear reward crash test, headless, in a data folder of the
// caller's. Modes:
//   clear <dir>  clear stage 0 with its recorded solution, print "CLEARED" once the result screen
//                shows, and hang there without collecting, so the caller can kill the game
//   ad <dir>     on the win screen of a first clear with an ad, watch the rewarded ad to the end,
//                print "EARNED" once the network has reported the reward (before it is shown
//                paid), and hang there, so the caller can kill the game inside that moment
//   home <dir>   start up to the home screen, let it settle, print "COINS <n> PENDING <k>" and quit
if (CommandLine.Read<RewardProbeSettings>(args, "RewardProbe", "A child process for the first-clear reward crash tests.", out var exitCode) is not { } options)
{
    return exitCode;
}

Log.EchoToConsole = false;
var dir = options.Folder;
if (options.Mode == "ad")
{
    using var adStore = SaveStore.Open(dir);
    using var adHost = new HeadlessHost();
    adHost.Engine.Store = adStore;
    EventSystem.Install(adHost.Engine);
    var worker = new ManualWorker().AttachTo(adHost.Engine.Dispatcher);
    var settings = new ServiceSettings { PlexaLatency = 0.2f, VantorLatency = 0f, AdSeconds = 1f };
    using var adServices = PlatformServices.Install(new PlatformServices(adHost.Engine, settings, worker, dir));
    var managers = GameManagers.BringUp(() => [.. Enumerable.Range(0, 20).Select(i => new Template($"Stage{i}", _ => { }))]);
    managers.Data.i_lastStage = 2;
    managers.Data.i_selectedStage = 2;
    InGameManager.Instance = new InGameManager { i_BallCount = 3 };
    var ui = HudBuilder.Build(GameArt.MakeCanvas("Canvas", 0));
    adHost.RunSeconds(0.5f);
    ui.Result.EndingSetting(true);
    adHost.RunSeconds(0.5f);
    Tap(adHost, ui.WatchAd);
    var ad = TestAdOverlay.Current ?? throw new InvalidOperationException("no ad showed");
    adHost.RunUntil(() => ad.CountdownOver, 30f);
    adHost.Step();
    Tap(adHost, ad.CloseButton);

    // Earned: the reward is owed on disk. The coins are paid a moment later; the kill comes first.
    adHost.RunUntil(() => managers.Ads.i_rewardADType == -1, 1f);
    Console.WriteLine("EARNED");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}

if (options.Mode == "clear")
{
    using var session = new GameSession(stage: 0, saveFolder: dir);
    var solution = StageLoader.LoadSolution(StageLoader.StageFiles()[0])!;
    if (!session.Play(solution.Shots))
    {
        Console.Error.WriteLine("stage 0 was not cleared");
        return 1;
    }

    session.Host.RunSeconds(1f);
    Console.WriteLine("CLEARED");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
    return 0;
}

using var store = SaveStore.Open(dir);
using var host = new HeadlessHost();
host.Engine.Store = store;
EventSystem.Install(host.Engine);
GameManagers.BringUp();
host.Engine.Scenes.Register(GameScenes.Home, HomeScene.Build);
host.Engine.Scenes.LoadSceneNow(GameScenes.Home);
host.RunSeconds(3f);
var data = GameDataManager.Instance!;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"COINS {store.GetInt("i_coin")} PENDING {store.GetInt("i_pendingReward")} SHOWN {data.i_coin}"));
return 0;

static void Tap(HeadlessHost host, Component widget)
{
    var at = widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
    host.PointerDown(at);
    host.PointerUp(at);
    host.Step();
}

internal sealed class RewardProbeSettings : CommandSettings
{
    [CommandArgument(0, "<mode>")]
    [Description("clear, ad or home.")]
    public string Mode { get; set; } = "";

    [CommandArgument(1, "<data-folder>")]
    [Description("The save store's folder.")]
    public string Folder { get; set; } = "";

    public override ValidationResult Validate() =>
        Mode is "clear" or "ad" or "home" ? ValidationResult.Success() : ValidationResult.Error($"the mode is clear, ad or home, not \"{Mode}\"");
}
