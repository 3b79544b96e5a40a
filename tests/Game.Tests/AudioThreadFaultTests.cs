using System.Diagnostics;
using Engine;

namespace Game.Tests;

/// <summary>
/// An exception on the audio thread while it keeps a voice fed (a device that mixes on a thread
/// of its own, as SDL's does): an ordinary one is logged once and the voice is no longer fed, the
/// game goes on; a fatal one is handed to the main thread, where it stops the game through the
/// host's fatal stop (logged once, the dialog, exit status 3), never ending the process from the
/// audio thread.
/// </summary>
public sealed class AudioThreadFaultTests
{
    /// <summary>A device that mixes on its own (so the audio thread feeds its voices) whose voices throw what <see cref="Throw"/> makes, off the main thread.</summary>
    sealed class ThreadedDevice : IAudioDevice
    {
        public volatile Func<Exception>? Throw;
        public int Puts;
        public bool Available => true;
        public int SampleRate => 48000;
        public void Submit(ReadOnlySpan<float> interleavedStereo) { }
        public int QueuedFrames => 0;
        public IAudioVoice? OpenVoice(int channels, int rate) => new FaultyVoice(this, channels, rate);
    }

    sealed class FaultyVoice(ThreadedDevice device, int channels, int rate) : IAudioVoice
    {
        public int Channels => channels;
        public int Rate => rate;
        public void Put(ReadOnlySpan<float> interleaved)
        {
            Interlocked.Increment(ref device.Puts);
            // Only the audio thread's feed fails: the main thread hands a voice its first samples itself.
            if (device.Throw is { } make && !MainThread.IsMainThread) throw make();
        }
        public int QueuedFrames => 0; // the device takes everything at once: the feed never gets ahead
        public float Gain { get; set; } = 1f;
        public bool Paused { get; set; }
        public void Clear() { }
        public void Flush() { }
        public void Dispose() { }
    }

    sealed class Backend(IAudioDevice audio) : IBackend
    {
        readonly HeadlessBackend inner = new();
        public List<(string title, string text)> ErrorDialogs => inner.ErrorDialogs;
        public bool PumpEvents(InputCollector input) => inner.PumpEvents(input);
        public (int width, int height) WindowPixels => inner.WindowPixels;
        public IGraphicsDevice Graphics => inner.Graphics;
        public IAudioDevice Audio => audio;
        public void SetFullScreen(bool on) => inner.SetFullScreen(on);
        public bool IsFullScreen => inner.IsFullScreen;
        public void Inject(in InputEvent e) => inner.Inject(e);
        public void WaitForNextFrame(double frameStart, int targetFps) { }
        public bool ShowErrorDialog(string title, string text) => inner.ShowErrorDialog(title, text);
        public void Dispose() => inner.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_on_the_audio_thread_is_contained_or_if_fatal_stops_the_game_from_the_main_thread(bool fatal)
    {
        var device = new ThreadedDevice();
        var backend = new Backend(device);
        var clock = new ManualClock();
        string dir = Path.Combine(Path.GetTempPath(), "vj-audiofault-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new HostConfig { Backend = backend, Clock = clock, DataPath = dir, Prefs = new Prefs(), Seed = 1 });
        Log.EchoToStderr = false;
        try
        {
            host.Start();
            void Step() { clock.Advance(1.0 / 60); host.RunFrame(); Thread.Sleep(2); }
            var src = host.Scene.CreateRoot("music").AddComponent<AudioSource>();
            src.clip = AudioClip.FromSamples("loop", Synth.Constant(0.25, 48000, 0.1f), 48000);
            src.loop = true; // a looping voice is kept fed by the audio thread
            src.Play();
            var sw = Stopwatch.StartNew();
            int startPuts = Volatile.Read(ref device.Puts);
            while (Volatile.Read(ref device.Puts) <= startPuts + 2 && sw.Elapsed.TotalSeconds < 30) Step();
            Assert.True(Volatile.Read(ref device.Puts) > startPuts + 2, "the audio thread never fed the voice");

            long logBefore = Log.Mark();
            string what = fatal ? "simulated: no memory left on the audio thread" : "simulated: a broken voice";
            device.Throw = fatal ? () => new OutOfMemoryException(what) : () => new InvalidOperationException(what);
            bool Logged() => Log.Since(logBefore).Any(l => l.Contains(what));
            sw.Restart();
            if (fatal)
            {
                var e = Assert.Throws<OutOfMemoryException>(() => { while (sw.Elapsed.TotalSeconds < 30) Step(); });
                Assert.Equal(what, e.Message);
                // The audio thread's own stack is kept: its feed, or its loop where the JIT has
                // inlined the feed into it by now (a Release build, after enough calls).
                Assert.True(e.StackTrace!.Contains("FeedAhead") || e.StackTrace.Contains("DecoderThread.Run"), e.StackTrace);
                Assert.Equal(Faults.FatalExitCode, host.Fail(e));
                var line = Assert.Single(Log.Since(logBefore), l => l.Contains(what));
                Assert.StartsWith("the game stopped on an unexpected error: System.OutOfMemoryException", line);
                Assert.Single(backend.ErrorDialogs);
            }
            else
            {
                while (!Logged() && sw.Elapsed.TotalSeconds < 30) Step();
                // The game goes on and the voice is fed no more: no second line however long it runs.
                for (int i = 0; i < 30; i++) Step();
                var line = Assert.Single(Log.Since(logBefore), l => l.Contains(what));
                Assert.StartsWith("audio thread: feeding a voice failed: System.InvalidOperationException", line);
                Assert.Empty(backend.ErrorDialogs);
            }
            Assert.DoesNotContain(Log.Since(logBefore), l => l.StartsWith("fatal:"));
        }
        finally
        {
            device.Throw = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
