/*
 * Turns raylib's polled keyboard and gamepad state into press, release and stick events, appended
 * to the caller's list on each Poll. The keyboard is read first, then the pad, and each has its
 * own held flags, which are compared with the current state so that only changes are reported.
 * When the caller also passes a desk list, the same key queue feeds it key presses with their
 * modifiers, along with repeats and typed characters. Poll is meant to run once per frame, as
 * raylib's queues and repeat flags are renewed frame by frame.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using Raylib_cs;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// The keyboard and the first gamepad, as the game's few controls: arrows and d-pad, Enter and
/// A, Escape and B, Space and the triggers, and the left stick. Key presses come from raylib's
/// queue of pressed keys, so a tap whose press and release fall inside one frame still counts;
/// releases come from the held state. Raylib's stick y runs down, the engine's up.
/// </summary>
public sealed class KeyboardGamepadSource
{
    private const int Pad = 0;
    /// <summary>
    /// A stick vector shorter than this counts as centred; a length of exactly 0.2 still passes.
    /// </summary>
    private const float StickDeadZone = 0.2f;
    /// <summary>
    /// With a trigger resting at -1 and reaching 1, the axis must pass 0.5, three quarters of its
    /// travel, to count as down.
    /// </summary>
    private const float TriggerDown = 0.5f;

    /// <summary>
    /// Several keys may share a control. They then act as one: it is pressed by the first key down
    /// and released when the last is up.
    /// </summary>
    private static readonly (KeyboardKey Key, InputControl Control)[] Keys =
    [
        (KeyboardKey.Up, InputControl.Up),
        (KeyboardKey.Down, InputControl.Down),
        (KeyboardKey.Left, InputControl.Left),
        (KeyboardKey.Right, InputControl.Right),
        (KeyboardKey.Enter, InputControl.Submit),
        (KeyboardKey.KpEnter, InputControl.Submit),
        (KeyboardKey.Escape, InputControl.Cancel),
        (KeyboardKey.Backspace, InputControl.Cancel),
        (KeyboardKey.Space, InputControl.Pull),
    ];

    private static readonly (GamepadButton Button, InputControl Control)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, InputControl.Up),
        (GamepadButton.LeftFaceDown, InputControl.Down),
        (GamepadButton.LeftFaceLeft, InputControl.Left),
        (GamepadButton.LeftFaceRight, InputControl.Right),
        (GamepadButton.RightFaceDown, InputControl.Submit),
        (GamepadButton.RightFaceRight, InputControl.Cancel),
        (GamepadButton.RightTrigger2, InputControl.Pull),
        (GamepadButton.LeftTrigger2, InputControl.Pull),
    ];

    // The desktop keys a tool screen reads; letters are added below, by their codes.
    private static readonly Dictionary<int, DeskKey> DeskKeys = BuildDeskKeys();

    // Keys that repeat while held, as text fields and nudging expect.
    private static readonly KeyboardKey[] Repeating = [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];

    /// <summary>
    /// Indexed by the control's numeric value, and the loops cast the index back, so InputControl's
    /// values must run from 0 without gaps.
    /// </summary>
    private readonly bool[] _keyHeld = new bool[Enum.GetValues<InputControl>().Length];
    private readonly bool[] _padHeld = new bool[Enum.GetValues<InputControl>().Length];
    /// <summary>
    /// The last stick position sent as an event, not the last one read.
    /// </summary>
    private Vector2 _stick;

    public void Poll(List<InputEvent> events, List<DeskEvent>? desk = null)
    {
        ArgumentNullException.ThrowIfNull(events);
        PollKeyboard(events, desk);
        if (Raylib.IsGamepadAvailable(Pad))
        {
            PollGamepad(events);
        }
        else
        {
            // A pad unplugged with a button down never reports the release, so its held controls
            // are let go here and the stick is centred. On later polls nothing is held and no
            // events are added.
            ReleaseAll(_padHeld, InputDevice.Gamepad, events);
            if (_stick != Vector2.Zero)
            {
                _stick = Vector2.Zero;
                events.Add(InputEvent.Stick(Vector2.Zero));
            }
        }
    }

    private void PollKeyboard(List<InputEvent> events, List<DeskEvent>? desk)
    {
        // The modifiers are read once per poll, so every key taken from the queue in this frame
        // gets the same Ctrl and Shift state.
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            if (desk is not null && DeskKeys.TryGetValue(key, out var deskKey))
            {
                desk.Add(DeskEvent.Press(deskKey, ctrl, shift));
            }

            foreach (var (k, control) in Keys)
            {
                // With Enter already down, pressing the keypad's Enter adds no second Submit
                // press, because the control is held.
                if ((int)k == key && !_keyHeld[(int)control])
                {
                    _keyHeld[(int)control] = true;
                    events.Add(InputEvent.Press(control));
                }
            }
        }

        if (desk is not null)
        {
            foreach (var k in Repeating)
            {
                if (Raylib.IsKeyPressedRepeat(k))
                {
                    // The lookup throws for a key with no entry, so anything added to Repeating
                    // must also be in BuildDeskKeys.
                    desk.Add(DeskEvent.Press(DeskKeys[(int)k], ctrl, shift));
                }
            }

            int c;
            while ((c = Raylib.GetCharPressed()) != 0)
            {
                // Control characters below 32 are dropped, as is everything from 0xD800 up, where
                // the surrogates begin; what remains fits in one char.
                if (c is >= 32 and < 0xD800)
                {
                    desk.Add(DeskEvent.Typed((char)c));
                }
            }
        }

        // Runs after the queue is emptied, so a tap that began and ended within the frame gets its
        // press above and its release here, in that order and in the same poll.
        for (var c = 0; c < _keyHeld.Length; c++)
        {
            if (_keyHeld[c] && !AnyKeyDown((InputControl)c))
            {
                _keyHeld[c] = false;
                events.Add(InputEvent.Release((InputControl)c));
            }
        }
    }

    private static Dictionary<int, DeskKey> BuildDeskKeys()
    {
        var map = new Dictionary<int, DeskKey>
        {
            [(int)KeyboardKey.Delete] = DeskKey.Delete,
            [(int)KeyboardKey.Backspace] = DeskKey.Backspace,
            [(int)KeyboardKey.Enter] = DeskKey.Enter,
            [(int)KeyboardKey.KpEnter] = DeskKey.Enter,
            [(int)KeyboardKey.Escape] = DeskKey.Escape,
            [(int)KeyboardKey.Tab] = DeskKey.Tab,
            [(int)KeyboardKey.Up] = DeskKey.Up,
            [(int)KeyboardKey.Down] = DeskKey.Down,
            [(int)KeyboardKey.Left] = DeskKey.Left,
            [(int)KeyboardKey.Right] = DeskKey.Right,
            [(int)KeyboardKey.Home] = DeskKey.Home,
            [(int)KeyboardKey.End] = DeskKey.End,
            [(int)KeyboardKey.PageUp] = DeskKey.PageUp,
            [(int)KeyboardKey.PageDown] = DeskKey.PageDown,
            [(int)KeyboardKey.F1] = DeskKey.F1,
            [(int)KeyboardKey.F2] = DeskKey.F2,
            [(int)KeyboardKey.F5] = DeskKey.F5,
            [(int)KeyboardKey.Minus] = DeskKey.Minus,
            [(int)KeyboardKey.KpSubtract] = DeskKey.Minus,
            [(int)KeyboardKey.Equal] = DeskKey.Plus,
            [(int)KeyboardKey.KpAdd] = DeskKey.Plus,
            [(int)KeyboardKey.Slash] = DeskKey.Slash,
        };
        for (var i = 0; i < 26; i++)
        {
            // Relies on both enums listing A to Z consecutively: i = 2 maps the C key to
            // DeskKey.C.
            map[(int)KeyboardKey.A + i] = DeskKey.A + i;
        }

        return map;
    }

    private void PollGamepad(List<InputEvent> events)
    {
        Span<bool> down = stackalloc bool[_padHeld.Length];
        foreach (var (b, control) in Buttons)
        {
            // Combined with "or" because both triggers map to Pull; plain assignment would let an
            // idle left trigger cancel a held right one.
            down[(int)control] |= Raylib.IsGamepadButtonDown(Pad, b);
        }

        // Some pads report the triggers only as axes, resting at -1.
        down[(int)InputControl.Pull] |= Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerDown
            || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > TriggerDown;

        for (var c = 0; c < _padHeld.Length; c++)
        {
            if (down[c] != _padHeld[c])
            {
                _padHeld[c] = down[c];
                events.Add(down[c] ? InputEvent.Press((InputControl)c, InputDevice.Gamepad) : InputEvent.Release((InputControl)c, InputDevice.Gamepad));
            }
        }

        // The y axis is negated so that pushing the stick up gives a positive y.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        if (stick.Length() < StickDeadZone)
        {
            stick = Vector2.Zero;
        }

        // Compared with the last sent position, so jitter is dropped but slow movement adds up:
        // from 0.50, a reading of 0.51 sends nothing, while 0.53 does.
        if (Vector2.Distance(stick, _stick) > 0.02f || (stick == Vector2.Zero && _stick != Vector2.Zero))
        {
            _stick = stick;
            events.Add(InputEvent.Stick(stick));
        }
    }

    private static bool AnyKeyDown(InputControl control)
    {
        foreach (var (k, c) in Keys)
        {
            if (c == control && Raylib.IsKeyDown(k))
            {
                return true;
            }
        }

        return false;
    }

    private static void ReleaseAll(bool[] held, InputDevice device, List<InputEvent> events)
    {
        for (var c = 0; c < held.Length; c++)
        {
            if (held[c])
            {
                held[c] = false;
                events.Add(InputEvent.Release((InputControl)c, device));
            }
        }
    }
}
