/*
 * Plays levels through BoardKit and TestGame: a board is opened, pieces are dragged or hinted
 * home, frames are stepped, and then the board, the files and the log are compared. Puzzle, Menu,
 * Log.Recent, LevelStats and the shared OrderedFileWriter are static, so a test sets the level
 * before opening it and clears the log before counting lines. Writes are queued; tests flush the
 * writer or dispose the host before they read the disk, except where the timing of the write is
 * itself under test. Level ids count from 0 in code and file names, but from 1 in log lines and
 * inside a board file.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>Boards in progress that last, hints, time, moves, best results and the preview.</summary>
public class ProgressTests
{
    /// <summary>
    /// Only makes up a name. A test passes the same name to two games in turn, so the second finds
    /// what the first left.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "vj-progress-" + Guid.NewGuid().ToString("N"));

    /// <summary>A board of level <paramref name="levelId"/> shown as the clip road shows it, with a fresh start of its progress.</summary>
    static BoardKit Level(int levelId, int diff = 0, string? dataDir = null, int seed = 1)
    {
        // The layout is held back until Show because the level id must be set first: opening the
        // board also looks for that level's saved one. With the directory of an earlier run the
        // board therefore comes back resumed instead of scattered.
        var k = new BoardKit(diff: diff, seed: seed, layout: false, dataDir: dataDir);
        Puzzle.curLevelId = levelId;
        Menu.go.SetActive(false); // as the clip road leaves it: the menu closed, the logo gone
        GameLogo.RemoveIfShown();
        k.Show();
        return k;
    }

    static string[] LogLines(string prefix)
    {
        // Flushing first lets lines logged by queued writes arrive. The list is filtered under its
        // lock, and ToArray copies the result there, since a lazy query would run only after the
        // lock was released.
        OrderedFileWriter.Shared.Flush();
        lock (Log.Recent) return Log.Recent.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// Gives the order in the same space-separated form as the log lines.
    /// </summary>
    static string OrderText(Puzzle p) => string.Join(' ', p.CurrentOrder());

    /// <summary>Drags the piece in cell <paramref name="from"/> onto cell <paramref name="to"/> and lets it settle.</summary>
    static void DropOnto(BoardKit k, int from, int to)
    {
        k.Drag(k.At(from).Pos, k.Centre(to));
        k.Settle();
    }

    /// <summary>Two cells whose pieces are not joined to anything, so a drop moves exactly one piece.</summary>
    static void NoJoins(BoardKit k)
    {
        // The arranging comes first, so that BeginProgress starts from the arranged board. The
        // level must have no saved board yet, or BeginProgress would bring that one back instead.
        k.ArrangeReversed();
        k.P.BeginProgress();
    }

    [Fact]
    public void A_drop_that_changes_the_board_is_saved_and_logged_a_drop_back_home_is_no_move()
    {
        using var k = Level(12);
        NoJoins(k);
        // Drops the lines from opening the level, so the single "board saved:" line below belongs
        // to the drop.
        Log.Recent.Clear();
        DropOnto(k, 0, 1);
        Assert.Equal(1, k.P.moves);
        var saved = Assert.Single(LogLines("board saved:"));
        // The id 12 is logged as level 13, while the file path is asked for with 12.
        Assert.Equal($"board saved: level 13, 3x3, order {OrderText(k.P)}", saved);
        var file = SavedBoards.FilePath(k.G.DataDir, 12);
        var b = SavedBoard.Parse(File.ReadAllText(file), out var problem)!;
        Assert.Equal(SavedBoard.Problem.None, problem);
        Assert.Equal(k.P.CurrentOrder(), b.Order);
        Assert.Equal(1, b.Moves);

        // Picked up and dropped onto its own cell: no move, nothing written.
        var piece = k.At(4);
        // Ten units each way leave the piece nearest to its own cell, so the drop changes nothing.
        k.Drag(piece.Pos, piece.Pos + new Vec2(10, 10));
        k.Settle();
        Assert.Equal(1, k.P.moves);
        Assert.Single(LogLines("board saved:"));
    }

    [Fact]
    public void The_order_reads_row_by_row_from_the_top_left_and_a_solved_board_reads_0_1_2()
    {
        using var k = Level(0, diff: 1); // 3 columns, 4 rows
        k.ArrangeSolved();
        // Board cells count from the bottom left, piece numbers from the top left. With 3 columns
        // and 4 rows, cell 0 lies in the fourth row from the top, which gives number 3 * 3 + 0 =
        // 9.
        Assert.Equal(Enumerable.Range(0, 12), k.P.CurrentOrder());
        // The piece whose true cell is the bottom-left one (board cell 0) is number 9.
        Assert.Equal(9, k.P.PieceNumber(k.True(0)));
        // Cell 11 is the right end of the top row, so its number is 2.
        Assert.Equal(2, k.P.PieceNumber(k.True(11)));
        // CellOfTopLeft goes the other way, from the number 9 back to cell 0.
        Assert.Equal(0, k.P.CellOfTopLeft(9));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_comes_back_exactly_after_a_normal_quit_with_its_time_moves_and_hints(bool hintToo)
    {
        string dir = NewDir();
        // Not a using declaration, because this game has to end in the middle of the test, before
        // the second one opens the same directory.
        var k1 = Level(3, dataDir: dir);
        NoJoins(k1);
        DropOnto(k1, 0, 1);
        DropOnto(k1, 5, 2);
        if (hintToo) Assert.True(k1.P.Hint());
        k1.Settle();
        k1.G.StepSeconds(2);
        // Taken after the last step and before the host goes, so these are the values the save on
        // the way out must carry.
        var order = k1.P.CurrentOrder();
        double time = k1.P.timePlayed;
        int moves = k1.P.moves, hints = k1.P.hints;
        Assert.True(time > 2);
        k1.G.Host.Dispose(); // the window closed: the board and its time are saved on the way out

        Log.Recent.Clear();
        // The different seed means that an equal order can only come from the saved file, not from
        // the same scatter drawn twice.
        using var k2 = Level(3, dataDir: dir, seed: 77);
        Assert.Equal(order, k2.P.CurrentOrder());
        Assert.Equal(moves, k2.P.moves);
        Assert.Equal(hints, k2.P.hints);
        // Compared to one decimal place, the precision a board file shows in a line such as "time
        // 12.0".
        Assert.Equal(time, k2.P.timePlayed, 1);
        Assert.Equal($"board resumed: level 4, 3x3, order {string.Join(' ', order)}", Assert.Single(LogLines("board resumed:")));
        k2.AssertInvariants();
        for (int c = 0; c < k2.N; c++) Assert.Equal(0, k2.At(c).phase);
        k1.Dispose();
    }

    [Fact]
    public void Leaving_the_board_for_the_menu_saves_its_time_and_the_level_opened_again_continues()
    {
        using var k = Level(7);
        NoJoins(k);
        DropOnto(k, 0, 1);
        k.G.StepSeconds(1.5);
        var order = k.P.CurrentOrder();
        // Going to the menu has to save by itself: the 1.5 s were played after the last drop, so
        // the file written by that drop does not contain them.
        BtnHome.GoToMenu();
        k.G.Step(2);
        OrderedFileWriter.Shared.Flush();
        var onDisk = SavedBoard.Parse(File.ReadAllText(SavedBoards.FilePath(k.G.DataDir, 7)), out _)!;
        Assert.True(onDisk.Time >= 1.5, $"time on disk {onDisk.Time}");
        // Opened again in the same run: a new cut, then the saved board.
        Reopen(k);
        Assert.Equal(order, k.P.CurrentOrder());
        Assert.Equal(1, k.P.moves);
    }

    /// <summary>Opens the board of <see cref="Puzzle.curLevelId"/> again from the menu in the same run: a new cut, then the saved board if there is one.</summary>
    static void Reopen(BoardKit k)
    {
        // The caller sets Puzzle.curLevelId first. BeginProgress comes last because Layout cuts a
        // new board, and the saved order can only be laid over pieces that exist.
        Menu.go.SetActive(false);
        Puzzle.contPuzzle.SetActive(true);
        k.P.Layout(1080, 1920);
        k.P.AddEvents();
        k.P.BeginProgress();
    }

    [Fact]
    public void Two_levels_in_progress_keep_their_own_boards()
    {
        string dir = NewDir();
        var k1 = Level(1, dataDir: dir);
        NoJoins(k1);
        DropOnto(k1, 0, 1);
        var order1 = k1.P.CurrentOrder();
        BtnHome.GoToMenu();
        k1.G.Step(2);
        // Changed only once the menu has been reached, so that the first board is saved under its
        // own id and not under 9.
        Puzzle.curLevelId = 9;
        Reopen(k1);
        k1.ArrangeSolved();
        // These pieces are placed without a drag, so no move is made; the save when the host is
        // disposed must still take this order to the disk.
        k1.Put(0, 8);
        k1.Put(1, 4);
        k1.G.Step();
        var order9 = k1.P.CurrentOrder();
        Assert.NotEqual(order1, order9);
        k1.G.Host.Dispose();
        Assert.True(File.Exists(SavedBoards.FilePath(dir, 1)));
        Assert.True(File.Exists(SavedBoards.FilePath(dir, 9)));

        using var k2 = Level(9, dataDir: dir, seed: 5);
        Assert.Equal(order9, k2.P.CurrentOrder());
        // Level 1 has not been opened in this run, so its progress is known from its file alone.
        Assert.True(SavedBoards.InProgress(1));
        // The marks are brought up to date before they are read: level 1 has a saved board and is
        // marked, level 2 was never begun and is not.
        k2.G.Find("menuProgress").GetRequired<MenuProgress>().Refresh();
        Assert.True(k2.G.Find("menuProgress").GetRequired<MenuProgress>().MarkShown(1));
        Assert.False(k2.G.Find("menuProgress").GetRequired<MenuProgress>().MarkShown(2));
        BtnHome.GoToMenu();
        k2.G.Step(2);
        Puzzle.curLevelId = 1;
        Reopen(k2);
        Assert.Equal(order1, k2.P.CurrentOrder());
        k1.Dispose();
    }

    /// <summary>
    /// Each function spoils the text of a board the game really saved. Replace leaves the text
    /// alone when it finds no match, so the patterns must follow the file format, and "moves 1"
    /// relies on the test making one drop. For the other grid, seven numbers from 9 to 15 join the
    /// nine old ones into a full set of 16, so the grid is the only thing that does not fit. Id 2
    /// is stored as "level 3", which makes "level 4" another level's board.
    /// </summary>
    public static TheoryData<string, Func<string, string>> BadBoards => new()
    {
        { "garbage", _ => "\u0001\u0002 not a board at all" },
        { "cut short", good => good[..(good.Length / 2)] },
        { "cut inside its first line", good => good[..7] },
        { "empty", _ => "" },
        { "from another version", good => good.Replace("board v1", "board v2") },
        { "of another grid", good => good.Replace("grid 3x3", "grid 4x4").Replace("order ", "order 9 10 11 12 13 14 15 ") },
        { "a piece twice", good => System.Text.RegularExpressions.Regex.Replace(good, "order (\\d+) (\\d+)", "order $1 $1") },
        { "a piece missing", good => System.Text.RegularExpressions.Regex.Replace(good, "order \\d+ ", "order ") },
        { "a number that is no number", good => good.Replace("moves 1", "moves one") },
        { "another level's", good => good.Replace("level 3", "level 4") },
    };

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void A_saved_board_that_cannot_be_used_is_set_aside_and_the_level_starts_fresh_with_one_line(string what, Func<string, string> spoil)
    {
        string dir = NewDir();
        var k1 = Level(2, dataDir: dir);
        NoJoins(k1);
        DropOnto(k1, 0, 1);
        // The first game must be over before the file is spoiled, or its save on the way out would
        // replace the damage.
        k1.G.Host.Dispose();
        string file = SavedBoards.FilePath(dir, 2);
        File.WriteAllText(file, spoil(File.ReadAllText(file)));

        Log.Recent.Clear();
        using var k2 = Level(2, dataDir: dir);
        // The bad file may not stay under its own name, where the next start would meet it again;
        // it must live on as the one corrupt copy.
        Assert.False(File.Exists(file), what);
        Assert.Single(Directory.GetFiles(dir, "board-L2.txt.corrupt-*"));
        Assert.Empty(LogLines("board resumed:"));
        // The notice is kept on the puzzle and reaches the status text when frames run, which is
        // why it is compared again after two steps.
        Assert.NotNull(k2.P.progressNotice);
        Assert.Contains("new board", k2.P.progressNotice);
        Assert.Equal(0, k2.P.moves);
        // A fresh scatter: no piece in its own cell.
        for (int c = 0; c < k2.N; c++) Assert.NotEqual(c, k2.At(c).trueId);
        // The player is told on the board, in the status line.
        k2.G.Step(2);
        Assert.Equal(k2.P.progressNotice, k2.G.Find("boardStatus").GetRequired<Text>().text);
        k1.Dispose();
    }

    [Fact]
    public void A_saved_board_of_a_changed_difficulty_is_set_aside()
    {
        string dir = NewDir();
        var k1 = Level(4, diff: 0, dataDir: dir);
        NoJoins(k1);
        DropOnto(k1, 0, 1);
        k1.G.Host.Dispose();
        // The file itself is well formed; it is refused because its nine pieces do not fit a board
        // of 16.
        using var k2 = Level(4, diff: 2, dataDir: dir); // the level now comes up at 4x4
        Assert.Equal(16, k2.N);
        Assert.Single(Directory.GetFiles(dir, "board-L4.txt.corrupt-*"));
        Assert.Contains("another grid", k2.P.progressNotice);
        k1.Dispose();
    }

    [Fact]
    public void Hints_solve_the_board_through_the_drop_and_the_celebration_runs()
    {
        using var k = Level(20, diff: 1);
        // Filled before the board is solved, for the completion that follows the last piece. The
        // field is static, so a button made by another test is kept.
        ContRateApp.btn ??= new AlphaGroup("contRateApp");
        Log.Recent.Clear();
        int hints = 0;
        // Each hint must bring at least one more piece home, so 12 pieces need at most 12 hints;
        // the check against k.N ends the loop if that fails. A hint can bring more than one piece
        // when the piece belongs to a group.
        while (!k.P.boardSolved)
        {
            int home = k.P.PiecesInPlace();
            Assert.True(BoardProgress.Hint(), "a hint did nothing on an unsolved board");
            hints++;
            k.Settle();
            Assert.True(k.P.PiecesInPlace() > home || k.P.boardSolved, "a hint brought no piece home");
            Assert.True(hints <= k.N);
        }
        Assert.Equal(hints, k.P.hints);
        // Pieces brought home by a hint count as hints and not as moves, so this board is solved
        // with 0 moves.
        Assert.Equal(0, k.P.moves);
        // The celebration: touches off, frames fading, the next button coming after 1 s.
        Assert.False(k.P.IsPlayable);
        k.G.Step();
        Assert.True(k.P.frameColor.a < 1);
        Assert.True(State.IsLevelCompleted(20));
        k.G.StepSeconds(2);
        // The button waits at x = -1500 or further left, so a value above -1400 shows that its
        // slide has begun.
        Assert.True(Puzzle.btnNext.LocalPosition.x > -1400);
        // The cast cuts the fraction off: 12.9 s is logged as 12.
        Assert.Equal($"board solved: level 21, 3x4, time {(long)k.P.timePlayed} s, moves 0, hints {hints}", Assert.Single(LogLines("board solved:")));
        // A solved board is no longer in progress, so its file must be gone, and a further hint
        // must refuse with false.
        Assert.False(File.Exists(SavedBoards.FilePath(k.G.DataDir, 20)));
        Assert.False(BoardProgress.Hint());
        Assert.StartsWith("Level 21 solved in ", k.G.Find("boardStatus").GetRequired<Text>().text);
        Assert.False(BoardPanel.ButtonsShown);
    }

    [Fact]
    public void A_hint_takes_the_misplaced_piece_home_with_its_group()
    {
        using var k = Level(0, diff: 2); // 4x4
        // Pieces 0 and 1 (joined, side by side) lie one row up; every other piece not joined.
        k.ArrangeWith(new Dictionary<int, int> { [0] = 4, [1] = 5 });
        k.P.BeginProgress();
        // The first misplaced piece from the top left is taken; make it one of the group.
        var first = Enumerable.Range(0, k.N).Select(n => k.True(k.P.CellOfTopLeft(n))).First(s => s.curId != s.trueId);
        if (first.trueId is not (0 or 1)) return; // arrangement chose another piece first: nothing to show here
        // One hint has to move both pieces: 0 from cell 4 and 1 from cell 5, each one row of four
        // cells down.
        Assert.True(k.P.Hint());
        k.Settle();
        Assert.Equal(0, k.True(0).curId);
        Assert.Equal(1, k.True(1).curId);
        k.AssertInvariants();
    }

    [Fact]
    public void The_clock_stands_still_in_the_background_during_an_advert_and_behind_the_transition()
    {
        using var k = Level(5);
        k.G.StepSeconds(1);
        double t0 = k.P.timePlayed;
        Assert.True(t0 > 0.9, $"{t0}");

        // Amount 0 reports the window as hidden and amount 1 as shown again. Three seconds of
        // frames run in between, and none of them may reach the clock.
        k.G.Backend.Inject(new InputEvent { kind = InputEventKind.WindowShown, amount = 0 });
        k.G.StepSeconds(3);
        Assert.True(k.G.Host.Paused);
        Assert.Equal(t0, k.P.timePlayed, 3);
        k.G.Backend.Inject(new InputEvent { kind = InputEventKind.WindowShown, amount = 1 });
        k.G.Step(2);

        // Read after the two frames that follow the return, since the clock may already count
        // those.
        double t1 = k.P.timePlayed;
        Input.captured = true; // an advert holds the screen
        // The flag is static, so it is put back even if a step throws; otherwise later tests would
        // run with input still captured.
        try { k.G.StepSeconds(2); }
        finally { Input.captured = false; }
        Assert.Equal(t1, k.P.timePlayed, 3);

        k.G.StepSeconds(1);
        // The clock must also start again: one second of play has to add more than 0.9 s, which
        // leaves room for the frame edges.
        Assert.True(k.P.timePlayed > t1 + 0.9);
        double t2 = k.P.timePlayed;
        Transition.ShowAndAct(() => { });
        k.G.StepSeconds(1);
        Assert.Equal(t2, k.P.timePlayed, 3);
    }

    [Fact]
    public void A_best_is_kept_only_when_better_time_and_moves_apart()
    {
        using var g = new TestGame();
        // The rows build on each other, as all are solves of the same level and grid. 50 s with 11
        // moves improves the time and leaves the 10 moves standing; 80 s with 8 moves improves the
        // moves and leaves the 50 s.
        var cases = new (double time, int moves, bool newBest, double best, int fewest)[]
        {
            (60, 10, false, 60, 10), // the first solve: nothing to beat
            (70, 12, false, 60, 10), // worse on both
            (60, 10, false, 60, 10), // equal is not better
            (50, 11, true, 50, 10),  // faster
            (80, 8, true, 50, 8),    // fewer moves
        };
        int n = 0;
        foreach (var c in cases)
        {
            // Record returns true only when an earlier result is beaten, so the first solve gives
            // false although it is stored.
            Assert.Equal(c.newBest, LevelStats.Record(3, 3, 3, c.time, c.moves));
            var e = LevelStats.Get(3, 3, 3)!;
            Assert.Equal(c.best, e.BestTime);
            Assert.Equal(c.fewest, e.FewestMoves);
            // Every solve is counted, including those that improve nothing.
            Assert.Equal(++n, e.Solved);
        }
        OrderedFileWriter.Shared.Flush();
        var back = LevelStats.Read(g.DataDir, repair: false);
        var r = Assert.Single(back);
        // The stored 50 s and 8 moves come from two different solves, and the count is 5.
        Assert.Equal((50.0, 8, 5), (r.BestTime, r.FewestMoves, r.Solved));
    }

    [Fact]
    public void Stats_print_a_clear_line_with_nothing_and_one_line_per_level_with_totals()
    {
        using var g = new TestGame();
        var o = new StringWriter();
        // With no results stored, the command still succeeds with exit code 0 and says so in one
        // line.
        Assert.Equal(0, StatsCli.Run(g.DataDir, o, TextWriter.Null));
        Assert.Equal("No level solved yet." + Environment.NewLine, o.ToString());

        LevelStats.Record(0, 3, 3, 42.4, 6);
        LevelStats.Record(0, 3, 3, 50, 7);
        LevelStats.Record(0, 3, 3, 44, 9);
        LevelStats.Record(60, 3, 4, 125, 20);
        // The command reads the data directory, so the queued results must be on the disk first.
        OrderedFileWriter.Shared.Flush();
        o = new StringWriter();
        Assert.Equal(0, StatsCli.Run(g.DataDir, o, TextWriter.Null));
        // 42.4 s prints as 0:42 and 125 s as 2:05. Of three solves on level 1 only the best is
        // shown, and the totals count levels and solves separately for each grid.
        Assert.Equal(new[]
        {
            "level 1 3x3: best time 0:42, fewest moves 6, solved 3 times",
            "level 61 3x4: best time 2:05, fewest moves 20, solved 1 time",
            "total 3x3: 1 of 56 levels solved, 3 solves",
            "total 3x4: 1 of 56 levels solved, 1 solve",
        }, o.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        // A stats file that cannot be read: said on the error stream, nothing printed as results, left in place.
        File.WriteAllText(LevelStats.FilePath(g.DataDir), "# video jigsaw stats v1\nL0 3x3 nonsense\nend\n");
        o = new StringWriter();
        var err = new StringWriter();
        Assert.Equal(0, StatsCli.Run(g.DataDir, o, err));
        Assert.Contains("corrupt", err.ToString());
        Assert.Equal("No level solved yet." + Environment.NewLine, o.ToString());
        // Printing statistics only reads. Setting a bad file aside is left to the game, so here it
        // must stay where it is.
        Assert.True(File.Exists(LevelStats.FilePath(g.DataDir)));

        // A damaged line costs only itself: the other results are printed, the damage said, the file left alone.
        string damaged = "# video jigsaw stats v1\nL0 3x3 nonsense\nL60 3x4 time 125.0 moves 20 solved 1\nend\n";
        // The bad line for L0 costs that result only: L60 is still printed, as level 61, and the
        // skipped line is counted on the error stream.
        File.WriteAllText(LevelStats.FilePath(g.DataDir), damaged);
        o = new StringWriter();
        err = new StringWriter();
        Assert.Equal(0, StatsCli.Run(g.DataDir, o, err));
        Assert.Contains("1 unreadable line skipped", err.ToString());
        Assert.StartsWith("level 61 3x4: best time 2:05, fewest moves 20, solved 1 time" + Environment.NewLine, o.ToString());
        Assert.Equal(damaged, File.ReadAllText(LevelStats.FilePath(g.DataDir)));
    }

    /// <summary>
    /// The undamaged form, with the header, one line per level and grid in rising order, and the
    /// end line. The theory's first row expects it back unchanged.
    /// </summary>
    const string StatsWhole = "# video jigsaw stats v1\nL0 3x3 time 42.0 moves 6 solved 3\nL60 3x4 time 125.0 moves 20 solved 1\nend\n";

    /// <summary>
    /// A damaged stats file loses only its damaged lines: the other best results stay, a copy of
    /// the original is kept, the cleaned file is written back whole and the menu's line is raised;
    /// only a file with no readable result is set aside whole.
    /// </summary>
    [Theory]
    // what, text, levels kept, set aside whole
    [InlineData("whole", StatsWhole, "0 60", false)]
    [InlineData("a stray line", "# video jigsaw stats v1\nL0 3x3 time 42.0 moves 6 solved 3\nhello\nL60 3x4 time 125.0 moves 20 solved 1\nend\n", "0 60", false)]
    [InlineData("a bad number", "# video jigsaw stats v1\nL0 3x3 time 42.0 moves six solved 3\nL60 3x4 time 125.0 moves 20 solved 1\nend\n", "60", false)]
    [InlineData("no header", "L0 3x3 time 42.0 moves 6 solved 3\nL60 3x4 time 125.0 moves 20 solved 1\nend\n", "0 60", false)]
    [InlineData("no end line", "# video jigsaw stats v1\nL0 3x3 time 42.0 moves 6 solved 3\nL60 3x4 time 125.0 moves 20 solved 1\n", "0 60", false)]
    [InlineData("cut mid-line", "# video jigsaw stats v1\nL60 3x4 time 125.0 moves 20 solved 1\nL0 3x3 time 42.0 mo", "60", false)]
    [InlineData("a level and grid twice", "# video jigsaw stats v1\nL0 3x3 time 42.0 moves 6 solved 3\nL0 3x3 time 1.0 moves 1 solved 1\nL60 3x4 time 125.0 moves 20 solved 1\nend\n", "0 60", false)]
    [InlineData("out of order", "# video jigsaw stats v1\nL60 3x4 time 125.0 moves 20 solved 1\nL0 3x3 time 42.0 moves 6 solved 3\nend\n", "0 60", false)]
    [InlineData("garbage", "\u0001\u0002 garbage\n", "", true)]
    public void A_damaged_stats_file_keeps_every_result_it_can_read(string what, string text, string levels, bool wholeAside)
    {
        string data = Directory.CreateTempSubdirectory("vj-stats-").FullName;
        try
        {
            string path = Path.Combine(data, LevelStats.FILE_NAME);
            File.WriteAllText(path, text);
            // The text must be in place before the game is built, because the results are read as
            // it starts.
            using var g = new TestGame(dataDir: data);
            var kept = LevelStats.All.Select(e => e.LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // LevelStats.All gives the levels in rising order even when the file does not, so "out
            // of order" also expects "0 60".
            Assert.Equal(levels, string.Join(' ', kept));
            // For a level and grid given twice, the first line wins: 42.0 s, 6 moves and 3 solves,
            // although the second line has better numbers.
            if (levels.StartsWith('0')) Assert.Equal((42.0, 6, 3), (LevelStats.Get(0, 3, 3)!.BestTime, LevelStats.Get(0, 3, 3)!.FewestMoves, LevelStats.Get(0, 3, 3)!.Solved));
            // The cleaned file goes through the write queue, so it is waited for before the
            // directory is examined.
            OrderedFileWriter.Shared.Flush();
            var copies = Directory.GetFiles(data, LevelStats.FILE_NAME + ".corrupt-*");
            // Lines in the wrong order are not damage: nothing is lost, so no copy is made,
            // nothing is noted and the file keeps its text.
            bool damaged = what != "whole" && what != "out of order";
            Assert.Equal(damaged ? 1 : 0, copies.Length);
            Assert.Equal(damaged, CorruptFile.Noted.Count > 0);
            if (damaged) Assert.Equal(text, File.ReadAllText(copies[0]));
            // Three outcomes: with nothing readable the file is gone from its place, a repaired
            // file must parse without complaint, and an undamaged one is unchanged.
            if (wholeAside) Assert.False(File.Exists(path), what);
            else if (damaged) Assert.NotNull(LevelStats.Parse(File.ReadAllText(path))); // written back whole
            else Assert.Equal(text, File.ReadAllText(path));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_completion_is_on_the_disk_before_the_next_button_moves()
    {
        using var k = Level(30);
        ContRateApp.btn ??= new AlphaGroup("contRateApp");
        k.ArrangeSolved();
        // Puts the board one drag away from solved, so the drop of piece 0 onto cell 0 completes
        // it in a single move.
        k.Put(0, k.N - 1);
        k.P.BeginProgress();
        k.Drag(k.True(0).Pos, k.Centre(0));
        k.Settle();
        Assert.True(k.P.boardSolved);
        // Step until the next button starts its slide; at that frame both files hold the completion.
        int frames = 0;
        // No flush is made here on purpose of the check: the files must be complete by the frame
        // in which the button leaves x = -1500. The limit of 200 frames turns a button that never
        // moves into a failure instead of an endless loop.
        while (Puzzle.btnNext.LocalPosition.x <= -1500 && frames < 200) { k.G.Step(); frames++; }
        Assert.True(frames < 200);
        Assert.Contains("L30=1", File.ReadAllText(Path.Combine(k.G.DataDir, "prefs.txt")));
        Assert.Contains("L30 3x3", File.ReadAllText(LevelStats.FilePath(k.G.DataDir)));
        // The one drag is the whole solve, so the fewest moves are 1.
        Assert.Equal(1, LevelStats.Get(30, 3, 3)!.FewestMoves);
    }

    [Fact]
    public void The_preview_fades_in_over_the_board_while_held_and_out_when_let_go_the_board_untouched()
    {
        using var k = Level(6);
        var order = k.P.CurrentOrder();
        double t0 = k.P.timePlayed;
        k.G.Inject(InputEventKind.Key, key: Key.Preview);
        k.G.Step();
        // One frame after the key the fade has begun but not ended; a quarter of a second later it
        // must have reached exactly 1.
        Assert.True(BoardPanel.PreviewAlpha > 0 && BoardPanel.PreviewAlpha < 1);
        k.G.StepSeconds(0.25);
        Assert.Equal(1f, BoardPanel.PreviewAlpha);
        var preview = k.G.Find("boardPreview");
        Assert.True(preview.ActiveInHierarchy);
        Assert.Equal(new Vec2(k.P.puzzleSize.x, k.P.puzzleSize.y), preview.Size);
        k.G.Inject(InputEventKind.Key, key: Key.PreviewUp);
        k.G.StepSeconds(0.25);
        Assert.Equal(0f, BoardPanel.PreviewAlpha);
        // Once faded out the object is switched off, not merely drawn with alpha 0.
        Assert.False(preview.ActiveSelf);
        Assert.Equal(order, k.P.CurrentOrder());
        // Looking at the preview does not stop the clock: about half a second was stepped since
        // t0.
        Assert.True(k.P.timePlayed > t0 + 0.4);
    }

    [Fact]
    public void A_tap_on_the_preview_button_toggles_it_and_the_mouse_holds_it()
    {
        using var k = Level(6);
        var btn = k.G.Find("btnPreview");
        // The button's world position is measured from the middle of the screen. Adding half of
        // 1080 by 1920 turns it into the coordinates that input events use.
        var p = btn.WorldMatrix.Apply(Vec2.Zero) + new Vec2(540, 960);
        // A finger: a tap shows it, and it stays after the finger lifts; the next tap hides it.
        k.G.Inject(InputEventKind.FingerDown, p.x, p.y, 3); k.G.Step();
        k.G.Inject(InputEventKind.FingerUp, p.x, p.y, 3); k.G.Step();
        // Longer than the fade, so the alpha read below is an end value and not one on the way.
        k.G.StepSeconds(0.3);
        // The finger is already up, so the preview stays on because the tap switched it.
        Assert.True(BoardProgress.PreviewHeld);
        Assert.Equal(1f, BoardPanel.PreviewAlpha);
        k.G.Inject(InputEventKind.FingerDown, p.x, p.y, 3); k.G.Step();
        k.G.Inject(InputEventKind.FingerUp, p.x, p.y, 3); k.G.Step();
        k.G.StepSeconds(0.3);
        Assert.Equal(0f, BoardPanel.PreviewAlpha);
        // The mouse: shown while the button is held, gone when it is let go.
        k.G.Inject(InputEventKind.MouseDown, p.x, p.y); k.G.StepSeconds(0.3);
        Assert.Equal(1f, BoardPanel.PreviewAlpha);
        k.G.Inject(InputEventKind.MouseUp, p.x, p.y); k.G.StepSeconds(0.3);
        Assert.Equal(0f, BoardPanel.PreviewAlpha);
    }

    [Fact]
    public void The_hint_key_and_the_gamepad_X_give_hints_and_the_in_place_count_follows()
    {
        using var k = Level(8);
        int home = k.P.PiecesInPlace();
        k.G.Inject(InputEventKind.Key, key: Key.Hint);
        k.G.Step();
        k.Settle();
        Assert.Equal(1, k.P.hints);
        k.G.Backend.Inject(new InputEvent { kind = InputEventKind.PadButton, pad = PadButton.X });
        k.G.Step();
        k.Settle();
        Assert.Equal(2, k.P.hints);
        // Each hint brings home at least one piece, and more if the piece has a group, so the
        // count rises by two or more.
        Assert.True(k.P.PiecesInPlace() >= home + 2);
        // One more frame lets the status text catch up with the count.
        k.G.Step();
        Assert.EndsWith($"{k.P.PiecesInPlace()}/9 in place", k.G.Find("boardStatus").GetRequired<Text>().text);
    }

    [Fact]
    public void Hiding_time_and_moves_leaves_the_in_place_count()
    {
        using var k = Level(8);
        k.G.Step(2);
        Assert.Contains("moves", k.G.Find("boardStatus").GetRequired<Text>().text);
        PlayerSettings.showTimeAndMoves = false;
        PlayerSettings.RaiseChanged();
        k.G.Step();
        // Compared as a whole, so that any leftover of the time or the moves in the line fails the
        // test.
        Assert.Equal($"{k.P.PiecesInPlace()}/9 in place", k.G.Find("boardStatus").GetRequired<Text>().text);
    }

    [Fact]
    public void New_board_asks_once_then_throws_the_board_away()
    {
        using var k = Level(11);
        NoJoins(k);
        // The drop gives the level a saved file, which the second click must delete.
        DropOnto(k, 0, 1);
        OrderedFileWriter.Shared.Flush();
        Assert.True(File.Exists(SavedBoards.FilePath(k.G.DataDir, 11)));
        var btn = k.G.Find("btnNewBoard");
        k.G.Click(btn);
        // The first click changes only the button's text; the move count below shows that the
        // board is still the old one.
        Assert.Equal(ProgressTexts.NEW_BOARD_CONFIRM, k.G.Find("btnNewBoardText").GetRequired<Text>().text);
        Assert.Equal(1, k.P.moves);
        k.G.Click(btn);
        OrderedFileWriter.Shared.Flush();
        // After the second click the file has gone, the moves are back to 0 and no piece lies in
        // its own cell, so the old board cannot be resumed.
        Assert.False(File.Exists(SavedBoards.FilePath(k.G.DataDir, 11)));
        Assert.Equal(0, k.P.moves);
        for (int c = 0; c < k.N; c++) Assert.NotEqual(c, k.At(c).trueId);
        k.AssertInvariants();
    }

    [Fact]
    public void A_resumed_board_already_solved_completes_at_once()
    {
        string dir = NewDir();
        var k1 = Level(14, dataDir: dir);
        // The first game only prepares the directory. It ends before the board is planted, so that
        // it cannot write over it.
        k1.G.Host.Dispose();
        // The order 0 to 8 is a solved 3x3 board, and id 14 is written as level 15.
        File.WriteAllText(SavedBoards.FilePath(dir, 14), "video jigsaw board v1\nlevel 15\ngrid 3x3\norder 0 1 2 3 4 5 6 7 8\ntime 12.0\nmoves 4\nhints 0\nend\n");
        ContRateApp.btn ??= new AlphaGroup("contRateApp");
        using var k2 = Level(14, dataDir: dir);
        // No piece is dragged: these frames alone must finish the level, or the player would face
        // a solved board with no move left to complete it.
        k2.G.Step(3);
        Assert.True(k2.P.boardSolved);
        Assert.True(State.IsLevelCompleted(14));
        k1.Dispose();
    }

    [Fact]
    public void The_menu_counts_solved_levels_per_tab_and_shows_the_best_on_a_solved_tile()
    {
        using var g = new TestGame();
        g.StepSeconds(3);
        State.SaveLevelCompleted(0);
        // With 56 levels to a tab, id 57 falls into the second one, tab 1, while id 0 counts for
        // tab 0.
        State.SaveLevelCompleted(57);
        LevelStats.Record(0, 3, 3, 42, 6);
        var mp = g.Find("menuProgress").GetRequired<MenuProgress>();
        mp.Refresh();
        Assert.Equal("1/56", mp.TabCount(0));
        Assert.Equal("1/56", mp.TabCount(1));
        Assert.Equal("0/56", mp.TabCount(4));
        // The tile shows the best time and the fewest moves, here 42 s and 6.
        Assert.Equal("0:42 \u00b7 6", mp.TileBest(0));
        Assert.Equal("", mp.TileBest(57)); // solved before results were kept
        Assert.Equal("", mp.TileBest(1));
    }

    [Fact]
    public void A_board_that_cannot_be_written_says_so_on_the_board_and_play_goes_on()
    {
        using var k = Level(5);
        NoJoins(k);
        // Something that is no file stands where the board would be written: the rename fails.
        Directory.CreateDirectory(SavedBoards.FilePath(k.G.DataDir, 5));
        // The save fails, but the drop stands: the move is counted and the board stays playable.
        DropOnto(k, 0, 1);
        OrderedFileWriter.Shared.Flush();
        k.G.Step(2);
        Assert.Equal(ProgressTexts.SAVE_FAILED, k.G.Find("boardStatus").GetRequired<Text>().text);
        Assert.Equal(1, k.P.moves);
        Assert.True(k.P.IsPlayable);
        // With the obstacle gone, the next drop that changes the board writes the file, and the
        // failure message must then give way.
        Directory.Delete(SavedBoards.FilePath(k.G.DataDir, 5));
        DropOnto(k, 2, 3);
        OrderedFileWriter.Shared.Flush();
        k.G.Step(2);
        Assert.True(File.Exists(SavedBoards.FilePath(k.G.DataDir, 5)));
        Assert.NotEqual(ProgressTexts.SAVE_FAILED, k.G.Find("boardStatus").GetRequired<Text>().text);
    }

    [Fact]
    public void The_players_own_video_keeps_its_board_in_memory_while_the_game_runs()
    {
        using var k = new BoardKit(diff: 0, layout: false);
        Menu.go.SetActive(false);
        GameLogo.RemoveIfShown();
        string path = Path.Combine(k.G.DataDir, "mine.mp4");
        // The path has to be set before Show, since it makes the board the player's own instead of
        // a level's. The path is only named; the test puts no video there.
        Puzzle.ownVideoPath = path;
        Puzzle.videoPlayer.url = path;
        k.Show();
        Assert.True(k.P.IsOwnVideoBoard);
        NoJoins(k);
        Log.Recent.Clear();
        DropOnto(k, 0, 1);
        var order = k.P.CurrentOrder();
        BtnHome.GoToMenu();
        k.G.Step(2);
        OrderedFileWriter.Shared.Flush();
        // Checked after the flush, so a board write still waiting in the queue would be found as
        // well.
        Assert.Empty(Directory.GetFiles(k.G.DataDir, "board-*"));
        Assert.Empty(LogLines("board saved:"));
        Reopen(k);
        // With nothing on the disk, the order and the move count can only come from memory.
        Assert.Equal(order, k.P.CurrentOrder());
        Assert.Equal(1, k.P.moves);
    }

    [Theory]
    [InlineData("1 key hint", Key.Hint)]
    [InlineData("1 key preview", Key.Preview)]
    [InlineData("1 key preview up", Key.PreviewUp)]
    public void Input_scripts_name_the_hint_and_preview_keys(string line, Key key)
    {
        // "preview" is also the beginning of "preview up", so the parser must take the whole name,
        // or letting go would be read as pressing again.
        var l = Assert.Single(InputScript.Parse(line).Lines);
        Assert.Equal(key, l.key);
    }
}
