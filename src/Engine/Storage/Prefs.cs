using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Engine.Storage;

/// <summary>
/// The preferences store: 32-bit integers by string key, kept in one small text file (a header
/// line, one <c>key=value</c> line per key in ordinal order, keys with "%", "=", CR and LF
/// escaped as %XX, and a last line "end"). Every write replaces the file atomically
/// (temporary file, flush to disk, rename over the old one), so a crash or power cut mid-write
/// leaves either the old or the new file, never a mix.
///
/// Loading salvages what it can: every line that reads as <c>key=value</c> is kept, whatever
/// is wrong around it. Skipped are a line that is not <c>key=value</c>, a key with a bad escape
/// (not %XX, or not UTF-8 once unescaped), a value that is no 32-bit decimal number and a line
/// longer than <see cref="MaxLineBytes"/>; a missing header or "end" line only marks the file as
/// damaged. The last line of a file cut short is dubious: the writer ends every line with a
/// newline and follows the last one with "end", so a final line without its newline was cut
/// mid-way ("amountCompleted=12" cut to "amountCompleted=1" still parses). It is kept only when
/// it parses and its key is one the program writes itself (<c>isOwnKey</c>); the program's own
/// values are whole lines of a few characters, the ones that matter most (a completed level)
/// single digits, so a cut one rarely parses at all. Lines that end in a newline are whole.
/// Whenever anything was skipped or the file was damaged, a copy of the original is kept beside
/// it (<see cref="CorruptFile.KeepCopy"/>), one warning says what, and the cleaned store is
/// written back at once (so the next start reads a clean file and keeps no second copy). Only
/// a file in which no value at all can be read is set aside whole
/// (<see cref="CorruptFile.MoveAside"/>) and the store starts empty.
///
/// Keys the program never writes (a hand edit, another tool, a planted file) are kept, up to
/// <see cref="ForeignKeyLimit"/> of them in file order; beyond it they are dropped on load with
/// one warning and a copy of the original kept, so that no file however large makes every
/// later write cost more than the program's own keys and that many others. Without an
/// <c>isOwnKey</c> every key counts as foreign. Dropped foreign keys alone are not noted for
/// the player (none of the program's values is lost); the other damage is.
///
/// The file is streamed in blocks, never held whole: memory stays small for any file, and a
/// file is read up to <see cref="MaxReadBytes"/> (far beyond anything the program writes; the
/// rest is ignored as if the file were cut there), so a device or endless file named as the
/// preferences ends too. Reading every byte (rather than only a first part) is deliberate: the
/// program's keys sort after digits and capitals, so in a padded file they come last.
///
/// A failed write (full disk, read-only folder) is logged; the values stay in memory and the
/// next write tries again. Writes happen on a background writer so a frame never waits for the
/// disk: a change only updates the store and marks it changed (constant time); the writer
/// copies the store under a lock, sorts and formats it, and writes it, always the newest state,
/// and <see cref="Flush"/> (called when the host shuts down) waits until that is on disk.
/// Reads are served from memory at once.
/// </summary>
public sealed class Prefs
{
    /// <summary>Keys the program never writes that a load keeps; more are dropped.</summary>
    public const int ForeignKeyLimit = 1000;
    /// <summary>A longer line is skipped unread (the program's lines are a few dozen bytes).</summary>
    public const int MaxLineBytes = 4096;
    /// <summary>Bytes of a file that a load reads at most.</summary>
    public const long MaxReadBytes = 256L << 20;

    const string Header = "# video jigsaw preferences v1";
    static readonly byte[] HeaderBytes = Encoding.UTF8.GetBytes(Header);
    static readonly byte[] EndBytes = "end"u8.ToArray();
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly string? path;
    readonly PrefsKeyFilter? isOwnKey;
    public string? LastError { get; private set; }

    /// <summary>An in-memory store (nothing is written).</summary>
    public Prefs() { }

    /// <param name="filePath">The preferences file (read now, written on every change).</param>
    /// <param name="isOwnKey">Whether a key is one the program itself writes (kept without limit; a
    /// dubious last line is trusted only for these). Must be cheap and answer for a bounded set of keys.</param>
    public Prefs(string filePath, PrefsKeyFilter? isOwnKey = null)
    {
        path = filePath;
        this.isOwnKey = isOwnKey;
        Load();
    }

    public string? FilePath => path;

    bool IsOwn(ReadOnlySpan<char> key) => isOwnKey != null && isOwnKey(key);

    void Load()
    {
        if (path == null) return;
        RemoveStaleTemporaries(path);
        if (!File.Exists(path)) return;
        var report = new LoadReport();
        try { Read(path, report); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (values.Count == 0) { CorruptFile.MoveAside(path, $"cannot read preferences file {path}: {e.Message}", "starting from defaults"); return; }
            report.ReadError = e.Message;
        }
        if (!report.Damaged && report.ForeignDropped == 0) return;
        if (values.Count == 0)
        {
            CorruptFile.MoveAside(path, $"preferences file {path} is corrupt ({report.Describe()})", "starting from defaults");
            return;
        }
        string problem = $"preferences file {path}: {report.Describe()}";
        string kept = $"the other {values.Count.ToString(CultureInfo.InvariantCulture)} values kept";
        if (CorruptFile.KeepCopy(path, problem, kept, tellPlayer: report.Damaged) != null) Save();
    }

    /// <summary>What a load found wrong, for its one log line.</summary>
    sealed class LoadReport
    {
        public int BadLines, ForeignDropped;
        public bool NoHeader, NoEnd, CutLine, TooLarge;
        public string? ReadError;
        readonly List<string> examples = new();

        public bool Damaged => BadLines > 0 || NoHeader || NoEnd || CutLine || TooLarge || ReadError != null;

        public void Bad(long lineNumber, string why)
        {
            BadLines++;
            if (examples.Count < 3) examples.Add($"line {lineNumber.ToString(CultureInfo.InvariantCulture)} {why}");
        }

        public string Describe()
        {
            var parts = new List<string>();
            var ci = CultureInfo.InvariantCulture;
            if (BadLines > 0) parts.Add($"{BadLines.ToString(ci)} unreadable line(s) skipped ({string.Join(", ", examples)}{(BadLines > examples.Count ? ", …" : "")})");
            if (NoHeader) parts.Add("no header line");
            if (NoEnd) parts.Add("no \"end\" line (cut short)");
            if (CutLine) parts.Add("the last line cut mid-way");
            if (TooLarge) parts.Add($"only its first {(MaxReadBytes >> 20).ToString(ci)} MiB read");
            if (ReadError != null) parts.Add($"reading stopped: {ReadError}");
            if (ForeignDropped > 0) parts.Add($"{ForeignDropped.ToString(ci)} keys the game never writes dropped (more than {ForeignKeyLimit.ToString(ci)})");
            return parts.Count == 0 ? "no value in it" : string.Join("; ", parts);
        }
    }

    /// <summary>Streams the file line by line into the store, noting in <paramref name="report"/> what was skipped.</summary>
    void Read(string file, LoadReport report)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        byte[] block = ArrayPool<byte>.Shared.Rent(1 << 16);
        byte[] line = ArrayPool<byte>.Shared.Rent(MaxLineBytes);
        var state = new ReadState();
        try
        {
            int lineLength = 0;
            bool overlong = false;
            long total = 0;
            while (true)
            {
                int want = (int)Math.Min(block.Length, MaxReadBytes - total);
                if (want == 0) { report.TooLarge = true; break; }
                int n = fs.Read(block, 0, want);
                if (n == 0) break;
                total += n;
                var rest = block.AsSpan(0, n);
                while (!rest.IsEmpty)
                {
                    int nl = rest.IndexOf((byte)'\n');
                    var piece = nl < 0 ? rest : rest[..nl];
                    if (!overlong)
                    {
                        if (lineLength + piece.Length > MaxLineBytes) overlong = true;
                        else { piece.CopyTo(line.AsSpan(lineLength)); lineLength += piece.Length; }
                    }
                    if (nl < 0) break;
                    Line(line.AsSpan(0, lineLength), overlong, terminated: true, state, report);
                    lineLength = 0; overlong = false;
                    rest = rest[(nl + 1)..];
                }
            }
            if (lineLength > 0 || overlong) Line(line.AsSpan(0, lineLength), overlong, terminated: false, state, report);
            if (state.Number == 0 || !state.SawHeader) report.NoHeader = true;
            if (!state.LastWasEnd) report.NoEnd = true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
            ArrayPool<byte>.Shared.Return(line);
        }
    }

    sealed class ReadState
    {
        public long Number;
        public bool SawHeader, LastWasEnd;
        public int Foreign;
        public byte[] Unescaped = new byte[MaxLineBytes];
        public char[] Chars = new char[MaxLineBytes];
    }

    /// <summary>One line of the file (without its newline): the header, "end", a value or a line to skip.</summary>
    void Line(ReadOnlySpan<byte> text, bool overlong, bool terminated, ReadState state, LoadReport report)
    {
        long number = ++state.Number;
        if (!overlong && text.Length > 0 && text[^1] == (byte)'\r') text = text[..^1];
        if (!overlong && number == 1 && text.SequenceEqual(HeaderBytes)) { state.SawHeader = true; return; }
        if (!overlong && text.IsEmpty) return; // a blank line (a hand edit) holds nothing to lose
        if (!overlong && text.SequenceEqual(EndBytes)) { state.LastWasEnd = true; return; }
        state.LastWasEnd = false;
        if (!terminated) report.CutLine = true;
        if (overlong) { report.Bad(number, $"longer than {MaxLineBytes.ToString(CultureInfo.InvariantCulture)} bytes"); return; }
        int eq = text.LastIndexOf((byte)'=');
        if (eq < 0) { report.Bad(number, "not key=value"); return; } // "=5" is the empty key, as written
        if (!int.TryParse(text[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) { report.Bad(number, "value not a 32-bit number"); return; }
        int length = Unescape(text[..eq], state.Unescaped, state.Chars);
        if (length < 0) { report.Bad(number, "bad escape in key"); return; }
        // The key as characters: a string is made only for a key that is kept.
        ReadOnlySpan<char> key = state.Chars.AsSpan(0, length);
        bool own = IsOwn(key);
        // The writer ends every line with a newline: one without it was cut, and only a key of
        // the program's own (whose values are short) is trusted from it.
        if (!terminated && !own) return;
        var byChars = values.GetAlternateLookup<ReadOnlySpan<char>>();
        if (own || byChars.ContainsKey(key)) { byChars[key] = value; return; }
        if (state.Foreign >= ForeignKeyLimit) { report.ForeignDropped++; return; }
        state.Foreign++;
        byChars[key] = value;
    }

    /// <summary>
    /// The key of an escaped line into <paramref name="chars"/>: %XX (two hex digits) decoded, the
    /// result UTF-8; returns its length in characters, or -1 when it is not (or holds a bare "=" or CR).
    /// </summary>
    static int Unescape(ReadOnlySpan<byte> escaped, byte[] scratch, char[] chars)
    {
        int n = 0;
        for (int i = 0; i < escaped.Length; i++)
        {
            byte b = escaped[i];
            if (b is (byte)'=' or (byte)'\r') return -1;
            if (b == (byte)'%')
            {
                if (i + 2 >= escaped.Length) return -1;
                int hi = Hex(escaped[i + 1]), lo = Hex(escaped[i + 2]);
                if (hi < 0 || lo < 0) return -1;
                b = (byte)(hi * 16 + lo);
                i += 2;
            }
            scratch[n++] = b;
        }
        var bytes = scratch.AsSpan(0, n);
        return Utf8.IsValid(bytes) ? Encoding.UTF8.GetChars(bytes, chars) : -1;
    }

    static int Hex(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out int v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        lock (writeGate) values[key] = value;
        Save();
    }

    public IReadOnlyDictionary<string, int> All => values;

    // The store is changed only on the calling thread, under writeGate; the writer reads it
    // only under writeGate, so a change and the writer's copy never overlap.
    readonly object writeGate = new();
    bool changed;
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
        lock (writeGate)
        {
            changed = true;
            if (!writing) { writing = true; writer = Task.Run(WriteLoop); }
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            KeyValuePair<string, int>[] snap;
            lock (writeGate)
            {
                if (!changed) { writing = false; return; }
                changed = false;
                snap = values.ToArray();
            }
            try
            {
                AtomicFile.WriteAllBytes(path!, Format(snap));
                LastError = null;
            }
            catch (Exception e) when (!Faults.IsFatal(e))
            {
                if (LastError == null) Log.Error($"cannot save preferences to {path}: {e.Message} (kept in memory, will retry)");
                LastError = e.Message;
            }
        }
    }

    static byte[] Format(KeyValuePair<string, int>[] snap)
    {
        Array.Sort(snap, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var sb = new StringBuilder(snap.Length * 16 + 40);
        sb.Append(Header).Append('\n');
        foreach (var kv in snap)
            sb.Append(Escape(kv.Key)).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("end\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    static string Escape(string k) => k.Replace("%", "%25").Replace("=", "%3D").Replace("\n", "%0A").Replace("\r", "%0D");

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
