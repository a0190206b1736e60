using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace PocketPutt.Platform.Physics;

/// <summary>
/// A filled outline through <see cref="Points"/> (object-local, either winding). Concave outlines and
/// outlines with more than eight corners are split into convex pieces; an outline that crosses itself
/// or has no area is refused with an exception naming the object.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline's corners; setting copies the array.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = [.. value];
            Refresh();
        }
    }

    /// <summary>How many convex pieces the outline became when last built.</summary>
    public int PieceCount { get; private set; }

    internal override void BuildShapes(List<Shape> shapes, in Matrix3x2 toBody)
    {
        var outline = new AVertices(_points.Length);
        foreach (var p in _points)
        {
            outline.Add(ToBody(p, toBody));
        }

        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < 1e-6f)
        {
            throw new InvalidOperationException($"PolygonCollider2D on '{Name}' needs three or more points enclosing an area.");
        }

        if (!outline.IsSimple())
        {
            throw new InvalidOperationException($"PolygonCollider2D on '{Name}' has an outline that crosses itself.");
        }

        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            shapes.Add(new PolygonShape(outline, 1f));
            PieceCount = 1;
            return;
        }

        var pieces = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f);
        if (pieces.Count == 0)
        {
            throw new InvalidOperationException($"PolygonCollider2D on '{Name}' could not be split into convex pieces.");
        }

        foreach (var piece in pieces)
        {
            shapes.Add(new PolygonShape(piece, 1f));
        }

        PieceCount = pieces.Count;
    }
}
