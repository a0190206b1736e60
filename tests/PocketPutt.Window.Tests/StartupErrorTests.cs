using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>A game that cannot start says so in one line (and in a window where one opens), keeps
/// the stack trace in a log file and exits non-zero.</summary>
public sealed class StartupErrorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-startup-").FullName;

    [Fact]
    public void WithoutADisplayTheWindowFailureIsOneLineOnTheTerminal()
    {
        var (code, output, log) = Run(withDisplay: false, breakStage: false);
        Assert.Equal(1, code);
        Assert.Contains("PocketPutt could not start: The window cannot open: there is no display", output);
        Assert.DoesNotContain("   at ", output);
        Assert.Contains("   at ", log);
    }

    [WindowFact]
    public void ABrokenStageFileShowsAnErrorWindowAndExitsNonZero()
    {
        var (code, output, log) = Run(withDisplay: true, breakStage: true);
        Assert.Equal(1, code);
        Assert.Contains("PocketPutt could not start: the stage file stage03.json is broken", output);
        Assert.DoesNotContain("   at ", output);
        Assert.Contains("StageLoadException", log);
        Assert.Contains("   at ", log);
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

    private (int Code, string Output, string Log) Run(bool withDisplay, bool breakStage)
    {
        var assets = Path.Combine(_dir, "assets");
        CopyTree(Path.Combine(Path.GetDirectoryName(GameProcess.GamePath)!, "assets"), assets);
        if (breakStage)
        {
            File.WriteAllText(Path.Combine(assets, "Stages", "stage03.json"), """{ "turnCount": 3, "start": [0, 0], "camera": null, "hole": { "position": [0, 5] } }""");
        }

        var data = Path.Combine(_dir, "data");

        var psi = GameProcess.StartInfo(data, withDisplay ? PrivateDisplay.Shared : null);
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "20";
        psi.Environment["POCKETPUTT_ASSETS_DIR"] = assets;

        var (code, output) = GameProcess.RunToEnd(psi);
        var logPath = Path.Combine(data, "error.log");
        return (code, output, File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
