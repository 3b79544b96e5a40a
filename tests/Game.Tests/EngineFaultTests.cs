/*
 * Checks what happens when code throws while the game runs. An ordinary exception in a behaviour,
 * ticking component, posted callback or pointer-down handler is logged once and the game goes on,
 * while an OutOfMemoryException or a fault in host code leaves the call. Small nested components
 * throw on purpose and count their calls, and a healthy Counter beside them shows that frames
 * continue. The end of the game is tested by passing exceptions to GameHost.Fail and
 * Faults.Unhandled. Log.Mark and Log.Since limit each log check to its own test step.
 */
using Engine;

namespace Game.Tests;

/// <summary>The host's error policy: a faulty behaviour is switched off, anything else ends the game properly.</summary>
public class EngineFaultTests
{
    /// <summary>Throws from the hook it is told to, every time that hook runs; counts its calls.</summary>
    sealed class Faulty : Behaviour
    {
        /// <summary>
        /// The empty default matches no hook. The test sets it in the object initializer, so it is
        /// in place before AddComponent can lead to Awake.
        /// </summary>
        public string failIn = "";
        public int awakes, starts, updates, guis, routineSteps;
        /// <summary>
        /// Hooks raise their counter before calling this, so a call that throws is counted too.
        /// </summary>
        void Maybe(string hook) { if (failIn == hook) throw new InvalidOperationException("broken " + hook); }
        protected override void Awake() { awakes++; Maybe("awake"); }
        protected override void Start()
        {
            starts++;
            // Started before the possible throw, so a failing Start leaves a routine behind that
            // must be stopped along with the behaviour.
            StartRoutine(Loop());
            Maybe("start");
        }
        protected override void Update() { updates++; Maybe("update"); }
        protected override void OnGUI() { guis++; Maybe("gui"); }
        System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                routineSteps++;
                // Throws on the third step, after two good ones, so the fault comes from a routine
                // being resumed and not from the code that started it.
                if (failIn == "routine" && routineSteps > 2) throw new InvalidOperationException("broken routine");
                yield return null;
            }
        }
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Theory]
    [InlineData("awake", "creation hook")]
    [InlineData("start", "start hook")]
    [InlineData("update", "frame hook")]
    [InlineData("gui", "GUI hook")]
    [InlineData("routine", "timed routine")]
    public void A_behaviour_that_throws_is_logged_once_with_its_stack_switched_off_and_the_game_goes_on(string hook, string where)
    {
        using var g = new TestGame(build: false);
        var bad = g.Scene.CreateRoot("bad").AddComponent(new Faulty { failIn = hook });
        var good = g.Scene.CreateRoot("good").AddComponent<Counter>();
        long logBefore = Log.Mark();

        g.Step(120); // every frame would throw again if the behaviour stayed on

        Assert.True(bad.Faulted);
        // No frame is lost for the healthy behaviour, not even the one in which its neighbour
        // failed.
        Assert.Equal(120, good.updates);
        var lines = Log.Since(logBefore).Where(l => l.Contains("broken")).ToList();
        var line = Assert.Single(lines);
        Assert.Contains($"Faulty on 'bad' failed in its {where}", line);
        Assert.Contains(" at ", line); // the stack is in the log
        // The header of the line already names Faulty, so the search begins at the first " at " to
        // prove that the name is in the stack as well.
        Assert.Contains(nameof(Faulty), line[line.IndexOf(" at ", StringComparison.Ordinal)..]);
        // Once switched off, no hook or routine of it runs again.
        var counts = (bad.awakes, bad.starts, bad.updates, bad.guis, bad.routineSteps);
        g.Step(10);
        Assert.Equal(counts, (bad.awakes, bad.starts, bad.updates, bad.guis, bad.routineSteps));
        // The bound is 2 and not 1 because the routine case fails only on its third step, so
        // earlier frames may still run the other hooks.
        Assert.True(bad.updates <= 2 && bad.guis <= 2, $"updates {bad.updates}, GUI passes {bad.guis}");
        // A routine started on it later never runs.
        bad.StartRoutine(Never());
        g.Step();
    }

    /// <summary>
    /// An iterator's body runs only when it is first stepped, so calling Never() throws nothing;
    /// the exception appears only if the host really runs the routine.
    /// </summary>
    static System.Collections.IEnumerator Never()
    {
        throw new InvalidOperationException("a routine of a switched-off behaviour ran");
#pragma warning disable CS0162
        // Cannot be reached, yet needed: the yield makes this method an iterator. Without it the
        // throw would happen at the call itself.
        yield break;
#pragma warning restore CS0162
    }

    sealed class OutOfMemory : Behaviour
    {
        protected override void Update() => throw new OutOfMemoryException("simulated");
    }

    [Fact]
    public void A_fatal_exception_in_a_behaviour_is_not_contained_but_ends_the_frame_loop()
    {
        using var g = new TestGame(build: false);
        var b = g.Scene.CreateRoot("oom").AddComponent<OutOfMemory>();
        g.Step(0);
        Assert.Throws<OutOfMemoryException>(() => g.Step());
        // A fatal exception skips the switching off altogether, so the behaviour is not marked.
        Assert.False(b.Faulted);
    }

    sealed class FailingTick : Component, ITicking
    {
        public int ticks;
        /// <summary>
        /// Counted before the throw, so a count of 1 after 60 frames proves that it was not called
        /// again.
        /// </summary>
        public void Tick(float dt) { ticks++; throw new InvalidOperationException("broken engine component"); }
    }

    [Fact]
    public void An_engine_component_that_fails_in_its_step_is_logged_once_and_switched_off()
    {
        using var g = new TestGame(build: false);
        var c = g.Scene.CreateRoot("tick").AddComponent(new FailingTick());
        var good = g.Scene.CreateRoot("good").AddComponent<Counter>();
        long logBefore = Log.Mark();
        g.Step(60);
        Assert.Equal(1, c.ticks);
        Assert.Equal(60, good.updates);
        Assert.Single(Log.Since(logBefore), l => l.Contains("broken engine component") && l.Contains("FailingTick on 'tick'"));
    }

    /// <summary>
    /// The dialog names the log file where it really is: in a state folder apart from the data
    /// folder (the desktop's default without --data-dir), in the data folder (--data-dir), or no
    /// file at all (standard error).
    /// </summary>
    [Theory]
    [InlineData("state")]
    [InlineData("data")]
    [InlineData("none")]
    public void A_fault_outside_behaviours_logs_the_stack_saves_the_preferences_shows_the_dialog_and_gives_a_non_zero_status(string logIn)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vj-fault-" + Guid.NewGuid().ToString("N"));
        var stateDir = Path.Combine(Path.GetTempPath(), "vj-fault-state-" + Guid.NewGuid().ToString("N"));
        string? logPath = logIn switch
        {
            "state" => Path.Combine(stateDir, "game.log"),
            "data" => Path.Combine(dir, "game.log"),
            _ => null,
        };
        // The log settings are shared by the whole process, so the old value is kept and put back
        // in the finally block, even when an assertion fails.
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        Log.SetFile(logPath);
        try { FaultEndsTheGame(dir, logPath); }
        finally
        {
            // Comes before the folder is deleted, so that the log no longer points into it.
            Log.SetFile(null);
            Log.EchoToStderr = echo;
            if (Directory.Exists(stateDir)) Directory.Delete(stateDir, true);
        }
    }

    static void FaultEndsTheGame(string dir, string? logPath)
    {
        using var g = new TestGame(build: false, dataDir: dir);
        // The file-backed preferences of the data folder: a value set just before the fault.
        g.Host.Prefs.SetInt("lvl_0_1", 3);
        // BeforeFrame belongs to no behaviour, so there is nothing to switch off and the exception
        // leaves Step.
        g.Host.BeforeFrame += _ => throw new InvalidDataException("broken host code");
        long logBefore = Log.Mark();

        var e = Assert.Throws<InvalidDataException>(() => g.Step());
        // The test stands in for the caller of the frame loop: it catches what Step throws and
        // hands it to Fail, which returns the exit status.
        int status = g.Host.Fail(e);

        Assert.Equal(Faults.FatalExitCode, status);
        // Comparing with the constant alone would still pass if the constant were 0, which means
        // success to the system.
        Assert.NotEqual(0, status);
        var line = Assert.Single(Log.Since(logBefore), l => l.Contains("broken host code"));
        Assert.Contains("stopped on an unexpected error", line);
        Assert.Contains(" at ", line);
        // The test never saves the preferences itself, so finding the key in the file shows that
        // they were saved on the way down.
        Assert.Contains("lvl_0_1", File.ReadAllText(Path.Combine(dir, "prefs.txt")));
        var (title, text) = Assert.Single(g.Backend.ErrorDialogs);
        Assert.Equal("Video Jigsaw", title);
        if (logPath != null)
        {
            Assert.Contains($"The details are in {logPath}.", text);
            // The line reached the file the dialog names.
            Assert.Contains("broken host code", File.ReadAllText(logPath));
        }
        else
        {
            Assert.DoesNotContain("game.log", text);
            Assert.Contains("standard error", text);
        }
    }

    [Fact]
    public void A_failing_main_thread_callback_is_logged_once_and_the_next_ones_still_run()
    {
        using var g = new TestGame(build: false);
        int ran = 0; long logBefore = Log.Mark();
        MainThread.Post(() => throw new InvalidOperationException("broken callback"));
        MainThread.Post(() => ran++);
        g.Step(5);
        // Exactly 1 after five frames: the failing callback did not block the next one, and a
        // callback that has run is not run again.
        Assert.Equal(1, ran);
        Assert.Single(Log.Since(logBefore), l => l.Contains("broken callback") && l.Contains(" at "));
    }

    sealed class ThrowingPointerDown : Component, IPointerDownHandler
    {
        /// <summary>
        /// A factory, so a new exception is made for each throw; null makes the handler do nothing.
        /// </summary>
        public Func<Exception>? Throw;
        public void OnPointerDown(PointerEventData e) { if (Throw != null) throw Throw(); }
    }

    /// <summary>A pointer-down handler that fails: an ordinary error is logged and the click still runs; a fatal one is not swallowed.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_pointer_down_handler_is_logged_and_the_click_runs_but_a_fatal_error_goes_on_up(bool fatal)
    {
        using var g = new TestGame(build: false);
        var o = g.Scene.CreateRoot("btn");
        var b = o.AddComponent<Button>();
        int clicks = 0;
        b.AddListener(() => clicks++);
        o.AddComponent(new ThrowingPointerDown { Throw = fatal ? () => new OutOfMemoryException("simulated") : () => new InvalidOperationException("broken pointer-down") });
        long logBefore = Log.Mark();
        if (fatal)
        {
            Assert.Throws<OutOfMemoryException>(() => g.Host.Ui.Activate(b));
            // Activate runs pointer-down before the click, so an exception that escapes from the
            // first leaves the click undone.
            Assert.Equal(0, clicks);
        }
        else
        {
            g.Host.Ui.Activate(b);
            Assert.Equal(1, clicks);
            Assert.Single(Log.Since(logBefore), l => l.Contains("pointer-down on 'btn' failed") && l.Contains(" at "));
        }
    }

    /// <summary>
    /// The process's one handler of exceptions nobody caught: one line per crash (through the
    /// running host's fatal stop, which shows the dialog; else a "fatal:" line), never two.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_exception_nobody_caught_is_logged_once(bool hostRunning)
    {
        // Not a using declaration, because one case disposes the game early. The finally block
        // then disposes it a second time, which must do no harm.
        var g = new TestGame(build: false);
        // With the host gone there is no dialog to show, so Unhandled has to write the "fatal:"
        // line itself.
        if (!hostRunning) g.Dispose();
        try
        {
            long logBefore = Log.Mark();
            Faults.Unhandled(new InvalidOperationException("nobody caught this"));
            var line = Assert.Single(Log.Since(logBefore), l => l.Contains("nobody caught this"));
            if (hostRunning)
            {
                Assert.Contains("stopped on an unexpected error", line);
                Assert.Single(g.Backend.ErrorDialogs);
            }
            else Assert.StartsWith("fatal: System.InvalidOperationException", line);
            // The hook is installed once however many hosts start.
            using var again = new TestGame(build: false);
            Assert.Equal(1, UnhandledHandlers());
        }
        finally { g.Dispose(); }
    }

    /// <summary>
    /// Counts the process-wide handlers that come from the engine's assembly, so those of the test
    /// runner are left out. The event's private field is looked up by reflection, first in
    /// AppDomain and then in AppContext. If no field or no handler is found the result is -1, which
    /// fails the comparison with 1 instead of passing unnoticed.
    /// </summary>
    static int UnhandledHandlers()
    {
        var f = typeof(AppDomain).GetField("UnhandledException", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
                ?? typeof(AppContext).GetField("UnhandledException", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        // A static field is read with a null target, an instance field from the current domain.
        var d = f?.GetValue(f.IsStatic ? null : AppDomain.CurrentDomain) as Delegate;
        return d?.GetInvocationList().Count(h => h.Method.DeclaringType?.Assembly == typeof(GameHost).Assembly) ?? -1;
    }
}
