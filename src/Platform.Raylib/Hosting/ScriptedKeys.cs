using System.Globalization;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Key and button presses at set times, for smoke runs: what a player's keys would send, without
/// a display's key focus to share.
/// </summary>
public sealed class ScriptedKeys
{
    private readonly (float Time, InputEvent Event)[] _script;
    private int _next;

    public ScriptedKeys(IEnumerable<(float Time, InputEvent Event)> script)
    {
        _script = [.. script.OrderBy(s => s.Time)];
    }

    /// <summary>
    /// Reads "time control [press|release]" entries separated by ';', e.g. "2.5 down; 3 submit;
    /// 4 pull press; 4.8 pull release". A control with no kind is a tap: a press, then its release.
    /// </summary>
    public static ScriptedKeys Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var items = new List<(float, InputEvent)>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is < 2 or > 3
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
                || !Enum.TryParse<InputControl>(parts[1], ignoreCase: true, out var control)
                || control == InputControl.AimStick)
            {
                throw new FormatException($"Key script entry '{entry}' is not 'time up|down|left|right|submit|cancel|pull [press|release]'.");
            }

            var kind = parts.Length == 3 ? parts[2].ToLowerInvariant() : "tap";
            switch (kind)
            {
                case "press" or "tap":
                    items.Add((time, InputEvent.Press(control)));
                    if (kind == "tap")
                    {
                        items.Add((time, InputEvent.Release(control)));
                    }

                    break;
                case "release":
                    items.Add((time, InputEvent.Release(control)));
                    break;
                default:
                    throw new FormatException($"Key script entry '{entry}': '{parts[2]}' is not press or release.");
            }
        }

        return new ScriptedKeys(items);
    }

    /// <summary>Adds the events due by <paramref name="time"/>.</summary>
    public void Poll(float time, List<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        while (_next < _script.Length && _script[_next].Time <= time + 1e-5f)
        {
            events.Add(_script[_next++].Event);
        }
    }
}
