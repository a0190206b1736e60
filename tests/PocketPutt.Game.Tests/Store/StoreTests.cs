/*
 * Plays the store through simulated purchases: taps the buy buttons, answers the purchase sheet,
 * lets time run and checks the coins, overlay, popups and ledger. Each test calls Enter first,
 * which installs the services and brings up the home scene they share. Tests that buy through the
 * rows then call OpenStore, tap a row's Buy button and answer PurchaseSheet.Current. Waits sit
 * just before and after a configured latency or time-out, so changing those durations means
 * changing the waits.
 */
using PocketPutt.Game.Boot;
using PocketPutt.Game.Home;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Store;

public sealed class StoreTests : IDisposable
{
    private readonly HomeWorld _home = new();
    /// <summary>
    /// Null until Enter runs, so Purchases can be read only after it.
    /// </summary>
    private PlatformServices? _services;
    private ManualWorker? _worker;

    private StoreManager Store => _home.Find<StoreManager>(StoreBuilder.StoreName);

    private SimulatedPurchases Purchases => (SimulatedPurchases)_services!.Purchases;

    [Fact]
    public void BuyingTheGradeOnePackCreditsExactly2500AndTheAnswerAfterOneSecondEndsTheOverlay()
    {
        Enter(new ServiceSettings { PurchaseLatency = 1f }, coins: 250);
        OpenStore();
        Tap(Buy(StoreBuilder.PackName(1)));
        Assert.Equal(SimulatedPurchases.Coins2500, PurchaseSheet.Current?.ProductId);

        // The overlay and its time-out wait for the confirm: the sheet may sit there for long.
        _home.Run(5f);
        Assert.False(Store.go_loading.ActiveInHierarchy);
        Assert.False(Store.IsInvoking(Store.LoadingTimedOut));
        Tap(PurchaseSheet.Current!.ConfirmButton);
        Assert.True(Store.go_loading.ActiveInHierarchy);
        // 0.9 s is short of the 1 s latency, so nothing is credited yet; the next 0.2 s reaches
        // 1.1 s and 250 + 2500 gives 2750.
        _home.Run(0.9f);
        Assert.Equal(250, _home.Data.i_coin);
        _home.Run(0.2f);
        Assert.Equal(2750, _home.Data.i_coin);
        // Reads the saved value as well as the live one; the -1 default would expose a credit that
        // was never stored.
        Assert.Equal(2750, _home.World.Store.GetInt("i_coin", -1));
        Assert.False(Store.go_loading.ActiveInHierarchy);
        Assert.False(Store.IsInvoking(Store.LoadingTimedOut));
        Assert.Empty(Purchases.Ledger.Pending);

    }

    /// <summary>
    /// Grades 0 and 2 pay 1000 and 5000. Grades outside 0 to 2 must pay nothing yet still take the
    /// overlay down, or the player would be stuck behind it.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(2, 5000)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void APackReportCreditsItsGradeAndAlwaysEndsTheOverlay(int grade, int coins)
    {
        Enter(ServiceSettings.Offline, coins: 0);
        // Raised by hand, so the later check proves that GetCoin itself ends the overlay.
        Store.LoadingON();
        Store.GetCoin(grade);
        Assert.False(Store.go_loading.ActiveInHierarchy);
        Assert.Equal(coins, _home.Data.i_coin);
    }

    [Fact]
    public void TheNoAdsItemIsSoldOutAtOnceAndOnEveryOpeningAndCannotBeBoughtTwice()
    {
        Enter(new ServiceSettings { PurchaseLatency = 0.5f });
        OpenStore();
        var buy = Buy(StoreBuilder.NoAdsRowName);
        Tap(buy);
        Tap(PurchaseSheet.Current!.ConfirmButton);
        _home.Run(0.6f);
        Assert.True(_home.Data.isNoads);
        Assert.True(_home.World.Store.GetBool("isNoads", false));
        Assert.True(Store.go_noAdsSoldOut.ActiveInHierarchy);
        Assert.False(buy.Interactable);

        // Closing and reopening shows that the sold-out mark is still there on a later opening,
        // not just right after the purchase.
        Store.PopupClose();
        _home.Run(0.3f);
        OpenStore();
        Assert.True(Store.go_noAdsSoldOut.ActiveInHierarchy);
        Assert.False(Store.btn_noads.Interactable);

        // A late press of the bound button, and the service asked straight, both refuse.
        _home.Find<StorePurchases>(StoreBuilder.StoreName).GetBtnBuy(SimulatedPurchases.NoAds);
        Assert.Null(PurchaseSheet.Current);
        var failures = new List<PurchaseFailure>();
        // Subscribed before the call so that no report is missed. The refusal must come within 0.1
        // s, well under the 0.5 s purchase latency.
        Purchases.PurchaseFailed += (_, f) => failures.Add(f);
        Purchases.Purchase(SimulatedPurchases.NoAds);
        _home.Run(0.1f);
        Assert.Equal([new PurchaseFailure(SimulatedPurchases.NoAds, PurchaseFailureReason.AlreadyOwned)], failures);
    }

    [Fact]
    public void EscapeCancelsThePurchaseSheetAndLeavesTheStoreBehindItOpen()
    {
        Enter(new ServiceSettings { PurchaseLatency = 0.5f }, coins: 10);
        OpenStore();
        Tap(Buy(StoreBuilder.PackName(2)));
        Assert.NotNull(PurchaseSheet.Current);

        // Enter's default on the sheet is Cancel, so a stray Enter never buys; Escape cancels too.
        _home.World.Host.Tap(InputControl.Cancel);
        Assert.Null(PurchaseSheet.Current);
        _home.Run(0.6f);
        Assert.True(Store.go_failPopup.ActiveInHierarchy);
        Assert.True(Store.rt_popup.GameObject.ActiveInHierarchy);
        Assert.Equal(10, _home.Data.i_coin);
        Assert.Empty(Purchases.Ledger.Pending);
    }

    /// <summary>
    /// The two rows reach the same popup by different routes: a confirmed purchase that the service
    /// fails, and a cancelled one that the service would have let succeed.
    /// </summary>
    [Theory]
    [InlineData(PurchaseAnswer.Fail, true)]
    [InlineData(PurchaseAnswer.Succeed, false)]
    public void ACancelledOrFailedPurchaseShowsTheFailurePopupWhoseCloseLeavesTheStoreOpen(PurchaseAnswer answer, bool confirm)
    {
        Enter(new ServiceSettings { Purchase = answer, PurchaseLatency = 0.5f }, coins: 10);
        OpenStore();
        Tap(Buy(StoreBuilder.PackName(2)));
        Tap(confirm ? PurchaseSheet.Current!.ConfirmButton : PurchaseSheet.Current!.CancelButton);
        _home.Run(0.6f);
        Assert.True(Store.go_failPopup.ActiveInHierarchy);
        Assert.False(Store.go_loading.ActiveInHierarchy);

        _home.Run(0.5f);
        Tap(Store.rt_failBtn.GameObject.GetComponent<Button>()!);
        _home.Run(0.5f);
        Assert.False(Store.go_failPopup.ActiveInHierarchy);
        Assert.True(Store.rt_popup.GameObject.ActiveInHierarchy);
        // The fade belongs to the store still open behind the popup, so closing the popup must
        // leave it on.
        Assert.True(Store.imgFade.GameObject.ActiveInHierarchy);
        Assert.Equal(10, _home.Data.i_coin);
    }

    [Fact]
    public void ThePurchaseServiceWithoutAnAnswerLeavesTheOverlayFourSecondsAndCreditsNothing()
    {
        Enter(new ServiceSettings { Purchase = PurchaseAnswer.NoAnswer, PurchaseLatency = 0.5f });
        OpenStore();
        BootScenes.BuildNoticeBoard().SetActive(true);
        Tap(Buy(StoreBuilder.PackName(0)));
        Tap(PurchaseSheet.Current!.ConfirmButton);
        // The wait counts from the confirm: at 3.8 s the overlay is still up, at 4.1 s the
        // time-out has removed it and shown the notice.
        _home.Run(3.8f);
        Assert.True(Store.go_loading.ActiveInHierarchy);
        Assert.Null(NoticeBoard.Instance!.Shown);
        _home.Run(0.3f);
        Assert.False(Store.go_loading.ActiveInHierarchy);
        Assert.Equal(0, _home.Data.i_coin);
        Assert.Equal(StoreManager.NoAnswerNotice, NoticeBoard.Instance!.Shown?.Replace('\n', ' '));

        // A second wait 2 s into another keeps its own full 4 s: the first one's time-out is gone.
        _home.Run(NoticeBoard.DefaultSeconds);
        Store.WaitForAnswer();
        _home.Run(2f);
        // The checks fall 3.9 s and 4.1 s after this call. A surviving first time-out would end
        // the overlay only 2 s into this wait.
        Store.WaitForAnswer();
        _home.Run(3.9f);
        Assert.True(Store.go_loading.ActiveInHierarchy);
        _home.Run(0.2f);
        Assert.False(Store.go_loading.ActiveInHierarchy);
    }

    [Fact]
    public void APendingPurchaseIsCreditedOnEnteringHomeAndOneAlreadyCreditedIsOnlyAcknowledged()
    {
        // Written before Enter, over the same folder and store that the services will use, so
        // entering home finds both receipts. Only the first lacks a credit mark, so 5 + 1000 gives
        // 1005 and the 5000 is not paid again.
        var ledger = new PendingPurchaseLedger(_home.World.TempDirectory, _home.World.Store);
        ledger.Add(new PurchaseReceipt("paidbutnotcredited", SimulatedPurchases.Coins1000), owned: false);
        ledger.Add(new PurchaseReceipt("creditedbutnotacked", SimulatedPurchases.Coins5000), owned: false);
        _home.World.Store.SetBool(StorePurchases.CreditKey("creditedbutnotacked"), true);

        Enter(ServiceSettings.Offline, coins: 5);
        _home.Run(0.1f);
        Assert.Equal(1005, _home.Data.i_coin);
        Assert.Equal(1005, _home.World.Store.GetInt("i_coin", -1));
        // A new ledger over the same folder and store shows that the acknowledgements were saved,
        // not only held in memory.
        Assert.Empty(new PendingPurchaseLedger(_home.World.TempDirectory, _home.World.Store).Pending);
    }

    [Fact]
    public void TheSettingsNoAdsButtonClosesSettingsAndOpensTheStoreShowingSoldOut()
    {
        Enter(ServiceSettings.Offline);
        _home.Data.GetBuyNoads();
        _home.Settings.SettingON();
        _home.Run(0.3f);
        var noAds = _home.Settings.rt_popup.Transform.Find(GameArt.PanelBody)!.Find(StoreBuilder.NoAdsButtonName)!.GameObject.GetComponent<Button>()!;
        Tap(noAds);
        _home.Run(0.4f);
        Assert.False(_home.Settings.rt_popup.GameObject.ActiveInHierarchy);
        Assert.True(Store.rt_popup.GameObject.ActiveInHierarchy);
        Assert.True(Store.go_noAdsSoldOut.ActiveInHierarchy);
    }

    /// <summary>
    /// Services go before the home world, because they were built on its engine and temp folder.
    /// They are null if Enter never ran.
    /// </summary>
    public void Dispose()
    {
        _services?.Dispose();
        _home.Dispose();
    }

    /// <summary>
    /// Installs the services before entering home, because pending purchases are credited on entry.
    /// The coin count is set through the entry callback, so a credit made on entry adds to it.
    /// </summary>
    private void Enter(ServiceSettings settings, int coins = 0)
    {
        var engine = _home.World.Engine;
        _worker = new ManualWorker().AttachTo(engine.Dispatcher);
        _services = PlatformServices.Install(new PlatformServices(engine, settings, _worker, _home.World.TempDirectory));
        _home.Enter(h => h.Data.i_coin = coins);
        _home.Run(0.6f);
    }

    private void OpenStore()
    {
        var button = _home.Find<Button>(StoreBuilder.StoreButtonName);
        Tap(button);
        _home.Run(0.4f);
        Assert.True(Store.rt_popup.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Looks the button up by its place in the popup: panel body, then row, then buy button. A
    /// renamed or moved node makes the lookup fail with a null reference.
    /// </summary>
    private Button Buy(string row) =>
        Store.rt_popup.Transform.Find(GameArt.PanelBody)!.Find(row)!.Find(StoreBuilder.BuyName)!.GameObject.GetComponent<Button>()!;

    private void Tap(Component widget) => _home.Tap(widget.GameObject.GetComponent<RectTransform>()!);
}
