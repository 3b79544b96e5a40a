namespace Engine.InputSystem;

/// <summary>
/// Turns device events into per-frame input, the same way for every backend:
/// new fingers take the lowest free finger id (as phones number them), a finger or button
/// that goes down and up within one frame is reported down in that frame and up in the next,
/// so no press is lost.
/// </summary>
public sealed class InputCollector
{
    sealed class Finger
    {
        public long device; public int id; public Vec2 pos;
        public bool began, moved, ended, canceled, reported;
    }

    readonly List<Finger> fingers = new();
    static readonly Predicate<Finger> gone = f => f.reported && (f.ended || f.canceled);
    readonly InputFrame frame = new();
    bool mouseHeld, pendingMouseDown, pendingMouseUp, mouseDownReportedThisFrame;
    Vec2 mousePos, mouseDelta;
    float wheel;
    readonly HashSet<Key> keys = new();

    public void FingerDown(long device, Vec2 pos)
    {
        if (Live(device) != null) { FingerMove(device, pos); return; }
        int id = 0;
        while (IdTaken(id)) id++;
        fingers.Add(new Finger { device = device, id = id, pos = pos, began = true });
    }

    public void FingerMove(long device, Vec2 pos)
    {
        var f = Live(device);
        if (f == null) return;
        if (f.pos != pos) { f.pos = pos; f.moved = true; }
    }

    Finger? Live(long device)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.device == device && !f.ended && !f.canceled) return f;
        }
        return null;
    }

    bool IdTaken(int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].id == id) return true;
        return false;
    }

    public void FingerUp(long device, Vec2 pos, bool canceled = false)
    {
        var f = Live(device);
        if (f == null) return;
        if (f.pos != pos) { f.pos = pos; f.moved = true; }
        if (canceled) f.canceled = true; else f.ended = true;
    }

    public void MouseMove(Vec2 pos)
    {
        mouseDelta += pos - mousePos;
        mousePos = pos;
    }

    public void MouseButton(bool down, Vec2 pos)
    {
        MouseMove(pos);
        if (down) pendingMouseDown = true; else pendingMouseUp = true;
    }

    public void Wheel(float dy) => wheel += dy;
    public void KeyDown(Key k) => keys.Add(k);

    readonly HashSet<PadButton> pads = new();
    readonly List<string> drops = new();
    readonly int[] stick = new int[2];
    bool focused = true, visible = true;

    /// <summary>Threshold of the left stick: past <see cref="StickPress"/> it counts as a d-pad press, back under <see cref="StickRelease"/> it is free again.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.25f;

    /// <summary>
    /// A gamepad button went down. The game is played with keys, so each button also stands
    /// for a key: A and Start are Enter, B and Back are the back key, the d-pad the arrows,
    /// the right shoulder Tab and the left one Shift+Tab, X the hint key and Y the preview key.
    /// </summary>
    public void PadButtonDown(PadButton b)
    {
        pads.Add(b);
        Key? k = b switch
        {
            PadButton.A or PadButton.Start => Key.Enter,
            PadButton.B or PadButton.Back => Key.Back,
            PadButton.DPadUp => Key.Up,
            PadButton.DPadDown => Key.Down,
            PadButton.DPadLeft => Key.Left,
            PadButton.DPadRight => Key.Right,
            PadButton.RightShoulder => Key.Tab,
            PadButton.LeftShoulder => Key.BackTab,
            PadButton.X => Key.Hint,
            PadButton.Y => Key.Preview,
            _ => null,
        };
        if (k is Key key) keys.Add(key);
    }

    /// <summary>A gamepad button came up: only Y has a meaning then (the preview key released).</summary>
    public void PadButtonUp(PadButton b)
    {
        if (b == PadButton.Y) keys.Add(Key.PreviewUp);
    }

    /// <summary>
    /// The left stick moved (value −1..1, y down). Pushing it past half way is one d-pad press
    /// in that direction; it must come back near the middle before it presses again.
    /// </summary>
    public void PadAxisMoved(PadAxis axis, float value)
    {
        int i = axis == PadAxis.LeftX ? 0 : 1;
        int dir = stick[i];
        if (dir != 0 && MathF.Abs(value) < StickRelease) dir = 0;
        if (dir == 0 && MathF.Abs(value) > StickPress)
        {
            dir = Math.Sign(value);
            PadButtonDown(i == 0 ? (dir > 0 ? PadButton.DPadRight : PadButton.DPadLeft) : (dir > 0 ? PadButton.DPadDown : PadButton.DPadUp));
        }
        stick[i] = dir;
    }

    /// <summary>A file was dropped onto the window.</summary>
    public void FileDropped(string path) { if (!string.IsNullOrEmpty(path)) drops.Add(path); }
    /// <summary>The window gained or lost the keyboard focus.</summary>
    public void WindowFocus(bool hasFocus) => focused = hasFocus;
    /// <summary>The window was shown or restored (true), or minimised or hidden (false).</summary>
    public void WindowShown(bool shown) => visible = shown;
    public bool Focused => focused;
    public bool Visible => visible;

    public Vec2 MousePosition => mousePos;

    /// <summary>Builds the input of the frame that starts now and resets the per-frame events.</summary>
    public InputFrame BuildFrame()
    {
        frame.touches.Clear();
        // Fingers reported as ended or cancelled last frame are gone now.
        fingers.RemoveAll(gone);
        foreach (var f in fingers)
        {
            TouchPhase ph;
            if (f.began) { ph = TouchPhase.Began; f.began = false; }
            else if (f.ended) ph = TouchPhase.Ended;
            else if (f.canceled) ph = TouchPhase.Canceled;
            else if (f.moved) ph = TouchPhase.Moved;
            else ph = TouchPhase.Stationary;
            if (ph == TouchPhase.Ended || ph == TouchPhase.Canceled) f.reported = true;
            f.moved = false;
            frame.touches.Add(new Touch { fingerId = f.id, position = f.pos, phase = ph });
        }

        bool down = false, up = false;
        if (pendingMouseDown && !mouseHeld) { down = true; mouseHeld = true; pendingMouseDown = false; }
        else if (pendingMouseDown && mouseHeld) pendingMouseDown = false;
        if (!down && pendingMouseUp && mouseHeld) { up = true; mouseHeld = false; pendingMouseUp = false; }
        else if (!down && pendingMouseUp) pendingMouseUp = false;
        mouseDownReportedThisFrame = down;
        frame.mouseDown = down; frame.mouseUp = up; frame.mouseHeld = mouseHeld;
        frame.mousePosition = mousePos;
        frame.mouseDelta = mouseDelta; mouseDelta = Vec2.Zero;
        frame.wheel = wheel; wheel = 0;
        frame.keysDown.Clear(); frame.keysDown.UnionWith(keys); keys.Clear();
        frame.padDown.Clear(); frame.padDown.UnionWith(pads); pads.Clear();
        frame.droppedFiles.Clear(); frame.droppedFiles.AddRange(drops); drops.Clear();
        frame.focused = focused; frame.visible = visible;
        return frame;
    }
}
