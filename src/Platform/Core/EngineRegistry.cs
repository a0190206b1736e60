namespace PocketPutt.Platform.Core;

/// <summary>
/// One object of each type per engine: the long-lived managers, the scene's published
/// components and the engine's own lists (cameras, drawables, canvases). A slot is found by an
/// index fixed per type, so a read is an array access, not a dictionary look-up.
/// </summary>
public sealed class EngineRegistry
{
    private static int s_typeCount;
    private object?[] _slots = new object?[32];

    /// <summary>The object held for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        var index = Slot<T>.Index;
        return index < _slots.Length ? (T?)_slots[index] : null;
    }

    /// <summary>The object held for <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrAdd<T>()
        where T : class, new()
    {
        if (Get<T>() is { } existing)
        {
            return existing;
        }

        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>Holds <paramref name="value"/> for <typeparamref name="T"/>; null empties the slot.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        var index = Slot<T>.Index;
        if (index >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        }

        _slots[index] = value;
    }

    /// <summary>Empties every slot.</summary>
    public void Clear() => Array.Clear(_slots);

    private static class Slot<T>
    {
        // Type numbers are shared by all engines; only the slots they index are per engine.
        internal static readonly int Index = Interlocked.Increment(ref s_typeCount) - 1;
    }
}

/// <summary>
/// The running engine's single <typeparamref name="T"/>: what a component's static
/// <c>Instance</c> reads and writes, so two engines on two threads never share one. With no
/// current engine a read finds nothing and a write throws: it would otherwise be lost.
/// </summary>
public static class EngineLocal<T>
    where T : class
{
    public static T? Value
    {
        get => Engine.CurrentOrNull?.Registry.Get<T>();
        set => (Engine.CurrentOrNull ?? throw Engine.NoEngine($"{typeof(T).Name}.Instance was set")).Registry.Set(value);
    }
}
