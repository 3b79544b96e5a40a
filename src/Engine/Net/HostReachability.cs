using System.Net.Sockets;

namespace Engine;

/// <summary>
/// Internet reachability as it matters on a desktop: can the host that serves the clips be
/// reached? A phone asks its radio; here the only network the game needs is the clip host, so
/// the answer is whether a TCP connection to that host and port opens.
///
/// A background loop tries such a connection every <see cref="Interval"/> (each try bounded by
/// <see cref="ConnectTimeout"/>) and caches the outcome; <see cref="Current"/> only reads that
/// cache and never blocks the main thread. The constructor makes one try synchronously (bounded
/// by a short time-out) so that a level chosen right after start-up does not see a spurious
/// "no internet" while the first background try is still under way; a host on this machine
/// answers within a millisecond either way. With the host down the game shows its notice and,
/// because the loop keeps trying, goes on by itself within about a second of the host coming back.
/// </summary>
public sealed class HostReachability : IReachability, IDisposable
{
    readonly string host;
    readonly int port;
    readonly CancellationTokenSource cts = new();
    readonly Task loop;
    volatile int state; // a NetworkReachability value
    long probes;

    /// <summary>Time between tries.</summary>
    public TimeSpan Interval { get; }
    /// <summary>Longest wait for one connection to open.</summary>
    public TimeSpan ConnectTimeout { get; }
    public string Host => host;
    public int Port => port;
    /// <summary>Tries made so far.</summary>
    public long Probes => Interlocked.Read(ref probes);

    /// <param name="baseUri">Address of the clip host (http or https); its host and port are tried (port 80/443 when not given).</param>
    /// <param name="interval">Time between tries; one second when not given.</param>
    /// <param name="connectTimeout">Longest wait for one connection; one second when not given.</param>
    /// <param name="firstTryTimeout">Bound of the synchronous first try in the constructor; half a second when not given, zero to skip it.</param>
    public HostReachability(Uri baseUri, TimeSpan? interval = null, TimeSpan? connectTimeout = null, TimeSpan? firstTryTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(baseUri);
        if (!baseUri.IsAbsoluteUri || string.IsNullOrEmpty(baseUri.Host))
            throw new ArgumentException($"the clip host address must be absolute, such as http://127.0.0.1:8080/ (got {baseUri})", nameof(baseUri));
        host = baseUri.Host;
        port = baseUri.Port > 0 ? baseUri.Port : baseUri.Scheme == "https" ? 443 : 80;
        Interval = Clamp(interval ?? TimeSpan.FromSeconds(1), TimeSpan.FromMilliseconds(50), TimeSpan.FromMinutes(1));
        ConnectTimeout = Clamp(connectTimeout ?? TimeSpan.FromSeconds(1), TimeSpan.FromMilliseconds(50), TimeSpan.FromSeconds(30));
        var first = firstTryTimeout ?? TimeSpan.FromMilliseconds(500);
        if (first > TimeSpan.Zero)
        {
            try { state = (int)ProbeAsync(Min(first, ConnectTimeout), cts.Token).GetAwaiter().GetResult(); }
            catch (OperationCanceledException) { state = (int)NetworkReachability.NotReachable; }
        }
        loop = Task.Run(() => Loop(cts.Token));
    }

    /// <summary>Convenience for an address given as text.</summary>
    public HostReachability(string baseUrl) : this(new Uri(baseUrl)) { }

    /// <summary>The outcome of the last try; never blocks.</summary>
    public NetworkReachability Current => (NetworkReachability)state;

    async Task Loop(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false))
                state = (int)await ProbeAsync(ConnectTimeout, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>One try: reachable when a TCP connection to the host opens within <paramref name="timeout"/>.</summary>
    async Task<NetworkReachability> ProbeAsync(TimeSpan timeout, CancellationToken ct)
    {
        Interlocked.Increment(ref probes);
        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(ct);
        attempt.CancelAfter(timeout);
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(host, port, attempt.Token).ConfigureAwait(false);
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested) { return NetworkReachability.NotReachable; }
        catch (Exception e) when (e is not OperationCanceledException) { return NetworkReachability.NotReachable; }
    }

    static TimeSpan Clamp(TimeSpan v, TimeSpan lo, TimeSpan hi) => v < lo ? lo : v > hi ? hi : v;
    static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>Stops the loop (waits briefly for a try under way to end).</summary>
    public void Dispose()
    {
        if (cts.IsCancellationRequested) return;
        cts.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        cts.Dispose();
    }
}
