using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Play;

/// <summary>
/// Aiming with keys or a gamepad, as a finger would: the first aim key presses a pointer of its
/// own on the touch panel, the arrows or the stick swing the pull round the press point, the
/// held pull key or trigger stretches it, and letting go releases the pointer. The pad then
/// decides as for any pointer, so a short pull is a cancelled shot and the power is the pull's.
/// </summary>
public sealed class KeyAim : Component, IInputHandler
{
    /// <summary>The pointer id keys aim with; the mouse is -1.</summary>
    public const int KeyPointerId = -2;

    /// <summary>The pull shown while only turning: short of a shot, so letting go there cancels.</summary>
    public const float PreviewPull = 100f;

    /// <summary>The longest pull a held key reaches, in interface units (about the reach of a long drag).</summary>
    public const float MaxPull = 800f;

    /// <summary>Seconds a held key takes from the preview pull to the longest; held on, it eases back and comes round again.</summary>
    public const float ChargeSeconds = 1.2f;

    /// <summary>Degrees a second the left and right keys turn the aim; up and down turn it finely.</summary>
    public const float TurnSpeed = 90f;
    public const float FineTurnSpeed = 20f;

    /// <summary>How far the stick must lean before it sets the aim.</summary>
    public const float StickAim = 0.5f;

    public TouchPanel? touchPanel;

    private readonly bool[] _held = new bool[Enum.GetValues<InputControl>().Length];
    private EventSystem? _events;
    private Vector2 _stick;
    private Vector2 _press;
    private bool _aiming;
    private bool _charging;
    private bool _hasAim;
    private float _chargeTime;

    /// <summary>The way the ball would go, in degrees from +x, counter-clockwise.</summary>
    public float AimDegrees { get; private set; } = 90f;

    /// <summary>The pull now, in interface units.</summary>
    public float Pull { get; private set; }

    public bool IsAiming => _aiming;

    public bool OnInput(in InputEvent e)
    {
        var c = (int)e.Control;
        if (e.Kind is InputEventKind.Press or InputEventKind.Release)
        {
            _held[c] = e.Kind == InputEventKind.Press;
        }

        if (e.Control == InputControl.AimStick)
        {
            _stick = e.Value;
        }

        if (e.Kind == InputEventKind.Release)
        {
            if (e.Control == InputControl.Pull && _aiming && _charging)
            {
                Release();
                return true;
            }

            return false;
        }

        switch (e.Control)
        {
            case InputControl.Cancel when _aiming:
                CancelAim();
                return true;
            case InputControl.Up or InputControl.Down or InputControl.Left or InputControl.Right:
                return InPlay() && (BeginAim() || true);
            case InputControl.AimStick when _stick.Length() >= StickAim:
                return InPlay() && (BeginAim() || true);
            case InputControl.Pull:
                if (!InPlay())
                {
                    return false;
                }

                if (BeginAim())
                {
                    _charging = true;
                    _chargeTime = 0f;
                }

                return true;
            default:
                return false;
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
    }

    protected override void OnDisable()
    {
        if (_aiming)
        {
            CancelAim();
        }

        if (_events is not null)
        {
            _events.RemoveInputHandler(this);
            _events.PointerPressing -= OnPointerPressing;
            _events = null;
        }
    }

    protected override void Update()
    {
        if (!_aiming)
        {
            return;
        }

        if (!GateOpen() || !InPlay())
        {
            CancelAim();
            return;
        }

        var dt = Time.DeltaTime;
        var turn = 0f;
        turn += _held[(int)InputControl.Left] ? TurnSpeed : 0f;
        turn -= _held[(int)InputControl.Right] ? TurnSpeed : 0f;
        turn += _held[(int)InputControl.Up] ? FineTurnSpeed : 0f;
        turn -= _held[(int)InputControl.Down] ? FineTurnSpeed : 0f;
        AimDegrees = Wrap(AimDegrees + (turn * dt));
        if (_stick.Length() >= StickAim)
        {
            AimDegrees = MathF.Atan2(_stick.Y, _stick.X) * 180f / MathF.PI;
        }

        if (_charging)
        {
            _chargeTime += dt;
            var phase = (_chargeTime / ChargeSeconds) % 2f;
            var f = phase <= 1f ? phase : 2f - phase;
            Pull = PreviewPull + ((MaxPull - PreviewPull) * f);
        }

        Drag(PullPoint());
    }

    private bool BeginAim()
    {
        if (_aiming)
        {
            return true;
        }

        // A finger or the mouse already aiming keeps its aim.
        if (!GateOpen() || touchPanel is null || _events is null || _events.GetPointer(PointerEvent.MousePointerId) is { IsPressed: true })
        {
            return false;
        }

        if (!_hasAim)
        {
            AimDegrees = TowardsHole();
            _hasAim = true;
        }

        var engine = Engine.Current;
        _press = new Vector2(engine.ScreenWidth / 2f, engine.ScreenHeight / 2f);
        _aiming = true;
        _charging = false;
        Pull = PreviewPull;
        _events.PressOn(touchPanel.GameObject, KeyPointerId, _press);
        Drag(PullPoint());
        return true;
    }

    private void Release()
    {
        var at = PullPoint();
        Drag(at);
        Up(at);
        _aiming = false;
        _charging = false;

        // A shot closes the gate at once; the next shot starts again towards the hole.
        if (!GateOpen())
        {
            _hasAim = false;
        }
    }

    private void CancelAim()
    {
        // Back to the press point first, so the pad sees a pull too short to shoot.
        Drag(_press);
        Up(_press);
        _aiming = false;
        _charging = false;
    }

    private void OnPointerPressing(int pointerId)
    {
        if (_aiming && pointerId != KeyPointerId)
        {
            CancelAim();
        }
    }

    private Vector2 PullPoint()
    {
        var scale = touchPanel?.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var rad = AimDegrees * MathF.PI / 180f;

        // The pull points away from where the ball will go.
        var dir = new Vector2(-MathF.Cos(rad), -MathF.Sin(rad));
        return _press + (dir * Pull * scale);
    }

    private void Drag(Vector2 at) => _events?.Deliver(new PointerEvent(PointerEventKind.Drag, KeyPointerId, at));

    private void Up(Vector2 at) => _events?.Deliver(new PointerEvent(PointerEventKind.Up, KeyPointerId, at));

    private bool InPlay() => _events?.Focus.TopScope() is null or { Navigable: false };

    private static bool GateOpen() => InGameManager.Instance is { isEnableToShooting: true, isGameOver: false };

    private static float TowardsHole()
    {
        var ball = BallShootManager.Instance?.ball;
        var hole = GoalJudge.Instance;
        if (ball is null || hole is null)
        {
            return 90f;
        }

        var d = hole.Transform.Position - ball.Transform.Position;
        return d.X == 0f && d.Y == 0f ? 90f : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    private static float Wrap(float deg) => deg > 180f ? deg - 360f : deg < -180f ? deg + 360f : deg;
}
