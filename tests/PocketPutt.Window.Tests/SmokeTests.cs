using System.Diagnostics;
using System.Reflection;
using Xunit;

namespace PocketPutt.Window.Tests;

public sealed class SmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-smoke-").FullName;

    private static string GamePath =>
        typeof(SmokeTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value
        ?? throw new InvalidOperationException("The game's path was not built into the tests.");

    [WindowFact]
    public void GameOpensDrawsAFrameAndClosesCleanly()
    {
        var shot = Path.Combine(_dir, "frame.png");
        var (code, output) = RunGame(frames: 45, shot, input: "0.2 down 270 200; 0.3 drag 270 150; 0.4 up 270 120");

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot written\n{output}");

        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // A real frame: many colours from the art and its anti-aliasing, not a cleared screen.
        Assert.True(png.DistinctColours > 200, $"only {png.DistinctColours} distinct colours");
        Assert.Contains("smoke run finished after 45 frames", output);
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

    private (int Code, string Output) RunGame(int frames, string screenshot, string input)
    {
        var psi = new ProcessStartInfo("dotnet", [GamePath])
        {
            WorkingDirectory = Path.GetDirectoryName(GamePath)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["POCKETPUTT_SCREENSHOT"] = screenshot;
        psi.Environment["POCKETPUTT_SMOKE_INPUT"] = input;
        psi.Environment["POCKETPUTT_DATA_DIR"] = Path.Combine(_dir, "data");

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not close by itself within 60 s");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
