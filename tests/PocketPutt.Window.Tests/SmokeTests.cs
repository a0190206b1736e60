using Xunit;

namespace PocketPutt.Window.Tests;

public sealed class SmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-smoke-").FullName;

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

    [WindowFact]
    public void StageZeroIsClearedFromItsRecordedSolutionThroughTheMouse()
    {
        // Home shows after the consent and loading scenes (about 1.8 s); Play sits at (270, 163).
        // Stage 0 is small, so its gate opens 0.1 s after the game scene starts.
        var steps = new List<string> { "2.5 down 270 163", "2.55 up 270 163" };
        RecordedShots.Script(0, firstAt: 3.5f, gap: 6.1f, steps);
        var shot = Path.Combine(_dir, "win.png");
        var (code, output) = RunGame(frames: 600, shot, string.Join("; ", steps));

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var png = Png.Read(shot);
        Assert.True(png.DistinctColours > 200, $"only {png.DistinctColours} distinct colours");

        // The win is recorded at once: the next stage is unlocked in the saved data.
        using var store = PocketPutt.Platform.Storage.SaveStore.Open(Path.Combine(_dir, "data"));
        Assert.Equal(1, store.GetInt("i_lastStage", -1));
        Assert.Equal(2, store.GetInt("i_palyCount", -1));
    }

    [WindowFact]
    public void HomeThroughTheStageSelectToAStageAndBack()
    {
        // Stage 0's button in the select, then Play, then the game's menu and its Home button.
        const string script = "2.5 down 95 665; 2.55 up 95 665; 2.8 down 270 163; 2.85 up 270 163; "
            + "3.6 down 57 893; 3.65 up 57 893; 4.2 down 270 333; 4.25 up 270 333";
        var shot = Path.Combine(_dir, "back-home.png");
        var (code, output) = RunGame(frames: 320, shot, script);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var loads = output.Split('\n').Where(l => l.StartsWith("Scene: loaded", StringComparison.Ordinal)).Select(l => l.Split('"')[1]).ToList();
        Assert.Equal(["Consent", "Loading", "Home", "Game", "Home"], loads);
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

    private (int Code, string Output) RunGame(int frames, string screenshot, string input) =>
        GameProcess.RunScripted(Path.Combine(_dir, "data"), frames, screenshot, input);
}
