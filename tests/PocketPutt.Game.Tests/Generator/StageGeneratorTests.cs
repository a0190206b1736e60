using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Generator;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.Generator;

public sealed class StageGeneratorTests
{
    private static readonly StageGeneratorOptions TwoThreads = new() { Threads = 2 };

    // Generates and checks whole stages: minutes of machine time, so the plain run skips it.
    [Fact]
    [Trait("Category", "Slow")]
    public void TheSameSeedAndBandGiveTheSameFileOnTwoEnginesAtOnceAndAgainLaterAndTheKeptStagePassesTheChecker()
    {
        // Two engines side by side, one trying candidates one at a time on one thread, the other
        // three at once on four: neither thread timing nor which candidate finished first may show.
        var runs = new (GeneratedStage? Stage, GenerationFailure? Failure)[2];
        Parallel.For(0, 2, i => runs[i] = StageGenerator.Generate(20261221, 2, new StageGeneratorOptions { Threads = 1 + (i * 3), Workers = 1 + (i * 2) }));
        var later = StageGenerator.Generate(20261221, 2, TwoThreads);

        var made = Assert.IsType<GeneratedStage>(runs[0].Stage);
        var text = StageWriter.Write(made.Stage);
        Assert.All(runs, r => Assert.Equal(text, StageWriter.Write(r.Stage!.Stage)));
        Assert.Equal(text, StageWriter.Write(later.Stage!.Stage));
        Assert.Equal(StageWriter.Write(made.Solution), StageWriter.Write(later.Stage.Solution));
        Assert.Equal(made.CandidatesTried, later.Stage.CandidatesTried);
        Assert.Equal(made.Rejections, runs[1].Stage!.Rejections);
        Assert.Contains(made.Profile.Steps, s => s.Step == "search" && s.Count >= 1);

        // Kept means proven: the checker passes it, it takes two shots or more, and the line is no shortcut.
        Assert.True(made.Check.Passed, string.Join("; ", made.Check.Faults));
        Assert.True(made.Solution.Shots.Count >= 2);
        Assert.Equal(made.Solution.Shots.Count, made.Stage.Par);
        Assert.True(made.Stage.TurnCount > made.Solution.Shots.Count);
        var templates = new[] { StageRegistry.ToTemplate(made.Stage, 0) };
        Assert.True(ShotSearch.Replay(templates, 0, made.Solution.Shots).Cleared);

        // A different day makes a different stage.
        var next = StageGenerator.Generate(20261222, 2, TwoThreads).Stage!;
        Assert.NotEqual(text, StageWriter.Write(next.Stage));
    }

    // Generates and checks whole stages: minutes of machine time, so the plain run skips it.
    [Fact]
    [Trait("Category", "Slow")]
    public void AHighBandStageUsesTwoKindsOfCourseObjectAndEveryRejectionHasAReason()
    {
        var (made, failure) = StageGenerator.Generate(20261227, 7, TwoThreads);
        Assert.Null(failure);
        Assert.True(StageGenerator.KindsOf(made!.Stage) >= 2);
        Assert.True(made.Check.Passed, string.Join("; ", made.Check.Faults));
        Assert.Equal(made.CandidatesTried - 1, made.Rejections.Values.Sum());
    }

    [Fact]
    public void ASearchThatRunsOutOfReplaysPlaysTheSameOnesOnAnyNumberOfThreads()
    {
        var stage = StageComposer.Compose(new SeededRandom(SeededRandom.Mix(7, 3, 0)), 3)!.Stage;
        var one = ShotSearch.Solve([stage], 0, new ShotSearchOptions { MaxReplays = 30, Threads = 1 }, out var oneReplays);
        var three = ShotSearch.Solve([stage], 0, new ShotSearchOptions { MaxReplays = 30, Threads = 3 }, out var threeReplays);

        // Three threads play ahead of the replay being read; the budget still ends where it says.
        Assert.Equal((30, 30), (oneReplays, threeReplays));
        Assert.Equal(one is null, three is null);
        if (one is not null)
        {
            Assert.Equal(StageWriter.Write(new StageSolution { Shots = one }), StageWriter.Write(new StageSolution { Shots = three! }));
        }
    }

    [Fact]
    public void AGeneratorOutOfTimeStopsAndSaysSo()
    {
        using var spent = new CancellationTokenSource();
        spent.Cancel();
        var (made, failure) = StageGenerator.Generate(20261225, 3, new StageGeneratorOptions { Cancel = spent.Token });
        Assert.Null(made);
        Assert.True(failure!.Cancelled);
        Assert.Equal(0, failure.CandidatesTried);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void ComposedCandidatesAreTheSameForTheSameSeedAndLoadAsStageFiles(int band)
    {
        for (var i = 0; i < 20; i++)
        {
            var a = StageComposer.Compose(new SeededRandom(SeededRandom.Mix(7, band, i)), band);
            var b = StageComposer.Compose(new SeededRandom(SeededRandom.Mix(7, band, i)), band);
            if (a is null)
            {
                Assert.Null(b);
                continue;
            }

            var text = StageWriter.Write(a.Stage);
            Assert.Equal(text, StageWriter.Write(b!.Stage));

            // What the writer writes the loader reads back to the same text, and the course objects build.
            var back = StageLoader.Parse(text, "candidate.json");
            StageRegistry.CheckCourseObjects(back, "candidate.json");
            Assert.Equal(text, StageWriter.Write(back));
            Assert.True(a.Stage.Turf[0].Polygon!.Count >= 4);
        }
    }

    // What the checker's layout test or the kinds rule would turn down is never composed: the
    // candidate would be thrown away before any play.
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void ComposedObjectsSitClearOfTheWallsAndHighBandsUseTwoKinds(int band)
    {
        var composed = 0;
        for (var i = 0; i < 60; i++)
        {
            if (StageComposer.Compose(new SeededRandom(SeededRandom.Mix(11, band, i)), band) is not { } c)
            {
                continue;
            }

            composed++;
            var faults = Enumerable.Range(0, c.Stage.Objects.Count).SelectMany(k => StageCheckGeometry.ObjectFaults(c.Stage, k)).ToList();
            Assert.True(faults.Count == 0, $"candidate {i}: {string.Join("; ", faults)}");
            Assert.DoesNotContain(StageCheckGeometry.Check(c.Stage), f => f.Kind == StageFaultKind.ObjectInWall);
            if (band >= 5)
            {
                Assert.True(StageGenerator.KindsOf(c.Stage) >= 2, $"candidate {i} uses {StageGenerator.KindsOf(c.Stage)} kind(s)");
            }
        }

        Assert.True(composed > 40);
    }

    [Fact]
    public void TheGreenOfAnLIsOneOutlineAndARingOfLegsIsRefused()
    {
        var l = GreenOutline.Outline([new(0, 0), new(0, 10), new(8, 10)], 4f)!;
        Assert.Equal(6, l.Count);
        Assert.True(GreenOutline.Contains(l, new Vector2(0, 5)));
        Assert.True(GreenOutline.Contains(l, new Vector2(8, 10)));
        Assert.False(GreenOutline.Contains(l, new Vector2(6, 4)));

        // Legs that close on themselves leave a hole in the green: no single outline.
        Assert.Null(GreenOutline.Outline([new(0, 0), new(0, 10), new(10, 10), new(10, 0), new(0, 0)], 3f));

        var cut = GreenOutline.Chamfer(l, new SeededRandom(3), 1f, 1.5f);
        Assert.True(cut.Count > l.Count);
        Assert.All(GreenOutline.Edges(cut), e => Assert.True(Vector2.Distance(e.A, e.B) > 0.3f));
    }
}
