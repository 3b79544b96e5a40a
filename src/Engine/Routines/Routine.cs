using System.Collections;

namespace Engine.Routines;

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    readonly Behaviour owner;
    readonly IEnumerator body;
    object? waiting;
    double waitUntil;
    public bool IsDone { get; private set; }

    internal Routine(Behaviour owner, IEnumerator body) { this.owner = owner; this.body = body; }

    internal void Stop() => IsDone = true;

    /// <summary>Runs the body until its next yield and records what it waits for.</summary>
    internal void Step()
    {
        if (IsDone) return;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            IsDone = true;
            Faults.Contain(owner, "timed routine", e);
            return;
        }
        if (!more) { IsDone = true; return; }
        waiting = body.Current;
        if (waiting is WaitForSeconds w) waitUntil = Time.time + w.seconds;
    }

    /// <summary>Called once per frame by the scene: resumes the routine when its wait is over.</summary>
    internal void Tick()
    {
        if (IsDone) return;
        switch (waiting)
        {
            case WaitForSeconds: if (Time.time < waitUntil) return; break;
            case WaitFor wf: if (!wf.op.IsDone) return; break;
            case IAsyncOp op: if (!op.IsDone) return; break;
        }
        Step();
    }
}
