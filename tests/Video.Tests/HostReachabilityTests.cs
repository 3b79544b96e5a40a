using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using WebRequest = Engine.Net.WebRequest;

namespace Video.Tests;

// Reachability asks the clip host only when in doubt; these tests drive it over loopback with a
// network state they control, and count the TCP connections it opens.
public sealed class HostReachabilityTests
{
    static readonly TimeSpan Fast = TimeSpan.FromMilliseconds(100);

    /// <summary>A network state the test sets; raises its change event on demand.</summary>
    sealed class FakeNetwork : INetworkState
    {
        public volatile bool Up = true;
        public bool IsAvailable => Up;
        public event Action? Changed;
        public void Change(bool up) { Up = up; Changed?.Invoke(); }
    }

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

    /// <summary>A listener that counts the connections it accepts (and answers each with an HTTP 404).</summary>
    sealed class CountingHost : IDisposable
    {
        readonly TcpListener listener;
        readonly CancellationTokenSource cts = new();
        int accepted;
        public int Port { get; }
        public int Accepted => Volatile.Read(ref accepted);

        public CountingHost(int port = 0)
        {
            listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            _ = Task.Run(async () =>
            {
                try
                {
                    while (!cts.IsCancellationRequested)
                    {
                        var c = await listener.AcceptTcpClientAsync(cts.Token);
                        Interlocked.Increment(ref accepted);
                        _ = Task.Run(async () =>
                        {
                            using (c)
                            {
                                var s = c.GetStream();
                                var buf = new byte[4096];
                                try
                                {
                                    using var t = new CancellationTokenSource(2000);
                                    int n = await s.ReadAsync(buf, t.Token);
                                    if (n > 0)
                                        await s.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
                                }
                                catch (Exception) { /* a probe closes without sending anything */ }
                            }
                        });
                    }
                }
                catch (Exception) { /* stopped */ }
            });
        }

        public void Dispose() { cts.Cancel(); listener.Stop(); }
    }

    [Theory]
    [InlineData("http://127.0.0.1:{0}/clips/")]
    [InlineData("http://localhost:{0}/")]
    public void A_listening_host_is_reachable_from_the_first_read(string address)
    {
        using var host = new CountingHost();
        using var r = new HostReachability(new Uri(string.Format(address, host.Port)), Fast, Fast);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
        Assert.Equal(host.Port, r.Port);
    }

    [Fact]
    public void An_idle_reader_of_a_reachable_host_opens_no_connection()
    {
        using var host = new CountingHost();
        using var r = new HostReachability(new Uri($"http://127.0.0.1:{host.Port}/"), Fast, Fast);
        Assert.True(Eventually(() => host.Accepted == 1), "the start-up try did not arrive");
        // Many reads over many probe intervals, as the menu's timers would make them.
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
            Thread.Sleep(20);
        }
        Thread.Sleep(300);
        Assert.Equal(1, r.Probes);
        Assert.Equal(1, host.Accepted);
    }

    [Fact]
    public void A_closed_port_is_tried_again_only_when_asked_and_not_faster_than_the_interval()
    {
        using var r = new HostReachability(new Uri($"http://127.0.0.1:{FreePort()}/"), TimeSpan.FromMilliseconds(300), Fast);
        Assert.Equal(NetworkReachability.NotReachable, r.Current);
        Thread.Sleep(700);
        long idle = r.Probes;
        Thread.Sleep(700);
        Assert.Equal(idle, r.Probes); // nobody asked: nothing tried
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 1000)
        {
            Assert.Equal(NetworkReachability.NotReachable, r.Current);
            Thread.Sleep(5);
        }
        long asked = r.Probes - idle;
        Assert.InRange(asked, 2, 5); // about one try per 300 ms of asking, never one per read (~200 reads)
    }

    [Fact]
    public void The_last_request_decides_and_a_waiting_level_sees_the_host_come_back()
    {
        int port = FreePort();
        using var r = new HostReachability(new Uri($"http://127.0.0.1:{port}/"), Fast, Fast);
        Assert.Equal(NetworkReachability.NotReachable, r.Current);

        using (var host = new CountingHost(port))
        {
            // The level waiting for the network keeps asking: its asking finds the host.
            Assert.True(Eventually(() => r.Current == NetworkReachability.ReachableViaLocalAreaNetwork), "the host came back but stays unreachable");
            // Any HTTP answer (here a 404) is proof of reachability, and counts as the freshest word.
            var ok = WebRequest.Get($"http://127.0.0.1:{port}/clips/000.mp4").Send();
            Assert.True(Eventually(() => ok.TransferEnded));
            Assert.Equal(WebRequest.Result.ProtocolError, ok.result);
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
        }
        // The host went away; a request to it finds that out, and the answer changes at once.
        var failed = WebRequest.Get($"http://127.0.0.1:{port}/clips/000.mp4").Send();
        Assert.True(Eventually(() => failed.TransferEnded));
        Assert.Equal(WebRequest.Result.ConnectionError, failed.result);
        Assert.Equal(NetworkReachability.NotReachable, r.Current);

        // Requests to other hosts or ports say nothing about ours.
        using var other = new CountingHost();
        var elsewhere = WebRequest.Get($"http://127.0.0.1:{other.Port}/").Send();
        Assert.True(Eventually(() => elsewhere.TransferEnded));
        Assert.Equal(NetworkReachability.NotReachable, r.Current);
    }

    [Fact]
    public void A_remote_host_follows_the_systems_network_state()
    {
        // A host on loopback that counts as remote, so the network state matters (the tests stay on this machine).
        using var host = new CountingHost();
        var net = new FakeNetwork();
        using var r = new HostReachability(new Uri($"http://127.0.0.1:{host.Port}/"), Fast, Fast, network: net, dependsOnNetwork: true);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
        Assert.Equal(1, r.Probes);
        net.Change(up: false);
        for (int i = 0; i < 10; i++) { Assert.Equal(NetworkReachability.NotReachable, r.Current); Thread.Sleep(30); }
        Assert.Equal(1, r.Probes); // no interface up: the answer is known without a try
        net.Change(up: true);
        // The network came back: the old answer is in doubt, so the host is tried once, at once.
        Assert.True(Eventually(() => r.Probes == 2), "a network change did not lead to a try");
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
        Thread.Sleep(300);
        _ = r.Current;
        Assert.Equal(2, r.Probes); // settled again: no more tries
        Assert.True(Eventually(() => host.Accepted == 2));
    }

    [Fact]
    public void A_host_on_loopback_does_not_depend_on_the_network_state()
    {
        using var host = new CountingHost();
        var net = new FakeNetwork { Up = false };
        using var r = new HostReachability(new Uri($"http://127.0.0.1:{host.Port}/"), Fast, Fast, network: net);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
        net.Change(up: false);
        net.Change(up: true);
        Thread.Sleep(300);
        Assert.Equal(1, r.Probes);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
    }

    [Fact]
    public void Default_ports_follow_the_scheme_and_dispose_stops_all_tries()
    {
        using (var http = new HostReachability(new Uri("http://127.0.0.1/"), Fast, Fast, firstTryTimeout: TimeSpan.Zero))
            Assert.Equal(80, http.Port);
        var https = new HostReachability(new Uri($"https://127.0.0.1:{FreePort()}/"), Fast, Fast);
        Assert.Equal(NetworkReachability.NotReachable, https.Current);
        https.Dispose();
        long probes = https.Probes;
        for (int i = 0; i < 10; i++) { _ = https.Current; Thread.Sleep(40); }
        Assert.Equal(probes, https.Probes);
        https.Dispose(); // a second dispose is harmless
        using var plain = new HostReachability(new Uri("https://127.0.0.1/"), Fast, Fast, firstTryTimeout: TimeSpan.Zero);
        Assert.Equal(443, plain.Port);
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
