using System.Numerics;
using PocketPutt.Platform.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace PocketPutt.Platform.Physics;

public enum BodyType2D
{
    /// <summary>Moved by forces, impulses and contacts; its transform follows the simulation.</summary>
    Dynamic,

    /// <summary>Moved by its velocity or its transform; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself; moving its transform relocates it.</summary>
    Static,
}

/// <summary>
/// Puts an object (and the colliders on it and its children) under physics. Values are in world
/// units, seconds and degrees. After each step a dynamic or velocity-driven body writes its position
/// and rotation back to the transform (z is kept). Setting the transform from outside teleports a
/// dynamic body (velocity kept); a kinematic body moved by its transform travels there during the next
/// step at the speed that takes, so it shoves what it meets instead of overlapping it.
/// <para>
/// Gravity: Aether's own gravity stays zero; each step a dynamic body gets the force
/// <c>world Gravity × GravityScale × Mass</c>.
/// </para>
/// <para>
/// Speed: Aether moves a body at most 2 units per step (100 units/s at 50 steps a second) and that limit
/// is built in; keep launch speeds well below it.
/// </para>
/// </summary>
public sealed class Rigidbody2D : Component
{
    private readonly List<Collider2D> _colliders = [];
    private BodyType2D _bodyType = BodyType2D.Dynamic;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping;
    private bool _isBullet;
    private bool _freezeRotation;
    private Vector2 _velocity;
    private float _angularVelocity;

    private PhysicsWorld? _world;
    private int _syncedVersion;
    private bool _hasTarget;
    private bool _targetFromTransform;
    private AVector2 _targetPosition;
    private float _targetAngle;
    private bool _hasMove;
    private Vector2 _movePosition;
    private AVector2 _savedVelocity;
    private float _savedAngularVelocity;

    public BodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body is not null)
            {
                _world!.ThrowIfLocked(this);
                Body.BodyType = ToAether(value);
                RefreshMass();
            }
        }
    }

    /// <summary>Total mass, spread over the solid colliders by area.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            }

            _mass = value;
            RefreshMass();
        }
    }

    /// <summary>Fraction of speed lost per second, roughly (Aether applies 1 / (1 + dt × damping) each step).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value;
            Body?.LinearDamping = value;
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = value;
            Body?.AngularDamping = value;
        }
    }

    public float GravityScale { get; set; } = 1f;

    /// <summary>Continuous collision against other moving bodies too (walls are always continuous).</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set
        {
            _isBullet = value;
            Body?.IsBullet = value;
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Body?.FixedRotation = value;
        }
    }

    /// <summary>
    /// Checks the whole path of each step against triggers, so a fast body never passes through a small
    /// one unnoticed: a trigger crossed between two steps gets its enter and exit in that step's
    /// dispatch. Covers the circle colliders on this body.
    /// </summary>
    public bool SweepTriggers { get; set; }

    public Vector2 Velocity
    {
        get => Body is null ? _velocity : (_hasTarget ? _savedVelocity : Body.LinearVelocity).ToNumerics();
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                if (_hasTarget)
                {
                    _savedVelocity = value.ToAether();
                }
                else
                {
                    Body.LinearVelocity = value.ToAether();
                }
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : (_hasTarget ? _savedAngularVelocity : Body.AngularVelocity) * PhysicsMath.RadToDeg;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value * PhysicsMath.DegToRad;
            }
        }
    }

    /// <summary>Where the body is now; setting it teleports the body and its transform.</summary>
    public Vector2 Position
    {
        get => Body is null ? Transform.Position.XY() : Body.Position.ToNumerics();
        set
        {
            var z = Transform.Position.Z;
            Transform.Position = new Vector3(value, z);
            if (Body is not null)
            {
                _world!.ThrowIfLocked(this);
                var p = value.ToAether();
                Body.SetTransform(ref p, Body.Rotation);
                _syncedVersion = PhysicsMath.ChainVersion(Transform, null);
            }
        }
    }

    /// <summary>Rotation in degrees.</summary>
    public float Rotation => Body is null ? Transform.Rotation : Body.Rotation * PhysicsMath.RadToDeg;

    public IReadOnlyList<Collider2D> AttachedColliders => _colliders;

    internal ABody? Body { get; private set; }

    /// <summary>Body transform at the start of the current step, for the trigger sweep.</summary>
    internal ATransform SweepStart;

    /// <summary>Adds a force (mass × units/s²) for the next step.</summary>
    public void AddForce(Vector2 force) => Body?.ApplyForce(force.ToAether());

    /// <summary>
    /// Puts a still body to sleep until a push, a new velocity or something moving into it wakes it:
    /// the physics step then leaves its contacts with still things alone. Bodies never fall asleep
    /// by themselves.
    /// </summary>
    public void Sleep()
    {
        if (Body is not null && _bodyType == BodyType2D.Dynamic && !_hasTarget)
        {
            Body.Awake = false;
        }
    }

    /// <summary>True while the body sleeps (see <see cref="Sleep"/>).</summary>
    public bool IsSleeping => Body is { Awake: false };

    /// <summary>Changes the velocity at once by impulse / mass, applied at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse) => Body?.ApplyLinearImpulse(impulse.ToAether());

    /// <summary>
    /// Travels to <paramref name="position"/> during the next step, colliding on the way; a static body
    /// jumps there at once.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (_bodyType == BodyType2D.Static)
        {
            Position = position;
            return;
        }

        _hasMove = true;
        _movePosition = position;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Of(Engine.Current);
        _world.ThrowIfLocked(this);
        var body = _world.Aether.CreateBody(Transform.Position.XY().ToAether(), Transform.Rotation * PhysicsMath.DegToRad, ToAether(_bodyType));
        body.SleepingAllowed = false;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.IsBullet = _isBullet;
        body.FixedRotation = _freezeRotation;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * PhysicsMath.DegToRad;
        Body = body;
        _syncedVersion = PhysicsMath.ChainVersion(Transform, null);
        _world.AddBody(this);

        // Colliders enabled before this body (or under it) move over to it.
        foreach (var c in GameObject.GetComponentsInChildren<Collider2D>())
        {
            if (c.IsAttached && c.AttachedRigidbody != this && c.FindRigidbody() == this)
            {
                c.Detach();
                c.Attach();
            }
        }
    }

    protected internal override void OnDisable()
    {
        if (Body is null || _world is null)
        {
            return;
        }

        _world.ThrowIfLocked(this);
        _velocity = Velocity;
        _angularVelocity = AngularVelocity;
        var moved = _colliders.ToArray();
        foreach (var c in moved)
        {
            c.Detach();
        }

        _world.Aether.Remove(Body);
        Body = null;
        _hasTarget = false;
        _hasMove = false;
        _world.RemoveBody(this);

        // Colliders still live fall back to a body further up, or their own static one.
        foreach (var c in moved)
        {
            c.Attach();
        }
    }

    internal void AddCollider(Collider2D c)
    {
        _colliders.Add(c);
        RefreshMass();
    }

    internal void RemoveCollider(Collider2D c)
    {
        _colliders.Remove(c);
        RefreshMass();
    }

    /// <summary>Pushes transform changes and queued moves to Aether and adds this step's gravity.</summary>
    internal void PreStep(float dt, Vector2 gravity)
    {
        var body = Body!;
        var version = PhysicsMath.ChainVersion(Transform, null);
        if (version != _syncedVersion)
        {
            _syncedVersion = version;
            var pos = Transform.Position.XY().ToAether();
            var angle = Transform.Rotation * PhysicsMath.DegToRad;
            if (_bodyType == BodyType2D.Kinematic)
            {
                SetTarget(pos, angle, fromTransform: true);
            }
            else
            {
                body.SetTransform(ref pos, angle);
            }

            for (var i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i].Transform.LossyScale != _colliders[i].SyncedScale)
                {
                    _world!.QueueRebuild(_colliders[i]);
                }
            }
        }

        // A collider on a child object rebuilds when it moves relative to the body.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.GameObject != GameObject && PhysicsMath.ChainVersion(c.Transform, Transform) != c.SyncedVersion)
            {
                _world!.QueueRebuild(c);
            }
        }

        if (_hasMove)
        {
            _hasMove = false;
            if (!_hasTarget)
            {
                SetTarget(_movePosition.ToAether(), body.Rotation, fromTransform: false);
            }
        }

        if (_hasTarget)
        {
            _savedVelocity = body.LinearVelocity;
            _savedAngularVelocity = body.AngularVelocity;
            body.LinearVelocity = (_targetPosition - body.Position) / dt;
            body.AngularVelocity = PhysicsMath.WrapAngle(_targetAngle - body.Rotation) / dt;
        }

        if (_bodyType == BodyType2D.Dynamic && GravityScale != 0f && gravity != Vector2.Zero)
        {
            body.ApplyForce((gravity * (GravityScale * body.Mass)).ToAether());
        }

        if (SweepTriggers && _bodyType == BodyType2D.Dynamic)
        {
            body.GetTransform(out SweepStart);
        }
    }

    /// <summary>Ends queued moves and copies the simulated pose back to the transform.</summary>
    internal void PostStep()
    {
        var body = Body!;
        if (_hasTarget)
        {
            _hasTarget = false;
            if (_bodyType == BodyType2D.Kinematic)
            {
                // Land exactly where asked: the integrated position drifts by rounding.
                body.SetTransform(ref _targetPosition, _targetAngle);
            }

            body.LinearVelocity = _savedVelocity;
            body.AngularVelocity = _savedAngularVelocity;
            if (_targetFromTransform)
            {
                _syncedVersion = PhysicsMath.ChainVersion(Transform, null);
                return;
            }
        }

        if (_bodyType == BodyType2D.Static)
        {
            return;
        }

        var p = body.Position;
        var current = Transform.Position;
        if (current.X != p.X || current.Y != p.Y)
        {
            Transform.Position = new Vector3(p.X, p.Y, current.Z);
        }

        if (!_freezeRotation)
        {
            var degrees = body.Rotation * PhysicsMath.RadToDeg;
            if (Transform.Rotation != degrees)
            {
                Transform.Rotation = degrees;
            }
        }

        _syncedVersion = PhysicsMath.ChainVersion(Transform, null);
    }

    /// <summary>Spreads <see cref="Mass"/> over the solid shapes so inertia stays consistent.</summary>
    internal void RefreshMass()
    {
        if (Body is null || Body.World is null || Body.World.IsLocked)
        {
            return;
        }

        var area = 0f;
        foreach (var f in Body.FixtureList)
        {
            if (!f.IsSensor)
            {
                area += f.Shape.MassData.Area;
            }
        }

        var density = area > 0f ? _mass / area : 0f;
        foreach (var f in Body.FixtureList)
        {
            f.Shape.Density = f.IsSensor ? 0f : density;
        }

        Body.ResetMassData();
        if (area <= 0f && _bodyType == BodyType2D.Dynamic)
        {
            // Only edges or triggers: no area to spread over, so set the mass directly.
            Body.Mass = _mass;
        }
    }

    private static ABodyType ToAether(BodyType2D type) => type switch
    {
        BodyType2D.Kinematic => ABodyType.Kinematic,
        BodyType2D.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    private void SetTarget(AVector2 position, float angle, bool fromTransform)
    {
        _hasTarget = true;
        _targetFromTransform = fromTransform;
        _targetPosition = position;
        _targetAngle = angle;
    }
}
