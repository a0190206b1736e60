/*
 * Tests StartupPages in two steps: first the choice of mappings, read from a fixed listing in the
 * format of Linux's smaps, then a real release on the test process itself. CleanMappingsUnder
 * takes the listing's path as an argument, which lets the first test run on any system, while the
 * second needs /proc and so does its work on Linux only.
 */
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>Which mappings the start-up code release may unmap, and that unmapping them is harmless.</summary>
public sealed class StartupPagesTests : IDisposable
{
    // Five mappings of the game's files and one elsewhere: code, read-only data, relocated data
    // made read-only (private dirty), writable data, one not resident, and a system library.
    private const string Listing = """
        5584f0fea000-5584f13cd000 r-xp 00010000 fe:00 11879257                   /opt/game/PocketPutt
        Size:               3980 kB
        Rss:                3956 kB
        Shared_Clean:       3956 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me sd
        5584f15a2000-5584f15a3000 r--p 005c8000 fe:00 11879257                   /opt/game/PocketPutt
        Size:                  4 kB
        Rss:                   4 kB
        Private_Dirty:         4 kB
        Anonymous:             4 kB
        VmFlags: rd mr mw me ac sd
        5584f15a3000-5584f16ea000 r--p 005c9000 fe:00 11879257                   /opt/game/PocketPutt
        Rss:                1092 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        VmFlags: rd mr mw me sd
        5584f16ec000-5584f1702000 rw-p 00711000 fe:00 11879257                   /opt/game/PocketPutt
        Rss:                  88 kB
        Private_Dirty:        56 kB
        Anonymous:            56 kB
        VmFlags: rd wr mr mw me ac sd
        7f3aad6b9000-7f3aad6cb000 r--p 00000000 fe:00 11879300                   /opt/game/libe_sqlite3.so
        Rss:                   0 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        VmFlags: rd mr mw me sd
        7f3a8b200000-7f3a9197c000 r-xp 00200000 fe:00 400100                     /usr/lib/libLLVM-15.so.1
        Rss:               46672 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me sd
        """;

    /// <summary>
    /// GetTempFileName creates the file at once, so there is one to delete even after the test that
    /// never writes to it.
    /// </summary>
    private readonly string _file = Path.GetTempFileName();

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void OnlyCleanReadOnlyResidentMappingsOfTheGamesOwnFilesAreChosen()
    {
        File.WriteAllText(_file, Listing);

        var chosen = StartupPages.CleanMappingsUnder(_file, "/opt/game/");

        // The sizes come from Rss and not from Size: the first mapping spans 3980 kB but counts
        // 3956 * 1024 bytes. The 4 kB mapping between the two chosen ones is read-only as well,
        // yet its page is private dirty, so its content could not be read back from the file.
        Assert.Equal(
            [(0x5584f0fea000UL, 3956L * 1024), (0x5584f15a3000UL, 1092L * 1024)],
            chosen.Select(m => (m.Start, m.ResidentBytes)));
    }

    [Fact]
    public void ReleasingThisProcesssOwnCodeLeavesItRunning()
    {
        if (!OperatingSystem.IsLinux())
        {
            // Returning early makes the test pass on other systems; it is not reported as skipped.
            return;
        }

        // The closing slash keeps the prefix from also matching a sibling folder whose name merely
        // starts the same way.
        var folder = Path.GetDirectoryName(typeof(StartupPages).Assembly.Location)! + "/";
        // Makes sure there is something to release, so that a failure below points at Release and
        // not at an empty choice.
        Assert.NotEmpty(StartupPages.CleanMappingsUnder("/proc/self/smaps", folder));

        Assert.True(StartupPages.Release(folder) > 0);

        // The unmapped code and data map back in as they are used.
        Assert.Equal("1,234,567", 1234567.ToString("N0", DeviceNumberFormat.Make(".", ",", [3])));
    }
}
