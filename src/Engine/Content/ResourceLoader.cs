namespace Engine.Content;

/// <summary>
/// Packaged resources by name ("textures/b/b1", "sounds/start", "prefabs/segment"…).
/// Pictures and sounds are files under the content folder (".png"; ".ogg" or ".wav");
/// object templates, render textures and other made-in-code assets are registered by name.
/// Loaded assets are cached for the run. A missing resource gives null and one log line; so does
/// one that cannot be decoded (its error is logged too), while a fatal error (out of memory)
/// passes through to the host's fatal stop.
/// </summary>
public sealed class ResourceLoader : IDisposable
{
    readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMissing = new();
    public string ContentRoot { get; }

    public ResourceLoader(string contentRoot) { ContentRoot = contentRoot; }

    /// <summary>Turns a picture file into a texture (tests put a failing decoder here to check the error path).</summary>
    internal Func<string, Texture2D> DecodePicture = Texture2D.LoadPng;

    public void Register(string name, object asset) { registered[name] = asset; cache.Remove(name); }

    /// <summary>
    /// Frees every asset loaded or registered here that can be freed (textures, render textures,
    /// sounds): the host does this when it shuts down. Later loads give null.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var a in registered.Values.Concat(cache.Values).Distinct())
        {
            try { (a as IDisposable)?.Dispose(); }
            catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"cannot free a resource: {e}"); }
        }
        registered.Clear();
        cache.Clear();
        toPreload.Clear();
    }
    bool disposed;
    /// <summary>Pictures loaded and not yet offered to the device, oldest first.</summary>
    readonly Queue<Texture2D> toPreload = new();

    /// <summary>
    /// A loaded picture the device has no copy of yet and has not been offered before, or null:
    /// the host hands these to the device in frames that draw nothing, so the first screen to
    /// show a picture (a board's background) does not wait for its upload. Each picture is
    /// offered once, in the order it was loaded; one drawn meanwhile is skipped.
    /// </summary>
    internal Texture2D? NextTextureToPreload()
    {
        while (toPreload.TryDequeue(out var t))
            if (t.native == null) return t;
        return null;
    }

    public T? Load<T>(string name) where T : class
    {
        if (disposed) return null;
        if (registered.TryGetValue(name, out var r)) return r as T;
        if (typeof(T) == typeof(Sprite))
        {
            var tex = Load<Texture2D>(name);
            if (tex == null) return null;
            string key = "sprite:" + name;
            if (!cache.TryGetValue(key, out var sp)) cache[key] = sp = Sprite.Whole(tex);
            return sp as T;
        }
        if (cache.TryGetValue(name, out var c)) return c as T;
        object? asset = null;
        try
        {
            if (typeof(T) == typeof(Texture2D) || typeof(T) == typeof(Texture))
            {
                var p = Path.Combine(ContentRoot, name + ".png");
                if (File.Exists(p)) asset = DecodePicture(p);
                if (asset is Texture2D t) { t.Name = name; toPreload.Enqueue(t); }
            }
            else if (typeof(T) == typeof(AudioClip))
            {
                foreach (var ext in new[] { ".ogg", ".wav" })
                {
                    var p = Path.Combine(ContentRoot, name + ext);
                    if (File.Exists(p)) { asset = AudioClip.FromFile(p, name); break; }
                }
            }
        }
        catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"cannot load resource {name}: {e.Message}"); }
        if (asset == null && reportedMissing.Add(name)) Log.Error($"missing resource {name} (content folder {ContentRoot})");
        cache[name] = asset;
        return asset as T;
    }
}
