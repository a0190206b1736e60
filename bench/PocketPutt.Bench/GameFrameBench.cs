using System.Numerics;
using BenchmarkDotNet.Attributes;
using PocketPutt.Game.Headless;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Bench;

/// <summary>
/// Whole headless frames of a stage in play (game logic, physics, interface): the ball is shot
/// hard and rolls among the walls while frames are measured. With <see cref="AsWindow"/> each
/// frame also collects its draw list and makes the window's draw-or-keep decision, which on a
/// moving frame copies the list as the one shown; the GL drawing itself is not included.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private readonly ShownFrame _shown = new();
    private GameSession? _session;
    private int _frames;

    [Params(4, 7)]
    public int Stage { get; set; }

    [Params(false, true)]
    public bool AsWindow { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(stage: Stage);
        _session.Host.CollectDrawList = AsWindow;
        _session.WaitForGate();
        Shoot();
    }

    [GlobalCleanup]
    public void Cleanup() => _session?.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Keep the ball moving: every few seconds of play, give it a fresh push.
        if (++_frames % 240 == 0)
        {
            _session!.BallBodyPush(new Vector2(14f, 18f));
        }

        var host = _session!.Host;
        host.Step();
        if (AsWindow)
        {
            _shown.NeedsDrawing(host.DrawList, host.Engine.ScreenWidth, host.Engine.ScreenHeight);
        }
    }

    private void Shoot() => _session!.BallBodyPush(new Vector2(14f, 18f));
}

internal static class GameSessionBenchExtensions
{
    public static void BallBodyPush(this GameSession s, Vector2 velocity) => s.Field.BallBody.Velocity = velocity;
}
