/*
 * Checks the SDL sound device on a test host that uses SDL's dummy driver, and once with a driver
 * that does not exist. Sound takes two ways: samples submitted to the device itself, and voices,
 * separate streams that SDL drains on its own thread. That thread runs beside the test in real
 * time, so the queue of anything playing is checked as a range or polled with Until; exact lengths
 * are asked only of a paused voice or a missing device.
 */
using Engine;
using Engine.Sdl;

namespace Sdl.Tests;

public class SdlAudioTests
{
    [Fact]
    public void DummyDriverTakesSamplesAndQueuesThem()
    {
        using var t = new SdlTestHost(270, 480);
        var dev = Assert.IsType<SdlAudioDevice>(t.Backend.Audio);
        Assert.True(dev.Available, dev.FailureReason);
        Assert.Equal("dummy", dev.DriverName);
        Assert.Equal(48000, dev.SampleRate);
        var samples = new float[2 * 4800]; // 0.1 s of stereo
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.2f;
        int before = dev.QueuedFrames;
        dev.Submit(samples);
        dev.Submit(samples);
        // Two submits of 4800 frames make 9600 at most; the device may already have taken some of
        // them.
        Assert.InRange(dev.QueuedFrames - before, 1, 9600);
    }

    [Fact]
    public void WithoutAnyDeviceTheGameRunsSilentlyAndSaysSoOnce()
    {
        static int Said() => Log.Recent.Count(l => l.Contains("no sound device: running silently"));
        // The log is shared with other tests, so the message is counted as a difference and not as
        // a total.
        int before = Said();
        using var t = new SdlTestHost(270, 480, audioDriver: "no-such-driver");
        Assert.False(t.Backend.Audio.Available);
        t.Backend.Audio.Submit(new float[256]);
        Assert.Equal(0, t.Backend.Audio.QueuedFrames);
        t.Step(3);
        Assert.Equal(before + 1, Said());
    }

    /// <summary>
    /// Polls every 2 ms and returns false at the time limit instead of throwing, so the caller
    /// words the failure. The condition is tested before the clock, so one that already holds
    /// returns at once.
    /// </summary>
    static bool Until(Func<bool> cond, double seconds = 5)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!cond()) { if (sw.Elapsed.TotalSeconds > seconds) return false; Thread.Sleep(2); }
        return true;
    }

    [Fact]
    public void Voices_are_streams_that_SDL_plays_on_its_own_thread_and_a_paused_one_keeps_its_queue()
    {
        using var t = new SdlTestHost(270, 480);
        var dev = Assert.IsType<SdlAudioDevice>(t.Backend.Audio);
        var a = dev.OpenVoice(2, 44100)!;
        var b = dev.OpenVoice(1, 22050)!;
        Assert.Equal(2, dev.OpenVoices);
        // Paused before any samples go in, so none can be played and the exact count below holds.
        b.Paused = true;
        a.Put(new float[2 * 4410]); // 0.1 s each
        b.Put(new float[2205]);
        a.Flush(); b.Flush(); // nothing more comes: the resamplers let go of their last frames too
        Assert.InRange(a.QueuedFrames, 0, 4410);
        // The queue is counted in frames of the voice's own rate: 0.1 s at 22050 Hz is 2205, not
        // the 4800 of the 48000 Hz device.
        Assert.Equal(2205, b.QueuedFrames);
        // No frame is run: SDL's own thread takes the playing voice's samples, and leaves the paused one's.
        Assert.True(Until(() => a.QueuedFrames == 0), $"still queued: {a.QueuedFrames}");
        Assert.Equal(2205, b.QueuedFrames);
        b.Paused = false;
        Assert.True(Until(() => b.QueuedFrames == 0));
        a.Gain = 0.5f;
        Assert.Equal(0.5f, a.Gain);
        a.Dispose(); b.Dispose();
        Assert.Equal(0, dev.OpenVoices);
    }

    [Fact]
    public void A_sound_reaches_the_device_in_the_call_that_plays_it_and_a_long_one_is_fed_without_frames()
    {
        using var t = new SdlTestHost(270, 480);
        t.Step();
        var dev = (SdlAudioDevice)t.Backend.Audio;
        var o = t.Host.Scene.CreateRoot("fx");
        var fx = o.AddComponent<AudioSource>();
        fx.clip = AudioClip.FromSamples("fx", new float[2 * 22050], 44100); // 0.5 s
        fx.Play();
        Assert.Equal(1, dev.OpenVoices);
        Assert.InRange(fx.DeviceQueuedFrames, 1, 22050); // handed over at once, whole
        // A looping clip is kept fed by the audio thread while no frame runs at all.
        var o2 = t.Host.Scene.CreateRoot("loop");
        var lp = o2.AddComponent<AudioSource>();
        lp.clip = AudioClip.FromSamples("short", new float[2 * 441], 44100); // 10 ms
        lp.loop = true;
        lp.Play();
        // 30 waits of 20 ms make 600 ms, sixty times the length of the clip. Without refilling,
        // the voice would be empty at the first check, and no frame is stepped that could refill
        // it.
        for (int i = 0; i < 30; i++)
        {
            Thread.Sleep(20);
            Assert.True(lp.DeviceQueuedFrames > 0, $"the looping voice ran dry after {20 * (i + 1)} ms");
        }
        Assert.True(Until(() => fx.DeviceQueuedFrames == 0)); // the effect played out meanwhile
        // The effect's voice has run empty but stays open until Stop, so both still count.
        Assert.Equal(2, dev.OpenVoices);
        fx.Stop(); lp.Stop();
        Assert.Equal(0, dev.OpenVoices);
    }
}
