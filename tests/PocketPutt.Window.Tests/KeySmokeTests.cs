using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// The real window driven by key events alone, sent by xdotool: Enter on Home presses Play,
/// Space held and let go shoots the first stage's ball into the hole, Enter takes the reward.
/// The game has a display of its own, so its key focus is no other test's.
/// </summary>
public sealed class KeySmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-keys-").FullName;

    [WindowFact(Tool = "xdotool")]
    public void HomePlayShootAndResultWithKeysOnly()
    {
        var shot = Path.Combine(_dir, "result.png");
        var psi = GameProcess.StartInfo(Path.Combine(_dir, "data"), display: null);
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "900";
        psi.Environment["POCKETPUTT_SCREENSHOT"] = shot;
        using (var game = new LiveGame(psi, WindowFactAttribute.FindTool("xdotool")!))
        {
            // Waits are in game frames of 1/60 s, as the game counts them.
            Assert.True(game.WaitForScene("Home"), "the home screen never showed:\n" + game.Output);
            Assert.True(game.WaitForFrames(90), "the game ended on the home screen:\n" + game.Output);
            game.Xdo("key", "--window", "%1", "Return");
            Assert.True(game.WaitForScene("Game"), "Enter never pressed Play:\n" + game.Output);

            // The first stage is small: its gate opens a tenth of a second in. The pull that
            // sinks the ball is held between about 0.65 and 1.2 s of game time.
            Assert.True(game.WaitForFrames(48), "the game ended in the stage:\n" + game.Output);
            game.Xdo("keydown", "--window", "%1", "space");
            Assert.True(game.WaitForFrames(54), "the game ended during the pull:\n" + game.Output);
            game.Xdo("keyup", "--window", "%1", "space");

            // Rolling, the sink, its beat and the result panel's pop take a few seconds; then Enter collects.
            Assert.True(game.WaitForFrames(360), "the game ended before the result:\n" + game.Output);
            game.Xdo("key", "--window", "%1", "Return");

            Assert.True(game.WaitForExit(), "the game did not close by itself");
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
