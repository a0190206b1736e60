/*
 * Pins down how SaveStore behaves in normal use: defaults, round trips, refused keys, disposal,
 * the cost of a write and the choice of folder. Persistence is tested by writing in one using
 * block and reading through a second Open on the same folder, so the values must come from disk
 * and not from the first store's memory. Two tests change environment variables, which the whole
 * process shares, and restore them in a finally block; xUnit runs the tests of one class one after
 * another, so these two cannot disturb each other. SaveStoreBatchTests covers SetAll, whose values
 * are committed together or not at all.
 */
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

public sealed class SaveStoreTests
{
    [Fact]
    public void MissingKeysReadAsTheirDefaults()
    {
        using var dir = new StorageTempDirectory();
        using var log = new StorageLogCapture();
        using var store = SaveStore.Open(dir.Path);

        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(42, store.GetInt("coins", 42));
        Assert.Equal(-7, store.GetInt("best.hole3", -7));
        Assert.False(store.GetBool("sound.muted"));
        Assert.True(store.GetBool("sound.muted", true));
        Assert.False(store.HasKey("coins"));
        // A missing key is ordinary, as on a first start, and must not fill the log with warnings.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void OpenMakesTheDatabaseAndKeyInTheGivenFolder()
    {
        using var dir = new StorageTempDirectory();
        // Neither a nor b exists yet, so Open has to create both levels.
        var nested = Path.Combine(dir.Path, "a", "b");
        using (var store = SaveStore.Open(nested))
        {
            Assert.Equal(Path.Combine(nested, "save.db"), store.DatabasePath);
            // Both files exist as soon as Open returns, before any value is written.
            Assert.True(File.Exists(store.DatabasePath));
            Assert.True(File.Exists(Path.Combine(nested, "save.key")));
        }

        // Nothing but the database and the key is left behind after a clean close (the WAL is checkpointed away).
        Assert.Equal(["save.db", "save.key"], Directory.GetFiles(nested).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ValuesRoundTripAcrossCloseAndReopen()
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("coins", 120);
            store.SetInt("coins", 250);
            // The two ends of the int range show that nothing on the way to disk and back narrows
            // or clamps a value.
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("zero", 0);
            store.SetBool("unlocked.world2", true);
            store.SetBool("tutorial.seen", false);
            Assert.Equal(250, store.GetInt("coins"));
        }

        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Equal(250, store.GetInt("coins"));
            Assert.Equal(int.MinValue, store.GetInt("min", 5));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            // The default differs from the stored value on purpose: a store that took 0 for
            // missing would return 9. The stored false below is read with a default of true for
            // the same reason.
            Assert.Equal(0, store.GetInt("zero", 9));
            Assert.True(store.HasKey("zero"));
            Assert.True(store.GetBool("unlocked.world2"));
            Assert.False(store.GetBool("tutorial.seen", true));
            Assert.True(store.HasKey("tutorial.seen"));
        }

        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A key has one value whatever its type, so a later write of the other type replaces the
    /// earlier one instead of clashing with it.
    /// </summary>
    [Fact]
    public void AKeyCanChangeType()
    {
        using var dir = new StorageTempDirectory();
        using var store = SaveStore.Open(dir.Path);
        store.SetInt("thing", 3);
        store.SetBool("thing", true);
        Assert.True(store.GetBool("thing"));
        store.SetInt("thing", 8);
        Assert.Equal(8, store.GetInt("thing"));
    }

    /// <summary>
    /// Each key would do harm or match wrongly if it were pasted into SQL text: a statement that
    /// breaks out of its quotes, both quote characters, a parameter name, characters beyond ASCII,
    /// and wildcards.
    /// </summary>
    [Theory]
    [InlineData("'; DROP TABLE save_values; --")]
    [InlineData("key with \"quotes\" and 'apostrophes'")]
    [InlineData("$key")]
    [InlineData("ünïcødé ⛳ key")]
    [InlineData("%_ wildcard*")]
    public void KeysAreDataNotSql(string key)
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt(key, 77);
            store.SetInt("other", 1);
        }

        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Equal(77, store.GetInt(key));
            Assert.Equal(1, store.GetInt("other"));
            // Lookup is by the whole key, so a longer key that merely starts with a stored one
            // finds nothing.
            Assert.Equal(0, store.GetInt(key + "x"));
        }
    }

    [Fact]
    public void LongKeysWork()
    {
        using var dir = new StorageTempDirectory();
        var key = new string('k', 5000);
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt(key, 5);
        }

        using var reopened = SaveStore.Open(dir.Path);
        Assert.Equal(5, reopened.GetInt(key));
        // This key has 4999 characters against the stored 5000. If long keys were cut to a shared
        // length, both would match and this would return 5.
        Assert.Equal(0, reopened.GetInt(key[1..]));
    }

    [Fact]
    public void BadKeysAreRefused()
    {
        using var dir = new StorageTempDirectory();
        using var store = SaveStore.Open(dir.Path);
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // Assert.Throws wants the exact type, so an empty key must give ArgumentException itself,
        // not the null variant derived from it.
        Assert.Throws<ArgumentException>(() => store.SetInt("", 1));
        // A lone surrogate has no valid UTF-8 form. Replacing it silently could make two different
        // keys the same in the database.
        Assert.Throws<ArgumentException>(() => store.SetBool("broken\uD800surrogate", true));
    }

    [Fact]
    public void DisposeClosesTheStore()
    {
        using var dir = new StorageTempDirectory();
        var store = SaveStore.Open(dir.Path);
        store.SetInt("a", 1);
        store.Dispose();
        // A second Dispose must do nothing, so that an explicit call inside a using block does not
        // throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));

        // The file is closed: it can be moved away, as it could not be while a connection held it on Windows.
        File.Move(Path.Combine(dir.Path, "save.db"), Path.Combine(dir.Path, "moved.db"));
    }

    [Fact]
    public void AFileWhereTheFolderShouldBeLeavesItAloneAndRunsInMemory()
    {
        using var dir = new StorageTempDirectory();
        var notAFolder = Path.Combine(dir.Path, "file");
        File.WriteAllText(notAFolder, "x");
        using var log = new StorageLogCapture();
        using var store = SaveStore.Open(notAFolder);

        // The folder cannot be created here, yet Open returns a working store and reports the
        // problem through Trouble instead of throwing.
        Assert.NotNull(store.Trouble);
        store.SetInt("i_coin", 5);
        Assert.Equal(5, store.GetInt("i_coin"));
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void AWriteIsCheapAndAllocatesLittle()
    {
        using var dir = new StorageTempDirectory();
        using var store = SaveStore.Open(dir.Path);
        // These writes let one-time allocations, such as JIT work and first-use setup, happen
        // before measuring starts.
        for (var i = 0; i < 200; i++)
        {
            store.SetInt("warm", i);
        }

        const int writes = 2000;
        // Counts the calling thread alone, so tests running in parallel do not add to the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < writes; i++)
        {
            store.SetInt("coins", i);
        }

        // Whole-number division rounds down: 2,047,999 bytes over 2000 writes gives 1023 and
        // passes, 2,048,000 gives 1024 and fails.
        var perWrite = (GC.GetAllocatedBytesForCurrentThread() - before) / writes;
        Assert.Equal(writes - 1, store.GetInt("coins"));
        Assert.True(perWrite < 1024, $"a write allocated {perWrite} bytes");
    }

    [Fact]
    public void DefaultDirectoryFollowsTheEnvironment()
    {
        // A variable that was not set is remembered as null, and setting null removes it again, so
        // the finally block restores that case too.
        var saved = new Dictionary<string, string?>
        {
            ["POCKETPUTT_DATA_DIR"] = Environment.GetEnvironmentVariable("POCKETPUTT_DATA_DIR"),
            ["XDG_DATA_HOME"] = Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            ["HOME"] = Environment.GetEnvironmentVariable("HOME"),
        };
        try
        {
            Environment.SetEnvironmentVariable("HOME", "/home/golfer");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Environment.SetEnvironmentVariable("POCKETPUTT_DATA_DIR", null);
            Assert.Equal("/home/golfer/.local/share/pocketputt", SaveStore.DefaultDirectory());

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/is/ignored");
            Assert.Equal("/home/golfer/.local/share/pocketputt", SaveStore.DefaultDirectory());

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg/data");
            Assert.Equal("/xdg/data/pocketputt", SaveStore.DefaultDirectory());

            // XDG_DATA_HOME is still set, so this also shows which of the two wins. The path is
            // used as given, with no pocketputt folder added.
            Environment.SetEnvironmentVariable("POCKETPUTT_DATA_DIR", "/explicit/saves");
            Assert.Equal("/explicit/saves", SaveStore.DefaultDirectory());
        }
        finally
        {
            foreach (var (name, value) in saved)
            {
                Environment.SetEnvironmentVariable(name, value);
            }
        }
    }

    [Fact]
    public void OpenWithNoFolderUsesTheDefaultDirectory()
    {
        using var dir = new StorageTempDirectory();
        var saved = Environment.GetEnvironmentVariable("POCKETPUTT_DATA_DIR");
        try
        {
            Environment.SetEnvironmentVariable("POCKETPUTT_DATA_DIR", Path.Combine(dir.Path, "env"));
            // Disposed at the end of the try block, before the variable is restored and before dir
            // cleans up.
            using var store = SaveStore.Open();
            Assert.Equal(Path.Combine(dir.Path, "env", "save.db"), store.DatabasePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("POCKETPUTT_DATA_DIR", saved);
        }
    }
}

public sealed class SaveStoreBatchTests
{
    [Fact]
    public void ValuesWrittenTogetherAllReadBackAfterReopen()
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            // The same key appears twice; values apply in the order given, so 910 replaces 900.
            Assert.True(store.SetAll(SaveValue.Int("i_coin", 900), SaveValue.Bool("isHaveBall_7", true), SaveValue.Int("i_coin", 910)));
        }

        using var reopened = SaveStore.Open(dir.Path);
        Assert.Equal(910, reopened.GetInt("i_coin"));
        Assert.True(reopened.GetBool("isHaveBall_7"));
    }

    [Fact]
    public void AFailureInsideTheBatchKeepsNoneOfIt()
    {
        using var dir = new StorageTempDirectory();
        using var log = new StorageLogCapture();
        using var store = SaveStore.Open(dir.Path);
        store.SetInt("i_coin", 500);

        // The second row of the batch is refused by the database itself, after the first went in.
        StorageSql.Execute(dir.DatabasePath, "CREATE TRIGGER refuse BEFORE INSERT ON save_values WHEN NEW.key = 'boom' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        // RAISE(ABORT) undoes just the statement that failed. With the rows inserted one by one,
        // 400 would remain unless the whole transaction is rolled back.
        Assert.False(store.SetAll(SaveValue.Int("i_coin", 400), SaveValue.Bool("boom", true)));
        // A batch refused this way is dropped from memory as well, unlike one that meets disk
        // trouble, whose values stay readable until saving works.
        Assert.Equal(500, store.GetInt("i_coin"));
        Assert.False(store.HasKey("boom"));
        Assert.Contains(log.Lines, l => l.Contains("none of them is saved", StringComparison.Ordinal));

        // The store stays usable for the next write.
        store.SetInt("i_coin", 450);
        Assert.Equal(450, store.GetInt("i_coin"));
    }
}
