using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// The board's feel and the mix: the master limiter, the player's sound levels, the key carry
/// that Escape puts back, and the depth of sliding pieces on the first swap of a launch.
/// </summary>
public class FeelTests
{
    static void Press(TestGame g, Key k, int frames = 1) { g.Inject(InputEventKind.Key, key: k); g.Step(frames); }

    [Theory]
    // tone level, channels: quiet material passes unchanged (delayed), loud material is held under the ceiling
    [InlineData(0.5f, 2)]
    [InlineData(0.95f, 2)]
    [InlineData(3.0f, 2)]
    [InlineData(3.0f, 6)]
    public void The_limiter_never_lets_a_sample_above_its_ceiling_and_leaves_quiet_sound_alone(float level, int ch)
    {
        const int rate = 48000;
        var lim = new Limiter();
        int frames = rate; // one second, given in uneven blocks as a device would
        var input = Synth.Make(frames, ch, (i, c) => level * MathF.Sin(2 * MathF.PI * (220 + 30 * c) * i / rate) * (i % 9000 < 300 ? 1.3f : 1f));
        var output = (float[])input.Clone();
        int at = 0, block = 97;
        while (at < output.Length)
        {
            int n = Math.Min(block * ch, output.Length - at);
            lim.Process(output.AsSpan(at, n), ch, rate);
            at += n;
            block = block == 97 ? 1024 : 97;
        }
        float peak = output.Max(MathF.Abs);
        Assert.True(peak <= lim.Ceiling + 1e-6f, $"peak {peak}");
        int delay = (int)Math.Round(Limiter.LookaheadSeconds * rate);
        float inPeak = input.Max(MathF.Abs);
        if (inPeak <= lim.Ceiling)
        {
            for (int i = delay * ch; i < output.Length; i++) Assert.Equal(input[i - delay * ch], output[i]);
            Assert.Equal(0, lim.FramesReduced);
        }
        else
        {
            Assert.True(lim.FramesReduced > 0);
            // Loud, not silenced: the gain follows what the peaks need.
            Assert.InRange(lim.LowestGain, lim.Ceiling / inPeak * 0.9f, lim.Ceiling / inPeak * 1.0001f);
            Assert.True(Synth.Rms(output) > 0.3 * lim.Ceiling);
        }
    }

    [Fact]
    public void The_limiter_turns_down_smoothly_before_a_peak_and_recovers_after_it()
    {
        const int rate = 48000;
        var lim = new Limiter();
        var x = Synth.Make(rate / 2, 1, (i, _) => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate) * (i >= 12000 && i < 12480 ? 4f : 1f));
        var y = (float[])x.Clone();
        lim.Process(y, 1, rate);
        int d = (int)Math.Round(Limiter.LookaheadSeconds * rate);
        // gain per sample where the input is not near zero
        float Gain(int i) => MathF.Abs(x[i - d]) > 0.2f ? y[i] / x[i - d] : float.NaN;
        float[] Gains(int from, int to) => Enumerable.Range(from + d, to - from).Select(Gain).Where(g => !float.IsNaN(g)).ToArray();
        // Already coming down, by steps, within the look-ahead before the loud part.
        var ahead = Gains(12000 - d / 2, 12000);
        Assert.InRange(ahead.Min(), 0.42f, 0.9f);
        Assert.All(ahead.Zip(ahead.Skip(1)), p => Assert.True(p.Second <= p.First + 1e-4f && p.First - p.Second < 0.05f));
        // Through the loud part: no lower than its peaks need (0.891 / 2), and reaching that.
        var loud = Gains(12000, 12480);
        Assert.All(loud, g => Assert.InRange(g, 0.445f, 0.48f));
        Assert.InRange(loud.Min(), 0.445f, 0.4456f);
        var later = Enumerable.Range(20000, 4000).Select(Gain).Where(g => !float.IsNaN(g));
        Assert.All(later, g => Assert.Equal(1f, g, 3)); // released well within 0.1 s
    }

    [Fact]
    public void The_software_device_limits_its_output_only_when_asked()
    {
        var dev = new CapturingAudioDevice(8000, 8000);
        var v = dev.OpenVoice(2, 8000)!;
        v.Put(Synth.Constant(0.1, 8000, 0.7f));
        var w = dev.OpenVoice(2, 8000)!;
        w.Put(Synth.Constant(0.1, 8000, 0.7f));
        dev.Advance(0.05);
        Assert.Equal(1f, dev.LastPeak); // the plain sum, clamped
        dev.MasterLimiter = new Limiter();
        dev.Advance(0.05);
        Assert.True(dev.LastPeak <= dev.MasterLimiter.Ceiling + 1e-6f, $"{dev.LastPeak}");
    }

    [Fact]
    public void The_players_levels_scale_music_and_effects_at_once_and_the_sound_button_still_mutes_both()
    {
        using var g = new TestGame(seed: 1);
        AudioContent.Register(g, trackSeconds: 30, fxSeconds: 3);
        g.StepSeconds(0.5);
        Assert.Equal(Audio.MUSIC_VOLUME, Audio.audioSource.volume);
        Audio.PlaySound(Audio.SOUND_APPLAUSE);
        g.Step();
        var fx = Audio.tf.Children.Single().GetRequired<AudioSource>();
        Assert.Equal(1f, fx.volume);

        PlayerSettings.musicVolume = 0.5f;
        PlayerSettings.effectsVolume = 0.25f;
        PlayerSettings.RaiseChanged();
        Assert.Equal(Audio.MUSIC_VOLUME * 0.5f, Audio.audioSource.volume, 5);
        Assert.Equal(0.25f, fx.volume, 5); // the effect already sounding follows
        g.Step();
        // The mix: music tone at 0.6 × 0.5 plus the constant applause at 0.25.
        float want = AudioContent.MusicLevel * Audio.MUSIC_VOLUME * 0.5f + AudioContent.FxLevel["applause"] * 0.25f;
        Assert.InRange(g.Host.Mixer.LastPeak, AudioContent.FxLevel["applause"] * 0.25f, want + 1e-3f);
        Audio.PlaySound(Audio.SOUND_BUTTON);
        g.Step();
        Assert.All(Audio.tf.Children, c => Assert.Equal(0.25f, c.GetRequired<AudioSource>().volume, 5));

        PlayerSettings.effectsVolume = 0f;
        PlayerSettings.musicVolume = 0f;
        PlayerSettings.RaiseChanged();
        g.Step();
        Assert.Equal(0f, g.Host.Mixer.LastPeak);
        Assert.Equal(1, State.musicStatus); // a level of 0 is not the mute switch
    }

    [Fact]
    public void Escape_during_a_key_carry_puts_the_piece_back_and_the_next_escape_goes_back_to_the_menu()
    {
        using var k = new BoardKit(diff: 0);
        k.G.StepSeconds(3); // the logo screen has gone
        Menu.go.SetActive(false); // as the clip road leaves it
        k.ArrangeReversed();
        var before = Enumerable.Range(0, k.N).Select(c => k.At(c).trueId).ToArray();
        Press(k.G, Key.Down); // shows the cursor
        Press(k.G, Key.Enter);
        Assert.True(k.P.KeyHolding);
        var held = k.P.neighborsGroups[Puzzle.KEY_FINGER][0];
        var from = k.P.keyCursor;
        Press(k.G, Key.Right);
        Press(k.G, Key.Down);
        Assert.NotEqual(held.curPos, held.Pos);

        Press(k.G, Key.Back);
        Assert.False(k.P.KeyHolding);
        Assert.Equal(0, k.P.groupsCount);
        Assert.Equal(from, k.P.keyCursor);
        Assert.False(Transition.go.ActiveInHierarchy); // no step back yet
        k.Settle();
        Assert.Equal(held.curPos, held.Pos);
        Assert.Equal(before, Enumerable.Range(0, k.N).Select(c => k.At(c).trueId).ToArray());
        Assert.True(k.P.IsPlayable);

        Press(k.G, Key.Back);
        for (int i = 0; i < 120 && !(Menu.go.ActiveSelf && !Puzzle.contPuzzle.ActiveSelf); i++) k.G.Step();
        Assert.True(Menu.go.ActiveSelf && !Puzzle.contPuzzle.ActiveSelf, "the second Escape did not go back to the menu");
    }

    [Fact]
    public void On_the_first_swap_of_a_launch_the_sliding_pieces_pass_in_front_of_the_resting_ones()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var a = k.At(5); var b = k.At(6);
        k.Drag(k.Centre(5), k.Centre(6));
        Assert.Equal(2, b.phase); // displaced, sliding to cell 5
        foreach (var s in k.P.segmentsTruePosIds)
            if (s!.phase == 0) Assert.True(s.z > b.z && s.z > a.z, $"resting piece {s.trueId} at {s.z} in front of the sliding ones ({a.z}, {b.z})");
        // Drawn that way too: the sliding pieces come last among the pieces.
        var order = k.P.contSegments.Children.OrderBy(c => c.LocalPosition.z).Take(2).ToList();
        Assert.Equal(new[] { a.gameObject, b.gameObject }, order);
    }

    /// <summary>Quiet constant-level stand-ins for the board's effects (whatever the content holds), so their starts can be seen.</summary>
    static void BoardSounds(TestGame g) =>
        Audio.boardClips = new[] { "pick", "drop", "join" }.Select(n => (AudioClip?)AudioClip.FromSamples(n, Synth.Constant(0.1, 8000, 0.05f), 8000)).ToArray();

    static List<string> Effects(TestGame g) => g.Host.Mixer.Started.Where(s => s.source != Audio.tf).Select(s => s.clip).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_piece_is_lifted_over_a_shadow_eased_in_and_set_down_the_same_way_with_quiet_sounds(bool reduced)
    {
        using var k = new BoardKit(diff: 2, layout: false);
        BoardSounds(k.G);
        k.Show();
        PlayerSettings.reducedMotion = reduced;
        k.ArrangeReversed();
        var p = k.At(5);
        var shadow = p.gameObject.GetRequired<SoftShadow>();
        Assert.Equal(0f, shadow.opacity);
        k.Down(k.Centre(5));
        var scales = new List<float>();
        for (int i = 0; i < Lift.EASE_FRAMES + 2; i++)
        {
            k.Move(k.Centre(5) + new Vec2(10 * i, 0));
            scales.Add(p.gameObject.LocalScale.x);
        }
        Assert.Equal(Lift.LIFT_SCALE, scales[^1], 5);
        Assert.True(shadow.opacity > 0.3f);
        if (reduced) Assert.All(scales, s => Assert.Equal(Lift.LIFT_SCALE, s, 5)); // no easing
        else
        {
            Assert.InRange(scales[0], 1.0001f, Lift.LIFT_SCALE - 0.005f); // on its way up
            Assert.Equal(scales.OrderBy(x => x), scales);
            Assert.Equal(Lift.LIFT_SCALE, scales[Lift.EASE_FRAMES - 1], 5); // there in 0.1 s
        }
        Assert.All(k.P.segmentsTruePosIds.Where(s => s != p), s => Assert.Equal(1f, s!.gameObject.LocalScale.x));
        Assert.Equal(new[] { "pick" }, Effects(k.G).Where(n => n is "pick" or "drop"));

        k.Up(k.Centre(5));
        k.G.Step();
        if (!reduced) Assert.InRange(p.gameObject.LocalScale.x, 1.0001f, Lift.LIFT_SCALE - 0.001f);
        k.G.Step(Lift.EASE_FRAMES);
        Assert.Equal(1f, p.gameObject.LocalScale.x);
        Assert.Equal(0f, shadow.opacity);
        Assert.Equal(new[] { "pick", "drop" }, Effects(k.G).Where(n => n is "pick" or "drop"));
        k.Settle();
        k.AssertInvariants();
    }

    [Fact]
    public void Pieces_that_join_glow_along_their_group_with_a_click_and_a_group_moved_home_again_does_not()
    {
        using var k = new BoardKit(diff: 2, layout: false);
        BoardSounds(k.G);
        k.Show();
        var glow = k.G.Find("joinGlow").GetRequired<JoinGlow>();
        k.ArrangeWith(new() { [0] = 5, [1] = 7 });
        k.G.Step(2);
        Assert.Empty(glow.Glowing);

        k.Drag(k.Centre(7), k.Centre(6)); // piece 1 now lies right of piece 0, as in the picture
        k.Settle();
        Assert.True(glow.Joins >= 1);
        var lit = glow.Glowing.ToList();
        Assert.Contains(0, lit);
        Assert.Contains(1, lit);
        Assert.Contains("join", Effects(k.G));
        // Drawn over the pieces while it lasts, then gone.
        var list = new DrawList();
        glow.Draw(list, Affine2.Identity, 1f, false, default);
        Assert.True(list.Count > 0);
        k.G.Step(JoinGlow.GLOW_FRAMES);
        Assert.Empty(glow.Glowing);

        // The pair picked up together and put down on its own cells joins nothing new.
        int joins = glow.Joins, clicks = Effects(k.G).Count(n => n == "join");
        k.Drag(k.Centre(5), k.Centre(5) + new Vec2(20, 10));
        k.Settle();
        k.G.Step(2);
        Assert.Equal(joins, glow.Joins);
        Assert.Equal(clicks, Effects(k.G).Count(n => n == "join"));
        Assert.All(k.P.segmentsTruePosIds, s => Assert.Equal(1f, s!.frame_img.color.a)); // the frames stay until completion
    }

    [Fact]
    public void The_keys_line_shows_the_first_time_the_board_is_played_with_keys_and_never_again()
    {
        string data = Path.Combine(Path.GetTempPath(), "vj-keys-" + Guid.NewGuid().ToString("N"));
        using (var k = new BoardKit(diff: 0, dataDir: data))
        {
            k.G.StepSeconds(3); // the logo screen has gone
            Menu.go.SetActive(false);
            var hint = k.G.Find("keyHintShow").GetRequired<KeyHint>();
            var line = Puzzle.contPuzzle.Children.First(c => c.Name == "keyHint");
            Assert.Equal("arrows move · Enter picks up · H hint · P picture · Esc back", line.FindChild("keyHintText")!.GetRequired<Text>().text);
            k.Drag(k.Centre(0), k.Centre(1)); // a finger: no line
            k.Settle();
            k.G.Step(3);
            Assert.False(line.ActiveInHierarchy);
            Press(k.G, Key.Right); // the first key on the board
            k.G.Step();
            Assert.True(hint.Showing);
            Assert.True(line.ActiveInHierarchy);
            Assert.True(File.Exists(Path.Combine(data, KeyHint.MARKER)));
            k.G.StepSeconds(KeyHint.SHOW_SECONDS + 1);
            Assert.False(line.ActiveInHierarchy);
            k.Show(); // another board, keys still in use
            Press(k.G, Key.Left);
            k.G.Step(2);
            Assert.False(line.ActiveInHierarchy);
        }
        // The next launch, with the data folder as the first one left it (the kit clears it on disposal).
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, KeyHint.MARKER), Array.Empty<byte>());
        using (var k = new BoardKit(diff: 0, dataDir: data))
        {
            k.G.StepSeconds(3);
            Menu.go.SetActive(false);
            Press(k.G, Key.Right);
            Press(k.G, Key.Right);
            k.G.Step(2);
            Assert.False(Puzzle.contPuzzle.Children.First(c => c.Name == "keyHint").ActiveInHierarchy);
        }
    }

    [Fact]
    public void Tab_on_the_board_follows_screen_order_home_before_sound()
    {
        using var k = new BoardKit(diff: 0);
        k.G.StepSeconds(3);
        Menu.go.SetActive(false);
        Press(k.G, Key.Right); // shows the key cursor
        var names = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            Press(k.G, Key.Tab);
            names.Add(k.G.Host.Ui.Focus.Focused?.gameObject.Name);
        }
        // The settings gear at the top, then the row under the board, left to right: home, the
        // board's own buttons, sound; then round again.
        Assert.Equal(new[] { "btnSettings", "btnHome", "btnNewBoard", "btnHint", "btnPreview", "btnSound", "btnSettings" }, names);
        Press(k.G, Key.BackTab);
        Assert.Equal("btnSound", k.G.Host.Ui.Focus.Focused?.gameObject.Name);
    }

    [Fact]
    public void Back_in_the_menu_the_focus_is_on_the_level_just_played()
    {
        using var k = new BoardKit(diff: 1, layout: false);
        k.G.StepSeconds(3);
        k.G.Click(k.G.Find("btnDiff (1)")); // the second tab, as a player picks it
        k.G.Step(2);
        Assert.Equal(1, State.curDiffId);
        int level = 40 + 29; // well down the list of the second tab
        Puzzle.curLevelId = level;
        Menu.go.SetActive(false);
        k.Show();
        k.Drag(k.Centre(0), k.Centre(1)); // played with the mouse: the ring is not showing
        k.Settle();
        Press(k.G, Key.Back); // Escape: back to the menu
        for (int i = 0; i < 120 && !(Menu.go.ActiveSelf && !Transition.go.ActiveInHierarchy); i++) k.G.Step();
        k.G.Step(3);
        var focus = k.G.Host.Ui.Focus;
        Assert.Same(Puzzle.levels[level]!.GetComponent<Button>(), focus.Focused);
        Assert.True(focus.IsReachable(focus.Focused!));
        // Scrolled into view in its list.
        var b = focus.Focused!.gameObject;
        var view = b.Parent!.Parent!;
        var local = view.WorldMatrix.Inverse().Apply(b.WorldMatrix.Apply(Vec2.Zero));
        Assert.InRange(local.y - b.Size.y / 2, -view.Size.y / 2, view.Size.y / 2);
        Press(k.G, Key.Down); // the first key shows the ring there
        Assert.Same(b, focus.Focused!.gameObject);
    }
}
