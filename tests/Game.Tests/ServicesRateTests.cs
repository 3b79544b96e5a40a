using Engine;
using VideoJigsaw;

namespace Game.Tests;

public class ServicesRateTests
{
    sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }

    /// <summary>A headless game like <see cref="TestGame"/>, with a recording address opener.</summary>
    sealed class RateGame : IDisposable
    {
        public readonly GameHost Host;
        public readonly HeadlessBackend Backend = new();
        public readonly ManualClock Clock = new();
        public readonly RecordingOpener Opener = new();
        readonly string dir = Path.Combine(Path.GetTempPath(), "vj-rate-" + Guid.NewGuid().ToString("N"));

        public RateGame()
        {
            Host = GameBoot.Create(new HostConfig
            {
                Backend = Backend, Clock = Clock, DataPath = dir, Seed = 1, ContentRoot = TestGame.ContentDir,
                UrlOpener = Opener, Prefs = new Prefs(),
            });
            Log.EchoToStderr = false;
            Step();
        }

        public void Step(int n = 1) { for (int i = 0; i < n; i++) { Clock.Advance(TestGame.Frame); Host.RunFrame(); } }

        public SceneObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

        /// <summary>
        /// Clicks a button of the panel as the pointer does (its listeners, then a frame). Other
        /// screens (the logo, the exit dialog) may lie over the panel in a test that skips them.
        /// </summary>
        public void Click(SceneObject button)
        {
            Assert.True(button.ActiveInHierarchy);
            button.GetRequired<Button>().Click();
            Step();
        }

        /// <summary>Shows the panel and waits for the fade to end.</summary>
        public void ShowPanel()
        {
            ContRateApp.btn.StartShow();
            Step(20);
            Assert.True(ContRateApp.btn.go.ActiveSelf);
            Assert.Equal(1f, ContRateApp.btn.cg.alpha);
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    [Fact]
    public void The_panel_starts_hidden_and_transparent_with_both_buttons_wired()
    {
        using var g = new RateGame();
        var btn = ContRateApp.btn;
        Assert.Equal("contRateApp", btn.go.Name);
        Assert.False(btn.go.ActiveSelf);
        Assert.False(btn.isActive);
        Assert.Equal(0f, btn.cg.alpha);
        var rate = btn.go.Children.Single(c => c.GetComponent<ContRateApp>() != null);
        Assert.Equal(1, rate.GetRequired<Button>().ListenerCount);
        Assert.Equal(1, btn.go.FindChild("closeRate")!.GetRequired<Button>().ListenerCount);
        Assert.Equal(0, State.isRated);
    }

    [Fact]
    public void Closing_without_rating_stores_isRated_1_for_good_and_fades_the_panel_out()
    {
        using var g = new RateGame();
        g.ShowPanel();
        g.Click(g.Find("closeRate"));
        Assert.Equal(1, State.isRated);
        Assert.Empty(g.Opener.Opened);
        Assert.True(ContRateApp.btn.inProcess);
        g.Step(15);
        Assert.False(ContRateApp.btn.go.ActiveSelf);
        Assert.False(ContRateApp.btn.isActive);

        // Shown again (from the menu) and closed again: the answer stays.
        g.ShowPanel();
        g.Click(g.Find("closeRate"));
        Assert.Equal(1, State.isRated);
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_once_stores_isRated_and_fades_out()
    {
        using var g = new RateGame();
        g.ShowPanel();
        var rate = ContRateApp.btn.go.Children.Single(c => c.GetComponent<ContRateApp>() != null);
        g.Click(rate);
        Assert.Equal(new[] { A.appUrl }, g.Opener.Opened);
        Assert.Equal(Settings.AppUrl, A.appUrl);
        Assert.Equal(1, State.isRated);
        float before = ContRateApp.btn.cg.alpha;
        g.Step();
        Assert.True(ContRateApp.btn.cg.alpha < before);
        g.Step(15);
        Assert.False(ContRateApp.btn.go.ActiveSelf);
        Assert.Single(g.Opener.Opened); // the game keeps running behind the store page
    }

    [Fact]
    public void The_menus_rate_button_twice_shows_and_then_hides_the_panel_without_touching_isRated()
    {
        using var g = new RateGame();
        // What the menu's "rate" button does with the panel.
        void MenuRate()
        {
            if (ContRateApp.btn.isActive) ContRateApp.btn.StartHide();
            else ContRateApp.btn.StartShow();
        }
        MenuRate();
        g.Step(3);
        Assert.True(ContRateApp.btn.go.ActiveSelf);
        Assert.True(ContRateApp.btn.isActive);
        float mid = ContRateApp.btn.cg.alpha;
        Assert.InRange(mid, 0.2f, 0.3f);
        MenuRate(); // in the middle of the fade-in: it turns round
        g.Step();
        Assert.True(ContRateApp.btn.cg.alpha < mid);
        g.Step(5);
        Assert.False(ContRateApp.btn.go.ActiveSelf);
        Assert.False(ContRateApp.btn.isActive);
        Assert.Equal(0, State.isRated);
        Assert.Empty(g.Opener.Opened);
    }
}
