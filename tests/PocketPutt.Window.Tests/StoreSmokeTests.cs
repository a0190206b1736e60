using PocketPutt.Platform.Storage;
using Xunit;

namespace PocketPutt.Window.Tests;

/// <summary>
/// The local ad network and purchase service in the real window, driven by the mouse script:
/// a rewarded test ad from the result screen, and a coin pack bought in the store.
/// Times are game seconds (smoke runs step a fixed 1/60 s); positions are pixels from the
/// bottom-left of the 540x960 window, where one canvas unit is half a pixel. Each class runs its
/// launches one after another, so the long ad runs are split over two classes to run side by side.
/// </summary>
public sealed class StoreSmokeTests : StoreSmoke
{
    // Home: the store button (canvas -330, 870 from the centre), the 2,500 pack's buy button in the
    // open store, and the purchase sheet's buy button near the bottom of the window.
    private const string StoreButton = "105 915";
    private const string Pack2500 = "405 580";
    private const string SheetBuy = "385 70";

    [WindowFact]
    public void TheResultScreensAdButtonShowsATestAd()
    {
        Seed(lastStage: 2);
        var adShot = Path.Combine(Dir, "ad.png");
        var (script, adAt) = AdScript();
        var (code, output) = RunGame(FramesTo(adAt), adShot, string.Join("; ", script));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Request Reward Ad, type = 0", output);
        Assert.True(Png.Read(adShot).DistinctColours > 50);
        Assert.Equal(0, Coins());
    }

    [WindowFact]
    public void AStorePackBoughtThroughTheConfirmSheetIsCredited()
    {
        var script = $"2.5 down {StoreButton}; 2.55 up {StoreButton}; 3.2 down {Pack2500}; 3.25 up {Pack2500}";
        var sheetShot = Path.Combine(Dir, "sheet.png");
        var (code, output) = RunGame(frames: 225, sheetShot, script);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.True(Png.Read(sheetShot).DistinctColours > 50);
        Assert.Equal(0, Coins());

        var boughtShot = Path.Combine(Dir, "bought.png");
        (code, output) = RunGame(frames: 360, boughtShot, $"{script}; 3.8 down {SheetBuy}; 3.85 up {SheetBuy}");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Equal(2500, Coins());
        Assert.True(Png.Read(boughtShot).DistinctColours > 200);
        Assert.Empty(PendingIn(DataDir));
    }
}

/// <summary>The test ad's close button, once its countdown is over, pays the reward.</summary>
public sealed class AdRewardSmokeTests : StoreSmoke
{
    [WindowFact]
    public void TheTestAdsCloseButtonPaysAHundredCoins()
    {
        // The ad of the run above, then its close button, top right, at (435, 875) once its
        // one-second countdown is over.
        var (script, adAt) = AdScript();
        var closeAt = adAt + 1.55f;
        script.Add(FormattableString.Invariant($"{closeAt:0.00} down 435 875"));
        script.Add(FormattableString.Invariant($"{closeAt + 0.05f:0.00} up 435 875"));
        var paidShot = Path.Combine(Dir, "ad-paid.png");
        Seed(lastStage: 2);
        var (code, output) = RunGame(FramesTo(closeAt + 0.05f), paidShot, string.Join("; ", script));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Equal(100, Coins());
        Assert.True(Png.Read(paidShot).DistinctColours > 200);
    }
}

/// <summary>The launches, saved data and scripts of the store and ad smoke tests.</summary>
public abstract class StoreSmoke : IDisposable
{
    protected string Dir { get; } = Directory.CreateTempSubdirectory("pocketputt-store-smoke-").FullName;

    protected string DataDir => Path.Combine(Dir, "data");

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
            // A left-over temp folder is harmless.
        }
    }

    /// <summary>
    /// Stage 2 is the furthest open stage, so clearing it offers the ad. Play goes at 2.55 s; the
    /// recorded shots go once the gate is open (4.4 s into the attempt, then 6.1 s apart) and the
    /// win screen's ad button, at (270, 305), is pressed 6 s after the last. Returns the script
    /// and when the ad button is let go.
    /// </summary>
    protected static (List<string> Script, float AdAt) AdScript()
    {
        var script = new List<string> { "2.5 down 270 163", "2.55 up 270 163" };
        var adAt = RecordedShots.Script(2, firstAt: 7.5f, gap: 6.1f, script) + 6f;
        script.Add(FormattableString.Invariant($"{adAt:0.00} down 270 305"));
        script.Add(FormattableString.Invariant($"{adAt + 0.05f:0.00} up 270 305"));
        return (script, adAt + 0.05f);
    }

    /// <summary>Fixed 1/60 s frames that run a script to <paramref name="seconds"/> and a little past.</summary>
    protected static int FramesTo(float seconds) => (int)MathF.Ceiling((seconds + 0.4f) * 60f);

    protected static List<string> PendingIn(string dir)
    {
        var path = Path.Combine(dir, "purchases.json");
        if (!File.Exists(path))
        {
            return [];
        }

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return [.. doc.RootElement.GetProperty("pending").EnumerateArray().Select(e => e.ToString())];
    }

    protected void Seed(int lastStage)
    {
        using var store = SaveStore.Open(DataDir);
        store.SetInt("i_lastStage", lastStage);
    }

    protected int Coins()
    {
        using var store = SaveStore.Open(DataDir);
        return store.GetInt("i_coin", 0);
    }

    // Quick networks and a one-second test ad, so the script's timing holds on any machine.
    private static readonly Dictionary<string, string> QuickServices = new()
    {
        ["POCKETPUTT_PLEXA_LATENCY"] = "0.1",
        ["POCKETPUTT_VANTOR_LATENCY"] = "0.1",
        ["POCKETPUTT_AD_SECONDS"] = "1",
        ["POCKETPUTT_PURCHASE_LATENCY"] = "0.2",
    };

    protected (int Code, string Output) RunGame(int frames, string screenshot, string input) =>
        GameProcess.RunScripted(DataDir, frames, screenshot, input, QuickServices);
}
