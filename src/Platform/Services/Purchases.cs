namespace PocketPutt.Platform.Networks;

/// <summary>Something the store sells. A non-consumable is bought once and owned from then on.</summary>
public sealed record PurchaseProduct(string Id, string Title, string Price, bool Consumable);

/// <summary>A paid purchase, waiting for the game to credit it and acknowledge it by its id.</summary>
public sealed record PurchaseReceipt(string PurchaseId, string ProductId);

public enum PurchaseFailureReason
{
    Cancelled,
    Declined,
    AlreadyOwned,
    UnknownProduct,
    Busy,
}

public sealed record PurchaseFailure(string ProductId, PurchaseFailureReason Reason);

/// <summary>
/// The in-app purchase service. Results are raised on the service's worker thread. A successful
/// purchase stays pending until <see cref="Acknowledge"/>; <see cref="DeliverPending"/> raises
/// every pending one again (the game asks for it when it starts listening), so a purchase paid
/// for just before the game died is delivered at the next start.
/// </summary>
public interface IPurchaseService
{
    IReadOnlyList<PurchaseProduct> Products { get; }

    event EventHandler<PurchaseReceipt>? PurchaseSucceeded;

    event EventHandler<PurchaseFailure>? PurchaseFailed;

    /// <summary>
    /// The player confirmed the purchase on the service's sheet (its product id): from here the
    /// game waits for the answer. Raised on the loop, where the sheet runs.
    /// </summary>
    event EventHandler<string>? PurchaseConfirmed;

    /// <summary>Starts a purchase: shows the confirm sheet in the window. Call it on the loop.</summary>
    void Purchase(string productId);

    /// <summary>The game has credited this purchase; it is not delivered again.</summary>
    void Acknowledge(string purchaseId);

    void DeliverPending();

    /// <summary>True when the player owns <paramref name="productId"/> (a non-consumable bought before).</summary>
    bool Owns(string productId);
}

/// <summary>
/// A local store: the three coin packs and the no-ads item, a confirm sheet, and an answer after
/// <see cref="ServiceSettings.PurchaseLatency"/> as the settings say (success, failure or none).
/// Pending purchases and owned items live in <see cref="PendingPurchaseLedger"/>.
/// </summary>
public sealed class SimulatedPurchases : IPurchaseService
{
    public const string Coins1000 = "pocketputt.coins.1000";
    public const string Coins2500 = "pocketputt.coins.2500";
    public const string Coins5000 = "pocketputt.coins.5000";
    public const string NoAds = "pocketputt.noads";

    private readonly ServiceSettings _settings;
    private readonly IServiceWorker _worker;

    public SimulatedPurchases(ServiceSettings settings, IServiceWorker worker, PendingPurchaseLedger ledger)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _worker = worker ?? throw new ArgumentNullException(nameof(worker));
        Ledger = ledger ?? throw new ArgumentNullException(nameof(ledger));
    }

    public event EventHandler<PurchaseReceipt>? PurchaseSucceeded;

    public event EventHandler<PurchaseFailure>? PurchaseFailed;

    public event EventHandler<string>? PurchaseConfirmed;

    public static IReadOnlyList<PurchaseProduct> Catalogue { get; } =
    [
        new(Coins1000, "1,000 coins", "$0.99", Consumable: true),
        new(Coins2500, "2,500 coins", "$1.99", Consumable: true),
        new(Coins5000, "5,000 coins", "$3.99", Consumable: true),
        new(NoAds, "No ads", "$2.99", Consumable: false),
    ];

    public IReadOnlyList<PurchaseProduct> Products => Catalogue;

    public PendingPurchaseLedger Ledger { get; }

    public void Purchase(string productId)
    {
        var product = Catalogue.FirstOrDefault(p => p.Id == productId);
        if (product is null)
        {
            Fail(productId, PurchaseFailureReason.UnknownProduct, 0f);
            return;
        }

        if (!product.Consumable && Ledger.Owns(product.Id))
        {
            Fail(productId, PurchaseFailureReason.AlreadyOwned, 0f);
            return;
        }

        if (PurchaseSheet.Current is not null)
        {
            Fail(productId, PurchaseFailureReason.Busy, 0f);
            return;
        }

        PurchaseSheet.Show(product, confirm =>
        {
            if (!confirm)
            {
                Fail(product.Id, PurchaseFailureReason.Cancelled, _settings.PurchaseLatency);
                return;
            }

            PurchaseConfirmed?.Invoke(this, product.Id);
            _worker.Run(_settings.PurchaseLatency, () => Answer(product));
        });
    }

    public void Acknowledge(string purchaseId) => Ledger.Remove(purchaseId);

    public bool Owns(string productId) => Ledger.Owns(productId);

    public void DeliverPending()
    {
        Ledger.Retry();
        foreach (var receipt in Ledger.Pending)
        {
            _worker.Run(0f, () => PurchaseSucceeded?.Invoke(this, receipt));
        }
    }

    private void Answer(PurchaseProduct product)
    {
        switch (_settings.Purchase)
        {
            case PurchaseAnswer.Succeed:
                // Paid: on disk before anyone hears of it, so a crash from here on loses nothing
                // (a ledger that cannot be written keeps it in memory and says so in the log).
                var receipt = new PurchaseReceipt(Guid.NewGuid().ToString("N"), product.Id);
                Ledger.Add(receipt, owned: !product.Consumable);
                PurchaseSucceeded?.Invoke(this, receipt);
                break;
            case PurchaseAnswer.Fail:
                PurchaseFailed?.Invoke(this, new PurchaseFailure(product.Id, PurchaseFailureReason.Declined));
                break;
            case PurchaseAnswer.NoAnswer:
                break;
        }
    }

    private void Fail(string productId, PurchaseFailureReason reason, float delay) =>
        _worker.Run(delay, () => PurchaseFailed?.Invoke(this, new PurchaseFailure(productId, reason)));
}
