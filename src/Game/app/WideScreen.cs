using System.Globalization;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// The window's space beside the canvas, used when the window is wider than the 9:16 canvas.
/// Two wide layers (<see cref="WideLayer"/>: canvas units, origin at the canvas centre, drawn
/// anywhere in the window) frame the canvas, whose own layout does not change:
/// <list type="bullet">
/// <item>under it, "wideBack": the background picture the canvas shows (the selected
/// difficulty's in the menu, the board's own on the board) continues to the window's edges, in
/// copies of the canvas's size mirrored at every seam so the picture runs on without a step,
/// a little darker than the canvas so the canvas stays the centre of the screen;</item>
/// <item>over it, "wideFront": the side panels and a veil. With at least <see cref="MIN_SIDE"/>
/// units on each side, the board has on its left the whole picture (the clip playing, small)
/// and the best result, on its right the time, moves, hints and pieces in place and the hint,
/// preview, new-board and settings buttons; the menu has on its left the progress of each
/// difficulty and on its right the levels in progress and the settings button. What they show
/// comes from <see cref="SidePanelFeed"/>; an item whose delegate is null is left out and the
/// rest close up. The veil darkens the sides as the canvas is darkened: with the transition's
/// colour and opacity during a fade, and as a dialog's dim while a dialog or an advert shows
/// (it then also takes the pointer, so no side button can be pressed under a dialog).</item>
/// </list>
/// The canvas's own gear button shows only while there are no side panels (a portrait or
/// nearly square window). Texts are at least 40 units high: 16 pixels in a 1280 × 800 window.
/// Keys and the gamepad reach the side buttons like any other (the focus goes by screen
/// position; Tab by drawing order: the canvas's buttons, then the side panels top to bottom).
/// </summary>
public sealed class WideScreen : Behaviour
{
    /// <summary>Canvas units each side must have for the side panels to show.</summary>
    public const float MIN_SIDE = 400;
    /// <summary>Widest side panel, canvas units.</summary>
    public const float MAX_PANEL = 760;
    const float MARGIN = 40, ROW = 110, BUTTON_H = 120, BUTTON_GAP = 30;
    const int MAX_IN_PROGRESS = 6, TILES = 4;
    /// <summary>Window scales (pixels per canvas unit) up to which the background beside the canvas is drawn from its half-size copy.</summary>
    const float HALF_BELOW = 0.6f;

    // The texts the player reads, in one place: each a whole text from the catalogues, made at
    // each call (the panels write them again when the language changes). The hint, preview and
    // new-board buttons are the board's own words (ProgressTexts), so they read the same.

    static string SETTINGS => SettingsPanel.TITLE;
    // TRANSLATORS: the title over the menu's left side panel (up to 760 units wide): how many levels of each grid are solved.
    internal static string PROGRESS_TITLE => Tr._p("side panel title", "Progress");
    // TRANSLATORS: the title over the menu's right side panel (up to 760 units wide): the levels started and left unsolved, one button each.
    internal static string IN_PROGRESS_TITLE => Tr._p("side panel title", "In progress");

    /// <summary>"Time 0:59": the time played on this board.</summary>
    // TRANSLATORS: a line of the board's side panel (about 720 units wide): {0} the time played on this board (0:59 or 1:02:05).
    internal static string TimeText(string clock) => Tr.Format(Tr._("Time {0}"), clock);

    /// <summary>"Moves 7": the moves made on this board.</summary>
    // TRANSLATORS: a line of the board's side panel, a label and its number: {0} the moves made on this board.
    internal static string MovesText(long moves) => Tr.Format(Tr._("Moves {0}"), moves);

    /// <summary>"Hints 0": the hints used on this board.</summary>
    // TRANSLATORS: a line of the board's side panel, a label and its number: {0} the hints used on this board.
    internal static string HintsText(long hints) => Tr.Format(Tr._("Hints {0}"), hints);

    /// <summary>"In place 3 / 9": the pieces in their own cells, of all the board's pieces.</summary>
    // TRANSLATORS: a line of the board's side panel (about 720 units wide): {0} the pieces resting in their own cells, {1} all the board's pieces.
    internal static string InPlaceText(long inPlace, long total) => Tr.Format(Tr._("In place {0} / {1}"), inPlace, total);

    /// <summary>"3x3   1 / 56": a grid's line in the menu's progress panel.</summary>
    // TRANSLATORS: a line of the menu's progress panel: {0} the grid (3x3), {1} its levels solved, {2} its levels in all; keep it short (up to 760 units wide).
    internal static string DifficultyText(string grid, int solved, int total) => Tr.Format(Tr._("{0}   {1} / {2}"), grid, solved, total);

    /// <summary>"Level 62 (3x4)": a level in progress, on its button in the menu's panel.</summary>
    // TRANSLATORS: a button of the menu's "In progress" panel (up to 760 units wide): {0} the level's number, {1} its grid (3x4).
    internal static string LevelText(int number, string grid) => Tr.Format(Tr._("Level {0} ({1})"), number, grid);

    static string Grid(Vec2i d) => d.x.ToString(CultureInfo.InvariantCulture) + "x" + d.y.ToString(CultureInfo.InvariantCulture);

    static readonly Rgba PanelColor = new(0.05f, 0.04f, 0.12f, 0.62f);
    static readonly Rgba ButtonColor = new(0.33f, 0.22f, 0.66f, 0.95f);
    static readonly Rgba SideTint = new(0.8f, 0.8f, 0.86f, 1);

    static WideScreen? instance;
    /// <summary>The layout in force (for tests): side width in canvas units, 0 when the window is not wider than the canvas.</summary>
    public static float Side => instance?.side ?? 0;
    /// <summary>Whether the side panels show.</summary>
    public static bool PanelsShown => instance != null && instance.side >= MIN_SIDE;

    internal static void ResetStatics() { instance = null; HalfPicture.Clear(); }

    SceneObject back = null!, front = null!;
    readonly SceneObject[] tiles = new SceneObject[TILES * 2];
    readonly Material[] tileMats = new Material[TILES * 2];
    SceneObject veilL = null!, veilR = null!;
    Image veilLImg = null!, veilRImg = null!;
    SceneObject boardL = null!, boardR = null!, menuL = null!, menuR = null!;
    SceneObject picture = null!;
    Material pictureMat = null!;
    Text bestTx = null!;
    readonly Text[] statTx = new Text[4];
    readonly SceneObject[] boardButtons = new SceneObject[4];
    readonly Text[] diffTx = new Text[5];
    readonly SceneObject[] diffBars = new SceneObject[5], diffFills = new SceneObject[5];
    SceneObject progressTitle = null!, inProgressTitle = null!;
    readonly SceneObject[] levelBtns = new SceneObject[MAX_IN_PROGRESS];
    readonly int[] levelIds = new int[MAX_IN_PROGRESS];
    SceneObject menuSettings = null!;
    SceneObject? gear;
    RectF visible;
    int menuShownFrames;
    float side = -1, panelW;
    readonly Dictionary<Text, long> shown = new();
    readonly HashSet<string> failed = new();

    // ---------------------------------------------------------------- building

    /// <summary>The layer under the canvas: call before the canvas root is made.</summary>
    public static void BuildBack(Scene s)
    {
        var back = s.CreateRoot("wideBack");
        back.AddComponent<WideLayer>();
        for (int i = 0; i < TILES * 2; i++)
        {
            var t = s.Create("wideTile" + i, back);
            t.Size = new Vec2(SceneBuilder.W, SceneBuilder.H);
            t.AddComponent(new Image { raycastTarget = false, color = SideTint });
            t.SetActive(false);
        }
    }

    /// <summary>The layer over the canvas, with the side panels and this behaviour: call after the canvas is complete.</summary>
    public static void BuildFront(Scene s)
    {
        var front = s.CreateRoot("wideFront");
        front.AddComponent<WideLayer>();
        var boardL = Obj(s, front, "wideBoardL");
        PanelBg(s, boardL);
        var pic = Obj(s, boardL, "widePicture");
        pic.AddComponent(new Image { raycastTarget = false });
        Txt(s, boardL, "wideBest", "", 44);
        var boardR = Obj(s, front, "wideBoardR");
        PanelBg(s, boardR);
        for (int i = 0; i < 4; i++) Txt(s, boardR, "wideStat" + i, "", 52, TextAnchor.MiddleLeft);
        Func<string>[] names = [() => ProgressTexts.HINT, () => ProgressTexts.PREVIEW, () => ProgressTexts.NEW_BOARD, () => SETTINGS];
        for (int i = 0; i < 4; i++) Texts.Bind(Btn(s, boardR, "wideBoardBtn" + i, ""), names[i]);
        boardR.FindChild("wideBoardBtn1")!.AddComponent<PressHold>();

        var menuL = Obj(s, front, "wideMenuL");
        PanelBg(s, menuL);
        Texts.Bind(Txt(s, menuL, "wideProgressTitle", "", 60), () => PROGRESS_TITLE);
        for (int k = 0; k < 5; k++)
        {
            Txt(s, menuL, "wideDiff" + k, "", 48, TextAnchor.MiddleLeft);
            var bar = Obj(s, menuL, "wideDiffBar" + k);
            bar.AddComponent(new Image { raycastTarget = false, color = new Rgba(1, 1, 1, 0.18f) }).sprite = Resources.Load<Sprite>("ui/white");
            var fill = Obj(s, bar, "fill");
            fill.AddComponent(new Image { raycastTarget = false, color = new Rgba(0.55f, 0.85f, 0.45f, 1) }).sprite = Resources.Load<Sprite>("ui/white");
        }
        var menuR = Obj(s, front, "wideMenuR");
        PanelBg(s, menuR);
        Texts.Bind(Txt(s, menuR, "wideInProgressTitle", "", 60), () => IN_PROGRESS_TITLE);
        for (int i = 0; i < MAX_IN_PROGRESS; i++) Btn(s, menuR, "wideLevel" + i, "");
        Texts.Bind(Btn(s, menuR, "wideMenuSettings", ""), () => SETTINGS);

        var vl = Obj(s, front, "wideVeilL");
        vl.AddComponent(new Image { raycastTarget = true }).sprite = Resources.Load<Sprite>("ui/white");
        var vr = Obj(s, front, "wideVeilR");
        vr.AddComponent(new Image { raycastTarget = true }).sprite = Resources.Load<Sprite>("ui/white");
        front.AddComponent<WideScreen>();
    }

    static SceneObject Obj(Scene s, SceneObject parent, string name) => s.Create(name, parent);

    static void PanelBg(Scene s, SceneObject panel)
    {
        var bg = s.Create("bg", panel);
        bg.AddComponent(new Image { raycastTarget = false, color = PanelColor }).sprite = Resources.Load<Sprite>("ui/white");
    }

    static Text Txt(Scene s, SceneObject parent, string name, string text, float size, TextAnchor a = TextAnchor.MiddleCenter) =>
        s.Create(name, parent).AddComponent(new Text { text = text, fontSize = size, alignment = a, color = Rgba.White });

    static Text Btn(Scene s, SceneObject parent, string name, string text)
    {
        var o = s.Create(name, parent);
        o.AddComponent(new Image { color = ButtonColor }).sprite = Resources.Load<Sprite>("ui/white");
        o.AddComponent<Button>();
        return o.AddComponent(new Text { text = text, fontSize = 48, alignment = TextAnchor.MiddleCenter, color = Rgba.White });
    }

    // ---------------------------------------------------------------- wiring

    protected override void Awake()
    {
        instance = this;
        var scene = GameHost.Current!.Scene;
        front = gameObject;
        back = scene.Roots.First(r => r.Name == "wideBack");
        var shader = Shader.Find("UI/Default")!;
        for (int i = 0; i < tiles.Length; i++)
        {
            tiles[i] = back.Children[i];
            tileMats[i] = new Material(shader);
            tiles[i].GetRequired<Image>().material = tileMats[i];
        }
        boardL = front.FindChild("wideBoardL")!; boardR = front.FindChild("wideBoardR")!;
        menuL = front.FindChild("wideMenuL")!; menuR = front.FindChild("wideMenuR")!;
        picture = boardL.FindChild("widePicture")!;
        pictureMat = new Material(Shader.Find("s_video")!);
        picture.GetRequired<Image>().material = pictureMat;
        bestTx = boardL.FindChild("wideBest")!.GetRequired<Text>();
        for (int i = 0; i < 4; i++)
        {
            statTx[i] = boardR.FindChild("wideStat" + i)!.GetRequired<Text>();
            boardButtons[i] = boardR.FindChild("wideBoardBtn" + i)!;
        }
        boardButtons[0].GetRequired<Button>().AddListener(() => Invoke(SidePanelFeed.Hint, "hint"));
        var hold = boardButtons[1].GetRequired<PressHold>();
        hold.down = () => Invoke(SidePanelFeed.PreviewDown, "preview");
        hold.up = () => Invoke(SidePanelFeed.PreviewUp, "preview");
        boardButtons[2].GetRequired<Button>().AddListener(() => Invoke(SidePanelFeed.NewBoard, "new board"));
        boardButtons[3].GetRequired<Button>().AddListener(SettingsPanel.Toggle);
        progressTitle = menuL.FindChild("wideProgressTitle")!;
        for (int k = 0; k < 5; k++)
        {
            diffTx[k] = menuL.FindChild("wideDiff" + k)!.GetRequired<Text>();
            diffBars[k] = menuL.FindChild("wideDiffBar" + k)!;
            diffFills[k] = diffBars[k].FindChild("fill")!;
        }
        inProgressTitle = menuR.FindChild("wideInProgressTitle")!;
        for (int i = 0; i < MAX_IN_PROGRESS; i++)
        {
            int slot = i;
            levelBtns[i] = menuR.FindChild("wideLevel" + i)!;
            levelBtns[i].GetRequired<Button>().AddListener(() => OpenLevel(levelIds[slot]));
        }
        menuSettings = menuR.FindChild("wideMenuSettings")!;
        menuSettings.GetRequired<Button>().AddListener(SettingsPanel.Toggle);
        veilL = front.FindChild("wideVeilL")!; veilR = front.FindChild("wideVeilR")!;
        veilLImg = veilL.GetRequired<Image>(); veilRImg = veilR.GetRequired<Image>();
        Texts.Changed += OnLanguageChanged;
    }

    protected override void OnDestroyed() => Texts.Changed -= OnLanguageChanged;

    /// <summary>The texts made from figures are made again in the new language, at once (the buttons and titles are bound).</summary>
    void OnLanguageChanged()
    {
        Array.Fill(statKey, -1);
        lastBest = null;
        menuShownFrames = 0;
        if (boardR.ActiveSelf) UpdateBoard();
        if (menuL.ActiveSelf || menuR.ActiveSelf) UpdateMenu();
    }

    protected override void Start()
    {
        gear = GameHost.Current!.Scene.Find("btnSettings");
        logo = GameHost.Current!.Scene.Find("logo");
    }

    SceneObject? logo;

    void Invoke(Action? a, string what)
    {
        if (a == null) return;
        Audio.PlaySound(Audio.SOUND_BUTTON);
        try { a(); }
        catch (Exception e) when (!Faults.IsFatal(e)) { if (failed.Add(what)) Log.Error($"side panel: {what} failed: {e}"); }
    }

    /// <summary>A level in progress from the menu panel: through the feed, or as its level button would (its tab first).</summary>
    static void OpenLevel(int id)
    {
        if (SidePanelFeed.OpenLevel is Action<int> open) { Audio.PlaySound(Audio.SOUND_BUTTON); open(id); return; }
        if (Menu.levelsInBlock <= 0 || id < 0 || id >= Puzzle.levels.Length) return;
        int d = Math.Min(id / Menu.levelsInBlock, Puzzle.difficulties.Length - 1);
        if (d != State.curDiffId) GameHost.Current!.Scene.Find($"btnDiff ({d})")?.GetComponent<Button>()?.Click();
        Puzzle.levels[id]?.GetComponent<Button>()?.Click();
    }

    // ---------------------------------------------------------------- each frame

    protected override void Update()
    {
        var ui = GameHost.Current!.Ui;
        if (ui.Visible.x != visible.x || ui.Visible.width != visible.width || ui.Visible.height != visible.height) Layout(ui.Visible);
        // The picture the canvas shows: the logo screen's while it shows, else the background's.
        var bgSprite = logo != null && logo.ActiveInHierarchy ? logo.GetComponent<Image>()?.sprite : Menu.bg?.sprite;
        // Drawn at well under its own size (a window up to about full HD), the half-size copy looks
        // the same and costs the renderer a quarter of the texels.
        Texture? tileTex = bgSprite?.texture;
        if (tileTex != null && side > 0 && GameHost.Current!.Viewport.scale <= HALF_BELOW) tileTex = HalfPicture.Of(tileTex);
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i].ActiveSelf && tileMats[i].mainTexture != tileTex) tileMats[i].mainTexture = tileTex;

        bool panels = side >= MIN_SIDE;
        bool onBoard = panels && Puzzle.contPuzzle != null && Puzzle.contPuzzle.ActiveInHierarchy;
        bool inMenu = panels && !onBoard && Menu.go != null && Menu.go.ActiveInHierarchy;
        SetActive(boardL, onBoard); SetActive(boardR, onBoard);
        SetActive(menuL, inMenu); SetActive(menuR, inMenu);
        if (gear != null) SetActive(gear, !panels);
        if (onBoard) UpdateBoard();
        else boardButtons[1].GetRequired<PressHold>().Cancel();
        if (inMenu) UpdateMenu(); else menuShownFrames = 0;
        UpdateVeil();
    }

    static void SetActive(SceneObject o, bool on) { if (o.ActiveSelf != on) o.SetActive(on); }

    void Layout(RectF v)
    {
        visible = v;
        menuShownFrames = 0;
        float hw = v.width * 0.5f;
        side = MathF.Max(0, hw - SceneBuilder.W * 0.5f);
        // Background copies: k = ±1, ±2, … canvas widths from the centre, mirrored on odd k.
        for (int i = 0; i < tiles.Length; i++)
        {
            int k = i < TILES ? -(i + 1) : i - TILES + 1;
            bool need = MathF.Abs(k) * SceneBuilder.W - SceneBuilder.W * 0.5f < hw;
            SetActive(tiles[i], need && side > 0);
            tiles[i].LocalPosition = new Vec3(k * SceneBuilder.W, 0, 0);
            bool mirrored = (k & 1) != 0;
            tileMats[i].SetTextureOffset("_MainTex", new Vec2(mirrored ? 1 : 0, 0));
            tileMats[i].SetTextureScale("_MainTex", new Vec2(mirrored ? -1 : 1, 1));
        }
        // The copies reach both edges; only a window taller than the canvas keeps bars (above and below).
        back.GetRequired<WideLayer>().coversWindow = side > 0 && v.height <= SceneBuilder.H + 0.5f;
        float cx = SceneBuilder.W * 0.5f + side * 0.5f;
        veilL.LocalPosition = new Vec3(-cx, 0, 0); veilR.LocalPosition = new Vec3(cx, 0, 0);
        veilL.Size = veilR.Size = new Vec2(side + 2, v.height + 2);
        panelW = MathF.Min(side - 2 * MARGIN, MAX_PANEL);
        foreach (var p in new[] { boardL, menuL }) p.LocalPosition = new Vec3(-cx, 0, 0);
        foreach (var p in new[] { boardR, menuR }) p.LocalPosition = new Vec3(cx, 0, 0);
        float w = panelW;
        // Menu: five rows of progress on the left, the levels in progress on the right.
        Place(progressTitle, 0, 760, w, 100);
        for (int k = 0; k < 5; k++)
        {
            float y = 600 - 170 * k;
            Place(diffTx[k].gameObject, 0, y, w, 80);
            Place(diffBars[k], 0, y - 60, w, 18);
        }
        PanelBgSize(menuL, 760 + 60, 600 - 170 * 4 - 60 - 50);
        Place(inProgressTitle, 0, 760, w, 100);
        for (int i = 0; i < MAX_IN_PROGRESS; i++) Place(levelBtns[i], 0, 620 - 150 * i, w, BUTTON_H);
    }

    static void Place(SceneObject o, float x, float y, float w, float h)
    {
        o.LocalPosition = new Vec3(x, y, 0);
        o.Size = new Vec2(w, h);
    }

    void PanelBgSize(SceneObject panel, float top, float bottom)
    {
        var bg = panel.FindChild("bg")!;
        Place(bg, 0, (top + bottom) * 0.5f, panelW + 2 * MARGIN * 0.75f, top - bottom);
    }

    // ---------------------------------------------------------------- the board's panels

    void UpdateBoard()
    {
        float w = panelW;
        // Left: the whole picture at the clip's board aspect, then the best result.
        var rt = Puzzle.t_video;
        if (pictureMat.mainTexture != rt) pictureMat.mainTexture = rt;
        float aspect = rt != null && rt.width > 0 ? rt.height / (float)rt.width : 1.5f;
        float pw = MathF.Min(w, 1150 / aspect), ph = pw * aspect;
        float top = 860;
        Place(picture, 0, top - ph * 0.5f, pw, ph);
        float y = top - ph - 70;
        string? best = Read(SidePanelFeed.Best, "best");
        SetActive(bestTx.gameObject, !string.IsNullOrEmpty(best));
        if (!string.IsNullOrEmpty(best)) { Place(bestTx.gameObject, 0, y, w, 80); if (best != lastBest) { lastBest = best; bestTx.text = best; } y -= 60; }
        PanelBgSize(boardL, top + 30, y - 20);

        // Right: the figures, then the buttons; what the feed does not provide is left out.
        // A text is made anew only when its figure changed, so steady frames allocate nothing.
        y = 780;
        bool figures = PlayerSettings.showTimeAndMoves;
        var time = figures ? SidePanelFeed.TimePlayed : null;
        var moves = figures ? SidePanelFeed.Moves : null;
        var hints = SidePanelFeed.Hints;
        var inPlace = SidePanelFeed.PiecesInPlace;
        y = Stat(0, time != null, y, time == null ? 0 : (long)Math.Max(0, Read(time, "time")));
        y = Stat(1, moves != null, y, moves == null ? 0 : Read(moves, "moves"));
        y = Stat(2, hints != null, y, hints == null ? 0 : Read(hints, "hints"));
        var (n, total) = inPlace == null ? (0, 0) : Read(inPlace, "pieces in place");
        y = Stat(3, inPlace != null, y, ((long)n << 32) | (uint)total);
        if (y < 780) y -= 40;
        has[0] = SidePanelFeed.Hint != null; has[1] = SidePanelFeed.PreviewDown != null; has[2] = SidePanelFeed.NewBoard != null; has[3] = true;
        for (int i = 0; i < 4; i++)
        {
            SetActive(boardButtons[i], has[i]);
            if (!has[i]) continue;
            Place(boardButtons[i], 0, y - BUTTON_H * 0.5f, w, BUTTON_H);
            y -= BUTTON_H + BUTTON_GAP;
        }
        PanelBgSize(boardR, 780 + 60, y + BUTTON_GAP - 30);
    }

    readonly bool[] has = new bool[4];
    string? lastBest;
    readonly long[] statKey = [-1, -1, -1, -1];

    /// <summary>Shows figure <paramref name="i"/> (its text made from <paramref name="key"/> when that changed) at <paramref name="y"/>; returns the next row's y.</summary>
    float Stat(int i, bool on, float y, long key)
    {
        SetActive(statTx[i].gameObject, on);
        if (!on) { statKey[i] = -1; return y; }
        Place(statTx[i].gameObject, 20, y, panelW - 40, 90);
        if (statKey[i] != key)
        {
            statKey[i] = key;
            statTx[i].text = i switch
            {
                0 => TimeText(Clock(key)),
                1 => MovesText(key),
                2 => HintsText(key),
                _ => InPlaceText(key >> 32, key & 0xffffffff),
            };
        }
        return y - ROW;
    }

    static string Clock(double seconds)
    {
        long s = (long)Math.Max(0, seconds);
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>Sets a text only when it changed (the side panel's texts are read every frame).</summary>
    static void SetText(Text t, string s) { if (t.text != s) t.text = s; }

    T? Read<T>(Func<T>? f, string what)
    {
        if (f == null) return default;
        try { return f(); }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            if (failed.Add(what)) Log.Error($"side panel: reading {what} failed: {e}");
            return default;
        }
    }

    // ---------------------------------------------------------------- the menu's panels

    /// <summary>The menu panels are read when they come into view and twice a second after that (the progress walks every level).</summary>
    void UpdateMenu()
    {
        if (menuShownFrames++ % 30 != 0) return;
        var solved = SidePanelFeed.Solved;
        SetActive(progressTitle, solved != null);
        for (int k = 0; k < 5; k++)
        {
            SetActive(diffTx[k].gameObject, solved != null);
            SetActive(diffBars[k], solved != null);
            if (solved == null) continue;
            int kk = k;
            var (n, total) = Read(() => solved(kk), "progress");
            SetText(diffTx[k], DifficultyText(Grid(Puzzle.difficulties[k]), n, total));
            float share = total > 0 ? Math.Clamp(n / (float)total, 0, 1) : 0;
            float bw = diffBars[k].Size.x;
            Place(diffFills[k], -bw * 0.5f + bw * share * 0.5f, 0, bw * share, diffBars[k].Size.y);
        }
        SetActive(menuL.FindChild("bg")!, solved != null);
        var list = SidePanelFeed.LevelsInProgress != null ? Read(SidePanelFeed.LevelsInProgress, "levels in progress") : null;
        SetActive(inProgressTitle, list != null && list.Count > 0);
        for (int i = 0; i < MAX_IN_PROGRESS; i++)
        {
            bool on = list != null && i < list.Count && list[i] >= 0 && list[i] < Puzzle.levels.Length;
            SetActive(levelBtns[i], on);
            if (!on) continue;
            int id = list![i];
            levelIds[i] = id;
            int diff = Menu.levelsInBlock > 0 ? Math.Min(id / Menu.levelsInBlock, Puzzle.difficulties.Length - 1) : 0;
            SetText(levelBtns[i].GetRequired<Text>(), LevelText(id + 1, Grid(Puzzle.difficulties[diff])));
        }
        // The settings button closes the list (or stands under the title when there is none).
        int shownLevels = 0;
        for (int i = 0; i < MAX_IN_PROGRESS; i++) if (levelBtns[i].ActiveSelf) shownLevels++;
        float sy = shownLevels > 0 ? 620 - 150 * shownLevels - 30 : 620;
        Place(menuSettings, 0, sy, panelW, BUTTON_H);
        PanelBgSize(menuR, shownLevels > 0 ? 760 + 60 : sy + BUTTON_H * 0.5f + 30, sy - BUTTON_H * 0.5f - 30);
    }

    // ---------------------------------------------------------------- the veil

    void UpdateVeil()
    {
        float a = 0; Rgba c = new(0, 0, 0, 0);
        if (Transition.go != null && Transition.go.ActiveInHierarchy && Transition.color.a > 0)
        {
            a = Transition.color.a; c = Transition.color;
        }
        bool dialog = SettingsPanel.IsOpen || Input.captured
            || (BtnHome.exitCont != null && BtnHome.exitCont.isActive)
            || (ContRateApp.btn != null && ContRateApp.btn.isActive);
        if (dialog && a < 0.6f) { a = 0.6f; c = new Rgba(0, 0, 0, 1); }
        bool on = a > 0 && side > 0;
        SetActive(veilL, on); SetActive(veilR, on);
        if (!on) return;
        veilLImg.color = veilRImg.color = new Rgba(c.r, c.g, c.b, a);
    }
}
