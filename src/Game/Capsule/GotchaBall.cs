using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Capsule;

/// <summary>One capsule in the machine: a small body that piles up with the others under gravity.</summary>
public sealed class GotchaBall : Component
{
    public required SpriteRenderer spr_ballColor;
    public bool isSpecial;

    /// <summary>
    /// Takes the capsule out of the pile: with no collider and no gravity it passes through the
    /// others on its way to the exit instead of being knocked about by them.
    /// </summary>
    public void GetThisBall()
    {
        if (GetComponent<CircleCollider2D>() is { } circle)
        {
            circle.Enabled = false;
        }

        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.GravityScale = 0f;

            // The tween carries it from here; left-over speed would only fight the tween.
            body.Velocity = Vector2.Zero;
        }
    }

    public void SettingStart(bool _isSpecial) => isSpecial = _isSpecial;
}
