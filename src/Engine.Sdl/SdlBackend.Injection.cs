/*
 * Each InputEvent passed to Inject becomes one SDL_Event pushed into SDL's queue, where PumpEvents
 * later polls it. Positions arrive in window pixels and are divided into SDL's own units here;
 * PumpEvents multiplies them back, so the two conversions must stay inverse. Two collections carry
 * state between calls: injectedFingers holds the last position of each finger still down, and
 * injectedStrings holds native path strings until a pump has read them. A resize is the exception:
 * it acts on the window directly and pushes nothing itself.
 */
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>Scripted input pushed into SDL's own queue as real events (tests and recorded runs).</summary>
public sealed unsafe partial class SdlBackend
{

    /// <summary>
    /// The inverse of MapPadButton, so an injected button comes back from PumpEvents as the same
    /// PadButton. RightShoulder has no arm of its own: it falls to the default, as would any value
    /// added to the enum without an arm here.
    /// </summary>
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
        // After Dispose the window and SDL are gone, so the event is dropped without a log line.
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
                // A cancel ignores the event's own position and ends where the finger was last put
                // down or moved to. This read must come before the removal below. A finger that is
                // not down gets the default position.
                if (ev.kind == InputEventKind.FingerCancel) injectedFingers.TryGetValue(ev.finger, out pos);
                if (ev.kind is InputEventKind.FingerUp or InputEventKind.FingerCancel) injectedFingers.Remove(ev.finger);
                else injectedFingers[ev.finger] = pos;
                // SDL_Event is a union: the ref writes into e itself, whereas a copy would leave
                // the pushed event empty.
                ref var f = ref e.tfinger;
                f.type = ev.kind switch
                {
                    InputEventKind.FingerDown => SDL_EventType.SDL_EVENT_FINGER_DOWN,
                    InputEventKind.FingerMove => SDL_EventType.SDL_EVENT_FINGER_MOTION,
                    InputEventKind.FingerUp => SDL_EventType.SDL_EVENT_FINGER_UP,
                    _ => SDL_EventType.SDL_EVENT_FINGER_CANCELED,
                };
                f.touchID = (SDL_TouchID)InjectedTouchId;
                // Shifted by one because SDL3 treats finger id 0 as invalid: finger 0 is sent as
                // 1.
                f.fingerID = (SDL_FingerID)(ulong)(ev.finger + 1);
                // SDL gives touches as fractions of the window: x 270 in a 540-pixel window is
                // sent as 0.5. WindowPixels is at least 1 each way, so the division is sound. The
                // pump uses the size it finds then, so a resize in between moves the point in
                // proportion.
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
                // Mouse positions travel in SDL's window units, not fractions: at density 2, pixel
                // 300 is sent as 150 and the pump doubles it again.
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
                // PreviewUp is the one key sent as a release. Other keys are sent as a press with
                // no release after it, which suffices because PumpEvents acts on no release but
                // P's.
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
                // Tab and BackTab share a scancode; MapKey tells them apart by the shift modifier
                // alone.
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
                // Scales -1..1 to SDL's 16-bit range: 0.5 gives 16384, and 1 gives 32767. Clamping
                // before the cast keeps an amount such as 2 at 32767 instead of letting it wrap
                // round.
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
                // Remembered so that the next PumpEvents frees it after draining the queue, or
                // Dispose if no pump follows.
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
                    // The wanted size is in pixels but SDL takes window units: 1080 pixels at
                    // density 2 become 540. A side that rounds to 0 is raised to 1.
                    SDL_SetWindowSize(window, Math.Max(1, (int)MathF.Round(ev.width / density)), Math.Max(1, (int)MathF.Round(ev.height / density)));
                    // Waits for the window system to apply the size, so that positions injected
                    // next are divided by the new one.
                    SDL_SyncWindow(window);
                }
                // Returns instead of breaking: SDL queues its own resize events, and e is still
                // blank here.
                return;
            default:
                return; // screenshots are taken by the caller
        }
        // SDL copies the event into its queue, so the local e may go out of scope.
        if (!SDL_PushEvent(&e)) Log.Error($"cannot queue an input event: {SDL_GetError()}");
    }
}
