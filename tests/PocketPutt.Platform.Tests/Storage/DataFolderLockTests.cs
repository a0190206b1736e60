using System.Diagnostics;
using System.Reflection;
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

public sealed class DataFolderLockTests
{
    private static string LockProbePath =>
        typeof(DataFolderLockTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "LockProbePath").Value
        ?? throw new InvalidOperationException("LockProbe's path was not built into the tests.");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderLockedByAnotherProcessIsRefusedUntilThatProcessEnds(bool killIt)
    {
        using var dir = new StorageTempDirectory();
        using var holder = StartProbe(dir.Path);
        try
        {
            Assert.Equal("locked", holder.StandardOutput.ReadLine());

            Assert.False(DataFolderLock.TryAcquire(dir.Path, out var none));
            Assert.Null(none);
            using (var second = StartProbe(dir.Path))
            {
                Assert.Equal("busy", second.StandardOutput.ReadLine());
                second.WaitForExit();
                Assert.Equal(0, second.ExitCode);
            }

            // A clean exit and a SIGKILL both let go: the OS holds the lock, not a file's contents.
            if (killIt)
            {
                holder.Kill();
            }
            else
            {
                holder.StandardInput.Close();
            }

            holder.WaitForExit();
        }
        finally
        {
            if (!holder.HasExited)
            {
                holder.Kill();
            }
        }

        Assert.True(DataFolderLock.TryAcquire(dir.Path, out var mine));
        using (mine)
        {
            Assert.NotNull(mine);
        }
    }

    [Fact]
    public void TheLockIsOwnerOnlyAndFreeAgainOnceDisposed()
    {
        using var dir = new StorageTempDirectory();
        var folder = Path.Combine(dir.Path, "new-folder");
        Assert.True(DataFolderLock.TryAcquire(folder, out var first));
        Assert.NotNull(first);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.LockPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }

        // The same process opening it again is a second copy too.
        Assert.False(DataFolderLock.TryAcquire(folder, out _));
        first.Dispose();
        Assert.True(DataFolderLock.TryAcquire(folder, out var again));
        again!.Dispose();
    }

    private static Process StartProbe(string folder)
    {
        var start = new ProcessStartInfo(StoreProbeProcess.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(LockProbePath);
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start LockProbe");
    }
}
