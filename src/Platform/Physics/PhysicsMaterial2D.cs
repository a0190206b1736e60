namespace PocketPutt.Platform.Physics;

/// <summary>
/// Surface response of a collider. When two colliders touch, the bouncier of the two wins and
/// friction is the geometric mean of both.
/// </summary>
public sealed class PhysicsMaterial2D
{
    private readonly float _bounciness;
    private readonly float _friction = 0.2f;

    /// <summary>The material colliders use when none is given.</summary>
    public static PhysicsMaterial2D Default { get; } = new();

    /// <summary>0 keeps none of the approach speed, 1 keeps all of it.</summary>
    public float Bounciness
    {
        get => _bounciness;
        init => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    public float Friction
    {
        get => _friction;
        init => _friction = Math.Max(0f, value);
    }
}
