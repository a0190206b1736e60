/*
 * Checks that a data folder has one holder at a time, within a process and between processes, and
 * what ends that hold. The tests across processes start PlatformProbe as a child and read the one
 * line it prints, locked or busy. That read blocks until the child has tried the lock, so the
 * test's own attempt cannot get in first. The child's input and output are both redirected, which
 * lets a test end it by closing its input as well as by killing it.
 */
using System.Diagnostics;
using System.Reflection;
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Platform.Tests.Storage;

public sealed class DataFolderLockTests
{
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
            // A third contender, in its own process, is refused as well. Its exit code of 0 shows
            // that busy is an ordinary answer and not a crash.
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
                // Closing the input gives the child an end of file, its cue to finish by itself.
                holder.StandardInput.Close();
            }

            // The lock lasts as long as the process, so acquiring before the exit is complete
            // could still be refused.
            holder.WaitForExit();
        }
        finally
        {
            // Reached with a live child only when an assertion failed. Without the kill it would
            // keep the lock and the folder in use.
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
        // This folder does not exist yet, so TryAcquire has to create it, and its mode can be
        // checked along with the lock file's: 0700 and 0600.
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

    [Theory]
    [InlineData("delete")]
    [InlineData("replace")]
    public void TheLockHoldsWhenTheLockFileIsDeletedOrReplaced(string what)
    {
        using var dir = new StorageTempDirectory();
        using var holder = StartProbe(dir.Path);
        try
        {
            Assert.Equal("locked", holder.StandardOutput.ReadLine());
            var lockFile = Path.Combine(dir.Path, DataFolderLock.FileName);
            // The holder is still running here. A newcomer would find no file, or a fresh one that
            // nobody has locked, so the refusal below shows that the hold does not rest on the
            // file at this path alone.
            File.Delete(lockFile);
            if (what == "replace")
            {
                File.WriteAllText(lockFile, string.Empty);
            }

            Assert.False(DataFolderLock.TryAcquire(dir.Path, out var none));
            Assert.Null(none);
        }
        finally
        {
            holder.Kill();
            holder.WaitForExit();
        }
    }

    private static Process StartProbe(string folder) => PlatformProbe.Start(null, null, "lock", folder);
}

/// <summary>Runs tools/PlatformProbe as a child process.</summary>
internal static class PlatformProbe
{
    /// <summary>
    /// The path is read from metadata built into the test assembly. Single throws when the key is
    /// absent or repeated, so the message below covers only a key whose value is null.
    /// </summary>
    private static string DllPath =>
        typeof(PlatformProbe).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PlatformProbePath").Value
        ?? throw new InvalidOperationException("PlatformProbe's path was not built into the tests.");

    /// <param name="workingDirectory">Its current folder, or null for the test's.</param>
    /// <param name="path">Its PATH, or null for the test's.</param>
    public static Process Start(string? workingDirectory, string? path, params string[] arguments)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo(StoreProbeProcess.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }

        if (path is not null)
        {
            start.Environment["PATH"] = path;
        }

        // The DLL must come first, since the dotnet host takes it as the program to run and passes
        // the rest on. ArgumentList quotes each entry, so a folder with spaces stays one argument.
        start.ArgumentList.Add(DllPath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start PlatformProbe");
    }
}
