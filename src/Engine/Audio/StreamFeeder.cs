namespace Engine.Audio;

/// <summary>
/// Decodes one playing source's stream ahead of its voice on the shared audio thread, into a
/// ring of decoded frames that the voice's feed takes from. The decoder (and its allocations: NVorbis allocates a little
/// per packet) stays off the main thread; the main thread only copies frames out. If the main
/// thread gets ahead of the decoder (only when game time runs faster than real time, as in
/// benchmarks), it waits for the next chunk, so the sound is always complete and in order.
/// At the end of the data a looping stream rewinds and goes on; seeks are requests the decoder
/// carries out before its next chunk (decoded frames from before the seek are discarded).
///
/// Opening: a WAV stream is opened at once; an OGG Vorbis decoder takes a few milliseconds to
/// set up its codebooks, so it is set up on the decoder thread, and until it is ready the
/// source's sound holds at its start for one frame: in real time that is enough, and a frame
/// later the mixer waits for it (so a streamed track begins at most one frame late).
/// </summary>
internal sealed class StreamFeeder
{
    /// <summary>Frames of the ring (about 0.19 s at 44.1 kHz: more than the longest frame step of 0.1 s).</summary>
    internal const int RingFrames = 8192;
    const int ChunkFrames = 2048;

    PcmReader? reader;
    readonly AudioClip clip;
    readonly string clipName;
    volatile bool open;
    readonly float[] ring;
    readonly float[] temp;
    readonly int ch;
    int head, count;        // ring start (in frames) and frames held
    bool eof, closed;
    volatile bool loop;
    long pendingSeek = -1;
    int serial;              // bumped by every seek: a chunk decoded before it is dropped
    string? error;
    bool errorReported;

    public StreamFeeder(AudioClip clip)
    {
        this.clip = clip;
        clipName = clip.name;
        ch = clip.channels;
        ring = new float[RingFrames * ch];
        temp = new float[ChunkFrames * ch];
        if (!clip.IsOgg) TryOpen();
        DecoderThread.Add(this);
    }

    /// <summary>True once the decoder is set up (or failed: then the stream just ends).</summary>
    public bool IsOpen => open;

    void TryOpen()
    {
        try
        {
            var r = clip.OpenReader();
            if (r.Channels != ch) { r.Dispose(); throw new InvalidDataException($"{r.Channels} channels where the header said {ch}"); }
            reader = r;
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            lock (this) { eof = true; error = e.Message; }
        }
        lock (this) { open = true; Monitor.PulseAll(this); }
    }

    /// <summary>Main thread: waits until the decoder is set up (counted as a wait for the decoder thread).</summary>
    public void WaitOpen()
    {
        if (open) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Interlocked.Increment(ref DecoderThread.waits);
        lock (this)
        {
            int waited = 0;
            while (!open && !closed && waited++ < 50) { DecoderThread.Wake(); Monitor.Wait(this, 100); }
        }
        Interlocked.Add(ref DecoderThread.waitTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    public int Channels => ch;
    /// <summary>Bytes of decoded samples this feeder holds (its ring and the decoder's chunk).</summary>
    public long Bytes => (ring.LongLength + temp.LongLength) * sizeof(float);

    /// <summary>
    /// Copies up to <paramref name="frames"/> frames; 0 only at the end of a non-looping stream (or
    /// after a decode error). With <paramref name="wait"/> (the software devices' feed on the main
    /// thread) it waits for the decoder when nothing is decoded yet; without (the audio thread's
    /// feed), it returns -1 then.
    /// </summary>
    public int Read(float[] dst, int offset, int frames, bool looping, bool wait = true)
    {
        int n;
        lock (this)
        {
            if (loop != looping) { loop = looping; if (looping && eof && count == 0) { eof = false; pendingSeek = 0; serial++; } }
            int waited = 0;
            if (!wait && count == 0 && !eof && !closed) return -1;
            if (count == 0 && !eof && !closed)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Interlocked.Increment(ref DecoderThread.waits);
                while (count == 0 && !eof && !closed)
                {
                    DecoderThread.Wake();
                    if (!Monitor.Wait(this, 100) && ++waited >= 50) { eof = true; error ??= "the decoder thread stopped answering"; }
                }
                Interlocked.Add(ref DecoderThread.waitTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            }
            n = Math.Min(frames, count);
            int first = Math.Min(n, RingFrames - head);
            Array.Copy(ring, head * ch, dst, offset, first * ch);
            if (n > first) Array.Copy(ring, 0, dst, offset + first * ch, (n - first) * ch);
            head = (head + n) % RingFrames;
            count -= n;
            if (n == 0 && error != null && !errorReported) { errorReported = true; Log.Error($"sound {clipName} stopped decoding: {error}"); }
        }
        if (count < RingFrames / 2) DecoderThread.Wake();
        return n;
    }

    /// <summary>Main thread: continue from <paramref name="frame"/> (what is already decoded is dropped).</summary>
    public void Seek(long frame)
    {
        lock (this)
        {
            pendingSeek = Math.Max(0, frame);
            serial++;
            count = 0; head = 0; eof = false;
        }
        DecoderThread.Wake();
    }

    /// <summary>Main thread: stops decoding; the decoder thread closes the file.</summary>
    public void Close()
    {
        lock (this) { closed = true; Monitor.PulseAll(this); }
        DecoderThread.Wake();
    }

    /// <summary>Decoder thread: decodes one chunk if there is room. Returns false when there was nothing to do; sets <paramref name="finished"/> once closed.</summary>
    internal bool Pump(out bool finished)
    {
        finished = false;
        if (!open && !closed) { TryOpen(); return true; }
        long seek;
        int s;
        bool lp;
        lock (this)
        {
            if (closed) { finished = true; }
            else if (pendingSeek < 0 && (eof || RingFrames - count < ChunkFrames)) return false;
            seek = pendingSeek; pendingSeek = -1; s = serial; lp = loop;
        }
        if (finished)
        {
            try { reader?.Dispose(); } catch (IOException) { }
            return false;
        }
        if (reader == null) return false;
        int got = 0;
        bool end = false;
        string? err = null;
        try
        {
            if (seek >= 0) reader.SeekFrame(seek);
            got = reader.Read(temp, 0, ChunkFrames);
            if (got == 0)
            {
                if (lp) { reader.Rewind(); got = reader.Read(temp, 0, ChunkFrames); }
                if (got == 0) end = true;
            }
        }
        catch (Exception e) when (!Faults.IsFatal(e)) { err = e.Message; end = true; got = 0; }
        lock (this)
        {
            if (s == serial && !closed)
            {
                int tail = (head + count) % RingFrames;
                int first = Math.Min(got, RingFrames - tail);
                Array.Copy(temp, 0, ring, tail * ch, first * ch);
                if (got > first) Array.Copy(temp, first * ch, ring, 0, (got - first) * ch);
                count += got;
                if (end) eof = true;
                if (err != null) error = err;
            }
            Monitor.PulseAll(this);
        }
        return true;
    }
}

/// <summary>
/// The one background audio thread: it decodes every playing stream ahead into its ring, and
/// keeps the voices of a device that mixes on its own (SDL) fed a little ahead
/// (<see cref="Voice.LeadSeconds"/>), so the sound never waits for the main thread. A stream or
/// voice that fails is logged and dropped and the thread goes on; a fatal error is handed to the
/// main thread's fatal stop (<see cref="Faults.HandToMainThread"/>) and the thread goes on too
/// until the game has stopped.
/// </summary>
internal static class DecoderThread
{
    static readonly List<StreamFeeder> feeders = new();
    static readonly List<Voice> fed = new();
    static readonly List<Voice> fedNow = new();

    /// <summary>Has the audio thread keep <paramref name="v"/> fed until it is removed.</summary>
    public static void AddFed(Voice v)
    {
        lock (fed) { if (!fed.Contains(v)) fed.Add(v); }
        EnsureThread();
        wake.Set();
    }

    public static void RemoveFed(Voice v) { lock (fed) fed.Remove(v); }

    static void EnsureThread()
    {
        lock (feeders)
        {
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "audio decoder", Priority = ThreadPriority.AboveNormal };
                thread.Start();
            }
        }
    }
    static readonly AutoResetEvent wake = new(false);
    static Thread? thread;
    internal static long waits, waitTicks, decodeTicks;

    public static void Add(StreamFeeder f)
    {
        lock (feeders)
        {
            feeders.Add(f);
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "audio decoder", Priority = ThreadPriority.AboveNormal };
                thread.Start();
            }
        }
        wake.Set();
    }

    public static void Wake() => wake.Set();

    static void Run()
    {
        var list = new List<StreamFeeder>();
        while (true)
        {
            list.Clear();
            lock (feeders) list.AddRange(feeders);
            bool busy = false;
            foreach (var f in list)
            {
                bool did;
                bool finished;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                try { did = f.Pump(out finished); }
                catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"audio decoder: {e.Message}"); did = false; finished = true; }
                // A fatal error (out of memory) stops the game from the main thread; this stream is dropped meanwhile.
                catch (Exception e) { did = false; finished = true; if (!Faults.HandToMainThread(e)) throw; }
                if (did) Interlocked.Add(ref decodeTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
                if (finished) lock (feeders) feeders.Remove(f);
                busy |= did;
            }
            fedNow.Clear();
            lock (fed) fedNow.AddRange(fed);
            foreach (var v in fedNow)
            {
                try { v.FeedAhead(); }
                catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"audio thread: feeding a voice failed: {e}"); RemoveFed(v); }
                catch (Exception e) { RemoveFed(v); if (!Faults.HandToMainThread(e)) throw; }
            }
            // With voices to keep fed, look again every few milliseconds (their lead is far longer).
            if (!busy) wake.WaitOne(fedNow.Count > 0 ? 5 : 50);
        }
    }
}
