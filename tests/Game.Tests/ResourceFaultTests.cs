using Engine;

namespace Game.Tests;

/// <summary>
/// A picture whose decoding fails: an ordinary error (a damaged file) is logged with the
/// resource's name and the resource is missing, asked for again without a new try; a fatal one
/// (out of memory) is not swallowed but goes on up to the host's fatal stop.
/// </summary>
public sealed class ResourceFaultTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_that_fails_to_decode_is_logged_and_missing_but_a_fatal_error_goes_on_up(bool fatal)
    {
        string root = Directory.CreateTempSubdirectory("vj-resfault-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "textures"));
            File.WriteAllBytes(Path.Combine(root, "textures", "broken.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
            using var loader = new ResourceLoader(root);
            int decodes = 0;
            string what = fatal ? "simulated: no memory left for the picture" : "simulated: a damaged picture";
            loader.DecodePicture = _ => { decodes++; throw fatal ? new OutOfMemoryException(what) : new InvalidDataException(what); };
            long logBefore = Log.Mark();
            if (fatal)
            {
                var e = Assert.Throws<OutOfMemoryException>(() => loader.Load<Texture2D>("textures/broken"));
                Assert.Equal(what, e.Message);
                Assert.DoesNotContain(Log.Since(logBefore), l => l.Contains("textures/broken"));
            }
            else
            {
                Assert.Null(loader.Load<Texture2D>("textures/broken"));
                Assert.Null(loader.Load<Sprite>("textures/broken"));
                var news = Log.Since(logBefore).ToList();
                Assert.Single(news, l => l == $"cannot load resource textures/broken: {what}");
                Assert.Single(news, l => l.StartsWith("missing resource textures/broken"));
                Assert.Equal(1, decodes);
            }
        }
        finally { Directory.Delete(root, true); }
    }
}
