using System.Diagnostics;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>The child copy that makes a daily stage never outlives the game that started it.</summary>
public sealed class DailyChildTests
{
    // The child's command line as the game writes it, seen from outside.
    private const string ChildArgument = "--make-daily";
    private const string LifelineArgument = "--until-input-closes";
    private const int LifelineClosedExitCode = 3;

    [Fact]
    public async Task TheChildStopsOnceTheGamesPipeCloses()
    {
        var folder = Directory.CreateTempSubdirectory("pocketputt-daily-child-").FullName;
        try
        {
            var target = Path.Combine(folder, "2026-12-27.json");
            var start = GameProcess.StartInfo(folder, display: null);
            start.RedirectStandardInput = true;

            // A Sunday: the hardest band, so the stage is far from made when the pipe closes.
            foreach (var a in new[] { ChildArgument, "2026-12-27", target, LifelineArgument })
            {
                start.ArgumentList.Add(a);
            }

            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            child.StandardInput.Close();

            // Generous: only a child that ignores its closed pipe runs this long.
            using var hung = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try
            {
                await child.WaitForExitAsync(hung.Token);
            }
            catch (OperationCanceledException)
            {
                child.Kill(entireProcessTree: true);
                Assert.Fail("the child kept working after its pipe closed");
            }

            Assert.True(child.ExitCode == LifelineClosedExitCode, $"exit {child.ExitCode}: {await errors}{await output}");
            Assert.False(File.Exists(target), "a stage was written after the game had gone");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
