using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using WebRequest = Engine.Net.WebRequest;

namespace Game.Tests;

/// <summary>The shared HTTP client's limits on loopback: a connection that cannot be made in time, a body that stops.</summary>
public class HttpTests : IDisposable
{
    /// <summary>
    /// xUnit runs this after a test on that test's own instance; without it the 600 ms connect
    /// limit would carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        Http.ConnectTimeout = TimeSpan.FromSeconds(10);
        WebRequest.NoProgressTimeout = TimeSpan.FromSeconds(20);
    }

    /// <summary>
    /// Gives the request back even when the seconds run out, so a caller that cares must check
    /// IsDone itself.
    /// </summary>
    static WebRequest Wait(WebRequest r, double seconds)
    {
        var sw = Stopwatch.StartNew();
        // No game runs here: hand the requests' results over as a frame would.
        while (!r.IsDone && sw.Elapsed.TotalSeconds < seconds) { MainThread.RunPending(); Thread.Sleep(5); }
        return r;
    }

    [Fact]
    public void A_connection_that_cannot_be_made_in_time_ends_as_a_time_out()
    {
        // A listener that never accepts, its queue filled: further connects hang without an answer.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var ep = (IPEndPoint)listener.LocalEndPoint!;
        var fillers = new List<Socket>();
        for (int i = 0; i < 4; i++)
        {
            // On a non-blocking socket Connect throws at once while the handshake is still under
            // way, hence the empty catch; a blocking one would hang the loop when the queue is
            // full.
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try { s.Connect(ep); } catch (SocketException) { }
            fillers.Add(s);
        }
        Thread.Sleep(200);
        try
        {
            // With the no-progress limit at 30 s and the wait at 15 s, only the 600 ms connect
            // limit can end the request as a time-out here.
            Http.ConnectTimeout = TimeSpan.FromMilliseconds(600);
            WebRequest.NoProgressTimeout = TimeSpan.FromSeconds(30);
            var sw = Stopwatch.StartNew();
            var r = Wait(WebRequest.Get($"http://127.0.0.1:{ep.Port}/clips/000.mp4").Send(), 15);
            Assert.True(r.IsDone, "the request never ended");
            Assert.Equal(WebRequest.Result.ConnectionError, r.result);
            Assert.True(r.timedOut, r.error);
            Assert.Contains("no connection", r.error);
            Assert.True(sw.Elapsed.TotalSeconds < 10, $"took {sw.Elapsed.TotalSeconds:0.0} s");
        }
        finally { foreach (var s in fillers) s.Dispose(); }
    }

    [Fact]
    public void A_refused_connection_is_named_as_such()
    {
        int port;
        // The system picks a free port, and stopping the listener leaves nobody on it, so loopback
        // answers with a refusal rather than silence.
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; l.Stop(); }
        var r = Wait(WebRequest.Get($"http://127.0.0.1:{port}/x").Send(), 10);
        Assert.Equal(WebRequest.Result.ConnectionError, r.result);
        Assert.False(r.timedOut);
        Assert.StartsWith("connection refused", r.error);
    }

    /// <summary>
    /// A listener of finished requests that fails: an ordinary error is logged and the request
    /// completes; a fatal one is not swallowed on the pool thread but rethrown on the main
    /// thread (into the host's fatal stop), and the request still completes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_listener_of_finished_requests_is_logged_or_if_fatal_rethrown_on_the_main_thread(bool fatal)
    {
        using var server = new TestClipServer(new byte[] { 1, 2, 3 });
        Action<Uri, bool> listener = (_, _) => throw (fatal ? new OutOfMemoryException("simulated") : new InvalidOperationException("broken listener"));
        WebRequest.Finished += listener;
        try
        {
            long logBefore = Log.Mark();
            var r = WebRequest.Get(server.BaseUrl + "clips/000.mp4").Send();
            var sw = Stopwatch.StartNew();
            Exception? thrown = null;
            while (!r.IsDone && sw.Elapsed.TotalSeconds < 15)
            {
                try { MainThread.RunPending(); }
                catch (OutOfMemoryException e) { thrown = e; }
                Thread.Sleep(5);
            }
            Assert.True(r.IsDone, "the request never completed");
            Assert.Equal(WebRequest.Result.Success, r.result);
            if (fatal) Assert.Equal("simulated", Assert.IsType<OutOfMemoryException>(thrown).Message);
            else
            {
                Assert.Null(thrown);
                Assert.Single(Log.Since(logBefore), l => l.Contains("a listener of finished requests failed: broken listener"));
            }
        }
        finally { WebRequest.Finished -= listener; }
    }
}
