using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// One HTTP GET with the body kept in memory. <see cref="result"/> tells a connection error
/// (no answer, refused, reset, time-out, bad address), a protocol error (the server answered
/// with an HTTP error status), a data error (a body larger than <see cref="MaxBodyBytes"/>) or
/// success; <see cref="error"/> names the cause in words for the log.
///
/// <para>The request completes on the main thread: its result is handed back through
/// <see cref="MainThread"/>, so <see cref="IsDone"/> turns true and <see cref="Completion"/>
/// finishes in a main-thread step, never in between. A routine waits for it with
/// <c>yield return new WaitFor(request)</c>; other code with
/// <c>MainThread.When(request.Completion, …)</c>.</para>
///
/// <para>Limits: the connection must open within <see cref="Http.ConnectTimeout"/>; after that,
/// a request that receives nothing (no headers, no body bytes) for <see cref="NoProgressTimeout"/>
/// ends as a connection error with <see cref="timedOut"/> set. A slow transfer that keeps
/// sending goes on as long as it takes; its progress is readable at any time through
/// <see cref="bytesReceived"/> and <see cref="bytesTotal"/>.</para>
/// </summary>
public sealed class WebRequest : IAsyncOp
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

    /// <summary>How long a request may go without receiving anything before it is given up (settable for tests).</summary>
    public static TimeSpan NoProgressTimeout { get; set; } = TimeSpan.FromSeconds(20);
    /// <summary>Largest body accepted; a larger one is a data error (a clip is a few MB, 4K clips a few tens).</summary>
    public static long MaxBodyBytes { get; set; } = 512L << 20;

    readonly CancellationTokenSource cts = new();
    volatile bool done, aborted;
    long received, total = -1;
    public string url { get; }
    public Result result { get; private set; } = Result.InProgress;
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public byte[]? data { get; private set; }
    /// <summary>True when the request ended because nothing arrived for <see cref="NoProgressTimeout"/> (or no connection opened in time).</summary>
    public bool timedOut { get; private set; }
    public bool IsDone => done;
    /// <summary>Body bytes received so far (any thread may read it).</summary>
    public long bytesReceived => Interlocked.Read(ref received);
    /// <summary>The body's announced length, or −1 while unknown (not yet answered, or no Content-Length).</summary>
    public long bytesTotal => Interlocked.Read(ref total);
    readonly TaskCompletionSource<WebRequest> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>Finishes (with this request, never faulted) in the main-thread step in which <see cref="IsDone"/> turns true.</summary>
    public Task<WebRequest> Completion => completion.Task;

    WebRequest(string url) { this.url = url; }

    /// <summary>
    /// Raised (on a pool thread) when a request to an http(s) address ends: with true when the
    /// server answered (any HTTP status), false when no answer came (refused, reset, unknown
    /// host). Aborted requests raise nothing. Reachability listens, so it needs no polling.
    /// </summary>
    public static event Action<Uri, bool>? Finished;

    public static WebRequest Get(string url) => new(url);

    /// <summary>
    /// Sends the request; returns itself so a routine can wait for it. The whole request runs on
    /// a pool thread, its start too: the client's first steps (the handler, connecting to a
    /// loopback host, writing the request) ran on the caller's thread up to the first wait, and
    /// cost a level load's frame 4–18 ms of main-thread time.
    /// </summary>
    public WebRequest Send()
    {
        _ = Task.Run(Run);
        return this;
    }

    async Task Run()
    {
        Uri? target = null;
        bool? answered = null;
        var limit = NoProgressTimeout;
        var idle = new CancellationTokenSource(limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cts.Token, idle.Token);
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                throw new HttpRequestException($"not an http(s) address: {url}");
            target = uri;
            using var resp = await Http.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            answered = true;
            idle.CancelAfter(limit);
            responseCode = (long)resp.StatusCode;
            long? announced = resp.Content.Headers.ContentLength;
            if (announced is long a) Interlocked.Exchange(ref total, a);
            if (announced > MaxBodyBytes) { result = Result.DataProcessingError; error = $"body of {announced} bytes is larger than {MaxBodyBytes} bytes"; return; }
            await using var body = await resp.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            var buffer = new MemoryStream(announced is long n && n > 0 ? (int)n : 64 << 10);
            var chunk = new byte[64 << 10];
            while (true)
            {
                int got = await body.ReadAsync(chunk, linked.Token).ConfigureAwait(false);
                if (got == 0) break;
                idle.CancelAfter(limit);
                buffer.Write(chunk, 0, got);
                Interlocked.Add(ref received, got);
                if (buffer.Length > MaxBodyBytes) { result = Result.DataProcessingError; error = $"body larger than {MaxBodyBytes} bytes"; return; }
            }
            if (announced is long want && buffer.Length != want)
            {
                result = Result.ConnectionError;
                error = $"connection ended after {buffer.Length} of {want} bytes";
                return;
            }
            if (!resp.IsSuccessStatusCode) { result = Result.ProtocolError; error = $"HTTP status {(int)resp.StatusCode}"; }
            else { data = buffer.ToArray(); result = Result.Success; }
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested && !cts.IsCancellationRequested)
        {
            result = Result.ConnectionError; timedOut = true;
            answered ??= target != null ? false : null;
            error = $"time-out: nothing received for {limit.TotalSeconds:0.#} s (after {bytesReceived} body bytes)";
        }
        catch (OperationCanceledException) { result = Result.ConnectionError; error = "aborted"; }
        catch (Exception e) when (aborted && !Faults.IsFatal(e)) { result = Result.ConnectionError; error = "aborted: " + e.Message; }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            result = Result.ConnectionError;
            timedOut = Find<TimeoutException>(e) != null;
            error = Describe(e);
            answered ??= target != null ? false : null;
        }
        finally
        {
            idle.Dispose();
            // Listeners hear the outcome before the waiting routine resumes, so what it asks next is current.
            if (target != null && answered is bool heard && !cts.IsCancellationRequested)
            {
                try { Finished?.Invoke(target, heard); }
                catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"a listener of finished requests failed: {e.Message}"); }
                // A fatal one ends the game from the main thread; this request still completes.
                catch (Exception e) { Faults.RethrowOnMainThread(e); }
            }
            transferEnded = true;
            MainThread.Post(() => { done = true; completion.TrySetResult(this); });
        }
    }

    volatile bool transferEnded;
    /// <summary>
    /// The transfer is over on its own thread; <see cref="IsDone"/> follows in the next main-thread
    /// step. Tests that step frames themselves wait on this before the frame that hands it over.
    /// </summary>
    internal bool TransferEnded => transferEnded;

    static T? Find<T>(Exception? e) where T : Exception
    {
        for (; e != null; e = e.InnerException) if (e is T t) return t;
        return null;
    }

    /// <summary>A short cause for the log: refused, reset, ended early, time-out, …, with the system's own message.</summary>
    static string Describe(Exception e)
    {
        if (Find<TimeoutException>(e) is { } t) return t.Message;
        var sock = Find<SocketException>(e);
        string what = sock?.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => "connection refused",
            SocketError.ConnectionReset => "connection reset",
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "host not found",
            SocketError.NetworkUnreachable or SocketError.HostUnreachable => "network unreachable",
            _ => e is HttpRequestException h && h.HttpRequestError != HttpRequestError.Unknown ? h.HttpRequestError switch
            {
                HttpRequestError.ResponseEnded => "connection ended early",
                HttpRequestError.InvalidResponse => "not an HTTP answer",
                HttpRequestError.ConnectionError => "connection error",
                HttpRequestError.SecureConnectionError => "TLS error",
                var other => other.ToString(),
            } : Find<IOException>(e) != null ? "connection reset" : "connection error",
        };
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return $"{what}: {inner.Message}";
    }

    /// <summary>Stops the transfer; the request then finishes as a connection error.</summary>
    public void Abort()
    {
        aborted = true;
        cts.Cancel();
    }
}
