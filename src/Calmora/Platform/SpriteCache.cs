namespace Calmora.Platform;

/// <summary>
/// Pictures made on first use and kept, safe to ask from any thread: the game draws on one
/// thread, but the scene is built on a worker and tests build boards in parallel. A picture is
/// drawn outside the lock, so two threads missing the same key at once may both draw it; the
/// first one stored is the one every caller gets.
/// </summary>
public sealed class SpriteCache<TKey> where TKey : notnull
{
    private readonly object gate = new();
    private readonly Dictionary<TKey, Sprite> sprites = [];

    /// <summary>The picture kept under <paramref name="key"/>, if one is.</summary>
    public bool TryGet(TKey key, out Sprite sprite)
    {
        lock (gate) return sprites.TryGetValue(key, out sprite!);
    }

    /// <summary>Keeps <paramref name="sprite"/> under <paramref name="key"/> unless another thread was first; returns the one kept.</summary>
    public Sprite Add(TKey key, Sprite sprite)
    {
        lock (gate)
        {
            if (sprites.TryGetValue(key, out var first)) return first;
            sprites[key] = sprite;
            return sprite;
        }
    }
}
