using System.Globalization;
using System.Text;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// Keeps the player's settings (<see cref="PlayerSettings"/>) in a file of their own in the data
/// folder, <see cref="FILE_NAME"/>, beside the preferences:
/// <code>
/// # video jigsaw settings v1
/// musicVolume=0.8
/// effectsVolume=1
/// showTimeAndMoves=1
/// reducedMotion=0
/// pauseOnFocusLoss=1
/// fullScreen=0
/// language=de
/// end
/// </code>
/// A key left out keeps its default; <c>pauseOnFocusLoss</c> is written only once the player has
/// chosen it, so until then the VJ_PAUSE_ON_FOCUS_LOSS variable decides
/// (<see cref="PauseOnFocusLoss"/>). Unknown keys are ignored (a later version's file still
/// loads). A file that is not this format — no header, no end line (cut short), a line without
/// "=", a value out of range — is moved aside with <see cref="CorruptFile"/> (one line in the
/// log) and the defaults are used. Writes are whole-file and atomic (<see cref="AtomicFile"/>):
/// a kill at any moment leaves the old file or the new one. A write that fails (full disk, no
/// permission) is logged once, the values stay in force for this run and
/// <see cref="LastSaveFailed"/> lets the settings panel say so.
/// </summary>
public static class SettingsStore
{
    public const string FILE_NAME = "settings.txt";
    const string HEADER = "# video jigsaw settings v1";

    static string? path;
    static bool pauseChosen;
    static string? lastFailure;

    /// <summary>True when the last save did not reach the disk.</summary>
    public static bool LastSaveFailed { get; private set; }

    /// <summary>Whether the game pauses while another window has the focus: the player's choice once made, else VJ_PAUSE_ON_FOCUS_LOSS.</summary>
    public static bool PauseOnFocusLoss => pauseChosen ? PlayerSettings.pauseOnFocusLoss : Settings.PauseOnFocusLoss;

    internal static void ResetStatics() { path = null; pauseChosen = false; lastFailure = null; LastSaveFailed = false; }

    /// <summary>Reads the settings file of <paramref name="dataPath"/> into <see cref="PlayerSettings"/> (defaults where it has none) and raises its change event.</summary>
    public static void Load(string dataPath)
    {
        path = Path.Combine(dataPath, FILE_NAME);
        PlayerSettings.ResetValues();
        pauseChosen = false;
        string[]? lines = null;
        try { if (File.Exists(path)) lines = File.ReadAllLines(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings file {path} cannot be read ({e.Message}); using the default settings");
        }
        if (lines != null)
        {
            string? problem = Parse(lines);
            if (problem != null)
            {
                PlayerSettings.ResetValues();
                pauseChosen = false;
                CorruptFile.MoveAside(path, $"settings file {path} is corrupt ({problem})", "using the default settings");
            }
        }
        if (!pauseChosen) PlayerSettings.pauseOnFocusLoss = Settings.PauseOnFocusLoss;
        PlayerSettings.RaiseChanged();
    }

    /// <summary>Applies the lines of a settings file; returns what is wrong with them, or null.</summary>
    internal static string? Parse(string[] lines)
    {
        if (lines.Length == 0 || lines[0].Trim() != HEADER) return "no settings header";
        bool end = false;
        for (int i = 1; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.Length == 0 || l.StartsWith('#')) continue;
            if (l == "end") { end = true; break; }
            int eq = l.IndexOf('=');
            if (eq <= 0) return $"line {i + 1} is not key=value";
            string k = l[..eq], v = l[(eq + 1)..];
            switch (k)
            {
                case "musicVolume": if (!Volume(v, out PlayerSettings.musicVolume)) return $"musicVolume {v}"; break;
                case "effectsVolume": if (!Volume(v, out PlayerSettings.effectsVolume)) return $"effectsVolume {v}"; break;
                case "showTimeAndMoves": if (!Flag(v, out PlayerSettings.showTimeAndMoves)) return $"showTimeAndMoves {v}"; break;
                case "reducedMotion": if (!Flag(v, out PlayerSettings.reducedMotion)) return $"reducedMotion {v}"; break;
                case "pauseOnFocusLoss": if (!Flag(v, out PlayerSettings.pauseOnFocusLoss)) return $"pauseOnFocusLoss {v}"; pauseChosen = true; break;
                case "fullScreen": if (!Flag(v, out PlayerSettings.fullScreen)) return $"fullScreen {v}"; break;
                case "language":
                    if (Array.IndexOf(LANGUAGE_CODES, v) < 0) return $"language {v}";
                    PlayerSettings.language = v;
                    break;
                default: break; // a later version's key
            }
        }
        return end ? null : "cut short (no end line)";
    }

    static bool Volume(string v, out float f) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && f >= 0 && f <= 1;

    static bool Flag(string v, out bool b)
    {
        b = v == "1";
        return v is "0" or "1";
    }

    /// <summary>The language choices as stored ("" follows the system) and as the player reads them.</summary>
    public static readonly string[] LANGUAGE_CODES = ["", "en", "de", "fr", "es"];
    public static readonly string[] LANGUAGE_NAMES = ["System", "English", "Deutsch", "Français", "Español"];

    /// <summary>The file's text for the current values.</summary>
    internal static string Format()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(HEADER).Append('\n');
        sb.Append("musicVolume=").Append(PlayerSettings.musicVolume.ToString("0.###", inv)).Append('\n');
        sb.Append("effectsVolume=").Append(PlayerSettings.effectsVolume.ToString("0.###", inv)).Append('\n');
        sb.Append("showTimeAndMoves=").Append(PlayerSettings.showTimeAndMoves ? '1' : '0').Append('\n');
        sb.Append("reducedMotion=").Append(PlayerSettings.reducedMotion ? '1' : '0').Append('\n');
        if (pauseChosen) sb.Append("pauseOnFocusLoss=").Append(PlayerSettings.pauseOnFocusLoss ? '1' : '0').Append('\n');
        sb.Append("fullScreen=").Append(PlayerSettings.fullScreen ? '1' : '0').Append('\n');
        sb.Append("language=").Append(PlayerSettings.language).Append('\n');
        sb.Append("end\n");
        return sb.ToString();
    }

    /// <summary>The player chose whether to pause while the window is away: from now on that choice wins over the variable.</summary>
    public static void ChoosePauseOnFocusLoss(bool on)
    {
        pauseChosen = true;
        PlayerSettings.pauseOnFocusLoss = on;
    }

    /// <summary>Writes the current values (after <see cref="Load"/>; before it, nothing is written).</summary>
    public static void Save()
    {
        if (path == null) return;
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(Format()));
            LastSaveFailed = false;
            lastFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveFailed = true;
            // One line per kind of failure, not one per click.
            if (lastFailure != e.Message) Log.Warning($"settings not saved to {path}: {e.Message}");
            lastFailure = e.Message;
        }
    }
}
