/*
 * Tests house adverts from the first HTTP request to the closed panel, using real requests to an
 * ad host on loopback. TestAdHost records each path it is asked for and picks its answer from the
 * unit id in that path, so a test chooses an outcome by the unit it loads. Load starts a request
 * and steps frames until the callback has run, because the transfer takes real time while the game
 * advances only when stepped. Tests then check the advert's error, panel, events, picture and
 * device textures, or compare the host's recorded paths with the requests they expect.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using VideoJigsaw;
using VideoJigsaw.Platform;

namespace Game.Tests;

/// <summary>A tiny ad host on loopback: the ad endpoint and its creatives, as the clip host serves them.</summary>
sealed class TestAdHost : IDisposable
{
    readonly HttpListener listener = new();
    /// <summary>
    /// Serve adds to this list from a worker thread while the test reads it, so every access takes
    /// the lock on it.
    /// </summary>
    readonly List<string> paths = new();
    /// <summary>
    /// Ends with a slash, which HttpListener demands of a prefix; tests therefore append paths
    /// without a leading one.
    /// </summary>
    public readonly string Base;
    public static readonly byte[] Creative = Png(200, 100);

    /// <summary>
    /// The listener is started before Serve runs, because its loop ends at once when IsListening is
    /// false. Requests can be made as soon as the constructor returns.
    /// </summary>
    public TestAdHost()
    {
        int port = FreePort();
        Base = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Base);
        listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Port 0 makes the system pick an unused port, which is read back before the listener stops.
    /// Stopping releases it, so the constructor can bind it, and the test of a silent host gets a
    /// port where nothing listens.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Each pixel encodes its own position: red is the column, blue the row, green 80 and alpha
    /// 255. In a 3 × 2 picture, pixel 4 has column 4 % 3 = 1 and row 4 / 3 = 1, giving 1, 80, 1,
    /// 255. Columns and rows above 255 wrap in the byte cast.
    /// </summary>
    public static byte[] Png(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) { px[i * 4] = (byte)(i % w); px[i * 4 + 1] = 80; px[i * 4 + 2] = (byte)(i / w); px[i * 4 + 3] = 255; }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Returns a copy, so a test can index or compare it while Serve goes on adding.
    /// </summary>
    public string[] Paths { get { lock (paths) return paths.ToArray(); } }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // The pending wait throws once Dispose has stopped the listener, and returning here
            // ends the loop.
            try { ctx = await listener.GetContextAsync(); } catch { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            // Recorded before the answer goes out, so a client that has received its answer will
            // find the path in Paths.
            lock (paths) paths.Add(path);
            (int status, string type, byte[] body) answer = path switch
            {
                "/ads/house/fill" => (200, "application/json", Json("/ads/creative/ad2.png", "house/fill")),
                "/ads/house/nofill" => (204, "", Array.Empty<byte>()),
                "/ads/house/error" => (500, "text/plain", Encoding.UTF8.GetBytes("boom")),
                "/ads/house/missing" => (200, "application/json", Json("/ads/creative/none.png", "house/missing")),
                "/ads/house/garbage" => (200, "application/json", Json("/ads/creative/garbage.png", "house/garbage")),
                "/ads/house/badjson" => (200, "application/json", Encoding.UTF8.GetBytes("{\"creative\": ")),
                "/ads/creative/ad2.png" => (200, "image/png", Creative),
                "/ads/creative/garbage.png" => (200, "image/png", Encoding.UTF8.GetBytes("this is not a picture at all")),
                _ => (404, "text/plain", Encoding.UTF8.GetBytes("not found")),
            };
            try
            {
                ctx.Response.StatusCode = answer.status;
                if (answer.type != "") ctx.Response.ContentType = answer.type;
                // A 204 answer carries no body, so neither a length nor any bytes are written for
                // it.
                if (answer.status != 204)
                {
                    ctx.Response.ContentLength64 = answer.body.Length;
                    await ctx.Response.OutputStream.WriteAsync(answer.body);
                }
                ctx.Response.Close();
            }
            catch { }
        }
    }

    /// <summary>
    /// Doubled braces are literal ones in an interpolated string; the first unit yields
    /// {"creative":"/ads/creative/ad2.png","unit":"house/fill"}.
    /// </summary>
    static byte[] Json(string creative, string unit) =>
        Encoding.UTF8.GetBytes($"{{\"creative\":\"{creative}\",\"unit\":\"{unit}\"}}");

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch { }
    }
}

public class ServicesHouseAdsTests
{
    /// <summary>Starts a load and steps frames (real time passes for the transfer) until its callback has run.</summary>
    static (IInterstitialAd? ad, AdError? error) Load(TestGame g, HouseAds house, string unit)
    {
        bool done = false; IInterstitialAd? ad = null; AdError? err = null; int thread = -1;
        house.LoadInterstitial(unit, new AdRequest(), (a, e) => { ad = a; err = e; done = true; thread = Environment.CurrentManagedThreadId; });
        Assert.False(done); // never inside the call that asks
        var sw = Stopwatch.StartNew();
        // Each turn runs a frame and then gives the transfer a millisecond of real time. The 30
        // second limit turns a lost callback into a failed assertion instead of a hang.
        while (!done && sw.Elapsed < TimeSpan.FromSeconds(30)) { g.Step(); Thread.Sleep(1); }
        Assert.True(done, "the load never answered");
        Assert.Equal(Environment.CurrentManagedThreadId, thread); // on the main thread
        return (ad, err);
    }

    [Fact]
    public void A_filled_unit_loads_its_creative_over_http_and_decodes_it()
    {
        using var host = new TestAdHost();
        using var g = new TestGame();
        g.Step();
        var house = new HouseAds(host.Base);
        var (ad, err) = Load(g, house, "house/fill");
        Assert.Null(err);
        var h = Assert.IsType<HouseInterstitial>(ad);
        Assert.True(h.CanShowAd());
        Assert.Equal(200, h.Picture!.width);
        Assert.Equal(100, h.Picture.height);
        // Base ends with a slash and the creative's path in the answer starts with one; the joined
        // address must hold just one of them.
        Assert.Equal(host.Base + "ads/creative/ad2.png", h.CreativeAddress);
        Assert.Equal(new[] { "/ads/house/fill", "/ads/creative/ad2.png" }, host.Paths);
    }

    /// <summary>
    /// The unit selects the host's answer: 204 is the only row that counts as no fill. A creative
    /// that gets a 404 and one that arrives as undecodable bytes share one message, while
    /// "house/unknown" matches no path and reaches the 404 default, so its message names the
    /// status.
    /// </summary>
    [Theory]
    [InlineData("house/nofill", AdError.NO_FILL, "no advert")]
    [InlineData("house/error", AdError.INTERNAL_ERROR, "500")]
    [InlineData("house/missing", AdError.INTERNAL_ERROR, "creative failed to load")]
    [InlineData("house/garbage", AdError.INTERNAL_ERROR, "creative failed to load")]
    [InlineData("house/badjson", AdError.INTERNAL_ERROR, "bad ad answer")]
    [InlineData("house/unknown", AdError.INTERNAL_ERROR, "404")]
    public void Every_way_a_load_can_fail_ends_with_an_error_and_no_advert(string unit, int code, string message)
    {
        using var host = new TestAdHost();
        using var g = new TestGame();
        g.Step();
        var (ad, err) = Load(g, new HouseAds(host.Base), unit);
        Assert.Null(ad);
        Assert.NotNull(err);
        Assert.Equal(code, err!.Code);
        Assert.Contains(message, err.Message);
    }

    [Fact]
    public void A_host_that_does_not_answer_is_a_network_error()
    {
        using var g = new TestGame();
        g.Step();
        // No listener holds this port, so the connection itself fails and no HTTP status exists to
        // report.
        var (ad, err) = Load(g, new HouseAds($"http://127.0.0.1:{TestAdHost.FreePort()}/"), "house/fill");
        Assert.Null(ad);
        Assert.Equal(AdError.NETWORK_ERROR, err!.Code);
    }

    /// <summary>
    /// The host is up and would fill this unit, so the empty path list proves that AdsOff stops the
    /// request itself. Load still checks that the callback comes in a later frame.
    /// </summary>
    [Fact]
    public void With_adverts_switched_off_every_load_is_no_fill_without_asking_the_host()
    {
        using var host = new TestAdHost();
        using var g = new TestGame();
        g.Step();
        var (ad, err) = Load(g, new HouseAds(host.Base) { AdsOff = true }, "house/fill");
        Assert.Null(ad);
        Assert.Equal(AdError.NO_FILL, err!.Code);
        Assert.Empty(host.Paths);
    }

    [Fact]
    public void The_ad_address_keeps_the_unit_ids_slashes_and_escapes_the_rest()
    {
        // The base has no trailing slash here, so AdAddress has to supply the separator. The space
        // becomes %20 while the slash inside the unit id stays a path separator.
        var house = new HouseAds("https://cdn.example.com/pack");
        Assert.Equal("https://cdn.example.com/pack/ads/house/inter%20stitial", house.AdAddress("house/inter stitial"));
    }

    [Fact]
    public void A_shown_advert_covers_everything_blocks_presses_and_its_close_button_ends_it()
    {
        using var host = new TestAdHost();
        using var g = new TestGame();
        g.Step();
        var canvas = g.Find("Canvas");
        // A button of our own on top of the game's scene, to see whether presses get through.
        var probe = g.Scene.Create("probeButton", canvas);
        probe.LocalPosition = new Vec3(0, -600, 0);
        probe.Size = new Vec2(300, 200);
        probe.AddComponent<Image>();
        int probeClicks = 0;
        probe.AddComponent<Button>().AddListener(() => probeClicks++);
        g.Step();
        // This first click proves the probe can be reached; without it, the blocked click later on
        // would prove nothing.
        g.Click(probe);
        Assert.Equal(1, probeClicks);

        var (ad, _) = Load(g, new HouseAds(host.Base), "house/fill");
        var h = (HouseInterstitial)ad!;
        int closed = 0, failed = 0;
        h.OnAdFullScreenContentClosed += () => closed++;
        h.OnAdFullScreenContentFailed += _ => failed++;
        h.Show();
        Assert.False(h.CanShowAd()); // an advert shows once
        // As the canvas's last child the panel comes after the probe, which was also added at the
        // end.
        Assert.Same(h.Panel, canvas.Children[^1]);
        Assert.Equal(new Vec2(1080, 1920), h.Panel!.Size);
        var pic = h.Panel.FindChild("adPicture")!;
        // The width sets the scale: 1080 / 200 = 5.4 is less than 1920 / 100 = 19.2, so the height
        // becomes 100 × 5.4 = 540.
        Assert.Equal(1080, pic.Size.x, 3); // 200 × 100 fitted whole into the canvas
        Assert.Equal(540, pic.Size.y, 3);
        Assert.NotNull(h.Panel.FindChild("adLabel"));
        var closeBtn = h.CloseButton!;
        // Measured from the centre, the 1080 × 1920 canvas reaches 540 to the right and 960 up, so
        // these limits put the button near that corner.
        Assert.True(closeBtn.LocalPosition.x > 400 && closeBtn.LocalPosition.y > 800); // top right
        g.Step();

        g.Click(probe);
        Assert.Equal(1, probeClicks); // blocked by the advert
        Assert.Equal(0, closed);

        g.Click(closeBtn);
        Assert.Equal(1, closed);
        Assert.Equal(0, failed);
        Assert.Null(h.Panel);
        Assert.DoesNotContain(canvas.Children, c => c.Name == "houseAd");
        // The count moves from 1 to 2, so closing the advert has also lifted its block on presses.
        g.Click(probe);
        Assert.Equal(2, probeClicks);

        h.Show(); // shown already: the failure comes in a later frame, not inside the call
        Assert.Equal(0, failed);
        g.Step();
        Assert.Equal(1, failed);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void An_advert_whose_picture_is_gone_cannot_be_shown_and_a_forced_show_fails()
    {
        using var host = new TestAdHost();
        using var g = new TestGame();
        g.Step();
        var h = (HouseInterstitial)Load(g, new HouseAds(host.Base), "house/fill").ad!;
        // Takes the picture away after a successful load. CanShowAd then reports false, and a Show
        // made regardless raises the failed event by the next frame without building a panel.
        h.DropPicture();
        Assert.False(h.CanShowAd());
        AdError? error = null;
        h.OnAdFullScreenContentFailed += e => error = e;
        h.Show();
        g.Step();
        Assert.Contains("picture", error!.Message);
        Assert.Null(h.Panel);
    }

    [Fact]
    public void PNG_bytes_decode_into_a_texture_and_anything_else_is_refused_with_a_reason()
    {
        var t = Texture2D.FromPngBytes(TestAdHost.Png(3, 2), "x");
        Assert.Equal(3, t.width);
        Assert.Equal(2, t.height);
        // Bytes 4 to 7 are the second pixel of the first row: column 1, row 0. Flipped rows would
        // give a blue of 1, and swapped channels would move the 80 or the 1.
        Assert.Equal(new byte[] { 1, 80, 0, 255 }, t.pixels[4..8]);
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.FromPngBytes(Encoding.ASCII.GetBytes("GIF89a....")));
        Assert.Contains("not a PNG", e.Message);
        // Sixty bytes keep the 8-byte signature and the 25-byte header chunk whole but cut the
        // image data short, so the refusal has to come from decoding and not from the signature
        // check.
        var cut = TestAdHost.Png(40, 40)[..60];
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPngBytes(cut));
    }

    [Fact]
    public void In_the_game_a_house_advert_loads_after_90_s_shows_at_a_level_start_and_closes_back_to_the_game()
    {
        using var host = new TestAdHost();
        using var g = new TestGame();
        // Set before the first frame, so the game's own advert code uses this host and unit from
        // the start.
        Ad.sdk = new HouseAds(host.Base);
        Ad.adInterstitialId = "house/fill";
        g.Step();
        g.StepSeconds(89);
        Assert.Empty(host.Paths);
        var sw = Stopwatch.StartNew();
        // Past 89 s the game asks for its advert, but the answer needs real time, so frames are
        // stepped with short sleeps until the advert is allowed.
        while (!Ad.isAllowAd && sw.Elapsed < TimeSpan.FromSeconds(30)) { g.Step(); Thread.Sleep(1); }
        Assert.True(Ad.isAllowAd);
        Assert.Equal("/ads/house/fill", host.Paths[0]);

        Ad.ShowInterstitial();
        // Kept in a local because the next load can replace Ad.interstitial while this advert is
        // still on screen.
        var h = (HouseInterstitial)Ad.interstitial!;
        int closed = 0;
        h.OnAdFullScreenContentClosed += () => closed++;
        Assert.NotNull(h.Panel);
        // The game runs on behind the advert: the next load (and its release of this advert)
        // comes while it is still on screen, and the advert stays until the player closes it.
        g.StepSeconds(95);
        // The requests are real HTTP: on a busy machine the third may still be on its way.
        sw.Restart();
        while (host.Paths.Length < 3 && sw.Elapsed < TimeSpan.FromSeconds(30)) { g.Step(); Thread.Sleep(1); }
        // Each load makes two requests, the ad and then its creative, so index 2 is the ad request
        // of the second load.
        Assert.True(host.Paths.Length >= 3 && host.Paths[2] == "/ads/house/fill", string.Join(" ", host.Paths));
        Assert.NotNull(h.Panel);
        g.Click(h.CloseButton!);
        Assert.Equal(1, closed);
        Assert.Null(h.Panel);
        Assert.Null(h.Picture);
        Assert.DoesNotContain(g.Find("Canvas").Children, c => c.Name == "houseAd");
        Assert.Equal(1, State.musicStatus);
    }

    [Fact]
    public void An_advert_frees_its_device_texture_when_closed_or_released_unshown()
    {
        using var host = new TestAdHost();
        using var g = new TestGame();
        g.Step(3);
        var dev = g.Backend.NullGraphics;
        // Baseline taken after a few frames of the game, before any advert is loaded.
        int before = dev.LiveTextures;

        var shown = (HouseInterstitial)Load(g, new HouseAds(host.Base), "house/fill").ad!;
        var picture = shown.Picture!;
        shown.Show();
        g.Step();
        Assert.NotNull(picture.native); // the creative is on the device while shown
        int whileShown = dev.LiveTextures;
        Assert.True(whileShown > before);
        g.Click(shown.CloseButton!);
        g.Step();
        Assert.Equal(whileShown - 1, dev.LiveTextures); // the creative's texture went; the close button's picture is a resource and stays
        // The baseline is taken again because the close button's texture stays on the device and
        // would otherwise spoil the comparison below.
        before = dev.LiveTextures;
        Assert.True(picture.IsDisposed);
        Assert.Empty(picture.pixels);
        Assert.Null(shown.Picture);

        // Released without being shown: the picture (never uploaded) goes too.
        var unshown = (HouseInterstitial)Load(g, new HouseAds(host.Base), "house/fill").ad!;
        var p2 = unshown.Picture!;
        // Destroy must dispose the picture at once. As it was never uploaded, the device's texture
        // count has to stay where it was.
        unshown.Destroy();
        Assert.True(p2.IsDisposed);
        g.Step();
        Assert.Equal(before, dev.LiveTextures);
    }
}
