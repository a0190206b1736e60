using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>What happens while the window is made, as the start-up log tells it.</summary>
public sealed class WindowOpeningTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-opening-").FullName;

    [WindowFact]
    public void TheSoftwareDriverLoadsWhileTheInputMethodReadsItsComposeTable()
    {
        // A UTF-8 locale and no compose file of the player's own, as on most desktops.
        var settings = new Dictionary<string, string>
        {
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["LANG"] = "C.UTF-8",
            ["HOME"] = _dir,
        };
        var (code, output) = GameProcess.RunScripted(Path.Combine(_dir, "data"), 12, Path.Combine(_dir, "shot.png"), "", settings);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        // The worker only starts once the window library has done its own loading: had the
        // compose table never been opened, it would have given up when the window opened.
        Assert.Contains("Render: software GL driver loaded ahead in", output);
        Assert.DoesNotContain("could not be loaded ahead", output);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
