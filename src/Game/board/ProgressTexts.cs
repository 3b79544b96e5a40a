using System.Globalization;

namespace VideoJigsaw;

/// <summary>
/// Every text about progress that the player reads (the board's buttons and lines, the menu's
/// marks, the stats printout), in English, in one place, with the few formats they use.
/// </summary>
public static class ProgressTexts
{
    public const string HINT = "Hint";
    public const string PREVIEW = "Preview";
    public const string NEW_BOARD = "New board";
    /// <summary>The "New board" button asks once more before it throws the board away.</summary>
    public const string NEW_BOARD_CONFIRM = "Sure?";
    public const string NEW_BEST = "New best";
    /// <summary>Mark on a menu tile whose level has a board in progress.</summary>
    public const string IN_PROGRESS_MARK = "\u2026";
    public const string SAVE_FAILED = "Progress cannot be saved: the disk is full or read-only.";
    public const string STATS_NONE = "No level solved yet.";

    // Why a saved board could not be used, as they end "The saved board was …".
    public const string WHY_UNREADABLE = "unreadable";
    public const string WHY_CUT_SHORT = "cut short";
    public const string WHY_OTHER_VERSION = "from another version of the game";
    public const string WHY_CORRUPT = "corrupt";
    public const string WHY_OTHER_LEVEL = "of another level";
    public const string WHY_OTHER_GRID = "of another grid";

    static CultureInfo Ci => CultureInfo.InvariantCulture;

    /// <summary>"The saved board could not be read: a new one was dealt." with the reason.</summary>
    public static string SetAside(string why) => $"The saved board was {why}: a new board was dealt.";

    /// <summary>Seconds as "0:42", "1:23", "12:05" or "1:02:03" (whole seconds, cut down).</summary>
    public static string Clock(double seconds)
    {
        long s = (long)Math.Max(0, Math.Floor(seconds));
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        return h > 0 ? $"{h.ToString(Ci)}:{m.ToString("00", Ci)}:{sec.ToString("00", Ci)}" : $"{(s / 60).ToString(Ci)}:{sec.ToString("00", Ci)}";
    }

    public static string Moves(int moves) => moves == 1 ? "1 move" : moves.ToString(Ci) + " moves";

    /// <summary>"1:23 · 14 moves" shown on the board while it is played.</summary>
    public static string TimeAndMoves(double seconds, int moves) => Clock(seconds) + " \u00b7 " + Moves(moves);

    /// <summary>"12/25 in place".</summary>
    public static string InPlace(int inPlace, int total) => $"{inPlace.ToString(Ci)}/{total.ToString(Ci)} in place";

    /// <summary>"Level 7 solved in 1:23 · 14 moves", with " · New best" when it is.</summary>
    public static string Solved(int levelNumber, double seconds, int moves, bool newBest) =>
        $"Level {levelNumber.ToString(Ci)} solved in {Clock(seconds)} \u00b7 {Moves(moves)}" + (newBest ? " \u00b7 " + NEW_BEST : "");

    /// <summary>Own video solved: "Solved in 1:23 · 14 moves".</summary>
    public static string SolvedOwn(double seconds, int moves) => $"Solved in {Clock(seconds)} \u00b7 {Moves(moves)}";

    /// <summary>The best result on a solved tile: "0:42 · 6".</summary>
    public static string TileBest(LevelStats.Entry e) => Clock(e.BestTime) + " \u00b7 " + e.FewestMoves.ToString(Ci);

    /// <summary>The level's best result for a side panel: "Best 0:42 · 6 moves" (empty when never solved).</summary>
    public static string Best(LevelStats.Entry? e) => e == null ? "" : "Best " + Clock(e.BestTime) + " \u00b7 " + Moves(e.FewestMoves);

    /// <summary>A difficulty tab's count: "12/56".</summary>
    public static string TabCount(int solved, int total) => solved.ToString(Ci) + "/" + total.ToString(Ci);

    /// <summary>"level 1 3x3: best time 0:42, fewest moves 6, solved 3 times".</summary>
    public static string StatsLine(LevelStats.Entry e) =>
        $"level {(e.LevelId + 1).ToString(Ci)} {e.Grid}: best time {Clock(e.BestTime)}, fewest moves {e.FewestMoves.ToString(Ci)}, solved {e.Solved.ToString(Ci)} {(e.Solved == 1 ? "time" : "times")}";

    /// <summary>"total 3x3: 12 of 56 levels solved, 20 solves".</summary>
    public static string StatsTotal(string grid, int levelsSolved, int levels, int solves) =>
        $"total {grid}: {levelsSolved.ToString(Ci)} of {levels.ToString(Ci)} levels solved, {solves.ToString(Ci)} {(solves == 1 ? "solve" : "solves")}";
}
