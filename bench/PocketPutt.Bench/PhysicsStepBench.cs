using System.Numerics;
using BenchmarkDotNet.Attributes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Tests.Physics;

namespace PocketPutt.Bench;

/// <summary>
/// One physics step of a busy course: 150 wall segments, 20 coin-sized triggers and a ball
/// bouncing around the rim, with the contact callbacks delivered as the frame loop does.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private HeadlessHost? _host;
    private PhysicsWorld? _world;
    private Rigidbody2D? _ball;
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost();

        _ball = BusyCourse.Build();
        _world = PhysicsWorld.Current!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void StepWithCallbacks()
    {
        // Keep the ball rolling so every step does real contact work.
        if (++_steps % 500 == 0)
        {
            _ball!.Velocity = new Vector2(23f, 17f);
        }

        _world!.Step(0.02f);
        _world.DispatchContacts();
    }
}
