using Engine;

namespace VideoJigsaw;

/// <summary>
/// Polite in the background: while the window is minimised or hidden, or has lost the focus
/// (unless <see cref="SettingsStore.PauseOnFocusLoss"/> is off: the
/// player's setting once chosen, else VJ_PAUSE_ON_FOCUS_LOSS), the game pauses — the music and any
/// sound effect hold their place, the board's clip holds its frame, and game time stands still
/// (<see cref="GameHost.Paused"/>), so every delayed call waits too: the music check, the clip
/// file's deletion, the advert's 90 s between load attempts, the next button's delay. All of
/// it goes on where it stopped when the player comes back.
///
/// Only sources this pause stopped are resumed: music paused for an advert stays paused until
/// the advert closes, as the advert expects.
/// </summary>
public sealed class BackgroundPause : Behaviour
{
    readonly List<AudioSource> held = new();
    /// <summary>The game is paused because the window is away.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>How often it paused (for tests and the log).</summary>
    public int Pauses { get; private set; }

    protected override void Update()
    {
        var h = GameHost.Current!;
        bool away = !h.WindowVisible || (SettingsStore.PauseOnFocusLoss && !h.WindowFocused);
        if (away == IsPaused) return;
        if (away) Pause(h.WindowVisible ? "the window lost the focus" : "the window is minimised or hidden");
        else Resume();
    }

    void Pause(string why)
    {
        IsPaused = true;
        Pauses++;
        held.Clear();
        if (Audio.tf != null && !Audio.tf.IsDestroyed) Hold(Audio.tf);
        GameHost.Current!.Paused = true;
        Log.Info($"paused: {why}");
    }

    void Hold(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is AudioSource s && s.isPlaying) { s.Pause(); held.Add(s); }
        foreach (var ch in o.Children) Hold(ch);
    }

    void Resume()
    {
        IsPaused = false;
        GameHost.Current!.Paused = false;
        foreach (var s in held)
            if (s.gameObject != null && !s.gameObject.IsDestroyed && s.isPaused) s.UnPause();
        held.Clear();
        Log.Info("resumed: the window is back");
    }
}
