/*
 * Draws water in two steps: DrawBody paints the still gradient and patches, then DrawRipples lays
 * moving strokes and glints over them, so the body has to come first. The constructor places
 * ripples and glints once, and a frame only derives line ends from t and the stored phases. Those
 * ends go into point buffers reused between frames, so one instance must not draw on two threads
 * at once. BeginReflection uses none of this state.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// A water surface: gradient body, perspective ripple strokes that sway and breathe, and a
/// glittering column under the sun or moon. Ripples are batched into a few draw calls.
/// </summary>
internal sealed class Water
{
    private readonly SKRect _rect;
    private readonly Bands _body;
    private readonly (float x, float y, float len, float amp, float phase, int k)[] _r;
    private readonly SKPoint[][] _pts;
    private readonly SKPaint[] _paints;
    private readonly (float x, float y, float len, float phase)[] _glints;
    private readonly SKPoint[] _glintPts;
    private readonly SKPaint _glintPaint;

    public Water(Rng rng, SKRect rect, SKColor top, SKColor bottom, SKColor light, SKColor dark, int count, float unit,
        float sunX = float.NaN, SKColor glint = default, int glints = 0)
    {
        _rect = rect;
        _unit = unit;
        _body = new Bands(rect.Left, rect.Right, rect.Top, rect.Bottom, [top, bottom], 5);
        _r = new (float, float, float, float, float, int)[count];
        for (int i = 0; i < count; i++)
        {
            // Depth 0 is the far edge at the top. The power gathers ripples there (0.5 becomes
            // about 0.35), and persp shrinks them to a quarter of their near size.
            float fy = (float)Math.Pow(rng.Range(0, 1), 1.5);
            float persp = 0.25f + 0.75f * fy;
            _r[i] = (rect.Left + rect.Width * (float)rng.Range(-0.05, 1.05), rect.Top + rect.Height * fy,
                unit * persp * (float)rng.Range(0.5, 1.4), unit * persp * (float)rng.Range(0.1, 0.3), (float)rng.Range(0, 1), rng.Int(1, 2));
        }
        _pts = new SKPoint[3][];
        // Rounds up so the fullest group fits: 10 ripples give room for 4 per group, or 8 points,
        // of which groups 1 and 2 fill only 6.
        int per = (count + 2) / 3;
        for (int g = 0; g < 3; g++) _pts[g] = new SKPoint[per * 2];
        _paints = [Kit.Stroke(light, unit * 0.05f), Kit.Stroke(dark, unit * 0.06f), Kit.Stroke(light, unit * 0.04f)];
        _glints = new (float, float, float, float)[glints];
        for (int i = 0; i < glints; i++)
        {
            float fy = (float)rng.Range(0, 1);
            float spread = unit * (0.08f + 0.5f * fy);
            // The NaN default of sunX never reaches a point while glints is 0; a caller that asks
            // for glints must pass a real position.
            _glints[i] = (sunX + (float)rng.Range(-1, 1) * spread, rect.Top + rect.Height * fy * fy, unit * (0.06f + 0.25f * fy) * (float)rng.Range(0.5, 1.2), (float)rng.Range(0, 1));
        }
        _glintPts = new SKPoint[glints * 2];
        _glintPaint = Kit.Stroke(glint, unit * 0.035f);
    }

    public void DrawBody(SKCanvas c)
    {
        _body.Draw(c);
        // Seeding from the rectangle brings back the same patches on every call.
        var rng = new Rng((ulong)(_rect.Left * 31 + _rect.Top * 17 + _rect.Width));
        Kit.Patches(c, rng, _rect, _unit * 4, SKColors.Black, 0.16f, 5);
        Kit.Patches(c, rng, _rect, _unit * 3, SKColors.White, 0.1f, 4);
    }

    private readonly float _unit;

    public void DrawRipples(SKCanvas c, double t, float strength = 1)
    {
        var n = new int[3];
        for (int i = 0; i < _r.Length; i++)
        {
            var r = _r[i];
            int g = i % 3;
            float dx = r.amp * 2.5f * Kit.Osc(t, r.k, r.phase);
            float breathe = 0.65f + 0.35f * Kit.Osc(t, r.k + 1, r.phase * 1.7);
            float half = r.len * breathe * 0.5f;
            float dy = r.amp * 0.4f * Kit.OscC(t, r.k, r.phase);
            _pts[g][n[g]++] = new SKPoint(r.x + dx - half, r.y + dy);
            _pts[g][n[g]++] = new SKPoint(r.x + dx + half, r.y + dy);
        }
        for (int g = 0; g < 3; g++)
        {
            var col = _paints[g].Color;
            byte keep = col.Alpha;
            // The full colour is put back after drawing; otherwise fades would add up, alpha 200
            // at strength 0.5 going to 100, then 50.
            _paints[g].Color = col.WithAlpha((byte)(keep * Math.Clamp(strength, 0, 1)));
            // A group that is not full is cut to its filled points, or the unused ones would be
            // drawn too.
            c.DrawPoints(SKPointMode.Lines, n[g] == _pts[g].Length ? _pts[g] : _pts[g][..n[g]], _paints[g]);
            _paints[g].Color = col;
        }
        if (_glints.Length > 0)
        {
            for (int i = 0; i < _glints.Length; i++)
            {
                var gl = _glints[i];
                float s = 0.5f + 0.5f * Kit.Osc(t, 2 + i % 3, gl.phase);
                float half = gl.len * s * 0.5f;
                float x = gl.x + gl.len * 0.3f * Kit.Osc(t, 1, gl.phase * 1.3);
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
        // The caller's single Restore ends layer, clip and flip together. The clip comes before
        // the flip, so water is given in unflipped coordinates; with horizonY 300, a point at y
        // 250 lands at 350.
        c.SaveLayer(water, layerPaint);
        c.ClipRect(water);
        c.Scale(1, -1, 0, horizonY);
        if (wobble != 0) c.Skew(wobble * Kit.Osc(t, 1), 0);
    }
}
