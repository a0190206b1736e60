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

    /// <summary>Too few (or, against the stage's own bar, too many) of the replays with a player's unsteady hand clear.</summary>
    NoiseClear,

    /// <summary>The solution fails with uneven frames when its waits come a little early or late.</summary>
    WaitShift,

    /// <summary>A timed shot clears over too small a share of its cycle.</summary>
    CycleShare,

    /// <summary>The band does not rise: its last stage is not its hardest, or it opens harder than the last band closed.</summary>
    Curve,

    /// <summary>The ball, the hole or a course object lies under the HUD's chips or the camera pad.</summary>
    UnderHud,
}

public sealed record StageFault(StageFaultKind Kind, string Detail)
{
    public override string ToString() => $"{Kind}: {Detail}";
}

/// <summary>How much one shot of a solution may be off and still clear; spans include the shot as recorded (the pull's is null when it was not scanned).</summary>
public sealed record ShotWindows(int Shot, bool Timed, float? TimingSeconds, bool TimingCapped, float AimDegrees, bool AimCapped, float? PowerPercent, bool PowerCapped);

/// <summary>How much of one turn of the stage's cycle a timed shot's wait may fall in and still clear.</summary>
public sealed record ShotCycle(int Shot, float CycleSeconds, int Samples, int Cleared)
{
    public float Share => Samples == 0 ? 0f : Cleared / (float)Samples;
}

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

    /// <summary>Extra-shot pickups on the course; each grants a shot.</summary>
    public int Pickups { get; init; }

    /// <summary>Shots the stage grants: its turns and its pickups.</summary>
    public int Granted => TurnCount + Pickups;

    /// <summary>The stage file's own bar on <see cref="NoiseClearShare"/>, [lowest, highest]; null when it has none.</summary>
    public float[]? NoiseBar { get; init; }

    /// <summary>Where the ball lay before each shot of the clean replay.</summary>
    public IReadOnlyList<System.Numerics.Vector2> BallBeforeShot { get; set; } = [];

    /// <summary>Replays with a player's unsteady hand: aim, pull and wait each a little off.</summary>
    public int NoiseRuns { get; set; }

    public int NoiseCleared { get; set; }

    /// <summary>Of the same replays, those that clear when the last shot is aimed again from where the ball lies.</summary>
    public int ReaimCleared { get; set; }

    public float? NoiseClearShare => NoiseRuns == 0 ? null : NoiseCleared / (float)NoiseRuns;

    /// <summary>Of the noisy replays, how many were also played aimed again; none when the check settled early.</summary>
    public int ReaimRuns { get; set; }

    public float? ReaimClearShare => ReaimRuns == 0 ? null : ReaimCleared / (float)ReaimRuns;

    /// <summary>Uneven-frame replays with every wait moved early, and late; zero runs when no shot is timed.</summary>
    public int ShiftRuns { get; set; }

    public int EarlyCleared { get; set; }

    public int LateCleared { get; set; }

    /// <summary>For each timed shot, the share of its cycle that clears.</summary>
    public List<ShotCycle> Cycles { get; } = [];

    public float? MinCycleShare => Cycles.Count == 0 ? null : Cycles.Min(c => c.Share);

    /// <summary>Places (and when: at the intro's end or after a shot) where something lies under the HUD.</summary>
    public List<string> UnderHud { get; } = [];

    public List<StageFault> Faults { get; } = [];

    public bool Passed => Faults.Count == 0;

    public float? MinTiming => Shots.Where(s => s.TimingSeconds is not null).Select(s => s.TimingSeconds).Min();

    public float? MinAim => Shots.Count == 0 ? null : Shots.Min(s => s.AimDegrees);

    public float? MinPower => Shots.Count == 0 ? null : Shots.Min(s => s.PowerPercent);

    public bool Has(StageFaultKind kind) => Faults.Any(f => f.Kind == kind);
}
