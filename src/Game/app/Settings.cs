using Engine;

namespace VideoJigsaw;

/// <summary>
/// The game's own settings from the environment, read once at start-up through the engine's
/// <see cref="SettingsSource"/> (one prefix, <c>VJ_</c>), beside <see cref="EngineSettings"/>.
/// Every variable is listed in <see cref="Variables"/> with its default, as in the README.
/// </summary>
public sealed record GameSettings
{
    public static readonly SettingInfo ClipBaseVar = new("VJ_CLIP_BASE",
        "the embedded clip host (else `http://127.0.0.1:8765/`)", "the http(s) address the clips come from (`--clip-base` wins)");
    public static readonly SettingInfo AppUrlVar = new("VJ_APP_URL", "`https://videojigsaw.example.com/store`", "the store page the rate prompt opens");
    public static readonly SettingInfo AdUnitVar = new("VJ_AD_UNIT", "`house/interstitial-main`", "the advert unit id asked of the advert host");
    public static readonly SettingInfo AdsVar = new("VJ_ADS", "on", "off: no adverts between levels (as `--no-ads`)");
    public static readonly SettingInfo PauseVar = new("VJ_PAUSE_ON_FOCUS_LOSS", "1",
        "0: keep playing while another window has the focus (a minimised window pauses either way)");

    public static readonly SettingInfo BoardTraceVar = new("VJ_BOARD_TRACE", "unset",
        "benchmarks: a file the game appends one line to, unbuffered, each time it hands a board to the writer (bench/board-kill-loop.sh)");

    /// <summary>Every variable the game reads.</summary>
    public static readonly IReadOnlyList<SettingInfo> Variables = [ClipBaseVar, AppUrlVar, AdUnitVar, AdsVar, PauseVar, BoardTraceVar];

    /// <summary>The clip host's base address from the environment; null: the embedded host or <see cref="Settings.DefaultClipBase"/>.</summary>
    public string? ClipBase { get; init; }
    public string AppUrl { get; init; } = "https://videojigsaw.example.com/store";
    public string AdUnit { get; init; } = "house/interstitial-main";
    public bool AdsOff { get; init; }
    public bool PauseOnFocusLoss { get; init; } = true;
    /// <summary>Benchmarks: the file each board handed to the writer is noted in (null: none).</summary>
    public string? BoardTrace { get; init; }
    /// <summary>What reading found worth logging (values not understood).</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    static GameSettings? current;

    /// <summary>The settings of this process, read from the environment on first use (from any thread: one read wins).</summary>
    public static GameSettings Current
    {
        get => current ?? Interlocked.CompareExchange(ref current, Read(SettingsSource.FromEnvironment()), null) ?? current!;
        set => current = value;
    }

    public static GameSettings Read(SettingsSource s)
    {
        var d = new GameSettings();
        var r = new GameSettings
        {
            ClipBase = s.Text(ClipBaseVar),
            AppUrl = s.Text(AppUrlVar) ?? d.AppUrl,
            AdUnit = s.Text(AdUnitVar) ?? d.AdUnit,
            AdsOff = !s.Flag(AdsVar, true),
            PauseOnFocusLoss = s.Flag(PauseVar, true),
            BoardTrace = s.Text(BoardTraceVar),
        };
        return r with { Notes = s.Notes.ToArray() };
    }
}

/// <summary>
/// The deployment settings the game uses while it runs: built-in defaults, overridden by the
/// environment (<see cref="GameSettings"/>) and by the command line, which the desktop entry
/// point applies before the game starts.
/// </summary>
public static class Settings
{
    /// <summary>Store page of the game (VJ_APP_URL).</summary>
    public static string AppUrl = GameSettings.Current.AppUrl;
    /// <summary>Base address of the clip host; the level addresses are built on it (VJ_CLIP_BASE or --clip-base).</summary>
    public static string ClipBase = GameSettings.Current.ClipBase ?? DefaultClipBase;
    /// <summary>Where the embedded clip host listens unless told otherwise.</summary>
    public const string DefaultClipBase = "http://127.0.0.1:8765/";
    /// <summary>The interstitial ad unit identifier (VJ_AD_UNIT).</summary>
    public static string AdInterstitialId = GameSettings.Current.AdUnit;
    /// <summary>No adverts between levels (VJ_ADS=off or --no-ads).</summary>
    public static bool AdsOff = GameSettings.Current.AdsOff;
    /// <summary>
    /// Pause music and the clip while the window does not have the focus (VJ_PAUSE_ON_FOCUS_LOSS,
    /// default on; 0 turns it off, for players who watch the board on a second screen). A
    /// minimised or hidden window pauses either way.
    /// </summary>
    public static bool PauseOnFocusLoss = GameSettings.Current.PauseOnFocusLoss;
}
