using System.Collections.Immutable;

namespace PocketPutt.Platform.Core;

/// <summary>
/// The developer log: plain lines, no levels. Lines go to standard error and to any listeners
/// (tests subscribe to check that a line was written). Listeners and the echo switch belong to
/// the flow of control that set them, as the current engine does, so a test hears only its own
/// lines while others run beside it; worker threads started from that flow inherit them.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ImmutableArray<Action<string>>> s_listeners = new();
    private static readonly AsyncLocal<bool?> s_echo = new();

    /// <summary>When false, lines are not echoed to standard error (tests keep output quiet).</summary>
    public static bool EchoToConsole
    {
        get => s_echo.Value ?? true;
        set => s_echo.Value = value;
    }

    public static void Write(string line)
    {
        if (EchoToConsole)
        {
            Console.Error.WriteLine(line);
        }

        var listeners = s_listeners.Value;
        if (listeners.IsDefaultOrEmpty)
        {
            return;
        }

        foreach (var listener in listeners)
        {
            listener(line);
        }
    }

    /// <summary>Subscribes to this flow's log lines until the returned handle is disposed.</summary>
    public static IDisposable Listen(Action<string> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var current = s_listeners.Value;
        s_listeners.Value = current.IsDefault ? [listener] : current.Add(listener);
        return new Subscription(listener);
    }

    private sealed class Subscription(Action<string> listener) : IDisposable
    {
        public void Dispose()
        {
            var current = s_listeners.Value;
            if (!current.IsDefault)
            {
                s_listeners.Value = current.Remove(listener);
            }
        }
    }
}
