using System.Globalization;
using GetText;
using GetText.Loaders;

namespace Engine.Locale;

/// <summary>
/// The game's translations: every text a player reads goes through one of these calls, with
/// the English text itself as the key (gettext's way), so English needs no catalogue and a
/// missing translation shows the English text.
///
/// <code>
/// Tr._("Exit the game?")                                // a text
/// Tr._n("{0} move", "{0} moves", n)                     // a count: the language's plural rule picks the form
/// Tr._p("menu button", "Rate")                          // a word that means different things in different places
/// Tr.Format(Tr._("Level {0}"), n)                       // numbers and names go in through {0}, {1}, …
/// </code>
///
/// The literal must stand inside the call, so that <c>xgettext</c> (<c>scripts/po.sh</c>) finds
/// it: <c>Tr._(someVariable)</c> translates at run time but no translator sees the text.
///
/// The catalogues are gettext <c>.mo</c> files, <c>locale/&lt;lang&gt;/LC_MESSAGES/videojigsaw.mo</c>
/// in the first of <see cref="Folders"/> that has one (the build compiles them from <c>po/</c>
/// next to the program). The language is picked by <see cref="LanguageChoice"/> from the
/// player's choice (<see cref="Choose"/>) and the environment given to <see cref="Configure"/>.
/// Until <see cref="Configure"/> is called (tests, tools) nothing is read from the process
/// environment and the texts are English. A catalogue that cannot be read is logged once and the
/// game speaks English. Safe to call from any thread: a switch replaces the catalogue in one step.
/// </summary>
public static class Tr
{
    /// <summary>The gettext domain: the catalogues' file name.</summary>
    public const string Domain = "videojigsaw";

    sealed record Loaded(string Language, Catalog? Catalog, CultureInfo Culture);

    static volatile Loaded current = English();
    static Func<string, string?> env = _ => null;
    static string[] folders = Array.Empty<string>();
    static string chosen = "";
    static readonly object gate = new();

    /// <summary>Raised (on the thread that switched) after the language changed.</summary>
    public static event Action? Changed;

    /// <summary>The language in use: a catalogue name such as "de", or "en" for the source texts.</summary>
    public static string Language => current.Language;

    /// <summary>How numbers are written in the language in use (the invariant culture for English).</summary>
    public static CultureInfo Culture => current.Culture;

    /// <summary>Where catalogues are looked for, in order.</summary>
    public static IReadOnlyList<string> Folders => folders;

    /// <summary>The folder next to the program that the build puts the catalogues in.</summary>
    public static string ProgramFolder => Path.Combine(AppContext.BaseDirectory, "locale");

    /// <summary>
    /// The installed places: <c>share/locale</c> of the prefix the program is installed under
    /// (<c>/usr/lib/videojigsaw</c> → <c>/usr/share/locale</c>; the tarball's
    /// <c>lib/videojigsaw</c> → its <c>share/locale</c>), where the packages put the catalogues.
    /// </summary>
    public static string InstalledFolder => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "share", "locale"));

    /// <summary>Where the game looks for catalogues: next to the program (a build), then the installed place.</summary>
    public static string[] DefaultFolders => new[] { ProgramFolder, InstalledFolder };

    /// <summary>
    /// Sets where the language comes from and where catalogues lie, and picks the language.
    /// The desktop passes the process environment; tests pass a table.
    /// </summary>
    /// <param name="environment">Reads LANGUAGE, LC_ALL, LC_MESSAGES, LANG.</param>
    /// <param name="catalogueFolders">Folders holding <c>&lt;lang&gt;/LC_MESSAGES/videojigsaw.mo</c>; null: <see cref="DefaultFolders"/>.</param>
    public static void Configure(Func<string, string?> environment, IEnumerable<string>? catalogueFolders = null)
    {
        lock (gate)
        {
            env = environment;
            folders = (catalogueFolders ?? DefaultFolders).ToArray();
        }
        Apply();
    }

    /// <summary>The player's choice ("de"); empty or null: follow the environment. Applies at once.</summary>
    public static void Choose(string? language)
    {
        lock (gate) chosen = language?.Trim() ?? "";
        Apply();
    }

    /// <summary>Back to the start: English, no environment, no choice (tests).</summary>
    public static void Reset()
    {
        lock (gate) { env = _ => null; folders = Array.Empty<string>(); chosen = ""; unreadable.Clear(); }
        Apply();
    }

    /// <summary>The catalogues found in <see cref="Folders"/> (their language names, sorted).</summary>
    public static List<string> Available()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in folders)
        {
            if (!Directory.Exists(f)) continue;
            foreach (var d in Directory.EnumerateDirectories(f))
                if (File.Exists(CataloguePath(f, Path.GetFileName(d)))) found.Add(Path.GetFileName(d));
        }
        return found.ToList();
    }

    /// <summary>The path of one language's catalogue in one folder.</summary>
    public static string CataloguePath(string folder, string language) =>
        Path.Combine(folder, language, "LC_MESSAGES", Domain + ".mo");

    /// <summary>
    /// Every translation of a catalogue file: the key is the English text (with its context and
    /// U+0004 before it, as gettext stores it), the value its translated forms.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a catalogue that can be read.</exception>
    public static IReadOnlyDictionary<string, string[]> ReadCatalogue(string path) =>
        Load(Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(path))) ?? "", path)?.Catalog?.Translations
            ?? throw new InvalidDataException($"{path} is not a catalogue that can be read");

    /// <summary>Catalogue files that could not be read: logged once, then passed over.</summary>
    static readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    /// <summary>
    /// Picks the language and loads its catalogue. A catalogue that cannot be read is passed
    /// over as if it were not there (the same language in a later folder, else the next
    /// preference, else English), as gettext does.
    /// </summary>
    static void Apply()
    {
        Loaded next;
        bool changed;
        lock (gate)
        {
            string? PathOf(string lang) => folders.Select(f => CataloguePath(f, lang)).FirstOrDefault(p => !unreadable.Contains(p) && File.Exists(p));
            while (true)
            {
                string lang = LanguageChoice.Pick(chosen, env, l => PathOf(l) != null);
                if (lang == current.Language) return;
                if (lang == LanguageChoice.Source) { next = English(); break; }
                var path = PathOf(lang)!;
                var loaded = Load(lang, path);
                if (loaded != null) { next = loaded; break; }
                unreadable.Add(path);
            }
            changed = next.Language != current.Language;
            current = next;
        }
        if (changed) Changed?.Invoke();
    }

    /// <summary>
    /// How the catalogue's language writes numbers. It comes from the catalogue itself rather
    /// than from the system's locale data, so the game writes "1,5" in German the same way with
    /// or without ICU (the release is built with invariant globalization).
    /// </summary>
    static CultureInfo NumbersOf(Catalog c)
    {
        var ci = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // TRANSLATORS: the sign between the whole and the decimal part of a number, as in "1.5 MB"; keep the words before the colon as they are or translate them, only the sign after ": " counts.
        ci.NumberFormat.NumberDecimalSeparator = Lookup(c, N_("decimal separator: ."), null, 0)?.Split(": ")[^1] ?? ".";
        // TRANSLATORS: the sign between groups of three digits, as in "1,000"; the translation keeps "group separator: ".
        ci.NumberFormat.NumberGroupSeparator = Lookup(c, N_("group separator: ,"), null, 0)?.Split(": ")[^1] ?? ",";
        return CultureInfo.ReadOnly(ci);
    }

    static Loaded English() => new(LanguageChoice.Source, null, CultureInfo.InvariantCulture);

    /// <summary>Reads one catalogue; null (with a log line) when it cannot be read.</summary>
    static Loaded? Load(string language, string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var catalog = new Catalog(new MoAstPluralLoader(stream), CultureInfo.InvariantCulture);
            if (catalog.Translations.Count == 0) throw new InvalidDataException("it holds no translation");
            return new Loaded(language, catalog, NumbersOf(catalog));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException
                                      or ArgumentException or IndexOutOfRangeException or OverflowException or InvalidOperationException)
        {
            Log.Warning($"language {language}: the catalogue {path} cannot be read ({e.Message}); it is passed over (the texts stay in English unless another catalogue serves)");
            return null;
        }
    }

    /// <summary>
    /// Marks a text for the catalogues without translating it (gettext's <c>N_</c>): for a text
    /// kept in a field and translated where it is shown, <c>Tr._(field)</c>, or written to the log
    /// in English.
    /// </summary>
    public static string N_(string text) => text;

    /// <summary>The translation of <paramref name="text"/>; the text itself when it has none.</summary>
    public static string _(string text)
    {
        var c = current.Catalog;
        if (c == null || text.Length == 0) return text;
        return Lookup(c, text, null, 0) ?? text;
    }

    /// <summary>The form of a counted text for <paramref name="n"/>: English uses <paramref name="singular"/> for 1 only.</summary>
    public static string _n(string singular, string plural, long n)
    {
        var c = current.Catalog;
        if (c != null && Lookup(c, singular, null, n, plural: true) is string t) return t;
        return n == 1 ? singular : plural;
    }

    /// <summary>The translation of <paramref name="text"/> in a context (gettext's msgctxt).</summary>
    public static string _p(string context, string text)
    {
        var c = current.Catalog;
        if (c == null) return text;
        return Lookup(c, text, context, 0) ?? text;
    }

    /// <summary>A counted text in a context.</summary>
    public static string _pn(string context, string singular, string plural, long n)
    {
        var c = current.Catalog;
        if (c != null && Lookup(c, singular, context, n, plural: true) is string t) return t;
        return n == 1 ? singular : plural;
    }

    /// <summary>Fills {0}, {1}, … of a translated text, numbers written as the language writes them.</summary>
    public static string Format(string translated, params object?[] args) => string.Format(Culture, translated, args);

    static string? Lookup(Catalog c, string id, string? context, long n, bool plural = false)
    {
        var key = context == null ? id : context + "\u0004" + id;
        if (!c.Translations.TryGetValue(key, out var forms) || forms.Length == 0) return null;
        int i = plural ? c.PluralRule.Evaluate(n) : 0;
        if (i < 0 || i >= forms.Length) i = 0;
        var t = forms[i];
        return string.IsNullOrEmpty(t) ? null : t;
    }
}
