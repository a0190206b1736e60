using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Headless;

/// <summary>
/// How hard a stage is for a real hand: the solution replayed with an unsteady aim, pull and
/// wait; the waits moved early and late; how much of each cycle a timed shot clears in; and
/// whether anything the player must see lies under the HUD.
/// </summary>
public static partial class StageCheck
{
    // The drawn extent of the ball, of the cup with its rim, and of the pole with its flag, in
    // world units about the ball's and the hole's centres.
    private const float BallExtent = 0.5f;
    private const float CupExtent = 0.75f;
    private static readonly Vector2 FlagLow = new(-0.05f, 0f);
    private static readonly Vector2 FlagHigh = new(1.13f, 2.36f);

    /// <summary>
    /// The longest cycle among the stage's moving parts without <see cref="Period"/>'s cap (at most
    /// 20 s); zero when nothing moves. A shot timed against it comes round once a cycle.
    /// </summary>
    public static float Cycle(StageData data)
        => StageMotion.LongestCycle(data, 20f);

    /// <summary>
    /// One noisy replay's errors for each shot: aim turned (degrees), pull scaled (share) and wait
    /// moved (seconds), from normal spreads; seeded by stage and run so the figure never drifts.
    /// </summary>
    public static (float Aim, float Power, float Wait)[] Noise(int seed, int index, int run, int shots, StageCheckOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var random = new Random(unchecked((seed * 1_000_003) + (index * 10_007) + run));
        var errors = new (float, float, float)[shots];
        for (var i = 0; i < shots; i++)
        {
            errors[i] = (Normal(random) * options.AimNoiseDegrees, Normal(random) * options.PowerNoiseShare, Normal(random) * options.WaitNoiseSeconds);
        }

        return errors;
    }

    /// <summary>
    /// The last shot as a player would take it from where the ball came to lie: turned and
    /// stretched by how the hole's bearing and distance moved from where the recorded line left it.
    /// </summary>
    public static Vector2 Reaim(Vector2 pull, Vector2 recordedLie, Vector2 lie, Vector2 hole)
    {
        var was = hole - recordedLie;
        var now = hole - lie;
        if (was.Length() < 0.5f || now.Length() < 0.01f)
        {
            return pull;
        }

        var turn = MathF.Atan2(now.Y, now.X) - MathF.Atan2(was.Y, was.X);
        var turned = Vector2.Transform(pull, Matrix3x2.CreateRotation(turn));
        var length = Math.Clamp(pull.Length() * now.Length() / was.Length(), ShortestPull, FullPull);
        return Vector2.Normalize(turned) * length;
    }

    private static float Normal(Random random)
    {
        // Box–Muller; 1 - u keeps the logarithm off zero.
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    private static bool Timed(StageEntry entry) => Period(entry.Data!) > 0f || entry.Solution!.Shots.Any(s => s.Delay > 0f);

    private static void AddShiftedJitter(List<Action<Template[]>> jobs, Runner runner, StageCheckResult r, StageEntry entry, StageCheckOptions options)
    {
        // With nothing moving and no waits, when the shot comes makes no difference.
        if (!Timed(entry))
        {
            return;
        }

        var shots = entry.Solution!.Shots;
        r.ShiftRuns = options.JitterRuns;
        var moved = new[] { WaitsMoved(shots, -options.WaitShiftSeconds), WaitsMoved(shots, options.WaitShiftSeconds) };

        // Runs alternate early and late; every one must clear, so settling stops at the first that does not.
        var cleared = new int[2];
        var tally = new Tally(2 * options.JitterRuns, options.SettleEarly ? (_, missed) => missed > 0 : null);
        for (var job = 0; job < 2 * options.JitterRuns; job++)
        {
            jobs.Add(t =>
            {
                while (tally.TryTake(out var k))
                {
                    var (run, side) = (k / 2, k % 2);
                    var clears = Clears(t, r.Index, moved[side], Jitter(JitterSeed(options, r.Index, run + 5000), options));
                    if (clears)
                    {
                        Interlocked.Increment(ref cleared[side]);
                    }

                    tally.Record(k, clears);
                }
            });
        }

        runner.After(() =>
        {
            r.EarlyCleared = cleared[0];
            r.LateCleared = cleared[1];
        });
    }

    private static void AddNoiseRuns(List<Action<Template[]>> jobs, Runner runner, StageCheckResult r, StageEntry entry, StageCheckOptions options)
    {
        var shots = entry.Solution!.Shots;
        var last = shots.Count - 1;
        var hole = StageLoader.ToVector(entry.Data!.Hole.Position);
        var lies = r.BallBeforeShot;
        var settle = options.SettleEarly;
        var runs = options.NoiseRuns;
        var lowest = r.NoiseBar is [var low, _] ? MathF.Max(low, options.MinNoiseClear) : options.MinNoiseClear;
        float? highest = r.NoiseBar is [_, var high] ? high : null;
        var plain = new Tally(runs, settle ? ShareBar(runs, lowest, highest) : null);
        var again = new int[1];
        foreach (var _ in Enumerable.Range(0, runs).Chunk(10))
        {
            jobs.Add(t =>
            {
                while (plain.TryTake(out var run))
                {
                    var errors = Noise(options.Seed, r.Index, run, shots.Count, options);
                    List<SolutionShot> played = [.. shots.Select((s, i) => new SolutionShot { Pull = s.Pull, Delay = MathF.Max(0f, s.Delay + errors[i].Wait) })];
                    Vector2 Shaky(int i, Vector2 pull) => Turn(pull, errors[i].Aim) * (1f + errors[i].Power);
                    var clears = PlayOnce(t, r.Index, played, null, (_, i, pull) => Shaky(i, pull));
                    plain.Record(run, clears);
                    if (settle)
                    {
                        continue;
                    }

                    // With one shot there is nothing to aim again: the ball lies where it started.
                    var aimedAgain = last == 0 ? clears : PlayOnce(t, r.Index, played, null, (s, i, pull) =>
                        Shaky(i, i == last && lies.Count > last ? Reaim(pull, lies[last], s.BallPosition, hole) : pull));
                    if (aimedAgain)
                    {
                        Interlocked.Increment(ref again[0]);
                    }
                }
            });
        }

        runner.After(() =>
        {
            (r.NoiseRuns, r.NoiseCleared) = plain.Count();
            r.ReaimRuns = settle ? 0 : r.NoiseRuns;
            r.ReaimCleared = again[0];
        });
    }

    private static void AddCycleScans(List<Action<Template[]>> jobs, Runner runner, StageCheckResult r, StageEntry entry, StageCheckOptions options)
    {
        var cycle = Cycle(entry.Data!);
        if (cycle <= 0f || options.CycleSamples <= 0)
        {
            return;
        }

        var shots = entry.Solution!.Shots;
        var moving = Period(entry.Data!) > 0f;
        var samples = options.CycleSamples;
        var settle = options.SettleEarly;

        // Settling takes the waits nearest the recorded one first, where the clears lie.
        int[] order = [.. Enumerable.Range(0, samples).Select(j => !settle || j == 0 ? j : j % 2 == 1 ? (j + 1) / 2 : samples - (j / 2))];
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = i;
            var delay = shots[shot].Delay;
            if (!moving && delay <= 0f)
            {
                continue;
            }

            var tally = new Tally(samples, settle ? ShareBar(samples, options.MinCycleShare - 1e-4f, null) : null);
            foreach (var _ in Enumerable.Range(0, samples).Chunk(6))
            {
                jobs.Add(t =>
                {
                    while (tally.TryTake(out var j))
                    {
                        tally.Record(j, Clears(t, r.Index, WithDelay(shots, shot, delay + (order[j] * cycle / samples))));
                    }
                });
            }

            runner.After(() =>
            {
                var (counted, cleared) = tally.Count();
                r.Cycles.Add(new ShotCycle(shot, cycle, counted, cleared));
                r.Cycles.Sort((a, b) => a.Shot.CompareTo(b.Shot));
            });
        }
    }

    private static void AddHudChecks(List<Action<Template[]>> jobs, Runner runner, StageCheckResult r, StageEntry entry, StageCheckOptions options)
    {
        if (!options.CheckHud)
        {
            return;
        }

        var found = new List<string>[options.HudWindows.Count];
        for (var w = 0; w < options.HudWindows.Count; w++)
        {
            var slot = w;
            var (width, height) = options.HudWindows[w];
            jobs.Add(t => found[slot] = UnderHud(t, r.Index, entry.Data!, entry.Solution!.Shots, width, height));
        }

        runner.After(() => r.UnderHud.AddRange(found.Where(f => f is not null).SelectMany(f => f)));
    }

    /// <summary>
    /// Plays the solution in a window of the given size and names whatever lies under the coin
    /// chip, the shot counter or the camera pad at the intro's end and after each shot.
    /// </summary>
    public static List<string> UnderHud(Template[] templates, int index, StageData data, IReadOnlyList<SolutionShot> shots, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(shots);
        var found = new List<string>();
        using var s = new GameSession(templates, index, unsaved: true);
        s.Host.Engine.ScreenWidth = width;
        s.Host.Engine.ScreenHeight = height;
        if (!s.WaitForGate(15f))
        {
            return found;
        }

        var objects = StageCheckGeometry.ObjectBounds(data);
        var hole = StageLoader.ToVector(data.Hole.Position);
        void Look(string when)
        {
            var cam = s.Field.Camera;
            Rect OnScreen(Vector2 min, Vector2 max)
            {
                var a = cam.WorldToScreenPoint(new Vector3(min, 0f));
                var b = cam.WorldToScreenPoint(new Vector3(max, 0f));
                return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            }

            var covers = new List<(string Name, Rect Rect)>
            {
                ("the coin chip", ChipOf(s.Hud.Wallet.Transform)),
                ("the shot counter", ChipOf(s.Hud.ShotCounter.Transform)),
            };
            if (s.Field.CameraMover.go_cameraMover is { ActiveInHierarchy: true } && s.Field.CameraMover.GetComponent<RectTransform>() is { } pad)
            {
                covers.Add(("the camera pad", pad.ScreenRect));
            }

            var things = new List<(string Name, Rect Rect)>
            {
                ("the ball", OnScreen(s.BallPosition - new Vector2(BallExtent), s.BallPosition + new Vector2(BallExtent))),
                ("the hole", OnScreen(hole - new Vector2(CupExtent), hole + new Vector2(CupExtent))),
                ("the flag", OnScreen(hole + FlagLow, hole + FlagHigh)),
            };
            things.AddRange(objects.Select(o => (o.Name, OnScreen(o.Min, o.Max))));
            foreach (var (name, rect) in things)
            {
                foreach (var (cover, over) in covers)
                {
                    if (rect.Intersect(over) is { Width: > 0f, Height: > 0f })
                    {
                        found.Add($"{name} under {cover} at {width}x{height} {when}");
                    }
                }
            }
        }

        // The camera may still be easing when the gate opens; look where it comes to rest.
        Settle(s);
        Look("at the intro's end");
        for (var i = 0; i < shots.Count; i++)
        {
            if (!s.GateOpen)
            {
                break;
            }

            if (shots[i].Delay > 0f)
            {
                s.Host.RunSeconds(shots[i].Delay);
                if (!s.GateOpen)
                {
                    break;
                }
            }

            s.Pull(StageLoader.ToVector(shots[i].Pull));
            s.Host.RunUntil(() => s.Finished || s.GateOpen, 30f);
            if (s.Finished)
            {
                break;
            }

            // The camera eases back to the ball once it rests; look where the player will.
            s.Host.RunSeconds(0.6f);
            Settle(s);
            Look($"after shot {i + 1}");
        }

        return found;
    }

    /// <summary>Steps until the camera has stopped moving (at most three seconds).</summary>
    private static void Settle(GameSession s)
    {
        var last = s.Field.Camera.Transform.Position;
        var still = 0;
        for (var frame = 0; frame < 180 && still < 10; frame++)
        {
            s.Host.Step();
            var now = s.Field.Camera.Transform.Position;
            still = Vector3.DistanceSquared(now, last) < 1e-8f ? still + 1 : 0;
            last = now;
        }
    }

    private static Rect ChipOf(Transform label) =>
        label.Parent?.GameObject.GetComponent<RectTransform>() is { } chip ? chip.ScreenRect : default;

    private static void JudgeDifficulty(StageCheckResult r, StageCheckOptions options)
    {
        if (!r.SolutionClears)
        {
            return;
        }

        if (r.NoiseClearShare is float noise)
        {
            if (noise < options.MinNoiseClear)
            {
                r.Faults.Add(new StageFault(StageFaultKind.NoiseClear, Invariant($"{noise:0%} of replays with an unsteady hand clear (needs {options.MinNoiseClear:0%})")));
            }

            if (r.NoiseBar is [var low, var high] && (noise < low || noise > high))
            {
                r.Faults.Add(new StageFault(StageFaultKind.NoiseClear, Invariant($"{noise:0%} of replays with an unsteady hand clear; the stage's bar is {low:0%} to {high:0%}")));
            }
        }

        if (r.ShiftRuns > 0 && (r.EarlyCleared < r.ShiftRuns || r.LateCleared < r.ShiftRuns))
        {
            r.Faults.Add(new StageFault(StageFaultKind.WaitShift, Invariant($"with waits {options.WaitShiftSeconds * 1000f:0} ms early the solution clears {r.EarlyCleared} of {r.ShiftRuns} uneven replays, late {r.LateCleared} of {r.ShiftRuns}")));
        }

        foreach (var c in r.Cycles.Where(c => c.Share < options.MinCycleShare - 1e-4f))
        {
            r.Faults.Add(new StageFault(StageFaultKind.CycleShare, Invariant($"shot {c.Shot + 1} clears over {c.Share:0%} of its {c.CycleSeconds:0.0} s cycle (needs {options.MinCycleShare:0%})")));
        }

        foreach (var place in r.UnderHud)
        {
            r.Faults.Add(new StageFault(StageFaultKind.UnderHud, place));
        }
    }

    /// <summary>
    /// The sawtooth, judged wherever the run holds the stages it compares: each band's last stage
    /// is its hardest, each band opens easier than the one before it closed, and each band's last
    /// stage is harder than the last band's, so the game's peak rises band on band.
    /// </summary>
    public static void JudgeCurve(List<StageCheckResult> results, int stageCount, StageCheckOptions options)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(options);
        var size = options.BandSize;
        if (size < 2)
        {
            return;
        }

        var byIndex = results.Where(r => r.NoiseClearShare is not null).ToDictionary(r => r.Index);
        for (var start = 0; start + size <= stageCount; start += size)
        {
            var band = Enumerable.Range(start, size).ToList();
            var hasLast = byIndex.TryGetValue(start + size - 1, out var last);
            if (hasLast && band.All(byIndex.ContainsKey))
            {
                var easier = band.SkipLast(1).Where(i => byIndex[i].NoiseClearShare < last!.NoiseClearShare).ToList();
                if (easier.Count > 0)
                {
                    last!.Faults.Add(new StageFault(StageFaultKind.Curve, Invariant($"the band's last stage clears {last.NoiseClearShare:0%} of unsteady replays, yet stage {easier[0]:00} of its band clears only {byIndex[easier[0]].NoiseClearShare:0%}")));
                }
            }

            if (start == 0 || !byIndex.TryGetValue(start - 1, out var closer))
            {
                continue;
            }

            if (byIndex.TryGetValue(start, out var opener) && opener.NoiseClearShare <= closer.NoiseClearShare)
            {
                opener.Faults.Add(new StageFault(StageFaultKind.Curve, Invariant($"the band opens at {opener.NoiseClearShare:0%} of unsteady replays, no easier than the last band closed ({closer.NoiseClearShare:0%})")));
            }

            if (hasLast && last!.NoiseClearShare >= closer.NoiseClearShare)
            {
                last.Faults.Add(new StageFault(StageFaultKind.Curve, Invariant($"the band closes at {last.NoiseClearShare:0.0%} of unsteady replays, no harder than the last band closed ({closer.NoiseClearShare:0.0%})")));
            }
        }
    }
}
