using PocketPutt.Game.Data;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Game.Home;

/// <summary>One product of the store popup: which grade of coin pack it is, or the no-ads item.</summary>
public sealed record StoreProduct(string ProductId, int Grade, bool IsNoAds = false);

/// <summary>
/// Binds the purchase service to the store popup, as the scene's purchase buttons do: a press
/// starts the purchase, its confirm on the service's sheet the wait overlay; a reported success
/// credits through the store's callbacks and a failure shows its popup.
/// <para>
/// A purchase is credited at most once, however often the service delivers it: its id is saved
/// in the same transaction as the coins (or the no-ads flag), and only then is it acknowledged.
/// A purchase the service delivers again whose id is already saved is only acknowledged. Results
/// come from the service's thread and are handled on the loop.
/// </para>
/// <para>
/// While saving is down the credit is kept in memory and the purchase stays pending with the
/// service, so it arrives again at the next start; it is acknowledged as soon as a later write
/// takes the credit to disk. The no-ads item the service says is owned is restored, also when
/// the saved data was reset or the player buys it again.
/// </para>
/// </summary>
public sealed class StorePurchases : Component
{
    public const string CreditKeyPrefix = "iap_";

    /// <summary>Said under the save trouble when a purchase is credited but cannot be saved yet.</summary>
    public const string WaitingNotice = "Your purchase is safe: it stays with the store and arrives for good once progress can be saved.";

    public const float WaitingNoticeSeconds = 8f;

    public required StoreManager storeManager;
    public List<StoreProduct> list_products = [];

    private IPurchaseService? _service;
    private MainThreadDispatcher? _dispatcher;

    // Purchases credited in memory whose credit is not on disk yet: acknowledged once it is.
    private readonly List<string> _awaitingDisk = [];

    /// <summary>The saved key that marks a purchase as credited.</summary>
    public static string CreditKey(string _purchaseId) => CreditKeyPrefix + _purchaseId;

    /// <summary>A purchase button: the service's own sheet; its confirm brings the overlay.</summary>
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

        // Owned with the store but lost from the save: given back, not charged again.
        if (product.IsNoAds && _service.Owns(product.ProductId))
        {
            RestoreNoAds();
            return;
        }

        // The wait starts at the confirm on the service's sheet, not here: the sheet may still be cancelled.
        SoundManager.Instance?.PlayEffect("btn");
        _service.Purchase(_productId);
    }

    protected override void OnEnable()
    {
        var services = PlatformServices.Current;
        _service = services.Purchases;
        _dispatcher = services.Dispatcher;
        _service.PurchaseSucceeded += OnSucceeded;
        _service.PurchaseFailed += OnFailed;
        _service.PurchaseConfirmed += OnConfirmed;

        // Whatever was paid for but never credited (the game died in between) comes again now.
        _service.DeliverPending();
        if (list_products.Find(p => p.IsNoAds) is { } noAds && _service.Owns(noAds.ProductId) && GameDataManager.Instance is { isNoads: false })
        {
            Log.Write("Store: the no-ads item is owned but the save lost it; restored");
            RestoreNoAds();
        }
    }

    protected override void Update()
    {
        if (_awaitingDisk.Count == 0 || Engine.Current.Store is not { } store)
        {
            return;
        }

        store.RetrySaving();
        for (var i = _awaitingDisk.Count - 1; i >= 0; i--)
        {
            if (store.IsSaved(CreditKey(_awaitingDisk[i])))
            {
                Log.Write("Store: purchase " + _awaitingDisk[i] + " is saved now; acknowledged");
                _service?.Acknowledge(_awaitingDisk[i]);
                _awaitingDisk.RemoveAt(i);
            }
        }
    }

    protected override void OnDisable()
    {
        if (_service is not null)
        {
            _service.PurchaseSucceeded -= OnSucceeded;
            _service.PurchaseFailed -= OnFailed;
            _service.PurchaseConfirmed -= OnConfirmed;
        }
    }

    private void OnSucceeded(object? sender, PurchaseReceipt receipt) => _dispatcher?.Post(() =>
    {
        if (IsActiveAndEnabled)
        {
            Credit(receipt);
        }
    });

    private void OnConfirmed(object? sender, string productId)
    {
        if (IsActiveAndEnabled)
        {
            storeManager.WaitForAnswer();
        }
    }

    private void OnFailed(object? sender, PurchaseFailure failure) => _dispatcher?.Post(() =>
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (failure.Reason == PurchaseFailureReason.AlreadyOwned && list_products.Find(p => p.ProductId == failure.ProductId) is { IsNoAds: true })
        {
            RestoreNoAds();
            return;
        }

        storeManager.BuyFailed();
    });

    /// <summary>Gives back the no-ads item the store says is owned, with nothing charged.</summary>
    private void RestoreNoAds()
    {
        GameDataManager.Instance?.GetBuyNoads();

        // At start-up the scene has not handed this component its store yet; opening it checks anyway.
        if (storeManager is { } manager)
        {
            manager.NoAdsBtnCheck();
            manager.InvokeLoadingOff();
        }
    }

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
            // Credited already: acknowledged only once the credit is on disk.
            if (Engine.Current.Store?.IsSaved(key) ?? false)
            {
                _service?.Acknowledge(receipt.PurchaseId);
            }
            else if (!_awaitingDisk.Contains(receipt.PurchaseId))
            {
                _awaitingDisk.Add(receipt.PurchaseId);
            }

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

        // Unsaved, it is delivered again at the next start, where the saved wallet lacks it too,
        // unless a later write takes it to disk first.
        if (saved)
        {
            _service?.Acknowledge(receipt.PurchaseId);
        }
        else
        {
            Log.Write("Store: purchase " + receipt.PurchaseId + " credited in memory only; it stays pending");
            _awaitingDisk.Add(receipt.PurchaseId);
            Boot.NoticeBoard.Instance?.Show(WaitingNotice, WaitingNoticeSeconds);
        }
    }
}
