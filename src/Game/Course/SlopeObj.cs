using System.Numerics;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;

namespace PocketPutt.Game.Course;

/// <summary>
/// A slope: while a moving ball's centre is over its area the ball is pushed down the fall line, so a shot
/// across it bends and a shot up it runs back. A ball at rest is left alone, so it never creeps
/// while the player aims; a ball held against a wall by the push comes to rest there.
/// </summary>
public sealed class SlopeObj : Component
{
    /// <summary>A slope is steering the ball while its push still adds this share of itself to the speed.</summary>
    public const float DrivenShare = 0.3f;

    /// <summary>
    /// Below this speed, and no longer sped up, a ball on a slope is only creeping (along a wall
    /// the push runs almost into, or braked hard near the hole or in sand).
    /// </summary>
    public const float CreepSpeed = 0.5f;

    /// <summary>After creeping this long the grass holds the ball: the slope lets it stop.</summary>
    public const float CreepSeconds = 1f;

    /// <summary>Downhill, a unit vector.</summary>
    public Vector2 v2_fall;

    /// <summary>How hard the slope pulls, in world units per second per second.</summary>
    public float f_strength;

    /// <summary>The slope's area; the push acts while the ball's centre is inside it (all of it touched when unset).</summary>
    public Collider2D? col_slope;

    private BallStatus? _ball;
    private Rigidbody2D? _body;
    private Vector2 _lastVelocity;
    private bool _pushedLastStep;
    private float _creeping;

    protected override void FixedUpdate()
    {
        if (_ball is not { isMoving: true } ball || _body is not { } body || InGameManager.Instance is { isClearStageNow: true }
            || (col_slope is not null && !col_slope.OverlapPoint(body.Position)))
        {
            Forget();
            return;
        }

        // The last push still speeds the ball along the fall line: it is rolling, however slowly.
        // Held against a wall (or by a slope the other way) the same push adds nothing.
        var velocity = body.Velocity;
        var driven = _pushedLastStep && Vector2.Dot(velocity - _lastVelocity, v2_fall) > DrivenShare * f_strength * Time.FixedDeltaTime;
        if (driven)
        {
            ball.isSlopeDriven = true;
        }

        // A slow creep that no longer gathers speed would go on for as long as the wall it slides
        // along; the grass stops it instead, so every move on a slope ends in good time.
        _creeping = !driven && velocity.LengthSquared() < CreepSpeed * CreepSpeed ? _creeping + Time.FixedDeltaTime : 0f;
        if (_creeping >= CreepSeconds)
        {
            ball.MoveStop();
            _pushedLastStep = false;
            return;
        }

        body.AddForce(v2_fall * (f_strength * body.Mass));
        _lastVelocity = velocity;
        _pushedLastStep = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Ball") && other.GetComponent<BallStatus>() is { } ball)
        {
            _ball = ball;
            _body = ball.rb2d ?? ball.GetComponent<Rigidbody2D>();
            Forget();
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Ball") && other.GetComponent<BallStatus>() == _ball)
        {
            _ball = null;
            _body = null;
            Forget();
        }
    }

    protected override void OnDisable()
    {
        _ball = null;
        _body = null;
        Forget();
    }

    private void Forget()
    {
        _pushedLastStep = false;
        _creeping = 0f;
    }
}
