/*
 * Runs ShotSoak over all the stages for a fixed number of rounds and sums what it reports for each
 * stage. A probe first gives the stage count, which sets how many shots each stage gets a round.
 * Each round then starts one thread per soak, waits for them all, and measures the managed heap
 * while no worker runs. Merge gathers the rounds into one result a stage, and those results feed
 * the tables, the error list and the exit code.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using PocketPutt.Game.Headless;
using PocketPutt.Platform.Core;
using PocketPutt.Tools;
using Spectre.Console;
using Spectre.Console.Cli;

// Random shots across every stage, from a tap to far past full power, played headless on several
// threads. Prints one row a stage and the managed memory after each round of attempts, and exits
// non-zero if anything threw, a ball stayed off the course or a move never ended.
if (CommandLine.Read<SoakSettings>(args, "Soak", "Plays random shots across every stage headless and reports anything that went wrong.", out var exitCode) is not { } settings)
{
    return exitCode;
}

var shots = settings.Shots;
// One core is left free, but a single-core machine still gets one worker.
var threads = settings.Threads ?? Math.Max(1, Environment.ProcessorCount - 1);
var seed = settings.Seed;
var folder = settings.Stages is null ? null : Path.GetFullPath(settings.Stages);

Log.EchoToConsole = false;
AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 150);
int stageCount;
// Opened only to learn the stage count, and disposed before the workers' soaks are made.
using (var probe = new ShotSoak(folder, seed))
{
    stageCount = probe.StageCount;
}

const int Rounds = 5;
// Integer division drops the remainder: 20,000 shots on 30 stages give 133 a stage and round,
// 19,950 in all. The floor of one means a small request plays more than asked: 10 shots on 30
// stages become 150.
var perStageRound = Math.Max(1, shots / (stageCount * Rounds));
// Entries stay null until a stage's first round is merged.
var results = new StageSoakResult[stageCount];
var memory = new List<(int Round, double MiB)>();
var clock = Stopwatch.StartNew();

AnsiConsole.Progress().Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
    .Start(ctx =>
    {
        var task = ctx.AddTask($"{perStageRound * stageCount * Rounds:N0} shots on {stageCount} stages, {threads} threads", maxValue: perStageRound * stageCount * Rounds);
        var done = 0;
        // One soak a worker, made once: each keeps its stages' baked art, so the memory measured
        // between rounds is what the attempts themselves leave behind.
        var soaks = Enumerable.Range(0, threads).Select(t => new ShotSoak(folder, seed + t)).ToArray();
        for (var round = 0; round < Rounds; round++)
        {
            // Each worker keeps to its own stages, so after the first round no new art is baked.
            var workers = soaks.Select((soak, t) => new Thread(() =>
            {
                // Stages are dealt out by stride: with 4 threads, worker 1 takes stages 1, 5, 9
                // and so on. No two workers share a stage, and a worker numbered past the last
                // stage does nothing.
                for (var stage = t; stage < stageCount; stage += threads)
                {
                    var r = soak.Run(stage, perStageRound, _ => task.Value = Interlocked.Increment(ref done));
                    lock (results)
                    {
                        results[stage] = Merge(results[stage], r);
                    }
                }
            })).ToList();
            workers.ForEach(w => w.Start());
            // The heap is read only after every worker has ended, so no attempt is in progress
            // when it is measured.
            workers.ForEach(w => w.Join());

            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The second collection frees objects that the first one only queued for finalizing.
            GC.Collect();
            memory.Add((round + 1, GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)));
        }

        // Disposed after the last measurement, so every round's figure includes the same live
        // soaks and the rounds can be compared.
        foreach (var soak in soaks)
        {
            soak.Dispose();
        }
    });

var table = new Table().AddColumns("stage", "attempts", "shots", "cleared", "returned", "frames off course", "longest move (s)", "unfinished", "errors");
foreach (var r in results)
{
    table.AddRow(r.Stage.ToString("00", CultureInfo.InvariantCulture), r.Attempts.ToString("N0", CultureInfo.InvariantCulture), r.Shots.ToString("N0", CultureInfo.InvariantCulture),
        r.Cleared.ToString("N0", CultureInfo.InvariantCulture), r.Returned.ToString(CultureInfo.InvariantCulture), r.FramesOutside.ToString(CultureInfo.InvariantCulture),
        r.LongestMove.ToString("0.0", CultureInfo.InvariantCulture), r.Unfinished.ToString(CultureInfo.InvariantCulture), r.Errors.Count.ToString(CultureInfo.InvariantCulture));
}

AnsiConsole.Write(table);
var mem = new Table().AddColumns("after round", "managed heap (MiB)");
foreach (var (round, mib) in memory)
{
    mem.AddRow(round.ToString(CultureInfo.InvariantCulture), mib.ToString("0.0", CultureInfo.InvariantCulture));
}

AnsiConsole.Write(mem);
// Only the first 20 errors are printed, in stage order; the table holds the full counts.
foreach (var e in results.SelectMany(r => r.Errors).Take(20))
{
    AnsiConsole.MarkupLineInterpolated($"[red]{e}[/]");
}

var total = results.Sum(r => r.Shots);
// Frames off course and returned balls are shown in the table but do not fail the run by
// themselves; only errors and unfinished moves are summed here.
var failed = results.Sum(r => r.Errors.Count + r.Unfinished) > 0;
AnsiConsole.MarkupLine(string.Create(CultureInfo.InvariantCulture, $"{total:N0} shots in {clock.Elapsed.TotalSeconds:0} s: ") + (failed ? "[red]FAILED[/]" : "[green]ok[/]"));
return failed ? 1 : 0;

// Adds b into a and returns a, so the first round's result object becomes the running total for
// its stage. Counts are summed and errors appended, while the longest move is the larger of the
// two.
static StageSoakResult Merge(StageSoakResult? a, StageSoakResult b)
{
    if (a is null)
    {
        return b;
    }

    a.Attempts += b.Attempts;
    a.Shots += b.Shots;
    a.Cleared += b.Cleared;
    a.FramesOutside += b.FramesOutside;
    a.Returned += b.Returned;
    a.LongestMove = MathF.Max(a.LongestMove, b.LongestMove);
    a.Unfinished += b.Unfinished;
    a.Errors.AddRange(b.Errors);
    return a;
}

internal sealed class SoakSettings : CommandSettings
{
    [CommandArgument(0, "[shots]")]
    [Description("Random shots in all, spread evenly over the stages and five rounds.")]
    [DefaultValue(20_000)]
    public int Shots { get; set; }

    [CommandOption("--threads <N>")]
    [Description("Worker threads (one less than the cores when not given).")]
    public int? Threads { get; set; }

    [CommandOption("--seed <N>")]
    [Description("Seed of the first worker's random shots; each further worker adds one.")]
    [DefaultValue(1)]
    public int Seed { get; set; }

    [CommandOption("--stages <FOLDER>")]
    [Description("Stage files to play instead of the shipped ones.")]
    public string? Stages { get; set; }

    /// <summary>
    /// A missing --threads is null, and null &lt; 1 is false, so it passes here and gets its
    /// default later.
    /// </summary>
    public override ValidationResult Validate() =>
        Shots < 1 ? ValidationResult.Error("shots must be at least 1")
        : Threads < 1 ? ValidationResult.Error("--threads must be at least 1")
        : ValidationResult.Success();
}
