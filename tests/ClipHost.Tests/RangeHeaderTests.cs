using System.Net;

namespace VideoJigsaw.ClipHost.Tests;

/// <summary>Range headers as a client writes them, byte for byte, against the 3,000-byte test clip.</summary>
public sealed class RangeHeaderTests : IAsyncLifetime
{
    private HostedContent _c = null!;

    public async Task InitializeAsync() => _c = await HostedContent.StartAsync();

    public async Task DisposeAsync() => await _c.DisposeAsync();

    /// <summary>Range header → status, body (its first byte's offset and its length; -1: no body checked), Content-Range or null.</summary>
    public static TheoryData<string, int, int, int, string?> Ranges => new()
    {
        // Units other than bytes are ignored: the whole clip, as if no Range had been sent.
        { "items=0-10", 200, 0, 3000, null },
        { "ITEMS=0-10", 200, 0, 3000, null },
        { "pages=1-2", 200, 0, 3000, null },
        { "byte=0-9", 200, 0, 3000, null },
        { "bytesx=0-9", 200, 0, 3000, null },
        { "xbytes=0-9", 200, 0, 3000, null },
        { "none=0-9", 200, 0, 3000, null },
        { "=0-9", 200, 0, 3000, null },
        { "items=5000-6000", 200, 0, 3000, null },
        { "items=-7", 200, 0, 3000, null },
        // Bytes, in any case, give the slice asked for.
        { "bytes=0-9", 206, 0, 10, "bytes 0-9/3000" },
        { "BYTES=0-9", 206, 0, 10, "bytes 0-9/3000" },
        { "Bytes=1000-1499", 206, 1000, 500, "bytes 1000-1499/3000" },
        { "bytes=2990-", 206, 2990, 10, "bytes 2990-2999/3000" },
        { "bytes=2500-9999", 206, 2500, 500, "bytes 2500-2999/3000" },
        { "bytes=-7", 206, 2993, 7, "bytes 2993-2999/3000" },
        { "bytes=2999-2999", 206, 2999, 1, "bytes 2999-2999/3000" },
        // Bytes past the end cannot be served.
        { "bytes=5000-6000", 416, 0, 0, "bytes */3000" },
        { "bytes=3000-", 416, 0, 0, "bytes */3000" },
        // Ranges the host does not serve as a slice: the whole clip.
        { "bytes=0-9,20-29", 200, 0, 3000, null },
        { "bytes=abc", 200, 0, 3000, null },
        { "bytes=9-0", 200, 0, 3000, null },
        { "bytes", 200, 0, 3000, null },
        { "items", 200, 0, 3000, null },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task Range_header_gives_status_body_and_content_range(string range, int status, int from, int length, string? contentRange)
    {
        var req = new HttpRequestMessage(HttpMethod.Get, "clips/" + HostedContent.ClipName);
        Assert.True(req.Headers.TryAddWithoutValidation("Range", range));

        using var r = await _c.Http.SendAsync(req);
        byte[] body = await r.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)r.StatusCode);
        Assert.Equal(contentRange, r.Content.Headers.TryGetValues("Content-Range", out var cr) ? string.Join(",", cr) : null);
        if (status != 416)
        {
            Assert.Equal(length, r.Content.Headers.ContentLength);
            Assert.Equal(_c.Clip.AsSpan(from, length).ToArray(), body);
        }
    }

    /// <summary>Ranges are read for GET only: HEAD tells the whole clip's length whatever the unit.</summary>
    [Theory]
    [InlineData("items=0-10")]
    [InlineData("bytes=0-9")]
    [InlineData("bytes=5000-6000")]
    public async Task Head_with_a_range_tells_the_whole_length(string range)
    {
        var req = new HttpRequestMessage(HttpMethod.Head, "clips/" + HostedContent.ClipName);
        Assert.True(req.Headers.TryAddWithoutValidation("Range", range));

        using var r = await _c.Http.SendAsync(req);

        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal(_c.Clip.Length, r.Content.Headers.ContentLength);
        Assert.Empty(await r.Content.ReadAsByteArrayAsync());
    }

    /// <summary>If-Range: the current ETag keeps the range, any other validator gives the whole clip.</summary>
    [Theory]
    [InlineData("bytes=0-9", true, 206, 10)]
    [InlineData("bytes=0-9", false, 200, 3000)]
    [InlineData("items=0-9", true, 200, 3000)]
    [InlineData("items=0-9", false, 200, 3000)]
    public async Task If_range_keeps_a_bytes_range_only_while_the_clip_is_unchanged(string range, bool currentTag, int status, int length)
    {
        using var first = await _c.Http.GetAsync("clips/" + HostedContent.ClipName);
        string tag = currentTag ? first.Headers.ETag!.ToString() : "\"some-older-version\"";
        var req = new HttpRequestMessage(HttpMethod.Get, "clips/" + HostedContent.ClipName);
        Assert.True(req.Headers.TryAddWithoutValidation("Range", range));
        Assert.True(req.Headers.TryAddWithoutValidation("If-Range", tag));

        using var r = await _c.Http.SendAsync(req);

        Assert.Equal(status, (int)r.StatusCode);
        Assert.Equal(length, (await r.Content.ReadAsByteArrayAsync()).Length);
    }

    /// <summary>The unit check alone, on header values the framework's parser would take as bytes.</summary>
    [Theory]
    [InlineData("items=0-10", false)]
    [InlineData(" items = 0-10", false)]
    [InlineData("=0-10", false)]
    [InlineData("bytes=0-10", true)]
    [InlineData("bYtEs=0-10", true)]
    [InlineData("bytes =0-10", true)]
    [InlineData("no equals sign", true)]
    public void Only_a_range_in_bytes_is_kept(string value, bool kept)
    {
        var headers = new Microsoft.AspNetCore.Http.HeaderDictionary { ["Range"] = value };

        ClipHostServer.DropUnknownRangeUnit(headers);

        Assert.Equal(kept, headers.ContainsKey("Range"));
    }
}
