using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using PocketPutt.Platform.Core;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace PocketPutt.Platform.Physics;

/// <summary>
/// One engine's physics: an Aether world plus the bookkeeping that turns its contacts into the
/// components' enter/exit callbacks. Made on demand by the first physics component that wakes.
/// Each step: push moved transforms to Aether, add gravity, step, copy poses back, sweep fast
/// bodies against triggers. Contacts found meanwhile are only queued; <see cref="DispatchContacts"/>
/// delivers them once Aether is unlocked, so callbacks may change anything.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSystem
{
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _standalone = [];
    private readonly List<Collider2D> _rebuild = [];
    private readonly List<ContactEvent> _events = new(64);
    private readonly Dictionary<long, int> _pairs = new(64);

    // Pairs a rebuilt collider was touching: their exit waits to see whether the new shape still touches.
    private readonly Dictionary<long, ContactEvent> _carried = new(8);
    private readonly List<Component> _receivers = new(16);
    private readonly List<Fixture> _sweepFixtures = new(16);
    private readonly List<Collider2D> _sweepColliders = new(16);
    private readonly QueryReportFixtureDelegate _sweepQuery;
    private readonly QueryReportFixtureDelegate _overlapQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    private readonly CircleShape _queryCircle = new(1f, 1f);
    private Body? _sweepBody;
    private Collider2D? _queryHit;
    private bool _queryTriggers;
    private RaycastHit2D _rayHit;
    private float _rayDistance;
    private bool _dispatching;

    public PhysicsWorld()
    {
        Aether = new World(AVector2.Zero);
        Aether.ContactManager.BeginContact = OnBeginContact;
        Aether.ContactManager.EndContact = OnEndContact;
        _sweepQuery = CollectSweepCandidate;
        _overlapQuery = CheckOverlapCandidate;
        _rayQuery = ReportRayHit;
    }

    /// <summary>Acceleration for dynamic bodies, scaled by each body's GravityScale. Zero for a world seen from above.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Enter/exit events waiting for the next dispatch.</summary>
    public int PendingEventCount => _events.Count;

    internal World Aether { get; }

    internal List<Shape> ShapeScratch { get; } = [];

    /// <summary>The engine's physics world, made and installed on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        switch (engine.Physics)
        {
            case PhysicsWorld world:
                return world;
            case null:
                var made = new PhysicsWorld();
                engine.Physics = made;
                return made;
            default:
                throw new InvalidOperationException($"The engine already runs another physics system ({engine.Physics.GetType().Name}).");
        }
    }

    /// <summary>The current engine's world, or null before any physics component woke.</summary>
    public static PhysicsWorld? Current => Engine.CurrentOrNull?.Physics as PhysicsWorld;

    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PreStep(dt, Gravity);
        }

        for (var i = 0; i < _standalone.Count; i++)
        {
            _standalone[i].SyncStandalone();
        }

        ApplyRebuilds();
        Aether.Step(dt);

        StepCount++;
        ReleaseCarriedExits();
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PostStep();
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.SweepTriggers && rb.BodyType == BodyType2D.Dynamic)
            {
                SweepTriggers(rb);
            }
        }
    }

    public void DispatchContacts()
    {
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Callbacks may end more contacts (disabling a collider does); those join the end of this list.
            for (var i = 0; i < _events.Count; i++)
            {
                Deliver(_events[i]);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    /// <summary>The first collider whose shape holds the point, triggers included.</summary>
    public Collider2D? OverlapPoint(Vector2 point) => Aether.TestPoint(point.ToAether())?.Tag as Collider2D;

    /// <summary>The first collider overlapping the disc, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, bool includeTriggers = true)
    {
        _queryCircle.Radius = radius;
        _queryCircle.Position = center.ToAether();
        _queryHit = null;
        _queryTriggers = includeTriggers;
        var aabb = new AABB(center.ToAether() - new AVector2(radius), center.ToAether() + new AVector2(radius));
        Aether.QueryAABB(_overlapQuery, ref aabb);
        return _queryHit;
    }

    /// <summary>The nearest collider the ray meets within <paramref name="distance"/>.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit, bool includeTriggers = false)
    {
        hit = default;
        if (direction == Vector2.Zero || !(distance > 0f))
        {
            return false;
        }

        var end = origin + (Vector2.Normalize(direction) * distance);
        _rayHit = default;
        _queryTriggers = includeTriggers;
        _rayDistance = distance;
        Aether.RayCast(_rayQuery, origin.ToAether(), end.ToAether());
        hit = _rayHit;
        return hit.Collider is not null;
    }

    internal void ThrowIfLocked(Component who)
    {
        if (Aether.IsLocked)
        {
            throw new InvalidOperationException($"{who.GetType().Name} on '{who.Name}' changed while the physics step runs.");
        }
    }

    internal void AddBody(Rigidbody2D rb) => _bodies.Add(rb);

    internal void RemoveBody(Rigidbody2D rb) => _bodies.Remove(rb);

    internal void AddStandalone(Collider2D c) => _standalone.Add(c);

    internal void RemoveStandalone(Collider2D c) => _standalone.Remove(c);

    internal void QueueRebuild(Collider2D c)
    {
        if (!_rebuild.Contains(c))
        {
            _rebuild.Add(c);
        }
    }

    /// <summary>How many touching pieces the two colliders share right now.</summary>
    internal int TouchCount(Collider2D a, Collider2D b) => _pairs.TryGetValue(PairKey(a, b), out var n) ? n : 0;

    private static long PairKey(Collider2D a, Collider2D b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Swaps rebuilt colliders' shapes. A rebuild is not a leave: the exits it causes are held
    /// back, and a pair that touches again in the coming step reports no new enter.
    /// </summary>
    private void ApplyRebuilds()
    {
        for (var i = 0; i < _rebuild.Count; i++)
        {
            var c = _rebuild[i];
            if (!c.IsAttached)
            {
                continue;
            }

            var firstNew = _events.Count;
            c.Detach();
            for (var j = _events.Count - 1; j >= firstNew; j--)
            {
                var e = _events[j];
                if (e.Kind is ContactKind.TriggerExit or ContactKind.CollisionExit && (e.A == c || e.B == c))
                {
                    _carried[PairKey(e.A, e.B)] = e;
                    _events.RemoveAt(j);
                }
            }

            c.Attach();
        }

        _rebuild.Clear();
    }

    /// <summary>Pairs that stopped touching across a rebuild do leave, after the step that showed it.</summary>
    private void ReleaseCarriedExits()
    {
        if (_carried.Count == 0)
        {
            return;
        }

        foreach (var e in _carried.Values)
        {
            _events.Add(e);
        }

        _carried.Clear();
    }

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b)
        {
            return true;
        }

        var key = PairKey(a, b);
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out _);
        count++;
        if (count != 1)
        {
            return true;
        }

        var trigger = fa.IsSensor || fb.IsSensor;
        if (_carried.Remove(key, out var held))
        {
            // Still touching after a rebuild: nothing happened, unless it turned trigger or solid.
            if ((held.Kind == ContactKind.TriggerExit) == trigger)
            {
                return true;
            }

            _events.Add(held);
        }

        var e = new ContactEvent(a, b, trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter);
        if (!trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.Normal = normal.ToNumerics();
            e.Point = contact.Manifold.PointCount > 0 ? points[0].ToNumerics() : Vector2.Zero;
            e.VelocityA = fa.Body.LinearVelocity.ToNumerics();
            e.VelocityB = fb.Body.LinearVelocity.ToNumerics();
        }

        _events.Add(e);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b)
        {
            return;
        }

        var key = PairKey(a, b);
        if (!_pairs.TryGetValue(key, out var count))
        {
            return;
        }

        if (count > 1)
        {
            _pairs[key] = count - 1;
            return;
        }

        _pairs.Remove(key);
        var trigger = fa.IsSensor || fb.IsSensor;
        _events.Add(new ContactEvent(a, b, trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit)
        {
            VelocityA = fa.Body.LinearVelocity.ToNumerics(),
            VelocityB = fb.Body.LinearVelocity.ToNumerics(),
        });
    }

    private void Deliver(in ContactEvent e)
    {
        switch (e.Kind)
        {
            case ContactKind.TriggerEnter:
            case ContactKind.TriggerExit:
                SendTrigger(e.A, e.B, e.Kind == ContactKind.TriggerEnter);
                SendTrigger(e.B, e.A, e.Kind == ContactKind.TriggerEnter);
                break;
            default:
                var enter = e.Kind == ContactKind.CollisionEnter;
                SendCollision(new Collision2D(e.B, e.A, e.VelocityA - e.VelocityB, -e.Normal, e.Point), enter);
                SendCollision(new Collision2D(e.A, e.B, e.VelocityB - e.VelocityA, e.Normal, e.Point), enter);
                break;
        }
    }

    private void SendTrigger(Collider2D receiver, Collider2D other, bool enter)
    {
        CollectReceivers(receiver);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (enter)
            {
                c.OnTriggerEnter2D(other);
            }
            else
            {
                c.OnTriggerExit2D(other);
            }
        }

        _receivers.Clear();
    }

    private void SendCollision(Collision2D collision, bool enter)
    {
        CollectReceivers(collision.OtherCollider);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (enter)
            {
                c.OnCollisionEnter2D(collision);
            }
            else
            {
                c.OnCollisionExit2D(collision);
            }
        }

        _receivers.Clear();
    }

    // A snapshot: a callback may add or remove components on the same object.
    private void CollectReceivers(Collider2D receiver)
    {
        _receivers.Clear();
        var components = receiver.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            _receivers.Add(components[i]);
        }
    }

    /// <summary>
    /// Aether tests triggers only at the poses it steps to, so a small one between two poses goes
    /// unseen. Test the swept disc instead and report any trigger it crossed that Aether will not.
    /// </summary>
    private void SweepTriggers(Rigidbody2D rb)
    {
        var body = rb.Body!;
        body.GetTransform(out ATransform end);
        var start = rb.SweepStart;
        var colliders = rb.AttachedColliders;
        for (var ci = 0; ci < colliders.Count; ci++)
        {
            if (colliders[ci] is not CircleCollider2D ball || ball.Fixtures.Count == 0)
            {
                continue;
            }

            var circle = (CircleShape)ball.Fixtures[0].Shape;
            var c0 = ATransform.Multiply(circle.Position, ref start);
            var c1 = ATransform.Multiply(circle.Position, ref end);
            if ((c1 - c0).LengthSquared() < 1e-10f)
            {
                continue;
            }

            var r = circle.Radius;
            var lower = new AVector2(MathF.Min(c0.X, c1.X) - r, MathF.Min(c0.Y, c1.Y) - r);
            var upper = new AVector2(MathF.Max(c0.X, c1.X) + r, MathF.Max(c0.Y, c1.Y) + r);
            var aabb = new AABB(lower, upper);
            _sweepBody = body;
            _sweepFixtures.Clear();
            Aether.QueryAABB(_sweepQuery, ref aabb);
            if (_sweepFixtures.Count == 0)
            {
                continue;
            }

            _sweepColliders.Clear();
            for (var fi = 0; fi < _sweepFixtures.Count; fi++)
            {
                var trigger = (Collider2D)_sweepFixtures[fi].Tag;
                if (_sweepColliders.Contains(trigger))
                {
                    continue;
                }

                _sweepColliders.Add(trigger);
                if (TouchCount(ball, trigger) == 0 && CrossedUnseen(circle, c0, c1, trigger, ref start, ref end))
                {
                    _events.Add(new ContactEvent(ball, trigger, ContactKind.TriggerEnter));
                    _events.Add(new ContactEvent(ball, trigger, ContactKind.TriggerExit));
                }
            }
        }

        _sweepFixtures.Clear();
        _sweepColliders.Clear();
        _sweepBody = null;
    }

    /// <summary>True when the swept disc touches the trigger but the disc at either end does not.</summary>
    private bool CrossedUnseen(CircleShape circle, AVector2 c0, AVector2 c1, Collider2D trigger, ref ATransform start, ref ATransform end)
    {
        var crossed = false;
        var radius = circle.Radius;
        var fixtures = trigger.Fixtures;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var shape = fixtures[i].Shape;
            fixtures[i].Body.GetTransform(out ATransform xf);
            if (shape is CircleShape round)
            {
                // Discs are the common case (pickups, round areas) and need no allocation: plain geometry.
                var centre = ATransform.Multiply(round.Position, ref xf).ToNumerics();
                var a = c0.ToNumerics();
                var b = c1.ToNumerics();
                var reach = radius + round.Radius;
                if (Vector2.DistanceSquared(a, centre) < reach * reach || Vector2.DistanceSquared(b, centre) < reach * reach)
                {
                    return false;
                }

                crossed |= SegmentDistanceSquared(a, b, centre) < reach * reach;
                continue;
            }

            for (var child = 0; child < shape.ChildCount; child++)
            {
                if (AetherCollision.TestOverlap(circle, 0, shape, child, ref start, ref xf) ||
                    AetherCollision.TestOverlap(circle, 0, shape, child, ref end, ref xf))
                {
                    // Aether sees it at a pose, so it reports the pair itself.
                    return false;
                }

                if (!crossed)
                {
                    crossed = SegmentToChildDistance(c0.ToNumerics(), c1.ToNumerics(), shape, child, ref xf) < radius + shape.Radius;
                }
            }
        }

        return crossed;
    }

    /// <summary>
    /// Distance from the segment a–b to one child of a trigger's shape (its core, without the
    /// skin radius), 0 where they overlap. Plain geometry: Aether's distance query would copy the
    /// shapes' vertices into fresh arrays on every call.
    /// </summary>
    private static float SegmentToChildDistance(Vector2 a, Vector2 b, Shape shape, int child, ref ATransform xf)
    {
        switch (shape)
        {
            case PolygonShape polygon:
                {
                    var vertices = polygon.Vertices;
                    var left = true;
                    var right = true;
                    var best = float.MaxValue;
                    var previous = ATransform.Multiply(vertices[vertices.Count - 1], ref xf).ToNumerics();
                    for (var i = 0; i < vertices.Count; i++)
                    {
                        var current = ATransform.Multiply(vertices[i], ref xf).ToNumerics();

                        // Inside a convex shape the point lies on the same side of every edge.
                        var side = Cross(current - previous, a - previous);
                        left &= side >= 0f;
                        right &= side <= 0f;
                        best = MathF.Min(best, SegmentsDistance(a, b, previous, current));
                        previous = current;
                    }

                    return left || right ? 0f : best;
                }

            case EdgeShape edge:
                return SegmentsDistance(a, b, ATransform.Multiply(edge.Vertex1, ref xf).ToNumerics(), ATransform.Multiply(edge.Vertex2, ref xf).ToNumerics());
            case CircleShape round:
                return MathF.Sqrt(SegmentDistanceSquared(a, b, ATransform.Multiply(round.Position, ref xf).ToNumerics()));
            default:
                return float.MaxValue;
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    /// <summary>Distance between segments p–q and r–s: 0 when they cross or touch, else the nearest end to the other segment.</summary>
    private static float SegmentsDistance(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        var d1 = Cross(s - r, p - r);
        var d2 = Cross(s - r, q - r);
        var d3 = Cross(q - p, r - p);
        var d4 = Cross(q - p, s - p);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
        {
            return 0f;
        }

        var best = MathF.Min(SegmentDistanceSquared(r, s, p), SegmentDistanceSquared(r, s, q));
        best = MathF.Min(best, MathF.Min(SegmentDistanceSquared(p, q, r), SegmentDistanceSquared(p, q, s)));
        return MathF.Sqrt(best);
    }

    private static float SegmentDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        if (length <= 0f)
        {
            return Vector2.DistanceSquared(a, p);
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return Vector2.DistanceSquared(a + (ab * t), p);
    }

    private bool CollectSweepCandidate(Fixture f)
    {
        if (f.IsSensor && f.Body != _sweepBody && f.Tag is Collider2D && !_sweepFixtures.Contains(f))
        {
            _sweepFixtures.Add(f);
        }

        return true;
    }

    private bool CheckOverlapCandidate(Fixture f)
    {
        if (f.Tag is not Collider2D c || (f.IsSensor && !_queryTriggers))
        {
            return true;
        }

        var identity = ATransform.Identity;
        f.Body.GetTransform(out ATransform xf);
        for (var child = 0; child < f.Shape.ChildCount; child++)
        {
            if (AetherCollision.TestOverlap(_queryCircle, 0, f.Shape, child, ref identity, ref xf))
            {
                _queryHit = c;
                return false;
            }
        }

        return true;
    }

    private float ReportRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || (f.IsSensor && !_queryTriggers))
        {
            return -1f;
        }

        _rayHit = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayDistance);
        return fraction;
    }

    private enum ContactKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private struct ContactEvent(Collider2D a, Collider2D b, ContactKind kind)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly ContactKind Kind = kind;

        /// <summary>From A towards B.</summary>
        public Vector2 Normal;
        public Vector2 Point;
        public Vector2 VelocityA;
        public Vector2 VelocityB;
    }
}
