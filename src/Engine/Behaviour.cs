using System.Collections;

namespace Engine;

/// <summary>
/// Game logic attached to a scene object. The scene calls the hooks of active objects only:
/// every <see cref="Awake"/> of a scene being started runs before any <see cref="Start"/>,
/// and <see cref="Start"/> runs before the behaviour's first <see cref="Update"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken, started;

    /// <summary>
    /// True once one of this behaviour's hooks or routines threw: it was logged once and no hook
    /// or routine of it runs again (see <see cref="Faults"/>).
    /// </summary>
    public bool Faulted { get => faulted; internal set => faulted = value; }
    internal readonly List<Routine> routines = new();

    /// <summary>Creation hook.</summary>
    protected virtual void Awake() { }
    /// <summary>Start hook: once, before the first frame hook.</summary>
    protected virtual void Start() { }
    /// <summary>Frame hook, once per frame.</summary>
    protected virtual void Update() { }
    /// <summary>GUI hook: one GUI pass per frame, after the frame hooks and routines.</summary>
    protected virtual void OnGUI() { }

    internal void CallAwake() { if (faulted) return; try { Awake(); } catch (Exception e) { Faults.Contain(this, "creation hook", e); } }
    internal void CallStart() { if (faulted) return; try { Start(); } catch (Exception e) { Faults.Contain(this, "start hook", e); } }
    internal void CallUpdate() { if (faulted) return; try { Update(); } catch (Exception e) { Faults.Contain(this, "frame hook", e); } }
    internal void CallGui() { if (faulted) return; try { OnGUI(); } catch (Exception e) { Faults.Contain(this, "GUI hook", e); } }

    /// <summary>
    /// Starts a timed routine on this behaviour. The routine runs at once up to its first
    /// <c>yield</c>; what it yields (null: next frame, <see cref="WaitForSeconds"/>,
    /// <see cref="WaitFor"/>) is checked in later frames only, so a wait never completes
    /// inside this call. The routine ends when the object is destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        if (!gameObject.ActiveInHierarchy || faulted) return r; // like a disabled object: it never runs
        routines.Add(r);
        r.Step();
        return r;
    }

    public void StopRoutine(Routine? r)
    {
        if (r == null) return;
        r.Stop();
        routines.Remove(r);
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }
}
