using System.Collections.Concurrent;
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Headless;

/// <summary>Where a search stands before its next shot: the ball's resting place and the shots taken so far.</summary>
public readonly record struct SearchState(Vector2 BallAt, int Depth, float Period);

/// <summary>How hard the shot search looks.</summary>
public sealed class ShotSearchOptions
{
    /// <summary>Resting places carried from one shot to the next.</summary>
    public int Beam { get; init; } = 6;

    /// <summary>Random shots tried from each state on a stage where something moves.</summary>
    public int Samples { get; init; } = 1200;

    public int Seed { get; init; } = 1;

    /// <summary>Replays run side by side; the answer does not depend on it.</summary>
    public int Threads { get; init; } = 1;

    /// <summary>The best states looked around again with close variants of their last shot, and how many variants each.</summary>
    public int Refine { get; init; } = 8;

    public int RefineTries { get; init; } = 16;

    /// <summary>A shot is worth about this much rolling: a state with a shot more in hand may rest this much farther.</summary>
    public float ShotWorth { get; init; } = 10f;

    /// <summary>Gives up after this many replays (and returns no solution); unlimited when 0.</summary>
    public int MaxReplays { get; init; }

    /// <summary>The shots to try from a state; the default is a fixed fan of aims and pulls, or random timed shots where something moves.</summary>
    public Func<SearchState, Random, List<SolutionShot>>? Candidates { get; init; }

    /// <summary>
    /// Stage templates, one for each stage, that every replay thread shares (so a stage's art is
    /// baked once for all of them); by default each thread builds its own.
    /// </summary>
    public Template[]? Templates { get; init; }

    /// <summary>Once cancelled, the search stops at its next batch and finds nothing.</summary>
    public CancellationToken Cancel { get; init; }

    /// <summary>
    /// Asked, in order, about each play that clears: one it turns down is passed over (and not
    /// built on), and the search goes on for another. By default the first that clears is taken.
    /// </summary>
    public Func<IReadOnlyList<SolutionShot>, bool>? Accept { get; init; }

    /// <summary>Told a line after each shot depth, for a tool to print.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>How one replay ended.</summary>
public readonly record struct ReplayOutcome(bool Cleared, bool Over, bool Ready, int Left, Vector2 At);

/// <summary>
/// Finds a way to clear a stage with the starting ball and no bonus by playing the real game
/// headless: a beam search over shots, scored by how far the ball rests from the hole around the
/// walls, less a bonus for every shot still in hand. On stages where something moves or spins,
/// each shot also gets a wait after the gate opens, so the search can time it. Replays may run on
/// several threads; shots are judged in the order they were drawn, so the answer is the same on
/// one thread or eight.
/// </summary>
public static class ShotSearch
{
    private const float Frame = Platform.Hosting.HeadlessHost.FrameSeconds;

    /// <summary>A solution for <paramref name="stages"/>[<paramref name="index"/>], or null when none was found.</summary>
    public static List<SolutionShot>? Solve(IReadOnlyList<StageData> stages, int index, ShotSearchOptions? options = null) =>
        Solve(stages, index, options, out _);

    /// <param name="replays">How many replays the search took.</param>
    public static List<SolutionShot>? Solve(IReadOnlyList<StageData> stages, int index, ShotSearchOptions? options, out int replays)
    {
        ArgumentNullException.ThrowIfNull(stages);
        options ??= new ShotSearchOptions();
        var data = stages[index];
        var field = new DistanceField(data);
        var hole = StageLoader.ToVector(data.Hole.Position);
        var start = StageLoader.ToVector(data.Start);
        var period = StageCheck.Period(data);
        var random = new Random(options.Seed + (index * 7919));
        var candidates = options.Candidates ?? ((state, r) => DefaultCandidates(state, r, options.Samples));
        var runner = new ReplayRunner(stages, index, options.Threads, options.Templates);

        SolutionShot Jitter(SolutionShot s)
        {
            var pull = StageLoader.ToVector(s.Pull);
            var angle = MathF.Atan2(-pull.Y, -pull.X) + ((random.NextSingle() - 0.5f) * 0.12f);
            var m = Math.Clamp(pull.Length() * (1f + ((random.NextSingle() - 0.5f) * 0.16f)), 150f, 800f);
            var delay = period <= 0f ? 0f : Math.Max(0f, s.Delay + ((random.Next(13) - 6) * Frame));
            return Shot(angle, m, delay);
        }

        var frontier = new List<(Vector2 At, List<SolutionShot> Shots)> { (start, []) };
        var most = data.TurnCount + data.Objects.Count(o => o.Type == "plus");
        List<SolutionShot>? found = null;
        for (var depth = 0; depth < most && frontier.Count > 0 && found is null; depth++)
        {
            var scored = new List<(float Score, Vector2 At, int Left, List<SolutionShot> Shots)>();
            var plays = new List<List<SolutionShot>>();
            foreach (var (at, prefix) in frontier)
            {
                foreach (var c in candidates(new SearchState(at, depth, period), random))
                {
                    plays.Add([.. prefix, c]);
                }
            }

            found = runner.FirstClear(plays, scored, field, hole, options);
            if (found is null)
            {
                var jittered = new List<List<SolutionShot>>();
                foreach (var best in Distinct(scored.OrderBy(s => s.Score), options.Refine).ToList())
                {
                    for (var j = 0; j < options.RefineTries; j++)
                    {
                        jittered.Add([.. best.Shots[..^1], Jitter(best.Shots[^1])]);
                    }
                }

                found = runner.FirstClear(jittered, scored, field, hole, options);
            }

            frontier = [.. Distinct(scored.OrderBy(s => s.Score), options.Beam).Select(s => (s.At, s.Shots))];
            var top = scored.Count == 0 ? float.NaN : scored.Min(s => s.Score);
            options.Log?.Invoke($"  stage {index} depth {depth + 1}: best score {top:0.00}, {scored.Count} live states");
            if (runner.OverBudget || options.Cancel.IsCancellationRequested)
            {
                break;
            }
        }

        replays = runner.Replays;
        return found;
    }

    /// <summary>A shot that sends the ball at <paramref name="angle"/> (radians) with a pull of <paramref name="m"/> interface units.</summary>
    public static SolutionShot Shot(float angle, float m, float delay) => new()
    {
        Pull = [MathF.Round(-MathF.Cos(angle) * m) + 0f, MathF.Round(-MathF.Sin(angle) * m) + 0f],
        Delay = MathF.Round(delay, 3),
    };

    /// <summary>Untimed stages get a fixed fan of aims; timed ones random aims, each with a wait.</summary>
    public static List<SolutionShot> DefaultCandidates(SearchState state, Random random, int samples)
    {
        ArgumentNullException.ThrowIfNull(random);
        var list = new List<SolutionShot>();
        if (state.Period <= 0f)
        {
            for (var a = 0; a < 72; a++)
            {
                var angle = a * MathF.PI * 2f / 72f;
                foreach (var m in new[] { 160f, 220f, 300f, 380f, 470f, 560f, 680f, 800f })
                {
                    list.Add(Shot(angle, m, 0f));
                }
            }

            return list;
        }

        for (var i = 0; i < samples; i++)
        {
            var angle = random.NextSingle() * MathF.PI * 2f;
            var m = 160f + (random.NextSingle() * 640f);
            list.Add(Shot(angle, m, random.Next((int)(state.Period / Frame)) * Frame));
        }

        return list;
    }

    /// <summary>Plays shots in a fresh session (keeping no saved data) on <paramref name="templates"/> and says how it ended.</summary>
    public static ReplayOutcome Replay(Template[] templates, int index, IReadOnlyList<SolutionShot> shots)
    {
        using var session = new GameSession(templates, index, unsaved: true);
        var cleared = session.Play(shots);
        var result = new ReplayOutcome(cleared, session.Game.isGameOver, session.GateOpen, session.Hud.Hud.i_BallCountDown, session.BallPosition);

        // Drawables and cameras stay listed while their objects live, so a search of thousands of
        // replays runs out of memory unless each session's scene is torn down before the next.
        var scenes = session.Host.Engine.Scenes;
        scenes.Register("SolverEmpty", () => { });
        scenes.LoadSceneNow("SolverEmpty");
        session.Host.Step();
        return result;
    }

    /// <summary>
    /// Templates for one replay thread, with the stage at <paramref name="index"/> built once aside:
    /// its baked art is otherwise kept only while a scene shows it, so replay after replay drew it
    /// again whenever a collection fell between two of them.
    /// </summary>
    public static Template[] ReplayTemplates(IReadOnlyList<StageData> stages, int index)
    {
        ArgumentNullException.ThrowIfNull(stages);
        Template[] templates = [.. stages.Select((d, k) => StageRegistry.ToTemplate(d, k))];
        _ = templates[index].Prototype;
        return templates;
    }

    /// <summary>Plays each list of shots in a fresh session, several at once; the outcomes come in the order given.</summary>
    /// <param name="shared">Templates every thread replays on (see <see cref="ShotSearchOptions.Templates"/>); by default each builds its own.</param>
    public static ReplayOutcome[] ReplayAll(IReadOnlyList<StageData> stages, int index, IReadOnlyList<IReadOnlyList<SolutionShot>> plays, int threads, Template[]? shared = null)
    {
        ArgumentNullException.ThrowIfNull(stages);
        ArgumentNullException.ThrowIfNull(plays);
        var pool = new ConcurrentBag<Template[]>();
        var outcomes = new ReplayOutcome[plays.Count];
        Parallel.For(0, plays.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, i =>
        {
            var t = pool.TryTake(out var pooled) ? pooled : shared ?? ReplayTemplates(stages, index);
            try
            {
                outcomes[i] = Replay(t, index, plays[i]);
            }
            finally
            {
                pool.Add(t);
            }
        });
        return outcomes;
    }

    // The best few, but not several resting in the same spot with the same shots in hand.
    private static IEnumerable<(float Score, Vector2 At, int Left, List<SolutionShot> Shots)> Distinct(
        IEnumerable<(float Score, Vector2 At, int Left, List<SolutionShot> Shots)> ordered, int count)
    {
        var kept = new List<(float Score, Vector2 At, int Left, List<SolutionShot> Shots)>();
        foreach (var s in ordered)
        {
            if (kept.Count >= count)
            {
                break;
            }

            if (kept.All(k => k.Left != s.Left || Vector2.Distance(k.At, s.At) > 0.6f))
            {
                kept.Add(s);
            }
        }

        return kept;
    }

    /// <summary>
    /// Runs replays on a few threads, each thread with its own templates, and reads them in order.
    /// Threads take the next replay as soon as they are free, up to a window ahead of the one being
    /// read, so no thread waits for the slowest of a batch.
    /// </summary>
    private sealed class ReplayRunner(IReadOnlyList<StageData> stages, int index, int threads, Template[]? shared)
    {
        private readonly ConcurrentBag<Template[]> _pool = [];
        private readonly int _threads = Math.Max(1, threads);
        private int _budget;

        public int Replays { get; private set; }

        public bool OverBudget => _budget > 0 && Replays >= _budget;

        private int Index => index;

        /// <summary>
        /// Replays in order and returns the first that clears; the ones before it that left a
        /// live state are scored. Replays run ahead in parallel but are read in order, so what is
        /// returned never depends on which thread finished first.
        /// </summary>
        public List<SolutionShot>? FirstClear(List<List<SolutionShot>> plays, List<(float, Vector2, int, List<SolutionShot>)> scored, DistanceField field, Vector2 hole, ShotSearchOptions options)
        {
            _budget = options.MaxReplays;
            if (OverBudget || options.Cancel.IsCancellationRequested)
            {
                return null;
            }

            // The replays stop at the budget, so a search that runs out of it has played the same
            // replays on any number of threads.
            var count = _budget > 0 ? Math.Min(plays.Count, _budget - Replays) : plays.Count;
            using var ahead = new ReplaysAhead(this, plays, count, options.Cancel);
            for (var i = 0; i < count; i++)
            {
                if (options.Cancel.IsCancellationRequested || ahead.Take(i) is not { } r)
                {
                    Replays += i;
                    return null;
                }

                var shots = plays[i];
                if (r.Cleared)
                {
                    if (options.Accept is null || options.Accept(shots))
                    {
                        Replays += i + 1;
                        return shots;
                    }

                    continue;
                }

                // A ball still moving when time ran out took no later shots: not a state to build on.
                if (!r.Over && r.Left > 0 && r.Ready)
                {
                    scored.Add((field.Distance(r.At, hole) - (options.ShotWorth * r.Left), r.At, r.Left, shots));
                }
            }

            Replays += count;
            return null;
        }

        /// <summary>
        /// The replays of one call, played by worker threads in the order given, at most a window
        /// ahead of the one read last; disposing stops the workers and waits for them.
        /// </summary>
        private sealed class ReplaysAhead : IDisposable
        {
            private readonly ReplayRunner _runner;
            private readonly List<List<SolutionShot>> _plays;
            private readonly ReplayOutcome[] _outcomes;
            private readonly bool[] _done;
            private readonly int _window;
            private readonly CancellationToken _cancel;
            private readonly Thread[] _workers;
            private readonly object _gate = new();
            private int _next;
            private int _read;
            private int _count;
            private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _thrown;

            public ReplaysAhead(ReplayRunner runner, List<List<SolutionShot>> plays, int count, CancellationToken cancel)
            {
                _runner = runner;
                _plays = plays;
                _count = count;
                _outcomes = new ReplayOutcome[count];
                _done = new bool[count];
                _cancel = cancel;

                // One thread plays on the caller's thread, in order, with nothing ahead.
                var threads = runner._threads;
                _window = threads == 1 ? 0 : threads * 4;
                _workers = threads == 1 ? [] : [.. Enumerable.Range(0, Math.Min(threads, count)).Select(_ => new Thread(Work) { IsBackground = true, Name = "replay" })];
                foreach (var w in _workers)
                {
                    w.Start();
                }
            }

            /// <summary>The outcome of replay <paramref name="i"/>, or null once cancelled.</summary>
            public ReplayOutcome? Take(int i)
            {
                if (_workers.Length == 0)
                {
                    return Replay(_runner.Templates(), _runner.Index, _plays[i]);
                }

                lock (_gate)
                {
                    _read = i;
                    Monitor.PulseAll(_gate);
                    while (!_done[i] && _thrown is null && !_cancel.IsCancellationRequested)
                    {
                        // Woken by a finished replay; a cancel wakes nobody, so look again now and then.
                        Monitor.Wait(_gate, 50);
                    }

                    _thrown?.Throw();
                    return _done[i] ? _outcomes[i] : null;
                }
            }

            public void Dispose()
            {
                lock (_gate)
                {
                    _count = 0;
                    Monitor.PulseAll(_gate);
                }

                foreach (var w in _workers)
                {
                    w.Join();
                }
            }

            private void Work()
            {
                var t = _runner._pool.TryTake(out var pooled) ? pooled : _runner.Build();
                try
                {
                    while (true)
                    {
                        int i;
                        lock (_gate)
                        {
                            while (_next < _count && _next > _read + _window && !_cancel.IsCancellationRequested)
                            {
                                Monitor.Wait(_gate, 50);
                            }

                            if (_next >= _count || _cancel.IsCancellationRequested)
                            {
                                return;
                            }

                            i = _next++;
                        }

                        var outcome = Replay(t, _runner.Index, _plays[i]);
                        lock (_gate)
                        {
                            _outcomes[i] = outcome;
                            _done[i] = true;
                            Monitor.PulseAll(_gate);
                        }
                    }
                }
                catch (Exception e)
                {
                    lock (_gate)
                    {
                        _thrown ??= System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                        _count = 0;
                        Monitor.PulseAll(_gate);
                    }
                }
                finally
                {
                    _runner._pool.Add(t);
                }
            }
        }

        private Template[]? _single;

        private Template[] Templates() => _single ??= Build();

        private Template[] Build() => shared ?? ReplayTemplates(stages, index);
    }
}
