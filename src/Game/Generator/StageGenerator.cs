using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Generator;

/// <summary>How the generator searches, and how long it may.</summary>
public sealed class StageGeneratorOptions
{
    /// <summary>Candidates tried before giving up.</summary>
    public int MaxCandidates { get; init; } = 60;

    /// <summary>Threads for one candidate's solving and checking; the stage made does not depend on it.</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Replays the search may spend on one candidate.</summary>
    public int MaxReplaysPerCandidate { get; init; } = 700;

    /// <summary>Stops between candidates once this is cancelled (a time budget), and fails.</summary>
    public CancellationToken Cancel { get; init; }

    /// <summary>Told the tries so far and the candidate being tried.</summary>
    public Action<int>? Progress { get; init; }
}

/// <summary>A stage the generator kept, with its proof.</summary>
public sealed record GeneratedStage(
    long Seed,
    int Band,
    StageData Stage,
    StageSolution Solution,
    StageCheckResult Check,
    int CandidatesTried,
    IReadOnlyDictionary<string, int> Rejections,
    TimeSpan Elapsed,
    string Family);

/// <summary>What the generator tried when it kept nothing.</summary>
public sealed record GenerationFailure(long Seed, int Band, int CandidatesTried, IReadOnlyDictionary<string, int> Rejections, TimeSpan Elapsed, bool Cancelled);

/// <summary>
/// Makes a stage from a seed and a band: lays out a candidate, finds a solution by playing it
/// headless, and keeps it only when the checker passes it with the shipped stages' bars and it
/// asks for more than a single shot down an open line. Candidates are tried one after another
/// from a fixed series of seeds, so the stage kept, and its file, depend only on the seed, the
/// band and <see cref="Version"/>, never on threads or time.
/// </summary>
public static class StageGenerator
{
    /// <summary>Changes whenever the same seed would give a different stage; cached stages carry it.</summary>
    public const int Version = 1;

    // Reasons a candidate was turned down, beside the checker's fault kinds.
    public const string NoGreen = "no clean green";
    public const string Unsolved = "no solution found";
    public const string OneShot = "one shot clears";
    public const string OpenLine = "the direct line sinks";
    public const string FewKinds = "fewer than two kinds";

    /// <summary>
    /// The checker's options for a generated stage: the shipped bars, with scans that stop a little
    /// past the aim and timing bars (a stage that clears them need not be measured further), 100
    /// random first shots that must all miss, and 100 unsteady-hand replays for the share that clears.
    /// </summary>
    public static StageCheckOptions CheckOptions(int threads)
    {
        var bars = new StageCheckOptions();
        return new StageCheckOptions
        {
            RandomShots = 100,
            NoiseRuns = 100,
            TimingStepsEachWay = (int)MathF.Ceiling(bars.MinTimingSeconds / Platform.Hosting.HeadlessHost.FrameSeconds / 2f) + 2,
            AimStepsEachWay = (int)MathF.Ceiling(bars.MinAimDegrees / StageCheck.AimStep / 2f) + 2,
            PowerStepsEachWay = 12,
            Threads = threads,
            KeepStageArt = true,

            // A generated stage is never one of the first teaching stages.
            RandomSinkExempt = 0,
        };
    }

    /// <summary>The stage for <paramref name="seed"/> and <paramref name="band"/>, or why there is none.</summary>
    public static (GeneratedStage? Stage, GenerationFailure? Failure) Generate(long seed, int band, StageGeneratorOptions? options = null)
    {
        options ??= new StageGeneratorOptions();
        band = Math.Clamp(band, 1, StageComposer.MaxBand);
        var watch = Stopwatch.StartNew();
        var rejections = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Reject(string why) => rejections[why] = rejections.GetValueOrDefault(why) + 1;

        for (var i = 0; i < options.MaxCandidates; i++)
        {
            if (options.Cancel.IsCancellationRequested)
            {
                return (null, new GenerationFailure(seed, band, i, rejections, watch.Elapsed, true));
            }

            options.Progress?.Invoke(i);
            var random = new SeededRandom(SeededRandom.Mix(seed, band, i, Version));
            var candidate = StageComposer.Compose(random, band);
            if (candidate is null)
            {
                Reject(NoGreen);
                continue;
            }

            var stage = candidate.Stage;
            stage.Name = string.Create(CultureInfo.InvariantCulture, $"Daily {seed} band {band}");
            var why = Judge(candidate, band, random, options, out var solution, out var check);
            if (options.Cancel.IsCancellationRequested)
            {
                // Out of time partway: what this candidate would have been does not count.
                return (null, new GenerationFailure(seed, band, i + 1, rejections, watch.Elapsed, true));
            }

            if (why is not null)
            {
                Reject(why);
                continue;
            }

            return (new GeneratedStage(seed, band, stage, solution!, check!, i + 1, rejections, watch.Elapsed, candidate.Family), null);
        }

        return (null, new GenerationFailure(seed, band, options.MaxCandidates, rejections, watch.Elapsed, false));
    }

    /// <summary>The first reason to turn a candidate down, or null when it is kept (its turn count and par then set).</summary>
    private static string? Judge(StageComposer.Candidate candidate, int band, SeededRandom random, StageGeneratorOptions options, out StageSolution? solution, out StageCheckResult? check)
    {
        solution = null;
        check = null;
        var stage = candidate.Stage;
        try
        {
            StageRegistry.CheckCourseObjects(stage, "generated");
        }
        catch (StageLoadException)
        {
            return StageFaultKind.LoadError.ToString();
        }

        if (StageCheckGeometry.Check(stage).FirstOrDefault() is { } fault)
        {
            return fault.Kind.ToString();
        }

        if (band >= 5 && KindsOf(stage) < 2)
        {
            return FewKinds;
        }

        var start = StageLoader.ToVector(stage.Start);
        var hole = StageLoader.ToVector(stage.Hole.Position);
        var route = candidate.Route;
        var edges = candidate.WallEdges;
        var search = new ShotSearchOptions
        {
            Beam = 3,
            Refine = 3,
            RefineTries = 8,
            Seed = (int)(random.NextULong() & 0x3FFFFFFF),
            Threads = options.Threads,
            MaxReplays = options.MaxReplaysPerCandidate,
            Candidates = (state, r) => GuidedShots(state, r, route, edges, hole),
        };
        var shots = ShotSearch.Solve([stage], 0, search);
        if (options.Cancel.IsCancellationRequested)
        {
            return Unsolved;
        }

        if (shots is null)
        {
            return Unsolved;
        }

        if (shots.Count < 2)
        {
            return OneShot;
        }

        if (!GreenOutline.Crosses(start, hole, edges) && DirectLineSinks(stage, start, hole, StageCheck.Period(stage)))
        {
            return OpenLine;
        }

        if (StageCheck.Period(stage) > 0f)
        {
            shots = CentreTiming(stage, shots, options.Threads);
        }

        // The par is what the solution takes; the shots leave a spare one, two on the early bands.
        stage.Par = shots.Count;
        stage.TurnCount = shots.Count + (band <= 4 ? 2 : 1);
        solution = new StageSolution { Shots = shots };
        var entry = new StageEntry("generated.json", stage, solution, null);
        check = StageCheck.Run([entry], null, CheckOptions(options.Threads))[0];
        return check.Passed ? null : check.Faults[0].Kind.ToString();
    }

    /// <summary>
    /// Moves each wait to the middle of the run of waits around it that still clear, shot by shot:
    /// the search takes the first wait that works, often at the edge of its window.
    /// </summary>
    private static List<SolutionShot> CentreTiming(StageData stage, List<SolutionShot> shots, int threads)
    {
        const int Reach = 12;
        var frame = Platform.Hosting.HeadlessHost.FrameSeconds;
        var result = shots.Select(s => new SolutionShot { Pull = s.Pull, Delay = s.Delay }).ToList();
        for (var i = 0; i < result.Count; i++)
        {
            var at = i;
            var delay = result[at].Delay;
            var plays = Enumerable.Range(-Reach, (2 * Reach) + 1)
                .Select(k => (IReadOnlyList<SolutionShot>)[.. result.Select((s, j) => j == at ? new SolutionShot { Pull = s.Pull, Delay = MathF.Round(MathF.Max(0f, delay + (k * frame)), 3) } : s)])
                .ToList();
            var clears = ShotSearch.ReplayAll([stage], 0, plays, threads).Select(o => o.Cleared).ToArray();
            if (!clears[Reach])
            {
                // Only the later shots could have changed this; keep what was found.
                return shots;
            }

            var lo = Reach;
            var hi = Reach;
            while (lo > 0 && clears[lo - 1])
            {
                lo--;
            }

            while (hi < clears.Length - 1 && clears[hi + 1])
            {
                hi++;
            }

            result[at] = plays[(lo + hi) / 2][at];
        }

        return result;
    }

    /// <summary>The daily stages' maker: the stage of a seed and band, or why there is none.</summary>
    public static ((StageData Stage, StageSolution Solution)? Made, string? Trouble) MakeForDaily(long seed, int band, int threads, CancellationToken cancel)
    {
        var (made, failure) = Generate(seed, band, new StageGeneratorOptions { Threads = threads, Cancel = cancel });
        return made is null ? (null, failure!.Cancelled ? "out of time" : $"no stage kept of {failure.CandidatesTried} candidates") : ((made.Stage, made.Solution), null);
    }

    /// <summary>
    /// A child copy of the game making one day's stage: the date in <paramref name="args"/>[0]
    /// (yyyy-MM-dd) and the cache file to write in <paramref name="args"/>[1]. 0 when written, 2
    /// when none was kept, 1 for arguments it does not take.
    /// </summary>
    public static int RunDailyChild(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count != 2 || !DateOnly.TryParseExact(args[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            || !args[1].EndsWith(".json", StringComparison.Ordinal) || !Path.IsPathRooted(args[1]))
        {
            return 1;
        }

        Platform.Core.Log.EchoToConsole = false;
        var (made, _) = Generate(Home.DailyStages.SeedOf(date), Home.DailyStages.BandOf(date), new StageGeneratorOptions { Threads = Environment.ProcessorCount });
        if (made is null)
        {
            return 2;
        }

        WriteFiles(args[1], made.Stage, made.Solution);
        return 0;
    }

    /// <summary>Writes a stage file and its solution beside it, each in whole or not at all.</summary>
    public static void WriteFiles(string stagePath, StageData stage, StageSolution solution)
    {
        ArgumentNullException.ThrowIfNull(stagePath);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(stagePath))!);
        StageWriter.WriteFileAtomically(stagePath, StageWriter.Write(stage));
        StageWriter.WriteFileAtomically(SolutionPath(stagePath), StageWriter.Write(solution));
    }

    /// <summary>The solution file beside a stage file.</summary>
    public static string SolutionPath(string stagePath) => Path.ChangeExtension(stagePath, null) + StageLoader.SolutionSuffix;

    /// <summary>Kinds of course object a stage uses: bunkers count as one, coins do not count.</summary>
    public static int KindsOf(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.Objects.Select(o => o.Type).Where(t => t != "coin").Distinct().Count() + (stage.Bunkers.Count > 0 ? 1 : 0);
    }

    /// <summary>Straight at the hole at every strength, and at each moment of a cycle: does any sink?</summary>
    private static bool DirectLineSinks(StageData stage, Vector2 start, Vector2 hole, float period)
    {
        var angle = MathF.Atan2(hole.Y - start.Y, hole.X - start.X);
        var templates = new[] { StageRegistry.ToTemplate(stage, 0) };
        var delays = period > 0f ? new[] { 0f, period / 3f, period * 2f / 3f } : [0f];
        foreach (var delay in delays)
        {
            for (var m = 200f; m <= 800f; m += 100f)
            {
                if (ShotSearch.Replay(templates, 0, [ShotSearch.Shot(angle, m, delay)]).Cleared)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Shots worth trying from where the ball lies: a fan about the line to the farthest point of
    /// the route in sight, a few straight at the hole, and a coarse ring for banks. On a stage
    /// where something moves, each gets a wait drawn over the cycle.
    /// </summary>
    private static List<SolutionShot> GuidedShots(SearchState state, Random random, IReadOnlyList<Vector2> route, IReadOnlyList<(Vector2 A, Vector2 B)> edges, Vector2 hole)
    {
        var at = state.BallAt;
        var target = hole;
        if (GreenOutline.Crosses(at, hole, edges))
        {
            target = route[0];
            for (var i = route.Count - 1; i >= 0; i--)
            {
                if (!GreenOutline.Crosses(at, route[i], edges))
                {
                    target = route[i];
                    break;
                }
            }
        }

        var frames = (int)(state.Period / Platform.Hosting.HeadlessHost.FrameSeconds);
        float Delay() => frames > 0 ? random.Next(frames) * Platform.Hosting.HeadlessHost.FrameSeconds : 0f;
        var list = new List<SolutionShot>();
        var lead = MathF.Atan2(target.Y - at.Y, target.X - at.X);
        foreach (var d in new[] { 0f, -4f, 4f, -9f, 9f, -15f, 15f, -24f, 24f, -35f, 35f })
        {
            foreach (var m in new[] { 230f, 340f, 460f, 590f, 730f })
            {
                list.Add(ShotSearch.Shot(lead + (d * MathF.PI / 180f), m, Delay()));
            }
        }

        var straight = MathF.Atan2(hole.Y - at.Y, hole.X - at.X);
        foreach (var m in new[] { 200f, 300f, 420f, 560f })
        {
            list.Add(ShotSearch.Shot(straight, m, Delay()));
        }

        for (var a = 0; a < 16; a++)
        {
            foreach (var m in new[] { 330f, 600f })
            {
                list.Add(ShotSearch.Shot(a * MathF.PI / 8f, m, Delay()));
            }
        }

        return list;
    }
}
