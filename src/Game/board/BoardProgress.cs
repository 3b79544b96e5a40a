using Engine;

namespace VideoJigsaw;

/// <summary>
/// What a panel beside the board shows and does, in one small static place: the time played,
/// the moves, the hints, the pieces in place, the level's best result, the completion line,
/// and the board's actions (hint, new board, preview). The portrait board's own buttons and
/// lines (<see cref="BoardPanel"/>) use exactly this; a side panel can too. Everything is read
/// and called on the main thread; the values describe the board shown now and read as zero or
/// empty while none is shown.
/// </summary>
public static class BoardProgress
{
    static Puzzle? B => Puzzle.Current;
    static bool previewHeld;
    static volatile bool saveFailing;

    static BoardProgress()
    {
        // The writer reports from its own thread; the flag is read on the main thread.
        OrderedFileWriter.Shared.Failed += (_, _) => saveFailing = true;
        OrderedFileWriter.Shared.Succeeded += _ => saveFailing = false;
    }

    internal static void ResetStatics() { previewHeld = false; saveFailing = false; }

    /// <summary>The last write of a board or of the stats failed (full disk, read-only folder): progress is kept in memory only until a write succeeds.</summary>
    public static bool SaveFailing => saveFailing;

    /// <summary>A board is on screen (it may be solved).</summary>
    public static bool IsShown => B is Puzzle b && Puzzle.contPuzzle != null && Puzzle.contPuzzle.ActiveInHierarchy && b.segmentsLength > 0;

    /// <summary>The board on screen takes moves (not solved, not left): the actions below do something.</summary>
    public static bool IsPlayable => IsShown && B!.IsPlayable && !B.boardSolved;

    /// <summary>The board on screen was solved.</summary>
    public static bool IsSolved => IsShown && B!.boardSolved;

    /// <summary>Whether the player wants time and moves shown (the setting; the pieces in place are always shown).</summary>
    public static bool ShowTimeAndMoves => PlayerSettings.showTimeAndMoves;

    /// <summary>Seconds the board on screen has been played (it runs only while the board takes moves and nothing covers it).</summary>
    public static double TimePlayed => IsShown ? B!.timePlayed : 0;

    /// <summary>The time played as the player reads it: "1:23".</summary>
    public static string TimeText => ProgressTexts.Clock(TimePlayed);

    /// <summary>Drops that changed the arrangement.</summary>
    public static int Moves => IsShown ? B!.moves : 0;

    /// <summary>Hints used on this board.</summary>
    public static int Hints => IsShown ? B!.hints : 0;

    /// <summary>Pieces resting in their own cells.</summary>
    public static int PiecesInPlace => IsShown ? B!.PiecesInPlace() : 0;

    /// <summary>Pieces of the board.</summary>
    public static int PiecesTotal => IsShown ? B!.segmentsLength : 0;

    /// <summary>"12/25 in place".</summary>
    public static string InPlaceText => ProgressTexts.InPlace(PiecesInPlace, PiecesTotal);

    /// <summary>"1:23 · 14 moves".</summary>
    public static string TimeAndMovesText => ProgressTexts.TimeAndMoves(TimePlayed, Moves);

    /// <summary>The level's best result at this grid, "Best 0:42 · 6 moves"; empty when never solved or for the player's own video.</summary>
    public static string BestText
    {
        get
        {
            if (!IsShown || B!.IsOwnVideoBoard) return "";
            var d = B.segmentsCountByAxes;
            return ProgressTexts.Best(LevelStats.Get(Puzzle.curLevelId, d.x, d.y));
        }
    }

    /// <summary>After the solve: "Level 7 solved in 1:23 · 14 moves" (with " · New best"); null before.</summary>
    public static string? CompletionLine => IsShown ? B!.completionLine : null;

    /// <summary>The solve beat an earlier best.</summary>
    public static bool NewBest => IsShown && B!.completionNewBest;

    /// <summary>
    /// A short line for the player about this board: progress that cannot be saved (while that
    /// lasts), or its saved board that could not be used (show it for a few seconds); null: none.
    /// </summary>
    public static string? Notice => !IsShown ? null : saveFailing ? ProgressTexts.SAVE_FAILED : B!.progressNotice;

    /// <summary>One misplaced piece (with its group) goes home; false when there was nothing to do.</summary>
    public static bool Hint() => IsPlayable && B!.Hint();

    /// <summary>Throws the board in progress away and deals a new one (no question asked: ask the player first).</summary>
    public static bool NewBoard() => IsPlayable && B!.NewBoard();

    /// <summary>The preview is wanted: the whole clip shows over the board (fading in) until <see cref="PreviewUp"/>.</summary>
    public static void PreviewDown() { if (IsPlayable) previewHeld = true; }

    /// <summary>The preview is let go: it fades out.</summary>
    public static void PreviewUp() => previewHeld = false;

    /// <summary>A tap on touch: the preview shows, or goes when it showed.</summary>
    public static void PreviewToggle() { if (previewHeld) PreviewUp(); else PreviewDown(); }

    /// <summary>Whether the preview is wanted now (it also ends by itself when the board is solved or left).</summary>
    public static bool PreviewHeld
    {
        get
        {
            if (previewHeld && !IsPlayable) previewHeld = false;
            return previewHeld;
        }
    }
}
