using Engine;

namespace VideoJigsaw;

/// <summary>
/// Where the keyboard and gamepad focus goes on each screen, and who takes the keys. The
/// engine's focus (<see cref="UiFocus"/>) moves a ring over the buttons the player could tap;
/// this behaviour tells it which button to start from and hands the board its keys.
///
/// Starting points, first match wins:
/// <list type="number">
/// <item>the notice of a video that cannot be played: its "OK" button;</item>
/// <item>a layer that holds the input (a shown advert): its first button (the close button);</item>
/// <item>the exit dialog: "No" (the safe answer);</item>
/// <item>the rate prompt: its rate button;</item>
/// <item>the board while it takes moves: no button — the arrows and Enter play the board
/// (<see cref="Puzzle.KeyNav"/>), Tab reaches the home and sound buttons;</item>
/// <item>the solved board: the next button once it has slid in;</item>
/// <item>the menu: the button focused last in the menu if it is still there (coming back from
/// a dialog lands where the player left), else the first level of the selected tab that is in
/// view.</item>
/// </list>
/// Back in the menu from a board, the focus is on the level just played (the last level whose
/// board took moves; after the next button that is the level solved, not the one it led to),
/// scrolled into view once the menu can be reached, whether or not the ring shows.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    Puzzle board = null!;
    Button? lastMenu;
    Button? exitNo, rate, next;
    /// <summary>The level whose board took moves last (−1: none since the menu showed).</summary>
    int played = -1;
    /// <summary>The level to focus once the menu can be reached again (−1: none), and frames left to wait.</summary>
    int pending = -1, pendingFrames;
    bool menuWasActive;

    // Looked up in the creation hook, while every screen is still active.
    protected override void Awake()
    {
        var scene = GameHost.Current!.Scene;
        board = scene.Find("board")!.GetRequired<Puzzle>();
        exitNo = scene.Find("exit_no")?.GetComponent<Button>();
        rate = scene.Find("btnRate")?.GetComponent<Button>();
        next = scene.Find("btnNext")?.GetComponent<Button>();
        var focus = GameHost.Current!.Ui.Focus;
        focus.Handler = board.KeyNav;
        focus.Default = ChooseDefault;
    }

    protected override void Update()
    {
        var focus = GameHost.Current!.Ui.Focus;
        if (board.IsPlayable && !board.IsOwnVideoBoard) played = Puzzle.curLevelId;
        bool menuActive = Menu.go != null && Menu.go.ActiveInHierarchy;
        if (menuActive && !menuWasActive && played >= 0) { pending = played; pendingFrames = 600; played = -1; }
        menuWasActive = menuActive;
        if (pending >= 0) FocusPlayed(focus);
        var f = focus.Focused;
        if (f != null && Menu.go != null && Under(f.gameObject, Menu.go)) lastMenu = f;
    }

    /// <summary>Puts the focus on the level just played as soon as its button can be reached (the overlay gone).</summary>
    void FocusPlayed(UiFocus focus)
    {
        var b = pending < Puzzle.levels.Length ? Puzzle.levels[pending]?.GetComponent<Button>() : null;
        if (b != null && focus.IsReachable(b))
        {
            focus.Focus(b);
            lastMenu = b;
            pending = -1;
        }
        else if (--pendingFrames <= 0 || b == null || (Puzzle.contPuzzle != null && Puzzle.contPuzzle.ActiveInHierarchy)) pending = -1;
    }

    static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    Button? ChooseDefault()
    {
        var focus = GameHost.Current!.Ui.Focus;
        if (Puzzle.OwnVideoNoticeShowing && Puzzle.OwnVideoNoticeButton is Button ok) return ok;
        if (Input.captured) return focus.Candidates().FirstOrDefault();
        if (BtnHome.exitCont != null && BtnHome.exitCont.isActive) return exitNo;
        if (ContRateApp.btn != null && ContRateApp.btn.isActive) return rate;
        if (Puzzle.contPuzzle != null && Puzzle.contPuzzle.ActiveInHierarchy)
            return board.IsPlayable ? null : next;
        if (Menu.go != null && Menu.go.ActiveInHierarchy)
        {
            if (lastMenu != null && focus.IsReachable(lastMenu)) return lastMenu;
            return FirstLevelInView();
        }
        return null;
    }

    /// <summary>The first level button of the selected tab whose centre lies inside its list's view.</summary>
    static Button? FirstLevelInView()
    {
        int block = Menu.levelsInBlock;
        if (block <= 0) return null;
        int d = State.curDiffId, start = d * block;
        int end = d == Puzzle.difficulties.Length - 1 ? Puzzle.levels.Length : start + block;
        Button? first = null;
        for (int id = start; id < end && id < Puzzle.levels.Length; id++)
        {
            var b = Puzzle.levels[id]?.GetComponent<Button>();
            if (b == null) continue;
            first ??= b;
            var view = b.gameObject.Parent?.Parent;
            if (view == null) continue;
            var local = view.WorldMatrix.Inverse().Apply(b.gameObject.WorldMatrix.Apply(Vec2.Zero));
            if (MathF.Abs(local.y) + b.gameObject.Size.y * 0.5f <= view.Size.y * 0.5f) return b;
        }
        return first;
    }
}
