using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;

namespace PocketPutt.Platform.Tests.Physics;

// Shared with the bench project, which links this file, so both measure the same course.
public static class BusyCourse
{
    /// <summary>A course of 150 wall segments, 20 triggers and one rolling, swept ball.</summary>
    public static Rigidbody2D Build()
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
}
