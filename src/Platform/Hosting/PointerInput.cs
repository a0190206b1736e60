using System.Globalization;
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Raylib_cs;

namespace PocketPutt.Platform.Hosting;

/// <summary>Where the windowed host gets pointer events from each frame.</summary>
public interface IPointerInputSource
{
    /// <summary>Adds the events of the frame starting at game time <paramref name="time"/>.</summary>
    void Poll(float time, int screenHeight, List<PointerEvent> events);
}

/// <summary>
/// The real mouse: press, drag while held, release, and hover moves with no button held so
/// buttons can light up. The wheel goes straight to the interface's <see cref="EventSystem.Scroll"/>.
/// Raylib's y runs down, the engine's up.
/// </summary>
public sealed class MousePointerSource : IPointerInputSource
{
    private Vector2 _last;
    private bool _held;

    public void Poll(float time, int screenHeight, List<PointerEvent> events)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, screenHeight - m.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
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
}

/// <summary>
/// Replays pointer events at set game times, for smoke runs. Each event is handed out once, in
/// the first frame that starts at or after its time.
/// </summary>
public sealed class ScriptedPointerSource : IPointerInputSource
{
    private readonly (float Time, PointerEvent Event)[] _script;
    private int _next;

    public ScriptedPointerSource(IEnumerable<(float Time, PointerEvent Event)> script)
    {
        _script = [.. script.OrderBy(s => s.Time)];
    }

    public bool Finished => _next >= _script.Length;

    /// <summary>
    /// Reads "time kind x y" entries separated by ';', e.g. "0.5 down 270 300; 0.6 drag 270 200; 0.7 up 270 200".
    /// Positions are screen pixels from the bottom-left.
    /// </summary>
    public static ScriptedPointerSource Parse(string text)
    {
        var items = new List<(float, PointerEvent)>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !Enum.TryParse<PointerEventKind>(parts[1], ignoreCase: true, out var kind))
            {
                throw new FormatException($"Pointer script entry '{entry}' is not 'time down|drag|up x y'.");
            }

            var time = float.Parse(parts[0], CultureInfo.InvariantCulture);
            var pos = new Vector2(float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture));
            items.Add((time, new PointerEvent(kind, PointerEvent.MousePointerId, pos)));
        }

        return new ScriptedPointerSource(items);
    }

    public void Poll(float time, int screenHeight, List<PointerEvent> events)
    {
        while (_next < _script.Length && _script[_next].Time <= time + 1e-5f)
        {
            events.Add(_script[_next++].Event);
        }
    }
}
