using System.Globalization;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Home;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.UI;
using PocketPutt.Tools;
using Spectre.Console;
using Spectre.Console.Cli;
using DescriptionAttribute = System.ComponentModel.DescriptionAttribute;

// A child process for the purchase crash tests: the real home scene and store over the local
// purchase service, headless, in a data folder of the caller's. Modes:
//   pay <dir>       buy the 2,500 pack, wait until the service has recorded it as paid, print
//                   "PAID <id>" and hang without running another frame, so the credit never lands
//   ack-hang <dir>  start; when the game acknowledges a credited purchase, print "CREDITED" and hang
//   pay-down <dir>  with saving down (a folder where the database's log belongs), buy the 2,500
//                   pack, wait until it is credited on screen, print "HELD <coins> PENDING <k>"
//                   and hang, so the caller can kill the game with the credit in memory only
//   start <dir>     start, let pending purchases arrive, print "COINS <n> PENDING <k>" and quit
if (CommandLine.Read<PurchaseProbeSettings>(args, "PurchaseProbe", "A child process for the purchase crash tests.", out var exitCode) is not { } options)
{
    return exitCode;
}

var mode = options.Mode;
var dir = options.Folder;
Log.EchoToConsole = false;
if (mode == "pay-down")
{
    Directory.CreateDirectory(Path.Combine(dir, SaveStore.DatabaseFileName + "-wal"));
}

using var store = SaveStore.Open(dir);
var host = new HeadlessHost();
var engine = host.Engine;
engine.Store = store;
EventSystem.Install(engine);

var settings = new ServiceSettings { Purchase = PurchaseAnswer.Succeed, PurchaseLatency = 0.05f };
var worker = new ThreadPoolWorker();
var ledger = new PendingPurchaseLedger(dir, store);
IPurchaseService purchases = new SimulatedPurchases(settings, worker, ledger);
if (mode == "ack-hang")
{
    purchases = new HangOnAcknowledge(purchases);
}

using var services = PlatformServices.Install(new PlatformServices(engine, settings, worker, dir, purchases));
GameManagers.BringUp(() => [.. Enumerable.Range(0, 5).Select(i => new Template($"Stage{i}", _ => { }))]);
HomeScene.Build();

void RunFor(float seconds)
{
    // Real worker threads answer in wall time; keep the loop turning meanwhile.
    var until = DateTime.UtcNow.AddSeconds(seconds);
    while (DateTime.UtcNow < until)
    {
        host.Step();
        Thread.Sleep(5);
    }
}

void Tap(Component widget)
{
    var at = widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
    host.PointerDown(at);
    host.PointerUp(at);
    host.Step();
}

switch (mode)
{
    case "pay":
        {
            RunFor(0.8f);
            var storeManager = engine.Scenes.ActiveScene.Find(StoreBuilder.StoreName)!.GetComponent<StoreManager>()!;
            storeManager.PopupOpen();
            RunFor(0.5f);
            var buy = storeManager.rt_popup.Transform.Find(GameArt.PanelBody)!.Find(StoreBuilder.PackName(1))!.Find(StoreBuilder.BuyName)!.GameObject.GetComponent<Button>()!;
            Tap(buy);
            Tap(PurchaseSheet.Current!.ConfirmButton);

            // From here no frame runs: the answer waits in the dispatcher, never credited.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (ledger.Pending.Count == 0 && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
            }

            Console.WriteLine(ledger.Pending.Count == 1 ? "PAID " + ledger.Pending[0].PurchaseId : "NOT PAID");
            Thread.Sleep(Timeout.Infinite);
            return 1;
        }

    case "pay-down":
        {
            if (store.Trouble is null)
            {
                Console.WriteLine("SAVING WORKS");
                return 1;
            }

            RunFor(0.8f);
            var storeManager = engine.Scenes.ActiveScene.Find(StoreBuilder.StoreName)!.GetComponent<StoreManager>()!;
            storeManager.PopupOpen();
            RunFor(0.5f);
            var buy = storeManager.rt_popup.Transform.Find(GameArt.PanelBody)!.Find(StoreBuilder.PackName(1))!.Find(StoreBuilder.BuyName)!.GameObject.GetComponent<Button>()!;
            var before = GameDataManager.Instance!.i_coin;
            Tap(buy);
            Tap(PurchaseSheet.Current!.ConfirmButton);
            var until = DateTime.UtcNow.AddSeconds(20);
            while (GameDataManager.Instance!.i_coin == before && DateTime.UtcNow < until)
            {
                host.Step();
                Thread.Sleep(5);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"HELD {GameDataManager.Instance!.i_coin} PENDING {ledger.Pending.Count}"));
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
            return 1;
        }

    case "ack-hang":
    case "start":
        RunFor(1.5f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"COINS {GameDataManager.Instance!.i_coin} PENDING {new PendingPurchaseLedger(dir, store).Pending.Count}"));
        return 0;

    default:
        Console.Error.WriteLine("unknown mode " + mode);
        return 2;
}

/// <summary>The real service, except that acknowledging hangs the process after saying so.</summary>
internal sealed class HangOnAcknowledge(IPurchaseService inner) : IPurchaseService
{
    public IReadOnlyList<PurchaseProduct> Products => inner.Products;

    public event EventHandler<PurchaseReceipt>? PurchaseSucceeded { add => inner.PurchaseSucceeded += value; remove => inner.PurchaseSucceeded -= value; }

    public event EventHandler<PurchaseFailure>? PurchaseFailed { add => inner.PurchaseFailed += value; remove => inner.PurchaseFailed -= value; }

    public event EventHandler<string>? PurchaseConfirmed { add => inner.PurchaseConfirmed += value; remove => inner.PurchaseConfirmed -= value; }

    public void Purchase(string productId) => inner.Purchase(productId);

    public void DeliverPending() => inner.DeliverPending();

    public bool Owns(string productId) => inner.Owns(productId);

    public void Acknowledge(string purchaseId)
    {
        Console.WriteLine("CREDITED " + purchaseId);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
}

internal sealed class PurchaseProbeSettings : CommandSettings
{
    [CommandArgument(0, "<mode>")]
    [Description("pay, pay-down, ack-hang or start.")]
    public string Mode { get; set; } = "";

    [CommandArgument(1, "<data-folder>")]
    [Description("The save store's folder.")]
    public string Folder { get; set; } = "";

    public override ValidationResult Validate() =>
        Mode is "pay" or "pay-down" or "ack-hang" or "start" ? ValidationResult.Success() : ValidationResult.Error($"the mode is pay, pay-down, ack-hang or start, not \"{Mode}\"");
}
