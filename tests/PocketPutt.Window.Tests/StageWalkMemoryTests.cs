using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// A player who went through every stage and came back Home holds about what a fresh Home holds:
/// the tidy at Home collects what the stages left, however the runtime's own collections fell.
/// </summary>
public sealed partial class StageWalkMemoryTests : IDisposable
{
    private const string Collected = "of managed memory collected down to";

    private readonly string _dir = Directory.CreateTempSubdirectory("pocketputt-walk-").FullName;

    [WindowFact]
    [Trait("Category", "Slow")]
    public void BackHomeAfterEveryStageTheManagedHeapIsCollectedNearAFreshHomes()
    {
        var psi = GameProcess.StartInfo(Path.Combine(_dir, "data"), display: null);
        psi.Environment["POCKETPUTT_SMOKE_STAGES"] = "1";
        psi.Environment["POCKETPUTT_PLEXA"] = "nofill";
        psi.Environment["POCKETPUTT_VANTOR"] = "nofill";
        using var game = new LiveGame(psi, WindowFactAttribute.FindTool("xdotool") ?? "xdotool");

        Assert.True(game.WaitForLineAfter("Stage walk: all", "after loading \"Home\", "), "no tidy at Home after the walk:\n" + game.Output);
        var after = game.Output[game.Output.IndexOf("Stage walk: all", StringComparison.Ordinal)..];
        var home = HomeTidy().Match(after);

        // A fresh Home holds 3 MiB and one after the walk about 5 (the forty parsed stage files
        // among it); a Home that kept the stages' garbage held 14.5-15 MiB.
        Assert.True(home.Success, "Home after the walk did not collect:\n" + after);
        Assert.InRange(double.Parse(home.Groups[1].Value, CultureInfo.InvariantCulture), 0.0, 8.0);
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

    [GeneratedRegex("""after loading "Home", [0-9.]+ MiB """ + Collected + """ ([0-9.]+) MiB""")]
    private static partial Regex HomeTidy();
}
