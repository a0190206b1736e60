using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Course;

/// <summary>A pickup the ball rolls through for one extra shot; it works once, then grows, fades and goes.</summary>
public sealed class BallPlusObj : Component
{
    public const float EndDelay = 0.3f;

    public CircleCollider2D? circleCollider2D;

    /// <summary>The pickup's look; the sprites that fade sit on its children.</summary>
    public Transform? tr_scaller;

    public void CountUP()
    {
        INGameUIManager.Instance?.ShootCountPlus();
        if (tr_scaller is not null)
        {
            Tweens.Scale(tr_scaller, 1.5f, 0.3f);
            foreach (var child in tr_scaller.Children)
            {
                if (child.GameObject.GetComponent<SpriteRenderer>() is { } sprite)
                {
                    Tweens.Fade(sprite, 0f, 0.3f);
                }
            }
        }

        Invoke(EndUP, EndDelay);
    }

    public void EndUP() => GameObject.SetActive(false);

    protected override void OnEnable() => circleCollider2D = GetComponent<CircleCollider2D>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Whatever touches it first uses it up, even if that is not the ball.
        if (circleCollider2D is not null)
        {
            circleCollider2D.Enabled = false;
        }

        if (other.CompareTag("Ball"))
        {
            SoundManager.Instance?.PlayEffect("itemonemore");
            CountUP();
        }
    }
}
