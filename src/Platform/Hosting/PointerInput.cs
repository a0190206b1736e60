using System.Globalization;
using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Hosting;

/// <summary>Where the windowed host gets pointer events from each frame.</summary>
public interface IPointerInputSource
{
    /// <summary>Adds the events of the frame starting at game time <paramref name="time"/>.</summary>
    void Poll(float time, int screenHeight, List<PointerEvent> events);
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
