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
    /// <summary>
    /// Application id (reverse DNS, e.g. io.example.Game) given to SDL before it starts: it becomes
    /// the window's class on X11 and its app id on Wayland, so the desktop matches the window to
    /// the .desktop entry of that name (and its StartupWMClass). Null: SDL's default (the program's name).
    /// </summary>
    public string? AppId { get; init; }
    /// <summary>Version given to SDL's app metadata.</summary>
    public string AppVersion { get; init; } = "1.0";
    /// <summary>Window icon (RGBA pixels, top row first); null: the desktop's default icon.</summary>
    public Texture2D? Icon { get; init; }
}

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
                {
                    var k = MapKey(e.key.scancode, e.key.key, (e.key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0);
                    // Held arrows and Tab step on (the system's key repeat); the other keys act once.
                    if (k is Key key && (!e.key.repeat || key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab or Key.BackTab))
                        input.KeyDown(key);
                    break;
                }
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_P) input.KeyDown(Key.PreviewUp);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                    OpenGamepad(e.gdevice.which);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                    if (gamepads.Remove(e.gdevice.which, out var pad)) SDL_CloseGamepad((SDL_Gamepad*)pad);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
                    if (MapPadButton((SDL_GamepadButton)e.gbutton.button) is PadButton pb) input.PadButtonDown(pb);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                    if (MapPadButton((SDL_GamepadButton)e.gbutton.button) is PadButton pu) input.PadButtonUp(pu);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                {
                    var axis = (SDL_GamepadAxis)e.gaxis.axis;
                    float v = Math.Clamp(e.gaxis.value / 32767f, -1f, 1f);
                    if (axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) input.PadAxisMoved(PadAxis.LeftX, v);
                    else if (axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY) input.PadAxisMoved(PadAxis.LeftY, v);
                    break;
                }
                case SDL_EventType.SDL_EVENT_DROP_FILE:
                {
                    string? path = e.drop.data == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)e.drop.data);
                    if (!string.IsNullOrEmpty(path)) input.FileDropped(path);
                    break;
                }
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED: input.WindowFocus(true); break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST: input.WindowFocus(false); break;
                case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
                    input.WindowShown(false);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                    input.WindowShown(true);
                    // The window's picture may be gone: the next frame is drawn even if unchanged.
                    graphics.Invalidate();
                    break;
            }
        }
        // SDL has handed every queued event over: the strings of injected drops can go.
        foreach (var p in injectedStrings) System.Runtime.InteropServices.Marshal.FreeCoTaskMem(p);
        injectedStrings.Clear();
        return !quit;
    }

    void OpenGamepad(SDL_JoystickID id)
    {
        if (gamepads.ContainsKey(id)) return;
        var pad = SDL_OpenGamepad(id);
        if (pad == null) { Log.Info($"cannot open gamepad {id}: {SDL_GetError()}"); return; }
        gamepads[id] = (IntPtr)pad;
        Log.Info($"gamepad: {SDL_GetGamepadName(pad) ?? "?"}");
    }

    static Key? MapKey(SDL_Scancode sc, SDL_Keycode kc, bool shift)
    {
        if (sc is SDL_Scancode.SDL_SCANCODE_ESCAPE or SDL_Scancode.SDL_SCANCODE_AC_BACK || kc is SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK) return Key.Back;
        if (sc == SDL_Scancode.SDL_SCANCODE_F11 || kc == SDL_Keycode.SDLK_F11) return Key.F11;
        return sc switch
        {
            SDL_Scancode.SDL_SCANCODE_UP => Key.Up,
            SDL_Scancode.SDL_SCANCODE_DOWN => Key.Down,
            SDL_Scancode.SDL_SCANCODE_LEFT => Key.Left,
            SDL_Scancode.SDL_SCANCODE_RIGHT => Key.Right,
            SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER or SDL_Scancode.SDL_SCANCODE_RETURN2 => Key.Enter,
            SDL_Scancode.SDL_SCANCODE_SPACE => Key.Space,
            SDL_Scancode.SDL_SCANCODE_TAB => shift ? Key.BackTab : Key.Tab,
            SDL_Scancode.SDL_SCANCODE_H => Key.Hint,
            SDL_Scancode.SDL_SCANCODE_P => Key.Preview,
            _ => null,
        };
    }

    static PadButton? MapPadButton(SDL_GamepadButton b) => b switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => PadButton.A,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => PadButton.B,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => PadButton.X,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => PadButton.Y,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => PadButton.Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => PadButton.Start,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => PadButton.DPadUp,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => PadButton.DPadDown,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => PadButton.DPadLeft,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => PadButton.DPadRight,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => PadButton.LeftShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => PadButton.RightShoulder,
        _ => null,
    };

    static SDL_GamepadButton ToSdl(PadButton b) => b switch
    {
        PadButton.A => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH,
        PadButton.B => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST,
        PadButton.X => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST,
        PadButton.Y => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH,
        PadButton.Back => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK,
        PadButton.Start => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START,
        PadButton.DPadUp => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP,
        PadButton.DPadDown => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
        PadButton.DPadLeft => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT,
        PadButton.DPadRight => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
        PadButton.LeftShoulder => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER,
        _ => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
    };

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
                k.type = ev.key == Key.PreviewUp ? SDL_EventType.SDL_EVENT_KEY_UP : SDL_EventType.SDL_EVENT_KEY_DOWN;
                k.windowID = windowId;
                k.down = ev.key != Key.PreviewUp;
                (k.scancode, k.key) = ev.key switch
                {
                    Key.Back => (SDL_Scancode.SDL_SCANCODE_ESCAPE, SDL_Keycode.SDLK_ESCAPE),
                    Key.F11 => (SDL_Scancode.SDL_SCANCODE_F11, SDL_Keycode.SDLK_F11),
                    Key.Up => (SDL_Scancode.SDL_SCANCODE_UP, SDL_Keycode.SDLK_UP),
                    Key.Down => (SDL_Scancode.SDL_SCANCODE_DOWN, SDL_Keycode.SDLK_DOWN),
                    Key.Left => (SDL_Scancode.SDL_SCANCODE_LEFT, SDL_Keycode.SDLK_LEFT),
                    Key.Right => (SDL_Scancode.SDL_SCANCODE_RIGHT, SDL_Keycode.SDLK_RIGHT),
                    Key.Enter => (SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keycode.SDLK_RETURN),
                    Key.Tab or Key.BackTab => (SDL_Scancode.SDL_SCANCODE_TAB, SDL_Keycode.SDLK_TAB),
                    Key.Hint => (SDL_Scancode.SDL_SCANCODE_H, SDL_Keycode.SDLK_H),
                    Key.Preview or Key.PreviewUp => (SDL_Scancode.SDL_SCANCODE_P, SDL_Keycode.SDLK_P),
                    _ => (SDL_Scancode.SDL_SCANCODE_SPACE, SDL_Keycode.SDLK_SPACE),
                };
                if (ev.key == Key.BackTab) k.mod = SDL_Keymod.SDL_KMOD_LSHIFT;
                break;
            }
            case InputEventKind.PadButton:
            {
                ref var b = ref e.gbutton;
                b.type = SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN;
                b.which = (SDL_JoystickID)InjectedPadId;
                b.button = (byte)ToSdl(ev.pad);
                b.down = true;
                break;
            }
            case InputEventKind.PadAxis:
            {
                ref var a = ref e.gaxis;
                a.type = SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION;
                a.which = (SDL_JoystickID)InjectedPadId;
                a.axis = (byte)(ev.axis == PadAxis.LeftX ? SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX : SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY);
                a.value = (short)Math.Clamp(MathF.Round(ev.amount * 32767f), -32768, 32767);
                break;
            }
            case InputEventKind.DropFile:
            {
                ref var d = ref e.drop;
                d.type = SDL_EventType.SDL_EVENT_DROP_FILE;
                d.windowID = windowId;
                // Our own memory, alive until the next pump has read the event (SDL does not own it).
                var str = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(ev.text ?? "");
                injectedStrings.Add(str);
                d.data = (byte*)str;
                break;
            }
            case InputEventKind.WindowFocus:
                e.window.type = ev.amount != 0 ? SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED : SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST;
                e.window.windowID = windowId;
                break;
            case InputEventKind.WindowShown:
                e.window.type = ev.amount != 0 ? SDL_EventType.SDL_EVENT_WINDOW_RESTORED : SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED;
                e.window.windowID = windowId;
                break;
            case InputEventKind.Quit:
                e.quit.type = SDL_EventType.SDL_EVENT_QUIT;
                break;
            case InputEventKind.Resize:
                if (ev.width > 0 && ev.height > 0)
                {
                    if (offscreenSurface > 0 && Math.Max(ev.width, ev.height) > offscreenSurface)
                        Log.Warning($"offscreen window resized to {ev.width}×{ev.height}, beyond its {offscreenSurface}-pixel drawing surface: the picture is clipped");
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

/// <summary>No sound output at all: samples are dropped.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public int SampleRate => 48000;
    public void Submit(ReadOnlySpan<float> interleavedStereo) { }
    public int QueuedFrames => 0;
    public IAudioVoice? OpenVoice(int channels, int rate) => null;
}
