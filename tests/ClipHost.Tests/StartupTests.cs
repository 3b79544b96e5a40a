/*
 * Exercises the life of a ClipHostServer: binding, refusing bad options, changing the advert mode,
 * logging and stopping. Tests that need clips or a changeable server go through HostedContent,
 * which owns the folder, server and client. The others call ClipHostServer.StartAsync directly,
 * because they expect it to throw or need their own RequestLog.
 */
using System.Net;

namespace VideoJigsaw.ClipHost.Tests;

public sealed class StartupTests
{
    [Fact]
    public async Task Port_zero_binds_a_free_loopback_port_and_stop_closes_it()
    {
        await using var c = await HostedContent.StartAsync();
        Uri b = c.Server.BaseAddress;

        Assert.Equal("127.0.0.1", b.Host);
        Assert.NotEqual(0, b.Port);
        Assert.Equal("/", b.AbsolutePath);
        using (var r = await c.Http.GetAsync("clips/" + HostedContent.ClipName))
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);

        // The await using disposes this server again at the end of the test, so disposal has to
        // work after an explicit stop.
        await c.Server.StopAsync();

        // A new client has no pooled connection, so the request must open one to the closed port.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => new HttpClient().GetAsync(new Uri(b, "clips/" + HostedContent.ClipName)));
    }

    [Fact]
    public async Task Busy_port_is_reported()
    {
        await using var c = await HostedContent.StartAsync();

        // The first server holds its port until the test ends, so the second bind has to fail.
        var e = await Assert.ThrowsAnyAsync<Exception>(() =>
            ClipHostServer.StartAsync(new ClipHostOptions { ContentDir = c.Dir, Port = c.Server.BaseAddress.Port }));

        Assert.True(e is IOException or InvalidOperationException, e.GetType().FullName);
    }

    /// <summary>
    /// Rows after the first two use the existing temp folder, so the folder check cannot hide the
    /// fault being tested. A port of 70000 exceeds 65535, and the cast produces an enum value that
    /// the compiler accepts.
    /// </summary>
    public static TheoryData<ClipHostOptions, string> BadOptions => new()
    {
        { new ClipHostOptions { ContentDir = "" }, "ContentDir" },
        { new ClipHostOptions { ContentDir = "/no/such/folder/for/clips" }, "/no/such/folder/for/clips" },
        { new ClipHostOptions { ContentDir = Path.GetTempPath(), Host = "not-an-address" }, "not-an-address" },
        { new ClipHostOptions { ContentDir = Path.GetTempPath(), Port = 70000 }, "Port" },
        { new ClipHostOptions { ContentDir = Path.GetTempPath(), Ads = (AdMode)7 }, "advert mode" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task Bad_options_are_refused_with_a_message_naming_the_problem(ClipHostOptions o, string mentioned)
    {
        var e = await Assert.ThrowsAnyAsync<Exception>(() => ClipHostServer.StartAsync(o));

        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public async Task Setting_an_unknown_mode_is_refused_and_keeps_the_old_one()
    {
        // Starts with NoFill, not the default Fill, so a refused change that fell back to the
        // default would show.
        await using var c = await HostedContent.StartAsync(AdMode.NoFill);

        Assert.Throws<ArgumentOutOfRangeException>(() => c.Server.AdMode = (AdMode)42);

        Assert.Equal(AdMode.NoFill, c.Server.AdMode);
    }

    [Fact]
    public async Task Request_log_gets_one_line_per_request_when_asked()
    {
        var dir = Directory.CreateTempSubdirectory("cliphost-log-").FullName;
        // No CallbackContext is set, so lines may arrive on server threads; hence a concurrent
        // queue.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using (var s = await ClipHostServer.StartAsync(new ClipHostOptions { ContentDir = dir, RequestLog = lines.Enqueue }))
        {
            using var http = new HttpClient { BaseAddress = s.BaseAddress };
            (await http.GetAsync("clips/001.mp4")).Dispose();
            (await http.GetAsync("ads/top")).Dispose();
        }
        Directory.Delete(dir, true);

        // The requests are awaited in turn, which fixes the line order. The folder is empty: the
        // clip gives 404 and the advert 204. Collection also fails on an extra line.
        Assert.Collection(lines,
            l => Assert.StartsWith("GET /clips/001.mp4 404 ", l),
            l => Assert.StartsWith("GET /ads/top 204 ", l));
    }
}
