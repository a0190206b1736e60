// CapsuleProbe: a child process for the capsule draw's crash test.
//
//   dotnet CapsuleProbe.dll <data directory> <coins> [--coins-only]
//
// Saves <coins> in the store of <data directory>, brings up the home screen headless, opens the
// capsule screen and presses the draw button. It prints "paid <ball>" as soon as the coins are
// gone, then plays the opening in real time (one frame every 1/60 s) and prints "shown <ball>"
// when the result is up, so the test can SIGKILL it in between. It exits by itself after a few
// minutes so that a forgotten probe does not linger. With --coins-only it saves the coins and
// stops there, to give a windowed run something to spend.
using System.ComponentModel;
using System.Globalization;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Capsule;
using PocketPutt.Game.Data;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.UI;
using PocketPutt.Tools;
using Spectre.Console.Cli;

if (CommandLine.Read<CapsuleProbeSettings>(args, "CapsuleProbe", "A child process for the capsule draw's crash test.", out var exitCode) is not { } settings)
{
    return exitCode;
}

var coins = settings.Coins;
var coinsOnly = settings.CoinsOnly;

Log.EchoToConsole = false;
using var host = new HeadlessHost();
var store = SaveStore.Open(settings.Folder);
host.Engine.Store = store;
store.SetInt("i_coin", coins);
if (coinsOnly)
{
    store.Dispose();
    return 0;
}

EventSystem.Install(host.Engine);
GameManagers.BringUp();
HomeScene.Build();
host.Step();

var screen = CapsuleScreen.Instance ?? throw new InvalidOperationException("the home screen built no capsule screen");
var ui = screen.gotUIMgr;
var data = GameDataManager.Instance!;
screen.GetBtnOpen();
host.RunSeconds(1f);
ui.GetBtnBallGet();
if (data.i_coin == coins)
{
    Console.Out.WriteLine("not paid");
    return 1;
}

Console.Out.WriteLine($"paid {ui.i_drawnBall.ToString(CultureInfo.InvariantCulture)}");
Console.Out.Flush();

var shown = false;
var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(3);
while (DateTime.UtcNow < deadline)
{
    host.Step();
    if (!shown && !ui.isDrawing && ui.img_ball.GameObject.ActiveSelf)
    {
        shown = true;
        Console.Out.WriteLine("shown " + ui.tmp_name.Text);
        Console.Out.Flush();
    }

    Thread.Sleep(TimeSpan.FromSeconds(HeadlessHost.FrameSeconds));
}

store.Dispose();
return 0;

internal sealed class CapsuleProbeSettings : CommandSettings
{
    [CommandArgument(0, "<data-directory>")]
    [Description("The save store's folder.")]
    public string Folder { get; set; } = "";

    [CommandArgument(1, "<coins>")]
    [Description("Coins to save before the draw.")]
    public int Coins { get; set; }

    [CommandOption("--coins-only")]
    [Description("Save the coins and stop.")]
    public bool CoinsOnly { get; set; }
}
