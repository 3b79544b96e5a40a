/*
 * Checks the game's music and effects as a player would hear them, by running a full headless game
 * on small in-memory clips. A test makes a game, registers the clips with AudioContent before the
 * first frame, steps, and then reads the statics of Audio and State together with the mixer's list
 * of started sounds. Music plays on the object Audio.tf and effects on clones that are its
 * children, which is how the helpers tell the two apart. That list keeps growing, so a test notes
 * its length before an action and looks at the entries after it.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>Small made-in-memory music and effects registered under the game's resource names.</summary>
static class AudioContent
{
    public const int Rate = 8000;
    /// <summary>
    /// Peak of each track's sine; at the game's music volume of 0.6 it reaches the output as 0.15.
    /// </summary>
    public const float MusicLevel = 0.25f;
    /// <summary>Level of each effect (a constant signal, so mixed levels can be checked exactly).</summary>
    public static readonly Dictionary<string, float> FxLevel = new()
    {
        ["start"] = 0.1f, ["button"] = 0.15f, ["stars"] = 0.05f, ["applause"] = 0.2f, ["end"] = 0.3f,
    };

    /// <summary>
    /// Registers fourteen tracks and five effects and returns the tracks in list order. fxLengths
    /// overrides the length of the effects it names, and the others get fxSeconds.
    /// </summary>
    public static AudioClip[] Register(TestGame g, float trackSeconds = 2f, float fxSeconds = 0.5f, Dictionary<string, float>? fxLengths = null)
    {
        var tracks = new AudioClip[14];
        for (int k = 0; k < 14; k++)
        {
            string name = "track" + (k + 1).ToString("00");
            // The tracks run from 200 to 720 Hz, well below half the sample rate of 8000.
            float freq = 200 + 40 * k;
            var s = Synth.Make((int)(trackSeconds * Rate), 2, (i, _) => MathF.Sin(2 * MathF.PI * freq * i / Rate) * MusicLevel);
            // Without preloading, a track should hold no samples until it is played; the test of
            // resident clips counts on that.
            tracks[k] = AudioClip.FromSamples(name, s, Rate, preload: false);
            g.Host.Resources.Register("music/" + name, tracks[k]);
        }
        foreach (var (name, level) in FxLevel)
        {
            float len = fxLengths != null && fxLengths.TryGetValue(name, out var l) ? l : fxSeconds;
            g.Host.Resources.Register("sounds/" + name, AudioClip.FromSamples(name, Synth.Constant(len, Rate, level), Rate));
        }
        return tracks;
    }
}

public class AudioTests
{
    /// <summary>
    /// Without a status the game starts with no stored preference, as on a first run. A given
    /// status is stored before the game is built, because it is read at start-up.
    /// </summary>
    static TestGame Game(int? status = null, int seed = 1)
    {
        Prefs? prefs = null;
        if (status is int s) { prefs = new Prefs(); prefs.SetInt("musicStatus", s); }
        return new TestGame(seed: seed, prefs: prefs);
    }

    static AudioMixer Mixer(TestGame g) => g.Host.Mixer;

    /// <summary>Music tracks started on the audio object since <paramref name="from"/> entries.</summary>
    static List<StartedSound> MusicStarts(TestGame g, int from = 0) =>
        Mixer(g).Started.Skip(from).Where(s => s.source == Audio.tf && s.clip.StartsWith("track")).ToList();

    /// <summary>
    /// Whatever a source other than the music object started counts as an effect, in the order of
    /// starting.
    /// </summary>
    static List<string> EffectStarts(TestGame g, int from = 0) =>
        Mixer(g).Started.Skip(from).Where(s => s.source != Audio.tf).Select(s => s.clip).ToList();

    /// <summary>
    /// Destroyed children are left out, so the count is right even while one is still in the child
    /// list.
    /// </summary>
    static int Clones => Audio.tf.Children.Count(c => !c.IsDestroyed);

    /// <summary>
    /// Clicks the sound button through the real pointer path. Screens run by other behaviours
    /// (the logo, panels, the overlay) may still cover its corner at this point of a test; any
    /// such cover is switched off first, so that the press lands on the button.
    /// </summary>
    static void ClickSound(TestGame g)
    {
        var btn = g.Find("btnSound");
        var at = btn.WorldMatrix.Apply(Vec2.Zero);
        // Each round takes away one cover and rebuilds the UI, so the next raycast sees the
        // change. A hit on a child of the button also counts as the button; after 20 covers the
        // loop gives up and clicks anyway.
        for (int i = 0; i < 20; i++)
        {
            var top = g.Host.Ui.RaycastTop(at);
            if (top == btn || top?.Parent == btn) break;
            Assert.NotNull(top);
            top!.SetActive(false);
            g.Host.Ui.Build(g.Scene);
        }
        g.Click(btn);
    }

    [Fact]
    public void First_run_plays_a_track_at_volume_six_tenths_a_tenth_of_a_second_after_start_up_with_the_mark_hidden()
    {
        using var g = Game();
        AudioContent.Register(g);
        // Five frames are 0.083 s, before the tenth of a second is up; two more make 0.117 s,
        // after it.
        g.Step(5);
        Assert.Null(Audio.audioSource.clip);
        Assert.Empty(Mixer(g).Started);
        g.Step(2);
        Assert.Equal(1, State.musicStatus);
        var src = Audio.audioSource;
        Assert.True(src.isPlaying);
        Assert.False(src.loop);
        Assert.Equal(0.6f, src.volume);
        Assert.Contains(src.clip!.name, Audio.musics);
        Assert.Same(g.Host.Resources.Load<AudioClip>("music/" + src.clip.name), src.clip);
        Assert.False(Audio.disableImg.ActiveSelf);
        Assert.Equal(src.clip.name, MusicStarts(g).Single().clip);
        // The upper bound is 0.6 * 0.25 = 0.15. One short frame need not contain the crest of the
        // sine, so half of that is enough.
        Assert.InRange(Mixer(g).LastPeak, 0.5f * 0.6f * AudioContent.MusicLevel, 0.6f * AudioContent.MusicLevel + 1e-4f);
        Assert.InRange(Audio.id, 0, 13);
        Assert.Equal(new[] { "start", "button", "stars", "applause", "end" }, Audio.soundsClips.Select(c => c.name));
        Assert.Equal(Enumerable.Range(1, 14).Select(k => $"track{k:00}"), Audio.musics);
    }

    [Theory]
    [InlineData(0)]
    public void A_stored_status_other_than_one_starts_silent_with_the_mark_shown_and_the_button_turns_music_on(int status)
    {
        using var g = Game(status);
        AudioContent.Register(g);
        g.StepSeconds(0.5);
        Assert.False(Audio.audioSource.isPlaying);
        Assert.Empty(MusicStarts(g));
        Assert.True(Audio.disableImg.ActiveSelf);
        Assert.Equal(status, State.musicStatus);

        // Effects: silent when muted, heard while the music is only paused.
        Audio.PlaySound(Audio.SOUND_BUTTON);
        g.Step();
        // With the status of 0 given above, these expect no start, no clone and a peak of 0.
        Assert.Equal(status == 2 ? new[] { "button" } : Array.Empty<string>(), EffectStarts(g));
        Assert.Equal(status == 2 ? 1 : 0, Clones);
        Assert.Equal(status == 2 ? AudioContent.FxLevel["button"] : 0f, Mixer(g).LastPeak, 5);

        // Taken before the click, so that only what the click starts is examined.
        int mark = Mixer(g).Started.Count;
        ClickSound(g);
        Assert.Equal(1, State.musicStatus);
        Assert.Equal(new[] { "button" }, EffectStarts(g, mark));   // the click is heard
        Assert.Single(MusicStarts(g, mark));
        Assert.True(Audio.audioSource.isPlaying);
        Assert.False(Audio.disableImg.ActiveSelf);
        Assert.Equal(1, g.Host.Prefs.GetInt("musicStatus"));
    }

    [Fact]
    public void Muting_by_a_click_is_silent_and_stops_the_music_and_unmuting_is_heard_and_starts_a_new_track()
    {
        using var g = Game();
        // A 30 s track cannot end during this test, so a music start seen later must come from the
        // button.
        AudioContent.Register(g, trackSeconds: 30);
        g.StepSeconds(1);
        Assert.True(Audio.audioSource.isPlaying);

        int mark = Mixer(g).Started.Count;
        ClickSound(g);
        Assert.Equal(0, State.musicStatus);
        // The state changes before the click sound is asked for: the muting click is therefore
        // silent, and the unmuting one further down is heard.
        Assert.Empty(EffectStarts(g, mark));           // no click heard
        Assert.False(Audio.audioSource.isPlaying);
        Assert.True(Audio.disableImg.ActiveSelf);
        Assert.Equal(0f, Mixer(g).LastPeak);
        Audio.PlaySound(Audio.SOUND_APPLAUSE);
        // Four seconds is longer than the three within which a finished track is followed, so a
        // check left running would have shown itself.
        g.StepSeconds(4);
        Assert.Empty(EffectStarts(g, mark));
        Assert.Equal(0, Clones);
        Assert.Empty(MusicStarts(g, mark));             // no chain restarts the music while muted
        Assert.False(Audio.audioSource.isPlaying);

        mark = Mixer(g).Started.Count;
        ClickSound(g);
        Assert.Equal(1, State.musicStatus);
        Assert.Equal(new[] { "button" }, EffectStarts(g, mark));
        var started = MusicStarts(g, mark).Single();
        Assert.Equal(Audio.audioSource.clip!.name, started.clip);
        Assert.True(Audio.audioSource.isPlaying);
        Assert.InRange(Audio.audioSource.time, 0f, 0.05f);
        Assert.False(Audio.disableImg.ActiveSelf);
        // The click sounds over the new track.
        Assert.True(Mixer(g).LastPeak > AudioContent.FxLevel["button"]);
    }

    [Fact]
    public void A_finished_track_is_followed_within_three_seconds_in_list_order_with_wrap_around_when_the_coin_gives_one()
    {
        using var g = Game(seed: 7);
        AudioContent.Register(g, trackSeconds: 2);
        g.StepSeconds(0.2);
        int ordered = 0, random = 0, wraps = 0;
        double? endedAt = null;
        int seen = MusicStarts(g).Count;
        int idBefore = Audio.id;
        bool wasPlaying = Audio.audioSource.isPlaying;
        // Ninety seconds of frames, watching for tracks that start and end.
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            g.Step();
            var starts = MusicStarts(g);
            if (starts.Count > seen)
            {
                var s = starts[^1];
                // At most one track may start in a frame.
                Assert.Equal(seen + 1, starts.Count);
                seen = starts.Count;
                // The end is noticed a frame late at most, hence one frame on top of the three
                // seconds.
                if (endedAt is double e) Assert.InRange(Time.time - e, 0, 3 + TestGame.Frame);
                endedAt = null;
                // An unchanged id is counted as a random pick. In list order the track at the old
                // id plays and id moves on by one: from 13, track14 plays and id becomes 0.
                if (Audio.id == idBefore) { random++; }
                else
                {
                    Assert.Equal((idBefore + 1) % 14, Audio.id);
                    Assert.Equal(Audio.musics[idBefore], s.clip);
                    ordered++;
                    if (idBefore == 13) wraps++;
                }
                // Alternate the next list position between the last name and one in the middle.
                Audio.id = seen % 2 == 0 ? 13 : 6;
            }
            bool playing = Audio.audioSource.isPlaying;
            if (wasPlaying && !playing) endedAt = Time.time;
            wasPlaying = playing;
            idBefore = Audio.id;
        }
        Assert.True(ordered > 0 && random > 0 && wraps > 0, $"ordered {ordered}, random {random}, wraps {wraps}");
        // A round is 2 s of music and at most 3 s of waiting, so 90 s must hold at least 18
        // starts.
        Assert.True(seen >= 18);
    }

    [Fact]
    public void Pause_and_unpause_for_an_advert_in_each_state()
    {
        // Music on: pause holds the track where it was, unpause resumes the same track there.
        using (var g = Game())
        {
            AudioContent.Register(g, trackSeconds: 20);
            g.StepSeconds(1);
            var clip = Audio.audioSource.clip;
            Audio.PauseMusic();
            float at = Audio.audioSource.time;
            Assert.Equal(2, State.musicStatus);
            Assert.False(Audio.audioSource.isPlaying);
            Assert.False(Audio.disableImg.ActiveSelf);     // the mark is not touched by a pause
            g.StepSeconds(7);
            // Seven seconds cover more than two of the three-second checks, and the position must
            // not move at all, so the comparison is exact.
            Assert.Equal(at, Audio.audioSource.time);
            Assert.Equal(0f, Mixer(g).LastPeak);
            Assert.Single(MusicStarts(g));                  // the checks stop while paused
            // Pausing twice must leave the state at 2, and one unpause must then be enough; a
            // second unpause below changes nothing either.
            Audio.PauseMusic();
            Assert.Equal(2, State.musicStatus);
            Audio.UnPauseMusic();
            Assert.Equal(1, State.musicStatus);
            g.Step();
            Assert.True(Audio.audioSource.isPlaying);
            Assert.Same(clip, Audio.audioSource.clip);
            Assert.Equal(at + (float)TestGame.Frame, Audio.audioSource.time, 4);
            Assert.True(Mixer(g).LastPeak > 0);
            Audio.UnPauseMusic();
            Assert.Equal(1, State.musicStatus);
            Assert.Single(MusicStarts(g));
        }
        // Muted: neither changes anything.
        using (var g = Game(0))
        {
            // Status 0 must survive both calls: an unpause after an advert may not turn on music
            // the player had muted.
            AudioContent.Register(g);
            g.StepSeconds(0.5);
            Audio.PauseMusic();
            Assert.Equal(0, State.musicStatus);
            Audio.UnPauseMusic();
            Assert.Equal(0, State.musicStatus);
            g.StepSeconds(4);
            Assert.Empty(MusicStarts(g));
            Assert.True(Audio.disableImg.ActiveSelf);
        }
    }

    [Fact]
    public void A_stored_2_at_start_up_ended_with_the_advert_and_reads_as_music_on()
    {
        // The game quit while an advert showed: the pause ended with it. Music and effects are
        // on, the mute mark hidden, the stored value back to 1.
        using var g = Game(2);
        // With the default two-second tracks, the first one is still playing when the checks run
        // at half a second.
        AudioContent.Register(g);
        g.StepSeconds(0.5);
        Assert.Equal(1, State.musicStatus);
        Assert.Equal(1, g.Host.Prefs.GetInt("musicStatus"));
        Assert.Single(MusicStarts(g));
        Assert.True(Audio.audioSource.isPlaying);
        Assert.False(Audio.disableImg.ActiveSelf);
        int mark = Mixer(g).Started.Count;
        Audio.PlaySound(Audio.SOUND_BUTTON);
        g.Step();
        Assert.Equal(new[] { "button" }, EffectStarts(g, mark));
        // One press of the sound button mutes, as from any state 1.
        ClickSound(g);
        Assert.Equal(0, State.musicStatus);
        Assert.True(Audio.disableImg.ActiveSelf);
    }

    [Fact]
    public void Effects_cleaned_up_after_playing_keep_no_sample_buffer_where_the_started_list_still_names_them()
    {
        // Every level load plays effects (the tap, the board's start); the mixer's list of
        // started sounds names each clone for thousands of starts after it was destroyed, and a
        // clone that kept its voice's feed buffer there made the heap grow with every load.
        using var g = Game();
        AudioContent.Register(g);
        g.StepSeconds(0.5);
        int mark = Mixer(g).Started.Count;
        for (int round = 0; round < 3; round++)
        {
            for (int k = 0; k < 10; k++) Audio.PlaySound(k % 2 == 0 ? Audio.SOUND_BUTTON : Audio.SOUND_START);
            g.Step();
            Assert.Equal(10, Clones);
            // while it plays a clone's voice has its buffer
            Assert.All(Audio.tf.Children, c => Assert.True(c.GetComponent<AudioSource>()!.voice.HoldsBuffer));
            g.StepSeconds(6); // played out, and cleaned up 5 s after the start
            Assert.Equal(0, Clones);
            Assert.Empty(Audio.tf.Children);
        }
        // Three rounds of ten. The list still refers to the destroyed objects, so their sources
        // can be reached and checked for a leftover buffer.
        var fx = Mixer(g).Started.Skip(mark).Where(s => s.source != Audio.tf).ToList();
        Assert.Equal(30, fx.Count);
        Assert.All(fx, s =>
        {
            Assert.True(s.source.IsDestroyed);
            var src = s.source.GetComponent<AudioSource>()!;
            Assert.False(src.isPlaying);
            Assert.False(src.voice.HoldsBuffer);
        });
        // The music may be playing or between two tracks, so its voice is subtracted only while it
        // plays; no effect voice may be left.
        Assert.Equal(0, Mixer(g).LiveVoices - (Audio.audioSource.isPlaying ? 1 : 0));
    }

    [Fact]
    public void Two_effects_in_one_frame_play_at_once_on_separate_clones()
    {
        using var g = Game();
        AudioContent.Register(g, fxSeconds: 1);
        g.StepSeconds(0.5);
        Audio.PauseMusic(); // the music is out of the way (paused as for an advert); effects play
        g.Step();
        Audio.PlaySound(Audio.SOUND_APPLAUSE);
        Audio.PlaySound(Audio.SOUND_END);
        g.Step();
        var clones = Audio.tf.Children.ToList();
        Assert.Equal(2, clones.Count);
        var sources = clones.Select(c => c.GetComponent<AudioSource>()!).ToList();
        Assert.NotSame(sources[0], sources[1]);
        Assert.Equal(new[] { "applause", "end" }, sources.Select(s => s.clip!.name));
        Assert.All(sources, s => Assert.True(s.isPlaying));
        var fx = Mixer(g).Started.Where(s => s.source != Audio.tf).ToList();
        Assert.Equal(2, fx.Count);
        Assert.Equal(fx[0].frame, fx[1].frame);
        // The levels are constants, so two sounds heard together give exactly 0.2 + 0.3 = 0.5; one
        // cutting off the other would give less.
        Assert.Equal(AudioContent.FxLevel["applause"] + AudioContent.FxLevel["end"], Mixer(g).LastPeak, 5);
        Assert.Equal(2, Mixer(g).LastSources);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(4.9f, 1)]
    [InlineData(7f, 2)]
    [InlineData(12f, 3)]   // long enough to be streamed
    public void An_effect_clone_is_destroyed_at_the_first_five_second_check_after_it_falls_silent(float seconds, int checks)
    {
        using var g = Game();
        // A 60 s track plays through the whole test, which is why exactly one source is left in
        // the mix at the end.
        AudioContent.Register(g, trackSeconds: 60, fxLengths: new() { ["applause"] = seconds });
        g.StepSeconds(0.5);
        double t0 = Time.time;
        Audio.PlaySound(Audio.SOUND_APPLAUSE);
        var clone = Audio.tf.Children.Single();
        var src = clone.GetComponent<AudioSource>()!;
        Assert.Equal(seconds > AudioClip.StreamThresholdSeconds, src.clip!.IsStreaming);
        // The checks fall 5, 10 and 15 s after the start. A 7 s effect still plays at the first
        // and goes at the second; one of 4.9 s has just ended by the first.
        double due = t0 + 5 * checks;
        // The loop stops two frames short of the due time and the three steps after it pass it, so
        // rounding of the clock cannot decide the result.
        while (Time.time < due - 2 * TestGame.Frame)
        {
            g.Step();
            Assert.False(clone.IsDestroyed);
        }
        g.Step(3);
        Assert.True(clone.IsDestroyed);
        Assert.False(src.isPlaying);
        Assert.Equal(0, Clones);
        Assert.Empty(Audio.tf.Children);
        Assert.Equal(1, Mixer(g).LastSources);          // only the music is mixed now
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(11f)]   // streamed tracks
    public void Only_one_music_clip_holds_decoded_samples_at_a_time(float trackSeconds)
    {
        using var g = Game(seed: 3);
        var tracks = AudioContent.Register(g, trackSeconds);
        long largest = 0;
        // Seventy seconds, so that several track changes happen; a change is where two clips could
        // be resident together.
        for (int frame = 0; frame < 60 * 70; frame++)
        {
            g.Step();
            var resident = tracks.Where(t => t.ResidentBytes > 0).ToList();
            Assert.True(resident.Count <= 1, $"resident: {string.Join(", ", resident.Select(t => t.name))}");
            // The one holding samples must be the clip on the music source, not a finished track
            // left behind.
            if (resident.Count == 1) Assert.Same(Audio.audioSource.clip, resident[0]);
            largest = Math.Max(largest, resident.Sum(t => t.ResidentBytes));
            // An effect is played at frame 300 and every ten seconds after that, to show that it
            // does not disturb the tracks' memory; effect clips themselves are not counted.
            if (frame % 600 == 300) { Audio.PlaySound(Audio.SOUND_BUTTON); }
        }
        // The longest round is 11 s of music and 3 s of waiting, so 70 s holds at least five
        // starts.
        Assert.True(MusicStarts(g).Count >= 5);
        // A 2 s track is 128000 bytes and must be seen in full. An 11 s track would be 704000, and
        // streaming has to stay below half of that.
        long wholeTrack = (long)(trackSeconds * AudioContent.Rate) * 2 * sizeof(float);
        if (trackSeconds > AudioClip.StreamThresholdSeconds) Assert.True(largest < wholeTrack / 2, $"{largest} of {wholeTrack}");
        else Assert.Equal(wholeTrack, largest);
    }
}
