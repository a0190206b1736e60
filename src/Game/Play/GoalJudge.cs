using System.Collections;
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Play;

/// <summary>
/// The goal hole: brakes the ball inside its area and, a moment after the ball enters, sinks it
/// when its centre is close enough.
/// </summary>
public sealed class GoalJudge : Component
{
    public const float SinkDistance = 1f;

    public static GoalJudge? Instance { get => EngineLocal<GoalJudge>.Value; set => EngineLocal<GoalJudge>.Value = value; }

    internal float f_ballAroundDuration = 0.1f;

    /// <summary>The sink test for <paramref name="_ball"/>, the ball whose entry started it.</summary>
    public IEnumerator BallInCheck(BallStatus _ball)
    {
        yield return new WaitForSeconds(f_ballAroundDuration);
        var hole = Transform.Position;
        var at = _ball.Transform.Position;
        if (Vector2.Distance(new Vector2(hole.X, hole.Y), new Vector2(at.X, at.Y)) > SinkDistance
            || InGameManager.Instance is { isClearStageNow: true })
        {
            yield break;
        }

        // A glide, not a jump: the tween moves the node and the body follows it each step.
        _ball.StopBall();
        Tweens.Move(_ball.Transform, new Vector3(hole.X, hole.Y, at.Z), 0.3f);
        Tweens.Scale(_ball.Transform, Vector3.Zero, 0.3f);
        InGameManager.Instance?.StageClear();
    }

    protected override void OnEnable() => Instance = this;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<BallStatus>() is not { } ball)
        {
            return;
        }

        ball.isNearGoal = true;
        if (other.CompareTag("Ball") && IsActiveAndEnabled)
        {
            StartCoroutine(BallInCheck(ball));
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.GetComponent<BallStatus>() is { } ball)
        {
            ball.isNearGoal = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
