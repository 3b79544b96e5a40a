using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes.B;

/// <summary>
/// Shared drawing kit of this folder's scene families: loop-safe motion helpers, light and sky
/// by time of day, a camera view, soft sprites (clouds, glows, shadows), water, precipitation,
/// stars and birds. Everything here is a pure function of its inputs or an object built once
/// per scene instance, so frames can be drawn in any order and on any thread.
/// </summary>
internal static class KitB
{
    public const double Tau = Math.PI * 2;

    /// <summary>sin(2π(k·t + phase)): periodic in t with period 1 for whole k.</summary>
    public static float Sin(double t, int k, double phase = 0) => (float)Math.Sin(Tau * (k * t + phase));

    public static float Cos(double t, int k, double phase = 0) => (float)Math.Cos(Tau * (k * t + phase));

    public static double Frac(double x) => x - Math.Floor(x);

    /// <summary>Position in [0,1) of something that makes <paramref name="laps"/> whole laps per loop.</summary>
    public static double Lap(double t, double start, int laps) => Frac(start + laps * t);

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
    public static SKImage SoftDot(int size = 64, float hardness = 0f)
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
        c.DrawImage(img, dest, Sampling, paint);
    }

    public static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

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

/// <summary>
/// The camera of one clip: world coordinates are frame pixels at zoom 1 and camera 0; the view
/// scales about a focus point (the subject) and shifts sideways with the camera, so the subject
/// stays in frame for any camera −1…1 and zoom 0.85…1.25. <see cref="Visible"/> is the world
/// rectangle that reaches the frame: backgrounds fill it, wrapping motion laps across it.
/// </summary>
internal sealed class ViewB
{
    public readonly float W, H, U, Zoom, Cam, FocusX, FocusY;
    public readonly SKRect Visible;
    public readonly SKMatrix Matrix;
    public bool Portrait => H > W * 1.2f;
    public bool Landscape => W > H * 1.2f;

    public ViewB(int width, int height, SceneVariant v, float focusY = 0.5f, float camSpan = 0.07f)
    {
        W = width; H = height; U = Math.Min(W, H);
        Zoom = (float)Math.Clamp(v.Zoom, 0.7, 1.5);
        Cam = (float)Math.Clamp(v.Camera, -1, 1);
        FocusX = W / 2 + Cam * W * camSpan;
        FocusY = H * focusY;
        Matrix = SKMatrix.CreateTranslation(W / 2, FocusY)
            .PreConcat(SKMatrix.CreateScale(Zoom, Zoom))
            .PreConcat(SKMatrix.CreateTranslation(-FocusX, -FocusY));
        Visible = new SKRect(FocusX - W / 2 / Zoom, FocusY - FocusY / Zoom, FocusX + W / 2 / Zoom, FocusY + (H - FocusY) / Zoom);
    }

    /// <summary>Visible rectangle grown by a margin on every side (fills that must cover the frame).</summary>
    public SKRect Cover => new(Visible.Left - W * 0.05f, Visible.Top - H * 0.05f, Visible.Right + W * 0.05f, Visible.Bottom + H * 0.05f);

    public void Begin(SKCanvas c)
    {
        c.Save();
        c.SetMatrix(Matrix);
    }

    public void End(SKCanvas c) => c.Restore();
}

/// <summary>
/// A vertical gradient drawn as many thin opaque bands (solid fills are far cheaper than a
/// gradient shader in the raster backend; at a few pixels a band the steps do not show).
/// </summary>
internal sealed class BandsB
{
    private readonly SKRect[] _rects;
    private readonly SKPaint[] _paints;

    public BandsB(float left, float right, float y0, float y1, SKColor[] stops, float bandPx = 6)
    {
        int n = Math.Max(2, (int)Math.Ceiling((y1 - y0) / bandPx));
        _rects = new SKRect[n];
        _paints = new SKPaint[n];
        for (int i = 0; i < n; i++)
        {
            float a = y0 + (y1 - y0) * i / n, b = y0 + (y1 - y0) * (i + 1) / n;
            _rects[i] = new SKRect(left, a, right, b + 0.5f);
            double f = (i + 0.5) / n * (stops.Length - 1);
            int k = Math.Min((int)f, stops.Length - 2);
            _paints[i] = new SKPaint { Color = Colours.Mix(stops[k], stops[k + 1], f - k), IsAntialias = false };
        }
    }

    public void Draw(SKCanvas c)
    {
        for (int i = 0; i < _rects.Length; i++) c.DrawRect(_rects[i], _paints[i]);
    }
}

/// <summary>A soft glow as a few stacked translucent discs (cheap, flat-illustration look).</summary>
internal sealed class GlowB
{
    private readonly SKPaint _p = new() { IsAntialias = true };

    public void Draw(SKCanvas c, float x, float y, float r, SKColor colour, float alpha, int rings = 3)
    {
        for (int i = 0; i < rings; i++)
        {
            float f = 1 - i / (float)rings;
            _p.Color = Colours.Alpha(colour, alpha * 0.35f);
            c.DrawCircle(x, y, r * f, _p);
        }
    }

    public void DrawOval(SKCanvas c, SKRect rect, SKColor colour, float alpha, int rings = 3)
    {
        for (int i = 0; i < rings; i++)
        {
            float f = 1 - i / (float)rings;
            _p.Color = Colours.Alpha(colour, alpha * 0.35f);
            c.DrawOval(rect.MidX, rect.MidY, rect.Width / 2 * f, rect.Height / 2 * f, _p);
        }
    }
}

/// <summary>
/// A water surface: gradient body, perspective ripple strokes that sway and breathe, and a
/// glittering column under the sun or moon. Ripples are batched into a few draw calls.
/// </summary>
internal sealed class WaterB
{
    private readonly SKRect _rect;
    private readonly BandsB _body;
    private readonly (float x, float y, float len, float amp, float phase, int k)[] _r;
    private readonly SKPoint[][] _pts;
    private readonly SKPaint[] _paints;
    private readonly (float x, float y, float len, float phase)[] _glints;
    private readonly SKPoint[] _glintPts;
    private readonly SKPaint _glintPaint;

    public WaterB(Rng rng, SKRect rect, SKColor top, SKColor bottom, SKColor light, SKColor dark, int count, float unit,
        float sunX = float.NaN, SKColor glint = default, int glints = 0)
    {
        _rect = rect;
        _unit = unit;
        _body = new BandsB(rect.Left, rect.Right, rect.Top, rect.Bottom, [top, bottom], 5);
        _r = new (float, float, float, float, float, int)[count];
        for (int i = 0; i < count; i++)
        {
            float fy = (float)Math.Pow(rng.Range(0, 1), 1.5);
            float persp = 0.25f + 0.75f * fy;
            _r[i] = (rect.Left + rect.Width * (float)rng.Range(-0.05, 1.05), rect.Top + rect.Height * fy,
                unit * persp * (float)rng.Range(0.5, 1.4), unit * persp * (float)rng.Range(0.1, 0.3), (float)rng.Range(0, 1), rng.Int(1, 2));
        }
        _pts = new SKPoint[3][];
        int per = (count + 2) / 3;
        for (int g = 0; g < 3; g++) _pts[g] = new SKPoint[per * 2];
        _paints = [KitB.Stroke(light, unit * 0.05f), KitB.Stroke(dark, unit * 0.06f), KitB.Stroke(light, unit * 0.04f)];
        _glints = new (float, float, float, float)[glints];
        for (int i = 0; i < glints; i++)
        {
            float fy = (float)rng.Range(0, 1);
            float spread = unit * (0.08f + 0.5f * fy);
            _glints[i] = (sunX + (float)rng.Range(-1, 1) * spread, rect.Top + rect.Height * fy * fy, unit * (0.06f + 0.25f * fy) * (float)rng.Range(0.5, 1.2), (float)rng.Range(0, 1));
        }
        _glintPts = new SKPoint[glints * 2];
        _glintPaint = KitB.Stroke(glint, unit * 0.035f);
    }

    public void DrawBody(SKCanvas c)
    {
        _body.Draw(c);
        var rng = new Rng((ulong)(_rect.Left * 31 + _rect.Top * 17 + _rect.Width));
        KitB.Patches(c, rng, _rect, _unit * 4, SKColors.Black, 0.16f, 5);
        KitB.Patches(c, rng, _rect, _unit * 3, SKColors.White, 0.1f, 4);
    }

    private readonly float _unit;

    public void DrawRipples(SKCanvas c, double t, float strength = 1)
    {
        var n = new int[3];
        for (int i = 0; i < _r.Length; i++)
        {
            var r = _r[i];
            int g = i % 3;
            float dx = r.amp * 2.5f * KitB.Sin(t, r.k, r.phase);
            float breathe = 0.65f + 0.35f * KitB.Sin(t, r.k + 1, r.phase * 1.7);
            float half = r.len * breathe * 0.5f;
            float dy = r.amp * 0.4f * KitB.Cos(t, r.k, r.phase);
            _pts[g][n[g]++] = new SKPoint(r.x + dx - half, r.y + dy);
            _pts[g][n[g]++] = new SKPoint(r.x + dx + half, r.y + dy);
        }
        for (int g = 0; g < 3; g++)
        {
            var col = _paints[g].Color;
            byte keep = col.Alpha;
            _paints[g].Color = col.WithAlpha((byte)(keep * Math.Clamp(strength, 0, 1)));
            c.DrawPoints(SKPointMode.Lines, n[g] == _pts[g].Length ? _pts[g] : _pts[g][..n[g]], _paints[g]);
            _paints[g].Color = col;
        }
        if (_glints.Length > 0)
        {
            for (int i = 0; i < _glints.Length; i++)
            {
                var gl = _glints[i];
                float s = 0.5f + 0.5f * KitB.Sin(t, 2 + i % 3, gl.phase);
                float half = gl.len * s * 0.5f;
                float x = gl.x + gl.len * 0.3f * KitB.Sin(t, 1, gl.phase * 1.3);
                _glintPts[i * 2] = new SKPoint(x - half, gl.y);
                _glintPts[i * 2 + 1] = new SKPoint(x + half, gl.y);
            }
            c.DrawPoints(SKPointMode.Lines, _glintPts, _glintPaint);
        }
    }

    /// <summary>
    /// Opens a mirrored, faded layer for reflections about <paramref name="horizonY"/>; draw the
    /// objects as usual, then call <c>canvas.Restore()</c>.
    /// </summary>
    public static void BeginReflection(SKCanvas c, SKRect water, float horizonY, SKPaint layerPaint, double t = 0, float wobble = 0)
    {
        c.SaveLayer(water, layerPaint);
        c.ClipRect(water);
        c.Scale(1, -1, 0, horizonY);
        if (wobble != 0) c.Skew(wobble * KitB.Sin(t, 1), 0);
    }
}

/// <summary>Trees, foliage colours by season, and other still scenery drawn while baking.</summary>
internal static class FloraB
{
    /// <summary>Leaf colours for the season (base, shade); winter gives bare grey-brown.</summary>
    public static (SKColor leaf, SKColor shade) Foliage(Season s, Rng rng) => s switch
    {
        Season.Spring => (Colours.Hsv(rng.Range(95, 115), 0.55, 0.78), Colours.Hsv(110, 0.6, 0.5)),
        Season.Autumn => (Colours.Hsv(rng.Range(15, 45), 0.8, 0.85), Colours.Hsv(20, 0.8, 0.55)),
        Season.Winter => (Colours.Rgb(226, 232, 240), Colours.Rgb(160, 170, 186)),
        _ => (Colours.Hsv(rng.Range(100, 130), 0.6, 0.6), Colours.Hsv(125, 0.65, 0.38)),
    };

    public static SKColor Grass(Season s) => s switch
    {
        Season.Spring => Colours.Rgb(120, 180, 80),
        Season.Autumn => Colours.Rgb(160, 150, 70),
        Season.Winter => Colours.Rgb(226, 232, 242),
        _ => Colours.Rgb(90, 150, 60),
    };

    /// <summary>A round-crowned tree standing on (x, y), height h; lit from the left or right.</summary>
    public static void Tree(SKCanvas c, Rng rng, float x, float y, float h, Season s, Light light, int lightSide = -1)
    {
        var (leaf, shade) = Foliage(s, rng);
        using var trunk = KitB.Fill(light.Lit(Colours.Rgb(96, 66, 44)));
        c.DrawRect(x - h * 0.04f, y - h * 0.5f, h * 0.08f, h * 0.5f, trunk);
        using var sh = KitB.Fill(light.Lit(shade));
        using var lf = KitB.Fill(light.Lit(leaf));
        int n = rng.Int(4, 6);
        for (int i = 0; i < n; i++)
        {
            float a = (float)(i * KitB.Tau / n), r = h * 0.2f * (float)rng.Range(0.8, 1.1);
            c.DrawCircle(x + h * 0.16f * MathF.Cos(a), y - h * 0.62f + h * 0.13f * MathF.Sin(a), r, sh);
        }
        for (int i = 0; i < n; i++)
        {
            float a = (float)(i * KitB.Tau / n), r = h * 0.17f * (float)rng.Range(0.8, 1.1);
            c.DrawCircle(x + h * 0.14f * MathF.Cos(a) + lightSide * h * 0.04f, y - h * 0.66f + h * 0.11f * MathF.Sin(a), r, lf);
        }
        if (s == Season.Winter)
        {
            using var br = KitB.Stroke(light.Lit(Colours.Rgb(96, 66, 44)), h * 0.02f);
            c.DrawLine(x, y - h * 0.5f, x - h * 0.15f, y - h * 0.75f, br);
            c.DrawLine(x, y - h * 0.55f, x + h * 0.14f, y - h * 0.8f, br);
        }
    }

    /// <summary>A pine (layered triangles) standing on (x, y), height h.</summary>
    public static void Pine(SKCanvas c, float x, float y, float h, SKColor colour, SKColor? snow = null)
    {
        using var p = KitB.Fill(colour);
        using var path = new SKPath();
        for (int tier = 0; tier < 3; tier++)
        {
            float ty = y - h * (0.15f + tier * 0.25f), tw = h * (0.32f - tier * 0.08f);
            path.MoveTo(x - tw, ty); path.LineTo(x, ty - h * 0.45f); path.LineTo(x + tw, ty); path.Close();
        }
        c.DrawRect(x - h * 0.03f, y - h * 0.16f, h * 0.06f, h * 0.16f, p);
        c.DrawPath(path, p);
        if (snow is SKColor sc)
        {
            using var s = KitB.Fill(sc);
            c.DrawCircle(x, y - h * 0.88f, h * 0.05f, s);
        }
    }
}

/// <summary>A flag waving from a pole top: the cloth's edges ripple in whole cycles.</summary>
internal sealed class FlagB
{
    private readonly SKPath _path = new();
    private readonly SKPaint _paint, _stripe;

    public FlagB(SKColor colour, SKColor stripe)
    {
        _paint = KitB.Fill(colour);
        _stripe = KitB.Fill(stripe);
    }

    /// <summary>Draws the cloth from the pole point (x, y) blowing to <paramref name="dir"/> (±1).</summary>
    public void Draw(SKCanvas c, double t, float x, float y, float len, float height, int dir, float phase, int k = 3)
    {
        const int n = 8;
        _path.Rewind();
        for (int i = 0; i <= n; i++)
        {
            float f = i / (float)n;
            float wy = height * 0.18f * f * KitB.Sin(t, k, phase - f * 0.8);
            var p = new SKPoint(x + dir * len * f * (1 - 0.05f * f * (1 + KitB.Sin(t, k, phase - f))), y + wy);
            if (i == 0) _path.MoveTo(p); else _path.LineTo(p);
        }
        for (int i = n; i >= 0; i--)
        {
            float f = i / (float)n;
            float wy = height * 0.18f * f * KitB.Sin(t, k, phase - f * 0.8 - 0.05);
            _path.LineTo(x + dir * len * f * (1 - 0.05f * f * (1 + KitB.Sin(t, k, phase - f))), y + height + wy);
        }
        _path.Close();
        c.DrawPath(_path, _paint);
        c.Save();
        c.ClipPath(_path, antialias: true);
        c.DrawRect(Math.Min(x, x + dir * len), y + height * 0.38f - height * 0.2f, len, height * 0.24f, _stripe);
        c.Restore();
    }
}
