/*
 * Checks the fixed tables of Puzzle: the level count, the grid sizes, the preview numbers and the
 * clip addresses. Puzzle.urls has one row per level, with the preview number in column 0 and the
 * clip address in column 1. That table is static and SetClipBase can replace it, so the address
 * test checks the form of the addresses and no particular host. BuildUrls is tested through the
 * table it returns, SetClipBase through its refusal of a bad base.
 */
using VideoJigsaw;

namespace Game.Tests;

/// <summary>The level catalogue: difficulties, preview numbers and clip addresses.</summary>
public class CatalogueTests
{
    [Fact]
    public void There_are_280_levels_and_five_difficulties()
    {
        Assert.Equal(280, Puzzle.urls.GetLength(0));
        Assert.Equal(2, Puzzle.urls.GetLength(1));
        Assert.Equal(280, Puzzle.levels.Length);
        Assert.Equal(new[] { "3x3", "3x4", "4x4", "4x5", "5x5" }, Puzzle.difficulties.Select(d => $"{d.x}x{d.y}"));
        Assert.Equal(new[] { 40, 120, 200, 280 }, new Puzzle().diffBorders);
    }

    [Fact]
    public void Preview_numbers_are_distinct_plain_decimals_between_1_and_330()
    {
        var previews = Enumerable.Range(0, 280).Select(i => Puzzle.urls[i, 0]).ToList();
        Assert.All(previews, p =>
        {
            // The pattern comes before the range check because int.Parse alone is too lenient:
            // "007" or "+7" would parse and pass as 7.
            Assert.Matches("^[1-9][0-9]*$", p);
            Assert.InRange(int.Parse(p), 1, 330);
        });
        // 280 different numbers out of 330 leave 50 unused, so a preview number cannot be worked
        // out from the count of levels.
        Assert.Equal(280, previews.Distinct().Count());
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "2")]
    [InlineData(2, "32")]
    [InlineData(3, "4")]
    [InlineData(4, "3")]
    [InlineData(9, "10")]
    [InlineData(10, "67")]
    [InlineData(61, "316")]
    [InlineData(257, "330")]
    [InlineData(279, "31")]
    public void Telling_rows_have_their_preview_number(int levelId, string preview) =>
        Assert.Equal(preview, Puzzle.urls[levelId, 0]);

    [Fact]
    public void Clip_addresses_are_280_distinct_absolute_mp4_addresses()
    {
        var urls = Enumerable.Range(0, 280).Select(i => Puzzle.urls[i, 1]).ToList();
        Assert.Equal(280, urls.Distinct().Count());
        Assert.All(urls, u =>
        {
            Assert.True(Uri.TryCreate(u, UriKind.Absolute, out var uri), u);
            Assert.True(uri!.Scheme is "http" or "https", u);
            Assert.EndsWith(".mp4", uri.AbsolutePath);
        });
    }

    [Theory]
    [InlineData("https://cdn.example.org/pack", "https://cdn.example.org/pack/")]
    [InlineData("https://cdn.example.org/pack/", "https://cdn.example.org/pack/")]
    [InlineData("http://127.0.0.1:9000", "http://127.0.0.1:9000/")]
    public void Any_http_or_https_base_is_accepted(string clipBase, string prefix)
    {
        // The first two rows expect the same prefix: a base without a closing slash has to gain
        // one, or "pack" and the clip name would run together.
        var t = Puzzle.BuildUrls(clipBase);
        var urls = Enumerable.Range(0, 280).Select(i => t[i, 1]).ToList();
        Assert.All(urls, u => Assert.StartsWith(prefix, u));
        Assert.All(urls, u => Assert.EndsWith(".mp4", u));
        Assert.Equal(280, urls.Distinct().Count());
        // Only the address column may depend on the base, so the preview numbers must match the
        // table in use row by row.
        Assert.Equal(Enumerable.Range(0, 280).Select(i => Puzzle.urls[i, 0]), Enumerable.Range(0, 280).Select(i => t[i, 0]));
    }

    [Theory]
    [InlineData("ftp://files.example.org/clips/")]
    [InlineData("file:///srv/clips")]
    [InlineData("/srv/clips")]
    [InlineData("clips")]
    [InlineData("")]
    public void Any_other_base_is_rejected_with_a_message_naming_it(string clipBase)
    {
        var before = Puzzle.urls;
        var e = Assert.Throws<ArgumentException>(() => Puzzle.SetClipBase(clipBase));
        Assert.Contains("http", e.Message);
        Assert.Contains($"'{clipBase}'", e.Message);
        // Same compares references, so even a rebuilt table with equal contents would fail here.
        Assert.Same(before, Puzzle.urls); // the table in use is left as it was
    }
}
