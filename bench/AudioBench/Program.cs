using System.Diagnostics;
using System.Globalization;
using Engine;
using VideoJigsaw;
using VideoJigsaw.Cli;

// Ten minutes of game time (36,000 headless frames of 1/60 s) of the game's music with a
// sound effect every few seconds, through the real mixer into the headless software device
// (which mixes on the main thread, as the tests need). Prints the main thread's audio time per
// frame, the bytes it allocates per frame, the peak of decoded samples held in memory and the
// most effect clones alive at once.
//
// `--sdl [SECONDS]` (default 60): the same game sound in real time at 60 frames per second on
// SDL's own mixer (the dummy driver unless SDL_AUDIO_DRIVER says otherwise): the main thread's
// audio time per frame, and the latency from an effect's play call until the device starts
// taking its samples. See SdlRun.cs.
//
// `--limiter`: the master output's limiter alone: its time per second of stereo sound at
// 48000 Hz, in blocks as SDL hands them over, on quiet and on loud material.
//
// Uses the generated content (VJ_CONTENT, else ./content) when its music folder exists;
// otherwise synthesises 14 tracks of 75 s (OGG through the ffmpeg tool, or WAV without it).

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
bool sdl = false, limiter = false;
var rest = new List<string>();
const string audioUsage = "usage: AudioBench [--sdl [SECONDS] | --limiter]   (SECONDS ≥ 5, default 60)";
double sdlSeconds = 60;
try
{
    new ArgParser().Flag("--sdl", () => sdl = true).Flag("--limiter", () => limiter = true).Plain(rest.Add).Parse(args);
    if (sdl && limiter) throw new UsageException("--sdl and --limiter are separate runs");
    if (rest.Count > 0 && !sdl) throw new UsageException($"unexpected argument '{rest[0]}'");
    if (rest.Count > 1) throw new UsageException($"unexpected argument '{rest[1]}'");
    if (rest.Count == 1) sdlSeconds = ArgParser.Number("--sdl", rest[0], 5, double.MaxValue, "a number of seconds of at least 5");
}
catch (UsageException e) { return ArgParser.Fail("AudioBench", e.Message, audioUsage); }
if (sdl) return AudioBench.SdlRun.Run(sdlSeconds);
if (limiter) return LimiterRun();
const int Frames = 36000;
const double Dt = 1.0 / 60;

string content = EngineSettings.Current.Content ?? "content";
// The directory test comes first because EnumerateFiles throws on a folder that does not exist. A
// music folder without any track*.ogg counts as not real and leads to synthesis.
bool real = Directory.Exists(Path.Combine(content, "music")) && Directory.EnumerateFiles(Path.Combine(content, "music"), "track*.ogg").Any();
// The process id in the name keeps two runs at the same time out of each other's files.
string tmp = Path.Combine(Path.GetTempPath(), "vj-audiobench-" + Environment.ProcessId);
Directory.CreateDirectory(tmp);
// Must happen before the probe below and before the game boots, since both read from content.
if (!real) content = Synthesise(tmp);
Console.WriteLine($"content: {(real ? "generated files in " + Path.GetFullPath(content) : "synthesised in " + content)}");

// What a track change costs on the main thread: opening the clip (header and length) and
// opening its stream for a source. Timed on a track the run does not otherwise touch first.
{
    // The last file in name order; for the synthesised set that is track14.
    string file = Directory.EnumerateFiles(Path.Combine(content, "music")).Order().Last();
    var open = new List<double>();
    var stream = new List<double>();
    for (int i = 0; i < 6; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        var c = AudioClip.FromFile(file, "probe");
        open.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        var v = new AudioSource { clip = c };
        t0 = Stopwatch.GetTimestamp();
        v.Play();
        stream.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        v.Stop();
    }
    // The first of the six rounds is printed apart because it carries the one-off costs. Skip(1)
    // leaves five values, so index 2 of the sorted five is their median.
    Console.WriteLine($"opening a music clip: first {open[0]:0.00} ms, then median {open.Skip(1).Order().ElementAt(2):0.00} ms; opening its stream for a source: first {stream[0]:0.00} ms, then median {stream.Skip(1).Order().ElementAt(2):0.00} ms");
}

var clock = new ManualClock();
var backend = new HeadlessBackend();
Log.EchoToStderr = false;
var host = GameBoot.Create(new HostConfig { Backend = backend, Clock = clock, DataPath = Path.Combine(tmp, "data"), Prefs = new Prefs(), Seed = 42, ContentRoot = content });
var mixer = host.Mixer;
// SOUND_BUTTON stands twice, so it is drawn two times in five and the others one time in five.
int[] effects = { Audio.SOUND_BUTTON, Audio.SOUND_START, Audio.SOUND_APPLAUSE, Audio.SOUND_END, Audio.SOUND_BUTTON };
// The fixed seed gives each run the same effects at the same frames, which keeps runs comparable.
var rng = new Random(5);

// Allocated up front at full length, so that recording a frame adds nothing to the allocation
// figures of the loop.
var mixUs = new double[Frames];
var waitUs = new double[Frames];
var audioUs = new double[Frames];
var frameAlloc = new long[Frames];
var mixAlloc = new long[Frames];
int maxClones = 0, trackChanges = 0;
double maxTrackChangeFrameUs = 0;
long peakResident = 0;
int nextEffect = 180;
int musicStartsBefore = 0;
// The counters are static and the boot and the probe may already have moved them, so the report
// prints differences from these starting values.
long waits0 = AudioMixer.DecoderWaits;
double decode0 = AudioMixer.DecoderSeconds;
int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
var pause0 = GC.GetTotalPauseDuration();
var wall = Stopwatch.StartNew();
for (int f = 0; f < Frames; f++)
{
    // Game time moves by exactly Dt per pass however long the pass takes, which lets the loop run
    // faster than real time.
    clock.Advance(Dt);
    double playUs = 0;
    // Read before the effect starts, so frameAlloc covers PlaySound as well as RunFrame. The
    // counter belongs to this thread, so the decoder thread's allocations are not in it.
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    if (f == nextEffect && Audio.soundPrefab != null)
    {
        long t0 = Stopwatch.GetTimestamp();
        Audio.PlaySound(effects[rng.Next(effects.Length)]);
        playUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        nextEffect += 120 + rng.Next(180); // every 2 to 5 s
    }
    long tf0 = Stopwatch.GetTimestamp();
    host.RunFrame();
    double frameUs = Stopwatch.GetElapsedTime(tf0).TotalMicroseconds;
    frameAlloc[f] = GC.GetAllocatedBytesForCurrentThread() - a0;
    mixAlloc[f] = mixer.LastMixAllocatedBytes;
    mixUs[f] = mixer.LastMixSeconds * 1e6;
    waitUs[f] = mixer.LastMixWaitSeconds * 1e6;
    // The message allocates too, but only after frameAlloc[f] is stored and before the next a0 is
    // read, so it does not show in the figures.
    if (mixAlloc[f] > 0 && f > 60) Console.WriteLine($"frame {f}: the mixer allocated {mixAlloc[f]} bytes");
    // PlaySound runs outside RunFrame, so its time is not in the mixer's and has to be added.
    audioUs[f] = mixUs[f] + playUs;
    // The count is compared with the previous frame's; a difference means that music started in
    // this frame.
    int musicStarts = mixer.Started.Count(s => s.source == Audio.tf);
    if (musicStarts != musicStartsBefore)
    {
        // A start in frames 0 to 10 is the opening music, not a change; it only updates the
        // remembered count.
        if (f > 10) { trackChanges++; maxTrackChangeFrameUs = Math.Max(maxTrackChangeFrameUs, frameUs); }
        musicStartsBefore = musicStarts;
    }
    if (Audio.tf != null) maxClones = Math.Max(maxClones, Audio.tf.Children.Count);
    peakResident = Math.Max(peakResident, AudioClip.TotalResidentBytes);
    // From here PeakResidentBytes leaves out start-up, while peakResident, sampled after each
    // frame, still includes it.
    if (f == 60) AudioClip.ResetPeakResidentBytes();
}
wall.Stop();

// Nearest-rank percentile: for 35,940 values and p = 0.99, the ceiling of 35,580.6 is 35,581, so
// index 35,580 is returned. It sorts a clone because callers' arrays may be in frame order, and v
// must not be empty.
static double Pct(double[] v, double p)
{
    var s = (double[])v.Clone();
    Array.Sort(s);
    return s[Math.Min(s.Length - 1, (int)Math.Ceiling(p * s.Length) - 1)];
}
// The first 60 frames, one second of game time, are start-up; 35,940 remain.
var steady = audioUs.Skip(60).ToArray();
var steadyMix = mixUs.Skip(60).ToArray();
// The wait is subtracted before Skip, while index i still names the same frame in both arrays.
var noWait = audioUs.Select((x, i) => x - waitUs[i]).Skip(60).ToArray();
Console.WriteLine($"frames: {Frames} ({Frames * Dt / 60:0} min of game time) in {wall.Elapsed.TotalSeconds:0.0} s wall time");
Console.WriteLine($"main-thread audio per frame (mix + effect starts), us: median {Pct(steady, 0.5):0.0}, p99 {Pct(steady, 0.99):0.0}, max {steady.Max():0.0}");
Console.WriteLine($"  the same without waits for the decoder thread (as in real time), us: median {Pct(noWait, 0.5):0.0}, p99 {Pct(noWait, 0.99):0.0}, max {noWait.Max():0.0}");
Console.WriteLine($"  of which the mixer, us: median {Pct(steadyMix, 0.5):0.0}, p99 {Pct(steadyMix, 0.99):0.0}, max {steadyMix.Max():0.0}");
Console.WriteLine($"track changes: {trackChanges}; slowest whole frame with a track change: {maxTrackChangeFrameUs:0} us");
Console.WriteLine($"bytes allocated per frame by the mixer: max {mixAlloc.Skip(60).Max()} (frames with any: {mixAlloc.Skip(60).Count(x => x > 0)})");
Console.WriteLine($"bytes allocated per whole game frame (main thread): mean {frameAlloc.Skip(60).Average():0}, median {Pct(frameAlloc.Skip(60).Select(x => (double)x).ToArray(), 0.5):0}, max {frameAlloc.Skip(60).Max()}");
Console.WriteLine($"peak resident decoded samples: {AudioClip.PeakResidentBytes / 1024.0:0.0} KiB after start-up ({peakResident / 1024.0:0.0} KiB including start-up); now {AudioClip.TotalResidentBytes / 1024.0:0.0} KiB");
long fxBytes = Audio.soundsClips.Where(c => c != null).Sum(c => c.ResidentBytes);
Console.WriteLine($"  of which the five effects decoded whole: {fxBytes / 1024.0:0.0} KiB; the playing music track: {(Audio.audioSource.clip?.ResidentBytes ?? 0) / 1024.0:0.0} KiB (streamed: {Audio.audioSource.clip?.IsStreaming})");
Console.WriteLine($"max live effect clones: {maxClones}");
// 800 sample frames per step of 1/60 s make 48,000 a second; 35,999 steps give 28,799,200.
Console.WriteLine($"frames played: {backend.Recorder.FramesSubmitted} (expected {(Frames - 1) * 800} ± 1: the first frame has no time step)");
Console.WriteLine($"decoder thread: {AudioMixer.DecoderSeconds - decode0:0.00} s decoding; mixer waited for it {AudioMixer.DecoderWaits - waits0} times (the run goes {Frames * Dt / wall.Elapsed.TotalSeconds:0}x faster than real time)");
Console.WriteLine($"garbage collections during the run: gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}; total pause {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0.0} ms (most garbage is the decoder thread's)");
// The host goes first because its data folder lies inside tmp. A failed delete is ignored, as the
// results are already printed.
host.Dispose();
try { Directory.Delete(tmp, true); } catch { }
return 0;

// Writes music and sounds folders under dir and returns their parent, ready to serve as the
// content root.
static string Synthesise(string dir)
{
    string root = Path.Combine(dir, "content");
    Directory.CreateDirectory(Path.Combine(root, "music"));
    Directory.CreateDirectory(Path.Combine(root, "sounds"));
    bool ffmpeg = HasFfmpeg();
    Parallel.For(0, 14, k =>
    {
        // One semitone per track: k = 0 gives 196 Hz and k = 12 gives 392 Hz. Each k writes its
        // own file, so the parallel bodies share nothing they change.
        double f = 196 * Math.Pow(2, k / 12.0);
        string name = Path.Combine(root, "music", $"track{k + 1:00}");
        // The bar separates the left channel from the right, which sounds 1.5 times higher. The
        // expression needs decimal points, which the invariant default culture set at the start
        // also ensures on pool threads.
        if (ffmpeg) Ffmpeg($"aevalsrc=0.2*sin(2*PI*{f:0.###}*t)*(0.6+0.4*sin(2*PI*0.25*t))|0.2*sin(2*PI*{f * 1.5:0.###}*t):s=44100:d=75", name + ".ogg");
        else File.WriteAllBytes(name + ".wav", Tone(75, 44100, f, 0.2f));
    });
    var fx = new (string name, double secs, double freq)[] { ("start", 1.2, 660), ("button", 0.15, 1200), ("stars", 1.5, 1500), ("applause", 3.5, 300), ("end", 2.0, 440) };
    Parallel.ForEach(fx, e =>
    {
        string name = Path.Combine(root, "sounds", e.name);
        if (ffmpeg) Ffmpeg($"aevalsrc=0.3*sin(2*PI*{e.freq}*t)*exp(-2*t)|0.3*sin(2*PI*{e.freq}*t)*exp(-2*t):s=44100:d={e.secs}", name + ".ogg");
        else File.WriteAllBytes(name + ".wav", Tone(e.secs, 44100, e.freq, 0.3f));
    });
    return root;
}

// Interleaved stereo with the same sample left and right: 75 s at 44,100 Hz is 3,307,500 frames,
// or 6,615,000 floats.
static byte[] Tone(double secs, int rate, double freq, float amp)
{
    int n = (int)(secs * rate);
    var s = new float[2 * n];
    for (int i = 0; i < n; i++) s[2 * i] = s[2 * i + 1] = amp * (float)Math.Sin(2 * Math.PI * freq * i / rate);
    return Wav.Encode(s, 2, rate, pcm16: true);
}

// False both when the tool cannot be started, which throws, and when it exits with an error.
static bool HasFfmpeg()
{
    try
    {
        using var p = Process.Start(new ProcessStartInfo("ffmpeg", "-hide_banner -version") { RedirectStandardOutput = true, UseShellExecute = false });
        // Drained before waiting, since a child that fills the pipe would block and never exit.
        p!.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }
    catch { return false; }
}

static void Ffmpeg(string src, string outPath)
{
    var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
    // ArgumentList passes each item as one argument, so the bars and brackets in src need no
    // quoting.
    foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", src, "-c:a", "libvorbis", "-q:a", "4", outPath }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    string err = p.StandardError.ReadToEnd();
    p.WaitForExit();
    // Thrown inside a parallel loop, this reaches the caller wrapped in an AggregateException.
    if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + err);
}

// The limiter on 60 s of stereo at 48000 Hz in blocks of 1024 frames: quiet (never limited) and loud (limited all the time).
static int LimiterRun()
{
    const int rate = 48000, seconds = 60, block = 1024;
    var rnd = new Random(1);
    foreach (var (name, level) in new[] { ("quiet", 0.3f), ("loud", 2.5f) })
    {
        var buf = new float[2 * block];
        var lim = new Limiter();
        long ticks = 0;
        for (long done = 0; done < (long)rate * seconds; done += block)
        {
            for (int i = 0; i < buf.Length; i++) buf[i] = level * (float)(rnd.NextDouble() * 2 - 1);
            long t0 = Stopwatch.GetTimestamp();
            lim.Process(buf, 2, rate);
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        double s = ticks / (double)Stopwatch.Frequency;
        Console.WriteLine($"limiter, {name}: {s * 1000 / seconds:0.00} ms per second of sound ({s / seconds * 100:0.00} % of one core), lowest gain {lim.LowestGain:0.000}");
    }
    return 0;
}
