/*
 * Checks that killing the process in the middle of a save cannot damage a stage. A separate probe
 * program keeps saving to one stage file, the test kills it after a varying delay, and the folder
 * must then list one whole stage. The same folder serves all six runs, so a later run starts from
 * what the last kill left.
 */
using System.Diagnostics;
using System.Reflection;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.Editor;

public sealed class SaveCrashTests
{
    // Killed at moments spread over many saves, the probe always leaves one whole version behind.
    [Fact]
    public async Task AGameKilledDuringASaveLeavesTheStageWhole()
    {
        var root = EditorFixtures.TempFolder();
        try
        {
            var folder = new PlayerStages(Path.Combine(root, PlayerStages.FolderName));
            // The fixed seed repeats the same delays, from 50 to 349 milliseconds.
            var random = new Random(7);
            for (var run = 0; run < 6; run++)
            {
                using var probe = Probe(folder.Folder, "Kept");
                // Waits until the probe reports that it is saving, since start-up time varies. An
                // early exit gives null and fails the next check.
                var said = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal("saving", said);
                await Task.Delay(50 + random.Next(300));
                probe.Kill();
                probe.WaitForExit();

                var entry = Assert.Single(folder.List());
                Assert.False(entry.Damaged, entry.Error);
                Assert.Contains(entry.Data!.Name, new[] { "A300", "B900" });
                // Name and wall count must belong together: 301 walls for A300, 901 for B900. A
                // mix of the two versions fails.
                Assert.Equal(entry.Data.Name == "A300" ? 301 : 901, entry.Data.Walls.Count);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static Process Probe(string folder, string name)
    {
        // The build stores the probe's path in the assembly's metadata; Single throws if it is
        // missing.
        var path = typeof(SaveCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "StageSaveProbePath").Value!;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(name);
        return Process.Start(start)!;
    }
}
