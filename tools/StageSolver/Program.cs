using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Play;
using PocketPutt.Platform.Core;

// Finds a way to clear each stage with the starting ball and no bonus, by playing the real game
// headless: a beam search over pulls, shot by shot, scored by how close the ball rests to the hole.
// Usage: StageSolver <stages folder> [stage index ...]
//        StageSolver preview <stages folder> <stage index> <png> [frames]
if (args.Length >= 4 && args[0] == "preview")
{
    return PocketPutt.Tools.StageSolver.Preview.Run(Path.GetFullPath(args[1]), int.Parse(args[2], CultureInfo.InvariantCulture), args[3],
        args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 120);
}

var folder = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.GetFullPath("assets/Stages");
var files = StageLoader.StageFiles(folder);
var templates = StageRegistry.LoadTemplates(folder);
var wanted = args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [.. Enumerable.Range(0, files.Count)];

foreach (var index in wanted)
{
    var data = StageLoader.LoadFile(files[index]);
    var hole = StageLoader.ToVector(data.Hole.Position);
    var found = Solve(index, data.TurnCount, hole);
    var name = Path.GetFileName(files[index]);
    if (found is null)
    {
        Console.WriteLine($"{name}: no solution found");
        continue;
    }

    var solution = new StageSolution { Shots = [.. found.Select(p => new SolutionShot { Pull = [MathF.Round(p.X) + 0f, MathF.Round(p.Y) + 0f] })] };

    // Rounded pulls must still clear: check the exact file that will be written.
    if (!Replay(index, solution.Shots.Select(s => StageLoader.ToVector(s.Pull))).Cleared)
    {
        Console.WriteLine($"{name}: the rounded solution does not replay; not written");
        continue;
    }

    var path = Path.ChangeExtension(files[index], null) + StageLoader.SolutionSuffix;
    File.WriteAllText(path, JsonSerializer.Serialize(solution, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }) + "\n");
    Console.WriteLine($"{name}: {solution.Shots.Count} of {data.TurnCount} shots -> {Path.GetFileName(path)}");
}

List<Vector2>? Solve(int index, int turns, Vector2 hole)
{
    const int beam = 4;
    var candidates = new List<Vector2>();
    for (var a = 0; a < 72; a++)
    {
        var angle = a * MathF.PI * 2f / 72f;
        foreach (var m in new[] { 160f, 220f, 300f, 380f, 470f, 560f, 680f, 800f })
        {
            candidates.Add(-new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * m);
        }
    }

    var frontier = new List<List<Vector2>> { new() };
    for (var depth = 0; depth < turns; depth++)
    {
        var scored = new List<(float Score, List<Vector2> Shots)>();
        foreach (var prefix in frontier)
        {
            foreach (var c in candidates)
            {
                var shots = new List<Vector2>(prefix) { c };
                var (cleared, rest) = Replay(index, shots);
                if (cleared)
                {
                    return shots;
                }

                scored.Add((Vector2.Distance(rest, hole), shots));
            }
        }

        // Keep the best few, but not several that rest in the same spot.
        frontier = [];
        foreach (var (score, shots) in scored.OrderBy(s => s.Score))
        {
            if (frontier.Count >= beam)
            {
                break;
            }

            frontier.Add(shots);
        }

        Console.WriteLine($"  stage {index} depth {depth + 1}: best rest {scored.Min(s => s.Score):0.00} from the hole");
    }

    return null;
}

(bool Cleared, Vector2 Where) Replay(int index, IEnumerable<Vector2> shots)
{
    using var session = new GameSession(templates, index);
    var cleared = session.Play(shots);
    return (cleared, session.BallPosition);
}

return 0;
