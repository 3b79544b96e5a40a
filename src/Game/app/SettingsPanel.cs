using Engine;

namespace VideoJigsaw;

/// <summary>
/// The settings panel: a dialog over the canvas with the player's settings
/// (<see cref="PlayerSettings"/>) — music volume, effects volume, show time and moves, reduced
/// motion, pause when the window loses focus, full screen and the language — opened by the gear
/// button on the canvas ("btnSettings", top right, on the menu and the board) or by the side
/// panel's settings button in a wide window (<see cref="WideScreen"/>), and closed by "Done",
/// the back key or the gear again.
///
/// Every change applies at once: the value is set, <see cref="PlayerSettings.RaiseChanged"/> is
/// raised (the mixer reads the volumes), full screen is switched here, and the file is written
/// (<see cref="SettingsStore"/>). A file that could not be written shows a line in the panel.
///
/// While the panel is open it holds the input (<see cref="Input.captured"/>), as a dialog must:
/// the board under it takes no drags or keys, the back key closes the panel and nothing else;
/// the keyboard focus starts on its first control and stays on its buttons (its dim covers the
/// canvas). Volumes step by a tenth. The sound button keeps its own meaning: it mutes music and
/// effects whatever the volumes say.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    // The texts the player reads, in one place: made from the catalogues at each call. The title,
    // the rows' names and "Done" are bound (written again when the language changes); the values
    // are written again by Refresh, which also runs on a change of language (the panel's own
    // language row among them).

    // TRANSLATORS: the settings dialog's title (800 units wide) and the side panels' button that opens it (320 to 760 units wide).
    internal static string TITLE => Tr._("Settings");
    // TRANSLATORS: the settings dialog's button (300 units wide) that closes it.
    internal static string DONE => Tr._p("settings button", "Done");
    // TRANSLATORS: a setting's value (on a button 200 units wide): the setting is switched on.
    internal static string ON => Tr._p("setting", "On");
    // TRANSLATORS: a setting's value (on a button 200 units wide): the setting is switched off.
    internal static string OFF => Tr._p("setting", "Off");
    // TRANSLATORS: a line in the settings dialog (860 units wide) when the settings file could not be written.
    internal static string NOT_SAVED => Tr._("The settings could not be saved.");
    // TRANSLATORS: the language setting's value (on a button 300 units wide) that follows the system's language; the other values are the languages' own names (English, Deutsch, Français, Español) and stay as they are.
    internal static string SYSTEM => Tr._p("language", "System");

    /// <summary>A volume as the player reads it: "80%" ("80 %" in German and French).</summary>
    // TRANSLATORS: a volume in percent (in a box 130 units wide): {0} the number; write the space before % as your language does (a no-break space).
    internal static string Percent(int percent) => Tr.Format(Tr._("{0}%"), percent);

    /// <summary>The rows' names, top to bottom (each row's label box is 520 units wide, two lines at most).</summary>
    internal static readonly Func<string>[] LABELS =
    [
        // TRANSLATORS: this and the next six: the settings' names, on the left of the dialog (520 units wide, two lines allowed).
        () => Tr._("Music volume"),
        () => Tr._("Effects volume"),
        () => Tr._("Show time and moves"),
        () => Tr._("Reduced motion"),
        () => Tr._("Pause when the window loses focus"),
        () => Tr._("Full screen"),
        () => Tr._("Language"),
    ];

    /// <summary>The language setting's value: "System" translated, the languages by their own names.</summary>
    internal static string LanguageName(string code)
    {
        int k = Math.Max(0, Array.IndexOf(SettingsStore.LANGUAGE_CODES, code));
        return k == 0 ? SYSTEM : SettingsStore.LANGUAGE_NAMES[k];
    }

    static SettingsPanel? instance;
    /// <summary>Whether the panel is showing.</summary>
    public static bool IsOpen => instance != null && instance.gameObject.ActiveSelf;
    /// <summary>Where the keyboard focus starts while the panel is open.</summary>
    public static Button? DefaultButton => instance?.first;

    Button? first;
    Text musicTx = null!, effectsTx = null!, timeTx = null!, motionTx = null!, pauseTx = null!, fullTx = null!, langTx = null!, noteTx = null!;
    bool capturedBefore;
    SceneObject? gear;

    internal static void ResetStatics() => instance = null;

    /// <summary>The gear button at the canvas's top right, shown on the menu and the board (under the fades and dialogs).</summary>
    public static void BuildGear(Scene s, SceneObject canvas)
    {
        var g = s.Create("btnSettings", canvas);
        g.LocalPosition = new Vec3(455, 885, 0);
        g.Size = new Vec2(110, 110);
        g.AddComponent(new Image { sprite = Sprite.Whole(GearIcon.Texture) });
        g.AddComponent<Button>();
    }

    /// <summary>Builds the dialog into the canvas: call last, so it lies above everything.</summary>
    public static void Build(Scene s, SceneObject canvas)
    {
        var root = s.Create("settingsPanel", canvas);
        root.Size = new Vec2(SceneBuilder.W, SceneBuilder.H);
        Image(s, root, "dim", 0, 0, SceneBuilder.W, SceneBuilder.H, new Rgba(0, 0, 0, 0.6f), raycast: true);
        var panel = Image(s, root, "panel", 0, 0, 960, 1420, new Rgba(1, 1, 1, 1), sprite: "ui/panel_exit");
        Texts.Bind(Label(s, panel, "settingsTitle", 0, 570, 800, 100, "", 64, TextAnchor.MiddleCenter), () => TITLE);
        for (int i = 0; i < LABELS.Length; i++)
        {
            float y = RowY(i);
            Texts.Bind(Label(s, panel, "label" + i, -170, y, 520, 120, "", 40, TextAnchor.MiddleLeft), LABELS[i]);
            if (i < 2)
            {
                Btn(s, panel, $"row{i}Down", 130, y, 100, 100, "-", 56);
                Label(s, panel, $"row{i}Value", 245, y, 130, 100, "", 44, TextAnchor.MiddleCenter);
                Btn(s, panel, $"row{i}Up", 360, y, 100, 100, "+", 56);
            }
            else Btn(s, panel, $"row{i}", i == 6 ? 250 : 290, y, i == 6 ? 300 : 200, 100, "", 44);
        }
        Label(s, panel, "settingsNote", 0, -460, 860, 70, "", 40, TextAnchor.MiddleCenter).color = new Rgba(1, 0.75f, 0.7f, 1);
        Texts.Bind(Btn(s, panel, "settingsDone", 0, -580, 300, 120, "", 52), () => DONE);
        root.AddComponent<SettingsPanel>();
    }

    static float RowY(int i) => 430 - 135 * i;

    static SceneObject Image(Scene s, SceneObject parent, string name, float x, float y, float w, float h, Rgba c, bool raycast = false, string? sprite = null)
    {
        var o = s.Create(name, parent);
        o.LocalPosition = new Vec3(x, y, 0);
        o.Size = new Vec2(w, h);
        var img = o.AddComponent(new Image { color = c, raycastTarget = raycast });
        img.sprite = Resources.Load<Sprite>(sprite ?? "ui/white");
        return o;
    }

    static Text Label(Scene s, SceneObject parent, string name, float x, float y, float w, float h, string text, float size, TextAnchor a)
    {
        var o = s.Create(name, parent);
        o.LocalPosition = new Vec3(x, y, 0);
        o.Size = new Vec2(w, h);
        return o.AddComponent(new Text { text = text, fontSize = size, alignment = a, color = Rgba.White });
    }

    static Text Btn(Scene s, SceneObject parent, string name, float x, float y, float w, float h, string text, float size)
    {
        var o = Image(s, parent, name, x, y, w, h, new Rgba(0.33f, 0.22f, 0.66f, 1), raycast: true);
        o.AddComponent<Button>();
        return o.AddComponent(new Text { text = text, fontSize = size, alignment = TextAnchor.MiddleCenter, color = Rgba.White });
    }

    Button B(string name) => gameObject.FindChild("panel")!.FindChild(name)!.GetRequired<Button>();
    Text T(string name) => gameObject.FindChild("panel")!.FindChild(name)!.GetRequired<Text>();

    // Looked up and the file read in the start hook, once every creation hook has run (the
    // bootstrap switches full screen off in its own; the player's choice comes after it).
    protected override void Start()
    {
        instance = this;
        SettingsStore.Load(App.DataPath);
        if (PlayerSettings.fullScreen) App.fullScreen = true;
        musicTx = T("row0Value"); effectsTx = T("row1Value");
        timeTx = T("row2"); motionTx = T("row3"); pauseTx = T("row4"); fullTx = T("row5"); langTx = T("row6");
        noteTx = T("settingsNote");
        first = B("row0Down");
        B("row0Down").AddListener(() => Change(() => PlayerSettings.musicVolume = StepVolume(PlayerSettings.musicVolume, -1)));
        B("row0Up").AddListener(() => Change(() => PlayerSettings.musicVolume = StepVolume(PlayerSettings.musicVolume, 1)));
        B("row1Down").AddListener(() => Change(() => PlayerSettings.effectsVolume = StepVolume(PlayerSettings.effectsVolume, -1)));
        B("row1Up").AddListener(() => Change(() => PlayerSettings.effectsVolume = StepVolume(PlayerSettings.effectsVolume, 1)));
        B("row2").AddListener(() => Change(() => PlayerSettings.showTimeAndMoves = !PlayerSettings.showTimeAndMoves));
        B("row3").AddListener(() => Change(() => PlayerSettings.reducedMotion = !PlayerSettings.reducedMotion));
        B("row4").AddListener(() => Change(() => SettingsStore.ChoosePauseOnFocusLoss(!PlayerSettings.pauseOnFocusLoss)));
        B("row5").AddListener(() => Change(() =>
        {
            PlayerSettings.fullScreen = !App.fullScreen;
            App.fullScreen = PlayerSettings.fullScreen;
        }));
        B("row6").AddListener(() => Change(() =>
        {
            int k = Array.IndexOf(SettingsStore.LANGUAGE_CODES, PlayerSettings.language);
            PlayerSettings.language = SettingsStore.LANGUAGE_CODES[(k + 1) % SettingsStore.LANGUAGE_CODES.Length];
        }));
        B("settingsDone").AddListener(() => { Audio.PlaySound(Audio.SOUND_BUTTON); Close(); });
        gear = GameHost.Current!.Scene.Find("btnSettings");
        gear?.GetRequired<Button>().AddListener(Toggle);
        Texts.Changed += Refresh;
        gameObject.SetActive(false);
    }

    protected override void OnDestroyed() => Texts.Changed -= Refresh;

    /// <summary>A volume one tenth up or down, kept in 0..1 and on the tenths.</summary>
    internal static float StepVolume(float v, int dir) => Math.Clamp(MathF.Round(v * 10 + dir) / 10f, 0f, 1f);

    void Change(Action set)
    {
        set();
        PlayerSettings.RaiseChanged();
        SettingsStore.Save();
        Audio.PlaySound(Audio.SOUND_BUTTON);
        Refresh();
    }

    void Refresh()
    {
        musicTx.text = Percent((int)MathF.Round(PlayerSettings.musicVolume * 100));
        effectsTx.text = Percent((int)MathF.Round(PlayerSettings.effectsVolume * 100));
        timeTx.text = PlayerSettings.showTimeAndMoves ? ON : OFF;
        motionTx.text = PlayerSettings.reducedMotion ? ON : OFF;
        pauseTx.text = SettingsStore.PauseOnFocusLoss ? ON : OFF;
        fullTx.text = App.fullScreen ? ON : OFF;
        shownFull = App.fullScreen;
        langTx.text = LanguageName(PlayerSettings.language);
        noteTx.text = SettingsStore.LastSaveFailed ? NOT_SAVED : "";
    }

    /// <summary>Opens the panel, or closes it when it is open (the gear buttons).</summary>
    public static void Toggle()
    {
        if (instance == null) return;
        Audio.PlaySound(Audio.SOUND_BUTTON);
        if (IsOpen) instance.Close(); else instance.Open();
    }

    void Open()
    {
        if (IsOpen) return;
        Refresh();
        gameObject.SetActive(true);
        capturedBefore = Input.captured;
        Input.captured = true;
        var focus = GameHost.Current!.Ui.Focus;
        if (focus.Visible) focus.Focus(first);
    }

    void Close()
    {
        if (!IsOpen) return;
        gameObject.SetActive(false);
        Input.captured = capturedBefore;
        GameHost.Current!.Ui.Focus.Focus(null);
    }

    protected override void Update()
    {
        // Full screen may change by F11 or the window manager while the panel shows.
        if (shownFull != App.fullScreen) Refresh();
    }

    bool shownFull;

    protected override void OnGUI()
    {
        if (IsOpen && Input.GetKeyDownUncaptured(Key.Back)) Close();
    }
}
