using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Game.Home;

/// <summary>One product of the store popup: which grade of coin pack it is, or the no-ads item.</summary>
public sealed record StoreProduct(string ProductId, int Grade, bool IsNoAds = false);

/// <summary>
/// Binds the purchase service to the store popup, as the scene's purchase buttons do: a press
/// starts the overlay and the purchase; a reported success credits through the store's callbacks
/// and a failure shows its popup.
/// <para>
/// A purchase is credited at most once, however often the service delivers it: its id is saved
/// in the same transaction as the coins (or the no-ads flag), and only then is it acknowledged.
/// A purchase the service delivers again whose id is already saved is only acknowledged. Results
/// come from the service's thread and are handled on the loop.
/// </para>
/// </summary>
public sealed class StorePurchases : Component
{
    public const string CreditKeyPrefix = "iap_";

    public required StoreManager storeManager;
    public List<StoreProduct> list_products = [];

    private IPurchaseService? _service;
    private MainThreadDispatcher? _dispatcher;

    /// <summary>The saved key that marks a purchase as credited.</summary>
    public static string CreditKey(string _purchaseId) => CreditKeyPrefix + _purchaseId;

    /// <summary>A purchase button: the overlay, then the service's own sheet.</summary>
    public void GetBtnBuy(string _productId)
    {
        var product = list_products.Find(p => p.ProductId == _productId);
        if (product is null || _service is null)
        {
            return;
        }

        // Bought once: an owner's press does nothing (the button is off, but a late press must not charge).
        if (product.IsNoAds && GameDataManager.Instance?.isNoads == true)
        {
            storeManager.NoAdsBtnCheck();
            return;
        }

        storeManager.LoadingON();
        _service.Purchase(_productId);
    }

    protected override void OnEnable()
    {
        var services = PlatformServices.Current;
        _service = services.Purchases;
        _dispatcher = services.Dispatcher;
        _service.PurchaseSucceeded += OnSucceeded;
        _service.PurchaseFailed += OnFailed;

        // Whatever was paid for but never credited (the game died in between) comes again now.
        _service.DeliverPending();
    }

    protected override void OnDisable()
    {
        if (_service is not null)
        {
            _service.PurchaseSucceeded -= OnSucceeded;
            _service.PurchaseFailed -= OnFailed;
        }
    }

    private void OnSucceeded(object? sender, PurchaseReceipt receipt) => _dispatcher?.Post(() =>
    {
        if (IsActiveAndEnabled)
        {
            Credit(receipt);
        }
    });

    private void OnFailed(object? sender, PurchaseFailure failure) => _dispatcher?.Post(() =>
    {
        if (IsActiveAndEnabled)
        {
            storeManager.BuyFailed();
        }
    });

    private void Credit(PurchaseReceipt receipt)
    {
        var product = list_products.Find(p => p.ProductId == receipt.ProductId);
        var data = GameDataManager.Instance;
        if (product is null || data is null)
        {
            // Not ours to credit now; it stays pending for a later start.
            return;
        }

        var key = CreditKey(receipt.PurchaseId);
        if (Prefs.GetBool(key, false))
        {
            _service?.Acknowledge(receipt.PurchaseId);
            storeManager.InvokeLoadingOff();
            return;
        }

        // The id and what it buys go to disk together. The wallet and the flag then change in
        // memory through their usual calls, which write the same values again.
        bool saved;
        if (product.IsNoAds)
        {
            saved = Prefs.SetAll(SaveValue.Bool(nameof(GameDataManager.isNoads), true), SaveValue.Bool(key, true));
            storeManager.GetBuyNoAds();
        }
        else
        {
            saved = Prefs.SetAll(SaveValue.Int(nameof(GameDataManager.i_coin), data.i_coin + StoreManager.PackCoins(product.Grade)), SaveValue.Bool(key, true));
            storeManager.GetCoin(product.Grade);
        }

        storeManager.BuySuccess();

        // Unsaved, it is delivered again at the next start, where the saved wallet lacks it too.
        if (saved)
        {
            _service?.Acknowledge(receipt.PurchaseId);
        }
        else
        {
            Log.Write("Store: purchase " + receipt.PurchaseId + " credited in memory only; it stays pending");
        }
    }
}
