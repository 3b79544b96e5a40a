namespace Engine.Ui;

/// <summary>
/// Keyboard and gamepad focus over the UI's buttons. The arrows (the d-pad, the left stick)
/// move the focus to the nearest button in that direction, Tab and Shift+Tab (the shoulder
/// buttons) go through the buttons in screen order (rows from the top, each row from the left;
/// buttons whose centres lie within half a button's height of each other share a row), Enter
/// and Space (the A button) activate the
/// focused button as a tap would: its pointer-down handlers, then its click.
///
/// Only buttons the player could tap are candidates: active, interactable, in the window (on the canvas or
/// a <see cref="WideLayer"/>) and the topmost thing at their centre, so a dialog's dim keeps the focus on the dialog's own
/// buttons. A button in a scrolling list counts when the list itself is not covered, even if it
/// is scrolled out of view; focusing it scrolls the list until it is fully shown.
///
/// The focus ring shows only once a navigation key is pressed, and that first press only
/// shows it (it neither moves nor activates); a touch, a click, the wheel or moving the mouse
/// hides it again. While it shows and the focused button goes away (the screen changed), the
/// focus goes to <see cref="Default"/>.
///
/// The game gets the first refusal of every action through <see cref="Handler"/> (the board
/// uses the arrows for its own cursor). While a full-screen layer holds the input
/// (<see cref="Input.captured"/>) the handler is not asked: the focus then stays on that layer.
/// </summary>
public sealed class UiFocus
{
    internal struct Entry
    {
        public Button button;
        public Affine2 world;
        public Vec2 size;
        public bool clipped;
        public RectF clip;
        public ScrollRect? scroll;
        public Vec2 Centre => world.Apply(Vec2.Zero);
    }

    internal readonly List<Entry> entries = new();
    readonly UiSystem ui;

    internal UiFocus(UiSystem ui) { this.ui = ui; }

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }
    /// <summary>True from a navigation key press until the next pointer use: the ring (and the game's own cursors) show.</summary>
    public bool Visible { get; private set; }

    /// <summary>Asked first for every action; returns true when the game handled it (then the UI focus does nothing with it).</summary>
    public Func<NavAction, bool>? Handler { get; set; }
    /// <summary>The button to focus when there is none (or it went away); null from it means none. Unset: the first candidate.</summary>
    public Func<Button?>? Default { get; set; }

    /// <summary>Colour of the focus ring.</summary>
    public Rgba RingColor = new(1f, 0.88f, 0.15f, 1f);
    /// <summary>Ring thickness and its distance from the button's edge, canvas units.</summary>
    public float RingThickness = 12f, RingPad = 10f;
    /// <summary>Navigation actions handled since start (for tests).</summary>
    public int Actions { get; private set; }

    /// <summary>Focuses a button (null clears the focus); a button in a scrolling list is scrolled into view.</summary>
    public void Focus(Button? b)
    {
        Focused = b;
        if (b == null) return;
        int i = IndexOf(b);
        if (i >= 0 && entries[i].scroll is ScrollRect sr) ScrollIntoView(entries[i], sr);
    }

    /// <summary>Shows or hides the ring as a key press or a pointer would.</summary>
    public void SetVisible(bool on) => Visible = on;

    /// <summary>Whether the player could reach <paramref name="b"/> now (see the class summary).</summary>
    public bool IsReachable(Button b)
    {
        int i = IndexOf(b);
        return i >= 0 && Reachable(entries[i]);
    }

    /// <summary>The buttons that can take the focus now, in drawing order.</summary>
    public List<Button> Candidates()
    {
        var list = new List<Button>();
        foreach (var e in entries) if (Reachable(e)) list.Add(e.button);
        return list;
    }

    int IndexOf(Button b)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].button == b) return i;
        return -1;
    }

    bool Reachable(in Entry e)
    {
        var b = e.button;
        if (!b.interactable || b.gameObject == null || b.gameObject.IsDestroyed || !b.gameObject.ActiveInHierarchy) return false;
        var c = e.Centre;
        if (!ui.Visible.Contains(c)) return false;
        if (e.scroll != null)
        {
            var sr = e.scroll;
            var view = sr.gameObject.WorldMatrix;
            var vc = view.Apply(Vec2.Zero);
            if (UiSystem.InParents<ScrollRect>(ui.RaycastTop(vc)) != sr) return false;
            // Within the list's width; its height is scrolled to when focused.
            var local = view.Inverse().Apply(c);
            return MathF.Abs(local.x) <= sr.gameObject.Size.x * 0.5f;
        }
        return UiSystem.InParents<Button>(ui.RaycastTop(c)) == b;
    }

    Button? PickDefault()
    {
        if (Default != null)
        {
            var d = Default();
            return d != null && IsReachable(d) ? d : null;
        }
        foreach (var e in entries) if (Reachable(e)) return e.button;
        return null;
    }

    static bool IsNavKey(Key k) => k is Key.Up or Key.Down or Key.Left or Key.Right or Key.Enter or Key.Space or Key.Tab or Key.BackTab;

    /// <summary>One frame's keys and pointers (the frame's raw input; a capturing layer does not hide keys from the focus).</summary>
    internal void Process(InputFrame f)
    {
        bool pointer = f.mouseDown || f.wheel != 0 || f.mouseDelta != Vec2.Zero;
        for (int i = 0; i < f.touches.Count && !pointer; i++) pointer = f.touches[i].phase == TouchPhase.Began;
        if (pointer) Visible = false;

        bool any = false;
        foreach (var k in f.keysDown) if (IsNavKey(k)) { any = true; break; }
        if (!any)
        {
            if (Visible && (Focused == null || !IsReachable(Focused))) Focused = PickDefault();
            return;
        }
        if (!Visible)
        {
            // The first press only shows where the focus is.
            Visible = true;
            if (Focused == null || !IsReachable(Focused)) Focus(PickDefault());
            return;
        }
        // A fixed order, so two keys in one frame act the same way every time.
        Span<Key> order = stackalloc Key[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.BackTab, Key.Enter, Key.Space };
        foreach (var k in order)
        {
            if (!f.keysDown.Contains(k)) continue;
            var a = k switch
            {
                Key.Up => NavAction.Up,
                Key.Down => NavAction.Down,
                Key.Left => NavAction.Left,
                Key.Right => NavAction.Right,
                Key.Tab => NavAction.Next,
                Key.BackTab => NavAction.Previous,
                _ => NavAction.Submit,
            };
            Actions++;
            if (!Input.captured && Handler != null && Handler(a)) continue;
            if (Focused == null || !IsReachable(Focused))
            {
                Focus(a is NavAction.Next or NavAction.Previous ? Step(null, a == NavAction.Next ? 1 : -1) : PickDefault());
                continue;
            }
            switch (a)
            {
                case NavAction.Submit: ui.Activate(Focused); break;
                case NavAction.Next: Focus(Step(Focused, 1)); break;
                case NavAction.Previous: Focus(Step(Focused, -1)); break;
                default: Focus(Nearest(Focused, a) ?? Focused); break;
            }
        }
    }

    /// <summary>The buttons that can take the focus now, in screen order: rows from the top, each row from the left.</summary>
    public List<Button> CandidatesInScreenOrder()
    {
        var list = new List<Entry>();
        foreach (var e in entries) if (Reachable(e)) list.Add(e);
        // Top to bottom by centre (a stable sort: equal heights keep drawing order) ...
        var byY = list.Select((e, i) => (e, i)).OrderByDescending(t => t.e.Centre.y).ThenBy(t => t.i).Select(t => t.e).ToList();
        var result = new List<Button>(byY.Count);
        // ... then each row, the buttons level with the row's first one, from the left.
        for (int start = 0; start < byY.Count;)
        {
            var first = byY[start];
            int end = start + 1;
            while (end < byY.Count && first.Centre.y - byY[end].Centre.y < 0.5f * MathF.Min(first.size.y, byY[end].size.y)) end++;
            result.AddRange(byY.GetRange(start, end - start).OrderBy(e => e.Centre.x).Select(e => e.button));
            start = end;
        }
        return result;
    }

    /// <summary>The candidate after (or before) <paramref name="from"/> in screen order, wrapping around.</summary>
    Button? Step(Button? from, int dir)
    {
        var c = CandidatesInScreenOrder();
        if (c.Count == 0) return null;
        int i = from == null ? -1 : c.IndexOf(from);
        if (i < 0) return dir > 0 ? c[0] : c[^1];
        return c[((i + dir) % c.Count + c.Count) % c.Count];
    }

    /// <summary>
    /// The nearest candidate in a direction: within 45° of it, scored by the distance along the
    /// direction plus twice the distance across it (a button straight ahead beats a nearer one off
    /// to the side). Null when there is none: the focus stays where it is.
    /// </summary>
    Button? Nearest(Button from, NavAction a)
    {
        int fi = IndexOf(from);
        if (fi < 0) return null;
        var p = entries[fi].Centre;
        var d = a switch { NavAction.Up => new Vec2(0, 1), NavAction.Down => new Vec2(0, -1), NavAction.Left => new Vec2(-1, 0), _ => new Vec2(1, 0) };
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in entries)
        {
            if (e.button == from || !Reachable(e)) continue;
            var v = e.Centre - p;
            float along = v.x * d.x + v.y * d.y;
            float across = MathF.Abs(v.x * d.y - v.y * d.x);
            if (along < 1f || across > along) continue;
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = e.button; }
        }
        return best;
    }

    static void ScrollIntoView(in Entry e, ScrollRect sr)
    {
        var view = sr.gameObject.WorldMatrix;
        var local = view.Inverse().Apply(e.Centre);
        float half = sr.gameObject.Size.y * 0.5f, margin = 16f;
        float top = local.y + e.size.y * 0.5f + margin, bottom = local.y - e.size.y * 0.5f - margin;
        // A larger scroll offset moves the content up.
        if (bottom < -half) sr.scrollY += -half - bottom;
        else if (top > half) sr.scrollY -= top - half;
        else return;
        sr.velocity = 0;
        sr.Apply();
    }

    /// <summary>Draws the ring around the focused button, above everything (called after the scene's walk).</summary>
    internal void Draw(DrawList list)
    {
        if (!Visible || Focused == null) return;
        int i = IndexOf(Focused);
        if (i < 0 || !Reachable(entries[i])) return;
        var e = entries[i];
        // A gentle pulse of brightness (the ring stays opaque, so it reads on any background).
        float pulse = 0.88f + 0.12f * MathF.Sin((float)Time.time * 6f);
        var c = RingColor;
        RingDraw.Framed(list, e.world, e.size, RingPad, RingThickness, new Rgba(MathF.Min(1, c.r * pulse + 0.1f), MathF.Min(1, c.g * pulse + 0.1f), c.b * pulse, c.a), e.clipped, e.clip);
    }
}
