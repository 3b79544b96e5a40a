namespace Engine.Diagnostics;

/// <summary>
/// The host's error policy, the same for every piece of code the engine calls:
///
/// <list type="bullet">
/// <item><b>A fault in one behaviour</b> (an exception out of its creation, start, frame or GUI
/// hook, or out of one of its timed routines): the exception is logged once with its stack, the
/// behaviour is switched off for good (<see cref="Behaviour.Faulted"/>: no hook or routine of it
/// runs again) and the game goes on. An engine component that fails in its per-frame step (video,
/// particles, an audio source) is treated the same way. A callback posted to the main thread,
/// a button's click listener and a destroy hook run once per event, so a failing one is logged
/// with its stack and the game goes on.</item>
/// <item><b>A fault anywhere else</b> (the host's own frame code, drawing, the backend) and a
/// <b>fatal</b> exception anywhere (out of memory, a broken runtime, see <see cref="IsFatal"/>)
/// end the game: <see cref="GameHost.Fail"/> logs it with its stack, saves the stored state (the
/// preferences are flushed), shows the player a message box where there is a display, and the
/// entry point exits with <see cref="FatalExitCode"/>.</item>
/// </list>
/// Never a silent exit, and never the same exception logged every frame.
/// </summary>
public static class Faults
{
    /// <summary>Exit status of a game stopped by an unexpected error.</summary>
    public const int FatalExitCode = 3;

    /// <summary>Title of the message box shown when the game stops on an error.</summary>
    public const string DialogTitle = "Video Jigsaw";

    /// <summary>
    /// What the player reads when the game stops on an error: the log file where it really is
    /// (<see cref="Log.FilePath"/>), or standard error when the game runs without a log file.
    /// </summary>
    public static string DialogText(string? logPath) =>
        logPath != null
            ? Tr.Format(Tr._("Video Jigsaw stopped because of an unexpected error. Your progress is saved.\n\nThe details are in {0}."), logPath)
            : Tr._("Video Jigsaw stopped because of an unexpected error. Your progress is saved.\n\nThe details were written to the standard error output.");

    /// <summary>
    /// Exceptions after which the process cannot be trusted to go on: these are never contained
    /// in one behaviour but end the game.
    /// </summary>
    public static bool IsFatal(Exception e) =>
        e is OutOfMemoryException or InsufficientExecutionStackException or AccessViolationException
            or InvalidProgramException or BadImageFormatException or TypeInitializationException
            or FatalGameException;

    static int stopping;

    /// <summary>
    /// The fatal path: logs <paramref name="e"/> with its stack, saves the stored state, shows
    /// the message box (naming the log file, <see cref="Log.FilePath"/>) where there is a
    /// display, and returns the exit status the entry point exits with. Only the first call does
    /// anything (a second error while stopping is logged).
    /// </summary>
    public static int Stop(Exception e, IBackend? backend, Prefs? prefs)
    {
        string? logPath = Log.FilePath;
        if (Interlocked.Exchange(ref stopping, 1) != 0)
        {
            Log.Error($"a further error while stopping: {e}");
            return FatalExitCode;
        }
        try
        {
            Log.Error($"the game stopped on an unexpected error: {e}");
            // Already on the fatal path: a further ordinary failure is logged and the stop goes on.
            try { prefs?.Flush(); }
            catch (Exception f) when (!Faults.IsFatal(f)) { Log.Error($"cannot save the preferences: {f.Message}"); }
            bool shown = false;
            try { shown = backend?.ShowErrorDialog(DialogTitle, DialogText(logPath)) ?? false; }
            catch (Exception f) when (!Faults.IsFatal(f)) { Log.Error($"cannot show the error dialog: {f.Message}"); }
            if (!shown) Console.Error.WriteLine($"VideoJigsaw: {DialogText(logPath).Replace("\n\n", " ")}");
            Log.Flush();
        }
        finally { Interlocked.Exchange(ref stopping, 0); }
        return FatalExitCode;
    }

    static int unhandledHooked;

    /// <summary>
    /// The running host's fatal stop (its <see cref="GameHost.Fail"/>) for an exception nobody
    /// caught; false when no host runs and it did nothing.
    /// </summary>
    internal static Func<Exception, bool>? FatalStop;

    /// <summary>
    /// Installs the process's one handler of exceptions nobody caught (idempotent; the log and the
    /// host both ask for it, it is installed once). Such an exception ends the process whatever we
    /// do; on the way out it is logged once with its stack — through the running host's fatal stop
    /// when there is one (the preferences are saved, the dialog names the log), else as a "fatal:"
    /// line — and the log is flushed. A failed background task nobody waited for is logged too.
    /// </summary>
    public static void HookUnhandled()
    {
        if (Interlocked.Exchange(ref unhandledHooked, 1) != 0) return;
        AppDomain.CurrentDomain.UnhandledException += (_, a) => Unhandled(a.ExceptionObject);
        TaskScheduler.UnobservedTaskException += (_, a) =>
        {
            Log.Error($"a background task failed and nobody waited for it: {a.Exception}");
            a.SetObserved();
            if (a.Exception.Flatten().InnerExceptions.FirstOrDefault(IsFatal) is { } fatal) RethrowOnMainThread(fatal);
        };
    }

    /// <summary>
    /// Hands a fatal exception caught on another thread (where nobody could stop the game) to the
    /// main thread: the callback rethrows it there, out of the frame loop into the host's fatal
    /// stop (<see cref="GameHost.Fail"/>).
    /// </summary>
    public static void RethrowOnMainThread(Exception e) =>
        MainThread.Post(() => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw());

    /// <summary>
    /// The fatal path of a thread of the engine's own (the video decoder, the audio thread, SDL's
    /// audio callback), where nobody can stop the game: while a host runs, <paramref name="e"/>
    /// goes to its main thread (<see cref="RethrowOnMainThread"/>), which stops the game as for
    /// any fatal error (logged once with this thread's stack, the stored state saved, the dialog,
    /// <see cref="FatalExitCode"/>), and the result is true: the thread stops its own work and
    /// logs nothing. False when no host runs (a tool that decodes on its own), where nobody would
    /// run the posted callback: the caller rethrows, and the process's unhandled-exception hook
    /// logs it (<see cref="HookUnhandled"/>).
    /// </summary>
    public static bool HandToMainThread(Exception e)
    {
        if (GameHost.Current == null) return false;
        RethrowOnMainThread(e);
        return true;
    }

    /// <summary>The unhandled-exception path (see <see cref="HookUnhandled"/>): one log line, then the log flushed.</summary>
    internal static void Unhandled(object? thrown)
    {
        var e = thrown as Exception ?? new Exception(thrown?.ToString());
        var stop = FatalStop;
        if (stop == null || !stop(e)) Log.Error($"fatal: {e}");
        Log.Flush();
    }

    /// <summary>
    /// Contains a fault of <paramref name="b"/>: logs it with its stack, stops its routines and
    /// switches it off. A fatal exception is rethrown for the host to end the game.
    /// </summary>
    internal static void Contain(Behaviour b, string where, Exception e)
    {
        if (IsFatal(e)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        if (b.Faulted) return;
        b.Faulted = true;
        b.StopAllRoutines();
        string obj = b.gameObject?.Name ?? "?";
        Log.Error($"{b.GetType().Name} on '{obj}' failed in its {where} and is switched off; the game goes on: {e}");
    }

    /// <summary>Contains a fault of an engine component's per-frame step (see the class summary).</summary>
    internal static void Contain(Component c, Exception e)
    {
        if (IsFatal(e)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        if (c.faulted) return;
        c.faulted = true;
        Log.Error($"{c.GetType().Name} on '{c.gameObject?.Name ?? "?"}' failed in its frame step and is switched off; the game goes on: {e}");
    }
}
