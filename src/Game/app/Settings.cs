namespace VideoJigsaw;

/// <summary>
/// Deployment settings. Each has a built-in default and can be overridden from the command
/// line or the environment by the desktop entry point before the game starts.
/// </summary>
public static class Settings
{
    /// <summary>Store page of the game (VJ_APP_URL).</summary>
    public static string AppUrl = Environment.GetEnvironmentVariable("VJ_APP_URL") ?? "https://videojigsaw.example.com/store";
    /// <summary>Base address of the clip host; the level addresses are built on it (VJ_CLIP_BASE or --clip-base).</summary>
    public static string ClipBase = Environment.GetEnvironmentVariable("VJ_CLIP_BASE") ?? DefaultClipBase;
    /// <summary>Where the embedded clip host listens unless told otherwise.</summary>
    public const string DefaultClipBase = "http://127.0.0.1:8765/";
    /// <summary>The interstitial ad unit identifier (VJ_AD_UNIT).</summary>
    public static string AdInterstitialId = Environment.GetEnvironmentVariable("VJ_AD_UNIT") ?? "house/interstitial-main";
    /// <summary>
    /// Pause music and the clip while the window does not have the focus (VJ_PAUSE_ON_FOCUS_LOSS,
    /// default on; 0 turns it off, for players who watch the board on a second screen). A
    /// minimised or hidden window pauses either way.
    /// </summary>
    public static bool PauseOnFocusLoss = Environment.GetEnvironmentVariable("VJ_PAUSE_ON_FOCUS_LOSS") != "0";
}
