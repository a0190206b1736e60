using System.Collections.Concurrent;
using PocketPutt.Platform.Scheduling;

namespace PocketPutt.Platform.Networks;

/// <summary>
/// Brings work from other threads onto the engine's loop. Any thread may <see cref="Post"/>; the
/// engine runs what was posted at one fixed point of its frame, before Update, so game code only
/// ever sees a network's event on the loop thread. Work posted while the queue runs waits for the
/// next frame, so a handler that posts again cannot spin a frame forever.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly List<Action<float>> _pumps = [];
    private int _loopThread = -1;

    /// <summary>The managed id of the thread that last ran the queue; -1 before the first frame.</summary>
    public int LoopThreadId => Volatile.Read(ref _loopThread);

    /// <summary>Items waiting for the next frame.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues <paramref name="work"/> for the loop. Safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>
    /// Something the loop drives with each frame's time just before the queue runs (a simulated
    /// worker that keeps its latencies in frame time). Loop thread only.
    /// </summary>
    public void AddPump(Action<float> pump)
    {
        ArgumentNullException.ThrowIfNull(pump);
        if (!_pumps.Contains(pump))
        {
            _pumps.Add(pump);
        }
    }

    public void RemovePump(Action<float> pump) => _pumps.Remove(pump);

    /// <summary>Runs the pumps, then what was queued before this call; returns how many items ran.</summary>
    public int RunPending(float deltaSeconds)
    {
        Volatile.Write(ref _loopThread, Environment.CurrentManagedThreadId);
        for (var i = 0; i < _pumps.Count; i++)
        {
            _pumps[i](deltaSeconds);
        }

        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var work))
        {
            ran++;
            try
            {
                work();
            }
            catch (Exception e)
            {
                // What is left stays queued for the next frame.
                throw new FrameCallbackException("Dispatched network event", e);
            }
        }

        return ran;
    }
}
