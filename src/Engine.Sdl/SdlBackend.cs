using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// The window backend on SDL3: one resizable, high-DPI window with an SDL_Renderer, SDL's
/// finger, mouse and key events turned into the engine's input, an SDL audio stream and
/// frame pacing at the target rate.
///
/// Input: fingers and the mouse arrive in window pixels. Mouse events that SDL makes up from
/// touches, and touch events it makes up from the mouse, are ignored, so one touch is never
/// also a click. Escape and the AC Back key are the back key; F11 is passed on (the host
/// toggles full screen); the arrows, Return (and the keypad's Enter), Space and Tab (Shift+Tab
/// is <see cref="Key.BackTab"/>) are the keys of focus navigation, and they repeat while held;
/// H is the hint key, P the preview key (its release is reported as <see cref="Key.PreviewUp"/>).
/// Gamepads are opened as they are plugged in; their buttons and left stick go to the input
/// collector, which turns them into the same keys. A file dropped onto the window, focus
/// changes and minimising or hiding the window are passed on too. Closing the window or a quit
/// request ends the loop.
///
/// <see cref="Inject"/> pushes real SDL events into SDL's queue, so scripted input takes
/// exactly the path a real touch or click takes.
///
/// Frame pacing: give the host <see cref="Clock"/> as its clock; <see cref="WaitForNextFrame"/>
/// sleeps precisely until the frame's start plus 1/fps on that clock, unless vsync is on and
/// the display already paces the presents at that rate (<see cref="FramePacer"/>).
/// </summary>
public sealed unsafe partial class SdlBackend : IBackend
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
    readonly Dictionary<SDL_JoystickID, IntPtr> gamepads = new();
    /// <summary>Path strings of injected drop events, freed once SDL's queue has handed them over.</summary>
    readonly List<IntPtr> injectedStrings = new();
    /// <summary>Joystick id of injected gamepad events (no real device has it).</summary>
    public const uint InjectedPadId = 0x564A_5044;
    bool quit, disposed;

    public IClock Clock { get; } = new StopwatchClock();
    public IGraphicsDevice Graphics => graphics;
    public SdlGraphicsDevice SdlGraphics => graphics;
    public IAudioDevice Audio => audio;
    public string VideoDriver { get; }
    public string RendererName { get; }
    /// <summary>True when the renderer accepted vertical sync.</summary>
    public bool VSyncOn { get; }

    /// <summary>Side of the square drawing surface an offscreen window is made with (see the constructor).</summary>
    const int OffscreenSurfaceSize = 2048;
    /// <summary>The offscreen window's drawing surface side in pixels; 0 on other drivers.</summary>
    readonly int offscreenSurface;

    public SdlBackend(SdlBackendOptions? options = null)
    {
        options ??= new SdlBackendOptions();
        // The mouse is a mouse: SDL must not turn it into touches (touches into mouse events are filtered below).
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0"u8);
        if (options.VideoDriver != null) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, options.VideoDriver);
        if (options.AudioDriver != null) SDL_SetHint(SDL_HINT_AUDIO_DRIVER, options.AudioDriver);
        if (options.AppId != null) SDL_SetHint(SDL_HINT_APP_ID, options.AppId);
        SDL_SetAppMetadata(options.Title, options.AppVersion, options.AppId);
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new InvalidOperationException($"cannot start SDL video: {SDL_GetError()} (no display? try SDL_VIDEO_DRIVER=offscreen or xvfb-run)");

        var (w, h) = DefaultSize(options);
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (SDL_GetCurrentVideoDriver() == "offscreen")
        {
            // SDL's offscreen driver gives an OpenGL window one EGL pbuffer of the window's size
            // when the window is made, and never resizes it: after a larger (or differently
            // shaped) resize the GL renderer would draw clipped to the old size and read back
            // undefined pixels beside it. So the window is made, with its OpenGL surface, at the
            // largest size it is resized to (the GL renderer draws and reads in the pbuffer's
            // bottom-left corner, as large as the window), then given its own size.
            offscreenSurface = Math.Max(OffscreenSurfaceSize, Math.Max(w, h));
            window = SDL_CreateWindow(options.Title, offscreenSurface, offscreenSurface, flags | SDL_WindowFlags.SDL_WINDOW_OPENGL);
            if (window != null) { SDL_SetWindowSize(window, w, h); SDL_SyncWindow(window); }
            else offscreenSurface = 0; // no EGL: the software renderer's surface follows the window
        }
        if (window == null) window = SDL_CreateWindow(options.Title, w, h, flags);
        if (window == null)
        {
            string err = SDL_GetError() ?? "unknown error";
            SDL_Quit();
            throw new InvalidOperationException($"cannot open the window: {err}");
        }
        windowId = SDL_GetWindowID(window);
        // Gamepads are a bonus: without the subsystem the game still plays with keys and pointers.
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD)) Log.Info($"no gamepad support: {SDL_GetError()}");
        renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            string err = SDL_GetError() ?? "unknown error";
            SDL_DestroyWindow(window);
            SDL_Quit();
            throw new InvalidOperationException($"cannot create a renderer: {err}");
        }
        // After the renderer: an OpenGL renderer may have SDL make the window anew, and the icon must be on the one that stays.
        if (options.Icon != null) SetIcon(options.Icon);
        if (options.VSync) VSyncOn = SDL_SetRenderVSync(renderer, 1);
        VideoDriver = SDL_GetCurrentVideoDriver() ?? "?";
        RendererName = SDL_GetRendererName(renderer) ?? "?";
        graphics = new SdlGraphicsDevice(renderer);
        audio = options.NoAudio ? new SilentAudioDevice() : new SdlAudioDevice();
        Log.Info($"window: {w}×{h} ({VideoDriver}, renderer {RendererName}{(VSyncOn ? ", vsync" : "")})");
    }

    /// <summary>Sets the window's icon from RGBA pixels; a refusal is logged, never fatal (the desktop then shows its default).</summary>
    void SetIcon(Texture2D icon)
    {
        if (icon.width <= 0 || icon.height <= 0 || icon.pixels.Length < icon.width * icon.height * 4) return;
        fixed (byte* px = icon.pixels)
        {
            SDL_Surface* s = SDL_CreateSurfaceFrom(icon.width, icon.height, SDL_PIXELFORMAT_RGBA32, (IntPtr)px, icon.width * 4);
            if (s == null) { Log.Info($"window icon not set: {SDL_GetError()}"); return; }
            if (!SDL_SetWindowIcon(window, s)) Log.Info($"window icon not set: {SDL_GetError()}");
            SDL_DestroySurface(s);
        }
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

    /// <summary>
    /// Whether <see cref="ShowErrorDialog"/> may show a message box (the entry point turns it off
    /// for unattended runs, where no one would close it).
    /// </summary>
    public bool ErrorDialogs { get; set; } = true;

    /// <summary>SDL's simple message box over the window; none with the offscreen or dummy driver.</summary>
    public bool ShowErrorDialog(string title, string text)
    {
        if (!ErrorDialogs || VideoDriver is "offscreen" or "dummy" or "evdev") return false;
        return SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, title, text, disposed ? null : window);
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var pad in gamepads.Values) SDL_CloseGamepad((SDL_Gamepad*)pad);
        gamepads.Clear();
        graphics.Dispose();
        (audio as IDisposable)?.Dispose();
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        disposed = true;
        SDL_Quit();
        foreach (var p in injectedStrings) System.Runtime.InteropServices.Marshal.FreeCoTaskMem(p);
        injectedStrings.Clear();
    }
}
