using System.Globalization;

namespace Engine;

public enum InputEventKind { FingerDown, FingerMove, FingerUp, FingerCancel, MouseDown, MouseUp, MouseMove, Wheel, Key, Quit, Screenshot, Resize }

/// <summary>A device-level input event; positions in window pixels (origin top-left, y down).</summary>
public struct InputEvent
{
    public InputEventKind kind;
    public long finger;
    public Vec2 position;
    public float amount;
    public Key key;
    public string? text;
    public int width, height;
}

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
///   key back|f11   a key press                        resize W H   window resized (pixels)
///   screenshot P   write a PNG of the frame to P      quit         stop the game
/// </code>
/// FRAME is the frame number (1 = first frame); "+N" means N frames after the previous line.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Line(long frame, InputEventKind kind, long finger, Vec2 canvas, float amount, Key key, string? text, int w, int h);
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
                long frame = t[0].StartsWith('+') ? last + long.Parse(t[0][1..], CultureInfo.InvariantCulture) : long.Parse(t[0], CultureInfo.InvariantCulture);
                last = frame;
                float F(int i) => float.Parse(t[i], CultureInfo.InvariantCulture);
                Line L(InputEventKind k, long f = 0, float x = 0, float y = 0, float a = 0, Key key = Key.Other, string? txt = null, int w = 0, int h = 0) =>
                    new(frame, k, f, new Vec2(x, y), a, key, txt, w, h);
                s.Lines.Add(t[1].ToLowerInvariant() switch
                {
                    "down" => L(InputEventKind.FingerDown, long.Parse(t[2], CultureInfo.InvariantCulture), F(3), F(4)),
                    "move" => L(InputEventKind.FingerMove, long.Parse(t[2], CultureInfo.InvariantCulture), F(3), F(4)),
                    "up" => L(InputEventKind.FingerUp, long.Parse(t[2], CultureInfo.InvariantCulture), F(3), F(4)),
                    "cancel" => L(InputEventKind.FingerCancel, long.Parse(t[2], CultureInfo.InvariantCulture)),
                    "mousedown" => L(InputEventKind.MouseDown, 0, F(2), F(3)),
                    "mouseup" => L(InputEventKind.MouseUp, 0, F(2), F(3)),
                    "mousemove" => L(InputEventKind.MouseMove, 0, F(2), F(3)),
                    "wheel" => L(InputEventKind.Wheel, a: F(2)),
                    "key" => L(InputEventKind.Key, key: t[2].ToLowerInvariant() switch { "back" => Key.Back, "f11" => Key.F11, _ => throw new FormatException("unknown key " + t[2]) }),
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
        s.Lines.Sort((a, b) => a.frame.CompareTo(b.frame));
        return s;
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
                var ev = new InputEvent { kind = l.kind, finger = l.finger, amount = l.amount, key = l.key, text = l.text, width = l.w, height = l.h };
                ev.position = h.CanvasToWindow(l.canvas);
                if (l.kind == InputEventKind.Screenshot) { if (screenshot != null) h.Stats.Untimed(() => screenshot(l.text!)); continue; }
                if (l.kind == InputEventKind.Quit) { h.RequestQuit(); continue; }
                h.Backend.Inject(ev);
            }
        };
    }
}
