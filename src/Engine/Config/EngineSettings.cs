namespace Engine.Config;

/// <summary>
/// The engine's settings from the environment, read once at start-up (<see cref="Current"/>).
/// Every variable the engine reads is listed in <see cref="Variables"/> with its default; the
/// README's table shows the same list. The game keeps its own settings in the same way
/// (<c>VideoJigsaw.GameSettings</c>), read through the same <see cref="SettingsSource"/>.
/// </summary>
public sealed record EngineSettings
{
    public static readonly SettingInfo ContentVar = new("VJ_CONTENT",
        "beside the program, the repository checkout, `../share/videojigsaw`, then `$XDG_DATA_DIRS`", "the generated content folder (`--content` wins)");
    public static readonly SettingInfo FontVar = new("VJ_FONT",
        "a `.ttf` in the content's `fonts/` folder, else DejaVu Sans Bold found by fontconfig", "the TrueType font the interface is drawn with");
    public static readonly SettingInfo FfmpegVar = new("VJ_FFMPEG", "`ffmpeg` on the PATH", "the ffmpeg program that decodes clips", "VIDEOJIGSAW_FFMPEG");
    public static readonly SettingInfo FfprobeVar = new("VJ_FFPROBE", "`ffprobe` on the PATH", "the ffprobe program that reads a clip's size and rate", "VIDEOJIGSAW_FFPROBE");
    public static readonly SettingInfo VSyncVar = new("VJ_VSYNC", "1", "0: no vertical sync (frames as fast as they go, for measuring)");
    public static readonly SettingInfo MemCheckVar = new("VJ_MEMCHECK", "0",
        "1: a full garbage collection before each memory line in the log (benchmarks: live memory, not garbage)");

    public static readonly SettingInfo RedrawVar = new("VJ_REDRAW", "changed",
        "always: draw and present every frame, also those that show nothing new (for measuring)");
    public static readonly SettingInfo FrameLogVar = new("VJ_FRAME_LOG", "none",
        "FILE: every frame's figures, step by step, written to FILE at quit (`bench/lib/framestats.py FILE` summarises it)");
    public static readonly SettingInfo JitWarmupVar = new("VJ_JIT_WARMUP", "1",
        "0: the game's code is not compiled in the background while the logo shows");
    public static readonly SettingInfo ExecTimeVar = new("VJ_EXEC_TIME", "the process start",
        "Unix time in seconds at which a launcher script replaced itself with the game (`./play.sh` sets it): the start-up log line counts from there, not from the script's own start");

    /// <summary>Every variable the engine reads.</summary>
    public static readonly IReadOnlyList<SettingInfo> Variables =
        [ContentVar, FontVar, FfmpegVar, FfprobeVar, VSyncVar, MemCheckVar, RedrawVar, FrameLogVar, JitWarmupVar, ExecTimeVar];

    /// <summary>The content folder; null: the default lookup (<see cref="ContentFolder.Default"/>).</summary>
    public string? Content { get; init; }
    /// <summary>The interface font's file; null: the default font lookup.</summary>
    public string? Font { get; init; }
    public string Ffmpeg { get; init; } = "ffmpeg";
    public string Ffprobe { get; init; } = "ffprobe";
    public bool VSync { get; init; } = true;
    public bool MemCheck { get; init; }
    /// <summary>Draw every frame, also those that show nothing new (VJ_REDRAW=always).</summary>
    public bool RedrawAlways { get; init; }
    /// <summary>Where every frame's figures go at quit; null: nowhere.</summary>
    public string? FrameLog { get; init; }
    public bool JitWarmup { get; init; } = true;
    /// <summary>When a launcher handed over to the game (VJ_EXEC_TIME, Unix seconds); null: not given or not a number.</summary>
    public double? ExecTime { get; init; }
    /// <summary>What reading found worth logging (old names, values not understood).</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    static EngineSettings? current;

    /// <summary>The settings of this process, read from the environment on first use (from any thread: one read wins).</summary>
    public static EngineSettings Current
    {
        get => current ?? Interlocked.CompareExchange(ref current, Read(SettingsSource.FromEnvironment()), null) ?? current!;
        set => current = value;
    }

    public static EngineSettings Read(SettingsSource s)
    {
        var r = new EngineSettings
        {
            Content = s.FullPath(ContentVar),
            Font = s.FullPath(FontVar),
            Ffmpeg = s.Text(FfmpegVar) ?? "ffmpeg",
            Ffprobe = s.Text(FfprobeVar) ?? "ffprobe",
            VSync = s.Flag(VSyncVar, true),
            MemCheck = s.Flag(MemCheckVar, false),
            RedrawAlways = s.Text(RedrawVar) == "always",
            FrameLog = s.FullPath(FrameLogVar),
            JitWarmup = s.Flag(JitWarmupVar, true),
            ExecTime = double.TryParse(s.Text(ExecTimeVar), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double t) ? t : null,
        };
        return r with { Notes = s.Notes.ToArray() };
    }
}
