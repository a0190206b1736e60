using System.Collections;
using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Play;

/// <summary>
/// The ball: places itself at the start, takes the shot impulse, watches for rest, brakes near
/// the hole and in bunkers, and decides at the end of every move whether the attempt goes on.
/// </summary>
public sealed class BallStatus : Component
{
    /// <summary>The camera that follows the ball, if the scene has one (it sets itself here).</summary>
    public static IBallCamera? ShotCamera { get => EngineLocal<IBallCamera>.Value; set => EngineLocal<IBallCamera>.Value = value; }

    public const float LoadDelay = 0.1f;

    /// <summary>A move ends when the ball travelled this far or less between two looks.</summary>
    public const float RestDistance = 0.01f;

    public const float BunkerPowerFactor = 0.4f;

    /// <summary>A move still going after this long is stuck (knocked to and fro by a mover).</summary>
    public const float MaxMoveSeconds = 20f;

    /// <summary>How far past the course's box the ball may roll before it counts as gone.</summary>
    public const float CourseMargin = 0.5f;

    // One shared wait: the rest check looks every 0.1 s and must not allocate while it runs.
    private static readonly WaitForSeconds LookInterval = new(0.1f);

    public bool isMoving;
    public bool isIntheBunker;
    public float f_shootPower;
    public bool isNearGoal;

    /// <summary>
    /// Set by a slope that still speeds the ball up; read and cleared at each look of the rest
    /// check. A ball turning at the top of its climb is still for an instant, but it is not at rest.
    /// </summary>
    public bool isSlopeDriven;

    internal Rigidbody2D? rb2d;

    private Transform? tr_ball;
    private Coroutine? _moveCheck;
    private Vector2 _shotFrom;
    private float _moveStartedAt;

    public void BallLoad()
    {
        if (StageInfo.Instance?.tr_ballStarTPos is { } start)
        {
            var p = start.Position;
            MoveTo(new Vector2(p.X, p.Y));

            // Until the first shot, the start is where a hazard sends the ball back to.
            _shotFrom = new Vector2(p.X, p.Y);
            Rest();
        }

        // A developer scene gives the ball its look already, with its own power.
        if (Transform.ChildCount > 0)
        {
            tr_ball = Transform.GetChild(0);
            return;
        }

        var catalogue = BallPrefabsManager.Instance;
        var selected = GameDataManager.Instance?.i_selectedBall ?? 0;
        if (catalogue is null || selected < 0 || selected >= catalogue.goBall.Length || selected >= catalogue.i_BallPower.Length)
        {
            Log.Write($"BallStatus: no ball template for ball {selected}; the ball stays without a look.");
            return;
        }

        var look = catalogue.goBall[selected].Instantiate(Vector3.Zero, 0f, null);
        look.Transform.SetParent(Transform, worldPositionStays: false);
        look.Transform.LocalPosition = Vector3.Zero;
        look.Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(look.Transform, 1f, 0.3f).SetEase(Ease.OutBack);
        tr_ball = look.Transform;
        f_shootPower = catalogue.i_BallPower[selected] * BallPrefabsManager.PowerScale;
    }

    public void MoveStart()
    {
        InGameManager.Instance?.TouchPadONOFF(false);
        var power = f_shootPower;
        if (isIntheBunker)
        {
            power *= BunkerPowerFactor;
        }

        var pull = TouchPad.Instance?.CONTROLNORMALVECTOR ?? Vector2.Zero;
        rb2d?.AddImpulse(-pull * power);
        StartMoveCheck();
    }

    public void MoveForce(Vector2 _dir, float _power)
    {
        rb2d?.AddImpulse(_dir * _power);
        StartMoveCheck();
    }

    /// <summary>The rest check: looks every 0.1 s plus a frame until the ball has all but stopped.</summary>
    public IEnumerator MoveCheck()
    {
        var last = Position2D();
        isNearGoal = false;
        isMoving = true;
        isSlopeDriven = false;
        var brake = 4f;
        while (true)
        {
            yield return LookInterval;
            var now = Position2D();
            var driven = isSlopeDriven;
            isSlopeDriven = false;
            if (Vector2.Distance(last, now) <= RestDistance && !driven)
            {
                _moveCheck = null;
                MoveEnd();
                yield break;
            }

            last = now;
            if (LeftTheCourse(now) || Time.TimeSinceStart - _moveStartedAt > MaxMoveSeconds)
            {
                ReturnToShot(now);
                _moveCheck = null;
                MoveEnd();
                yield break;
            }

            if (isNearGoal)
            {
                brake += 1.5f;
                if (rb2d is not null)
                {
                    rb2d.LinearDamping += brake;
                }
            }
            else
            {
                brake = 1f;
            }

            if (tr_ball is not null && GoalJudge.Instance is { } hole)
            {
                tr_ball.LocalPosition = new Vector3(0f, 0f, now.Y < hole.Transform.Position.Y ? 1.2f : 0.7f);
            }

            yield return null;
        }
    }

    /// <summary>True when the ball lies outside the box around the course's turf and walls.</summary>
    public bool LeftTheCourse(Vector2 _at)
    {
        if (StageInfo.Instance is not { } stage)
        {
            return false;
        }

        var min = stage.CourseMin - new Vector2(CourseMargin);
        var max = stage.CourseMax + new Vector2(CourseMargin);
        return _at.X < min.X || _at.Y < min.Y || _at.X > max.X || _at.Y > max.Y;
    }

    /// <summary>
    /// Brings a ball that left the course or could not come to rest back to where the shot was
    /// taken; the shot stays spent, and no stage can trap the player.
    /// </summary>
    private void ReturnToShot(Vector2 _at)
    {
        Log.Write($"BallStatus: the ball at ({_at.X:0.##}, {_at.Y:0.##}) left the course or never came to rest; it goes back to ({_shotFrom.X:0.##}, {_shotFrom.Y:0.##}) where the shot was taken");
        MoveStop();
        MoveTo(_shotFrom);
    }

    /// <summary>Where the current (or last) move began: the spot a hazard sends the ball back to.</summary>
    public Vector2 ShotFrom => _shotFrom;

    public void IntheBunker()
    {
        if (IsActiveAndEnabled)
        {
            StartCoroutine(BunkerIn());
        }
    }

    /// <summary>The bunker brake: more damping every frame while the move lasts.</summary>
    public IEnumerator BunkerIn()
    {
        var brake = 5f;
        while (isMoving)
        {
            brake += 2f;
            if (rb2d is not null)
            {
                rb2d.LinearDamping += brake;
            }

            yield return null;
        }
    }

    public void MoveEnd()
    {
        BallInit();
        isMoving = false;
        Rest();
        var game = InGameManager.Instance;

        // The gate opens once the camera shows where the ball came to rest.
        if (ShotCamera is { } camera)
        {
            camera.OpenGateWhenBallShown();
        }
        else
        {
            game?.TouchPadONOFF(true);
        }

        // Without a HUD there is no count of shots left to run out of.
        var left = INGameUIManager.Instance?.i_BallCountDown ?? 1;
        if (left > 0 || game is null || game.isClearStageNow)
        {
            return;
        }

        game.LastBallChanceEnd();
        EndingUIManager.Instance?.EndingSetting(false);
    }

    public void BallInit()
    {
        if (rb2d is not null)
        {
            rb2d.LinearDamping = 1f;
        }
    }

    public void StopBall()
    {
        if (_moveCheck is not null)
        {
            StopCoroutine(_moveCheck);
            _moveCheck = null;
        }

        if (rb2d is not null)
        {
            rb2d.Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// A ball that has stopped dead waits for its shot asleep, so the physics step does not test it
    /// against the walls and areas it sits by; a shot, a push or an obstacle moving into it wakes it.
    /// One still creeping is left awake: its last slow roll is part of how the next shot plays.
    /// </summary>
    private void Rest()
    {
        if (rb2d is { } body && body.Velocity == Vector2.Zero)
        {
            body.Sleep();
        }
    }

    public void MoveStop()
    {
        if (rb2d is not null)
        {
            rb2d.Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Puts the ball at <paramref name="_position"/> at once, body and node together, keeping its
    /// depth and its speed. It is drawn there from this frame on instead of sliding over from where
    /// it was, which the smoothing between physics steps would otherwise show.
    /// </summary>
    public void MoveTo(Vector2 _position)
    {
        if (rb2d is not null)
        {
            rb2d.Position = _position;
        }
        else
        {
            Transform.Position = new Vector3(_position, Transform.Position.Z);
        }

        GetComponent<FixedStepInterpolator>()?.Snap();
    }

    protected override void OnEnable()
    {
        rb2d ??= GetComponent<Rigidbody2D>();
        isMoving = false;
        GameObject.SetActive(true);
        Transform.LocalScale = new Vector3(1f, 1f, 0f);
        Invoke(BallLoad, LoadDelay);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => SoundManager.Instance?.PlayEffect("hit");

    private void StartMoveCheck()
    {
        // One rest check per move: a second one would end the move twice. A push during a move
        // carries on that move, so only a new one notes where and when it began.
        if (_moveCheck is not null)
        {
            StopCoroutine(_moveCheck);
        }
        else
        {
            _shotFrom = Position2D();
            _moveStartedAt = Time.TimeSinceStart;
        }

        _moveCheck = IsActiveAndEnabled ? StartCoroutine(MoveCheck()) : null;
    }

    private Vector2 Position2D()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>The camera as the ball sees it: once the ball stops, it opens the shot gate when the ball is in view.</summary>
public interface IBallCamera
{
    void OpenGateWhenBallShown();
}
