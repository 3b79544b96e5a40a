/*
 * Drives a running game through injected window, key and file-drop events and checks what stops,
 * resumes or is shown. Each test builds its own TestGame, sends an event through a helper that
 * also steps frames so the game can react, and then reads the outcome from the host, the backend
 * and static classes such as Audio, Time and Puzzle. Since settings are static too, a test that
 * changes one has to put it back.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>The pause while the window is away, and the notice of a video that cannot be played.</summary>
public class BackgroundTests
{
    /// <summary>
    /// Injecting only queues input with the backend, so the steps are what let the game react. An
    /// amount of 1 means focused or shown, 0 means focus lost or minimised.
    /// </summary>
    static void Window(TestGame g, InputEventKind kind, bool on, int frames = 2)
    {
        g.Backend.Inject(new InputEvent { kind = kind, amount = on ? 1 : 0 });
        g.Step(frames);
    }

    /// <summary>
    /// The extra half second after reaching the menu lets it run before a test looks at the music.
    /// The caller owns the returned game and disposes it.
    /// </summary>
    static TestGame Menu3s()
    {
        var g = AppTestKit.NewGame();
        AppTestKit.ToMenu(g);
        g.StepSeconds(0.5);
        return g;
    }

    [Fact]
    public void Losing_the_focus_pauses_music_and_game_time_and_coming_back_resumes_both()
    {
        using var g = Menu3s();
        Assert.True(Audio.audioSource.isPlaying, "music plays in the menu");
        int fired = 0;
        // Scheduled before the pause with a delay of 1 second, so the 5 seconds stepped while
        // paused would fire it if delays kept running.
        E.SetTimeout!(() => fired++, 1f);
        float musicAt = Audio.audioSource.time;

        Window(g, InputEventKind.WindowFocus, false);
        Assert.True(g.Host.Paused);
        Assert.True(Audio.audioSource.isPaused);
        // Both snapshots are taken after the pause has taken hold, which is why exact equality can
        // be asserted later.
        double t = Time.time;
        long mixed = g.Host.Mixer.FramesRendered;
        g.StepSeconds(5);
        Assert.Equal(t, Time.time);
        Assert.Equal(0, fired); // delayed calls wait with the game
        Assert.Equal(mixed, g.Host.Mixer.FramesRendered); // nothing is mixed
        Assert.Contains(Log.Recent, l => l.Contains("paused: the window lost the focus"));

        Window(g, InputEventKind.WindowFocus, true);
        Assert.False(g.Host.Paused);
        Assert.True(Audio.audioSource.isPlaying);
        // 1.1 seconds outlasts the full delay, however little of it had elapsed before the pause.
        g.StepSeconds(1.1);
        Assert.Equal(1, fired);
        Assert.True(Audio.audioSource.time > musicAt + 0.5f, "the music goes on from where it was");
        Assert.True(g.Host.Mixer.FramesRendered > mixed);
    }

    [Fact]
    public void With_the_focus_setting_off_only_minimising_pauses()
    {
        // The finally block restores the static setting even when an assertion throws, so later
        // tests see the old value.
        var old = Settings.PauseOnFocusLoss;
        Settings.PauseOnFocusLoss = false;
        try
        {
            using var g = Menu3s();
            Window(g, InputEventKind.WindowFocus, false);
            Assert.False(g.Host.Paused);
            Assert.True(Audio.audioSource.isPlaying);
            int drawn = g.Backend.NullGraphics.FramesRendered;
            g.Step(10);
            Assert.Equal(drawn + 10, g.Backend.NullGraphics.FramesRendered); // out of focus but shown: drawn
            Window(g, InputEventKind.WindowShown, false);
            Assert.True(g.Host.Paused);
            Assert.True(Audio.audioSource.isPaused);
            drawn = g.Backend.NullGraphics.FramesRendered;
            g.Step(30);
            Assert.Equal(drawn, g.Backend.NullGraphics.FramesRendered); // minimised: nothing is drawn
            // The focus was never given back, so being shown again is enough to resume while the
            // setting is off.
            Window(g, InputEventKind.WindowShown, true);
            Assert.False(g.Host.Paused);
            Assert.True(Audio.audioSource.isPlaying);
        }
        finally { Settings.PauseOnFocusLoss = old; }
    }

    [Fact]
    public void Music_paused_for_an_advert_stays_paused_after_the_window_comes_back_until_the_advert_closes()
    {
        using var g = Menu3s();
        // The music now has two reasons to be silent, and the window's return may lift only its
        // own.
        Audio.PauseMusic(); // what showing an advert does
        Window(g, InputEventKind.WindowShown, false);
        Window(g, InputEventKind.WindowShown, true);
        Assert.False(g.Host.Paused);
        Assert.True(Audio.audioSource.isPaused, "the advert's pause is the advert's to end");
        Audio.UnPauseMusic(); // the advert closed
        g.Step();
        Assert.True(Audio.audioSource.isPlaying);
    }

    [Fact]
    public void A_sound_effect_playing_when_the_window_goes_away_holds_and_goes_on()
    {
        using var g = Menu3s();
        Audio.PlaySound(Audio.SOUND_APPLAUSE);
        g.Step(3);
        // The source must be picked before the focus goes, while isPlaying still identifies it.
        var fx = g.Find("audio").Children.Select(c => c.GetComponent<AudioSource>()).First(s => s != null && s.isPlaying)!;
        Window(g, InputEventKind.WindowFocus, false);
        Assert.True(fx.isPaused);
        Window(g, InputEventKind.WindowFocus, true);
        Assert.True(fx.isPlaying);
    }

    static void Drop(TestGame g, string path, int frames = 2)
    {
        g.Backend.Inject(new InputEvent { kind = InputEventKind.DropFile, text = path });
        g.Step(frames);
    }

    [Fact]
    public void A_file_that_is_not_there_gets_a_notice_that_holds_the_game_until_ok_or_back_closes_it()
    {
        using var g = Menu3s();
        // Nothing creates this path, so the drop takes the route for a video that cannot be
        // played.
        var missing = Path.Combine(g.DataDir, "no such clip.mp4");
        Drop(g, missing);
        Assert.True(Puzzle.OwnVideoNoticeShowing);
        Assert.True(Input.captured);
        Assert.Contains("no such clip.mp4", g.Find("ownVideoText").GetRequired<Text>().text);
        Assert.True(Menu.go.ActiveSelf, "the menu stays");

        // Back closes the notice and nothing else: no exit dialog behind it.
        g.Inject(InputEventKind.Key, key: Key.Back); g.Step(20);
        // The 20 steps leave time for an exit dialog to appear if Back had also reached the menu.
        Assert.False(Puzzle.OwnVideoNoticeShowing);
        Assert.False(BtnHome.exitCont.isActive);
        Assert.False(Input.captured);

        // Enter on its button closes it too; the focus starts there.
        Drop(g, missing);
        g.Inject(InputEventKind.Key, key: Key.Down); g.Step();
        Assert.Equal("ownVideoOk", g.Host.Ui.Focus.Focused?.gameObject.Name);
        g.Inject(InputEventKind.Key, key: Key.Enter); g.Step(2);
        Assert.False(Puzzle.OwnVideoNoticeShowing);
        Assert.False(Input.captured);
        // A missing file must not remain as the chosen video once its notice is closed.
        Assert.Null(Puzzle.ownVideoPath);
    }

    [Fact]
    public void A_file_dropped_during_the_logo_waits_for_the_logo_to_go()
    {
        // Boot is used instead of Menu3s so that the logo is still up when the file arrives.
        using var g = AppTestKit.NewGame();
        AppTestKit.Boot(g);
        var missing = Path.Combine(g.DataDir, "later.webm");
        Drop(g, missing);
        // The drop has already had its two frames, so the notice is being held back. It appears
        // later without a second drop, which shows that the path was remembered.
        Assert.False(Puzzle.OwnVideoNoticeShowing);
        g.StepSeconds(3);
        Assert.True(Puzzle.OwnVideoNoticeShowing);
    }
}
