using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;

namespace Video.Tests;

public sealed class HostReachabilityTests
{
    static readonly TimeSpan Fast = TimeSpan.FromMilliseconds(100);

    /// <summary>A loopback port nothing listens on (taken from the OS, then let go).</summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static bool Eventually(Func<bool> cond, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!cond())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    [Theory]
    [InlineData("http://127.0.0.1:{0}/clips/")]
    [InlineData("http://localhost:{0}/")]
    public void A_listening_host_is_reachable_from_the_first_read(string address)
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        try
        {
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            using var r = new HostReachability(new Uri(string.Format(address, port)), Fast, Fast);
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
            Assert.Equal(port, r.Port);
        }
        finally { l.Stop(); }
    }

    [Fact]
    public void A_closed_port_is_not_reachable()
    {
        using var r = new HostReachability(new Uri($"http://127.0.0.1:{FreePort()}/"), Fast, Fast);
        Assert.Equal(NetworkReachability.NotReachable, r.Current);
        long probes = r.Probes;
        Assert.True(Eventually(() => r.Probes > probes + 2), "the background loop does not try again");
        Assert.Equal(NetworkReachability.NotReachable, r.Current);
    }

    [Fact]
    public void Follows_the_host_going_away_and_coming_back()
    {
        int port = FreePort();
        using var r = new HostReachability(new Uri($"http://127.0.0.1:{port}/"), Fast, Fast);
        Assert.Equal(NetworkReachability.NotReachable, r.Current);

        var l = new TcpListener(IPAddress.Loopback, port);
        l.Start();
        Assert.True(Eventually(() => r.Current == NetworkReachability.ReachableViaLocalAreaNetwork), "the host came back but stays unreachable");
        l.Stop();
        Assert.True(Eventually(() => r.Current == NetworkReachability.NotReachable), "the host went away but stays reachable");
        l = new TcpListener(IPAddress.Loopback, port);
        l.Start();
        try { Assert.True(Eventually(() => r.Current == NetworkReachability.ReachableViaLocalAreaNetwork)); }
        finally { l.Stop(); }
    }

    [Fact]
    public void Default_ports_follow_the_scheme_and_dispose_stops_the_loop()
    {
        using (var http = new HostReachability(new Uri("http://127.0.0.1/"), Fast, Fast, firstTryTimeout: TimeSpan.Zero))
            Assert.Equal(80, http.Port);
        var https = new HostReachability(new Uri("https://127.0.0.1/"), Fast, Fast, firstTryTimeout: TimeSpan.Zero);
        Assert.Equal(443, https.Port);
        https.Dispose();
        long probes = https.Probes;
        Thread.Sleep(400);
        Assert.Equal(probes, https.Probes);
        https.Dispose(); // a second dispose is harmless
    }

    [Theory]
    [InlineData("/clips/")]
    [InlineData("clips/v0.mp4")]
    public void A_relative_address_is_refused_with_a_clear_message(string address)
    {
        var e = Assert.Throws<ArgumentException>(() => new HostReachability(new Uri(address, UriKind.RelativeOrAbsolute)));
        Assert.Contains("absolute", e.Message);
    }
}
