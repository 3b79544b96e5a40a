using System.Diagnostics;
using System.Globalization;

namespace Engine.Video;

/// <summary>
/// Decodes one clip on a background thread into a small ring of reused I420 frames.
///
/// The decoder is the ffmpeg tool run as a child process that writes raw yuv420p frames to its
/// standard output (sound, subtitles and data streams are dropped with -an -sn -dn: the clips
/// carry no sound the game plays, its music plays over them). The output is forced to a constant
/// frame rate equal to the clip's average rate, so frame n of a pass is shown n frame intervals
/// after the pass starts. At the end of the stream a looping decoder starts the tool again on
/// the same file and continues the timeline where the last pass ended, so the loop is seamless.
///
/// Only <see cref="Slots"/> frames exist per clip. One of them is the frame on screen (held by
/// the main thread), the others are decoded ahead; when none is free the decoder thread waits,
/// and the tool blocks on its full pipe, so memory stays flat whatever the clip's length.
/// </summary>
internal sealed class FrameDecoder : IDisposable
{
    public const int Slots = 4;
    const int MaxEmptyRuns = 5;

    readonly ClipCopy copy;
    readonly ClipInfo info;
    readonly YuvFrame[] frames = new YuvFrame[Slots];
    readonly double[] timeline = new double[Slots];
    readonly int[] readyRing = new int[Slots];
    readonly int[] freeStack = new int[Slots];
    int readyHead, readyCount, freeCount, current = -1;
    readonly object gate = new();
    readonly Thread thread;
    readonly CappedText stderr = new(2000);
    readonly ManualResetEventSlim firstFrame = new(false);
    Process? proc;
    volatile bool cancelled;
    volatile bool ended, gaveUp;
    string? failure;
    int errorLogged, threadDone, framesReturned;

    /// <summary>Whether the clip loops (fixed when the decoder is made).</summary>
    readonly bool looping;
    public ClipInfo Info => info;
    /// <summary>The ring's frames (for tests that check buffers are reused).</summary>
    internal IReadOnlyList<YuvFrame> FrameSlots => frames;
    public string CopyPath => copy.Path;
    /// <summary>Loop points passed by the decoder so far.</summary>
    public int Passes;
    /// <summary>Times the tool stopped with an error (crashed, killed, unreadable file) and was started again.</summary>
    public int FailedRuns;
    public long FramesDecoded;
    /// <summary>True once a non-looping decoder reached the end of the stream.</summary>
    public bool Ended => ended;
    /// <summary>True once the decoder gave up after repeated passes without a frame.</summary>
    public bool GaveUp => gaveUp;

    public FrameDecoder(ClipCopy copy, ClipInfo info, bool looping)
    {
        this.copy = copy;
        this.info = info;
        this.looping = looping;
        for (int i = 0; i < Slots; i++) { frames[i] = FramePool.Rent(info.width, info.height); freeStack[freeCount++] = i; }
        thread = new Thread(Run) { IsBackground = true, Name = "clip decoder" };
    }

    public void Start() => thread.Start();

    /// <summary>
    /// Waits until the first frame is decoded. Returns null when it is, or the reason why no
    /// frame can be had (the file decodes to nothing, the tool failed, the wait timed out).
    /// </summary>
    public string? WaitFirstFrame(TimeSpan timeout, CancellationToken ct)
    {
        try
        {
            if (!firstFrame.Wait(timeout, ct)) return $"no frame decoded within {timeout.TotalSeconds:0} s";
        }
        catch (OperationCanceledException) { return "cancelled"; }
        return failure;
    }

    // ----- the main thread's side -----

    /// <summary>
    /// Takes the newest decoded frame whose timeline time is at or before <paramref name="t"/>,
    /// gives the frame shown until now back to the decoder, and counts frames that were decoded
    /// but overtaken before they could be shown. Returns null when no such frame is ready.
    /// </summary>
    public YuvFrame? TakeNewest(double t, out double frameTime, out int dropped)
    {
        frameTime = 0; dropped = 0;
        lock (gate)
        {
            int chosen = -1;
            while (readyCount > 0 && timeline[readyRing[readyHead]] <= t)
            {
                int s = readyRing[readyHead];
                readyHead = (readyHead + 1) % Slots; readyCount--;
                if (chosen >= 0) { freeStack[freeCount++] = chosen; dropped++; }
                chosen = s;
            }
            if (chosen < 0) return null;
            if (current >= 0) freeStack[freeCount++] = current;
            current = chosen;
            frameTime = timeline[chosen];
            Monitor.PulseAll(gate);
            return frames[chosen];
        }
    }

    /// <summary>Timeline time of the next frame waiting to be shown, or +∞ when none is decoded yet.</summary>
    public double NextReadyTime
    {
        get { lock (gate) return readyCount > 0 ? timeline[readyRing[readyHead]] : double.PositiveInfinity; }
    }

    /// <summary>
    /// True when the decoder has done all it can for playback time <paramref name="t"/>: a frame
    /// at or after that time is decoded, the ring is full, or decoding has stopped. Tests wait
    /// for this between frames so that results do not depend on the machine's speed.
    /// </summary>
    public bool CaughtUp(double t)
    {
        lock (gate)
        {
            if (cancelled || ended || gaveUp || failure != null) return true;
            if (readyCount >= Slots - 1) return true;
            return readyCount > 0 && timeline[readyRing[(readyHead + readyCount - 1) % Slots]] >= t;
        }
    }

    /// <summary>Drains frames ready up to <paramref name="t"/> without showing them (benchmarks decode through this).</summary>
    internal int Discard(double t) { int n = 0; while (TakeNewest(t, out _, out int d) != null) n += 1 + d; return n; }

    // ----- the decoder thread -----

    void Run()
    {
        long index = 0;          // frames decoded so far: frame k is shown k intervals after playback starts
        int emptyRuns = 0;
        try
        {
            while (!cancelled)
            {
                int n = RunDecoder(index, out string problem);
                index += n;
                if (cancelled) break;
                if (n == 0)
                {
                    if (!firstFrame.IsSet)
                    {
                        failure = $"not a playable video: {problem}";
                        return;
                    }
                    if (++emptyRuns >= MaxEmptyRuns)
                    {
                        Log.Error($"video: giving up on {copy.Path} after {emptyRuns} tries without a frame ({problem}); the last frame stays on screen");
                        gaveUp = true;
                        return;
                    }
                    LogOnce($"video: decoder produced no frame ({problem}); trying again");
                    lock (gate) Monitor.Wait(gate, 200 * emptyRuns);
                    continue;
                }
                emptyRuns = 0;
                if (problem.Length > 0) Interlocked.Increment(ref FailedRuns);
                if (!looping)
                {
                    if (problem.Length > 0) LogOnce($"video: decoding stopped early after {n} frames ({problem}); the last frame stays on screen");
                    ended = true;
                    return;
                }
                // A looping decoder only stops when something went wrong (it crashed, or the file
                // cannot be read any more): start it again from the clip's beginning.
                LogOnce($"video: decoder stopped after {n} frames ({(problem.Length > 0 ? problem : "end of stream")}); the clip starts again");
                Interlocked.Increment(ref Passes);
            }
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            // Never let the thread die silently: the player shows its last frame and the log says why.
            failure ??= $"decoder failed: {e.Message}";
            Log.Error($"video: decoder thread failed: {e.Message}");
            gaveUp = true;
        }
        catch (Exception e)
        {
            // A fatal error (out of memory) stops the game from the main thread, which logs it.
            failure ??= "decoder stopped on a fatal error";
            gaveUp = true;
            if (!Faults.HandToMainThread(e)) throw;
        }
        finally
        {
            firstFrame.Set();
            KillProcess();
            // The copy stays while the decoder is owned (a clip that ended may be asked for again);
            // once disposed, delete it again here in case the first try met a file still open.
            if (cancelled) copy.Dispose();
            Interlocked.Exchange(ref threadDone, 1);
            if (cancelled) ReturnFrames();
        }
    }

    void LogOnce(string line)
    {
        if (Interlocked.Exchange(ref errorLogged, 1) != 0) return;
        Log.Error(line);
    }

    /// <summary>
    /// Runs the tool once (looping the file itself when the clip loops) and reads its frames until
    /// it stops; returns the number of whole frames read. <paramref name="start"/> is the index of
    /// the first frame on the playback timeline.
    /// </summary>
    int RunDecoder(long start, out string problem)
    {
        problem = "";
        stderr.Clear();
        Process p;
        try
        {
            p = FfmpegTools.Start(FfmpegTools.Ffmpeg, DecoderArgs(copy.Path, info, looping));
        }
        catch (VideoException e) { problem = e.Message; return 0; }
        lock (gate)
        {
            if (cancelled) { FfmpegTools.TryKill(p); p.Dispose(); return 0; }
            proc = p;
        }
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            stderr.AppendLine(e.Data);
            // A damaged clip makes the tool complain but go on: say so once, keep playing what decodes.
            if (firstFrame.IsSet && !cancelled) LogOnce($"video: decoder reports: {e.Data.Trim()}");
        };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.BaseStream;
        int size = frames[0].TotalSize;
        int perPass = info.FramesPerPass;
        double interval = info.FrameInterval;
        int n = 0;
        bool partial = false, readToEnd = false;
        try
        {
            while (!cancelled)
            {
                int slot = AcquireFree();
                if (slot < 0) break;
                var f = frames[slot];
                int got;
                try { got = output.ReadAtLeast(f.data.AsSpan(0, size), size, throwOnEndOfStream: false); }
                catch (IOException) { got = 0; }
                catch (ObjectDisposedException) { got = 0; }
                if (got < size)
                {
                    partial = got > 0;
                    lock (gate) freeStack[freeCount++] = slot;
                    break;
                }
                int inClip = perPass > 0 ? n % perPass : n;
                if (inClip == 0 && n > 0) Interlocked.Increment(ref Passes);
                f.pts = inClip * interval;
                f.MarkChanged();
                lock (gate)
                {
                    timeline[slot] = (start + n) * interval;
                    readyRing[(readyHead + readyCount) % Slots] = slot;
                    readyCount++;
                }
                n++;
                Interlocked.Increment(ref FramesDecoded);
                if (!firstFrame.IsSet) firstFrame.Set();
                AfterFrame?.Invoke();
            }
            readToEnd = true;
        }
        finally
        {
            // After a failure in the loop the tool is likely blocked on its full pipe: no wait for its end.
            bool exited = readToEnd && !cancelled && p.WaitForExit(5000);
            if (!exited) FfmpegTools.TryKill(p);
            else p.WaitForExit();
            int code = exited ? p.ExitCode : -1;
            lock (gate) proc = null;
            p.Dispose();
            if (!cancelled)
            {
                string err = ClipProbe.FirstLine(stderr.ToString(), "");
                if (code != 0) problem = err.Length > 0 ? $"{err} (exit code {code})" : $"ffmpeg exited with code {code}";
                else if (partial) problem = "the stream ended inside a frame";
                if (n == 0 && problem.Length == 0) problem = err.Length > 0 ? err : "the stream holds no frame";
            }
        }
        return n;
    }

    /// <summary>
    /// The decoder's command line: raw I420 frames at the clip's own size and rate on standard
    /// output, the file looped by the tool itself when the clip loops (seamless, no restart gap).
    /// </summary>
    internal static List<string> DecoderArgs(string path, ClipInfo info, bool loop)
    {
        var a = new List<string> { "-nostdin", "-v", "error", "-threads", FfmpegTools.DecoderThreads.ToString(CultureInfo.InvariantCulture) };
        if (loop) a.AddRange(new[] { "-stream_loop", "-1" });
        a.AddRange(new[]
        {
            "-i", FfmpegTools.InputArg(path),
            "-map", "0:v:0", "-an", "-sn", "-dn",
            "-filter_threads", "1",
            "-vf", string.Create(CultureInfo.InvariantCulture, $"scale={info.width}:{info.height}"),
            "-fps_mode", "cfr", "-r", info.frameRateText,
            "-f", "rawvideo", "-pix_fmt", "yuv420p", "-",
        });
        return a;
    }

    /// <summary>Runs on the decoder thread after each frame it read (tests throw from it to check the thread's error path).</summary>
    internal volatile Action? AfterFrame;

    /// <summary>Kills the running tool as a crash would (tests use this to check recovery).</summary>
    internal void KillDecoderProcess() => KillProcess();

    int AcquireFree()
    {
        lock (gate)
        {
            while (freeCount == 0 && !cancelled) Monitor.Wait(gate);
            if (cancelled) return -1;
            return freeStack[--freeCount];
        }
    }

    void KillProcess()
    {
        Process? p;
        lock (gate) p = proc;
        if (p != null) FfmpegTools.TryKill(p);
    }

    void ReturnFrames()
    {
        if (Interlocked.Exchange(ref framesReturned, 1) != 0) return;
        lock (gate)
        {
            for (int i = 0; i < Slots; i++)
            {
                if (frames[i] != null) FramePool.Return(frames[i]);
                frames[i] = null!;
            }
        }
    }

    /// <summary>
    /// After <see cref="Dispose"/>: waits until the decoder thread has ended, which is after its
    /// ffmpeg process was killed and reaped. False when that took longer than <paramref name="timeout"/>.
    /// </summary>
    internal bool WaitStopped(TimeSpan timeout) =>
        thread.ThreadState == System.Threading.ThreadState.Unstarted || thread.Join(timeout);

    /// <summary>True once the decoder thread has ended (or never started).</summary>
    internal bool Stopped => Volatile.Read(ref threadDone) == 1 || thread.ThreadState == System.Threading.ThreadState.Unstarted;

    /// <summary>
    /// Stops decoding at once and deletes the private copy; the frames go back to the pool once
    /// the thread has let go of them. The tool is ended from the thread pool: ending a process
    /// with its whole tree reads every process of the system (tens of milliseconds and megabytes
    /// on a busy machine), which must not stall the frame that leaves a level. The decoder
    /// thread ends the tool itself too as soon as it sees the cancel.
    /// </summary>
    public void Dispose()
    {
        if (cancelled) return;
        lock (gate) { cancelled = true; Monitor.PulseAll(gate); }
        ThreadPool.UnsafeQueueUserWorkItem(static d => d.KillProcess(), this, preferLocal: false);
        copy.Dispose();
        // Whichever of this call and the thread's last step comes second hands the frames back.
        if (Volatile.Read(ref threadDone) == 1 || thread.ThreadState == System.Threading.ThreadState.Unstarted) ReturnFrames();
    }
}

/// <summary>
/// Frames of finished clips kept for the next clip of the same size, so loading level after
/// level reuses the same few buffers (and the device's textures tied to them) instead of
/// allocating new large arrays each time.
/// </summary>
internal static class FramePool
{
    const int Max = FrameDecoder.Slots;
    static readonly List<YuvFrame> items = new();

    public static YuvFrame Rent(int w, int h)
    {
        lock (items)
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var f = items[i];
                if (f.width == w && f.height == h) { items.RemoveAt(i); return f; }
            }
        }
        var n = new YuvFrame { width = w, height = h };
        n.data = new byte[n.TotalSize];
        return n;
    }

    public static void Return(YuvFrame f)
    {
        lock (items)
        {
            if (items.Contains(f)) return;
            if (items.Count >= Max) items.RemoveAt(0);
            items.Add(f);
        }
    }

    internal static int Count { get { lock (items) return items.Count; } }
}
