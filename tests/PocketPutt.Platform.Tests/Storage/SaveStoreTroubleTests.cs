/*
 * Feeds SQLite result codes to the store through the OpenFault and WriteFault hooks, so that a
 * full disk or missing permission can be played out on a healthy folder. The hooks are lambdas
 * over local variables, which lets a test switch the fault on or off while the store is open.
 * FakeClock stands in for time, so back-off is tested without waiting. Codes for corruption are
 * the contrast, since there the file is moved aside. The last tests use real files: they drop the
 * table through a second connection and check Unix file modes.
 */
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

/// <summary>Trouble that is not the file's fault: the files stay as they are and the game runs on in memory.</summary>
public sealed class SaveStoreTroubleTests
{
    /// <summary>
    /// Pairs a result code with words that must appear in Trouble, so several codes can share one
    /// explanation for the player.
    /// </summary>
    public static TheoryData<int, string> TroubleCodes => new()
    {
        { 3, "permission" },   // PERM
        { 8, "permission" },   // READONLY
        { 14, "permission" },  // CANTOPEN, as for a save.db owned by another user
        { 23, "permission" },  // AUTH
        { 13, "disk is full" },
        { 10, "disk reported an error" },
    };

    [Theory]
    [MemberData(nameof(TroubleCodes))]
    public void TroubleOnOpenLeavesTheFilesAndKeepsProgressInMemoryUntilSavingWorks(int code, string why)
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_coin", 40);
        }

        var before = File.ReadAllBytes(dir.DatabasePath);
        // Compared again while the store is open, to show that no log, moved-aside file or other
        // extra has appeared.
        var names = dir.FileNames();
        // The lambda captures the variable, not its value, so setting it to null further down ends
        // the fault for the store already open.
        int? fault = code;
        var clock = new FakeClock();
        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path, new SaveStoreHooks { Clock = clock.Now, OpenFault = () => fault }))
        {
            Assert.Contains(why, store.Trouble, StringComparison.Ordinal);
            // Opening for writing failed, but the value saved earlier is still there to read; the
            // player does not start from nothing.
            Assert.Equal(40, store.GetInt("i_coin"));

            store.SetInt("i_coin", 55);
            // Kept in memory is not saved: the caller must not take it for committed.
            Assert.False(store.SetAll(SaveValue.Int("i_coin", 60), SaveValue.Bool("isHaveBall_3", true)));
            Assert.False(store.IsSaved("isHaveBall_3"));
            Assert.Equal(60, store.GetInt("i_coin"));
            Assert.True(store.GetBool("isHaveBall_3"));
            Assert.Equal(before, File.ReadAllBytes(dir.DatabasePath));
            Assert.Equal(names, dir.FileNames());

            // Saving comes back: the next write after the back-off writes everything kept in memory.
            fault = null;
            clock.Advance(60_000);
            store.SetBool("sound", false);
            Assert.Null(store.Trouble);
            // This flag was last set while saving was impossible. The write of sound carried it to
            // disk as well.
            Assert.True(store.IsSaved("isHaveBall_3"));
        }

        Assert.Contains(log.Lines, l => l.Contains("saving works again", StringComparison.Ordinal));
        using var reopened = SaveStore.Open(dir.Path);
        Assert.Equal(60, reopened.GetInt("i_coin"));
        Assert.True(reopened.GetBool("isHaveBall_3"));
        Assert.False(reopened.GetBool("sound", true));
    }

    [Theory]
    [InlineData(11)] // CORRUPT
    [InlineData(26)] // NOTADB
    public void OnlyCorruptionMovesTheFileAside(int code)
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_coin", 40);
        }

        var before = File.ReadAllBytes(dir.DatabasePath);
        var faults = 1;
        // The first call sees 1, returns the code and leaves 0; later calls return null. So the
        // damaged open fails once and the open of the fresh file succeeds.
        using (var store = SaveStore.Open(dir.Path, new SaveStoreHooks { OpenFault = () => faults-- > 0 ? code : null }))
        {
            Assert.Null(store.Trouble);
            // The file itself was good and held 40, so 0 here shows that the result code alone
            // decided to set it aside.
            Assert.Equal(0, store.GetInt("i_coin"));
        }

        var aside = Assert.Single(Directory.GetFiles(dir.Path, "save.db.corrupt-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(aside));
    }

    [Theory]
    [InlineData(13)]
    [InlineData(10)]
    [InlineData(8)]
    public void AWriteThatFailsMidRunIsKeptInMemoryAndRetriedAfterABackOff(int code)
    {
        using var dir = new StorageTempDirectory();
        int? fault = null;
        var attempts = 0;
        var clock = new FakeClock();
        using (var store = SaveStore.Open(dir.Path, new SaveStoreHooks
        {
            Clock = clock.Now,
            WriteFault = () =>
            {
                // Counts tries, failed or not, which is how the test tells a skipped write from
                // one that reached the disk and failed.
                attempts++;
                return fault;
            },
        }))
        {
            store.SetInt("i_coin", 10);
            fault = code;
            store.SetInt("i_coin", 20);
            Assert.NotNull(store.Trouble);
            Assert.Equal(20, store.GetInt("i_coin"));

            // Within the back-off the disk is not tried again.
            var tried = attempts;
            // The clock has not moved since the failure, so the batch goes to memory without a
            // try.
            Assert.False(store.SetAll(SaveValue.Int("i_coin", 30), SaveValue.Bool("isHaveBall_1", true)));
            Assert.Equal(tried, attempts);

            // After it, the disk is tried, still fails, and the wait grows.
            clock.Advance(1000);
            store.SetInt("best", 3);
            // One more try for the whole backlog, not one per value waiting in memory.
            Assert.Equal(tried + 1, attempts);
            // The same 1000 ms that was enough before is now too short. The failed try doubles as
            // the start of the new wait, which must end within the 11,000 ms that have passed by
            // the last write.
            clock.Advance(1000);
            store.SetInt("best", 4);
            Assert.Equal(tried + 1, attempts);
            Assert.Equal(30, store.GetInt("i_coin"));
            Assert.Equal(4, store.GetInt("best"));

            fault = null;
            clock.Advance(10_000);
            store.SetInt("best", 5);
            Assert.Null(store.Trouble);
        }

        using var reopened = SaveStore.Open(dir.Path);
        // The value 30 came from the batch that returned false; the later write of best saved it
        // too.
        Assert.Equal(30, reopened.GetInt("i_coin"));
        Assert.True(reopened.GetBool("isHaveBall_1"));
        Assert.Equal(5, reopened.GetInt("best"));
    }

    [Fact]
    public void ATableDroppedWhileRunningIsReportedAndMadeAgain()
    {
        using var dir = new StorageTempDirectory();
        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_coin", 10);
            StorageSql.Execute(dir.DatabasePath, "DROP TABLE save_values");
            // The lost 10 is not brought back from memory: with the table gone, the key reads as
            // missing.
            Assert.Equal(0, store.GetInt("i_coin"));
            store.SetInt("i_coin", 11);
            Assert.True(store.SetAll(SaveValue.Int("a", 1), SaveValue.Int("b", 2)));
            // A dropped table can be made again on the spot, so it is logged but does not put the
            // store into its in-memory state.
            Assert.Null(store.Trouble);
        }

        Assert.Contains(log.Lines, l => l.Contains("vanished", StringComparison.Ordinal));
        using var reopened = SaveStore.Open(dir.Path);
        Assert.Equal(11, reopened.GetInt("i_coin"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    [Fact]
    public void ATableDroppedWhileClosedIsReportedAndMadeAgain()
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_coin", 10);
        }

        // The file is still a valid database, just without its table, so it is repaired in place
        // and not treated as corrupt.
        StorageSql.Execute(dir.DatabasePath, "DROP TABLE save_values");
        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Null(store.Trouble);
            store.SetInt("i_coin", 12);
        }

        Assert.Contains(log.Lines, l => l.Contains("was missing", StringComparison.Ordinal));
        using var reopened = SaveStore.Open(dir.Path);
        Assert.Equal(12, reopened.GetInt("i_coin"));
    }

    [Fact]
    public void TheFolderAndItsFilesAreOwnerOnly()
    {
        // Unix file modes do not exist on Windows, where the calls below would throw.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new StorageTempDirectory();
        var folder = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(folder);
        // Binary digits in groups of three, as C# has no octal literals: this is 755, which lets
        // other users list the folder. Open has to cut it down to 700.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        const UnixFileMode rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var store = SaveStore.Open(folder))
        {
            store.SetInt("i_coin", 1);
            Assert.Equal(rw | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            // Checked while the store is open, because a clean close removes the -wal and -shm
            // files.
            foreach (var name in new[] { "save.db", "save.db-wal", "save.db-shm", "save.key" })
            {
                var file = Path.Combine(folder, name);
                Assert.True(File.Exists(file), name);
                Assert.Equal(rw, File.GetUnixFileMode(file));
            }
        }

        // An older install with loose modes is tightened on the next start.
        File.SetUnixFileMode(Path.Combine(folder, "save.db"), (UnixFileMode)0b110_100_100);
        // The file was just set to 644; opening is enough to bring it back to 600, without a
        // write.
        using (SaveStore.Open(folder))
        {
            Assert.Equal(rw, File.GetUnixFileMode(Path.Combine(folder, "save.db")));
        }
    }

    /// <summary>
    /// A clock in milliseconds that stands still until Advance is called, so a test decides exactly
    /// when a back-off has run out.
    /// </summary>
    private sealed class FakeClock
    {
        private long _now = 1_000_000;

        public long Now() => _now;

        public void Advance(long ms) => _now += ms;
    }
}
