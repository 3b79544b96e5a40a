using System.Text;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// The stats file (stats.txt): refused (no results, the reason told) or read into results that
/// write out and read back the same.
/// </summary>
static class StatsTarget
{
    public static void Run(byte[] input)
    {
        var list = LevelStats.Parse(Encoding.UTF8.GetString(input));
        var dir = Scratch.With(LevelStats.FILE_NAME, input);
        string? why = null;
        var read = LevelStats.Read(dir, moveAsideIfBad: false, problem: w => why = w);
        if (list == null) { Check.That(read.Count == 0 && why != null, "a corrupt file read without a reason"); return; }
        Check.That(why == null && read.Count == list.Count, $"the file reads as {read.Count} results, parsed as {list.Count}");
        foreach (var e in list)
            Check.That(e.LevelId >= 0 && e.Columns >= 0 && e.Rows >= 0 && e.BestTime >= 0 && e.FewestMoves >= 0 && e.Solved >= 0, $"L{e.LevelId} {e.Grid} time {e.BestTime} moves {e.FewestMoves} solved {e.Solved}");
        var written = LevelStats.Format(list);
        var again = LevelStats.Parse(Encoding.UTF8.GetString(written));
        Check.That(again != null && LevelStats.Format(again).AsSpan().SequenceEqual(written), "the results as written do not read back:\n" + Encoding.UTF8.GetString(written));
    }
}
