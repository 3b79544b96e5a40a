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
/// A file that cannot be read is moved aside with <see cref="CorruptFile"/> and the game starts
/// with no results (the completed levels themselves live in the preferences and stay).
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
        entries.AddRange(Read(dir, moveAsideIfBad: true));
    }

    /// <summary>
    /// Reads the results in <paramref name="dataDir"/>; none when there is no file. A file that
    /// cannot be read is moved aside when <paramref name="moveAsideIfBad"/>, else only reported
    /// through <paramref name="problem"/>.
    /// </summary>
    public static List<Entry> Read(string dataDir, bool moveAsideIfBad, Action<string>? problem = null)
    {
        string path = FilePath(dataDir);
        if (!File.Exists(path)) return new List<Entry>();
        string? why = null;
        List<Entry>? list = null;
        try { list = Parse(File.ReadAllText(path, Encoding.UTF8)); if (list == null) why = $"stats file {path} is corrupt"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = $"cannot read the stats file {path}: {e.Message}"; }
        if (list != null) return list;
        problem?.Invoke(why!);
        if (moveAsideIfBad) CorruptFile.MoveAside(path, why!, "starting with no best results");
        return new List<Entry>();
    }

    /// <summary>The results in a stats file's text; null when it is not a complete stats file.</summary>
    internal static List<Entry>? Parse(string text)
    {
        var lines = text.Replace("\r", "").Split('\n');
        int n = lines.Length;
        while (n > 0 && lines[n - 1].Length == 0) n--;
        if (n < 2 || lines[0] != HEADER || lines[n - 1] != "end") return null;
        var list = new List<Entry>();
        var ci = CultureInfo.InvariantCulture;
        for (int i = 1; i < n - 1; i++)
        {
            var t = lines[i].Split(' ');
            if (t.Length != 8 || t[0].Length < 2 || t[0][0] != 'L' || t[2] != "time" || t[4] != "moves" || t[6] != "solved") return null;
            var e = new Entry();
            int x = t[1].IndexOf('x');
            if (!int.TryParse(t[0][1..], NumberStyles.None, ci, out e.LevelId) || x <= 0
                || !int.TryParse(t[1][..x], NumberStyles.None, ci, out e.Columns) || !int.TryParse(t[1][(x + 1)..], NumberStyles.None, ci, out e.Rows)
                || !double.TryParse(t[3], NumberStyles.AllowDecimalPoint, ci, out e.BestTime) || !double.IsFinite(e.BestTime)
                || !int.TryParse(t[5], NumberStyles.None, ci, out e.FewestMoves) || !int.TryParse(t[7], NumberStyles.None, ci, out e.Solved))
                return null;
            list.Add(e);
        }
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
            int at = entries.FindIndex(o => o.LevelId > levelId || (o.LevelId == levelId && o.Columns * 100 + o.Rows > columns * 100 + rows));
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
