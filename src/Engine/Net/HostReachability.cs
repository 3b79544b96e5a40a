using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// Internet reachability as it matters on a desktop: can the host that serves the clips be
/// reached? Nothing polls. The answer comes from:
/// - the last HTTP request to that host (<see cref="WebRequest.Finished"/>): any HTTP answer
///   means reachable, a connection error means not reachable;
/// - the system's network state (<see cref="INetworkState"/>): with no interface up a remote host
///   is not reachable, whatever was last heard (a host on loopback does not depend on it); when
///   the network changes the last answer no longer holds and the host is tried once;
/// - one TCP connection to the host's port, tried only when the answer is in doubt: at start-up
///   (synchronously, bounded by a short time-out, so a level chosen right away does not see a
///   spurious "no internet"), after a network change, and when someone asks while the answer is
///   "not reachable" — that is, while a level waits for the network, which asks every 3 s. At most
///   one try is under way and tries start at least <see cref="MinProbeInterval"/> apart.
/// <see cref="Current"/> only reads the cached answer (and may start a try in the background); it
/// never blocks the main thread. An idle menu therefore opens no connection to the host at all.
/// </summary>
public sealed class HostReachability : IReachability, IDisposable
{
    readonly string host;
    readonly int port;
    readonly bool loopback;
    readonly INetworkState network;
    readonly SystemNetworkState? ownNetwork;
    readonly CancellationTokenSource cts = new();
    readonly object gate = new();
    volatile int state; // a NetworkReachability value
    volatile bool inDoubt;
    long probes;
    long heard; // requests heard from; a try started before the latest one does not overrule it
    Task? probe;
    long lastProbeStart = long.MinValue;

    /// <summary>Shortest time between the starts of two tries.</summary>
    public TimeSpan MinProbeInterval { get; }
    /// <summary>Longest wait for one connection to open.</summary>
    public TimeSpan ConnectTimeout { get; }
    public string Host => host;
    public int Port => port;
    /// <summary>Tries (TCP connections) made so far.</summary>
    public long Probes => Interlocked.Read(ref probes);

    /// <param name="baseUri">Address of the clip host (http or https); its host and port are tried (port 80/443 when not given).</param>
    /// <param name="minProbeInterval">Shortest time between two tries; two seconds when not given.</param>
    /// <param name="connectTimeout">Longest wait for one connection; one second when not given.</param>
    /// <param name="firstTryTimeout">Bound of the synchronous first try in the constructor; half a second when not given, zero to skip it (the answer then starts as "reachable").</param>
    /// <param name="network">The system's network state; the real one when not given.</param>
    /// <param name="dependsOnNetwork">Whether the host is reached through the network (so the network state matters); null: yes unless the address is loopback.</param>
    public HostReachability(Uri baseUri, TimeSpan? minProbeInterval = null, TimeSpan? connectTimeout = null, TimeSpan? firstTryTimeout = null,
        INetworkState? network = null, bool? dependsOnNetwork = null)
    {
        ArgumentNullException.ThrowIfNull(baseUri);
        if (!baseUri.IsAbsoluteUri || string.IsNullOrEmpty(baseUri.Host))
            throw new ArgumentException($"the clip host address must be absolute, such as http://127.0.0.1:8080/ (got {baseUri})", nameof(baseUri));
        host = baseUri.Host;
        port = baseUri.Port > 0 ? baseUri.Port : baseUri.Scheme == "https" ? 443 : 80;
        loopback = dependsOnNetwork.HasValue ? !dependsOnNetwork.Value
            : baseUri.IsLoopback || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        MinProbeInterval = Clamp(minProbeInterval ?? TimeSpan.FromSeconds(2), TimeSpan.FromMilliseconds(20), TimeSpan.FromMinutes(1));
        ConnectTimeout = Clamp(connectTimeout ?? TimeSpan.FromSeconds(1), TimeSpan.FromMilliseconds(50), TimeSpan.FromSeconds(30));
        this.network = network ?? (ownNetwork = new SystemNetworkState());
        state = (int)NetworkReachability.ReachableViaLocalAreaNetwork;
        var first = firstTryTimeout ?? TimeSpan.FromMilliseconds(500);
        if (first > TimeSpan.Zero)
        {
            Interlocked.Increment(ref probes);
            lastProbeStart = Environment.TickCount64;
            try { state = (int)ProbeAsync(Min(first, ConnectTimeout), cts.Token).GetAwaiter().GetResult(); }
            catch (OperationCanceledException) { state = (int)NetworkReachability.NotReachable; }
        }
        WebRequest.Finished += OnRequestFinished;
        if (!loopback) this.network.Changed += OnNetworkChanged;
    }

    /// <summary>Convenience for an address given as text.</summary>
    public HostReachability(string baseUrl) : this(new Uri(baseUrl)) { }

    /// <summary>The last answer; never blocks. Asking while it is "not reachable" (or in doubt) starts a try in the background.</summary>
    public NetworkReachability Current
    {
        get
        {
            if (!loopback && !network.IsAvailable) return NetworkReachability.NotReachable;
            var s = (NetworkReachability)state;
            if (s == NetworkReachability.NotReachable || inDoubt) StartProbe();
            return s;
        }
    }

    /// <summary>An HTTP request to our host finished: its outcome is the freshest answer there is.</summary>
    void OnRequestFinished(Uri uri, bool answered)
    {
        if (!string.Equals(uri.Host, host, StringComparison.OrdinalIgnoreCase) || uri.Port != port) return;
        Interlocked.Increment(ref heard);
        state = (int)(answered ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        inDoubt = false;
    }

    void OnNetworkChanged()
    {
        if (loopback) return;
        inDoubt = true;
        // The network came back while the host was out of reach: try now, so a level waiting for it goes on at its next check.
        if (network.IsAvailable) StartProbe(ignoreInterval: true);
    }

    void StartProbe(bool ignoreInterval = false)
    {
        lock (gate)
        {
            if (cts.IsCancellationRequested) return;
            if (probe is { IsCompleted: false }) return;
            long now = Environment.TickCount64;
            if (!ignoreInterval && lastProbeStart != long.MinValue && now - lastProbeStart < (long)MinProbeInterval.TotalMilliseconds) return;
            lastProbeStart = now;
            Interlocked.Increment(ref probes);
            var token = cts.Token;
            long heardBefore = Interlocked.Read(ref heard);
            probe = Task.Run(async () =>
            {
                var r = await ProbeAsync(ConnectTimeout, token).ConfigureAwait(false);
                if (token.IsCancellationRequested || Interlocked.Read(ref heard) != heardBefore) return;
                state = (int)r;
                inDoubt = false;
            });
        }
    }

    /// <summary>One try: reachable when a TCP connection to the host opens within <paramref name="timeout"/>.</summary>
    async Task<NetworkReachability> ProbeAsync(TimeSpan timeout, CancellationToken ct)
    {
        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(ct);
        attempt.CancelAfter(timeout);
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(host, port, attempt.Token).ConfigureAwait(false);
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        catch (Exception e) when (!Faults.IsFatal(e)) { return NetworkReachability.NotReachable; }
    }

    static TimeSpan Clamp(TimeSpan v, TimeSpan lo, TimeSpan hi) => v < lo ? lo : v > hi ? hi : v;
    static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>Stops listening and waits briefly for a try under way to end; harmless to repeat.</summary>
    public void Dispose()
    {
        Task? running;
        lock (gate)
        {
            if (cts.IsCancellationRequested) return;
            cts.Cancel();
            running = probe;
        }
        WebRequest.Finished -= OnRequestFinished;
        network.Changed -= OnNetworkChanged;
        ownNetwork?.Dispose();
        try { running?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
