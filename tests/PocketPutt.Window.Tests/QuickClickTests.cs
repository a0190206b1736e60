using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// The real mouse path: the X server gets a press and a release with nothing in between, as a
/// quick click or a touchpad tap does, so both land inside one frame. Home's Play must still fire.
/// The game has a display of its own, so its pointer is no other test's.
/// </summary>
public sealed class QuickClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-click-").FullName;

    [WindowFact(Tool = "xdotool")]
    public void AClickWhosePressAndReleaseFallInOneFramePressesPlay()
    {
        var psi = GameProcess.StartInfo(Path.Combine(_dir, "data"), display: null);
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "900";
        using var game = new LiveGame(psi, WindowFactAttribute.FindTool("xdotool")!);
        Assert.True(game.WaitForScene("Home"), "the home screen never showed:\n" + game.Output);

        // Play sits at (270, 797) from the window's top-left; its pop-in is over within a second.
        Assert.True(game.WaitForFrames(90), "the game ended on the home screen:\n" + game.Output);
        game.Xdo("mousemove", "--window", "%1", "270", "797", "mousedown", "1", "mouseup", "1");

        Assert.True(game.WaitForScene("Game"), "Play never fired:\n" + game.Output);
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
