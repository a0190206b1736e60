using System.Text.Json;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// The stage editor in the real window, by mouse and keys through xdotool (540 × 960): Create,
/// a new stage, a coin and a wall added, a coin dragged into the wall and the move undone with
/// Ctrl+Z, a test play cleared in the game scene and recorded as the solution, back in the editor,
/// Verify run on its worker thread to the checker's verdict, then Home's My stages opened.
/// </summary>
public sealed class EditorWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-editor-").FullName;

    // Verify runs the whole checker on every core for half a minute.
    [WindowFact(Tool = "xdotool")]
    [Trait("Category", "Slow")]
    public void BuildTestPlayAndVerifyAStageByMouseAndKeys()
    {
        var data = Path.Combine(_dir, "data");
        var psi = GameProcess.StartInfo(data, display: null);

        // A long smoke run: the game logs its frames, which the waits below count (1/60 s each).
        psi.Environment["POCKETPUTT_SMOKE_FRAMES"] = "60000";
        using (var game = new LiveGame(psi, WindowFactAttribute.FindTool("xdotool")!))
        {
            void Wait(int frames) => Assert.True(game.WaitForFrames(frames), "the game ended early:\n" + game.Output);
            void Click(int x, int y, int frames = 30)
            {
                game.Xdo("mousemove", "--window", "%1", $"{x}", $"{y}", "click", "1");
                Wait(frames);
            }

            void Drag(int x0, int y0, int x1, int y1) => game.Xdo(
                "mousemove", "--window", "%1", $"{x0}", $"{y0}", "mousedown", "1", "sleep", "0.1",
                "mousemove", "--window", "%1", $"{(x0 + x1) / 2}", $"{(y0 + y1) / 2}", "sleep", "0.1",
                "mousemove", "--window", "%1", $"{x1}", $"{y1}", "sleep", "0.2", "mouseup", "1");

            Assert.True(game.WaitForScene("Home"), "the home screen never loaded:\n" + game.Output);
            Wait(90);
            Click(442, 292);                    // Create, under the daily row
            Assert.True(game.WaitForScene("Editor"), "Create never opened the editor:\n" + game.Output);
            Click(120, 110, 60);                // New stage
            Click(462, 80);                     // Object tool
            Click(324, 427);                    // a coin at (2, 0)
            Click(192, 80);                     // Wall tool
            Drag(149, 373, 229, 373);           // a wall from the left side
            Click(30, 80);                      // Select
            Wait(20);
            Drag(324, 427, 395, 427);           // the coin into the right wall
            Wait(20);
            game.Xdo("keydown", "ctrl", "sleep", "0.05", "key", "z", "sleep", "0.05", "keyup", "ctrl");
            Wait(20);

            Click(346, 30);                     // Play
            Assert.True(game.WaitForScene("Game"), "test play never started:\n" + game.Output);
            Wait(300);
            game.Xdo(
                "mousemove", "--window", "%1", "270", "480", "mousedown", "1", "sleep", "0.1",
                "mousemove", "--window", "%1", "180", "587", "sleep", "0.05",
                "mousemove", "--window", "%1", "90", "694", "sleep", "0.2", "mouseup", "1");
            Wait(420);
            Click(270, 556);                    // Next: back to the editor
            Assert.True(game.WaitForScene("Editor"), "the test play did not come back:\n" + game.Output);

            Click(422, 30);                     // Verify
            for (var i = 0; i < 400 && !game.Output.Contains("Editor: verify of 'My stage'", StringComparison.Ordinal); i++)
            {
                Wait(30);
            }

            // This plain box sinks too many random shots: the checker's verdict says so.
            Assert.Contains("Editor: verify of 'My stage': fail RandomSink", game.Output, StringComparison.Ordinal);
            Click(270, 741);                    // close the verdict
            Click(40, 27, 60);                  // back to the list (saves)
            Click(420, 107);                    // Home
            Assert.True(game.WaitForScene("Home"));
            Wait(60);
            Click(97, 292);                     // My stages
            game.Xdo("key", "--window", "%1", "Escape");
        }

        var stages = Path.Combine(data, "stages");
        var stage = JsonDocument.Parse(File.ReadAllText(Path.Combine(stages, "My stage.json"))).RootElement;
        Assert.Equal(2, stage.GetProperty("walls").GetArrayLength());
        var coin = stage.GetProperty("objects")[0];
        Assert.Equal("coin", coin.GetProperty("type").GetString());
        Assert.Equal(2f, coin.GetProperty("position")[0].GetSingle());
        var solution = JsonDocument.Parse(File.ReadAllText(Path.Combine(stages, "My stage.solution.json"))).RootElement;
        Assert.Equal(1, solution.GetProperty("shots").GetArrayLength());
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
