/*
 * Runs the game at real speed with only the sound on a real SDL device, to time the mixer step and
 * the delay of effects. Run boots the game on the nested Backend, then for each frame perhaps
 * starts an effect, runs the frame and spends the rest of its 1/60 s watching that effect's queue.
 * Sorted lists of both timings give the printed percentiles.
 */
using System.Diagnostics;
using Engine;
using Engine.Sdl;
using VideoJigsaw;

namespace AudioBench;

/// <summary>
/// The game's music and effects in real time on SDL's mixer. Each effect's latency is the time
/// from its play call until SDL's audio thread has taken its first samples from the voice (the
/// voice's queue, polled every 0.25 ms between frames, drops below what was handed over); the
/// device's own buffer comes after that and is the same whatever the engine does.
/// </summary>
static class SdlRun
{
    /// <summary>
    /// Events, window and graphics come from a headless backend; only Audio is the SDL device.
    /// </summary>
    sealed class Backend : IBackend
    {
        readonly HeadlessBackend inner = new();
        public readonly SdlAudioDevice Sdl = new();
        public bool PumpEvents(InputCollector input) => inner.PumpEvents(input);
        public (int width, int height) WindowPixels => inner.WindowPixels;
        public IGraphicsDevice Graphics => inner.Graphics;
        public IAudioDevice Audio => Sdl;
        public void SetFullScreen(bool on) { }
        public bool IsFullScreen => false;
        public void Inject(in InputEvent e) => inner.Inject(e);
        /// <summary>
        /// Empty because Run paces the frames itself and uses the waiting time to poll the probe.
        /// </summary>
        public void WaitForNextFrame(double frameStart, int targetFps) { }
        public void Dispose() => Sdl.Dispose();
    }

    /// <summary>
    /// Returns 1 when the music folder or the sound device is missing, both checked before the game
    /// boots, and 0 after a full run.
    /// </summary>
    public static int Run(double seconds)
    {
        // (.NET's own environment does not reach SDL: the driver goes in as a hint.)
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER"))) SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_AUDIO_DRIVER, "dummy");
        string content = ContentFolder.Default();
        if (!Directory.Exists(Path.Combine(content, "music"))) { Console.Error.WriteLine($"no music in {content} (set VJ_CONTENT)"); return 1; }
        Log.EchoToStderr = false;
        var backend = new Backend();
        if (!backend.Sdl.Available) { Console.Error.WriteLine($"no SDL sound device: {backend.Sdl.FailureReason}"); return 1; }
        var clock = new StopwatchClock();
        string data = Directory.CreateTempSubdirectory("vj-audiobench-sdl-").FullName;
        var host = GameBoot.Create(new HostConfig { Backend = backend, Clock = clock, DataPath = data, Prefs = new Prefs(), Seed = 42, ContentRoot = content });
        int frames = (int)(seconds * 60);
        var audioUs = new List<double>(frames);
        var latencyMs = new List<double>();
        int[] effects = { Audio.SOUND_BUTTON, Audio.SOUND_START, Audio.SOUND_APPLAUSE, Audio.SOUND_END, Audio.SOUND_BUTTON };
        var rng = new Random(5);
        int nextEffect = 180;
        (AudioSource src, int handed, long t0)? probe = null;
        host.Start();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            // Taken afresh each frame, so a frame that overruns delays the later ones instead of
            // making them hurry to catch up.
            double frameStart = sw.Elapsed.TotalSeconds;
            double playUs = 0;
            if (f == nextEffect && Audio.soundPrefab != null && Audio.tf != null)
            {
                int before = Audio.tf.Children.Count;
                long t0 = Stopwatch.GetTimestamp();
                Audio.PlaySound(effects[rng.Next(effects.Length)]);
                playUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                // A new effect appears as the last child; if the count did not grow, nothing was
                // started and there is nothing to probe.
                var clone = Audio.tf.Children.Count > before ? Audio.tf.Children[^1].GetComponent<AudioSource>() : null;
                // One probe at a time: an effect started while another is still being watched is
                // played but not timed. The queue length right after the call is the mark that
                // later readings are compared with.
                if (clone != null && probe == null) probe = (clone, clone.DeviceQueuedFrames, t0);
                nextEffect += 120 + rng.Next(180);
            }
            host.RunFrame();
            if (f >= 60) audioUs.Add(host.Mixer.LastMixSeconds * 1e6 + playUs);
            // Pace to 60 fps, watching the effect's voice meanwhile.
            while (sw.Elapsed.TotalSeconds < frameStart + 1.0 / 60)
            {
                // The pattern matches only when a probe is set. With 800 frames handed over, a
                // reading of 800 keeps waiting and 799 ends the probe; a negative reading ends it
                // too.
                if (probe is var (src, handed, t0p) && src.DeviceQueuedFrames is int q && (q < handed || q < 0))
                {
                    latencyMs.Add(Stopwatch.GetElapsedTime(t0p).TotalMilliseconds);
                    probe = null;
                }
                // The sleep bounds how finely latency is resolved. Nothing is polled during
                // RunFrame, so a drop that happens there is seen only afterwards.
                Thread.Sleep(TimeSpan.FromMilliseconds(0.25));
            }
        }
        audioUs.Sort();
        latencyMs.Sort();
        // Nearest rank on a list that must already be sorted, hence the two sorts above; an empty
        // list gives NaN.
        double P(List<double> v, double p) => v.Count == 0 ? double.NaN : v[Math.Min(v.Count - 1, (int)Math.Ceiling(p * v.Count) - 1)];
        Console.WriteLine($"SDL driver {backend.Sdl.DriverName}, {seconds:0} s in real time ({frames} frames at 60 fps)");
        // The last element exists because the argument check demands at least 5 s: 300 frames less
        // the 60 skipped leave 240.
        Console.WriteLine($"main-thread audio per frame (mixer step + effect starts), us: median {P(audioUs, 0.5):0.0}, p99 {P(audioUs, 0.99):0.0}, max {audioUs[^1]:0.0}");
        Console.WriteLine($"effect play call to the device taking its first samples, ms: n {latencyMs.Count}, median {P(latencyMs, 0.5):0.00}, p90 {P(latencyMs, 0.9):0.00}, max {(latencyMs.Count > 0 ? latencyMs[^1] : double.NaN):0.00}");
        // The host is disposed before the backend it plays through, and the data folder is deleted
        // once both are closed.
        host.Dispose();
        backend.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
