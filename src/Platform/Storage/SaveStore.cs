using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Storage;

/// <summary>
/// The game's saved data: ints and bools by key, with defaults, in an embedded SQLite database.
/// </summary>
/// <remarks>
/// <para>Every write is its own committed transaction (an upsert) in a WAL-journalled database with
/// <c>synchronous=NORMAL</c>: a value that was set survives the process being killed right after.</para>
/// <para>Each row carries an HMAC-SHA256 over (key, type, value) made with a random per-installation
/// key kept beside the database in an owner-only file. A row whose HMAC fails, or whose stored type is
/// not the one asked for, reads as missing (the default), and a developer log line names the key.</para>
/// <para>A database that cannot be used is moved aside, never deleted, and the game starts on defaults.</para>
/// <para>Not thread-safe: call it from the game's main loop only.</para>
/// </remarks>
public sealed class SaveStore : IDisposable
{
    public const string DatabaseFileName = "save.db";
    public const string KeyFileName = "save.key";
    public const string DataDirectoryVariable = "POCKETPUTT_DATA_DIR";

    private const int MacLength = 32;

    // Keys are turned into bytes strictly: a key that is not valid Unicode is refused rather than
    // silently mangled (two such keys could otherwise share bytes, and so a MAC).
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Domain separation for the MAC input, versioned with the format.
    private static readonly byte[] MacDomain = "PocketPutt.SaveStore.v1\0"u8.ToArray();

    private readonly SaveDatabase _database;
    private readonly byte[] _secret;
    private readonly IncrementalHash _hmac;
    private readonly byte[] _computedMac = new byte[MacLength];
    private readonly byte[] _storedMac = new byte[MacLength];

    // Keys already reported as failing, so a value read every frame logs once, not every frame.
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    private bool _disposed;

    private SaveStore(SaveDatabase database, byte[] secret)
    {
        _database = database;
        _secret = secret;
        _hmac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, secret);
    }

    private enum StoredType : byte
    {
        Int = 1,
        Bool = 2,
    }

    /// <summary>The full path of the SQLite database file.</summary>
    public string DatabasePath => _database.Path;

    /// <summary>The full path of the per-installation key file.</summary>
    public string KeyFilePath => Path.Combine(Path.GetDirectoryName(_database.Path)!, KeyFileName);

    /// <summary>
    /// Where saves live by default: <c>$POCKETPUTT_DATA_DIR</c> if set, else
    /// <c>$XDG_DATA_HOME/pocketputt</c> (when that is an absolute path, as the XDG base-directory rules require),
    /// else <c>~/.local/share/pocketputt</c>.
    /// </summary>
    public static string DefaultDirectory()
    {
        var explicitDirectory = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrEmpty(explicitDirectory))
        {
            return explicitDirectory;
        }

        var xdgDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, "pocketputt");
        }

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new IOException($"save: no home directory to keep saves in; set {DataDirectoryVariable}");
        }

        return Path.Combine(home, ".local", "share", "pocketputt");
    }

    /// <summary>
    /// Opens (creating if needed) the store in <paramref name="directory"/>, or in
    /// <see cref="DefaultDirectory"/> when null. Never throws for a bad database or key file: those are
    /// moved aside and logged, and the store starts on defaults. Throws only when the folder itself
    /// cannot be created or written.
    /// </summary>
    public static SaveStore Open(string? directory = null)
    {
        var folder = Path.GetFullPath(directory ?? DefaultDirectory());
        Directory.CreateDirectory(folder);
        EnsureWritable(folder);

        var database = SaveDatabase.OpenOrRecover(Path.Combine(folder, DatabaseFileName));
        try
        {
            var keyPath = Path.Combine(folder, KeyFileName);
            var secret = SaveKeyFile.LoadOrCreate(keyPath, out var outcome, out _);
            if (outcome == SaveKeyFile.Outcome.Created)
            {
                var rows = database.CountRows();
                if (rows > 0)
                {
                    Log.Write($"save: the key file {keyPath} was missing; made a new key, so the {rows} value(s) saved before will read as defaults");
                }
            }

            return new SaveStore(database, secret);
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none (or it fails its check).</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, StoredType.Int, out var value) ? (int)value : defaultValue;

    /// <summary>The bool stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none (or it fails its check).</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        TryRead(key, StoredType.Bool, out var value) ? value != 0 : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, committed at once.</summary>
    public void SetInt(string key, int value) => Write(key, StoredType.Int, value);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, committed at once.</summary>
    public void SetBool(string key, bool value) => Write(key, StoredType.Bool, value ? 1 : 0);

    /// <summary>
    /// Stores every value in one committed transaction: after a crash or a failed write either all
    /// of them are saved or none is. Returns false (and logs) when the write failed.
    /// </summary>
    public bool SetAll(params ReadOnlySpan<SaveValue> values)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var rows = new List<(string, long, long, byte[])>(values.Length);
        foreach (var v in values)
        {
            ArgumentException.ThrowIfNullOrEmpty(v.Key, nameof(values));
            var type = v.IsBool ? StoredType.Bool : StoredType.Int;
            var mac = new byte[MacLength];
            ComputeMac(v.Key, type, v.Value, mac);
            rows.Add((v.Key, (long)type, v.Value, mac));
        }

        try
        {
            _database.UpsertAll(rows);
        }
        catch (SqliteException e)
        {
            Log.Write($"save: could not write {string.Join(", ", rows.Select(r => $"'{r.Item1}'"))} together ({e.Message}); none of them is saved");
            return false;
        }

        foreach (var v in values)
        {
            _reportedKeys.Remove(v.Key);
        }

        return true;
    }

    /// <summary>True when <paramref name="key"/> holds a value (of either type) that passes its check.</summary>
    public bool HasKey(string key) => TryRead(key, wanted: null, out _);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _database.Dispose();
        _hmac.Dispose();
        CryptographicOperations.ZeroMemory(_secret);
    }

    private bool TryRead(string key, StoredType? wanted, out long value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrEmpty(key);

        long storedType;
        int macLength;
        bool found;
        try
        {
            found = _database.TryRead(key, out storedType, out value, _storedMac, out macLength);
        }
        catch (SqliteException e)
        {
            ReportOnce(key, $"save: could not read '{key}' ({e.Message}); using the default");
            value = 0;
            return false;
        }

        if (!found)
        {
            return false;
        }

        if (!IsValidType(storedType, value)
            || macLength != MacLength
            || !MacMatches(key, (StoredType)storedType, value))
        {
            ReportOnce(key, $"save: the value saved under '{key}' failed its integrity check; using the default");
            value = 0;
            return false;
        }

        if (wanted is { } type && (StoredType)storedType != type)
        {
            ReportOnce(key, $"save: '{key}' is saved as {Describe((StoredType)storedType)} but was read as {Describe(type)}; using the default");
            value = 0;
            return false;
        }

        return true;
    }

    private void Write(string key, StoredType type, long value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrEmpty(key);

        ComputeMac(key, type, value, _computedMac);
        try
        {
            _database.Upsert(key, (long)type, value, _computedMac);
        }
        catch (SqliteException e)
        {
            // The game goes on without this save rather than crash in its main loop.
            Log.Write($"save: could not write '{key}' ({e.Message}); the value is lost");
            return;
        }

        _reportedKeys.Remove(key);
    }

    private bool MacMatches(string key, StoredType type, long value)
    {
        ComputeMac(key, type, value, _computedMac);
        return CryptographicOperations.FixedTimeEquals(_computedMac, _storedMac);
    }

    /// <summary>
    /// HMAC-SHA256(secret, domain ‖ int32le(len(utf8(key))) ‖ utf8(key) ‖ byte(type) ‖ int64le(value)).
    /// </summary>
    private void ComputeMac(string key, StoredType type, long value, Span<byte> destination)
    {
        int keyByteCount;
        try
        {
            keyByteCount = StrictUtf8.GetByteCount(key);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException("Save keys must be valid Unicode text.", nameof(key), e);
        }

        var length = sizeof(int) + keyByteCount + 1 + sizeof(long);
        byte[]? rented = null;
        var buffer = length <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(length));
        try
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer, keyByteCount);
            StrictUtf8.GetBytes(key, buffer[sizeof(int)..]);
            buffer[sizeof(int) + keyByteCount] = (byte)type;
            BinaryPrimitives.WriteInt64LittleEndian(buffer[(sizeof(int) + keyByteCount + 1)..], value);

            _hmac.AppendData(MacDomain);
            _hmac.AppendData(buffer[..length]);
            _hmac.GetHashAndReset(destination);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    private static bool IsValidType(long storedType, long value) => storedType switch
    {
        (long)StoredType.Int => value is >= int.MinValue and <= int.MaxValue,
        (long)StoredType.Bool => value is 0 or 1,
        _ => false,
    };

    private static string Describe(StoredType type) => type == StoredType.Int ? "an int" : "a bool";

    private void ReportOnce(string key, string line)
    {
        if (_reportedKeys.Add(key))
        {
            Log.Write(line);
        }
    }

    /// <summary>Makes sure files can be created in <paramref name="folder"/>; throws if not.</summary>
    private static void EnsureWritable(string folder)
    {
        var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
    }
}

/// <summary>One value of a write that must land together with others (<see cref="SaveStore.SetAll"/>).</summary>
public readonly record struct SaveValue(string Key, int Value, bool IsBool)
{
    public static SaveValue Int(string key, int value) => new(key, value, false);

    public static SaveValue Bool(string key, bool value) => new(key, value ? 1 : 0, true);
}
