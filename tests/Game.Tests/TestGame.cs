using Engine;
using VideoJigsaw;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>
/// A fresh headless game for one test: statics reset, a manual clock stepped 1/60 s per frame,
/// scripted input, a seeded random generator and its own data folder.
/// </summary>
public sealed class TestGame : IDisposable
{
    public readonly GameHost Host;
    public readonly HeadlessBackend Backend = new();
    public readonly ManualClock Clock = new();
    public readonly string DataDir;
    public const double Frame = 1.0 / 60;

    public TestGame(int seed = 1, bool build = true, string? dataDir = null, GameOptions? options = null, Func<DateTime>? now = null, IReachability? reach = null, Prefs? prefs = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "vj-test-" + Guid.NewGuid().ToString("N"));
        var cfg = new HostConfig
        {
            Backend = Backend, Clock = Clock, DataPath = DataDir, Seed = seed,
            ContentRoot = ContentDir, LocalNow = now, Reachability = reach ?? new FixedReachability(), Prefs = prefs,
        };
        if (build) Host = GameBoot.Create(cfg, options);
        else { GameStatics.ResetAll(); Host = new GameHost(cfg); }
        Log.EchoToStderr = false;
    }

    /// <summary>The generated content folder (pictures, sounds); missing files just log.</summary>
    public static string ContentDir => ContentFolder.Default();

    public Scene Scene => Host.Scene;
    public SceneObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>Runs n frames of 1/60 s each.</summary>
    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) { Clock.Advance(Frame); Host.RunFrame(); }
    }

    /// <summary>Runs frames until the given seconds of game time have passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-9));

    /// <summary>Queues a device event at canvas position (x, y) measured from the canvas's bottom-left.</summary>
    public void Inject(InputEventKind kind, float x = 0, float y = 0, long finger = 0, Key key = Key.Other) =>
        Backend.Inject(new InputEvent { kind = kind, finger = finger, position = Host.CanvasToWindow(new Vec2(x, y)), key = key });

    /// <summary>Clicks a button object through the real pointer path (mouse down, a frame, mouse up, a frame).</summary>
    public void Click(SceneObject button)
    {
        var p = button.WorldMatrix.Apply(Vec2.Zero) + new Vec2(540, 960);
        Inject(InputEventKind.MouseDown, p.x, p.y); Step();
        Inject(InputEventKind.MouseUp, p.x, p.y); Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch { }
    }
}
