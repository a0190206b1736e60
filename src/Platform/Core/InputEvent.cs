using System.Numerics;

namespace PocketPutt.Platform.Core;

/// <summary>
/// What a key or gamepad control means to the game. The host maps its keys and buttons onto
/// these, so everything above it sees the same few controls whatever the player holds.
/// </summary>
public enum InputControl
{
    /// <summary>Arrow keys and the d-pad: move the focus in a panel, turn the aim in play.</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>Enter, or the gamepad's bottom face button (A).</summary>
    Submit,

    /// <summary>Escape, or the gamepad's right face button (B).</summary>
    Cancel,

    /// <summary>Space, or a gamepad trigger: held to set the pull, released to shoot.</summary>
    Pull,

    /// <summary>The gamepad's left stick; its value is the stick's position, y up.</summary>
    AimStick,
}

public enum InputEventKind
{
    Press,
    Release,

    /// <summary>An analogue control moved; the event carries its new value.</summary>
    Axis,
}

public enum InputDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>One key, button or stick event, delivered through the engine with the frame's input.</summary>
public readonly record struct InputEvent(InputEventKind Kind, InputControl Control, InputDevice Device, Vector2 Value = default)
{
    public static InputEvent Press(InputControl control, InputDevice device = InputDevice.Keyboard) => new(InputEventKind.Press, control, device);

    public static InputEvent Release(InputControl control, InputDevice device = InputDevice.Keyboard) => new(InputEventKind.Release, control, device);

    public static InputEvent Stick(Vector2 value) => new(InputEventKind.Axis, InputControl.AimStick, InputDevice.Gamepad, value);

    /// <summary>The way a direction control points, y up; zero for the other controls.</summary>
    public static Vector2 DirectionOf(InputControl control) => control switch
    {
        InputControl.Up => Vector2.UnitY,
        InputControl.Down => -Vector2.UnitY,
        InputControl.Left => -Vector2.UnitX,
        InputControl.Right => Vector2.UnitX,
        _ => Vector2.Zero,
    };
}

/// <summary>Where the engine hands the frame's key and button events.</summary>
public interface IInputSink
{
    void Deliver(in InputEvent e);
}
