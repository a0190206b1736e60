using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;
using Xunit;

namespace PocketPutt.Platform.Tests.Physics;

public sealed class StepCostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A course of 150 wall segments, 20 triggers and one rolling, swept ball.</summary>
    internal static Rigidbody2D BuildCourse()
    {
        // Outer rim: one closed chain of 100 segments.
        var rim = new Vector2[100];
        for (var i = 0; i < rim.Length; i++)
        {
            var a = i * MathF.Tau / rim.Length;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 8f;
        }

        var rimEdge = new GameObject("rim").AddComponent<EdgeCollider2D>();
        rimEdge.Points = rim;
        rimEdge.Loop = true;

        // Ten zigzag walls of five segments each.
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

        // Twenty small triggers on a grid.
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
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.IsBullet = true;
        rb.SweepTriggers = true;
        rb.LinearDamping = 0.05f;
        var collider = ball.AddComponent<CircleCollider2D>();
        collider.Radius = 0.3f;
        collider.Material = new PhysicsMaterial2D { Bounciness = 0.9f, Friction = 0.1f };
        rb.Velocity = new Vector2(23f, 17f);
        return rb;
    }

    [Fact]
    public void OurStepAllocatesNothingBeyondAether()
    {
        // Aether allocates a little by itself once contacts churn, so compare against a bare Aether
        // step of the same course: nothing moves transforms here, so both runs simulate the same thing.
        var ours = MeasureSteps(bare: false, out var ball);
        Assert.True(ball.Velocity.Length() > 1f, "the ball should still be rolling");
        Assert.True(ball.Position.Length() < 8f, "the ball escaped the rim");
        var aether = MeasureSteps(bare: true, out _);
        Assert.InRange(ours - aether, 0, 1024);
    }

    private long MeasureSteps(bool bare, out Rigidbody2D ball)
    {
        using var host = new HeadlessHost();
        ball = BuildCourse();
        var world = PhysicsWorld.Current!;
        for (var i = 0; i < 100; i++)
        {
            world.Step(0.02f);
            world.DispatchContacts();
        }

        long allocated = 0;
        for (var i = 0; i < 500; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (bare)
            {
                world.Aether.Step(0.02f);
            }
            else
            {
                world.Step(0.02f);
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            // Solid hits make a Collision2D per side when delivered; that is outside the step.
            world.DispatchContacts();
        }

        _host.Engine.MakeCurrent();
        return allocated;
    }
}
