using System.Numerics;
using System.Text.Json;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Tools.StageSolver;

/// <summary>
/// Moves each shot of a recorded solution, one after another, to the middle of the widest run of
/// aims, then pulls, then waits that still clear near it, so a player a little off still clears.
/// The search finds a line; this makes it one a hand can repeat.
/// </summary>
internal static class Centre
{
    private const int AimSteps = 60;      // 0.1° each way: ±6°
    private const int PowerSteps = 24;    // 0.5 % of a full pull each way: ±12 %
    private const int WaitSteps = 30;     // a frame each way: ±0.5 s

    public static int Run(string folder, IEnumerable<int> indices)
    {
        var files = StageLoader.StageFiles(folder);
        var templates = StageRegistry.LoadTemplates(folder);
        s_folder = folder;
        s_mainThread = Environment.CurrentManagedThreadId;
        foreach (var index in indices)
        {
            var file = files[index];
            var data = StageLoader.LoadFile(file);
            var shots = StageLoader.LoadSolution(file)?.Shots;
            if (shots is null || !StageCheck.Clears(templates, index, shots))
            {
                Console.WriteLine($"{Path.GetFileName(file)}: no clearing solution to centre");
                continue;
            }

            var timed = StageCheck.Period(data) > 0f;
            for (var i = 0; i < shots.Count; i++)
            {
                var shot = i;
                var pull = StageLoader.ToVector(shots[shot].Pull);
                var aim = Widest(AimSteps, k => With(shots, shot, Turn(pull, k * 0.1f), shots[shot].Delay), templates, index);
                pull = Turn(pull, aim * 0.1f);
                var power = Widest(PowerSteps, k => With(shots, shot, Stretch(pull, k * 0.5f), shots[shot].Delay), templates, index);
                pull = Stretch(pull, power * 0.5f);
                var delay = shots[shot].Delay;
                if (timed)
                {
                    var wait = Widest(WaitSteps, k => With(shots, shot, pull, delay + (k / 60f)), templates, index, lowest: -(int)MathF.Floor(delay * 60f));
                    delay = MathF.Max(0f, delay + (wait / 60f));
                }

                shots[shot] = new SolutionShot { Pull = [MathF.Round(pull.X), MathF.Round(pull.Y)], Delay = MathF.Round(delay, 3) };
                Console.WriteLine($"{Path.GetFileName(file)} shot {shot + 1}: aim {aim * 0.1f:+0.0;-0.0}°, power {power * 0.5f:+0.0;-0.0} %, wait {delay:0.000} s");
            }

            if (!StageCheck.Clears(templates, index, shots))
            {
                Console.WriteLine($"{Path.GetFileName(file)}: the centred solution does not clear; left as it was");
                continue;
            }

            var path = Path.Combine(folder, Path.GetFileNameWithoutExtension(file) + StageLoader.SolutionSuffix);
            File.WriteAllText(path, JsonSerializer.Serialize(new StageSolution { Shots = shots }, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }) + "\n");
        }

        return 0;
    }

    /// <summary>The step (from -most to most) in the middle of the longest run of clearing steps; 0 when none but the recorded one clears.</summary>
    private static int Widest(int most, Func<int, List<SolutionShot>> variant, Template[] templates, int index, int? lowest = null)
    {
        var from = Math.Max(-most, lowest ?? -most);
        var clears = new bool[most - from + 1];
        Parallel.For(0, clears.Length, k => clears[k] = StageCheck.Clears(Own(templates), index, variant(from + k)));

        var (bestStart, bestLength, start) = (0, 0, -1);
        for (var k = 0; k <= clears.Length; k++)
        {
            if (k < clears.Length && clears[k])
            {
                start = start < 0 ? k : start;
                continue;
            }

            if (start >= 0 && k - start > bestLength)
            {
                (bestStart, bestLength) = (start, k - start);
            }

            start = -1;
        }

        return bestLength == 0 ? 0 : from + bestStart + ((bestLength - 1) / 2);
    }

    // Built stages are cached on their templates, so each thread plays on copies of its own.
    [ThreadStatic]
    private static Template[]? t_own;

    private static string? s_folder;

    private static Template[] Own(Template[] first) =>
        Environment.CurrentManagedThreadId == s_mainThread ? first : t_own ??= StageRegistry.LoadTemplates(s_folder!);

    private static int s_mainThread;

    private static List<SolutionShot> With(List<SolutionShot> shots, int at, Vector2 pull, float delay) =>
        [.. shots.Select((s, i) => i == at ? new SolutionShot { Pull = [pull.X, pull.Y], Delay = MathF.Max(0f, delay) } : s)];

    private static Vector2 Turn(Vector2 v, float degrees) => Vector2.Transform(v, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f));

    private static Vector2 Stretch(Vector2 v, float percent)
    {
        var length = v.Length();
        return v / length * Math.Clamp(length + (percent * StageCheck.FullPull / 100f), StageCheck.ShortestPull, StageCheck.FullPull);
    }
}
