namespace VideoJigsaw;

/// <summary>
/// Connects the side panels of a wide window (<see cref="SidePanelFeed"/>) to the board's
/// progress (<see cref="BoardProgress"/>) and to the boards in progress on disk
/// (<see cref="SavedBoards"/>): time and moves (the panel leaves them out while the player hides
/// them), hints, pieces in place, the level's best result, and the hint, preview and new-board buttons, which
/// act exactly as the board's own (a new board asks "Sure?" on the board's button first). The
/// menu panel lists the levels in progress, lowest level first.
/// </summary>
public static class SidePanelWiring
{
    static readonly List<int> levels = new();

    /// <summary>Fills the feed (called when the board's panel is made, once per game).</summary>
    public static void Connect()
    {
        SidePanelFeed.TimePlayed = () => BoardProgress.TimePlayed;
        SidePanelFeed.Moves = () => BoardProgress.Moves;
        SidePanelFeed.Hints = () => BoardProgress.Hints;
        SidePanelFeed.PiecesInPlace = () => (BoardProgress.PiecesInPlace, BoardProgress.PiecesTotal);
        SidePanelFeed.Best = () => BoardProgress.BestText;
        SidePanelFeed.Hint = () => { Audio.PlaySound(Audio.SOUND_BUTTON); BoardProgress.Hint(); };
        SidePanelFeed.PreviewDown = BoardProgress.PreviewDown;
        SidePanelFeed.PreviewUp = BoardProgress.PreviewUp;
        SidePanelFeed.NewBoard = BoardPanel.PressNewBoard;
        SidePanelFeed.LevelsInProgress = LevelsInProgress;
    }

    /// <summary>The levels with a saved board, sorted; the same list object while nothing changed (read every frame).</summary>
    static IReadOnlyList<int> LevelsInProgress()
    {
        var now = SavedBoards.Levels;
        bool same = now.Count == levels.Count;
        if (same) foreach (int id in levels) if (!now.Contains(id)) { same = false; break; }
        if (same) return levels;
        levels.Clear(); levels.AddRange(now); levels.Sort();
        return levels;
    }

    internal static void ResetStatics() => levels.Clear();
}
