namespace PocketPutt.Game.Headless;

/// <summary>Why a stage is turned down.</summary>
public enum StageFaultKind
{
    /// <summary>The file does not load.</summary>
    LoadError,

    /// <summary>The ball starts inside or against a wall.</summary>
    StartInWall,

    /// <summary>A wall covers the hole.</summary>
    HoleInWall,

    /// <summary>A course object sits in a wall (a mover or spinner anywhere on its way).</summary>
    ObjectInWall,

    /// <summary>The start, the hole or an object is off the green.</summary>
    OutsideCourse,

    /// <summary>The start, the hole, a pickup, a pad, a jumper or a bunker lies in or against water.</summary>
    InWater,

    /// <summary>The camera bounds never bring the hole into view.</summary>
    HoleOutOfView,

    /// <summary>The green's outline crosses itself, so what is on the course is ill defined.</summary>
    TurfCrossesItself,

    /// <summary>There is no recorded solution beside the stage.</summary>
    NoSolution,

    /// <summary>The recorded solution does not clear the stage.</summary>
    SolutionFails,

    /// <summary>The solution takes more shots than the stage and its pickups grant.</summary>
    TooManyShots,

    /// <summary>A timed shot clears only within too short a span of waits.</summary>
    TimingWindow,

    /// <summary>A shot clears only within too narrow a span of aims.</summary>
    AimWindow,

    /// <summary>Too many random first shots sink.</summary>
    RandomSink,

    /// <summary>The solution fails when frames come at uneven lengths, as in a window.</summary>
    JitterReplay,
}

public sealed record StageFault(StageFaultKind Kind, string Detail)
{
    public override string ToString() => $"{Kind}: {Detail}";
}

/// <summary>How much one shot of a solution may be off and still clear; spans include the shot as recorded.</summary>
public sealed record ShotWindows(int Shot, bool Timed, float? TimingSeconds, bool TimingCapped, float AimDegrees, bool AimCapped, float PowerPercent, bool PowerCapped);

/// <summary>Everything the checker found about one stage.</summary>
public sealed class StageCheckResult
{
    public required int Index { get; init; }

    public required string File { get; init; }

    public string Name { get; init; } = "";

    public int TurnCount { get; init; }

    /// <summary>Shots the recorded solution takes; null without a solution.</summary>
    public int? ShotsUsed { get; init; }

    public bool Measured { get; set; }

    public bool SolutionClears { get; set; }

    public List<ShotWindows> Shots { get; } = [];

    /// <summary>Share (0..1) of random first shots that sink.</summary>
    public float? RandomSinkShare { get; set; }

    public int RandomShots { get; set; }

    public int JitterCleared { get; set; }

    public int JitterRuns { get; set; }

    public List<StageFault> Faults { get; } = [];

    public bool Passed => Faults.Count == 0;

    public float? MinTiming => Shots.Where(s => s.TimingSeconds is not null).Select(s => s.TimingSeconds).Min();

    public float? MinAim => Shots.Count == 0 ? null : Shots.Min(s => s.AimDegrees);

    public float? MinPower => Shots.Count == 0 ? null : Shots.Min(s => s.PowerPercent);

    public bool Has(StageFaultKind kind) => Faults.Any(f => f.Kind == kind);
}
