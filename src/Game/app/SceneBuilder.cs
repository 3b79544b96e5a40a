using Engine;

namespace VideoJigsaw;

/// <summary>Options of one game run that change what the scene holds.</summary>
public sealed class GameOptions
{
    /// <summary>Show the developer's debug button.</summary>
    public bool DebugButton { get; init; }
    /// <summary>Number of firework emitters in the celebration.</summary>
    public int FireworkCount { get; init; } = 10;
    /// <summary>Developer mode (--test-pattern): the board plays on a generated moving picture instead of a downloaded clip.</summary>
    public bool TestPattern { get; init; }
}

/// <summary>
/// Assembles the game's one scene in code: every object the game looks up by name, with its
/// images, texts, buttons and behaviours, and registers the made-in-code resources (object
/// templates, the clip's render texture). Hierarchy order is draw order: the background, the
/// menu, the puzzle screen, the shared buttons, fireworks, the panels, the logo, the
/// transition overlay and, above it, the loading screen, the loading indicator, the no-internet
/// notice and, last, the home button (so it can always be reached), the dialogs and the
/// settings panel. Beside the canvas, in a wide window, two wide layers (<see cref="WideScreen"/>):
/// the background under the canvas and the side panels over it.
///
/// Canvas: 1080 × 1920 units, origin at its centre, fitted whole into the window. One UI unit
/// is one screen pixel times the board's touch ratio on both axes, and "contSegments"' parent
/// ("contPuzzle") sits at the canvas centre, as the board's touch mapping expects.
/// </summary>
public static class SceneBuilder
{
    public const float W = 1080, H = 1920;
    static readonly Rgba Ink = new(1, 1, 1, 1);
    /// <summary>Width of a difficulty tab and the x of tab k (canvas units from the centre).</summary>
    public const float TAB_W = 186;
    public static float TabX(int k) => -416 + 208 * k;

    public static void RegisterResources(ResourceLoader res)
    {
        res.Register("renderTexture/t_video", new RenderTexture(1036, 1554) { Name = "t_video" });
        res.Register("prefabs/segment", new ObjectTemplate("segment", () =>
        {
            var o = new SceneObject("segment");
            o.AddComponent(new Image { raycastTarget = false });
            o.AddComponent<Segment>();
            var fr = new SceneObject("fr");
            fr.AddComponent(new Image { raycastTarget = false });
            fr.SetParent(o);
            return o;
        }));
        res.Register("prefabs/level", new ObjectTemplate("level", () =>
        {
            var o = new SceneObject("level") { Size = new Vec2(220, 240) };
            o.AddComponent<Image>();
            o.AddComponent<Button>();
            var num = new SceneObject("num") { Size = new Vec2(200, 110), LocalPosition = new Vec3(0, -70, 0) };
            num.AddComponent(new Text { fontSize = 64, color = Ink });
            num.SetParent(o);
            return o;
        }));
        res.Register("prefabs/sound", new ObjectTemplate("sound", () =>
        {
            var o = new SceneObject("sound");
            o.AddComponent<AudioSource>();
            return o;
        }));
    }

    static SceneObject Obj(Scene s, SceneObject parent, string name, float x, float y, float w = 0, float h = 0)
    {
        var o = s.Create(name, parent);
        o.LocalPosition = new Vec3(x, y, 0);
        o.Size = new Vec2(w, h);
        return o;
    }

    static Image Img(SceneObject o, string? sprite, Rgba? color = null, bool raycast = true)
    {
        var img = o.AddComponent(new Image { raycastTarget = raycast, color = color ?? Rgba.White });
        if (sprite != null) img.sprite = Resources.Load<Sprite>(sprite);
        return img;
    }

    static Text Txt(SceneObject o, string text, float size, Rgba? color = null, TextAnchor align = TextAnchor.MiddleCenter) =>
        o.AddComponent(new Text { text = text, fontSize = size, color = color ?? Ink, alignment = align });

    static SceneObject ButtonObj(Scene s, SceneObject parent, string name, string sprite, float x, float y, float w, float h)
    {
        var o = Obj(s, parent, name, x, y, w, h);
        Img(o, sprite);
        o.AddComponent<Button>();
        return o;
    }

    /// <summary>Builds the whole scene into the host's scene (the host must be current).</summary>
    public static void Build(GameHost host, GameOptions? options = null)
    {
        options ??= new GameOptions();
        var s = host.Scene;
        RegisterResources(host.Resources);

        // Behaviours without a picture of their own. They stay active for the whole run.
        var sys = s.CreateRoot("Systems");
        s.Create("hub", sys).AddComponent<E>();
        s.Create("bootstrap", sys).AddComponent<A>();
        var audio = s.Create("audio", sys);
        audio.AddComponent<AudioSource>();
        audio.AddComponent<Audio>();
        s.Create("board", sys).AddComponent<Puzzle>();
        s.Create("ads", sys).AddComponent<Ad>();
        s.Create("notif", sys).AddComponent<Notif>();
        s.Create("fireworks", sys).AddComponent<Fireworks>();
        if (options.TestPattern) s.Create("testPattern", sys).AddComponent<TestPattern>();
        // Keys and gamepad (focus, the board's cursor) and the pause while the window is away.
        s.Create("focus", sys).AddComponent<MenuFocus>();
        s.Create("keyCursor", sys).AddComponent<BoardCursor>();
        // Held pieces drawn lifted, with pick-up and drop sounds; the keys line on the board.
        s.Create("lift", sys).AddComponent<Lift>();
        s.Create("keyHintShow", sys).AddComponent<KeyHint>();
        s.Create("menuNoticeShow", sys).AddComponent<MenuNotice>();
        s.Create("background", sys).AddComponent<BackgroundPause>();
        // Progress: the board's time, moves, hints, preview and saving; the menu's marks and counts.
        s.Create("boardPanel", sys).AddComponent<BoardPanel>();
        s.Create("menuProgress", sys).AddComponent<MenuProgress>();

        // The window beside the canvas: the background runs on under it (see WideScreen).
        WideScreen.BuildBack(s);

        var canvas = s.CreateRoot("Canvas");
        canvas.Size = new Vec2(W, H);

        Img(Obj(s, canvas, "bg", 0, 0, W, H), "textures/b/b1", raycast: false);

        // ----- the level menu -----
        var menu = Obj(s, canvas, "menu", 0, 0, W, H);
        var title = Obj(s, menu, "menuTitle", 0, 880, 1000, 90);
        Txt(title, "Video Jigsaw", 64);
        // Five tabs 208 apart, 186 wide: the selected one (scaled 1.15) still keeps 16 units
        // from the canvas's edges. The tab picture is tinted a pale lavender so the tabs sit in
        // the menu's purple theme while the green and blue labels stay readable on them.
        for (int k = 0; k < 5; k++)
        {
            var tab = ButtonObj(s, menu, $"btnDiff ({k})", "ui/tab", TabX(k), 760, TAB_W, 104);
            tab.GetRequired<Image>().color = new Rgba(0.93f, 0.9f, 1f, 1);
            Txt(tab, "", 52, new Rgba(0, 0.6f, 0, 1));
        }
        for (int k = 0; k < 5; k++)
        {
            var view = Obj(s, menu, $"Scroll Levels ({k})", 0, -40, 1040, 1440);
            Img(view, null, new Rgba(0, 0, 0, 0));
            var sr = view.AddComponent<ScrollRect>();
            var cont = Obj(s, view, $"cont ({k})", 0, 0, 1040, 0);
            sr.content = cont;
            sr.contentHeight = 250 + 260 * 13 + 150;
            sr.Apply();
        }
        ButtonObj(s, menu, "rate", "ui/btn_rate_menu", -250, -860, 140, 140);
        // One line over the foot of the level list when something stored could not be read
        // (shown once by MenuNotice). One line high: a longer translation is drawn smaller.
        var menuNotice = Obj(s, menu, "menuNotice", 0, -700, 1040, 76);
        Img(menuNotice, "ui/white", new Rgba(0.05f, 0.03f, 0.12f, 0.82f), raycast: false);
        Texts.Bind(Txt(Obj(s, menuNotice, "menuNoticeText", 0, 0, 1020, 44), "", 34), () => MenuNotice.TEXT);
        menu.AddComponent<Menu>();

        // ----- the puzzle screen -----
        var puzzle = Obj(s, canvas, "contPuzzle", 0, 0, W, H);
        Img(Obj(s, puzzle, "puzzleBg", 0, 0, 1056, 1211), "ui/white", new Rgba(0.05f, 0.04f, 0.12f, 0.72f), raycast: false);
        var segs = Obj(s, puzzle, "contSegments", 0, 0);
        segs.SortChildrenByDepth = true;
        // The board's key cursor, over the pieces (placed and shown by BoardCursor).
        Obj(s, puzzle, "boardCursor", 0, 0, 100, 100).AddComponent<RingGraphic>();
        // The glow along pieces that just joined, over the pieces (placed and drawn by JoinGlow).
        Obj(s, puzzle, "joinGlow", 0, 0).AddComponent<JoinGlow>();
        // The keys, shown once over the bottom of the board (KeyHint). One line high, so that a
        // longer translation is drawn smaller on one line rather than broken between a key and its word.
        var keyHint = Obj(s, puzzle, "keyHint", 0, -700, 1040, 76);
        Img(keyHint, "ui/white", new Rgba(0.05f, 0.03f, 0.12f, 0.82f), raycast: false);
        Texts.Bind(Txt(Obj(s, keyHint, "keyHintText", 0, 0, 1020, 44), "", 34), () => KeyHint.TEXT);
        Txt(Obj(s, puzzle, "levelTx", 0, 860, 600, 110), "", 80);
        // The whole clip over the board while the preview is held (placed, sized and faded by BoardPanel).
        Img(Obj(s, puzzle, "boardPreview", 0, 0, 100, 100), null, raycast: false);
        // The progress line above the board and the board's buttons below it, clear of the
        // tallest board (1554 units high: its edges at ±777) and of the home and sound buttons.
        Txt(Obj(s, puzzle, "boardStatus", 0, 800, 1040, 44), "", 34, new Rgba(0.95f, 0.93f, 1f, 1));
        var boardButtons = Obj(s, puzzle, "boardButtons", 0, -860, 0, 0);
        // (BoardPanel writes "New board" again while it asks "Sure?".)
        foreach (var (name, label, x) in new (string, Func<string>, float)[] { ("btnNewBoard", () => ProgressTexts.NEW_BOARD, -250f), ("btnHint", () => ProgressTexts.HINT, 0f), ("btnPreview", () => ProgressTexts.PREVIEW, 250f) })
        {
            var b = ButtonObj(s, boardButtons, name, "ui/white", x, 0, 190, 100);
            b.GetRequired<Image>().color = new Rgba(0.22f, 0.16f, 0.42f, 0.9f);
            Texts.Bind(Txt(Obj(s, b, name + "Text", 0, 0, 186, 96), "", 34), label);
            if (name == "btnPreview") b.AddComponent<PreviewButton>();
        }
        var next = ButtonObj(s, puzzle, "btnNext", "ui/btn_next", 0, -850, 360, 140);
        // The clip plays into the one render texture that every piece shows a window of.
        s.Create("video", puzzle).AddComponent<VideoPlayer>().targetTexture = host.Resources.Load<RenderTexture>("renderTexture/t_video");

        // ----- buttons shown on both screens (the home button is added last: it stays above the loading screen) -----
        var sound = ButtonObj(s, canvas, "btnSound", "ui/btn_sound", 430, -860, 140, 140);
        Img(Obj(s, sound, "btnSoundDisable", 0, 0, 140, 140), "ui/btn_sound_off", raycast: false);
        SettingsPanel.BuildGear(s, canvas);
        Txt(Obj(s, canvas, "debugText", -300, 930, 460, 40), "", 24, new Rgba(1, 1, 1, 0.6f), TextAnchor.MiddleLeft);
        if (options.DebugButton)
        {
            // Left of the settings gear, which holds the top-right corner.
            var dbg = ButtonObj(s, canvas, "btnDebug", "ui/white", 330, 900, 110, 70);
            dbg.GetRequired<Image>().color = new Rgba(0.2f, 0.2f, 0.2f, 0.6f);
            Txt(dbg, "dbg", 30);
            dbg.AddComponent<BtnDebug>();
        }

        // ----- celebration -----
        var fw = Obj(s, canvas, "contFirework", 0, 0, W, H);
        for (int i = 0; i < options.FireworkCount; i++)
        {
            var f = Obj(s, fw, "firework" + i, 0, 0);
            f.Tag = "firework";
            // Bold bursts: they must read as a celebration over a bright, busy clip.
            f.AddComponent(new ParticleSystem { startSize = 0.5f, trailWidth = 0.16f, speedMin = 2.5f, speedMax = 6f, burstMin = 100, burstMax = 140, capacity = 320 });
        }

        // ----- panels -----
        var rate = Obj(s, canvas, "contRateApp", 0, 0, W, H);
        Img(Obj(s, rate, "dim", 0, 0, W, H), "ui/white", new Rgba(0, 0, 0, 0.55f));
        Img(Obj(s, rate, "panel", 0, 40, 860, 640), "ui/panel_rate");
        Texts.Bind(Txt(Obj(s, rate, "rateText", 0, 120, 760, 220), "", 54), () => Tr._("Enjoying Video Jigsaw?\nPlease rate the game!"));
        ButtonObj(s, rate, "btnRate", "ui/btn_rate", 0, -150, 360, 130).AddComponent<ContRateApp>();
        ButtonObj(s, rate, "closeRate", "ui/btn_close", 370, 310, 100, 100);

        // ----- logo screen -----
        var logo = Obj(s, canvas, "logo", 0, 0, W, H);
        Img(logo, "textures/b/b4");
        Img(Obj(s, logo, "rays", 0, 120, 1400, 1400), "ui/rays", new Rgba(1, 1, 1, 0.8f), raycast: false);
        Img(Obj(s, logo, "logoImage", 0, 120, 800, 400), "ui/logo", raycast: false);
        logo.AddComponent<GameLogo>();

        // ----- the transition overlay, and what shows above it while a level loads -----
        var overlay = Obj(s, canvas, "transition", 0, 0, W, H);
        Img(overlay, "ui/white", new Rgba(0.03f, 0.02f, 0.08f, 1));
        overlay.AddComponent<Transition>();
        // The loading screen: the level's preview dimmed behind the indicator, its number, the
        // download's progress and the notice shown when attempts keep failing.
        var loadScreen = Obj(s, canvas, "loadScreen", 0, 0, W, H);
        Img(Obj(s, loadScreen, "loadPreview", 0, 60, 660, 720), "textures/frame0", new Rgba(0.55f, 0.55f, 0.62f, 0.5f), raycast: false);
        Txt(Obj(s, loadScreen, "loadLevel", 0, 560, 900, 110), "", 72, new Rgba(0.95f, 0.93f, 1f, 1));
        Txt(Obj(s, loadScreen, "loadProgress", 0, -160, 900, 70), "", 40, new Rgba(0.85f, 0.85f, 0.95f, 1));
        var notice = Obj(s, loadScreen, "loadNotice", 0, -560, 940, 220);
        Img(notice, "ui/white", new Rgba(0.12f, 0.08f, 0.22f, 0.92f), raycast: false);
        Txt(Obj(s, notice, "loadNoticeText", 0, 0, 880, 200), "", 44);
        loadScreen.AddComponent<LoadScreen>();
        Img(Obj(s, canvas, "load", 0, 0, 160, 160), "ui/load", raycast: false);
        var noNet = Obj(s, canvas, "noInternet", 0, -300, 700, 220);
        Img(noNet, "ui/no_internet", raycast: false);
        Texts.Bind(Txt(Obj(s, noNet, "noInternetText", 90, 0, 480, 160), "", 46), () => Tr._("No internet connection"));

        // The home button is drawn above everything else of the scene (the overlay and the loading
        // screen included), so the player can always leave a load by mouse or touch.
        ButtonObj(s, canvas, "btnHome", "ui/btn_home", -430, -860, 140, 140).AddComponent<BtnHome>();

        // The exit dialog covers the home button too: while it shows, only its two buttons act.
        var exit = Obj(s, canvas, "ExitCont", 0, 0, W, H);
        Img(Obj(s, exit, "dim", 0, 0, W, H), "ui/white", new Rgba(0, 0, 0, 0.55f));
        Img(Obj(s, exit, "panel", 0, 0, 800, 500), "ui/panel_exit");
        Texts.Bind(Txt(Obj(s, exit, "exitText", 0, 90, 700, 160), "", 64), () => Tr._("Exit the game?"));
        ButtonObj(s, exit, "exit_yes", "ui/btn_yes", -170, -120, 280, 120);
        ButtonObj(s, exit, "exit_no", "ui/btn_no", 170, -120, 280, 120);

        // The notice for a video of the player's that cannot be played: above everything.
        var own = Obj(s, canvas, "ownVideoNotice", 0, 0, W, H);
        Img(Obj(s, own, "dim", 0, 0, W, H), "ui/white", new Rgba(0, 0, 0, 0.6f));
        Img(Obj(s, own, "panel", 0, 0, 900, 620), "ui/panel_exit");
        Txt(Obj(s, own, "ownVideoText", 0, 80, 800, 340), "", 44);
        ButtonObj(s, own, "ownVideoOk", "ui/btn_yes", 0, -190, 280, 120);

        // The settings dialog, above everything of the canvas; then the side panels beside it.
        SettingsPanel.Build(s, canvas);
        WideScreen.BuildFront(s);

        _ = next;
    }
}
