namespace PocketPutt.Platform.Core;

/// <summary>A seedable random source: int ranges exclude the upper bound, real ranges include both.</summary>
public sealed class GameRandomSource
{
    private System.Random _random;

    public GameRandomSource(int seed) => _random = new System.Random(seed);

    public void InitState(int seed) => _random = new System.Random(seed);

    /// <summary>An int from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A real from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        // Next(0, int.MaxValue) gives 0..MaxValue-1; dividing by that top value reaches 1 exactly.
        var t = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + ((max - min) * t));
    }

    /// <summary>A real from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>Random numbers of the running engine (seeded by the host).</summary>
public static class GameRandom
{
    public static int Range(int min, int maxExclusive) => Engine.Current.Random.Range(min, maxExclusive);

    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);

    public static float Value => Engine.Current.Random.Value;

    public static void InitState(int seed) => Engine.Current.Random.InitState(seed);
}
