using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
