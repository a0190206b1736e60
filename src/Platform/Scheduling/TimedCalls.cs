using System.Reflection;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Scheduling;

/// <summary>
/// Calls a component's parameterless operation by name after a delay. The name is resolved
/// when the call is scheduled, so a misspelt name fails at once for the developer.
/// Calls due in the same frame run in the order they fall due, then in scheduling order.
/// </summary>
public sealed class TimedCallScheduler
{
    private static readonly Dictionary<(Type, string), MethodInfo> MethodCache = [];

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private long _sequence;
    private float _now;

    public int Count => _entries.Count;

    internal void Schedule(Component owner, string methodName, float delay, float repeat)
    {
        _now = Engine.CurrentOrNull?.Time ?? _now;
        var method = Resolve(owner.GetType(), methodName);
        _entries.Add(new Entry(owner, methodName, method, _now + Math.Max(0f, delay), repeat, _sequence++));
    }

    internal void Cancel(Component owner, string? methodName)
    {
        _entries.RemoveAll(e => e.Owner == owner && (methodName is null || e.Name == methodName));
    }

    internal bool IsPending(Component owner, string methodName) =>
        _entries.Exists(e => e.Owner == owner && e.Name == methodName);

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
                // Without the flag reflection would hide the game's exception inside its own.
                e.Method.Invoke(e.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            catch (Exception ex) when (ex is not FrameCallbackException)
            {
                throw new FrameCallbackException($"Timed call '{e.Name}' on {FrameCallbackException.Describe(e.Owner)}", ex);
            }
        }
    }

    private static MethodInfo Resolve(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached))
            {
                return cached;
            }

            for (var t = type; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null)
                {
                    MethodCache[(type, name)] = m;
                    return m;
                }
            }
        }

        throw new ArgumentException($"{type.Name} has no parameterless operation named '{name}' to call later.", nameof(name));
    }

    private sealed class Entry(Component owner, string name, MethodInfo method, float dueAt, float repeat, long sequence)
    {
        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public MethodInfo Method { get; } = method;

        public float DueAt { get; set; } = dueAt;

        public float Repeat { get; } = repeat;

        public long Sequence { get; } = sequence;
    }
}
