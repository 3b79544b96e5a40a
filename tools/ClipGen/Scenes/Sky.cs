using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// The sky of every family that shows one: the still part baked once (gradient, thin high
/// cloud, rays, the Milky Way at night, the sun's or moon's glow and disc) and the live part
/// drawn each frame (twinkling stars, two bands of drifting cloud, a few birds by day).
/// </summary>
internal sealed class Sky : IDisposable
{
    private readonly SKRect _rect;
    private readonly Light _light;
    private readonly StarField? _stars, _starsBig;
    private readonly Clouds? _clouds, _farClouds;
    private readonly Birds? _birds;
    public readonly SKPoint Sun;
    public readonly float SunR;

    /// <param name="cloudiness">0 … 1, or below 0 for the weather's own.</param>
    /// <param name="keepOut">Areas no cloud may touch (a subject baked behind the live sky).</param>
    public Sky(Rng rng, SKRect rect, Light light, float unit, bool birds = true, float cloudiness = -1, IReadOnlyList<SKRect>? keepOut = null)
    {
        _rect = rect; _light = light;
        Sun = new SKPoint(rect.Left + rect.Width * light.SunX, rect.Top + rect.Height * light.SunY);
        SunR = unit * (light.Night ? 0.045f : 0.06f);
        if (light.Stars && light.Overcast < 0.6f)
        {
            _stars = new StarField(rng, new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - rect.Height * 0.1f), (int)(180 * (1 - light.Overcast)), Math.Max(1.2f, unit * 0.0032f), Colours.Rgb(230, 236, 255), 0.85f);
            _starsBig = new StarField(rng, new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - rect.Height * 0.3f), (int)(20 * (1 - light.Overcast)), Math.Max(2f, unit * 0.006f), Colours.Rgb(255, 250, 230), 0.9f);
        }
        if (cloudiness < 0) cloudiness = light.Weather switch { Weather.Clear => 0.6f, Weather.Mist => 0.6f, _ => 1f };
        SKColor lit = light.Night ? Colours.Rgb(70, 80, 112) : light.Time switch
        {
            TimeOfDay.Sunset => Colours.Rgb(255, 200, 170),
            TimeOfDay.Dawn => Colours.Rgb(255, 226, 220),
            _ => Colours.Rgb(255, 255, 255),
        };
        lit = Colours.Mix(lit, Colours.Rgb(190, 194, 204), light.Overcast * 0.7);
        SKColor shade = light.Night ? Colours.Rgb(40, 46, 72) : Colours.Mix(Colours.Mix(light.Mid, Colours.Rgb(120, 120, 150), 0.5), Colours.Rgb(96, 100, 114), light.Overcast);
        // under a grey sky the clouds need more light-and-shade to stay apart from each other
        if (light.Overcast > 0.3f) lit = Colours.Mix(lit, Colours.Rgb(236, 238, 242), 0.4);
        int n = (int)Math.Round(3 + 5 * cloudiness);
        _clouds = new Clouds(rng, new SKRect(rect.Left, rect.Top + rect.Height * 0.1f, rect.Right, rect.Top + rect.Height * 0.55f), n, unit * 0.45f, lit, shade, 1f, 0.18f, keepOut);
        _farClouds = new Clouds(rng, new SKRect(rect.Left, rect.Top + rect.Height * 0.55f, rect.Right, rect.Bottom - rect.Height * 0.08f), n, unit * 0.25f,
            Colours.Mix(lit, light.Horizon, 0.3), Colours.Mix(shade, light.Horizon, 0.4), 1f, 0.12f, keepOut);
        if (birds && !light.Night && light.Weather != Weather.Rain)
            _birds = new Birds(rng, new SKRect(rect.Left, rect.Top + rect.Height * 0.25f, rect.Right, rect.Top + rect.Height * 0.7f), rng.Int(3, 6), unit * 0.018f,
                Colours.Scale(light.Top, 0.35), rng.Sign());
    }

    /// <summary>Bakes the still sky: gradient, thin high cloud streaks, glow and the sun or moon disc.</summary>
    public void Bake(SKCanvas c, float unit)
    {
        using (var g = Kit.VGradient(_rect.Top, _rect.Bottom, _light.Top, _light.Mid, _light.Horizon)) c.DrawRect(_rect, g);
        var rng = new Rng((ulong)(_rect.Width * 131 + _rect.Height * 7) ^ (ulong)_light.Time * 977 ^ (ulong)(_light.SunX * 1000));
        SKColor streak = _light.Night ? Colours.Rgb(90, 100, 140) : Colours.Mix(_light.Horizon, Colours.Rgb(255, 255, 255), 0.6);
        using (var sp = Kit.Fill(streak))
            for (int i = 0; i < 9; i++)
            {
                float y = _rect.Top + _rect.Height * (float)(0.08 + 0.8 * (i + rng.Range(0, 1)) / 9);
                float x = _rect.Left + _rect.Width * (float)rng.Range(-0.1, 1.1);
                float wd = _rect.Width * (float)rng.Range(0.25, 0.6), ht = unit * (float)rng.Range(0.012, 0.03);
                sp.Color = Colours.Alpha(streak, rng.Range(0.12, 0.3) * (1 - _light.Overcast * 0.5));
                c.DrawOval(x, y, wd / 2, ht / 2, sp);
                c.DrawOval(x + wd * 0.2f, y - ht * 0.4f, wd * 0.3f, ht * 0.35f, sp);
            }
        Kit.SkyRays(c, rng, _rect, Sun, _light.Night ? Colours.Rgb(120, 130, 190) : Colours.Mix(_light.Sun, Colours.Rgb(255, 255, 255), 0.3),
            _light.Night ? 0.16f : 0.22f * (1 - _light.Overcast * 0.5f));
        if (_light.Night && _light.Overcast < 0.6f) MilkyWay(c, rng, unit);
        if (_light.Overcast > 0.6f) return;
        float glowR = unit * (_light.Night ? 0.35f : 0.7f);
        SKColor gc = _light.Night ? Colours.Rgb(190, 200, 255) : _light.Sun;
        using (var glow = new SKPaint
        {
            IsAntialias = true, Shader = SKShader.CreateRadialGradient(Sun, glowR,
            [Colours.Alpha(gc, _light.Night ? 0.3 : 0.6 * (1 - _light.Overcast)), Colours.Alpha(gc, 0.15), Colours.Alpha(gc, 0)], [0, 0.3f, 1], SKShaderTileMode.Clamp)
        })
            c.DrawCircle(Sun, glowR, glow);
        using var disc = Kit.Fill(_light.Night ? Colours.Rgb(246, 244, 230) : Colours.Mix(_light.Sun, Colours.Rgb(255, 255, 255), 0.5));
        c.DrawCircle(Sun, SunR, disc);
        if (_light.Night)
        {
            disc.Color = Colours.Rgb(222, 220, 206);
            c.DrawCircle(Sun.X - SunR * 0.3f, Sun.Y + SunR * 0.2f, SunR * 0.22f, disc);
            c.DrawCircle(Sun.X + SunR * 0.35f, Sun.Y - SunR * 0.3f, SunR * 0.15f, disc);
        }
    }

    /// <summary>A soft band of the galaxy across the night sky, with a dark dust lane and dense faint stars.</summary>
    private void MilkyWay(SKCanvas c, Rng rng, float unit)
    {
        var r = _rect;
        bool rising = rng.Chance(0.5);
        var a = new SKPoint(r.Left - r.Width * 0.1f, rising ? r.Top + r.Height * 0.85f : r.Top + r.Height * 0.05f);
        var b = new SKPoint(r.Right + r.Width * 0.1f, rising ? r.Top + r.Height * 0.05f : r.Top + r.Height * 0.85f);
        var ctrl = new SKPoint(r.MidX + (float)rng.Range(-0.2, 0.2) * r.Width, r.MidY + (float)rng.Range(-0.25, 0.1) * r.Height);
        using var band = new SKPath();
        band.MoveTo(a); band.QuadTo(ctrl, b);
        c.Save(); c.ClipRect(r);
        float wd = Math.Min(r.Width, r.Height) * 0.5f;
        using (var p = Kit.Stroke(Colours.Alpha(Colours.Rgb(150, 160, 210), 0.07), wd))
            for (int i = 0; i < 4; i++) { p.StrokeWidth = wd * (1 - i * 0.22f); c.DrawPath(band, p); }
        using (var dust = Kit.Stroke(Colours.Alpha(Colours.Rgb(10, 12, 30), 0.25), wd * 0.12f)) { c.Save(); c.Translate(0, wd * 0.06f); c.DrawPath(band, dust); c.Restore(); }
        using var measure = new SKPathMeasure(band);
        using var sp = Kit.Stroke(Colours.Alpha(Colours.Rgb(220, 225, 255), 0.55), Math.Max(1, unit * 0.0025f));
        var pts = new SKPoint[500];
        for (int i = 0; i < pts.Length; i++)
        {
            measure.GetPositionAndTangent(measure.Length * (float)rng.Range(0, 1), out var pos, out var tan);
            float off = (float)(rng.Range(-1, 1) * rng.Range(0, 1)) * wd * 0.5f;
            pts[i] = new SKPoint(pos.X - tan.Y * off, pos.Y + tan.X * off);
        }
        c.DrawPoints(SKPointMode.Points, pts, sp);
        c.Restore();
    }

    public void Draw(SKCanvas c, double t)
    {
        _stars?.Draw(c, t);
        _starsBig?.Draw(c, t);
        _farClouds?.Draw(c, t, Washed);
        _clouds?.Draw(c, t, Washed);
        _birds?.Draw(c, t);
    }

    /// <summary>
    /// The light laid over the scene's baked backdrop at a point, as a colour filter, so the
    /// live clouds sit in the same light as the sky behind them (set by the owning scene; none by default).
    /// </summary>
    public Func<float, float, SKColorFilter?>? Washed { get; set; }

    /// <summary>Drops stars that a still layer in front would hide (mountains, buildings).</summary>
    public void HideStars(Func<float, float, bool> hidden)
    {
        _stars?.Hide(hidden);
        _starsBig?.Hide(hidden);
    }

    public void Dispose()
    {
        _clouds?.Dispose();
        _farClouds?.Dispose();
    }
}
