/*
 * Takes the data folder's lock in the test process, starts the game as a child on the same folder,
 * and checks its exit code, its message and what is left in the folder. The lock has to be held
 * until the child has exited, so the launch and the checks sit inside the using block, and the
 * folder is deleted after the lock is let go.
 */
using System.Diagnostics;
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>A second copy of the game on a locked data folder stops before it opens a window.</summary>
public sealed class SecondCopyTests
{
    [Fact]
    public async Task ASecondCopySaysSoAndExitsWithoutWriting()
    {
        var folder = Directory.CreateTempSubdirectory("pocketputt-second-").FullName;
        try
        {
            Assert.True(DataFolderLock.TryAcquire(folder, out var held));
            using (held)
            {
                var game = GameProcess.GamePath;
                // Uses the running dotnet host when the tests run under one; under any other
                // executable it falls back to the dotnet on the path.
                var start = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                start.ArgumentList.Add(game);
                start.Environment["POCKETPUTT_DATA_DIR"] = folder;
                start.Environment["POCKETPUTT_SMOKE_FRAMES"] = "1";

                // No display: the copy must stop before it needs one (and never opens a window on the desktop).
                start.Environment.Remove("DISPLAY");
                start.Environment.Remove("WAYLAND_DISPLAY");
                using var process = Process.Start(start)!;
                // Both pipes are read at once, because a child blocked on a full error pipe would
                // never close its output.
                var errorsRead = process.StandardError.ReadToEndAsync();
                var output = await process.StandardOutput.ReadToEndAsync();
                var errors = await errorsRead;
                await process.WaitForExitAsync();

                Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors}{output}");
                Assert.Contains("PocketPutt is already running", errors, StringComparison.Ordinal);
                Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
