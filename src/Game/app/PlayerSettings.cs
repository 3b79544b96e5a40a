namespace VideoJigsaw;

/// <summary>
/// The player's own choices, as they stand now: the values every part of the game reads
/// (sound levels, what the board shows, motion, focus, window, language). The settings panel
/// changes them, keeps them in a file of their own in the data folder and raises
/// <see cref="Changed"/> so that they apply at once. The defaults are what a player gets on a
/// first run.
/// </summary>
public static class PlayerSettings
{
    /// <summary>Music level, 0 (silent) to 1 (as mixed).</summary>
    public static float musicVolume = 1f;
    /// <summary>Sound-effect level, 0 (silent) to 1 (as mixed).</summary>
    public static float effectsVolume = 1f;
    /// <summary>Whether the board shows the time played and the moves made.</summary>
    public static bool showTimeAndMoves = true;
    /// <summary>Shorter fades, few fireworks particles, no easing of lifted pieces.</summary>
    public static bool reducedMotion;
    /// <summary>Whether the game pauses while another window has the focus (minimised, it always pauses).</summary>
    public static bool pauseOnFocusLoss = true;
    /// <summary>Whether the window is full screen.</summary>
    public static bool fullScreen;
    /// <summary>The language chosen by the player (a catalogue name such as "de"); empty: follow the environment.</summary>
    public static string language = "";

    /// <summary>Raised after any of the values above changed.</summary>
    public static event Action? Changed;

    /// <summary>Tells every listener that the values changed.</summary>
    public static void RaiseChanged() => Changed?.Invoke();

    internal static void ResetStatics()
    {
        ResetValues();
        Changed = null;
    }

    /// <summary>The first-run values, listeners kept.</summary>
    internal static void ResetValues()
    {
        musicVolume = 1f; effectsVolume = 1f; showTimeAndMoves = true; reducedMotion = false;
        pauseOnFocusLoss = true; fullScreen = false; language = "";
    }
}
