using System.Diagnostics;
using System.Globalization;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// Where the time of a level load goes, from the tap on its button to its board on screen, as
/// one log line per load:
/// "level N loaded in T ms: fade F ms, network W ms, download D ms (B bytes), first frame P ms, board S ms".
/// fade: tap until the screen is covered; network: the reachability test (with its 0.2 s
/// pause); download: the HTTP GET and writing the file; first frame: the video player's
/// prepare (private copy, probe, first decoded frame) until its prepared event runs; board:
/// laying out, cutting and starting the board in that event. Wall-clock time (a real clock, not
/// the game's), so a slow step shows as it is. A load that fails and starts again (another
/// level after an error) keeps its tap time, so its line shows the whole wait.
/// A second line, "level N frames: tap F1, board F2", names the frames (host frame numbers) of
/// the tap and of the board's first frame, so a benchmark can find the load's frames in its
/// frame log.
/// </summary>
internal static class LoadTiming
{
    static long tap, covered, online, downloaded, prepared;
    static long bytes;
    static long tapFrame;

    static long Now => Stopwatch.GetTimestamp();
    static double Ms(long a, long b) => a == 0 || b == 0 ? double.NaN : Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;

    internal static void ResetStatics() { tap = covered = online = downloaded = prepared = 0; bytes = 0; }

    public static void Tapped() { ResetStatics(); tap = Now; tapFrame = Time.frameCount; }
    public static void Covered() => covered = Now;
    public static void Online() => online = Now;
    public static void Downloaded(long size) { downloaded = Now; bytes = size; }
    public static void Prepared() => prepared = Now;

    /// <summary>Writes the line once the board is up (nothing when no tap started the load, e.g. a test that calls the road directly).</summary>
    public static void Shown(int levelId)
    {
        if (tap == 0) return;
        long end = Now;
        var c = CultureInfo.InvariantCulture;
        string F(double v) => double.IsNaN(v) ? "?" : v.ToString("0", c);
        Log.Info($"level {levelId + 1} loaded in {F(Ms(tap, end))} ms: fade {F(Ms(tap, covered))} ms, network {F(Ms(covered, online))} ms, " +
                 $"download {F(Ms(online, downloaded))} ms ({bytes.ToString(c)} bytes), first frame {F(Ms(downloaded, prepared))} ms, board {F(Ms(prepared, end))} ms");
        Log.Info($"level {levelId + 1} frames: tap {tapFrame.ToString(c)}, board {Time.frameCount.ToString(c)}");
        ResetStatics();
    }
}
