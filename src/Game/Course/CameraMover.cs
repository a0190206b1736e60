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
/// </summary>
/// <para>
/// The camera knows the HUD's bar at the top of the screen (<see cref="rt_safeTop"/>): it frames
/// the ball in the view below the bar, and may rise past the stage's bounds by the bar's height
/// so the top of a course is never under it. A press or key during the intro skips to its end.
/// </para>
public sealed class CameraMover : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInputHandler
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

    private EventSystem? _events;
    private bool _skipIntro;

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

        if (GoalJudge.Instance is { } hole)
        {
            var h = hole.Transform.Position;
            tr_camera.Position = new Vector3(h.X, h.Y, CameraDepth);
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

        var k = Math.Clamp(f_smooth, 0f, 1f);
        while (true)
        {
            var c = tr_camera.Position;
            c += (target - c) * k;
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
    /// Where the camera goes to show <paramref name="ball"/>: the ball in the middle of the view
    /// below the HUD's bar, and the hole, when in view, clear of the bar too, inside the bounds.
    /// </summary>
    public Vector2 Frame(Vector2 ball, StageInfo stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var bar = BarHeight();
        var c = Clamp(ball + new Vector2(0f, bar / 2f), stage, bar);
        var cam = Camera.Main;
        if (bar <= 0f || cam is null || GoalJudge.Instance is not { } hole)
        {
            return c;
        }

        // A hole that would sit under the bar: raise the view to show it below the bar while
        // the ball stays in view, or else lower it until the hole is above the view's top.
        var h = hole.Transform.Position;
        var half = cam.OrthographicSize;
        var top = c.Y + half;
        var r = HoleRadius + f_safeMargin;
        if (h.Y + r > top - bar && h.Y - r < top)
        {
            var up = h.Y + r - half + bar;
            var down = h.Y - r - half;
            c.Y = ball.Y - BallRadius - f_safeMargin >= up - half ? up : down;
            c = Clamp(c, stage, bar);
        }

        return c;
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
        return MathF.Max(0f, (screenTop - bottom) / cam.PixelsPerWorldUnit) + f_safeMargin;
    }

    protected override void Awake()
    {
        tr_camera = Camera.Main?.Transform;
        rootCanvas = GetComponentInParent<Canvas>();
        myUICamera = GetComponentInParent<Camera>();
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
            var aim = new Vector2(b.X, b.Y + (BarHeight() / 2f));
            var k = Math.Clamp(f_smooth, 0f, 1f);
            c += new Vector3((aim.X - c.X) * k, (aim.Y - c.Y) * k, 0f);
        }

        var clamped = Clamp(new Vector2(c.X, c.Y), stage, BarHeight());
        tr_camera.Position = new Vector3(clamped, CameraDepth);
    }

    // The drawn sizes of the ball and of the hole with its rim, in world units.
    private const float BallRadius = 0.5f;
    private const float HoleRadius = 0.75f;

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
