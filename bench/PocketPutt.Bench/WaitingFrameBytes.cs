using System.Globalization;
using PocketPutt.Game.Headless;
using PocketPutt.Platform.Rendering;
using Spectre.Console;

namespace PocketPutt.Bench;

/// <summary>
/// Every stage in turn, waiting for a shot: the bytes allocated over a few seconds of frames (each
/// collecting its draw list and making the window's keep-or-draw decision), per frame. Whole frames
/// of the busiest stages are timed by <see cref="GameFrameBench"/>; this catches any stage that
/// allocates while nothing is being done.
/// </summary>
internal static class WaitingFrameBytes
{
    public const string Switch = "--frame-bytes";

    private const int Warmup = 120;
    private const int Frames = 600;

    public static int Run()
    {
        var rows = new List<(int Stage, double Bytes)>();
        int count;
        using (var probe = new GameSession())
        {
            count = probe.Stages.stagePrefab.Length;
        }

        AnsiConsole.Progress().Start(ctx =>
        {
            var task = ctx.AddTask($"{count} stages, {Frames} frames each", maxValue: count);
            for (var stage = 0; stage < count; stage++)
            {
                using var session = new GameSession(stage: stage);
                session.Host.CollectDrawList = true;
                session.WaitForGate();
                var shown = new ShownFrame();
                var host = session.Host;
                for (var i = 0; i < Warmup; i++)
                {
                    host.Step();
                    shown.NeedsDrawing(host.DrawList, host.Engine.ScreenWidth, host.Engine.ScreenHeight);
                }

                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < Frames; i++)
                {
                    host.Step();
                    shown.NeedsDrawing(host.DrawList, host.Engine.ScreenWidth, host.Engine.ScreenHeight);
                }

                rows.Add((stage, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames));
                task.Increment(1);
            }
        });

        var table = new Table().AddColumn(new TableColumn("Stage").RightAligned()).AddColumn(new TableColumn("Bytes a frame").RightAligned());
        foreach (var (stage, bytes) in rows)
        {
            table.AddRow(stage.ToString(CultureInfo.InvariantCulture), bytes.ToString("0.0", CultureInfo.InvariantCulture));
        }

        AnsiConsole.Write(table);
        return rows.Exists(r => r.Bytes >= 1.0) ? 1 : 0;
    }
}
