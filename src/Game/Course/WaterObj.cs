using System.Numerics;
using PocketPutt.Game.Play;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Course;

/// <summary>
/// Water: once the ball's centre is over it the ball splashes in and is set down, still, where
/// its shot began, and the move ends there: the shot stays spent (on the last shot the attempt
/// is lost, as by a miss), and the ball goes on to touch nothing from the water.
/// </summary>
public sealed class WaterObj : Component
{
    public const string SplashSound = "splash";

    /// <summary>How finely the ball's path over one step is searched for the water's edge.</summary>
    public const float PathStep = 0.1f;

    /// <summary>A path longer than this in one step was a jump (a jumper, a return), not a roll.</summary>
    public const float LongestRoll = 2.5f;

    public const float PopDuration = 0.3f;

    public const float RippleDuration = 0.5f;

    /// <summary>The water's area; the ball goes in when its centre is inside.</summary>
    public Collider2D? col_water;

    /// <summary>The splash, moved to where the ball went in and played; it lives beside the water.</summary>
    public GameObject? go_effect;

    /// <summary>A ring that swells and fades where the ball went in.</summary>
    public SpriteRenderer? sr_ripple;

    private bool _touching;
    private bool _entered;
    private Vector2 _before;
    private bool _hasBefore;

    /// <summary>Times the ball went in during this attempt.</summary>
    public int Splashes { get; private set; }

    protected override void FixedUpdate()
    {
        if (BallShootManager.Instance?.ball is not { } ball)
        {
            return;
        }

        var now = Position(ball);
        if ((_touching || _entered) && _hasBefore && InGameManager.Instance is not { isClearStageNow: true } && FirstWet(_before, now) is { } wet)
        {
            Splash(ball, wet);
            now = Position(ball);
        }

        _entered = false;
        _before = now;
        _hasBefore = true;
    }

    /// <summary>Sends <paramref name="_ball"/> back to its shot's start, with the splash at <paramref name="_at"/>.</summary>
    public void Splash(BallStatus _ball, Vector2 _at)
    {
        Splashes++;
        SoundManager.Instance?.PlayEffect(SplashSound);
        if (go_effect is { } effect)
        {
            effect.SetActive(false);
            effect.Transform.Position = new Vector3(_at, effect.Transform.Position.Z);
            effect.SetActive(true);
        }

        if (sr_ripple is { } ripple)
        {
            var ring = ripple.Transform;
            Tweens.Kill(ring);
            Tweens.Kill(ripple);
            ripple.GameObject.SetActive(true);
            ring.Position = new Vector3(_at, ring.Position.Z);
            ring.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            ripple.Color = Color.White.WithAlpha(0.9f);
            Tweens.Scale(ring, new Vector3(1.8f, 1.8f, 1f), RippleDuration);
            Tweens.Fade(ripple, 0f, RippleDuration).OnComplete(() => ripple.GameObject.SetActive(false));
        }

        // The shot ends here, spent: the ball rolls no further from the start (a slope there
        // would carry it off again) and, on the last shot, the attempt is lost as by a miss.
        var moving = _ball.isMoving;
        _ball.StopBall();
        _ball.MoveTo(_ball.ShotFrom);
        if (moving)
        {
            _ball.MoveEnd();
        }

        // The ball pops up again at the start, as it does at the start of an attempt.
        if (_ball.Transform.ChildCount > 0)
        {
            var look = _ball.Transform.GetChild(0);
            Tweens.Kill(look);
            look.LocalScale = Vector3.Zero;
            Tweens.Scale(look, 1f, PopDuration).SetEase(Ease.OutBack);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Ball"))
        {
            _touching = true;
            _entered = true;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Ball"))
        {
            _touching = false;
        }
    }

    protected override void OnDisable()
    {
        _touching = false;
        _entered = false;
        _hasBefore = false;
    }

    private static Vector2 Position(BallStatus ball)
    {
        var p = ball.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The first point of the path from <paramref name="from"/> to <paramref name="to"/> over the water, or null.</summary>
    private Vector2? FirstWet(Vector2 from, Vector2 to)
    {
        if (col_water is null)
        {
            return null;
        }

        var length = Vector2.Distance(from, to);
        if (length > LongestRoll)
        {
            from = to;
            length = 0f;
        }

        var steps = Math.Max(1, (int)MathF.Ceiling(length / PathStep));
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            if (col_water.OverlapPoint(p))
            {
                return p;
            }
        }

        return null;
    }
}
