using System.Globalization;
using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>The capsule machine in the real game: from home to a draw, the result, and back to the collection.</summary>
public sealed class CapsuleSmokeTests : IDisposable
{
    private const int Coins = 1000;

    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-capsule-smoke-").FullName;

    [WindowFact]
    public void HomeToTheMachineADrawTakeAndTheCollectionShowsTheBallOwned()
    {
        // Screen pixels at 540x960, y up. Home shows at about 1.8 s and its curtain is gone by 2.4 s.
        // Capsules (bottom middle), then Draw (bottom middle) once it has popped up, then Take once the
        // result is in, then the Balls button to open the collection.
        const string script = "2.6 down 270 55; 2.65 up 270 55; 3.6 down 270 120; 3.65 up 270 120; "
            + "7.6 down 385 130; 7.65 up 385 130; 8.1 down 90 55; 8.15 up 90 55";
        using (var store = SaveStore.Open(DataDir))
        {
            store.SetInt("i_coin", Coins);
        }

        var shot = Path.Combine(_dir, "collection.png");
        var (code, output) = RunGame(frames: 600, shot, script);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("animPlay", output);
        Assert.Contains("Capsules: back home, 2 balls to choose from", output);
        Assert.True(Png.Read(shot).DistinctColours > 200, "the screenshot is nearly blank");

        using var saved = SaveStore.Open(DataDir);
        Assert.Equal(Coins - 100, saved.GetInt("i_coin", -1));
        Assert.Single(Enumerable.Range(1, 39), i => saved.GetBool("isHaveBall" + i.ToString(CultureInfo.InvariantCulture), false));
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

    private string DataDir => Path.Combine(_dir, "data");

    private (int Code, string Output) RunGame(int frames, string screenshot, string input) =>
        GameProcess.RunScripted(DataDir, frames, screenshot, input);
}
