namespace VideoJigsaw;

/// <summary>
/// What the side panels beside the canvas show and do, as settable delegates: the panels
/// (<see cref="WideScreen"/>) read these every frame and leave out an item whose delegate is
/// null, so each part of the game fills in what it knows and nothing else needs to be wired.
/// All delegates run on the main thread, once per drawn frame while their panel shows: they
/// must be cheap and must not throw (a failing one is logged once and its item hidden).
///
/// Board panel: <see cref="TimePlayed"/>, <see cref="Moves"/>, <see cref="Hints"/>,
/// <see cref="PiecesInPlace"/>, <see cref="Best"/>, and the buttons <see cref="Hint"/>,
/// <see cref="PreviewDown"/>/<see cref="PreviewUp"/> (held down: the whole picture),
/// <see cref="NewBoard"/>. Menu panel: <see cref="Solved"/> per difficulty and
/// <see cref="LevelsInProgress"/>.
/// </summary>
public static class SidePanelFeed
{
    /// <summary>Time played on this board, in seconds.</summary>
    public static Func<double>? TimePlayed;
    /// <summary>Moves made on this board.</summary>
    public static Func<int>? Moves;
    /// <summary>Hints used on this board.</summary>
    public static Func<int>? Hints;
    /// <summary>Pieces in their own cell, and the number of pieces.</summary>
    public static Func<(int inPlace, int total)>? PiecesInPlace;
    /// <summary>The line about this level's best result as the player reads it, in the player's language (e.g. "Best 1:42 · 18 moves"); null or empty: none yet.</summary>
    public static Func<string?>? Best;
    /// <summary>The hint button: shows one piece its place.</summary>
    public static Action? Hint;
    /// <summary>The preview button went down (show the whole picture) …</summary>
    public static Action? PreviewDown;
    /// <summary>… and up again (back to the board).</summary>
    public static Action? PreviewUp;
    /// <summary>The new-board button: the level again with a fresh scatter.</summary>
    public static Action? NewBoard;
    /// <summary>
    /// Levels solved and levels in all, for difficulty index 0 to 4. Until something else is set,
    /// <see cref="SolvedFromState"/>: the stored completions of the difficulty's block.
    /// </summary>
    public static Func<int, (int solved, int total)>? Solved = SolvedFromState;
    /// <summary>Levels started and left unsolved (their level ids, in the order to show; a few are shown).</summary>
    public static Func<IReadOnlyList<int>>? LevelsInProgress;
    /// <summary>Opens a level in progress from the menu panel (level id); null: the panel starts it as a level button would.</summary>
    public static Action<int>? OpenLevel;

    internal static void ResetStatics()
    {
        TimePlayed = null; Moves = null; Hints = null; PiecesInPlace = null; Best = null;
        Hint = null; PreviewDown = null; PreviewUp = null; NewBoard = null;
        Solved = SolvedFromState; LevelsInProgress = null; OpenLevel = null;
    }

    /// <summary>The completed levels of difficulty <paramref name="diff"/>'s block, from the stored state.</summary>
    public static (int solved, int total) SolvedFromState(int diff) => Menu.SolvedIn(diff);
}
