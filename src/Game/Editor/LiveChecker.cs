using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Editor;

/// <summary>One fault found while editing, with the spot on the course it is drawn at.</summary>
public sealed record LiveFault(StageFaultKind Kind, string Message, Vector2 At, ElementRef? Element);

/// <summary>
/// The stage checker's layout checks (and the loader's own) run on a worker thread after each
/// edit, so the editor never waits: it hands over the stage's text and picks up the faults a
/// frame or two later. At most one check runs; edits made meanwhile are checked once it ends,
/// the newest only.
/// </summary>
public sealed partial class LiveChecker
{
    private readonly Lock _gate = new();
    private (int Revision, string Text)? _pending;
    private Task? _running;
    private LiveResult? _latest;

    /// <summary>The newest finished check.</summary>
    public LiveResult? Latest
    {
        get
        {
            lock (_gate)
            {
                return _latest;
            }
        }
    }

    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _running is not null;
            }
        }
    }

    /// <summary>Asks for a check of the stage's text at a revision; returns at once.</summary>
    public void Request(int revision, string text)
    {
        lock (_gate)
        {
            _pending = (revision, text);
            _running ??= Task.Run(Drain);
        }
    }

    /// <summary>Waits until every requested check is done (tests; the editor never waits).</summary>
    public void WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Busy && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
        }
    }

    private void Drain()
    {
        while (true)
        {
            (int Revision, string Text) job;
            lock (_gate)
            {
                if (_pending is not { } next)
                {
                    _running = null;
                    return;
                }

                job = next;
                _pending = null;
            }

            var faults = Compute(job.Text);
            lock (_gate)
            {
                _latest = new LiveResult(job.Revision, faults);
            }
        }
    }

    /// <summary>Every fault of a stage's text: what the loader refuses, then the checker's layout faults.</summary>
    public static List<LiveFault> Compute(string text)
    {
        var faults = new List<LiveFault>();
        StageData data;
        try
        {
            data = StageWriter.ReadUnchecked(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            faults.Add(new LiveFault(StageFaultKind.LoadError, e.Message, Vector2.Zero, null));
            return faults;
        }

        try
        {
            PlayerStages.Parse(text, "stage");
        }
        catch (StageLoadException e)
        {
            var element = ElementAt(e.Place);
            faults.Add(new LiveFault(StageFaultKind.LoadError, $"{e.Place}: {e.Problem}", element is { } el && SafeExists(data, el) ? SafeCentre(data, el) : Spot(data, e.Problem, null), element));
        }

        try
        {
            foreach (var f in StageCheckGeometry.Check(data))
            {
                var element = ElementAt(f.Detail);
                faults.Add(new LiveFault(f.Kind, f.Detail, Spot(data, f.Detail, element), element));
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or ArgumentException or System.Text.Json.JsonException or NullReferenceException)
        {
            // A stage the loader refuses may be too broken to measure; its load fault says why.
            if (faults.Count == 0)
            {
                faults.Add(new LiveFault(StageFaultKind.LoadError, "the layout cannot be checked: " + e.Message, Vector2.Zero, null));
            }
        }

        return faults;
    }

    /// <summary>The element a message names first ($.walls[2], $.objects[0] ...), or the start or the hole it speaks of.</summary>
    public static ElementRef? ElementAt(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.StartsWith("the ball's start", StringComparison.Ordinal) || message.StartsWith("$.start", StringComparison.Ordinal))
        {
            return ElementRef.Start;
        }

        if (message.StartsWith("the hole", StringComparison.Ordinal) || message.StartsWith("$.hole", StringComparison.Ordinal))
        {
            return ElementRef.Hole;
        }

        var m = PlaceRegex().Match(message);
        if (!m.Success)
        {
            return message.StartsWith('$') ? ElementRef.StageItself : null;
        }

        var index = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return m.Groups[1].Value switch
        {
            "turf" => new ElementRef(ElementKind.Turf, index),
            "walls" => new ElementRef(ElementKind.Wall, index),
            "bunkers" => new ElementRef(ElementKind.Bunker, index),
            _ => new ElementRef(ElementKind.Object, index),
        };
    }

    // A point written in the message ("at [x, y]") is the spot; else the element's middle.
    private static Vector2 Spot(StageData data, string message, ElementRef? element)
    {
        var m = PointRegex().Match(message);
        if (m.Success)
        {
            return new Vector2(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }

        return element is { } e && SafeExists(data, e) ? SafeCentre(data, e) : Vector2.Zero;
    }

    private static bool SafeExists(StageData d, ElementRef e) => e.Kind != ElementKind.Stage && StageGeometry.Exists(d, e);

    private static Vector2 SafeCentre(StageData d, ElementRef e)
    {
        try
        {
            return StageGeometry.Centre(d, e);
        }
        catch (Exception ex) when (ex is NullReferenceException or IndexOutOfRangeException or InvalidOperationException)
        {
            return Vector2.Zero;
        }
    }

    [GeneratedRegex(@"\$\.(turf|walls|bunkers|objects)\[(\d+)\]")]
    private static partial Regex PlaceRegex();

    [GeneratedRegex(@"\[(-?\d+(?:\.\d+)?), (-?\d+(?:\.\d+)?)\]")]
    private static partial Regex PointRegex();
}

/// <summary>The faults of the stage as it stood at one revision.</summary>
public sealed record LiveResult(int Revision, IReadOnlyList<LiveFault> Faults);
