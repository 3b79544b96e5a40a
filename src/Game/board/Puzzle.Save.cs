using System.Globalization;
using Engine;

namespace VideoJigsaw;

// Progress that lasts: the board shown is kept in its own file after every drop that changes
// the arrangement and whenever the board is left, and a level opened again continues where it
// stood; time played, moves and hints are counted; a solve records the best results.
//
// What counts:
// - A move is a drop that changed which piece stands in which cell (a piece dropped back onto
//   its own cell is none). Hints are counted apart and are not moves.
// - Time runs only while the board is shown and takes moves: not behind the loading screen or
//   the transition, not while the game is paused in the background (game time stands still),
//   not while an advert or another full-screen layer holds the input, not in the exit dialog,
//   not after the solve.
//
// Decisions:
// - The arrangement is compared once per frame with the one last seen (25 numbers at most), so
//   every way of changing it (fingers, keys, a hint) is caught without hooks in the drag code;
//   a change is saved in the frame it is seen.
// - A resumed board whose every piece is already home (killed between the last drop and the
//   solve) is solved at once: the completion runs in its first frame.
// - A board is left when its screen goes off (home, back, another level, the player's own
//   video) or the game shuts down (window closed, a signal): its time is saved then.
// - The player's own video keeps its board in memory only, by the file's path, while the game
//   runs; it has no file, no log lines and no stats.
public sealed partial class Puzzle
{
    /// <summary>Seconds the board shown has been played.</summary>
    public double timePlayed;
    /// <summary>Drops on the board shown that changed its arrangement.</summary>
    public int moves;
    /// <summary>Hints used on the board shown.</summary>
    public int hints;
    /// <summary>The board shown was solved.</summary>
    public bool boardSolved;
    /// <summary>
    /// The line shown under the celebration ("Level 7 solved in 1:23 · 14 moves") in the
    /// player's language (made again after a change of language); null before the solve.
    /// </summary>
    public string? completionLine
    {
        get
        {
            if (completionSource == null) return null;
            if (completionLanguage != Tr.Language) { completionText = completionSource(); completionLanguage = Tr.Language; }
            return completionText;
        }
    }
    /// <summary>The solve beat an earlier best.</summary>
    public bool completionNewBest;
    /// <summary>A short line for the player about the board (a saved board set aside), in the player's language; null: none.</summary>
    public string? progressNotice => progressProblem is SavedBoards.Unusable why ? ProgressTexts.SetAside(why) : null;

    Func<string>? completionSource;
    string? completionText, completionLanguage;
    SavedBoards.Unusable? progressProblem;

    /// <summary>The board the progress values belong to (its cell array); a new cut starts new progress.</summary>
    Segment?[]? progressBoard;
    int progressLevelId = -1;
    string? progressOwnPath;
    bool progressShown;
    int[] lastOrder = Array.Empty<int>();

    int Cols => segmentsCountByAxes.x;
    int Rows => segmentsCountByAxes.y;

    /// <summary>The number the player reads for a piece: its true cell counted row by row from the top left.</summary>
    public int PieceNumber(Segment s) => (Rows - 1 - s.trueIdByXY.y) * Cols + s.trueIdByXY.x;

    /// <summary>The board's cell id (from the bottom left) of the k-th cell counted from the top left.</summary>
    public int CellOfTopLeft(int k) => (Rows - 1 - k / Cols) * Cols + k % Cols;

    /// <summary>Per cell from the top left, the number of the piece standing there (a solved board reads 0 1 2 …).</summary>
    public int[] CurrentOrder()
    {
        var o = new int[segmentsLength];
        for (int k = 0; k < segmentsLength; k++) o[k] = PieceNumber(segmentsCurPosIds[CellOfTopLeft(k)]!);
        return o;
    }

    /// <summary>Pieces resting in their true cells.</summary>
    public int PiecesInPlace()
    {
        int n = 0;
        for (int i = 0; i < segmentsLength; i++)
        {
            var s = segmentsCurPosIds[i];
            if (s != null && s.curId == s.trueId && s.phase == PHASE_REST) n++;
        }
        return n;
    }

    bool OrderChanged()
    {
        if (lastOrder.Length != segmentsLength) return true;
        for (int k = 0; k < segmentsLength; k++)
            if (lastOrder[k] != PieceNumber(segmentsCurPosIds[CellOfTopLeft(k)]!)) return true;
        return false;
    }

    /// <summary>
    /// Starts the progress of the board just laid out: time, moves and hints from zero, or, when
    /// the level (or the player's own video) has a saved board of this grid, that board
    /// restored exactly — each piece in its cell — with its time, moves and hints. A saved board
    /// that cannot be used was set aside; the player is told in one line.
    /// </summary>
    internal void BeginProgress()
    {
        progressBoard = segmentsCurPosIds;
        progressLevelId = curLevelId;
        progressOwnPath = IsOwnVideoBoard ? ownVideoPath : null;
        progressShown = true;
        timePlayed = 0; moves = 0; hints = 0;
        boardSolved = false; SetCompletion(null); completionNewBest = false; progressProblem = null;
        SavedBoard? b;
        if (progressOwnPath != null) b = SavedBoards.OwnVideo(progressOwnPath, Cols, Rows);
        else
        {
            var r = SavedBoards.Load(curLevelId, Cols, Rows);
            b = r.Board;
            progressProblem = r.Problem;
        }
        if (b != null)
        {
            ApplyOrder(b.Order);
            timePlayed = b.Time; moves = b.Moves; hints = b.Hints;
            if (progressOwnPath == null) Log.Info(SavedBoards.LogLine("board resumed", b));
            if (PiecesInPlace() == segmentsLength)
            {
                // Every piece is home: the completion check runs in the next frame.
                StartSlide();
            }
        }
        lastOrder = CurrentOrder();
    }

    /// <summary>Puts every piece at rest into the cell the order gives it (per cell from the top left, a piece number).</summary>
    void ApplyOrder(int[] order)
    {
        for (int k = 0; k < order.Length && k < segmentsLength; k++)
        {
            int number = order[k];
            int trueCell = (Rows - 1 - number / Cols) * Cols + number % Cols;
            var piece = segmentsTruePosIds[trueCell]!;
            var there = segmentsCurPosIds[CellOfTopLeft(k)]!;
            Swap2segments(piece, there);
        }
        for (int i = 0; i < segmentsLength; i++)
        {
            var s = segmentsTruePosIds[i]!;
            s.phase = PHASE_REST;
            s.fingerId = -1;
            s.SetZpos(0);
            s.Pos = s.curPos;
        }
    }

    SavedBoard Snapshot() => new()
    {
        LevelId = progressLevelId, Columns = Cols, Rows = Rows, Order = CurrentOrder(),
        Time = timePlayed, Moves = moves, Hints = hints,
    };

    /// <summary>Hands the board's state to the writer (levels) or to memory (the player's own video).</summary>
    void SaveProgress()
    {
        if (boardSolved || segmentsLength == 0) return;
        if (progressOwnPath != null) { SavedBoards.SaveOwnVideo(progressOwnPath, Snapshot()); return; }
        var b = Snapshot();
        if (traceFile != null) Trace($"save {b.Moves + b.Hints} {b.OrderText}");
        SavedBoards.Save(b);
    }

    static readonly string? traceFile = GameSettings.Current.BoardTrace;

    /// <summary>
    /// Benchmarks (VJ_BOARD_TRACE): one line appended, unbuffered, before a board goes to the
    /// writer, so a kill -9 benchmark knows what the game had when it died.
    /// </summary>
    static void Trace(string line)
    {
        if (traceFile == null) return;
        try { File.AppendAllText(traceFile, line + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannot write the board trace {traceFile}: {e.Message}"); }
    }

    /// <summary>Whether the clock runs now: the board is shown and takes moves and nothing covers it.</summary>
    public bool ClockRuns =>
        !boardSolved && IsPlayable && !GameHost.Current!.Paused && !Input.captured
        && (Transition.go == null || !Transition.go.ActiveInHierarchy)
        && (BtnHome.exitCont == null || !BtnHome.exitCont.isActive);

    /// <summary>
    /// Once per frame: counts the time, notices a changed arrangement (a move: saved at once),
    /// and saves the board when its screen went off. A board laid out without the clip road
    /// (tests, the test pattern) starts its progress here.
    /// </summary>
    internal void TickProgress(float dt)
    {
        if (segmentsLength == 0 || contPuzzle == null) return;
        bool shown = contPuzzle.ActiveInHierarchy;
        if (progressBoard != segmentsCurPosIds)
        {
            if (!shown) return;
            BeginProgress();
        }
        if (!shown)
        {
            if (progressShown) { progressShown = false; SaveProgress(); FinishSolved(); }
            return;
        }
        progressShown = true;
        if (ClockRuns) timePlayed += dt;
        if (!boardSolved && OrderChanged())
        {
            moves++;
            lastOrder = CurrentOrder();
            SaveProgress();
        }
    }

    /// <summary>The game shuts down (window closed, a signal): the board shown is saved and every write waits for the disk.</summary>
    internal void SaveOnShutdown()
    {
        if (progressBoard == segmentsCurPosIds && progressShown && segmentsLength > 0) SaveProgress();
        FinishSolved();
        OrderedFileWriter.Shared.Flush();
    }

    /// <summary>The completion line from now on is made by <paramref name="source"/> (null: none).</summary>
    void SetCompletion(Func<string>? source)
    {
        completionSource = source;
        completionText = completionLanguage = null;
    }

    /// <summary>
    /// The board was solved (from the completion): the saved board goes, the solve is counted
    /// in the stats (a better time or fewer moves kept) and the completion line is made.
    /// </summary>
    void ProgressSolved()
    {
        if (progressBoard != segmentsCurPosIds) BeginProgress();
        if (OrderChanged()) { moves++; lastOrder = CurrentOrder(); }
        boardSolved = true;
        if (progressOwnPath != null)
        {
            SavedBoards.RemoveOwnVideo(progressOwnPath);
            double ownTime = timePlayed;
            int ownMoves = moves;
            SetCompletion(() => ProgressTexts.SolvedOwn(ownTime, ownMoves));
            return;
        }
        // The saved board goes only once the completion is on the disk (see FinishSolved): a kill
        // in between finds the solved board and completes it again, never loses both.
        SavedBoards.Forget(progressLevelId);
        solvedFilePending = progressLevelId;
        Trace("solved");
        completionNewBest = LevelStats.Record(progressLevelId, Cols, Rows, timePlayed, moves);
        int level = progressLevelId + 1, solvedMoves = moves;
        double solvedTime = timePlayed;
        bool newBest = completionNewBest;
        SetCompletion(() => ProgressTexts.Solved(level, solvedTime, solvedMoves, newBest));
        var ci = CultureInfo.InvariantCulture;
        Log.Info($"board solved: level {(progressLevelId + 1).ToString(ci)}, {Cols.ToString(ci)}x{Rows.ToString(ci)}, time {((long)Math.Floor(timePlayed)).ToString(ci)} s, moves {moves.ToString(ci)}, hints {hints.ToString(ci)}");
    }

    /// <summary>
    /// The completion (the level key in the preferences, the stats) is on the disk before the
    /// next button comes in: waits for both writers (at once when they are done, as they are
    /// a second after the solve unless the disk is very slow).
    /// </summary>
    void MakeCompletionDurable()
    {
        GameHost.Current?.Prefs.Flush();
        FinishSolved();
        OrderedFileWriter.Shared.Flush();
    }

    /// <summary>A solved level whose saved board is still on the disk (−1: none).</summary>
    int solvedFilePending = -1;

    /// <summary>Once the completion is stored, the solved level's saved board is deleted (in order with its writes).</summary>
    void FinishSolved()
    {
        if (solvedFilePending < 0) return;
        GameHost.Current?.Prefs.Flush();
        SavedBoards.DeleteFile(solvedFilePending);
        solvedFilePending = -1;
    }

    /// <summary>
    /// One misplaced piece at rest goes home with its group, through the board's own exchange
    /// and slide (a drop of the group onto its true cells under a finger slot of its own), so
    /// joining, completion and the celebration follow as after a drag. The piece is the first
    /// misplaced one counted from the top left. Returns false when there is nothing to do (the
    /// board is not playable, solved, or every misplaced piece is held or sliding).
    /// </summary>
    public bool Hint()
    {
        if (!IsPlayable || boardSolved || segmentsLength == 0) return false;
        if (progressBoard != segmentsCurPosIds) BeginProgress();
        Segment? p = null;
        for (int k = 0; k < segmentsLength && p == null; k++)
        {
            var s = segmentsTruePosIds[CellOfTopLeft(k)]!;
            if (s.phase == PHASE_REST && s.curId != s.trueId) p = s;
        }
        if (p == null) return false;
        int slot = -1;
        for (int i = KEY_FINGER - 1; i >= 0 && slot < 0; i--) if (neighborsGroups[i].Count == 0) slot = i;
        if (slot < 0) return false;

        SetGroup(p, slot);
        groupsCount += 1;
        var group = neighborsGroups[slot].ToArray();
        var from = new Vec2[group.Length];
        var d = p.truePos - p.curPos;
        for (int q = 0; q < group.Length; q++)
        {
            from[q] = group[q].Pos;
            group[q].Pos = group[q].curPos + d;
        }
        ActAfterTouchend(slot);
        // The drop was placed from the true cells; the pieces slide there from where they lay.
        for (int q = 0; q < group.Length; q++) group[q].Pos = from[q];
        hints++;
        lastOrder = CurrentOrder();
        SaveProgress();
        return true;
    }

    /// <summary>
    /// Throws the board in progress away and deals a new scatter of the same clip: the saved
    /// board goes, time, moves and hints start again from zero.
    /// </summary>
    public bool NewBoard()
    {
        if (!IsPlayable || boardSolved || segmentsLength == 0) return false;
        if (progressOwnPath != null) SavedBoards.RemoveOwnVideo(progressOwnPath);
        else SavedBoards.Remove(progressLevelId);
        CutImageIntoSegments();
        for (int i = 0; i < FINGERS; i++) neighborsGroups[i].Clear();
        movableSegments.Clear();
        groupsCount = 0;
        progressBoard = segmentsCurPosIds;
        timePlayed = 0; moves = 0; hints = 0;
        progressProblem = null;
        lastOrder = CurrentOrder();
        Log.Info($"new board: level {(progressLevelId + 1).ToString(CultureInfo.InvariantCulture)}");
        return true;
    }
}
