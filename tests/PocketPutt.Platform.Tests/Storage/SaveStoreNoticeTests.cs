using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

/// <summary>
/// What the player is told about the saved data, and what this build writes so that other builds
/// can tell it apart: damage says what happened and where the old file was kept; links are not
/// written through; the data carries a version older builds refuse to write over.
/// </summary>
public sealed class SaveStoreNoticeTests
{
    public static TheoryData<string, string, string> Damage => new()
    {
        // What is done to the folder, the words the player reads, the name the old file is kept under.
        { "delete key", "save key was missing", "save.db.nokey-" },
        { "damage key", "save key was damaged", "save.db.nokey-" },
        { "damage database", "save file was damaged", "save.db.corrupt-" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamageIsToldOnceWithTheNameTheOldFileIsKeptUnder(string damage, string words, string keptAs)
    {
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_coin", 1234);
            Assert.False(store.TryTakeNotice(out _));
        }

        switch (damage)
        {
            case "delete key":
                File.Delete(dir.KeyPath);
                break;
            case "damage key":
                File.WriteAllBytes(dir.KeyPath, [1, 2, 3]);
                break;
            default:
                File.WriteAllBytes(dir.DatabasePath, [.. "SQLite format 3\0"u8, .. new byte[4080]]);
                break;
        }

        using var reopened = SaveStore.Open(dir.Path);
        Assert.Null(reopened.Trouble);
        Assert.True(reopened.TryTakeNotice(out var notice));
        Assert.Contains(words, notice, StringComparison.Ordinal);
        var kept = dir.FileNames().Single(n => n.StartsWith(keptAs, StringComparison.Ordinal) && !n.Contains("-wal", StringComparison.Ordinal) && !n.Contains("-shm", StringComparison.Ordinal));
        Assert.Contains(kept, notice, StringComparison.Ordinal);
        Assert.False(reopened.TryTakeNotice(out _));

        // The new save works and starts afresh; the old values are in the kept file, untouched.
        Assert.Equal(0, reopened.GetInt("i_coin"));
        reopened.SetInt("i_coin", 5);
        Assert.True(reopened.IsSaved("i_coin"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADamagedLogIsToldAndKeptWhileAWholeOneSaysNothing(bool damage)
    {
        using var dir = new StorageTempDirectory();
        using var copy = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_coin", 1);
        }

        // A game killed with several commits in its log: the files as they are at that moment.
        using (var store = SaveStore.Open(dir.Path))
        {
            for (var i = 2; i <= 6; i++)
            {
                store.SetInt("i_coin", i);
            }

            File.Copy(dir.DatabasePath, copy.DatabasePath);
            File.Copy(dir.DatabasePath + "-wal", copy.DatabasePath + "-wal");
            File.Copy(dir.KeyPath, copy.KeyPath);
        }

        if (damage)
        {
            // One byte of the first frame's page: SQLite stops there and forgets the rest.
            using var wal = new FileStream(copy.DatabasePath + "-wal", FileMode.Open);
            wal.Position = 32 + 24 + 200;
            var b = wal.ReadByte();
            wal.Position--;
            wal.WriteByte((byte)(b ^ 0x5A));
        }

        using var reopened = SaveStore.Open(copy.Path);
        Assert.Null(reopened.Trouble);
        Assert.Equal(!damage, reopened.GetInt("i_coin") == 6);
        Assert.Equal(damage, reopened.TryTakeNotice(out var notice));
        if (damage)
        {
            var kept = Assert.Single(copy.FileNames(), n => n.StartsWith("save.db-wal.damaged-", StringComparison.Ordinal));
            Assert.Contains(kept, notice, StringComparison.Ordinal);
            Assert.Contains("log was damaged", notice, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnEmptyDatabaseBesideItsLogIsToldWithWhereBothWereKept()
    {
        using var dir = new StorageTempDirectory();
        using var copy = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_coin", 42);
            File.Copy(dir.DatabasePath + "-wal", copy.DatabasePath + "-wal");
            File.Copy(dir.KeyPath, copy.KeyPath);
        }

        File.WriteAllBytes(copy.DatabasePath, []);
        using var reopened = SaveStore.Open(copy.Path);
        Assert.True(reopened.TryTakeNotice(out var notice));
        Assert.Contains("save file was empty", notice, StringComparison.Ordinal);
        var kept = Assert.Single(copy.FileNames(), n => n.StartsWith("save.db.corrupt-", StringComparison.Ordinal) && !n.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Contains(kept, notice, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(copy.Path, kept + "-wal")));
    }

    [Theory]
    [InlineData("save.db")]
    [InlineData("save.key")]
    public void ASaveFileThatIsALinkIsNotWrittenThrough(string name)
    {
        using var dir = new StorageTempDirectory();
        using var outside = new StorageTempDirectory();
        var target = Path.Combine(outside.Path, "target");
        File.WriteAllText(target, "someone else's file");
        File.CreateSymbolicLink(Path.Combine(dir.Path, name), target);

        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Contains("link", store.Trouble, StringComparison.Ordinal);
            store.SetInt("i_coin", 7);
            Assert.Equal(7, store.GetInt("i_coin"));
            Assert.False(store.IsSaved("i_coin"));
        }

        Assert.Equal("someone else's file", File.ReadAllText(target));
        Assert.Equal(["target"], outside.FileNames());
    }

    [Fact]
    public void ASaveWrittenByThisBuildCarriesAVersionTheBuildsBeforeItRefuseToWrite()
    {
        // Builds up to 2026-12-24 wrote and accepted version 1 and refuse anything above it; they
        // read stage 30 of a longer stage list as their last stage and would write that back.
        const int OldestBuildsVersion = 1;
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_lastStage", 30);
        }

        using var raw = StorageSql.OpenRaw(dir.DatabasePath);
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        Assert.True((long)command.ExecuteScalar()! > OldestBuildsVersion);
    }

    [Fact]
    public void ASaveFromANewerBuildIsNeitherWrittenNorClampedOnDisk()
    {
        // A small fixture: a save that says it comes from a newer build.
        using var dir = new StorageTempDirectory();
        using (var store = SaveStore.Open(dir.Path))
        {
            store.SetInt("i_lastStage", 30);
        }

        StorageSql.Execute(dir.DatabasePath, $"PRAGMA user_version = {SaveDatabase.SchemaVersion + 1}");
        var before = File.ReadAllBytes(dir.DatabasePath);
        using (var store = SaveStore.Open(dir.Path))
        {
            Assert.Equal(SaveDatabase.NewerVersionTrouble, store.Trouble);
            Assert.Equal(30, store.GetInt("i_lastStage"));
            Assert.False(store.SetAll(SaveValue.Int("i_lastStage", 20), SaveValue.Int("i_pendingReward", 30)));
            store.RetrySaving();
        }

        Assert.Equal(before, File.ReadAllBytes(dir.DatabasePath));
    }
}
