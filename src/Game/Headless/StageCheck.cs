using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;

namespace PocketPutt.Game.Headless;

/// <summary>How hard the checker looks, and the bars a stage must clear.</summary>
public sealed class StageCheckOptions
{
    /// <summary>Random first shots tried on each stage.</summary>
    public int RandomShots { get; init; } = 300;

    public int Seed { get; init; } = 1;

    /// <summary>Replays of the solution with uneven frame lengths; all must clear.</summary>
    public int JitterRuns { get; init; } = 5;

    public float ShortestFrame { get; init; } = 1f / 90f;

    public float LongestFrame { get; init; } = 1f / 30f;

    /// <summary>How far each way a wait is moved, in frames, before the scan stops looking.</summary>
    public int TimingStepsEachWay { get; init; } = 60;

    /// <summary>How far each way an aim is turned, in steps of <see cref="StageCheck.AimStep"/>.</summary>
    public int AimStepsEachWay { get; init; } = 100;

    /// <summary>How far each way a pull is stretched, in steps of <see cref="PowerStepPercent"/> of a full pull.</summary>
    public int PowerStepsEachWay { get; init; } = 60;

    /// <summary>The power scan's step, in percent of a full pull; fine enough to see a gap in the clearing pulls.</summary>
    public float PowerStepPercent { get; init; } = 0.5f;

    /// <summary>Replays of the solution with a player's unsteady hand (seeded, so each figure is the same every run).</summary>
    public int NoiseRuns { get; init; } = 200;

    /// <summary>The spread (one standard deviation) of a player's aim, in degrees.</summary>
    public float AimNoiseDegrees { get; init; } = 1f;

    /// <summary>The spread of a player's pull, as a share of the pull.</summary>
    public float PowerNoiseShare { get; init; } = 0.03f;

    /// <summary>The spread of a player's waits, in seconds.</summary>
    public float WaitNoiseSeconds { get; init; } = 0.08f;

    /// <summary>How far the uneven-frame replays also move every wait early and late, in seconds.</summary>
    public float WaitShiftSeconds { get; init; } = 0.1f;

    /// <summary>Waits tried across one turn of the stage's longest cycle for each timed shot.</summary>
    public int CycleSamples { get; init; } = 60;

    /// <summary>Whether to play the solution at each of <see cref="HudWindows"/> and look for anything under the HUD.</summary>
    public bool CheckHud { get; init; } = true;

    /// <summary>The window sizes the HUD check plays at.</summary>
    public IReadOnlyList<(int Width, int Height)> HudWindows { get; init; } = [(540, 960), (1280, 720)];

    /// <summary>Every stage's solution must clear at least this share of the noisy replays.</summary>
    public float MinNoiseClear { get; init; } = 0.3f;

    /// <summary>Each timed shot must clear over at least this share of its cycle.</summary>
    public float MinCycleShare { get; init; } = 0.1f;

    /// <summary>Stages a band holds; within a band the last stage is the hardest, and the next band opens easier.</summary>
    public int BandSize { get; init; } = 5;

    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>
    /// Keeps each checked stage's baked art for the whole run, built once aside on every replay
    /// thread, instead of drawing it again whenever a collection fell between two replays: far
    /// quicker, for a copy of the art per thread and stage held until the run ends.
    /// </summary>
    public bool KeepStageArt { get; init; }

    /// <summary>
    /// Stops each pass once its bar is settled either way and drops a stage at its first failed
    /// bar, the passes run from the cheapest to the dearest; the pull's stretch is scanned only on
    /// a stage that passed every bar, and the noisy replays are not aimed again. Pass or fail is
    /// the same as in a full check; a figure covers the shortest first run of its replays that
    /// settled it, and the band curve, which compares whole figures, is not judged.
    /// </summary>
    public bool SettleEarly { get; init; }

    /// <summary>
    /// Stage templates, one for each stage checked, that every replay thread shares (so a stage's
    /// art is baked once for all of them); by default each thread builds its own.
    /// </summary>
    public Template[]? Templates { get; init; }

    /// <summary>Whether to scan how far each pull may stretch; it has no bar, so a check that only needs the verdict may leave it (its window is then null).</summary>
    public bool ScanPull { get; init; } = true;

    /// <summary>Once cancelled, replays not yet started are skipped and the figures mean nothing.</summary>
    public CancellationToken Cancel { get; init; }

    /// <summary>Told each pass's name and how long it took as it ends, for a tool's breakdown of where the time goes.</summary>
    public Action<string, TimeSpan>? PassTimed { get; init; }

    public float MinTimingSeconds { get; init; } = 0.3f;

    public float MinAimDegrees { get; init; } = 2f;

    /// <summary>Random first shots must sink less often than this share.</summary>
    public float MaxRandomSinkShare { get; init; } = 0.01f;

    /// <summary>The first stages teach the shot, so they may be easy to sink.</summary>
    public int RandomSinkExempt { get; init; } = 2;
}

/// <summary>A stage to check: its file name, what loaded of it, and why it did not if it did not.</summary>
public sealed record StageEntry(string File, StageData? Data, StageSolution? Solution, StageLoadException? Error)
{
    /// <summary>Every stage file of a folder with its recorded solution, in play order.</summary>
    public static List<StageEntry> LoadFolder(string folder) => [.. StageLoader.StageFiles(folder).Select(Load)];

    public static StageEntry Load(string path)
    {
        var name = Path.GetFileName(path);
        try
        {
            var data = StageLoader.LoadFile(path);
            StageRegistry.CheckCourseObjects(data, name);
            return new StageEntry(name, data, StageLoader.LoadSolution(path), null);
        }
        catch (StageLoadException e)
        {
            return new StageEntry(name, null, null, e);
        }
    }

    /// <summary>A stage given as text, as a test writes one.</summary>
    public static StageEntry FromJson(string fileName, string stageJson, string? solutionJson)
    {
        try
        {
            var data = StageLoader.Parse(stageJson, fileName);
            StageRegistry.CheckCourseObjects(data, fileName);
            var solution = solutionJson is null ? null : JsonSerializer.Deserialize(solutionJson, StageJson.Lenient.StageSolution);
            return new StageEntry(fileName, data, solution, null);
        }
        catch (StageLoadException e)
        {
            return new StageEntry(fileName, null, null, e);
        }
    }
}

/// <summary>
/// Checks stages the way a player would find them: the layout first, then, in the headless game,
/// whether the recorded solution clears, how far each of its shots may be off in wait, aim and
/// pull and still clear, how often a random first shot sinks, and whether the solution survives
/// frames of uneven length. Shared by the stage checker tool and the tests.
/// </summary>
public static partial class StageCheck
{
    /// <summary>Degrees an aim is turned per scan step: fine enough that a gap in the clearing aims shows.</summary>
    public const float AimStep = 0.1f;

    /// <summary>The longest pull a player makes across the pad, in interface units; power steps are shares of it.</summary>
    public const float FullPull = 800f;

    /// <summary>The shortest pull that still shoots (the pad refuses shorter ones), with a margin.</summary>
    public const float ShortestPull = 150f;

    private const float Frame = HeadlessHost.FrameSeconds;

    /// <summary>Checks the stages at <paramref name="indices"/> (all when null); results in the same order.</summary>
    /// <param name="progress">Told (jobs done, jobs known so far) as the replays finish.</param>
    public static List<StageCheckResult> Run(IReadOnlyList<StageEntry> stages, IEnumerable<int>? indices = null, StageCheckOptions? options = null, Action<int, int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(stages);
        options ??= new StageCheckOptions();
        var chosen = (indices ?? Enumerable.Range(0, stages.Count)).ToList();
        var results = chosen.Select(i => Layout(stages[i], i)).ToList();
        var runner = new Runner(stages, chosen, options, progress);
        var settle = options.SettleEarly;
        var measured = results.Where(r => r.Measured).ToList();
        var scans = new List<ScanSteps>();

        // Cheapest first. Without settling the plays that need no clearing solution run together,
        // then the rest; settling runs one pass at a time and drops a stage at its first failed bar.
        var passes = new (string Name, bool NeedsClear, Action<List<Action<Template[]>>, StageCheckResult, StageEntry> Add)[]
        {
            ("clears", false, (jobs, r, e) => AddClears(jobs, runner, r, e, options)),
            ("random shots", false, (jobs, r, e) => AddRandomShots(jobs, runner, r, e, options)),
            ("waits moved", false, (jobs, r, e) => AddShiftedJitter(jobs, runner, r, e, options)),
            ("HUD", false, (jobs, r, e) => AddHudChecks(jobs, runner, r, e, options)),
            ("aim and wait scans", true, (jobs, r, e) => AddScans(jobs, r, e, options, scans, power: options.ScanPull && !settle)),
            ("cycle", true, (jobs, r, e) => AddCycleScans(jobs, runner, r, e, options)),
            ("unsteady hand", true, (jobs, r, e) => AddNoiseRuns(jobs, runner, r, e, options)),
        };
        void Timed(string name, List<Action<Template[]>> jobs)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            runner.RunAll(jobs);
            options.PassTimed?.Invoke(name, watch.Elapsed);
        }

        if (settle)
        {
            // A stage whose layout already failed is settled before anything is played.
            var live = measured.Where(r => r.Faults.Count == 0).ToList();
            foreach (var (name, _, add) in passes)
            {
                if (live.Count == 0)
                {
                    break;
                }

                var jobs = new List<Action<Template[]>>();
                live.ForEach(r => add(jobs, r, stages[r.Index]));
                Timed(name, jobs);
                FillWindows(scans, options);
                live = [.. live.Where(r => !Failed(r, options))];
            }

            // The pull's stretch has no bar: measured last, on the stages that cleared every other.
            var power = new List<Action<Template[]>>();
            foreach (var s in scans.Where(s => options.ScanPull && live.Contains(s.Result)))
            {
                AddPowerScans(power, s, stages[s.Result.Index], options);
            }

            if (power.Count > 0)
            {
                Timed("pull scans", power);
            }

            FillWindows(scans, options);
            return results;
        }

        foreach (var group in passes.GroupBy(p => p.NeedsClear))
        {
            var jobs = new List<Action<Template[]>>();
            foreach (var r in measured.Where(r => !group.Key || r.SolutionClears))
            {
                foreach (var (_, _, add) in group)
                {
                    add(jobs, r, stages[r.Index]);
                }
            }

            Timed(group.Key ? "scans and replays" : "first plays", jobs);
        }

        FillWindows(scans, options);
        foreach (var r in measured)
        {
            Judge(r, options);
            JudgeDifficulty(r, options);
        }

        JudgeCurve(results, stages.Count, options);
        return results;
    }

    /// <summary>Judges what is measured so far; true (with the faults added) when a bar already failed.</summary>
    private static bool Failed(StageCheckResult r, StageCheckOptions options)
    {
        Judge(r, options);
        JudgeDifficulty(r, options);
        return !r.Passed;
    }

    private static void AddClears(List<Action<Template[]>> jobs, Runner runner, StageCheckResult r, StageEntry entry, StageCheckOptions options)
    {
        var shots = entry.Solution!.Shots;
        var lies = new Vector2[shots.Count];
        jobs.Add(t => r.SolutionClears = PlayOnce(t, r.Index, shots, null, (s, i, pull) =>
        {
            lies[i] = s.BallPosition;
            return pull;
        }));
        r.BallBeforeShot = lies;
        r.JitterRuns = options.JitterRuns;

        // Every uneven replay must clear: settling stops at the first that does not.
        var jittered = new Tally(options.JitterRuns, options.SettleEarly ? (_, missed) => missed > 0 : null);
        for (var run = 0; run < options.JitterRuns; run++)
        {
            jobs.Add(t =>
            {
                while (jittered.TryTake(out var k))
                {
                    jittered.Record(k, Clears(t, r.Index, shots, Jitter(JitterSeed(options, r.Index, k), options)));
                }
            });
        }

        runner.After(() => r.JitterCleared = jittered.Count().Cleared);
    }

    private static void AddRandomShots(List<Action<Template[]>> jobs, Runner runner, StageCheckResult r, StageEntry entry, StageCheckOptions options)
    {
        var sinks = RandomSinkTally(entry.Data!, r.Index, options, out var pulls);
        foreach (var _ in pulls.Chunk(RandomShotsPerJob(pulls.Count, options)))
        {
            jobs.Add(t =>
            {
                while (sinks.TryTake(out var k))
                {
                    sinks.Record(k, Clears(t, r.Index, [pulls[k]]));
                }
            });
        }

        runner.After(() =>
        {
            var (counted, sunk) = sinks.Count();
            r.RandomShots = counted;
            r.RandomSinkShare = counted == 0 ? 0f : sunk / (float)counted;
        });
    }

    /// <summary>
    /// The stage's random first shots and the tally they are counted in: settling stops once
    /// enough have sunk to fail the bar, or too few are left for it to fail.
    /// </summary>
    private static Tally RandomSinkTally(StageData data, int index, StageCheckOptions options, out List<SolutionShot> pulls)
    {
        pulls = RandomShots(data, index, options);
        var n = pulls.Count;
        var fails = Enumerable.Range(1, n).FirstOrDefault(k => k / (float)n >= options.MaxRandomSinkShare, n + 1);
        return new Tally(n, options.SettleEarly && index >= options.RandomSinkExempt ? (sunk, missed) => sunk >= fails || missed > n - fails : null);
    }

    // Random shots roll long: settling, spread them over every thread (each job takes the next
    // shot in turn, so the count is the same); a full check keeps its jobs of twenty.
    private static int RandomShotsPerJob(int shots, StageCheckOptions options) =>
        options.SettleEarly ? Math.Max(1, shots / Math.Max(1, options.Threads)) : 20;

    /// <summary>
    /// How many of a stage's random first shots sink, as the check counts them (settled early
    /// when the options say so): the shots counted and how many sank. A caller can learn this
    /// before it has a solution, and turn the stage down without one.
    /// </summary>
    public static (int Shots, int Sunk) RandomSinks(StageData data, StageCheckOptions options)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(options);
        StageEntry[] entries = [new("random.json", data, null, null)];
        var runner = new Runner(entries, [0], options, null);
        var sinks = RandomSinkTally(data, 0, options, out var pulls);
        var jobs = new List<Action<Template[]>>();
        foreach (var _ in pulls.Chunk(RandomShotsPerJob(pulls.Count, options)))
        {
            jobs.Add(t =>
            {
                while (sinks.TryTake(out var k))
                {
                    sinks.Record(k, Clears(t, 0, [pulls[k]]));
                }
            });
        }

        runner.RunAll(jobs);
        return sinks.Count();
    }

    /// <summary>Scans each shot's wait and aim (and, unless <paramref name="power"/> is false, its pull) outward until it stops clearing.</summary>
    private static void AddScans(List<Action<Template[]>> jobs, StageCheckResult r, StageEntry entry, StageCheckOptions options, List<ScanSteps> scans, bool power)
    {
        var shots = entry.Solution!.Shots;
        var moving = Period(entry.Data!) > 0f;
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = i;
            var pull = StageLoader.ToVector(shots[shot].Pull);
            var delay = shots[shot].Delay;
            var timed = moving || delay > 0f;

            // A wait cannot go below zero: the shot cannot be taken before the gate opens.
            var earliest = (int)MathF.Floor((delay / Frame) + 1e-3f);
            var s = new ScanSteps(r, shot, timed, earliest);
            scans.Add(s);
            var steps = s.Steps;
            if (timed)
            {
                jobs.Add(t => steps[0] = Scan(Math.Min(options.TimingStepsEachWay, earliest), k => Clears(t, r.Index, WithDelay(shots, shot, delay - (k * Frame)))));
                jobs.Add(t => steps[1] = Scan(options.TimingStepsEachWay, k => Clears(t, r.Index, WithDelay(shots, shot, delay + (k * Frame)))));
            }

            jobs.Add(t => steps[2] = Scan(options.AimStepsEachWay, k => Clears(t, r.Index, WithPull(shots, shot, Turn(pull, -k * AimStep)))));
            jobs.Add(t => steps[3] = Scan(options.AimStepsEachWay, k => Clears(t, r.Index, WithPull(shots, shot, Turn(pull, k * AimStep)))));
            if (power)
            {
                AddPowerScans(jobs, s, entry, options);
            }
        }
    }

    private static void AddPowerScans(List<Action<Template[]>> jobs, ScanSteps s, StageEntry entry, StageCheckOptions options)
    {
        var shots = entry.Solution!.Shots;
        var (r, shot, steps) = (s.Result, s.Shot, s.Steps);
        var pull = StageLoader.ToVector(shots[shot].Pull);
        var powerStep = options.PowerStepPercent;
        var shortest = (int)MathF.Floor((pull.Length() - ShortestPull) / (FullPull * powerStep / 100f));
        s.PowerScanned = true;
        jobs.Add(t => steps[4] = Scan(Math.Clamp(shortest, 0, options.PowerStepsEachWay), k => Clears(t, r.Index, WithPull(shots, shot, Stretch(pull, -k * powerStep)))));
        jobs.Add(t => steps[5] = Scan(options.PowerStepsEachWay, k => Clears(t, r.Index, WithPull(shots, shot, Stretch(pull, k * powerStep)))));
    }

    /// <summary>Each scanned stage's windows, shot by shot, from the steps its scans reached so far.</summary>
    private static void FillWindows(List<ScanSteps> scans, StageCheckOptions options)
    {
        foreach (var stage in scans.GroupBy(s => s.Result))
        {
            stage.Key.Shots.Clear();
            stage.Key.Shots.AddRange(stage.OrderBy(s => s.Shot).Select(s => s.Windows(options)));
        }
    }

    /// <summary>Steps each way one shot's scans reached: wait early and late, aim left and right, pull shorter and longer.</summary>
    private sealed class ScanSteps(StageCheckResult result, int shot, bool timed, int earliest)
    {
        public StageCheckResult Result { get; } = result;

        public int Shot { get; } = shot;

        public int[] Steps { get; } = new int[6];

        public bool PowerScanned { get; set; }

        public ShotWindows Windows(StageCheckOptions options)
        {
            var steps = Steps;
            var frame = Frame;
            return new ShotWindows(
                Shot,
                timed,
                timed ? (steps[0] + steps[1] + 1) * frame : null,
                timed && steps[1] >= options.TimingStepsEachWay && (steps[0] >= options.TimingStepsEachWay || steps[0] >= earliest),
                (steps[2] + steps[3] + 1) * AimStep,
                steps[2] >= options.AimStepsEachWay && steps[3] >= options.AimStepsEachWay,
                PowerScanned ? (steps[4] + steps[5] + 1) * options.PowerStepPercent : null,
                PowerScanned && steps[5] >= options.PowerStepsEachWay);
        }
    }

    /// <summary>Plays shots in a fresh session on the given templates; true when the stage was cleared.</summary>
    public static bool Clears(Template[] templates, int index, IReadOnlyList<SolutionShot> shots, Func<float>? frameLength = null) =>
        PlayOnce(templates, index, shots, frameLength, null);

    /// <summary>
    /// Plays shots in a fresh session without saved data, asking <paramref name="aim"/> (when given)
    /// for each pull as it is taken; true when the stage was cleared.
    /// </summary>
    public static bool PlayOnce(Template[] templates, int index, IReadOnlyList<SolutionShot> shots, Func<float>? frameLength, Func<GameSession, int, Vector2, Vector2>? aim)
    {
        using var s = new GameSession(templates, index, unsaved: true);
        s.Host.FrameLength = frameLength;
        return s.Play(shots, aim is null ? null : (i, pull) => aim(s, i, pull));
    }

    /// <summary>The seed of a stage's uneven-frame replay <paramref name="run"/>; the waits-moved replays count theirs from 5000.</summary>
    private static int JitterSeed(StageCheckOptions options, int index, int run) => (options.Seed * 7919) + (index * 131) + run;

    /// <summary>
    /// Whether shots hold up on uneven frames the way the check plays them: every one of its
    /// uneven-frame replays clears, and where anything is timed, every one with the waits moved
    /// early and late. The same replays, so shots that hold pass both bars; it stops at the first
    /// miss, which a caller can use to pass over a fragile solution before measuring anything else.
    /// </summary>
    public static bool HoldsOnUnevenFrames(Template[] templates, int index, StageData data, IReadOnlyList<SolutionShot> shots, StageCheckOptions options)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(shots);
        ArgumentNullException.ThrowIfNull(options);
        var plays = new List<(IReadOnlyList<SolutionShot> Shots, int Seed)>();
        for (var run = 0; run < options.JitterRuns; run++)
        {
            plays.Add((shots, JitterSeed(options, index, run)));
        }

        if (Period(data) > 0f || shots.Any(s => s.Delay > 0f))
        {
            var moved = new[] { WaitsMoved(shots, -options.WaitShiftSeconds), WaitsMoved(shots, options.WaitShiftSeconds) };
            for (var k = 0; k < 2 * options.JitterRuns; k++)
            {
                plays.Add((moved[k % 2], JitterSeed(options, index, (k / 2) + 5000)));
            }
        }

        // Every play must clear, so the answer is the same whichever miss stops the loop.
        var missed = 0;
        Parallel.For(0, plays.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Threads) }, (i, loop) =>
        {
            if (Volatile.Read(ref missed) != 0 || options.Cancel.IsCancellationRequested)
            {
                loop.Stop();
                return;
            }

            if (!Clears(templates, index, plays[i].Shots, Jitter(plays[i].Seed, options)))
            {
                Interlocked.Exchange(ref missed, 1);
                loop.Stop();
            }
        });
        return missed == 0 && !options.Cancel.IsCancellationRequested;
    }

    /// <summary>The shots with every wait moved by <paramref name="shift"/> seconds, none below zero.</summary>
    private static List<SolutionShot> WaitsMoved(IReadOnlyList<SolutionShot> shots, float shift) =>
        [.. shots.Select(s => new SolutionShot { Pull = s.Pull, Delay = MathF.Max(0f, s.Delay + shift) })];

    /// <summary>Seeded frame lengths between the options' shortest and longest frame.</summary>
    public static Func<float> Jitter(int seed, StageCheckOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var random = new Random(seed);
        return () => options.ShortestFrame + (random.NextSingle() * (options.LongestFrame - options.ShortestFrame));
    }

    /// <summary>The longest cycle among the stage's moving parts (at most 8 s); zero when nothing moves.</summary>
    public static float Period(StageData data) => StageMotion.Period(data);

    /// <summary>
    /// Seeded random first shots: any direction, any pull from the shortest to a full one, and on a
    /// stage where something moves, any moment of its cycle.
    /// </summary>
    public static List<SolutionShot> RandomShots(StageData data, int index, StageCheckOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var random = new Random((options.Seed * 104729) + (index * 7919));
        var frames = (int)(Period(data) / Frame);
        var shots = new List<SolutionShot>(options.RandomShots);
        for (var i = 0; i < options.RandomShots; i++)
        {
            var angle = random.NextSingle() * MathF.PI * 2f;
            var length = ShortestPull + (random.NextSingle() * (FullPull - ShortestPull));
            var delay = frames > 0 ? random.Next(frames) * Frame : 0f;
            shots.Add(new SolutionShot { Pull = [MathF.Cos(angle) * length, MathF.Sin(angle) * length], Delay = delay });
        }

        return shots;
    }

    private static StageCheckResult Layout(StageEntry entry, int index)
    {
        var r = new StageCheckResult
        {
            Index = index,
            File = entry.File,
            Name = entry.Data?.Name ?? "",
            TurnCount = entry.Data?.TurnCount ?? 0,
            ShotsUsed = entry.Solution?.Shots.Count,
            Pickups = entry.Data?.Objects.Count(o => o.Type == "plus") ?? 0,
            NoiseBar = entry.Data?.NoiseClear,
        };
        if (entry.Data is not { } data)
        {
            r.Faults.Add(new StageFault(StageFaultKind.LoadError, entry.Error?.Message ?? "the stage did not load"));
            return r;
        }

        r.Faults.AddRange(StageCheckGeometry.Check(data));
        if (entry.Solution is not { Shots.Count: > 0 } solution)
        {
            r.Faults.Add(new StageFault(StageFaultKind.NoSolution, "there is no recorded solution to measure"));
            return r;
        }

        var granted = data.TurnCount + data.Objects.Count(o => o.Type == "plus");
        if (solution.Shots.Count > granted)
        {
            r.Faults.Add(new StageFault(StageFaultKind.TooManyShots, $"the solution takes {solution.Shots.Count} shots; the stage grants {granted}"));
        }

        r.Measured = true;
        return r;
    }

    private static void Judge(StageCheckResult r, StageCheckOptions options)
    {
        if (!r.SolutionClears)
        {
            r.Faults.Add(new StageFault(StageFaultKind.SolutionFails, "the recorded solution does not clear the stage"));
        }

        foreach (var s in r.Shots)
        {
            // Spans are whole frames and steps; the margin keeps 18 frames from reading as 0.2999 s.
            if (s.TimingSeconds is float t && t < options.MinTimingSeconds - 1e-3f)
            {
                r.Faults.Add(new StageFault(StageFaultKind.TimingWindow, Invariant($"shot {s.Shot + 1} clears within {t:0.00} s of waits (needs {options.MinTimingSeconds:0.0#} s)")));
            }

            if (s.AimDegrees < options.MinAimDegrees - 1e-3f)
            {
                r.Faults.Add(new StageFault(StageFaultKind.AimWindow, Invariant($"shot {s.Shot + 1} clears within {s.AimDegrees:0.##}° of aim (needs {options.MinAimDegrees:0.##}°)")));
            }
        }

        if (r.RandomSinkShare is float share && r.Index >= options.RandomSinkExempt && share >= options.MaxRandomSinkShare)
        {
            r.Faults.Add(new StageFault(StageFaultKind.RandomSink, Invariant($"{share:0.#%} of random first shots sink (must be under {options.MaxRandomSinkShare:0.#%})")));
        }

        if (r.SolutionClears && r.JitterCleared < r.JitterRuns)
        {
            r.Faults.Add(new StageFault(StageFaultKind.JitterReplay, Invariant($"the solution clears {r.JitterCleared} of {r.JitterRuns} replays with uneven frames")));
        }
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many steps outward, up to <paramref name="most"/>, clear one after another.</summary>
    private static int Scan(int most, Func<int, bool> clearsAt)
    {
        var k = 0;
        while (k < most && clearsAt(k + 1))
        {
            k++;
        }

        return k;
    }

    private static List<SolutionShot> WithDelay(List<SolutionShot> shots, int at, float delay) =>
        [.. shots.Select((s, i) => i == at ? new SolutionShot { Pull = s.Pull, Delay = MathF.Max(0f, delay) } : s)];

    private static List<SolutionShot> WithPull(List<SolutionShot> shots, int at, Vector2 pull) =>
        [.. shots.Select((s, i) => i == at ? new SolutionShot { Pull = [pull.X, pull.Y], Delay = s.Delay } : s)];

    private static Vector2 Turn(Vector2 v, float degrees) => Vector2.Transform(v, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f));

    private static Vector2 Stretch(Vector2 v, float percent)
    {
        var length = v.Length();
        return v / length * (length + (percent * FullPull / 100f));
    }

    /// <summary>
    /// Runs of one measure, handed out in a fixed order. Given a bar, it stops handing them out
    /// once the runs finished settle it either way, and counts only the shortest first run of them
    /// that settles it: the same figure on any number of threads. Without one, every run counts.
    /// </summary>
    private sealed class Tally(int runs, Func<int, int, bool>? settled)
    {
        private readonly sbyte[] _outcomes = new sbyte[runs];
        private int _next = -1;
        private int _cleared;
        private int _missed;

        public bool TryTake(out int run)
        {
            run = -1;
            if (settled is not null && settled(Volatile.Read(ref _cleared), Volatile.Read(ref _missed)))
            {
                return false;
            }

            run = Interlocked.Increment(ref _next);
            return run < runs;
        }

        public void Record(int run, bool cleared)
        {
            _outcomes[run] = cleared ? (sbyte)1 : (sbyte)-1;
            if (cleared)
            {
                Interlocked.Increment(ref _cleared);
            }
            else
            {
                Interlocked.Increment(ref _missed);
            }
        }

        /// <summary>The runs counted and how many of them cleared.</summary>
        public (int Runs, int Cleared) Count()
        {
            var cleared = 0;
            var missed = 0;
            for (var i = 0; i < runs && _outcomes[i] != 0; i++)
            {
                if (_outcomes[i] > 0)
                {
                    cleared++;
                }
                else
                {
                    missed++;
                }

                if (settled is not null && settled(cleared, missed))
                {
                    break;
                }
            }

            return (cleared + missed, cleared);
        }
    }

    /// <summary>
    /// A share's bar as a settling rule over <paramref name="runs"/> runs: settled once the clears
    /// so far already fail it, or the runs left can no longer make them fail it. The share must be
    /// at least <paramref name="lowest"/> and, when given, at most <paramref name="highest"/>.
    /// </summary>
    private static Func<int, int, bool> ShareBar(int runs, float lowest, float? highest)
    {
        // Counted as the judge divides, so a settled figure lands on the same side of the bar.
        var need = Enumerable.Range(0, runs + 1).FirstOrDefault(c => c / (float)runs >= lowest, runs + 1);
        var most = highest is float h ? Enumerable.Range(0, runs + 1).LastOrDefault(c => c / (float)runs <= h, -1) : runs;
        return (cleared, missed) =>
        {
            var lowFails = missed > runs - need;
            var highFails = cleared > most;
            var lowHolds = cleared >= need;
            var highHolds = missed >= runs - most;
            return lowFails || highFails || (lowHolds && highHolds);
        };
    }

    /// <summary>Runs jobs on a few threads, each with its own copy of the stage templates, so built stages are reused.</summary>
    private sealed class Runner(IReadOnlyList<StageEntry> stages, IReadOnlyList<int> chosen, StageCheckOptions options, Action<int, int>? progress)
    {
        private readonly ConcurrentBag<Template[]> _pool = [];
        private readonly List<Action> _after = [];
        private int _done;
        private int _total;

        public void After(Action a) => _after.Add(a);

        public void RunAll(List<Action<Template[]>> jobs)
        {
            Interlocked.Add(ref _total, jobs.Count);
            var partitions = System.Collections.Concurrent.Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering);
            Parallel.ForEach(partitions, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Threads) }, job =>
            {
                if (options.Cancel.IsCancellationRequested)
                {
                    // What a cancelled check measured means nothing; the rest is let go.
                    return;
                }

                var templates = _pool.TryTake(out var t) ? t : Templates();
                try
                {
                    job(templates);
                }
                finally
                {
                    _pool.Add(templates);
                    progress?.Invoke(Interlocked.Increment(ref _done), Volatile.Read(ref _total));
                }
            });
            _after.ForEach(a => a());
            _after.Clear();
        }

        private Template[] Templates()
        {
            if (options.Templates is { } shared)
            {
                return shared;
            }

            Template[] templates = [.. stages.Select((e, i) => e.Data is { } d ? StageRegistry.ToTemplate(d, i, e.File) : new Template($"Stage{i:00}", _ => { }))];
            if (options.KeepStageArt)
            {
                foreach (var i in chosen)
                {
                    _ = templates[i].Prototype;
                }
            }

            return templates;
        }
    }
}
