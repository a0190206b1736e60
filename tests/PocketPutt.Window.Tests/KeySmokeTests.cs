using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// The real window driven by key events alone, sent by xdotool: Enter on Home presses Play,
/// Space held and let go shoots the first stage's ball into the hole, Enter takes the reward.
/// Key focus is shared by the display's windows, so this runs with the mouse tests, alone.
/// </summary>
[Collection(MouseCollection.Name)]
public sealed class KeySmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-keys-").FullName;

    private static string GamePath =>
        typeof(KeySmokeTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value
        ?? throw new InvalidOperationException("The game's path was not built into the tests.");

    [WindowFact(Tool = "xdotool")]
    public void HomePlayShootAndResultWithKeysOnly()
    {
        var xdo = WindowFactAttribute.FindTool("xdotool")!;
        var shot = Path.Combine(_dir, "result.png");
        var psi = new ProcessStartInfo("dotnet", [GamePath])
        {
            WorkingDirectory = Path.GetDirectoryName(GamePath)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "900";
        psi.Environment["POCKETPUTT_SCREENSHOT"] = shot;
        psi.Environment["POCKETPUTT_DATA_DIR"] = Path.Combine(_dir, "data");
        psi.Environment.Remove("POCKETPUTT_SMOKE_INPUT");

        using var game = Process.Start(psi)!;
        var lines = new List<string>();
        var home = new ManualResetEventSlim();
        var gameScene = new ManualResetEventSlim();
        void Read(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(line);
            }

            if (line.Contains("Scene: loaded \"Home\"", StringComparison.Ordinal))
            {
                home.Set();
            }

            if (line.Contains("Scene: loaded \"Game\"", StringComparison.Ordinal))
            {
                gameScene.Set();
            }
        }

        game.OutputDataReceived += (_, e) => Read(e.Data);
        game.ErrorDataReceived += (_, e) => Read(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var pid = game.Id.ToString(CultureInfo.InvariantCulture);
        void Keys(params string[] actions)
        {
            using var xdotool = Process.Start(xdo, ["search", "--sync", "--all", "--pid", pid, "--name", "^PocketPutt$", .. actions])!;
            xdotool.WaitForExit(10_000);
        }

        try
        {
            Assert.True(home.Wait(TimeSpan.FromSeconds(30)), "the home screen never loaded");
            Thread.Sleep(1500);
            Keys("key", "--window", "%1", "Return");
            Assert.True(gameScene.Wait(TimeSpan.FromSeconds(10)), "Enter never pressed Play:\n" + Joined(lines));

            // The first stage is small: its gate opens a tenth of a second in. The pull that
            // sinks the ball is held between about 0.65 and 1.2 s of game time.
            Thread.Sleep(800);
            Keys("keydown", "--window", "%1", "space", "sleep", "0.9", "keyup", "--window", "%1", "space");

            // Rolling, the sink and the result panel's pop take a few seconds; then Enter collects.
            Thread.Sleep(6000);
            Keys("key", "--window", "%1", "Return");

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(40)), "the game did not close by itself");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{Joined(lines)}");
        using var store = PocketPutt.Platform.Storage.SaveStore.Open(Path.Combine(_dir, "data"));
        Assert.True(store.GetInt("i_lastStage", -1) == 1, "the stage was not cleared:\n" + Joined(lines));
        Assert.True(store.GetInt("i_coin", -1) == 30, $"the reward was not collected (coins {store.GetInt("i_coin", -1)})");
        Assert.True(Png.Read(shot).DistinctColours > 200);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A left-over temp folder is harmless.
        }
    }

    private static string Joined(List<string> lines)
    {
        lock (lines)
        {
            return string.Join('\n', lines);
        }
    }
}
