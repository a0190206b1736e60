using System.Numerics;
using PocketPutt.Game.Play;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Course;

/// <summary>
/// A push pad: the first time the ball rolls onto it, the ball is stopped at the pad's centre and
/// launched along the arrow (arrow vector × power); the pad pops and stays, smaller and greyed. The arrow may spin.
/// </summary>
public sealed class BallForceMover : Component
{
    public const float DefaultRotSpeed = 100f;

    /// <summary>The size a used pad settles at, greyed, where it was.</summary>
    public const float SpentScale = 0.75f;

    /// <summary>Set once the pad has launched the ball: it stays on the course, greyed and still.</summary>
    public bool isSpent;

    public bool isRotate;
    public float f_power;
    public Transform? tr_scaller;

    /// <summary>Head of the launch vector; the node that spins.</summary>
    public Transform? tr_arrow;

    /// <summary>Tail of the launch vector; turns with the arrow.</summary>
    public Transform? tr_tail;

    public CircleCollider2D? circleCollider;
    public float f_rotSpeed = DefaultRotSpeed;

    /// <summary>The burst played at the launch; it lives beside the pad, not under it.</summary>
    public GameObject? go_effect;

    /// <summary>Pops the pad and relaunches <paramref name="_ball"/>, the ball that rolled onto it.</summary>
    public void AddForce(BallStatus? _ball)
    {
        // The pad pops, then settles smaller and greyed: used, not gone. Its arrow stops turning.
        isRotate = false;
        if (tr_scaller is not null)
        {
            Tweens.Kill(tr_scaller);
            tr_scaller.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
            var scaller = tr_scaller;
            Tweens.Scale(tr_scaller, SpentScale, 0.3f).OnComplete(() =>
            {
                isSpent = true;
                CourseArt.ShowSpent(scaller, 0.2f);
            });
        }

        // Not normalised: the distance from tail to head is part of the strength.
        var launch = Vector2.Zero;
        if (tr_arrow is not null && tr_tail is not null)
        {
            var head = tr_arrow.Position;
            var tail = tr_tail.Position;
            launch = new Vector2(head.X - tail.X, head.Y - tail.Y);
        }

        if (go_effect is not null && launch != Vector2.Zero)
        {
            // Aim the burst the way the ball goes, whatever the effect's preset chose.
            if (go_effect.GetComponent<ParticleEffect>() is { } effect)
            {
                effect.Direction = Vector2.Normalize(launch);
            }

            go_effect.SetActive(true);
        }

        if (_ball is null)
        {
            return;
        }

        _ball.StopBall();
        var at = Transform.Position;
        _ball.MoveTo(new Vector2(at.X, at.Y));
        _ball.MoveForce(launch, f_power);
    }

    protected override void Update()
    {
        if (isRotate && tr_arrow is not null)
        {
            tr_arrow.LocalRotation += f_rotSpeed * Time.DeltaTime;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Ball"))
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("push");
        if (circleCollider is not null)
        {
            circleCollider.Enabled = false;
        }

        AddForce(other.GetComponent<BallStatus>());
    }
}
