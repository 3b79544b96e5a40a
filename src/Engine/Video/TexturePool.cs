namespace Engine.Video;

/// <summary>
/// Device textures kept by size for reuse: a render target let go of (the board's, released
/// before every level's download) is parked here instead of destroyed, and the next target of
/// the same size takes it back, so a level load of a size seen before creates no texture.
/// Holds at most <see cref="Capacity"/> textures; giving one more hands back the oldest, which
/// the device then destroys. Only exact sizes match: a texture's pixels are its size.
/// Main thread only (the devices are).
/// </summary>
/// <typeparam name="T">The device's handle for a texture.</typeparam>
public sealed class TexturePool<T> where T : class
{
    readonly List<(int w, int h, T item)> items = new();

    public TexturePool(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Capacity = capacity;
    }

    /// <summary>How many textures the pool keeps at most.</summary>
    public int Capacity { get; }

    /// <summary>Textures parked now.</summary>
    public int Count => items.Count;

    /// <summary>
    /// Parks <paramref name="item"/> of <paramref name="w"/> × <paramref name="h"/>. Returns the
    /// texture the caller must now destroy: the oldest parked one when the pool was full, or the
    /// item itself when the pool keeps none; null when nothing is to be destroyed.
    /// </summary>
    public T? Give(int w, int h, T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Capacity == 0) return item;
        foreach (var e in items) if (ReferenceEquals(e.item, item)) return null; // already parked
        items.Add((w, h, item));
        if (items.Count <= Capacity) return null;
        var oldest = items[0].item;
        items.RemoveAt(0);
        return oldest;
    }

    /// <summary>Takes back the most recently parked texture of exactly <paramref name="w"/> × <paramref name="h"/>; false when none is parked.</summary>
    public bool TryTake(int w, int h, out T item)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].w != w || items[i].h != h) continue;
            item = items[i].item;
            items.RemoveAt(i);
            return true;
        }
        item = null!;
        return false;
    }

    /// <summary>Empties the pool and returns what was in it, for the device to destroy.</summary>
    public List<T> Drain()
    {
        var all = items.ConvertAll(static e => e.item);
        items.Clear();
        return all;
    }
}
