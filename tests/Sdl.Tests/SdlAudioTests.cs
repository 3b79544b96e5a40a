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
        Assert.InRange(dev.QueuedFrames - before, 1, 9600);
    }

    [Fact]
    public void WithoutAnyDeviceTheGameRunsSilentlyAndSaysSoOnce()
    {
        static int Said() => Log.Recent.Count(l => l.Contains("no sound device: running silently"));
        int before = Said();
        using var t = new SdlTestHost(270, 480, audioDriver: "no-such-driver");
        Assert.False(t.Backend.Audio.Available);
        t.Backend.Audio.Submit(new float[256]);
        Assert.Equal(0, t.Backend.Audio.QueuedFrames);
        t.Step(3);
        Assert.Equal(before + 1, Said());
    }
}
