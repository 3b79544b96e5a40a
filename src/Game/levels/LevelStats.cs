using System.Globalization;
using System.Text;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// The player's best results: per level and grid, the best time, the fewest moves and how
/// often it was solved, kept in "stats.txt" in the data folder (beside the preferences, never
/// inside them). The file is a few lines of text, rewritten whole and durably (temporary file,
/// fsync, rename) on <see cref="OrderedFileWriter.Shared"/> after every solve:
/// <code>
/// # video jigsaw stats v1
/// L0 3x3 time 42.3 moves 6 solved 3
/// end
/// </code>
/// The file is read line by line: a damaged line (a hand edit, a bad number, a level and grid
/// written twice, a missing header or end line) costs only itself. When something was skipped, a
/// copy of the original is kept with <see cref="CorruptFile.KeepCopy"/> (the player is told once
/// in the menu), the other results are kept and the cleaned file is written back, so the next
/// start finds it whole. Only a file with no result that can be read is moved aside whole, and
/// the game starts with no results (the completed levels themselves live in the preferences and
/// stay). A last line without its newline (the file always ends in one, so it was cut) is kept
/// when it still reads as a whole result: the only number that can be cut and still read is the
/// solve count at the end of the line, which then reads smaller, while the best time and the
/// fewest moves before it are whole.
///
/// Decisions: the best time and the fewest moves are kept apart (the fastest solve need not be
/// the one with the fewest moves), each only when strictly better; the first solve of a level
/// sets both and is not called a "new best" (there was nothing to beat).
/// </summary>
public static class LevelStats
{
    public const string FILE_NAME = "stats.txt";
    const string HEADER = "# video jigsaw stats v1";

    /// <summary>One level's results at one grid.</summary>
    public sealed class Entry
    {
        public int LevelId;
        public int Columns, Rows;
        /// <summary>Best time in seconds.</summary>
        public double BestTime;
        public int FewestMoves;
        public int Solved;
        public string Grid => Columns.ToString(CultureInfo.InvariantCulture) + "x" + Rows.ToString(CultureInfo.InvariantCulture);
    }

    static readonly List<Entry> entries = new();
    static string? loadedDir;

    internal static void ResetStatics() { OrderedFileWriter.Shared.Flush(); entries.Clear(); loadedDir = null; }

    public static string FilePath(string dataDir) => Path.Combine(dataDir, FILE_NAME);

    /// <summary>Every result, by level id then grid.</summary>
    public static IReadOnlyList<Entry> All { get { Ensure(); return entries; } }

    static void Ensure()
    {
        string dir = App.DataPath;
        if (loadedDir == dir) return;
        loadedDir = dir;
        entries.Clear();
        OrderedFileWriter.RemoveStaleTemporaries(dir, FILE_NAME);
        entries.AddRange(Read(dir, repair: true));
    }

    /// <summary>
    /// Reads the results in <paramref name="dataDir"/>; none when there is no file. Damaged lines
    /// are skipped and the rest kept; what was wrong is reported through <paramref name="problem"/>
    /// and, when <paramref name="repair"/>, a copy of the original is kept and the cleaned file
    /// written back (a file with nothing readable is moved aside instead).
    /// </summary>
    public static List<Entry> Read(string dataDir, bool repair, Action<string>? problem = null)
    {
        string path = FilePath(dataDir);
        if (!File.Exists(path)) return new List<Entry>();
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable as a file (permissions, a folder in the way): moved aside, so the next
            // write does not replace what it holds.
            string why = $"cannot read the stats file {path}: {e.Message}";
            problem?.Invoke(why);
            if (repair) CorruptFile.MoveAside(path, why, "starting with no best results");
            return new List<Entry>();
        }
        var list = Salvage(text, out var damage);
        if (damage.Count == 0) return list;
        if (list.Count == 0)
        {
            string why = $"stats file {path} is corrupt";
            problem?.Invoke(why);
            if (repair) CorruptFile.MoveAside(path, why, "starting with no best results");
            return list;
        }
        string partly = $"stats file {path}: {string.Join(", ", damage)}";
        problem?.Invoke(partly);
        if (repair)
        {
            CorruptFile.KeepCopy(path, partly, $"the other {list.Count} results kept");
            OrderedFileWriter.Shared.Write(path, Format(list));
        }
        return list;
    }

    /// <summary>The results in a stats file's text; null when it is not a complete, undamaged stats file.</summary>
    internal static List<Entry>? Parse(string text)
    {
        var list = Salvage(text, out var damage);
        return damage.Count == 0 ? list : null;
    }

    /// <summary>
    /// Every result that a line of <paramref name="text"/> holds, by level id then grid (a level
    /// and grid written twice: the first kept); <paramref name="damage"/> says what was skipped
    /// or missing (empty for a whole file).
    /// </summary>
    internal static List<Entry> Salvage(string text, out List<string> damage)
    {
        damage = new List<string>();
        var lines = text.Replace("\r", "").Split('\n');
        int n = lines.Length;
        // A file ends in a newline: the empty piece after it is no line.
        if (n > 0 && lines[n - 1].Length == 0) n--;
        var list = new List<Entry>();
        var seen = new HashSet<(int, int, int)>();
        var ci = CultureInfo.InvariantCulture;
        bool header = n > 0 && lines[0] == HEADER, end = false;
        if (!header) damage.Add("no header");
        int skipped = 0;
        for (int i = header ? 1 : 0; i < n; i++)
        {
            var line = lines[i];
            if (end) { if (line.Length > 0) skipped++; continue; }
            if (line == "end") { end = true; continue; }
            if (line.Length == 0) continue; // never written, and nothing lost
            var t = line.Split(' ');
            var e = new Entry();
            int x = t.Length == 8 ? t[1].IndexOf('x') : -1;
            if (t.Length != 8 || t[0].Length < 2 || t[0][0] != 'L' || t[2] != "time" || t[4] != "moves" || t[6] != "solved" || x <= 0
                || !int.TryParse(t[0][1..], NumberStyles.None, ci, out e.LevelId)
                || !int.TryParse(t[1][..x], NumberStyles.None, ci, out e.Columns) || !int.TryParse(t[1][(x + 1)..], NumberStyles.None, ci, out e.Rows)
                || !double.TryParse(t[3], NumberStyles.AllowDecimalPoint, ci, out e.BestTime) || !double.IsFinite(e.BestTime)
                || !int.TryParse(t[5], NumberStyles.None, ci, out e.FewestMoves) || !int.TryParse(t[7], NumberStyles.None, ci, out e.Solved)
                || !seen.Add((e.LevelId, e.Columns, e.Rows)))
            {
                skipped++;
                continue;
            }
            list.Add(e);
        }
        if (skipped > 0) damage.Add(skipped == 1 ? "1 unreadable line skipped" : $"{skipped} unreadable lines skipped");
        if (!end) damage.Add("no end line (cut short)");
        list.Sort((a, b) => (a.LevelId, a.Columns, a.Rows).CompareTo((b.LevelId, b.Columns, b.Rows)));
        return list;
    }

    static byte[] Format() => Format(entries);

    /// <summary>The stats file's text for <paramref name="list"/>.</summary>
    internal static byte[] Format(IReadOnlyList<Entry> list)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(HEADER).Append('\n');
        foreach (var e in list)
            sb.Append('L').Append(e.LevelId.ToString(ci)).Append(' ').Append(e.Grid)
              .Append(" time ").Append(e.BestTime.ToString("0.0", ci))
              .Append(" moves ").Append(e.FewestMoves.ToString(ci))
              .Append(" solved ").Append(e.Solved.ToString(ci)).Append('\n');
        sb.Append("end\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The results of a level at a grid (null: never solved there).</summary>
    public static Entry? Get(int levelId, int columns, int rows)
    {
        Ensure();
        foreach (var e in entries) if (e.LevelId == levelId && e.Columns == columns && e.Rows == rows) return e;
        return null;
    }

    /// <summary>The results of a level at any grid, the one solved most often first (null: never solved).</summary>
    public static Entry? Best(int levelId)
    {
        Ensure();
        Entry? best = null;
        foreach (var e in entries) if (e.LevelId == levelId && (best == null || e.Solved > best.Solved)) best = e;
        return best;
    }

    /// <summary>
    /// Counts a solve and keeps a better time or fewer moves; queues the durable write of the
    /// file. Returns true when the solve beat an earlier best (time or moves).
    /// </summary>
    public static bool Record(int levelId, int columns, int rows, double time, int moves)
    {
        Ensure();
        time = Math.Round(time, 1);
        var e = Get(levelId, columns, rows);
        bool newBest = false;
        if (e == null)
        {
            e = new Entry { LevelId = levelId, Columns = columns, Rows = rows, BestTime = time, FewestMoves = moves };
            int at = entries.FindIndex(o => (o.LevelId, o.Columns, o.Rows).CompareTo((levelId, columns, rows)) > 0);
            entries.Insert(at < 0 ? entries.Count : at, e);
        }
        else
        {
            if (time < e.BestTime) { e.BestTime = time; newBest = true; }
            if (moves < e.FewestMoves) { e.FewestMoves = moves; newBest = true; }
        }
        e.Solved++;
        OrderedFileWriter.Shared.Write(FilePath(App.DataPath), Format());
        return newBest;
    }
}
