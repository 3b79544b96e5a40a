using System.Text;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// The settings file (settings.txt), read line by line as the game reads it: whatever the damage,
/// the values applied are in range; a whole file's values write out and read back the same.
/// </summary>
static class SettingsTarget
{
    public static string[] Lines(byte[] input)
    {
        var lines = new List<string>();
        using var r = new StreamReader(new MemoryStream(input), Encoding.UTF8);
        while (r.ReadLine() is string l) lines.Add(l);
        return lines.ToArray();
    }

    public static void Run(byte[] input)
    {
        SettingsStore.ResetStatics();
        PlayerSettings.ResetValues();
        // Damaged or whole, what was applied is in range.
        bool whole = SettingsStore.Parse(Lines(input)) == null;
        Check.That(PlayerSettings.musicVolume is >= 0 and <= 1 && PlayerSettings.effectsVolume is >= 0 and <= 1, $"volumes {PlayerSettings.musicVolume}, {PlayerSettings.effectsVolume}");
        Check.That(Array.IndexOf(SettingsStore.LANGUAGE_CODES, PlayerSettings.language) >= 0, $"language '{PlayerSettings.language}'");
        if (!whole) return;
        var written = SettingsStore.Format();
        PlayerSettings.ResetValues();
        var problem = SettingsStore.Parse(Lines(Encoding.UTF8.GetBytes(written)));
        Check.That(problem == null && SettingsStore.Format() == written, $"the settings as written do not read back ({problem}):\n{written}");
    }
}
