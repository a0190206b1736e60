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
    /// <summary>The schema version kept in <c>PRAGMA user_version</c>.</summary>
    internal const int SchemaVersion = 1;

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
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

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
    /// Opens the database at <paramref name="path"/>, creating it if needed. A file that cannot be
    /// opened, is not a database, fails its integrity check or has an unusable schema is moved aside
    /// (with its -wal/-shm files), a log line says where, and a fresh database is made in its place.
    /// Throws only if even a fresh database cannot be made (the folder is the problem then).
    /// </summary>
    public static SaveDatabase OpenOrRecover(string path)
    {
        if (TryOpen(path, out var database, out var problem))
        {
            return database;
        }

        var movedTo = MoveAside(path);
        Log.Write(movedTo is null
            ? $"save: could not open the database at {path} ({problem}); starting on defaults with a fresh one"
            : $"save: could not use the database at {path} ({problem}); moved it aside to {movedTo} and starting on defaults with a fresh one");

        if (TryOpen(path, out database, out var secondProblem))
        {
            return database;
        }

        throw new IOException($"save: could not create a fresh database at {path}: {secondProblem}");
    }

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

    private static bool TryOpen(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveDatabase? database, out string problem)
    {
        database = null;
        problem = "";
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
                throw new SchemaUnusableException($"schema version {version} is newer than this game's {SchemaVersion}");
            }

            var tableExists = CheckSchema(connection);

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

            database = new SaveDatabase(path, connection);
            SetCheckpointOnClose(connection, enabled: true);
            return true;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked)
        {
            // Not a bad file: another process holds it. Moving it aside would lose good data.
            connection.Dispose();
            throw new IOException($"save: the database at {path} is in use by another process", e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            problem = e.Message;
            return false;
        }
        catch (SchemaUnusableException e)
        {
            connection.Dispose();
            problem = e.Message;
            return false;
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

    /// <summary>Renames the database (and its -wal/-shm/-journal files) to <c>NAME.corrupt-UTCSTAMP</c>.</summary>
    /// <returns>The new path, or null when there was nothing at <paramref name="path"/> to move.</returns>
    private static string? MoveAside(string path)
    {
        var isDirectory = Directory.Exists(path);
        if (!isDirectory && !File.Exists(path))
        {
            return null;
        }

        var target = FreeAsideName(path, "corrupt");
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
}
