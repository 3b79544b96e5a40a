using System.Diagnostics;
using Engine;
using Engine.Sdl;

namespace VideoJigsaw.Desktop;

/// <summary>Developer switches of the desktop build that the game reads at start.</summary>
public static class DevOptions
{
    /// <summary>--test-pattern: the board plays on a generated moving picture (also passed as <see cref="GameOptions.TestPattern"/>).</summary>
    public static bool TestPattern;
}

/// <summary>
/// The desktop entry point: reads the command line, opens the SDL window, builds the game and
/// runs its frame loop until the window is closed (or for --frames frames).
/// Exit codes: 0 normal end (the window closed, the exit dialog, or SIGTERM/SIGINT/SIGHUP, also
/// when a start-up step or a frame is stuck, see <see cref="Signals"/>), 1 the game could not start (no display, no font), 2 bad command line,
/// 3 the game stopped on an unexpected error (logged, preferences saved, a message box shown;
/// see <see cref="Faults"/>), 4 the content folder is missing or incomplete
/// (<see cref="ContentCheck"/>), 5 another game runs on the same data folder
/// (<see cref="SingleInstance"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        long tMain = StartupMilliseconds();
        LimitMallocArenas();
        // The player's language, from the environment (the settings panel may change it later), for every text from here on.
        Tr.Configure(Environment.GetEnvironmentVariable);
        ArgParser.Translate = Tr._;
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException e) { return Usage(e.Message); }
        if (cl.ShowHelp) { Console.Out.Write(CommandLine.HelpText); return 0; }
        if (cl.ShowVersion) { Console.Out.WriteLine($"{AppInfo.Name} {AppInfo.Version}"); return 0; }

        // Before any step that may block (the data folder, the input script, the content check),
        // so a signal always ends the game.
        var signals = Signals.Install(RescueAfterSignal);
        string dataDir, contentDir;
        string? clipBase;
        InputScript? script = null;
        SingleInstance? instance = null;
        try
        {
            dataDir = Path.GetFullPath(cl.DataDir ?? DefaultDataDir());
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            { throw new UsageException(Tr.Format(Tr._("cannot use the data folder {0}: {1}"), dataDir, e.Message)); }
            // The clip copies go to a folder only this user can enter; the data folder is its second choice.
            PrivateTemp.UseDataFolder(dataDir);
            contentDir = ResolveContent(cl.ContentDir);
            if (cl.Stats || cl.DueReminders)
            {
                // A short print with no frame loop: a signal ends it at once, by the system's default action.
                signals.Dispose();
                Console.OutputEncoding = System.Text.Encoding.UTF8;
                return cl.Stats
                    ? StatsCli.Run(dataDir, Console.Out, Console.Error)
                    : VideoJigsaw.Platform.ReminderCli.Run(dataDir, contentDir, DateTime.Now, cl.Show, Console.Out);
            }
            // A bad script is a bad command line: said before the lock is taken or the content checked.
            if (cl.InputScriptPath != null) script = LoadScript(cl.InputScriptPath);
            instance = SingleInstance.TryAcquire(dataDir);
            if (instance == null) { SingleInstance.Refuse(dataDir); return SingleInstance.ExitCode; }
            heldLock = instance;
            bool ownClips = cl.ClipBase == null && !cl.TestPattern && GameSettings.Current.ClipBase == null;
            if (ContentCheck.ReportMissing(contentDir, ownClips)) return ContentCheck.ExitCode;
            clipBase = ResolveClipBase(cl.ClipBase, contentDir);
        }
        // A start-up step that gave up after the player asked the game to end (a signal came while
        // it waited): the game ends as asked.
        catch (UsageException e) when (signals.QuitAsked) { Console.Error.WriteLine($"VideoJigsaw: {e.Message}"); return 0; }
        catch (UsageException e) { return Usage(e.Message); }
        if (cl.NoAds) Settings.AdsOff = true;

        var logDir = Paths.LogDir(cl.DataDir, Environment.GetEnvironmentVariable);
        var logMove = Paths.MoveOldLog(dataDir, logDir);
        Log.SetFile(Path.Combine(logDir, Paths.LogName));
        if (logMove != null) Log.Error($"the old log in {dataDir} could not move to {logDir}: {logMove}");
        // The embedded clip host (Kestrel: a quarter of a second) starts while SDL opens the window.
        var embeddedStart = clipBase == null ? Task.Run(() => StartEmbeddedClipHost(contentDir)) : null;
        Log.Info($"Video Jigsaw starting: data {dataDir}, content {contentDir}, clips {clipBase ?? "the embedded clip host"}");
        if (mallocArenas != null) Log.Info(mallocArenas);
        Log.Info($"language: {Tr.Language} (catalogues in {string.Join(", ", Tr.Folders)})");
        foreach (var note in EngineSettings.Current.Notes.Concat(GameSettings.Current.Notes)) Log.Warning(note);
        if (!Directory.Exists(contentDir)) Log.Error($"content folder {contentDir} not found: pictures and sounds will be missing (generate them with tools/ArtGen)");

        // The font is baked on another thread while SDL opens the window (both take a while).
        var font = Task.Run(() => FontRenderer.Install(FontFile.Find(contentDir)));
        // The pictures the first screens show are decoded meanwhile, on the other cores.
        var pictures = Task.Run(() =>
        {
            var dirs = new[] { "textures", "ui" }.Select(d => Path.Combine(contentDir, d)).Where(Directory.Exists);
            Texture2D.Preload(dirs.SelectMany(d => Directory.EnumerateFiles(d, "*.png", SearchOption.AllDirectories)));
        });

        SdlBackend backend;
        long tWindow0 = StartupMilliseconds();
        try
        {
            backend = new SdlBackend(new SdlBackendOptions
            {
                VSync = EngineSettings.Current.VSync,
                AppId = AppInfo.Id, AppVersion = AppInfo.Version, Icon = DesktopFiles.WindowIcon(contentDir),
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            StopEmbeddedHost(embeddedStart);
            return 1;
        }
        // Unattended runs (a script or a frame limit) never wait on a message box no one closes.
        backend.ErrorDialogs = script == null && cl.Frames < 0;
        GameHost? host = null;
        HostReachability? reach = null;
        try
        {
            // What the other threads made meanwhile: a fatal error there (out of memory while
            // baking the font or decoding the pictures) ends the game through the fatal stop
            // below like any other.
            try { font.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Log.Error($"cannot load the font: {e.Message}");
                return 1;
            }
            long tWindow = StartupMilliseconds();
            pictures.GetAwaiter().GetResult();
            if (embeddedStart != null)
            {
                clipBase = embeddedStart.GetAwaiter().GetResult() ?? Settings.ClipBase;
                Log.Info($"clips {clipBase}");
            }
            string clips = clipBase ?? Settings.ClipBase;
            Settings.ClipBase = clips;
            DevOptions.TestPattern = cl.TestPattern;
            long tHost = StartupMilliseconds();
            reach = new HostReachability(new Uri(clips));
            host = GameBoot.Create(new HostConfig
            {
                Backend = backend,
                Clock = backend.Clock,
                DataPath = dataDir,
                ContentRoot = contentDir,
                Seed = cl.Seed,
                Reachability = reach,
            }, new GameOptions { DebugButton = cl.Debug, TestPattern = cl.TestPattern });
            // The host shuts these down with the game, last handed first: window and audio, the probe, the clip host.
            if (embeddedHost != null) host.Own(embeddedHost);
            host.Own(reach);
            host.Own(backend);
            Puzzle.SetClipBase(clips);
            if (cl.PlayPath != null) Puzzle.PlayOwnVideo(cl.PlayPath);
            signals.Attach(host);
            script?.Attach(host, path => Screenshot.Capture(backend.Graphics, path));
            // Resident memory every 20 s of frames, so a long session shows whether it grows.
            bool memCheck = EngineSettings.Current.MemCheck;
            host.BeforeFrame += h =>
            {
                if (h.FrameCount % 1200 != 0) return;
                // VJ_MEMCHECK=1 (benchmarks): collect first, so the figures show what is live rather than garbage not yet collected.
                // The forced collection is the benchmark's, not the game's: not counted in the frame figures.
                if (memCheck) h.Stats.Untimed(() => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true));
                string line = memCheck ? "" : MemoryCheck.Line(detailed: false);
                if (memCheck) h.Stats.Untimed(() => line = MemoryCheck.Line(detailed: true));
                Log.Info($"memory: {line}, after {h.FrameCount} frames");
            };

            // VJ_FRAME_LOG=FILE (benchmarks): every frame's figures, step by step, written to FILE at quit.
            string? frameLog = EngineSettings.Current.FrameLog;
            if (frameLog != null) host.Stats.Detailed = true;
            // The first frame by hand, to measure how long the player waits for a picture.
            long tScene = StartupMilliseconds();
            host.Start();
            double t0 = backend.Clock.CurrentTime;
            bool running = host.RunFrame();
            long tFirst = StartupMilliseconds();
            // Where start-up went, each step from the end of the one before (the font, the
            // pictures and the clip host are made on other threads meanwhile; waiting for them
            // shows in "other threads").
            Log.Info($"startup: {tFirst} ms (runtime {tMain} ms, before the window {tWindow0 - tMain} ms, window {tWindow - tWindow0} ms, " +
                     $"other threads {tHost - tWindow} ms, scene {tScene - tHost} ms, first frame {tFirst - tScene} ms)");
            // The game's code is compiled in the background while the logo shows, so the first
            // level's load does not wait for the JIT compiler on the main thread.
            if (EngineSettings.Current.JitWarmup)
                JitWarmup.Start(typeof(Puzzle).Assembly, typeof(GameHost).Assembly, typeof(SdlBackend).Assembly);
            if (running && !host.QuitRequested && (cl.Frames < 0 || host.FrameCount < cl.Frames))
            {
                backend.WaitForNextFrame(t0, host.TargetFrameRate);
                host.Run(cl.Frames);
            }
            signals.FrameLoopEnded();
            if (cl.ScreenshotPath != null) Screenshot.Capture(backend.Graphics, cl.ScreenshotPath);
            Log.Info($"quit after {host.FrameCount} frames");
            Log.Info($"frame time (main thread): {host.Stats.Summary()}");
            Log.Info($"present to present: {host.Stats.IntervalSummary()}");
            Log.Info($"draw calls in the last frame drawn: {backend.SdlGraphics.LastBatchCount}");
            if (frameLog != null) WriteFrameLog(host.Stats, frameLog);
            return 0;
        }
        catch (Exception e)
        {
            // The fatal stop is a shutdown too: a signal meanwhile gives it the shutdown's time.
            signals.FrameLoopEnded();
            return host != null ? host.Fail(e) : Faults.Stop(e, backend, null);
        }
        finally
        {
            if (host != null) host.Dispose(); // in the order GameHost.Dispose documents
            else
            {
                backend.Dispose();
                reach?.Dispose();
                StopEmbeddedHost(embeddedStart);
            }
            // Closing the log flushes it: on a full disk that fails, and the game must still end normally.
            try { Log.SetFile(null); } catch (IOException) { }
            signals.Dispose();
            PrivateTemp.Remove();
            instance?.Dispose();
        }
    }

    static void WriteFrameLog(FrameStats stats, string path)
    {
        try
        {
            using var w = new StreamWriter(path);
            stats.WriteLog(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannot write the frame log {path}: {e.Message}"); }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    /// <summary>
    /// On glibc, every thread that allocates natively may get a malloc arena of its own (up to
    /// eight per core): the renderer's rasteriser threads, the decoder's, the runtime's. Each
    /// keeps freed memory, so the resident size creeps up level after level. Two arenas keep it
    /// about 60 MiB lower (bench/levels.sh: 437–448 against 371–384 MiB after 16–45 loads) at
    /// no cost the frame figures show. MALLOC_ARENA_MAX in the environment wins; elsewhere (not
    /// glibc) nothing happens.
    /// </summary>
    static void LimitMallocArenas()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") != null) return;
        const int M_ARENA_MAX = -8;
        try { mallocArenas = Mallopt(M_ARENA_MAX, 2) == 1 ? "malloc arenas: at most 2" : "malloc arenas: not limited (mallopt refused)"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { mallocArenas = "malloc arenas: not limited (no glibc)"; }
    }

    static string? mallocArenas;

    /// <summary>Stops the embedded clip host (waiting for its start first, when it is still starting).</summary>
    static void StopEmbeddedHost(Task<string?>? start)
    {
        try { start?.Wait(TimeSpan.FromSeconds(10)); } catch (AggregateException) { }
        if (embeddedHost == null) return;
        try { embeddedHost.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3)); } catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"clip host did not stop cleanly: {e.Message}"); }
        embeddedHost = null;
    }

    static int Usage(string message)
    {
        Console.Error.WriteLine($"VideoJigsaw: {message}");
        Console.Error.WriteLine(Tr._("Run VideoJigsaw --help for the options."));
        return 2;
    }

    /// <summary>
    /// Milliseconds from the start of the game until now: the start of this process, or, when a
    /// launcher script replaced itself with the game (exec keeps the process and its start time,
    /// so its own work, a build, would count), the moment it did so, which it gives as
    /// VJ_EXEC_TIME (Unix time in seconds; play.sh sets it). A value before the process start or
    /// in the future is ignored.
    /// </summary>
    static long StartupMilliseconds()
    {
        if (startedAt == null)
        {
            using var p = Process.GetCurrentProcess();
            var start = p.StartTime.ToUniversalTime();
            if (EngineSettings.Current.ExecTime is double exec)
            {
                var at = DateTime.UnixEpoch.AddSeconds(exec);
                if (at > start && at <= DateTime.UtcNow) start = at;
            }
            startedAt = start;
        }
        return (long)(DateTime.UtcNow - startedAt.Value).TotalMilliseconds;
    }

    static DateTime? startedAt;

    /// <summary>$XDG_DATA_HOME/video-jigsaw, else ~/.local/share/video-jigsaw, else SDL's per-user folder (see <see cref="Paths"/>).</summary>
    public static string DefaultDataDir() => Paths.DataDir(Environment.GetEnvironmentVariable);

    /// <summary>--content (which must exist), else the lookup of <see cref="ContentFolder"/>.</summary>
    static string ResolveContent(string? given)
    {
        if (given != null)
        {
            // A folder that does not exist is reported by the content check, with the command that makes it.
            return Path.GetFullPath(given);
        }
        return ContentFolder.Default();
    }

    /// <summary>--clip-base, else $VJ_CLIP_BASE; null: the embedded clip host's address (else the built-in default), known once it has started.</summary>
    static string? ResolveClipBase(string? given, string contentDir)
    {
        if (given != null) return given;
        var env = GameSettings.Current.ClipBase;
        if (env != null)
        {
            try { return CommandLine.ClipAddress(env); }
            catch (UsageException) { throw new UsageException(Tr.Format(Tr._("VJ_CLIP_BASE needs an absolute http(s) address, not '{0}'"), env)); }
        }
        return null;
    }

    static ClipHost.ClipHostServer? embeddedHost;

    /// <summary>The data folder's lock once it is held (released by the rescue after a signal).</summary>
    static SingleInstance? heldLock;

    /// <summary>
    /// What the signal watchdog does when the frame loop did not stop in time (see
    /// <see cref="Signals"/>), on its own thread while the main thread may still be stuck: it
    /// only waits for what the background writers already hold (the preferences' writer, the
    /// writer of the saved boards and stats) and stops what the game started (its child
    /// processes, the embedded clip host, the private temporary folder, the data folder's lock),
    /// each step with a short time limit, then flushes the log. No game code runs here: whatever
    /// the stuck main thread had not handed to a writer yet is lost, as in a kill.
    /// </summary>
    static void RescueAfterSignal()
    {
        var limit = TimeSpan.FromSeconds(2);
        var prefs = GameHost.Current?.Prefs;
        if (prefs != null) Limited("writing the preferences", prefs.Flush, limit);
        Limited("writing the saved boards and stats", () => { if (!OrderedFileWriter.Shared.Flush(limit)) throw new TimeoutException(); }, limit + limit);
        Limited("stopping the child processes", () => ChildProcesses.KillAll(), limit);
        if (embeddedHost is { } clipHost) Limited("stopping the embedded clip host", () => clipHost.DisposeAsync().AsTask().Wait(), TimeSpan.FromSeconds(1));
        Limited("removing the temporary folder", PrivateTemp.Remove, limit);
        heldLock?.Dispose();
        Log.Flush();
    }

    /// <summary>Runs <paramref name="step"/> on a pool thread and waits at most <paramref name="limit"/>; a failure or a time-out is logged and the next step runs.</summary>
    static void Limited(string what, Action step, TimeSpan limit)
    {
        var task = Task.Run(step);
        try
        {
            if (!task.Wait(limit)) Log.Error($"{what} did not finish within {limit.TotalSeconds:0} s");
        }
        catch (AggregateException e) when (e.InnerException is { } inner && !Faults.IsFatal(inner))
        {
            Log.Error(inner is TimeoutException ? $"{what} did not finish within {limit.TotalSeconds:0} s" : $"{what} failed: {inner.Message}");
        }
    }

    /// <summary>
    /// Starts our clip host inside the game process on loopback (a free port) serving the
    /// generated clip pack and house adverts, and returns its base address; it stops when the
    /// game exits. Null (with a log line) when it cannot start, e.g. without a content folder:
    /// the game then uses the configured address and shows its no-internet notice until a host
    /// answers there.
    /// </summary>
    static async Task<string?> StartEmbeddedClipHost(string contentDir)
    {
        if (!Directory.Exists(contentDir))
        {
            Console.Error.WriteLine($"VideoJigsaw: no content folder {contentDir}: the embedded clip host is not started");
            return null;
        }
        try
        {
            embeddedHost = await ClipHost.ClipHostServer.StartAsync(new ClipHost.ClipHostOptions
            {
                ContentDir = contentDir,
                Ads = Settings.AdsOff ? ClipHost.AdMode.NoFill : ClipHost.AdMode.Fill,
                // Its callbacks come back on the game's main thread, like every other piece of work from other threads.
                RequestLog = line => Log.Info("clip host: " + line),
                CallbackContext = MainThread.Context,
            });
            return embeddedHost.BaseAddress.AbsoluteUri;
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            Console.Error.WriteLine($"VideoJigsaw: the embedded clip host could not start: {e.Message}");
            return null;
        }
    }

    static InputScript LoadScript(string path)
    {
        string text = InputScriptFile.Read(path);
        try { return InputScript.Parse(text); }
        catch (FormatException e) { throw new UsageException($"{path}: {e.Message}"); }
    }
}
