using System.Numerics;
using PocketPutt.Platform.Physics;

namespace PocketPutt.Game.Course;

public enum CourseShapeKind
{
    Circle,
    Box,
    Polygon,
}

/// <summary>
/// A course object's outline in its own node's frame: a circle, a turned box or a polygon.
/// The factory reads it from the stage file in stage units and shifts it onto the node.
/// </summary>
public sealed class CourseShape
{
    private CourseShape(CourseShapeKind kind, Vector2 centre, float radius, Vector2 size, float angle, Vector2[] points)
    {
        Kind = kind;
        Centre = centre;
        Radius = radius;
        Size = size;
        Angle = angle;
        Points = points;
    }

    public CourseShapeKind Kind { get; }

    /// <summary>Centre of a circle or box; the middle of a polygon's bounds.</summary>
    public Vector2 Centre { get; }

    public float Radius { get; }

    public Vector2 Size { get; }

    /// <summary>A box's turn in degrees, counter-clockwise.</summary>
    public float Angle { get; }

    /// <summary>A polygon's corners; a box's four corners.</summary>
    public IReadOnlyList<Vector2> Points { get; }

    public static CourseShape Circle(Vector2 centre, float radius) => new(CourseShapeKind.Circle, centre, radius, new Vector2(radius * 2f), 0f, []);

    public static CourseShape Box(Vector2 centre, Vector2 size, float angle) =>
        new(CourseShapeKind.Box, centre, 0f, size, angle, BoxCorners(centre, size, angle));

    public static CourseShape Polygon(IReadOnlyList<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new(CourseShapeKind.Polygon, (min + max) / 2f, 0f, max - min, 0f, [.. points]);
    }

    /// <summary>The same outline moved by <paramref name="by"/>.</summary>
    public CourseShape Offset(Vector2 by) => Kind switch
    {
        CourseShapeKind.Circle => Circle(Centre + by, Radius),
        CourseShapeKind.Box => Box(Centre + by, Size, Angle),
        _ => Polygon([.. Points.Select(p => p + by)]),
    };

    /// <summary>A solid collider for a node whose frame the shape is in.</summary>
    public Collider2D MakeCollider(PhysicsMaterial2D material) => Kind == CourseShapeKind.Circle
        ? new CircleCollider2D { Radius = Radius, Offset = Centre, Material = material }
        : new PolygonCollider2D { Points = [.. Points], Material = material };

    /// <summary>A key that tells shapes apart for caching their art.</summary>
    public string Key() => Kind switch
    {
        CourseShapeKind.Circle => FormattableString.Invariant($"c{Radius}"),
        CourseShapeKind.Box => FormattableString.Invariant($"b{Size.X},{Size.Y}"),
        _ => "p" + string.Join(';', Points.Select(p => FormattableString.Invariant($"{p.X},{p.Y}"))),
    };

    private static Vector2[] BoxCorners(Vector2 c, Vector2 size, float angle)
    {
        var h = size / 2f;
        var r = angle * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var ay = new Vector2(-ax.Y, ax.X);
        return [c - (ax * h.X) - (ay * h.Y), c + (ax * h.X) - (ay * h.Y), c + (ax * h.X) + (ay * h.Y), c - (ax * h.X) + (ay * h.Y)];
    }
}
