/*
 * Starts tasks, posts and a web request from the test's thread, which plays the main thread, then
 * steps frames by hand and records where each callback ran. FrameWatch.inFrame is set only around
 * Step in StepWatched, so a callback that sees true ran inside a frame. Loops that wait for other
 * threads have a stopwatch limit, so a lost completion ends in a failed assertion and not in an
 * endless loop.
 */
using Engine;

namespace Game.Tests;

/// <summary>The one way back to the main thread: posts, the installed context, task continuations and HTTP completion all arrive in a main-thread step.</summary>
public class EngineMainThreadTests
{
    /// <summary>Frames run so far and whether a frame is running now (set around each step).</summary>
    sealed class FrameWatch
    {
        public bool inFrame;
        public int frames;
    }

    static void StepWatched(TestGame g, FrameWatch w, int n = 1)
    {
        for (int i = 0; i < n; i++) { w.inFrame = true; g.Step(); w.inFrame = false; w.frames++; }
    }

    [Fact]
    public void The_host_installs_its_context_so_an_await_resumes_on_the_main_thread_inside_a_frame()
    {
        var before = SynchronizationContext.Current;
        var w = new FrameWatch();
        var results = new List<(int thread, bool inFrame)>();
        // A block and not a using declaration, so the game is shut down before the restored
        // context is checked.
        using (var g = new TestGame(build: false))
        {
            Assert.Same(MainThread.Context, SynchronizationContext.Current);
            Assert.True(MainThread.IsMainThread);
            // Both awaits finish off the main thread, on a timer and on a pool thread. Each
            // captures the installed context, so the code after it is queued until a step runs it.
            async Task Work()
            {
                await Task.Delay(5);
                results.Add((Environment.CurrentManagedThreadId, w.inFrame));
                await Task.Run(() => Thread.Sleep(1));
                results.Add((Environment.CurrentManagedThreadId, w.inFrame));
            }
            var t = Work();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // Only a step runs the queued continuations; blocking on t here would wait for work
            // that this same thread has to do.
            while (!t.IsCompleted && sw.Elapsed < TimeSpan.FromSeconds(10)) { StepWatched(g, w); Thread.Sleep(1); }
            Assert.True(t.IsCompletedSuccessfully);
        }
        int main = Environment.CurrentManagedThreadId;
        Assert.Equal(new[] { (main, true), (main, true) }, results);
        Assert.Same(before, SynchronizationContext.Current); // put back at shutdown
    }

    [Fact]
    public void A_continuation_on_the_main_thread_scheduler_never_runs_inside_the_call_even_for_a_finished_task()
    {
        using var g = new TestGame(build: false);
        var w = new FrameWatch();
        var order = new List<string>();
        // Both tasks are already finished, the case in which a continuation could run inside the
        // call. "after the calls" must therefore come first, and the rest follows in the order it
        // was queued.
        MainThread.When(Task.FromResult(7), t => order.Add($"result {t.Result} in frame {w.inFrame}"));
        MainThread.When(Task.FromException(new IOException("x")), t => order.Add($"faulted {t.IsFaulted}"));
        MainThread.Post(() => order.Add("posted"));
        order.Add("after the calls");
        StepWatched(g, w);
        Assert.Equal(new[] { "after the calls", "result 7 in frame True", "faulted True", "posted" }, order);
    }

    [Fact]
    public void A_web_request_completes_in_a_main_thread_step_and_not_on_the_transfer_thread()
    {
        using var server = new TestClipServer(new byte[] { 1, 2, 3 });
        using var g = new TestGame(build: false);
        var w = new FrameWatch();
        var req = WebRequest.Get(server.BaseUrl + "clips/001.mp4").Send();
        (int thread, bool inFrame, bool done)? seen = null;
        MainThread.When(req.Completion, _ => seen = (Environment.CurrentManagedThreadId, w.inFrame, req.IsDone));
        // However long the transfer takes, without a frame the request does not complete.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (server.Requests == 0 && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        // The server has the request by now, and the pause gives three bytes ample time to arrive.
        // Without it the next checks could pass merely because the transfer was still running.
        Thread.Sleep(200);
        Assert.False(req.IsDone);
        Assert.False(req.Completion.IsCompleted);
        while (seen == null && sw.Elapsed < TimeSpan.FromSeconds(20)) { StepWatched(g, w); Thread.Sleep(1); }
        Assert.Equal((Environment.CurrentManagedThreadId, true, true), seen);
        Assert.Equal(WebRequest.Result.Success, req.result);
        Assert.Equal(new byte[] { 1, 2, 3 }, req.data);
    }

    [Fact]
    public void Send_from_another_thread_waits_for_the_main_thread_and_runs_inline_on_it()
    {
        using var g = new TestGame(build: false);
        int ranOn = -1;
        // Send blocks the pool thread until its delegate has run, so the loop below must keep
        // stepping to release it.
        var other = Task.Run(() => MainThread.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!other.IsCompleted && sw.Elapsed < TimeSpan.FromSeconds(10)) { g.Step(); Thread.Sleep(1); }
        Assert.True(other.IsCompletedSuccessfully);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        bool inline = false;
        // On the main thread Send must run the delegate at once: queueing it and waiting would
        // block the thread that empties the queue.
        MainThread.Context.Send(_ => inline = true, null);
        Assert.True(inline);
    }
}
