/*
 * Checks conversion between local and world space through a parent, and which of the two positions
 * survives reparenting. Each test builds a small hierarchy in its own headless host and compares
 * through AssertNear, because float rotation leaves small rounding errors.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorldAndLocalConvertThroughRotatedScaledParent()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 5, -1);
        parent.LocalRotation = 90f;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale, rotate, then move: (1, 0) doubles to (2, 0), turns 90 degrees to (0, 2) and lands
        // at (10, 5 + 2). Z is 0 * 1 - 1 = -1.
        AssertNear(new Vector3(10, 7, -1), child.Position);
        AssertNear(new Vector2(1, 0), parent.InverseTransformPoint(new Vector2(10, 7)));
        AssertNear(new Vector2(10, 7), parent.TransformPoint(new Vector2(1, 0)));
        Assert.Equal(90f, child.Rotation, 3);

        // The setter solves for the local position: at the parent's own x and y only z is left, 0
        // - (-1) = 1.
        child.Position = new Vector3(10, 5, 0);
        AssertNear(Vector3.Zero with { Z = 1 }, child.LocalPosition);
    }

    [Fact]
    public void ReparentKeepsWorldPositionWhenAsked()
    {
        var a = new GameObject("a").Transform;
        a.LocalPosition = new Vector3(3, 0, 0);
        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(5, 5, 0);
        b.SetParent(a, worldPositionStays: true);
        AssertNear(new Vector3(5, 5, 0), b.Position);
        // The world position stays, so the local one becomes (5, 5) - (3, 0) = (2, 5).
        AssertNear(new Vector3(2, 5, 0), b.LocalPosition);

        var c = new GameObject("c").Transform;
        c.LocalPosition = new Vector3(1, 1, 0);
        c.SetParent(a, worldPositionStays: false);
        // Here the local (1, 1) stays instead, and the parent's offset carries the object to (4,
        // 1).
        AssertNear(new Vector3(4, 1, 0), c.Position);
        Assert.Same(c, a.Find("c"));
        // c is already a child of a, so this would close a cycle.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
