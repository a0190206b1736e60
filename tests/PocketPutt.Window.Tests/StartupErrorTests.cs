/*
 * Starts the real game in ways that must fail and checks three things: the exit code, the line on
 * the terminal and the log in the data folder. Each test goes through Run, which copies the game's
 * assets into the test's own folder, optionally damages one stage there, launches the game and
 * returns all three results. What a test plants in the data folder has to be there before Run is
 * called.
 */
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>A game that cannot start says so in one line (and in a window where one opens), keeps
/// the stack trace in a log file and exits non-zero.</summary>
public sealed class StartupErrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-startup-").FullName;

    [Fact]
    public void WithoutADisplayTheWindowFailureIsOneLineOnTheTerminal()
    {
        var (code, output, log) = Run(withDisplay: false, breakStage: false);
        Assert.Equal(1, code);
        Assert.Contains("PocketPutt could not start: The window cannot open: there is no display", output);
        // A .NET stack trace line starts with three spaces and "at", so this text marks a trace:
        // wanted in the log, unwanted on the terminal.
        Assert.DoesNotContain("   at ", output);
        Assert.Contains("   at ", log);
    }

    [Theory]
    [InlineData("POCKETPUTT_ASSETS_DIR", "/nonexistent", "no such folder")]
    [InlineData("POCKETPUTT_VANTOR_LATENCY", "1e30", "number of seconds")]
    [InlineData("POCKETPUTT_PLEXA_LATENCY", "NaN", "number of seconds")]
    public void ABadSettingStopsTheStartInOneLineNamingIt(string variable, string value, string problem)
    {
        var (code, output, _) = Run(withDisplay: false, breakStage: false, (variable, value));
        Assert.Equal(1, code);
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("PocketPutt could not start", StringComparison.Ordinal));
        Assert.Contains($"the setting {variable}='{value}'", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void TheErrorLogIsOwnerOnlyInTheDataFolderAndNeverWrittenThroughALink()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var target = Path.Combine(_dir, "someone-elses-file");
        File.WriteAllText(target, "keep me");
        // The link is planted where the log belongs, so a game that wrote through it would change
        // the target's text.
        File.CreateSymbolicLink(Path.Combine(data, "error.log"), target);

        var (code, _, log) = Run(withDisplay: false, breakStage: false);
        Assert.Equal(1, code);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Contains("   at ", log);
        // A null LinkTarget means the log is now a file in its own right, so the link was replaced
        // and not followed.
        Assert.Null(new FileInfo(Path.Combine(data, "error.log")).LinkTarget);
        // File.GetUnixFileMode throws on Windows, so the owner-only check runs elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "error.log")));
        }
    }

    [Fact]
    public void AnUnusableDataFolderLeavesTheErrorOnTheTerminalOnly()
    {
        // A file where the data folder should be: the log has nowhere of its own to go.
        File.WriteAllText(Path.Combine(_dir, "data"), "not a folder");
        var (code, output, _) = Run(withDisplay: false, breakStage: false);
        Assert.Equal(1, code);
        Assert.Contains("PocketPutt could not start", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Details:", output, StringComparison.Ordinal);
        // GetTempPath ends with a separator, so this is the path of a log placed straight in the
        // shared temp folder, which must not serve as a fallback.
        Assert.DoesNotContain(Path.GetTempPath() + "error.log", output, StringComparison.Ordinal);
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

    private (int Code, string Output, string Log) Run(bool withDisplay, bool breakStage, (string Name, string Value)? setting = null)
    {
        var assets = Path.Combine(_dir, "assets");
        CopyTree(Path.Combine(Path.GetDirectoryName(GameProcess.GamePath)!, "assets"), assets);
        if (breakStage)
        {
            // Only the copy is damaged. The text is still valid JSON, so it is the stage's content
            // that gets refused, not its syntax.
            File.WriteAllText(Path.Combine(assets, "Stages", "stage03.json"), """{ "turnCount": 3, "start": [0, 0], "camera": null, "hole": { "position": [0, 5] } }""");
        }

        var data = Path.Combine(_dir, "data");

        var psi = GameProcess.StartInfo(data, withDisplay ? PrivateDisplay.Shared : null);
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "20";
        psi.Environment["POCKETPUTT_ASSETS_DIR"] = assets;
        if (setting is { } extra)
        {
            // Set last so that it wins over the values above: the POCKETPUTT_ASSETS_DIR case
            // replaces the copied assets folder with a missing one.
            psi.Environment[extra.Name] = extra.Value;
        }

        var (code, output) = GameProcess.RunToEnd(psi);
        var logPath = Path.Combine(data, "error.log");
        // A missing log, or one that is still a link, comes back as an empty string, so a test
        // looking for a trace in it fails.
        return (code, output, File.Exists(logPath) && new FileInfo(logPath).LinkTarget is null ? File.ReadAllText(logPath) : string.Empty);
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It also refuses to overwrite,
        // so a second Run in the same test would throw here.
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
