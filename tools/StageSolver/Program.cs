using System.Globalization;
using System.Text.Json;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Headless;
using PocketPutt.Platform.Core;
using PocketPutt.Tools.StageSolver;

// Finds a way to clear each stage with the starting ball and no bonus, by playing the real game
// headless (the search itself is the game's ShotSearch, which the stage generator uses too), and
// writes it beside the stage once it replays from the file.
// Usage: StageSolver <stages folder> [--beam N] [--samples N] [--seed N] [--threads N] [--out folder] [stage index ...]
//        StageSolver preview <stages folder> <stage index> <png> [frames]
if (args.Length >= 4 && args[0] == "preview")
{
    return Preview.Run(Path.GetFullPath(args[1]), int.Parse(args[2], CultureInfo.InvariantCulture), args[3],
        args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 120);
}

// Replays a stage's recorded solution and says how it ends; with "nodelay" every wait is dropped,
// which shows whether a solution depends on its timing.
if (args.Length >= 3 && args[0] == "replay")
{
    var stages = StageLoader.StageFiles(Path.GetFullPath(args[1]));
    var at = int.Parse(args[2], CultureInfo.InvariantCulture);
    var recorded = StageLoader.LoadSolution(stages[at])!;
    if (args.Length > 3 && args[3] == "nodelay")
    {
        recorded.Shots.ForEach(s => s.Delay = 0f);
    }

    using var check = new GameSession(StageRegistry.LoadTemplates(Path.GetFullPath(args[1])), at);
    var won = check.Play(recorded.Shots);
    Console.WriteLine($"{Path.GetFileName(stages[at])}: cleared {won}, ball at {check.BallPosition}, shots left {check.Hud.Hud.i_BallCountDown}");
    return won ? 0 : 1;
}

var folder = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.GetFullPath("assets/Stages");
var beam = 6;
var samples = 1200;
var seed = 1;
var threads = 1;
string? outFolder = null;
var indices = new List<int>();
for (var i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--beam":
            beam = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--samples":
            samples = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--threads":
            threads = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--out":
            outFolder = Path.GetFullPath(args[++i]);
            break;
        default:
            indices.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
            break;
    }
}

var files = StageLoader.StageFiles(folder);
var templates = StageRegistry.LoadTemplates(folder);
if (indices.Count == 0)
{
    indices.AddRange(Enumerable.Range(0, files.Count));
}

var stageData = files.Select(StageLoader.LoadFile).ToList();
var searchOptions = new ShotSearchOptions { Beam = beam, Samples = samples, Seed = seed, Threads = threads, Log = Console.WriteLine };

foreach (var index in indices)
{
    var data = stageData[index];
    var name = Path.GetFileName(files[index]);
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var found = ShotSearch.Solve(stageData, index, searchOptions);
    if (found is null)
    {
        Console.WriteLine($"{name}: no solution found ({watch.Elapsed.TotalSeconds:0}s)");
        continue;
    }

    var solution = new StageSolution { Shots = found };

    // The file as written must replay: read it back the way the tests do and play it again.
    var path = Path.Combine(outFolder ?? folder, Path.GetFileNameWithoutExtension(files[index]) + StageLoader.SolutionSuffix);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, JsonSerializer.Serialize(solution, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }) + "\n");
    var back = JsonSerializer.Deserialize<StageSolution>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase })!;
    if (!ShotSearch.Replay(templates, index, back.Shots).Cleared)
    {
        File.Delete(path);
        Console.WriteLine($"{name}: the written solution does not replay; removed");
        continue;
    }

    Console.WriteLine($"{name}: {solution.Shots.Count} of {data.TurnCount} shots, timed: {solution.Shots.Any(s => s.Delay > 0)} -> {path} ({watch.Elapsed.TotalSeconds:0}s)");
}

return 0;
