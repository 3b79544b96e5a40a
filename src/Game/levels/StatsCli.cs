using VideoJigsaw.Levels;

namespace VideoJigsaw;

/// <summary>
/// <c>--stats</c>: prints the player's best results from the data folder and exits 0. One line
/// per level and grid solved, by level number, then one total per difficulty that has a solve:
/// <code>
/// level 1 3x3: best time 0:42, fewest moves 6, solved 3 times
/// total 3x3: 1 of 56 levels solved, 3 solves
/// </code>
/// With nothing solved yet it prints "No level solved yet.". It only reads: what is damaged in
/// the stats file is reported on the error stream and skipped (the results that can be read are
/// printed), and the file is left where it is for the game to handle.
/// </summary>
public static class StatsCli
{
    // The printout is a machine-readable interface: it stays English in every language (not translated).
    public static int Run(string dataDir, TextWriter output, TextWriter error)
    {
        var entries = LevelStats.Read(dataDir, repair: false, problem: why => error.WriteLine($"VideoJigsaw: {why}"));
        if (entries.Count == 0) { output.WriteLine(ProgressTexts.STATS_NONE); return 0; }
        foreach (var e in entries.OrderBy(e => e.LevelId).ThenBy(e => e.Columns).ThenBy(e => e.Rows))
            output.WriteLine(ProgressTexts.StatsLine(e));
        int diffs = Puzzle.difficulties.Length;
        int block = LevelTable.LevelCount / diffs;
        for (int k = 0; k < diffs; k++)
        {
            int start = k * block, end = k == diffs - 1 ? LevelTable.LevelCount : start + block;
            var inBlock = entries.Where(e => e.LevelId >= start && e.LevelId < end).ToList();
            if (inBlock.Count == 0) continue;
            var d = Puzzle.difficulties[k];
            output.WriteLine(ProgressTexts.StatsTotal($"{d.x}x{d.y}", inBlock.Select(e => e.LevelId).Distinct().Count(), end - start, inBlock.Sum(e => e.Solved)));
        }
        return 0;
    }
}
