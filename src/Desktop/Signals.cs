using System.Runtime.InteropServices;
using Engine;

namespace VideoJigsaw.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) end the game the normal way: the
/// handler only asks the frame loop to stop (it checks <see cref="QuitAsked"/> before every
/// frame), so the usual shutdown runs on the main thread: preferences written, the clip and its
/// decoder stopped, the embedded clip host stopped, the last log lines written. The game then
/// exits with status 0, as after closing its window: the player (or the session manager) asked
/// it to end and it ended cleanly. A second signal while that shutdown hangs is not caught
/// any more, so the system's default action ends the process at once.
/// </summary>
public sealed class Signals : IDisposable
{
    readonly List<PosixSignalRegistration> regs = new();
    volatile int received;

    /// <summary>True once one of the signals arrived.</summary>
    public bool QuitAsked => received != 0;

    public static Signals Install()
    {
        var s = new Signals();
        if (OperatingSystem.IsWindows()) return s;
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            s.regs.Add(PosixSignalRegistration.Create(sig, s.Handle));
        return s;
    }

    void Handle(PosixSignalContext ctx)
    {
        if (received != 0) { ctx.Cancel = false; return; }
        ctx.Cancel = true;
        received = (int)ctx.Signal;
        Log.Info($"{ctx.Signal} received: quitting");
    }

    /// <summary>Hooks the check into a game host: the frame loop stops at the next frame once a signal came.</summary>
    public void Attach(GameHost host) => host.BeforeFrame += h => { if (QuitAsked) h.RequestQuit(); };

    public void Dispose()
    {
        foreach (var r in regs) r.Dispose();
        regs.Clear();
    }
}
