using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Scheduling;

/// <summary>
/// Game code that throws when the engine calls it back later (a timed call, a coroutine step, a
/// tween completion, an animation event) leaves the frame as this one type. The message names the
/// operation; <see cref="Exception.InnerException"/> is the game's own exception, never a
/// reflection wrapper, with its stack trace as thrown. The failing item is taken off its list
/// before the exception leaves (a repeating call keeps its next turn); the rest of that pass
/// stays queued and runs on the next frame. Direct calls (Start, Update, a routine's first step
/// inside StartCoroutine) are not wrapped: the caller's own stack already names them.
/// </summary>
public sealed class FrameCallbackException : Exception
{
    public FrameCallbackException()
    {
        Operation = string.Empty;
    }

    public FrameCallbackException(string message)
        : base(message)
    {
        Operation = string.Empty;
    }

    public FrameCallbackException(string operation, Exception innerException)
        : base(Describe(operation, innerException), innerException)
    {
        Operation = operation;
    }

    /// <summary>What the engine was calling, e.g. "Timed call 'CurtainOff' on INGameUIManager ('Canvas')".</summary>
    public string Operation { get; }

    /// <summary>"Probe ('probe')": the component's type and the object it sits on.</summary>
    internal static string Describe(Component component)
    {
        var type = component.GetType().Name;
        try
        {
            return $"{type} ('{component.Name}')";
        }
        catch (InvalidOperationException)
        {
            // A component that was never attached has no object to name.
            return type;
        }
    }

    private static string Describe(string operation, Exception? inner) =>
        inner is null ? $"{operation} failed." : $"{operation} failed: {inner.GetType().Name}: {inner.Message}";
}
