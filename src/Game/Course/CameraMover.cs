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
public sealed class CameraMover : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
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
        var clamped = Clamp(new Vector2(b.X, b.Y), stage);
        var target = new Vector3(clamped, CameraDepth);
        yield return new WaitForSeconds(0.5f);

        var k = Math.Clamp(f_smooth, 0f, 1f);
        while (true)
        {
            var c = tr_camera.Position;
            c += (target - c) * k;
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

    protected override void Awake()
    {
        tr_camera = Camera.Main?.Transform;
        rootCanvas = GetComponentInParent<Canvas>();
        myUICamera = GetComponentInParent<Camera>();
    }

    protected override void OnEnable()
    {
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
            var k = Math.Clamp(f_smooth, 0f, 1f);
            c += new Vector3((b.X - c.X) * k, (b.Y - c.Y) * k, 0f);
        }

        var clamped = Clamp(new Vector2(c.X, c.Y), stage);
        tr_camera.Position = new Vector3(clamped, CameraDepth);
    }

    private static Vector2 Clamp(Vector2 p, StageInfo stage)
    {
        var locker = stage.cameraLocker;
        if (locker?.tr_leftBtm is not { } lb || locker.tr_rightTop is not { } rt)
        {
            return p;
        }

        var min = lb.Position;
        var max = rt.Position;
        return new Vector2(ClampValue(p.X, min.X, max.X), ClampValue(p.Y, min.Y, max.Y));
    }

    // Below the lower bound gives the lower bound, else above the upper gives the upper.
    private static float ClampValue(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
