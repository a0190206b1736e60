/*
 * Turns one pointer's press, drag and release into a shot or a cancel. OnPointerDown claims the
 * pointer and shows the arrow and gauge at the ball, OnDrag redraws them and decides
 * isAbleToShoot, and OnPointerUp acts on that flag. GetLocalPosition does more than convert a
 * point: it also writes the CONTROL properties, so it has to run before they are read. A shot ends
 * in Reset, which zeroes them; a cancel just frees the pointer.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Play;

/// <summary>
/// The aim pad: reads the pull from the press point, turns and stretches the aim arrow, and on
/// a long enough release asks the ball to shoot.
/// </summary>
public sealed class TouchPad : Component
{
    /// <summary>
    /// Has to differ from real pointer ids, such as the mouse's -1 and the keys' -2, or that
    /// pointer would count as none.
    /// </summary>
    public const int NoPointer = -99;

    /// <summary>The arrow's width in world units.</summary>
    public const float ArrowWidth = 1.33f;

    public const float ArrowMinLength = 3f;
    public const float ArrowMaxLength = 13f;

    /// <summary>Pull length (in squared interface units × 0.0001) a shot needs.</summary>
    public const float ShootThreshold = 2f;

    public const string CancelLogLine = "슈팅 취소";

    public static TouchPad? Instance { get => EngineLocal<TouchPad>.Value; set => EngineLocal<TouchPad>.Value = value; }

    public GameObject? go_arrow;

    /// <summary>The ring round the ball that shows the pull as a share of a full one.</summary>
    public PowerGauge? gauge;

    internal int range = 600;
    internal GameObject? go_noshoot;

    private int pointerId = NoPointer;
    private Canvas? rootCanvas;
    private Camera? myUICamera;
    private Vector3 v_posOrigin;
    private bool isAbleToShoot;

    public Vector2 CONTROLVECTOR { get; private set; }

    public Vector2 CONTROLNORMALVECTOR { get; private set; }

    public float CONTROLSTRENGTH { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pointerId != NoPointer)
        {
            return;
        }

        pointerId = eventData.PointerId;
        v_posOrigin = new Vector3(GetLocalPosition(eventData.Position), 0f);
        ShootingInit();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != pointerId)
        {
            return;
        }

        // Comes before the gauge update, which reads the CONTROLNORMALVECTOR this call writes.
        var q = GetLocalPosition(eventData.Position);
        var o = new Vector2(v_posOrigin.X, v_posOrigin.Y);
        if (go_arrow is not null)
        {
            // A pull straight down measures -90 degrees, so adding 90 leaves the arrow unturned; a
            // pull to the right turns it by 90.
            go_arrow.Transform.LocalRotation = GetDegree(new Vector3(o, 0f), new Vector3(q, 0f)) + 90f;
        }

        // The pad sits on the press point, so the aim point's offset is the pull itself.
        gauge?.SetPull(CONTROLNORMALVECTOR.Length());
        // Grows with the square of the drag up to the range: for a press on the pivot, 100 units
        // give 1 and cancel, 150 give 2.25 and shoot.
        var pull = Vector2.Distance(o, q) * 0.0001f;
        ArrowColorChange(1f);
        CantShooting(true);
        if (pull >= ShootThreshold)
        {
            isAbleToShoot = true;
        }
        else if (isAbleToShoot)
        {
            ArrowColorChange(0.3f);
            isAbleToShoot = false;
        }

        if (ArrowRenderer is { } arrow)
        {
            // The pull value serves directly as the length: 200 units from the pivot give 4, and
            // growth stops near 361 units, where it reaches 13.
            arrow.Size = new Vector2(ArrowWidth, Math.Clamp(pull, ArrowMinLength, ArrowMaxLength));
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != pointerId)
        {
            return;
        }

        if (isAbleToShoot)
        {
            // Called for its side effect: the CONTROL properties hold the release point while
            // ShootingBall runs, and Reset clears them afterwards.
            GetLocalPosition(eventData.Position);
            BallShootManager.Instance?.ShootingBall();
            BallShootingSuccess();
            Reset();
        }
        else
        {
            ShootingInit();
            gauge?.Hide();
            Log.Write(CancelLogLine);
            pointerId = NoPointer;
        }
    }

    /// <summary>The aim point: the offset from the pad's pivot scaled by its own length (capped at the range).</summary>
    public Vector2 GetLocalPosition(Vector2 _screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        var cam = rootCanvas is { RenderMode: RenderMode.ScreenSpaceCamera } ? myUICamera : null;
        if (rect is null || !RectTransform.ScreenPointToLocalPointInRectangle(rect, _screenPoint, cam, out var p))
        {
            // The CONTROL properties keep their previous values on this path.
            return Vector2.Zero;
        }

        var m = p.Length();
        CONTROLNORMALVECTOR = p;
        // Caps the multiplier, not the offset: with a range of 600, 300 units return a length of
        // 90000 at strength 0.5, while 800 return 480000 at strength 1.
        if (m > range)
        {
            CONTROLSTRENGTH = 1f;
            CONTROLVECTOR = p;
            return p * range;
        }

        CONTROLSTRENGTH = m / range;
        CONTROLVECTOR = p * m / range;
        return p * m;
    }

    public void ShootingInit()
    {
        var ball = BallShootManager.Instance?.ball;
        if (go_arrow is not null)
        {
            if (ball is not null)
            {
                go_arrow.Transform.Position = ball.Transform.Position;
            }

            go_arrow.SetActive(true);
        }

        if (ball is not null)
        {
            gauge?.Show(ball.Transform.Position);
        }

        if (ArrowRenderer is { } arrow)
        {
            arrow.Size = new Vector2(ArrowWidth, 0f);
        }

        go_noshoot?.SetActive(false);
        // Starting true lets a first short drag reach OnDrag's else-if branch, which fades the
        // arrow to 0.3.
        isAbleToShoot = true;
    }

    public void ArrowColorChange(float _alpha)
    {
        if (ArrowRenderer is not { } arrow)
        {
            return;
        }

        // Drags call this repeatedly, so the running tween is stopped before another drives the
        // same colour.
        Tweens.Kill(arrow);
        Tweens.Color(arrow, new Color(1f, 1f, 1f, _alpha), 0.15f);
    }

    public void CantShooting(bool _isAbleToShoot)
    {
        // The marker's active state is the opposite of the argument, so equal values mean it needs
        // switching.
        if (go_noshoot is not null && go_noshoot.ActiveSelf == _isAbleToShoot)
        {
            go_noshoot.SetActive(!_isAbleToShoot);
        }
    }

    public float GetDegree(Vector3 _from, Vector3 _to) =>
        MathF.Atan2(_to.Y - _from.Y, _to.X - _from.X) * 180f / MathF.PI;

    public void BallShootingSuccess()
    {
        if (ArrowRenderer is { } arrow)
        {
            Tweens.Fade(arrow, 0f, 1f);
        }

        gauge?.Hide();
    }

    public void Reset()
    {
        CONTROLVECTOR = Vector2.Zero;
        CONTROLNORMALVECTOR = Vector2.Zero;
        CONTROLSTRENGTH = 0f;
        pointerId = NoPointer;
    }

    private SpriteRenderer? ArrowRenderer => go_arrow?.GetComponent<SpriteRenderer>();

    protected override void Awake()
    {
        Instance = this;
        rootCanvas = GetComponentInParent<Canvas>();
        myUICamera = GetComponentInParent<Camera>();
    }

    protected override void OnDestroy()
    {
        // Leaves Instance alone if another pad has already taken it over.
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
