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
    private const float StickDeadZone = 0.2f;
    private const float TriggerDown = 0.5f;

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

    private readonly bool[] _keyHeld = new bool[Enum.GetValues<InputControl>().Length];
    private readonly bool[] _padHeld = new bool[Enum.GetValues<InputControl>().Length];
    private Vector2 _stick;

    public void Poll(List<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        PollKeyboard(events);
        if (Raylib.IsGamepadAvailable(Pad))
        {
            PollGamepad(events);
        }
        else
        {
            ReleaseAll(_padHeld, InputDevice.Gamepad, events);
            if (_stick != Vector2.Zero)
            {
                _stick = Vector2.Zero;
                events.Add(InputEvent.Stick(Vector2.Zero));
            }
        }
    }

    private void PollKeyboard(List<InputEvent> events)
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            foreach (var (k, control) in Keys)
            {
                if ((int)k == key && !_keyHeld[(int)control])
                {
                    _keyHeld[(int)control] = true;
                    events.Add(InputEvent.Press(control));
                }
            }
        }

        for (var c = 0; c < _keyHeld.Length; c++)
        {
            if (_keyHeld[c] && !AnyKeyDown((InputControl)c))
            {
                _keyHeld[c] = false;
                events.Add(InputEvent.Release((InputControl)c));
            }
        }
    }

    private void PollGamepad(List<InputEvent> events)
    {
        Span<bool> down = stackalloc bool[_padHeld.Length];
        foreach (var (b, control) in Buttons)
        {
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

        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        if (stick.Length() < StickDeadZone)
        {
            stick = Vector2.Zero;
        }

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
