/*
 * Runs a command-line tool to its end and returns its exit code, its raw output and its error
 * text, all held in memory. CheckAsync and ProbeAsync both go through RunAsync, which does not
 * judge the exit code, so each caller decides what a non-zero code means. ProbeAsync turns
 * ffprobe's key=value text into numbers. No state is shared between calls, so several may run at
 * once.
 */
using System.Diagnostics;
using System.Globalization;

namespace VideoJigsaw.ClipGen;

/// <summary>Runs ffmpeg/ffprobe as child processes with argument lists (no shell quoting).</summary>
internal static class Ffmpeg
{
    public sealed record Result(int ExitCode, byte[] Stdout, string Stderr);

    public static async Task<Result> RunAsync(string tool, IEnumerable<string> args, CancellationToken ct)
    {
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {tool}");
        // The child sees end of input at once and cannot sit waiting for keyboard input.
        p.StandardInput.Close();
        var stdout = new MemoryStream();
        // Both pipes are drained while the child runs. If one were left unread until after the
        // exit, a full pipe would block the child and the wait below would not end.
        var copyOut = p.StandardOutput.BaseStream.CopyToAsync(stdout, ct);
        var readErr = p.StandardError.ReadToEndAsync(ct);
        try
        {
            await p.WaitForExitAsync(ct);
            // The process can exit before its last bytes are read, so the copy must finish before
            // the buffer is turned into an array.
            await copyOut;
            return new Result(p.ExitCode, stdout.ToArray(), await readErr);
        }
        catch (OperationCanceledException)
        {
            // Cancelling only ends the wait, not the child, so the whole process tree is killed
            // before the cancellation goes on to the caller.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw;
        }
    }

    /// <summary>Checks that the tool runs at all, with a message that says how to get it.</summary>
    public static async Task<string?> CheckAsync(string tool)
    {
        try
        {
            // Null means the tool is usable; a string is the message to show.
            var r = await RunAsync(tool, ["-version"], CancellationToken.None);
            if (r.ExitCode == 0)
                return null;
            return $"{tool} -version failed: {r.Stderr.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return $"{tool} not found on PATH (on Debian: apt-get install -y ffmpeg)";
        }
    }

    public sealed record Probe(int Width, int Height, int Frames, double Fps, double Duration, bool HasAudio);

    public static async Task<Probe> ProbeAsync(string file, CancellationToken ct)
    {
        var r = await RunAsync("ffprobe",
            ["-v", "error", "-count_packets", "-show_entries", "stream=codec_type,width,height,r_frame_rate,nb_read_packets:format=duration",
             "-of", "default=noprint_wrappers=1", file], ct);
        if (r.ExitCode != 0)
            throw new InvalidOperationException($"ffprobe failed on {file}: {r.Stderr.Trim()}");
        int w = 0, h = 0, frames = 0;
        double fps = 0, duration = 0;
        bool audio = false;
        foreach (var line in System.Text.Encoding.UTF8.GetString(r.Stdout).Split('\n'))
        {
            var kv = line.Trim().Split('=', 2);
            if (kv.Length != 2)
                continue;
            // The "== 0" guards keep the first non-zero value, so with the video stream listed
            // first, the packet count of a later audio stream does not replace its frame count.
            switch (kv[0])
            {
                case "codec_type" when kv[1] == "audio": audio = true; break;
                case "width" when w == 0: w = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                case "height" when h == 0: h = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                case "nb_read_packets" when frames == 0: frames = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                // The rate comes as a fraction: "30000/1001" gives about 29.97, and a plain "30"
                // is divided by 1.
                case "r_frame_rate" when fps == 0:
                    var q = kv[1].Split('/');
                    fps = double.Parse(q[0], CultureInfo.InvariantCulture) / (q.Length > 1 ? double.Parse(q[1], CultureInfo.InvariantCulture) : 1);
                    break;
                case "duration" when kv[1] != "N/A": duration = double.Parse(kv[1], CultureInfo.InvariantCulture); break;
            }
        }
        return new Probe(w, h, frames, fps, duration, audio);
    }
}
