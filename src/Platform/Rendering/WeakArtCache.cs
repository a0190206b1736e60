namespace PocketPutt.Platform.Rendering;

/// <summary>
/// Baked images kept for reuse only while something still draws them: a stage built again (a
/// retry) gets the images its last build drew, and once no scene shows them any more the garbage
/// collector takes them, so stage after stage does not pile up images. Safe to share between
/// engines on several threads; a baking race keeps the first image stored.
/// </summary>
/// <typeparam name="TKey">What tells the images apart.</typeparam>
/// <typeparam name="TExtra">What is kept beside each image (where it goes, its scale).</typeparam>
public sealed class WeakArtCache<TKey, TExtra>(IEqualityComparer<TKey>? comparer = null)
    where TKey : notnull
{
    private const int FirstPrune = 64;

    private readonly Dictionary<TKey, (WeakReference<Sprite> Sprite, TExtra Extra)> _entries = new(comparer);
    private readonly Lock _gate = new();
    private int _pruneAt = FirstPrune;

    /// <summary>Keys held, the ones whose image has gone included until the next prune.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count;
            }
        }
    }

    /// <summary>The image kept under <paramref name="key"/> if it is still alive, else a fresh one from <paramref name="bake"/>.</summary>
    public (Sprite Sprite, TExtra Extra) GetOrBake(TKey key, Func<(Sprite Sprite, TExtra Extra)> bake)
    {
        ArgumentNullException.ThrowIfNull(bake);
        if (TryGet(key, out var hit))
        {
            return hit;
        }

        // Baked outside the lock: it takes a while, and other engines' stages need not wait.
        var baked = bake();
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var entry) && entry.Sprite.TryGetTarget(out var raced))
            {
                return (raced, entry.Extra);
            }

            _entries[key] = (new WeakReference<Sprite>(baked.Sprite), baked.Extra);
            if (_entries.Count >= _pruneAt)
            {
                Prune();
            }
        }

        return baked;
    }

    private bool TryGet(TKey key, out (Sprite Sprite, TExtra Extra) hit)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var entry) && entry.Sprite.TryGetTarget(out var sprite))
            {
                hit = (sprite, entry.Extra);
                return true;
            }
        }

        hit = default;
        return false;
    }

    // Drops the keys whose image has gone, once the table has doubled since the last time.
    private void Prune()
    {
        List<TKey>? dead = null;
        foreach (var (key, entry) in _entries)
        {
            if (!entry.Sprite.TryGetTarget(out _))
            {
                (dead ??= []).Add(key);
            }
        }

        foreach (var key in dead ?? [])
        {
            _entries.Remove(key);
        }

        _pruneAt = Math.Max(FirstPrune, _entries.Count * 2);
    }
}
