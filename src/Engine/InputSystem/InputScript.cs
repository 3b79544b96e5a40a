using System.Globalization;

namespace Engine.InputSystem;

/// <summary>
/// A small text format of timed input, used by tests and by <c>--input-script</c>.
/// One event a line: <c>FRAME COMMAND ARGS</c>; <c>#</c> starts a comment.
/// Positions are canvas units from the canvas's bottom-left corner (x 0..1080, y 0..1920),
/// so a script works at any window size. Commands:
/// <code>
///   down F X Y     finger F touches at (X, Y)        move F X Y   finger F moves
///   up F X Y       finger F lifts                    cancel F     finger F is cancelled
///   mousedown X Y  primary button down at (X, Y)     mouseup X Y  primary button up
///   mousemove X Y  mouse moves                        wheel DY     wheel (positive scrolls up)
///   key K          a key press: back (Escape), f11, up, down, left, right, enter, space, tab, backtab (Shift+Tab),
///                  hint (H), preview (P held down); "key preview up" releases P
///   pad B          a gamepad button press: a, b, x, y, back, start, up, down, left, right (the d-pad), lb, rb
///   stick X Y      the left stick held at (X, Y), each −1..1, Y up (stick 0 0 lets it go)
///   drop PATH      a file dropped onto the window
///   focus lost|gained               the window loses or regains the keyboard focus
///   minimise|restore|hide|show      the window is minimised, restored, hidden or shown
///   resize W H     window resized (pixels)
///   screenshot P   write a PNG of the frame to P      quit         stop the game
/// </code>
/// FRAME is the frame number (1 = first frame); "+N" means N frames after the previous line.
/// Lines of the same frame are played in the order they are written.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Line(long frame, InputEventKind kind, long finger, Vec2 canvas, float amount, Key key, string? text, int w, int h, PadButton pad = default, PadAxis axis = default);

    static readonly Dictionary<string, Key> keyNames = new()
    {
        ["back"] = Key.Back,
        ["escape"] = Key.Back,
        ["f11"] = Key.F11,
        ["up"] = Key.Up,
        ["down"] = Key.Down,
        ["left"] = Key.Left,
        ["right"] = Key.Right,
        ["enter"] = Key.Enter,
        ["space"] = Key.Space,
        ["tab"] = Key.Tab,
        ["backtab"] = Key.BackTab,
        ["hint"] = Key.Hint,
        ["preview"] = Key.Preview,
    };

    static readonly Dictionary<string, PadButton> padNames = new()
    {
        ["a"] = PadButton.A,
        ["b"] = PadButton.B,
        ["x"] = PadButton.X,
        ["y"] = PadButton.Y,
        ["back"] = PadButton.Back,
        ["start"] = PadButton.Start,
        ["up"] = PadButton.DPadUp,
        ["down"] = PadButton.DPadDown,
        ["left"] = PadButton.DPadLeft,
        ["right"] = PadButton.DPadRight,
        ["lb"] = PadButton.LeftShoulder,
        ["rb"] = PadButton.RightShoulder,
    };

    static T Named<T>(Dictionary<string, T> names, string what, string word) =>
        names.TryGetValue(word.ToLowerInvariant(), out var v) ? v : throw new FormatException($"unknown {what} {word} (one of: {string.Join(", ", names.Keys)})");
    public readonly List<Line> Lines = new();

    public static InputScript Parse(string text)
    {
        var s = new InputScript();
        long last = 0;
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            try
            {
                long frame = t[0].StartsWith('+') ? After(last, long.Parse(t[0][1..], CultureInfo.InvariantCulture)) : long.Parse(t[0], CultureInfo.InvariantCulture);
                last = frame;
                float F(int i) => float.Parse(t[i], CultureInfo.InvariantCulture);
                Line L(InputEventKind k, long f = 0, float x = 0, float y = 0, float a = 0, Key key = Key.Other, string? txt = null, int w = 0, int h = 0) =>
                    new(frame, k, f, new Vec2(x, y), a, key, txt, w, h);
                string cmd = t[1].ToLowerInvariant();
                if (cmd == "stick")
                {
                    // Two axis events; the script's Y is up, the device's is down.
                    s.Lines.Add(L(InputEventKind.PadAxis, a: Math.Clamp(F(2), -1, 1)) with { axis = PadAxis.LeftX });
                    s.Lines.Add(L(InputEventKind.PadAxis, a: -Math.Clamp(F(3), -1, 1)) with { axis = PadAxis.LeftY });
                    continue;
                }
                s.Lines.Add(cmd switch
                {
                    "down" => L(InputEventKind.FingerDown, long.Parse(t[2], CultureInfo.InvariantCulture), F(3), F(4)),
                    "move" => L(InputEventKind.FingerMove, long.Parse(t[2], CultureInfo.InvariantCulture), F(3), F(4)),
                    "up" => L(InputEventKind.FingerUp, long.Parse(t[2], CultureInfo.InvariantCulture), F(3), F(4)),
                    "cancel" => L(InputEventKind.FingerCancel, long.Parse(t[2], CultureInfo.InvariantCulture)),
                    "mousedown" => L(InputEventKind.MouseDown, 0, F(2), F(3)),
                    "mouseup" => L(InputEventKind.MouseUp, 0, F(2), F(3)),
                    "mousemove" => L(InputEventKind.MouseMove, 0, F(2), F(3)),
                    "wheel" => L(InputEventKind.Wheel, a: F(2)),
                    "key" => L(InputEventKind.Key, key: t.Length > 3 && t[2].Equals("preview", StringComparison.OrdinalIgnoreCase) && t[3].Equals("up", StringComparison.OrdinalIgnoreCase) ? Key.PreviewUp : Named(keyNames, "key", t[2])),
                    "pad" => L(InputEventKind.PadButton) with { pad = Named(padNames, "gamepad button", t[2]) },
                    "drop" => t.Length > 2 ? L(InputEventKind.DropFile, txt: DropPath(line)) : throw new FormatException("drop needs a file path"),
                    "focus" => L(InputEventKind.WindowFocus, a: t[2].ToLowerInvariant() switch { "gained" => 1, "lost" => 0, _ => throw new FormatException("focus lost or focus gained, not " + t[2]) }),
                    "minimise" or "minimize" or "hide" => L(InputEventKind.WindowShown, a: 0),
                    "restore" or "show" => L(InputEventKind.WindowShown, a: 1),
                    "resize" => L(InputEventKind.Resize, w: int.Parse(t[2], CultureInfo.InvariantCulture), h: int.Parse(t[3], CultureInfo.InvariantCulture)),
                    "screenshot" => L(InputEventKind.Screenshot, txt: string.Join(' ', t[2..])),
                    "quit" => L(InputEventKind.Quit),
                    _ => throw new FormatException("unknown command " + t[1]),
                });
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                throw new FormatException($"input script line {n}: '{raw.Trim()}': {e.Message}");
            }
        }
        // A stable sort: lines of the same frame keep the order they were written in
        // (a key press and the screenshot after it, a finger down before its move).
        var ordered = s.Lines.OrderBy(l => l.frame).ToList();
        s.Lines.Clear();
        s.Lines.AddRange(ordered);
        return s;
    }

    /// <summary>The frame <paramref name="step"/> frames after <paramref name="last"/>; a sum that does not fit in a frame number is refused, as a written frame that does not fit is.</summary>
    static long After(long last, long step)
    {
        long frame = unchecked(last + step);
        // Overflow: the sum's sign differs from both operands' signs.
        if (((last ^ frame) & (step ^ frame)) < 0)
            throw new FormatException($"frame {last} +{step} does not fit in a frame number (at most {long.MaxValue})");
        return frame;
    }

    /// <summary>
    /// Everything after "FRAME drop " on the line, so a path may hold spaces. The two words are
    /// skipped as the line was split into words: at any white space (a tab, a carriage return…).
    /// </summary>
    static string DropPath(string line)
    {
        var rest = line.AsSpan().TrimStart();
        for (int word = 0; word < 2; word++)
        {
            int end = 0;
            while (end < rest.Length && !char.IsWhiteSpace(rest[end])) end++;
            rest = rest[end..].TrimStart();
        }
        return rest.TrimEnd().ToString();
    }

    /// <summary>Feeds the script into a host frame by frame through its backend's event path.</summary>
    public void Attach(GameHost host, Action<string>? screenshot = null)
    {
        int next = 0;
        host.BeforeFrame += h =>
        {
            long f = h.FrameCount; // already counts the frame being run
            while (next < Lines.Count && Lines[next].frame <= f)
            {
                var l = Lines[next++];
                var ev = new InputEvent { kind = l.kind, finger = l.finger, amount = l.amount, key = l.key, text = l.text, width = l.w, height = l.h, pad = l.pad, axis = l.axis };
                ev.position = h.CanvasToWindow(l.canvas);
                if (l.kind == InputEventKind.Screenshot) { if (screenshot != null) h.Stats.Untimed(() => screenshot(l.text!)); continue; }
                if (l.kind == InputEventKind.Quit) { h.RequestQuit(); continue; }
                h.Backend.Inject(ev);
            }
        };
    }
}
