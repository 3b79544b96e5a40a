using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// Base of every family's scene instance: size, variant, seeded placement, the light of the
/// time of day, and reusable paints and a scratch path (one instance per thread).
/// </summary>
internal abstract class Scene : SceneInstance, IDisposable
{
    protected readonly SceneVariant V;
    protected readonly float W, H, S;
    protected readonly Rng R;
    protected readonly Light L;
    protected readonly SKPaint Fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    protected readonly SKPaint Stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
    protected readonly SKPaint Img = new() { IsAntialias = true };
    protected readonly SKPath P = new();
    private readonly List<IDisposable> _owned = [];

    protected Scene(SceneVariant v, int width, int height) : this(v, width, height, 0, v.Weather)
    {
    }

    /// <param name="salt">Mixed into the variant's seed, so each family places from its own stream.</param>
    /// <param name="weather">The weather the light is made for (a family may turn snow into rain, say).</param>
    protected Scene(SceneVariant v, int width, int height, ulong salt, Weather weather)
    {
        V = v;
        W = width;
        H = height;
        S = Math.Min(width, height);
        R = new Rng(v.Seed ^ salt);
        L = new Light(v.Time, weather, v.Palette, R.Range(-1, 1));
        LightX = W * 0.3f;
    }

    protected bool Night => V.Time == TimeOfDay.Night;
    protected bool Portrait => H > W * 1.2f;
    protected bool Landscape => W > H * 1.2f;

    /// <summary>Horizontal shift of the composition by the camera, scaled by a layer's depth (0 far … 1 near).</summary>
    protected float Cam(float depth) => (float)V.Camera * W * 0.08f * depth;

    protected float Zoom => (float)V.Zoom;

    /// <summary>Keeps a shader, image or paint for disposal with the scene.</summary>
    protected T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        if (d is Sky sky)
            sky.Washed = (x, y) => WashFilter(x, y);
        return d;
    }

    /// <summary>
    /// The light wash at one point as a colour filter, for moving things that should sit in the
    /// same light as the backdrop (clouds): the same warm/cool and top/bottom blend the backdrop
    /// gets from <see cref="Wash"/>, reduced to a multiply-and-add.
    /// </summary>
    protected SKColorFilter? WashFilter(float x, float y)
    {
        if (WashStrength <= 0)
            return null;
        var (h, ha) = WashSide(x);
        float v = Math.Clamp(y / H, 0, 1);
        bool white = v < 0.3f;
        float va = white ? 0.4f * WashStrength * (1 - v / 0.3f) : 0.8f * WashStrength * (v - 0.3f) / 0.7f;
        float vc = white ? 255 : 0;
        // dst' = (dst(1-ha) + h·ha)(1-va) + vc·va
        float mul = (1 - ha) * (1 - va);
        byte M(float k) => (byte)Math.Clamp(k * 255, 0, 255);
        byte A(float c) => (byte)Math.Clamp(c * ha * (1 - va) + vc * va, 0, 255);
        return SKColorFilter.CreateLighting(new SKColor(M(mul), M(mul), M(mul)), new SKColor(A(h.Red), A(h.Green), A(h.Blue)));
    }

    private (SKColor Colour, float Alpha) WashSide(float x)
    {
        var (warm, cool, mid) = WashColours();
        float u = Math.Clamp(x / W, 0, 1);
        if (LightX >= W / 2) u = 1 - u;
        return u < 0.5f
            ? (Colours.Mix(warm, mid, u / 0.5f), Kit.Lerp(warm.Alpha, mid.Alpha, u / 0.5f) / 255f)
            : (Colours.Mix(mid, cool, (u - 0.5f) / 0.5f), Kit.Lerp(mid.Alpha, cool.Alpha, (u - 0.5f) / 0.5f) / 255f);
    }

    private (SKColor Warm, SKColor Cool, SKColor Mid) WashColours()
    {
        var warm = Colours.Alpha(Colours.Mix(Colours.Rgb(0xffb060), L.Glow, 0.3), WashStrength);
        var cool = Colours.Alpha(Colours.Mix(Colours.Rgb(0x5aa0ff), L.Top, 0.2), WashStrength);
        var mid = Colours.Mix(warm, cool, 0.5).WithAlpha((byte)(warm.Alpha * 0.8));
        return (warm, cool, mid);
    }

    /// <summary>A surface colour under this scene's light: tinted toward the light's colour and dimmed at night.</summary>
    protected SKColor Lit(SKColor c) => L.Lit(c);

    protected SKColor Lit(uint rgb) => L.Lit(rgb);

    /// <summary>Fills the path in one colour.</summary>
    protected void FillPath(SKCanvas c, SKPath path, SKColor colour)
    {
        Fill.Shader = null;
        Fill.Color = colour;
        c.DrawPath(path, Fill);
    }

    protected void FillPath(SKCanvas c, SKPath path, SKShader shader)
    {
        Fill.Color = SKColors.White;
        Fill.Shader = shader;
        c.DrawPath(path, Fill);
        Fill.Shader = null;
    }

    protected void Rect(SKCanvas c, float x0, float y0, float x1, float y1, SKColor colour)
    {
        Fill.Shader = null;
        Fill.Color = colour;
        c.DrawRect(x0, y0, x1 - x0, y1 - y0, Fill);
    }

    protected void Rect(SKCanvas c, float x0, float y0, float x1, float y1, SKShader shader)
    {
        Fill.Color = SKColors.White;
        Fill.Shader = shader;
        c.DrawRect(x0, y0, x1 - x0, y1 - y0, Fill);
        Fill.Shader = null;
    }

    protected void Circle(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        Fill.Shader = null;
        Fill.Color = colour;
        c.DrawCircle(x, y, r, Fill);
    }

    protected void Oval(SKCanvas c, float x, float y, float rx, float ry, SKColor colour)
    {
        Fill.Shader = null;
        Fill.Color = colour;
        c.DrawOval(x, y, rx, ry, Fill);
    }

    protected void LineAt(SKCanvas c, float x0, float y0, float x1, float y1, float width, SKColor colour)
    {
        Stroke.Shader = null;
        Stroke.Color = colour;
        Stroke.StrokeWidth = width;
        c.DrawLine(x0, y0, x1, y1, Stroke);
    }

    /// <summary>A soft round glow or shadow (the kit's soft spot, tinted), centred at x, y.</summary>
    protected void Soft(SKCanvas c, float x, float y, float rx, float ry, SKColor colour)
    {
        Img.Color = colour;
        using var cf = SKColorFilter.CreateBlendMode(colour.WithAlpha(255), SKBlendMode.SrcIn);
        Img.ColorFilter = cf;
        c.DrawImage(Kit.SoftDot.Value, new SKRect(x - rx, y - ry, x + rx, y + ry), Kit.Smooth, Img);
        Img.ColorFilter = null;
        Img.Color = SKColors.White;
    }

    /// <summary>
    /// Thin high cloud: long soft streaks at staggered heights across the whole width, some
    /// lighter and some darker than the sky around them, so every part of the sky has its own
    /// shape. The streaks sit between <paramref name="from"/> and <paramref name="from"/> +
    /// <paramref name="span"/> of the way down to <paramref name="horizon"/>.
    /// </summary>
    protected void HighCloud(SKCanvas c, float horizon, double from, double span)
    {
        var hr = new Rng(V.Seed ^ 0xC1A0UL);
        var light = Night ? Colours.Mix(L.Mid, L.Sun, 0.35) : Colours.Mix(SKColors.White, L.Glow, 0.25);
        var dark = Night ? Colours.Scale(L.Top, 0.7) : Colours.Mix(L.Mid, Colours.Rgb(0x7a7a98), 0.5);
        int n = hr.Int(6, 8);
        for (int i = 0; i < n; i++)
        {
            float x = W * (float)((i + hr.Range(0.1, 0.9)) / n), y = horizon * (float)(from + span * hr.Range(0, 1));
            float len = S * (float)hr.Range(0.25, 0.7), th = S * (float)hr.Range(0.03, 0.07);
            var col = (hr.Chance(0.65) ? light : dark).WithAlpha((byte)hr.Int(100, 170));
            int puffs = hr.Int(2, 4);
            for (int k = 0; k < puffs; k++)
            {
                float f = k / (puffs - 1f) - 0.5f;
                Soft(c, x + f * len * 0.6f, y + th * (float)hr.Range(-0.3, 0.3), len * (0.5f - 0.25f * Math.Abs(f)), th * (1 - Math.Abs(f)), col);
            }
        }
    }

    /// <summary>A soft shadow on the ground under an object.</summary>
    protected void Shadow(SKCanvas c, float x, float y, float rx, float ry, double strength = 0.35) =>
        Soft(c, x, y, rx, ry, SKColors.Black.WithAlpha((byte)(255 * strength)));

    protected void DrawSprite(SKCanvas c, SKImage img, float x, float y, float w, float h, byte alpha = 255)
    {
        Img.Color = SKColors.White.WithAlpha(alpha);
        c.DrawImage(img, new SKRect(x, y, x + w, y + h), Kit.Smooth, Img);
        Img.Color = SKColors.White;
    }

    /// <summary>A ridge line from x0 to x1 around baseY (sum of three sines), closed down to bottom.</summary>
    protected SKPath Ridge(float x0, float x1, float baseY, float amp, float bottom, int bumps, bool peaks = false, double detail = 1)
    {
        var path = Own(new SKPath());
        double p1 = R.Range(0, Kit.Tau), p2 = R.Range(0, Kit.Tau), p3 = R.Range(0, Kit.Tau);
        double f = bumps * Kit.Tau / Math.Max(1, x1 - x0);
        path.MoveTo(x0, bottom);
        int steps = Math.Max(24, (int)((x1 - x0) / 6));
        for (int i = 0; i <= steps; i++)
        {
            float x = x0 + (x1 - x0) * i / steps;
            double u = (x - x0) * f;
            double s = 0.6 * Math.Sin(u + p1) + detail * (0.3 * Math.Sin(2.3 * u + p2) + 0.15 * Math.Sin(5.1 * u + p3));
            if (peaks)
                s = 1 - 2 * Math.Abs(Math.Sin(0.5 * u + p1)) * 0.8 + 0.2 * Math.Sin(3.7 * u + p2);
            path.LineTo(x, baseY - (float)s * amp);
        }
        path.LineTo(x1, bottom);
        path.Close();
        return path;
    }

    /// <summary>A pine tree standing at (x, y) of height h, swaying by sway (−1…1).</summary>
    protected void Pine(SKCanvas c, float x, float y, float h, SKColor colour, float sway)
    {
        float w = h * 0.42f, lean = sway * h * 0.04f;
        Rect(c, x - h * 0.03f, y - h * 0.18f, x + h * 0.03f, y, Colours.Scale(colour, 0.55));
        for (int k = 0; k < 3; k++)
        {
            float top = y - h * (0.45f + 0.28f * k), bot = y - h * (0.12f + 0.25f * k);
            float ww = w * (1 - 0.25f * k);
            P.Reset();
            P.MoveTo(x + lean * (k + 1), top - h * 0.1f);
            P.LineTo(x + ww / 2 + lean * k * 0.5f, bot);
            P.LineTo(x - ww / 2 + lean * k * 0.5f, bot);
            P.Close();
            FillPath(c, P, Colours.Scale(colour, 0.9 + 0.08 * k));
        }
    }

    /// <summary>A round-crowned tree at (x, y) of height h, crown swaying by sway (−1…1).</summary>
    protected void RoundTree(SKCanvas c, float x, float y, float h, SKColor crown, float sway)
    {
        Rect(c, x - h * 0.05f, y - h * 0.5f, x + h * 0.05f, y, Lit(0x6b4a2e));
        float cx = x + sway * h * 0.04f, cy = y - h * 0.62f, r = h * 0.32f;
        Circle(c, cx, cy, r, crown);
        Circle(c, cx - r * 0.55f, cy + r * 0.25f, r * 0.7f, Colours.Scale(crown, 0.88));
        Circle(c, cx + r * 0.5f, cy + r * 0.2f, r * 0.72f, Colours.Scale(crown, 0.92));
        Circle(c, cx - r * 0.2f, cy - r * 0.35f, r * 0.55f, Colours.Mix(crown, L.Sun, 0.18));
    }

    private byte[]? _backdrop;

    /// <summary>
    /// Paints the scene's still layers (sky gradient, hills, buildings) once; <see cref="DrawBackdrop"/>
    /// then copies them into every frame, which costs far less than filling gradients again.
    /// </summary>
    protected virtual void Backdrop(SKCanvas c) => c.Clear(SKColors.Black);

    /// <summary>
    /// A still layer that moving things pass behind (towers in front of clouds): painted once
    /// into a transparent image covering rows y0…y1, drawn each frame with <see cref="DrawLayer"/>.
    /// </summary>
    protected (SKImage Image, float Y) MakeLayer(float y0, float y1, Action<SKCanvas> paint)
    {
        y0 = MathF.Max(0, MathF.Floor(y0));
        y1 = MathF.Min(H, MathF.Ceiling(y1));
        var img = Own(Kit.Sprite((int)W, Math.Max(1, (int)(y1 - y0)), c =>
        {
            c.Translate(0, -y0);
            paint(c);
            if (WashStrength > 0)
            {
                // The same light over the layer, only where it has paint.
                Fill.BlendMode = SKBlendMode.SrcATop;
                Wash(c);
                Fill.BlendMode = SKBlendMode.SrcOver;
            }
        }));
        return (img, y0);
    }

    protected void DrawLayer(SKCanvas c, (SKImage Image, float Y) layer)
    {
        Img.Color = SKColors.White;
        c.DrawImage(layer.Image, 0, layer.Y, Img);
    }

    /// <summary>Where the light comes from (x of the sun or lamp); the wash warms that side.</summary>
    protected float LightX { get; set; }

    public override float LightSide => LightX / W;

    /// <summary>Strength of the light wash over the backdrop (0 for none).</summary>
    protected virtual float WashStrength => 0.36f;

    /// <summary>
    /// The light across the picture: the side toward the light warmer, the far side cooler and
    /// the foot of the frame a little darker, as light falls off in a painting. Besides
    /// keeping one light direction over the scene, it makes any two pieces of the board differ
    /// in colour even where their drawing is alike.
    /// </summary>
    private void Wash(SKCanvas c)
    {
        bool left = LightX < W / 2;
        // Warm and cool of about the same brightness, so the sideways change is one of hue and
        // never cancels the top-to-bottom change, which is one of brightness.
        var (warm, cool, mid) = WashColours();
        using var h = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W, 0),
            left ? [warm, mid, cool] : [cool, mid, warm], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        Rect(c, 0, 0, W, H, h);
        using var v = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
            [SKColors.White.WithAlpha((byte)(255 * WashStrength * 0.4f)), SKColors.White.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha((byte)(255 * WashStrength * 0.8f))],
            [0f, 0.3f, 0.3f, 1f], SKShaderTileMode.Clamp);
        Rect(c, 0, 0, W, H, v);
    }

    /// <summary>Covers the frame with the still layers painted by <see cref="Backdrop"/>.</summary>
    protected void DrawBackdrop(SKCanvas c)
    {
        int w = (int)W, h = (int)H;
        if (_backdrop is null)
        {
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            var bytes = new byte[w * h * 4];
            var pin = System.Runtime.InteropServices.GCHandle.Alloc(bytes, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                using var s = SKSurface.Create(info, pin.AddrOfPinnedObject(), w * 4) ?? throw new InvalidOperationException("cannot create the backdrop");
                s.Canvas.Clear(SKColors.Black);
                Backdrop(s.Canvas);
                if (WashStrength > 0)
                    Wash(s.Canvas);
                s.Canvas.Flush();
            }
            finally
            {
                pin.Free();
            }
            _backdrop = bytes;
        }
        if (FrameTarget.Current is { } target && target.Canvas == c && target.Width == w && target.Height == h && c.TotalMatrix.IsIdentity)
        {
            // Straight into the frame's RGBA buffer: nothing has been drawn on it yet this frame.
            _backdrop.CopyTo(target.Pixels, 0);
            return;
        }
        using var img = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), _backdrop, w * 4);
        c.DrawImage(img, 0, 0);
    }

    public virtual void Dispose()
    {
        foreach (var d in _owned)
            d.Dispose();
        Fill.Dispose();
        Stroke.Dispose();
        Img.Dispose();
        P.Dispose();
    }
}
