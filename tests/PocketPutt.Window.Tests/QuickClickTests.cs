using System.Diagnostics;
using System.Reflection;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// The real mouse path: the X server gets a press and a release with nothing in between, as a
/// quick click or a touchpad tap does, so both land inside one frame. Home's Play must still fire.
/// The pointer is shared by every window on the display, so this runs alone.
/// </summary>
[Collection(MouseCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-click-").FullName;

    private static string GamePath =>
        typeof(QuickClickTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value
        ?? throw new InvalidOperationException("The game's path was not built into the tests.");

    [WindowFact(Tool = "xdotool")]
    public void AClickWhosePressAndReleaseFallInOneFramePressesPlay()
    {
        var xdo = WindowFactAttribute.FindTool("xdotool")!;

        var psi = new ProcessStartInfo("dotnet", [GamePath])
        {
            WorkingDirectory = Path.GetDirectoryName(GamePath)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "900";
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
        try
        {
            Assert.True(home.Wait(TimeSpan.FromSeconds(30)), "the home screen never loaded");

            // Play sits at (270, 797) from the window's top-left; its pop-in is over within a second.
            Thread.Sleep(1500);
            using (var click = Process.Start(xdo, ["search", "--sync", "--all", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^PocketPutt$", "mousemove", "--window", "%1", "270", "797", "mousedown", "1", "mouseup", "1"]))
            {
                click.WaitForExit(10_000);
            }

            Assert.True(gameScene.Wait(TimeSpan.FromSeconds(10)), "Play never fired:\n" + string.Join('\n', lines));
        }
        finally
        {
            if (!game.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                game.Kill(entireProcessTree: true);
            }
        }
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
}

/// <summary>Tests that move the display's one pointer: run after the others, never beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MouseCollection
{
    public const string Name = "Mouse";
}
