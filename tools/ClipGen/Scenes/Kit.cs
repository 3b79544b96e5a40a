using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// The drawing kit of every scene family: periodic motion (everything that moves takes the
/// loop position t in [0, 1) and turns whole cycles over it), gradients, soft sprites, baked
/// still layers, the light laid over a baked background, rays, patches of shade and ridges.
/// Colours are in <see cref="Colours"/>, the light in <see cref="Light"/>, the sky and weather
/// in <see cref="Sky"/> and <see cref="Precipitation"/>. Everything here is a pure function of
/// its inputs or an object built once per scene instance, so frames can be drawn in any order
/// and on any thread.
/// </summary>
internal static class Kit
{
    /// <summary>Bump when the kit draws differently (skies, light wash, helpers): every clip is then rendered again.</summary>
    public const int Version = 9;

    public const double Tau = Math.PI * 2;

    /// <summary>sin of k whole cycles per loop, shifted by phase (in cycles).</summary>
    public static float Osc(double t, int k, double phase = 0) => (float)Math.Sin(Tau * (k * t + phase));

    /// <summary>cos counterpart of <see cref="Osc"/>.</summary>
    public static float OscC(double t, int k, double phase = 0) => (float)Math.Cos(Tau * (k * t + phase));

    /// <summary>Position in [0, 1) of something that goes round <paramref name="laps"/> whole times per loop.</summary>
    public static float Lap(double t, int laps, double phase = 0)
    {
        double v = laps * t + phase;
        return (float)(v - Math.Floor(v));
    }

    /// <summary>An x that crosses [-margin, width + margin) <paramref name="laps"/> times per loop (negative laps go left).</summary>
    public static float Cross(double t, int laps, double phase, float width, float margin) =>
        -margin + Lap(t, laps, phase) * (width + 2 * margin);

    public static float Lerp(float a, float b, float f) => a + (b - a) * f;

    public static SKShader Vertical(float y0, float y1, params SKColor[] colours) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colours, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float x, float y, float r, params SKColor[] colours) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), Math.Max(1, r), colours, null, SKShaderTileMode.Clamp);

    /// <summary>A white soft round spot (opaque centre fading to nothing), to be drawn scaled and tinted.</summary>
    public static readonly Lazy<SKImage> SoftDot = new(() =>
    {
        const int n = 64;
        using var s = SKSurface.Create(new SKImageInfo(n, n, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        using var p = new SKPaint { IsAntialias = true };
        using var sh = SKShader.CreateRadialGradient(new SKPoint(n / 2f, n / 2f), n / 2f,
            [SKColors.White, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(40), SKColors.White.WithAlpha(0)],
            [0f, 0.35f, 0.7f, 1f], SKShaderTileMode.Clamp);
        p.Shader = sh;
        s.Canvas.Clear(SKColors.Transparent);
        s.Canvas.DrawCircle(n / 2f, n / 2f, n / 2f, p);
        return s.Snapshot();
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    public static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>Draws an image of a sprite made once: <paramref name="draw"/> paints onto a w×h transparent canvas.</summary>
    public static SKImage Sprite(int w, int h, Action<SKCanvas> draw)
    {
        using var s = SKSurface.Create(new SKImageInfo(Math.Max(1, w), Math.Max(1, h), SKColorType.Rgba8888, SKAlphaType.Premul))
                      ?? throw new InvalidOperationException("cannot create a sprite surface");
        s.Canvas.Clear(SKColors.Transparent);
        draw(s.Canvas);
        return s.Snapshot();
    }




    public static double Frac(double x) => x - Math.Floor(x);


    /// <summary>Fade window over a life phase in [0,1): 0 at both ends, 1 in the middle part.</summary>
    public static float Life(double phase, double edge = 0.2)
    {
        double a = phase < edge ? phase / edge : phase > 1 - edge ? (1 - phase) / edge : 1;
        return (float)(a * a * (3 - 2 * a));
    }

    public static float Clamp01(double x) => (float)Math.Clamp(x, 0, 1);

    /// <summary>
    /// Renders the still part of a scene once into an opaque image of the frame's size; a frame
    /// then starts with one cheap copy of it and draws only what moves. (Blending is the costly
    /// part of the raster backend; an opaque image of the canvas's size copies row by row.)
    /// </summary>
    public static SKImage Bake(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Black);
            draw(c);
        }
        bmp.SetImmutable();
        return SKImage.FromBitmap(bmp);
    }

    /// <summary>
    /// A transparent still layer of the frame's rows from <paramref name="top"/> down (device
    /// pixels), for near things that moving ones (cars, boats) pass behind.
    /// </summary>
    public static SKImage BakeLayer(int w, int h, int top, Action<SKCanvas> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, Math.Max(1, h - top), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            c.Translate(0, -top);
            draw(c);
        }
        bmp.SetImmutable();
        return SKImage.FromBitmap(bmp);
    }

    /// <summary>A soft pool of warm lamplight filling <paramref name="area"/>, brightest in the middle.</summary>
    public static void LampPool(SKCanvas c, SKRect area, float alpha)
    {
        SKColor warm = Colours.Rgb(255, 216, 150);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, [Colours.Alpha(warm, alpha), Colours.Alpha(warm, alpha * 0.5), Colours.Alpha(warm, 0)], [0, 0.5f, 1], SKShaderTileMode.Clamp,
            SKMatrix.CreateScale(area.Width / 2, area.Height / 2).PostConcat(SKMatrix.CreateTranslation(area.MidX, area.MidY)));
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawOval(area.MidX, area.MidY, area.Width / 2, area.Height / 2, p);
    }

    /// <summary>
    /// Light falling from one side and darker far corners, laid over a baked background: the
    /// scene's light direction, and it gives every part of the frame its own brightness, so
    /// pieces of an even sky or sea still differ from their neighbours.
    /// </summary>
    public static void LightWash(SKCanvas c, SKRect area, SKPoint source, SKColor light, float strength = 0.35f, float vignette = 0.3f)
    {
        float r = (float)Math.Sqrt(area.Width * area.Width + area.Height * area.Height);
        using (var p = new SKPaint
        {
            IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = SKShader.CreateRadialGradient(source, r * 0.75f,
            [Colours.Alpha(light, strength), Colours.Alpha(light, strength * 0.35), Colours.Alpha(light, 0)], [0, 0.45f, 1], SKShaderTileMode.Clamp)
        })
            c.DrawRect(area, p);
        var far = new SKPoint(2 * area.MidX - source.X, 2 * area.MidY - source.Y);
        using (var p = new SKPaint
        {
            IsAntialias = true, Shader = SKShader.CreateRadialGradient(far, r * 0.8f,
            [Colours.Alpha(SKColors.Black, vignette), Colours.Alpha(SKColors.Black, vignette * 0.4), Colours.Alpha(SKColors.Black, 0)], [0, 0.5f, 1], SKShaderTileMode.Clamp)
        })
            c.DrawRect(area, p);
        // A broad ramp across the frame, mostly sideways, lit on the source's side.
        bool fromLeft = source.X <= area.MidX;
        var a = new SKPoint(fromLeft ? area.Left : area.Right, area.Top + area.Height * 0.3f);
        var b = new SKPoint(fromLeft ? area.Right : area.Left, area.Top + area.Height * 0.75f);
        using (var p = new SKPaint
        {
            IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = SKShader.CreateLinearGradient(a, b,
            [Colours.Alpha(light, Ramp), Colours.Alpha(light, 0)], [0, 0.55f], SKShaderTileMode.Clamp)
        })
            c.DrawRect(area, p);
        using (var p = new SKPaint
        {
            IsAntialias = true, Shader = SKShader.CreateLinearGradient(a, b,
            [Colours.Alpha(SKColors.Black, 0), Colours.Alpha(SKColors.Black, Ramp * 1.2f)], [0.45f, 1], SKShaderTileMode.Clamp)
        })
            c.DrawRect(area, p);
    }

    private const float Ramp = 0.16f;

    /// <summary>
    /// Broad shafts of light fanning out from the sun (or moonlight at night) over a baked sky:
    /// every part of the sky gets its own pattern of lighter and darker bands.
    /// </summary>
    public static void SkyRays(SKCanvas c, Rng rng, SKRect sky, SKPoint sun, SKColor light, float alpha, int count = 9)
    {
        float reach = (float)Math.Sqrt(sky.Width * sky.Width + sky.Height * sky.Height) * 1.2f;
        c.Save();
        c.ClipRect(sky);
        using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen };
        using var path = new SKPath();
        double a0 = rng.Range(0, Math.PI * 2);
        for (int i = 0; i < count; i++)
        {
            double a = a0 + Math.PI * 2 * (i + rng.Range(0, 0.5)) / count, wdt = rng.Range(0.06, 0.2);
            path.Rewind();
            path.MoveTo(sun);
            path.LineTo(sun.X + reach * (float)Math.Cos(a), sun.Y + reach * (float)Math.Sin(a));
            path.LineTo(sun.X + reach * (float)Math.Cos(a + wdt), sun.Y + reach * (float)Math.Sin(a + wdt));
            path.Close();
            p.Shader = SKShader.CreateRadialGradient(sun, reach * 0.7f, [Colours.Alpha(light, alpha), Colours.Alpha(light, alpha * 0.5), Colours.Alpha(light, 0)], [0, 0.4f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
            p.Shader.Dispose();
            p.Shader = null;
        }
        c.Restore();
    }

    /// <summary>Large soft patches of shade (cloud shadows on land, wind on water) over a baked area.</summary>
    public static void Patches(SKCanvas c, Rng rng, SKRect area, float unit, SKColor tone, float alpha, int count = 6)
    {
        c.Save();
        c.ClipRect(area);
        using var p = new SKPaint { IsAntialias = true };
        for (int i = 0; i < count; i++)
        {
            float x = area.Left + area.Width * (float)((i + rng.Range(0, 1)) / count);
            float y = area.Top + area.Height * (float)rng.Range(0.1, 0.95);
            float rx = unit * (float)rng.Range(0.25, 0.5), ry = Math.Min(area.Height * 0.35f, rx * (float)rng.Range(0.25, 0.45));
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, [Colours.Alpha(tone, alpha), Colours.Alpha(tone, alpha * 0.7), Colours.Alpha(tone, 0)], [0, 0.6f, 1], SKShaderTileMode.Clamp,
                SKMatrix.CreateScale(rx, ry).PostConcat(SKMatrix.CreateTranslation(x, y)));
            c.DrawOval(x, y, rx, ry, p);
            p.Shader.Dispose();
            p.Shader = null;
        }
        c.Restore();
    }

    // ---- sprites built once per instance ----

    /// <summary>
    /// A round soft spot (alpha only, 1 in the middle fading to 0 at the rim); drawn with a paint's
    /// colour. Scaled alpha sprites are slow in the raster backend: keep them small.
    /// </summary>
    public static SKImage AlphaDot(int size = 64, float hardness = 0f)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            [SKColors.White, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(40), SKColors.Transparent],
            [0f, 0.25f + hardness * 0.5f, 0.65f + hardness * 0.2f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRect(0, 0, size, size, p);
        return surface.Snapshot();
    }

    /// <summary>Draws an alpha-only sprite tinted with <paramref name="colour"/> into <paramref name="dest"/>.</summary>
    public static void Sprite(SKCanvas c, SKImage img, SKRect dest, SKColor colour, SKPaint paint)
    {
        paint.Color = colour;
        c.DrawImage(img, dest, Smooth, paint);
    }


    public static SKRect Centered(float x, float y, float w, float h) => new(x - w / 2, y - h / 2, x + w / 2, y + h / 2);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width, bool round = true) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A vertical gradient paint over [y0, y1] with evenly spread stops.</summary>
    public static SKPaint VGradient(float y0, float y1, params SKColor[] colours)
    {
        var shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colours, null, SKShaderTileMode.Clamp);
        return new SKPaint { Shader = shader, IsAntialias = true };
    }

    /// <summary>A ridge line from left to right (seeded bumps of a few scales), closed down to <paramref name="bottom"/>.</summary>
    public static SKPath Ridge(Rng rng, float left, float right, float baseY, float amp, float bottom, int bumps = 6, double sharp = 0)
    {
        var path = new SKPath();
        int n = 64;
        double p1 = rng.Range(0, Tau), p2 = rng.Range(0, Tau), p3 = rng.Range(0, Tau);
        double k1 = bumps * rng.Range(0.4, 0.6), k2 = bumps * rng.Range(1.1, 1.5), k3 = bumps * rng.Range(2.8, 3.6);
        path.MoveTo(left, bottom);
        for (int i = 0; i <= n; i++)
        {
            double f = i / (double)n;
            double y = Math.Sin(f * Math.PI * k1 + p1) * 0.55 + Math.Sin(f * Math.PI * k2 + p2) * 0.3 + Math.Sin(f * Math.PI * k3 + p3) * 0.15;
            if (sharp > 0) y = y * (1 - sharp) + sharp * (1 - 2 * Math.Abs(Math.Sin(f * Math.PI * k2 * 0.5 + p2)));
            path.LineTo(left + (right - left) * (float)f, baseY - amp * (float)(0.5 + 0.5 * y));
        }
        path.LineTo(right, bottom);
        path.Close();
        return path;
    }

}
