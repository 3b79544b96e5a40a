namespace Engine;

/// <summary>
/// One HTTP GET with the body kept in memory. <see cref="result"/> tells a connection error
/// (no answer, refused, reset, bad address), a protocol error (the server answered with an HTTP
/// error status) or success. No time-out is set. A routine waits for it with
/// <c>yield return new WaitFor(request)</c> and resumes on the main thread.
/// </summary>
public sealed class WebRequest : IAsyncOp
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

    static readonly HttpClient client = new(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cts = new();
    volatile bool done;
    public string url { get; }
    public Result result { get; private set; } = Result.InProgress;
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public byte[]? data { get; private set; }
    public bool IsDone => done;

    WebRequest(string url) { this.url = url; }

    /// <summary>
    /// Raised (on a pool thread) when a request to an http(s) address ends: with true when the
    /// server answered (any HTTP status), false when no answer came (refused, reset, unknown
    /// host). Aborted requests raise nothing. Reachability listens, so it needs no polling.
    /// </summary>
    public static event Action<Uri, bool>? Finished;

    public static WebRequest Get(string url) => new(url);

    /// <summary>Sends the request; returns itself so a routine can wait for it.</summary>
    public WebRequest Send()
    {
        _ = Run();
        return this;
    }

    async Task Run()
    {
        Uri? target = null;
        bool? answered = null;
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                throw new HttpRequestException($"not an http(s) address: {url}");
            target = uri;
            using var resp = await client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            answered = true;
            responseCode = (long)resp.StatusCode;
            var body = await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode) { result = Result.ProtocolError; error = $"HTTP {(int)resp.StatusCode}"; }
            else { data = body; result = Result.Success; }
        }
        catch (OperationCanceledException) { result = Result.ConnectionError; error = "aborted"; }
        catch (Exception e) { result = Result.ConnectionError; error = e.Message; answered ??= target != null ? false : null; }
        // Listeners hear the outcome before the waiting routine resumes, so what it asks next is current.
        if (target != null && answered is bool a && !cts.IsCancellationRequested)
        {
            try { Finished?.Invoke(target, a); }
            catch (Exception e) { Log.Error($"a listener of finished requests failed: {e.Message}"); }
        }
        done = true;
    }

    /// <summary>Stops the transfer; the request then finishes as a connection error.</summary>
    public void Abort() => cts.Cancel();
}
