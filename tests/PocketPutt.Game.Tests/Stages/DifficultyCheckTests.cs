using System.Numerics;
using System.Text.RegularExpressions;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

/// <summary>Fixtures for the difficulty checks: a hard stage, a stage that claims the wrong bar, a band that falls.</summary>
internal static class DifficultyFixtures
{
    /// <summary>Only the difficulty figures, cheaply: no random shots, few replays.</summary>
    public static readonly StageCheckOptions Light = new()
    {
        RandomShots = 0,
        JitterRuns = 2,
        NoiseRuns = 40,
        CycleSamples = 20,
        AimStepsEachWay = 20,
        PowerStepsEachWay = 4,
        TimingStepsEachWay = 20,
        CheckHud = false,
        Threads = 4,
    };

    public static StageEntry Fair(string name) => StageEntry.FromJson(name, CheckFixtures.Box(), CheckFixtures.BankShot);

    public static StageEntry Spinning(string name) => StageEntry.FromJson(name, CheckFixtures.SpinningPad, CheckFixtures.SpinningPadShot);

    /// <summary>The fair box with the stage's own bar on how often an unsteady hand clears it.</summary>
    public static string BoxWithBar(string bar) => CheckFixtures.Box().Replace("\"turnCount\": 3,", $"\"turnCount\": 3, \"noiseClear\": {bar},", StringComparison.Ordinal);
}

public sealed class NoiseCheckTests
{
    [Fact]
    public void AShotThatNeedsOneExactMomentClearsFewUnsteadyReplaysAndLittleOfItsCycle()
    {
        var r = CheckFixtures.Check(CheckFixtures.SpinningPad, CheckFixtures.SpinningPadShot, DifficultyFixtures.Light);
        Assert.True(r.SolutionClears);
        Assert.Equal(40, r.NoiseRuns);
        Assert.True(r.NoiseClearShare < 0.3f, $"{r.NoiseClearShare} of unsteady replays clear");
        Assert.True(r.Has(StageFaultKind.NoiseClear), string.Join("; ", r.Faults));

        // The pad turns once a second; a frame or two of each turn clears.
        var cycle = Assert.Single(r.Cycles);
        Assert.Equal(1f, cycle.CycleSeconds, 3);
        Assert.Equal(20, cycle.Samples);
        Assert.True(cycle.Share < 0.1f, $"{cycle.Share} of the cycle clears");
        Assert.True(r.Has(StageFaultKind.CycleShare));

        // Moving every wait by a tenth of a second is enough to miss.
        Assert.Equal(2, r.ShiftRuns);
        Assert.True(r.EarlyCleared + r.LateCleared < 4);
        Assert.True(r.Has(StageFaultKind.WaitShift));
    }

    [Theory]
    [InlineData("[0, 0.5]", true)]
    [InlineData("[0.8, 1]", false)]
    public void AStagesOwnBarHoldsItsUnsteadyClearRate(string bar, bool fails)
    {
        var r = CheckFixtures.Check(DifficultyFixtures.BoxWithBar(bar), CheckFixtures.BankShot, DifficultyFixtures.Light);
        Assert.NotNull(r.NoiseBar);
        Assert.True(r.NoiseClearShare > 0.8f, $"{r.NoiseClearShare} of unsteady replays clear the fair box");
        Assert.Equal(fails, r.Has(StageFaultKind.NoiseClear));
        Assert.Equal(fails, !r.Passed);
    }

    [Fact]
    public void TheFiguresAreTheSameOnEveryRunAndOnAnyNumberOfThreads()
    {
        var a = CheckFixtures.Check(CheckFixtures.Box(), CheckFixtures.BankShot, DifficultyFixtures.Light);
        var b = CheckFixtures.Check(CheckFixtures.Box(), CheckFixtures.BankShot, new StageCheckOptions
        {
            RandomShots = 0,
            JitterRuns = 2,
            NoiseRuns = 40,
            AimStepsEachWay = 20,
            PowerStepsEachWay = 4,
            CheckHud = false,
            Threads = 1,
        });
        Assert.Equal(a.NoiseCleared, b.NoiseCleared);
        Assert.Equal(a.ReaimCleared, b.ReaimCleared);
        Assert.Equal(a.Shots[0].AimDegrees, b.Shots[0].AimDegrees);

        // The noise itself: the same draws for the same seed, stage and run, others for another run.
        var opts = new StageCheckOptions();
        Assert.Equal(StageCheck.Noise(1, 5, 7, 3, opts), StageCheck.Noise(1, 5, 7, 3, opts));
        Assert.NotEqual(StageCheck.Noise(1, 5, 7, 3, opts), StageCheck.Noise(1, 5, 8, 3, opts));
    }

    [Fact]
    public void TheNoiseHasTheSpreadOfAPlayersHand()
    {
        var opts = new StageCheckOptions();
        var draws = Enumerable.Range(0, 4000).SelectMany(run => StageCheck.Noise(1, 0, run, 1, opts)).ToList();
        static float Sd(IEnumerable<float> xs)
        {
            var l = xs.ToList();
            var mean = l.Average();
            return MathF.Sqrt(l.Average(x => (x - mean) * (x - mean)));
        }

        Assert.Equal(1f, Sd(draws.Select(d => d.Aim)), 1);
        Assert.Equal(0.03f, Sd(draws.Select(d => d.Power)), 2);
        Assert.Equal(0.08f, Sd(draws.Select(d => d.Wait)), 2);
    }

    [Fact]
    public void TheLastShotIsAimedAgainAtTheHoleFromWhereTheBallLies()
    {
        // Recorded from straight below the hole, pulled straight down; the ball now lies to the left, twice as far.
        var hole = new Vector2(0f, 10f);
        var pull = StageCheck.Reaim(new Vector2(0f, -300f), new Vector2(0f, 5f), new Vector2(-10f, 10f), hole);
        Assert.Equal(-600f, pull.X, 1);
        Assert.Equal(0f, pull.Y, 1);

        // Never past a full pull.
        Assert.Equal(StageCheck.FullPull, StageCheck.Reaim(new Vector2(0f, -600f), new Vector2(0f, 5f), new Vector2(0f, -20f), hole).Length(), 1);
    }
}

public sealed class CurveCheckTests
{
    private static readonly StageCheckOptions Pairs = new()
    {
        RandomShots = 0,
        JitterRuns = 0,
        NoiseRuns = 30,
        CycleSamples = 0,
        AimStepsEachWay = 1,
        PowerStepsEachWay = 1,
        TimingStepsEachWay = 1,
        CheckHud = false,
        Threads = 4,
        BandSize = 2,
        MinNoiseClear = 0f,
        RandomSinkExempt = 99,
        MinAimDegrees = 0f,
        MinTimingSeconds = 0f,
    };

    [Fact]
    public void ABandThatOpensHarderThanTheLastClosedOrEndsEasyIsTurnedDown()
    {
        // Bands of two: easy then hard rises; hard then easy falls, and a band that opens hard after an easy close falls too.
        List<StageEntry> falling = [DifficultyFixtures.Spinning("a.json"), DifficultyFixtures.Fair("b.json"), DifficultyFixtures.Spinning("c.json"), DifficultyFixtures.Fair("d.json")];
        var r = StageCheck.Run(falling, options: Pairs);
        Assert.False(r[0].Has(StageFaultKind.Curve), string.Join("; ", r[0].Faults));
        Assert.Contains(r[1].Faults, f => f.Kind == StageFaultKind.Curve && f.Detail.Contains("last stage", StringComparison.Ordinal));
        Assert.Contains(r[2].Faults, f => f.Kind == StageFaultKind.Curve && f.Detail.Contains("opens", StringComparison.Ordinal));
        Assert.Contains(r[3].Faults, f => f.Kind == StageFaultKind.Curve && f.Detail.Contains("last stage", StringComparison.Ordinal));

        List<StageEntry> rising = [DifficultyFixtures.Fair("a.json"), DifficultyFixtures.Spinning("b.json"), DifficultyFixtures.Fair("c.json"), DifficultyFixtures.Spinning("d.json")];
        // Each band rises, but both close on the same stage, so the second band's peak is no higher.
        var r2 = StageCheck.Run(rising, options: Pairs);
        Assert.DoesNotContain(r2.Take(3), x => x.Has(StageFaultKind.Curve));
        Assert.Contains(r2[3].Faults, f => f.Kind == StageFaultKind.Curve && f.Detail.Contains("no harder than the last band closed", StringComparison.Ordinal));

        // A band the run does not hold whole is not judged.
        Assert.DoesNotContain(StageCheck.Run(falling, [3], Pairs), x => x.Has(StageFaultKind.Curve));
    }

    // Bands of two, as shares of unsteady replays that clear; the stages named fail the curve.
    [Theory]
    [InlineData(new[] { 90, 60, 80, 50, 70, 40 }, new int[0])]
    [InlineData(new[] { 90, 60, 80, 60 }, new[] { 3 })]
    [InlineData(new[] { 90, 50, 80, 60, 70, 40 }, new[] { 3 })]
    [InlineData(new[] { 90, 60, 80, 70, 95, 40 }, new[] { 3 })]
    [InlineData(new[] { 90, 60, 55, 50 }, new[] { 2 })]
    [InlineData(new[] { 60, 90, 95, 50 }, new[] { 1 })]
    public void TheHardestStageOfEachBandIsHarderThanTheLastBandsHardest(int[] percents, int[] faulty)
    {
        var results = percents.Select((p, i) => new StageCheckResult { Index = i, File = $"{i:00}.json", NoiseRuns = 200, NoiseCleared = p * 2 }).ToList();
        StageCheck.JudgeCurve(results, results.Count, new StageCheckOptions { BandSize = 2 });
        Assert.Equal(faulty, results.Where(r => r.Has(StageFaultKind.Curve)).Select(r => r.Index));
    }

    [Fact]
    public void ABandWhoseClosersTheRunDoesNotHoldIsNotCompared()
    {
        // Stage 1, the first band's last, was not checked: the second band's last has nothing to beat.
        List<StageCheckResult> results = [new() { Index = 0, File = "a" }, new() { Index = 2, File = "c", NoiseRuns = 10, NoiseCleared = 9 }, new() { Index = 3, File = "d", NoiseRuns = 10, NoiseCleared = 8 }];
        StageCheck.JudgeCurve(results, 4, new StageCheckOptions { BandSize = 2 });
        Assert.DoesNotContain(results, r => r.Has(StageFaultKind.Curve));
    }
}

public sealed class HudCheckTests
{
    [Theory]
    [InlineData("[4.5, 10.2]", "under the coin chip at 540x960")]
    [InlineData("[0, 9.8]", "under the shot counter at 540x960")]
    public void ACourseObjectUnderTheHudIsNamedWithTheWindowAndTheMoment(string coinAt, string expected)
    {
        var stage = CheckFixtures.Box(objects: $$"""{ "type": "coin", "position": {{coinAt}} }""");
        var r = CheckFixtures.Check(stage, CheckFixtures.BankShot, new StageCheckOptions { RandomShots = 0, JitterRuns = 0, NoiseRuns = 0, AimStepsEachWay = 1, PowerStepsEachWay = 1, Threads = 2 });
        var faults = r.Faults.Where(f => f.Kind == StageFaultKind.UnderHud).ToList();
        Assert.Contains(faults, f => f.Detail.StartsWith("$.objects[0] (coin) " + expected + " at the intro's end", StringComparison.Ordinal));
        Assert.DoesNotContain(faults, f => f.Detail.StartsWith("the ball", StringComparison.Ordinal) || f.Detail.StartsWith("the hole", StringComparison.Ordinal) || f.Detail.StartsWith("the flag", StringComparison.Ordinal));
    }

    [Fact]
    public void TheViewIsJudgedWhereTheCameraComesToRest()
    {
        // Stage 13 with its hole where it was: the camera still eases when the gate opens, and
        // only once it rests does the flag sit under the coin chip.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Stages", "stage13.json"));
        var moved = Regex.Replace(text, @"(""hole"": \{\s*""position"": \[\s*8,\s*)4(\s*\])", "${1}4.5$2");
        Assert.NotEqual(text, moved);
        var data = StageLoader.Parse(moved, "stage13.json");
        var found = StageCheck.UnderHud([StageRegistry.ToTemplate(data, 0, "stage13.json")], 0, data, [], 540, 960);
        Assert.Contains("the flag under the coin chip at 540x960 at the intro's end", found);
    }

    [Fact]
    public void TheFairBoxHasNothingUnderTheHud()
    {
        var data = StageLoader.Parse(CheckFixtures.Box(), "fixture.json");
        var entries = new List<StageEntry> { DifficultyFixtures.Fair("fair.json") };
        var templates = new[] { StageRegistry.ToTemplate(data, 0, "fair.json") };
        foreach (var (w, h) in new StageCheckOptions().HudWindows)
        {
            Assert.Empty(StageCheck.UnderHud(templates, 0, data, entries[0].Solution!.Shots, w, h));
        }
    }
}
