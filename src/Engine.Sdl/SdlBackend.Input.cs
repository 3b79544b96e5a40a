/*
 * PumpEvents empties SDL's queue and passes what the engine understands to the InputCollector,
 * with positions in window pixels. MapKey and MapPadButton translate codes and return null for
 * those the engine has no use for, which are then dropped. Events that change or may lose the
 * window's picture also invalidate the graphics device so that the next frame is drawn.
 * OpenGamepad fills the gamepads table, from which the removal event and Dispose close the
 * handles. The result turns false once a quit has been seen.
 */
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>The window's events turned into the engine's input: fingers, mouse, keys, gamepads, drops, focus and visibility.</summary>
public sealed unsafe partial class SdlBackend
{
    // ---------- events ----------

    public bool PumpEvents(InputCollector input)
    {
        // A disposed backend answers as if quit, so a loop driven by the result ends.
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
                    // Sets the flag without leaving the loop: events queued behind the quit are
                    // still delivered, and the strings below are still freed.
                    quit = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                    (pw, ph) = WindowPixels;
                    // Size and density are read again inside the loop because touches and mouse
                    // events later in this same pump must be scaled by the new values.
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
                    // Joins device and finger into one key, so equal finger ids on two touch
                    // devices stay apart: device 2, finger 3 gives 2000009. Large device ids may
                    // overflow; unchecked lets them wrap, and the same pair still yields the same
                    // key from down to up.
                    long dev = unchecked((long)(ulong)f.touchID * 1_000_003L + (long)(ulong)f.fingerID);
                    // Touches come as fractions of the window: 0.5 across 540 pixels is 270.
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
                    // Mouse positions come in window units: 150 at density 2 is pixel 300.
                    input.MouseMove(new Vec2(e.motion.x * density, e.motion.y * density));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    // Buttons other than the left are dropped, as are clicks SDL makes up from a
                    // touch, which has already arrived as a finger event.
                    if (e.button.which == SDL_TOUCH_MOUSEID || e.button.button != SDL_BUTTON_LEFT) break;
                    input.MouseButton(e.button.down, new Vec2(e.button.x * density, e.button.y * density));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                    if (e.wheel.which == SDL_TOUCH_MOUSEID) break;
                    // With flipped (natural) scrolling SDL reports the opposite sign; negating it
                    // gives the collector one meaning for both settings.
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
                    // P's release is reported as a key press of its own, PreviewUp; other releases
                    // are dropped. The test uses the scancode, as MapKey does for P, so press and
                    // release match on any keyboard layout.
                    if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_P) input.KeyDown(Key.PreviewUp);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                    OpenGamepad(e.gdevice.which);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                    // Remove hands back the handle and forgets it in one step, so Dispose cannot
                    // close it again. An id that was never opened is ignored.
                    if (gamepads.Remove(e.gdevice.which, out var pad)) SDL_CloseGamepad((SDL_Gamepad*)pad);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
                    // Buttons without a counterpart, such as stick clicks, map to null and go no
                    // further.
                    if (MapPadButton((SDL_GamepadButton)e.gbutton.button) is PadButton pb) input.PadButtonDown(pb);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                    if (MapPadButton((SDL_GamepadButton)e.gbutton.button) is PadButton pu) input.PadButtonUp(pu);
                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                {
                    var axis = (SDL_GamepadAxis)e.gaxis.axis;
                    // The raw range is lopsided: -32768 / 32767 falls just below -1, so it is
                    // clamped.
                    float v = Math.Clamp(e.gaxis.value / 32767f, -1f, 1f);
                    // The right stick and the triggers match neither test and are dropped.
                    if (axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) input.PadAxisMoved(PadAxis.LeftX, v);
                    else if (axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY) input.PadAxisMoved(PadAxis.LeftY, v);
                    break;
                }
                case SDL_EventType.SDL_EVENT_DROP_FILE:
                {
                    // The path is copied into a managed string here, so freeing an injected string
                    // after the loop does not affect what the collector received.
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
        // Emptied so that neither the next pump nor Dispose frees the same pointers twice.
        injectedStrings.Clear();
        return !quit;
    }

    void OpenGamepad(SDL_JoystickID id)
    {
        // The table holds one handle per id; opening a pad twice would call for two closes, and
        // the removal event makes one.
        if (gamepads.ContainsKey(id)) return;
        var pad = SDL_OpenGamepad(id);
        // A pad that cannot be opened is logged and not stored; play goes on without it.
        if (pad == null) { Log.Info($"cannot open gamepad {id}: {SDL_GetError()}"); return; }
        gamepads[id] = (IntPtr)pad;
        Log.Info($"gamepad: {SDL_GetGamepadName(pad) ?? "?"}");
    }

    static Key? MapKey(SDL_Scancode sc, SDL_Keycode kc, bool shift)
    {
        // Back and F11 match on either the physical key or the layout's key code. The keys below
        // go by physical position alone: on a Dvorak layout the key in the H position types D but
        // is still the hint key.
        if (sc is SDL_Scancode.SDL_SCANCODE_ESCAPE or SDL_Scancode.SDL_SCANCODE_AC_BACK || kc is SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK) return Key.Back;
        if (sc == SDL_Scancode.SDL_SCANCODE_F11 || kc == SDL_Keycode.SDLK_F11) return Key.F11;
        // Shift changes the result for Tab alone; Shift with an arrow is still that arrow.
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

    /// <summary>
    /// Maps by position, not by the printed label: the bottom face button is A on any pad. Keep it
    /// the inverse of ToSdl, or injected buttons would arrive as different ones.
    /// </summary>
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
}
