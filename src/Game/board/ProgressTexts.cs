using System.Globalization;

namespace VideoJigsaw;

/// <summary>
/// Every text about progress that the player reads (the board's buttons and lines, the menu's
/// marks, the stats printout) in one place, with the few formats they use. The texts on screen
/// come from the catalogues in the player's language (read them again after a change of
/// language: they are made at each call); each sentence is one whole text with its numbers as
/// placeholders, the counted ones through <see cref="Tr._n"/>. The <c>--stats</c> printout is a
/// machine-readable interface and stays English.
/// </summary>
public static class ProgressTexts
{
    // TRANSLATORS: a button under the board (about 190 units wide, 10 letters fit at full size): one piece goes home.
    public static string HINT => Tr._p("board button", "Hint");
    // TRANSLATORS: a button under the board (about 190 units wide): held, it shows the whole clip over the board.
    public static string PREVIEW => Tr._p("board button", "Preview");
    // TRANSLATORS: a button under the board (about 190 units wide, a line break allowed): throws the board away and deals a new one.
    public static string NEW_BOARD => Tr._p("board button", "New board");
    /// <summary>The "New board" button asks once more before it throws the board away.</summary>
    // TRANSLATORS: the "New board" button's text after a first press: a second press within 3 s throws the board away.
    public static string NEW_BOARD_CONFIRM => Tr._p("board button", "Sure?");
    // TRANSLATORS: the solve beat the earlier best time or fewest moves of this level at this grid.
    public static string NEW_BEST => Tr._("New best");
    /// <summary>Mark on a menu tile whose level has a board in progress.</summary>
    public const string IN_PROGRESS_MARK = "\u2026";
    // TRANSLATORS: shown in the one line above the board (1040 units wide) while the game's writes fail.
    public static string SAVE_FAILED => Tr._("Progress cannot be saved: the disk is full or read-only.");
    // The --stats printout is a machine-readable interface: it stays English (not translated).
    public const string STATS_NONE = "No level solved yet.";

    static CultureInfo Ci => CultureInfo.InvariantCulture;

    /// <summary>"The saved board was cut short: a new board was dealt.", one whole text for each reason.</summary>
    public static string SetAside(SavedBoards.Unusable why) => why switch
    {
        // TRANSLATORS: this and the next five: shown for a few seconds in the one line above the board (1040 units wide) after a board in progress could not be resumed.
        SavedBoards.Unusable.Unreadable => Tr._("The saved board was unreadable: a new board was dealt."),
        SavedBoards.Unusable.CutShort => Tr._("The saved board was cut short: a new board was dealt."),
        SavedBoards.Unusable.OtherVersion => Tr._("The saved board was from another version of the game: a new board was dealt."),
        SavedBoards.Unusable.OtherLevel => Tr._("The saved board was of another level: a new board was dealt."),
        SavedBoards.Unusable.OtherGrid => Tr._("The saved board was of another grid: a new board was dealt."),
        _ => Tr._("The saved board was corrupt: a new board was dealt."),
    };

    /// <summary>Seconds as "0:42", "1:23", "12:05" or "1:02:03" (whole seconds, cut down; the same in every language).</summary>
    public static string Clock(double seconds)
    {
        long s = (long)Math.Max(0, Math.Floor(seconds));
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        return h > 0 ? $"{h.ToString(Ci)}:{m.ToString("00", Ci)}:{sec.ToString("00", Ci)}" : $"{(s / 60).ToString(Ci)}:{sec.ToString("00", Ci)}";
    }

    /// <summary>"1 move", "14 moves".</summary>
    // TRANSLATORS: a count of moves (drops that changed the board).
    public static string Moves(int moves) => Tr.Format(Tr._n("{0} move", "{0} moves", moves), moves);

    /// <summary>"1:23 · 14 moves" shown on the board while it is played.</summary>
    // TRANSLATORS: the progress line above the board: {0} the time played (1:23), {1} the moves.
    public static string TimeAndMoves(double seconds, int moves) => Tr.Format(Tr._n("{0} · {1} move", "{0} · {1} moves", moves), Clock(seconds), moves);

    /// <summary>"12/25 in place".</summary>
    // TRANSLATORS: the pieces resting in their own cells, of all the board's pieces: "12/25 in place".
    public static string InPlace(int inPlace, int total) => Tr.Format(Tr._n("{0}/{1} in place", "{0}/{1} in place", inPlace), inPlace, total);

    /// <summary>"Level 7 solved in 1:23 · 14 moves", with " · New best" when it is.</summary>
    public static string Solved(int levelNumber, double seconds, int moves, bool newBest) => Tr.Format(newBest
        // TRANSLATORS: the line above the solved board when the solve beat the level's best: {0} the level's number, {1} the time (1:23), {2} the moves.
        ? Tr._n("Level {0} solved in {1} · {2} move · New best", "Level {0} solved in {1} · {2} moves · New best", moves)
        // TRANSLATORS: the line above the solved board: {0} the level's number, {1} the time (1:23), {2} the moves.
        : Tr._n("Level {0} solved in {1} · {2} move", "Level {0} solved in {1} · {2} moves", moves), levelNumber, Clock(seconds), moves);

    /// <summary>Own video solved: "Solved in 1:23 · 14 moves".</summary>
    // TRANSLATORS: the line above the solved board of the player's own video: {0} the time (1:23), {1} the moves.
    public static string SolvedOwn(double seconds, int moves) => Tr.Format(Tr._n("Solved in {0} · {1} move", "Solved in {0} · {1} moves", moves), Clock(seconds), moves);

    /// <summary>The best result on a solved tile: "0:42 · 6" (no words: the same in every language).</summary>
    public static string TileBest(LevelStats.Entry e) => Clock(e.BestTime) + " \u00b7 " + e.FewestMoves.ToString(Ci);

    /// <summary>The level's best result for a side panel: "Best 0:42 · 6 moves" (empty when never solved).</summary>
    // TRANSLATORS: the level's best result at this grid: {0} the best time (0:42), {1} the fewest moves.
    public static string Best(LevelStats.Entry? e) => e == null ? "" : Tr.Format(Tr._n("Best {0} · {1} move", "Best {0} · {1} moves", e.FewestMoves), Clock(e.BestTime), e.FewestMoves);

    /// <summary>A difficulty tab's count: "12/56".</summary>
    public static string TabCount(int solved, int total) => solved.ToString(Ci) + "/" + total.ToString(Ci);

    // The --stats printout below is a machine-readable interface: it stays English (not translated).

    /// <summary>"level 1 3x3: best time 0:42, fewest moves 6, solved 3 times".</summary>
    public static string StatsLine(LevelStats.Entry e) =>
        $"level {(e.LevelId + 1).ToString(Ci)} {e.Grid}: best time {Clock(e.BestTime)}, fewest moves {e.FewestMoves.ToString(Ci)}, solved {e.Solved.ToString(Ci)} {(e.Solved == 1 ? "time" : "times")}";

    /// <summary>"total 3x3: 12 of 56 levels solved, 20 solves".</summary>
    public static string StatsTotal(string grid, int levelsSolved, int levels, int solves) =>
        $"total {grid}: {levelsSolved.ToString(Ci)} of {levels.ToString(Ci)} levels solved, {solves.ToString(Ci)} {(solves == 1 ? "solve" : "solves")}";
}
