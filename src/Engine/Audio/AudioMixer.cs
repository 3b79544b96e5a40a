using System.Diagnostics;

namespace Engine;

/// <summary>A sound that a source started (kept by the mixer for tools and tests).</summary>
public readonly record struct StartedSound(string clip, SceneObject source, long frame, double time);

/// <summary>
/// Mixes the playing audio sources into the device, once per frame after the sources have
/// advanced. Each frame renders exactly the samples of the frame's time step at the device's
/// rate (the fraction of a sample left over is carried to the next frame), adds every playing
/// source times its volume into one reusable stereo buffer, clamps to -1..1 and submits it.
///
/// Queue limit: at most <see cref="MaxQueuedSeconds"/> of sound is kept queued in the device.
/// When the device already holds that much (it plays slower than game time runs, or the game
/// caught up after a stall), the samples that do not fit are dropped rather than queued: the
/// sources have already moved on with game time, so what is heard never lags the game by more
/// than the limit. Dropped frames are counted in <see cref="FramesDropped"/>.
///
/// Without an available device nothing is rendered (sources still advance with game time) and
/// one log line says the game runs silently. Sources on destroyed or inactive objects are not
/// ticked, so they add nothing. In steady state a frame allocates nothing: the buffer, the
/// list of this frame's sources and each streaming source's decode window are reused.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const float MaxQueuedSeconds = 0.15f;
    const int StartedLimit = 4096;

    readonly IAudioDevice device;
    readonly List<AudioSource> active = new(32);
    readonly List<StartedSound> started = new();
    readonly HashSet<Voice> streams = new();
    float[] buffer = new float[2 * 4800];
    double remainder;
    int lastRate;
    bool reportedSilent;

    public AudioMixer(IAudioDevice device) { this.device = device; }

    public IAudioDevice Device => device;
    /// <summary>Frames rendered for the last frame's time step (before the queue limit).</summary>
    public int LastFrames { get; private set; }
    /// <summary>Frames handed to the device in the last frame.</summary>
    public int LastSubmitted { get; private set; }
    /// <summary>Largest absolute sample of the last frame's mix (after clamping).</summary>
    public float LastPeak { get; private set; }
    /// <summary>Sources that were mixed in the last frame.</summary>
    public int LastSources { get; private set; }
    /// <summary>Main-thread time of the last <see cref="Mix"/> call, in seconds.</summary>
    public double LastMixSeconds { get; private set; }
    /// <summary>Bytes the last <see cref="Mix"/> call allocated on the main thread.</summary>
    public long LastMixAllocatedBytes { get; private set; }
    public long FramesRendered { get; private set; }
    public long FramesSubmitted { get; private set; }
    public long FramesDropped { get; private set; }
    /// <summary>The last frame's mix, interleaved stereo (valid until the next <see cref="Mix"/>).</summary>
    public ReadOnlySpan<float> LastBuffer => buffer.AsSpan(0, LastFrames * 2);
    /// <summary>Times the mixer found a stream's decoded frames used up and waited for the decoder thread (process-wide; only happens when game time runs faster than real time).</summary>
    public static long DecoderWaits => Interlocked.Read(ref DecoderThread.waits);
    /// <summary>Seconds the main thread spent in those waits (process-wide).</summary>
    public static double DecoderWaitSeconds => Interlocked.Read(ref DecoderThread.waitTicks) / (double)Stopwatch.Frequency;
    /// <summary>Seconds the decoder thread spent decoding streams (process-wide).</summary>
    public static double DecoderSeconds => Interlocked.Read(ref DecoderThread.decodeTicks) / (double)Stopwatch.Frequency;
    /// <summary>Sounds started by sources, oldest first (the most recent few thousand are kept).</summary>
    public IReadOnlyList<StartedSound> Started => started;

    internal void NoteStarted(AudioSource s)
    {
        if (started.Count >= StartedLimit) started.RemoveRange(0, StartedLimit / 2);
        started.Add(new StartedSound(s.clip!.name, s.gameObject, Time.frameCount, Time.time));
    }

    /// <summary>Called by a playing source after it advanced this frame.</summary>
    internal void Enqueue(AudioSource s, float dt) => active.Add(s);

    /// <summary>Of <see cref="LastMixSeconds"/>, the time spent waiting for the decoder thread.</summary>
    public double LastMixWaitSeconds { get; private set; }

    public void Mix(float dt)
    {
        long w0 = Interlocked.Read(ref DecoderThread.waitTicks);
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        try { MixFrame(dt); }
        finally
        {
            active.Clear();
            LastMixSeconds = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            LastMixWaitSeconds = (Interlocked.Read(ref DecoderThread.waitTicks) - w0) / (double)Stopwatch.Frequency;
            LastMixAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
    }

    void MixFrame(float dt)
    {
        LastSources = 0; LastPeak = 0; LastFrames = 0; LastSubmitted = 0;
        if (!device.Available)
        {
            if (!reportedSilent) { reportedSilent = true; Log.Info("no sound device: the game runs silently"); }
            // Nothing is rendered; voices catch up with their source's time once sound is back.
            foreach (var s in active)
            {
                if (s.draining) { s.draining = false; s.voice.Close(); }
                else s.voice.desync = true;
            }
            remainder = 0;
            return;
        }
        int rate = device.SampleRate;
        if (rate <= 0) return;
        if (rate != lastRate) { lastRate = rate; remainder = 0; }
        double exact = Math.Max(0, dt) * rate + remainder;
        int n = (int)exact;
        remainder = exact - n;
        if (buffer.Length < 2 * n) buffer = new float[2 * n];
        var buf = buffer.AsSpan(0, 2 * n);
        buf.Clear();
        LastFrames = n;
        FramesRendered += n;

        foreach (var s in active)
        {
            var v = s.voice;
            var clip = s.clip;
            if (clip != null && v.clip == clip)
            {
                double step = clip.frequency / (double)rate;
                if (v.desync)
                {
                    v.desync = false;
                    if (!s.draining) v.SeekTo(Math.Max(0, s.time * (double)clip.frequency - n * step));
                }
                float gain = Math.Clamp(s.volume, 0f, 1f);
                v.Render(buffer, n, step, gain, s.loop && !s.draining);
                LastSources++;
            }
            if (s.draining) { s.draining = false; v.Close(); }
        }

        float peak = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            if (x > 1f) x = 1f; else if (x < -1f) x = -1f;
            buf[i] = x;
            float a = x < 0 ? -x : x;
            if (a > peak) peak = a;
        }
        LastPeak = peak;

        int room = (int)(MaxQueuedSeconds * rate) - Math.Max(0, device.QueuedFrames);
        int submit = Math.Clamp(room, 0, n);
        FramesDropped += n - submit;
        if (submit > 0) device.Submit(buffer.AsSpan(0, 2 * submit));
        LastSubmitted = submit;
        FramesSubmitted += submit;
    }

    /// <summary>Streams opened while this mixer's host runs; closed with it.</summary>
    internal void TrackStream(Voice v, bool open) { if (open) streams.Add(v); else streams.Remove(v); }

    /// <summary>Closes every stream still open (their files and decoder-thread work end with the host).</summary>
    public void Dispose()
    {
        active.Clear();
        foreach (var v in streams.ToArray()) v.Close();
        streams.Clear();
    }
}

/// <summary>
/// The playing state of one source: its clip, the position in the clip's frames and, for a
/// streamed clip, its own decoder (fed on the decoder thread) and a small window of decoded
/// frames that the mixer interpolates in.
/// </summary>
internal sealed class Voice
{
    /// <summary>Frames in a streaming source's decode window.</summary>
    internal const int WindowFrames = 2048;

    public AudioClip? clip;
    public int generation;
    /// <summary>Position of the next output frame, in the clip's frames (may grow past the end when a stream loops).</summary>
    public double pos;
    public bool finished, desync;
    int held;
    AudioMixer? owner;
    StreamFeeder? feeder;
    float[]? win;
    long winStart;
    int winCount, ch;
    bool eof;
    long winBytes;

    public bool IsStreaming => feeder != null;

    public void Start(AudioClip c)
    {
        Close();
        clip = c;
        generation = c.generation;
        pos = 0;
        held = 0;
        finished = c.IsSilence;
        desync = false;
        if (c.IsStreaming)
        {
            feeder = new StreamFeeder(c);
            ch = feeder.Channels;
            win = new float[WindowFrames * ch];
            winBytes = win.LongLength * sizeof(float) + feeder.Bytes;
            winStart = 0; winCount = 0; eof = false;
            c.AttachStream(this, winBytes);
            owner = GameHost.Current?.Mixer;
            owner?.TrackStream(this, true);
        }
    }

    public void Close()
    {
        if (feeder != null)
        {
            feeder.Close();
            feeder = null;
            clip?.DetachStream(this, winBytes);
            win = null;
            winBytes = 0;
            owner?.TrackStream(this, false);
            owner = null;
        }
        clip = null;
        finished = true;
    }

    /// <summary>Moves to a clip frame (after a stretch without a sound device).</summary>
    public void SeekTo(double frame)
    {
        pos = frame;
        if (feeder != null)
        {
            long f = (long)frame;
            long total = clip!.samples;
            if (total > 0) f %= total;
            pos = f + (frame - Math.Floor(frame));
            feeder.Seek(f);
            winStart = f; winCount = 0; eof = false;
        }
    }

    /// <summary>Adds <paramref name="n"/> frames of this voice times <paramref name="gain"/> into the stereo buffer.</summary>
    public void Render(float[] outBuf, int n, double step, float gain, bool loop)
    {
        if (finished || clip == null) return;
        if (feeder != null) RenderStream(outBuf, n, step, gain, loop);
        else if (clip.data != null) RenderResident(outBuf, n, step, gain, loop);
        else finished = true;
    }

    void RenderResident(float[] o, int n, double step, float gain, bool loop)
    {
        var d = clip!.data!;
        int c = clip.channels;
        int r = c > 1 ? 1 : 0;
        long frames = clip.dataFrames;
        if (frames <= 0) { finished = true; return; }
        double p = pos;
        for (int k = 0; k < n; k++)
        {
            long i = (long)p;
            if (i >= frames)
            {
                if (!loop) { finished = true; break; }
                p -= frames * Math.Floor(p / frames);
                i = (long)p;
                if (i >= frames) { p = 0; i = 0; }
            }
            float f = (float)(p - i);
            long j = i + 1;
            if (j >= frames) j = loop ? 0 : i;
            int a = (int)(i * c), b = (int)(j * c);
            float l0 = d[a], r0 = d[a + r], l1 = d[b], r1 = d[b + r];
            o[2 * k] += (l0 + (l1 - l0) * f) * gain;
            o[2 * k + 1] += (r0 + (r1 - r0) * f) * gain;
            p += step;
        }
        pos = p;
    }

    void RenderStream(float[] o, int n, double step, float gain, bool loop)
    {
        // A stream whose decoder is still being set up holds at its start for one frame; after
        // that the mixer waits for it.
        if (!feeder!.IsOpen)
        {
            if (held++ == 0) return;
            feeder.WaitOpen();
        }
        var w = win!;
        int c = ch;
        int r = c > 1 ? 1 : 0;
        double p = pos;
        for (int k = 0; k < n; k++)
        {
            long i = (long)p;
            if (i + 1 >= winStart + winCount && !Ensure(i, loop))
            {
                if (i >= winStart + winCount) { finished = true; break; }
            }
            float f = (float)(p - i);
            int a = (int)(i - winStart) * c;
            int b = i + 1 < winStart + winCount ? a + c : a;
            float l0 = w[a], r0 = w[a + r], l1 = w[b], r1 = w[b + r];
            o[2 * k] += (l0 + (l1 - l0) * f) * gain;
            o[2 * k + 1] += (r0 + (r1 - r0) * f) * gain;
            p += step;
        }
        pos = p;
    }

    /// <summary>
    /// Slides the window so that it starts at frame <paramref name="i"/> and fills it; true
    /// when frames i and i + 1 are both there. Frames before i are dropped; at the end of the
    /// data a looping stream goes on from the start, so frame numbers keep growing.
    /// </summary>
    bool Ensure(long i, bool loop)
    {
        var w = win!;
        int c = ch;
        long drop = i - winStart;
        if (drop > 0)
        {
            if (drop >= winCount)
            {
                long skip = drop - winCount;
                winStart += winCount; winCount = 0;
                while (skip > 0 && !eof)
                {
                    int got = ReadInto(0, (int)Math.Min(skip, WindowFrames), loop);
                    skip -= got; winStart += got;
                }
            }
            else
            {
                int keep = winCount - (int)drop;
                Array.Copy(w, (int)drop * c, w, 0, keep * c);
                winStart = i; winCount = keep;
            }
        }
        while (winCount < WindowFrames && !eof)
            winCount += ReadInto(winCount, WindowFrames - winCount, loop);
        return i >= winStart && i + 1 < winStart + winCount;
    }

    int ReadInto(int frameOffset, int frames, bool loop)
    {
        int got = feeder!.Read(win!, frameOffset * ch, frames, loop);
        if (got <= 0) eof = true;
        return Math.Max(0, got);
    }
}
