using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// The game's one HTTP client, shared by every request (clip downloads, house adverts), so
/// connections are pooled and every request gets the same limits: a connection must be made
/// within <see cref="ConnectTimeout"/>, and a transfer that receives nothing for
/// <see cref="WebRequest.NoProgressTimeout"/> is given up (see <see cref="WebRequest"/>).
/// </summary>
public static class Http
{
    /// <summary>How long a TCP connection may take to open. Read at every connect, so tests may shorten it.</summary>
    public static TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    static readonly Lazy<HttpClient> client = new(Create);

    /// <summary>The shared client. Its own overall time-out is off: the limits above apply instead.</summary>
    public static HttpClient Client => client.Value;

    static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Connections are renewed now and then, so a host whose address changes is found again.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectCallback = ConnectAsync,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext ctx, CancellationToken ct)
    {
        var limit = ConnectTimeout;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(limit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(ctx.DnsEndPoint, cts.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"time-out: no connection to {ctx.DnsEndPoint.Host}:{ctx.DnsEndPoint.Port} within {limit.TotalSeconds:0.#} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
