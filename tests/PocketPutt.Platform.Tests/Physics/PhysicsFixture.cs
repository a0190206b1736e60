/*
 * Builds balls, round triggers and walls for physics tests and records the contact callbacks they
 * receive. A builder creates a tagged object, sets up its collider and adds a log last, then hands
 * back the parts so the test can steer the object and read what happened. As the physics world
 * delivers contacts, the log appends a line per callback, so the order of lines is the order of
 * delivery.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;

namespace PocketPutt.Platform.Tests.Physics;

/// <summary>Writes every contact callback its object receives as "kind:otherName".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines { get; } = [];

    public List<Collision2D> Collisions { get; } = [];

    /// <summary>
    /// Runs for trigger and solid contacts alike, after the line is added, so a handler that reads
    /// the log finds its own contact there.
    /// </summary>
    public Action<Collider2D>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Lines.Add("enter:" + other.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit2D(Collider2D other) => Lines.Add("exit:" + other.Name);

    /// <summary>
    /// Solid contacts log as "begin" and "end", triggers as "enter" and "exit", so the prefix tells
    /// a test which kind it got.
    /// </summary>
    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Lines.Add("begin:" + collision.GameObject.Name);
        Collisions.Add(collision);
        OnEnter?.Invoke(collision.Collider);
    }

    protected internal override void OnCollisionExit2D(Collision2D collision) => Lines.Add("end:" + collision.GameObject.Name);
}

/// <summary>Builders for the small courses the physics tests roll balls around.</summary>
internal static class Course
{
    public static (Rigidbody2D Body, CircleCollider2D Collider, ContactLog Log) Ball(
        Vector2 position, Vector2 velocity, float radius = 0.3f, bool sweep = false, string name = "ball")
    {
        var go = new GameObject(name) { Tag = "Ball" };
        go.Transform.Position = new Vector3(position, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.IsBullet = true;
        rb.SweepTriggers = sweep;
        rb.Velocity = velocity;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        return (rb, collider, go.AddComponent<ContactLog>());
    }

    public static (CircleCollider2D Collider, ContactLog Log) CircleTrigger(Vector2 position, float radius, string name = "hole")
    {
        var go = new GameObject(name) { Tag = "Hole" };
        go.Transform.Position = new Vector3(position, 0f);
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.IsTrigger = true;
        return (collider, go.AddComponent<ContactLog>());
    }

    /// <summary>
    /// The object stays at its default position, so the points, which are local to it, read as
    /// world coordinates.
    /// </summary>
    public static (EdgeCollider2D Collider, ContactLog Log) Wall(string name, params Vector2[] points)
    {
        var go = new GameObject(name) { Tag = "Wall" };
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.Points = points;
        return (edge, go.AddComponent<ContactLog>());
    }
}
