using Engine;

namespace VideoJigsaw;

/// <summary>
/// The progress on the portrait board: the line above the board ("1:23 · 14 moves · 12/25 in
/// place", time and moves hidden by the player's setting, replaced by the completion line after
/// the solve and, for a few seconds, by a notice), the buttons under it ("New board", "Hint",
/// "Preview"), the preview of the whole clip over the board, and the keys H (hint) and P
/// (preview, held), which a gamepad's X and Y give too. It also drives the board's progress
/// each frame (<see cref="Puzzle.TickProgress"/>) and saves the board when the game shuts down.
///
/// Decisions: "New board" asks once more ("Sure?", for 3 s) before it throws a board away; the
/// preview fades in and out over 0.2 s (0.08 s with reduced motion) and leaves the board as it
/// is; the buttons hide once the board is solved, making room for the next button.
/// </summary>
public sealed class BoardPanel : Behaviour
{
    public const float FADE_SECONDS = 0.2f, FADE_SECONDS_REDUCED = 0.08f, NOTICE_SECONDS = 5f, CONFIRM_SECONDS = 3f;

    Puzzle board = null!;
    Text status = null!;
    SceneObject buttons = null!;
    Text newBoardLabel = null!;
    SceneObject preview = null!;
    Image previewImage = null!;
    Material? previewMaterial;
    float previewAlpha;
    double confirmUntil = -1;
    string? shownNotice;
    double noticeUntil;
    string lastStatus = "";
    long lastSecond = -1;
    int lastMoves = -1, lastInPlace = -1;
    bool lastShowTime = true;

    /// <summary>Whether the board's buttons show (for tests).</summary>
    public static bool ButtonsShown { get; private set; }

    /// <summary>The preview's opacity now, 0 (hidden) to 1 (for tests and a side panel).</summary>
    public static float PreviewAlpha { get; private set; }

    static BoardPanel? instance;

    /// <summary>
    /// "New board" pressed anywhere (here or on a side panel): the first press asks "Sure?" on the
    /// board's button, a second within <see cref="CONFIRM_SECONDS"/> deals the new board.
    /// </summary>
    public static void PressNewBoard() => instance?.OnNewBoard();

    internal static void ResetStatics() { instance = null; ButtonsShown = false; PreviewAlpha = 0; }

    protected override void Awake()
    {
        var s = GameHost.Current!.Scene;
        board = s.Find("board")!.GetRequired<Puzzle>();
        status = s.Find("boardStatus")!.GetRequired<Text>();
        buttons = s.Find("boardButtons")!;
        newBoardLabel = s.Find("btnNewBoardText")!.GetRequired<Text>();
        preview = s.Find("boardPreview")!;
        previewImage = preview.GetRequired<Image>();
        s.Find("btnHint")!.GetRequired<Button>().AddListener(() => { Audio.PlaySound(Audio.SOUND_BUTTON); BoardProgress.Hint(); });
        s.Find("btnNewBoard")!.GetRequired<Button>().AddListener(OnNewBoard);
        preview.SetActive(false);
        PreviewAlpha = 0;
        instance = this;
        PlayerSettings.Changed += OnSettingsChanged;
        SidePanelWiring.Connect();
        Texts.Changed += OnLanguageChanged;
    }

    void OnSettingsChanged() => lastSecond = -1; // the line is made again in the next frame

    // The line and the "New board" button are written again in the new language; a notice
    // showing goes on for the rest of its time (the new text is the same notice).
    void OnLanguageChanged()
    {
        shownNotice = BoardProgress.Notice;
        lastSecond = -1;
        ShowNewBoardLabel();
    }

    void ShowNewBoardLabel() => newBoardLabel.text = confirmUntil >= 0 ? ProgressTexts.NEW_BOARD_CONFIRM : ProgressTexts.NEW_BOARD;

    protected override void OnDestroyed()
    {
        PlayerSettings.Changed -= OnSettingsChanged;
        if (instance == this) instance = null;
        Texts.Changed -= OnLanguageChanged;
        board.SaveOnShutdown();
    }

    void OnNewBoard()
    {
        Audio.PlaySound(Audio.SOUND_BUTTON);
        if (Time.time < confirmUntil)
        {
            confirmUntil = -1;
            ShowNewBoardLabel();
            BoardProgress.NewBoard();
        }
        else
        {
            confirmUntil = Time.time + CONFIRM_SECONDS;
            ShowNewBoardLabel();
        }
    }

    // The GUI hook runs after the event hub's (it comes first in the scene), so a drop made in
    // this frame is seen and saved in this frame.
    protected override void OnGUI()
    {
        board.TickProgress(Time.deltaTime);
        if (BoardProgress.IsPlayable && !Input.captured)
        {
            if (Input.GetKeyDown(Key.Hint)) BoardProgress.Hint();
            if (Input.GetKeyDown(Key.Preview)) BoardProgress.PreviewDown();
        }
        if (Input.GetKeyDown(Key.PreviewUp)) BoardProgress.PreviewUp();
        if (confirmUntil >= 0 && Time.time >= confirmUntil) { confirmUntil = -1; ShowNewBoardLabel(); }
        bool shown = BoardProgress.IsShown;
        bool solved = BoardProgress.IsSolved;
        if (buttons.ActiveSelf != (shown && !solved)) buttons.SetActive(shown && !solved);
        ButtonsShown = buttons.ActiveInHierarchy;
        if (shown) UpdateStatus(solved);
        UpdatePreview();
    }

    void UpdateStatus(bool solved)
    {
        var notice = BoardProgress.Notice;
        if (notice != shownNotice)
        {
            shownNotice = notice;
            noticeUntil = Time.time + NOTICE_SECONDS;
            lastSecond = -1;
        }
        string text;
        if (solved) text = BoardProgress.CompletionLine ?? "";
        else if (notice != null && (Time.time < noticeUntil || BoardProgress.SaveFailing)) text = notice;
        else
        {
            long second = (long)Math.Floor(board.timePlayed);
            int inPlace = board.PiecesInPlace();
            bool showTime = PlayerSettings.showTimeAndMoves;
            if (second == lastSecond && board.moves == lastMoves && inPlace == lastInPlace && showTime == lastShowTime) return;
            lastSecond = second; lastMoves = board.moves; lastInPlace = inPlace; lastShowTime = showTime;
            var place = ProgressTexts.InPlace(inPlace, board.segmentsLength);
            text = showTime ? ProgressTexts.TimeAndMoves(board.timePlayed, board.moves) + "   " + place : place;
        }
        if (text != lastStatus) { lastStatus = text; status.text = text; }
    }

    void UpdatePreview()
    {
        bool want = BoardProgress.PreviewHeld;
        float fade = PlayerSettings.reducedMotion ? FADE_SECONDS_REDUCED : FADE_SECONDS;
        // The fade runs on real frame time, so it also shows at once when game time stands still.
        float step = Time.deltaTime > 0 ? Time.deltaTime / fade : 1f / 60 / fade;
        previewAlpha = Math.Clamp(previewAlpha + (want ? step : -step), 0f, 1f);
        PreviewAlpha = previewAlpha;
        bool visible = previewAlpha > 0 && BoardProgress.IsShown;
        if (preview.ActiveSelf != visible) preview.SetActive(visible);
        if (!visible) return;
        if (previewMaterial == null || previewMaterial.mainTexture != Puzzle.t_video)
        {
            previewMaterial = new Material(board.segmentShader) { mainTexture = Puzzle.t_video };
            previewMaterial.SetTextureScale("_MainTex", new Vec2(1, 1));
            previewMaterial.SetTextureOffset("_MainTex", new Vec2(0, 0));
            previewImage.material = previewMaterial;
        }
        var seg = board.contSegments.LocalPosition;
        preview.LocalPosition = new Vec3(seg.x + board.puzzleSize.x * 0.5f, seg.y + board.puzzleSize.y * 0.5f, 0);
        preview.Size = new Vec2(board.puzzleSize.x, board.puzzleSize.y);
        previewImage.color = new Rgba(1, 1, 1, previewAlpha);
    }
}
