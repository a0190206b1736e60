using System.Numerics;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Course;

/// <summary>A solid bumper that costs a shot each time the ball leaves it after a bounce.</summary>
public sealed class MinusBallObj : Component
{
    /// <summary>The look that pulses on each hit; the first child when left empty.</summary>
    public Transform? tr_child;

    protected override void OnEnable()
    {
        if (tr_child is null && Transform.ChildCount > 0)
        {
            tr_child = Transform.GetChild(0);
        }
    }

    // Charged when the contact ends, so a ball sliding along the bumper pays once.
    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Ball"))
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("error");
        var hud = INGameUIManager.Instance;
        hud?.ShootAndCount();
        hud?.TopColorChange(1);

        if (tr_child is not null)
        {
            Tweens.Kill(tr_child);
            tr_child.LocalScale = new Vector3(1.15f, 1.15f, 1.15f);
            Tweens.Scale(tr_child, 1f, 0.3f).SetDelay(0.1f);
        }
    }
}
