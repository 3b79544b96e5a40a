using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Diagnostics;

/// <summary>
/// Compiles the methods of some assemblies ahead of their first call, on a background thread of
/// low priority. Without it the first time a screen does something — the first level's board
/// being laid out and cut, the first clip frame uploaded — the main thread also waits for the
/// JIT compiler, and that first frame comes late. Methods that cannot be prepared on their own
/// (open generics, abstract, native) are skipped; nothing is run.
/// </summary>
public static class JitWarmup
{
    /// <summary>Starts compiling in the background; returns the thread (tests and benchmarks may wait for it).</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var t = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit warm-up" };
        t.Start();
        return t;
    }

    /// <summary>Methods compiled by the last run (for the log).</summary>
    public static int Prepared { get; private set; }

    // Reflection over the game's own assemblies: in a trimmed build the members trimming removed
    // are simply not there to compile, which is all a warm-up could want (and such a build is
    // precompiled ahead of time anyway).
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "warm-up compiles only what is there")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "warm-up compiles only what is there")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "warm-up compiles only what is there")]
    static void Run(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int n = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); n++; }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException) { }
                }
            }
        }
        Prepared = n;
        Log.Info($"jit warm-up: {n} methods compiled in {sw.ElapsedMilliseconds} ms");
    }
}
