/*
 * Supplies storage tests with a private folder on disk, a record of log output, direct SQL access
 * to the save database, and a child process that runs StoreProbe. The folder and the log capture
 * are disposable and belong to the test that creates them. The SQL and process helpers keep no
 * state between calls.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Tests.Storage;

/// <summary>A fresh temporary folder for one test, removed afterwards.</summary>
internal sealed class StorageTempDirectory : IDisposable
{
    public StorageTempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pocketputt-storage-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string DatabasePath => System.IO.Path.Combine(Path, "save.db");

    public string KeyPath => System.IO.Path.Combine(Path, "save.key");

    /// <summary>
    /// Ordinal sorting makes the result independent of enumeration order and culture, so it can be
    /// compared with a fixed list. Subfolders are named but not entered.
    /// </summary>
    public string[] FileNames() =>
        [.. Directory.EnumerateFileSystemEntries(Path).Select(p => System.IO.Path.GetFileName(p)!).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Best effort: a leftover temp folder is not a test failure.
        }
    }
}

/// <summary>Collects developer log lines written while it is alive.</summary>
internal sealed class StorageLogCapture : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly IDisposable _subscription;

    public StorageLogCapture()
    {
        _subscription = Log.Listen(line =>
        {
            // The list doubles as its own lock, so a line logged on another thread cannot collide
            // with a reader copying the list.
            lock (_lines)
            {
                _lines.Add(line);
            }
        });
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public void Dispose() => _subscription.Dispose();
}

internal static class StorageSql
{
    /// <summary>Opens the save database directly, as a person with the sqlite3 tool would.</summary>
    public static SqliteConnection OpenRaw(string databasePath)
    {
        // ReadWrite mode fails on a missing file instead of creating an empty database. With
        // pooling off, disposing the connection closes the file, which a pool could hold open
        // while the temp folder is being deleted. The caller disposes the connection.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    public static int Execute(string databasePath, string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = OpenRaw(databasePath);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command.ExecuteNonQuery();
    }
}

/// <summary>Runs tools/StoreProbe as a child process.</summary>
internal static class StoreProbeProcess
{
    public static string DllPath
    {
        get
        {
            var path = typeof(StoreProbeProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "StoreProbePath")?.Value;
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
            {
                throw new FileNotFoundException($"StoreProbe.dll not found (baked-in path: '{path}'); the test project builds it through its ProjectReference");
            }

            return path;
        }
    }

    public static string DotnetHost
    {
        get
        {
            // Prefers the host named by the environment, then the current process if it is dotnet,
            // with or without an extension. The bare name at the end leaves the search to PATH.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
            {
                return host;
            }

            var current = Environment.ProcessPath;
            if (current is not null && System.IO.Path.GetFileNameWithoutExtension(current) == "dotnet")
            {
                return current;
            }

            return "dotnet";
        }
    }

    /// <summary>
    /// The caller owns the process and has to read both redirected outputs, because a child blocks
    /// when it writes to a full pipe.
    /// </summary>
    public static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The assembly path must come first: the host runs that file and hands it the remaining
        // arguments.
        start.ArgumentList.Add(DllPath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start StoreProbe");
    }
}
