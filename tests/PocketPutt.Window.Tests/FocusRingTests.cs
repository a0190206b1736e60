using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>The focus ring as a player sees it: an outline round the focused button, its label still readable.</summary>
public sealed class FocusRingTests : IDisposable
{
    // Play's middle at 540x960, from the top-left; the button is orange with a white label.
    private const int PlayX = 270;
    private const int PlayY = 797;

    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-focus-").FullName;

    [WindowFact]
    public void TheFocusedButtonShowsItsLabelInsideAGoldOutline()
    {
        var shot = Path.Combine(_dir, "focus.png");
        var psi = GameProcess.StartInfo(Path.Combine(_dir, "data"), PrivateDisplay.Shared);
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "200";
        psi.Environment["POCKETPUTT_SCREENSHOT"] = shot;

        // One arrow key on Home puts the focus, and its ring, on Play.
        psi.Environment["POCKETPUTT_SMOKE_KEYS"] = "2.6 down";
        var (code, output) = GameProcess.RunToEnd(psi);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        // Drawn with the font the game ships, whatever the machine has.
        Assert.Contains("Render: font " + Path.Combine(Path.GetDirectoryName(GameProcess.GamePath)!, "assets", "Fonts", "DejaVuSans-Bold.ttf"), output);

        var png = Png.Read(shot);
        int label = 0, fill = 0, gold = 0;
        for (var x = PlayX - 90; x <= PlayX + 90; x++)
        {
            for (var y = PlayY - 12; y <= PlayY + 12; y++)
            {
                var (r, g, b) = png.Pixel(x, y);
                label += r > 235 && g > 235 && b > 235 ? 1 : 0;
                fill += Near((r, g, b), (255, 152, 36)) ? 1 : 0;
                gold += Near((r, g, b), (255, 200, 56)) ? 1 : 0;
            }
        }

        Assert.True(label > 200, $"the label's white shows in {label} pixels of the button's middle");
        Assert.True(fill > 1000, $"the button's own orange shows in {fill} pixels of its middle");
        Assert.True(gold < 50, $"the ring's gold covers {gold} pixels of the button's middle");

        // The ring itself is there, round the edge: gold just above and below the button.
        var ringAbove = Enumerable.Range(PlayY - 70, 30).Count(y => Near(png.Pixel(PlayX, y), (255, 200, 56)));
        var ringBelow = Enumerable.Range(PlayY + 40, 30).Count(y => Near(png.Pixel(PlayX, y), (255, 200, 56)));
        Assert.True(ringAbove > 0 && ringBelow > 0, $"no gold ring round Play (above {ringAbove}, below {ringBelow})");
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

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) < 14 && Math.Abs(a.G - b.G) < 14 && Math.Abs(a.B - b.B) < 14;
}
