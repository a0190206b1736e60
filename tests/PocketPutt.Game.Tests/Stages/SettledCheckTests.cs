/*
 * Plays small fixture stages through StageCheck with early settling off and on, and holds the two
 * outcomes against each other. Options builds the settings for both sides from the same numbers,
 * so a comparison differs only in the settle flag or the thread count. Fixtures feeds the
 * full-against-settled comparison row by row, and the thread comparison picks some of the same
 * rows by label. The remaining tests pin down where a passing stage, a failing stage and a bare
 * count of random sinks stop.
 */
using PocketPutt.Game.Headless;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

/// <summary>A check that settles early must give the full check's verdict, in fewer replays, with figures that do not drift.</summary>
public sealed class SettledCheckTests
{
    /// <summary>
    /// Each row is a label, the stage JSON and the solution JSON. The labels are also lookup keys
    /// for the one-thread-against-four test, so a renamed label must change there too.
    /// </summary>
    public static TheoryData<string, string, string?> Fixtures => new()
    {
        { "fair box", CheckFixtures.Box(), CheckFixtures.BankShot },
        { "box that clears more often than its own bar allows", DifficultyFixtures.BoxWithBar("[0, 0.5]"), CheckFixtures.BankShot },
        { "spinning pad", CheckFixtures.SpinningPad, CheckFixtures.SpinningPadShot },
        { "cup in a box", CheckFixtures.CupInABox, CheckFixtures.CupShot },
        { "solution misses", CheckFixtures.Box(), """{ "shots": [ { "pull": [0, -600] } ] }""" },
    };

    /// <summary>
    /// The default exempt of 2 matches CheckFixtures.Check, which puts the fixture at index 2
    /// behind two shipped stages, so the random-sink bar applies to it.
    /// </summary>
    private static StageCheckOptions Options(bool settle, int threads, int exempt = 2) => new()
    {
        RandomSinkExempt = exempt,
        RandomShots = 60,
        JitterRuns = 3,
        NoiseRuns = 40,
        CycleSamples = 20,
        AimStepsEachWay = 12,
        TimingStepsEachWay = 11,
        PowerStepsEachWay = 4,
        CheckHud = false,
        Threads = threads,
        SettleEarly = settle,
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void SettlingGivesTheFullChecksVerdictInNoMoreReplays(string what, string stage, string? solution)
    {
        var full = CheckFixtures.Check(stage, solution, Options(settle: false, threads: 4));
        var settled = CheckFixtures.Check(stage, solution, Options(settle: true, threads: 4));

        Assert.True(full.Passed == settled.Passed, $"{what}: full {string.Join("; ", full.Faults)}; settled {string.Join("; ", settled.Faults)}");
        // Only the kind of the first settled fault is looked up, because the full check may go on
        // to list more faults than the settled one.
        if (!settled.Passed)
        {
            // It stops at its first failed bar, which the full check also finds.
            Assert.Contains(full.Faults, f => f.Kind == settled.Faults[0].Kind);
        }

        Assert.True(settled.NoiseRuns <= full.NoiseRuns, $"{what}: {settled.NoiseRuns} noisy replays settled against {full.NoiseRuns}");
        Assert.True(settled.RandomShots <= full.RandomShots, what);
    }

    [Fact]
    public void APassingStageStopsItsNoisyReplaysOnceTheBarIsMetAndStillScansItsPull()
    {
        var r = CheckFixtures.Check(CheckFixtures.Box(), CheckFixtures.BankShot, Options(settle: true, threads: 4));
        Assert.True(r.Passed, string.Join("; ", r.Faults));

        // The fair box clears nearly every unsteady replay: twelve clears of forty meet the 30 % bar.
        Assert.InRange(r.NoiseRuns, 12, 39);
        // Exact even on four threads: clears from replays beyond the deciding one must not be
        // counted.
        Assert.Equal(12, r.NoiseCleared);
        Assert.Null(r.ReaimClearShare);
        Assert.NotNull(Assert.Single(r.Shots).PowerPercent);

        // The random shots cannot settle a miss before the last one.
        Assert.Equal(60, r.RandomShots);
    }

    [Fact]
    public void AFailingStageIsLeftAtItsFirstFailedBar()
    {
        // The pad's shot misses with uneven frames, so nothing after the first pass is played.
        var r = CheckFixtures.Check(CheckFixtures.SpinningPad, CheckFixtures.SpinningPadShot, Options(settle: true, threads: 4));
        // The steady replay clears, so the single fault below comes from the uneven frames and not
        // from a solution that misses.
        Assert.True(r.SolutionClears);
        Assert.Equal(StageFaultKind.JitterReplay, Assert.Single(r.Faults).Kind);
        Assert.Empty(r.Shots);
        Assert.Equal((0, 0), (r.NoiseRuns, r.ShiftRuns));
    }

    [Theory]
    [InlineData("fair box")]
    [InlineData("spinning pad")]
    [InlineData("cup in a box")]
    public void SettledFiguresAreTheSameOnOneThreadAndOnFour(string what)
    {
        // Single throws if a label matches no row or more than one, so a mistyped InlineData fails
        // here.
        var (stage, solution) = Fixtures.Select(f => ((string)f[0], (string)f[1], (string?)f[2])).Where(f => f.Item1 == what).Select(f => (f.Item2, f.Item3)).Single();
        var one = CheckFixtures.Check(stage, solution, Options(settle: true, threads: 1));
        var four = CheckFixtures.Check(stage, solution, Options(settle: true, threads: 4));

        // Faults are compared as text and in order, so their wording must not depend on the thread
        // count either.
        Assert.Equal(one.Faults.Select(f => f.ToString()), four.Faults.Select(f => f.ToString()));
        Assert.Equal((one.RandomShots, one.RandomSinkShare, one.JitterCleared), (four.RandomShots, four.RandomSinkShare, four.JitterCleared));
        Assert.Equal((one.EarlyCleared, one.LateCleared, one.NoiseRuns, one.NoiseCleared), (four.EarlyCleared, four.LateCleared, four.NoiseRuns, four.NoiseCleared));
        Assert.Equal(one.Cycles, four.Cycles);
        Assert.Equal(one.Shots, four.Shots);
    }

    [Fact]
    public void RandomSinksAreCountedWithoutASolutionAndSettleAtTheShotThatFailsTheBar()
    {
        var cup = StageEntry.FromJson("cup.json", CheckFixtures.CupInABox, null).Data!;
        var all = StageCheck.RandomSinks(cup, Options(settle: false, threads: 4, exempt: 0));
        var settled = StageCheck.RandomSinks(cup, Options(settle: true, threads: 4, exempt: 0));
        Assert.Equal(60, all.Shots);
        Assert.True(all.Sunk > 1, $"{all.Sunk} of 60 sank in the cup");

        // One sink in sixty is already over the 1 % bar: the count stops at the first.
        Assert.Equal(1, settled.Sunk);
        // With more than one sink among the sixty, the first must fall before the last shot, hence
        // at most 59.
        Assert.InRange(settled.Shots, 1, 59);

        var box = StageEntry.FromJson("box.json", CheckFixtures.Box(), null).Data!;
        // With no sink there is nothing to settle on, so all sixty shots are played even with
        // settling on.
        Assert.Equal((60, 0), StageCheck.RandomSinks(box, Options(settle: true, threads: 4, exempt: 0)));
    }
}
