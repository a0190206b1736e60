using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Raylib_cs;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// The real mouse: press, drag while held, release, and hover moves with no button held so
/// buttons can light up. The wheel goes straight to the interface's <see cref="EventSystem.Scroll"/>.
/// Raylib's y runs down, the engine's up.
/// </summary>
public sealed class MousePointerSource : IPointerInputSource, IDisposable
{
    private readonly RawButtonReader? _raw = RawButtonReader.TryOpen();
    private readonly ClickSequence _clicks = new();
    private Vector2 _last;
    private bool _held;

    public void Poll(float time, int screenHeight, List<PointerEvent> events)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, screenHeight - m.Y);
        if (_raw is not null)
        {
            // The server's own presses and releases, so a click inside one frame is kept.
            var before = events.Count;
            _clicks.Apply(_raw.Drain(), Raylib.IsCursorOnScreen(), p, events);
            _held = _clicks.Held;
            if (events.Count == before && p != _last)
            {
                events.Add(new PointerEvent(_held ? PointerEventKind.Drag : PointerEventKind.Move, PointerEvent.MousePointerId, p));
            }
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _held = true;
            events.Add(new PointerEvent(PointerEventKind.Down, PointerEvent.MousePointerId, p));
        }
        else if (_held && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _held = false;
            events.Add(new PointerEvent(PointerEventKind.Up, PointerEvent.MousePointerId, p));
        }
        else if (p != _last)
        {
            events.Add(new PointerEvent(_held ? PointerEventKind.Drag : PointerEventKind.Move, PointerEvent.MousePointerId, p));
        }

        // Raylib's wheel y is positive turning away from the player, the same sense the interface uses.
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            EventSystem.Current?.Scroll(p, wheel);
        }

        _last = p;
    }

    public void Dispose() => _raw?.Dispose();
}
