namespace PocketPutt.Platform.Networks;

/// <summary>Where a simulated service does its slow part: after a delay, off the game's code path.</summary>
public interface IServiceWorker
{
    /// <summary>Runs <paramref name="work"/> once <paramref name="delaySeconds"/> have passed.</summary>
    void Run(float delaySeconds, Action work);
}

/// <summary>
/// The real thing: each job waits on a timer and runs on a thread-pool thread. A job that throws
/// is logged (nobody awaits it, so it would vanish otherwise) and stops nothing else.
/// </summary>
public sealed class ThreadPoolWorker : IServiceWorker
{
    public void Run(float delaySeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var delay = TimeSpan.FromSeconds(Math.Max(0f, delaySeconds));
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay).ConfigureAwait(false);
            }

            try
            {
                work();
            }
            catch (Exception e)
            {
                Core.Log.Write($"Services: a background job failed: {e}");
            }
        });
    }
}

/// <summary>
/// A worker whose clock is advanced by hand (or by the loop, through
/// <see cref="AttachTo(MainThreadDispatcher)"/>), so tests decide exactly when a latency ends.
/// Due jobs run in the order they fall due, on the thread that advances the clock.
/// </summary>
public sealed class ManualWorker : IServiceWorker
{
    private readonly Lock _gate = new();
    private readonly List<(double Due, long Order, Action Work)> _jobs = [];
    private double _now;
    private long _order;

    /// <summary>Seconds advanced so far.</summary>
    public double Now
    {
        get
        {
            lock (_gate)
            {
                return _now;
            }
        }
    }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _jobs.Count;
            }
        }
    }

    public void Run(float delaySeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            _jobs.Add((_now + Math.Max(0f, delaySeconds), _order++, work));
        }
    }

    /// <summary>Lets the loop advance this clock by each frame's time.</summary>
    public ManualWorker AttachTo(MainThreadDispatcher dispatcher)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        dispatcher.AddPump(s => Advance(s));
        return this;
    }

    /// <summary>Moves the clock on and runs every job that is due, including ones they queue.</summary>
    public int Advance(double seconds)
    {
        lock (_gate)
        {
            _now += Math.Max(0d, seconds);
        }

        var ran = 0;
        while (TakeDue() is { } work)
        {
            work();
            ran++;
        }

        return ran;
    }

    private Action? TakeDue()
    {
        lock (_gate)
        {
            var best = -1;
            for (var i = 0; i < _jobs.Count; i++)
            {
                if (_jobs[i].Due <= _now + 1e-9 && (best < 0 || _jobs[i].Due < _jobs[best].Due ||
                    (_jobs[i].Due == _jobs[best].Due && _jobs[i].Order < _jobs[best].Order)))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                return null;
            }

            var work = _jobs[best].Work;
            _jobs.RemoveAt(best);
            return work;
        }
    }
}
