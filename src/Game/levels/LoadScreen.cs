using System.Globalization;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// What the player sees while a level loads, above the opaque transition: the level's preview
/// picture, dimmed, behind the turning indicator; "Level N" above it; the download's progress
/// below it once a transfer takes a moment; and, when attempts keep failing, a notice that
/// says why while the game goes on trying. It lives on the scene object "loadScreen" and is
/// shown with the loading indicator (<see cref="Menu.StartLoad"/>) and hidden with it
/// (<see cref="Menu.StopLoad"/>).
/// </summary>
public sealed class LoadScreen : Behaviour
{
    // The notices in English (the log's words) and, below, as the player reads them.
    static readonly string SERVER = Tr.N_("The level server is not answering.\nStill trying\u2026");
    static readonly string UNPLAYABLE = Tr.N_("This clip cannot be played.\nTrying another level\u2026");
    static readonly string WRITE = Tr.N_("The clip cannot be saved:\nthe disk is full or read-only.");
    public static string TEXT_SERVER => Tr._(SERVER);
    public static string TEXT_UNPLAYABLE => Tr._(UNPLAYABLE);
    public static string TEXT_WRITE => Tr._(WRITE);
    /// <summary>A download shows its progress only after this long, so a fast one does not flicker.</summary>
    const float PROGRESS_AFTER = 0.5f;

    static SceneObject? root;
    static Image? preview;
    static Text? levelText, progressText, noticeText;
    static SceneObject? notice;
    static WebRequest? shownFor;
    static double shownSince;
    static int shownLevel;
    static Puzzle.LoadFailure shownKind;

    internal static void ResetStatics() { root = null; preview = null; levelText = progressText = noticeText = null; notice = null; shownFor = null; shownLevel = 0; }

    /// <summary>The notice panel (for tests), null before the scene started.</summary>
    public static SceneObject? Notice => notice;
    /// <summary>The notice's text (for tests).</summary>
    public static string NoticeText => noticeText?.text ?? "";
    /// <summary>The progress line (for tests).</summary>
    public static string ProgressText => progressText?.text ?? "";
    public static bool IsShown => root?.ActiveSelf == true;

    protected override void Start()
    {
        root = gameObject;
        var s = GameHost.Current!.Scene;
        preview = s.Find("loadPreview")!.GetRequired<Image>();
        levelText = s.Find("loadLevel")!.GetRequired<Text>();
        progressText = s.Find("loadProgress")!.GetRequired<Text>();
        notice = s.Find("loadNotice")!;
        noticeText = s.Find("loadNoticeText")!.GetRequired<Text>();
        notice.SetActive(false);
        root.SetActive(false);
        // A change of language while a level loads rewrites what shows.
        Texts.Changed += () =>
        {
            if (levelText == null || noticeText == null) return;
            levelText.text = LevelText(shownLevel);
            noticeText.text = NoticeFor(shownKind);
        };
    }

    /// <summary>Shows the loading screen for a level (the notice hidden).</summary>
    public static void Begin(int levelId)
    {
        if (root == null) return;
        root.SetActive(true);
        notice!.SetActive(false);
        progressText!.text = "";
        SetLevel(levelId);
    }

    /// <summary>The level being fetched now (it changes when a failed level is replaced by a random one).</summary>
    public static void SetLevel(int levelId)
    {
        if (root == null) return;
        shownLevel = levelId;
        levelText!.text = LevelText(levelId);
        preview!.sprite = Resources.Load<Sprite>("videoPreviews/p" + Puzzle.urls[levelId, 0]) ?? Resources.Load<Sprite>("textures/frame0");
    }

    public static void ShowNotice(Puzzle.LoadFailure kind)
    {
        if (root == null) return;
        shownKind = kind;
        noticeText!.text = NoticeFor(kind);
        if (!notice!.ActiveSelf) Log.Info($"loading notice shown after {Puzzle.failuresInRow} failures in a row: {English(kind).Replace('\n', ' ')}");
        notice.SetActive(true);
    }

    /// <summary>"Level N" in the player's language (the level number is the id + 1).</summary>
    public static string LevelText(int levelId) => Tr.Format(Tr._("Level {0}"), levelId + 1);

    static string English(Puzzle.LoadFailure kind) => kind switch
    {
        Puzzle.LoadFailure.Write => WRITE,
        Puzzle.LoadFailure.Unplayable => UNPLAYABLE,
        _ => SERVER,
    };

    static string NoticeFor(Puzzle.LoadFailure kind) => Tr._(English(kind));

    public static void Hide()
    {
        if (root == null) return;
        notice!.SetActive(false);
        root.SetActive(false);
        shownFor = null;
    }

    protected override void Update()
    {
        var req = Puzzle.CurrentDownload;
        if (req != shownFor) { shownFor = req; shownSince = Time.time; }
        if (req == null || req.IsDone || Time.time - shownSince < PROGRESS_AFTER) { progressText!.text = ""; return; }
        progressText!.text = Progress(req.bytesReceived, req.bytesTotal);
    }

    /// <summary>
    /// "1.2 of 3.4 MB (35 %)" when the length is known, else "1.2 MB"; below 1 MB in KB. The
    /// words, the units and the decimal sign are the player's language's.
    /// </summary>
    public static string Progress(long received, long total)
    {
        var ci = Tr.Culture;
        bool kb = (total > 0 ? total : received) < 1048576;
        string Size(long b) => kb ? (b / 1024).ToString(ci) : (b / 1048576.0).ToString("0.0", ci);
        if (total <= 0) return Tr.Format(kb ? Tr._("{0} KB") : Tr._("{0} MB"), Size(received));
        int pct = (int)Math.Clamp(received * 100 / total, 0, 100);
        return Tr.Format(kb ? Tr._("{0} of {1} KB ({2} %)") : Tr._("{0} of {1} MB ({2} %)"), Size(received), Size(total), pct);
    }
}
