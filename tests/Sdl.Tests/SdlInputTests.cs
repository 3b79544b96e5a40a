/*
 * Drives the engine's static Input through SDL's event queue and checks what a game would read
 * from it. A test opens its own SdlTestHost, queues events with Inject or with a raw
 * SDL_PushEvent, then calls Step, and the frame run there takes the events in. Presses, releases
 * and dropped files are reported for a single frame, so the asserts must come right after the Step
 * that delivered them. Input belongs to no host, so these tests rely on the assembly running them
 * one at a time.
 */
using Engine;
using VideoJigsaw;

namespace Sdl.Tests;

/// <summary>Touches, clicks and keys pushed into SDL's event queue arrive as the engine's input.</summary>
public class SdlInputTests
{
    /// <summary>
    /// Checks the count before reading index 0, so a lost or doubled touch fails here and not as a
    /// puzzling position mismatch.
    /// </summary>
    static Touch Single()
    {
        Assert.Equal(1, Input.touchCount);
        return Input.GetTouch(0);
    }

    [Fact]
    public void FingerTouchArrivesAsFingerZeroWithItsPhasesAndNoClick()
    {
        using var t = new SdlTestHost(540, 960);
        t.Step();
        // Window 540 × 960 pixels shows the canvas exactly: screen pixels are window pixels with y flipped.
        var steps = new (InputEventKind kind, float x, float y, TouchPhase phase)[]
        {
            (InputEventKind.FingerDown, 100, 200, TouchPhase.Began),
            (InputEventKind.FingerMove, 150, 260, TouchPhase.Moved),
            (InputEventKind.FingerUp, 150, 260, TouchPhase.Ended),
        };
        foreach (var s in steps)
        {
            // One event per frame keeps each phase visible on its own. SDL's finger number 7 must
            // not leak through: the engine hands out its own small ids, here 0.
            t.Inject(s.kind, s.x, s.y, finger: 7);
            t.Step();
            var touch = Single();
            Assert.Equal(0, touch.fingerId);
            Assert.Equal(s.phase, touch.phase);
            Assert.Equal(s.x, touch.position.x, 0.6f);
            // Window y counts down from the top and touch y up from the bottom: 200 becomes 960 -
            // 200 = 760. The 0.6 pixel tolerance leaves room for rounding.
            Assert.Equal(960 - s.y, touch.position.y, 0.6f);
            Assert.False(Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0) || Input.GetMouseButton(0), "a touch must not also be a click");
        }
        // The Ended touch is still listed in the frame of its FingerUp; it takes one more frame to
        // go.
        t.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void SecondFingerTakesTheLowestFreeIdAndCancelIsReported()
    {
        using var t = new SdlTestHost(540, 960);
        t.Step();
        // Both fingers land in the same frame, so ids follow the order of arrival: SDL's 3 becomes
        // 0 and 4 becomes 1.
        t.Inject(InputEventKind.FingerDown, 100, 100, finger: 3);
        t.Inject(InputEventKind.FingerDown, 300, 300, finger: 4);
        t.Step();
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(new[] { 0, 1 }, new[] { Input.GetTouch(0).fingerId, Input.GetTouch(1).fingerId });
        // No position is passed, so the event carries (0, 0); reading 300 afterwards shows that
        // the stored position was kept. Finger 3 is still down, which leaves the cancelled touch
        // at index 1.
        t.Inject(InputEventKind.FingerCancel, finger: 4);
        t.Step();
        var second = Input.GetTouch(1);
        Assert.Equal(TouchPhase.Canceled, second.phase);
        Assert.Equal(300, second.position.x, 0.6f); // a cancel keeps the finger's last position
    }

    [Fact]
    public void MouseClickArrivesAsButtonDownThenUpInWindowPixels()
    {
        using var t = new SdlTestHost(540, 960);
        t.Step();
        // Two events with different positions in one frame: the later one must win, giving (120,
        // 620) and not the move's (50, 60).
        t.Inject(InputEventKind.MouseMove, 50, 60);
        t.Inject(InputEventKind.MouseDown, 120, 340);
        t.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        // In the frame of the press the button counts as both just pressed and held; in the frame
        // of the release it is no longer held.
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(120, Input.mousePosition.x, 0.6f);
        Assert.Equal(960 - 340, Input.mousePosition.y, 0.6f);
        t.Inject(InputEventKind.MouseUp, 120, 340);
        t.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void WheelBackKeyAndResizeTakeTheRealPath()
    {
        using var t = new SdlTestHost(540, 960);
        t.Step();
        t.Inject(InputEventKind.Wheel, amount: 2);
        t.Inject(InputEventKind.Key, key: Key.Back);
        t.Step();
        Assert.Equal(2f, Input.mouseWheel);
        Assert.True(Input.GetKeyDown(Key.Back));
        // Built by hand because the host's Inject helper has no width or height parameter.
        t.Backend.Inject(new InputEvent { kind = InputEventKind.Resize, width = 800, height = 600 });
        t.Step();
        Assert.Equal((800, 600), t.Backend.WindowPixels);
        // 800 × 600 fits the canvas by height: 600 / 1920 of its size.
        Assert.Equal((int)MathF.Round(1080 * 600 / 1920f), Screen.width);
        // Screen measures the canvas area, not the window: 337.5 rounds to the even 338 across, by
        // the full 600 down. The rest of the 800 pixels is side bars.
        Assert.Equal(600, Screen.height);
    }

    [Fact]
    public unsafe void EventsSdlMakesUpFromTouchesOrTheMouseAreIgnored()
    {
        using var t = new SdlTestHost(540, 960);
        t.Step();
        // What SDL sends when it turns a touch into a mouse click, and a click into a touch.
        SDL.SDL_Event click = default;
        click.button.type = SDL.SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
        // This device id is SDL's mark for a mouse event synthesised from a touch;
        // SDL_MOUSE_TOUCHID below marks the reverse case.
        click.button.which = SDL.SDL3.SDL_TOUCH_MOUSEID;
        click.button.button = (byte)SDL.SDL3.SDL_BUTTON_LEFT;
        click.button.down = true;
        click.button.x = 100; click.button.y = 100;
        SDL.SDL_Event touch = default;
        touch.tfinger.type = SDL.SDL_EventType.SDL_EVENT_FINGER_DOWN;
        touch.tfinger.touchID = SDL.SDL3.SDL_MOUSE_TOUCHID;
        touch.tfinger.fingerID = (SDL.SDL_FingerID)1;
        // SDL finger positions are fractions of the window, so 0.5 is its middle, while the mouse
        // positions above are in pixels.
        touch.tfinger.x = 0.5f; touch.tfinger.y = 0.5f;
        // The push has to succeed for this test to mean anything: otherwise input that was never
        // queued would look like input that was ignored.
        Assert.True((bool)SDL.SDL3.SDL_PushEvent(&click));
        Assert.True((bool)SDL.SDL3.SDL_PushEvent(&touch));
        t.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.Equal(0, Input.touchCount);
        // The same events from real devices do arrive.
        click.button.which = (SDL.SDL_MouseID)1;
        // SDL copies an event when it is pushed, so the same structs can be sent again with only
        // the device ids changed. That leaves the id as the sole reason for the different outcome.
        touch.tfinger.touchID = (SDL.SDL_TouchID)5;
        Assert.True((bool)SDL.SDL3.SDL_PushEvent(&click));
        Assert.True((bool)SDL.SDL3.SDL_PushEvent(&touch));
        t.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(1, Input.touchCount);
    }

    /// <summary>
    /// Builds the raw key event itself because the repeat flag and the modifiers cannot be set
    /// through the host's Inject helper.
    /// </summary>
    static unsafe void PushKey(SDL.SDL_Scancode sc, SDL.SDL_Keycode kc, bool repeat = false, SDL.SDL_Keymod mod = SDL.SDL_Keymod.SDL_KMOD_NONE)
    {
        SDL.SDL_Event e = default;
        e.key.type = SDL.SDL_EventType.SDL_EVENT_KEY_DOWN;
        e.key.scancode = sc; e.key.key = kc; e.key.down = true; e.key.repeat = repeat; e.key.mod = mod;
        Assert.True((bool)SDL.SDL3.SDL_PushEvent(&e));
    }

    [Fact]
    public void NavigationKeysArriveAndOnlyArrowsAndTabRepeat()
    {
        using var t = new SdlTestHost(540, 960);
        t.Step();
        // All five keys share one frame. Keypad Enter must arrive as Enter, and Tab with the right
        // Shift as BackTab alone. The last three are flagged as repeats with no first press before
        // them, so whatever arrives comes from the repeat.
        PushKey(SDL.SDL_Scancode.SDL_SCANCODE_KP_ENTER, SDL.SDL_Keycode.SDLK_KP_ENTER);
        PushKey(SDL.SDL_Scancode.SDL_SCANCODE_TAB, SDL.SDL_Keycode.SDLK_TAB, mod: SDL.SDL_Keymod.SDL_KMOD_RSHIFT);
        PushKey(SDL.SDL_Scancode.SDL_SCANCODE_LEFT, SDL.SDL_Keycode.SDLK_LEFT, repeat: true);
        PushKey(SDL.SDL_Scancode.SDL_SCANCODE_ESCAPE, SDL.SDL_Keycode.SDLK_ESCAPE, repeat: true);
        PushKey(SDL.SDL_Scancode.SDL_SCANCODE_SPACE, SDL.SDL_Keycode.SDLK_SPACE, repeat: true);
        t.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetKeyDown(Key.BackTab));
        Assert.False(Input.GetKeyDown(Key.Tab));
        Assert.True(Input.GetKeyDown(Key.Left)); // a held arrow steps on
        Assert.False(Input.GetKeyDown(Key.Back)); // a held Escape does not go back twice
        Assert.False(Input.GetKeyDown(Key.Space));
        // Through the injection path (what scripts use) every key arrives as itself.
        foreach (var k in new[] { Key.Up, Key.Down, Key.Right, Key.Enter, Key.Space, Key.Tab, Key.BackTab })
        {
            // BackTab is requested directly here, with no Shift involved. One key per frame keeps
            // an earlier key from satisfying a later check.
            t.Inject(InputEventKind.Key, key: k);
            t.Step();
            Assert.True(Input.GetKeyDown(k), k.ToString());
        }
    }

    [Fact]
    public void GamepadDropAndWindowEventsTakeTheRealPath()
    {
        using var t = new SdlTestHost(540, 960);
        t.Step();
        // Pad button B is expected as Key.Back, and a negative LeftY, which is up on a stick, as
        // Key.Up.
        t.Backend.Inject(new InputEvent { kind = InputEventKind.PadButton, pad = PadButton.B });
        t.Backend.Inject(new InputEvent { kind = InputEventKind.PadAxis, axis = PadAxis.LeftY, amount = -0.9f });
        // Accents, a space, an apostrophe and a # would show up any encoding or URL-style handling
        // that alters the path.
        string path = "/tmp/Vidéo de l'été #1.webm";
        t.Backend.Inject(new InputEvent { kind = InputEventKind.DropFile, text = path });
        // For the focus and shown events, amount 0 means lost or hidden and 1 means gained or
        // shown.
        t.Backend.Inject(new InputEvent { kind = InputEventKind.WindowFocus, amount = 0 });
        t.Step();
        Assert.True(Input.GetKeyDown(Key.Back));
        Assert.True(Input.GetKeyDown(Key.Up)); // the stick pushed up
        Assert.Equal(new[] { path }, Input.droppedFiles);
        Assert.False(t.Host.WindowFocused);
        t.Backend.Inject(new InputEvent { kind = InputEventKind.WindowShown, amount = 0 });
        t.Step();
        Assert.False(t.Host.WindowVisible);
        Assert.Empty(Input.droppedFiles);
        t.Backend.Inject(new InputEvent { kind = InputEventKind.WindowShown, amount = 1 });
        t.Backend.Inject(new InputEvent { kind = InputEventKind.WindowFocus, amount = 1 });
        t.Step();
        Assert.True(t.Host.WindowVisible && t.Host.WindowFocused);
    }

    [Fact]
    public void ClosingTheWindowEndsTheLoop()
    {
        using var t = new SdlTestHost(540, 960);
        // RunFrame is called directly because Step discards its result, which turns false once the
        // loop should end.
        Assert.True(t.Host.RunFrame());
        t.Inject(InputEventKind.Quit);
        Assert.False(t.Host.RunFrame());
    }

    [Fact]
    public void GameHubReceivesTouchAndClickFromTheRealWindow()
    {
        using var t = new SdlTestHost(540, 960, cfg => GameBoot.Create(cfg));
        t.Step(3);
        var starts = new List<(int id, Vec2 at)>();
        var ends = new List<(int id, Vec2 at)>();
        // The position is read inside the callback, so the list holds it as it was when the touch
        // was announced.
        E.AddTouchStart(id => starts.Add((id, E.touch)));
        E.AddTouchEnd(id => ends.Add((id, E.touch)));

        t.Inject(InputEventKind.FingerDown, 270, 480, finger: 2);
        t.Step();
        t.Inject(InputEventKind.FingerMove, 280, 500, finger: 2);
        t.Step();
        t.Inject(InputEventKind.FingerUp, 280, 500, finger: 2);
        // A second frame after the release would expose a repeated end callback, since exactly one
        // is expected below.
        t.Step(2);
        Assert.Equal(new[] { 0 }, starts.Select(s => s.id));
        Assert.Equal(new[] { 0 }, ends.Select(s => s.id));
        Assert.Equal(270, starts[0].at.x, 0.6f);
        Assert.Equal(480, starts[0].at.y, 0.6f);
        // The start at y 480 reads the same either way up in a 960 pixel window; the end at 500,
        // expected as 460, is what proves the flip.
        Assert.Equal(960 - 500, ends[0].at.y, 0.6f);

        // (Clear of the home button in the bottom-left corner, which is drawn above the logo and takes its presses.)
        t.Inject(InputEventKind.MouseDown, 60, 700);
        t.Step();
        t.Inject(InputEventKind.MouseUp, 60, 700);
        t.Step();
        // The click comes through the same callbacks as the finger, again with id 0, raising each
        // count from 1 to 2.
        Assert.Equal(2, starts.Count);
        Assert.Equal(2, ends.Count);
        Assert.Equal(0, starts[1].id);
        Assert.Equal(60, starts[1].at.x, 0.6f);
        Assert.Equal(260, ends[1].at.y, 0.6f);
    }
}
