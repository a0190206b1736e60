using System.Text.Json;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// The stage editor in the real window, by mouse and keys through xdotool (540 × 960): Create,
/// a new stage, a coin and a wall added, a coin dragged into the wall and the move undone with
/// Ctrl+Z, a test play cleared in the game scene and recorded as the solution, back in the editor,
/// Verify run on its worker thread to the checker's verdict, then Home's My stages opened.
/// </summary>
[Collection(MouseCollection.Name)]
public sealed class EditorWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-editor-").FullName;

    [WindowFact(Tool = "xdotool")]
    public void BuildTestPlayAndVerifyAStageByMouseAndKeys()
    {
        var data = Path.Combine(_dir, "data");
        var psi = GameProcess.StartInfo(data);
        using (var game = new LiveGame(psi, WindowFactAttribute.FindTool("xdotool")!))
        {
            void Click(int x, int y, double wait = 0.5) => game.Xdo("mousemove", "--window", "%1", $"{x}", $"{y}", "click", "1", "sleep", $"{wait}");
            void Drag(int x0, int y0, int x1, int y1) => game.Xdo(
                "mousemove", "--window", "%1", $"{x0}", $"{y0}", "mousedown", "1", "sleep", "0.1",
                "mousemove", "--window", "%1", $"{(x0 + x1) / 2}", $"{(y0 + y1) / 2}", "sleep", "0.1",
                "mousemove", "--window", "%1", $"{x1}", $"{y1}", "sleep", "0.2", "mouseup", "1", "sleep", "0.4");

            Assert.True(game.WaitForScene("Home", TimeSpan.FromSeconds(30)), "the home screen never loaded:\n" + game.Output);
            Thread.Sleep(1500);
            Click(442, 217, 1);
            Assert.True(game.WaitForScene("Editor", TimeSpan.FromSeconds(10)), "Create never opened the editor:\n" + game.Output);
            Click(120, 110, 1);                 // New stage
            Click(462, 80);                     // Object tool
            Click(324, 427);                    // a coin at (2, 0)
            Click(192, 80);                     // Wall tool
            Drag(149, 373, 229, 373);           // a wall from the left side
            Click(30, 80);                      // Select
            Drag(324, 427, 395, 427);           // the coin into the right wall
            game.Xdo("keydown", "ctrl", "sleep", "0.05", "key", "z", "sleep", "0.05", "keyup", "ctrl", "sleep", "0.4");

            Click(346, 30);                     // Play
            Assert.True(game.WaitForScene("Game", TimeSpan.FromSeconds(10)), "test play never started:\n" + game.Output);
            Thread.Sleep(5000);
            game.Xdo(
                "mousemove", "--window", "%1", "270", "480", "mousedown", "1", "sleep", "0.1",
                "mousemove", "--window", "%1", "180", "587", "sleep", "0.05",
                "mousemove", "--window", "%1", "90", "694", "sleep", "0.2", "mouseup", "1");
            Thread.Sleep(7000);
            Click(270, 556, 1);                 // Next: back to the editor
            Assert.True(game.WaitForScene("Editor", TimeSpan.FromSeconds(10)), "the test play did not come back:\n" + game.Output);

            Click(422, 30);                     // Verify
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!game.Output.Contains("Editor: verify of 'My stage'", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                Thread.Sleep(250);
            }

            // This plain box sinks too many random shots: the checker's verdict says so.
            Assert.Contains("Editor: verify of 'My stage': fail RandomSink", game.Output, StringComparison.Ordinal);
            Click(270, 741, 0.5);               // close the verdict
            Click(40, 27, 1);                   // back to the list (saves)
            Click(420, 107, 1);                 // Home
            Assert.True(game.WaitForScene("Home", TimeSpan.FromSeconds(10)));
            Click(97, 217, 1);                  // My stages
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
