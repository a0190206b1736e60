/*
 * Replays shipped stages headlessly to pin two things: ShotSearch.Solve gives the same solution
 * and replay count on different thread counts, even when its Accept callback refuses or cancels,
 * and StageCheck.HoldsOnUnevenFrames agrees with the fuller StageCheck.Run. The first two tests
 * search stage01; the last takes the recorded solution of stage25 and moves its wait later until
 * just before it misses. Solutions are compared as StageWriter text, which compares their contents
 * instead of list references.
 */
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.Generator;

/// <summary>The generator passes over fragile solutions during the search: the search's hook and the uneven-frame look it uses.</summary>
public sealed class FragileSolutionTests
{
    private static StageEntry Shipped(string name) => StageEntry.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Stages", name));

    private static string Text(IReadOnlyList<SolutionShot> shots) => StageWriter.Write(new StageSolution { Shots = [.. shots] });

    [Fact]
    public void ASearchGoesOnPastAClearItsAcceptTurnsDownAndFindsTheSameOnAnyThreads()
    {
        var stage = Shipped("stage01.json").Data!;
        var plain = ShotSearch.Solve([stage], 0, new ShotSearchOptions { Threads = 3 })!;

        var asked = new List<string>();
        List<SolutionShot>? Second(int threads) => ShotSearch.Solve([stage], 0, new ShotSearchOptions
        {
            Threads = threads,
            Accept = shots =>
            {
                asked.Add(Text(shots));
                // The first clear makes the count 1 and is refused; the second makes it 2 and is
                // accepted. Clearing the list before the one-thread run restarts this pattern.
                return asked.Count % 2 == 0;
            },
        });

        var three = Second(3)!;
        // Accept is asked exactly twice, in order: about the solution a plain search returns, then
        // about the one finally kept.
        Assert.Equal([Text(plain), Text(three)], asked);
        Assert.NotEqual(Text(plain), Text(three));
        Assert.True(ShotSearch.Replay(ShotSearch.ReplayTemplates([stage], 0), 0, three).Cleared);

        asked.Clear();
        Assert.Equal(Text(three), Text(Second(1)!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASearchCountsTheSameReplaysOnAnyThreadsWhetherItFindsOrIsCancelledAtAClear(bool cancelAtFirstClear)
    {
        var stage = Shipped("stage01.json").Data!;
        (string? Found, int Replays) Search(int threads)
        {
            using var stop = new CancellationTokenSource();
            var found = ShotSearch.Solve([stage], 0, new ShotSearchOptions
            {
                Threads = threads,
                Cancel = stop.Token,
                Accept = _ =>
                {
                    // As the generator does after its last fragile solution: the replays ahead are let go.
                    if (cancelAtFirstClear)
                    {
                        stop.Cancel();
                    }

                    return !cancelAtFirstClear;
                },
            }, out var replays);
            return (found is null ? null : Text(found), replays);
        }

        var one = Search(1);
        Assert.Equal(cancelAtFirstClear, one.Found is null);
        Assert.True(one.Replays > 0);
        // Tuple equality covers both the solution text and the count, so replays that eight
        // threads play ahead must not show in the total.
        Assert.Equal(one, Search(8));
    }

    [Fact]
    public void TheUnevenFrameLookAgreesWithTheCheckOnAShotTimedMidWindowAndOneAtItsEdge()
    {
        var entry = Shipped("stage25.json");
        var data = entry.Data!;
        var templates = ShotSearch.ReplayTemplates([data], 0);
        var recorded = entry.Solution!.Shots;

        // The latest wait that still clears on even frames: waits moved later miss there.
        List<SolutionShot> Waiting(float delay) => [new SolutionShot { Pull = recorded[0].Pull, Delay = MathF.Round(delay, 3) }];
        var edge = recorded;
        // Moves the wait one frame later at a time, 59 at most, and stops at the first miss, so
        // edge keeps the last wait that cleared.
        for (var k = 1; k < 60 && StageCheck.Clears(templates, 0, Waiting(recorded[0].Delay + (k * Platform.Hosting.HeadlessHost.FrameSeconds))); k++)
        {
            edge = Waiting(recorded[0].Delay + (k * Platform.Hosting.HeadlessHost.FrameSeconds));
        }

        var options = new StageCheckOptions { RandomShots = 0, NoiseRuns = 0, AimStepsEachWay = 0, TimingStepsEachWay = 0, PowerStepsEachWay = 0, CycleSamples = 0, CheckHud = false, Threads = 2 };
        var verdicts = new List<bool>();
        foreach (var shots in new[] { recorded, edge })
        {
            var check = StageCheck.Run([entry with { Solution = new StageSolution { Shots = [.. shots] } }], null, options)[0];
            // Faults of other kinds are left out, because they would make the check disagree for
            // reasons the look does not judge.
            var byCheck = check.SolutionClears && !check.Faults.Any(f => f.Kind is StageFaultKind.JitterReplay or StageFaultKind.WaitShift);
            var looked = StageCheck.HoldsOnUnevenFrames(templates, 0, data, shots, options);
            Assert.Equal(byCheck, looked);
            verdicts.Add(looked);
        }

        // Both answers must occur, since agreement alone would also hold if the two routines said
        // true to everything.
        Assert.Equal([true, false], verdicts);
    }
}
