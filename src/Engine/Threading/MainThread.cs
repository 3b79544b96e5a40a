using System.Collections.Concurrent;

namespace Engine.Threading;

/// <summary>
/// The one way back to the main thread. Work finished on another thread (a download, a decoder
/// that is ready, a picture decoded, a clip host callback) is posted here and runs on the main
/// thread in the host's main-thread step, once per frame after the timed routines
/// (<see cref="GameHost.RunFrame"/>), in the order it was posted; what is posted during the step
/// runs in the next frame. Nothing posted ever runs inside the call that posted it.
///
/// Three doors lead to the same queue: <see cref="Post"/>; <see cref="Context"/>, the
/// <see cref="SynchronizationContext"/> the host installs on its thread (so an <c>await</c> in
/// game code resumes on the main thread, and libraries that take a context post through it);
/// and <see cref="Scheduler"/>, a task scheduler for continuations
/// (<see cref="When{T}(Task{T}, Action{Task{T}})"/>). A callback that throws is logged with its
/// stack and dropped (see <see cref="Faults"/>). Callbacks still queued when the host shuts
/// down are dropped.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();
    static int mainThreadId = -1;

    /// <summary>The main thread's synchronization context: Post queues here, Send runs inline on the main thread and waits elsewhere.</summary>
    public static SynchronizationContext Context { get; } = new MainThreadContext();

    /// <summary>Runs tasks (continuations) on the main thread, never inline.</summary>
    public static TaskScheduler Scheduler { get; } = new MainThreadScheduler();

    /// <summary>True on the thread the running host was created on.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>Queues <paramref name="a"/> to run on the main thread in the next main-thread step.</summary>
    public static void Post(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        queue.Enqueue(a);
    }

    /// <summary>Runs <paramref name="then"/> on the main thread once <paramref name="task"/> has finished (whatever its outcome).</summary>
    public static Task When(Task task, Action<Task> then) =>
        task.ContinueWith(then, CancellationToken.None, TaskContinuationOptions.None, Scheduler);

    /// <summary>Runs <paramref name="then"/> on the main thread once <paramref name="task"/> has finished (whatever its outcome).</summary>
    public static Task When<T>(Task<T> task, Action<Task<T>> then) =>
        task.ContinueWith(then, CancellationToken.None, TaskContinuationOptions.None, Scheduler);

    /// <summary>Makes the calling thread the main thread and installs <see cref="Context"/> on it; returns the context it replaced.</summary>
    internal static SynchronizationContext? Install()
    {
        Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        return previous;
    }

    /// <summary>Puts back the context <see cref="Install"/> replaced, when the calling thread still has ours.</summary>
    internal static void Uninstall(SynchronizationContext? previous)
    {
        if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(previous);
    }

    internal static void RunPending()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            // A callback runs once: a failing one is logged with its stack and dropped (see Faults).
            try { a(); } catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"main-thread callback failed: {e}"); }
        }
    }

    internal static void Clear() { while (queue.TryDequeue(out _)) { } }

    sealed class MainThreadContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) { d(state); return; }
            // From another thread: wait (bounded) until the main thread has run it.
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            MainThread.Post(() => { try { d(state); } catch (Exception e) when (!Faults.IsFatal(e)) { error = e; } finally { done.Set(); } });
            if (!done.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the main thread did not run the callback within 30 s");
            if (error != null) throw new InvalidOperationException("a callback sent to the main thread failed", error);
        }

        public override SynchronizationContext CreateCopy() => this;
    }

    sealed class MainThreadScheduler : TaskScheduler
    {
        protected override void QueueTask(Task task) => MainThread.Post(() => TryExecuteTask(task));
        // Never inline: a continuation always comes in a later main-thread step, not inside the call that finished the task.
        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;
        protected override IEnumerable<Task>? GetScheduledTasks() => null;
        public override int MaximumConcurrencyLevel => 1;
    }
}
