using System.Collections;
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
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

    /// <summary>The sink burst's glint and gold, the course's own colours (the stage builder sets them).</summary>
    public required Color color_glint;
    public required Color color_gold;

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

    /// <summary>
    /// The sink's payoff: a burst of gold glints and a ring at the hole, the flag popping up and
    /// the sound. It plays during the beat before the result panel opens.
    /// </summary>
    public void Celebrate()
    {
        SoundManager.Instance?.PlayEffect(SinkSound);

        var burst = Effect(BurstName);
        ParticlePresets.Sparkle(burst, color_glint);
        burst.Count = 30;
        burst.SpeedMin = 3f;
        burst.SpeedMax = 7f;
        burst.LifetimeMin = 0.5f;
        burst.LifetimeMax = 0.9f;
        burst.StartSize = 0.6f;
        burst.EndSize = 0.16f;
        burst.StartColor = color_gold;
        ParticlePresets.Ring(Effect(RingName), color_gold.WithAlpha(0.9f), radius: 2.2f, seconds: 0.5f);

        // The flag jumps and swells, then settles back on its pole.
        if (Transform.Find(FlagName) is { } flag)
        {
            Tweens.Kill(flag);
            var y = flag.LocalPosition.Y;
            flag.LocalScale = new Vector3(FlagPop, FlagPop, 1f);
            Tweens.Scale(flag, new Vector3(1f, 1f, 1f), 0.45f).SetEase(Ease.OutBack);
            Tweens.MoveLocalY(flag, y + 0.5f, 0.15f).SetEase(Ease.OutQuad)
                .OnComplete(() => Tweens.MoveLocalY(flag, y, 0.3f).SetEase(Ease.OutBounce));
        }
    }

    /// <summary>The sink's sound, its effects' names under the hole, the flag's node and how far it swells.</summary>
    public const string SinkSound = "ballopen";
    public const string BurstName = "SinkBurst";
    public const string RingName = "SinkRing";
    public const string FlagName = "Flag";
    public const float FlagPop = 1.45f;

    /// <summary>Where the sink's effects draw: over the course objects' pickups, as every course effect.</summary>
    public const int EffectOrder = 25;

    private ParticleEffect Effect(string name)
    {
        var node = new GameObject(name);
        node.Transform.SetParent(Transform, worldPositionStays: false);
        node.Transform.LocalPosition = Vector3.Zero;
        var effect = node.AddComponent(new ParticleEffect { SortingOrder = EffectOrder });
        effect.Loop = false;
        return effect;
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
