/*
 * Checks when interstitial adverts are loaded, shown and released, using a scripted advert layer,
 * a settable network state and a game clock that is stepped by hand. A test builds a Rig, lets the
 * layer report ready, waits for a load request and answers it with Fill or Fail, then calls
 * Ad.ShowInterstitial as a level start would. The rule behind the tests is a single chain: a 90 s
 * timer leads to a load, the load to a ready advert or a failure, and showing, dropping or failing
 * sets the next timer.
 */
using Engine;
using VideoJigsaw;
using VideoJigsaw.Platform;

namespace Game.Tests;

public class ServicesAdTests
{
    /// <summary>
    /// Holds one running game with its scripted services. Ad.sdk is static, so the rig replaces it
    /// for the whole process.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly TestGame G;
        public readonly ScriptedAds Ads = new();
        public readonly FixedReachability Reach = new();
        public readonly RequestTimeouts Timeouts;
        public double InitTime;

        public Rig(bool init = true)
        {
            G = new TestGame(reach: Reach);
            Ad.sdk = Ads; // before the first frame: the creation and start hooks talk to it
            G.Step();
            // Made before Init, because the tests expect the timer that Init sets off to be in its
            // counts.
            Timeouts = new RequestTimeouts();
            if (init) Init();
        }

        /// <summary>
        /// InitTime is the zero point for the 90 s waits that start when the layer becomes ready.
        /// </summary>
        public void Init() { Ads.CompleteInit(); InitTime = Time.time; }

        /// <summary>Steps until the condition holds; returns the game time it took.</summary>
        public double StepUntil(Func<bool> cond, double maxSeconds = 400)
        {
            // The condition is tested before the first step, so the result is 0 if it already
            // holds. Time here is game time, and the limit of 400 s leaves room for four waits of
            // 90 s.
            double t0 = Time.time;
            while (!cond())
            {
                // Ends a wait that would otherwise loop for ever, and reports it as a failed test.
                if (Time.time - t0 > maxSeconds) throw new Xunit.Sdk.XunitException($"still waiting after {maxSeconds} s");
                G.Step();
            }
            return Time.time - t0;
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// A timer is noticed on the first frame at or after its due time, so the measured wait may be
    /// up to one frame too long but not too short. The 1e-6 allows for rounding.
    /// </summary>
    static void AssertAbout(double expected, double actual) =>
        Assert.InRange(actual, expected - 1e-6, expected + TestGame.Frame + 1e-6);

    [Fact]
    public void Start_up_asks_for_main_thread_events_and_the_first_load_comes_90_s_after_the_layer_is_ready()
    {
        using var r = new Rig(init: false);
        Assert.True(r.Ads.MainThreadOption);
        Assert.True(r.Ads.MainThreadOptionCalls >= 2); // the bootstrap and the adverts' own start hook
        Assert.Equal(1, r.Ads.InitCalls);
        // Far longer than 90 s, which shows that the delay counts from the ready report and not
        // from the start of the game.
        r.G.StepSeconds(200);
        Assert.Empty(r.Ads.Loads); // nothing before the layer reports ready
        r.Init();
        double waited = r.StepUntil(() => r.Ads.Loads.Count == 1);
        AssertAbout(90, waited);
        var load = r.Ads.Loads[0];
        Assert.Equal(Settings.AdInterstitialId, load.UnitId);
        Assert.Equal(Ad.adInterstitialId, load.UnitId);
        Assert.NotNull(load.Request);
    }

    [Fact]
    public void A_level_started_before_the_first_load_shows_nothing_and_schedules_nothing()
    {
        using var r = new Rig(init: false);
        Ad.ShowInterstitial();
        // A level start before the layer is ready must not set a timer, or there would be two once
        // Init adds its own.
        Assert.Equal(0, r.Timeouts.Scheduled);
        r.Init();
        Assert.Equal(1, r.Timeouts.Scheduled);
        r.G.StepSeconds(30);
        Ad.ShowInterstitial();
        Assert.Equal(1, r.Timeouts.Scheduled);
        Assert.False(Ad.isAllowAd);
        r.StepUntil(() => r.Ads.Loads.Count == 1);
        Ad.ShowInterstitial(); // still loading
        Assert.Equal(1, r.Timeouts.Scheduled);
        // The request is left unanswered. However long that lasts, no second load may be sent
        // beside it.
        r.G.StepSeconds(300);
        Assert.Single(r.Ads.Loads);
    }

    [Fact]
    public void Two_level_starts_10_s_apart_show_one_advert_and_the_next_load_follows_90_s_after_the_first()
    {
        using var r = new Rig();
        r.StepUntil(() => r.Ads.Loads.Count == 1);
        var ad = r.Ads.Fill();
        Assert.True(Ad.isAllowAd);
        Assert.Same(ad, Ad.interstitial);
        // Separates the fill from the show by 20 s, so that the 90 s check below can tell which of
        // the two the wait counts from.
        r.G.StepSeconds(20);

        double first = Time.time;
        Ad.ShowInterstitial();
        Assert.Equal(1, ad.ShowCalls);
        Assert.False(Ad.isAllowAd);
        r.G.StepSeconds(10);
        Ad.ShowInterstitial();
        Assert.Equal(1, ad.ShowCalls);
        Assert.Single(r.Ads.Adverts);
        // Closed 10 s after it was shown. The next load is still due 90 s after the show, so
        // closing must not restart the wait.
        ad.Close();

        r.StepUntil(() => r.Ads.Loads.Count == 2);
        AssertAbout(90, Time.time - first);
        Assert.Equal(1, ad.DestroyCalls); // the shown advert is released as the next load starts
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_music_setting_comes_back_as_it_was_when_the_advert_closes(int musicStatus)
    {
        using var r = new Rig();
        State.musicStatus = musicStatus;
        r.StepUntil(() => r.Ads.Loads.Count == 1);
        var ad = r.Ads.Fill();
        Ad.ShowInterstitial();
        Assert.True(ad.OnScreen);
        if (musicStatus == 0) Assert.Equal(0, State.musicStatus); // muted music stays muted while shown
        r.G.StepSeconds(5);
        ad.Close();
        // The setting is read one frame after the close, in both the muted and the unmuted case.
        r.G.Step();
        Assert.Equal(musicStatus, State.musicStatus);
    }

    [Fact]
    public void A_loaded_advert_handles_its_closed_and_failed_events()
    {
        using var r = new Rig();
        r.StepUntil(() => r.Ads.Loads.Count == 1);
        var ad = r.Ads.Fill();
        // Exactly one handler for each event; a second subscription would run the reaction twice.
        Assert.Equal(1, ad.ClosedHandlers);
        Assert.Equal(1, ad.FailedHandlers);
        State.musicStatus = 1;
        Ad.ShowInterstitial();
        ad.FailShowing(); // the failure handler ignores the error and resumes the music
        Assert.Equal(1, State.musicStatus);
    }

    [Fact]
    public void Offline_at_the_90_s_mark_no_load_is_tried_and_the_check_repeats_every_90_s()
    {
        using var r = new Rig();
        r.G.StepSeconds(80);
        r.Reach.Current = NetworkReachability.NotReachable;
        // Passes the 90 s mark, at about 91 s, with the network already gone.
        r.G.StepSeconds(11);
        Assert.Empty(r.Ads.Loads);
        Assert.Equal(1, r.Timeouts.Pending);
        // Two in total: the timer from Init, which has run out, and the repeat set by the offline
        // check, which is the one still pending.
        Assert.Equal(2, r.Timeouts.Scheduled);
        r.G.StepSeconds(90);
        Assert.Empty(r.Ads.Loads);
        Assert.Equal(3, r.Timeouts.Scheduled);
        r.Reach.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        r.StepUntil(() => r.Ads.Loads.Count == 1);
        // The checks fall at 90, 180 and 270 s. The network is back shortly after the second, yet
        // the load waits for the third, so a returning connection does not trigger one by itself.
        AssertAbout(270, Time.time - r.InitTime);
    }

    [Fact]
    public void A_failed_load_is_retried_every_90_s_without_limit()
    {
        using var r = new Rig();
        double last = r.InitTime;
        for (int k = 0; k < 6; k++)
        {
            r.StepUntil(() => r.Ads.Loads.Count == k + 1);
            AssertAbout(90, Time.time - last);
            // The answer is delayed by k seconds. For k = 3 the next load therefore comes 93 s
            // after the previous request, but 90 s after the answer.
            r.G.StepSeconds(k); // the answer may take a while; the next try counts from it
            last = Time.time;
            r.Ads.Fail(withError: k % 2 == 0); // an error, or neither advert nor error
            Assert.False(Ad.isAllowAd);
            // A failure leaves exactly one timer, so repeated failures do not pile up timers.
            Assert.Equal(1, r.Timeouts.Pending);
        }
    }

    [Fact]
    public void An_advert_that_can_no_longer_be_shown_is_dropped_silently()
    {
        using var r = new Rig();
        State.musicStatus = 1;
        r.StepUntil(() => r.Ads.Loads.Count == 1);
        var ad = r.Ads.Fill();
        r.G.StepSeconds(300); // an old advert is still offered, if it can be shown
        ad.CanShow = false;
        double start = Time.time;
        Ad.ShowInterstitial();
        Assert.Equal(0, ad.ShowCalls);
        Assert.False(Ad.isAllowAd);
        Assert.Equal(1, State.musicStatus);
        // Dropping the advert sets the timer at the moment of the refused show, and the 90 s below
        // are counted from there.
        Assert.Equal(1, r.Timeouts.Pending);
        r.StepUntil(() => r.Ads.Loads.Count == 2);
        AssertAbout(90, Time.time - start);
        // The dropped advert is released once, and this is checked after the next load has begun,
        // as for an advert that was shown.
        Assert.Equal(1, ad.DestroyCalls);
    }

    [Fact]
    public void Exactly_one_chain_of_load_attempts_exists_over_an_hour_of_play()
    {
        using var r = new Rig(init: false);
        // The fixed seed makes the run repeatable. The draws are shared by everything below, so
        // adding or moving one changes the rest of the run.
        var rnd = new Random(20261222);
        r.G.Clock.Advance(0); // frames below advance the clock by 0.1 s, the longest step the host takes
        // Advances the clock itself instead of using Step, so an hour takes about 36,000 frames.
        void Frame() { r.G.Clock.Advance(0.1); r.G.Host.RunFrame(); }
        for (int i = 0; i < 50; i++) Frame();
        r.Init();

        // A negative answerAt means that no answer is planned. The outcome is a number from 0 to
        // 99: below 50 a good advert, below 65 one that cannot be shown, below 90 an error, and
        // the rest neither advert nor error.
        double answerAt = -1; int outcome = 0;
        ScriptedAd? onScreen = null; double closeAt = -1;
        double nextLevel = Time.time + 20, nextFlip = Time.time + 300;
        double lastShown = double.NegativeInfinity;
        int shown = 0, frames = 0;
        double end = Time.time + 3600;
        while (Time.time < end)
        {
            Frame();
            frames++;
            double now = Time.time;
            // The guard on answerAt plans one answer for a pending request, up to 8 s later;
            // without it the time would be drawn again on each frame.
            if (r.Ads.Pending != null && answerAt < 0) { answerAt = now + rnd.NextDouble() * 8; outcome = rnd.Next(100); }
            if (answerAt >= 0 && now >= answerAt)
            {
                answerAt = -1;
                if (outcome < 50) r.Ads.Fill();
                else if (outcome < 65) r.Ads.Fill().CanShow = false;
                else if (outcome < 90) r.Ads.Fail(true);
                else r.Ads.Fail(false);
            }
            if (now >= nextLevel)
            {
                nextLevel = now + 15 + rnd.NextDouble() * 90;
                Ad.ShowInterstitial();
                var top = r.Ads.Adverts.LastOrDefault();
                // Compares with onScreen so that a level start during a running advert does not
                // count it a second time.
                if (top != null && top.OnScreen && top != onScreen)
                {
                    // A new load comes at least 90 s after a show, so two shows cannot be closer
                    // than that. The first one passes because lastShown starts at negative
                    // infinity.
                    Assert.True(now - lastShown >= 90, $"adverts {now - lastShown:F1} s apart");
                    lastShown = now; shown++;
                    onScreen = top; closeAt = now + 3 + rnd.NextDouble() * 20;
                }
            }
            if (onScreen != null && now >= closeAt)
            {
                // About one advert in ten ends with a failure to show, which must leave the chain
                // intact just as closing does.
                if (rnd.Next(10) == 0) onScreen.FailShowing(); else onScreen.Close();
                onScreen = null;
            }
            if (now >= nextFlip)
            {
                nextFlip = now + rnd.NextDouble() * 600;
                r.Reach.Current = r.Reach.Current == NetworkReachability.NotReachable
                    ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            // The chain is in exactly one of three states: a timer waiting, a load under way, or
            // an advert ready. A sum of 0 would mean that adverts have stopped for good, and 2
            // that two chains run side by side.
            int chains = r.Timeouts.Pending + r.Ads.InFlight + (Ad.isAllowAd ? 1 : 0);
            Assert.True(chains == 1, $"{chains} chains at {now:F1} s (waiting {r.Timeouts.Pending}, loading {r.Ads.InFlight}, ready {Ad.isAllowAd})");
        }
        // Guards against a run in which hardly anything happened. With 90 s between loads an hour
        // has room for about 40, so 10 is a low limit.
        Assert.True(r.Ads.Loads.Count >= 10, $"{r.Ads.Loads.Count} loads");
        Assert.True(shown >= 5, $"{shown} adverts shown");
        for (int i = 1; i < r.Ads.Loads.Count; i++)
            Assert.True(r.Ads.Loads[i].Time - r.Ads.Loads[i - 1].Time >= 90 - 1e-6);
    }

    [Fact]
    public void A_load_answered_with_an_advert_and_an_error_together_counts_as_failed()
    {
        using var r = new Rig();
        r.StepUntil(() => r.Ads.Loads.Count == 1);
        var l = r.Ads.Pending!;
        // Marked by hand because the callback is called directly here and not through Fill or
        // Fail.
        l.Answered = true;
        var ad = new ScriptedAd();
        l.Callback(ad, new AdError(AdError.INTERNAL_ERROR, "scripted: advert and error"));
        Assert.False(Ad.isAllowAd);
        // No handlers may be attached to the advert, since the error outweighs it.
        Assert.Equal(0, ad.ClosedHandlers + ad.FailedHandlers);
        Assert.Equal(1, r.Timeouts.Pending);
        // A level start shows nothing, and the next load still comes 90 s after the answer.
        Ad.ShowInterstitial();
        Assert.Equal(0, ad.ShowCalls);
        // No frame has run since the callback, so this is still the time of the answer.
        double t = Time.time;
        r.StepUntil(() => r.Ads.Loads.Count == 2);
        AssertAbout(90, Time.time - t);
    }
}
