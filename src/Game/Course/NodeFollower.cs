using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Course;

/// <summary>
/// Copies another node's world rotation, and optionally its position plus a fixed world offset,
/// after everything has moved this frame. Shadows use it so they stay on the same side of a
/// spinning obstacle, and a pad's arrow art so it can shrink with the pad while the real arrow spins.
/// </summary>
public sealed class NodeFollower : Component
{
    public Transform? tr_target;
    public bool isFollowPosition = true;

    /// <summary>World offset from the target, when following its position.</summary>
    public Vector2 offset;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (tr_target is null)
        {
            return;
        }

        if (isFollowPosition)
        {
            var p = tr_target.Position;
            Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, Transform.Position.Z);
        }

        Transform.Rotation = tr_target.Rotation;
    }
}
