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
/// loads). A damaged file costs only its damaged lines: a line without "=" or a value out of
/// range keeps that setting's default, a missing header or end line (cut short) loses nothing
/// else; every readable setting is kept, a copy of the original is kept with
/// <see cref="CorruptFile.KeepCopy"/> (one line in the log, the player told once in the menu) and
/// the cleaned file is written back. Only a file with nothing readable in it (no header and no
/// setting) is moved aside whole and the defaults are used. Writes are whole-file and atomic (<see cref="AtomicFile"/>):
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
            string? problem = Parse(lines, out bool readable);
            if (problem != null && !readable)
            {
                PlayerSettings.ResetValues();
                pauseChosen = false;
                CorruptFile.MoveAside(path, $"settings file {path} is corrupt ({problem})", "using the default settings");
            }
            else if (problem != null)
            {
                CorruptFile.KeepCopy(path, $"settings file {path} is damaged ({problem})", "the other settings kept");
                Save();
            }
        }
        if (!pauseChosen) PlayerSettings.pauseOnFocusLoss = Settings.PauseOnFocusLoss;
        PlayerSettings.RaiseChanged();
    }

    /// <summary>Applies the lines of a settings file; returns what is wrong with them, or null.</summary>
    internal static string? Parse(string[] lines) => Parse(lines, out _);

    /// <summary>
    /// Applies every readable line of a settings file (a damaged one leaves its setting as it was);
    /// returns what is wrong with them, or null for a whole file. <paramref name="readable"/>: the
    /// header or at least one setting could be read.
    /// </summary>
    internal static string? Parse(string[] lines, out bool readable)
    {
        var problems = new List<string>();
        bool header = lines.Length > 0 && lines[0].Trim() == HEADER;
        if (!header) problems.Add("no settings header");
        readable = header;
        bool end = false;
        for (int i = header ? 1 : 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.Length == 0 || l.StartsWith('#')) continue;
            if (l == "end") { end = true; break; }
            int eq = l.IndexOf('=');
            if (eq <= 0) { problems.Add($"line {i + 1} is not key=value"); continue; }
            string k = l[..eq], v = l[(eq + 1)..];
            bool ok = true;
            switch (k)
            {
                case "musicVolume": ok = Volume(v, ref PlayerSettings.musicVolume); break;
                case "effectsVolume": ok = Volume(v, ref PlayerSettings.effectsVolume); break;
                case "showTimeAndMoves": ok = Flag(v, ref PlayerSettings.showTimeAndMoves); break;
                case "reducedMotion": ok = Flag(v, ref PlayerSettings.reducedMotion); break;
                case "pauseOnFocusLoss": ok = Flag(v, ref PlayerSettings.pauseOnFocusLoss); if (ok) pauseChosen = true; break;
                case "fullScreen": ok = Flag(v, ref PlayerSettings.fullScreen); break;
                case "language":
                    ok = Array.IndexOf(LANGUAGE_CODES, v) >= 0;
                    if (ok) PlayerSettings.language = v;
                    break;
                default: break; // a later version's key
            }
            if (ok) readable = true;
            else problems.Add($"{k} {v}");
        }
        if (!end) problems.Add("cut short (no end line)");
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    /// <summary>A volume 0..1 into <paramref name="f"/>; false (and <paramref name="f"/> as it was) for anything else.</summary>
    static bool Volume(string v, ref float f)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !(x >= 0 && x <= 1)) return false;
        f = x;
        return true;
    }

    /// <summary>"0" or "1" into <paramref name="b"/>; false (and <paramref name="b"/> as it was) for anything else.</summary>
    static bool Flag(string v, ref bool b)
    {
        if (v is not ("0" or "1")) return false;
        b = v == "1";
        return true;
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
