/*
 * Checks what the save store does when its rows or its key file are not as it left them. Most
 * tests save values, close the store, alter the database or key file from outside, then reopen and
 * compare both the values read and the log lines captured. A value that fails its check reads as
 * the caller's default and is logged, while other rows go on working. The log capture starts after
 * the setup, so that only lines from the step under test are counted.
 */
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

public sealed class SaveStoreIntegrityTests
{
    public static TheoryData<string> Tampers => new()
    {
        // The value changed by hand.
        "UPDATE save_values SET value = 999999 WHERE key = 'coins'",
        // The type changed: an int 1 relabelled as a bool.
        "UPDATE save_values SET type = 2, value = 1 WHERE key = 'coins'",
        // A MAC of the right length but wrong bytes.
        "UPDATE save_values SET mac = zeroblob(32) WHERE key = 'coins'",
        // A MAC of the wrong length.
        "UPDATE save_values SET mac = x'00' WHERE key = 'coins'",
        // A row copied from another key (the key is part of the MAC).
        "UPDATE save_values SET type = (SELECT type FROM save_values WHERE key = 'gems'), value = (SELECT value FROM save_values WHERE key = 'gems'), mac = (SELECT mac FROM save_values WHERE key = 'gems') WHERE key = 'coins'",
        // An unknown type code.
        "UPDATE save_values SET type = 7 WHERE key = 'coins'",
    };

    [Theory]
    [MemberData(nameof(Tampers))]
    public void ATamperedValueReadsAsTheDefaultAndIsLogged(string tamperSql)
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            // Coins is saved as 1 so that the statement relabelling it as a bool leaves the number
            // unchanged. Only a signature that covers the type can catch that one.
            store.SetInt("coins", 1);
            store.SetInt("gems", 500000);
            store.SetBool("unlocked", true);
        }

        // The count of 1 proves that the statement really hit the row. An update that matched
        // nothing would leave a good value and test nothing.
        Assert.Equal(1, StorageSql.Execute(dir.DatabasePath, tamperSql));

        var secret = File.ReadAllBytes(dir.KeyPath);
        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            // Opening reports nothing, because a bad row is noticed when it is read.
            Assert.Empty(log.Lines);
            // No tampering statement stores -1, so this result can only be the default.
            Assert.Equal(-1, store.GetInt("coins", -1));
            Assert.False(store.GetBool("coins"));
            Assert.False(store.HasKey("coins"));

            // Untouched rows still read.
            Assert.Equal(500000, store.GetInt("gems"));
            Assert.True(store.GetBool("unlocked"));

            // Coins was asked for three times above, yet there is one line, and the intact rows
            // added none.
            var line = Assert.Single(log.Lines);
            Assert.Contains("'coins'", line, StringComparison.Ordinal);
            Assert.Contains("integrity", line, StringComparison.Ordinal);
            // The line must not give away the signing key, in hex or in base64.
            Assert.DoesNotContain(Convert.ToHexString(secret), line, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(Convert.ToBase64String(secret), line, StringComparison.Ordinal);

            // Writing the key again makes it good.
            store.SetInt("coins", 3);
            Assert.Equal(3, store.GetInt("coins"));
        }

        // Reading through a new store shows that the repaired row and its new signature reached
        // the disk, not just the open store's memory.
        using var reopened = SaveStore.Open(dir.Path);
        Assert.Equal(3, reopened.GetInt("coins"));
    }

    [Fact]
    public void ATypeMismatchReadsAsTheDefaultAndIsLogged()
    {
        using var dir = new StorageTempDirectory();
        using var store = SaveStore.Open(dir.Path);
        store.SetInt("hole.count", 1);
        store.SetBool("muted", true);

        using var log = new StorageLogCapture();
        // Both defaults are tried because the saved 1 could pass for true. Getting false from the
        // second call shows that the int is not converted.
        Assert.True(store.GetBool("hole.count", true));
        Assert.False(store.GetBool("hole.count", false));
        Assert.Equal(42, store.GetInt("muted", 42));

        // The values themselves are intact for the type they were saved as.
        Assert.Equal(1, store.GetInt("hole.count"));
        Assert.True(store.GetBool("muted"));
        Assert.True(store.HasKey("hole.count"));

        // Three mismatched reads give two lines, one for each key, since the second read of
        // hole.count is not logged again.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Contains("'hole.count'", StringComparison.Ordinal) && l.Contains("saved as an int", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("'muted'", StringComparison.Ordinal) && l.Contains("saved as a bool", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingValueIsLoggedOnceNotOnEveryRead()
    {
        using var dir = new StorageTempDirectory();
        using var store = SaveStore.Open(dir.Path);
        store.SetInt("score", 10);
        using var log = new StorageLogCapture();
        // Stands for a game that reads the same setting every frame, where a line for each read
        // would flood the log.
        for (var frame = 0; frame < 100; frame++)
        {
            Assert.False(store.GetBool("score"));
        }

        Assert.Single(log.Lines);
    }

    [Fact]
    public void TheKeyFileIsCreatedOwnerOnly()
    {
        // Unix file modes are not supported on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new StorageTempDirectory();
        // Opening and closing is enough to create the key, with no value saved.
        using (SaveStore.Open(dir.Path))
        {
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.KeyPath));
        Assert.Equal(32, new FileInfo(dir.KeyPath).Length);

        // No temporary files are left beside it.
        Assert.Equal(["save.db", "save.key"], dir.FileNames());
    }

    [Fact]
    public void EachInstallationGetsItsOwnKey()
    {
        using var first = new StorageTempDirectory();
        using var second = new StorageTempDirectory();
        using (SaveStore.Open(first.Path))
        using (SaveStore.Open(second.Path))
        {
        }

        // With different keys, a signed row carried from one installation to the other does not
        // verify there.
        Assert.NotEqual(File.ReadAllBytes(first.KeyPath), File.ReadAllBytes(second.KeyPath));
    }

    [Fact]
    public void ALooseKeyFileIsMadeOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("coins", 4);
        }

        // Loosens the file to 0644, readable by everyone. The store must tighten the mode but keep
        // the key itself: a replaced key would make coins read as 0 instead of 4.
        File.SetUnixFileMode(dir.KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Equal(4, store.GetInt("coins"));
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.KeyPath));
        Assert.Contains(log.Lines, l => l.Contains("owner-only", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingKeyFileMeansANewKeyAndOldValuesReadAsDefaults()
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("coins", 10);
            store.SetBool("unlocked", true);
        }

        // The old key is read before the file is deleted, so that the test can tell later that a
        // new one was made.
        var oldKey = File.ReadAllBytes(dir.KeyPath);
        File.Delete(dir.KeyPath);

        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            var line = Assert.Single(log.Lines);
            Assert.Contains("missing", line, StringComparison.Ordinal);
            // The number is the count of saved rows, coins and unlocked, that the new key can no
            // longer verify.
            Assert.Contains("2 value(s)", line, StringComparison.Ordinal);

            Assert.Equal(0, store.GetInt("coins"));
            Assert.False(store.GetBool("unlocked"));
            // This write is signed with the new key, which is why coins reads as 11 after the next
            // opening.
            store.SetInt("coins", 11);
        }

        Assert.NotEqual(oldKey, File.ReadAllBytes(dir.KeyPath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.KeyPath));
        }

        // The "key was missing" line is said once, not again on the next start.
        using var laterLog = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            // The row for unlocked still has its old signature at this point, but opening stays
            // quiet because the key file is present.
            Assert.Empty(laterLog.Lines);
            Assert.Equal(11, store.GetInt("coins"));
        }
    }

    [Fact]
    public void AMissingKeyFileWithAnEmptyDatabaseIsNotWorthALogLine()
    {
        using var dir = new StorageTempDirectory();
        using (SaveStore.Open(dir.Path))
        {
        }

        // No value was ever saved, so losing this key loses nothing, and a new one is made without
        // a word.
        File.Delete(dir.KeyPath);
        using var log = new StorageLogCapture();
        using (SaveStore.Open(dir.Path))
        {
        }

        Assert.Empty(log.Lines);
        Assert.True(File.Exists(dir.KeyPath));
    }

    [Fact]
    public void AKeyFileOfTheWrongSizeIsMovedAsideAndReplaced()
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("coins", 10);
        }

        // Three bytes cannot be the 32-byte key, so the store has to make another, and coins,
        // signed with the first key, falls back to 0.
        File.WriteAllBytes(dir.KeyPath, [1, 2, 3]);
        using var log = new StorageLogCapture();
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Equal(0, store.GetInt("coins"));
        }

        // The pattern leaves the end of the name open and Single requires exactly one match. The
        // bytes are compared next, since the unusable file must be kept as it was and not
        // overwritten.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "save.key.unusable-*"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside));
        Assert.Equal(32, new FileInfo(dir.KeyPath).Length);
        // The log gives the full path, so whoever reads it can find the file that was set aside.
        Assert.Contains(log.Lines, l => l.Contains(aside, StringComparison.Ordinal));
    }
}
