namespace Engine.Locale;

/// <summary>
/// Which language the player reads, from the environment as gettext reads it, and the choice
/// in the game's own settings above that.
///
/// Order: a language chosen in the game wins; else <c>LANGUAGE</c> (a colon-separated list of
/// preferences, tried in turn), else the locale: the first set of <c>LC_ALL</c>,
/// <c>LC_MESSAGES</c>, <c>LANG</c>. As in gettext, <c>LANGUAGE</c> is ignored when that locale
/// is <c>C</c> or <c>POSIX</c> (a program asked for its untranslated messages); when no locale
/// variable is set at all, <c>LANGUAGE</c> still counts (the game formats nothing by the C
/// library's locale, so a player who set only <c>LANGUAGE</c> means it).
///
/// Each entry (<c>de_AT.UTF-8@euro</c>) is tried as <c>de_AT@euro</c>, <c>de_AT</c>,
/// <c>de@euro</c>, <c>de</c>: the first one with a catalogue is the language. English
/// (<c>en</c>, <c>en_GB</c>, …, <c>C</c>) is the source: an English entry ends the search with
/// the untranslated texts rather than going on to the next preference (plain gettext would go
/// on, since it finds no English catalogue, and show the next language of the list).
/// </summary>
public static class LanguageChoice
{
    /// <summary>The language of the source texts: what the game shows without a catalogue.</summary>
    public const string Source = "en";

    /// <summary>The environment's preferences in order (entries as written, empty ones dropped).</summary>
    public static List<string> Preferences(Func<string, string?> env)
    {
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (!string.IsNullOrEmpty(v)) { locale = v; break; }
        }
        var list = new List<string>();
        bool cLocale = locale is "C" or "POSIX";
        var language = env("LANGUAGE");
        if (!cLocale && !string.IsNullOrEmpty(language))
            list.AddRange(language.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (locale != null) list.Add(locale);
        return list;
    }

    /// <summary>The names one entry is looked up under, most specific first (the codeset dropped).</summary>
    public static List<string> Variants(string entry)
    {
        string lang = entry, modifier = "";
        int at = lang.IndexOf('@');
        if (at >= 0) { modifier = lang[at..]; lang = lang[..at]; }
        int dot = lang.IndexOf('.');
        if (dot >= 0) lang = lang[..dot];
        var names = new List<string>();
        void Add(string n) { if (n.Length > 0 && !names.Contains(n)) names.Add(n); }
        int us = lang.IndexOf('_');
        if (modifier.Length > 0) Add(lang + modifier);
        Add(lang);
        if (us > 0)
        {
            if (modifier.Length > 0) Add(lang[..us] + modifier);
            Add(lang[..us]);
        }
        return names;
    }

    /// <summary>Whether an entry names the source language (English, or the C locale).</summary>
    public static bool IsSource(string entry)
    {
        if (entry is "C" or "POSIX" || entry.StartsWith("C.", StringComparison.Ordinal)) return true;
        var v = Variants(entry);
        return v.Count > 0 && v[^1] == Source;
    }

    /// <summary>
    /// The catalogue to use: <paramref name="chosen"/> when it is set (and has one), else the
    /// first preference of the environment that has one; <see cref="Source"/> for English or
    /// when none of them has a catalogue.
    /// </summary>
    /// <param name="hasCatalogue">Whether a catalogue exists under a name such as "de" or "pt_BR".</param>
    public static string Pick(string? chosen, Func<string, string?> env, Func<string, bool> hasCatalogue)
    {
        var prefs = new List<string>();
        if (!string.IsNullOrWhiteSpace(chosen)) prefs.Add(chosen.Trim());
        prefs.AddRange(Preferences(env));
        foreach (var p in prefs)
        {
            if (IsSource(p)) return Source;
            foreach (var name in Variants(p))
                if (hasCatalogue(name)) return name;
        }
        return Source;
    }
}
