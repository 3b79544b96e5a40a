using Engine;
using VideoJigsaw.Levels;

namespace VideoJigsaw;

// From a chosen level to its board on screen: show the loading indicator, wait for a network,
// download the clip in one GET, write it to the data folder, prepare it in the video player,
// and when it is prepared show and start the board, then delete the file 0.2 s after playback
// starts. Every step that can come late first checks whether the player went back to the menu.
//
// Decisions for what the download path leaves open:
// - A body that is no playable MP4: the video player reports an error instead of the prepared
//   event. The game then treats it like a failed download: it logs "error", picks a random
//   level and downloads that one, so the loading screen never hangs (going back still works).
// - The clip file cannot be written (full disk, read-only data folder): the player would never
//   get a file. The game logs the reason once, shows the no-internet notice (the only notice a
//   loading screen has) and tries the same level again 3 s later, until the write works or the
//   player goes back to the menu. Nothing already stored is touched.
public sealed partial class Puzzle
{
    WebRequest? webRequest;
    Routine? downloadRoutine;
    string? lastWriteError;

    /// <summary>The cached clip file of a level: the data folder + "/v" + level id + ".mp4".</summary>
    public static string ClipFilePath(int levelId) => App.DataPath + "/v" + levelId + ".mp4";

    void _SetPuzzle()
    {
        LoadTiming.Covered();
        Menu.StartLoad();
        if (videoPlayer.isPlaying) videoPlayer.Stop();
        E.SetTimeout!(CheckNetworkThenPuzzle, 0.2f);
    }

    void CheckNetworkThenPuzzle()
    {
        if (Menu.go.ActiveSelf) return;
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
            E.SetTimeout!(CheckNetworkThenPuzzle, 3f);
        }
    }

    System.Collections.IEnumerator DownloadVideo()
    {
        webRequest = WebRequest.Get(urls[curLevelId, 1]);
        yield return new WaitFor(webRequest.Send());
        if (Menu.go.ActiveSelf) yield break;
        if (webRequest.result == WebRequest.Result.ConnectionError || webRequest.result == WebRequest.Result.ProtocolError)
        {
            Log.Error("error");
            curLevelId = App.Random.Range(0, LevelTable.LevelCount);
            downloadRoutine = StartRoutine(DownloadVideo());
            yield break;
        }
        string path = ClipFilePath(curLevelId);
        try
        {
            File.WriteAllBytes(path, webRequest.data ?? Array.Empty<byte>());
            lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (lastWriteError != e.Message) Log.Error($"cannot write the clip file {path}: {e.Message}; trying again in 3 s");
            lastWriteError = e.Message;
            try { File.Delete(path); } catch { /* a partial file would only be replaced later */ }
            Menu.noInternet.SetActive(true);
            E.SetTimeout!(CheckNetworkThenPuzzle, 3f);
            yield break;
        }
        LoadTiming.Downloaded(webRequest.data?.Length ?? 0);
        videoPlayer.url = path;
        videoPlayer.Prepare();
    }

    void CalcShowPuzzleAfterPrepareCompleted(VideoPlayer vPlayer)
    {
        if (Menu.go.ActiveSelf) return;
        LoadTiming.Prepared();
        contPuzzle.SetActive(true);
        SetBtnNextPos();
        levelTxText.text = (curLevelId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Transition.Hide();
        Menu.bg.sprite = Menu.bgs[App.Random.Range(0, 8)];
        Ad.ShowInterstitial();
        Menu.StopLoad();
        Layout(vPlayer.width, vPlayer.height);
        AddEvents();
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

    /// <summary>The player could not prepare the downloaded body: handled like a failed download.</summary>
    void OnVideoError(VideoPlayer vPlayer, string message)
    {
        if (Menu.go.ActiveSelf) return;
        Log.Error("error");
        Log.Info($"clip of level {curLevelId + 1} is not playable: {message}");
        curLevelId = App.Random.Range(0, LevelTable.LevelCount);
        downloadRoutine = StartRoutine(DownloadVideo());
    }

    void _StopVideo()
    {
        if (videoPlayer.isPlaying) videoPlayer.Stop();
        if (downloadRoutine != null)
        {
            StopRoutine(downloadRoutine);
            downloadRoutine = null;
            webRequest?.Abort();
        }
    }
}
