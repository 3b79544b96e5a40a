namespace Engine;

/// <summary>
/// Decodes one playing source's stream ahead of the mixer on the shared audio decoder thread,
/// into a ring of decoded frames. The decoder (and its allocations: NVorbis allocates a little
/// per packet) stays off the main thread; the main thread only copies frames out. If the main
/// thread gets ahead of the decoder (only when game time runs faster than real time, as in
/// benchmarks), it waits for the next chunk, so the sound is always complete and in order.
/// At the end of the data a looping stream rewinds and goes on; seeks are requests the decoder
/// carries out before its next chunk (decoded frames from before the seek are discarded).
/// </summary>
internal sealed class StreamFeeder
{
    /// <summary>Frames of the ring (about 0.19 s at 44.1 kHz: more than the longest frame step of 0.1 s).</summary>
    internal const int RingFrames = 8192;
    const int ChunkFrames = 2048;

    readonly PcmReader reader;
    readonly string clipName;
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

    public StreamFeeder(PcmReader reader, string clipName)
    {
        this.reader = reader;
        this.clipName = clipName;
        ch = reader.Channels;
        ring = new float[RingFrames * ch];
        temp = new float[ChunkFrames * ch];
        DecoderThread.Add(this);
    }

    public int Channels => ch;
    /// <summary>Bytes of decoded samples this feeder holds (its ring and the decoder's chunk).</summary>
    public long Bytes => (ring.LongLength + temp.LongLength) * sizeof(float);

    /// <summary>Main thread: copies up to <paramref name="frames"/> frames; 0 only at the end of a non-looping stream (or after a decode error).</summary>
    public int Read(float[] dst, int offset, int frames, bool looping)
    {
        int n;
        lock (this)
        {
            if (loop != looping) { loop = looping; if (looping && eof && count == 0) { eof = false; pendingSeek = 0; serial++; } }
            int waited = 0;
            while (count == 0 && !eof && !closed)
            {
                DecoderThread.Wake();
                if (!Monitor.Wait(this, 100) && ++waited >= 50) { eof = true; error ??= "the decoder thread stopped answering"; }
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
            try { reader.Dispose(); } catch (IOException) { }
            return false;
        }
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
        catch (Exception e) { err = e.Message; end = true; got = 0; }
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

/// <summary>The one background thread that decodes every playing stream ahead of the mixer.</summary>
internal static class DecoderThread
{
    static readonly List<StreamFeeder> feeders = new();
    static readonly AutoResetEvent wake = new(false);
    static Thread? thread;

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
                try { did = f.Pump(out finished); }
                catch (Exception e) { Log.Error($"audio decoder: {e.Message}"); did = false; finished = true; }
                if (finished) lock (feeders) feeders.Remove(f);
                busy |= did;
            }
            if (!busy) wake.WaitOne(50);
        }
    }
}
