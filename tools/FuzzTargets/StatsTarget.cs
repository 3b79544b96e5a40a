using System.Text;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// The stats file (stats.txt): every readable result kept and the damage told (a whole file reads
/// with no problem), results in range, in order, each level and grid once, that write out and
/// read back the same.
/// </summary>
static class StatsTarget
{
    public static void Run(byte[] input)
    {
        // Decoded as the game reads the file (a byte order mark taken off).
        string text = new StreamReader(new MemoryStream(input), Encoding.UTF8).ReadToEnd();
        var list = LevelStats.Salvage(text, out var damage);
        var dir = Scratch.With(LevelStats.FILE_NAME, input);
        string? why = null;
        var read = LevelStats.Read(dir, repair: false, problem: w => why = w);
        Check.That((why == null) == (damage.Count == 0), $"damage [{string.Join(", ", damage)}] but the reader said '{why}'");
        Check.That(read.Count == list.Count, $"the file reads as {read.Count} results, salvaged as {list.Count}");
        Check.That((LevelStats.Parse(text) != null) == (damage.Count == 0), "a damaged file parsed as whole, or a whole one refused");
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            Check.That(e.LevelId >= 0 && e.Columns >= 0 && e.Rows >= 0 && e.BestTime >= 0 && e.FewestMoves >= 0 && e.Solved >= 0, $"L{e.LevelId} {e.Grid} time {e.BestTime} moves {e.FewestMoves} solved {e.Solved}");
            if (i > 0)
            {
                var p = list[i - 1];
                Check.That((p.LevelId, p.Columns, p.Rows).CompareTo((e.LevelId, e.Columns, e.Rows)) < 0, $"L{p.LevelId} {p.Grid} before L{e.LevelId} {e.Grid}");
            }
        }
        var written = LevelStats.Format(list);
        var again = LevelStats.Parse(Encoding.UTF8.GetString(written));
        Check.That(again != null && LevelStats.Format(again).AsSpan().SequenceEqual(written), "the results as written do not read back:\n" + Encoding.UTF8.GetString(written));
    }
}
