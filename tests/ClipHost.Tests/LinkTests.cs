using System.Net;

namespace VideoJigsaw.ClipHost.Tests;

/// <summary>
/// Symbolic links in the clip folder: a link whose target is a regular file inside the folder is
/// served as that file (its whole body, its real length); every link that leads outside the
/// folder, nowhere, or to a folder is not found.
/// </summary>
public sealed class LinkTests : IAsyncLifetime
{
    private HostedContent _c = null!;
    private string Clips => Path.Combine(_c.Dir, "clips");

    public async Task InitializeAsync()
    {
        _c = await HostedContent.StartAsync();
        void Link(string name, string target) => File.CreateSymbolicLink(Path.Combine(Clips, name), target);
        Link("020.mp4", HostedContent.ClipName);                 // sibling, relative
        Link("021.mp4", Path.Combine(Clips, "sub", "008.mp4"));  // inside, absolute, in a sub-folder
        Link("022.mp4", "020.mp4");                              // a chain that stays inside
        Link("030.mp4", "../secret.mp4");                        // outside the folder
        Link("031.mp4", "/etc/passwd");                          // a system file
        Link("032.mp4", "missing.mp4");                          // dangling
        Link("033.mp4", "sub");                                  // a folder
        Link("034.mp4", "031.mp4");                              // a chain that leaves
        Directory.CreateSymbolicLink(Path.Combine(Clips, "out"), _c.Dir);
        Link("035.mp4", "out/secret.mp4");                       // through a linked folder to outside
    }

    public async Task DisposeAsync() => await _c.DisposeAsync();

    [Theory]
    [InlineData("020.mp4")]
    [InlineData("021.mp4")]
    [InlineData("022.mp4")]
    public async Task A_link_to_a_clip_inside_the_folder_serves_the_whole_clip(string name)
    {
        using var r = await _c.Http.GetAsync("clips/" + name);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal(_c.Clip.Length, r.Content.Headers.ContentLength);
        Assert.Equal(_c.Clip, await r.Content.ReadAsByteArrayAsync());
        Assert.Equal("video/mp4", r.Content.Headers.ContentType?.MediaType);
    }

    [Theory]
    [InlineData("030.mp4")]
    [InlineData("031.mp4")]
    [InlineData("032.mp4")]
    [InlineData("033.mp4")]
    [InlineData("034.mp4")]
    [InlineData("035.mp4")]
    public async Task A_link_that_leads_outside_nowhere_or_to_a_folder_is_not_found(string name)
    {
        using var r = await _c.Http.GetAsync("clips/" + name);
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        var body = await r.Content.ReadAsStringAsync();
        Assert.DoesNotContain("SECRET", body);
        Assert.DoesNotContain("root:", body);
    }
}
