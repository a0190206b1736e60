/*
 * Reads a folder of stages, hands the chosen ones to StageCheck.Run and prints what comes back.
 * CheckCommand checks the folder and the indices before any replay starts, and fills in options
 * that were not given from StageCheckOptions. The results then go to Report, which builds the
 * stage table and, when a whole band was checked, the band table. Faults of failing stages follow
 * as text, and the exit code tells a failed stage from a bad request.
 */
using System.ComponentModel;
using System.Globalization;
using PocketPutt.Game.Headless;
using Spectre.Console;
using Spectre.Console.Cli;

// Checks stages as a player would meet them and prints one table: the layout, then, played headless,
// how far each shot of the recorded solution may be off and still clear, how often a real hand
// clears it, how often a random first shot sinks, and whether it survives uneven frames.
var app = new CommandApp<CheckCommand>();
app.Configure(c => c.SetApplicationName("StageChecker"));
return app.Run(args);

/// <summary>
/// The numeric options are nullable so that one left out can be told from one given as 0: null
/// takes the default in StageCheckOptions, while 0 is passed on as it is.
/// </summary>
internal sealed class CheckSettings : CommandSettings
{
    [CommandArgument(0, "[folder]")]
    [Description("The stages folder (assets/Stages by default).")]
    public string Folder { get; init; } = "assets/Stages";

    [CommandArgument(1, "[stages]")]
    [Description("Stage indices to check; all when none are given.")]
    public int[] Stages { get; init; } = [];

    [CommandOption("--shots <N>")]
    [Description("Random first shots tried on each stage.")]
    public int? Shots { get; init; }

    [CommandOption("--jitter <N>")]
    [Description("Replays with uneven frames (and as many with the waits early and late).")]
    public int? Jitter { get; init; }

    [CommandOption("--noise <N>")]
    [Description("Replays with a player's unsteady hand (aim sd 1°, pull sd 3 %, wait sd 80 ms).")]
    public int? Noise { get; init; }

    [CommandOption("--threads <N>")]
    [Description("Threads the replays of the stages share.")]
    public int? Threads { get; init; }

    [CommandOption("--seed <N>")]
    [Description("Seed for the random shots, frames and noise; the same seed gives the same figures.")]
    public int? Seed { get; init; }

    [CommandOption("--scan <N>")]
    [Description("Steps each way the aim (0.1° each) and power (0.5 % each) scans go before they stop looking.")]
    public int? Scan { get; init; }

    [CommandOption("--no-hud")]
    [Description("Skip the check that nothing lies under the HUD.")]
    public bool NoHud { get; init; }
}

[Description("Plays stages headless and prints how fair and how hard each is; exits 1 when a stage misses a bar.")]
internal sealed class CheckCommand : Command<CheckSettings>
{
    /// <summary>
    /// Returns 0 when every checked stage passes, 1 when at least one fails, and 2 when the folder
    /// or an index is wrong, in which case nothing is played.
    /// </summary>
    public override int Execute(CommandContext context, CheckSettings settings, CancellationToken cancellationToken)
    {
        var folder = Path.GetFullPath(settings.Folder);
        if (!Directory.Exists(folder))
        {
            AnsiConsole.MarkupLine($"[red]No folder {Markup.Escape(folder)}.[/]");
            return 2;
        }

        // Made only to read the default values from, so they are kept in one place.
        var d = new StageCheckOptions();
        // The one --scan value sets both the aim and the power limit. With steps of 0.1° and 0.5
        // %, a value of 20 looks up to 2° and 10 % each way.
        var options = new StageCheckOptions
        {
            RandomShots = settings.Shots ?? d.RandomShots,
            JitterRuns = settings.Jitter ?? d.JitterRuns,
            NoiseRuns = settings.Noise ?? d.NoiseRuns,
            Threads = settings.Threads ?? d.Threads,
            Seed = settings.Seed ?? d.Seed,
            CheckHud = !settings.NoHud,
            AimStepsEachWay = settings.Scan ?? d.AimStepsEachWay,
            PowerStepsEachWay = settings.Scan ?? d.PowerStepsEachWay,
        };
        var stages = StageEntry.LoadFolder(folder);
        // No indices means every stage, from 0 to Count - 1; otherwise they keep the order given
        // on the command line.
        var indices = settings.Stages.Length > 0 ? [.. settings.Stages] : Enumerable.Range(0, stages.Count).ToList();
        // All the wrong indices are gathered first so that one message names them together. With
        // 12 stages the valid range is 0 to 11.
        var bad = indices.Where(i => i < 0 || i >= stages.Count).ToList();
        if (bad.Count > 0)
        {
            AnsiConsole.MarkupLine($"[red]No stage {string.Join(", ", bad)} in {Markup.Escape(folder)} ({stages.Count} stages).[/]");
            return 2;
        }

        // Piped output has no width of its own; give the table room for its columns.
        if (Console.IsOutputRedirected)
        {
            AnsiConsole.Profile.Width = 190;
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Declared out here because the progress lambda assigns it and the tables below read it
        // after the progress display has ended.
        List<StageCheckResult> results = [];
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"Checking {indices.Count} stages");
                // The total arrives with each progress call, so the bar's maximum is set from
                // there and not from the number of stages.
                results = StageCheck.Run(stages, indices, options, (done, total) =>
                {
                    task.MaxValue = total;
                    task.Value = done;
                });
                // Fills the bar even if the last progress call stopped short of the total, or none
                // came.
                task.Value = task.MaxValue;
            });

        AnsiConsole.Write(Report.Stages(results, folder));
        // Null means there was no complete band to show, for example when only a few stages were
        // picked.
        if (Report.Bands(results, options) is { } bands)
        {
            AnsiConsole.Write(bands);
        }

        foreach (var r in results.Where(r => !r.Passed))
        {
            foreach (var f in r.Faults)
            {
                // Escaped because square brackets in a file name or fault text would otherwise be
                // read as Spectre markup.
                AnsiConsole.MarkupLine(Markup.Escape($"  {r.File}: {f}"));
            }
        }

        var failed = results.Count(r => !r.Passed);
        AnsiConsole.MarkupLine(Markup.Escape(string.Create(CultureInfo.InvariantCulture,
            $"{results.Count - failed} of {results.Count} stages pass; {options.NoiseRuns} unsteady replays, {options.RandomShots} random shots and {options.JitterRuns} uneven-frame replays each; {watch.Elapsed.TotalSeconds:0} s.")));
        return failed == 0 ? 0 : 1;
    }
}

/// <summary>The checker's tables.</summary>
internal static class Report
{
    /// <summary>
    /// Builds one row a stage, in the order of the results. The timing, aim and power columns each
    /// show the stage's least forgiving shot, and these may be three different shots. A dash stands
    /// for a value that is missing.
    /// </summary>
    public static Table Stages(List<StageCheckResult> results, string folder)
    {
        var table = new Table().Border(TableBorder.Rounded).Title($"Stages in {Markup.Escape(folder)}");
        table.AddColumn("Stage");
        table.AddColumn(new TableColumn("Shots / turns+plus").RightAligned());
        table.AddColumn(new TableColumn("Timing (s)").RightAligned());
        table.AddColumn(new TableColumn("Aim (°)").RightAligned());
        table.AddColumn(new TableColumn("Power (%)").RightAligned());
        table.AddColumn(new TableColumn("Unsteady").RightAligned());
        table.AddColumn(new TableColumn("Re-aimed").RightAligned());
        table.AddColumn(new TableColumn("Bar").RightAligned());
        table.AddColumn(new TableColumn("Cycle").RightAligned());
        table.AddColumn(new TableColumn("Random").RightAligned());
        table.AddColumn(new TableColumn("Uneven / early / late").RightAligned());
        table.AddColumn("Verdict");
        foreach (var r in results)
        {
            // Shots without a timing figure are left out first, since a null would sort ahead of
            // every number. Of 0.40 s and 0.15 s, the 0.15 is shown.
            var timing = r.Shots.Where(s => s.TimingSeconds is not null).OrderBy(s => s.TimingSeconds).FirstOrDefault();
            var aim = r.Shots.OrderBy(s => s.AimDegrees).FirstOrDefault();
            var power = r.Shots.OrderBy(s => s.PowerPercent).FirstOrDefault();
            // Each kind of fault is named once here, however many faults share it; their full text
            // is printed below the tables.
            var verdict = r.Passed
                ? "[green]pass[/]"
                : "[red]fail[/] " + Markup.Escape(string.Join(", ", r.Faults.Select(f => f.Kind).Distinct()));
            // The last figure column has three forms: a dash when no uneven replays ran, "18 of
            // 20" when only those ran, and "18/17/19 of 20" when the early and late replays ran
            // too. The verdict already holds markup, so it is passed without escaping.
            table.AddRow(
                Markup.Escape($"{r.Index:00} {r.Name}"),
                r.ShotsUsed is int used ? $"{used} / {r.TurnCount}+{r.Pickups}" : $"- / {r.TurnCount}+{r.Pickups}",
                timing is null ? "-" : F(timing.TimingSeconds, "0.00", timing.TimingCapped),
                aim is null ? "-" : F(aim.AimDegrees, "0.0", aim.AimCapped),
                power is null ? "-" : F(power.PowerPercent, "0.#", power.PowerCapped),
                Share(r.NoiseClearShare),
                Share(r.ReaimClearShare),
                r.NoiseBar is [var low, var high] ? Inv($"{low * 100f:0}-{high * 100f:0} %") : "-",
                Share(r.MinCycleShare),
                Share(r.RandomSinkShare, "0.0"),
                r.JitterRuns == 0 ? "-" : r.ShiftRuns > 0 ? $"{r.JitterCleared}/{r.EarlyCleared}/{r.LateCleared} of {r.JitterRuns}" : $"{r.JitterCleared} of {r.JitterRuns}",
                verdict);
        }

        return table;
    }

    /// <summary>The curve: each band's opening and closing stage against its easiest and hardest, when every band member was checked.</summary>
    public static Table? Bands(List<StageCheckResult> results, StageCheckOptions options)
    {
        // A stage without an unsteady-replay share is dropped here, so its band counts as
        // incomplete below.
        var byIndex = results.Where(r => r.NoiseClearShare is not null).ToDictionary(r => r.Index);
        var size = options.BandSize;
        var table = new Table().Border(TableBorder.Rounded).Title("Bands: share of unsteady replays that clear");
        table.AddColumn("Band");
        table.AddColumn(new TableColumn("First").RightAligned());
        table.AddColumn(new TableColumn("Easiest").RightAligned());
        table.AddColumn(new TableColumn("Hardest").RightAligned());
        table.AddColumn(new TableColumn("Last").RightAligned());
        table.AddColumn(new TableColumn("Mean").RightAligned());
        table.AddColumn("Rises");
        var rows = 0;
        // The count is tested first because Max throws on an empty sequence. Bands start at
        // multiples of the band size: with size 10 and a highest index of 23, they start at 0, 10
        // and 20.
        for (var start = 0; byIndex.Count > 0 && start <= byIndex.Keys.Max(); start += size)
        {
            // Walking the range puts the band in index order whatever the order of the results,
            // which the first and last columns rely on.
            var band = Enumerable.Range(start, size).Where(byIndex.ContainsKey).Select(i => byIndex[i]).ToList();
            // With size 10 and stages 0 to 14 checked, band 00-09 gets a row and 10-19 is skipped.
            if (band.Count < size)
            {
                continue;
            }

            // The value cannot be null here, because byIndex took only results that have one. The
            // highest share is the easiest stage and the lowest the hardest.
            var shares = band.Select(r => r.NoiseClearShare!.Value).ToList();
            // The verdict is not worked out from the shares shown: a Curve fault on any member
            // turns it to "no".
            var fine = !band.Any(r => r.Has(StageFaultKind.Curve));
            table.AddRow(
                Inv($"{start:00}-{start + size - 1:00}"),
                Share(shares[0]),
                Share(shares.Max()),
                Share(shares.Min()),
                Share(shares[^1]),
                Share(shares.Average()),
                fine ? "[green]yes[/]" : "[red]no[/]");
            rows++;
        }

        return rows == 0 ? null : table;
    }

    /// <summary>
    /// A capped value gets a "≥" in front, so 2 with format "0.0" reads "≥2.0"; null gives a dash.
    /// </summary>
    private static string F(float? v, string format, bool capped = false) =>
        v is float x ? (capped ? "≥" : "") + x.ToString(format, CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// Takes a fraction, not a percentage: 0.853 gives "85 %", or "85.3 %" with format "0.0".
    /// </summary>
    private static string Share(float? v, string format = "0") =>
        v is float x ? (x * 100f).ToString(format, CultureInfo.InvariantCulture) + " %" : "-";

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen, so the output
    /// does not change with the machine's language settings.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
