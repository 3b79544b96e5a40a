using System.Diagnostics;
using System.Text;

namespace Engine.Video;

/// <summary>
/// Where the FFmpeg command-line tools are and how they are started. The player decodes by
/// running <c>ffmpeg</c> as a child process that writes raw I420 frames to its standard output,
/// and reads a clip's properties with <c>ffprobe</c>. The tools are started directly (argument
/// list, no shell), so a path with spaces or quotes in it is passed as it is.
/// </summary>
public static class FfmpegTools
{
    /// <summary>The ffmpeg executable: the <c>VJ_FFMPEG</c> setting (old name <c>VIDEOJIGSAW_FFMPEG</c>), else <c>ffmpeg</c> on the PATH.</summary>
    public static string Ffmpeg { get; set; } = EngineSettings.Current.Ffmpeg;
    /// <summary>The ffprobe executable: the <c>VJ_FFPROBE</c> setting (old name <c>VIDEOJIGSAW_FFPROBE</c>), else <c>ffprobe</c> on the PATH.</summary>
    public static string Ffprobe { get; set; } = EngineSettings.Current.Ffprobe;

    /// <summary>
    /// Threads the decoder uses. Two decode a full-HD portrait clip several times faster than
    /// real time while keeping the tool's memory near 90 MB; letting it pick (one per core)
    /// roughly doubles that memory for speed a playing clip does not need.
    /// </summary>
    public static int DecoderThreads { get; set; } = 2;

    /// <summary>
    /// A local file as an input argument: absolute and with the <c>file:</c> protocol, so that a
    /// name starting with '-' or containing ':' is never read as an option or another protocol.
    /// </summary>
    internal static string InputArg(string path) => "file:" + Path.GetFullPath(path);

    internal static ProcessStartInfo StartInfo(string exe, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Starts a tool; a missing executable becomes a message that says what to install.</summary>
    internal static Process Start(string exe, IEnumerable<string> args)
    {
        try
        {
            return Process.Start(StartInfo(exe, args)) ?? throw new VideoException($"cannot start {exe}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new VideoException($"cannot start {exe} ({e.Message}); the FFmpeg tools (ffmpeg, ffprobe) must be installed");
        }
    }

    /// <summary>
    /// Runs a tool to completion and returns its exit code, standard output and standard error
    /// (error text capped). Kills it after <paramref name="timeout"/> or on cancellation.
    /// </summary>
    internal static (int exitCode, string stdout, string stderr) Run(string exe, IEnumerable<string> args, TimeSpan timeout, CancellationToken ct)
    {
        using var p = Start(exe, args);
        var err = new CappedText(4000);
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) err.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var outTask = p.StandardOutput.ReadToEndAsync(ct);
        bool exited;
        try { exited = p.WaitForExitAsync(ct).Wait(timeout); }
        catch (AggregateException) { exited = false; }
        if (!exited)
        {
            TryKill(p);
            ct.ThrowIfCancellationRequested();
            throw new VideoException($"{Path.GetFileName(exe)} did not finish within {timeout.TotalSeconds:0} s");
        }
        p.WaitForExit(); // drains the redirected streams
        string stdout;
        try { stdout = outTask.GetAwaiter().GetResult(); } catch (OperationCanceledException) { stdout = ""; }
        return (p.ExitCode, stdout, err.ToString());
    }

    internal static void TryKill(Process p)
    {
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (Exception ex) when (!Faults.IsFatal(ex)) { /* already gone */ }
    }
}

/// <summary>Thread-safe text collector that keeps at most a given number of characters.</summary>
internal sealed class CappedText
{
    readonly StringBuilder sb = new();
    readonly int cap;
    public CappedText(int cap) { this.cap = cap; }
    public void AppendLine(string line)
    {
        lock (sb)
        {
            if (sb.Length >= cap) return;
            if (sb.Length + line.Length + 1 > cap) line = line[..Math.Max(0, cap - sb.Length - 1)];
            sb.Append(line).Append('\n');
        }
    }
    public void Clear() { lock (sb) sb.Clear(); }
    public override string ToString() { lock (sb) return sb.ToString().Trim(); }
}
