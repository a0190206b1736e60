using System.Collections;
using System.Numerics;
using PocketPutt.Game.Play;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Course;

/// <summary>
/// Moves the main camera: the stage intro from the hole to the ball, panning while the camera
/// pad is held, and gliding after the ball otherwise, always kept inside the stage's bounds.
/// <para>
/// The camera knows the HUD's bar at the top of the screen (<see cref="rt_safeTop"/>): it frames
/// the ball, and the hole with it when both fit, in the view below the bar, and may rise past the
/// stage's bounds by the bar's height so the top of a course is never under it. A press or key
/// during the intro skips to its end; after a move the gate opens once the ball is in view.
/// </para>
/// </summary>
public sealed class CameraMover : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInputHandler, IBallCamera
{
    public const float CameraDepth = -10f;

    /// <summary>How far the knob may sit from the pad's centre while dragging, per axis.</summary>
    public const float KnobLimit = 100f;

    public Transform? tr_camera;
    public bool isCameraTouch;
    public GameObject? go_cameraMover;
    public Transform? tr_icon;
    public float f_speed = 0.001f;
    public int range = 600;
    public float f_smooth = 0.02f;
    public bool isIntroPlaying;

    /// <summary>The HUD's bar across the top of the screen; what lies under it is hidden.</summary>
    public RectTransform? rt_safeTop;

    /// <summary>The world distance kept clear round the ball and the hole, at the bar's edge.</summary>
    public float f_safeMargin = 0.8f;

    /// <summary>The glide's fraction per step while the gate waits for the ball to come into view.</summary>
    public float f_catchUp = 0.12f;

    /// <summary>The longest the gate waits for the ball to come into view, in seconds.</summary>
    public const float GateWaitLimit = 2f;

    public static CameraMover? Instance
    {
        get => EngineLocal<CameraMover>.Value;
        set
        {
            EngineLocal<CameraMover>.Value = value;
            BallStatus.ShotCamera = value;
        }
    }

    private EventSystem? _events;
    private bool _skipIntro;
    private bool _gateWaiting;

    private Canvas? rootCanvas;
    private Camera? myUICamera;
    private bool _introStarted;

    public Vector2 CONTROLVECTOR { get; private set; }

    public Vector2 CONTROLNORMALVECTOR { get; private set; }

    public float CONTROLSTRENGTH { get; private set; }

    public IEnumerator IntroStart()
    {
        yield return new WaitForSeconds(0.1f);
        var stage = StageInfo.Instance;
        if (stage is null || stage.isSmallStageCameraNotMove)
        {
            // A small stage's camera stands still; it is placed once, so the ball and the hole are not under the bar.
            if (stage is not null && tr_camera is not null && BallShootManager.Instance?.ball is { } start)
            {
                var p = start.Transform.Position;
                var c = tr_camera.Position;
                tr_camera.Position = new Vector3(Frame(new Vector2(p.X, p.Y), stage, Clamp(new Vector2(c.X, c.Y), stage)), CameraDepth);
            }

            go_cameraMover?.SetActive(false);
            isIntroPlaying = false;
            InGameManager.Instance?.TouchPadONOFF(true);
            yield break;
        }

        go_cameraMover?.SetActive(true);
        isIntroPlaying = true;
        if (tr_camera is null)
        {
            isIntroPlaying = false;
            InGameManager.Instance?.TouchPadONOFF(true);
            yield break;
        }

        // The intro opens on the hole, as near the middle of the view below the bar as the bounds allow.
        if (GoalJudge.Instance is { } hole)
        {
            var h = hole.Transform.Position;
            tr_camera.Position = new Vector3(Clamp(new Vector2(h.X, h.Y + (BarHeight() / 2f)), stage, Rise()), CameraDepth);
        }

        var ball = BallShootManager.Instance?.ball;
        var b = ball?.Transform.Position ?? tr_camera.Position;
        var target = new Vector3(Frame(new Vector2(b.X, b.Y), stage), CameraDepth);
        _skipIntro = false;
        var wait = 0f;
        while (wait < 0.5f && !_skipIntro)
        {
            yield return null;
            wait += Time.DeltaTime;
        }

        while (true)
        {
            var c = tr_camera.Position;
            c += (target - c) * PerFrame(f_smooth);
            if (_skipIntro)
            {
                c = target;
            }

            tr_camera.Position = c;
            if (Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(target.X, target.Y)) < 0.1f)
            {
                isIntroPlaying = false;
                InGameManager.Instance?.TouchPadONOFF(true);
                yield break;
            }

            yield return null;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isCameraTouch = true;
        if (tr_icon is not null)
        {
            tr_icon.LocalPosition = new Vector3(GetLocalPosition(eventData.Position), 0f);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (tr_icon is null)
        {
            return;
        }

        var p = GetLocalPosition(eventData.Position);
        tr_icon.LocalPosition = new Vector3(Math.Clamp(p.X, -KnobLimit, KnobLimit), Math.Clamp(p.Y, -KnobLimit, KnobLimit), 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (tr_icon is not null)
        {
            tr_icon.LocalPosition = Vector3.Zero;
        }

        isCameraTouch = false;
    }

    public Vector2 GetLocalPosition(Vector2 _screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        var cam = rootCanvas is { RenderMode: RenderMode.ScreenSpaceCamera } ? myUICamera : null;
        if (rect is null || !RectTransform.ScreenPointToLocalPointInRectangle(rect, _screenPoint, cam, out var p))
        {
            return Vector2.Zero;
        }

        var m = p.Length();
        var n = m > 0f ? p / m : Vector2.Zero;
        CONTROLNORMALVECTOR = n;
        if (m > range)
        {
            CONTROLSTRENGTH = 1f;
            CONTROLVECTOR = n;
            return n * range;
        }

        CONTROLSTRENGTH = m / range;
        CONTROLVECTOR = n * m / range;
        return p;
    }

    /// <summary>Any key pressed while the intro travels skips it (on the next frame, so the key does nothing else).</summary>
    public bool OnInput(in InputEvent e)
    {
        if (!isIntroPlaying || e.Kind != InputEventKind.Press || e.Control == InputControl.Cancel)
        {
            return false;
        }

        _skipIntro = true;
        return true;
    }

    /// <summary>
    /// Where the camera goes to show <paramref name="ball"/>: both the ball and the hole in the
    /// view below the HUD's bar when they fit in it, else the ball in the middle of that view with
    /// the hole kept out from under the bar; always inside the stage's bounds.
    /// </summary>
    public Vector2 Frame(Vector2 ball, StageInfo stage) => Frame(ball, stage, out _);

    /// <summary>As <see cref="Frame(Vector2, StageInfo)"/>, but when both fit, as near <paramref name="prefer"/> as shows them.</summary>
    public Vector2 Frame(Vector2 ball, StageInfo stage, Vector2 prefer) => Frame(ball, stage, out _, prefer);

    /// <summary>
    /// As <see cref="Frame(Vector2, StageInfo)"/>; <paramref name="aim"/> is the same place before
    /// the bounds hold it, for the glide: aiming past an edge reaches the edge instead of creeping up on it.
    /// </summary>
    public Vector2 Frame(Vector2 ball, StageInfo stage, out Vector2 aim, Vector2? prefer = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var bar = BarHeight();
        var rise = Rise();
        var cam = Camera.Main;
        aim = ball;
        if (cam is null)
        {
            return Clamp(ball, stage);
        }

        var view = new Vector2(cam.VisibleWidth / 2f, cam.OrthographicSize);
        var alone = new Vector2(ball.X, ball.Y + (bar / 2f));
        aim = alone;
        if (GoalJudge.Instance is not { } goal)
        {
            return Clamp(alone, stage, rise);
        }

        var h = goal.Transform.Position;
        var hole = new Vector2(h.X, h.Y);

        // Both in view: the camera's range that keeps each clear of the edges and the bar,
        // first with the margin round them, then without it.
        foreach (var m in (ReadOnlySpan<float>)[f_safeMargin, 0f])
        {
            var (bLo, bHi) = Range(ball, BallRadius + m, view, bar);
            var (hLo, hHi) = Range(hole, HoleRadius + m, view, bar);
            var lo = Vector2.Max(bLo, hLo);
            var hi = Vector2.Min(bHi, hHi);
            if (lo.X > hi.X || lo.Y > hi.Y)
            {
                continue;
            }

            var mid = prefer ?? (alone + hole + new Vector2(0f, bar / 2f)) / 2f;
            var both = Vector2.Clamp(mid, lo, hi);
            var c = Clamp(both, stage, rise);
            if (c.X >= lo.X - 1e-3f && c.X <= hi.X + 1e-3f && c.Y >= lo.Y - 1e-3f && c.Y <= hi.Y + 1e-3f)
            {
                aim = both;
                return c;
            }
        }

        var at = Clamp(alone, stage, rise);
        if (bar <= 0f)
        {
            return at;
        }

        var kept = KeepHoleOffBar(at, ball, hole, view, bar);
        if (kept != at)
        {
            aim = kept;
        }

        return Clamp(kept, stage, rise);
    }

    /// <summary>
    /// Opens the shooting gate once the ball is in the view below the bar: at once when it is,
    /// else when the hurried glide has brought it in (a jumper or a pad can leave it far off).
    /// </summary>
    public void OpenGateWhenBallShown()
    {
        if (_gateWaiting)
        {
            return;
        }

        if (BallShown() || !IsActiveAndEnabled || StageInfo.Instance is { isSmallStageCameraNotMove: true })
        {
            InGameManager.Instance?.TouchPadONOFF(true);
            return;
        }

        StartCoroutine(GateAfterBallShown());
    }

    private IEnumerator GateAfterBallShown()
    {
        _gateWaiting = true;
        var waited = 0f;
        while (!BallShown() && !Settled() && waited < GateWaitLimit && !isCameraTouch)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        _gateWaiting = false;
        InGameManager.Instance?.TouchPadONOFF(true);
    }

    // The camera is as near its framing of the ball as the bounds let it come: waiting longer shows no more.
    private bool Settled()
    {
        if (tr_camera is null || StageInfo.Instance is not { } stage || BallShootManager.Instance?.ball is not { } ball)
        {
            return true;
        }

        var b = ball.Transform.Position;
        var c = tr_camera.Position;
        return Vector2.Distance(new Vector2(c.X, c.Y), Frame(new Vector2(b.X, b.Y), stage)) < SettledDistance;
    }

    private const float SettledDistance = 0.05f;

    /// <summary>True when the ball lies wholly in the view below the HUD's bar.</summary>
    public bool BallShown()
    {
        var cam = Camera.Main;
        if (cam is null || BallShootManager.Instance?.ball is not { } ball)
        {
            return true;
        }

        var b = ball.Transform.Position;
        var c = cam.Transform.Position;
        var (lo, hi) = Range(new Vector2(b.X, b.Y), BallRadius, new Vector2(cam.VisibleWidth / 2f, cam.OrthographicSize), BarHeight());
        return c.X >= lo.X && c.X <= hi.X && c.Y >= lo.Y && c.Y <= hi.Y;
    }

    /// <summary>The HUD bar's height in world units now; 0 without one.</summary>
    public float BarHeight()
    {
        var cam = Camera.Main;
        if (rt_safeTop is not { IsActiveAndEnabled: true } || cam is null)
        {
            return 0f;
        }

        var bottom = rt_safeTop.ScreenRect.YMin;
        var screenTop = Engine.Current.ScreenHeight;
        return MathF.Max(0f, (screenTop - bottom) / cam.PixelsPerWorldUnit);
    }

    // The camera positions that show a circle at p of radius r wholly in the view below the bar.
    private static (Vector2 Lo, Vector2 Hi) Range(Vector2 p, float r, Vector2 view, float bar) =>
        (new Vector2(p.X + r - view.X, p.Y + r - view.Y + bar), new Vector2(p.X - r + view.X, p.Y - r + view.Y));

    // A hole that would sit under the bar: raise the view to show it below the bar while the
    // ball stays in view, or else lower the view until the hole is above its top.
    private Vector2 KeepHoleOffBar(Vector2 c, Vector2 ball, Vector2 hole, Vector2 view, float bar)
    {
        var r = HoleRadius + f_safeMargin;
        var top = c.Y + view.Y;
        var besideX = MathF.Abs(hole.X - c.X) >= view.X + HoleRadius;
        if (besideX || hole.Y + HoleRadius <= top - bar || hole.Y - HoleRadius >= top)
        {
            return c;
        }

        var (lo, hi) = Range(ball, BallRadius + f_safeMargin, view, bar);
        var up = hole.Y + r - view.Y + bar;
        var down = hole.Y - r - view.Y;
        var upFits = up <= hi.Y;
        var downFits = down >= lo.Y;
        c.Y = upFits && (!downFits || MathF.Abs(up - c.Y) <= MathF.Abs(c.Y - down)) ? up : downFits ? down : c.Y;
        return c;
    }

    protected override void Awake()
    {
        tr_camera = Camera.Main?.Transform;
        rootCanvas = GetComponentInParent<Canvas>();
        myUICamera = GetComponentInParent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnDisable()
    {
        if (_events is not null)
        {
            _events.RemoveInputHandler(this);
            _events.PointerPressing -= OnPointerPressing;
            _events = null;
        }
    }

    private void OnPointerPressing(int pointerId)
    {
        if (isIntroPlaying)
        {
            _skipIntro = true;
        }
    }

    protected override void OnEnable()
    {
        Instance = this;
        _events = EventSystem.Current;
        if (_events is not null)
        {
            _events.AddInputHandler(this);
            _events.PointerPressing += OnPointerPressing;
        }

        // The intro runs once per scene, not at every enable.
        if (!_introStarted)
        {
            _introStarted = true;
            StartCoroutine(IntroStart());
        }
    }

    protected override void FixedUpdate()
    {
        var stage = StageInfo.Instance;
        if (isIntroPlaying || tr_camera is null || stage is null)
        {
            return;
        }

        var c = tr_camera.Position;
        if (isCameraTouch)
        {
            var knob = tr_icon?.LocalPosition ?? Vector3.Zero;
            var move = (tr_camera.Right * knob.X * f_speed) + (tr_camera.Up * knob.Y * f_speed);
            c += new Vector3(move, 0f);
        }
        else if (stage.isSmallStageCameraNotMove)
        {
            return;
        }
        else if (BallShootManager.Instance?.ball is { } ball)
        {
            var b = ball.Transform.Position;
            Frame(new Vector2(b.X, b.Y), stage, out var aim);

            // While the gate waits for the ball to come into view, the camera hurries.
            var k = PerFrame(_gateWaiting ? MathF.Max(f_smooth, f_catchUp) : f_smooth);
            c += new Vector3((aim.X - c.X) * k, (aim.Y - c.Y) * k, 0f);
        }

        var clamped = Clamp(new Vector2(c.X, c.Y), stage, Rise());
        tr_camera.Position = new Vector3(clamped, CameraDepth);
    }

    /// <summary>
    /// The share of the way to close this frame. The smoothing factors are per frame at 60 frames
    /// a second; scaled by the frame's length, a glide takes as long at any frame rate, so a timed
    /// shot after the intro meets its obstacle where it would on an even 60.
    /// </summary>
    public static float PerFrame(float factor)
    {
        var k = Math.Clamp(factor, 0f, 1f);
        var frames = Time.DeltaTime / ReferenceFrame;
        return k >= 1f || frames <= 0f ? k : 1f - MathF.Pow(1f - k, frames);
    }

    private const float ReferenceFrame = 1f / 60f;

    // The drawn sizes of the ball and of the hole with its rim, in world units.
    private const float BallRadius = 0.5f;
    private const float HoleRadius = 0.75f;

    // How far past the bounds' top the view may rise: the bar and the margin below it.
    private float Rise()
    {
        var bar = BarHeight();
        return bar > 0f ? bar + f_safeMargin : 0f;
    }

    private static Vector2 Clamp(Vector2 p, StageInfo stage, float bar = 0f)
    {
        var locker = stage.cameraLocker;
        if (locker?.tr_leftBtm is not { } lb || locker.tr_rightTop is not { } rt)
        {
            return p;
        }

        var min = lb.Position;
        // The view may rise by the bar's height, so the top of the course can come out from under it.
        var max = rt.Position + new Vector3(0f, bar, 0f);
        return new Vector2(ClampValue(p.X, min.X, max.X), ClampValue(p.Y, min.Y, max.Y));
    }

    // Below the lower bound gives the lower bound, else above the upper gives the upper.
    private static float ClampValue(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
