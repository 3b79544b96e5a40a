/*
 * Exercises E, the hub that keeps static lists of callbacks and calls them once a frame from
 * device input, and that also runs delayed calls. A test gets a running hub from Hub, registers
 * methods of one or more Probe objects, injects events or starts a timeout, and then steps frames.
 * Probes write into a shared log, so the order of its lines is the order of the calls. Events must
 * be injected before the step that is meant to see them. Lists and started flags live in static
 * members, and the expected counts assume that they are empty or unset when a test begins.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>The event hub: list equality, dispatch re-entrance, the touch and mouse poll, delayed calls.</summary>
public class AppHubTests
{
    /// <summary>A listener that writes what it was called with into a shared log.</summary>
    sealed class Probe
    {
        /// <summary>
        /// The list is passed in and not owned: probes given the same one show their calls in
        /// order.
        /// </summary>
        readonly string name; readonly List<string> log;
        public Probe(string name, List<string> log) { this.name = name; this.log = log; }
        public Action? onUpdate;
        /// <summary>
        /// The name is logged before onUpdate runs, so a probe that changes the lists from its hook
        /// still shows its own call first.
        /// </summary>
        public void Tick() { log.Add(name); onUpdate?.Invoke(); }
        /// <summary>
        /// Position and flag are read from E at the moment of the call. A start is therefore seen
        /// to have its flag set already, and an end to have it cleared already.
        /// </summary>
        public void Start(int f) => log.Add($"{name} start {f} {E.touch.x:0},{E.touch.y:0} flag={E.isStartTouchs[f]}");
        public void Move(int f) => log.Add($"{name} move {f} {E.touch.x:0},{E.touch.y:0}");
        public void End(int f) => log.Add($"{name} end {f} {E.touch.x:0},{E.touch.y:0} flag={E.isStartTouchs[f]}");
    }

    /// <summary>
    /// Makes a game with build off and one root object that carries E, then runs a frame, so that a
    /// test registers its callbacks with a hub that has already run.
    /// </summary>
    static TestGame Hub()
    {
        var g = new TestGame(build: false);
        g.Scene.CreateRoot("hub").AddComponent<E>();
        g.Step();
        return g;
    }

    /// <summary>
    /// Registers the three touch callbacks only; Tick has to be added separately.
    /// </summary>
    static void ListenAll(Probe p)
    {
        E.AddTouchStart(p.Start);
        E.AddTouchMove(p.Move);
        E.AddTouchEnd(p.End);
    }

    /// <summary>Each list seen through its add, remove and count.</summary>
    static (Action<Probe> add, Action<Probe> remove, Func<int> count) Ops(string list) => list switch
    {
        "start" => (p => E.AddTouchStart(p.Start), p => E.RemoveTouchStart(p.Start), () => E.touchStartActs.Count),
        "move" => (p => E.AddTouchMove(p.Move), p => E.RemoveTouchMove(p.Move), () => E.touchMoveActs.Count),
        "end" => (p => E.AddTouchEnd(p.End), p => E.RemoveTouchEnd(p.End), () => E.touchEndActs.Count),
        _ => (p => E.AddUpdate(p.Tick), p => E.RemoveUpdate(p.Tick), () => E.updateActs.Count),
    };

    // Each script: operations on probes x and y ("+x" adds a fresh callable of x, "-x" removes
    // a fresh one); expected list length after each operation.
    public static IEnumerable<object[]> EqualityCases()
    {
        // Four lists times three scripts give twelve cases, so the same rule is checked for touch
        // and per-frame callbacks alike.
        foreach (var list in new[] { "start", "move", "end", "update" })
        {
            // The second add finds an equal entry and leaves the count at 1, so a single removal
            // is enough to reach 0.
            yield return new object[] { list, "+x +x -x", new[] { 1, 1, 0 } };       // same operation, same object: one entry
            // The first removal takes x and leaves y; the second finds no x and must not take y
            // instead, so the count stays at 1.
            yield return new object[] { list, "+x +y -x -x", new[] { 1, 2, 1, 1 } }; // two objects: two entries
            yield return new object[] { list, "-y +x -y", new[] { 0, 1, 1 } };       // removing what is absent does nothing
        }
    }

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void Adds_and_removals_go_by_equality_of_operation_and_object(string list, string script, int[] counts)
    {
        using var g = Hub();
        var log = new List<string>();
        var probes = new Dictionary<char, Probe> { ['x'] = new("x", log), ['y'] = new("y", log) };
        var (add, remove, count) = Ops(list);
        var ops = script.Split(' ');
        for (int i = 0; i < ops.Length; i++)
        {
            // The second character of an operation picks the probe and the first picks add or
            // remove. Each use of p.Start or p.Tick makes a new delegate, so a match by reference
            // would fail here.
            var p = probes[ops[i][1]];
            if (ops[i][0] == '+') add(p); else remove(p);
            Assert.Equal(counts[i], count());
        }
    }

    [Fact]
    public void A_removal_takes_the_first_equal_entry_and_keeps_the_others_in_order()
    {
        using var g = Hub();
        var log = new List<string>();
        Probe x = new("x", log), y = new("y", log), z = new("z", log);
        E.AddUpdate(x.Tick); E.AddUpdate(y.Tick); E.AddUpdate(z.Tick);
        // Takes an entry from the middle, so that a neighbour wrongly removed or moved would show
        // in the log.
        E.RemoveUpdate(y.Tick);
        g.Step();
        Assert.Equal(new[] { "x", "z" }, log);
    }

    [Fact]
    public void A_per_frame_callback_added_during_dispatch_runs_in_the_same_frame()
    {
        using var g = Hub();
        var log = new List<string>();
        Probe a = new("a", log), b = new("b", log);
        // Tick of a adds b in each frame. The pass also reaches entries appended while it runs, so
        // b is called in the frame that added it.
        a.onUpdate = () => E.AddUpdate(b.Tick);
        E.AddUpdate(a.Tick);
        g.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        log.Clear();
        // In the second frame a tries to add b again, but an equal entry is present, so b still
        // runs once.
        g.Step();
        Assert.Equal(new[] { "a", "b" }, log); // b was not added a second time
    }

    [Fact]
    public void A_callback_that_removes_itself_makes_the_next_one_miss_a_frame()
    {
        using var g = Hub();
        var log = new List<string>();
        Probe a = new("a", log), b = new("b", log), c = new("c", log);
        // Removal during a pass shifts the later entries down by one place while the pass moves on
        // to the next index.
        a.onUpdate = () => E.RemoveUpdate(a.Tick);
        E.AddUpdate(a.Tick); E.AddUpdate(b.Tick); E.AddUpdate(c.Tick);
        var frames = new List<string>();
        for (int i = 0; i < 3; i++) { log.Clear(); g.Step(); frames.Add(string.Join(" ", log)); }
        // In frame 1, a at index 0 removes itself, b slides into index 0 and the pass goes on to
        // index 1, which is now c. From frame 2 the list is b, c and both run. Code that removes
        // its own callback has to allow for this missed frame.
        Assert.Equal(new[] { "a c", "b c", "b c" }, frames);
    }

    [Fact]
    public void ClearLists_during_a_dispatch_ends_the_pass()
    {
        using var g = Hub();
        var log = new List<string>();
        Probe a = new("a", log), b = new("b", log);
        // The first callback empties the lists, so the pass finds no further entry and b is not
        // called, although it was registered when the frame began.
        a.onUpdate = E.ClearLists;
        E.AddUpdate(a.Tick); E.AddUpdate(b.Tick); E.AddTouchStart(b.Start);
        g.Step();
        Assert.Equal(new[] { "a" }, log);
        Assert.Empty(E.updateActs);
        Assert.Empty(E.touchStartActs);
    }

    /// <summary>Runs a script of device events, one group a frame, and returns what the listeners saw per frame.</summary>
    static List<string> Run(TestGame g, Probe p, List<string> log, params Action[] frames)
    {
        // Gives one string for each frame: calls are joined by a bar, and a frame without calls
        // gives an empty string. Clearing the log first keeps the frames apart.
        var seen = new List<string>();
        foreach (var f in frames)
        {
            log.Clear();
            f();
            g.Step();
            seen.Add(string.Join(" | ", log));
        }
        return seen;
    }

    [Fact]
    public void A_touch_that_moves_and_lifts_gives_one_start_one_end_and_a_move_per_frame_that_moved()
    {
        using var g = Hub();
        var log = new List<string>();
        var p = new Probe("p", log);
        ListenAll(p);
        // Device finger 7 is reported as id 0, since ids are handed out by the hub's input and not
        // taken from the device. The fourth frame holds two moves, and only the last position,
        // 150,260, is dispatched, once. The lift carries its own position, 160,300, without a move
        // before it.
        var seen = Run(g, p, log,
            () => g.Inject(InputEventKind.FingerDown, 100, 200, finger: 7),
            () => g.Inject(InputEventKind.FingerMove, 110, 230, finger: 7),
            () => { },
            () => { g.Inject(InputEventKind.FingerMove, 120, 240, finger: 7); g.Inject(InputEventKind.FingerMove, 150, 260, finger: 7); },
            () => g.Inject(InputEventKind.FingerUp, 160, 300, finger: 7),
            () => { });
        Assert.Equal(new[]
        {
            "p start 0 100,200 flag=True",
            "p move 0 110,230",
            "",
            "p move 0 150,260",
            "p end 0 160,300 flag=False",
            "",
        }, seen);
    }

    [Fact]
    public void Two_fingers_get_their_own_ids_and_flags()
    {
        using var g = Hub();
        var log = new List<string>();
        var p = new Probe("p", log);
        ListenAll(p);
        // In the third frame finger 22 moves first, yet the log shows id 0 before id 1: the calls
        // follow the order of the touches and not that of the events.
        var seen = Run(g, p, log,
            () => g.Inject(InputEventKind.FingerDown, 100, 100, finger: 21),
            () => g.Inject(InputEventKind.FingerDown, 500, 500, finger: 22),
            () => { g.Inject(InputEventKind.FingerMove, 510, 520, finger: 22); g.Inject(InputEventKind.FingerMove, 90, 80, finger: 21); },
            () => g.Inject(InputEventKind.FingerUp, 510, 520, finger: 22),
            () => g.Inject(InputEventKind.FingerUp, 90, 80, finger: 21));
        Assert.Equal(new[]
        {
            "p start 0 100,100 flag=True",
            "p start 1 500,500 flag=True",
            "p move 0 90,80 | p move 1 510,520",
            "p end 1 510,520 flag=False",
            "p end 0 90,80 flag=False",
        }, seen);
    }

    [Fact]
    public void Finger_one_lifting_leaves_the_started_flag_of_finger_zero()
    {
        using var g = Hub();
        var log = new List<string>();
        ListenAll(new Probe("p", log));
        g.Inject(InputEventKind.FingerDown, 100, 100, finger: 1); g.Step();
        g.Inject(InputEventKind.FingerDown, 300, 300, finger: 2); g.Step();
        // The slice takes the first two slots, one flag for each finger id. Device fingers 1 and 2
        // have ids 0 and 1.
        Assert.Equal(new[] { true, true }, E.isStartTouchs[..2]);
        g.Inject(InputEventKind.FingerUp, 300, 300, finger: 2); g.Step();
        Assert.Equal(new[] { true, false }, E.isStartTouchs[..2]);
    }

    [Fact]
    public void A_cancelled_touch_dispatches_no_end_and_the_next_touch_on_its_id_gets_no_start()
    {
        using var g = Hub();
        var log = new List<string>();
        var p = new Probe("p", log);
        ListenAll(p);
        // Fingers 1, 2 and 3 each get id 0, because the touch before has gone. The flag belongs to
        // the id and not to the device finger, so what one touch leaves behind decides whether the
        // next one is given a start.
        var seen = Run(g, p, log,
            () => g.Inject(InputEventKind.FingerDown, 100, 100, finger: 1),
            () => g.Inject(InputEventKind.FingerCancel, 100, 100, finger: 1),
            () => { },
            () => g.Inject(InputEventKind.FingerDown, 400, 400, finger: 2),   // takes finger id 0 again
            () => g.Inject(InputEventKind.FingerMove, 420, 430, finger: 2),
            () => g.Inject(InputEventKind.FingerUp, 420, 430, finger: 2),
            () => { },
            () => g.Inject(InputEventKind.FingerDown, 50, 60, finger: 3));
        Assert.Equal(new[]
        {
            "p start 0 100,100 flag=True",
            "",                            // cancelled: no end, the flag stays set
            "",
            "",                            // the flag refuses the start
            "p move 0 420,430",
            "p end 0 420,430 flag=False",  // the end clears the flag
            "",
            "p start 0 50,60 flag=True",   // so the next touch starts again
        }, seen);
    }

    [Fact]
    public void The_mouse_path_uses_finger_zero_and_moves_only_while_the_button_is_down()
    {
        using var g = Hub();
        var log = new List<string>();
        var p = new Probe("p", log);
        ListenAll(p);
        // Moves are sent before the press, during it and after the release; only the one made with
        // the button down may reach the listener. The frame without an event shows that a held
        // button alone gives no move.
        var seen = Run(g, p, log,
            () => g.Inject(InputEventKind.MouseMove, 30, 40),
            () => g.Inject(InputEventKind.MouseDown, 50, 60),
            () => g.Inject(InputEventKind.MouseMove, 70, 90),
            () => { },
            () => g.Inject(InputEventKind.MouseUp, 75, 95),
            () => g.Inject(InputEventKind.MouseMove, 200, 200));
        Assert.Equal(new[]
        {
            "",
            "p start 0 50,60 flag=True",
            "p move 0 70,90",
            "",
            "p end 0 75,95 flag=False",
            "",
        }, seen);
        // With no touches the count stays at its lowest value, 1, and the mouse leaves both ids at
        // 0.
        Assert.Equal(1, E.maxFingerId);
        Assert.Equal(0, E.touchId);
        Assert.Equal(0, E.fingerId);
    }

    /// <summary>
    /// In each script entry the first word is the event and the numbers are device fingers; an
    /// empty entry is a frame without events. The last column is E.maxFingerId after the final
    /// frame. The values fit the larger of the touch count and the highest moving finger id within
    /// the slots, kept between 1 and the slot count.
    /// </summary>
    public static IEnumerable<object[]> MaxFingerCases()
    {
        // One moving touch whose finger id is 3: four fingers down, the first three lifted.
        yield return new object[] { "one moving touch of finger 3", new[] { "down 0 1 2 3", "up 0 1 2", "", "move 3" }, 3 };
        // Neither touch moves in the second frame, so the number of touches, 2, decides and not
        // the highest id, 1.
        yield return new object[] { "two stationary touches", new[] { "down 0 1", "" }, 2 };
        // The lower bound: the value is 1 even when nothing touches the screen.
        yield return new object[] { "no touches", new[] { "" }, 1 };
        // The upper bound: twelve touches are held down to 10.
        yield return new object[] { "twelve touches", new[] { "down 0 1 2 3 4 5 6 7 8 9 10 11" }, 10 };
        // Only finger ids 10 and 11 left, both moving: they are skipped and raise nothing.
        yield return new object[] { "two moving touches beyond the slots", new[] { "down 0 1 2 3 4 5 6 7 8 9 10 11", "up 0 1 2 3 4 5 6 7 8 9", "", "move 10 11" }, 2 };
    }

    [Theory]
    [MemberData(nameof(MaxFingerCases))]
    public void MaxFingerId_follows_the_touches_and_never_passes_the_slots(string name, string[] frames, int expected)
    {
        // The name only labels the case in the test list.
        _ = name;
        using var g = Hub();
        var log = new List<string>();
        ListenAll(new Probe("p", log));
        int step = 0;
        foreach (var f in frames)
        {
            step++;
            // Dropping empty entries turns an empty frame into an array of length 0, so the loop
            // below is skipped and t[0] is not read.
            var t = f.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 1; i < t.Length; i++)
            {
                long dev = long.Parse(t[i]);
                // The height grows with each frame so that a move really changes the position.
                // Finger 3 goes down at 280,130 in frame 1 and moves to 280,220 in frame 4.
                float x = 40 + 80 * dev, y = 100 + step * 30;
                g.Inject(t[0] switch { "down" => InputEventKind.FingerDown, "up" => InputEventKind.FingerUp, _ => InputEventKind.FingerMove }, x, y, finger: dev);
            }
            g.Step();
            // Checked after each frame and not just the last, since the value must stay within the
            // slots on the way there too.
            Assert.InRange(E.maxFingerId, 1, E.FINGER_SLOTS);
        }
        Assert.Equal(expected, E.maxFingerId);
        // Log lines put a space on both sides of the finger id but a comma between coordinates, so
        // these patterns can only match an id.
        Assert.DoesNotContain(log, l => l.Contains(" 10 ") || l.Contains(" 11 "));
    }

    [Fact]
    public void Finger_ids_beyond_the_slots_are_ignored_entirely()
    {
        using var g = Hub();
        var log = new List<string>();
        ListenAll(new Probe("p", log));
        // Twelve fingers go down within one frame, two more than there are slots.
        for (long d = 0; d < 12; d++) g.Inject(InputEventKind.FingerDown, 50 + 70 * d, 300, finger: d);
        g.Step();
        Assert.Equal(10, log.Count(l => l.Contains(" start ")));
        // The text before the id is eight characters long, so the search from index 8 finds the
        // space after the id, and the cut leaves, for example, "p start 3 ". This checks that ids
        // 0 to 9 come once each and in order.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"p start {i} "), log.Select(l => l[..(l.IndexOf(' ', 8) + 1)]));
        log.Clear();
        for (long d = 0; d < 12; d++) g.Inject(InputEventKind.FingerUp, 50 + 70 * d, 300, finger: d);
        g.Step();
        Assert.Equal(10, log.Count(l => l.Contains(" end ")));
        // The ends clear the flags again, and the two ignored fingers have left none set.
        Assert.All(E.isStartTouchs, Assert.False);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void SetTimeout_calls_once_after_the_delay_and_ClearLists_does_not_stop_it(float seconds)
    {
        using var g = Hub();
        var calls = new List<double>();
        double t0 = Time.time;
        // The callback stores the time of its call, so both the number of calls and their moment
        // can be checked.
        E.SetTimeout!(() => calls.Add(Time.time), seconds);
        Assert.Empty(calls); // never inside the call that starts it
        g.StepSeconds(seconds / 2);
        // Clears the lists halfway through the delay, while the call is still pending; a timeout
        // kept in those lists would be lost here.
        E.ClearLists();
        g.StepSeconds(seconds / 2 + 0.1);
        Assert.Single(calls);
        Assert.True(calls[0] >= t0 + seconds, $"called at {calls[0]}, set at {t0}");
        // Frames come in fixed steps, so the call may be late by up to two of them, but never
        // early.
        Assert.True(calls[0] <= t0 + seconds + 2 * TestGame.Frame, $"called at {calls[0]}, set at {t0}");
        // Three more seconds would show a timeout that repeats.
        g.StepSeconds(3);
        Assert.Single(calls);
    }

    [Fact]
    public void Several_timeouts_of_the_same_callback_all_run()
    {
        using var g = Hub();
        int n = 0;
        Action cb = () => n++;
        // Unlike the callback lists, timeouts are not merged when the delegate is equal: the same
        // cb is started three times and must run three times, two of them by 0.6 s and the last by
        // 1.2 s.
        E.SetTimeout!(cb, 0.5f); E.SetTimeout!(cb, 0.5f); E.SetTimeout!(cb, 1f);
        g.StepSeconds(0.6);
        Assert.Equal(2, n);
        g.StepSeconds(0.6);
        Assert.Equal(3, n);
    }
}
