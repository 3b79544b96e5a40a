/*
 * Drives the engine's sound path from clip loading to mixed output on a bare host, without a sound
 * card or a game. AudioRig joins a host, a hand-moved clock and a capturing device, and Synth
 * makes the signals. A test builds a clip, hangs it on a source with Source, calls Play and then
 * Step, and only afterwards compares the captured samples, the mixer's last-frame figures and the
 * source's time with values worked out from the signal. Signals are constants, ramps, frame
 * numbers or tones, so a lost, repeated or wrongly scaled frame shows as a wrong number. The OGG
 * tests need the ffmpeg tool.
 */
using System.Diagnostics;
using Engine;

namespace Game.Tests;

/// <summary>A bare host (no game) whose sound goes to a capturing device; frames of a chosen length.</summary>
sealed class AudioRig : IDisposable
{
    public readonly CapturingAudioDevice Device;
    /// <summary>
    /// Time moves only when Step advances this clock, so results do not depend on how fast the
    /// machine runs.
    /// </summary>
    public readonly ManualClock Clock = new();
    public readonly GameHost Host;
    /// <summary>
    /// The GUID gives every rig its own folder, so rigs alive at the same time do not meet and
    /// Dispose can delete the folder whole.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "vj-audio-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The device comes first because the host's backend wraps it, and the folder is made before
    /// the host receives it as its data path.
    /// </summary>
    public AudioRig(int rate = 48000, bool keep = true)
    {
        Device = new CapturingAudioDevice(rate) { Keep = keep };
        Directory.CreateDirectory(Dir);
        Host = new GameHost(new HostConfig { Backend = new CapturingBackend(Device), Clock = Clock, DataPath = Dir, Prefs = new Prefs(), Seed = 1 });
        // This is a static switch, so it holds for the whole process and not just for this rig.
        Log.EchoToStderr = false;
        Host.Start();
    }

    /// <summary>
    /// Puts one source on a new root object and leaves it silent; the caller starts it with Play
    /// and can remove it by destroying its gameObject.
    /// </summary>
    public AudioSource Source(AudioClip clip, float volume = 1f, bool loop = false, string name = "src")
    {
        var o = Host.Scene.CreateRoot(name);
        var s = o.AddComponent<AudioSource>();
        s.clip = clip; s.volume = volume; s.loop = loop;
        return s;
    }

    /// <summary>
    /// The clock moves before the frame runs, so that frame already sees dt as its elapsed time.
    /// Step(30) is half a second, or 24000 output frames at 48 kHz.
    /// </summary>
    public void Step(int n = 1, double dt = 1.0 / 60)
    {
        for (int i = 0; i < n; i++) { Clock.Advance(dt); Host.RunFrame(); }
    }

    /// <summary>
    /// The underscore matters: a method named Path would hide System.IO.Path inside this class, and
    /// the Path.Combine calls would no longer compile.
    /// </summary>
    public string Path_(string file) => Path.Combine(Dir, file);

    public void Dispose()
    {
        // The host goes first because it closes the files its sources stream from; an open file
        // can block deleting the folder on some systems.
        Host.Dispose();
        // A folder that cannot be deleted is left behind, since an exception here would fail a
        // test whose own checks had passed.
        try { Directory.Delete(Dir, true); } catch { }
    }
}

/// <summary>
/// Signals are plain interleaved float arrays, so a test can work out the expected output with the
/// same formula it made the input from.
/// </summary>
static class Synth
{
    /// <summary>Interleaved samples of <paramref name="channels"/> channels: f(frame, channel).</summary>
    public static float[] Make(int frames, int channels, Func<int, int, float> f)
    {
        // Frame i of channel c lands at i * channels + c; the right sample of stereo frame 3 is at
        // index 7.
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = f(i, c);
        return s;
    }

    /// <summary>
    /// The result is stereo whatever the clip is for, and the cast drops a part frame: 0.25 s at
    /// 48000 gives 12000 frames, or 24000 floats.
    /// </summary>
    public static float[] Constant(double seconds, int rate, float value) => Make((int)(seconds * rate), 2, (_, _) => value);

    /// <summary>Encodes a sine tone to OGG Vorbis with the ffmpeg tool (its lavfi generator).</summary>
    public static string Ogg(string path, double seconds, int rate, int channels, double freq = 440)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Seconds are written in the invariant culture because a comma separates filters in a
        // lavfi description. Adding the arguments one by one spares quoting a path with spaces,
        // and -y overwrites an existing file without asking.
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", $"sine=frequency={freq}:sample_rate={rate}:duration={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
                     "-ac", channels.ToString(), "-c:a", "libvorbis", "-q:a", "3", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the ffmpeg tool is needed for the OGG fixtures");
        // The error pipe is drained before the wait; if it filled up, ffmpeg would block on
        // writing and the wait would not end.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + err);
        return path;
    }

    /// <summary>
    /// With interleaved sound, stride is the channel count and offset the channel, so stride 2 and
    /// offset 1 measure the right side. When no sample is picked the result is 0 instead of a
    /// division by zero.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> s, int stride = 1, int offset = 0)
    {
        double sum = 0; int n = 0;
        for (int i = offset; i < s.Length; i += stride) { sum += s[i] * (double)s[i]; n++; }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }
}

public class AudioEngineTests
{
    /// <summary>
    /// Mono and stereo both appear in both encodings, so a mix-up of frames and samples, or of the
    /// two formats, cannot pass unnoticed.
    /// </summary>
    public static TheoryData<int, int, bool> WavCases => new()
    {
        { 1, 22050, true },   // 16-bit PCM mono
        { 2, 44100, true },   // 16-bit PCM stereo
        { 2, 48000, false },  // 32-bit float stereo
        { 1, 11025, false },  // 32-bit float mono
    };

    [Theory, MemberData(nameof(WavCases))]
    public void Wav_files_decode_to_their_samples_with_length_rate_and_channels_from_the_header(int channels, int rate, bool pcm16)
    {
        using var rig = new AudioRig();
        // Integer division makes this half a second or just under: 11025 Hz gives 5512 frames,
        // 0.49995 s, which still rounds to 0.5 at the four decimals compared below.
        int frames = rate / 2;
        var src = Synth.Make(frames, channels, (i, c) => MathF.Sin(i * 0.05f + c) * 0.8f);
        var path = rig.Path_("t.wav");
        File.WriteAllBytes(path, Wav.Encode(src, channels, rate, pcm16));
        var clip = AudioClip.FromFile(path, "t");
        Assert.False(clip.LoadFailed);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(0.5f, clip.length, 4);
        Assert.True(clip.IsLoaded);
        Assert.False(clip.IsStreaming);
        Assert.Equal(src.Length, clip.data!.Length);
        // Going through 16 bits may shift a sample by about one step of 1/32768, so one and a half
        // are allowed; floats must come back exactly.
        float tol = pcm16 ? 1.5f / 32768 : 0;
        for (int i = 0; i < src.Length; i++) Assert.True(MathF.Abs(src[i] - clip.data[i]) <= tol, $"sample {i}: {src[i]} vs {clip.data[i]}");
        Assert.Equal(src.Length * 4L, clip.ResidentBytes);
        // Unloading drops the samples but not what is known about the clip, so its length has to
        // survive while the resident size falls to zero.
        clip.UnloadAudioData();
        Assert.False(clip.IsLoaded);
        Assert.Equal(0, clip.ResidentBytes);
        Assert.Equal(0.5f, clip.length, 4);
    }

    /// <summary>
    /// Vorbis is lossy, so the tone is judged by level and pitch instead of sample by sample: RMS
    /// of each decoded channel within a tenth, then zero crossings in the output after resampling
    /// to 48 kHz.
    /// </summary>
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Ogg_vorbis_decodes_to_the_tone_it_was_made_from(int channels, int rate)
    {
        using var rig = new AudioRig();
        var path = Synth.Ogg(rig.Path_("tone.ogg"), 1.0, rate, channels);
        var clip = AudioClip.FromFile(path, "tone");
        Assert.False(clip.LoadFailed);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(1.0f, clip.length, 2);
        Assert.False(clip.IsStreaming);
        // ffmpeg's sine source has amplitude 1/8 (RMS 1/8 over root two); its upmix to stereo
        // puts it on both channels at -3 dB.
        double rms = 0.125 / Math.Sqrt(2) / (channels == 2 ? Math.Sqrt(2) : 1);
        for (int c = 0; c < channels; c++)
            Assert.InRange(Synth.Rms(clip.data!, channels, c), rms * 0.9, rms * 1.1);

        // Played at 48 kHz the tone keeps its pitch: 440 rising zero crossings a second.
        var s = rig.Source(clip);
        s.Play();
        rig.Step(60);
        var left = rig.Device.Samples;
        int ups = 0;
        // Left samples sit at even indices. A tenth of a second, 4800 frames, is left out at both
        // ends to keep the edges of the tone out of the count; the remaining 0.8 s should hold 352
        // rises, and 349 to 355 pass.
        for (int i = 2 * 4800; i + 2 < 2 * 48000 - 2 * 4800; i += 2) if (left[i] < 0 && left[i + 2] >= 0) ups++;
        Assert.InRange(ups, 0.8 * 440 - 3, 0.8 * 440 + 3);
    }

    [Fact]
    public void A_long_ogg_streams_with_a_small_window_per_playing_source_and_frees_it_when_done()
    {
        using var rig = new AudioRig();
        var clip = AudioClip.FromFile(Synth.Ogg(rig.Path_("music.ogg"), 30, 44100, 2, 440), "music");
        var other = AudioClip.FromFile(Synth.Ogg(rig.Path_("other.ogg"), 30, 44100, 2, 660), "other");
        Assert.True(clip.IsStreaming);
        Assert.Equal(30f, clip.length, 1);
        Assert.Equal(44100, clip.frequency);
        // Opening a streamed clip reads its length and rate but keeps no decoded sound; that
        // appears once a source plays it.
        Assert.Equal(0, clip.ResidentBytes);
        // Size if decoded whole: 30 s of 44100 stereo frames at 4 bytes a sample is about 10.6 MB.
        // A fiftieth of it, the limit per source below, is about 0.6 s of sound.
        long whole = clip.samples * clip.channels * sizeof(float);

        // The tone at -3 dB on each channel: RMS 1/16. Two different tones add up in power.
        double tone = 0.125 / 2;
        var a = rig.Source(clip, name: "a");
        var b = rig.Source(other, name: "b");
        var c = rig.Source(clip, name: "c");
        a.Play();
        rig.Step(120);
        Assert.InRange(Synth.Rms(rig.Host.Mixer.LastBuffer, 2), tone * 0.95, tone * 1.05);
        b.Play();
        c.Play();
        // This source repeats the tone of the first one, so their levels would not add up in power
        // as two different tones do. At volume 0 it stays out of the measurement yet still plays
        // and needs its own stream.
        c.volume = 0;
        rig.Step(120);
        Assert.True(a.isPlaying && b.isPlaying && c.isPlaying);
        Assert.InRange(Synth.Rms(rig.Host.Mixer.LastBuffer, 2), tone * Math.Sqrt(2) * 0.95, tone * Math.Sqrt(2) * 1.05);
        // Two sources play this clip from different positions, so it has two open streams; the
        // third source's stream belongs to the other clip.
        Assert.Equal(2, clip.openStreams.Count);
        // Each playing source holds well under a second of decoded sound (the clip is 30 s).
        Assert.InRange(clip.ResidentBytes / 2, 1, whole / 50);

        // Stopping one source closes its own stream and leaves that of the muted source on the
        // same clip open.
        a.Stop();
        Assert.Single(clip.openStreams);
        clip.UnloadAudioData();
        Assert.Equal(0, clip.ResidentBytes);
        // After the unload a frame is run before looking at the sources: the one on the unloaded
        // clip has stopped, the one on the other clip goes on, and a new Play opens a fresh
        // stream.
        rig.Step();
        Assert.False(c.isPlaying);
        Assert.True(b.isPlaying);
        c.Play();
        rig.Step(10);
        Assert.True(c.isPlaying);
        Assert.Single(clip.openStreams);
    }

    [Theory]
    [InlineData(12f)]   // streamed
    [InlineData(2f)]    // decoded whole
    public void A_looping_clip_plays_every_frame_in_order_and_goes_on_from_its_start(float seconds)
    {
        using var rig = new AudioRig();
        // A WAV of frame numbers at the device rate, its last two frames marked: the output must
        // carry every frame in order, across the loop point.
        int rate = 48000, frames = (int)(seconds * rate);
        var path = rig.Path_("count.wav");
        // The count runs from 0 to 0.4995 and starts again every 1000 frames, negated on the
        // right. The 0.4 mark is added with the same sign on both sides, so the last left sample
        // is 0.8995, still below the clamp.
        File.WriteAllBytes(path, Wav.Encode(Synth.Make(frames, 2, (i, c) => (i % 1000) / 2000f * (c == 0 ? 1 : -1) + (i >= frames - 2 ? 0.4f : 0)), 2, rate));
        var clip = AudioClip.FromFile(path, "count");
        Assert.Equal(seconds > AudioClip.StreamThresholdSeconds, clip.IsStreaming);
        var s = rig.Source(clip, loop: true);
        s.Play();
        // One second more than the clip, so the 12 s case compares 48000 frames of the second pass
        // as well.
        int played = (int)((seconds + 1) * rate);
        rig.Step((int)((seconds + 1) * 60));
        var got = rig.Device.Samples;
        Assert.True(got.Length >= 2 * played - 2);
        // Stepping may come out one frame short of the full count, so the last frame is not asked
        // for.
        for (int k = 0; k < played - 1; k++)
        {
            int i = k % frames;
            float want = (i % 1000) / 2000f + (i >= frames - 2 ? 0.4f : 0);
            // On the right the count is negated but the mark is not, so left plus right is 0 for
            // plain frames and 0.8 for the two marked ones.
            if (MathF.Abs(got[2 * k] - want) > 1e-6f || MathF.Abs(got[2 * k + 1] + want - (i >= frames - 2 ? 0.8f : 0)) > 1e-6f)
                Assert.Fail($"frame {k}: {got[2 * k]}, {got[2 * k + 1]} want {want}");
        }
        Assert.True(s.isPlaying);
        // The position wraps with the loop: after 13 s of a 12 s clip it reads about 1 s, not 13.
        Assert.InRange(s.time, 0.99f, 1.01f);
    }

    [Fact]
    public void A_source_stops_when_stopped_destroyed_given_another_clip_or_when_its_clip_is_unloaded_and_freezes_while_inactive()
    {
        using var rig = new AudioRig();
        var clip = AudioClip.FromSamples("dc", Synth.Constant(3, 8000, 0.5f), 8000);
        var other = AudioClip.FromSamples("other", Synth.Constant(3, 8000, 0.25f), 8000);
        // Four ways to end a playing sound, each tried on a fresh source. Unloading comes last,
        // and the inactive-object check further down plays the same clip again, so a clip made
        // from samples must be playable after an unload.
        var stops = new (string how, Action<AudioSource> act)[]
        {
            ("stop", s => s.Stop()),
            ("destroy", s => rig.Host.Scene.Destroy(s.gameObject)),
            ("another clip", s => s.clip = other),
            ("unload", s => clip.UnloadAudioData()),
        };
        foreach (var (how, act) in stops)
        {
            var s = rig.Source(clip, name: how);
            s.Play();
            rig.Step(10);
            Assert.Equal(0.5f, rig.Host.Mixer.LastPeak, 5);
            // The action is followed by one frame before the checks, as the mixer's peak describes
            // the last frame it rendered.
            act(s);
            rig.Step();
            Assert.False(s.isPlaying, how);
            Assert.Equal(0f, rig.Host.Mixer.LastPeak);
            Assert.Equal(0f, s.time);
            if (how != "destroy") { rig.Host.Scene.Destroy(s.gameObject); rig.Step(); }
        }

        var src = rig.Source(clip, name: "hidden");
        src.Play();
        rig.Step(30);
        // An inactive object holds the position: 30 frames pass and the time stays at 0.5 s.
        // Switching it on again continues from there without another Play, one frame later at
        // 0.5167 s.
        src.gameObject.SetActive(false);
        rig.Step(30);
        Assert.Equal(0.5f, src.time, 3);
        Assert.Equal(0f, rig.Host.Mixer.LastPeak);
        src.gameObject.SetActive(true);
        rig.Step();
        Assert.Equal(0.5f + 1 / 60f, src.time, 3);
        Assert.Equal(0.5f, rig.Host.Mixer.LastPeak, 5);
    }

    [Fact]
    public void Disposing_the_host_closes_the_streams_it_opened()
    {
        // There is no using here because the test disposes the rig itself and then inspects the
        // clip, which outlives the host.
        var rig = new AudioRig();
        var path = rig.Path_("long.wav");
        // Eleven seconds is long enough to be streamed, and the low rate of 8000 keeps the file
        // small.
        File.WriteAllBytes(path, Wav.Encode(Synth.Constant(11, 8000, 0.1f), 2, 8000));
        var clip = AudioClip.FromFile(path, "long");
        var s = rig.Source(clip);
        s.Play();
        rig.Step(5);
        Assert.Single(clip.openStreams);
        Assert.True(clip.ResidentBytes > 0);
        rig.Dispose();
        Assert.Empty(clip.openStreams);
        Assert.Equal(0, clip.ResidentBytes);
    }

    [Theory]
    [InlineData(48000, 1.0 / 60)]
    [InlineData(44100, 1.0 / 60)]
    [InlineData(44100, 1.0 / 144)]
    [InlineData(22050, 0.05)]
    public void Each_frame_renders_the_samples_of_its_time_step_at_the_device_rate(int rate, double dt)
    {
        using var rig = new AudioRig(rate);
        var s = rig.Source(AudioClip.FromSamples("dc", Synth.Constant(5, 8000, 0.5f), 8000), volume: 0.5f);
        s.Play();
        // Two seconds of frames: 120, 120, 288 and 40 for the four rows.
        int frames = (int)Math.Round(2.0 / dt);
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            rig.Step(1, dt);
            int n = rig.Host.Mixer.LastFrames;
            // A step rarely holds a whole number of samples: 44100 / 144 is 306.25, so a frame
            // renders 306 or 307. The remainder has to carry over, because the sum over 288 frames
            // must come within one of 88200.
            Assert.InRange(n, (int)(dt * rate), (int)(dt * rate) + 1);
            total += n;
        }
        Assert.InRange(total, (long)(frames * dt * rate) - 1, (long)(frames * dt * rate) + 1);
        Assert.Equal(total, rig.Device.FramesSubmitted);
        var got = rig.Device.Samples;
        // A constant 0.5 at volume 0.5 is 0.25 from the very first sample, so a gap at the start,
        // or at the border of two frames, would show.
        for (int i = 0; i < got.Length; i++) Assert.Equal(0.25f, got[i], 5);
        Assert.Equal(2f, s.time, 3);
    }

    [Fact]
    public void Sources_add_up_times_their_volumes_and_the_sum_is_clamped()
    {
        using var rig = new AudioRig();
        var dc = AudioClip.FromSamples("dc", Synth.Constant(1, 8000, 0.4f), 8000);
        // The clip's level is 0.4, so volumes 0.5 and 0.25 give 0.2 + 0.1 = 0.3.
        var cases = new (float[] volumes, float level)[]
        {
            (new[] { 1f }, 0.4f),
            (new[] { 0.5f, 0.25f }, 0.3f),
            (new[] { 1f, 1f, 1f }, 1f),     // 1.2 clamped
            (new[] { 0f }, 0f),
        };
        foreach (var (volumes, level) in cases)
        {
            var sources = volumes.Select((v, k) => rig.Source(dc, v, name: "s" + k)).ToList();
            foreach (var s in sources) s.Play();
            rig.Step();
            foreach (var x in rig.Host.Mixer.LastBuffer.ToArray()) Assert.Equal(level, x, 5);
            // A source at volume 0 still counts as mixed, as the last case expects one source and
            // silence.
            Assert.Equal(volumes.Length, rig.Host.Mixer.LastSources);
            foreach (var s in sources) rig.Host.Scene.Destroy(s.gameObject);
            rig.Step();
            Assert.Equal(0, rig.Host.Mixer.LastSources);
            Assert.Equal(0f, rig.Host.Mixer.LastPeak);
        }
    }

    [Fact]
    public void Resampling_interpolates_linearly_between_source_frames()
    {
        using var rig = new AudioRig(48000);
        // A ramp at 24 kHz played at 48 kHz: every second output frame lies half-way between two source frames.
        var ramp = Synth.Make(24000, 2, (i, c) => (i % 100) / 100f * (c == 0 ? 1 : 0.5f));
        var s = rig.Source(AudioClip.FromSamples("ramp", ramp, 24000));
        s.Play();
        rig.Step(30);
        var got = rig.Device.Samples;
        // Thirty steps give 24000 output frames from 12000 source frames; the last two are left
        // out of the comparison.
        for (int k = 0; k < 2 * 24000 / 2 - 2; k++)
        {
            int i = k / 2;
            float a = (i % 100) / 100f, b = ((i + 1) % 100) / 100f;
            // Output frame 3 lies between source values 0.01 and 0.02 and must be 0.015. The drop
            // of the ramp is interpolated too: frame 199 lies between 0.99 and 0 and gives 0.495.
            float want = k % 2 == 0 ? a : (a + b) / 2;
            Assert.True(MathF.Abs(got[2 * k] - want) < 1e-5f, $"frame {k}: {got[2 * k]} want {want}");
            Assert.True(MathF.Abs(got[2 * k + 1] - want / 2) < 1e-5f);
        }
    }

    [Fact]
    public void Pause_holds_the_position_in_silence_and_unpause_resumes_where_it_was()
    {
        using var rig = new AudioRig(48000);
        // Frame numbers as samples (at 48 kHz, so output frame k carries value k / 48000 while playing).
        var clip = AudioClip.FromSamples("pos", Synth.Make(96000, 2, (i, _) => i / 96000f), 48000);
        var s = rig.Source(clip);
        s.Play();
        rig.Step(30);
        long before = rig.Device.FramesSubmitted;
        // The last left sample before the pause, that of clip frame 23999.
        float last = rig.Device.Samples[^2];
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        rig.Step(30);
        Assert.Equal(0.5f, s.time, 3);
        Assert.Equal(0f, rig.Host.Mixer.LastPeak);
        s.UnPause();
        rig.Step();
        var got = rig.Device.Samples;
        // Index of the first output frame rendered after the pause: everything submitted so far
        // less what the last step added.
        int first = (int)(rig.Device.FramesSubmitted - rig.Host.Mixer.LastFrames);
        // Neighbouring clip frames differ by 1/96000, so frame 24000 must give 0.25. Six decimals
        // are fine enough to tell a repeated or skipped frame from the right one.
        Assert.Equal(last + 1 / 96000f, got[2 * first], 6);
        Assert.Equal(0.5f + 1 / 60f, s.time, 3);
        Assert.True(before > 0);
        s.Stop();
        Assert.Equal(0f, s.time);
        Assert.False(s.isPlaying);
        // Stop clears the pause as well as the position, so UnPause has nothing to resume and must
        // not start the sound.
        s.UnPause();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_clip_stops_at_its_end_after_rendering_its_last_samples()
    {
        using var rig = new AudioRig(48000);
        var clip = AudioClip.FromSamples("short", Synth.Constant(0.25, 48000, 0.5f), 48000);
        var s = rig.Source(clip);
        s.Play();
        // The clip is 12000 frames, exactly 15 steps of 800: after 14 it still plays, after 16 it
        // has ended.
        rig.Step(14);
        Assert.True(s.isPlaying);
        rig.Step(2);
        Assert.False(s.isPlaying);
        rig.Step(5);
        var got = rig.Device.Samples;
        int loud = 0;
        for (int i = 0; i < got.Length; i += 2) if (got[i] > 0.4f) loud++;
        // The exact count shows that the tail is neither cut off at the step where the clip ends
        // nor played twice.
        Assert.Equal(12000, loud);
        Assert.Equal("short", rig.Host.Mixer.Started.Single().clip);
    }

    [Fact]
    public void Data_that_cannot_be_decoded_is_one_log_line_and_silence_of_length_zero()
    {
        using var rig = new AudioRig();
        // The files fail at different depths: an OGG signature with no stream behind it, no WAV
        // signature at all, a WAV cut off inside its header, and a well-formed WAV in a format
        // that is not decoded.
        var cases = new (string file, byte[] bytes)[]
        {
            ("garbage.ogg", "OggS this is not vorbis at all"u8.ToArray().Concat(new byte[200]).ToArray()),
            ("text.wav", "hello, not a sound"u8.ToArray()),
            ("cut.wav", Wav.Encode(new float[400], 2, 8000).Take(30).ToArray()),
            ("adpcm.wav", Adpcm()),
        };
        foreach (var (file, bytes) in cases)
        {
            File.WriteAllBytes(rig.Path_(file), bytes);
            // The mark goes up by one for each log line, so comparing marks shows that loading
            // logs once and that playing the failed clip adds nothing.
            long logs = Log.Mark();
            var clip = AudioClip.FromFile(rig.Path_(file), file);
            Assert.True(clip.LoadFailed, file);
            Assert.Equal(0f, clip.length);
            Assert.Equal(logs + 1, Log.Mark());
            Assert.Contains(file, Log.Recent[^1]);
            var s = rig.Source(clip, name: file);
            s.Play();
            Assert.False(s.isPlaying);
            rig.Step();
            Assert.Equal(logs + 1, Log.Mark());
        }
        Assert.Empty(rig.Host.Mixer.Started);

        static byte[] Adpcm()
        {
            var b = Wav.Encode(new float[400], 2, 8000, pcm16: true);
            b[20] = 2; // format 2: MS ADPCM
            return b;
        }
    }

    [Fact]
    public void A_fed_voice_holds_only_what_the_next_step_needs_so_the_sound_never_runs_behind_the_game()
    {
        // Every sound has its own voice, and on a software device the feed runs only a step (plus a
        // decoder chunk and a few frames for the resampler) ahead of what is heard.
        using var rig = new AudioRig(48000);
        var stream = AudioClip.FromFile(Synth.Ogg(rig.Path_("m.ogg"), 12, 44100, 2), "m");
        // A 0.3 s loop ends many times during the run, so the feed is also measured across loop
        // points.
        var loopFx = AudioClip.FromSamples("fx", Synth.Constant(0.3, 22050, 0.1f), 22050);
        Assert.True(stream.IsStreaming);
        var m = rig.Source(stream, name: "music");
        var e = rig.Source(loopFx, loop: true, name: "fx");
        m.Play(); e.Play();
        int worst = 0;
        for (int i = 0; i < 300; i++)
        {
            rig.Step();
            // The first three frames are left out, so the filling of empty queues at the start is
            // not measured.
            if (i > 2) worst = Math.Max(worst, rig.Device.MaxQueuedFrames);
        }
        Assert.True(m.isPlaying && e.isPlaying);
        Assert.Equal(2, rig.Device.OpenVoices);
        // The bound is 2048 + 735 + 8 = 2791 frames, about 63 ms at 44100 Hz.
        Assert.InRange(worst, 1, 2048 + 44100 / 60 + 8); // at most one decoder chunk over the step
        Assert.Equal(5f, m.time, 2);
    }

    [Fact]
    public void The_software_mixer_adds_two_voices_resampled_and_times_their_gains()
    {
        // Two voices straight into the device: a stereo ramp at the device's rate with gain 0.5,
        // and a mono ramp at half the rate with gain 0.25 (so every second output frame lies
        // half-way between two of its frames). The sum is clamped to -1..1.
        var dev = new CapturingAudioDevice(48000);
        var a = dev.OpenVoice(2, 48000)!;
        var b = dev.OpenVoice(1, 24000)!;
        a.Gain = 0.5f; b.Gain = 0.25f;
        float A(int i, int c) => c == 0 ? i / 1000f : -i / 500f;
        float B(int i) => 0.5f + i / 400f;
        var sa = new float[2 * 960]; for (int i = 0; i < 960; i++) { sa[2 * i] = A(i, 0); sa[2 * i + 1] = A(i, 1); }
        // 960 output frames need 480 frames at half the rate, plus one more so that the last
        // output frame has a right-hand neighbour to interpolate with.
        var sb = new float[481]; for (int i = 0; i < sb.Length; i++) sb[i] = B(i);
        a.Put(sa); b.Put(sb);
        dev.Advance(0.02); // 960 frames
        var got = dev.Samples;
        Assert.Equal(2 * 960, got.Length);
        for (int k = 0; k < 960; k++)
        {
            float bk = k % 2 == 0 ? B(k / 2) : (B(k / 2) + B(k / 2 + 1)) / 2;
            for (int c = 0; c < 2; c++)
            {
                // The mono voice goes to both sides equally. With these ramps the left peaks near
                // 0.904 at the last frame.
                float want = Math.Clamp(0.5f * A(k, c) + 0.25f * bk, -1f, 1f);
                Assert.True(MathF.Abs(got[2 * k + c] - want) < 1e-5f, $"frame {k} channel {c}: {got[2 * k + c]} want {want}");
            }
        }
        Assert.Equal(2, dev.LastSources);
        Assert.Equal(0, a.QueuedFrames);
        // The extra 481st frame may still be queued, depending on when the resampler lets go of
        // it.
        Assert.InRange(b.QueuedFrames, 0, 1);
        // A paused voice keeps its queue and adds nothing; a disposed one is gone.
        b.Paused = true;
        a.Put(sa);
        dev.Advance(0.001);
        Assert.Equal(1, dev.LastSources);
        b.Dispose();
        Assert.Equal(1, dev.OpenVoices);
    }

    [Fact]
    public void Without_a_device_nothing_is_mixed_time_still_runs_and_the_log_says_so_once()
    {
        using var rig = new AudioRig();
        // The device is taken away before Play, so the source starts without a voice to feed and
        // its time must run from the clock alone.
        rig.Device.Available = false;
        var clip = AudioClip.FromSamples("one", Synth.Make(48000, 2, (i, _) => i / 48000f), 48000);
        var s = rig.Source(clip);
        long logs = Log.Mark();
        s.Play();
        rig.Step(30);
        Assert.Equal(0, rig.Device.FramesSubmitted);
        Assert.Equal(0.5f, s.time, 3);
        Assert.Equal(logs + 1, Log.Mark());
        Assert.Contains("silently", Log.Recent[^1]);
        // The device comes back: the sound picks up at the source's position.
        rig.Device.Available = true;
        rig.Step();
        float first = rig.Device.Samples[0];
        // A sample's value is its position in seconds, so 0.5 shows the sound joining at the
        // source's position; starting over would give 0.
        Assert.InRange(first, 0.5f - 0.001f, 0.5f + 0.001f);
        // Half a second, 30 frames, was left, so 40 steps run past the end. Neither the device's
        // return nor the end of the clip may log again.
        rig.Step(40);
        Assert.False(s.isPlaying);
        Assert.Equal(logs + 1, Log.Mark());
    }

    [Fact]
    public void Mixing_allocates_nothing_per_frame_once_running()
    {
        using var rig = new AudioRig(48000, keep: false);
        var music = AudioClip.FromFile(Synth.Ogg(rig.Path_("m.ogg"), 20, 44100, 2), "m");
        var fx = AudioClip.FromSamples("fx", Synth.Make(22050, 2, (i, _) => MathF.Sin(i * 0.1f) * 0.3f), 22050);
        var m = rig.Source(music, 0.6f, name: "music");
        var e = rig.Source(fx, 1f, loop: true, name: "fx");
        m.Play();
        e.Play();
        // The first half second is not measured, which leaves room for buffers and the decoder to
        // be set up.
        rig.Step(30);
        long worst = 0;
        // Ten more seconds stay inside the 20 s track, while the one-second effect loops about ten
        // times, so loop points and decoder refills fall within the measured frames.
        for (int i = 0; i < 600; i++)
        {
            rig.Step();
            worst = Math.Max(worst, rig.Host.Mixer.LastMixAllocatedBytes);
        }
        Assert.True(m.isPlaying && e.isPlaying);
        Assert.Equal(0, worst);
    }
}
