using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Physics;

/// <summary>
/// What a collision callback is told about one solid contact, seen from the receiving side.
/// For an exit, <see cref="Normal"/> and <see cref="Point"/> are zero: the shapes no longer touch.
/// A value, so delivering a contact allocates nothing, and a callback may keep it as long as it likes.
/// </summary>
public readonly struct Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider)
        : this(collider, otherCollider, Vector2.Zero, Vector2.Zero, Vector2.Zero)
    {
    }

    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, Vector2 normal, Vector2 point)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Normal = normal;
        Point = point;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other object's tag.</summary>
    public string Tag => Collider.Tag;

    /// <summary>The body the other collider moves with, if any.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>
    /// The receiver's velocity minus the other's, taken just before the solver separated them;
    /// the impact speed is <c>-Vector2.Dot(RelativeVelocity, Normal)</c>.
    /// </summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Unit vector pointing from the other collider towards the receiver.</summary>
    public Vector2 Normal { get; }

    /// <summary>A world point where the shapes touched.</summary>
    public Vector2 Point { get; }
}
