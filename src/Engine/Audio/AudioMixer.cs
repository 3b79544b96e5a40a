using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Connects the playing audio sources with the device's voices, once per frame on the main
/// thread after the sources have advanced. It does not mix: every playing source has a voice
/// of the device (<see cref="IAudioDevice.OpenVoice"/>) in its clip's own format, and the device
/// resamples and mixes the voices itself — SDL on its own audio thread, so a slow frame never
/// starves the sound. A sound starts the moment its source's <see cref="AudioSource.Play"/> is
/// called: a short clip is handed to its voice whole right then; a long (streamed) clip and a
/// looping one are kept fed <see cref="Voice.LeadSeconds"/> ahead by the audio thread, which
/// also decodes the streams. The main thread only follows the sources: the volume becomes the
/// voice's gain, a paused source or one on an inactive object pauses its voice, a stopped one
/// clears it, and one that reached its clip's end lets its voice play out what it holds.
///
/// A <see cref="SoftwareAudioDevice"/> (tests, tools) plays only when told: for it this step
/// also feeds the voices on the main thread and advances the device by the frame's time step,
/// so its output follows game time sample for sample (the figures <see cref="LastBuffer"/>,
/// <see cref="LastFrames"/>, <see cref="LastPeak"/> and <see cref="LastSources"/> are its).
///
/// Without an available device no voice is opened (sources still advance with game time) and
/// one log line says the game runs silently; when the device comes back, each playing source's
/// sound picks up at its position. In steady state a frame allocates nothing.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    const int StartedLimit = 4096;

    readonly IAudioDevice device;
    readonly SoftwareAudioDevice? software;
    readonly List<AudioSource> active = new(32);
    readonly List<StartedSound> started = new();
    readonly HashSet<Voice> streams = new();
    readonly List<Voice> live = new(32);
    int stamp;
    bool reportedSilent;

    public AudioMixer(IAudioDevice device) { this.device = device; software = device as SoftwareAudioDevice; }

    public IAudioDevice Device => device;
    /// <summary>Software devices: frames rendered for the last frame's time step (0 for a device that mixes on its own thread).</summary>
    public int LastFrames => software?.LastFrames ?? 0;
    /// <summary>Frames the software device has mixed since it opened (0 on a hardware device).</summary>
    public long FramesRendered => software?.FramesRendered ?? 0;
    /// <summary>Software devices: largest absolute sample of the last frame's mix (after clamping).</summary>
    public float LastPeak => software?.LastPeak ?? 0;
    /// <summary>Software devices: voices that sounded in the last frame's mix.</summary>
    public int LastSources => software?.LastSources ?? 0;
    /// <summary>Software devices: the last frame's mix, interleaved stereo (valid until the next <see cref="Mix"/>).</summary>
    public ReadOnlySpan<float> LastBuffer => software != null ? software.LastBuffer : ReadOnlySpan<float>.Empty;
    /// <summary>Main-thread time of the last <see cref="Mix"/> call, in seconds.</summary>
    public double LastMixSeconds { get; private set; }
    /// <summary>Bytes the last <see cref="Mix"/> call allocated on the main thread.</summary>
    public long LastMixAllocatedBytes { get; private set; }
    /// <summary>Voices open now (playing, paused or playing out).</summary>
    public int LiveVoices => live.Count;
    /// <summary>Times a feed found a stream's decoded frames used up and waited for the decoder (process-wide; only the software devices' feed on the main thread waits, and only when game time runs faster than real time).</summary>
    public static long DecoderWaits => Interlocked.Read(ref DecoderThread.waits);
    /// <summary>Seconds spent in those waits (process-wide).</summary>
    public static double DecoderWaitSeconds => Interlocked.Read(ref DecoderThread.waitTicks) / (double)Stopwatch.Frequency;
    /// <summary>Seconds the audio thread spent decoding streams (process-wide).</summary>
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
        if (!device.Available)
        {
            if (!reportedSilent) { reportedSilent = true; Log.Info("no sound device: the game runs silently"); }
            // Nothing plays; voices open again at their source's position once sound is back.
            foreach (var s in active)
            {
                if (s.draining) { s.draining = false; s.voice.Close(); }
                else s.voice.DropDevice();
            }
            software?.Advance(dt);
            return;
        }
        stamp++;
        foreach (var s in active)
        {
            var v = s.voice;
            var clip = s.clip;
            if (clip == null || v.clip != clip) continue;
            // A source that played on while there was no device: its sound starts where the source is (this frame's step still to play).
            if (!v.HasDevice) v.OpenDevice(device, Math.Max(0, s.time - dt));
            v.SetGain(Math.Clamp(s.volume, 0f, 1f));
            v.SetLoop(s.loop && !s.draining);
            v.SetPaused(false);
            v.stamp = stamp;
            if (s.draining) { s.draining = false; v.PlayOut(); }
        }
        // Voices whose source did not play this frame (paused, or its object inactive) hold where they are.
        for (int i = 0; i < live.Count; i++)
        {
            var v = live[i];
            if (v.stamp != stamp && !v.playingOut) v.SetPaused(true);
        }
        if (software != null)
        {
            for (int i = 0; i < live.Count; i++) live[i].FeedFor(dt);
            software.Advance(dt);
        }
        // Voices that played out their clip's end close once the device has taken everything.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var v = live[i];
            if (v.playingOut && v.Drained) v.Close();
        }
    }

    internal void TrackLive(Voice v, bool open) { if (open) { if (!live.Contains(v)) live.Add(v); } else live.Remove(v); }

    /// <summary>Streams opened while this mixer's host runs; closed with it.</summary>
    internal void TrackStream(Voice v, bool open) { if (open) streams.Add(v); else streams.Remove(v); }

    /// <summary>Closes every voice and stream still open (their files, device streams and audio-thread work end with the host).</summary>
    public void Dispose()
    {
        active.Clear();
        foreach (var v in streams.ToArray()) v.Close();
        foreach (var v in live.ToArray()) v.Close();
        streams.Clear();
        live.Clear();
    }
}

/// <summary>
/// The playing state of one source: its clip, the device voice it plays through, what of the
/// clip has been handed to that voice, and for a streamed clip its own decoder (fed on the audio
/// thread). The main thread starts, pauses and closes it; the audio thread (devices that mix on
/// their own thread) or the main-thread step (software devices) feeds it; the two meet under
/// the voice's lock.
/// </summary>
internal sealed class Voice
{
    /// <summary>How far ahead of what the device plays a fed voice is kept (streams and looping clips).</summary>
    internal const double LeadSeconds = 0.2;
    const int ChunkFrames = 2048;

    public AudioClip? clip;
    public int generation;
    public bool finished;
    /// <summary>Set by the mixer in each frame in which the source played.</summary>
    internal int stamp;
    /// <summary>True once the source reached its clip's end: nothing more is fed, and the voice closes when played out.</summary>
    internal bool playingOut;
    AudioMixer? owner;
    IAudioVoice? dev;
    StreamFeeder? feeder;
    float[]? temp;
    int ch, outCh;
    long next;           // next clip frame to hand to the device (resident clips; grows past the end when looping)
    bool loop, fedToEnd, onThread;
    int held;
    long streamBytes;
    float gain = -1;
    bool paused;

    public bool IsStreaming => feeder != null;
    public bool HasDevice => dev != null;
    public int DeviceQueuedFrames { get { var d = dev; return d == null ? -1 : d.QueuedFrames; } }
    /// <summary>True once everything handed to the device has been played.</summary>
    public bool Drained { get { lock (this) return dev == null || (fedToEnd && dev.QueuedFrames == 0) || (playingOut && dev.QueuedFrames == 0); } }

    /// <summary>Starts the clip from its beginning on a new voice of the running host's device.</summary>
    public void Start(AudioClip c, bool looping)
    {
        Close();
        clip = c;
        generation = c.generation;
        finished = c.IsSilence;
        playingOut = false;
        loop = looping;
        held = 0;
        ch = c.channels;
        outCh = Math.Min(2, Math.Max(1, ch));
        owner = GameHost.Current?.Mixer;
        if (c.IsStreaming)
        {
            feeder = new StreamFeeder(c);
            ch = feeder.Channels;
            temp = new float[ChunkFrames * Math.Max(ch, 2)];
            streamBytes = feeder.Bytes + temp.LongLength * sizeof(float);
            c.AttachStream(this, streamBytes);
            owner?.TrackStream(this, true);
        }
        else if (c.data != null || loop) temp ??= new float[ChunkFrames * Math.Max(ch, 2)];
        if (owner != null && !c.IsSilence) OpenDevice(owner.Device, 0);
    }

    /// <summary>Opens the device voice and hands it the clip from <paramref name="seconds"/> on (0: the start).</summary>
    public void OpenDevice(IAudioDevice device, double seconds)
    {
        var c = clip;
        if (c == null || c.IsSilence || finished) return;
        IAudioVoice? v = device.Available ? device.OpenVoice(outCh, c.frequency) : null;
        if (v == null) return;
        lock (this)
        {
            dev = v;
            fedToEnd = false;
            gain = -1; paused = false;
            long frame = (long)(seconds * c.frequency);
            if (feeder != null)
            {
                if (frame > 0) { long total = c.samples; feeder.Seek(total > 0 ? frame % total : frame); }
            }
            else next = frame;
            // A short clip that plays once goes to the device whole, now: it sounds with the device's next pull.
            if (feeder == null && !loop && c.data != null) FeedLocked(long.MaxValue, wait: false);
        }
        owner?.TrackLive(this, true);
        onThread = device is not SoftwareAudioDevice && (feeder != null || loop);
        if (onThread) { FeedAhead(); DecoderThread.AddFed(this); }
    }

    /// <summary>Closes the device voice only (the source plays on without sound); <see cref="OpenDevice"/> opens it again.</summary>
    public void DropDevice()
    {
        if (onThread) { DecoderThread.RemoveFed(this); onThread = false; }
        lock (this) { dev?.Dispose(); dev = null; }
        owner?.TrackLive(this, false);
    }

    public void SetGain(float g)
    {
        if (g == gain || dev == null) return;
        gain = g;
        dev.Gain = g;
    }

    public void SetPaused(bool p)
    {
        if (p == paused || dev == null) return;
        paused = p;
        dev.Paused = p;
    }

    /// <summary>Follows the source's loop flag (it may change while the clip plays).</summary>
    public void SetLoop(bool l)
    {
        if (l == loop) return;
        lock (this)
        {
            if (playingOut) return;
            loop = l;
            // A short clip handed over whole goes on from its end once it loops.
            if (l && fedToEnd && feeder == null) fedToEnd = false;
        }
    }

    /// <summary>The source reached its clip's end: nothing more is fed (a looping feed stops at the end), what is queued plays out.</summary>
    public void PlayOut()
    {
        lock (this) { playingOut = true; loop = false; dev?.Flush(); }
        SetPaused(false);
    }

    /// <summary>Audio thread: tops the device voice up to <see cref="LeadSeconds"/> ahead, never waiting for the decoder.</summary>
    internal void FeedAhead()
    {
        lock (this)
        {
            var c = clip;
            if (dev == null || c == null || playingOut) return;
            FeedLocked((long)(LeadSeconds * c.frequency), wait: false);
        }
    }

    /// <summary>Software devices, main thread: makes sure the device has this frame's step of the clip (and a little more for the resampler).</summary>
    internal void FeedFor(float dt)
    {
        lock (this)
        {
            var c = clip;
            if (dev == null || c == null || playingOut || fedToEnd) return;
            FeedLocked((long)Math.Ceiling(Math.Max(0, dt) * c.frequency) + 8, wait: true);
        }
    }

    /// <summary>Hands the device frames until it holds <paramref name="target"/> (or the clip ends).</summary>
    void FeedLocked(long target, bool wait)
    {
        bool ended = fedToEnd;
        FeedSome(target, wait);
        if (fedToEnd && !ended) dev!.Flush();
    }

    void FeedSome(long target, bool wait)
    {
        var d = dev!;
        var c = clip!;
        long need = target == long.MaxValue ? long.MaxValue : target - d.QueuedFrames;
        while (need > 0 && !fedToEnd)
        {
            int got;
            if (feeder != null)
            {
                // A stream whose decoder is still being set up holds at its start for one frame; after that the feed waits for it.
                if (!feeder.IsOpen) { if (!wait || held++ == 0) return; feeder.WaitOpen(); }
                int want = (int)Math.Min(need, ChunkFrames);
                got = feeder.Read(temp!, 0, want, loop, wait);
                if (got < 0) return; // not decoded yet: the audio thread comes back in a few milliseconds
                if (got == 0) { fedToEnd = true; break; }
                PutConverted(d, temp!.AsSpan(0, got * ch), got);
            }
            else
            {
                var data = c.data;
                long frames = c.dataFrames;
                if (data == null || frames <= 0) { fedToEnd = true; break; }
                long at = next;
                if (at >= frames)
                {
                    if (!loop) { fedToEnd = true; break; }
                    at %= frames;
                }
                int take = (int)Math.Min(Math.Min(need, frames - at), target == long.MaxValue ? frames - at : ChunkFrames * 8);
                if (outCh == ch) d.Put(data.AsSpan((int)(at * ch), take * ch));
                else PutConverted(d, data.AsSpan((int)(at * ch), take * ch), take);
                next = at + take;
                got = take;
            }
            if (need != long.MaxValue) need -= got;
        }
    }

    /// <summary>Puts frames of <see cref="ch"/> channels as <see cref="outCh"/> (more than two: left and right are the first two).</summary>
    void PutConverted(IAudioVoice d, ReadOnlySpan<float> src, int frames)
    {
        if (ch == outCh) { d.Put(src); return; }
        var t = temp!;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(frames - done, t.Length / 2);
            for (int k = 0; k < n; k++) { t[2 * k] = src[(done + k) * ch]; t[2 * k + 1] = src[(done + k) * ch + 1]; }
            d.Put(t.AsSpan(0, 2 * n));
            done += n;
        }
    }

    public void Close()
    {
        if (onThread) { DecoderThread.RemoveFed(this); onThread = false; }
        lock (this)
        {
            dev?.Dispose();
            dev = null;
            if (feeder != null)
            {
                feeder.Close();
                feeder = null;
                clip?.DetachStream(this, streamBytes);
                streamBytes = 0;
                owner?.TrackStream(this, false);
            }
            clip = null;
            finished = true;
            playingOut = false;
        }
        owner?.TrackLive(this, false);
        owner = null;
    }

    /// <summary>
    /// Closes the voice and lets its feed buffer go: its source's object was destroyed. The
    /// mixer's list of started sounds still names that object for a while (the last few
    /// thousand starts), and a destroyed effect must not keep its 16 KB buffer alive there.
    /// </summary>
    public void Release()
    {
        Close();
        lock (this) temp = null;
    }

    /// <summary>The feed buffer is held (tests: a destroyed source's voice holds none).</summary>
    internal bool HoldsBuffer => temp != null;
}
