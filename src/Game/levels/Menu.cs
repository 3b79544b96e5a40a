using System.Globalization;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// The level menu, the game's home screen: one tab per difficulty, each with a scrolling list
/// of level buttons four to a row (completed levels show their preview picture, the others a
/// plain frame), a rate button, and the pieces shared with the clip fetch while a level loads:
/// the loading indicator, the no-internet notice and the background image with its eight
/// sprites. Everything is built once in the start hook; the menu is open exactly while its
/// root object is active.
/// </summary>
public sealed class Menu : Behaviour
{
    /// <summary>The menu root (this behaviour's object); active while the menu is open.</summary>
    public static SceneObject go = null!;
    /// <summary>The loading indicator "load" (outside the menu root, shown while it is off).</summary>
    public static SceneObject load = null!;
    /// <summary>The no-internet notice "noInternet".</summary>
    public static SceneObject noInternet = null!;
    /// <summary>Levels per difficulty block: level count / number of difficulties (56).</summary>
    public static int levelsInBlock;

    /// <summary>
    /// The level ids of difficulty <paramref name="diff"/>'s block, [start, end): the levels split
    /// evenly over the difficulties, the last one taking what is left.
    /// </summary>
    public static (int start, int end) Block(int diff)
    {
        int n = Puzzle.difficulties.Length, count = Puzzle.levels.Length, size = count / n;
        return (diff * size, diff == n - 1 ? count : (diff + 1) * size);
    }

    /// <summary>The completed levels of difficulty <paramref name="diff"/>'s block, from the stored state, and the block's size.</summary>
    public static (int solved, int total) SolvedIn(int diff)
    {
        var (start, end) = Block(diff);
        int solved = 0;
        for (int id = start; id < end; id++) if (State.IsLevelCompleted(id)) solved++;
        return (solved, end - start);
    }
    /// <summary>The backgrounds "textures/b/b1" to "textures/b/b8" at indices 0 to 7.</summary>
    public static Sprite[] bgs = new Sprite[8];
    /// <summary>The background image on the scene object "bg".</summary>
    public static Image bg = null!;
    /// <summary>Shows the loading indicator, starts it turning and closes the menu.</summary>
    public static Action StartLoad = () => { };
    /// <summary>Hides the loading indicator and stops it turning; the menu root is left alone.</summary>
    public static Action StopLoad = () => { };

    static readonly Rgba TAB_NORMAL = new(0, 0.6f, 0, 1);
    static readonly Rgba TAB_LEFT = new(0.1f, 0.6f, 0, 1);
    static readonly Rgba TAB_SELECTED = new(0, 0.1f, 0.6f, 1);
    static readonly Vec3 TAB_SELECTED_SCALE = new(1.15f, 1.15f, 1);
    static readonly Vec3 LEVEL_PRESSED_SCALE = new(1.2f, 1.2f, 1);

    /// <summary>Difficulty tab k: "btnDiff (k)", with a button and a text.</summary>
    SceneObject[] btnDiffs = null!;
    /// <summary>Level list k: "Scroll Levels (k)"; only the selected difficulty's is active.</summary>
    SceneObject[] scrollConts = null!;
    /// <summary>Level list k's content: "cont (k)", parent of block k's level buttons.</summary>
    SceneObject[] levelsConts = null!;
    /// <summary>The level button template "prefabs/level".</summary>
    ObjectTemplate? level = null;

    internal static void ResetStatics()
    {
        go = null!; load = null!; noInternet = null!; levelsInBlock = 0; bgs = new Sprite[8]; bg = null!;
        StartLoad = () => { }; StopLoad = () => { };
    }

    static SceneObject Find(string name) => GameHost.Current!.Scene.Find(name)!;

    protected override void Start()
    {
        for (int i = 0; i < bgs.Length; i++) bgs[i] = Resources.Load<Sprite>("textures/b/b" + (i + 1))!;
        go = gameObject;
        int n = Puzzle.difficulties.Length;
        btnDiffs = new SceneObject[n];
        scrollConts = new SceneObject[n];
        levelsConts = new SceneObject[n];
        bg = Find("bg").GetComponent<Image>()!;
        for (int k = 0; k < n; k++)
        {
            string ks = k.ToString(CultureInfo.InvariantCulture);
            btnDiffs[k] = Find("btnDiff (" + ks + ")");
            var tx = btnDiffs[k].GetComponent<Text>()!;
            tx.color = TAB_NORMAL;
            var d = Puzzle.difficulties[k];
            tx.text = d.x.ToString(CultureInfo.InvariantCulture) + "x" + d.y.ToString(CultureInfo.InvariantCulture);
            int thisDiffId = k;
            btnDiffs[k].GetComponent<Button>()!.AddListener(() => SelectDiff(thisDiffId));
            scrollConts[k] = Find("Scroll Levels (" + ks + ")");
            levelsConts[k] = Find("cont (" + ks + ")");
            scrollConts[k].SetActive(false);
        }
        int s = State.curDiffId;
        scrollConts[s].SetActive(true);
        btnDiffs[s].GetComponent<Text>()!.color = TAB_SELECTED;
        btnDiffs[s].LocalScale = TAB_SELECTED_SCALE;
        bg.sprite = bgs[s];
        level = Resources.Load<ObjectTemplate>("prefabs/level");
        levelsInBlock = Puzzle.levels.Length / n;
        for (int k = 0; k < n; k++)
        {
            var (start, end) = Block(k);
            SetLevels(start, end, k);
        }
        Find("rate").GetComponent<Button>()!.AddListener(OnRate);
        load = Find("load");
        load.SetActive(false);
        StartLoad = () =>
        {
            load.SetActive(true);
            E.AddUpdate(RotateLoad);
            go.SetActive(false);
        };
        StopLoad = () =>
        {
            load.SetActive(false);
            E.RemoveUpdate(RotateLoad);
            LoadScreen.Hide();
        };
        noInternet = Find("noInternet");
        noInternet.SetActive(false);
    }

    /// <summary>
    /// Builds the buttons of level ids start to end − 1 into list difId, four to a row from
    /// the top of its content, each with a frame picked at random (or its preview when the
    /// level is completed) and its level number.
    /// </summary>
    void SetLevels(int start, int end, int difId)
    {
        if (start >= end) return;
        var scene = GameHost.Current!.Scene;
        for (int i = 0; start + i < end; i++)
        {
            int id = start + i;
            var btn = scene.Instantiate(level!, Vec3.Zero);
            Puzzle.levels[id] = btn;
            int r = App.Random.Range(0, 3);
            btn.GetComponent<Image>()!.sprite = Resources.Load<Sprite>("textures/frame" + r.ToString(CultureInfo.InvariantCulture));
            btn.SetParent(levelsConts[difId]);
            btn.LocalScale = Vec3.One;
            btn.LocalPosition = new Vec3(-360 + 240 * (i % 4), -250 - 260 * (i / 4), 0);
            btn.FindChild("num")!.GetComponent<Text>()!.text = (id + 1).ToString(CultureInfo.InvariantCulture);
            btn.GetComponent<Button>()!.AddListener(() => OnLevel(btn, id));
            if (State.IsLevelCompleted(id)) SetLevelState(id);
        }
    }

    /// <summary>Shows the preview picture of level _id on its button; it stays until the menu is built again.</summary>
    public static void SetLevelState(int _id)
    {
        Puzzle.levels[_id]!.GetComponent<Image>()!.sprite = Resources.Load<Sprite>("videoPreviews/p" + Puzzle.urls[_id, 0]);
    }

    /// <summary>Tab handler: leaves the selected tab and selects tab thisDiffId (stored at once).</summary>
    void SelectDiff(int thisDiffId)
    {
        Audio.PlaySound(Audio.SOUND_BUTTON);
        int s = State.curDiffId;
        scrollConts[s].SetActive(false);
        btnDiffs[s].LocalScale = Vec3.One;
        btnDiffs[s].GetComponent<Text>()!.color = TAB_LEFT;
        State.curDiffId = thisDiffId;
        s = State.curDiffId;
        scrollConts[s].SetActive(true);
        btnDiffs[s].GetComponent<Text>()!.color = TAB_SELECTED;
        btnDiffs[s].LocalScale = TAB_SELECTED_SCALE;
        bg.sprite = bgs[s];
    }

    /// <summary>Level handler: the button grows to 1.2 for 0.5 s and level id starts through the transition.</summary>
    static void OnLevel(SceneObject level, int id)
    {
        LoadTiming.Tapped();
        Audio.PlaySound(Audio.SOUND_BUTTON);
        level.LocalScale = LEVEL_PRESSED_SCALE;
        E.SetTimeout!(() => level.LocalScale = Vec3.One, 0.5f);
        Puzzle.curLevelId = id;
        Transition.ShowAndAct(Puzzle.SetPuzzle);
    }

    /// <summary>Rate handler: shows the rate prompt, or hides it when it is showing.</summary>
    static void OnRate()
    {
        Audio.PlaySound(Audio.SOUND_BUTTON);
        if (ContRateApp.btn.isActive) ContRateApp.btn.StartHide();
        else ContRateApp.btn.StartShow();
    }

    /// <summary>Turns the loading indicator clockwise on screen by a fixed 1 degree per frame.</summary>
    void RotateLoad() => load.LocalRotation -= 1f;
}
