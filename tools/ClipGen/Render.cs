using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using SkiaSharp;
using VideoJigsaw.ClipGen.Scenes;

namespace VideoJigsaw.ClipGen;

/// <summary>
/// Draws a scene's frames with SkiaSharp into one RGBA buffer (opaque, so premultiplied and
/// straight alpha are the same bytes). One renderer per clip and thread.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly SceneInstance _scene;
    private readonly GCHandle _pin;
    private readonly SKSurface _surface;
    private readonly FrameTarget.Target _target;
    private readonly Grade _grade;
    private readonly bool _mirror;

    public int Width { get; }
    public int Height { get; }
    public int Frames { get; }

    /// <summary>The frame last drawn, RGBA, row after row.</summary>
    public byte[] Pixels { get; }

    public FrameRenderer(ClipPlan plan)
    {
        Width = plan.Width;
        Height = plan.Height;
        Frames = plan.Frames;
        Pixels = new byte[Width * Height * 4];
        _pin = GCHandle.Alloc(Pixels, GCHandleType.Pinned);
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        _surface = SKSurface.Create(info, _pin.AddrOfPinnedObject(), Width * 4)
                   ?? throw new InvalidOperationException($"cannot create a {Width}x{Height} drawing surface");
        _scene = plan.Family.Create(plan.Variant, Width, Height);
        _target = new FrameTarget.Target(_surface.Canvas, Pixels, Width, Height);
        _mirror = plan.Variant.Mirror;
        _grade = new Grade(Width, _mirror ? 1 - _scene.LightSide : _scene.LightSide);
    }

    /// <summary>Easing of the loop: time runs a little slower around the loop point (0.55× there, 1.45× half a loop later).</summary>
    public const double Ease = 0.45;

    /// <summary>
    /// Loop position of frame time u in [0, 1): u − Ease·sin(2πu)/2π. Still a one-to-one map of
    /// the loop onto itself, so every whole-cycle motion stays periodic; the jump from the last
    /// frame to the first falls where everything moves slowest, so it is never one of the
    /// larger steps of the clip.
    /// </summary>
    public static double LoopTime(double u) => u - Ease * Math.Sin(2 * Math.PI * u) / (2 * Math.PI);

    /// <summary>Draws frame <paramref name="index"/> of the loop (t = index / frames) into <see cref="Pixels"/>, graded by the scene's light.</summary>
    public byte[] Draw(int index)
    {
        var c = _surface.Canvas;
        c.ResetMatrix();
        c.Clear(SKColors.Black);
        int save = c.Save();
        FrameTarget.Current = _target;
        try
        {
            _scene.Draw(c, LoopTime((double)index / Frames));
        }
        finally
        {
            FrameTarget.Current = null;
        }
        c.RestoreToCount(save);
        c.Flush();
        if (_mirror)
            Mirror(Pixels, Width);
        _grade.Apply(Pixels);
        return Pixels;
    }

    /// <summary>Flips an RGBA frame left to right in place (the view from the other side).</summary>
    public static void Mirror(Span<byte> rgba, int width)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba);
        for (int row = 0; row + width <= px.Length; row += width)
            px.Slice(row, width).Reverse();
    }

    public void Dispose()
    {
        (_scene as IDisposable)?.Dispose();
        _surface.Dispose();
        _pin.Free();
    }
}

/// <summary>
/// The loop measured on the frames as drawn (before the encoder adds its own key-frame
/// refreshes): change from each frame to the next at a 160×160 grid of sample points, and
/// from the last frame back to the first. A seamless loop's seam is no larger than its median
/// step.
/// </summary>
internal sealed class LoopMeter
{
    private const int Side = 160;
    private readonly int[] _offsets;
    private readonly byte[] _first, _prev, _cur;
    private readonly List<double> _steps = [];
    private int _count;

    public LoopMeter(int width, int height)
    {
        _offsets = new int[Side * Side * 3];
        int k = 0;
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                int px = ((y * height / Side + height / Side / 2) * width + x * width / Side + width / Side / 2) * 4;
                for (int c = 0; c < 3; c++)
                    _offsets[k++] = px + c;
            }
        _first = new byte[_offsets.Length];
        _prev = new byte[_offsets.Length];
        _cur = new byte[_offsets.Length];
    }

    public void Add(byte[] rgba)
    {
        for (int i = 0; i < _offsets.Length; i++)
            _cur[i] = rgba[_offsets[i]];
        if (_count == 0)
            _cur.CopyTo(_first, 0);
        else
            _steps.Add(ContentCheck.Mad(_prev, _cur));
        _cur.CopyTo(_prev, 0);
        _count++;
    }

    /// <summary>Difference from the last frame added back to the first.</summary>
    public double Seam => _count > 1 ? ContentCheck.Mad(_prev, _first) : 0;

    public double MedianStep => _steps.Count == 0 ? 0 : _steps.Order().ElementAt(_steps.Count / 2);
}

/// <summary>Renders a clip into an MP4 through ffmpeg, fed raw frames on its standard input.</summary>
internal static class ClipEncoder
{
    /// <summary>
    /// Constant quantiser rather than a rate target: every key frame of a clip, the first one
    /// included, is then coded alike, so the refresh at the loop point is no larger than at any
    /// other key frame (under a rate target the first frame comes out visibly different).
    /// Drawn scenes compress well; the pack stays far under its 400 MB budget.
    /// </summary>
    public const int Quantiser = 27;

    public static IReadOnlyList<string> EncodeArgs(ClipPlan p, string output)
    {
        string fps = p.Fps.ToString(CultureInfo.InvariantCulture);
        return
        [
            "-hide_banner", "-nostdin", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{p.Width}x{p.Height}", "-r", fps, "-i", "pipe:0",
            "-frames:v", p.Frames.ToString(CultureInfo.InvariantCulture),
            "-an", "-sn", "-dn", "-map_metadata", "-1", "-filter_threads", "1",
            "-c:v", "libx264", "-preset", "veryfast", "-qp", Quantiser.ToString(CultureInfo.InvariantCulture), "-profile:v", "high", "-pix_fmt", "yuv420p",
            "-g", (2 * p.Fps).ToString(CultureInfo.InvariantCulture),
            // One encoder thread: the pack runs many encoders side by side anyway, and x264's
            // frame threads under a rate cap make output differ from run to run.
            "-threads", "1", "-movflags", "+faststart", "-f", "mp4", output,
        ];
    }

    /// <summary>Timing of one clip's render: drawing and waiting on the encoder, in seconds.</summary>
    public readonly record struct Timing(double Draw, double Total, double Seam, double MedianStep);

    /// <summary>
    /// Draws every frame and pipes it to ffmpeg writing <paramref name="output"/>; hands the
    /// middle frame (index frames/2) to <paramref name="middle"/> while it is in the buffer.
    /// </summary>
    public static async Task<Timing> RenderAsync(ClipPlan plan, string output, Action<byte[]>? middle, CancellationToken ct)
    {
        var total = Stopwatch.StartNew();
        var psi = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in EncodeArgs(plan, output))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start ffmpeg");
        var err = p.StandardError.ReadToEndAsync(ct);
        var outText = p.StandardOutput.ReadToEndAsync(ct);
        double drawSeconds = 0, seam = 0, step = 0;
        try
        {
            using var r = new FrameRenderer(plan);
            var meter = new LoopMeter(plan.Width, plan.Height);
            var stdin = p.StandardInput.BaseStream;
            var sw = new Stopwatch();
            for (int i = 0; i < plan.Frames; i++)
            {
                ct.ThrowIfCancellationRequested();
                sw.Restart();
                var px = r.Draw(i);
                drawSeconds += sw.Elapsed.TotalSeconds;
                meter.Add(px);
                if (i == plan.Frames / 2)
                    middle?.Invoke(px);
                await stdin.WriteAsync(px, ct);
            }
            stdin.Close();
            await p.WaitForExitAsync(ct);
            seam = meter.Seam;
            step = meter.MedianStep;
        }
        catch (IOException e)
        {
            // ffmpeg went away mid-clip: its own message says why.
            try { await p.WaitForExitAsync(ct); } catch (OperationCanceledException) { }
            throw new InvalidOperationException($"ffmpeg stopped reading frames ({e.Message}): {Tail(await err)}");
        }
        catch (OperationCanceledException)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw;
        }
        await outText;
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg failed: {Tail(await err)}");
        return new Timing(drawSeconds, total.Elapsed.TotalSeconds, seam, step);
    }

    public static string Tail(string stderr)
    {
        var lines = stderr.Trim().Split('\n');
        return string.Join(" | ", lines.Skip(Math.Max(0, lines.Length - 4)));
    }
}

/// <summary>The menu's level-button picture: a frame cover-scaled, centre-cropped, corners rounded.</summary>
internal static class Preview
{
    public const int Width = 220, Height = 240, Radius = 24;

    public static byte[] Png(byte[] rgba, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var src = SKImage.FromPixelCopy(info, rgba, w * 4) ?? throw new InvalidOperationException("bad frame for a preview");
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))
                            ?? throw new InvalidOperationException("cannot create the preview surface");
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        float scale = Math.Max((float)Width / w, (float)Height / h);
        float dw = w * scale, dh = h * scale;
        using var clip = new SKPath();
        clip.AddRoundRect(new SKRect(0, 0, Width, Height), Radius, Radius);
        c.ClipPath(clip, antialias: true);
        c.DrawImage(src, new SKRect((Width - dw) / 2, (Height - dh) / 2, (Width + dw) / 2, (Height + dh) / 2),
            new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
