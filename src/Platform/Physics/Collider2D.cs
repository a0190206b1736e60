using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PocketPutt.Platform.Core;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace PocketPutt.Platform.Physics;

/// <summary>
/// Base of every collider shape. A collider moves with the <see cref="Rigidbody2D"/> on its own
/// object or its nearest enabled ancestor; with none it gets its own static body that follows its
/// object's transform (moving or rotating the object moves the body; scaling rebuilds the shape).
/// Sizes are in world units scaled by the object's world scale.
/// <para>
/// Contact callbacks (<c>OnTriggerEnter2D</c>/<c>Exit</c>, <c>OnCollisionEnter2D</c>/<c>Exit</c>) go to every
/// component of both objects that is not destroyed, disabled ones included, and only after the physics
/// step, in the order the contacts were found. A pair of colliders reports enter once however many
/// segments or pieces touch, and exit once when the last one separates.
/// </para>
/// <para>
/// Disabling a collider, deactivating or destroying its object while it touches something sends the
/// exits to both sides at the next contact dispatch (if this happens inside a contact callback, later in
/// that same dispatch). Re-enabling while still overlapping sends enter again after the next step.
/// Changing the shape, <see cref="IsTrigger"/> or the object's scale rebuilds the collider. A rebuild
/// is not a leave: a pair that still touches afterwards reports nothing, one that no longer touches
/// gets its exit after the step, and a switch between trigger and solid reads as exit then enter.
/// </para>
/// </summary>
public abstract class Collider2D : Component
{
    private static int s_nextId;

    private readonly List<Fixture> _fixtures = [];
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;

    internal int Id { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True while the collider has its shapes in the world.</summary>
    public bool IsAttached => Body is not null;

    /// <summary>Solid response is skipped for triggers; they only report overlaps.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Refresh();
            }
        }
    }

    public PhysicsMaterial2D Material
    {
        get => _material ?? PhysicsMaterial2D.Default;
        set
        {
            _material = value;
            foreach (var f in _fixtures)
            {
                f.Friction = value.Friction;
                f.Restitution = value.Bounciness;
            }
        }
    }

    /// <summary>The body this collider moves with, or null when it sits on its own static body.</summary>
    public Rigidbody2D? AttachedRigidbody { get; private set; }

    /// <summary>World-space box around the shape; a point at the object when not attached.</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (Body is null || _fixtures.Count == 0)
            {
                var p = Transform.Position.XY();
                return new Bounds2D(p, p);
            }

            Body.GetTransform(out ATransform xf);
            Bounds2D? result = null;
            foreach (var f in _fixtures)
            {
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out AABB aabb, ref xf, child);
                    var b = new Bounds2D(aabb.LowerBound.ToNumerics(), aabb.UpperBound.ToNumerics());
                    result = result is { } r ? r.Union(b) : b;
                }
            }

            return result!.Value;
        }
    }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The Aether body carrying this collider's fixtures.</summary>
    internal Body? Body { get; private set; }

    internal IReadOnlyList<Fixture> Fixtures => _fixtures;

    /// <summary>Change counter of the path from this object to its body's object, when last built.</summary>
    internal int SyncedVersion { get; set; }

    internal Vector3 SyncedScale { get; private set; }

    internal bool OwnsBody { get; private set; }

    /// <summary>True when the world point lies inside the shape (edges have no inside).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Body is null)
        {
            return false;
        }

        Body.GetTransform(out ATransform xf);
        var p = point.ToAether();
        foreach (var f in _fixtures)
        {
            if (f.Shape.TestPoint(ref xf, ref p))
            {
                return true;
            }
        }

        return false;
    }

    protected internal sealed override void OnEnable()
    {
        World = PhysicsWorld.Of(Engine.Current);
        Attach();
    }

    protected internal sealed override void OnDisable() => Detach();

    /// <summary>Adds this collider's Aether shapes, given the matrix from its local space to its body's.</summary>
    internal abstract void BuildShapes(List<Shape> shapes, in Matrix3x2 toBody);

    /// <summary>Rebuilds after a shape property changed.</summary>
    protected void Refresh()
    {
        if (IsAttached)
        {
            Detach();
            Attach();
        }
    }

    internal void Attach()
    {
        if (World is null || IsAttached || !IsActiveAndEnabled || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        World.ThrowIfLocked(this);
        var rb = FindRigidbody();
        var bodyNode = rb?.Transform ?? Transform;
        var toBody = PhysicsMath.ToBodySpace(Transform, bodyNode);

        // Shapes first: a bad shape throws before anything is added to the world.
        var shapes = World.ShapeScratch;
        shapes.Clear();
        BuildShapes(shapes, toBody);
        if (rb is not null)
        {
            Body = rb.Body!;
            AttachedRigidbody = rb;
        }
        else
        {
            OwnsBody = true;
            Body = World.Aether.CreateBody(Transform.Position.XY().ToAether(), Transform.Rotation * PhysicsMath.DegToRad, BodyType.Static);
            Body.SleepingAllowed = false;
            World.AddStandalone(this);
        }

        SyncedVersion = PhysicsMath.ChainVersion(Transform, rb?.Transform);
        SyncedScale = Transform.LossyScale;
        var material = Material;
        foreach (var shape in shapes)
        {
            var f = Body.CreateFixture(shape);
            f.Tag = this;
            f.IsSensor = _isTrigger;
            f.Friction = material.Friction;
            f.Restitution = material.Bounciness;
            _fixtures.Add(f);
        }

        shapes.Clear();
        rb?.AddCollider(this);
    }

    internal void Detach()
    {
        if (Body is null || World is null)
        {
            return;
        }

        World.ThrowIfLocked(this);
        var body = Body;
        Body = null;

        // Removing a touching fixture makes Aether end its contacts now; the world queues the exits.
        if (body.World is not null)
        {
            foreach (var f in _fixtures)
            {
                body.Remove(f);
            }
        }

        // Aether's broad-phase tree keeps a removed fixture in its free nodes until they are
        // reused: without its tag the fixture no longer holds this object, and through it the
        // whole course it was part of, after the scene has gone.
        foreach (var f in _fixtures)
        {
            f.Tag = null;
        }

        _fixtures.Clear();
        if (OwnsBody)
        {
            OwnsBody = false;
            World.RemoveStandalone(this);
            if (body.World is not null)
            {
                World.Aether.Remove(body);
            }
        }

        var rb = AttachedRigidbody;
        AttachedRigidbody = null;
        rb?.RemoveCollider(this);
    }

    /// <summary>The nearest enabled body on this object or above it.</summary>
    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Rigidbody2D { IsActiveAndEnabled: true, Body: not null } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Follows the object's transform when the collider has a static body of its own.</summary>
    internal void SyncStandalone()
    {
        var version = PhysicsMath.ChainVersion(Transform, null);
        if (version == SyncedVersion || Body is null)
        {
            return;
        }

        SyncedVersion = version;
        if (Transform.LossyScale != SyncedScale)
        {
            World!.QueueRebuild(this);
            return;
        }

        var p = Transform.Position.XY().ToAether();
        Body.SetTransform(ref p, Transform.Rotation * PhysicsMath.DegToRad);
    }

    private protected static AVector2 ToBody(Vector2 local, in Matrix3x2 toBody) => Vector2.Transform(local, toBody).ToAether();
}
