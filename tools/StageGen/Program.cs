/*
 * Turns the command line into one job for each pair of seed and band and runs the jobs through
 * StageGenerator.Generate. Validate vets the seed and band texts with Parse before Execute parses
 * them again into the job list. Each job leaves an Outcome in the slot of its own index, holding
 * either the stage made or the reason none was, so jobs may run side by side and still report in
 * order. With --out, Write saves a stage and checks it by reading it back. Print then builds the
 * tables from the finished array, and the exit code is 0 only when every job ended with a stage.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using PocketPutt.Game.Generator;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;
using Spectre.Console;
using Spectre.Console.Cli;

// Makes stages from seeds with the game's generator, each proven by the stage checker, writes each
// as a stage file with its solution and prints one table.
var app = new CommandApp<GenerateCommand>();
app.Configure(c => c.SetApplicationName("StageGen"));
// Run parses the arguments, calls Validate and then Execute, and returns Execute's result as the
// process exit code. Settings that Validate refuses never reach Execute.
return app.Run(args);

/// <summary>
/// Seeds and bands stay as text here because one option may hold a number, a range or a list. Parse
/// expands them, once to validate and once to build the jobs.
/// </summary>
internal sealed class GenerateSettings : CommandSettings
{
    [CommandOption("--seeds <SEEDS>")]
    [Description("Seeds to make stages from: one (20261225), a range (20261225-20261227) or a list (1,5,9). Dates as yyyyMMdd are what the daily stage uses.")]
    public string Seeds { get; init; } = "";

    [CommandOption("--band <BANDS>")]
    [Description("Difficulty band 1 to 8, or a range (1-8); every seed is made in every band given.")]
    public string Band { get; init; } = "1";

    [CommandOption("--out <DIR>")]
    [Description("Folder for the stage files and their .solution.json; nothing is written without it.")]
    public string? Out { get; init; }

    /// <summary>
    /// The default is worked out from this machine's core count when the settings object is made.
    /// Execute raises anything below 1 to 1.
    /// </summary>
    [CommandOption("--threads <N>")]
    [Description("Threads for each candidate's solving and checking, by default the daily stage's share of the cores (the stage made does not depend on it).")]
    public int Threads { get; init; } = StageGenerator.DailyOptions(Environment.ProcessorCount).Threads;

    [CommandOption("--workers <N>")]
    [Description("Candidates of one stage tried side by side, each on --threads threads, by default as many as the daily stage (0 means one; the stage made does not depend on it).")]
    public int Workers { get; init; } = StageGenerator.DailyOptions(Environment.ProcessorCount).Workers;

    [CommandOption("--pull")]
    [Description("Measure each kept stage's pull windows too (they have no bar; the daily stage goes without), counted in its time.")]
    public bool Pull { get; init; }

    /// <summary>
    /// Execute treats values below 1 as 1. Above 1 the CPU columns show "-", because processor time
    /// can then no longer be split between stages.
    /// </summary>
    [CommandOption("--parallel <N>")]
    [Description("Stages made at once. Times are per stage, so leave it at 1 to measure how fast one stage is ready.")]
    public int Parallel { get; init; } = 1;

    [CommandOption("--candidates <N>")]
    [Description("Candidates tried for a stage before it counts as failed.")]
    public int Candidates { get; init; } = new StageGeneratorOptions().MaxCandidates;

    /// <summary>
    /// Limits the rows printed, not the stages made: every job still runs, and the exit code and
    /// the later tables count them all.
    /// </summary>
    [CommandOption("--rows <N>")]
    [Description("At most this many rows in the table (the summary covers all).")]
    public int Rows { get; init; } = 60;

    public override ValidationResult Validate()
    {
        // Parsing here is what lets Execute use the same call with a null-forgiving "!".
        if (Parse(Seeds, long.Parse) is null)
        {
            return ValidationResult.Error("--seeds needs a seed, a range a-b or a list a,b,c");
        }

        // One band out of range refuses the whole option, so 0-3 is an error and is not trimmed to
        // 1-3. Parse never returns an empty list, so All cannot pass for want of bands.
        return Parse(Band, int.Parse) is { } bands && bands.All(b => b is >= 1 and <= StageComposer.MaxBand)
            ? ValidationResult.Success()
            : ValidationResult.Error($"--band needs bands from 1 to {StageComposer.MaxBand}");
    }

    /// <summary>"a", "a-b" or "a,b,c"; null when it does not parse.</summary>
    public static List<T>? Parse<T>(string text, Func<string, IFormatProvider, T> parse)
        where T : struct, System.Numerics.INumber<T>
    {
        // Text that is not a number and numbers too big for T both end as null, so the user sees
        // Validate's message and not an exception.
        try
        {
            var list = new List<T>();
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // The search starts at the second character so that a leading minus is read as a
                // sign: "-5" is one number, and "-5--3" splits at index 2 into -5 and -3. A
                // one-character part is fine, since starting at the very end just finds nothing.
                var dash = part.IndexOf('-', 1);
                if (dash < 0)
                {
                    list.Add(parse(part, CultureInfo.InvariantCulture));
                    continue;
                }

                var from = parse(part[..dash], CultureInfo.InvariantCulture);
                var to = parse(part[(dash + 1)..], CultureInfo.InvariantCulture);
                // A backward range such as 9-5 is refused, not swapped. The limit is on the
                // difference, so 0-100000 passes with its 100,001 values and 0-100001 does not. It
                // applies to each part of a list separately.
                if (to < from || long.CreateChecked(to - from) > 100_000)
                {
                    return null;
                }

                // Both ends belong to the range: 20261225-20261227 adds three seeds.
                for (var v = from; v <= to; v++)
                {
                    list.Add(v);
                }
            }

            // Text with no parts, such as a lone comma, counts as a failure. Repeated numbers are
            // kept, so "5,5" becomes two jobs.
            return list.Count == 0 ? null : list;
        }
        catch (FormatException)
        {
            return null;
        }
        catch (OverflowException)
        {
            return null;
        }
    }
}

internal sealed class GenerateCommand : Command<GenerateSettings>
{
    public override int Execute(CommandContext context, GenerateSettings settings, CancellationToken cancellationToken)
    {
        var seeds = GenerateSettings.Parse(settings.Seeds, long.Parse)!;
        var bands = GenerateSettings.Parse(settings.Band, int.Parse)!;
        // Seeds are the outer loop and bands the inner one: seeds 1,5 in bands 1-2 give (1,1),
        // (1,2), (5,1), (5,2). The first table lists its rows in this order.
        var jobs = seeds.SelectMany(s => bands.Select(b => (Seed: s, Band: b))).ToList();
        // Each job writes just its own slot, so the parallel loop needs no lock and the order does
        // not depend on which job ends first.
        var outcomes = new Outcome[jobs.Count];
        // All jobs share this one options object. Its token lets a cancel reach a generation
        // already running, which the loop's own token cannot do.
        var options = new StageGeneratorOptions { Threads = Math.Max(1, settings.Threads), Workers = Math.Max(0, settings.Workers), ScanPull = settings.Pull, MaxCandidates = settings.Candidates, Cancel = cancellationToken };
        string? outFolder = settings.Out is null ? null : Path.GetFullPath(settings.Out);
        // Redirected output has no console window to take a width from, so the wide tables get a
        // fixed one.
        if (Console.IsOutputRedirected)
        {
            AnsiConsole.Profile.Width = 150;
        }

        var total = Stopwatch.StartNew();
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"Making {jobs.Count} stages", maxValue: jobs.Count);
                // The token here stops the loop from starting further jobs. An exception in a job
                // leaves the loop as well, and then no table is printed.
                Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, settings.Parallel), CancellationToken = cancellationToken }, i =>
                {
                    var (seed, band) = jobs[i];
                    // This counter covers the whole process, so the difference taken after
                    // Generate includes the threads the generator ran, but also those of any other
                    // job running at the time.
                    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                    var (stage, failure) = StageGenerator.Generate(seed, band, options);
                    cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
                    string? file = null;
                    if (stage is not null && outFolder is not null)
                    {
                        file = Write(outFolder, stage);
                    }

                    // The processor time is kept only when jobs run one at a time. The test uses
                    // <= 1 to agree with the Math.Max above, which runs 0 or less as 1.
                    outcomes[i] = new Outcome(seed, band, stage, failure, file, settings.Parallel <= 1 ? cpu : null);
                    task.Increment(1);
                });
            });

        Print(outcomes, settings.Rows, total.Elapsed, outFolder);
        // A job without a stage makes the exit code 1, even when its row was left out of the
        // table.
        return outcomes.All(o => o.Stage is not null) ? 0 : 1;
    }

    /// <summary>Writes the stage and its solution, then reads both back as the game would: they must match what was made.</summary>
    private static string Write(string folder, GeneratedStage stage)
    {
        // The name is built from seed and band alone: seed 20261225 in band 3 gives
        // gen-20261225-b3.json.
        var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"gen-{stage.Seed}-b{stage.Band}.json"));
        StageGenerator.WriteFiles(path, stage.Stage, stage.Solution);
        var back = StageLoader.LoadFile(path);
        var solution = StageLoader.LoadSolution(path);
        // Both sides are turned into text by StageWriter, so equality means the same file content,
        // not the same objects. The null test must come before the solution is written out again.
        // A mismatch throws and so ends the whole run.
        if (StageWriter.Write(back) != StageWriter.Write(stage.Stage) || solution is null || StageWriter.Write(solution) != StageWriter.Write(stage.Solution))
        {
            throw new InvalidDataException($"{path} does not read back as it was written");
        }

        return path;
    }

    /// <summary>
    /// Prints the table of stages, the summary by band, the Steps table and a closing line. The row
    /// limit touches only the first of them.
    /// </summary>
    private static void Print(Outcome[] outcomes, int rows, TimeSpan elapsed, string? folder)
    {
        // Formats one window: null gives "-", and 0.5 with format "0.00" gives "0.50", or "≥0.50"
        // when capped.
        static string F(float? v, string format, bool capped) => v is float x ? (capped ? "≥" : "") + x.ToString(format, CultureInfo.InvariantCulture) : "-";
        var table = new Table().Border(TableBorder.Rounded).Title("Generated stages");
        table.AddColumn("Seed");
        table.AddColumn(new TableColumn("Band").RightAligned());
        table.AddColumn(new TableColumn("Shots / turns").RightAligned());
        table.AddColumn("Windows (timing s, aim °, power %)");
        table.AddColumn(new TableColumn("Random sink").RightAligned());
        table.AddColumn(new TableColumn("Candidates").RightAligned());
        table.AddColumn(new TableColumn("Time (s)").RightAligned());
        table.AddColumn(new TableColumn("CPU (s)").RightAligned());
        table.AddColumn("Course");
        foreach (var o in outcomes.Take(rows))
        {
            // An outcome without a stage must carry a Failure; the "!" here and in the tables
            // below depend on it.
            if (o.Stage is not { } s)
            {
                var f = o.Failure!;
                table.AddRow(o.Seed.ToString(CultureInfo.InvariantCulture), o.Band.ToString(CultureInfo.InvariantCulture), "-", f.Cancelled ? "[red]cancelled[/]" : "[red]none kept[/]", "-",
                    f.CandidatesTried.ToString(CultureInfo.InvariantCulture), f.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture), Seconds(o.Cpu), "-");
                continue;
            }

            var c = s.Check;
            // Shots without a timing window are left out, and with none left the cell is "-". The
            // printed value is the smallest over the shots, and it gets its "≥" only when all the
            // shots counted were capped.
            var timing = c.Shots.Where(x => x.TimingSeconds is not null).ToList();
            var windows = string.Join(" / ",
                timing.Count == 0 ? "-" : F(c.MinTiming, "0.00", timing.All(x => x.TimingCapped)),
                F(c.MinAim, "0.0#", c.Shots.All(x => x.AimCapped)),
                F(c.MinPower, "0", c.Shots.All(x => x.PowerCapped)));
            // Each object type is named once and coins are not named. Bunkers sit in a list of
            // their own, so they are added by hand, in front.
            var kinds = s.Stage.Objects.Select(x => x.Type).Where(t => t != "coin").Distinct().ToList();
            if (s.Stage.Bunkers.Count > 0)
            {
                kinds.Insert(0, "bunker");
            }

            // The course text is escaped because Spectre would read square brackets in it as
            // markup.
            table.AddRow(
                s.Seed.ToString(CultureInfo.InvariantCulture),
                s.Band.ToString(CultureInfo.InvariantCulture),
                $"{s.Solution.Shots.Count} / {s.Stage.TurnCount}",
                windows,
                (c.RandomSinkShare ?? 0f).ToString("0.0%", CultureInfo.InvariantCulture),
                s.CandidatesTried.ToString(CultureInfo.InvariantCulture),
                s.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture),
                Seconds(o.Cpu),
                Markup.Escape(s.Family + (kinds.Count == 0 ? "" : ": " + string.Join(", ", kinds))));
        }

        AnsiConsole.Write(table);
        if (outcomes.Length > rows)
        {
            AnsiConsole.MarkupLine($"({outcomes.Length - rows} more rows left out of the table; the summary covers all.)");
        }

        // Per band: how many were kept, every kept one passing the checker, and how long they took.
        var summary = new Table().Border(TableBorder.Rounded).Title("By band");
        summary.AddColumn(new TableColumn("Band").RightAligned());
        summary.AddColumn(new TableColumn("Kept").RightAligned());
        summary.AddColumn(new TableColumn("Checker passes").RightAligned());
        summary.AddColumn(new TableColumn("Median (s)").RightAligned());
        summary.AddColumn(new TableColumn("Worst (s)").RightAligned());
        summary.AddColumn(new TableColumn("CPU median / worst (s)").RightAligned());
        summary.AddColumn(new TableColumn("Candidates (mean)").RightAligned());
        summary.AddColumn("Rejected candidates by reason");
        foreach (var group in outcomes.GroupBy(o => o.Band).OrderBy(g => g.Key))
        {
            // Failed jobs count here with the time they used. The order matters, since the median
            // is read at Count / 2 (the third of four times) and the worst at the end. A group has
            // at least one outcome, so neither index can miss.
            var times = group.Select(o => (o.Stage?.Elapsed ?? o.Failure!.Elapsed).TotalSeconds).Order().ToList();
            var kept = group.Count(o => o.Stage is not null);
            // Adds up rejections from kept and failed jobs alike. Ordinal sorting keeps the
            // reasons in the same order under any culture.
            var reasons = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var o in group)
            {
                foreach (var (k, v) in o.Stage?.Rejections ?? o.Failure!.Rejections)
                {
                    reasons[k] = reasons.GetValueOrDefault(k) + v;
                }
            }

            summary.AddRow(
                group.Key.ToString(CultureInfo.InvariantCulture),
                $"{kept} / {group.Count()}",
                group.Count(o => o.Stage is { Check.Passed: true }).ToString(CultureInfo.InvariantCulture),
                times[times.Count / 2].ToString("0.0", CultureInfo.InvariantCulture),
                times[^1].ToString("0.0", CultureInfo.InvariantCulture),
                Cpu(group),
                group.Average(o => o.Stage?.CandidatesTried ?? o.Failure!.CandidatesTried).ToString("0.0", CultureInfo.InvariantCulture),
                Markup.Escape(string.Join(", ", reasons.Select(r => $"{r.Key} {r.Value}"))));
        }

        AnsiConsole.Write(summary);
        AnsiConsole.Write(Steps(outcomes));
        // The elapsed time is the wall clock over all jobs, writing included, so with --parallel
        // it can be less than the stages' times added up.
        AnsiConsole.MarkupLine($"{outcomes.Count(o => o.Stage is not null)} of {outcomes.Length} stages kept in {elapsed.TotalSeconds:0} s" +
            (folder is null ? "; nothing written (no --out)." : $"; written to {Markup.Escape(folder)}."));
    }

    /// <summary>
    /// Where the time went, by band: the seconds a stage spent in each step, summed over its
    /// candidates (those tried side by side overlap, so a row can add up to more than the stage's
    /// time), and how many candidates reached the step.
    /// </summary>
    private static Table Steps(Outcome[] outcomes)
    {
        // Columns follow this order, and the profiles below are built from the same list, so each
        // cell lands under its own band.
        var bands = outcomes.GroupBy(o => o.Band).OrderBy(g => g.Key).ToList();
        var table = new Table().Border(TableBorder.Rounded).Title("Where the time went: mean seconds a stage (candidates reaching the step)");
        table.AddColumn("Step");
        foreach (var band in bands)
        {
            table.AddColumn(new TableColumn($"Band {band.Key}").RightAligned());
        }

        var profiles = bands.Select(b => b.Select(o => o.Stage?.Profile ?? o.Failure!.Profile).ToList()).ToList();
        // Collects the steps of all bands. They are then sorted by the earliest position they have
        // in any profile, so a step that one band never reached still gets its row in a sensible
        // place.
        var steps = profiles.SelectMany(p => p).SelectMany(p => p.Steps.Select(s => s.Step)).Distinct().ToList();

        // The order a candidate meets the steps, as each profile lists them.
        steps = [.. steps.OrderBy(step => profiles.SelectMany(p => p).Select(p => p.Steps.Select(s => s.Step).ToList().IndexOf(step)).Where(i => i >= 0).DefaultIfEmpty(int.MaxValue).Min())];
        foreach (var step in steps)
        {
            var cells = new List<string> { Markup.Escape(step) };
            foreach (var band in profiles)
            {
                // The mean is over all stages of the band, and one that never reached the step
                // counts as 0. With one stage at 3 s over 2 candidates and another without the
                // step, the cell reads "1.50 (1)".
                var seconds = band.Average(p => p.Steps.Where(s => s.Step == step).Sum(s => s.Time.TotalSeconds));
                var count = band.Average(p => p.Steps.Where(s => s.Step == step).Sum(s => s.Count));
                cells.Add(string.Create(CultureInfo.InvariantCulture, $"{seconds:0.00} ({count:0.#})"));
            }

            table.AddRow(cells.ToArray());
        }

        return table;
    }

    private static string Seconds(TimeSpan? time) => time is { } t ? t.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>Processor seconds a stage took (median / worst): on an idle machine with N cores, a stage takes about this over N.</summary>
    private static string Cpu(IEnumerable<Outcome> group)
    {
        // Outcomes without a processor time are dropped, which leaves nothing when stages were
        // made side by side. Times of 2, 4 and 9 s give "4.0 / 9.0".
        var cpu = group.Where(o => o.Cpu is not null).Select(o => o.Cpu!.Value.TotalSeconds).Order().ToList();
        return cpu.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{cpu[cpu.Count / 2]:0.0} / {cpu[^1]:0.0}");
    }

    /// <param name="Cpu">The process's processor time over the stage, known when stages are made one at a time.</param>
    private sealed record Outcome(long Seed, int Band, GeneratedStage? Stage, GenerationFailure? Failure, string? File, TimeSpan? Cpu);
}
