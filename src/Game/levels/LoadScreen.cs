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
    public const string TEXT_SERVER = "The level server is not answering.\nStill trying\u2026";
    public const string TEXT_UNPLAYABLE = "This clip cannot be played.\nTrying another level\u2026";
    public const string TEXT_WRITE = "The clip cannot be saved:\nthe disk is full or read-only.";
    /// <summary>A download shows its progress only after this long, so a fast one does not flicker.</summary>
    const float PROGRESS_AFTER = 0.5f;

    static SceneObject? root;
    static Image? preview;
    static Text? levelText, progressText, noticeText;
    static SceneObject? notice;
    static WebRequest? shownFor;
    static double shownSince;

    internal static void ResetStatics() { root = null; preview = null; levelText = progressText = noticeText = null; notice = null; shownFor = null; }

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
        levelText!.text = "Level " + (levelId + 1).ToString(CultureInfo.InvariantCulture);
        preview!.sprite = Resources.Load<Sprite>("videoPreviews/p" + Puzzle.urls[levelId, 0]) ?? Resources.Load<Sprite>("textures/frame0");
    }

    public static void ShowNotice(Puzzle.LoadFailure kind)
    {
        if (root == null) return;
        noticeText!.text = kind switch
        {
            Puzzle.LoadFailure.Write => TEXT_WRITE,
            Puzzle.LoadFailure.Unplayable => TEXT_UNPLAYABLE,
            _ => TEXT_SERVER,
        };
        if (!notice!.ActiveSelf) Log.Info($"loading notice shown after {Puzzle.failuresInRow} failures in a row: {noticeText.text.Replace('\n', ' ')}");
        notice.SetActive(true);
    }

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

    /// <summary>"1.2 of 3.4 MB (35 %)" when the length is known, else "1.2 MB"; below 1 MB in KB.</summary>
    public static string Progress(long received, long total)
    {
        var ci = CultureInfo.InvariantCulture;
        bool kb = (total > 0 ? total : received) < 1048576;
        string Size(long b) => kb ? (b / 1024).ToString(ci) : (b / 1048576.0).ToString("0.0", ci);
        string unit = kb ? " KB" : " MB";
        if (total <= 0) return Size(received) + unit;
        int pct = (int)Math.Clamp(received * 100 / total, 0, 100);
        return $"{Size(received)} of {Size(total)}{unit} ({pct} %)";
    }
}
