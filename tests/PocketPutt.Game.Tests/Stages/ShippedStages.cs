using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

/// <summary>
/// What every shipped stage must do: build the pieces its file describes, clear with its recorded
/// solution with the starting ball, and clear the checker's bars (the slow part, see the README's
/// tests). xunit runs the rows of one class one after another, so the stages are dealt
/// round-robin to a few test classes, which it runs side by side; each row names its stage.
/// </summary>
public static class ShippedStages
{
    public const int Groups = 8;

    public static readonly string[] Files = [.. StageLoader.StageFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Stages"))];

    public static TheoryData<int> Group(int group) => [.. Enumerable.Range(0, Files.Length).Where(i => i % Groups == group)];

    /// <summary>The stage builds the pieces its file describes, then its solution clears it.</summary>
    public static void BuildsAndClears(int index)
    {
        var data = StageLoader.LoadFile(Files[index]);
        var solution = StageLoader.LoadSolution(Files[index]);
        Assert.NotNull(solution);
        // Each pickup on the way grants one shot more than the stage starts with.
        Assert.InRange(solution.Shots.Count, 1, data.TurnCount + data.Objects.Count(o => o.Type == "plus"));

        using var s = new GameSession(stage: index, ball: 0);
        var proto = s.Stages.stagePrefab[index].Prototype;
        var info = proto.GetComponent<StageInfo>()!;
        Assert.Equal(data.TurnCount, info.i_TurnCount);
        Assert.Equal(data.Small, info.isSmallStageCameraNotMove);
        Assert.Equal(StageLoader.ToVector(data.Start), ToXY(info.tr_ballStarTPos!.Position));
        Assert.Equal(StageLoader.ToVector(data.Hole.Position), ToXY(proto.GetComponentInChildren<GoalJudge>(true)!.Transform.Position));
        Assert.Equal(data.Bunkers.Count, proto.GetComponentsInChildren<BunkerObj>(true).Count);
        Assert.Same(proto.GetComponent<CameraLocker>(), info.cameraLocker);
        Assert.Equal(index == 0, info.Tutorial is not null);

        Assert.Equal(0, s.Balls.i_bonusBall[0]);
        Assert.True(s.Play(solution.Shots), $"stage {index} was not cleared; the ball rests at {s.BallPosition}");
        Assert.False(s.Game.isGameOver);
        Assert.True(s.Hud.Hud.i_BallCountDown >= 0);
    }

    /// <summary>
    /// The stage against the checker's bars. The groups' rows already run side by side, so each
    /// check takes only its share of the cores rather than all of them again.
    /// </summary>
    public static void ClearsEveryBar(int index)
    {
        var r = StageCheck.Run(Checked.Value, [index], Bars)[0];
        var missed = r.Faults.Select(f => f.Kind).Distinct().Order().ToList();
        var expected = Waiting.TryGetValue(r.File, out var kinds) ? kinds.Order().ToList() : [];
        Assert.True(missed.SequenceEqual(expected), $"{r.File}: expected [{string.Join(", ", expected)}], found {(r.Faults.Count == 0 ? "none" : string.Join("; ", r.Faults))}");
    }

    // Stages still waiting for their redesign, with the bars they miss today. Any other miss fails,
    // and so does a listed stage that misses other bars or now clears one (take it off the list).
    private static readonly Dictionary<string, StageFaultKind[]> Waiting = new()
    {
        ["stage13.json"] = [StageFaultKind.UnderHud],
        ["stage15.json"] = [StageFaultKind.UnderHud],
        ["stage17.json"] = [StageFaultKind.UnderHud],
        ["stage18.json"] = [StageFaultKind.UnderHud],
    };

    private static Vector2 ToXY(Vector3 p) => new(p.X, p.Y);

    // The groups together take about the machine's cores.
    private static readonly StageCheckOptions Bars = CheckFixtures.ToTheBars(threads: (Environment.ProcessorCount + Groups - 1) / Groups);

    // Every stage is loaded once for all the rows: a stage's index decides whether it may sink easily.
    private static readonly Lazy<List<StageEntry>> Checked = new(() => StageEntry.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "Stages")));
}

public sealed class ShippedStagesA
{
    [Theory]
    [MemberData(nameof(ShippedStages.Group), 0, MemberType = typeof(ShippedStages))]
    public void BuildsItsPiecesAndClearsWithItsSolutionAndTheStartingBall(int index) => ShippedStages.BuildsAndClears(index);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ShippedStages.Group), 0, MemberType = typeof(ShippedStages))]
    public void ClearsEveryBarOfTheChecker(int index) => ShippedStages.ClearsEveryBar(index);
}

public sealed class ShippedStagesB
{
    [Theory]
    [MemberData(nameof(ShippedStages.Group), 1, MemberType = typeof(ShippedStages))]
    public void BuildsItsPiecesAndClearsWithItsSolutionAndTheStartingBall(int index) => ShippedStages.BuildsAndClears(index);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ShippedStages.Group), 1, MemberType = typeof(ShippedStages))]
    public void ClearsEveryBarOfTheChecker(int index) => ShippedStages.ClearsEveryBar(index);
}

public sealed class ShippedStagesC
{
    [Theory]
    [MemberData(nameof(ShippedStages.Group), 2, MemberType = typeof(ShippedStages))]
    public void BuildsItsPiecesAndClearsWithItsSolutionAndTheStartingBall(int index) => ShippedStages.BuildsAndClears(index);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ShippedStages.Group), 2, MemberType = typeof(ShippedStages))]
    public void ClearsEveryBarOfTheChecker(int index) => ShippedStages.ClearsEveryBar(index);
}

public sealed class ShippedStagesD
{
    [Theory]
    [MemberData(nameof(ShippedStages.Group), 3, MemberType = typeof(ShippedStages))]
    public void BuildsItsPiecesAndClearsWithItsSolutionAndTheStartingBall(int index) => ShippedStages.BuildsAndClears(index);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ShippedStages.Group), 3, MemberType = typeof(ShippedStages))]
    public void ClearsEveryBarOfTheChecker(int index) => ShippedStages.ClearsEveryBar(index);
}

public sealed class ShippedStagesE
{
    [Theory]
    [MemberData(nameof(ShippedStages.Group), 4, MemberType = typeof(ShippedStages))]
    public void BuildsItsPiecesAndClearsWithItsSolutionAndTheStartingBall(int index) => ShippedStages.BuildsAndClears(index);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ShippedStages.Group), 4, MemberType = typeof(ShippedStages))]
    public void ClearsEveryBarOfTheChecker(int index) => ShippedStages.ClearsEveryBar(index);
}

public sealed class ShippedStagesF
{
    [Theory]
    [MemberData(nameof(ShippedStages.Group), 5, MemberType = typeof(ShippedStages))]
    public void BuildsItsPiecesAndClearsWithItsSolutionAndTheStartingBall(int index) => ShippedStages.BuildsAndClears(index);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ShippedStages.Group), 5, MemberType = typeof(ShippedStages))]
    public void ClearsEveryBarOfTheChecker(int index) => ShippedStages.ClearsEveryBar(index);
}

public sealed class ShippedStagesG
{
    [Theory]
    [MemberData(nameof(ShippedStages.Group), 6, MemberType = typeof(ShippedStages))]
    public void BuildsItsPiecesAndClearsWithItsSolutionAndTheStartingBall(int index) => ShippedStages.BuildsAndClears(index);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ShippedStages.Group), 6, MemberType = typeof(ShippedStages))]
    public void ClearsEveryBarOfTheChecker(int index) => ShippedStages.ClearsEveryBar(index);
}

public sealed class ShippedStagesH
{
    [Theory]
    [MemberData(nameof(ShippedStages.Group), 7, MemberType = typeof(ShippedStages))]
    public void BuildsItsPiecesAndClearsWithItsSolutionAndTheStartingBall(int index) => ShippedStages.BuildsAndClears(index);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ShippedStages.Group), 7, MemberType = typeof(ShippedStages))]
    public void ClearsEveryBarOfTheChecker(int index) => ShippedStages.ClearsEveryBar(index);
}
