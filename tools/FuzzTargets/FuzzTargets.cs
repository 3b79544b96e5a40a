namespace VideoJigsaw.Fuzzing;

/// <summary>
/// Every fuzz target by name: each takes the bytes a player or a file could hand one of the
/// game's parsers and returns normally when the parser did its job (took the input, or refused
/// it the way it documents); anything else it throws is a crash. bench/fuzz.sh runs them under
/// afl-fuzz; the replay tests run the committed seeds and crashes through the same bodies.
/// </summary>
public static class FuzzTargets
{
    static readonly Dictionary<string, Action<byte[]>> targets = new(StringComparer.Ordinal)
    {
        ["input-script"] = InputScriptTarget.Run,
        ["prefs"] = PrefsTarget.Run,
        ["reminders"] = RemindersTarget.Run,
        ["reminders-shown"] = ShownRemindersTarget.Run,
        ["command-line"] = CommandLineTargets.Game,
        ["cliphost-command-line"] = CommandLineTargets.ClipHost,
        ["cliphost-request"] = ClipHostTarget.Run,
        ["saved-board"] = SavedBoardTarget.Run,
        ["stats"] = StatsTarget.Run,
        ["settings"] = SettingsTarget.Run,
    };

    /// <summary>The targets' names, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = targets.Keys.ToArray();

    /// <summary>Runs one input through a target; throws what the parser let escape.</summary>
    public static void Run(string name, byte[] input)
    {
        if (!targets.TryGetValue(name, out var run)) throw new ArgumentException($"no fuzz target '{name}' (one of: {string.Join(", ", Names)})", nameof(name));
        Log.EchoToStderr = false;
        run(input);
    }

    /// <summary>Stops the clip host a target started and removes the targets' temporary folders.</summary>
    public static void Cleanup()
    {
        ClipHostTarget.Stop();
        Scratch.Remove();
    }
}
