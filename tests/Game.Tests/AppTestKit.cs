using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// Shared set-up for the app-shell and menu tests: a full headless game whose pictures are
/// small stand-in sprites registered under the real resource names (so the tests do not need
/// the generated content), brought to the state the player sees after the logo.
/// </summary>
static class AppTestKit
{
    public static readonly string[] Backgrounds = Enumerable.Range(1, 8).Select(i => "textures/b/b" + i).ToArray();
    public static readonly string[] Frames = { "textures/frame0", "textures/frame1", "textures/frame2" };

    public static Sprite StandIn(string name)
    {
        var s = Sprite.Whole(Texture2D.Solid(2, 2, new Rgba(0.5f, 0.5f, 0.5f, 1)));
        s.Name = name;
        return s;
    }

    /// <summary>
    /// A game with stand-in sprites for the backgrounds, the frames and every preview picture.
    /// <paramref name="beforeBuild"/> runs on the fresh host before the scene is assembled
    /// (to seed the preferences store, for instance).
    /// </summary>
    public static TestGame NewGame(Action<GameHost>? beforeBuild = null, GameOptions? options = null, string? dataDir = null, int seed = 1)
    {
        var g = new TestGame(seed: seed, build: false, dataDir: dataDir);
        var res = g.Host.Resources;
        foreach (var n in Backgrounds.Concat(Frames)) res.Register(n, StandIn(n));
        for (int p = 1; p <= 330; p++) res.Register("videoPreviews/p" + p, StandIn("videoPreviews/p" + p));
        beforeBuild?.Invoke(g.Host);
        SceneBuilder.Build(g.Host, options);
        return g;
    }

    /// <summary>
    /// Runs the first frame (every start hook) and gives the parts that other work provides
    /// the state their own start hooks give them, where they have not done so themselves:
    /// the rate prompt starts hidden, the puzzle screen starts off and the clip can be stopped.
    /// </summary>
    public static void Boot(TestGame g)
    {
        g.Step();
        if (ContRateApp.btn == null)
        {
            ContRateApp.btn = new AlphaGroup("contRateApp");
            ContRateApp.btn.SetActive(false);
        }
        if (Puzzle.contPuzzle == null)
        {
            Puzzle.contPuzzle = g.Find("contPuzzle");
            Puzzle.contPuzzle.SetActive(false);
        }
        Puzzle.StopVideo ??= () => { };
    }

    /// <summary>Boots and runs frames until the logo is gone and the overlay has faded out over the menu.</summary>
    public static void ToMenu(TestGame g)
    {
        Boot(g);
        var logo = g.Find("logo");
        for (int i = 0; i < 600 && !(logo.IsDestroyed && !Transition.go.ActiveSelf); i++) g.Step();
        Assert.True(logo.IsDestroyed && !Transition.go.ActiveSelf, "the logo screen did not hand over to the menu");
    }

    /// <summary>Replaces the clip stop with one that counts its calls and then does what it did.</summary>
    public static Func<int> CountStopVideo()
    {
        int n = 0;
        var real = Puzzle.StopVideo;
        Puzzle.StopVideo = () => { n++; real?.Invoke(); };
        return () => n;
    }

    /// <summary>Replaces the start of a level with one that only counts its calls.</summary>
    public static Func<int> CountSetPuzzle()
    {
        int n = 0;
        Puzzle.SetPuzzle = () => n++;
        return () => n;
    }

    /// <summary>Number of sound-effect clones in the scene (objects named "sound").</summary>
    public static int SoundClones(TestGame g)
    {
        int n = 0;
        void Walk(SceneObject o) { if (o.Name == "sound" && !o.IsDestroyed) n++; foreach (var c in o.Children) Walk(c); }
        foreach (var r in g.Scene.Roots) Walk(r);
        return n;
    }

    /// <summary>How many clones one button sound adds (measured by playing one directly).</summary>
    public static int OneButtonSound(TestGame g)
    {
        int before = SoundClones(g);
        Audio.PlaySound(Audio.SOUND_BUTTON);
        return SoundClones(g) - before;
    }

    /// <summary>Canvas point (from the bottom-left) of an object's centre.</summary>
    public static Vec2 CanvasPoint(SceneObject o) => o.WorldMatrix.Apply(Vec2.Zero) + new Vec2(540, 960);

    /// <summary>
    /// The opacities of one fade under the game's rule (0.08 per frame in single precision,
    /// clamped at the end), one entry per frame until the fade ends.
    /// </summary>
    public static List<float> Fade(float from, bool up, float border = 1)
    {
        var list = new List<float>();
        float a = from;
        while (true)
        {
            if (up) { a += 0.08f; if (a >= border) { list.Add(border); return list; } }
            else { a -= 0.08f; if (a <= 0) { list.Add(0); return list; } }
            list.Add(a);
        }
    }
}
