using System.Numerics;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Course;

/// <summary>
/// A coin on the course: rolling over it adds one coin to the wallet at once; the coin flips,
/// rises and fades for half a second and is gone for the rest of the attempt.
/// </summary>
public sealed class CoinObj : Component
{
    public const int Value = 1;
    public const float RemoveDelay = 0.5f;

    public Transform? tr_coin;
    public WorldText? tmp_coin;
    public CircleCollider2D? circleCollider;

    /// <summary>The glint played where the coin was taken; it lives beside the coin, not under it.</summary>
    public GameObject? go_effect;

    public void GetCoin()
    {
        SoundManager.Instance?.PlayEffect("itemcoin");

        // Taken once: nothing reaches the coin again while it plays out.
        if (circleCollider is not null)
        {
            circleCollider.Enabled = false;
        }

        if (tmp_coin is not null)
        {
            tmp_coin.GameObject.SetActive(true);
            tmp_coin.Color = Color.White;
            Tweens.Fade(tmp_coin, 0f, 0.2f).SetDelay(0.3f);
            Tweens.Scale(tmp_coin.Transform, 1f, 0.2f).SetEase(Ease.OutBack);
        }

        if (tr_coin is not null)
        {
            Tweens.ScaleX(tr_coin, -1f, 0.5f);
            if (tr_coin.GameObject.GetComponent<SpriteRenderer>() is { } sprite)
            {
                Tweens.Fade(sprite, 0f, 0.3f).SetDelay(0.2f);
            }

            Tweens.MoveLocalY(tr_coin, 1f, 0.5f);
        }

        go_effect?.SetActive(true);

        Invoke(CoinRemove, RemoveDelay);
        INGameUIManager.Instance?.CoinValueChange(Value, Vector2.Zero, false);
    }

    public void CoinRemove()
    {
        if (tr_coin is not null)
        {
            Tweens.Kill(tr_coin);
        }

        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        circleCollider = GetComponent<CircleCollider2D>();
        if (tr_coin is not null)
        {
            tr_coin.LocalScale = Vector3.One;
        }

        if (tmp_coin is not null)
        {
            tmp_coin.Transform.LocalScale = Vector3.Zero;
            tmp_coin.GameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Ball"))
        {
            GetCoin();
        }
    }
}
