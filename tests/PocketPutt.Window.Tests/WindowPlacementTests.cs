using System.Globalization;
using System.Text.RegularExpressions;
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>Where the window opens: the rule on a table of screens, then the real window on the tests' own Xvfb.</summary>
public sealed partial class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-window-").FullName;

    [Theory]
    [InlineData(1280, 1024, 1f, 540, 960)]
    [InlineData(1280, 800, 1f, 414, 736)]     // a laptop: Play stays on screen
    [InlineData(1920, 1080, 1f, 567, 1008)]
    [InlineData(1366, 768, 1f, 396, 704)]
    [InlineData(3840, 2160, 2f, 1143, 2032)]  // HiDPI: the margin scales too
    [InlineData(2560, 1440, 1f, 774, 1376)]
    [InlineData(800, 600, 1f, 360, 640)]      // too small for the column: the minimum, centred
    [InlineData(1080, 1920, 1f, 1008, 1792)]  // a portrait screen
    public void TheWindowIsTheLargest916ThatFitsWithAMargin(int screenW, int screenH, float dpi, int w, int h)
    {
        var area = new ScreenRect(0, 0, screenW, screenH);
        var place = WindowPlacement.Fit(area, dpi);
        Assert.Equal((w, h), (place.Width, place.Height));
        Assert.Equal(place.Width * 16, place.Height * 9);
        Assert.Equal((screenW - w) / 2, place.X);
        Assert.Equal((screenH - h) / 2, place.Y);
        if (w > 360)
        {
            var margin = (int)(WindowPlacement.Margin * dpi);
            Assert.True(area.Contains(place with { X = place.X - margin, Y = place.Y - margin, Width = w + (2 * margin), Height = h + (2 * margin) }));

            // One 9x16 step larger would not fit.
            Assert.True(w + 9 > screenW - (2 * margin) || h + 16 > screenH - (2 * margin));
        }
    }

    public static TheoryData<ScreenRect?, ScreenRect> SavedPlaces() => new()
    {
        // Nothing saved: the fit.
        { null, new ScreenRect(370, 32, 540, 960) },
        // Saved on this screen: as left.
        { new ScreenRect(100, 50, 450, 800), new ScreenRect(100, 50, 450, 800) },
        // Saved on the second screen, to the right: still there.
        { new ScreenRect(1500, 100, 450, 800), new ScreenRect(1500, 100, 450, 800) },
        // Off every screen (a screen since unplugged): centred, its size kept.
        { new ScreenRect(5000, 100, 450, 800), new ScreenRect(415, 112, 450, 800) },
        { new ScreenRect(-2000, -2000, 450, 800), new ScreenRect(415, 112, 450, 800) },
        // Only a sliver showing counts as off.
        { new ScreenRect(-430, 100, 450, 800), new ScreenRect(415, 112, 450, 800) },
        // Larger than the screen now: no larger than the work area.
        { new ScreenRect(0, 0, 900, 1600), new ScreenRect(0, 0, 900, 1024) },
        // Below the minimum: the minimum.
        { new ScreenRect(10, 10, 100, 100), new ScreenRect(10, 10, 360, 640) },
    };

    [Theory]
    [MemberData(nameof(SavedPlaces))]
    public void ASavedPlaceIsKeptWhileItShowsOnAScreen(ScreenRect? saved, ScreenRect expected)
    {
        var first = new ScreenRect(0, 0, 1280, 1024);
        var second = new ScreenRect(1280, 0, 1920, 1080);
        Assert.Equal(expected, WindowPlacement.Choose(first, [first, second], saved));
    }

    [WindowFact]
    public void TheWindowFitsTheScreenItOpensOn()
    {
        var (code, output) = GameProcess.RunScripted(Path.Combine(_dir, "data"), 30, Path.Combine(_dir, "a.png"), string.Empty);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var (w, h, x, y, screenW, screenH) = Placement(output);
        var fit = WindowPlacement.Fit(new ScreenRect(0, 0, screenW, screenH));
        Assert.Equal((fit.Width, fit.Height, fit.X, fit.Y), (w, h, x, y));
        Assert.True(y >= 0 && y + h <= screenH && x >= 0 && x + w <= screenW, $"the window {w}x{h} at ({x}, {y}) leaves the {screenW}x{screenH} screen");
        var png = Png.Read(Path.Combine(_dir, "a.png"));
        Assert.Equal((w, h), (png.Width, png.Height));
    }

    [WindowFact(Tool = "xdotool")]
    public void ARestartKeepsTheSizeAndFullScreen()
    {
        var data = Path.Combine(_dir, "data");
        var psi = GameProcess.StartInfo(data, display: null);
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "400";
        (int W, int H, int X, int Y, int ScreenW, int ScreenH) first;

        // Once the window is 450x800: Settings, then its full-screen switch, where they show at that size.
        psi.Environment["POCKETPUTT_SMOKE_INPUT"] = "4 down 375 46; 4.05 up 375 46; 4.6 down 369 431; 4.65 up 369 431";
        using (var game = new LiveGame(psi, WindowFactAttribute.FindTool("xdotool")!))
        {
            Assert.True(game.WaitForScene("Home"), "the home screen never loaded:\n" + game.Output);
            game.Xdo("windowsize", "%1", "450", "800");
            Assert.True(game.WaitForExit(), "the game did not close by itself");
            Assert.Contains("Window: full screen", game.Output);
            first = Placement(game.Output);
        }

        var shot = Path.Combine(_dir, "again.png");
        var (code, output) = GameProcess.RunScripted(data, 60, shot, string.Empty);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var (w, h, x, y, screenW, screenH) = Placement(output);
        Assert.Equal((450, 800), (w, h));
        Assert.Equal((first.X, first.Y), (x, y));
        Assert.Contains("Window: full screen", output);
        var png = Png.Read(shot);
        Assert.Equal((screenW, screenH), (png.Width, png.Height));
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

    private static (int W, int H, int X, int Y, int ScreenW, int ScreenH) Placement(string output)
    {
        var m = PlacementLine().Match(output);
        Assert.True(m.Success, "no placement line:\n" + output);
        int N(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (N(1), N(2), N(3), N(4), N(5), N(6));
    }

    [GeneratedRegex(@"Window: (\d+)x(\d+) at \((-?\d+), (-?\d+)\) on a (\d+)x(\d+) screen")]
    private static partial Regex PlacementLine();
}
