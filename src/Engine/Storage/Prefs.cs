using System.Globalization;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// The preferences store: 32-bit integers by string key, kept in one small text file.
/// Every write replaces the file atomically (temporary file, flush to disk, rename over the
/// old one), so a crash or power cut mid-write leaves either the old or the new file, never a
/// mix. A file that cannot be parsed (garbage, or cut short: the last line must be "end") is
/// logged once, moved aside under a ".corrupt-…" name (never deleted) and the game starts from
/// an empty store. In a complete file, a line whose value is no 32-bit number is skipped (its
/// key reads as never written) and the other values are kept, with a copy of the original aside. A failed write (full disk, read-only folder) is logged; the values stay in
/// memory and the next write tries again.
///
/// Writes happen on a background writer so a frame never waits for the disk (a flushed write
/// can take several milliseconds): each change hands the writer a snapshot of the whole store,
/// the writer always writes the newest snapshot, and <see cref="Flush"/> (called when the host
/// shuts down) waits until the newest one is on disk. Reads are served from memory at once.
/// </summary>
public sealed class Prefs
{
    const string Header = "# video jigsaw preferences v1";
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly string? path;
    public string? LastError { get; private set; }

    /// <summary>An in-memory store (nothing is written).</summary>
    public Prefs() { }

    public Prefs(string filePath)
    {
        path = filePath;
        Load();
    }

    public string? FilePath => path;

    void Load()
    {
        if (path == null) return;
        RemoveStaleTemporaries(path);
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (!Faults.IsFatal(e)) { MoveAside($"cannot read preferences file {path}: {e.Message}"); return; }
        var parsed = Parse(text, out int badLines);
        if (parsed == null) { MoveAside($"preferences file {path} is corrupt"); return; }
        foreach (var kv in parsed) values[kv.Key] = kv.Value;
        if (badLines > 0)
        {
            // A complete file with a few unreadable lines (a hand edit, a value that is no
            // 32-bit number): those keys read as never written, every other value (completed
            // levels above all) is kept, and the original stays beside it for a look.
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            string why = $"preferences file {path}: {badLines} unreadable line(s) skipped, the other {parsed.Count} values kept";
            try { File.Copy(path, aside, overwrite: false); why += $"; the original is kept as {Path.GetFileName(aside)}"; }
            catch (Exception e) when (!Faults.IsFatal(e)) { why += $"; could not keep a copy ({e.Message})"; }
            Log.Error(why);
        }
    }

    static Dictionary<string, int>? Parse(string text, out int badLines)
    {
        badLines = 0;
        var lines = text.Split('\n');
        int n = lines.Length;
        while (n > 0 && lines[n - 1].Length == 0) n--;
        if (n < 2 || lines[0].TrimEnd('\r') != Header || lines[n - 1].TrimEnd('\r') != "end") return null;
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 1; i < n - 1; i++)
        {
            var line = lines[i].TrimEnd('\r');
            int eq = line.LastIndexOf('=');
            if (eq <= 0) return null;
            var key = Unescape(line[..eq]);
            if (key == null) return null;
            if (!int.TryParse(line[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) { badLines++; continue; }
            d[key] = v;
        }
        return d;
    }

    void MoveAside(string why) => CorruptFile.MoveAside(path!, why, "starting from defaults");

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out int v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public IReadOnlyDictionary<string, int> All => values;

    readonly object writeGate = new();
    byte[]? pendingSnapshot;
    bool writing;
    Task writer = Task.CompletedTask;

    /// <summary>Waits until every change made so far is written (or has failed and been logged).</summary>
    public void Flush()
    {
        Task w;
        lock (writeGate) w = writer;
        w.Wait();
    }

    void Save()
    {
        if (path == null) return;
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            sb.Append(Escape(kv.Key)).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("end\n");
        var bytes = Encoding.UTF8.GetBytes(sb.ToString());
        lock (writeGate)
        {
            pendingSnapshot = bytes;
            if (!writing) { writing = true; writer = Task.Run(WriteLoop); }
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            byte[]? snap;
            lock (writeGate)
            {
                snap = pendingSnapshot;
                pendingSnapshot = null;
                if (snap == null) { writing = false; return; }
            }
            try
            {
                AtomicFile.WriteAllBytes(path!, snap);
                LastError = null;
            }
            catch (Exception e) when (!Faults.IsFatal(e))
            {
                if (LastError == null) Log.Error($"cannot save preferences to {path}: {e.Message} (kept in memory, will retry)");
                LastError = e.Message;
            }
        }
    }

    static string Escape(string k) => k.Replace("%", "%25").Replace("=", "%3D").Replace("\n", "%0A").Replace("\r", "%0D");
    static string? Unescape(string k)
    {
        try { return Uri.UnescapeDataString(k); } catch (Exception ex) when (!Faults.IsFatal(ex)) { return null; }
    }

    /// <summary>
    /// Deletes temporary files of <see cref="AtomicFile"/> for this file that a killed game left
    /// behind (".prefs.txt.&lt;pid&gt;.tmp" of a process that no longer runs).
    /// </summary>
    static void RemoveStaleTemporaries(string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
            if (!Directory.Exists(dir)) return;
            string prefix = "." + Path.GetFileName(file) + ".";
            foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp").ToList())
            {
                var mid = Path.GetFileName(tmp)[prefix.Length..^4];
                if (!int.TryParse(mid, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid != Environment.ProcessId && IsRunning(pid)) continue;
                try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsRunning(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
