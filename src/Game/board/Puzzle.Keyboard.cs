using Engine;

namespace VideoJigsaw;

// The board played with keys or a gamepad. A cursor stands on one cell; the arrows (d-pad,
// stick) move it a cell at a time, Enter or Space (A) picks up the piece under it with the
// pieces joined to it, the group then follows the cursor, and a second Enter or Space drops it
// where the cursor stands.
//
// The keys play the board through the very handlers a finger uses: a pick-up is a touch start
// on the cursor's cell, a cursor step while holding is a touch move, a drop is a touch end, all
// under one finger slot kept for the keys (KEY_FINGER). Groups, exchanges, the pull back onto
// the board, the slide and the completion check are therefore the same as for a finger.
//
// Decisions:
// - The cursor starts on the top-left cell of every new board and stops at the board's edges.
// - While it holds a group the cursor may walk the group partly off the board; the drop pulls
//   it back on as a finger's drop would.
// - A finger slot is kept for the keys: slot 9, the last one. A tenth finger on a touchscreen
//   would share it; the board has room for ten, and ten fingers plus a keyboard is not a way
//   anyone plays.
// - Enter on a piece that is still sliding picks up nothing, as a touch there does.
// - Escape (the back key, the gamepad's B) while the keys carry a group first puts it back:
//   every piece slides back to the cell it was taken from (no exchange, as a drop on its own
//   cells would be) and the cursor returns to the piece that was picked up. Only the next
//   Escape is the usual step back.
public sealed partial class Puzzle
{
    /// <summary>The board behaviour of this run, for the back key and the progress on the board (null before its start hook).</summary>
    public static Puzzle? Current => instance;

    /// <summary>
    /// The back key while the keys carry a group: puts the group back into the cells it was
    /// taken from and returns true; false (nothing done) when the keys carry nothing.
    /// </summary>
    public bool PutBackKeyCarry()
    {
        if (!KeyHolding || !IsPlayable) return false;
        var g = neighborsGroups[KEY_FINGER];
        keyCursor = g[0].curIdByXY;
        for (int q = 0; q < g.Count; q++) SetPlaceProperties(g[q]);
        ReleaseGroup(g);
        return true;
    }

    /// <summary>The finger slot the keyboard and gamepad play with.</summary>
    public const int KEY_FINGER = FINGERS - 1;

    /// <summary>The cell the key cursor stands on (column, row; row 0 at the bottom).</summary>
    public Vec2i keyCursor;
    /// <summary>The board the cursor was placed on; a new cut resets the cursor.</summary>
    Segment?[]? keyCursorBoard;

    /// <summary>True while the board takes moves: its touch callbacks are registered and its screen is on.</summary>
    public bool IsPlayable =>
        contPuzzle != null && contPuzzle.ActiveInHierarchy && E.touchEndActs.Contains(touchEndAct ??= ActAfterTouchend);
    E.DCallbacks? touchEndAct;

    /// <summary>The keys hold a group.</summary>
    public bool KeyHolding => neighborsGroups[KEY_FINGER] != null && neighborsGroups[KEY_FINGER].Count > 0;

    /// <summary>The centre of the cursor's cell in board coordinates.</summary>
    public Vec2 KeyCursorPoint => new((keyCursor.x + 0.5f) * segmentSize.x, (keyCursor.y + 0.5f) * segmentSize.y);

    /// <summary>Puts the cursor on the top-left cell when the board was cut anew since it was last placed.</summary>
    internal void EnsureKeyCursor()
    {
        if (keyCursorBoard == segmentsCurPosIds) return;
        keyCursorBoard = segmentsCurPosIds;
        keyCursor = new Vec2i(0, Math.Max(0, segmentsCountByAxes.y - 1));
    }

    /// <summary>
    /// A navigation action while the board shows: the arrows move the cursor (and leave any
    /// focused button), Enter/Space pick up or drop unless a button has the focus (Tab gave it
    /// one). Returns false for what the board does not take.
    /// </summary>
    public bool KeyNav(NavAction a)
    {
        if (!IsPlayable) return false;
        EnsureKeyCursor();
        var focus = GameHost.Current!.Ui.Focus;
        switch (a)
        {
            case NavAction.Up: focus.Focus(null); KeyMove(0, 1); return true;
            case NavAction.Down: focus.Focus(null); KeyMove(0, -1); return true;
            case NavAction.Left: focus.Focus(null); KeyMove(-1, 0); return true;
            case NavAction.Right: focus.Focus(null); KeyMove(1, 0); return true;
            case NavAction.Submit:
                if (focus.Focused != null && focus.IsReachable(focus.Focused)) return false;
                KeySelect();
                return true;
            default:
                return false;
        }
    }

    void KeyMove(int dx, int dy)
    {
        keyCursor = new Vec2i(Math.Clamp(keyCursor.x + dx, 0, segmentsCountByAxes.x - 1),
                              Math.Clamp(keyCursor.y + dy, 0, segmentsCountByAxes.y - 1));
        if (KeyHolding) KeyTouch(ActAfterTouchmove);
    }

    void KeySelect()
    {
        if (KeyHolding)
        {
            KeyTouch(ActAfterTouchmove);
            KeyTouch(ActAfterTouchend);
        }
        else KeyTouch(ActAfterTouchStart);
    }

    /// <summary>Runs one touch handler for the key finger with the touch on the cursor's cell centre.</summary>
    void KeyTouch(E.DCallbacks handler)
    {
        var saved = E.touch;
        var p = KeyCursorPoint;
        // E.touch is in screen pixels: the inverse of the board's own touch mapping.
        E.touch = new Vec2((p.x + offset.x) / touchRatio, (p.y + offset.y) / touchRatio);
        try { handler(KEY_FINGER); }
        finally { E.touch = saved; }
    }
}

/// <summary>
/// Shows the board's key cursor: a ring on the cursor's cell, drawn over the pieces, while the
/// keys are in use (the focus ring is visible), the board is playable and no button has the
/// focus. It turns from the focus colour to orange, and thicker, while it holds a group (the
/// held pieces are drawn lifted by <see cref="Lift"/>, as a finger's are).
/// </summary>
public sealed class BoardCursor : Behaviour
{
    Puzzle board = null!;
    SceneObject ring = null!;
    RingGraphic graphic = null!;
    static readonly Rgba FREE = new(1f, 0.86f, 0.2f, 1f), HOLDING = new(1f, 0.45f, 0.1f, 1f);

    // Looked up in the creation hook, while the puzzle screen is still active.
    protected override void Awake()
    {
        var scene = GameHost.Current!.Scene;
        board = scene.Find("board")!.GetRequired<Puzzle>();
        ring = scene.Find("boardCursor")!;
        graphic = ring.GetRequired<RingGraphic>();
        ring.SetActive(false);
    }

    protected override void Update()
    {
        var focus = GameHost.Current!.Ui.Focus;
        bool show = focus.Visible && board.IsPlayable && (focus.Focused == null || !focus.IsReachable(focus.Focused))
                    && board.segmentsLength > 0;
        if (show)
        {
            board.EnsureKeyCursor();
            var seg = board.contSegments.LocalPosition;
            var p = board.KeyCursorPoint;
            ring.LocalPosition = new Vec3(seg.x + p.x, seg.y + p.y, 0);
            ring.Size = board.segmentSize;
            bool holding = board.KeyHolding;
            graphic.color = holding ? HOLDING : FREE;
            graphic.thickness = holding ? 18f : 14f;
            graphic.pad = holding ? -20f : -16f; // inside the cell, clear of the neighbours
        }
        if (ring.ActiveSelf != show) ring.SetActive(show);
    }
}
