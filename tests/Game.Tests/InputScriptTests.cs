/*
 * Checks how script text becomes input events, and how those events turn into keys, gamepad
 * presses, dropped files and window state. The parsing tests read the sorted Lines of
 * InputScript.Parse directly, or the FormatException a bad line raises. One test attaches a parsed
 * script to a TestGame host and reads Input after each step, which covers the road from text to
 * game. The stick test feeds an InputCollector without a game, where each BuildFrame call closes
 * one frame; the window and pause tests step a host and read its state.
 */
using Engine;

namespace Game.Tests;

/// <summary>The input script format and the collector's keys, gamepad, drops and window state.</summary>
public class InputScriptTests
{
    /// <summary>
    /// Each line's wheel amount is its index in the text, so within one frame the amounts must rise
    /// if the written order was kept.
    /// </summary>
    [Fact]
    public void Lines_of_the_same_frame_keep_the_order_they_were_written_in()
    {
        // Many lines over a few frames, written out of frame order: a sort that is not stable
        // (introsort on more than 16 items) mixes up lines of equal frame.
        var rnd = new Random(7);
        var text = new System.Text.StringBuilder();
        int n = 300;
        var frames = new long[n];
        for (int i = 0; i < n; i++)
        {
            // The upper bound of Next is exclusive: 300 lines share frames 1 to 5, about 60 to a
            // frame, so ties are plentiful.
            frames[i] = rnd.Next(1, 6);
            text.Append(frames[i]).Append(" wheel ").Append(i).Append('\n');
        }
        var s = InputScript.Parse(text.ToString());
        Assert.Equal(n, s.Lines.Count);
        // Comparing neighbours is enough: if each pair is in order, the whole list is.
        for (int i = 1; i < n; i++)
        {
            var a = s.Lines[i - 1]; var b = s.Lines[i];
            Assert.True(a.frame <= b.frame, "sorted by frame");
            if (a.frame == b.frame) Assert.True(a.amount < b.amount, $"line {b.amount} came before {a.amount} in frame {a.frame}");
        }
    }

    /// <summary>
    /// The script is written out of frame order: the key of frame 2 stands after a line of frame 3
    /// and must still arrive. Press and release share frame 3, yet the release is seen in frame 4,
    /// so the game gets one frame with the button down.
    /// </summary>
    [Fact]
    public void Same_frame_events_reach_the_game_in_written_order()
    {
        using var g = new TestGame(build: false);
        var s = InputScript.Parse("""
            3 mousedown 100 100
            2 key up
            3 mouseup 100 100     # same frame as the press: down first, up the frame after
            3 drop /tmp/a b.mp4
            3 drop /tmp/second.webm
            """);
        s.Attach(g.Host);
        var seen = new List<string>();
        var keysSeen = new List<Key>();
        // Five steps reach past frame 4, where the held-back release appears. Within a step the
        // button is read before the drops, which puts "down@3" ahead of both paths.
        for (int i = 0; i < 5; i++)
        {
            g.Step();
            if (Input.GetKeyDown(Key.Up)) keysSeen.Add(Key.Up);
            if (Input.GetMouseButtonDown(0)) seen.Add("down@" + Time.frameCount);
            if (Input.GetMouseButtonUp(0)) seen.Add("up@" + Time.frameCount);
            seen.AddRange(Input.droppedFiles);
        }
        Assert.Equal(new[] { "down@3", "/tmp/a b.mp4", "/tmp/second.webm", "up@4" }, seen);
        Assert.Equal(new[] { Key.Up }, keysSeen);
    }

    /// <summary>
    /// The third value is the text of whichever field the event kind uses: key name, pad button
    /// name or amount. Names are read without regard to case, and several words may mean one event:
    /// minimise, minimize and hide each give WindowShown with amount 0.
    /// </summary>
    public static TheoryData<string, InputEventKind, string> Commands => new()
    {
        { "1 key enter", InputEventKind.Key, "Enter" },
        { "1 key SPACE", InputEventKind.Key, "Space" },
        { "1 key backtab", InputEventKind.Key, "BackTab" },
        { "1 key escape", InputEventKind.Key, "Back" },
        { "1 pad a", InputEventKind.PadButton, "A" },
        { "1 pad rb", InputEventKind.PadButton, "RightShoulder" },
        { "1 pad down", InputEventKind.PadButton, "DPadDown" },
        { "1 focus lost", InputEventKind.WindowFocus, "0" },
        { "1 focus gained", InputEventKind.WindowFocus, "1" },
        { "1 minimise", InputEventKind.WindowShown, "0" },
        { "1 minimize", InputEventKind.WindowShown, "0" },
        { "1 hide", InputEventKind.WindowShown, "0" },
        { "1 restore", InputEventKind.WindowShown, "1" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void New_commands_parse(string line, InputEventKind kind, string what)
    {
        var l = Assert.Single(InputScript.Parse(line).Lines);
        Assert.Equal(kind, l.kind);
        string got = kind switch
        {
            InputEventKind.Key => l.key.ToString(),
            InputEventKind.PadButton => l.pad.ToString(),
            _ => l.amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(what, got);
    }

    [Theory]
    [InlineData("1 key f12", "unknown key")]
    [InlineData("1 pad z", "unknown gamepad button")]
    [InlineData("1 focus sideways", "focus lost or focus gained")]
    [InlineData("1 drop", "drop needs a file path")]
    [InlineData("1 stick 0.5", "line 1")]
    public void Bad_commands_name_the_line_and_the_problem(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        Assert.Contains("line 1", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>Frame numbers at the edges of what fits: 0 where the script is good, else the line that is refused.</summary>
    [Theory]
    [InlineData("1 key down\n+9223372036854775806 key up", 0)]
    [InlineData("9223372036854775807 quit", 0)]
    [InlineData("1 key down\n+9223372036854775807 key up", 2)]
    [InlineData("9223372036854775807 key down\n+1 key up", 2)]
    [InlineData("+9223372036854775807 key down\n# a comment\n+1 key up", 3)]
    [InlineData("-9223372036854775808 key down\n+-1 key up", 2)]
    [InlineData("9223372036854775808 key down", 1)]
    public void A_frame_that_does_not_fit_is_refused_with_its_line(string text, int badLine)
    {
        if (badLine == 0)
        {
            var s = InputScript.Parse(text);
            // A sum that overflowed unchecked would come out negative, so a positive frame shows
            // that none wrapped.
            Assert.All(s.Lines, l => Assert.True(l.frame > 0, $"frame {l.frame} wrapped round"));
            return;
        }
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains($"line {badLine}:", e.Message);
    }

    [Theory]
    [InlineData("7 drop /tmp/a b.mp4", "/tmp/a b.mp4")]
    [InlineData("7\rdrop t", "t")]
    [InlineData("  +2\tdrop\t/tmp/x.webm \r", "/tmp/x.webm")]
    [InlineData("7\u00a0DROP\vclip one.mp4", "clip one.mp4")]
    public void A_dropped_path_is_the_rest_of_the_line_whatever_white_space_parts_its_words(string line, string path) =>
        Assert.Equal(path, Assert.Single(InputScript.Parse(line).Lines).text);

    [Fact]
    public void The_stick_is_two_axis_events_with_y_up_in_the_script()
    {
        var s = InputScript.Parse("4 stick 0.25 1");
        Assert.Equal(2, s.Lines.Count);
        // The script's y points up and the axis event's points down: 1 in the text becomes -1 on
        // LeftY, while x keeps its sign.
        Assert.Equal((PadAxis.LeftX, 0.25f), (s.Lines[0].axis, s.Lines[0].amount));
        Assert.Equal((PadAxis.LeftY, -1f), (s.Lines[1].axis, s.Lines[1].amount));
    }

    [Fact]
    public void Gamepad_buttons_stand_for_keys_and_the_stick_presses_once_per_push()
    {
        var c = new InputCollector();
        c.PadButtonDown(PadButton.A);
        c.PadButtonDown(PadButton.B);
        c.PadButtonDown(PadButton.DPadLeft);
        c.PadButtonDown(PadButton.LeftShoulder);
        var f = c.BuildFrame();
        // A stands for Enter, B for Back and the left shoulder for BackTab. Both sides are sorted
        // because the order within the frame is not part of the rule.
        Assert.Equal(new[] { Key.Back, Key.Left, Key.Enter, Key.BackTab }.OrderBy(k => k), f.keysDown.OrderBy(k => k));
        Assert.Contains(PadButton.A, f.padDown);
        // A press belongs to one frame: the next one built has no keys down, though no button was
        // released.
        Assert.Empty(c.BuildFrame().keysDown);

        // Pushed past half way: one press; held or wobbling above the release point: no more;
        // back to the middle and pushed again: a second press.
        var presses = new List<Key>();
        // Traced: 0.3 is too weak, 0.7 presses Down, and 1, 0.4 and 0.9 add nothing because 0.4
        // does not release. After 0.1 the push to -0.8 presses Up, and after 0 the push to 0.6
        // presses Down again.
        foreach (var v in new[] { 0.3f, 0.7f, 1f, 0.4f, 0.9f, 0.1f, -0.8f, -0.2f, 0f, 0.6f })
        {
            c.PadAxisMoved(PadAxis.LeftY, v);
            presses.AddRange(c.BuildFrame().keysDown);
        }
        Assert.Equal(new[] { Key.Down, Key.Up, Key.Down }, presses);
    }

    [Fact]
    public void Window_focus_and_visibility_are_kept_until_they_change()
    {
        using var g = new TestGame(build: false);
        Assert.True(g.Host.WindowFocused && g.Host.WindowVisible);
        g.Backend.Inject(new InputEvent { kind = InputEventKind.WindowFocus, amount = 0 });
        // Three steps after a single event show that the focus is a kept state and not a one-frame
        // signal.
        g.Step(3);
        Assert.False(g.Host.WindowFocused);
        Assert.True(g.Host.WindowVisible);
        g.Backend.Inject(new InputEvent { kind = InputEventKind.WindowShown, amount = 0 });
        g.Step();
        Assert.False(g.Host.WindowVisible);
        g.Backend.Inject(new InputEvent { kind = InputEventKind.WindowShown, amount = 1 });
        g.Backend.Inject(new InputEvent { kind = InputEventKind.WindowFocus, amount = 1 });
        g.Step();
        Assert.True(g.Host.WindowFocused && g.Host.WindowVisible);
    }

    [Fact]
    public void A_paused_host_stops_game_time_and_timed_waits()
    {
        using var g = new TestGame(build: false);
        g.Step(10);
        double t = Time.time;
        g.Host.Paused = true;
        g.Step(120);
        Assert.Equal(t, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        g.Host.Paused = false;
        // Sixty steps make about one second of game time; the range leaves room for rounding.
        g.Step(60);
        Assert.InRange(Time.time - t, 0.99, 1.01);
    }
}
