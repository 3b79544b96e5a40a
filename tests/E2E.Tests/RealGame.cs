using System.Diagnostics;
using Engine;
using Engine.Sdl;
using VideoJigsaw;
using VideoJigsaw.ClipHost;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace E2E.Tests;

/// <summary>
/// The real game in a real SDL window (offscreen video driver, dummy audio driver) with the real
/// clip host on loopback serving the generated clip pack and real decoding. Input goes in as SDL
/// events through SDL's own queue. Frames step a manual clock by 1/60 s, with short real pauses
/// so the decoder and the downloads (real threads) keep up.
/// </summary>
public sealed class RealGame : IDisposable
{
    public readonly GameHost Host;
    public readonly SdlBackend Backend;
    public readonly ManualClock Clock = new();
    public readonly ClipHostServer ClipHost;
    public readonly string DataDir;
    /// <summary>The data folder was made for this game alone: it goes with the game.</summary>
    readonly bool ownsDataDir;
    public static readonly string ShotDir = Scratch.Shots;

    public RealGame(string? dataDir = null, int seed = 11, int width = 540, int height = 960, string audioDriver = "dummy")
    {
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Scratch.NewPath("data");
        Directory.CreateDirectory(ShotDir);
        var content = Content;
        Assert.True(File.Exists(Path.Combine(content, "clips", "000.mp4")), $"generated clip pack missing in {content} (run scripts/content.sh)");
        ClipHost = ClipHostServer.StartAsync(new ClipHostOptions { ContentDir = content, Ads = AdMode.NoFill }).GetAwaiter().GetResult();
        FontRenderer.Install();
        Backend = new SdlBackend(new SdlBackendOptions { Width = width, Height = height, VSync = false, VideoDriver = "offscreen", AudioDriver = audioDriver });
        Settings.ClipBase = ClipHost.BaseAddress.AbsoluteUri;
        Host = GameBoot.Create(new HostConfig
        {
            Backend = Backend, Clock = Clock, DataPath = DataDir, ContentRoot = content, Seed = seed,
            Reachability = new FixedReachability(),
        });
        Puzzle.SetClipBase(ClipHost.BaseAddress.AbsoluteUri);
        // As the desktop entry point does: the host shuts the window and the clip host down with the game.
        Host.Own(ClipHost);
        Host.Own(Backend);
    }

    public static string Content => ContentFolder.Default();

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Host.RunFrame(); Thread.Sleep(1); }
    }

    public void StepSeconds(double s) => Step((int)Math.Ceiling(s * 60 - 1e-9));

    public bool StepUntil(Func<bool> cond, double realSeconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (!cond()) { if (sw.Elapsed.TotalSeconds > realSeconds) return false; Step(); }
        return true;
    }

    /// <summary>An SDL event at canvas units from the canvas's bottom-left corner.</summary>
    public void Inject(InputEventKind kind, Vec2 canvas, long finger = 0, Key key = Key.Other) =>
        Backend.Inject(new InputEvent { kind = kind, finger = finger, key = key, position = Host.CanvasToWindow(canvas) });

    public static Vec2 CanvasBottomLeft(SceneObject o) => o.WorldMatrix.Apply(Vec2.Zero) + new Vec2(540, 960);

    public void Click(SceneObject o)
    {
        var p = CanvasBottomLeft(o);
        Inject(InputEventKind.MouseDown, p); Step(2);
        Inject(InputEventKind.MouseUp, p); Step(2);
    }

    /// <summary>Drags with finger 1 from a to b in a few moves, a frame each.</summary>
    public void Drag(Vec2 a, Vec2 b)
    {
        Inject(InputEventKind.FingerDown, a, 1); Step();
        for (int i = 1; i <= 4; i++) { Inject(InputEventKind.FingerMove, a + (b - a) * (i / 4f), 1); Step(); }
        Inject(InputEventKind.FingerUp, b, 1); Step();
    }

    public Texture2D Screen() => Backend.Graphics.ReadScreen() ?? throw new InvalidOperationException("no read-back");

    public Texture2D Shot(string name)
    {
        var t = Screen();
        Screenshot.SavePng(t, Path.Combine(ShotDir, name + ".png"));
        return t;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDataDir) Scratch.Delete(DataDir);
    }

    /// <summary>Processes whose parent is this test process (from /proc), with their command names; zombies count.</summary>
    public static List<(int pid, string name)> ChildProcesses()
    {
        int me = Environment.ProcessId;
        var list = new List<(int, string)>();
        foreach (var d in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(d), out int pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(d, "stat")); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
            // "pid (comm) state ppid ...": the name may hold spaces and parentheses, so read after the last ')'.
            int close = stat.LastIndexOf(')');
            if (close < 0) continue;
            var rest = stat[(close + 2)..].Split(' ');
            if (rest.Length > 1 && int.TryParse(rest[1], out int ppid) && ppid == me)
                list.Add((pid, stat[(stat.IndexOf('(') + 1)..close]));
        }
        return list;
    }
}
