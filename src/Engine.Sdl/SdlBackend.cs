using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>How the SDL window is opened.</summary>
public sealed class SdlBackendOptions
{
    public string Title { get; init; } = "Video Jigsaw";
    /// <summary>Window size in logical units; null: portrait 9:16 at 90 % of the display's usable height (540 × 960 when the display cannot be asked).</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>Ask for vertical sync (used where the renderer offers it; the frame pacing works without it).</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Open no sound device at all (the game runs silently without the log line).</summary>
    public bool NoAudio { get; init; }
    /// <summary>SDL video driver to use ("offscreen" for tests); null: SDL's choice (or $SDL_VIDEO_DRIVER).</summary>
    public string? VideoDriver { get; init; }
    /// <summary>SDL audio driver to use ("dummy" for tests); null: SDL's choice (or $SDL_AUDIO_DRIVER).</summary>
    public string? AudioDriver { get; init; }
}

/// <summary>
/// The window backend on SDL3: one resizable, high-DPI window with an SDL_Renderer, SDL's
/// finger, mouse and key events turned into the engine's input, an SDL audio stream and
/// frame pacing at the target rate.
///
/// Input: fingers and the mouse arrive in window pixels. Mouse events that SDL makes up from
/// touches, and touch events it makes up from the mouse, are ignored, so one touch is never
/// also a click. Escape and the AC Back key are the back key; F11 is passed on (the host
/// toggles full screen). Closing the window or a quit request ends the loop.
///
/// <see cref="Inject"/> pushes real SDL events into SDL's queue, so scripted input takes
/// exactly the path a real touch or click takes.
///
/// Frame pacing: give the host <see cref="Clock"/> as its clock; <see cref="WaitForNextFrame"/>
/// sleeps precisely until the frame's start plus 1/fps on that clock, unless vsync is on and
/// the display already paces the presents at that rate (<see cref="FramePacer"/>).
/// </summary>
public sealed unsafe class SdlBackend : IBackend
{
    /// <summary>Touch device id of injected finger events (any id SDL does not use for its own devices).</summary>
    public const ulong InjectedTouchId = 0x564A_5455;
    /// <summary>Mouse id of injected mouse events (a real mouse, not SDL's touch mouse).</summary>
    public const uint InjectedMouseId = 1;

    readonly SDL_Window* window;
    readonly SDL_Renderer* renderer;
    readonly SDL_WindowID windowId;
    readonly SdlGraphicsDevice graphics;
    readonly IAudioDevice audio;
    readonly Dictionary<long, Vec2> injectedFingers = new();
    bool quit, disposed;

    public IClock Clock { get; } = new StopwatchClock();
    public IGraphicsDevice Graphics => graphics;
    public SdlGraphicsDevice SdlGraphics => graphics;
    public IAudioDevice Audio => audio;
    public string VideoDriver { get; }
    public string RendererName { get; }
    /// <summary>True when the renderer accepted vertical sync.</summary>
    public bool VSyncOn { get; }

    public SdlBackend(SdlBackendOptions? options = null)
    {
        options ??= new SdlBackendOptions();
        // The mouse is a mouse: SDL must not turn it into touches (touches into mouse events are filtered below).
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0"u8);
        if (options.VideoDriver != null) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, options.VideoDriver);
        if (options.AudioDriver != null) SDL_SetHint(SDL_HINT_AUDIO_DRIVER, options.AudioDriver);
        SDL_SetAppMetadata("Video Jigsaw", "1.0", "com.videojigsaw.desktop");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new InvalidOperationException($"cannot start SDL video: {SDL_GetError()} (no display? try SDL_VIDEO_DRIVER=offscreen or xvfb-run)");

        var (w, h) = DefaultSize(options);
        window = SDL_CreateWindow(options.Title, w, h, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window == null)
        {
            string err = SDL_GetError() ?? "unknown error";
            SDL_Quit();
            throw new InvalidOperationException($"cannot open the window: {err}");
        }
        windowId = SDL_GetWindowID(window);
        renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            string err = SDL_GetError() ?? "unknown error";
            SDL_DestroyWindow(window);
            SDL_Quit();
            throw new InvalidOperationException($"cannot create a renderer: {err}");
        }
        if (options.VSync) VSyncOn = SDL_SetRenderVSync(renderer, 1);
        VideoDriver = SDL_GetCurrentVideoDriver() ?? "?";
        RendererName = SDL_GetRendererName(renderer) ?? "?";
        graphics = new SdlGraphicsDevice(renderer);
        audio = options.NoAudio ? new SilentAudioDevice() : new SdlAudioDevice();
        Log.Info($"window: {w}×{h} ({VideoDriver}, renderer {RendererName}{(VSyncOn ? ", vsync" : "")})");
    }

    static (int w, int h) DefaultSize(SdlBackendOptions o)
    {
        if (o.Width is int ow && o.Height is int oh) return (ow, oh);
        int w = 540, h = 960;
        var display = SDL_GetPrimaryDisplay();
        SDL_Rect r;
        if (display != 0 && SDL_GetDisplayUsableBounds(display, &r) && r.w > 0 && r.h > 0)
        {
            h = (int)(r.h * 0.9f);
            w = h * 9 / 16;
            if (w > r.w * 0.9f) { w = (int)(r.w * 0.9f); h = w * 16 / 9; }
        }
        if (o.Width is int fw) { w = fw; h = fw * 16 / 9; }
        if (o.Height is int fh) { h = fh; w = fh * 9 / 16; }
        return (Math.Max(90, w), Math.Max(160, h));
    }

    public (int width, int height) WindowPixels
    {
        get
        {
            int w, h;
            if (disposed || !SDL_GetWindowSizeInPixels(window, &w, &h)) return (1, 1);
            return (Math.Max(1, w), Math.Max(1, h));
        }
    }

    /// <summary>Window pixels per logical unit (2 on a typical high-DPI display).</summary>
    public float PixelDensity
    {
        get
        {
            float d = disposed ? 1 : SDL_GetWindowPixelDensity(window);
            return d > 0 ? d : 1;
        }
    }

    public bool IsFullScreen => !disposed && (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
    public void SetFullScreen(bool on)
    {
        if (disposed || on == IsFullScreen) return;
        SDL_SetWindowFullscreen(window, on);
        SDL_SyncWindow(window);
    }

    // ---------- events ----------

    public bool PumpEvents(InputCollector input)
    {
        if (disposed) return false;
        var (pw, ph) = WindowPixels;
        float density = PixelDensity;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    quit = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                    (pw, ph) = WindowPixels;
                    density = PixelDensity;
                    graphics.Invalidate();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
                case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                    // The window's picture may be gone: the next frame is drawn even if unchanged.
                    graphics.Invalidate();
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                {
                    ref var f = ref e.tfinger;
                    if (f.touchID == SDL_MOUSE_TOUCHID) break; // made up from the mouse
                    long dev = unchecked((long)(ulong)f.touchID * 1_000_003L + (long)(ulong)f.fingerID);
                    var pos = new Vec2(f.x * pw, f.y * ph);
                    switch (f.type)
                    {
                        case SDL_EventType.SDL_EVENT_FINGER_DOWN: input.FingerDown(dev, pos); break;
                        case SDL_EventType.SDL_EVENT_FINGER_MOTION: input.FingerMove(dev, pos); break;
                        case SDL_EventType.SDL_EVENT_FINGER_UP: input.FingerUp(dev, pos); break;
                        default: input.FingerUp(dev, pos, canceled: true); break;
                    }
                    break;
                }
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    if (e.motion.which == SDL_TOUCH_MOUSEID) break; // made up from a touch
                    input.MouseMove(new Vec2(e.motion.x * density, e.motion.y * density));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    if (e.button.which == SDL_TOUCH_MOUSEID || e.button.button != SDL_BUTTON_LEFT) break;
                    input.MouseButton(e.button.down, new Vec2(e.button.x * density, e.button.y * density));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                    if (e.wheel.which == SDL_TOUCH_MOUSEID) break;
                    input.Wheel(e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                    if (e.key.repeat) break;
                    if (e.key.scancode is SDL_Scancode.SDL_SCANCODE_ESCAPE or SDL_Scancode.SDL_SCANCODE_AC_BACK
                        || e.key.key is SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK)
                        input.KeyDown(Key.Back);
                    else if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_F11 || e.key.key == SDL_Keycode.SDLK_F11)
                        input.KeyDown(Key.F11);
                    break;
            }
        }
        return !quit;
    }

    public void Inject(in InputEvent ev)
    {
        if (disposed) return;
        var (pw, ph) = WindowPixels;
        float density = PixelDensity;
        SDL_Event e = default;
        switch (ev.kind)
        {
            case InputEventKind.FingerDown:
            case InputEventKind.FingerMove:
            case InputEventKind.FingerUp:
            case InputEventKind.FingerCancel:
            {
                var pos = ev.position;
                if (ev.kind == InputEventKind.FingerCancel) injectedFingers.TryGetValue(ev.finger, out pos);
                if (ev.kind is InputEventKind.FingerUp or InputEventKind.FingerCancel) injectedFingers.Remove(ev.finger);
                else injectedFingers[ev.finger] = pos;
                ref var f = ref e.tfinger;
                f.type = ev.kind switch
                {
                    InputEventKind.FingerDown => SDL_EventType.SDL_EVENT_FINGER_DOWN,
                    InputEventKind.FingerMove => SDL_EventType.SDL_EVENT_FINGER_MOTION,
                    InputEventKind.FingerUp => SDL_EventType.SDL_EVENT_FINGER_UP,
                    _ => SDL_EventType.SDL_EVENT_FINGER_CANCELED,
                };
                f.touchID = (SDL_TouchID)InjectedTouchId;
                f.fingerID = (SDL_FingerID)(ulong)(ev.finger + 1);
                f.x = pos.x / pw; f.y = pos.y / ph;
                f.pressure = ev.kind is InputEventKind.FingerUp or InputEventKind.FingerCancel ? 0 : 1;
                f.windowID = windowId;
                break;
            }
            case InputEventKind.MouseDown:
            case InputEventKind.MouseUp:
            {
                ref var b = ref e.button;
                b.type = ev.kind == InputEventKind.MouseDown ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
                b.which = (SDL_MouseID)InjectedMouseId;
                b.windowID = windowId;
                b.button = (byte)SDL_BUTTON_LEFT;
                b.down = ev.kind == InputEventKind.MouseDown;
                b.clicks = 1;
                b.x = ev.position.x / density; b.y = ev.position.y / density;
                break;
            }
            case InputEventKind.MouseMove:
            {
                ref var m = ref e.motion;
                m.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
                m.which = (SDL_MouseID)InjectedMouseId;
                m.windowID = windowId;
                m.x = ev.position.x / density; m.y = ev.position.y / density;
                break;
            }
            case InputEventKind.Wheel:
            {
                ref var w = ref e.wheel;
                w.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
                w.which = (SDL_MouseID)InjectedMouseId;
                w.windowID = windowId;
                w.y = ev.amount;
                w.direction = SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL;
                break;
            }
            case InputEventKind.Key:
            {
                ref var k = ref e.key;
                k.type = SDL_EventType.SDL_EVENT_KEY_DOWN;
                k.windowID = windowId;
                k.down = true;
                (k.scancode, k.key) = ev.key switch
                {
                    Key.Back => (SDL_Scancode.SDL_SCANCODE_ESCAPE, SDL_Keycode.SDLK_ESCAPE),
                    Key.F11 => (SDL_Scancode.SDL_SCANCODE_F11, SDL_Keycode.SDLK_F11),
                    _ => (SDL_Scancode.SDL_SCANCODE_SPACE, SDL_Keycode.SDLK_SPACE),
                };
                break;
            }
            case InputEventKind.Quit:
                e.quit.type = SDL_EventType.SDL_EVENT_QUIT;
                break;
            case InputEventKind.Resize:
                if (ev.width > 0 && ev.height > 0)
                {
                    SDL_SetWindowSize(window, Math.Max(1, (int)MathF.Round(ev.width / density)), Math.Max(1, (int)MathF.Round(ev.height / density)));
                    SDL_SyncWindow(window);
                }
                return;
            default:
                return; // screenshots are taken by the caller
        }
        if (!SDL_PushEvent(&e)) Log.Error($"cannot queue an input event: {SDL_GetError()}");
    }

    // ---------- pacing ----------

    FramePacer? pacer;

    /// <summary>True while presents are paced by the display (vsync on and waiting at the target rate): the loop then does not sleep.</summary>
    public bool PacedByDisplay => pacer?.PacedByDisplay == true;

    /// <summary>Sleeps as <see cref="FramePacer"/> decides: to the frame's start + 1/fps, or not at all while the display paces the presents.</summary>
    public void WaitForNextFrame(double frameStart, int targetFps)
    {
        pacer ??= new FramePacer(VSyncOn);
        double s = pacer.SleepSeconds(frameStart, Clock.CurrentTime, targetFps, graphics.LastFramePresented);
        if (s > 0) SDL_DelayPrecise((ulong)(s * 1e9));
    }

    public void Dispose()
    {
        if (disposed) return;
        graphics.Dispose();
        (audio as IDisposable)?.Dispose();
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        disposed = true;
        SDL_Quit();
    }
}

/// <summary>No sound output at all: samples are dropped.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public int SampleRate => 48000;
    public void Submit(ReadOnlySpan<float> interleavedStereo) { }
    public int QueuedFrames => 0;
}
