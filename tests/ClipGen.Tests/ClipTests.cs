using VideoJigsaw.ClipGen;

namespace ClipGen.Tests;

/// <summary>Encoded clips (real ffmpeg): each family makes a valid clip, and the content check tells a flat clip from a scene.</summary>
public class ClipTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("clipgen-tests-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> FamilyNames()
    {
        var d = new TheoryData<string>();
        foreach (var f in LevelPlan.Families)
            d.Add(f.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(FamilyNames))]
    public async Task A_short_clip_of_each_family_decodes_to_its_size_rate_and_length(string family)
    {
        int id = Enumerable.Range(0, 280).First(i => LevelPlan.For(i).Family.Name == family);
        // Portrait, landscape and square in turn, tiny and one second long.
        var sizes = new[] { (96, 160), (160, 96), (128, 128) };
        var (w, h) = sizes[id % sizes.Length];
        var plan = LevelPlan.For(id).Resized(w, h, 30);
        string file = Path.Combine(_dir, $"{family}.mp4");
        byte[]? middle = null;
        var timing = await ClipEncoder.RenderAsync(plan, file, px => middle = (byte[])px.Clone(), CancellationToken.None);
        var probe = await Ffmpeg.ProbeAsync(file, CancellationToken.None);
        Assert.Equal((w, h), (probe.Width, probe.Height));
        Assert.Equal(30, probe.Frames);
        Assert.Equal(30.0, probe.Fps, 3);
        Assert.InRange(probe.Duration, 0.95, 1.05);
        Assert.False(probe.HasAudio);
        Assert.NotNull(middle);
        // At this tiny size single snowflakes and glints make the steps noisy; a jump at the loop
        // point would be several times the median step (the strict test is on a larger clip).
        Assert.True(timing.Seam <= 1.25 * timing.MedianStep, $"{family}: drawn seam {timing.Seam:0.000} above the median step {timing.MedianStep:0.000}");
        var png = Preview.Png(middle!, w, h);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
    }

    [Fact]
    public async Task The_content_check_fails_a_flat_clip_and_passes_a_scene()
    {
        string flat = Path.Combine(_dir, "flat.mp4");
        var r = await Ffmpeg.RunAsync("ffmpeg",
            ["-hide_banner", "-nostdin", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=0x406080:s=180x320:r=30:d=2",
             "-c:v", "libx264", "-pix_fmt", "yuv420p", "-threads", "1", flat], CancellationToken.None);
        Assert.Equal(0, r.ExitCode);
        var flatFigures = await ContentCheck.MeasureAsync("flat", flat, CancellationToken.None);
        var reasons = flatFigures.Failures().ToList();
        Assert.Contains(reasons, x => x.StartsWith("flat"));
        Assert.Contains(reasons, x => x.StartsWith("still"));

        int id = Enumerable.Range(0, 280).First(i => LevelPlan.For(i).Family.Name == "mountain-lake");
        // Three seconds, so the clip has a key frame besides the first to hold the seam against.
        var plan = LevelPlan.For(id).Resized(180, 320, 90);
        string scene = Path.Combine(_dir, "scene.mp4");
        var timing = await ClipEncoder.RenderAsync(plan, scene, null, CancellationToken.None);
        var sceneFigures = await ContentCheck.MeasureAsync("scene", scene, CancellationToken.None);
        Assert.Empty(sceneFigures.Failures());
        Assert.True(sceneFigures.MostAlike > ContentCheck.LookAlike, $"most-alike cells {sceneFigures.MostAlike:0.0}");

        var output = new StringWriter();
        int bad = await ContentCheck.CheckFilesAsync([("flat", flat, "test-flat"), ("scene", scene, "mountain-lake")], 2, output,
            [(double.NaN, double.NaN), (timing.Seam, timing.MedianStep)]);
        Assert.Equal(1, bad);
        Assert.Contains("failed: 1", output.ToString());
        var good = new StringWriter();
        Assert.Equal(0, await ContentCheck.CheckFilesAsync([("scene", scene, "mountain-lake")], 1, good, [(timing.Seam, timing.MedianStep)]));
        Assert.Contains("summary: 1 clips, 1 families", good.ToString());
    }

    [Fact]
    public async Task The_content_check_fails_a_clip_that_jumps_at_its_loop_point()
    {
        // A dot that crosses once and starts over: the last frame does not lead into the first.
        string file = Path.Combine(_dir, "jump.mp4");
        var r = await Ffmpeg.RunAsync("ffmpeg",
            ["-hide_banner", "-nostdin", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=180x320:r=30:d=2",
             "-vf", "drawbox=x='t*60':y=100:w=60:h=60:c=white:t=fill", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-g", "30", "-threads", "1", file],
            CancellationToken.None);
        Assert.Equal(0, r.ExitCode);
        var f = await ContentCheck.MeasureAsync("jump", file, CancellationToken.None);
        Assert.False(f.SeamOk, $"seam {f.Seam:0.000}, motion {f.MedianMotion:0.000}, key refresh {f.KeyJump:0.000}");
    }
}
