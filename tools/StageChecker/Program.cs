using System.Globalization;
using PocketPutt.Game.Headless;
using Spectre.Console;

// Checks stages as a player would meet them and prints one table: the layout, then, played headless,
// how far each shot of the recorded solution may be off and still clear, how often a random first
// shot sinks, and whether the solution survives uneven frames.
// Usage: StageChecker <stages folder> [stage index ...] [--shots N] [--jitter N] [--threads N] [--seed N]
var folder = Path.GetFullPath(args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "assets/Stages");
var indices = new List<int>();
var defaults = new StageCheckOptions();
var shots = defaults.RandomShots;
var jitter = defaults.JitterRuns;
var threads = defaults.Threads;
var seed = defaults.Seed;
for (var i = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? 1 : 0; i < args.Length; i++)
{
    int Next() => int.Parse(args[++i], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--shots":
            shots = Next();
            break;
        case "--jitter":
            jitter = Next();
            break;
        case "--threads":
            threads = Next();
            break;
        case "--seed":
            seed = Next();
            break;
        default:
            indices.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
            break;
    }
}

var options = new StageCheckOptions { RandomShots = shots, JitterRuns = jitter, Threads = threads, Seed = seed };
var stages = StageEntry.LoadFolder(folder);
if (indices.Count == 0)
{
    indices.AddRange(Enumerable.Range(0, stages.Count));
}

var bad = indices.Where(i => i < 0 || i >= stages.Count).ToList();
if (bad.Count > 0)
{
    AnsiConsole.MarkupLine($"[red]No stage {string.Join(", ", bad)} in {Markup.Escape(folder)} ({stages.Count} stages).[/]");
    return 2;
}

// Piped output has no width of its own; give the table room for its columns.
if (Console.IsOutputRedirected)
{
    AnsiConsole.Profile.Width = 140;
}

var watch = System.Diagnostics.Stopwatch.StartNew();
List<StageCheckResult> results = [];
AnsiConsole.Progress()
    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
    .Start(ctx =>
    {
        var task = ctx.AddTask($"Checking {indices.Count} stages");
        results = StageCheck.Run(stages, indices, options, (done, total) =>
        {
            task.MaxValue = total;
            task.Value = done;
        });
        task.Value = task.MaxValue;
    });

string F(float? v, string format, bool capped = false) =>
    v is float x ? (capped ? "≥" : "") + x.ToString(format, CultureInfo.InvariantCulture) : "-";

var table = new Table().Border(TableBorder.Rounded).Title($"Stages in {Markup.Escape(folder)}");
table.AddColumn("Stage");
table.AddColumn(new TableColumn("Shots / turns").RightAligned());
table.AddColumn(new TableColumn("Timing (s)").RightAligned());
table.AddColumn(new TableColumn("Aim (°)").RightAligned());
table.AddColumn(new TableColumn("Power (%)").RightAligned());
table.AddColumn(new TableColumn("Random sink").RightAligned());
table.AddColumn(new TableColumn("Jitter").RightAligned());
table.AddColumn("Verdict");
foreach (var r in results)
{
    var timing = r.Shots.Where(s => s.TimingSeconds is not null).OrderBy(s => s.TimingSeconds).FirstOrDefault();
    var aim = r.Shots.OrderBy(s => s.AimDegrees).FirstOrDefault();
    var power = r.Shots.OrderBy(s => s.PowerPercent).FirstOrDefault();
    var verdict = r.Passed
        ? "[green]pass[/]"
        : "[red]fail[/] " + Markup.Escape(string.Join(", ", r.Faults.Select(f => f.Kind).Distinct()));
    table.AddRow(
        Markup.Escape($"{r.Index:00} {r.Name}"),
        r.ShotsUsed is int used ? $"{used} / {r.TurnCount}" : $"- / {r.TurnCount}",
        timing is null ? "-" : F(timing.TimingSeconds, "0.00", timing.TimingCapped),
        aim is null ? "-" : F(aim.AimDegrees, "0.00", aim.AimCapped),
        power is null ? "-" : F(power.PowerPercent, "0", power.PowerCapped),
        r.RandomSinkShare is float share ? (share * 100f).ToString("0.0", CultureInfo.InvariantCulture) + " %" : "-",
        r.JitterRuns > 0 ? $"{r.JitterCleared}/{r.JitterRuns}" : "-",
        verdict);
}

AnsiConsole.Write(table);
foreach (var r in results.Where(r => !r.Passed))
{
    foreach (var f in r.Faults)
    {
        AnsiConsole.MarkupLine(Markup.Escape($"  {r.File}: {f}"));
    }
}

var failed = results.Count(r => !r.Passed);
AnsiConsole.MarkupLine(Markup.Escape(string.Create(CultureInfo.InvariantCulture,
    $"{results.Count - failed} of {results.Count} stages pass; {options.RandomShots} random shots and {options.JitterRuns} uneven-frame replays each; {watch.Elapsed.TotalSeconds:0} s.")));
return failed == 0 ? 0 : 1;
