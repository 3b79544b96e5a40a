namespace Engine.Storage;

/// <summary>
/// Whether a preferences key is one the program itself writes (see <see cref="Prefs"/>). Takes
/// the key as characters so a load can ask about every line of a large file without making a
/// string of each; must be cheap and answer true for a bounded set of keys.
/// </summary>
public delegate bool PrefsKeyFilter(ReadOnlySpan<char> key);
