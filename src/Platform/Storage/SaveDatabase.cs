using System.Globalization;
using Microsoft.Data.Sqlite;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Storage;

/// <summary>
/// The SQLite side of the save store: one open connection, the schema, and the two prepared
/// statements the store runs (read one row, upsert one row). Opening checks the file and, if it
/// is unusable, moves it aside (never deletes it) and starts a fresh one.
/// </summary>
internal sealed class SaveDatabase : IDisposable
{
    /// <summary>
    /// The version of the saved data, kept in <c>PRAGMA user_version</c>. A build refuses to write
    /// a save whose version is above its own, so raise it whenever what the values mean changes:
    /// an older build would otherwise misread them and write its reading back. 2: stages past the
    /// twentieth, best shots and owed rewards.
    /// </summary>
    internal const int SchemaVersion = 2;

    internal const string TableName = "save_values";

    /// <summary>The one table. Keys are TEXT primary keys; <c>type</c> is a <see cref="StoredType"/> code.</summary>
    internal const string CreateTableSql =
        "CREATE TABLE save_values (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "type INTEGER NOT NULL, " +
        "value INTEGER NOT NULL, " +
        "mac BLOB NOT NULL" +
        ") STRICT, WITHOUT ROWID";

    private const string SelectSql = "SELECT type, value, mac FROM save_values WHERE key = $key";

    private const string UpsertSql =
        "INSERT INTO save_values (key, type, value, mac) VALUES ($key, $type, $value, $mac) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value, mac = excluded.mac";

    // The columns that pragma_table_info must report, in order: name, declared type, notnull, pk.
    private static readonly (string Name, string Type, long NotNull, long Pk)[] ExpectedColumns =
    [
        ("key", "TEXT", 1, 1),
        ("type", "INTEGER", 1, 0),
        ("value", "INTEGER", 1, 0),
        ("mac", "BLOB", 1, 0),
    ];

    // SQLite result codes (sqlite3.h).
    internal const int SqliteError = 1;
    internal const int SqlitePerm = 3;
    internal const int SqliteBusy = 5;
    internal const int SqliteLocked = 6;
    internal const int SqliteNoMem = 7;
    internal const int SqliteReadOnly = 8;
    internal const int SqliteIoError = 10;
    internal const int SqliteCorrupt = 11;
    internal const int SqliteFull = 13;
    internal const int SqliteCantOpen = 14;
    internal const int SqliteAuth = 23;
    internal const int SqliteNotADatabase = 26;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _upsertMac;

    private SaveDatabase(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;

        _select = connection.CreateCommand();
        _select.CommandText = SelectSql;
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _select.Prepare();

        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsertMac = _upsert.Parameters.Add("$mac", SqliteType.Blob);
        _upsert.Prepare();
    }

    public string Path { get; }

    /// <summary>
    /// Opens the database at <paramref name="path"/>, creating it if needed. Only a file SQLite
    /// reports as corrupt or not a database (or one whose table has the wrong shape) is moved aside,
    /// with its -wal/-shm files, and a fresh one made in its place. Any other trouble (permissions,
    /// a full disk, I/O errors, a newer version, another process) leaves every file as it is and
    /// gives null, with <paramref name="trouble"/> saying in one line why nothing can be saved.
    /// </summary>
    /// <param name="fault">Test seam: an SQLite result code to fail the open with, or null.</param>
    /// <param name="notices">Gets one line for the player for each file moved aside.</param>
    public static SaveDatabase? OpenOrRecover(string path, out string? trouble, List<string>? notices = null, Func<int?>? fault = null)
    {
        trouble = null;

        // SQLite deletes the WAL of an empty main file, and the WAL may hold every saved value:
        // keep the pair aside before SQLite sees it, then bring back what the WAL holds.
        var emptyBesideWal = File.Exists(path) && new FileInfo(path).Length == 0
            && new FileInfo(path + "-wal") is { Exists: true, Length: > 0 };
        if (!emptyBesideWal && WalCheck.LosesCommits(path + "-wal"))
        {
            KeepDamagedWal(path, notices);
        }

        var attempt = emptyBesideWal
            ? OpenAttempt.Bad("the file is empty beside a WAL")
            : TryOpen(path, fault);
        if (attempt.Database is { } database)
        {
            return database;
        }

        if (!attempt.Corrupt)
        {
            trouble = attempt.Trouble;
            Log.Write($"save: could not use the database at {path} ({attempt.Problem}); leaving it as it is and keeping progress in memory only");
            return null;
        }

        string? movedTo;
        try
        {
            movedTo = MoveAside(path, "corrupt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            trouble = TroubleFor(SqliteCantOpen);
            Log.Write($"save: the database at {path} is unusable ({attempt.Problem}) and could not be moved aside ({e.Message}); keeping progress in memory only");
            return null;
        }

        Log.Write(movedTo is null
            ? $"save: could not open the database at {path} ({attempt.Problem}); starting on defaults with a fresh one"
            : $"save: could not use the database at {path} ({attempt.Problem}); moved it aside to {movedTo} and starting on defaults with a fresh one");

        var second = TryOpen(path, fault);
        if (second.Database is not null)
        {
            var kept = movedTo is null ? null : System.IO.Path.GetFileName(movedTo);
            if (emptyBesideWal && movedTo is not null)
            {
                var rows = ReadOrphanWal(movedTo + "-wal");
                if (rows is { Count: > 0 })
                {
                    second.Database.UpsertAll(rows);
                    Log.Write($"save: brought back {rows.Count} value(s) from the WAL kept at {movedTo}-wal");
                    notices?.Add($"The save file was empty; progress was brought back from its log. Both were kept as {kept}.");
                }
                else
                {
                    notices?.Add($"The save file was empty and its log could not be read, so progress starts afresh. Both were kept as {kept}.");
                }
            }
            else if (kept is not null)
            {
                notices?.Add($"The save file was damaged, so progress starts afresh. It was kept as {kept}.");
            }

            return second.Database;
        }

        trouble = second.Trouble ?? TroubleFor(SqliteCantOpen);
        Log.Write($"save: could not make a fresh database at {path} ({second.Problem}); keeping progress in memory only");
        return null;
    }

    /// <summary>SQLite will read the log only up to its damage: a copy of it all is kept for a person first.</summary>
    private static void KeepDamagedWal(string path, List<string>? notices)
    {
        var kept = FreeAsideName(path + "-wal", "damaged");
        try
        {
            File.Copy(path + "-wal", kept);
            Log.Write($"save: the log {path}-wal is damaged; the values after the damage cannot be read; kept a copy at {kept}");
            notices?.Add($"The save's log was damaged, so some recent progress was lost. A copy was kept as {System.IO.Path.GetFileName(kept)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"save: the log {path}-wal is damaged and could not be copied aside ({e.Message})");
            notices?.Add("The save's log was damaged, so some recent progress was lost.");
        }
    }

    /// <summary>
    /// Reads every row without writing anything: the game can then run on a copy in memory when
    /// the file can be read but not written. Null when even that fails.
    /// </summary>
    public static List<(string Key, long Type, long Value, byte[] Mac)>? TryReadAllReadOnly(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        // With no WAL to take into account the file is read as immutable: no lock, no -shm, no -wal
        // made beside it. Otherwise SQLite needs its side files to read the WAL.
        var walInUse = new FileInfo(path + "-wal") is { Exists: true, Length: > 0 };
        var source = walInUse ? path : new Uri(path).AbsoluteUri + "?immutable=1";
        return ReadAll(source, SqliteOpenMode.ReadOnly);
    }

    private static List<(string Key, long Type, long Value, byte[] Mac)>? ReadAll(string source, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 1,
        };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            SetCheckpointOnClose(connection, enabled: false);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, type, value, mac FROM save_values";
            using var reader = command.ExecuteReader();
            var rows = new List<(string, long, long, byte[])>();
            while (reader.Read())
            {
                var mac = reader.IsDBNull(3) ? [] : (byte[])reader.GetValue(3);
                rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), mac));
            }

            return rows;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException)
        {
            return null;
        }
    }

    /// <summary>
    /// The rows a WAL holds whose main file was lost: a copy of it is read beside a blank main file
    /// of the WAL's page size, in a private temporary folder. The WAL itself is not touched.
    /// </summary>
    private static List<(string Key, long Type, long Value, byte[] Mac)>? ReadOrphanWal(string walPath)
    {
        var header = new byte[32];
        try
        {
            using (var wal = File.OpenRead(walPath))
            {
                if (wal.Read(header) != header.Length)
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var pageSize = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        if (pageSize is < 512 or > 65536 || (pageSize & (pageSize - 1)) != 0)
        {
            return null;
        }

        // Read inside the data folder: the values stay where the player keeps them.
        var folder = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(walPath)!, $".wal-read-{Guid.NewGuid():N}");
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            var copy = System.IO.Path.Combine(folder, "orphan.db");
            File.WriteAllBytes(copy, new byte[pageSize]);
            File.Copy(walPath, copy + "-wal");
            return ReadAll(copy, SqliteOpenMode.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary copy is harmless.
            }
        }
    }

    /// <summary>True for errors that mean the file itself is bad, as opposed to trouble around it.</summary>
    internal static bool IsCorruption(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>True for errors that say saving cannot happen right now (and may work later).</summary>
    internal static bool IsTrouble(SqliteException e) => (e.SqliteErrorCode & 0xFF) is
        SqlitePerm or SqliteBusy or SqliteLocked or SqliteNoMem or SqliteReadOnly or SqliteIoError
        or SqliteCorrupt or SqliteFull or SqliteCantOpen or SqliteAuth or SqliteNotADatabase;

    /// <summary>One line for the player: why progress cannot be kept.</summary>
    internal static string TroubleFor(int code) => (code & 0xFF) switch
    {
        SqlitePerm or SqliteReadOnly or SqliteCantOpen or SqliteAuth => "Progress can't be saved: no permission to write the save folder.",
        SqliteFull => "Progress can't be saved: the disk is full.",
        SqliteIoError => "Progress can't be saved: the disk reported an error.",
        SqliteBusy or SqliteLocked => "Progress can't be saved: another program is using the saved data.",
        SqliteNoMem => "Progress can't be saved: out of memory.",
        _ => "Progress can't be saved: the save file cannot be used.",
    };

    internal const string NewerVersionTrouble = "Progress can't be saved: the saved data is from a newer version of the game.";

    /// <summary>Reads the row for <paramref name="key"/>. The stored MAC is copied into <paramref name="mac"/>.</summary>
    /// <returns>False when there is no row. <paramref name="macLength"/> is the stored MAC's length (may differ from the buffer's).</returns>
    public bool TryRead(string key, out long type, out long value, byte[] mac, out int macLength)
    {
        _selectKey.Value = key;
        using var reader = _select.ExecuteReader();
        if (!reader.Read())
        {
            type = 0;
            value = 0;
            macLength = 0;
            return false;
        }

        type = reader.GetInt64(0);
        value = reader.GetInt64(1);
        if (reader.IsDBNull(2))
        {
            macLength = 0;
            return true;
        }

        var length = reader.GetBytes(2, 0, null, 0, 0);
        if (length != mac.Length)
        {
            macLength = (int)Math.Min(length, int.MaxValue);
            return true;
        }

        macLength = (int)reader.GetBytes(2, 0, mac, 0, mac.Length);
        return true;
    }

    /// <summary>Writes one row as its own committed transaction (autocommit).</summary>
    public void Upsert(string key, long type, long value, byte[] mac)
    {
        _upsertKey.Value = key;
        _upsertType.Value = type;
        _upsertValue.Value = value;
        _upsertMac.Value = mac;
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Writes every row in one transaction: all are kept or, on any failure, none.</summary>
    public void UpsertAll(IReadOnlyList<(string Key, long Type, long Value, byte[] Mac)> rows)
    {
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        try
        {
            foreach (var row in rows)
            {
                _upsertKey.Value = row.Key;
                _upsertType.Value = row.Type;
                _upsertValue.Value = row.Value;
                _upsertMac.Value = row.Mac;
                _upsert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
        }
    }

    /// <summary>True when a statement failed because the table is gone (dropped by hand while running).</summary>
    internal static bool IsMissingTable(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) == SqliteError && e.Message.Contains("no such table", StringComparison.OrdinalIgnoreCase);

    /// <summary>Makes the table again after it was dropped; the values it held are gone.</summary>
    public void RecreateTable()
    {
        Log.Write($"save: the table '{TableName}' vanished from {Path} while the game ran; made it again, so values saved before read as defaults");
        Execute(_connection, CreateTableSql.Replace("CREATE TABLE ", "CREATE TABLE IF NOT EXISTS ", StringComparison.Ordinal));
    }

    public long CountRows()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM save_values";
        return (long)command.ExecuteScalar()!;
    }

    public void Dispose()
    {
        _select.Dispose();
        _upsert.Dispose();
        _connection.Dispose();
    }

    private static OpenAttempt TryOpen(string path, Func<int?>? fault)
    {
        if (Directory.Exists(path))
        {
            return OpenAttempt.Bad("a folder is where the database should be");
        }

        CreateOwnerOnly(path);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the life of the store; without pooling Dispose really closes the file.
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            if (fault?.Invoke() is { } code)
            {
                throw new SqliteException($"SQLite Error {code}: injected", code);
            }

            connection.Open();

            // Until the file has passed its checks, closing must not checkpoint or delete the WAL:
            // SQLite would otherwise remove a -wal it could not make sense of, or write into a bad
            // file, and a bad file is to be moved aside exactly as it was found.
            SetCheckpointOnClose(connection, enabled: false);

            // Read-only checks first, for the same reason.
            CheckIntegrity(connection);
            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                connection.Dispose();
                return OpenAttempt.Troubled($"schema version {version} is newer than this game's {SchemaVersion}", NewerVersionTrouble);
            }

            var tableExists = CheckSchema(connection);

            if (!tableExists && version == SchemaVersion)
            {
                // The database was set up once, so its table was dropped since.
                Log.Write($"save: the table '{TableName}' was missing from {path}; made it again, so values saved before read as defaults");
            }

            var journalMode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                Log.Write($"save: the database at {path} could not switch to WAL (journal mode is {journalMode}); saving still works");
            }

            Execute(connection, "PRAGMA synchronous = NORMAL");
            if (!tableExists)
            {
                Execute(connection, CreateTableSql);
            }

            if (version != SchemaVersion)
            {
                Execute(connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            }

            var database = new SaveDatabase(path, connection);
            SetCheckpointOnClose(connection, enabled: true);
            TightenFiles(path);
            return new OpenAttempt(database, false, "", null);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            return IsCorruption(e)
                ? OpenAttempt.Bad(e.Message)
                : OpenAttempt.Troubled(e.Message, TroubleFor(e.SqliteErrorCode));
        }
        catch (SchemaUnusableException e)
        {
            connection.Dispose();
            return OpenAttempt.Bad(e.Message);
        }
    }

    /// <summary>Makes a missing database file owner-only before SQLite creates it (its -wal and -shm take the same mode).</summary>
    private static void CreateOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
        {
            return;
        }

        try
        {
            using var stream = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = OwnerOnly,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // SQLite will say what is wrong when it tries.
        }
    }

    /// <summary>The database and its side files are readable by their owner only.</summary>
    private static void TightenFiles(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            try
            {
                if (File.Exists(file) && File.GetUnixFileMode(file) != OwnerOnly)
                {
                    File.SetUnixFileMode(file, OwnerOnly);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"save: could not make {file} owner-only ({e.Message})");
            }
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        var rc = SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read() && lines.Count < 4)
        {
            lines.Add(reader.GetString(0));
        }

        if (lines is not ["ok"])
        {
            throw new SchemaUnusableException("integrity check failed: " + string.Join("; ", lines));
        }
    }

    /// <returns>True when the table exists with the expected columns, false when there is none.</returns>
    private static bool CheckSchema(SqliteConnection connection)
    {
        var kind = Scalar(connection, $"SELECT type FROM sqlite_schema WHERE name = '{TableName}'") as string;
        if (kind is null)
        {
            return false;
        }

        if (kind != "table")
        {
            throw new SchemaUnusableException($"'{TableName}' is a {kind}, not a table");
        }

        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name, type, \"notnull\", pk FROM pragma_table_info('{TableName}') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var index = 0;
        while (reader.Read())
        {
            if (index >= ExpectedColumns.Length)
            {
                throw new SchemaUnusableException($"table '{TableName}' has more columns than expected");
            }

            var expected = ExpectedColumns[index];
            var name = reader.GetString(0);
            var type = reader.GetString(1);
            if (name != expected.Name
                || !string.Equals(type, expected.Type, StringComparison.OrdinalIgnoreCase)
                || reader.GetInt64(2) != expected.NotNull
                || reader.GetInt64(3) != expected.Pk)
            {
                throw new SchemaUnusableException($"table '{TableName}' column {index} is '{name} {type}', expected '{expected.Name} {expected.Type}'");
            }

            index++;
        }

        if (index != ExpectedColumns.Length)
        {
            throw new SchemaUnusableException($"table '{TableName}' has {index} columns, expected {ExpectedColumns.Length}");
        }

        return true;
    }

    /// <summary>Renames the database (and its -wal/-shm/-journal files) to <c>NAME.REASON-UTCSTAMP</c>.</summary>
    /// <returns>The new path, or null when there was nothing at <paramref name="path"/> to move.</returns>
    internal static string? MoveAside(string path, string reason)
    {
        var isDirectory = Directory.Exists(path);
        if (!isDirectory && !File.Exists(path))
        {
            return null;
        }

        var target = FreeAsideName(path, reason);
        if (isDirectory)
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target);
        }

        foreach (var suffix in SideFileSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }

    /// <summary>A name beside <paramref name="path"/> like <c>save.db.corrupt-20250101T120000Z</c> that is not taken yet.</summary>
    internal static string FreeAsideName(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var candidate = $"{path}.{reason}-{stamp}";
        for (var n = 2; Exists(candidate) || SideFileSuffixes.Any(s => Exists(candidate + s)); n++)
        {
            candidate = $"{path}.{reason}-{stamp}-{n}";
        }

        return candidate;

        static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class SchemaUnusableException(string message) : Exception(message);

    /// <summary>How one try at opening went: a database, or a file to move aside, or trouble to live with.</summary>
    private readonly record struct OpenAttempt(SaveDatabase? Database, bool Corrupt, string Problem, string? Trouble)
    {
        public static OpenAttempt Bad(string problem) => new(null, true, problem, null);

        public static OpenAttempt Troubled(string problem, string trouble) => new(null, false, problem, trouble);
    }
}
