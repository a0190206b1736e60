using System.Numerics;
using BenchmarkDotNet.Attributes;
using PocketPutt.Game.Headless;

namespace PocketPutt.Bench;

/// <summary>
/// Whole headless frames of a stage in play (game logic, physics, interface, no drawing): the
/// ball is shot hard and rolls among the walls while frames are measured.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private GameSession? _session;
    private int _frames;

    [Params(4, 7)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = new GameSession(stage: Stage);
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

        _session!.Host.Step();
    }

    private void Shoot() => _session!.BallBodyPush(new Vector2(14f, 18f));
}

internal static class GameSessionBenchExtensions
{
    public static void BallBodyPush(this GameSession s, Vector2 velocity) => s.Field.BallBody.Velocity = velocity;
}
