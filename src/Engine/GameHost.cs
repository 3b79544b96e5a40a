using System.Diagnostics;

namespace Engine;

public sealed class HostConfig
{
    public required IBackend Backend { get; init; }
    public IClock Clock { get; init; } = new StopwatchClock();
    public string DataPath { get; init; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "videojigsaw");
    public string ContentRoot { get; init; } = "content";
    public int? Seed { get; init; }
    /// <summary>Null: a preferences file in the data folder; tests may pass an in-memory store.</summary>
    public Prefs? Prefs { get; init; }
    public IReachability Reachability { get; init; } = new FixedReachability();
    public IUrlOpener? UrlOpener { get; init; }
    public Func<DateTime>? LocalNow { get; init; }
    public Rgba ClearColor { get; init; } = new(0.02f, 0.02f, 0.05f, 1);
}

/// <summary>
/// The host engine: one scene, the frame loop and the devices of a backend. Each frame:
/// read the clock, pump device events into this frame's input, let the UI handle pointers,
/// run start hooks, frame hooks, timed routines, main-thread callbacks, engine components
/// (video, particles, audio sources), the audio mixer, the GUI hooks, remove destroyed objects,
/// then draw. <see cref="Current"/> is the host the game's static code talks to.
/// </summary>
public sealed class GameHost : IDisposable
{
    public static GameHost? Current { get; private set; }

    public Scene Scene { get; } = new();
    public IBackend Backend { get; }
    public IClock Clock { get; }
    public InputCollector InputCollector { get; } = new();
    public UiSystem Ui { get; } = new();
    public GameRandom Random { get; }
    public Prefs Prefs { get; }
    public ResourceLoader Resources { get; }
    public AudioMixer Mixer { get; }
    public IReachability Reachability { get; }
    public IUrlOpener UrlOpener { get; }
    public string DataPath { get; }
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    public Viewport Viewport { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Whether the window has the keyboard focus (as the last events said).</summary>
    public bool WindowFocused => InputCollector.Focused;
    /// <summary>Whether the window is shown: false while it is minimised or hidden (frames are then not drawn).</summary>
    public bool WindowVisible => InputCollector.Visible;
    /// <summary>
    /// While set, game time stands still: <see cref="Time.deltaTime"/> is 0 and
    /// <see cref="Time.time"/> does not advance, so timed routines and delayed calls wait, the
    /// video player holds its frame and audio sources hold their place (the mixer renders
    /// nothing). Frames are still run and drawn, at <see cref="PausedFrameRate"/> in
    /// <see cref="Run"/>, so the window repaints and input is read. Takes effect from the next frame.
    /// </summary>
    public bool Paused { get; set; }
    /// <summary>Frames per second while <see cref="Paused"/> (the game is in the background: spare the CPU).</summary>
    public int PausedFrameRate { get; set; } = 15;
    bool lastFocused = true;
    /// <summary>Raised when the window's size changes (the game re-derives what depends on pixels).</summary>
    public event Action? ScreenResized;
    /// <summary>Runs once per frame before device events are read (the input script player injects here).</summary>
    public event Action<GameHost>? BeforeFrame;
    readonly Func<DateTime> localNow;
    Func<Vec2, Vec2>? screenToCanvas;
    readonly Rgba clear;
    double lastClock;
    bool started;

    public GameHost(HostConfig cfg)
    {
        Backend = cfg.Backend;
        Clock = cfg.Clock;
        DataPath = cfg.DataPath;
        Directory.CreateDirectory(DataPath);
        Random = new GameRandom(cfg.Seed);
        Prefs = cfg.Prefs ?? new Prefs(System.IO.Path.Combine(DataPath, "prefs.txt"));
        Resources = new ResourceLoader(cfg.ContentRoot);
        Reachability = cfg.Reachability;
        UrlOpener = cfg.UrlOpener ?? new SystemUrlOpener();
        localNow = cfg.LocalNow ?? (() => DateTime.Now);
        clear = cfg.ClearColor;
        Mixer = new AudioMixer(Backend.Audio);
        Graphics.Device = Backend.Graphics;
        HookUnhandled();
        Current = this;
        MainThread.Clear();
        previousContext = MainThread.Install();
        Time.time = 0; Time.deltaTime = 0; Time.frameCount = 0;
        Input.current = new InputFrame();
        Input.captured = false;
        UpdateViewport(force: true);
    }

    public DateTime LocalNow() => localNow();

    /// <summary>
    /// The fatal path of the error policy (<see cref="Faults"/>): the entry point calls it with
    /// an exception that escaped the frame loop; it logs it with its stack, flushes the
    /// preferences, shows the backend's error dialog and returns the exit status (non-zero).
    /// </summary>
    public int Fail(Exception e) => Faults.Stop(e, Backend, Prefs, System.IO.Path.Combine(DataPath, "game.log"));

    static int unhandledHooked;

    /// <summary>
    /// An exception nobody caught on another thread ends the process whatever we do; on the way
    /// out it is logged with its stack and the preferences are saved, like any fatal error.
    /// </summary>
    static void HookUnhandled()
    {
        if (Interlocked.Exchange(ref unhandledHooked, 1) != 0) return;
        AppDomain.CurrentDomain.UnhandledException += (_, a) =>
        {
            var h = Current;
            var e = a.ExceptionObject as Exception ?? new Exception(a.ExceptionObject?.ToString());
            if (h != null) h.Fail(e);
            else Log.Error($"the game stopped on an unexpected error: {e}");
        };
        // A task whose failure nobody looked at: logged (once per task), never a silent loss.
        TaskScheduler.UnobservedTaskException += (_, a) =>
        {
            Log.Error($"a background task failed and nobody waited for it: {a.Exception}");
            a.SetObserved();
        };
    }
    public void RequestQuit() => QuitRequested = true;

    void UpdateViewport(bool force)
    {
        var (w, h) = Backend.WindowPixels;
        var vp = new Viewport(w, h);
        bool changed = force || vp.windowWidth != Viewport.windowWidth || vp.windowHeight != Viewport.windowHeight;
        Viewport = vp;
        Screen.width = Math.Max(1, (int)MathF.Round(vp.width));
        Screen.height = Math.Max(1, (int)MathF.Round(vp.height));
        float vw = vp.windowWidth / vp.scale, vh = vp.windowHeight / vp.scale;
        Ui.Visible = new RectF(-vw * 0.5f, -vh * 0.5f, vw, vh);
        if (changed && !force) { Ui.CancelAll(); ScreenResized?.Invoke(); }
    }

    /// <summary>Window pixels to game screen pixels (origin bottom-left of the canvas area, y up).</summary>
    public Vec2 WindowToScreen(Vec2 w)
    {
        var s = Viewport.WindowToScreen(w);
        return new Vec2(s.x * Screen.width / Viewport.width, s.y * Screen.height / Viewport.height);
    }

    /// <summary>Game screen pixels to canvas units (origin at the canvas centre).</summary>
    public Vec2 ScreenToCanvas(Vec2 s) =>
        new(s.x * (Viewport.CanvasWidth / Screen.width) - Viewport.CanvasWidth * 0.5f,
            s.y * (Viewport.CanvasHeight / Screen.height) - Viewport.CanvasHeight * 0.5f);

    /// <summary>Canvas units (origin bottom-left, 0..1080 × 0..1920) to window pixels: used by input scripts.</summary>
    public Vec2 CanvasToWindow(Vec2 c) => Viewport.CanvasToWindow(new Vec2(c.x - Viewport.CanvasWidth * 0.5f, c.y - Viewport.CanvasHeight * 0.5f));

    /// <summary>Runs the creation and start hooks of the scene built so far.</summary>
    public void Start()
    {
        if (started) return;
        started = true;
        lastClock = Clock.CurrentTime;
        Scene.Start();
    }

    /// <summary>Runs one frame; returns false once the game should stop.</summary>
    public bool RunFrame()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        Stats.BeginFrame(t0);
        bool more = RunFrameInner();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Stats.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - a0, t1, Backend.Graphics.LastFramePresented);
        return more;
    }

    /// <summary>Main-thread time and allocations of every frame (the wait for the next frame excluded).</summary>
    public FrameStats Stats { get; } = new();

    bool RunFrameInner()
    {
        if (!started) Start();
        Current = this;
        double now = Clock.CurrentTime;
        float dt = Paused ? 0f : (float)Math.Clamp(now - lastClock, 0, 0.1);
        lastClock = now;
        Time.deltaTime = dt;
        Time.time += dt;
        Time.frameCount = ++FrameCount;

        BeforeFrame?.Invoke(this);
        if (!Backend.PumpEvents(InputCollector)) QuitRequested = true;
        UpdateViewport(force: false);
        var frame = InputCollector.BuildFrame();
        ToScreen(frame);
        Input.current = frame;
        // Presses in progress when the window loses the focus would never see their release.
        if (lastFocused && !frame.focused) Ui.CancelAll();
        lastFocused = frame.focused;
        Stats.Mark(FramePhase.Input);

        Ui.ProcessInput(frame, screenToCanvas ??= ScreenToCanvas);
        if (frame.keysDown.Contains(Key.F11)) Backend.SetFullScreen(!Backend.IsFullScreen);
        Scene.RunPendingStarts();
        Scene.RunUpdates();
        Scene.RunRoutines();
        Stats.Mark(FramePhase.Update);
        MainThread.RunPending();
        Stats.Mark(FramePhase.Posted);
        Scene.RunTicking(dt);
        Stats.Mark(FramePhase.Engine);
        Mixer.Mix(dt);
        Stats.Mark(FramePhase.Mixer);
        Scene.RunGui();
        Scene.FlushDestroyed();
        Stats.Mark(FramePhase.Gui);

        Ui.Build(Scene);
        Stats.Mark(FramePhase.Build);
        long r0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // A minimised or hidden window shows nothing: the frame is built (hit tests, focus) but not drawn.
        if (WindowVisible) Backend.Graphics.RenderFrame(Ui.List, Viewport, clear);
        double presentMs = WindowVisible ? Backend.Graphics.LastPresentMilliseconds : 0;
        // A frame that drew nothing new has time to spare: one loaded picture goes to the device.
        if (!Backend.Graphics.LastFramePresented && Resources.NextTextureToPreload() is Texture2D pre) Backend.Graphics.Preload(pre);
        Stats.AddRender(System.Diagnostics.Stopwatch.GetElapsedTime(r0).TotalMilliseconds, presentMs);
        return !QuitRequested;
    }

    void ToScreen(InputFrame f)
    {
        for (int i = 0; i < f.touches.Count; i++)
        {
            var t = f.touches[i];
            t.position = WindowToScreen(t.position);
            f.touches[i] = t;
        }
        var before = WindowToScreen(f.mousePosition - f.mouseDelta);
        f.mousePosition = WindowToScreen(f.mousePosition);
        f.mouseDelta = f.mousePosition - before;
    }

    /// <summary>Runs frames paced by the backend until quit or <paramref name="maxFrames"/> frames.</summary>
    public void Run(long maxFrames = -1)
    {
        Start();
        while (maxFrames < 0 || FrameCount < maxFrames)
        {
            double t0 = Clock.CurrentTime;
            if (!RunFrame()) break;
            Backend.WaitForNextFrame(t0, Paused ? Math.Min(PausedFrameRate, TargetFrameRate) : TargetFrameRate);
        }
    }

    readonly List<object> owned = new();
    readonly SynchronizationContext? previousContext;
    bool disposed;

    /// <summary>
    /// Hands the host something to dispose when it shuts down (the entry point's backend, its
    /// embedded clip host, the reachability probe): an <see cref="IDisposable"/> or an
    /// <see cref="IAsyncDisposable"/>. Disposed last handed first, after the game's own parts.
    /// </summary>
    public T Own<T>(T disposable) where T : class
    {
        if (disposable is not (IDisposable or IAsyncDisposable)) throw new ArgumentException("not disposable", nameof(disposable));
        owned.Add(disposable);
        return disposable;
    }

    /// <summary>How long shutdown waits for background work (decoders, a clip host) before it goes on.</summary>
    public static TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Shuts the game down, in this order (each step logs its own failure and the next runs anyway):
    /// <list type="number">
    /// <item>the scene: every object is destroyed, so video players stop their decoders, sources
    /// their sounds, the game's components their work;</item>
    /// <item>background video work: prepares still running end, and every decoder thread is gone,
    /// its ffmpeg process killed and reaped;</item>
    /// <item>the audio mixer: every voice and music stream closed;</item>
    /// <item>the resources: loaded and registered textures, render textures and sounds freed;</item>
    /// <item>the preferences: written to disk (after the scene, so what it stored on the way out is kept);</item>
    /// <item>callbacks still queued for the main thread are dropped, and the main-thread context removed;</item>
    /// <item>what the entry point handed over with <see cref="Own"/>, last handed first (the
    /// window and audio device of the backend, the clip host: its server stops and its
    /// callbacks end).</item>
    /// </list>
    /// A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Current = this;
        Step("the scene", () =>
        {
            foreach (var r in Scene.Roots.ToArray()) Scene.Destroy(r);
            Scene.FlushDestroyed();
        });
        Step("video decoders", () =>
        {
            if (!VideoPlayer.WaitForBackgroundWork(ShutdownTimeout)) Log.Error("shutdown: video work was still running after the time-out");
        });
        Step("the audio mixer", Mixer.Dispose);
        Step("the resources", Resources.Dispose);
        Step("the preferences", Prefs.Flush);
        Step("main-thread callbacks", () => { MainThread.Clear(); MainThread.Uninstall(previousContext); });
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            var o = owned[i];
            Step(o.GetType().Name, () =>
            {
                if (o is IAsyncDisposable ad)
                {
                    if (!ad.DisposeAsync().AsTask().Wait(ShutdownTimeout)) Log.Error($"shutdown: {o.GetType().Name} did not stop within {ShutdownTimeout.TotalSeconds:0} s");
                }
                else ((IDisposable)o).Dispose();
            });
        }
        owned.Clear();
        if (Current == this) Current = null;
    }

    static void Step(string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"shutdown: stopping {what} failed: {e}"); }
    }
}

/// <summary>The steps of a frame that <see cref="FrameStats"/> times separately when asked to.</summary>
public enum FramePhase
{
    /// <summary>device events and this frame's input</summary>
    Input,
    /// <summary>UI input, start hooks, frame hooks, timed routines</summary>
    Update,
    /// <summary>callbacks posted from other threads</summary>
    Posted,
    /// <summary>engine components: video players (upload and draw into their targets), particles, audio sources</summary>
    Engine,
    /// <summary>the audio mixer</summary>
    Mixer,
    /// <summary>GUI hooks and removing destroyed objects</summary>
    Gui,
    /// <summary>the UI walk building the draw list</summary>
    Build,
    /// <summary>the backend drawing the list (up to the present)</summary>
    Draw,
    /// <summary>the backend's present (with vertical sync this waits for the display)</summary>
    Present,
}

/// <summary>
/// Per-frame figures kept in preallocated arrays (the last 131,072 frames, about 36 minutes at
/// 60 fps), summarised on demand: main-thread time, allocations, the time drawing the window and
/// the interval between presents. With <see cref="Detailed"/> (benchmarks) every frame's steps
/// (<see cref="FramePhase"/>) and garbage collections are kept too and <see cref="WriteLog"/>
/// writes them out, one line a frame.
/// </summary>
public sealed class FrameStats
{
    const int Capacity = 1 << 17;
    const int Phases = (int)FramePhase.Present + 1;
    readonly float[] ms = new float[Capacity];
    readonly int[] bytes = new int[Capacity];
    readonly float[] renderMs = new float[Capacity];
    readonly float[] intervalMs = new float[Capacity];
    // detailed figures, only when asked for
    float[]? phaseMs;
    byte[]? gcs;
    long count, lastPresent, lastMark;
    int gcSeen0, gcSeen1, gcSeen2;

    /// <summary>Keep every frame's steps and collections (about 6 MB more); set before the first frame.</summary>
    public bool Detailed
    {
        get => phaseMs != null;
        set
        {
            phaseMs = value ? new float[Capacity * Phases] : null;
            gcs = value ? new byte[Capacity] : null;
        }
    }

    internal void BeginFrame(long t0) { lastMark = t0; excluded = 0; }

    long excluded;

    /// <summary>
    /// Runs <paramref name="work"/> outside the frame's figures: a developer's screenshot or a
    /// benchmark's own memory check is not the game's time, and must not show as a slow frame.
    /// </summary>
    public void Untimed(Action work)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { work(); }
        finally
        {
            long d = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            excluded += d; lastMark += d;
            if (lastPresent != 0) lastPresent += d;
        }
    }

    /// <summary>Ends the step <paramref name="phase"/> of this frame (detailed figures only).</summary>
    internal void Mark(FramePhase phase)
    {
        if (phaseMs == null) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        phaseMs[(int)(count % Capacity) * Phases + (int)phase] = (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastMark, now).TotalMilliseconds;
        lastMark = now;
    }

    internal void AddRender(double frameMs, double presentMs)
    {
        int i = (int)(count % Capacity);
        renderMs[i] = (float)frameMs;
        if (phaseMs != null)
        {
            phaseMs[i * Phases + (int)FramePhase.Draw] = (float)Math.Max(0, frameMs - presentMs);
            phaseMs[i * Phases + (int)FramePhase.Present] = (float)presentMs;
        }
    }

    internal void Add(double frameMs, long allocated, long endTimestamp, bool presented = true)
    {
        frameMs = Math.Max(0, frameMs - excluded * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        int i = (int)(count % Capacity);
        ms[i] = (float)frameMs; bytes[i] = (int)Math.Min(int.MaxValue, allocated);
        // Intervals run from present to present of two frames in a row; a frame left unchanged
        // on screen, and the one after it, have none (−1): their gap is by design, not late.
        if (presented)
        {
            intervalMs[i] = lastPresent == 0 ? -1 : (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastPresent, endTimestamp).TotalMilliseconds;
            lastPresent = endTimestamp;
        }
        else { intervalMs[i] = -1; lastPresent = 0; }
        if (gcs != null)
        {
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            // the oldest generation collected in this frame, plus one; 0 when none ran
            gcs[i] = (byte)(g2 != gcSeen2 ? 3 : g1 != gcSeen1 ? 2 : g0 != gcSeen0 ? 1 : 0);
            gcSeen0 = g0; gcSeen1 = g1; gcSeen2 = g2;
        }
        count++;
    }

    public long Count => count;

    /// <summary>Median, 99th percentile and maximum milliseconds and mean/median bytes per frame, skipping the first <paramref name="warmup"/> frames.</summary>
    public string Summary(int warmup = 60)
    {
        int n = (int)Math.Min(count, Capacity);
        int start = count > Capacity ? 0 : Math.Min(warmup, n);
        if (n - start <= 0) return "no frames";
        var t = ms[start..n].ToArray(); Array.Sort(t);
        var b = bytes[start..n].ToArray(); double mean = b.Average(x => (double)x); Array.Sort(b);
        var r = renderMs[start..n].ToArray(); Array.Sort(r);
        return $"{n - start} frames: median {t[t.Length / 2]:0.00} ms, p99 {t[(int)(t.Length * 0.99)]:0.00} ms, max {t[^1]:0.00} ms " +
               $"(of which drawing the window: median {r[r.Length / 2]:0.00} ms, p99 {r[(int)(r.Length * 0.99)]:0.00} ms); " +
               $"allocated per frame median {b[b.Length / 2]} B, mean {mean:0} B";
    }

    /// <summary>Present-to-present intervals of frames presented in a row: median, 95th and 99th percentile and maximum, skipping the first <paramref name="warmup"/> frames.</summary>
    public string IntervalSummary(int warmup = 60)
    {
        int n = (int)Math.Min(count, Capacity);
        int start = count > Capacity ? 0 : Math.Min(Math.Max(1, warmup), n);
        if (n - start <= 0) return "no frames";
        var t = intervalMs[start..n].Where(x => x >= 0).ToArray();
        if (t.Length == 0) return $"no presents in {n - start} frames";
        Array.Sort(t);
        return $"{t.Length} intervals (frames presented in a row): median {t[t.Length / 2]:0.00} ms, p95 {t[(int)(t.Length * 0.95)]:0.00} ms, p99 {t[(int)(t.Length * 0.99)]:0.00} ms, max {t[^1]:0.00} ms";
    }

    /// <summary>
    /// Writes the frames kept, oldest first, one line each: main-thread ms, present-to-present
    /// ms, allocated bytes, the oldest generation collected in the frame (0: none; detailed
    /// figures only), then the milliseconds of each <see cref="FramePhase"/> (detailed only).
    /// A frame that was not presented (nothing changed on screen), and the frame after it, have the interval −1.
    /// </summary>
    public void WriteLog(TextWriter w)
    {
        int n = (int)Math.Min(count, Capacity);
        long first = count - n;
        w.WriteLine("# ms interval_ms bytes gc " + string.Join(' ', Enum.GetNames<FramePhase>()).ToLowerInvariant());
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (long k = first; k < count; k++)
        {
            int i = (int)(k % Capacity);
            w.Write(ms[i].ToString("0.###", inv)); w.Write(' ');
            w.Write(intervalMs[i].ToString("0.###", inv)); w.Write(' ');
            w.Write(bytes[i].ToString(inv)); w.Write(' ');
            w.Write(gcs == null ? "0" : gcs[i].ToString(inv));
            if (phaseMs != null)
                for (int p = 0; p < Phases; p++) { w.Write(' '); w.Write(phaseMs[i * Phases + p].ToString("0.###", inv)); }
            w.WriteLine();
        }
    }
}

/// <summary>Opens an address with the desktop's opener, started without a shell and with the address as one argument.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "https" && u.Scheme != "http"))
        {
            Log.Error($"not opening {url}: only http(s) addresses are opened");
            return;
        }
        string exe = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
            psi.ArgumentList.Add(u.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) { Log.Error($"cannot open {url}: {e.Message}"); }
    }
}
