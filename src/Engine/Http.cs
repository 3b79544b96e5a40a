namespace Engine;

/// <summary>
/// One HTTP GET with the body kept in memory. <see cref="result"/> tells a connection error
/// (no answer, refused, reset, bad address), a protocol error (the server answered with an HTTP
/// error status) or success. No time-out is set. The request completes on the main thread: its
/// result is handed back through <see cref="MainThread"/>, so <see cref="IsDone"/> turns true and
/// <see cref="Completion"/> finishes in a main-thread step, never in between. A routine waits for
/// it with <c>yield return new WaitFor(request)</c>; other code with
/// <c>MainThread.When(request.Completion, …)</c>.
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
    readonly TaskCompletionSource<WebRequest> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>Finishes (with this request, never faulted) in the main-thread step in which <see cref="IsDone"/> turns true.</summary>
    public Task<WebRequest> Completion => completion.Task;

    WebRequest(string url) { this.url = url; }

    public static WebRequest Get(string url) => new(url);

    /// <summary>Sends the request; returns itself so a routine can wait for it.</summary>
    public WebRequest Send()
    {
        _ = Run();
        return this;
    }

    async Task Run()
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                throw new HttpRequestException($"not an http(s) address: {url}");
            using var resp = await client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            responseCode = (long)resp.StatusCode;
            var body = await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode) { result = Result.ProtocolError; error = $"HTTP {(int)resp.StatusCode}"; }
            else { data = body; result = Result.Success; }
        }
        catch (OperationCanceledException) { result = Result.ConnectionError; error = "aborted"; }
        catch (Exception e) { result = Result.ConnectionError; error = e.Message; }
        finally { MainThread.Post(() => { done = true; completion.TrySetResult(this); }); }
    }

    /// <summary>Stops the transfer; the request then finishes as a connection error.</summary>
    public void Abort() => cts.Cancel();
}
