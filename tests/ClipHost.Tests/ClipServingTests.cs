/*
 * Checks how the host serves clip files over HTTP: whole, by range, by ETag and by HEAD, and what
 * it refuses. xUnit makes a new instance of the class for each test case and awaits
 * InitializeAsync before it and DisposeAsync after it, so each case has its own host and content
 * folder. Ordinary requests go through the host's HttpClient, and paths that a client would tidy
 * up go through RawGetAsync. The bytes that come back are compared with the clip held by
 * HostedContent.
 */
using System.Net;
using System.Net.Http.Headers;

namespace VideoJigsaw.ClipHost.Tests;

public sealed class ClipServingTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync before the test body runs, so the tests use it without a null
    /// check.
    /// </summary>
    private HostedContent _c = null!;

    public async Task InitializeAsync() => _c = await HostedContent.StartAsync();

    public async Task DisposeAsync() => await _c.DisposeAsync();

    [Fact]
    public async Task Clip_is_served_whole_with_static_file_headers()
    {
        using var r = await _c.Http.GetAsync("clips/" + HostedContent.ClipName);

        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("video/mp4", r.Content.Headers.ContentType?.MediaType);
        Assert.Equal(_c.Clip, await r.Content.ReadAsByteArrayAsync());
        Assert.Equal(_c.Clip.Length, r.Content.Headers.ContentLength);
        Assert.Contains("bytes", r.Headers.AcceptRanges);
        // The ETag lets a client ask again cheaply, and Accept-Ranges tells a player that it may
        // seek.
        Assert.NotNull(r.Headers.ETag);
        Assert.NotNull(r.Content.Headers.LastModified);
    }

    [Fact]
    public async Task Matching_etag_gives_not_modified()
    {
        using var first = await _c.Http.GetAsync("clips/" + HostedContent.ClipName);
        var again = new HttpRequestMessage(HttpMethod.Get, "clips/" + HostedContent.ClipName);
        // Sends back the tag from the first answer; the file has not changed in between, so the
        // server should answer 304 without the bytes.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using var r = await _c.Http.SendAsync(again);

        Assert.Equal(HttpStatusCode.NotModified, r.StatusCode);
        Assert.Empty(await r.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData(0L, 9L, 0, 10)]
    [InlineData(1000L, 1499L, 1000, 500)]
    [InlineData(2990L, null, 2990, 10)]
    [InlineData(2500L, 9999L, 2500, 500)]
    [InlineData(null, 7L, 2993, 7)]
    public async Task Range_request_gives_that_slice(long? from, long? to, int sliceStart, int sliceLength)
    {
        var req = new HttpRequestMessage(HttpMethod.Get, "clips/" + HostedContent.ClipName);
        // A null end means up to the last byte, and a null start means a count from the end. The
        // clip is 3000 bytes long, so (null, 7) asks for the last seven, 2993 to 2999, and (2500,
        // 9999) is cut to 2500 to 2999, which is 500 bytes.
        req.Headers.Range = new RangeHeaderValue(from, to);

        using var r = await _c.Http.SendAsync(req);

        Assert.Equal(HttpStatusCode.PartialContent, r.StatusCode);
        Assert.Equal("video/mp4", r.Content.Headers.ContentType?.MediaType);
        var range = r.Content.Headers.ContentRange!;
        Assert.Equal(sliceStart, range.From);
        // The end of an HTTP range is inclusive: start 1000 with length 500 ends at 1499.
        Assert.Equal(sliceStart + sliceLength - 1, range.To);
        Assert.Equal(_c.Clip.Length, range.Length);
        Assert.Equal(_c.Clip.AsSpan(sliceStart, sliceLength).ToArray(), await r.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Range_past_the_end_is_not_satisfiable()
    {
        var req = new HttpRequestMessage(HttpMethod.Get, "clips/" + HostedContent.ClipName);
        // Here the start itself lies beyond the 3000 bytes. Nothing can be cut to fit, so the
        // answer is 416, unlike a range whose end alone is too large.
        req.Headers.Range = new RangeHeaderValue(5000, 6000);

        using var r = await _c.Http.SendAsync(req);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, r.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("clips")]
    [InlineData("clips/")]
    [InlineData("clips/123.mp4")]
    [InlineData("clips/notes.txt")]
    [InlineData("clips/sub")]
    [InlineData("clips/sub/008.mp4")]
    [InlineData("clips/.hidden.mp4")]
    [InlineData("secret.mp4")]
    [InlineData("007.mp4")]
    [InlineData("clips/007.MP4x")]
    [InlineData("ads")]
    [InlineData("ads/creative/")]
    [InlineData("ads/creative/ad9.png")]
    [InlineData("ads/creative/other.png")]
    [InlineData("ads/creative/ad3.txt")]
    [InlineData("favicon.ico")]
    public async Task Anything_else_is_404(string path)
    {
        using var r = await _c.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        Assert.Empty(await r.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/clips/../secret.mp4")]
    [InlineData("/clips/../x")]
    [InlineData("/clips/%2e%2e/secret.mp4")]
    [InlineData("/clips/..%2fsecret.mp4")]
    [InlineData("/clips/..%2Fsecret.mp4")]
    [InlineData("/clips/..%5csecret.mp4")]
    [InlineData("/clips/sub/../../secret.mp4")]
    [InlineData("/clips//secret.mp4")]
    [InlineData("/ads/creative/../../secret.mp4")]
    public async Task Dot_segments_and_encoded_separators_never_leave_the_clips_folder(string target)
    {
        // HttpClient would resolve ".." in the address before sending, and the server would not
        // see it, so the target is sent as written.
        var (status, text) = await _c.RawGetAsync(target);

        // Either refusal will do, as some targets may be rejected while the request is parsed and
        // others when the file is looked up. The body is checked as well, whatever the status.
        Assert.True(status is 404 or 400, $"{target} answered {status}");
        Assert.DoesNotContain("SECRET", text);
    }

    [Fact]
    public async Task Clip_added_after_start_is_served()
    {
        // The host is already running at this point, so a list of clips read once at the start
        // would miss this file.
        File.WriteAllBytes(Path.Combine(_c.Dir, "clips", "200.mp4"), [1, 2, 3]);

        using var r = await _c.Http.GetAsync("clips/200.mp4");

        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal(new byte[] { 1, 2, 3 }, await r.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Head_gives_length_without_body_and_post_is_refused()
    {
        using var head = await _c.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "clips/" + HostedContent.ClipName));
        using var post = await _c.Http.PostAsync("clips/" + HostedContent.ClipName, new ByteArrayContent([1]));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD reports the length of the full clip although no body is sent, so a client can learn
        // the size first.
        Assert.Equal(_c.Clip.Length, head.Content.Headers.ContentLength);
        // A method the host does not serve gets the same 404 as an unknown path, not 405.
        Assert.Equal(HttpStatusCode.NotFound, post.StatusCode);
    }
}
