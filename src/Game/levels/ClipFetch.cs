using Engine;
using VideoJigsaw.Levels;

namespace VideoJigsaw;

// From a chosen level to its board on screen: show the loading screen, wait for a network,
// download the clip in one GET, write it to the data folder, prepare it in the video player,
// and when it is prepared show and start the board, then delete the file 0.2 s after playback
// starts. Every step that can come late first checks whether the player went back to the menu.
//
// Failures, and how the game meets them:
// - A failed download (refused, reset, time-out, an HTTP error status, a body cut short) or a
//   clip the player cannot play (no playable video, or no first frame within
//   FirstFrameSeconds): "error" is logged with a second line naming the cause, any file of the
//   attempt is deleted at once, and a random level is tried instead, as before, but only after
//   a pause: 1 s after the first failure, doubling with each failure in a row up to 30 s, with
//   a random spread of ±20 % so that many players do not knock in step. A failing server thus
//   sees about one request a second from a player at first and two a minute after a minute,
//   instead of an endless stream. After three failures in a row the loading screen says so
//   ("The level server is not answering" / "This clip cannot be played") while the game keeps
//   trying by itself (after a time-out at once: the player has already waited 20 s); the player can leave at any time with the home button or the back key.
//   A board shown, or a new level chosen by the player, starts the count again.
// - The clip file cannot be written (full disk, read-only data folder): the download was fine,
//   so the same level is tried again with the same pauses, and the loading screen says at once
//   that the clip could not be saved (not that there is no internet). Nothing stored is touched.
// - A failure with no answer from the host also tells reachability so (it learns from every
//   request), so the retry after the pause waits behind the no-internet notice, tested every
//   3 s, instead of asking a host that is gone.
// - The body is written to a temporary file beside the clip file and renamed into place, so a
//   crash never leaves half a clip under the clip's name; leftovers of a crash (clip files and
//   temporary files) are removed when the game starts.
public sealed partial class Puzzle
{
    /// <summary>Pause after the first failure in a row, in seconds (settable for tests).</summary>
    public static float RetryBaseSeconds = 1f;
    /// <summary>Longest pause between two attempts, in seconds (settable for tests).</summary>
    public static float RetryCapSeconds = 30f;
    /// <summary>Failures in a row after which the loading screen shows its notice.</summary>
    public const int NOTICE_AFTER_FAILURES = 3;
    /// <summary>How long the video player may take to show a first frame before the clip counts as unplayable.</summary>
    public static float FirstFrameSeconds = 8f;

    /// <summary>What went wrong with the last attempt, for the loading screen's notice.</summary>
    public enum LoadFailure { None, Server, Unplayable, Write }

    WebRequest? webRequest;
    Routine? downloadRoutine;
    /// <summary>Counts the loads the player started; a delayed step of an older load finds it changed and stops.</summary>
    int loadGen;
    /// <summary>Failed attempts in a row in the current load.</summary>
    public static int failuresInRow { get; private set; }
    public static LoadFailure lastFailure { get; private set; }
    /// <summary>The last failure's cause in words (also written to the log).</summary>
    public static string? lastFailureCause { get; private set; }
    /// <summary>The clip file handed to the video player and not yet deleted.</summary>
    string? preparedPath;

    static void ResetClipRoad()
    {
        failuresInRow = 0; lastFailure = LoadFailure.None; lastFailureCause = null;
        RetryBaseSeconds = 1f; RetryCapSeconds = 30f; FirstFrameSeconds = 8f;
    }

    /// <summary>The cached clip file of a level: the data folder + "/v" + level id + ".mp4".</summary>
    public static string ClipFilePath(int levelId) => App.DataPath + "/v" + levelId + ".mp4";

    /// <summary>The temporary file a clip's body is written to before it is renamed to its place.</summary>
    public static string ClipTempPath(int levelId) => ClipFilePath(levelId) + ".part";

    /// <summary>The download under way, for the loading screen's progress (null when none).</summary>
    public static WebRequest? CurrentDownload => instance?.downloadRoutine != null ? instance.webRequest : null;

    static Puzzle? instance;

    /// <summary>
    /// Removes clip files and temporary clip files a crash or a killed game left in the data
    /// folder (only names of the form v&lt;digits&gt;.mp4 and v&lt;digits&gt;.mp4.part).
    /// </summary>
    public static int RemoveLeftoverClips(string dataDir)
    {
        int n = 0;
        if (!Directory.Exists(dataDir)) return 0;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(dataDir, "v*.mp4*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            string stem = name.EndsWith(".mp4.part", StringComparison.Ordinal) ? name[1..^9] : name.EndsWith(".mp4", StringComparison.Ordinal) ? name[1..^4] : "";
            if (stem.Length == 0 || stem.Length > 6 || !stem.All(char.IsAsciiDigit)) continue;
            try { File.Delete(f); n++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannot remove the old clip file {f}: {e.Message}"); }
        }
        if (n > 0) Log.Info($"removed {n} clip file(s) left from an earlier run");
        return n;
    }

    void _SetPuzzle()
    {
        ownVideoPath = null; // a level again, not the player's own video
        LoadTiming.Covered();
        Menu.StartLoad();
        if (videoPlayer.isPlaying) videoPlayer.Stop();
        loadGen++;
        failuresInRow = 0;
        lastFailure = LoadFailure.None;
        LoadScreen.Begin(curLevelId);
        int gen = loadGen;
        E.SetTimeout!(() => { if (gen == loadGen) CheckNetworkThenPuzzle(); }, 0.2f);
    }

    void CheckNetworkThenPuzzle()
    {
        if (Menu.go.ActiveSelf || ownVideoPath != null) return; // back in the menu, or the player's own video took over
        if (App.internetReachability != NetworkReachability.NotReachable)
        {
            Menu.noInternet.SetActive(false);
            LoadTiming.Online();
            t_video.Release();
            downloadRoutine = StartRoutine(DownloadVideo());
        }
        else
        {
            Menu.noInternet.SetActive(true);
            int gen = loadGen;
            E.SetTimeout!(() => { if (gen == loadGen) CheckNetworkThenPuzzle(); }, 3f);
        }
    }

    System.Collections.IEnumerator DownloadVideo()
    {
        int id = curLevelId;
        LoadScreen.SetLevel(id);
        webRequest = WebRequest.Get(urls[id, 1]);
        yield return new WaitFor(webRequest.Send());
        downloadRoutine = null;
        if (Menu.go.ActiveSelf) yield break;
        if (webRequest.result != WebRequest.Result.Success)
        {
            Log.Error("error");
            Failed(LoadFailure.Server, $"download of level {id + 1} failed: {webRequest.error} ({webRequest.url})", noticeNow: webRequest.timedOut);
            yield break;
        }
        string path = ClipFilePath(id), part = ClipTempPath(id);
        try
        {
            File.WriteAllBytes(part, webRequest.data ?? Array.Empty<byte>());
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(LoadFailure.Write, $"cannot write the clip file {path}: {e.Message}");
            yield break;
        }
        LoadTiming.Downloaded(webRequest.data?.Length ?? 0);
        preparedPath = path;
        VideoPlayer.FirstFrameTimeout = TimeSpan.FromSeconds(FirstFrameSeconds);
        videoPlayer.url = path;
        videoPlayer.Prepare();
    }

    /// <summary>
    /// One failed attempt: removes its files, counts it, shows the notice when it is due and
    /// schedules the next attempt after the back-off pause (a random level, unless the clip
    /// could not be saved, where the same level is tried again).
    /// </summary>
    void Failed(LoadFailure kind, string cause, bool noticeNow = false)
    {
        Log.Error(cause);
        DeleteQuietly(ClipTempPath(curLevelId));
        DeleteQuietly(ClipFilePath(curLevelId));
        failuresInRow++;
        lastFailure = kind;
        lastFailureCause = cause;
        if (kind == LoadFailure.Write || noticeNow || failuresInRow >= NOTICE_AFTER_FAILURES) LoadScreen.ShowNotice(kind);
        if (kind != LoadFailure.Write) curLevelId = App.Random.Range(0, LevelTable.LevelCount);
        float delay = RetryDelay(failuresInRow, System.Random.Shared.NextDouble());
        int gen = loadGen;
        E.SetTimeout!(() => { if (gen == loadGen) CheckNetworkThenPuzzle(); }, delay);
    }

    /// <summary>
    /// The pause before the next attempt after <paramref name="failures"/> failures in a row:
    /// base × 2^(failures − 1), at most the cap, spread by ±20 % with <paramref name="unit"/> in [0, 1).
    /// </summary>
    public static float RetryDelay(int failures, double unit)
    {
        double d = RetryBaseSeconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 30));
        d = Math.Min(d, RetryCapSeconds);
        return (float)(d * (0.8 + 0.4 * Math.Clamp(unit, 0, 1)));
    }

    static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannot delete {path}: {e.Message}"); }
    }

    void CalcShowPuzzleAfterPrepareCompleted(VideoPlayer vPlayer)
    {
        // An abandoned clip is not shown; its decoder goes now rather than at the next load.
        if (Menu.go.ActiveSelf) { vPlayer.Stop(); return; }
        LoadTiming.Prepared();
        failuresInRow = 0;
        lastFailure = LoadFailure.None;
        preparedPath = null;
        contPuzzle.SetActive(true);
        SetBtnNextPos();
        levelTxText.text = (curLevelId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Transition.Hide();
        Menu.bg.sprite = Menu.bgs[App.Random.Range(0, 8)];
        Ad.ShowInterstitial();
        Menu.StopLoad();
        Layout(vPlayer.width, vPlayer.height);
        AddEvents();
        BeginProgress(); // a saved board of the level comes back here (Puzzle.Save.cs)
        videoPlayer.Play();
        Audio.PlaySound(Audio.SOUND_START);
        E.SetTimeout!(DeleteClipFile, 0.2f);
        LoadTiming.Shown(curLevelId);
    }

    /// <summary>Removes the cached clip of the level current when the delay ends (a missing file is no error).</summary>
    void DeleteClipFile()
    {
        try { File.Delete(ClipFilePath(curLevelId)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannot delete the clip file: {e.Message}"); }
    }

    /// <summary>
    /// The player could not prepare the downloaded body (no playable video, or no first frame
    /// in time): its file goes at once, even when the player has gone back meanwhile, and the
    /// load takes the failed path. When the player faulted while its board was showing (it is
    /// then switched off), the board goes behind the transition first and the loading screen
    /// takes the failed path with its notice at once: another level is tried, and the home
    /// button and the back key lead to the menu as during any load.
    /// </summary>
    void OnVideoError(VideoPlayer vPlayer, string message)
    {
        if (preparedPath != null) { DeleteQuietly(preparedPath); preparedPath = null; }
        if (Menu.go.ActiveSelf) return;
        Log.Error("error");
        string cause = $"clip of level {curLevelId + 1} is not playable: {message}";
        if (!contPuzzle.ActiveSelf) { Failed(LoadFailure.Unplayable, cause); return; }
        int gen = ++loadGen;
        Transition.ShowAndAct(() =>
        {
            if (gen != loadGen || Menu.go.ActiveSelf) return;
            RemoveEvents();
            contPuzzle.SetActive(false);
            Menu.StartLoad();
            LoadScreen.Begin(curLevelId);
            failuresInRow = 0;
            Failed(LoadFailure.Unplayable, cause, noticeNow: true);
        });
    }

    /// <summary>
    /// Stops the clip and the running download. The player is stopped also when it is only
    /// preparing or prepared (a load abandoned at that moment): its decoder would otherwise
    /// keep an ffmpeg process waiting until the next load. The abandoned clip's file goes with
    /// it, so going back never leaves a clip file in the data folder.
    /// </summary>
    void _StopVideo()
    {
        if (videoPlayer.isPlaying || videoPlayer.isPrepared || !videoPlayer.Idle) videoPlayer.Stop();
        if (preparedPath != null) { DeleteQuietly(preparedPath); preparedPath = null; }
        if (downloadRoutine != null)
        {
            StopRoutine(downloadRoutine);
            downloadRoutine = null;
            webRequest?.Abort();
        }
    }
}
