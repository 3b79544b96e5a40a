using System.Globalization;
using System.Text;

namespace VideoJigsaw;

/// <summary>
/// One board in progress as it is kept on disk: the level, the grid, which piece stands in
/// which cell, the time played, the moves and the hints used.
///
/// Cells and pieces are numbered as the player reads the picture: row by row from the top-left
/// cell, so a solved board's order reads 0 1 2 …; <see cref="Order"/>[k] is the number of the
/// piece standing in cell k. The file is a few lines of text:
/// <code>
/// video jigsaw board v1
/// level 13
/// grid 3x4
/// order 4 0 8 …
/// time 42.5
/// moves 14
/// hints 1
/// end
/// </code>
/// The last line must be "end", so a file cut short is recognised.
/// </summary>
public sealed class SavedBoard
{
    public const string HEADER_PREFIX = "video jigsaw board v";
    public const int VERSION = 1;

    /// <summary>Level id (0-based).</summary>
    public int LevelId;
    public int Columns, Rows;
    /// <summary>Per cell, top-left first, the number of the piece standing there.</summary>
    public int[] Order = Array.Empty<int>();
    /// <summary>Seconds the board was played.</summary>
    public double Time;
    public int Moves, Hints;

    /// <summary>The grid as the player reads it: "3x4" (columns × rows).</summary>
    public string Grid => Columns.ToString(CultureInfo.InvariantCulture) + "x" + Rows.ToString(CultureInfo.InvariantCulture);

    /// <summary>The order as numbers separated by spaces.</summary>
    public string OrderText => string.Join(' ', Order.Select(o => o.ToString(CultureInfo.InvariantCulture)));

    public SavedBoard Copy() => new() { LevelId = LevelId, Columns = Columns, Rows = Rows, Order = (int[])Order.Clone(), Time = Time, Moves = Moves, Hints = Hints };

    public byte[] ToBytes()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(160);
        sb.Append(HEADER_PREFIX).Append(VERSION.ToString(ci)).Append('\n');
        sb.Append("level ").Append((LevelId + 1).ToString(ci)).Append('\n');
        sb.Append("grid ").Append(Grid).Append('\n');
        sb.Append("order ").Append(OrderText).Append('\n');
        sb.Append("time ").Append(Time.ToString("0.0", ci)).Append('\n');
        sb.Append("moves ").Append(Moves.ToString(ci)).Append('\n');
        sb.Append("hints ").Append(Hints.ToString(ci)).Append('\n');
        sb.Append("end\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>What is wrong with a stored board that cannot be used.</summary>
    public enum Problem { None, Corrupt, Truncated, ForeignVersion }

    /// <summary>
    /// Reads a stored board. Returns null with <paramref name="problem"/> set when the text is
    /// not a complete board of this version: garbage or a value out of range (Corrupt), cut
    /// short (Truncated), or written by another version of the game (ForeignVersion).
    /// </summary>
    public static SavedBoard? Parse(string text, out Problem problem)
    {
        var lines = text.Replace("\r", "").Split('\n');
        int n = lines.Length;
        while (n > 0 && lines[n - 1].Length == 0) n--;
        problem = Problem.Corrupt;
        if (n == 0) { problem = Problem.Truncated; return null; }
        var head = lines[0];
        if (!head.StartsWith(HEADER_PREFIX, StringComparison.Ordinal))
        {
            // A file cut inside its first line is a start of the header.
            if (HEADER_PREFIX.StartsWith(head, StringComparison.Ordinal)) problem = Problem.Truncated;
            return null;
        }
        if (!int.TryParse(head[HEADER_PREFIX.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int version)) return null;
        if (version != VERSION) { problem = Problem.ForeignVersion; return null; }
        if (lines[n - 1] != "end") { problem = Problem.Truncated; return null; }
        var b = new SavedBoard();
        var seen = new HashSet<string>();
        for (int i = 1; i < n - 1; i++)
        {
            var line = lines[i];
            int sp = line.IndexOf(' ');
            if (sp <= 0) return null;
            string key = line[..sp], value = line[(sp + 1)..];
            if (!seen.Add(key)) return null;
            switch (key)
            {
                case "level":
                    if (!Int(value, out int level) || level < 1) return null;
                    b.LevelId = level - 1;
                    break;
                case "grid":
                    int x = value.IndexOf('x');
                    if (x <= 0 || !Int(value[..x], out b.Columns) || !Int(value[(x + 1)..], out b.Rows)) return null;
                    if (b.Columns is < 1 or > 32 || b.Rows is < 1 or > 32) return null;
                    break;
                case "order":
                    var parts = value.Split(' ');
                    b.Order = new int[parts.Length];
                    for (int k = 0; k < parts.Length; k++) if (!Int(parts[k], out b.Order[k])) return null;
                    break;
                case "time":
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out b.Time) || !double.IsFinite(b.Time)) return null;
                    break;
                case "moves": if (!Int(value, out b.Moves)) return null; break;
                case "hints": if (!Int(value, out b.Hints)) return null; break;
                default: return null;
            }
        }
        if (seen.Count != 6) return null;
        // The order must name every piece of the grid exactly once.
        int cells = b.Columns * b.Rows;
        if (b.Order.Length != cells) return null;
        var used = new bool[cells];
        foreach (int o in b.Order)
        {
            if (o < 0 || o >= cells || used[o]) return null;
            used[o] = true;
        }
        problem = Problem.None;
        return b;
    }

    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}
