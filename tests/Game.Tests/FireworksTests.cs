/*
 * Launches the display with Fireworks.SetFireworks and checks its timing, colours, places and
 * drawn sparks. Game builds a game with a chosen number of fireworks and steps it once, so the
 * hooks have run before a test touches the display. A launch sets colours and places inside the
 * call, but playing and hiding come in later steps, so the timing tests step while the colour
 * tests read at once. The random draws come from App.Random, which lets a test reseed it and
 * repeat them.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

public class FireworksTests
{
    static TestGame Game(int count, int seed = 1)
    {
        var g = new TestGame(seed: seed, options: new GameOptions { FireworkCount = count });
        g.Step(); // creation and start hooks
        return g;
    }

    static SceneObject Container(TestGame g) => g.Find("Canvas").FindChild("contFirework")!;
    /// <summary>
    /// Keeps the order of the children, so index j is the same firework here and in
    /// Container(g).Children, and it is also the j-th to fire.
    /// </summary>
    static List<ParticleSystem> Emitters(TestGame g) =>
        Container(g).Children.Select(c => c.GetComponent<ParticleSystem>()!).ToList();

    [Fact]
    public void The_display_starts_hidden_and_holds_every_tagged_firework()
    {
        using var g = Game(7);
        var cont = Container(g);
        Assert.False(cont.ActiveSelf);
        Assert.Equal(7, cont.Children.Count(c => c.Tag == "firework" && c.GetComponent<ParticleSystem>() != null));
        Assert.All(Emitters(g), ps => Assert.Equal(0, ps.PlayCount));
    }

    [Fact]
    public void Fireworks_go_off_every_three_tenths_of_a_second_and_the_display_hides_at_four_seconds()
    {
        using var g = Game(5);
        var cont = Container(g);
        var ps = Emitters(g);
        // No step lies between this reading and the launch, so the game time is the same for both
        // and offsets count from the launch itself.
        double launch = Time.time;
        Fireworks.SetFireworks();
        Assert.True(cont.ActiveSelf);
        Assert.All(ps, p => Assert.Equal(0, p.PlayCount)); // nothing fires inside the launch call

        var firstPlay = new double?[ps.Count];
        double? hiddenAt = null;
        // 4.5 s covers every event: with five fireworks the last fires at 4 × 0.3 = 1.2 s, and the
        // display hides at 4 s.
        while (Time.time - launch < 4.5)
        {
            g.Step();
            for (int j = 0; j < ps.Count; j++)
                if (firstPlay[j] == null && ps[j].PlayCount > 0) firstPlay[j] = Time.time - launch;
            if (hiddenAt == null && !cont.ActiveSelf) hiddenAt = Time.time - launch;
        }
        for (int j = 0; j < ps.Count; j++)
        {
            Assert.Equal(1, ps[j].PlayCount);
            // Each fires in the first frame at or after j × 0.3 s.
            Assert.InRange(firstPlay[j]!.Value, j * 0.3 - 1e-6, j * 0.3 + TestGame.Frame + 1e-6);
        }
        Assert.NotNull(hiddenAt);
        Assert.InRange(hiddenAt!.Value, 4 - 1e-6, 4 + TestGame.Frame + 1e-6);
    }

    [Fact]
    public void Colours_and_places_come_from_the_shared_generator_in_the_order_a_value_b_x_y()
    {
        using var g = Game(10);
        var ps = Emitters(g);
        var gos = Container(g).Children;
        // Reseeded right before the launch, so numbers drawn while the game was built cannot shift
        // the sequence.
        App.Random.Reseed(4242);
        Fireworks.SetFireworks();
        var replica = new GameRandom(4242);
        // One generator serves all fireworks in turn, five draws each. A draw added, dropped or
        // moved in the launch code would upset the values that follow it.
        for (int j = 0; j < ps.Count; j++)
        {
            var c = new float[] { 1, 1, 1 };
            int a = replica.Range(0, 3);
            c[a] = replica.Value;
            int b = replica.Range(0, 3);
            // Set after the value, so zero wins when a equals b: a = b = 1 gives (1, 0, 1). With a
            // = 0, a value of 0.4 and b = 2 the colour is (0.4, 1, 0).
            c[b] = 0;
            // The declarators are evaluated left to right, so x is drawn before y, as in the
            // launch.
            float x = replica.Range(-3.5f, 3.5f), y = replica.Range(-8f, 8f);
            var expected = new Rgba(c[0], c[1], c[2], 1);
            Assert.Equal(expected, ps[j].startColor);
            Assert.Equal(expected, ps[j].trailColor);
            var w = gos[j].WorldPosition;
            Assert.Equal(x, w.x, 4);
            Assert.Equal(y, w.y, 4);
            Assert.Equal(0, w.z);
            // One world unit is 100 canvas units from the canvas centre.
            Assert.Equal(x * 100, gos[j].WorldMatrix.Apply(Vec2.Zero).x, 2);
        }
    }

    [Fact]
    public void Every_colour_is_opaque_with_a_zero_channel_and_at_most_one_channel_between_zero_and_one()
    {
        using var g = Game(10, seed: 99);
        var ps = Emitters(g);
        // 150 launches of 10 fireworks give 1500 colours. a equals b in about a third, some 500
        // with two ones, and about 1000 keep a value in between, so the bounds of 100 and 500
        // checked at the end leave a wide margin.
        int twoOnes = 0, oneBetween = 0;
        for (int launch = 0; launch < 150; launch++)
        {
            // No step is needed between launches, because the colours and places are already set
            // when the call returns.
            Fireworks.SetFireworks();
            foreach (var p in ps)
            {
                var c = p.startColor;
                Assert.Equal(c, p.trailColor);
                Assert.Equal(1f, c.a);
                float[] ch = { c.r, c.g, c.b };
                Assert.Contains(0f, ch);
                Assert.All(ch, v => Assert.InRange(v, 0f, 1f));
                int between = ch.Count(v => v > 0 && v < 1);
                Assert.True(between <= 1, c.ToString());
                if (between == 1) oneBetween++;
                // Exact comparison works because an undrawn channel keeps the 1 it started with
                // and no arithmetic touches it.
                if (ch.Count(v => v == 1) == 2) twoOnes++;
                var w = p.gameObject.WorldPosition;
                Assert.InRange(w.x, -3.5f - 1e-4f, 3.5f + 1e-4f);
                Assert.InRange(w.y, -8f - 1e-4f, 8f + 1e-4f);
            }
        }
        // Both outcomes of the draws appear: a equal to b (two channels at 1), and a value kept.
        Assert.True(twoOnes > 100 && oneBetween > 500, $"two ones {twoOnes}, one between {oneBetween}");
    }

    [Fact]
    public void A_second_launch_within_four_seconds_is_hidden_by_the_first_launchs_timer()
    {
        using var g = Game(4);
        var cont = Container(g);
        double first = Time.time;
        Fireworks.SetFireworks();
        g.StepSeconds(2);
        Fireworks.SetFireworks();
        Assert.True(cont.ActiveSelf);
        while (cont.ActiveSelf && Time.time - first < 10) g.Step();
        // Measured from the first launch: the display hides at 4 s, only 2 s after the second
        // launch.
        Assert.InRange(Time.time - first, 4 - 1e-6, 4 + TestGame.Frame + 1e-6);
        // Brings the time to about 6.5 s, past the second launch's hide at 2 + 4 = 6 s.
        g.StepSeconds(2.5); // the second launch's own hide comes and finds it hidden
        Assert.False(cont.ActiveSelf);
        // Every firework played once per launch.
        Assert.All(Emitters(g), p => Assert.Equal(2, p.PlayCount));
    }

    [Fact]
    public void With_no_tagged_objects_the_empty_display_shows_for_four_seconds()
    {
        using var g = Game(0);
        var cont = Container(g);
        Assert.Empty(cont.Children);
        Fireworks.SetFireworks();
        Assert.True(cont.ActiveSelf);
        // 3.9 s and then 0.2 s more put one check on each side of the 4 s limit.
        g.StepSeconds(3.9);
        Assert.True(cont.ActiveSelf);
        g.StepSeconds(0.2);
        Assert.False(cont.ActiveSelf);
    }

    [Fact]
    public void A_launch_draws_sparks_with_trails_in_the_frame_after_it_goes_off_and_nothing_once_hidden()
    {
        using var g = Game(3);
        Fireworks.SetFireworks();
        // At 0.5 s the fireworks due at 0 and 0.3 s have gone off, and the third, due at 0.6 s,
        // has not.
        g.StepSeconds(0.5);
        var list = g.Host.Ui.List;
        int additive = 0;
        for (int i = 0; i < list.Count; i++) if (list.items[i].blend == BlendMode.Additive) additive++;
        Assert.True(additive > 80 * 2, $"additive quads {additive}");
        // Reaches 4.5 s after the launch, past the hide at 4 s, so the list read next comes from a
        // frame without the display.
        g.StepSeconds(4);
        list = g.Host.Ui.List;
        for (int i = 0; i < list.Count; i++) Assert.NotEqual(BlendMode.Additive, list.items[i].blend);
        Assert.All(Emitters(g), p => Assert.Equal(0, p.AliveCount));
    }
}
