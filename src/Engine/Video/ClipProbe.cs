/*
 * Run asks ffprobe for a few fields of the first video stream as JSON, and Parse turns that answer
 * into a ClipInfo. Missing streams or picture size end in a VideoException, while a missing rate,
 * length or frame count falls back to a default. The small Get helpers make that possible by
 * returning null or 0 for an absent or mistyped field instead of throwing.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Video;

/// <summary>Reads a clip's first video stream with ffprobe.</summary>
public static class ClipProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>Probes <paramref name="path"/>; throws <see cref="VideoException"/> with a readable reason when it is no playable video.</summary>
    public static ClipInfo Run(string path, CancellationToken ct = default)
    {
        // Asks for two frame rates and for the length of both stream and container, because Parse
        // falls back from one to the other. The error log level keeps stderr short, so its first
        // line can serve as the reason.
        var args = new[]
        {
            "-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate,duration,nb_frames:stream_side_data=rotation:format=duration",
            "-of", "json", FfmpegTools.InputArg(path),
        };
        var (code, stdout, stderr) = FfmpegTools.Run(FfmpegTools.Ffprobe, args, Timeout, ct);
        if (code != 0)
            throw new VideoException($"not a playable video: {FirstLine(stderr, "ffprobe failed")}");
        return Parse(stdout);
    }

    /// <summary>Turns ffprobe's JSON answer into a <see cref="ClipInfo"/>.</summary>
    public static ClipInfo Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new VideoException($"not a playable video: unreadable probe answer ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (!root.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array || streams.GetArrayLength() == 0)
                throw new VideoException("not a playable video: it has no video stream");
            var s = streams[0];
            // A missing size reads as 0, so the check below covers absent and senseless sizes
            // alike.
            int w = GetInt(s, "width"), h = GetInt(s, "height");
            if (w <= 0 || h <= 0)
                throw new VideoException($"not a playable video: its picture is {w}×{h} pixels");
            int rotation = 0;
            if (s.TryGetProperty("side_data_list", out var sd) && sd.ValueKind == JsonValueKind.Array)
                foreach (var d in sd.EnumerateArray())
                    if (d.TryGetProperty("rotation", out var r) && r.TryGetDouble(out var rv)) rotation = (int)Math.Round(rv);
            // The remainder keeps its sign, hence Abs: -90 and 270 both give 90 and swap, 180
            // gives 0 and does not. A 1920×1080 clip with rotation -90 becomes 1080×1920.
            if (Math.Abs(rotation % 180) == 90) (w, h) = (h, w); // ffmpeg turns such frames upright when decoding

            var info = new ClipInfo { width = w, height = h };
            // The average rate is tried first; an answer such as "0/0" is refused and the second
            // rate is tried. If both fail, ClipInfo keeps its 30/1.
            if (TryRate(GetString(s, "avg_frame_rate"), out var text, out var fps) || TryRate(GetString(s, "r_frame_rate"), out text, out fps))
            {
                info.frameRateText = text; info.frameRate = fps;
            }
            info.duration = GetDouble(s, "duration");
            // Goes through GetDouble because that reads a number given as text too; 0 means the
            // count is unknown.
            info.frameCount = (long)GetDouble(s, "nb_frames");
            // Some streams state no length of their own, so the container's is used; if that is
            // missing too, the length stays 0.
            if (info.duration <= 0 && root.TryGetProperty("format", out var fmt)) info.duration = GetDouble(fmt, "duration");
            return info;
        }
    }

    /// <summary>Accepts "num/den" or a plain number between 1 and 240 frames per second.</summary>
    internal static bool TryRate(string? s, out string text, out double fps)
    {
        text = ""; fps = 0;
        if (string.IsNullOrEmpty(s)) return false;
        var parts = s.Split('/');
        // NumberStyles.None accepts digits only, so signs and spaces are refused, and d > 0 rules
        // out division by zero. "30000/1001" gives about 29.97 while the text keeps the exact
        // fraction.
        if (parts.Length == 2
            && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d > 0)
        {
            fps = (double)n / d;
            text = $"{n}/{d}";
        }
        else if (parts.Length == 1 && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            fps = v;
            text = v.ToString("R", CultureInfo.InvariantCulture);
        }
        // Text that did not parse left fps at 0 and fails here too. The out values may be filled
        // even on false, so callers must go by the result.
        return fps >= 1 && fps <= 240;
    }

    static string? GetString(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A fraction or a number too large for an int also gives 0.
    /// </summary>
    static int GetInt(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    /// <summary>
    /// Reads JSON numbers and numeric strings. Text that is not a positive number, such as "N/A",
    /// becomes 0, which callers treat as unknown.
    /// </summary>
    static double GetDouble(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        return v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? d : 0;
    }

    /// <summary>
    /// Blank lines are skipped, and Trim also drops the carriage return of Windows line ends.
    /// </summary>
    internal static string FirstLine(string text, string fallback)
    {
        foreach (var line in text.Split('\n'))
        {
            var t = line.Trim();
            if (t.Length > 0) return t;
        }
        return fallback;
    }
}
