using System.Collections;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Scheduling;

/// <summary>Yield this to resume after a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running frame-stepped routine. Yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public bool IsDone { get; internal set; }

    internal Component Owner { get; }

    internal IEnumerator Routine { get; }

    internal float ResumeAt { get; set; }

    internal int LastStepFrame { get; set; } = -1;

    internal bool WaitsForEndOfFrame { get; set; }

    internal Func<bool>? WaitCondition { get; set; }

    internal Coroutine? WaitFor { get; set; }

    /// <summary>Nested routines yielded directly (not started) run inside this one.</summary>
    internal Stack<IEnumerator>? Nested { get; set; }
}

/// <summary>
/// Runs routines in steps. A routine yields only these waits: null resumes next frame (after
/// Update), a <see cref="WaitForSeconds"/> after that much game time, a
/// <see cref="WaitForEndOfFrame"/> after rendering, a <see cref="WaitUntil"/> on the first frame
/// its condition holds, a <see cref="Coroutine"/> or enumerator when it finishes. Any other value
/// ends the routine with an <see cref="InvalidOperationException"/> naming it.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = [];
    private readonly List<Coroutine> _batch = [];

    internal CoroutineRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    private float _now;
    private int _frame;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        _now = _engine.Time;
        _frame = _engine.FrameCount;

        var co = new Coroutine(owner, routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        _running.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsDone = true;
                _running.RemoveAt(i);
            }
        }
    }

    internal void RunFrameStep(float now, int frame)
    {
        _now = now;
        _frame = frame;
        if (_running.Count == 0)
        {
            return;
        }

        _batch.Clear();
        _batch.AddRange(_running);
        foreach (var co in _batch)
        {
            // A routine never takes two steps in one frame, so a yield of null always waits a frame.
            if (co.IsDone || co.WaitsForEndOfFrame || co.LastStepFrame == frame)
            {
                continue;
            }

            if (co.ResumeAt > now + 1e-5f)
            {
                continue;
            }

            if (co.WaitFor is { IsDone: false })
            {
                continue;
            }

            try
            {
                if (co.WaitCondition is not null && !co.WaitCondition())
                {
                    continue;
                }

                co.WaitCondition = null;
                co.WaitFor = null;
                Advance(co);
            }
            catch (Exception ex) when (ex is not FrameCallbackException)
            {
                throw Failed(co, ex);
            }
        }
    }

    internal void RunEndOfFrame()
    {
        // End-of-frame steps belong to the frame that just ran; they may yield null for the next one.
        if (_running.Count == 0)
        {
            return;
        }

        _batch.Clear();
        _batch.AddRange(_running);
        foreach (var co in _batch)
        {
            if (!co.IsDone && co.WaitsForEndOfFrame)
            {
                co.WaitsForEndOfFrame = false;
                try
                {
                    Advance(co);
                }
                catch (Exception ex) when (ex is not FrameCallbackException)
                {
                    throw Failed(co, ex);
                }
            }
        }
    }

    private FrameCallbackException Failed(Coroutine co, Exception ex)
    {
        // A routine that threw is over; one left running would throw again every frame.
        Stop(co);
        return new FrameCallbackException($"Coroutine '{RoutineName(co.Routine)}' of {FrameCallbackException.Describe(co.Owner)}", ex);
    }

    /// <summary>The iterator's own name out of the compiler's type name ("&lt;Curtain&gt;d__4", "&lt;&lt;Test&gt;g__Step|0_0&gt;d").</summary>
    internal static string RoutineName(IEnumerator routine)
    {
        var name = routine.GetType().Name;
        var end = name.LastIndexOf('>');
        if (!name.StartsWith('<') || end < 1)
        {
            return name;
        }

        name = name[1..end];
        var local = name.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            name = name[(local + 3)..];
            var bar = name.IndexOf('|', StringComparison.Ordinal);
            return bar >= 0 ? name[..bar] : name;
        }

        return name;
    }

    private void Advance(Coroutine co)
    {
        co.LastStepFrame = _frame;
        while (true)
        {
            if (co.IsDone)
            {
                return;
            }

            var current = co.Nested is { Count: > 0 } ? co.Nested.Peek() : co.Routine;
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch
            {
                Stop(co);
                throw;
            }

            if (co.IsDone)
            {
                return;
            }

            if (!moved)
            {
                if (co.Nested is { Count: > 0 })
                {
                    co.Nested.Pop();
                    continue;
                }

                Stop(co);
                return;
            }

            switch (current.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    co.ResumeAt = _now + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.WaitsForEndOfFrame = true;
                    return;
                case WaitUntil u:
                    bool met;
                    try
                    {
                        met = u.Condition();
                    }
                    catch
                    {
                        Stop(co);
                        throw;
                    }

                    if (met)
                    {
                        continue;
                    }

                    co.WaitCondition = u.Condition;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    co.WaitFor = other;
                    return;
                case IEnumerator nested:
                    co.Nested ??= new Stack<IEnumerator>();
                    co.Nested.Push(nested);
                    continue;
                default:
                    // A number or anything else is a mistake (2f is not two seconds); never guess a wait.
                    var value = current.Current;
                    Stop(co);
                    throw new InvalidOperationException(
                        $"Coroutine '{RoutineName(current)}' of {FrameCallbackException.Describe(co.Owner)} yielded {value.GetType().Name} '{value}', " +
                        "which is not a wait: yield null (one frame), WaitForEndOfFrame.Instance, new WaitForSeconds(s), new WaitUntil(condition), or a routine.");
            }
        }
    }
}
