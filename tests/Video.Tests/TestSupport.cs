using System.Diagnostics;
using Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Video.Tests;

/// <summary>Small real clips made with the ffmpeg tool's generated sources, once per test run.</summary>
public sealed class Clips : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("video-tests-").FullName;
    /// <summary>160×284 at 25 fps, 2 s, moving test pattern.</summary>
    public string Portrait { get; }
    /// <summary>320×180 at 30 fps, 1 s, with a sine-tone audio stream the player must ignore.</summary>
    public string LandscapeWithSound { get; }
    /// <summary>Like <see cref="Portrait"/> but with the index at the front, so a cut copy still opens.</summary>
    public string PortraitFastStart { get; }

    /// <summary>161×283 at 25 fps, 1 s, stored as 4:4:4 so both sides can be odd (the decoder's 4:2:0 chroma rounds up).</summary>
    public string OddSize { get; }

    public Clips()
    {
        OddSize = Make("odd.mp4", "testsrc2=size=162x284:rate=25:duration=1", filter: "format=yuv444p,crop=161:283", pixFmt: "yuv444p");
        Portrait = Make("portrait.mp4", "testsrc2=size=160x284:rate=25:duration=2");
        LandscapeWithSound = Make("landscape.mp4", "testsrc2=size=320x180:rate=30:duration=1", audio: true);
        PortraitFastStart = Make("faststart.mp4", "testsrc2=size=160x284:rate=25:duration=2", faststart: true);
    }

    string Make(string name, string source, bool audio = false, bool faststart = false, string? filter = null, string pixFmt = "yuv420p")
    {
        string path = Path.Combine(Dir, name);
        var args = new List<string> { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", source };
        if (audio) args.AddRange(new[] { "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-c:a", "aac", "-shortest" });
        if (filter != null) args.AddRange(new[] { "-vf", filter });
        args.AddRange(new[] { "-c:v", "libx264", "-pix_fmt", pixFmt, "-g", "25" });
        if (faststart) args.AddRange(new[] { "-movflags", "+faststart" });
        args.Add(path);
        Run("ffmpeg", args);
        return path;
    }

    /// <summary>A copy of <paramref name="clip"/> under a new name in a fresh folder (tests delete or cut it).</summary>
    public string CopyOf(string clip, string name = "v0.mp4")
    {
        var d = Directory.CreateDirectory(Path.Combine(Dir, "case-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        string p = Path.Combine(d, name);
        File.Copy(clip, p);
        return p;
    }

    /// <summary>The first <paramref name="fraction"/> of a clip's bytes.</summary>
    public string Cut(string clip, double fraction)
    {
        var bytes = File.ReadAllBytes(clip);
        string p = CopyOf(clip, "cut.mp4");
        File.WriteAllBytes(p, bytes.AsSpan(0, (int)(bytes.Length * fraction)).ToArray());
        return p;
    }

    public string WithBytes(string name, byte[] bytes)
    {
        var d = Directory.CreateDirectory(Path.Combine(Dir, "case-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        string p = Path.Combine(d, name);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    static void Run(string exe, List<string> args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} failed: {err}");
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition("clips")]
public sealed class ClipsCollection : ICollectionFixture<Clips> { }

/// <summary>What the player drew: one entry per draw into a render texture.</summary>
public readonly record struct Drawn(double pts, RectF crop, int targetWidth, int targetHeight, ulong hash);

/// <summary>A graphics device that records the YUV frames drawn into render textures.</summary>
public sealed class RecordingGraphics : IGraphicsDevice
{
    public readonly List<Drawn> Draws = new();
    public void RenderFrame(DrawList list, Viewport viewport, Rgba clear) { }
    public void DrawToTarget(RenderTexture target, DrawList list, Rgba clear) { }
    public void DrawYuvToTarget(RenderTexture target, YuvFrame frame, RectF src)
    {
        if (!target.IsCreated)
        {
            // Like a real device: the target is made on first use and its content version moves on.
            target.native = new object();
            target.ContentVersion++;
        }
        Draws.Add(new Drawn(frame.pts, src, target.width, target.height, Hash(frame)));
    }

    public void ReleaseTexture(Texture t) => t.native = null;
    public Texture2D? ReadScreen() => null;

    /// <summary>FNV-1a over the luma plane: equal pictures give equal hashes.</summary>
    static ulong Hash(YuvFrame f)
    {
        ulong h = 14695981039346656037UL;
        var y = f.data.AsSpan(0, f.YSize);
        for (int i = 0; i < y.Length; i++) { h ^= y[i]; h *= 1099511628211UL; }
        return h;
    }
}

/// <summary>A headless backend whose graphics device records YUV draws.</summary>
public sealed class RecordingBackend : IBackend
{
    readonly HeadlessBackend inner = new();
    public RecordingGraphics Recorder { get; } = new();
    public IGraphicsDevice Graphics => Recorder;
    public bool PumpEvents(InputCollector input) => inner.PumpEvents(input);
    public (int width, int height) WindowPixels => inner.WindowPixels;
    public IAudioDevice Audio => inner.Audio;
    public void SetFullScreen(bool on) => inner.SetFullScreen(on);
    public bool IsFullScreen => inner.IsFullScreen;
    public void Inject(in InputEvent e) => inner.Inject(e);
    public void WaitForNextFrame(double frameStart, int targetFps) { }
    public void Dispose() => inner.Dispose();
}

/// <summary>
/// A headless host with one video player on a scene object, stepped 1/60 s per frame with a
/// manual clock. Decoding is real and runs in the background: the helpers wait (in real time,
/// bounded) for the decoder between frames, so what a test sees does not depend on speed.
/// </summary>
public sealed class Rig : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly ManualClock Clock = new();
    public readonly RecordingBackend Backend = new();
    public readonly GameHost Host;
    public readonly SceneObject Obj;
    public readonly VideoPlayer Player;
    public readonly RenderTexture Target = new(90, 160);
    public readonly List<(long frame, int thread)> Prepared = new();
    public readonly List<string> Errors = new();
    public readonly int MainThreadId = Environment.CurrentManagedThreadId;

    public Rig()
    {
        Host = new GameHost(new HostConfig
        {
            Backend = Backend,
            Clock = Clock,
            DataPath = Directory.CreateTempSubdirectory("video-rig-").FullName,
            Prefs = new Prefs(),
        });
        Obj = Host.Scene.CreateRoot("video");
        Player = Obj.AddComponent<VideoPlayer>();
        Player.targetTexture = Target;
        Player.prepareCompleted += p => Prepared.Add((Time.frameCount, Environment.CurrentManagedThreadId));
        Player.errorReceived += (p, m) => Errors.Add(m);
        Host.Start();
    }

    public List<Drawn> Draws => Backend.Recorder.Draws;

    public void Frame()
    {
        Clock.Advance(Dt);
        Host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of real time.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Prepares <paramref name="path"/> and runs frames until the prepared or the error event came.</summary>
    public void Prepare(string path)
    {
        int before = Prepared.Count + Errors.Count;
        Player.url = path;
        Player.Prepare();
        Assert.True(RunUntil(() => Prepared.Count + Errors.Count > before), "neither the prepared nor the error event came");
    }

    /// <summary>Plays <paramref name="seconds"/> of game time, letting the decoder catch up before each frame.</summary>
    public void Play(double seconds)
    {
        int n = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            var sw = Stopwatch.StartNew();
            while (!Player.Settled(Dt) && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
            Frame();
        }
    }

    public void Dispose()
    {
        if (!Obj.IsDestroyed) { Host.Scene.Destroy(Obj); Frame(); }
        Host.Dispose();
        try { Directory.Delete(Host.DataPath, recursive: true); } catch (IOException) { }
    }
}
