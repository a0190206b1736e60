using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace PocketPutt.Platform.Physics;

/// <summary>
/// A polyline wall through <see cref="Points"/> (object-local), optionally closed into a loop. It has
/// no inside: a body meets it from either side, and <see cref="Collider2D.OverlapPoint"/> is always false.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];
    private bool _loop;

    /// <summary>The chain's corners; setting copies the array.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count < 2)
            {
                throw new ArgumentException("An edge chain needs at least two points.", nameof(value));
            }

            _points = [.. value];
            Refresh();
        }
    }

    /// <summary>Joins the last point back to the first; needs three points or more.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Refresh();
        }
    }

    /// <summary>Number of straight segments in the chain.</summary>
    public int SegmentCount => _loop && _points.Length >= 3 ? _points.Length : _points.Length - 1;

    internal override void BuildShapes(List<Shape> shapes, in Matrix3x2 toBody)
    {
        var vertices = new AVertices(_points.Length);
        foreach (var p in _points)
        {
            vertices.Add(ToBody(p, toBody));
        }

        ChainEdgeShape.AddChain(shapes, vertices, _loop && _points.Length >= 3);
    }
}
