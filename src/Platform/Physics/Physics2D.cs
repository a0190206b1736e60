using System.Numerics;

namespace PocketPutt.Platform.Physics;

/// <summary>What a ray met: the collider, the world point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance);

/// <summary>Queries against the current engine's physics world; all answer "nothing" before any physics exists.</summary>
public static class Physics2D
{
    public static Collider2D? OverlapPoint(Vector2 point) => PhysicsWorld.Current?.OverlapPoint(point);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, bool includeTriggers = true) =>
        PhysicsWorld.Current?.OverlapCircle(center, radius, includeTriggers);

    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit, bool includeTriggers = false)
    {
        hit = default;
        return PhysicsWorld.Current?.Raycast(origin, direction, distance, out hit, includeTriggers) ?? false;
    }
}
