using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Turns the button presses and releases the system reported since the last frame into pointer
/// events, in order. A window library that only samples the button once a frame loses a press and
/// release that both fall between two frames (a quick click, a touchpad tap, automated input);
/// fed from the system's own event stream, both reach the event system.
/// </summary>
public sealed class ClickSequence
{
    private bool _held;

    public bool Held => _held;

    /// <summary>
    /// Adds a Down for each press and an Up for each release, skipping ones that do not fit the
    /// button's state; a press counts only when <paramref name="canPress"/> (the pointer is over
    /// the focused window), while a release always ends a held press.
    /// </summary>
    public void Apply(ReadOnlySpan<bool> pressesThenReleases, bool canPress, Vector2 at, List<PointerEvent> events)
    {
        foreach (var down in pressesThenReleases)
        {
            if (down && !_held && canPress)
            {
                _held = true;
                events.Add(new PointerEvent(PointerEventKind.Down, PointerEvent.MousePointerId, at));
            }
            else if (!down && _held)
            {
                _held = false;
                events.Add(new PointerEvent(PointerEventKind.Up, PointerEvent.MousePointerId, at));
            }
        }
    }
}
