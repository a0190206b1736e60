/*
 * Puts a save folder into one odd or damaged state per test, opens it with SaveStore.Open, and
 * checks which values the game then sees and which files remain. Files are inspected after the
 * using block has disposed the store, because a clean close folds the log into save.db. Content
 * that cannot serve as a save has to turn up under a save.db.corrupt- name with its data intact,
 * while a fresh database under the usual name takes new writes. A save with a newer version number
 * and a lone empty file are the contrast: neither is moved aside.
 */
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

public sealed class SaveStoreRecoveryTests
{
    /// <summary>The moved-aside databases themselves, without the -wal/-shm files that went with them.</summary>
    private static string[] MovedAsideDatabases(StorageTempDirectory dir) =>
        [.. Directory.GetFiles(dir.Path, "save.db.corrupt-*").Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal))];

    [Fact]
    public void ACorruptFileIsMovedAsideAndTheGameStartsOnDefaults()
    {
        using var dir = new StorageTempDirectory();
        var garbage = new byte[20000];
        // Fixed seeds give the same garbage on every run, so a failure here can be repeated.
        new Random(1234).NextBytes(garbage);
        File.WriteAllBytes(dir.DatabasePath, garbage);
        var garbageWal = new byte[5000];
        new Random(99).NextBytes(garbageWal);
        // The log has to move together with its database: left behind, it would sit beside the
        // fresh save.db, and SQLite would take it for that file's own log.
        File.WriteAllBytes(dir.DatabasePath + "-wal", garbageWal);

        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Equal(0, store.GetInt("coins"));
            Assert.True(store.GetBool("sound", true));
            Assert.False(store.HasKey("coins"));

            store.SetInt("coins", 12);
            store.SetBool("sound", false);
            Assert.Equal(12, store.GetInt("coins"));
        }

        // The original stays on disk, byte for byte, under the moved-aside name, with its -wal beside it.
        var aside = Assert.Single(MovedAsideDatabases(dir));
        // The name ends in eight digits, T, six digits and Z. The $ anchor also proves that
        // nothing, such as a counter, was added when the name was free.
        Assert.Matches(@"save\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Equal(garbageWal, File.ReadAllBytes(aside + "-wal"));

        // One recovery gives exactly one log line, and that line holds the full path, so a
        // player's log is enough to find the old file.
        var line = Assert.Single(log.Lines);
        Assert.Contains(aside, line, StringComparison.Ordinal);

        // New writes went into a fresh, good database.
        using var laterLog = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Equal(12, store.GetInt("coins"));
            Assert.False(store.GetBool("sound", true));
        }

        // A silent second open shows that the first one finished the recovery and left nothing to
        // repair.
        Assert.Empty(laterLog.Lines);
    }

    /// <summary>
    /// Both recoveries can fall within the same second, and the stamp in the name goes no finer
    /// than that. Two files at the end prove that the second move neither failed nor replaced the
    /// first.
    /// </summary>
    [Fact]
    public void ASecondCorruptionGetsItsOwnName()
    {
        using var dir = new StorageTempDirectory();
        File.WriteAllText(dir.DatabasePath, "first bad file, definitely not SQLite");
        // Opening is enough to trigger the move; no read or write is needed.
        using (SaveStore.Open(dir.Path))
        {
        }

        File.WriteAllText(dir.DatabasePath, "second bad file, also not SQLite");
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("ok", 1);
        }

        var asides = MovedAsideDatabases(dir);
        Assert.Equal(2, asides.Length);
        // Sorted by content, because the order in which the directory lists the two files is not
        // fixed.
        Assert.Equal(
            ["first bad file, definitely not SQLite", "second bad file, also not SQLite"],
            asides.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// This file is valid SQLite with the expected table name, so neither its header nor the
    /// table's presence gives it away; the columns have to be checked.
    /// </summary>
    [Fact]
    public void ADatabaseWithAnUnusableSchemaIsMovedAside()
    {
        using var dir = new StorageTempDirectory();
        // Without pooling, disposing the connection really closes the file. A pooled handle would
        // stay open while the store tries to move the file.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={dir.DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE save_values (key TEXT, value TEXT); INSERT INTO save_values VALUES ('coins', 'lots')";
            command.ExecuteNonQuery();
        }

        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Equal(0, store.GetInt("coins"));
            store.SetInt("coins", 2);
            Assert.Equal(2, store.GetInt("coins"));
        }

        var aside = Assert.Single(MovedAsideDatabases(dir));
        Assert.Contains(log.Lines, l => l.Contains(aside, StringComparison.Ordinal) && l.Contains("column", StringComparison.Ordinal));
        using var raw = StorageSql.OpenRaw(aside);
        using var check = raw.CreateCommand();
        check.CommandText = "SELECT value FROM save_values WHERE key = 'coins'";
        Assert.Equal("lots", check.ExecuteScalar());
    }

    [Fact]
    public void ADatabaseFromANewerVersionIsLeftAloneAndReadIntoMemory()
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("coins", 1);
        }

        StorageSql.Execute(dir.DatabasePath, "PRAGMA user_version = 99");
        // Taken after the version was changed, so a difference at the end can come only from the
        // store.
        var before = File.ReadAllBytes(dir.DatabasePath);
        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Contains("newer version", store.Trouble, StringComparison.Ordinal);
            Assert.Equal(1, store.GetInt("coins"));
            store.SetInt("coins", 7);
            // False means not committed, yet both values of the batch are readable from memory
            // straight afterwards.
            Assert.False(store.SetAll(SaveValue.Int("coins", 8), SaveValue.Bool("ball", true)));
            Assert.Equal(8, store.GetInt("coins"));
            Assert.True(store.GetBool("ball"));
        }

        Assert.Empty(MovedAsideDatabases(dir));
        Assert.Equal(before, File.ReadAllBytes(dir.DatabasePath));
        Assert.Contains(log.Lines, l => l.Contains("version 99", StringComparison.Ordinal));
    }

    [Fact]
    public void ADatabaseWithDamagedPagesIsMovedAside()
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            for (var i = 0; i < 400; i++)
            {
                // Gives 400 distinct keys, enough rows to spill past the first page; i = 399
                // becomes course 22, hole 3.
                store.SetInt($"best.course{i / 18}.hole{i % 18}", i);
            }
        }

        // A clean close checkpoints everything into the main file; scribble over page 2 onwards.
        var bytes = File.ReadAllBytes(dir.DatabasePath);
        Assert.True(bytes.Length >= 3 * 4096, $"database is only {bytes.Length} bytes");
        // The first 4096 bytes stay good, so the file still opens as SQLite with a readable
        // schema, and the damage shows up only when the table's own pages are read.
        Array.Fill(bytes, (byte)0xA5, 4096, bytes.Length - 4096);
        File.WriteAllBytes(dir.DatabasePath, bytes);

        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            // The value stored under this key was 0, the usual default, so asking with -1 is what
            // tells a lost value from a surviving one.
            Assert.Equal(-1, store.GetInt("best.course0.hole0", -1));
            store.SetInt("best.course0.hole0", 3);
            Assert.Equal(3, store.GetInt("best.course0.hole0"));
        }

        var aside = Assert.Single(MovedAsideDatabases(dir));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyFileBesideAWalIsKeptAsideAndRecoveredFromTheWal()
    {
        using var dir = new StorageTempDirectory();
        using var probe = StoreProbeProcess.Start(dir.Path, "coins=250", "tutorial=false");
        // The probe prints this line once its writes are done; killing it earlier could leave a
        // log without the values.
        Assert.Equal("written", probe.StandardOutput.ReadLine());
        probe.Kill();
        // The killed process must be gone before its files are touched, or it might still hold
        // them open.
        probe.WaitForExit();

        // The writes live in the WAL only; lose the main file's contents as a bad copy tool might.
        File.WriteAllBytes(dir.DatabasePath, []);
        // Read before the store opens, since recovery and the later clean close may both change or
        // remove the log.
        var wal = File.ReadAllBytes(dir.DatabasePath + "-wal");
        Assert.NotEmpty(wal);
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Null(store.Trouble);
            Assert.Equal(250, store.GetInt("coins"));
            Assert.False(store.GetBool("tutorial", true));
        }

        var aside = Assert.Single(MovedAsideDatabases(dir));
        // Recovery has to leave the kept log exactly as it was found, even though its values were
        // read back.
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
    }

    /// <summary>
    /// Counterpart of the test above: the log yields nothing to recover, but it is kept all the
    /// same, next to the empty database.
    /// </summary>
    [Fact]
    public void AnEmptyFileBesideAWalWithNoSavesIsKeptAside()
    {
        using var dir = new StorageTempDirectory();
        File.WriteAllBytes(dir.DatabasePath, []);
        var wal = new byte[3000];
        new Random(5).NextBytes(wal);
        File.WriteAllBytes(dir.DatabasePath + "-wal", wal);
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("coins", 1);
        }

        var aside = Assert.Single(MovedAsideDatabases(dir));
        Assert.Empty(File.ReadAllBytes(aside));
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
    }

    /// <summary>
    /// SQLite treats a file of zero bytes as a new database. With no log beside it nothing can have
    /// been lost, so there is nothing to report or keep.
    /// </summary>
    [Fact]
    public void AnEmptyFileIsJustANewDatabase()
    {
        using var dir = new StorageTempDirectory();
        File.WriteAllBytes(dir.DatabasePath, []);
        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("coins", 1);
        }

        Assert.Empty(log.Lines);
        Assert.Empty(MovedAsideDatabases(dir));
    }

    [Fact]
    public void AFolderWhereTheDatabaseShouldBeIsMovedAside()
    {
        using var dir = new StorageTempDirectory();
        Directory.CreateDirectory(dir.DatabasePath);
        File.WriteAllText(Path.Combine(dir.DatabasePath, "inside.txt"), "keep me");

        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("coins", 5);
            Assert.Equal(5, store.GetInt("coins"));
        }

        // Looks for directories, because MovedAsideDatabases lists files and would miss a folder
        // that was moved.
        var aside = Assert.Single(Directory.GetDirectories(dir.Path, "save.db.corrupt-*"));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
    }
}
