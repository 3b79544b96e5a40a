namespace Engine.Config;

/// <summary>
/// Reads settings from the environment (or, in tests, from a dictionary): the one place the
/// program's own variables are looked up. A variable that is set but empty counts as not set.
/// The new name wins over an old one; a value taken from an old name, or one that cannot be
/// understood (the default is used then), leaves a note in <see cref="Notes"/> that the program
/// writes to the log once it has one.
/// </summary>
public sealed class SettingsSource
{
    readonly Func<string, string?> lookup;
    readonly List<string> notes = new();

    public SettingsSource(Func<string, string?> lookup) { this.lookup = lookup; }
    public SettingsSource(IReadOnlyDictionary<string, string> variables)
        : this(n => variables.TryGetValue(n, out var v) ? v : null) { }

    /// <summary>The process environment.</summary>
    public static SettingsSource FromEnvironment() => new(Environment.GetEnvironmentVariable);

    /// <summary>What reading found worth saying: old names in use, values not understood.</summary>
    public IReadOnlyList<string> Notes => notes;

    /// <summary>The setting's text (trimmed), or null when neither its name nor an old name is set.</summary>
    public string? Text(SettingInfo s)
    {
        var v = Raw(s.Name);
        if (v != null) return v;
        foreach (var old in s.OldNames)
        {
            v = Raw(old);
            if (v == null) continue;
            notes.Add($"setting {old} is an old name: use {s.Name}");
            return v;
        }
        return null;
    }

    /// <summary>An on/off setting: 1/on/true/yes or 0/off/false/no (any case); anything else keeps <paramref name="fallback"/>.</summary>
    public bool Flag(SettingInfo s, bool fallback)
    {
        var v = Text(s);
        if (v == null) return fallback;
        switch (v.ToLowerInvariant())
        {
            case "1" or "on" or "true" or "yes": return true;
            case "0" or "off" or "false" or "no": return false;
            default:
                notes.Add($"setting {s.Name}={v} is not understood (0/1, off/on): using the default {(fallback ? "on" : "off")}");
                return fallback;
        }
    }

    /// <summary>A folder or file path, made absolute against the working folder.</summary>
    public string? FullPath(SettingInfo s)
    {
        var v = Text(s);
        if (v == null) return null;
        try { return Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            notes.Add($"setting {s.Name}={v} is not a usable path ({e.Message}): using the default");
            return null;
        }
    }

    string? Raw(string name)
    {
        var v = lookup(name)?.Trim();
        return string.IsNullOrEmpty(v) ? null : v;
    }
}
