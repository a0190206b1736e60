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

        // First: does each recorded solution clear, with even and with uneven frames; and random shots.
        var measured = results.Where(r => r.Measured).ToList();
        var first = new List<Action<Template[]>>();
        foreach (var r in measured)
        {
            var entry = stages[r.Index];
            var shots = entry.Solution!.Shots;
            var lies = new Vector2[shots.Count];
            first.Add(t => r.SolutionClears = PlayOnce(t, r.Index, shots, null, (s, i, pull) =>
            {
                lies[i] = s.BallPosition;
                return pull;
            }));
            r.BallBeforeShot = lies;
            r.JitterRuns = options.JitterRuns;
            AddShiftedJitter(first, runner, r, entry, options);
            AddHudChecks(first, runner, r, entry, options);
            var jittered = new int[1];
            for (var run = 0; run < options.JitterRuns; run++)
            {
                var seed = (options.Seed * 7919) + (r.Index * 131) + run;
                first.Add(t =>
                {
                    if (Clears(t, r.Index, shots, Jitter(seed, options)))
                    {
                        Interlocked.Increment(ref jittered[0]);
                    }
                });
            }

            runner.After(() => r.JitterCleared = jittered[0]);

            var pulls = RandomShots(entry.Data!, r.Index, options);
            var sunk = new int[1];
            r.RandomShots = pulls.Count;
            foreach (var chunk in pulls.Chunk(20))
            {
                first.Add(t =>
                {
                    var n = chunk.Count(s => Clears(t, r.Index, [s]));
                    Interlocked.Add(ref sunk[0], n);
                });
            }

            runner.After(() => r.RandomSinkShare = pulls.Count == 0 ? 0f : sunk[0] / (float)pulls.Count);
        }

        runner.RunAll(first);

        // Then: how far each shot of a clearing solution may be off.
        var scans = new List<Action<Template[]>>();
        var finish = new List<Action>();
        foreach (var r in measured.Where(r => r.SolutionClears))
        {
            var entry = stages[r.Index];
            var shots = entry.Solution!.Shots;
            var moving = Period(entry.Data!) > 0f;
            for (var i = 0; i < shots.Count; i++)
            {
                var shot = i;
                var pull = StageLoader.ToVector(shots[shot].Pull);
                var delay = shots[shot].Delay;
                var timed = moving || delay > 0f;
                var steps = new int[6];

                // A wait cannot go below zero: the shot cannot be taken before the gate opens.
                var earliest = (int)MathF.Floor((delay / Frame) + 1e-3f);
                if (timed)
                {
                    scans.Add(t => steps[0] = Scan(Math.Min(options.TimingStepsEachWay, earliest), k => Clears(t, r.Index, WithDelay(shots, shot, delay - (k * Frame)))));
                    scans.Add(t => steps[1] = Scan(options.TimingStepsEachWay, k => Clears(t, r.Index, WithDelay(shots, shot, delay + (k * Frame)))));
                }

                scans.Add(t => steps[2] = Scan(options.AimStepsEachWay, k => Clears(t, r.Index, WithPull(shots, shot, Turn(pull, -k * AimStep)))));
                scans.Add(t => steps[3] = Scan(options.AimStepsEachWay, k => Clears(t, r.Index, WithPull(shots, shot, Turn(pull, k * AimStep)))));
                var powerStep = options.PowerStepPercent;
                var shortest = (int)MathF.Floor((pull.Length() - ShortestPull) / (FullPull * powerStep / 100f));
                scans.Add(t => steps[4] = Scan(Math.Clamp(shortest, 0, options.PowerStepsEachWay), k => Clears(t, r.Index, WithPull(shots, shot, Stretch(pull, -k * powerStep)))));
                scans.Add(t => steps[5] = Scan(options.PowerStepsEachWay, k => Clears(t, r.Index, WithPull(shots, shot, Stretch(pull, k * powerStep)))));
                finish.Add(() => r.Shots.Add(new ShotWindows(
                    shot,
                    timed,
                    timed ? (steps[0] + steps[1] + 1) * Frame : null,
                    timed && steps[1] >= options.TimingStepsEachWay && (steps[0] >= options.TimingStepsEachWay || steps[0] >= earliest),
                    (steps[2] + steps[3] + 1) * AimStep,
                    steps[2] >= options.AimStepsEachWay && steps[3] >= options.AimStepsEachWay,
                    (steps[4] + steps[5] + 1) * powerStep,
                    steps[5] >= options.PowerStepsEachWay)));
                if (timed)
                {
                    AddCycleScan(scans, runner, r, entry, shot, options);
                }
            }

            AddNoiseRuns(scans, runner, r, entry, options);
        }

        runner.RunAll(scans);
        finish.ForEach(f => f());
        foreach (var r in measured)
        {
            r.Shots.Sort((a, b) => a.Shot.CompareTo(b.Shot));
            r.Cycles.Sort((a, b) => a.Shot.CompareTo(b.Shot));
            Judge(r, options);
            JudgeDifficulty(r, options);
        }

        JudgeCurve(results, stages.Count, options);
        return results;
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
