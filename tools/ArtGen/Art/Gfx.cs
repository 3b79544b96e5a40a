using SkiaSharp;

namespace ArtGen.Art;

/// <summary>Small drawing helpers shared by every picture: surfaces, colours, gradients, shadows.</summary>
public static class Gfx
{
    /// <summary>
    /// Draws a picture on a premultiplied RGBA surface and saves it as an RGBA PNG.
    /// The PNG encoder writes straight (non-premultiplied) alpha, as PNG requires.
    /// The file is written to a temporary name first so a crash never leaves half a PNG.
    /// </summary>
    public static void SavePng(string path, int w, int h, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot create a {w}x{h} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        string tmp = path + ".tmp";
        using (var fs = File.Create(tmp))
            data.SaveTo(fs);
        File.Move(tmp, path, overwrite: true);
    }

    public static SKColor Hex(string hex, byte alpha = 255)
    {
        var c = SKColor.Parse(hex);
        return c.WithAlpha(alpha);
    }

    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor A(this SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0f, 255f));

    /// <summary>Lighter (amount &gt; 0) or darker (amount &lt; 0) version of a colour.</summary>
    public static SKColor Shade(this SKColor c, float amount) =>
        amount >= 0 ? Lerp(c, SKColors.White.WithAlpha(c.Alpha), amount) : Lerp(c, SKColors.Black.WithAlpha(c.Alpha), -amount);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    // Dithered so large soft gradients do not show 8-bit banding.
    public static SKPaint Fill(SKShader shader) => new() { Shader = shader, IsAntialias = true, IsDither = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width, bool round = true) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
        StrokeJoin = round ? SKStrokeJoin.Round : SKStrokeJoin.Miter,
    };

    public static SKPaint Blurred(SKColor c, float sigma)
    {
        var p = Fill(c);
        if (sigma > 0.01f)
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    public static SKShader Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Vertical(SKRect r, params SKColor[] colors) => Linear(r.Left, r.Top, r.Left, r.Bottom, colors);

    public static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, pos, SKShaderTileMode.Clamp);

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>Soft drop shadow of a shape: the shape filled dark, offset and blurred.</summary>
    public static void Shadow(SKCanvas c, SKPath shape, float dx, float dy, float sigma, SKColor color)
    {
        using var p = Blurred(color, sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(shape, p);
        c.Restore();
    }

    /// <summary>Darkens the corners a little so text in the middle stays readable.</summary>
    public static void Vignette(SKCanvas c, int w, int h, float strength)
    {
        float r = MathF.Sqrt(w * w + h * h) * 0.55f;
        using var p = Fill(Radial(w / 2f, h / 2f, r,
            new[] { SKColors.Black.A(0), SKColors.Black.A(strength * 0.35f), SKColors.Black.A(strength) },
            new[] { 0.45f, 0.8f, 1f }));
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>A soft glow spot (radial gradient to transparent).</summary>
    public static void Glow(SKCanvas c, float x, float y, float r, SKColor color, SKBlendMode mode = SKBlendMode.SrcOver)
    {
        using var p = Fill(Radial(x, y, r, new[] { color, color.WithAlpha((byte)(color.Alpha * 0.35f)), color.WithAlpha(0) },
            new[] { 0f, 0.4f, 1f }));
        p.BlendMode = mode;
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>Gentle rounded-path corners, handy for stars and arrows.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>Turns a stroked outline into a fillable path (for shadows of line icons).</summary>
    public static SKPath StrokeToPath(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = cap,
            StrokeJoin = SKStrokeJoin.Round,
        };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }
}

/// <summary>The shared palette: deep night blues and purples with warm accents.</summary>
public static class Pal
{
    public static readonly SKColor Night = Gfx.Hex("#141042");
    public static readonly SKColor Indigo = Gfx.Hex("#2B1F6E");
    public static readonly SKColor Purple = Gfx.Hex("#5B2A86");
    public static readonly SKColor Violet = Gfx.Hex("#7B5CFF");
    public static readonly SKColor Blue = Gfx.Hex("#2F6BFF");
    public static readonly SKColor Sky = Gfx.Hex("#4FC3F7");
    public static readonly SKColor Teal = Gfx.Hex("#1FC8B4");
    public static readonly SKColor Mint = Gfx.Hex("#5CE6A1");
    public static readonly SKColor Green = Gfx.Hex("#3CCB5A");
    public static readonly SKColor Gold = Gfx.Hex("#FFC83D");
    public static readonly SKColor Amber = Gfx.Hex("#FF9F2E");
    public static readonly SKColor Coral = Gfx.Hex("#FF6F61");
    public static readonly SKColor Pink = Gfx.Hex("#FF5C9A");
    public static readonly SKColor Red = Gfx.Hex("#EF4444");
    public static readonly SKColor Cream = Gfx.Hex("#FFF4E0");

    public static readonly SKColor[] Warm = { Gold, Amber, Coral, Pink, Gfx.Hex("#FFD9A0"), Gfx.Hex("#C9A2FF") };
    public static readonly SKColor[] Confetti = { Gold, Coral, Pink, Mint, Sky, Gfx.Hex("#B388FF"), Amber };
}
