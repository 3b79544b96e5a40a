using System.Globalization;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// The preferences file, through the store's public surface: any file loads (a bad one is set
/// aside, never thrown), every value reads back as loaded, and after one write the file on disk
/// loads to exactly the values in memory.
/// </summary>
static class PrefsTarget
{
    public static void Run(byte[] input)
    {
        var dir = Scratch.With("prefs.txt", input);
        var path = Path.Combine(dir, "prefs.txt");
        var p = new Prefs(path);
        var loaded = p.All.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        foreach (var kv in loaded) Check.That(p.HasKey(kv.Key) && p.GetInt(kv.Key, kv.Value ^ 1) == kv.Value, $"key '{kv.Key}' does not read back");
        p.SetInt("fuzz.written", loaded.Count);
        p.Flush();
        loaded["fuzz.written"] = loaded.Count;
        var again = new Prefs(path);
        Check.That(again.All.Count == loaded.Count, $"{loaded.Count} values written, {again.All.Count} read back");
        foreach (var kv in loaded)
            Check.That(again.All.TryGetValue(kv.Key, out int v) && v == kv.Value,
                $"key '{kv.Key}' = {kv.Value.ToString(CultureInfo.InvariantCulture)} written, not read back the same");
    }
}
