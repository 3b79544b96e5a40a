using Engine;

namespace VideoJigsaw;

// The player's own video as a board: a file dropped onto the window (or given with
// --play FILE) is cut into pieces at the selected difficulty and played like a level, but it
// is no level: nothing is stored (no level record, no completion count, no rate prompt), no
// advert is offered, and its next button leads back to the menu. The solved board is
// celebrated as a level is: applause, the frame fade, fireworks, the next button.
//
// The file is read in place (VideoPlayer.readInPlace): it is not copied, however large, and
// the game never deletes, moves or writes the player's file.
//
// A file that cannot be played (missing, not a video, a format ffmpeg cannot read) brings the
// menu back with a notice that names the file and the reason; "OK" or the back key close it.
//
// Decisions:
// - Any file may be dropped: whether it plays is up to the decoder, so a video in a container
//   we did not think of still works, and anything else gets the notice.
// - A file asked for while the logo shows, or while an advert covers the screen, starts as
//   soon as those are gone. Of several files dropped at once, the last one plays.
// - Dropping a file while a level loads or plays replaces that level: its download is stopped,
//   and a network check still pending for it (the no-internet retry) does nothing. So an
//   offline player can still play their own videos.
// - The level's prepared and error handlers stay as they are; while an own video is being
//   prepared, the board answers the player's events with its own handlers, and hands an
//   event for any other file back to the level's handlers.
public sealed partial class Puzzle
{
    /// <summary>
    /// The player's file now on the board, or being prepared (full path); null: none. Cleared
    /// when a level is started again; while it is set, a level's pending network check does not
    /// start a download (the own video replaced that level).
    /// </summary>
    public static string? ownVideoPath;
    /// <summary>A file asked for that has not started yet.</summary>
    static string? pendingOwnVideo;
    /// <summary>The "OK" button of the notice for a file that cannot be played.</summary>
    public static Button? OwnVideoNoticeButton;
    static SceneObject? ownNotice;
    static Text? ownNoticeText;
    static bool noticeCaptured, capturedBefore;
    /// <summary>Frame in which the notice closed: the input goes back to the game from the next frame, so the key that closed it does nothing more.</summary>
    static long releaseAfterFrame = -1;
    bool ownHandlers;

    /// <summary>Asks for a board of the player's own video file (it starts once the game can show it).</summary>
    public static void PlayOwnVideo(string path) => pendingOwnVideo = Path.GetFullPath(path);

    /// <summary>The board shows (or prepares) the player's own video rather than a level.</summary>
    public bool IsOwnVideoBoard => ownVideoPath != null && videoPlayer != null && videoPlayer.url == ownVideoPath;

    /// <summary>The notice for a file that cannot be played is showing.</summary>
    public static bool OwnVideoNoticeShowing => ownNotice != null && ownNotice.ActiveSelf;

    static void ResetOwnVideo()
    {
        ownVideoPath = null; pendingOwnVideo = null; OwnVideoNoticeButton = null;
        ownNotice = null; ownNoticeText = null; noticeCaptured = false; capturedBefore = false; releaseAfterFrame = -1;
    }

    /// <summary>Finds the notice while it is still active, wires its button and hides it.</summary>
    protected override void Awake()
    {
        var scene = GameHost.Current!.Scene;
        ownNotice = scene.Find("ownVideoNotice");
        ownNoticeText = scene.Find("ownVideoText")?.GetComponent<Text>();
        OwnVideoNoticeButton = scene.Find("ownVideoOk")?.GetComponent<Button>();
        OwnVideoNoticeButton?.AddListener(() => { Audio.PlaySound(Audio.SOUND_BUTTON); CloseOwnNotice(); });
        ownNotice?.SetActive(false);
        Texts.Changed += () =>
        {
            if (ownNoticeText != null && OwnVideoNoticeShowing) ownNoticeText.text = OwnNoticeText(ownNoticeShown.path, ownNoticeShown.why);
        };
    }

    protected override void OnGUI()
    {
        if (releaseAfterFrame >= 0 && Time.frameCount > releaseAfterFrame)
        {
            releaseAfterFrame = -1;
            if (noticeCaptured && !OwnVideoNoticeShowing) { Input.captured = capturedBefore; noticeCaptured = false; }
        }
        var dropped = Input.droppedFiles;
        if (dropped.Count > 0) pendingOwnVideo = Path.GetFullPath(dropped[^1]);
        if (OwnVideoNoticeShowing && Input.GetKeyDownUncaptured(Key.Back)) CloseOwnNotice();
        if (pendingOwnVideo != null && ReadyForOwnVideo())
        {
            var p = pendingOwnVideo;
            pendingOwnVideo = null;
            BeginOwnVideo(p);
        }
    }

    /// <summary>The logo has gone and no advert holds the screen.</summary>
    static bool ReadyForOwnVideo()
    {
        if (Input.captured && !noticeCaptured) return false;
        var logo = GameHost.Current!.Scene.Find("logo");
        return (logo == null || logo.IsDestroyed) && Transition.go != null && Menu.go != null;
    }

    void BeginOwnVideo(string path)
    {
        if (OwnVideoNoticeShowing) CloseOwnNotice();
        Log.Info($"own video: {path}");
        if (!File.Exists(path))
        {
            ShowOwnNotice(path, Directory.Exists(path) ? Tr.N_("This is a folder, not a video file.") : Tr.N_("There is no file at this place."));
            return;
        }
        // Panels that belong to the screen being left.
        if (BtnHome.exitCont != null && BtnHome.exitCont.isActive) BtnHome.exitCont.SetActive(false);
        if (ContRateApp.btn != null && ContRateApp.btn.isActive) ContRateApp.btn.SetActive(false);
        ownVideoPath = path;
        Transition.ShowAndAct(LoadOwnVideo);
    }

    /// <summary>Behind the covered screen: stop what played or loaded, show the loading indicator, prepare the file.</summary>
    void LoadOwnVideo()
    {
        if (ownVideoPath == null) return;
        _StopVideo();
        Menu.StartLoad();
        Menu.noInternet.SetActive(false); // the replaced level's notice: the own video needs no network
        contPuzzle.SetActive(false);
        OwnHandlers(true);
        videoPlayer.url = ownVideoPath;
        // Read where it lies: a large video is not copied, and the player's file is never deleted.
        videoPlayer.readInPlace = true;
        videoPlayer.Prepare();
        videoPlayer.readInPlace = false; // read at the prepare: levels go on with their private copy
    }

    void OwnHandlers(bool on)
    {
        if (on == ownHandlers) return;
        ownHandlers = on;
        if (on)
        {
            videoPlayer.prepareCompleted -= CalcShowPuzzleAfterPrepareCompleted;
            videoPlayer.errorReceived -= OnVideoError;
            videoPlayer.prepareCompleted += OwnPrepared;
            videoPlayer.errorReceived += OwnError;
        }
        else
        {
            videoPlayer.prepareCompleted -= OwnPrepared;
            videoPlayer.errorReceived -= OwnError;
            videoPlayer.prepareCompleted += CalcShowPuzzleAfterPrepareCompleted;
            videoPlayer.errorReceived += OnVideoError;
        }
    }

    /// <summary>The own video is ready: the board as a level's, without advert, file deletion or stored state.</summary>
    void OwnPrepared(VideoPlayer vPlayer)
    {
        OwnHandlers(false);
        if (!IsOwnVideoBoard) { CalcShowPuzzleAfterPrepareCompleted(vPlayer); return; }
        if (Menu.go.ActiveSelf) return;
        contPuzzle.SetActive(true);
        SetBtnNextPos();
        // The file's name in the level number's place, short enough for one line there.
        levelTxText.text = ShortName(Path.GetFileNameWithoutExtension(ownVideoPath!), 12);
        Transition.Hide();
        Menu.bg.sprite = Menu.bgs[App.Random.Range(0, 8)];
        Menu.StopLoad();
        Layout(vPlayer.width, vPlayer.height);
        AddEvents();
        BeginProgress(); // the board kept for this file in this run comes back (Puzzle.Save.cs)
        videoPlayer.Play();
        Audio.PlaySound(Audio.SOUND_START);
    }

    /// <summary>The own video cannot be played: back to the menu with a notice.</summary>
    void OwnError(VideoPlayer vPlayer, string message)
    {
        OwnHandlers(false);
        if (!IsOwnVideoBoard) { OnVideoError(vPlayer, message); return; }
        string path = ownVideoPath!;
        ownVideoPath = null;
        Log.Info($"own video {path} cannot be played: {message}");
        if (Menu.go.ActiveSelf) return;
        BtnHome.GoToMenu();
        ShowOwnNotice(path, Tr.N_("It is not a video this game can play."));
    }

    static string ShortName(string path, int max)
    {
        var n = Path.GetFileName(path);
        return n.Length <= max ? n : n[..(max - 1)] + "…";
    }

    /// <summary>The notice's text in the player's language; <paramref name="why"/> is the English reason (its catalogue key).</summary>
    static string OwnNoticeText(string path, string why) =>
        Tr.Format(Tr._("This video cannot be played:\n{0}\n{1}"), ShortName(path, 28), Tr._(why));

    static (string path, string why) ownNoticeShown;

    /// <summary>Shows the notice over everything and holds the input for it until it is closed.</summary>
    /// <param name="why">The reason in English, as marked for the catalogues (<see cref="Tr.N_"/>); the log keeps it in English.</param>
    static void ShowOwnNotice(string path, string why)
    {
        if (ownNotice == null) { Log.Error($"cannot play {path}: {why}"); return; }
        ownNoticeShown = (path, why);
        if (ownNoticeText != null) ownNoticeText.text = OwnNoticeText(path, why);
        ownNotice.SetActive(true);
        releaseAfterFrame = -1;
        if (!noticeCaptured) { capturedBefore = Input.captured; noticeCaptured = true; }
        // The game under the notice sees no keys or touches (the back key closes the notice only).
        Input.captured = true;
    }

    static void CloseOwnNotice()
    {
        if (ownNotice == null) return;
        ownNotice.SetActive(false);
        releaseAfterFrame = Time.frameCount;
    }
}
