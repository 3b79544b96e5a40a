/*
 * Saves float audio channels as OGG by writing a temporary WAV beside the target and having an
 * external ffmpeg process convert it. WriteOgg drives that path through WriteWav and RunFfmpeg.
 * RequireFfmpeg uses the same runner to list the encoders, so a caller can find out that the tool
 * is unusable before spending time on rendering.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace ArtGen.Audio;

/// <summary>Writes 16-bit PCM WAV and turns it into OGG Vorbis with the ffmpeg tool.</summary>
public static class OggEncoder
{
    const string InstallHint = "install it with 'apt-get install -y ffmpeg'";

    /// <summary>Fails with a clear message when ffmpeg or its Vorbis encoder is not available.</summary>
    public static void RequireFfmpeg()
    {
        string encoders;
        try
        {
            encoders = RunFfmpeg("-hide_banner", "-encoders");
        }
        catch (Win32Exception)
        {
            // Process.Start throws Win32Exception when the executable cannot be started, which is
            // how a missing ffmpeg shows up.
            throw new ArtGenException($"ffmpeg was not found on PATH; {InstallHint}");
        }
        if (!encoders.Contains("libvorbis"))
            throw new ArtGenException($"this ffmpeg has no libvorbis encoder; {InstallHint} (Debian's build includes it)");
    }

    public static void WriteOgg(string path, int sampleRate, params float[][] channels)
    {
        string wav = path + ".tmp.wav";
        try
        {
            WriteWav(wav, sampleRate, channels);
            // bitexact keeps the stream serial number fixed so reruns give identical files.
            RunFfmpeg("-y", "-loglevel", "error", "-f", "wav", "-i", wav,
                "-c:a", "libvorbis", "-q:a", "4", "-fflags", "+bitexact", "-flags:a", "+bitexact", path);
        }
        finally
        {
            // Runs after a failed conversion too, so no temporary file stays behind while the
            // exception travels on.
            if (File.Exists(wav))
                File.Delete(wav);
        }
    }

    public static void WriteWav(string path, int sampleRate, float[][] channels)
    {
        int ch = channels.Length;
        // The first channel sets the length: at least one channel is required, and the others must
        // be no shorter.
        int n = channels[0].Length;
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = n * ch * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: the 44-byte header less 8, plus the
        // samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)ch);
        w.Write(sampleRate);
        w.Write(sampleRate * ch * 2);
        w.Write((short)(ch * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        var frame = new byte[dataBytes];
        int o = 0;
        for (int i = 0; i < n; i++)
            for (int c = 0; c < ch; c++)
            {
                // Clamping makes overshoots clip instead of wrapping to the opposite sign: 1.2
                // scales to 39320 and is stored as 32767.
                short s = (short)Math.Clamp(MathF.Round(channels[c][i] * 32767f), -32768f, 32767f);
                // Samples are interleaved by channel, low byte first, as WAV expects.
                frame[o++] = (byte)s;
                frame[o++] = (byte)(s >> 8);
            }
        w.Write(frame);
    }

    static string RunFfmpeg(params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList handles the quoting, so paths with spaces arrive whole.
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new ArtGenException($"could not start ffmpeg; {InstallHint}");
        // Both streams are drained while the process runs. If either pipe filled up unread, ffmpeg
        // would block on writing and WaitForExit would never return.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg exited with {p.ExitCode}: {stderr.Result.Trim()}");
        return stdout.Result;
    }
}
