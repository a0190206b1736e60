using System.Numerics;
using BenchmarkDotNet.Attributes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;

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

        var rim = new Vector2[100];
        for (var i = 0; i < rim.Length; i++)
        {
            var a = i * MathF.Tau / rim.Length;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 8f;
        }

        var rimEdge = new GameObject("rim").AddComponent<EdgeCollider2D>();
        rimEdge.Points = rim;
        rimEdge.Loop = true;

        // Ten zigzag walls of five segments each: 150 segments in all.
        for (var w = 0; w < 10; w++)
        {
            var points = new Vector2[6];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = new Vector2(-5f + w, -3f + (i * 1.2f) + ((i % 2) * 0.3f));
            }

            var wall = new GameObject("wall" + w);
            wall.Transform.Position = new Vector3(w % 2 == 0 ? 0.5f : 0f, 0f, 0f);
            wall.AddComponent<EdgeCollider2D>().Points = points;
        }

        for (var t = 0; t < 20; t++)
        {
            var coin = new GameObject("coin" + t) { Tag = "Coin" };
            coin.Transform.Position = new Vector3(-4.5f + ((t % 5) * 2f), -5f + ((t / 5) * 3f), 0f);
            var trigger = coin.AddComponent<CircleCollider2D>();
            trigger.Radius = 0.25f;
            trigger.IsTrigger = true;
        }

        var ball = new GameObject("ball") { Tag = "Ball" };
        ball.Transform.Position = new Vector3(-6f, 0.3f, 0f);
        _ball = ball.AddComponent<Rigidbody2D>();
        _ball.IsBullet = true;
        _ball.SweepTriggers = true;
        _ball.LinearDamping = 0.05f;
        var c = ball.AddComponent<CircleCollider2D>();
        c.Radius = 0.3f;
        c.Material = new PhysicsMaterial2D { Bounciness = 0.9f, Friction = 0.1f };
        _ball.Velocity = new Vector2(23f, 17f);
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
