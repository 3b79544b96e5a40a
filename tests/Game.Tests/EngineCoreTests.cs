/*
 * Steps a small scene and reads what its behaviours recorded, to pin down hook order, timed waits
 * and delegate equality. Probe writes every hook call into one static list, which the test
 * replaces before it creates objects; Waiter counts the routines that got past their wait.
 */
using Engine;

namespace Game.Tests;

public class EngineCoreTests
{
    sealed class Probe : Behaviour
    {
        public static List<string> log = new();
        public string id = "";
        protected override void Awake() => log.Add("awake " + id);
        protected override void Start() => log.Add("start " + id);
        protected override void Update() => log.Add("update " + id);
    }

    [Fact]
    public void Creation_hooks_all_run_before_any_start_hook_and_starts_before_first_update()
    {
        using var g = new TestGame(build: false);
        Probe.log = new();
        var a = g.Scene.CreateRoot("a"); a.AddComponent(new Probe { id = "a" });
        var b = g.Scene.CreateRoot("b"); b.AddComponent(new Probe { id = "b" });
        var off = g.Scene.CreateRoot("off"); off.AddComponent(new Probe { id = "off" }); off.SetActive(false);
        g.Step();
        Assert.Equal(new[] { "awake a", "awake b", "start a", "start b", "update a", "update b" }, Probe.log);
        Probe.log.Clear();
        off.SetActive(true);
        g.Step();
        // Sorting both sides compares which hooks ran and leaves their order open; the next
        // assertion pins start before update for the late object.
        Assert.Equal(new[] { "awake off", "update a", "update b", "start off", "update off" }.OrderBy(x => x), Probe.log.OrderBy(x => x));
        Assert.True(Probe.log.IndexOf("start off") < Probe.log.IndexOf("update off"));
    }

    sealed class Waiter : Behaviour
    {
        public int fired;
        public System.Collections.IEnumerator Wait(float s) { yield return new WaitForSeconds(s); fired++; }
    }

    [Fact]
    public void A_wait_never_completes_inside_the_starting_call_and_ends_with_its_object()
    {
        using var g = new TestGame(build: false);
        var o = g.Scene.CreateRoot("w"); var w = o.AddComponent<Waiter>();
        g.Step();
        w.StartRoutine(w.Wait(0));
        Assert.Equal(0, w.fired);
        g.Step();
        Assert.Equal(1, w.fired);
        w.StartRoutine(w.Wait(0.5f));
        // 0.4 s is short of the 0.5 s wait, so the routine is still pending when its object goes
        // off. A routine that was only paused would finish in the last second and make fired 2.
        g.StepSeconds(0.4);
        o.SetActive(false);
        g.StepSeconds(1);
        o.SetActive(true);
        g.StepSeconds(1);
        Assert.Equal(1, w.fired);
    }

    [Fact]
    public void Delegates_to_the_same_method_and_target_are_equal()
    {
        var x = new Waiter(); var y = new Waiter();
        Action a1 = x.StopAllRoutines, a2 = x.StopAllRoutines, b1 = y.StopAllRoutines;
        Assert.True(a1.Equals(a2));
        Assert.False(a1.Equals(b1));
        // Each method group conversion made its own delegate here, so Equals has to compare target
        // and method.
        Assert.NotSame(a1, a2);
    }
}
