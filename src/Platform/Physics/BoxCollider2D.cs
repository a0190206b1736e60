/*
 * Keeps a rectangle's size and offset in the object's local space and hands the base class one
 * four-cornered Aether polygon whenever it attaches. Setting either value on an attached collider
 * detaches and re-attaches it, so the new shape replaces the old at once.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace PocketPutt.Platform.Physics;

/// <summary>A rectangle centred on the object (plus <see cref="Offset"/>), turning with it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Negating the test refuses NaN too, since NaN fails both comparisons.
            if (!(value.X > 0f && value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive width and height.");
            }

            _size = value;
            Refresh();
        }
    }

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Refresh();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in Matrix3x2 toBody)
    {
        // Half extents: size (2, 1) without offset spans (-1, -0.5) to (1, 0.5) before toBody is
        // applied.
        var h = _size * 0.5f;
        var corners = new AVertices(4)
        {
            ToBody(_offset + new Vector2(-h.X, -h.Y), toBody),
            ToBody(_offset + new Vector2(h.X, -h.Y), toBody),
            ToBody(_offset + new Vector2(h.X, h.Y), toBody),
            ToBody(_offset + new Vector2(-h.X, h.Y), toBody),
        };

        // A mirrored scale flips the winding; Aether wants counter-clockwise.
        corners.ForceCounterClockWise();
        shapes.Add(new PolygonShape(corners, 1f));
    }
}
