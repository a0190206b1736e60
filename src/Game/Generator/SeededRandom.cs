namespace PocketPutt.Game.Generator;

/// <summary>
/// The generator's own random numbers (SplitMix64): the same seed gives the same numbers on every
/// machine and runtime, which the platform's generator does not promise.
/// </summary>
public sealed class SeededRandom(ulong seed)
{
    private ulong _state = seed;

    /// <summary>A seed made of several numbers, e.g. a date, a band and a candidate's index.</summary>
    public static ulong Mix(params long[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var h = 0x9E3779B97F4A7C15UL;
        foreach (var p in parts)
        {
            h = Scramble(h ^ unchecked((ulong)p));
        }

        return h;
    }

    public ulong NextULong()
    {
        _state = unchecked(_state + 0x9E3779B97F4A7C15UL);
        return Scramble(_state);
    }

    /// <summary>In [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (NextFloat() * (max - min));

    /// <summary>In [0, n).</summary>
    public int Next(int n) => n <= 0 ? 0 : (int)((NextULong() >> 33) % (ulong)n);

    public bool Chance(float p) => NextFloat() < p;

    public float Sign() => Chance(0.5f) ? 1f : -1f;

    public T Pick<T>(IReadOnlyList<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return items[Next(items.Count)];
    }

    private static ulong Scramble(ulong z)
    {
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
