using System.Diagnostics;

namespace Engine;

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
        Prefs = cfg.Prefs ?? new Prefs(System.IO.Path.Combine(DataPath, "prefs.txt"), cfg.IsOwnPrefsKey);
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
    public int Fail(Exception e) => Faults.Stop(e, Backend, Prefs);

    /// <summary>
    /// An exception nobody caught on another thread ends the process whatever we do: the one
    /// process-wide handler (<see cref="Faults.HookUnhandled"/>) sends it to the current host's
    /// <see cref="Fail"/>, so it is logged once with its stack and the preferences are saved.
    /// </summary>
    static void HookUnhandled()
    {
        Faults.HookUnhandled();
        Faults.FatalStop = e =>
        {
            if (Current is not { } h) return false;
            h.Fail(e);
            return true;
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
        catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"shutdown: stopping {what} failed: {e}"); }
    }
}
