using System.Text.Json;
using System.Text.Json.Serialization;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Networks;

/// <summary>
/// The purchase service's own record of paid but unacknowledged purchases and of owned items,
/// kept as JSON in its own file of the data folder. Every change replaces the file atomically
/// (written beside it, flushed to disk, then renamed over it), so a kill at any moment leaves
/// either the old ledger or the new one. Without a folder it lives in memory only.
/// </summary>
public sealed class PendingPurchaseLedger
{
    public const string FileName = "purchases.json";

    private readonly Lock _gate = new();
    private readonly List<PurchaseReceipt> _pending = [];
    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);

    public PendingPurchaseLedger(string? folder)
    {
        Path = folder is null ? null : System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public string? Path { get; }

    public IReadOnlyList<PurchaseReceipt> Pending
    {
        get
        {
            lock (_gate)
            {
                return [.. _pending];
            }
        }
    }

    public bool Owns(string productId)
    {
        lock (_gate)
        {
            return _owned.Contains(productId);
        }
    }

    public void Add(PurchaseReceipt receipt, bool owned)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        lock (_gate)
        {
            _pending.Add(receipt);
            if (owned)
            {
                _owned.Add(receipt.ProductId);
            }

            Save();
        }
    }

    public void Remove(string purchaseId)
    {
        lock (_gate)
        {
            if (_pending.RemoveAll(r => r.PurchaseId == purchaseId) > 0)
            {
                Save();
            }
        }
    }

    private void Load()
    {
        if (Path is null || !File.Exists(Path))
        {
            return;
        }

        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(Path), ServiceJson.Default.LedgerFile);
            _pending.AddRange(file?.Pending?.Where(r => !string.IsNullOrEmpty(r.PurchaseId) && !string.IsNullOrEmpty(r.ProductId)) ?? []);
            _owned.UnionWith(file?.Owned ?? []);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A ledger that cannot be read is kept for a person to look at, never overwritten.
            var aside = Path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            Log.Write($"Purchases: could not read {Path} ({e.Message}); moved it to {aside}");
            TryMove(Path, aside);
        }
    }

    private void Save()
    {
        if (Path is null)
        {
            return;
        }

        var text = JsonSerializer.Serialize(new LedgerFile { Pending = [.. _pending], Owned = [.. _owned.Order(StringComparer.Ordinal)] }, ServiceJson.Indented.LedgerFile);
        var temp = Path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, Path, overwrite: true);
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
        }
        catch (IOException)
        {
            // Left where it is; the next start tries again.
        }
    }

    internal sealed class LedgerFile
    {
        [JsonPropertyName("pending")]
        public List<PurchaseReceipt>? Pending { get; set; }

        [JsonPropertyName("owned")]
        public List<string>? Owned { get; set; }
    }
}
