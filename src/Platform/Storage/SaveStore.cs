using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Macs;
using Org.BouncyCastle.Crypto.Parameters;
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
/// <para>A database SQLite reports as corrupt or not a database is moved aside, never deleted, and the
/// game starts on defaults. Any other trouble (permissions, a full disk, I/O errors, a newer version)
/// leaves the files as they are: the store then runs on in memory, <see cref="Trouble"/> says why, and
/// each later write, after a back-off, tries the disk again and writes what was kept in memory.</para>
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

    // Domain separation for records other code signs with the same key (the purchase ledger).
    private static readonly byte[] RecordDomain = "PocketPutt.SignedRecord.v1\0"u8.ToArray();

    private const long FirstRetryDelayMs = 1000;
    private const long LongestRetryDelayMs = 60_000;

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly string _folder;
    private readonly string _databasePath;
    private readonly SaveStoreHooks _hooks;

    // Writes made while saving is down, newest per key; written to disk when it works again.
    private readonly Dictionary<string, (StoredType Type, long Value)> _unsaved = new(StringComparer.Ordinal);

    private SaveDatabase? _database;

    // What could still be read from a file that cannot be opened for writing.
    private Dictionary<string, (long Type, long Value, byte[] Mac)>? _snapshot;
    private byte[] _secret;
    private HMac _hmac;

    // The key in use is a stand-in made in memory because the key file could not be used.
    private bool _secretIsTemporary;
    private long _retryDelayMs = FirstRetryDelayMs;
    private long _nextRetryAt;
    private readonly byte[] _computedMac = new byte[MacLength];
    private readonly byte[] _storedMac = new byte[MacLength];

    // Keys already reported as failing, so a value read every frame logs once, not every frame.
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    // One-time news for the player about the saved data (a file kept aside, a purchase on its way).
    private readonly ConcurrentQueue<string> _notices = new();

    // Signing may come from a service's worker thread; the key itself only changes on the loop.
    private readonly Lock _signGate = new();
    private bool _disposed;

    private SaveStore(string folder, SaveStoreHooks hooks, SaveDatabase? database, byte[] secret)
    {
        _folder = folder;
        _databasePath = Path.Combine(folder, DatabaseFileName);
        _hooks = hooks;
        _database = database;
        _secret = secret;
        _hmac = NewMac(secret);
    }

    private enum StoredType : byte
    {
        Int = 1,
        Bool = 2,
    }

    /// <summary>The full path of the SQLite database file.</summary>
    public string DatabasePath => _databasePath;

    /// <summary>The full path of the per-installation key file.</summary>
    public string KeyFilePath => Path.Combine(_folder, KeyFileName);

    /// <summary>
    /// Null while progress is being saved; otherwise one line for the player saying why it is not
    /// (values are then kept in memory for this run, and saving is retried on later writes).
    /// </summary>
    public string? Trouble { get; private set; }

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
    /// <see cref="DefaultDirectory"/> when null. Never throws for trouble on disk: a corrupt database
    /// is moved aside and the store starts on defaults; anything else leaves the files alone and the
    /// store runs on in memory with <see cref="Trouble"/> set.
    /// </summary>
    public static SaveStore Open(string? directory = null) => Open(directory, new SaveStoreHooks());

    /// <summary>
    /// As <see cref="Open(string?)"/>, with the clock (milliseconds, only ever compared) that times
    /// the back-off between attempts to save again; tests move it by hand instead of sleeping.
    /// </summary>
    public static SaveStore Open(string? directory, Func<long> retryClock)
    {
        ArgumentNullException.ThrowIfNull(retryClock);
        return Open(directory, new SaveStoreHooks { Clock = retryClock });
    }

    internal static SaveStore Open(string? directory, SaveStoreHooks hooks)
    {
        var folder = Path.GetFullPath(directory ?? DefaultDirectory());
        var notices = new List<string>();
        string? trouble;
        var database = PrepareFolder(folder, out trouble)
            ? SaveDatabase.OpenOrRecover(Path.Combine(folder, DatabaseFileName), out trouble, notices, hooks.OpenFault)
            : null;

        var secret = LoadKey(folder, ref database, notices, out var temporary);
        if (temporary)
        {
            // Values written with a stand-in key would read as tampered next run: keep them in memory.
            trouble ??= "Progress can't be saved: the save key file cannot be used.";
            database?.Dispose();
            database = null;
        }

        var store = new SaveStore(folder, hooks, database, secret)
        {
            Trouble = trouble,
            _secretIsTemporary = temporary,
        };
        foreach (var notice in notices)
        {
            store.AddNotice(notice);
        }

        if (database is null)
        {
            store._snapshot = SaveDatabase.TryReadAllReadOnly(store._databasePath)?
                .ToDictionary(r => r.Key, r => (r.Type, r.Value, r.Mac), StringComparer.Ordinal);
            store._nextRetryAt = hooks.Clock() + FirstRetryDelayMs;
        }

        return store;
    }

    /// <summary>Makes the folder (owner-only) and checks that files can be made in it.</summary>
    private static bool PrepareFolder(string folder, out string? trouble)
    {
        trouble = null;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, OwnerOnlyFolder);
                if (File.GetUnixFileMode(folder) != OwnerOnlyFolder)
                {
                    File.SetUnixFileMode(folder, OwnerOnlyFolder);
                }
            }

            EnsureWritable(folder);
            if (LinkedFile(folder) is { } link)
            {
                // SQLite would follow it and write wherever it points.
                trouble = "Progress can't be saved: a save file is a link to somewhere else.";
                Log.Write($"save: {link} is a link; saving nothing through it and keeping progress in memory only");
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            trouble = "Progress can't be saved: the save folder cannot be written.";
            Log.Write($"save: cannot use the folder {folder} ({e.Message}); keeping progress in memory only");
            return false;
        }
    }

    private static byte[] LoadKey(string folder, ref SaveDatabase? database, List<string> notices, out bool temporary)
    {
        temporary = false;
        var keyPath = Path.Combine(folder, KeyFileName);
        try
        {
            var secret = SaveKeyFile.LoadOrCreate(keyPath, out var outcome, out var keptAs);
            if (outcome != SaveKeyFile.Outcome.Loaded && database is not null && database.CountRows() > 0)
            {
                // Values signed with a key that is gone can never be checked again: keep them aside
                // as they are rather than let new writes mix with them.
                var rows = database.CountRows();
                var path = database.Path;
                database.Dispose();
                database = null;
                var aside = SaveDatabase.MoveAside(path, "nokey");
                Log.Write($"save: the key file {keyPath} was {(outcome == SaveKeyFile.Outcome.Created ? "missing" : "damaged")}; the {rows} value(s) saved with the old key were kept at {aside} and the game starts afresh");
                notices.Add(outcome == SaveKeyFile.Outcome.Created
                    ? $"The save key was missing, so progress starts afresh. The old save was kept as {Path.GetFileName(aside)}."
                    : $"The save key was damaged (kept as {Path.GetFileName(keptAs)}), so progress starts afresh. The old save was kept as {Path.GetFileName(aside)}.");
                database = SaveDatabase.OpenOrRecover(path, out var trouble, notices);
                if (database is null)
                {
                    throw new IOException(trouble ?? "could not make a fresh database");
                }
            }

            return secret;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Write($"save: could not use the key file {keyPath} ({e.Message}); keeping progress in memory only");
            temporary = true;
            return SaveKeyFile.NewSecret(MacLength);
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
    /// of them are saved or none is. While saving is down (<see cref="Trouble"/>) they are kept
    /// together in memory and written together later. True only once they are committed to disk;
    /// false when they are kept in memory for now, or (logged) when the database refused them and
    /// none of them is kept anywhere.
    /// </summary>
    public bool SetAll(params ReadOnlySpan<SaveValue> values)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var pending = new List<(string Key, StoredType Type, long Value)>(values.Length);
        foreach (var v in values)
        {
            ArgumentException.ThrowIfNullOrEmpty(v.Key, nameof(values));
            pending.Add((v.Key, v.IsBool ? StoredType.Bool : StoredType.Int, v.Value));
        }

        if (Trouble is null && _database is not null)
        {
            try
            {
                WriteRows(pending);
                foreach (var v in pending)
                {
                    _reportedKeys.Remove(v.Key);
                }

                return true;
            }
            catch (SqliteException e) when (SaveDatabase.IsTrouble(e))
            {
                EnterTrouble(e, string.Join(", ", pending.Select(r => $"'{r.Key}'")));
            }
            catch (SqliteException e)
            {
                Log.Write($"save: could not write {string.Join(", ", pending.Select(r => $"'{r.Key}'"))} together ({e.Message}); none of them is saved");
                return false;
            }
        }

        foreach (var v in pending)
        {
            _unsaved[v.Key] = (v.Type, v.Value);
            _reportedKeys.Remove(v.Key);
        }

        RetryIfDue(force: false);
        return _unsaved.Count == 0;
    }

    /// <summary>True when <paramref name="key"/> holds a value (of either type) that passes its check.</summary>
    public bool HasKey(string key) => TryRead(key, wanted: null, out _);

    /// <summary>True when the value under <paramref name="key"/> is on disk, not only kept in memory by this run.</summary>
    public bool IsSaved(string key) => !_unsaved.ContainsKey(key) && HasKey(key);

    /// <summary>While saving is down, tries the disk again once the back-off has passed; cheap otherwise.</summary>
    public void RetrySaving()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        RetryIfDue(force: false);
    }

    /// <summary>The key in use will still be the key at the next start (it is not a stand-in made in memory).</summary>
    public bool KeyIsLasting => !_secretIsTemporary;

    /// <summary>
    /// HMAC-SHA256 of <paramref name="record"/> with the installation's key, for data kept outside
    /// the database that must be tamper-evident like it. Safe to call from any thread.
    /// </summary>
    public byte[] Sign(ReadOnlySpan<byte> record)
    {
        var input = new byte[RecordDomain.Length + record.Length];
        RecordDomain.CopyTo(input, 0);
        record.CopyTo(input.AsSpan(RecordDomain.Length));
        lock (_signGate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var mac = NewMac(_secret);
            mac.BlockUpdate(input);
            var result = new byte[MacLength];
            mac.DoFinal(result);
            return result;
        }
    }

    /// <summary>True when <paramref name="mac"/> is this installation's signature of <paramref name="record"/>.</summary>
    public bool Verify(ReadOnlySpan<byte> record, ReadOnlySpan<byte> mac) =>
        mac.Length == MacLength && CryptographicOperations.FixedTimeEquals(Sign(record), mac);

    /// <summary>Queues one line of news for the player about the saved data. Safe to call from any thread.</summary>
    public void AddNotice(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        _notices.Enqueue(text);
    }

    /// <summary>The oldest notice not shown yet, if any.</summary>
    public bool TryTakeNotice(out string text)
    {
        if (_notices.TryDequeue(out var taken))
        {
            text = taken;
            return true;
        }

        text = string.Empty;
        return false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_unsaved.Count > 0)
        {
            RetryIfDue(force: true);
            if (_unsaved.Count > 0)
            {
                Log.Write($"save: closing with {_unsaved.Count} value(s) that could not be saved; they are lost");
            }
        }

        lock (_signGate)
        {
            _disposed = true;
        }

        _database?.Dispose();
        _hmac.Reset();
        CryptographicOperations.ZeroMemory(_secret);
    }

    private bool TryRead(string key, StoredType? wanted, out long value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrEmpty(key);

        if (_unsaved.TryGetValue(key, out var kept))
        {
            // Kept in memory by this run: nothing to check it against, and nothing to doubt.
            value = kept.Value;
            if (wanted is { } wantedType && kept.Type != wantedType)
            {
                ReportOnce(key, $"save: '{key}' is saved as {Describe(kept.Type)} but was read as {Describe(wantedType)}; using the default");
                value = 0;
                return false;
            }

            return true;
        }

        long storedType;
        int macLength;
        bool found;
        if (_database is null)
        {
            found = ReadSnapshot(key, out storedType, out value, out macLength);
        }
        else
        {
            try
            {
                found = _database.TryRead(key, out storedType, out value, _storedMac, out macLength);
            }
            catch (SqliteException e)
            {
                if (SaveDatabase.IsMissingTable(e))
                {
                    RepairTable();
                }

                ReportOnce(key, $"save: could not read '{key}' ({e.Message}); using the default");
                value = 0;
                return false;
            }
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

        if (Trouble is null && _database is not null)
        {
            try
            {
                WriteRows([(key, type, value)]);
                _reportedKeys.Remove(key);
                return;
            }
            catch (SqliteException e) when (SaveDatabase.IsTrouble(e))
            {
                EnterTrouble(e, $"'{key}'");
            }
            catch (SqliteException e)
            {
                // The game goes on without this save rather than crash in its main loop.
                Log.Write($"save: could not write '{key}' ({e.Message}); the value is lost");
                return;
            }
        }

        _unsaved[key] = (type, value);
        _reportedKeys.Remove(key);
        RetryIfDue(force: false);
    }

    /// <summary>Writes rows in one transaction, making the table again once if it was dropped.</summary>
    private void WriteRows(IReadOnlyList<(string Key, StoredType Type, long Value)> rows)
    {
        if (_hooks.WriteFault?.Invoke() is { } code)
        {
            throw new SqliteException($"SQLite Error {code}: injected", code);
        }

        var withMacs = new List<(string, long, long, byte[])>(rows.Count);
        foreach (var (key, type, value) in rows)
        {
            var mac = new byte[MacLength];
            ComputeMac(key, type, value, mac);
            withMacs.Add((key, (long)type, value, mac));
        }

        try
        {
            WriteToDatabase(withMacs);
        }
        catch (SqliteException e) when (SaveDatabase.IsMissingTable(e))
        {
            _database!.RecreateTable();
            WriteToDatabase(withMacs);
        }
    }

    private void WriteToDatabase(List<(string Key, long Type, long Value, byte[] Mac)> rows)
    {
        if (rows.Count == 1)
        {
            _database!.Upsert(rows[0].Key, rows[0].Type, rows[0].Value, rows[0].Mac);
        }
        else
        {
            _database!.UpsertAll(rows);
        }
    }

    private void RepairTable()
    {
        try
        {
            _database?.RecreateTable();
        }
        catch (SqliteException e)
        {
            Log.Write($"save: could not make the table again ({e.Message})");
        }
    }

    private void EnterTrouble(SqliteException e, string what)
    {
        Trouble = SaveDatabase.TroubleFor(e.SqliteErrorCode);
        _retryDelayMs = FirstRetryDelayMs;
        _nextRetryAt = _hooks.Clock() + _retryDelayMs;
        Log.Write($"save: could not write {what} ({e.Message}); keeping progress in memory until saving works again");
    }

    /// <summary>
    /// While saving is down, tries the disk again once the back-off has passed (or now, when
    /// <paramref name="force"/>d): reopens the database if needed and writes everything kept in memory
    /// in one transaction.
    /// </summary>
    private void RetryIfDue(bool force)
    {
        if (Trouble is null && _unsaved.Count == 0)
        {
            return;
        }

        var now = _hooks.Clock();
        if (!force && now < _nextRetryAt)
        {
            return;
        }

        try
        {
            if (_database is null && !TryReopen())
            {
                BackOff(now);
                return;
            }

            WriteRows([.. _unsaved.Select(p => (p.Key, p.Value.Type, p.Value.Value))]);
        }
        catch (SqliteException e)
        {
            if (SaveDatabase.IsTrouble(e))
            {
                Trouble = SaveDatabase.TroubleFor(e.SqliteErrorCode);
            }

            BackOff(now);
            return;
        }

        if (Trouble is not null || _unsaved.Count > 0)
        {
            Log.Write($"save: saving works again; wrote the {_unsaved.Count} value(s) kept in memory");
        }

        _unsaved.Clear();
        _snapshot = null;
        Trouble = null;
        _retryDelayMs = FirstRetryDelayMs;
    }

    private bool TryReopen()
    {
        if (!PrepareFolder(_folder, out var trouble))
        {
            Trouble = trouble;
            return false;
        }

        var notices = new List<string>();
        var database = SaveDatabase.OpenOrRecover(_databasePath, out trouble, notices, _hooks.OpenFault);
        foreach (var notice in notices)
        {
            AddNotice(notice);
        }

        if (database is null)
        {
            Trouble = trouble;
            return false;
        }

        if (_secretIsTemporary)
        {
            var secret = LoadKey(_folder, ref database, notices, out var temporary);
            if (temporary || database is null)
            {
                database?.Dispose();
                return false;
            }

            // The values kept in memory carry no MAC yet, so a new key costs nothing here.
            lock (_signGate)
            {
                _hmac.Reset();
                CryptographicOperations.ZeroMemory(_secret);
                _secret = secret;
                _hmac = NewMac(secret);
                _secretIsTemporary = false;
            }
        }

        _database = database;
        return true;
    }

    private void BackOff(long now)
    {
        _retryDelayMs = Math.Min(_retryDelayMs * 2, LongestRetryDelayMs);
        _nextRetryAt = now + _retryDelayMs;
    }

    private bool ReadSnapshot(string key, out long type, out long value, out int macLength)
    {
        if (_snapshot is null || !_snapshot.TryGetValue(key, out var row))
        {
            type = 0;
            value = 0;
            macLength = 0;
            return false;
        }

        type = row.Type;
        value = row.Value;
        macLength = row.Mac.Length;
        if (macLength == MacLength)
        {
            row.Mac.CopyTo(_storedMac, 0);
        }

        return true;
    }

    // HMAC-SHA256 in managed code: the framework's own would load OpenSSL for this alone.
    private static HMac NewMac(byte[] secret)
    {
        var mac = new HMac(new Sha256Digest());
        mac.Init(new KeyParameter(secret));
        return mac;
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

            _hmac.BlockUpdate(MacDomain);
            _hmac.BlockUpdate(buffer[..length]);
            _hmac.DoFinal(destination);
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

    /// <summary>The first of the save's own files that is a symbolic link, if any.</summary>
    private static string? LinkedFile(string folder)
    {
        foreach (var name in (ReadOnlySpan<string>)[DatabaseFileName, DatabaseFileName + "-wal", DatabaseFileName + "-shm", DatabaseFileName + "-journal", KeyFileName])
        {
            var path = Path.Combine(folder, name);
            if (new FileInfo(path).LinkTarget is not null)
            {
                return path;
            }
        }

        return null;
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

/// <summary>Seams for tests: the clock the retry back-off reads, and SQLite failures to inject.</summary>
internal sealed class SaveStoreHooks
{
    /// <summary>Milliseconds, only ever compared with each other.</summary>
    public Func<long> Clock { get; init; } = static () => Environment.TickCount64;

    /// <summary>An SQLite result code each open attempt fails with, or null to open normally.</summary>
    public Func<int?>? OpenFault { get; init; }

    /// <summary>An SQLite result code each write fails with, or null to write normally.</summary>
    public Func<int?>? WriteFault { get; init; }
}
