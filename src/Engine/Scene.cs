/*
 * Keeps the root objects plus flat lists of behaviours and ticking components, which the per-frame
 * passes walk instead of the tree. Objects join through AddRoot or through reparenting, and both
 * end in Register. They leave in two steps: Destroy marks the subtree at once, and FlushDestroyed
 * later unlinks and unregisters it. No awake hook runs until Start has been called; after that a
 * behaviour is awoken, then started, then updated, with a flag guarding each of the first two
 * steps.
 */
namespace Engine;

/// <summary>Engine-side components that need a step every frame (video, particles, audio sources).</summary>
internal interface ITicking
{
    void Tick(float dt);
}

/// <summary>
/// The one scene: root objects, the behaviours in creation order, their lifecycle, timed
/// routines, lookups by name and tag, cloning of templates and deferred destruction.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<Behaviour> behaviours = new();
    readonly List<ITicking> ticking = new();
    /// <summary>
    /// Holds only the top object of each destroyed subtree, until FlushDestroyed empties it.
    /// </summary>
    readonly List<SceneObject> toDestroy = new();
    public bool IsStarted { get; private set; }

    /// <summary>Canvas units per world unit; world space is centred on the canvas centre.</summary>
    public float CanvasUnitsPerWorldUnit { get; set; } = 100f;

    public IReadOnlyList<SceneObject> Roots => roots;
    internal IReadOnlyList<Behaviour> Behaviours => behaviours;

    public SceneObject CreateRoot(string name)
    {
        var o = new SceneObject(name);
        AddRoot(o);
        return o;
    }

    /// <summary>Creates an object under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        // SetParent takes the scene from the parent, so the object is registered only if the
        // parent is already in one.
        o.SetParent(parent);
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
        // An object that is already in this scene and merely becomes a root again is not
        // registered a second time.
        if (o.scene != this) AttachTree(o);
    }

    void AttachTree(SceneObject o)
    {
        // Set before registering, because Register tests ActiveInHierarchy, which is false for a
        // root without a scene.
        o.scene = this;
        foreach (var c in o.Components) Register(c);
        foreach (var ch in o.Children) AttachTree(ch);
    }

    /// <summary>
    /// Components stay registered, since the object is only moving under a parent.
    /// </summary>
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void Register(Component c)
    {
        if (c is Behaviour b)
        {
            if (!behaviours.Contains(b)) behaviours.Add(b);
            // A behaviour added after Start awakes here if its object is active, otherwise when
            // OnActivated reaches it. The flag is set before the call so that a hook re-entering
            // this code cannot awake it twice.
            if (IsStarted && b.gameObject.ActiveInHierarchy && !b.awoken) { b.awoken = true; b.CallAwake(); }
        }
        if (c is ITicking t && !ticking.Contains(t)) ticking.Add(t);
    }

    internal void OnActivated(SceneObject o)
    {
        if (!IsStarted) return;
        AwakeTree(o);
    }

    /// <summary>
    /// Stops at an inactive node, whose subtree awakes once that node is itself activated. Children
    /// are copied because an awake hook may add or move some.
    /// </summary>
    void AwakeTree(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        foreach (var c in o.Components)
            if (c is Behaviour b && !b.awoken) { b.awoken = true; b.CallAwake(); }
        foreach (var ch in o.Children.ToArray()) AwakeTree(ch);
    }

    /// <summary>
    /// Stopped routines are not resumed by OnActivated.
    /// </summary>
    internal void OnDeactivated(SceneObject o)
    {
        foreach (var c in o.Components) if (c is Behaviour b) b.StopAllRoutines();
        foreach (var ch in o.Children) OnDeactivated(ch);
    }

    /// <summary>Runs every creation hook of the active objects, then every start hook.</summary>
    public void Start()
    {
        if (IsStarted) return;
        // Set before the hooks run, so that behaviours they create are awoken by Register, as the
        // copied list below does not contain them.
        IsStarted = true;
        foreach (var b in behaviours.ToArray())
            if (b.gameObject.ActiveInHierarchy && !b.awoken) { b.awoken = true; b.CallAwake(); }
        RunPendingStarts();
    }

    internal void RunPendingStarts()
    {
        // Count is read afresh each time, so an active behaviour added by a start hook is started
        // in this same pass.
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.started || !b.awoken || !b.gameObject.ActiveInHierarchy) continue;
            b.started = true;
            b.CallStart();
        }
    }

    internal void RunUpdates()
    {
        // The pass is limited to the behaviours present at its beginning: with 5 listed, one added
        // meanwhile gets index 5 and is not visited. The second bound covers a list that shrinks.
        int n = behaviours.Count;
        for (int i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.started || !b.gameObject.ActiveInHierarchy) continue;
            b.CallUpdate();
        }
    }

    internal void RunRoutines()
    {
        int n = behaviours.Count;
        for (int i = 0; i < n && i < behaviours.Count; i++)
        {
            var rs = behaviours[i].routines;
            // A routine added during the loop is not ticked by it. Finished ones are removed only
            // afterwards, so indices do not shift.
            int m = rs.Count;
            for (int j = 0; j < m && j < rs.Count; j++) rs[j].Tick();
            rs.RemoveAll(static r => r.IsDone);
        }
    }

    internal void RunTicking(float dt)
    {
        int n = ticking.Count;
        for (int i = 0; i < n && i < ticking.Count; i++)
        {
            var t = ticking[i];
            if (t is Component c)
            {
                // The active flag is not consulted here, so components of inactive objects still
                // tick.
                if (c.faulted || c.gameObject.IsDestroyed) continue;
                try { t.Tick(dt); }
                catch (Exception e) { Faults.Contain(c, e); }
            }
            else t.Tick(dt);
        }
    }

    internal void RunGui()
    {
        int n = behaviours.Count;
        for (int i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.started || !b.gameObject.ActiveInHierarchy) continue;
            b.CallGui();
        }
    }

    /// <summary>Active object by name, searched depth-first from the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots) { var f = FindIn(r, name); if (f != null) return f; }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        // Testing each node on the way down suffices, as an inactive ancestor ends the search of
        // its whole subtree.
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children) { var f = FindIn(c, name); if (f != null) return f; }
        return null;
    }

    /// <summary>Every active object with the tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in roots) CollectTag(r, tag, list);
        return list;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Tag == tag) list.Add(o);
        foreach (var c in o.Children) CollectTag(c, tag, list);
    }

    /// <summary>Clones a template into the scene as a root object at <paramref name="position"/>.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vec3 position = default)
    {
        var o = template.Build();
        // Set before AddRoot, whose awake hooks may read it. The value is in canvas units, not
        // world units.
        o.LocalPosition = position;
        AddRoot(o);
        return o;
    }

    /// <summary>Destroys an object and its subtree: hooks and routines stop at once; it leaves its parent at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        MarkDestroyed(o);
        toDestroy.Add(o);
    }

    void MarkDestroyed(SceneObject o)
    {
        // Marked before the hooks, so they see the object as inactive and a nested Destroy of it
        // returns at once.
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            if (c is Behaviour b) b.StopAllRoutines();
            // A failing hook is logged and the remaining components and children are still
            // processed; fatal exceptions pass through.
            try { c.CallDestroyed(); } catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"destroy of {c.GetType().Name} failed: {e}"); }
        }
        foreach (var ch in o.Children) MarkDestroyed(ch);
    }

    internal void FlushDestroyed()
    {
        if (toDestroy.Count == 0) return;
        foreach (var o in toDestroy)
        {
            // Only the top object is unlinked; its descendants stay attached to it.
            if (o.Parent != null) { o.Parent.RemoveChildInternal(o); o.ClearParentInternal(); }
            else roots.Remove(o);
            Unregister(o);
        }
        toDestroy.Clear();
    }

    void Unregister(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is Behaviour b) behaviours.Remove(b);
            if (c is ITicking t) ticking.Remove(t);
        }
        foreach (var ch in o.Children) Unregister(ch);
        o.scene = null;
    }
}
