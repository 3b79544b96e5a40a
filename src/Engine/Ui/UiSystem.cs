/*
 * Build walks the active scene tree once a frame and fills three things together: the draw list,
 * the hit table and the focus entries. ProcessInput then answers pointers from that hit table, so
 * input is judged against the picture last built, and hands the frame to UiFocus, which calls back
 * into RaycastTop and Activate. A press is remembered per pointer id from Press through Move to
 * Release, where it ends as a click, a scroll or nothing. Build must have run before any hit can
 * be found.
 */
namespace Engine.Ui;

/// <summary>
/// The UI layer: each frame it walks the scene into a draw list (hierarchy order, depth-sorted
/// where a container asks for it, group alpha, scroll clipping, pressed buttons shown smaller and
/// darker), and it turns pointer input (mouse and every finger) into button presses, clicks and
/// scrolling. The topmost image that takes input gets the pointer and blocks what lies under it.
/// </summary>
public sealed class UiSystem
{
    public readonly DrawList List = new();
    /// <summary>
    /// While this is null, texts are skipped and everything else still draws.
    /// </summary>
    public static ITextRenderer? TextRenderer { get; set; }
    /// <summary>How far (canvas units) a press may move before it becomes a scroll.</summary>
    public float DragThreshold = 24f;
    public float WheelStep = 160f;
    /// <summary>Keyboard and gamepad focus over the buttons, with its ring.</summary>
    public UiFocus Focus { get; }

    public UiSystem() { Focus = new UiFocus(this); }

    /// <summary>
    /// The window's extent in canvas units (origin at the canvas centre): the canvas itself, or
    /// more where the window is wider or taller than the canvas. The host sets it when the window
    /// changes size; <see cref="WideLayer"/> roots draw within it.
    /// </summary>
    public RectF Visible { get; set; } = new(-Viewport.CanvasWidth * 0.5f, -Viewport.CanvasHeight * 0.5f, Viewport.CanvasWidth, Viewport.CanvasHeight);

    /// <summary>
    /// The fixed clip for ordinary roots; unlike Visible it does not grow with the window.
    /// </summary>
    static readonly RectF CanvasRect = new(-Viewport.CanvasWidth * 0.5f, -Viewport.CanvasHeight * 0.5f, Viewport.CanvasWidth, Viewport.CanvasHeight);

    /// <summary>
    /// The inverse matrix is stored so a test needs one transform of the point, then a compare with
    /// the half size in the object's own space.
    /// </summary>
    struct Hit { public SceneObject obj; public Affine2 inv; public Vec2 half; public bool clipped; public RectF clip; }
    Hit[] hits = new Hit[128];
    int hitCount;
    /// <summary>
    /// Used as a stack shared by all levels of the Walk recursion, which avoids a new list for each
    /// sorted container.
    /// </summary>
    readonly List<SceneObject> sortBuf = new();

    /// <summary>
    /// One pointer's press, from down to up. The scroll area is fixed at the press, so a drag goes
    /// on scrolling it after the pointer leaves it; button becomes null once the press turns into a
    /// drag.
    /// </summary>
    sealed class PointerState
    {
        public Button? button; public ScrollRect? scroll; public Vec2 start, last; public bool dragging;
    }
    readonly Dictionary<int, PointerState> pointers = new();
    /// <summary>
    /// Keeps the mouse's entry in the table beside the fingers' ids; Activate reports -2, so
    /// handlers can tell a key activation from the mouse.
    /// </summary>
    const int MouseId = -1;

    // ---------- drawing ----------

    public void Build(Scene scene)
    {
        List.Clear();
        // Only the count is reset; the array keeps its grown size for the next frame.
        hitCount = 0;
        Focus.entries.Clear();
        var roots = scene.Roots;
        // The canvas's roots are held to the canvas; a wide layer draws anywhere in the window.
        for (int i = 0; i < roots.Count; i++)
        {
            var wl = roots[i].GetComponent<WideLayer>();
            bool wide = wl != null;
            if (wl != null && wl.coversWindow && roots[i].ActiveSelf) List.CoversWindow = true;
            Walk(roots[i], Affine2.Identity, 1f, !wide, CanvasRect, null);
        }
        // Comes after the walk because the ring is drawn only if its button is reachable, which
        // needs this frame's complete hits and entries, and because later items lie on top.
        Focus.Draw(List);
    }

    void Walk(SceneObject o, in Affine2 parent, float alpha, bool clipped, RectF clip, ScrollRect? scroll)
    {
        // Skips the whole subtree, so hidden objects add no drawing, no hits and no focus entries.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var m = parent * o.LocalMatrix;
        Button? btn = null; Image? img = null; Text? txt = null; CanvasGroup? cg = null; ScrollRect? sr = null; ICustomDraw? custom = null;
        IBackdropDraw? behind = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // The first matching case takes a component, and when an object has several of one
            // kind the last one wins.
            switch (comps[i])
            {
                case Button b: btn = b; break;
                case Image im: img = im; break;
                case Text tx: txt = tx; break;
                case CanvasGroup c: cg = c; break;
                case ScrollRect s: sr = s; break;
                case ICustomDraw d: custom = d; break;
                case IBackdropDraw bd: behind = bd; break;
            }
        }
        // Multiplies down the tree: a 0.5 group inside a 0.5 group draws at 0.25. Hits ignore
        // alpha, so a fully faded image still takes input while its raycastTarget is on.
        if (cg != null) alpha *= cg.alpha;
        bool pressed = btn != null && btn.IsPressed;
        // The shrink applies to this object's own backdrop, image and text. Hits, custom drawing
        // and children use m, so the touch area does not shrink away from a finger at the button's
        // edge.
        var drawM = pressed ? m * Affine2.TRS(0, 0, 0, 0.94f, 0.94f) : m;
        behind?.DrawBehind(List, drawM, alpha, clipped, clip);
        if (img != null) DrawImage(img, drawM, alpha, pressed, clipped, clip);
        if (txt != null) TextRenderer?.Draw(List, txt, drawM, alpha * (pressed ? 0.85f : 1f), clipped, clip);
        custom?.Draw(List, m, alpha, clipped, clip);
        if (img != null && img.raycastTarget) AddHit(o, m, clipped, clip);
        // Added even when the button is not interactable, since UiFocus tests that itself. Here
        // scroll is still the enclosing list, not one on this same object.
        if (btn != null) Focus.entries.Add(new UiFocus.Entry { button = btn, world = m, size = o.Size, clipped = clipped, clip = clip, scroll = scroll });
        if (sr != null)
        {
            // Set only after the object's own drawing and hit, so a list clips its children but
            // not its own background. A nested list gets the overlap of both boxes.
            scroll = sr;
            var box = Aabb(m, o.Size);
            clip = clipped ? RectF.Intersect(clip, box) : box;
            clipped = true;
        }
        var ch = o.Children;
        if (o.SortChildrenByDepth && ch.Count > 1)
        {
            // Nested walks append after this range and remove what they added, so the items from
            // start to end stay put. They are read by index because the list grows and shrinks
            // during the loop.
            int start = sortBuf.Count;
            for (int i = 0; i < ch.Count; i++)
            {
                // stable insertion by descending z (larger z drawn first, smaller z in front)
                var c = ch[i];
                int j = sortBuf.Count;
                sortBuf.Add(c);
                // The strict comparison keeps equal depths in child order: z values 0, 5, 5 become
                // the first 5, the second 5, then 0, which is drawn last and so in front.
                while (j > start && sortBuf[j - 1].LocalPosition.z < c.LocalPosition.z) { sortBuf[j] = sortBuf[j - 1]; j--; }
                sortBuf[j] = c;
            }
            int end = sortBuf.Count;
            for (int i = start; i < end; i++) Walk(sortBuf[i], m, alpha, clipped, clip, scroll);
            sortBuf.RemoveRange(start, end - start);
        }
        else
        {
            for (int i = 0; i < ch.Count; i++) Walk(ch[i], m, alpha, clipped, clip, scroll);
        }
    }

    /// <summary>
    /// Takes all four corners because the object may be rotated: a 100×100 square turned by 45°
    /// gives a box about 141 wide. Clipping is therefore to the upright box, not to the turned
    /// shape.
    /// </summary>
    static RectF Aabb(in Affine2 m, Vec2 size)
    {
        float hx = size.x * 0.5f, hy = size.y * 0.5f;
        var a = m.Apply(new Vec2(-hx, -hy)); var b = m.Apply(new Vec2(hx, -hy));
        var c = m.Apply(new Vec2(hx, hy)); var d = m.Apply(new Vec2(-hx, hy));
        float x0 = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), x1 = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float y0 = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), y1 = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    void DrawImage(Image img, in Affine2 m, float alpha, bool pressed, bool clipped, RectF clip)
    {
        var size = img.gameObject.Size;
        float hx = size.x * 0.5f, hy = size.y * 0.5f;
        var c = img.color;
        float a = c.a * alpha;
        // An invisible image costs no quad; Walk still registers its hit.
        if (a <= 0f) return;
        Texture? tex = null; Vec2 uv0 = new(0, 0), uv1 = new(1, 1);
        // A material's texture wins over the sprite, and its offset and scale choose the part
        // shown: offset 0.5 with scale 0.5 covers 0.5 to 1. With neither, the quad has no texture,
        // only the colour.
        if (img.material?.mainTexture is Texture mt)
        {
            tex = mt;
            uv0 = img.material.mainTextureOffset;
            uv1 = uv0 + img.material.mainTextureScale;
        }
        else if (img.sprite != null)
        {
            tex = img.sprite.texture;
            (uv0, uv1) = img.sprite.UvRect;
        }
        float k = pressed ? 0.82f : 1f;
        ref var d = ref List.Add();
        d.texture = tex;
        d.p0 = m.Apply(new Vec2(-hx, -hy)); d.p1 = m.Apply(new Vec2(hx, -hy));
        d.p2 = m.Apply(new Vec2(hx, hy)); d.p3 = m.Apply(new Vec2(-hx, hy));
        d.uvMin = uv0; d.uvMax = uv1;
        d.color = new Rgba(c.r * k, c.g * k, c.b * k, a);
        d.blend = BlendMode.Alpha;
        d.clipped = clipped; d.clip = clip;
    }

    void AddHit(SceneObject o, in Affine2 m, bool clipped, RectF clip)
    {
        if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
        hits[hitCount++] = new Hit { obj = o, inv = m.Inverse(), half = o.Size * 0.5f, clipped = clipped, clip = clip };
    }

    /// <summary>The topmost input-taking image under a canvas point, as last drawn.</summary>
    public SceneObject? RaycastTop(Vec2 canvasPoint)
    {
        // Hits were appended in drawing order, so going backwards meets the topmost first.
        for (int i = hitCount - 1; i >= 0; i--)
        {
            ref var h = ref hits[i];
            // The table dates from the last Build, and objects may have been destroyed or switched
            // off since.
            if (h.obj.IsDestroyed || !h.obj.ActiveInHierarchy) continue;
            if (h.clipped && !h.clip.Contains(canvasPoint)) continue;
            var l = h.inv.Apply(canvasPoint);
            if (MathF.Abs(l.x) <= h.half.x && MathF.Abs(l.y) <= h.half.y) return h.obj;
        }
        return null;
    }

    /// <summary>
    /// Starts at the object itself, so a hit on an image inside a button finds that button. A null
    /// start gives null.
    /// </summary>
    internal static T? InParents<T>(SceneObject? o) where T : class
    {
        for (var p = o; p != null; p = p.Parent) { var c = p.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    // ---------- pointer input ----------

    /// <summary>Handles this frame's pointers. <paramref name="toCanvas"/> maps game screen pixels to canvas units.</summary>
    public void ProcessInput(InputFrame input, Func<Vec2, Vec2> toCanvas)
    {
        if (input.touches.Count > 0)
        {
            foreach (var t in input.touches)
            {
                var p = toCanvas(t.position);
                switch (t.phase)
                {
                    case TouchPhase.Began: Press(t.fingerId, p); break;
                    case TouchPhase.Moved: Move(t.fingerId, p); break;
                    case TouchPhase.Ended: Release(t.fingerId, p, true); break;
                    case TouchPhase.Canceled: Release(t.fingerId, p, false); break;
                }
            }
        }
        var mp = toCanvas(input.mousePosition);
        // Down and up are tested separately, so a press and release within one frame still make a
        // click.
        if (input.mouseDown) Press(MouseId, mp);
        else if (input.mouseHeld && input.mouseDelta != Vec2.Zero) Move(MouseId, mp);
        if (input.mouseUp) Release(MouseId, mp, true);
        if (input.wheel != 0)
        {
            var sr = InParents<ScrollRect>(RaycastTop(mp));
            if (sr != null) { sr.scrollY -= input.wheel * WheelStep; sr.Apply(); }
        }
        // Runs after the pointers, so a button that a click has just switched off no longer counts
        // as reachable.
        Focus.Process(input);
    }

    /// <summary>Activates a button as a tap would: its pointer-down handlers, then its click.</summary>
    public void Activate(Button b)
    {
        if (!b.interactable || !b.gameObject.ActiveInHierarchy) return;
        var ev = new PointerEventData { pointerId = -2, position = b.gameObject.WorldMatrix.Apply(Vec2.Zero) };
        // Loops over a snapshot, so a handler may add or remove components. A non-fatal exception
        // is logged, and the other handlers and the click still run.
        foreach (var c in b.gameObject.Components.ToArray())
            if (c is IPointerDownHandler h)
            {
                try { h.OnPointerDown(ev); } catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"pointer-down on '{b.gameObject.Name}' failed: {e}"); }
            }
        b.Click();
    }

    void Press(int id, Vec2 p)
    {
        var top = RaycastTop(p);
        var st = new PointerState { start = p, last = p, scroll = InParents<ScrollRect>(top) };
        var b = InParents<Button>(top);
        if (b != null && b.interactable && b.gameObject.ActiveInHierarchy)
        {
            st.button = b;
            b.IsPressed = true;
            var ev = new PointerEventData { pointerId = id, position = p };
            foreach (var c in b.gameObject.Components)
                if (c is IPointerDownHandler h)
                {
                    try { h.OnPointerDown(ev); } catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"pointer-down on '{b.gameObject.Name}' failed: {e}"); }
                }
        }
        // Stored even when no button was hit, so a drag that starts on a list's empty area can
        // scroll it.
        pointers[id] = st;
    }

    void Move(int id, Vec2 p)
    {
        if (!pointers.TryGetValue(id, out var st)) return;
        if (st.scroll != null)
        {
            // Measured from the press, so a slow drag adds up. With a threshold of 24 and a press
            // at y 100, 124 is still a tap and 125 starts the scroll; sideways movement does not
            // count.
            if (!st.dragging && MathF.Abs(p.y - st.start.y) > DragThreshold)
            {
                st.dragging = true;
                // Letting go of the button here is what keeps a scroll from ending in a click.
                if (st.button != null) { st.button.IsPressed = false; st.button = null; }
            }
            if (st.dragging)
            {
                // Moves by the step since the last event, not since the press, so the content does
                // not jump by the threshold: a press at 100 moving to 120, then 130, scrolls 10.
                st.scroll.scrollY += p.y - st.last.y;
                st.scroll.Apply();
            }
        }
        st.last = p;
    }

    void Release(int id, Vec2 p, bool mayClick)
    {
        // A release with no remembered press, as after CancelAll, does nothing.
        if (!pointers.Remove(id, out var st)) return;
        var b = st.button;
        if (b == null) return;
        b.IsPressed = false;
        if (!mayClick || st.dragging || !b.interactable || !b.gameObject.ActiveInHierarchy) return;
        // The pointer must come up over the same button, still topmost there; sliding off before
        // letting go cancels the click.
        if (InParents<Button>(RaycastTop(p)) == b) b.Click();
    }

    /// <summary>Forgets presses (used when the window loses focus).</summary>
    public void CancelAll()
    {
        // No click follows: later moves and releases of these pointers find no entry.
        foreach (var st in pointers.Values) if (st.button != null) st.button.IsPressed = false;
        pointers.Clear();
    }
}
