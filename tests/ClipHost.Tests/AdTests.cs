/*
 * Requests ads from a running test host and checks the status, headers and body for good and bad
 * unit ids and for each AdMode. Each test starts its own HostedContent and disposes it at the end,
 * so the rotation of pictures, the mode and deleted files do not carry over. FillAsync is the
 * shared path for successful fills; the other tests look at the response directly. Some tests
 * change the server's mode or the ads folder after the start, which the next request has to
 * reflect.
 */
using System.Net;
using System.Text.Json;

namespace VideoJigsaw.ClipHost.Tests;

public sealed class AdTests
{
    /// <summary>
    /// Asserts a 200 answer with a JSON body before reading it, so callers use it just where a fill
    /// is expected. A missing property makes GetProperty throw, which fails the test.
    /// </summary>
    private static async Task<(string Creative, string Unit)> FillAsync(HttpClient http, string unit)
    {
        using var r = await http.GetAsync("ads/" + unit);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("application/json", r.Content.Headers.ContentType?.MediaType);
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return (doc.RootElement.GetProperty("creative").GetString()!, doc.RootElement.GetProperty("unit").GetString()!);
    }

    [Fact]
    public async Task Fill_hands_out_the_ad_pictures_round_robin_and_serves_them()
    {
        await using var c = await HostedContent.StartAsync();

        var answers = new List<string>();
        for (int i = 0; i < 5; i++)
            answers.Add((await FillAsync(c.Http, "level-end")).Creative);

        // Five requests for two pictures show the rotation wrapping twice, starting at ad1 on a
        // fresh host.
        Assert.Equal(
            ["/ads/creative/ad1.png", "/ads/creative/ad2.png", "/ads/creative/ad1.png", "/ads/creative/ad2.png", "/ads/creative/ad1.png"],
            answers);
        foreach (var (path, bytes) in new[] { (answers[0], c.Ad1), (answers[1], c.Ad2) })
        {
            // The answer holds a rooted path; without its leading slash it has the same relative
            // form as the other requests.
            using var pic = await c.Http.GetAsync(path.TrimStart('/'));
            Assert.Equal(HttpStatusCode.OK, pic.StatusCode);
            Assert.Equal("image/png", pic.Content.Headers.ContentType?.MediaType);
            Assert.Equal(bytes, await pic.Content.ReadAsByteArrayAsync());
        }
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("home/top-1")]
    [InlineData("a.b~c_d-E/9")]
    [InlineData("x")]
    public async Task Fill_echoes_valid_unit_ids(string unit)
    {
        await using var c = await HostedContent.StartAsync();

        var (creative, echoed) = await FillAsync(c.Http, unit);

        // The id must come back unaltered. In "home/top-1" the slash belongs to the unit and does
        // not start another path level.
        Assert.Equal(unit, echoed);
        Assert.StartsWith("/ads/creative/ad", creative);
    }

    [Fact]
    public async Task Hundred_character_unit_is_accepted_and_hundred_and_one_is_not()
    {
        await using var c = await HostedContent.StartAsync();

        // The two lengths sit on either side of the limit, so a limit shifted by one in either
        // direction fails.
        using var ok = await c.Http.GetAsync("ads/" + new string('u', 100));
        using var bad = await c.Http.GetAsync("ads/" + new string('u', 101));

        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    [Theory]
    [InlineData("/ads/")]
    [InlineData("/ads/a%20b")]
    [InlineData("/ads/a;b")]
    [InlineData("/ads/%3Cscript%3E")]
    [InlineData("/ads/caf%C3%A9")]
    [InlineData("/ads/a%22b")]
    [InlineData("/ads/a+b")]
    [InlineData("/ads/a:b")]
    public async Task Invalid_unit_is_400_in_every_mode(string target)
    {
        await using var c = await HostedContent.StartAsync();

        foreach (AdMode mode in Enum.GetValues<AdMode>())
        {
            // The id has to be checked before the mode is applied: in NoFill a valid unit gets
            // 204, and a bad one must still get 400.
            c.Server.AdMode = mode;
            var (status, _) = await c.RawGetAsync(target);
            Assert.True(status == 400, $"{target} in {mode} answered {status}");
        }
    }

    [Theory]
    [InlineData(AdMode.NoFill, HttpStatusCode.NoContent)]
    [InlineData(AdMode.Error, HttpStatusCode.InternalServerError)]
    public async Task Mode_given_at_start_is_used(AdMode mode, HttpStatusCode expected)
    {
        await using var c = await HostedContent.StartAsync(mode);

        using var r = await c.Http.GetAsync("ads/banner");

        Assert.Equal(expected, r.StatusCode);
        // Neither status may carry a body, so a client has just the status to go by.
        Assert.Empty(await r.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Mode_can_be_switched_while_running()
    {
        await using var c = await HostedContent.StartAsync(AdMode.Fill);
        // Both failing modes appear before and after the return to Fill, so a mode that sticks
        // once set would be caught.
        var steps = new (AdMode Mode, HttpStatusCode Status)[]
        {
            (AdMode.NoFill, HttpStatusCode.NoContent),
            (AdMode.Error, HttpStatusCode.InternalServerError),
            (AdMode.Fill, HttpStatusCode.OK),
            (AdMode.Error, HttpStatusCode.InternalServerError),
            (AdMode.NoFill, HttpStatusCode.NoContent),
        };

        foreach (var (mode, status) in steps)
        {
            // The mode changes between requests on the same running server, so the handler has to
            // read it for each request.
            c.Server.AdMode = mode;
            using var r = await c.Http.GetAsync("ads/banner");
            Assert.Equal(mode, c.Server.AdMode);
            Assert.Equal(status, r.StatusCode);
        }
    }

    [Fact]
    public async Task Creatives_stay_available_whatever_the_mode()
    {
        // Error mode fails requests for an ad, but a picture already handed out must still load.
        await using var c = await HostedContent.StartAsync(AdMode.Error);

        using var r = await c.Http.GetAsync("ads/creative/ad2.png");

        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal(c.Ad2, await r.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Fill_without_any_ad_picture_answers_no_fill()
    {
        await using var c = await HostedContent.StartAsync();
        // The pictures go after the host has started and the mode is still Fill, so the 204 comes
        // from finding no file at request time.
        foreach (var f in Directory.GetFiles(Path.Combine(c.Dir, "ads"), "ad*.png"))
            File.Delete(f);

        using var r = await c.Http.GetAsync("ads/banner");

        Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
    }

    [Fact]
    public async Task Ad_answers_are_not_cached()
    {
        await using var c = await HostedContent.StartAsync();

        using var r = await c.Http.GetAsync("ads/banner");

        // CacheControl is null when the header is missing, and Assert.True fails on null as well
        // as on false. A cached answer would repeat one picture and hide a mode change.
        Assert.True(r.Headers.CacheControl?.NoStore);
    }
}
