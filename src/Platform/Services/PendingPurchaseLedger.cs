using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Storage;

namespace PocketPutt.Platform.Networks;

/// <summary>
/// The purchase service's own record of paid but unacknowledged purchases and of owned items,
/// kept as JSON in its own file of the data folder. Every change replaces the file atomically
/// (written beside it, flushed to disk, then renamed over it), so a kill at any moment leaves
/// either the old ledger or the new one. Without a folder it lives in memory only.
/// <para>
/// Each entry is signed with the installation's key (<see cref="SaveStore.Sign"/>), so an entry
/// added or changed by hand pays nothing: it is logged and kept in the file as it is, never
/// dropped, and checked again at every start. A file that cannot be read (no permission, damaged)
/// is moved aside and read again at every start until it can be, and the player is told.
/// Trouble writing the file is logged and retried at the next change; it never throws.
/// </para>
/// </summary>
public sealed class PendingPurchaseLedger
{
    public const string FileName = "purchases.json";

    /// <summary>What an unreadable ledger is renamed to, followed by a time stamp.</summary>
    public const string AsideInfix = ".unreadable-";

    private readonly Lock _gate = new();
    private readonly SaveStore? _signer;
    private readonly List<LedgerEntry> _pending = [];
    private readonly List<LedgerEntry> _owned = [];

    // Entries whose signature did not check: kept as found, paying nothing.
    private readonly List<LedgerEntry> _unverified = [];
    private readonly HashSet<string> _noticedAside = new(StringComparer.Ordinal);
    private bool _fileBlocked;
    private bool _writeFailed;

    // The store was running on a stand-in key (its key file unusable) when entries were signed
    // or checked: once the real key is back they are signed and checked again.
    private bool _keyWasStandIn;

    /// <param name="folder">Where the file lives; null keeps the ledger in memory only.</param>
    /// <param name="signer">The save store whose installation key signs the entries.</param>
    public PendingPurchaseLedger(string? folder, SaveStore? signer)
    {
        Path = folder is null ? null : System.IO.Path.Combine(folder, FileName);
        _signer = signer;
        lock (_gate)
        {
            Load();
            RetryKeptAside();
        }
    }

    public string? Path { get; }

    /// <summary>Checked purchases paid for but not yet acknowledged.</summary>
    public IReadOnlyList<PurchaseReceipt> Pending
    {
        get
        {
            lock (_gate)
            {
                return [.. _pending.Select(e => e.Receipt)];
            }
        }
    }

    /// <summary>True when a checked entry says <paramref name="productId"/> is owned.</summary>
    public bool Owns(string productId)
    {
        lock (_gate)
        {
            return _owned.Exists(e => e.ProductId == productId);
        }
    }

    /// <summary>Records a paid purchase. False when it is kept in memory only, for now.</summary>
    public bool Add(PurchaseReceipt receipt, bool owned)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        lock (_gate)
        {
            _pending.Add(Signed(PendingKind, receipt));
            if (owned && !_owned.Exists(e => e.ProductId == receipt.ProductId))
            {
                _owned.Add(Signed(OwnedKind, receipt));
            }

            return Save();
        }
    }

    public void Remove(string purchaseId)
    {
        lock (_gate)
        {
            if (_pending.RemoveAll(e => e.PurchaseId == purchaseId) > 0 || _writeFailed)
            {
                Save();
            }
        }
    }

    /// <summary>Reads again a ledger kept aside as unreadable, and writes one that failed to write.</summary>
    public void Retry()
    {
        lock (_gate)
        {
            RetryKeptAside();
            if (_writeFailed || (_keyWasStandIn && _signer is { KeyIsLasting: true }))
            {
                Save();
            }
        }
    }

    private const string PendingKind = "pending";
    private const string OwnedKind = "owned";

    private LedgerEntry Signed(string kind, PurchaseReceipt receipt)
    {
        var entry = new LedgerEntry { PurchaseId = receipt.PurchaseId, ProductId = receipt.ProductId };
        _keyWasStandIn |= _signer is { KeyIsLasting: false };
        try
        {
            entry.Mac = _signer is null ? null : Convert.ToBase64String(_signer.Sign(Record(kind, entry)));
        }
        catch (ObjectDisposedException)
        {
            // The game is closing: the entry stays unsigned and will not pay from the file.
        }

        return entry;
    }

    /// <summary>The real key is back after a stand-in: signs this run's entries again and checks the kept ones.</summary>
    private void SignAgainIfKeyIsBack()
    {
        if (!_keyWasStandIn || _signer is not { KeyIsLasting: true })
        {
            return;
        }

        _keyWasStandIn = false;
        for (var i = 0; i < _pending.Count; i++)
        {
            _pending[i] = Signed(PendingKind, _pending[i].Receipt);
        }

        for (var i = 0; i < _owned.Count; i++)
        {
            _owned[i] = Signed(OwnedKind, _owned[i].Receipt);
        }

        var kept = new List<LedgerEntry>(_unverified);
        _unverified.Clear();
        Merge(new LedgerFile { Unverified = kept }, "the entries kept unchecked");
        Log.Write("Purchases: the save key can be used again; the ledger is signed with it");
    }

    private bool Checks(string kind, LedgerEntry entry)
    {
        _keyWasStandIn |= _signer is { KeyIsLasting: false };
        if (string.IsNullOrEmpty(entry.PurchaseId) || string.IsNullOrEmpty(entry.ProductId) || entry.Mac is null || _signer is null)
        {
            return false;
        }

        var mac = new byte[32];
        try
        {
            return Convert.TryFromBase64String(entry.Mac, mac, out var length) && length == mac.Length
                && _signer.Verify(Record(kind, entry), mac);
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
    }

    // kind ‖ 0 ‖ purchase id ‖ 0 ‖ product id: ids never hold a zero character.
    private static byte[] Record(string kind, LedgerEntry entry) =>
        Encoding.UTF8.GetBytes(kind + "\0" + entry.PurchaseId + "\0" + entry.ProductId);

    private void Load()
    {
        if (Path is null || !File.Exists(Path))
        {
            return;
        }

        LedgerFile? file;
        try
        {
            file = Read(Path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Kept for later, never overwritten: its purchases are still owed.
            var aside = Path + AsideInfix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(Path, aside);
                Log.Write($"Purchases: could not read {Path} ({e.Message}); kept it as {aside} and will read it again at the next start");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _fileBlocked = true;
                Log.Write($"Purchases: could not read {Path} ({e.Message}) nor move it aside ({moveError.Message}); leaving it as it is");
                Tell($"Some purchases could not be read from {FileName}; they are kept and will be delivered once it can be read.");
            }

            return;
        }

        Merge(file, Path);
    }

    /// <summary>Takes in the entries of <paramref name="file"/>: checked ones count, the rest are kept as found.</summary>
    private void Merge(LedgerFile? file, string from)
    {
        var forged = 0;
        foreach (var entry in file?.Pending ?? [])
        {
            if (!Checks(PendingKind, entry))
            {
                forged++;
                Keep(entry with { Kind = PendingKind });
            }
            else if (!_pending.Exists(e => e.PurchaseId == entry.PurchaseId))
            {
                _pending.Add(entry);
            }
        }

        foreach (var entry in file?.Owned ?? [])
        {
            if (!Checks(OwnedKind, entry))
            {
                forged++;
                Keep(entry with { Kind = OwnedKind });
            }
            else if (!_owned.Exists(e => e.ProductId == entry.ProductId))
            {
                _owned.Add(entry);
            }
        }

        foreach (var entry in file?.Unverified ?? [])
        {
            var kind = entry.Kind == OwnedKind ? OwnedKind : PendingKind;
            var list = kind == OwnedKind ? _owned : _pending;
            if (Checks(kind, entry) && !list.Exists(e => e.PurchaseId == entry.PurchaseId))
            {
                // The key it was signed with can be read again.
                list.Add(entry with { Kind = null });
            }
            else if (!Checks(kind, entry))
            {
                forged++;
                Keep(entry);
            }
        }

        if (forged > 0)
        {
            Log.Write($"Purchases: {forged} entr{(forged == 1 ? "y" : "ies")} in {from} failed {(forged == 1 ? "its" : "their")} signature check; kept as found, paying nothing");
        }
    }

    private void Keep(LedgerEntry entry)
    {
        if (!_unverified.Exists(e => e.PurchaseId == entry.PurchaseId && e.ProductId == entry.ProductId && e.Kind == entry.Kind))
        {
            _unverified.Add(entry);
        }
    }

    /// <summary>Ledgers moved aside as unreadable: each one that now reads is taken in and removed.</summary>
    private void RetryKeptAside()
    {
        if (Path is null)
        {
            return;
        }

        string[] kept;
        try
        {
            kept = Directory.GetFiles(System.IO.Path.GetDirectoryName(Path)!, FileName + AsideInfix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var aside in kept.Order(StringComparer.Ordinal))
        {
            LedgerFile? file;
            try
            {
                file = Read(aside);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                if (_noticedAside.Add(aside))
                {
                    Log.Write($"Purchases: the ledger kept at {aside} still cannot be read ({e.Message})");
                    Tell($"Some purchases could not be read; they were kept as {System.IO.Path.GetFileName(aside)} and will be delivered once it can be read.");
                }

                continue;
            }

            Merge(file, aside);
            if (Save())
            {
                TryDelete(aside);
                Log.Write($"Purchases: read the ledger kept at {aside}; its purchases are pending again");
            }
        }
    }

    private static LedgerFile? Read(string path) =>
        JsonSerializer.Deserialize(File.ReadAllText(path), LedgerJson.Default.LedgerFile);

    /// <summary>Replaces the file with the ledger as it is now. False (logged) when that failed.</summary>
    private bool Save()
    {
        if (Path is null)
        {
            return true;
        }

        if (_fileBlocked)
        {
            return false;
        }

        SignAgainIfKeyIsBack();

        var text = JsonSerializer.Serialize(
            new LedgerFile { Pending = [.. _pending], Owned = [.. _owned.OrderBy(e => e.ProductId, StringComparer.Ordinal)], Unverified = [.. _unverified] },
            LedgerJson.Default.LedgerFile);
        var temp = Path + ".tmp";
        try
        {
            // A leftover (or a planted link) goes first; the new file is then made, never opened.
            using (var stream = OwnerOnlyFile.CreateNew(temp))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            if (_writeFailed)
            {
                Log.Write($"Purchases: {Path} is written again");
            }

            _writeFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_writeFailed)
            {
                Log.Write($"Purchases: could not write {Path} ({e.Message}); keeping the ledger in memory and trying again at the next change");
            }

            _writeFailed = true;
            return false;
        }
    }

    private void Tell(string notice) => _signer?.AddNotice(notice);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write deletes it first.
        }
    }
}

/// <summary>One signed line of the ledger.</summary>
internal sealed record LedgerEntry
{
    [JsonPropertyName("purchaseId")]
    public string PurchaseId { get; init; } = string.Empty;

    [JsonPropertyName("productId")]
    public string ProductId { get; init; } = string.Empty;

    /// <summary>Base64 HMAC over the entry, made with the installation's key.</summary>
    [JsonPropertyName("mac")]
    public string? Mac { get; set; }

    /// <summary>For an unverified entry: which list it came from.</summary>
    [JsonPropertyName("kind")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Kind { get; init; }

    public PurchaseReceipt Receipt => new(PurchaseId, ProductId);
}

internal sealed class LedgerFile
{
    [JsonPropertyName("pending")]
    public List<LedgerEntry>? Pending { get; set; }

    [JsonPropertyName("owned")]
    public List<LedgerEntry>? Owned { get; set; }

    [JsonPropertyName("unverified")]
    public List<LedgerEntry>? Unverified { get; set; }
}

// Names in any case: a ledger written by an older build (unsigned) is read, and found unsigned.
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(LedgerFile))]
internal sealed partial class LedgerJson : JsonSerializerContext;
