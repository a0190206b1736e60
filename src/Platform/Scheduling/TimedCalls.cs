using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Scheduling;

/// <summary>
/// Calls a component's operation after a delay. The call is held as a delegate, so the compiler
/// checks the operation exists and an ahead-of-time build keeps it; the name is only for messages.
/// A call is known by its delegate: the same operation on the same component cancels or matches.
/// Calls due in the same frame run in the order they fall due, then in scheduling order.
/// </summary>
public sealed class TimedCallScheduler
{
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private long _sequence;
    private float _now;

    public int Count => _entries.Count;

    internal void Schedule(Component owner, Action call, string name, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(call);
        _now = Engine.CurrentOrNull?.Time ?? _now;
        _entries.Add(new Entry(owner, call, string.IsNullOrEmpty(name) ? call.GetType().Name : name, _now + Math.Max(0f, delay), repeat, _sequence++));
    }

    internal void Cancel(Component owner, Action? call)
    {
        _entries.RemoveAll(e => e.Owner == owner && (call is null || e.Call.Equals(call)));
    }

    internal bool IsPending(Component owner, Action call) =>
        _entries.Exists(e => e.Owner == owner && e.Call.Equals(call));

    internal void Run(float now)
    {
        _now = now;
        if (_entries.Count == 0)
        {
            return;
        }

        _due.Clear();
        foreach (var e in _entries)
        {
            if (e.DueAt <= _now + 1e-5f)
            {
                _due.Add(e);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in _due)
        {
            // An earlier call in this batch may have cancelled this one.
            if (!_entries.Contains(e))
            {
                continue;
            }

            if (e.Repeat > 0f)
            {
                e.DueAt += e.Repeat;
            }
            else
            {
                _entries.Remove(e);
            }

            if (e.Owner.IsDestroyed)
            {
                _entries.Remove(e);
                continue;
            }

            try
            {
                e.Call();
            }
            catch (Exception ex) when (ex is not FrameCallbackException)
            {
                throw new FrameCallbackException($"Timed call '{e.Name}' on {FrameCallbackException.Describe(e.Owner)}", ex);
            }
        }
    }

    private sealed class Entry(Component owner, Action call, string name, float dueAt, float repeat, long sequence)
    {
        public Component Owner { get; } = owner;

        public Action Call { get; } = call;

        public string Name { get; } = name;

        public float DueAt { get; set; } = dueAt;

        public float Repeat { get; } = repeat;

        public long Sequence { get; } = sequence;
    }
}
