/*
 * Supplies one Aether circle to the base class, which calls BuildShapes on attaching and again
 * when a setter refreshes an attached collider.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace PocketPutt.Platform.Physics;

/// <summary>A disc; under a stretched scale the larger axis sets the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    private Vector2 _offset;

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated test catches NaN as well, and throwing here leaves the old radius in
            // place.
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle needs a positive radius.");
            }

            _radius = value;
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
        // Radius 0.5 under a (2, 3) scale becomes 1.5, while the offset stretches by each axis.
        var shape = new CircleShape(_radius * PhysicsMath.MaxAxisScale(toBody), 1f)
        {
            Position = ToBody(_offset, toBody),
        };
        shapes.Add(shape);
    }
}
