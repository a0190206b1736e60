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

    [WindowFact(Tool = "xdotool")]
    public void HomePlayShootAndResultWithKeysOnly()
    {
        var shot = Path.Combine(_dir, "result.png");
        var psi = GameProcess.StartInfo(Path.Combine(_dir, "data"));
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "900";
        psi.Environment["POCKETPUTT_SCREENSHOT"] = shot;
        using (var game = new LiveGame(psi, WindowFactAttribute.FindTool("xdotool")!))
        {
            Assert.True(game.WaitForScene("Home", TimeSpan.FromSeconds(30)), "the home screen never loaded:\n" + game.Output);
            Thread.Sleep(1500);
            game.Xdo("key", "--window", "%1", "Return");
            Assert.True(game.WaitForScene("Game", TimeSpan.FromSeconds(10)), "Enter never pressed Play:\n" + game.Output);

            // The first stage is small: its gate opens a tenth of a second in. The pull that
            // sinks the ball is held between about 0.65 and 1.2 s of game time.
            Thread.Sleep(800);
            game.Xdo("keydown", "--window", "%1", "space", "sleep", "0.9", "keyup", "--window", "%1", "space");

            // Rolling, the sink, its beat and the result panel's pop take a few seconds; then Enter collects.
            Thread.Sleep(6000);
            game.Xdo("key", "--window", "%1", "Return");

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(40)), "the game did not close by itself");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Output}");
        }

        using var store = PocketPutt.Platform.Storage.SaveStore.Open(Path.Combine(_dir, "data"));
        Assert.True(store.GetInt("i_lastStage", -1) == 1, "the stage was not cleared");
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
}
