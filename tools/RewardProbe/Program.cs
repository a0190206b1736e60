using System.ComponentModel;
using System.Globalization;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.UI;
using PocketPutt.Tools;
using Spectre.Console;
using Spectre.Console.Cli;

// A child process for the first-clear reward crash test, headless, in a data folder of the
// caller's. Modes:
//   clear <dir>  clear stage 0 with its recorded solution, print "CLEARED" once the result screen
//                shows, and hang there without collecting, so the caller can kill the game
//   home <dir>   start up to the home screen, let it settle, print "COINS <n> PENDING <k>" and quit
if (CommandLine.Read<RewardProbeSettings>(args, "RewardProbe", "A child process for the first-clear reward crash test.", out var exitCode) is not { } settings)
{
    return exitCode;
}

Log.EchoToConsole = false;
var dir = settings.Folder;
if (settings.Mode == "clear")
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

internal sealed class RewardProbeSettings : CommandSettings
{
    [CommandArgument(0, "<mode>")]
    [Description("clear or home.")]
    public string Mode { get; set; } = "";

    [CommandArgument(1, "<data-folder>")]
    [Description("The save store's folder.")]
    public string Folder { get; set; } = "";

    public override ValidationResult Validate() =>
        Mode is "clear" or "home" ? ValidationResult.Success() : ValidationResult.Error($"the mode is clear or home, not \"{Mode}\"");
}
