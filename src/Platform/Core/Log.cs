namespace PocketPutt.Platform.Core;

/// <summary>
/// The developer log: plain lines, no levels. Lines go to standard error and to any
/// listeners (tests subscribe to check that a line was written).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Listeners = [];

    /// <summary>When false, lines are not echoed to standard error (tests keep output quiet).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Write(string line)
    {
        Action<string>[] snapshot;
        lock (Gate)
        {
            snapshot = [.. Listeners];
        }

        if (EchoToConsole)
        {
            Console.Error.WriteLine(line);
        }

        foreach (var listener in snapshot)
        {
            listener(line);
        }
    }

    /// <summary>Subscribes to log lines until the returned handle is disposed.</summary>
    public static IDisposable Listen(Action<string> listener)
    {
        lock (Gate)
        {
            Listeners.Add(listener);
        }

        return new Subscription(listener);
    }

    private sealed class Subscription(Action<string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                Listeners.Remove(listener);
            }
        }
    }
}
