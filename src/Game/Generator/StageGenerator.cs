using System.Collections.Concurrent;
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
    /// <summary>
    /// Candidates tried before giving up: enough that a band whose candidates seldom pass (a mover
    /// or spinner makes the solution fragile) still keeps one; a seed kept sooner keeps its stage.
    /// </summary>
    public int MaxCandidates { get; init; } = 150;

    /// <summary>Threads for one candidate's solving and checking; the stage made does not depend on it.</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>
    /// Candidates tried side by side, each on <see cref="Threads"/> threads. The first in order
    /// that is kept wins, so the stage made does not depend on it either; zero means one. A
    /// candidate's replays come in batches that wait for their slowest, so a second candidate
    /// keeps the cores busy meanwhile (see <see cref="StageGenerator.DailyOptions"/>).
    /// </summary>
    public int Workers { get; init; }

    /// <summary>Whether the kept stage's pull windows are measured too: they have no bar, so the daily stage goes without.</summary>
    public bool ScanPull { get; init; }

    /// <summary>Replays the search may spend on one candidate.</summary>
    public int MaxReplaysPerCandidate { get; init; } = 700;

    /// <summary>Stops between candidates once this is cancelled (a time budget), and fails.</summary>
    public CancellationToken Cancel { get; init; }

    /// <summary>Told each candidate's number as it starts (from the workers' threads).</summary>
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
    string Family)
{
    /// <summary>Where the time went, over every candidate tried (those tried beside the kept one included).</summary>
    public GenerationProfile Profile { get; init; } = new();
}

/// <summary>What the generator tried when it kept nothing.</summary>
public sealed record GenerationFailure(long Seed, int Band, int CandidatesTried, IReadOnlyDictionary<string, int> Rejections, TimeSpan Elapsed, bool Cancelled)
{
    public GenerationProfile Profile { get; init; } = new();
}

/// <summary>Time spent in each step of judging candidates, summed over them; candidates side by side overlap.</summary>
public sealed class GenerationProfile
{
    private readonly ConcurrentDictionary<string, (long Ticks, int Count)> _steps = new(StringComparer.Ordinal);

    /// <summary>Each step's time and how many candidates reached it, in the order first seen.</summary>
    public IReadOnlyList<(string Step, TimeSpan Time, int Count)> Steps =>
        [.. _steps.OrderBy(s => Array.IndexOf(Order, s.Key) is var i and >= 0 ? i : int.MaxValue).ThenBy(s => s.Key, StringComparer.Ordinal)
            .Select(s => (s.Key, TimeSpan.FromTicks(s.Value.Ticks), s.Value.Count))];

    // The steps in the order a candidate meets them.
    private static readonly string[] Order = ["compose", "layout", "random shots", "direct line", "search", "timing", "aim", "uneven frames", "check: clears", "check: random shots", "check: waits moved", "check: HUD", "check: aim and wait scans", "check: cycle", "check: unsteady hand", "check: pull scans"];

    public void Add(string step, TimeSpan time) =>
        _steps.AddOrUpdate(step, (time.Ticks, 1), (_, was) => (was.Ticks + time.Ticks, was.Count + 1));

    /// <summary>Times <paramref name="work"/> as <paramref name="step"/>.</summary>
    public T Time<T>(string step, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var watch = Stopwatch.StartNew();
        try
        {
            return work();
        }
        finally
        {
            Add(step, watch.Elapsed);
        }
    }
}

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
    public const int Version = 3;

    // Reasons a candidate was turned down, beside the checker's fault kinds.
    public const string NoGreen = "no clean green";
    public const string Unsolved = "no solution found";
    public const string OneShot = "one shot clears";
    public const string OpenLine = "the direct line sinks";
    public const string FewKinds = "fewer than two kinds";
    public const string Fragile = "solutions found were fragile";

    // Fragile solutions passed over before a candidate is let go.
    private const int MaxFragileSolutions = 5;

    /// <summary>
    /// The checker's options for a generated stage: the shipped bars, with scans that stop a little
    /// past the aim and timing bars (a stage that clears them need not be measured further), 100
    /// random first shots that must all miss, and 100 unsteady-hand replays for the share that clears.
    /// </summary>
    public static StageCheckOptions CheckOptions(int threads) => CheckOptions(threads, default, null, null);

    /// <summary>
    /// The same bars, settled early: each pass stops once its bar is decided and a candidate is
    /// dropped at its first failed bar, so what is kept is the same and a figure may cover fewer
    /// replays.
    /// </summary>
    private static StageCheckOptions CheckOptions(int threads, CancellationToken cancel, GenerationProfile? profile, Platform.Core.Template[]? templates)
    {
        var bars = new StageCheckOptions();
        return new StageCheckOptions
        {
            Templates = templates,
            SettleEarly = profile is not null,
            Cancel = cancel,
            PassTimed = profile is null ? null : (pass, time) => profile.Add("check: " + pass, time),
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
        var profile = new GenerationProfile();
        var most = Math.Max(0, options.MaxCandidates);
        var verdicts = new Verdict?[most];
        var aborts = new CancellationTokenSource?[most];
        var gate = new Lock();
        var next = -1;
        var kept = most;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? thrown = null;

        // Workers take candidates in order; once one is kept, those after it are let go, and the
        // ones before it still finish: the first kept in order is the one trying them singly keeps.
        void Work()
        {
            while (true)
            {
                int i;
                CancellationTokenSource abort;
                lock (gate)
                {
                    if (next + 1 >= Math.Min(most, kept) || options.Cancel.IsCancellationRequested)
                    {
                        return;
                    }

                    i = ++next;
                    abort = aborts[i] = CancellationTokenSource.CreateLinkedTokenSource(options.Cancel);
                }

                options.Progress?.Invoke(i);
                Verdict verdict;
                try
                {
                    verdict = Try(seed, band, i, options, abort.Token, profile);
                }
                catch (Exception e)
                {
                    // Thrown again on the caller's thread, as trying the candidates there would.
                    lock (gate)
                    {
                        thrown ??= System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                        kept = Math.Min(kept, i);
                    }

                    abort.Dispose();
                    return;
                }

                lock (gate)
                {
                    if (!abort.IsCancellationRequested)
                    {
                        verdicts[i] = verdict;
                        if (verdict.Why is null && i < kept)
                        {
                            kept = i;
                            for (var j = i + 1; j <= next; j++)
                            {
                                aborts[j]?.Cancel();
                            }
                        }
                    }

                    aborts[i] = null;
                }

                abort.Dispose();
            }
        }

        var workers = Math.Max(1, options.Workers);
        var threads = Enumerable.Range(0, Math.Min(workers, Math.Max(1, most))).Select(_ => new Thread(Work) { IsBackground = true, Name = "stage generator" }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        thrown?.Throw();

        var judged = kept < most ? kept : most;
        var complete = Enumerable.Range(0, judged).All(j => verdicts[j] is not null);
        var rejections = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var v in verdicts.Take(judged).OfType<Verdict>())
        {
            rejections[v.Why!] = rejections.GetValueOrDefault(v.Why!) + 1;
        }

        if (!complete)
        {
            // Out of time before every candidate ahead of a kept one was judged.
            var tried = verdicts.Take(judged).Count(v => v is not null);
            return (null, new GenerationFailure(seed, band, tried, rejections, watch.Elapsed, true) { Profile = profile });
        }

        if (kept < most && verdicts[kept] is { } win)
        {
            return (new GeneratedStage(seed, band, win.Candidate!.Stage, win.Solution!, win.Check!, kept + 1, rejections, watch.Elapsed, win.Candidate.Family) { Profile = profile }, null);
        }

        return (null, new GenerationFailure(seed, band, most, rejections, watch.Elapsed, false) { Profile = profile });
    }

    /// <summary>What became of one candidate: why it was turned down, or what it kept.</summary>
    private sealed record Verdict(string? Why, StageComposer.Candidate? Candidate = null, StageSolution? Solution = null, StageCheckResult? Check = null);

    private static Verdict Try(long seed, int band, int i, StageGeneratorOptions options, CancellationToken cancel, GenerationProfile profile)
    {
        var random = new SeededRandom(SeededRandom.Mix(seed, band, i, Version));
        var candidate = profile.Time("compose", () => StageComposer.Compose(random, band));
        if (candidate is null)
        {
            return new Verdict(NoGreen);
        }

        candidate.Stage.Name = string.Create(CultureInfo.InvariantCulture, $"Daily {seed} band {band}");
        var why = Judge(candidate, band, random, options, cancel, profile, out var solution, out var check);
        return why is null ? new Verdict(null, candidate, solution, check) : new Verdict(why);
    }

    /// <summary>
    /// The first reason to turn a candidate down, or null when it is kept (its turn count and par
    /// then set). The cheap tests come first: the layout, random first shots and the straight line
    /// need no solution, so a candidate they turn down is never searched.
    /// </summary>
    private static string? Judge(StageComposer.Candidate candidate, int band, SeededRandom random, StageGeneratorOptions options, CancellationToken cancel, GenerationProfile profile, out StageSolution? solution, out StageCheckResult? check)
    {
        solution = null;
        check = null;
        var stage = candidate.Stage;
        var start = StageLoader.ToVector(stage.Start);
        var hole = StageLoader.ToVector(stage.Hole.Position);
        var route = candidate.Route;
        var edges = candidate.WallEdges;
        var period = StageCheck.Period(stage);
        var layout = profile.Time("layout", () =>
        {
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

            return band >= 5 && KindsOf(stage) < 2 ? FewKinds : null;
        });
        if (layout is not null)
        {
            return layout;
        }

        // The search's seed is drawn first, as it always was, so a seed keeps its stage.
        var searchSeed = (int)(random.NextULong() & 0x3FFFFFFF);

        // One set of templates for every replay of this candidate, on every thread: its art is baked once.
        var templates = ShotSearch.ReplayTemplates([stage], 0);
        var checking = CheckOptions(options.Threads, cancel, profile, templates);
        var (shotsTried, sunk) = profile.Time("random shots", () => StageCheck.RandomSinks(stage, checking));
        if (cancel.IsCancellationRequested)
        {
            return Unsolved;
        }

        if (shotsTried > 0 && sunk / (float)shotsTried >= checking.MaxRandomSinkShare)
        {
            return StageFaultKind.RandomSink.ToString();
        }

        if (!GreenOutline.Crosses(start, hole, edges) && profile.Time("direct line", () => DirectLineSinks(stage, templates, start, hole, period, options.Threads)))
        {
            return OpenLine;
        }

        // A solution that misses when a shot is turned a degree, on uneven frames or with its
        // waits moved would likely fail the check after all the search cost: it is passed over
        // for the next that clears, a few times.
        using var fragileLimit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        List<SolutionShot>? held = null;
        var fragile = 0;
        var judging = TimeSpan.Zero;
        bool Holds(IReadOnlyList<SolutionShot> found)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                return HoldsTimed(found);
            }
            finally
            {
                judging += watch.Elapsed;
            }
        }

        bool HoldsTimed(IReadOnlyList<SolutionShot> found)
        {
            if (found.Count < 2)
            {
                // Turned down below as one shot, whatever the frames do.
                return true;
            }

            if (fragile >= MaxFragileSolutions)
            {
                // The search stops at its next batch; the rest of this one is passed over unplayed.
                return false;
            }

            // On a timed stage the aim is looked at first as found (a few replays), before the
            // waits are centred, then again with them centred.
            List<SolutionShot> centred = [.. found];
            if (period > 0f)
            {
                if (!profile.Time("aim", () => AimHolds(stage, templates, centred, options.Threads)))
                {
                    return PassOver();
                }

                centred = profile.Time("timing", () => CentreTiming(stage, templates, centred, options.Threads));
            }

            if (profile.Time("aim", () => AimHolds(stage, templates, centred, options.Threads))
                && profile.Time("uneven frames", () => StageCheck.HoldsOnUnevenFrames(templates, 0, stage, centred, checking)))
            {
                held = centred;
                return true;
            }

            return PassOver();
        }

        bool PassOver()
        {
            if (++fragile >= MaxFragileSolutions)
            {
                fragileLimit.Cancel();
            }

            return false;
        }

        var search = new ShotSearchOptions
        {
            Beam = 3,
            Refine = 3,
            RefineTries = 8,
            Seed = searchSeed,
            Threads = options.Threads,
            MaxReplays = options.MaxReplaysPerCandidate,
            Candidates = (state, r) => GuidedShots(state, r, route, edges, hole),
            Cancel = fragileLimit.Token,
            Templates = templates,
            Accept = Holds,
        };
        // The search's own time, without the judging of what it found (counted on its own).
        var searching = Stopwatch.StartNew();
        var shots = ShotSearch.Solve([stage], 0, search);
        profile.Add("search", searching.Elapsed - judging);
        if (shots is null || cancel.IsCancellationRequested)
        {
            return fragile > 0 ? Fragile : Unsolved;
        }

        if (shots.Count < 2)
        {
            return OneShot;
        }

        shots = held!;

        // The par is what the solution takes; the shots leave a spare one, two on the early bands.
        stage.Par = shots.Count;
        stage.TurnCount = shots.Count + (band <= 4 ? 2 : 1);
        solution = new StageSolution { Shots = shots };
        var entry = new StageEntry("generated.json", stage, solution, null);

        // The random shots are known already: the check need not play them again.
        var result = StageCheck.Run([entry], null, new StageCheckOptions
        {
            SettleEarly = checking.SettleEarly,
            Cancel = checking.Cancel,
            PassTimed = checking.PassTimed,
            RandomShots = 0,
            NoiseRuns = checking.NoiseRuns,
            TimingStepsEachWay = checking.TimingStepsEachWay,
            AimStepsEachWay = checking.AimStepsEachWay,
            PowerStepsEachWay = checking.PowerStepsEachWay,
            Threads = checking.Threads,
            KeepStageArt = checking.KeepStageArt,
            Templates = checking.Templates,
            RandomSinkExempt = checking.RandomSinkExempt,
            ScanPull = options.ScanPull,
        })[0];
        result.RandomShots = shotsTried;
        result.RandomSinkShare = shotsTried == 0 ? 0f : sunk / (float)shotsTried;
        check = result;
        return result.Passed ? null : result.Faults[0].Kind.ToString();
    }

    /// <summary>
    /// Moves each wait to the middle of the run of waits around it that still clear, shot by shot:
    /// the search takes the first wait that works, often at the edge of its window.
    /// </summary>
    private static List<SolutionShot> CentreTiming(StageData stage, Platform.Core.Template[] templates, List<SolutionShot> shots, int threads)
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
            var clears = ShotSearch.ReplayAll([stage], 0, plays, threads, templates).Select(o => o.Cleared).ToArray();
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

    /// <summary>
    /// Whether every shot still clears turned a degree either way: a cheap look at the aim bar
    /// (two degrees in all) before the dearer replays, passing over solutions that hang on one aim.
    /// </summary>
    private static bool AimHolds(StageData stage, Platform.Core.Template[] templates, List<SolutionShot> shots, int threads)
    {
        const float Degree = MathF.PI / 180f;
        var plays = new List<IReadOnlyList<SolutionShot>>();
        for (var i = 0; i < shots.Count; i++)
        {
            foreach (var turn in new[] { -Degree, Degree })
            {
                var at = i;
                var pull = Vector2.Transform(StageLoader.ToVector(shots[at].Pull), Matrix3x2.CreateRotation(turn));
                plays.Add([.. shots.Select((s, j) => j == at ? new SolutionShot { Pull = [pull.X, pull.Y], Delay = s.Delay } : s)]);
            }
        }

        return ShotSearch.ReplayAll([stage], 0, plays, threads, templates).All(o => o.Cleared);
    }

    /// <summary>The daily stages' maker: the stage of a seed and band on <paramref name="cores"/> cores, or why there is none.</summary>
    public static ((StageData Stage, StageSolution Solution)? Made, string? Trouble) MakeForDaily(long seed, int band, int cores, CancellationToken cancel)
    {
        var (made, failure) = Generate(seed, band, DailyOptions(cores, cancel));
        return made is null ? (null, failure!.Cancelled ? "out of time" : $"no stage kept of {failure.CandidatesTried} candidates") : ((made.Stage, made.Solution), null);
    }

    /// <summary>Candidates the daily stage tries side by side.</summary>
    public const int DailyWorkers = 2;

    /// <summary>
    /// How the daily stage is made on <paramref name="cores"/> cores: <see cref="DailyWorkers"/>
    /// candidates side by side sharing the cores. A candidate alone leaves cores idle while each
    /// batch of its replays waits for its slowest, and a seed often needs several candidates. On
    /// eight cores of a busy machine, five days in each band took 55 s on two candidates of four
    /// threads, 61 s on one of eight, 57 s on three of three and 69 s on four of two; the slowest
    /// days (bands 1, 6 and 8 of 2027-01-01, twice) took 13.8 s together on two of four,
    /// 13.3–17.3 s on three of three or four, and 16.6–19.3 s on two or four of eight threads each.
    /// </summary>
    public static StageGeneratorOptions DailyOptions(int cores, CancellationToken cancel = default)
    {
        var workers = Math.Clamp(cores, 1, DailyWorkers);
        return new() { Workers = workers, Threads = Math.Max(1, cores / workers), Cancel = cancel };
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
        var (made, _) = Generate(Home.DailyStages.SeedOf(date), Home.DailyStages.BandOf(date), DailyOptions(Home.DailyStages.MakerCores));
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
    private static bool DirectLineSinks(StageData stage, Platform.Core.Template[] templates, Vector2 start, Vector2 hole, float period, int threads)
    {
        var angle = MathF.Atan2(hole.Y - start.Y, hole.X - start.X);
        var delays = period > 0f ? new[] { 0f, period / 3f, period * 2f / 3f } : [0f];
        var plays = delays.SelectMany(delay => Enumerable.Range(2, 7).Select(m => (IReadOnlyList<SolutionShot>)[ShotSearch.Shot(angle, m * 100f, delay)])).ToList();
        return ShotSearch.ReplayAll([stage], 0, plays, threads, templates).Any(o => o.Cleared);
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
