using System.Numerics;
using PocketPutt.Game.Play;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Course;

/// <summary>
/// A jumper's entry ring: the first ball to roll in is drawn to the centre, set down at rest on
/// the exit, and the jumper stays on, smaller and greyed; the shot ends there.
/// </summary>
public sealed class JumperParent : Component
{
    public const float PullDuration = 0.15f;
    public const float AnimOutDelay = 0.1f;

    public Transform? tr_jumpOut;
    public Transform? tr_line;
    public CircleCollider2D? circleCollider2D;

    /// <summary>The burst played at the exit when the ball lands; it lives beside the jumper.</summary>
    public GameObject? go_effect;

    /// <summary>Draws <paramref name="_ball"/>, the ball that rolled in, to the ring's centre.</summary>
    public void JumpIn(BallStatus? _ball)
    {
        if (_ball is null)
        {
            return;
        }

        // Physics keeps the ball's speed meanwhile; the tween wins each frame.
        var at = Transform.Position;
        var node = _ball.Transform;
        Tweens.Move(node, new Vector3(at.X, at.Y, node.Position.Z), PullDuration).OnComplete(() => JumpOut(_ball));
    }

    /// <summary>Sets <paramref name="_ball"/> down at rest on the exit and starts the collapse.</summary>
    public void JumpOut(BallStatus _ball)
    {
        _ball.MoveStop();
        if (tr_jumpOut is not null)
        {
            var exit = tr_jumpOut.Position;
            _ball.MoveTo(new Vector2(exit.X, exit.Y));
        }

        go_effect?.SetActive(true);
        Invoke(AnimOut, AnimOutDelay);
    }

    /// <summary>The size a used entry ring and exit settle at, greyed, where they were.</summary>
    public const float SpentScale = 0.7f;

    /// <summary>Set once the jumper has carried the ball: it stays on the course, greyed.</summary>
    public bool isSpent;

    /// <summary>The used jumper shrinks a little and greys, entry first, then the line and the exit.</summary>
    public void AnimOut()
    {
        Tweens.Scale(Transform, SpentScale, 0.15f).OnComplete(() => isSpent = true);
        CourseArt.ShowSpent(Transform, 0.2f);
        if (tr_line is not null)
        {
            CourseArt.ShowSpent(tr_line, 0.2f, delay: 0.1f);
        }

        if (tr_jumpOut is not null)
        {
            Tweens.Scale(tr_jumpOut, SpentScale, 0.15f).SetDelay(0.2f);
            CourseArt.ShowSpent(tr_jumpOut, 0.2f, delay: 0.2f);
        }
    }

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
            SoundManager.Instance?.PlayEffect("gettBall");
            JumpIn(other.GetComponent<BallStatus>());
        }
    }
}
