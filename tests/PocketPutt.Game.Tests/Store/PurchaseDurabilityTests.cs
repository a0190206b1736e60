using PocketPutt.Game.Boot;
using PocketPutt.Game.Home;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Store;

/// <summary>
/// Paid is paid: a purchase made while saving is down stays pending until its credit is on disk,
/// and an owned no-ads item comes back after the save lost it.
/// </summary>
public sealed class PurchaseDurabilityTests : IDisposable
{
    private readonly HomeWorld _home = new();
    private PlatformServices? _services;

    // The troubled store's back-off clock, in milliseconds: it moves only when the test moves it,
    // so a slow machine can neither spend the back-off early nor stretch it.
    private long _storeClock;

    private SimulatedPurchases Purchases => (SimulatedPurchases)_services!.Purchases;

    private StoreManager Store => _home.Find<StoreManager>(StoreBuilder.StoreName);

    private string Blocker => Path.Combine(_home.World.StoreDirectory, SaveStore.DatabaseFileName + "-wal");

    [Theory]
    [InlineData("at the next start")]
    [InlineData("in the same run")]
    public void APurchaseWhileSavingIsDownStaysPendingIsToldAndArrivesOnceWhenSavingWorks(string mended)
    {
        _home.World.Store.SetInt("i_coin", 1234);

        // The database's log cannot be made: nothing can be written, though the key is fine.
        _home.World.Engine.Store!.Dispose();
        Directory.CreateDirectory(Blocker);
        _home.World.Engine.Store = SaveStore.Open(_home.World.StoreDirectory, () => _storeClock);
        Assert.NotNull(_home.World.Store.Trouble);
        BootScenes.BuildNoticeBoard().SetActive(true);

        Enter(new ServiceSettings { PurchaseLatency = 0.5f });
        Assert.Equal(1234, _home.Data.i_coin);
        Buy(StoreBuilder.PackName(0));
        _home.Run(0.6f);

        Assert.Equal(2234, _home.Data.i_coin);
        Assert.Single(Purchases.Ledger.Pending);
        Assert.Contains(StorePurchases.WaitingNotice, NoticeBoard.Instance!.Shown!.Replace('\n', ' '), StringComparison.Ordinal);

        Directory.Delete(Blocker);
        if (mended == "in the same run")
        {
            // Short of the first back-off nothing tries the disk; past it, the next frame finds it again.
            _storeClock = 900;
            _home.Run(0.1f);
            Assert.NotNull(_home.World.Store.Trouble);
            Assert.Single(Purchases.Ledger.Pending);
            _storeClock = 1100;
            _home.Run(0.1f);
            Assert.Null(_home.World.Store.Trouble);
            Assert.Empty(Purchases.Ledger.Pending);
        }

        for (var start = 0; start < 2; start++)
        {
            Restart();
            Assert.Equal(2234, _home.Data.i_coin);
            Assert.Equal(2234, _home.World.Store.GetInt("i_coin", -1));
            Assert.Empty(Purchases.Ledger.Pending);
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("damaged")]
    public void OwnedNoAdsComesBackAfterTheSaveIsLostAndBuyingItAgainRestoresIt(string loss)
    {
        Enter(new ServiceSettings { PurchaseLatency = 0.5f });
        Buy(StoreBuilder.NoAdsRowName);
        _home.Run(0.6f);
        Assert.True(_home.World.Store.GetBool("isNoads", false));

        _home.Restart();
        foreach (var file in Directory.GetFiles(_home.World.StoreDirectory, SaveStore.DatabaseFileName + "*"))
        {
            File.Delete(file);
        }

        if (loss == "damaged")
        {
            File.WriteAllText(Path.Combine(_home.World.StoreDirectory, SaveStore.DatabaseFileName), "not a database, not any more");
        }

        _home.World.ReopenStore();
        Assert.False(_home.World.Store.GetBool("isNoads", false));
        Enter(new ServiceSettings { PurchaseLatency = 0.5f });
        Assert.True(_home.Data.isNoads);
        Assert.True(_home.World.Store.GetBool("isNoads", false));
        Store.PopupOpen();
        _home.Run(0.4f);
        Assert.True(Store.go_noAdsSoldOut.ActiveInHierarchy);

        // Lost again in memory: buying it gives it back, with no sheet and no failure.
        _home.Data.isNoads = false;
        _home.Find<StorePurchases>(StoreBuilder.StoreName).GetBtnBuy(SimulatedPurchases.NoAds);
        Assert.Null(PurchaseSheet.Current);
        Assert.True(_home.Data.isNoads);

        // The service asked straight says it is owned; the store restores instead of failing.
        _home.Data.isNoads = false;
        Purchases.Purchase(SimulatedPurchases.NoAds);
        _home.Run(0.1f);
        Assert.True(_home.Data.isNoads);
        Assert.False(Store.go_failPopup.ActiveInHierarchy);
    }

    [Fact]
    public void AForgedLedgerEntryPaysNothing()
    {
        // Hand-written in the shape the ledger had before it was signed.
        File.WriteAllText(Path.Combine(_home.World.TempDirectory, PendingPurchaseLedger.FileName),
            """{ "pending": [ { "PurchaseId": "free", "ProductId": "pocketputt.coins.5000" }, { "PurchaseId": "free2", "ProductId": "pocketputt.noads" } ] }""");
        Enter(ServiceSettings.Offline);
        _home.Run(0.5f);
        Assert.Equal(0, _home.Data.i_coin);
        Assert.False(_home.Data.isNoads);
        Assert.Equal(0, _home.World.Store.GetInt("i_coin", 0));
    }

    public void Dispose()
    {
        _services?.Dispose();
        if (Directory.Exists(Blocker))
        {
            Directory.Delete(Blocker);
        }

        _home.Dispose();
    }

    private void Restart()
    {
        _services?.Dispose();
        _home.Restart();
        Enter(ServiceSettings.Offline);
    }

    private void Enter(ServiceSettings settings)
    {
        var engine = _home.World.Engine;
        var worker = new ManualWorker().AttachTo(engine.Dispatcher);
        _services = PlatformServices.Install(new PlatformServices(engine, settings, worker, _home.World.TempDirectory));
        _home.Enter();
        _home.Run(0.6f);
    }

    private void Buy(string row)
    {
        var button = _home.Find<Button>(StoreBuilder.StoreButtonName);
        _home.Tap(button.GameObject.GetComponent<RectTransform>()!);
        _home.Run(0.4f);
        var buy = Store.rt_popup.Transform.Find(GameArt.PanelBody)!.Find(row)!.Find(StoreBuilder.BuyName)!.GameObject.GetComponent<Button>()!;
        _home.Tap(buy.GameObject.GetComponent<RectTransform>()!);
        _home.Tap(PurchaseSheet.Current!.ConfirmButton.GameObject.GetComponent<RectTransform>()!);
    }
}
