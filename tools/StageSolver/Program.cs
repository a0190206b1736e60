using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Headless;
using PocketPutt.Platform.Core;
using PocketPutt.Tools;
using PocketPutt.Tools.StageSolver;
using Spectre.Console;
using Spectre.Console.Cli;

// Finds a way to clear each stage with the starting ball and no bonus, by playing the real game
// headless: a beam search over shots, scored by how far the ball rests from the hole around the
// walls, less a bonus for every shot still in hand. On stages where something moves or spins,
// each shot also gets a wait after the gate opens, so the search can time it.
var command = CommandLine.Read<SolveSettings>(args, "StageSolver", "Finds and records a solution for stage files by playing them headless.", c =>
{
    c.AddCommand<CommandLine.Capture<PreviewSettings>>("preview").WithDescription("Opens one stage in a window for some frames and saves the last one as a PNG, to look at a layout.");
    c.AddCommand<CommandLine.Capture<CentreSettings>>("centre").WithDescription("Moves each recorded shot to the middle of the widest run of aims, pulls and waits that clear.");
    c.AddCommand<CommandLine.Capture<ReplaySettings>>("replay").WithDescription("Replays a stage's recorded solution and says how it ends.");
}, out var exitCode);

if (command is PreviewSettings preview)
{
    return Preview.Run(Path.GetFullPath(preview.Folder), preview.Stage, preview.Png, preview.Frames);
}

// Moves each shot of the recorded solutions to the middle of the widest run of aims, pulls and waits that clear.
if (command is CentreSettings centring)
{
    return Centre.Run(Path.GetFullPath(centring.Folder), centring.Stages);
}

// With "nodelay" every wait is dropped, which shows whether a solution depends on its timing.
if (command is ReplaySettings replaying)
{
    var stages = StageLoader.StageFiles(Path.GetFullPath(replaying.Folder));
    var at = replaying.Stage;
    var recorded = StageLoader.LoadSolution(stages[at])!;
    if (replaying.NoDelay)
    {
        recorded.Shots.ForEach(s => s.Delay = 0f);
    }

    using var check = new GameSession(StageRegistry.LoadTemplates(Path.GetFullPath(replaying.Folder)), at);
    var won = check.Play(recorded.Shots);
    Console.WriteLine($"{Path.GetFileName(stages[at])}: cleared {won}, ball at {check.BallPosition}, shots left {check.Hud.Hud.i_BallCountDown}");
    return won ? 0 : 1;
}

if (command is not SolveSettings solve)
{
    return exitCode;
}

var folder = Path.GetFullPath(solve.Folder);
var beam = solve.Beam;
var samples = solve.Samples;
var seed = solve.Seed;
var outFolder = solve.Out is null ? null : Path.GetFullPath(solve.Out);
var indices = new List<int>(solve.Stages);

var files = StageLoader.StageFiles(folder);
var templates = StageRegistry.LoadTemplates(folder);
if (indices.Count == 0)
{
    indices.AddRange(Enumerable.Range(0, files.Count));
}

// A shot is worth about this much rolling: a state with a shot more in hand may rest this much farther.
const float ShotWorth = 10f;

foreach (var index in indices)
{
    var data = StageLoader.LoadFile(files[index]);
    var name = Path.GetFileName(files[index]);
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var found = Solve(index, data);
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
    var replay = Replay(index, back.Shots);
    if (!replay.Cleared)
    {
        File.Delete(path);
        Console.WriteLine($"{name}: the written solution does not replay; removed");
        continue;
    }

    Console.WriteLine($"{name}: {solution.Shots.Count} of {data.TurnCount} shots, timed: {solution.Shots.Any(s => s.Delay > 0)} -> {path} ({watch.Elapsed.TotalSeconds:0}s)");
}

List<SolutionShot>? Solve(int index, StageData data)
{
    var field = new DistanceField(data);
    var hole = StageLoader.ToVector(data.Hole.Position);
    var period = StageCheck.Period(data);
    var random = new Random(seed + (index * 7919));
    var frame = 1f / 60f;

    // Untimed stages get a fixed fan of aims; timed ones random aims, each with a wait.
    List<SolutionShot> Candidates()
    {
        var list = new List<SolutionShot>();
        if (period <= 0f)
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
            list.Add(Shot(angle, m, random.Next((int)(period / frame)) * frame));
        }

        return list;
    }

    SolutionShot Shot(float angle, float m, float delay) => new()
    {
        Pull = [MathF.Round(-MathF.Cos(angle) * m) + 0f, MathF.Round(-MathF.Sin(angle) * m) + 0f],
        Delay = MathF.Round(delay, 3),
    };

    // A close variant of a good shot: the search's second look around what worked best.
    SolutionShot Jitter(SolutionShot s)
    {
        var pull = StageLoader.ToVector(s.Pull);
        var angle = MathF.Atan2(-pull.Y, -pull.X) + ((random.NextSingle() - 0.5f) * 0.12f);
        var m = Math.Clamp(pull.Length() * (1f + ((random.NextSingle() - 0.5f) * 0.16f)), 150f, 800f);
        var delay = period <= 0f ? 0f : Math.Max(0f, s.Delay + ((random.Next(13) - 6) * frame));
        return Shot(angle, m, delay);
    }

    var frontier = new List<List<SolutionShot>> { new() };
    var most = data.TurnCount + data.Objects.Count(o => o.Type == "plus");
    for (var depth = 0; depth < most && frontier.Count > 0; depth++)
    {
        var scored = new List<(float Score, Vector2 At, int Left, List<SolutionShot> Shots)>();
        List<SolutionShot>? Try(List<SolutionShot> prefix, SolutionShot c)
        {
            var shots = new List<SolutionShot>(prefix) { c };
            var r = Replay(index, shots);
            if (r.Cleared)
            {
                return shots;
            }

            // A ball still moving when time ran out took no later shots: not a state to build on.
            if (!r.Over && r.Left > 0 && r.Ready)
            {
                scored.Add((field.Distance(r.At, hole) - (ShotWorth * r.Left), r.At, r.Left, shots));
            }

            return null;
        }

        foreach (var prefix in frontier)
        {
            foreach (var c in Candidates())
            {
                if (Try(prefix, c) is { } won)
                {
                    return won;
                }
            }
        }

        foreach (var best in Distinct(scored.OrderBy(s => s.Score), 8).ToList())
        {
            for (var j = 0; j < 16; j++)
            {
                if (Try(best.Shots[..^1], Jitter(best.Shots[^1])) is { } won)
                {
                    return won;
                }
            }
        }

        frontier = [.. Distinct(scored.OrderBy(s => s.Score), beam).Select(s => s.Shots)];
        var top = scored.Count == 0 ? float.NaN : scored.Min(s => s.Score);
        Console.WriteLine($"  stage {index} depth {depth + 1}: best score {top:0.00}, {scored.Count} live states");
    }

    return null;
}

// The best few, but not several resting in the same spot with the same shots in hand.
static IEnumerable<(float Score, Vector2 At, int Left, List<SolutionShot> Shots)> Distinct(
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

(bool Cleared, bool Over, bool Ready, int Left, Vector2 At) Replay(int index, List<SolutionShot> shots)
{
    using var session = new GameSession(templates, index);
    var cleared = session.Play(shots);
    var result = (cleared, session.Game.isGameOver, session.GateOpen, session.Hud.Hud.i_BallCountDown, session.BallPosition);

    // Drawables and cameras stay listed while their objects live, so a search of thousands of
    // replays runs out of memory unless each session's scene is torn down before the next.
    var scenes = session.Host.Engine.Scenes;
    scenes.Register("SolverEmpty", () => { });
    scenes.LoadSceneNow("SolverEmpty");
    session.Host.Step();
    return result;
}

return 0;

internal sealed class SolveSettings : CommandSettings
{
    [CommandArgument(0, "[folder]")]
    [Description("The stage files.")]
    [DefaultValue("assets/Stages")]
    public string Folder { get; set; } = "assets/Stages";

    [CommandArgument(1, "[stage]")]
    [Description("Indices of the stages to solve (all when none are given).")]
    public int[] Stages { get; set; } = [];

    [CommandOption("--beam <N>")]
    [Description("States kept after each shot.")]
    [DefaultValue(6)]
    public int Beam { get; set; }

    [CommandOption("--samples <N>")]
    [Description("Shots tried from each kept state.")]
    [DefaultValue(1200)]
    public int Samples { get; set; }

    [CommandOption("--seed <N>")]
    [DefaultValue(1)]
    public int Seed { get; set; }

    [CommandOption("--out <FOLDER>")]
    [Description("Where to write the solutions (beside the stage files when not given).")]
    public string? Out { get; set; }

    public override ValidationResult Validate() =>
        Beam < 1 || Samples < 1 ? ValidationResult.Error("--beam and --samples must be at least 1") : ValidationResult.Success();
}

internal sealed class PreviewSettings : CommandSettings
{
    [CommandArgument(0, "<folder>")]
    [Description("The stage files.")]
    public string Folder { get; set; } = "";

    [CommandArgument(1, "<stage>")]
    [Description("Index of the stage.")]
    public int Stage { get; set; }

    [CommandArgument(2, "<png>")]
    [Description("Where to save the last frame.")]
    public string Png { get; set; } = "";

    [CommandArgument(3, "[frames]")]
    [Description("Frames to play.")]
    [DefaultValue(120)]
    public int Frames { get; set; }
}

internal sealed class ReplaySettings : CommandSettings
{
    [CommandArgument(0, "<folder>")]
    [Description("The stage files.")]
    public string Folder { get; set; } = "";

    [CommandArgument(1, "<stage>")]
    [Description("Index of the stage.")]
    public int Stage { get; set; }

    [CommandArgument(2, "[nodelay]")]
    [Description("\"nodelay\" drops every wait before a shot.")]
    public string? Mode { get; set; }

    public bool NoDelay => Mode == "nodelay";

    public override ValidationResult Validate() =>
        Mode is null or "nodelay" ? ValidationResult.Success() : ValidationResult.Error($"the third argument may only be \"nodelay\", not \"{Mode}\"");
}

internal sealed class CentreSettings : CommandSettings
{
    [CommandArgument(0, "<folder>")]
    [Description("The stage files.")]
    public string Folder { get; set; } = "";

    [CommandArgument(1, "<stage>")]
    [Description("Indices of the stages whose solutions to centre.")]
    public int[] Stages { get; set; } = [];
}
