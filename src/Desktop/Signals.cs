using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;

namespace VideoJigsaw.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) end the game the normal way: the
/// handler only asks the frame loop to stop (it checks <see cref="QuitAsked"/> before every
/// frame), so the usual shutdown runs on the main thread: preferences written, the clip and its
/// decoder stopped, the embedded clip host stopped, the last log lines written. The game then
/// exits with status 0, as after closing its window: the player (or the session manager) asked
/// it to end and it ended cleanly. A second signal is not caught any more, so the system's
/// default action ends the process at once.
///
/// The handlers are installed first thing at start, before any step that may block (the data
/// folder, the input script, the content check). A signal must end the game even when the frame
/// loop never gets to look at the flag: a start-up step that blocks (a slow disk, a pipe nobody
/// writes to, a stuck tool) or a frame that never ends. So the first signal also starts a
/// watchdog thread: when the frame loop has not ended <see cref="LoopGrace"/> after the signal
/// (<see cref="FrameLoopEnded"/> is what the entry point calls once it has), or the normal
/// shutdown after it still runs <see cref="ShutdownGrace"/> after the signal, the watchdog logs
/// that the frame loop did not stop in time, runs the entry point's rescue (which only flushes
/// what background writers already hold and stops child processes, each with a time limit: no
/// game code runs on this thread) and exits with status 0. Should even the runtime's exit hang,
/// the process ends a few seconds later without it.
/// </summary>
public sealed class Signals : IDisposable
{
    /// <summary>How long the frame loop has to take the quit before the watchdog steps in.</summary>
    public static readonly TimeSpan LoopGrace = TimeSpan.FromSeconds(2);
    /// <summary>How long the normal shutdown (after the frame loop ended) may take, counted from the signal.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(10);
    /// <summary>How long the runtime's own exit (its exit handlers) may take before the process ends without it.</summary>
    static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(5);

    readonly List<PosixSignalRegistration> regs = new();
    readonly Action? rescue;
    int received;
    volatile bool loopEnded;

    Signals(Action? rescue) { this.rescue = rescue; }

    /// <summary>True once one of the signals arrived.</summary>
    public bool QuitAsked => Volatile.Read(ref received) != 0;

    /// <summary>
    /// Installs the handlers. <paramref name="rescue"/> runs on the watchdog's thread when the
    /// game did not stop in time; it must only call thread-safe flushes and stops, each with a
    /// time limit of its own.
    /// </summary>
    public static Signals Install(Action? rescue = null)
    {
        var s = new Signals(rescue);
        if (OperatingSystem.IsWindows()) return s;
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            s.regs.Add(PosixSignalRegistration.Create(sig, s.Handle));
        return s;
    }

    void Handle(PosixSignalContext ctx)
    {
        if (Interlocked.CompareExchange(ref received, (int)ctx.Signal, 0) != 0) { ctx.Cancel = false; return; }
        ctx.Cancel = true;
        Log.Info($"{ctx.Signal} received: quitting");
        var signal = ctx.Signal;
        new Thread(() => Watch(signal)) { IsBackground = true, Name = "signal watchdog" }.Start();
    }

    /// <summary>Hooks the check into a game host: the frame loop stops at the next frame once a signal came.</summary>
    public void Attach(GameHost host) => host.BeforeFrame += h => { if (QuitAsked) h.RequestQuit(); };

    /// <summary>The frame loop has ended (for whatever reason): the normal shutdown runs now, and the watchdog gives it <see cref="ShutdownGrace"/>.</summary>
    public void FrameLoopEnded() => loopEnded = true;

    void Watch(PosixSignal signal)
    {
        var since = Stopwatch.StartNew();
        Thread.Sleep(LoopGrace);
        if (loopEnded)
        {
            var left = ShutdownGrace - since.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
            Log.Error($"the shutdown did not end within {ShutdownGrace.TotalSeconds:0} s of {signal}: saving what the background writers hold, stopping the child processes and exiting");
        }
        else Log.Error($"the frame loop did not stop within {LoopGrace.TotalSeconds:0} s of {signal}: saving what the background writers hold, stopping the child processes and exiting");
        try { rescue?.Invoke(); }
        catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"the rescue after {signal} failed: {e.Message}"); }
        Log.Info($"exiting after {signal} (status 0)");
        // The runtime's exit runs the exit handlers (the log's last flush, the temporary folder's
        // removal); one that hangs must not keep the process alive.
        new Thread(() => { Thread.Sleep(ExitGrace); ExitNow(0); }) { IsBackground = true, Name = "signal exit" }.Start();
        Environment.Exit(0);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void ExitNow(int status);

    public void Dispose()
    {
        foreach (var r in regs) r.Dispose();
        regs.Clear();
    }
}
