using System.Diagnostics;
using System.Globalization;
using PocketPutt.Game.Headless;
using Spectre.Console;

namespace PocketPutt.Bench;

/// <summary>
/// Plays every stage in a row in one headless game, as a player going from stage to stage does,
/// and prints the managed heap and the resident memory after each one is loaded and has run a few
/// seconds (after a full collection), so art a stage leaves behind shows as a rising column.
/// Not a BenchmarkDotNet benchmark: one pass, whole-process figures.
/// </summary>
internal static class StageMemory
{
    public const string Switch = "--stage-memory";

    public static int Run(string[] args)
    {
        // With --same-stage the last stage is loaded as many times instead, the figure to compare with.
        var repeat = args.Contains("--same-stage");
        using var session = new GameSession();
        var count = session.Stages.stagePrefab.Length;
        var rows = new List<(int Stage, double Heap, double Rss)>();
        AnsiConsole.Progress().Start(ctx =>
        {
            var task = ctx.AddTask(repeat ? $"stage {count - 1}, {count} times" : $"{count} stages in a row", maxValue: count);
            for (var i = 0; i < count; i++)
            {
                var stage = repeat ? count - 1 : i;
                session.Data.i_selectedStage = stage;
                session.Host.Engine.Scenes.LoadSceneNow(GameSession.SceneName);
                session.WaitForGate();
                session.Host.RunSeconds(2f);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                using var self = Process.GetCurrentProcess();
                rows.Add((stage, heap, self.WorkingSet64 / (1024.0 * 1024.0)));
                task.Increment(1);
            }
        });

        var table = new Table().AddColumn("Loaded").AddColumn(new TableColumn("Stage").RightAligned())
            .AddColumn(new TableColumn("Managed heap MiB").RightAligned()).AddColumn(new TableColumn("RSS MiB").RightAligned());
        for (var i = 0; i < rows.Count; i++)
        {
            var (stage, heap, rss) = rows[i];
            table.AddRow((i + 1).ToString(CultureInfo.InvariantCulture), stage.ToString(CultureInfo.InvariantCulture), heap.ToString("0.0", CultureInfo.InvariantCulture), rss.ToString("0.0", CultureInfo.InvariantCulture));
        }

        AnsiConsole.Write(table);
        AnsiConsole.MarkupLine(CultureInfo.InvariantCulture, "After the first stage [bold]{0:0.0}[/] MiB managed, {1:0.0} MiB RSS; after the last [bold]{2:0.0}[/] MiB managed, {3:0.0} MiB RSS.", rows[0].Heap, rows[0].Rss, rows[^1].Heap, rows[^1].Rss);
        return 0;
    }
}
