namespace Engine.Audio;

/// <summary>
/// A sound device that mixes its voices in software, for tests and tools: it plays only when the
/// host advances it (<see cref="Advance"/>, once per frame by the frame's time step, so sound
/// follows game time exactly), the way SDL's audio thread mixes the voices bound to a real
/// device. Each advance renders exactly the frames of the time step at <see cref="SampleRate"/>
/// (the fraction of a frame left over is carried to the next), adds every voice that is not
/// paused, resampled from its own rate with linear interpolation and times its gain, into one
/// stereo buffer (mono plays on both sides), runs it through <see cref="MasterLimiter"/> when one
/// is set (the SDL device always limits its output; a software device does only when asked, so
/// tests that compare samples exactly see the plain sum), clamps it to -1..1 and hands it to
/// <see cref="Played"/>. Steady advances allocate nothing.
/// </summary>
public abstract class SoftwareAudioDevice : IAudioDevice
{
    readonly List<SoftwareVoice> voices = new();
    float[] buffer = new float[2 * 4800];
    double remainder;

    public virtual bool Available { get; set; } = true;
    public abstract int SampleRate { get; }
    /// <summary>What the device played: the mix of each advance, and whatever was submitted directly.</summary>
    protected abstract void Played(ReadOnlySpan<float> interleavedStereo);
    public void Submit(ReadOnlySpan<float> interleavedStereo) => Played(interleavedStereo);
    /// <summary>Frames a modelled queue of direct submissions holds (0 unless a test sets it; nothing drains it but the test).</summary>
    public int QueuedFrames { get; set; }

    /// <summary>Frames rendered by the last advance.</summary>
    public int LastFrames { get; private set; }
    /// <summary>Voices that had something to play in the last advance.</summary>
    public int LastSources { get; private set; }
    /// <summary>Largest absolute sample of the last advance (after clamping).</summary>
    public float LastPeak { get; private set; }
    /// <summary>The last advance's mix, interleaved stereo (valid until the next advance).</summary>
    public ReadOnlySpan<float> LastBuffer => buffer.AsSpan(0, LastFrames * 2);
    public long FramesRendered { get; private set; }
    /// <summary>Voices open now.</summary>
    public int OpenVoices => voices.Count;
    /// <summary>The master output's limiter, as on the SDL device; null (the default): the mix is only clamped.</summary>
    public Limiter? MasterLimiter { get; set; }
    /// <summary>After the last advance: the most frames any voice still held queued (how far ahead of what is heard the feed runs).</summary>
    public int MaxQueuedFrames { get; private set; }

    public IAudioVoice? OpenVoice(int channels, int rate)
    {
        if (!Available) return null;
        var v = new SoftwareVoice(this, Math.Clamp(channels, 1, 2), rate);
        lock (voices) voices.Add(v);
        return v;
    }

    internal void Remove(SoftwareVoice v) { lock (voices) voices.Remove(v); }

    // Queues of closed voices, kept for the next ones (an effect handed over whole needs one as
    // long as the clip), so playing effects allocates nothing once the game has run a while.
    readonly List<float[]> spare = new();

    internal float[] TakeRing(int samples)
    {
        lock (spare)
        {
            int best = -1;
            for (int i = 0; i < spare.Count; i++)
                if (spare[i].Length >= samples && (best < 0 || spare[i].Length < spare[best].Length)) best = i;
            if (best >= 0) { var r = spare[best]; spare.RemoveAt(best); return r; }
        }
        return new float[samples];
    }

    internal void ReturnRing(float[] r)
    {
        lock (spare)
        {
            if (spare.Count >= 16) spare.RemoveAt(0);
            spare.Add(r);
        }
    }

    /// <summary>Plays <paramref name="seconds"/> of sound: mixes the voices into the frames of that time step.</summary>
    public void Advance(double seconds)
    {
        LastFrames = 0; LastSources = 0; LastPeak = 0;
        int rate = SampleRate;
        if (!Available || rate <= 0) { remainder = 0; return; }
        double exact = Math.Max(0, seconds) * rate + remainder;
        int n = (int)exact;
        remainder = exact - n;
        if (buffer.Length < 2 * n) buffer = new float[2 * n];
        var buf = buffer.AsSpan(0, 2 * n);
        buf.Clear();
        LastFrames = n;
        FramesRendered += n;
        int most = 0;
        lock (voices)
        {
            for (int i = 0; i < voices.Count; i++)
            {
                if (voices[i].Render(buffer, n, rate)) LastSources++;
                most = Math.Max(most, voices[i].QueuedFrames);
            }
        }
        MaxQueuedFrames = most;
        MasterLimiter?.Process(buf, 2, rate);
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
        if (n > 0) Played(buf);
    }
}

/// <summary>A voice of a <see cref="SoftwareAudioDevice"/>: a growing ring of queued frames and a fractional read position.</summary>
internal sealed class SoftwareVoice : IAudioVoice
{
    readonly SoftwareAudioDevice device;
    float[] ring;
    int head, count;      // in frames
    double frac;          // position between the first queued frame and the next
    bool disposed;

    public int Channels { get; }
    public int Rate { get; }
    public float Gain { get; set; } = 1f;
    public bool Paused { get; set; }

    public SoftwareVoice(SoftwareAudioDevice device, int channels, int rate)
    {
        this.device = device; Channels = channels; Rate = rate;
        ring = device.TakeRing(4096 * channels);
    }

    public int QueuedFrames { get { lock (this) return count; } }

    public void Put(ReadOnlySpan<float> s)
    {
        int ch = Channels;
        int frames = s.Length / ch;
        if (frames <= 0) return;
        lock (this)
        {
            if (disposed) return;
            int cap = ring.Length / ch;
            if (count + frames > cap)
            {
                var r = device.TakeRing(Math.Max(cap * 2, count + frames) * ch);
                CopyOut(r, 0, count);
                device.ReturnRing(ring);
                ring = r; head = 0;
                cap = r.Length / ch;
            }
            int tail = (head + count) % cap;
            int first = Math.Min(frames, cap - tail);
            s[..(first * ch)].CopyTo(ring.AsSpan(tail * ch));
            if (frames > first) s[(first * ch)..(frames * ch)].CopyTo(ring.AsSpan(0));
            count += frames;
        }
    }

    void CopyOut(float[] dst, int start, int frames)
    {
        int ch = Channels, cap = ring.Length / ch;
        int first = Math.Min(frames, cap - head);
        Array.Copy(ring, head * ch, dst, start * ch, first * ch);
        if (frames > first) Array.Copy(ring, 0, dst, (start + first) * ch, (frames - first) * ch);
    }

    public void Clear() { lock (this) { head = 0; count = 0; frac = 0; } }
    public void Flush() { }

    /// <summary>Adds up to <paramref name="n"/> output frames into the stereo buffer; true when it had something to play.</summary>
    internal bool Render(float[] o, int n, int outRate)
    {
        lock (this)
        {
            if (disposed || Paused || count == 0) return false;
            int ch = Channels, r = ch > 1 ? 1 : 0, cap = ring.Length / ch;
            double step = Rate / (double)outRate;
            float gain = Math.Clamp(Gain, 0f, 1f);
            double p = frac;
            int k = 0;
            for (; k < n; k++)
            {
                int i = (int)p;
                if (i >= count) break;
                float f = (float)(p - i);
                int j = i + 1 < count ? i + 1 : i; // at the end of what is queued, hold the last frame
                int a = ((head + i) % cap) * ch, b = ((head + j) % cap) * ch;
                float l0 = ring[a], r0 = ring[a + r], l1 = ring[b], r1 = ring[b + r];
                o[2 * k] += (l0 + (l1 - l0) * f) * gain;
                o[2 * k + 1] += (r0 + (r1 - r0) * f) * gain;
                p += step;
            }
            int used = Math.Min((int)p, count);
            head = (head + used) % cap;
            count -= used;
            frac = p - used;
            if (count == 0) frac = 0;
            return k > 0;
        }
    }

    public void Dispose()
    {
        lock (this) { if (disposed) return; disposed = true; count = 0; }
        device.Remove(this);
        device.ReturnRing(ring);
    }
}
