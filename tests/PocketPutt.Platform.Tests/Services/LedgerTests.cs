/*
 * Exercises the purchase ledger against real files in a temporary folder, along with the
 * background worker and the analytics file. A restart is played by building a second
 * PendingPurchaseLedger on the same folder, so whatever it reports has come from disk. Entries are
 * signed with a key from the SaveStore passed in, which is why some tests open a store of their
 * own. Log lines gather in _log through a listener, and code that may run beside a background
 * thread locks the list. xUnit makes a new instance for each test, so folder, store and log are
 * never shared between them.
 */
using System.Text.Json.Nodes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Services;

/// <summary>
/// The purchase ledger: signed with the installation's key, never throwing on the loop, and never
/// dropping what it could not read.
/// </summary>
public sealed class LedgerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-ledger-").FullName;
    private readonly SaveStore _store;
    private readonly List<string> _log = [];
    private readonly IDisposable _listening;

    public LedgerTests()
    {
        Log.EchoToConsole = false;
        // The store gets a subfolder of its own, so the ledger is the only file expected directly
        // in _dir.
        _store = SaveStore.Open(Path.Combine(_dir, "save"));
        _listening = Log.Listen(line =>
        {
            // Lines may come from a pool thread, as in the background job test, while the test
            // thread reads the list.
            lock (_log)
            {
                _log.Add(line);
            }
        });
    }

    private string LedgerPath => Path.Combine(_dir, PendingPurchaseLedger.FileName);

    [Fact]
    public void PendingAndOwnedSurviveARestartInAnOwnerOnlyFileWithNoTempFileLeft()
    {
        var ledger = new PendingPurchaseLedger(_dir, _store);
        Assert.True(ledger.Add(new PurchaseReceipt("a1", "coins"), owned: false));
        Assert.True(ledger.Add(new PurchaseReceipt("b2", "noads"), owned: true));
        ledger.Remove("a1");

        var again = new PendingPurchaseLedger(_dir, _store);
        // An owned purchase also stays pending until Remove is called for its id. Owning the
        // product is recorded separately.
        Assert.Equal([new PurchaseReceipt("b2", "noads")], again.Pending);
        Assert.True(again.Owns("noads"));
        Assert.False(again.Owns("coins"));
        // GetFiles skips folders, so "save" does not count, while a leftover temporary file would.
        Assert.Equal([PendingPurchaseLedger.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ledger.Path!));
        }
    }

    public static TheoryData<string> Forgeries => new()
    {
        "a pending entry added by hand",
        "a signed entry's product changed",
        "a signature copied onto another entry",
        "an owned entry added by hand",
        "signed with another installation's key",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void AForgedEntryPaysNothingIsLoggedAndIsKeptInTheFile(string forgery)
    {
        var genuine = new PendingPurchaseLedger(_dir, _store);
        genuine.Add(new PurchaseReceipt("real", "pocketputt.coins.1000"), owned: false);
        var file = JsonNode.Parse(File.ReadAllText(LedgerPath))!.AsObject();
        var pending = file["pending"]!.AsArray();
        // A genuine signature, made for the purchase "real"; two of the cases below attach it to
        // other entries.
        var mac = pending[0]!["mac"]!.GetValue<string>();
        switch (forgery)
        {
            case "a pending entry added by hand":
                pending.Add(new JsonObject { ["purchaseId"] = "free", ["productId"] = "pocketputt.coins.5000" });
                break;
            case "a signed entry's product changed":
                pending[0]!["productId"] = "pocketputt.coins.5000";
                break;
            case "a signature copied onto another entry":
                pending.Add(new JsonObject { ["purchaseId"] = "free", ["productId"] = "pocketputt.coins.5000", ["mac"] = mac });
                break;
            case "an owned entry added by hand":
                file["owned"]!.AsArray().Add(new JsonObject { ["purchaseId"] = "free", ["productId"] = "pocketputt.noads", ["mac"] = mac });
                break;
            default:
                using (var other = SaveStore.Open(Path.Combine(_dir, "elsewhere")))
                {
                    // The other installation must find the genuine entry on disk before it adds
                    // its own, signed with a different key.
                    File.WriteAllText(LedgerPath, file.ToJsonString());
                    new PendingPurchaseLedger(_dir, other).Add(new PurchaseReceipt("free", "pocketputt.coins.5000"), owned: false);
                    // Read again because the shared write below would otherwise overwrite the
                    // foreign entry with the older content.
                    file = JsonNode.Parse(File.ReadAllText(LedgerPath))!.AsObject();
                }

                break;
        }

        File.WriteAllText(LedgerPath, file.ToJsonString());
        var opened = new PendingPurchaseLedger(_dir, _store);
        Assert.DoesNotContain(opened.Pending, r => r.ProductId == "pocketputt.coins.5000");
        Assert.False(opened.Owns("pocketputt.noads"));
        Assert.Contains(_log, l => l.Contains("signature check", StringComparison.Ordinal));
        // In that one case the only genuine entry was itself altered, so no valid one is left to
        // compare.
        if (forgery != "a signed entry's product changed")
        {
            // This holds for the foreign key too: the other ledger could not verify "real", yet it
            // kept the entry with its signature, and the right key accepts it again.
            Assert.Equal([new PurchaseReceipt("real", "pocketputt.coins.1000")], opened.Pending);
        }

        // Not dropped: a later change of the ledger keeps it for a person to look at.
        opened.Add(new PurchaseReceipt("next", "pocketputt.coins.1000"), owned: false);
        // Searching for the product id is enough, since the forged id differs from those of the
        // genuine purchases.
        var forged = forgery == "an owned entry added by hand" ? "pocketputt.noads" : "pocketputt.coins.5000";
        Assert.Contains(forged, File.ReadAllText(LedgerPath), StringComparison.Ordinal);
    }

    [Fact]
    public void ALedgerThatCannotBeWrittenNeverThrowsKeepsItsPurchasesAndWritesThemOnceItCan()
    {
        // The temporary file's place is taken: every write fails, as on a full disk.
        var blocker = LedgerPath + ".tmp";
        Directory.CreateDirectory(blocker);
        var ledger = new PendingPurchaseLedger(_dir, _store);
        // False means not yet on disk. The purchase is held in memory all the same, as the next
        // line checks.
        Assert.False(ledger.Add(new PurchaseReceipt("p1", "pocketputt.coins.2500"), owned: false));
        Assert.Equal([new PurchaseReceipt("p1", "pocketputt.coins.2500")], ledger.Pending);
        ledger.Remove("nothing");
        ledger.Retry();
        // Add and Retry both met the blocked path, yet the log holds one line: repeated failures
        // are not reported again.
        Assert.Single(_log, l => l.Contains("could not write", StringComparison.Ordinal));

        Directory.Delete(blocker);
        ledger.Retry();
        // A new ledger reads from disk, which proves that Retry wrote the purchase and did not
        // just keep it in memory.
        Assert.Equal([new PurchaseReceipt("p1", "pocketputt.coins.2500")], new PendingPurchaseLedger(_dir, _store).Pending);
    }

    [Fact]
    public void AnUnreadableLedgerIsKeptAsideWithANoticeAndDeliveredOnceItReads()
    {
        var ledger = new PendingPurchaseLedger(_dir, _store);
        ledger.Add(new PurchaseReceipt("owed", "pocketputt.coins.2500"), owned: false);
        // Saved before the damage, with signatures made by the key of _store, so these bytes will
        // still verify when put back.
        var good = File.ReadAllBytes(LedgerPath);
        File.WriteAllText(LedgerPath, "{ \"pending\": [ damaged");

        var opened = new PendingPurchaseLedger(_dir, _store);
        Assert.Empty(opened.Pending);
        var aside = Assert.Single(Directory.GetFiles(_dir, PendingPurchaseLedger.FileName + PendingPurchaseLedger.AsideInfix + "*"));
        // The ledger hands its notice to the save store, and the text names the file that was set
        // aside.
        Assert.True(_store.TryTakeNotice(out var notice));
        Assert.Contains(Path.GetFileName(aside), notice, StringComparison.Ordinal);

        // Still unreadable at the next start: still kept, still owed.
        Assert.Empty(new PendingPurchaseLedger(_dir, _store).Pending);
        Assert.True(File.Exists(aside));

        // Once it reads (mended by hand, or its permission given back), its purchase is pending again.
        File.WriteAllBytes(aside, good);
        var mended = new PendingPurchaseLedger(_dir, _store);
        Assert.Equal([new PurchaseReceipt("owed", "pocketputt.coins.2500")], mended.Pending);
        // The file set aside goes away only once its purchases are taken over. The next line opens
        // the ledger again to show that they now live in the main file.
        Assert.False(File.Exists(aside));
        Assert.Equal([new PurchaseReceipt("owed", "pocketputt.coins.2500")], new PendingPurchaseLedger(_dir, _store).Pending);
    }

    [Fact]
    public void APurchaseMadeWhileTheSaveKeyIsUnusableIsSignedWithTheRealKeyOnceItIsBack()
    {
        var folder = Path.Combine(_dir, "keyed");
        // Opening and closing the store once creates the key file that the test then takes away.
        using (SaveStore.Open(folder))
        {
        }

        var keyPath = Path.Combine(folder, SaveStore.KeyFileName);
        var key = File.ReadAllBytes(keyPath);
        File.Delete(keyPath);
        // A folder in the key's place means that the key can be neither read nor written anew.
        Directory.CreateDirectory(keyPath);
        long now = 0;
        using var store = SaveStore.Open(folder, new SaveStoreHooks { Clock = () => now });
        Assert.False(store.KeyIsLasting);
        var ledger = new PendingPurchaseLedger(_dir, store);
        ledger.Add(new PurchaseReceipt("while-down", "pocketputt.coins.2500"), owned: false);

        Directory.Delete(keyPath);
        File.WriteAllBytes(keyPath, key);
        // The store reads its time through the Clock hook, which captures this variable, so the
        // test moves time on without waiting.
        now += 60_000;
        store.RetrySaving();
        Assert.True(store.KeyIsLasting);
        // Must follow RetrySaving: the ledger signs with the store's key, and only now is that the
        // lasting one again.
        ledger.Retry();

        using var next = SaveStore.Open(folder);
        // A fresh store loads the key from disk, so the entry appears only if it was signed again
        // with the real key.
        Assert.Equal([new PurchaseReceipt("while-down", "pocketputt.coins.2500")], new PendingPurchaseLedger(_dir, next).Pending);
    }

    [Fact]
    public void ABackgroundJobThatThrowsIsLogged()
    {
        using var done = new ManualResetEventSlim();
        new ThreadPoolWorker().Run(0f, () =>
        {
            try
            {
                // There is no catch, so the exception leaves the job and it is the worker that has
                // to log it.
                throw new IOException("No space left on device : 'purchases.json.tmp'");
            }
            finally
            {
                done.Set();
            }
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // The finally block sets the event before the worker sees the exception, so the log line
        // may come a little later and has to be waited for.
        SpinWait.SpinUntil(() => { lock (_log) { return _log.Count > 0; } }, TimeSpan.FromSeconds(10));
        Assert.Contains(_log, l => l.Contains("No space left on device", StringComparison.Ordinal));
    }

    [Fact]
    public void AnalyticsNeverWritesThroughALink()
    {
        var outside = Directory.CreateTempSubdirectory("pocketputt-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "target");
            File.WriteAllText(target, "not yours");
            // The link stands where analytics would write its file, so following it would change a
            // file outside the folder.
            File.CreateSymbolicLink(Path.Combine(_dir, JsonLinesAnalytics.FileName), target);
            using (var analytics = new JsonLinesAnalytics(_dir))
            {
                analytics.LogEvent("logcount", "log", 1);
                // Flush still succeeds: refusing the link must not leave the writer stuck or
                // failing.
                Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
            }

            Assert.Equal("not yours", File.ReadAllText(target));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    public void Dispose()
    {
        // Listener and store are closed before the folder goes, since an open file can block the
        // deletion on some systems.
        _listening.Dispose();
        _store.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
