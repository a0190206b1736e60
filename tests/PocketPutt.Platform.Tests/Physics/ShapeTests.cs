/*
 * Checks that colliders keep the right shape and place in the physics world, and that point,
 * circle and ray queries find them there. The tests build objects in a headless host made afresh
 * for each test, then read bounds or query results. Changes to a transform are checked after the
 * host has run for a moment, since the physics body picks them up when it steps.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;
using Xunit;

namespace PocketPutt.Platform.Tests.Physics;

public sealed class ShapeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so this host is in place before the test body creates
    /// objects and is disposed when it ends.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ConcaveOutlineIsSplitAndKeepsItsNotch()
    {
        var go = new GameObject("ell");
        var poly = go.AddComponent<PolygonCollider2D>();
        // An L with a square notch from (1, 1) to (2, 2). The first two probes below sit in its
        // arms, and (1.5, 1.5) sits in the notch.
        poly.Points = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)];

        Assert.True(poly.PieceCount > 1);
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 1.5f)));
    }

    [Fact]
    public void SelfCrossingOutlineIsRefusedNamingTheObject()
    {
        var go = new GameObject("bowtie");
        var poly = go.AddComponent<PolygonCollider2D>();
        // The first and third edges cross at (0.5, 0.5). The setter itself throws, so no step is
        // needed to see the refusal.
        var error = Assert.Throws<InvalidOperationException>(() =>
            poly.Points = [new(0f, 0f), new(1f, 1f), new(1f, 0f), new(0f, 1f)]);
        Assert.Contains("'bowtie'", error.Message);
        Assert.False(poly.IsAttached);
    }

    [Fact]
    public void ShapesFollowWorldScaleRotationAndMoves()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new GameObject("bumper");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var circle = child.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;

        // The parent's scale of 2 doubles both the radius, 0.5 to 1, and the local offset, (1, 0)
        // to (2, 0).
        Assert.Equal(new Vector2(2f, 2f), circle.Bounds.Size);
        Assert.Equal(new Vector2(2f, 0f), circle.Bounds.Center);

        // Moving and rotating the parent moves the static body at the next step.
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        // A quarter turn takes the child's offset from (2, 0) to (0, 2), and the parent's (0, 5)
        // brings the centre to (0, 7).
        parent.Transform.Rotation = 90f;
        _host.RunSeconds(0.05f);
        Assert.True(Vector2.Distance(new Vector2(0f, 7f), circle.Bounds.Center) < 1e-4f);

        // Scaling rebuilds the shape.
        parent.Transform.LocalScale = Vector3.One;
        _host.RunSeconds(0.05f);
        Assert.Equal(1f, circle.Bounds.Size.X, 4);

        // Turned 45 degrees, a 2 by 2 square spans its diagonal along x, about 2.828 before the
        // skin is added.
        var box = new GameObject("box");
        box.Transform.Rotation = 45f;
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);

        // Aether pads polygons with a 0.01 skin on every side.
        Assert.Equal((2f * MathF.Sqrt(2f)) + 0.02f, box.GetComponent<BoxCollider2D>()!.Bounds.Size.X, 3);
    }

    [Fact]
    public void QueriesFindCollidersWhereTheyAre()
    {
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        var wall = Course.Wall("wall", new(2f, -1f), new(2f, 1f));
        var pad = Course.CircleTrigger(new Vector2(-2f, 0f), 0.5f, "pad");

        Assert.Same(pad.Collider, Physics2D.OverlapPoint(new Vector2(-2.2f, 0.1f)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The circle reaches x = 2.1, past the wall at 2. The next one is 0.8 from the pad's
        // centre, beyond the combined radii of 0.7.
        Assert.Same(wall.Collider, Physics2D.OverlapCircle(new Vector2(1.8f, 0f), 0.3f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-1.2f, 0f), 0.2f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-2f, 0f), 0.1f, includeTriggers: false));

        Assert.True(Physics2D.Raycast(Vector2.Zero, new Vector2(1f, 0f), 5f, out var hit));
        Assert.Same(wall.Collider, hit.Collider);
        Assert.Equal(2f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);
        // This ray runs through the pad, yet misses by default because a ray skips triggers unless
        // asked to include them.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(-1f, 0f), 5f, out _));
        Assert.True(Physics2D.Raycast(Vector2.Zero, new Vector2(-1f, 0f), 5f, out var triggerHit, includeTriggers: true));
        Assert.Same(pad.Collider, triggerHit.Collider);
    }
}
