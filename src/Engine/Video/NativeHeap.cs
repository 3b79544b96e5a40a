using System.Runtime.InteropServices;

namespace Engine.Video;

/// <summary>
/// The C allocator's heap (glibc). A clip that goes frees its decoder's buffers, the renderer's
/// copies of its textures and its threads' allocations, but glibc keeps freed pages in its
/// arenas, scattered between live blocks, so the resident size crept up level after level
/// although nothing was held (bench/levels.sh: "free" in the memory line grew while "in use"
/// stayed flat). <see cref="TrimSoon"/> hands those pages back to the system: the video player
/// asks for it when a clip stops, which in the game is behind the covered screen of a level
/// load. The trim runs on a worker thread, once for any number of asks made while it waits.
/// Elsewhere (not Linux, not glibc) nothing happens.
/// </summary>
public static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static int pending;
    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>How many trims have run (for tests and benchmarks).</summary>
    public static int Trims => Volatile.Read(ref trims);
    static int trims;

    /// <summary>Gives the allocator's free pages back now, on the calling thread; false where there is no glibc.</summary>
    public static bool Trim()
    {
        if (unavailable) return false;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; return false; }
        Interlocked.Increment(ref trims);
        return true;
    }

    /// <summary>
    /// Trims on a worker thread after <paramref name="delay"/> (a stopped decoder's thread and
    /// process take a moment to be gone); asks made before it runs are served by the same trim.
    /// </summary>
    public static void TrimSoon(TimeSpan delay)
    {
        if (unavailable || Interlocked.Exchange(ref pending, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            Volatile.Write(ref pending, 0);
            Trim();
        });
    }
}
