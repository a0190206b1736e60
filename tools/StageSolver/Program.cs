/*
 * Reads the command line into one settings object and lets its type choose the work. Preview and
 * centre hand over to their own classes, and replay plays a recorded solution here and reports the
 * result. Solving is the default: for each chosen stage the search's shots are written to a file,
 * read back and replayed, and the file is deleted if that replay does not clear. A stage's index
 * is its place in the list of stage files, and the same index picks its data and its template.
 */
using System.ComponentModel;
using System.Globalization;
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
// headless (the search is the game's ShotSearch, which the stage generator uses too), and writes
// it beside the stage once it replays from the file.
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
    // Centre rewrites a solution file only when the centred shots still clear the stage.
    return Centre.Run(Path.GetFullPath(centring.Folder), centring.Stages);
}

// With "nodelay" every wait is dropped, which shows whether a solution depends on its timing.
if (command is ReplaySettings replaying)
{
    var stages = StageLoader.StageFiles(Path.GetFullPath(replaying.Folder));
    var at = replaying.Stage;
    // Replay needs a solution already recorded for this stage.
    var recorded = StageLoader.LoadSolution(stages[at])!;
    if (replaying.NoDelay)
    {
        // Changes only the shots in memory; the solution file keeps its waits.
        recorded.Shots.ForEach(s => s.Delay = 0f);
    }

    using var check = new GameSession(StageRegistry.LoadTemplates(Path.GetFullPath(replaying.Folder)), at);
    var won = check.Play(recorded.Shots);
    Console.WriteLine($"{Path.GetFileName(stages[at])}: cleared {won}, ball at {check.BallPosition}, shots left {check.Hud.Hud.i_BallCountDown}");
    // The exit code carries the result, 0 for cleared and 1 for not, so a script can test a
    // solution.
    return won ? 0 : 1;
}

// No settings to act on means the reader has already settled the outcome, and its exit code is
// passed on.
if (command is not SolveSettings solve)
{
    return exitCode;
}

var folder = Path.GetFullPath(solve.Folder);
var beam = solve.Beam;
var samples = solve.Samples;
var seed = solve.Seed;
var outFolder = solve.Out is null ? null : Path.GetFullPath(solve.Out);
// A copy, so that filling in all the stages below does not touch the settings.
var indices = new List<int>(solve.Stages);

var files = StageLoader.StageFiles(folder);
var templates = StageRegistry.LoadTemplates(folder);
if (indices.Count == 0)
{
    indices.AddRange(Enumerable.Range(0, files.Count));
}

// Every file is loaded, even to solve one stage, because the search takes the whole list and an
// index into it. The order must stay that of files.
var stageData = files.Select(StageLoader.LoadFile).ToList();
// Shared by all the stages, so each search gets the same seed whatever was solved before it.
var searchOptions = new ShotSearchOptions { Beam = beam, Samples = samples, Seed = seed, Threads = solve.Threads, Log = Console.WriteLine };

foreach (var index in indices)
{
    var data = stageData[index];
    var name = Path.GetFileName(files[index]);
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var found = ShotSearch.Solve(stageData, index, searchOptions);
    // Nothing has been written yet at this point, so a solution file from an earlier run stays as
    // it is.
    if (found is null)
    {
        Console.WriteLine($"{name}: no solution found ({watch.Elapsed.TotalSeconds:0}s)");
        continue;
    }

    var solution = new StageSolution { Shots = found };

    // The file as written must replay: read it back the way the tests do and play it again.
    var path = Path.Combine(outFolder ?? folder, Path.GetFileNameWithoutExtension(files[index]) + StageLoader.SolutionSuffix);
    // Needed when --out names a folder that does not exist yet; an existing folder is left alone.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    // Replaces any solution already at this path, before the replay below has judged the new one.
    File.WriteAllText(path, JsonSerializer.Serialize(solution, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }) + "\n");
    // The naming policy must match the one used for writing: matching is case-sensitive by
    // default, so without it the camel-case names would not bind to the properties.
    var back = JsonSerializer.Deserialize<StageSolution>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase })!;
    // Plays the shots read from the file, not those the search returned, so a value changed by the
    // trip through JSON shows up here.
    if (!ShotSearch.Replay(templates, index, back.Shots).Cleared)
    {
        File.Delete(path);
        Console.WriteLine($"{name}: the written solution does not replay; removed");
        continue;
    }

    Console.WriteLine($"{name}: {solution.Shots.Count} of {data.TurnCount} shots, timed: {solution.Shots.Any(s => s.Delay > 0)} -> {path} ({watch.Elapsed.TotalSeconds:0}s)");
}

// Stages left unsolved do not change the exit code; only the printed lines tell of them.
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

    /// <summary>
    /// The default comes from the attribute, which the command-line parser applies. An instance
    /// made with new would hold 0, which Validate refuses; the same goes for --samples.
    /// </summary>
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

    [CommandOption("--threads <N>")]
    [Description("Replays run at once; the solution found does not depend on it.")]
    [DefaultValue(1)]
    public int Threads { get; set; }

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

    /// <summary>
    /// A plain third word, not an option with dashes. It is kept as text so that Validate can quote
    /// a wrong one back.
    /// </summary>
    [CommandArgument(2, "[nodelay]")]
    [Description("\"nodelay\" drops every wait before a shot.")]
    public string? Mode { get; set; }

    public bool NoDelay => Mode == "nodelay";

    /// <summary>
    /// The match is exact, so "NoDelay" is refused too. Otherwise a mistyped word would replay with
    /// the waits still in and give a misleading answer.
    /// </summary>
    public override ValidationResult Validate() =>
        Mode is null or "nodelay" ? ValidationResult.Success() : ValidationResult.Error($"the third argument may only be \"nodelay\", not \"{Mode}\"");
}

internal sealed class CentreSettings : CommandSettings
{
    [CommandArgument(0, "<folder>")]
    [Description("The stage files.")]
    public string Folder { get; set; } = "";

    /// <summary>
    /// At least one index is required here, unlike when solving, where giving none means all
    /// stages.
    /// </summary>
    [CommandArgument(1, "<stage>")]
    [Description("Indices of the stages whose solutions to centre.")]
    public int[] Stages { get; set; } = [];
}
