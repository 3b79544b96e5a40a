using Engine;

namespace VideoJigsaw;

/// <summary>
/// Keeps the texts on screen in the player's language. A fixed text of the scene is bound once
/// (<see cref="Bind"/>: the text and the call that translates it) and is written again whenever
/// the language changes; a part of the game that builds a text from its state (the loading
/// screen's "Level N", a notice) listens to <see cref="Changed"/> and writes it again itself.
///
/// The language follows <see cref="PlayerSettings.language"/> (empty: the environment, see
/// <see cref="LanguageChoice"/>): a raised <see cref="PlayerSettings.Changed"/> switches it at
/// once.
/// </summary>
public static class Texts
{
    static readonly List<(Text text, Func<string> source)> bound = new();

    /// <summary>Raised on the main thread after the language changed and the bound texts were written again.</summary>
    public static event Action? Changed;

    /// <summary>Writes <paramref name="source"/>'s text into <paramref name="text"/> now and after every change of language.</summary>
    /// <example><c>Texts.Bind(exitText, () => Tr._("Exit the game?"));</c></example>
    public static Text Bind(Text text, Func<string> source)
    {
        bound.Add((text, source));
        text.text = source();
        return text;
    }

    /// <summary>Follows the player's settings: the language chosen there, or the environment's.</summary>
    static void FollowSettings()
    {
        if (PlayerSettings.language != chosen)
        {
            chosen = PlayerSettings.language;
            Tr.Choose(chosen);
        }
    }

    static string chosen = "";

    static void OnLanguageChanged()
    {
        Log.Info($"language: {Tr.Language}");
        foreach (var (text, source) in bound) text.text = source();
        Changed?.Invoke();
    }

    /// <summary>Unbinds every text and follows the (reset) settings; runs after <see cref="PlayerSettings"/>' own reset.</summary>
    internal static void ResetStatics()
    {
        bound.Clear();
        Changed = null;
        Tr.Changed -= OnLanguageChanged;
        Tr.Changed += OnLanguageChanged;
        PlayerSettings.Changed += FollowSettings;
        chosen = "";
        Tr.Choose("");
    }
}
