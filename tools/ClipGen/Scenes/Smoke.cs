/*
 * Works out the puffs afresh from the loop position, keeping no state between frames, and leaves
 * the painting to the caller's soft callback, which gets a centre, two radii and a faded colour.
 */
using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>A column of smoke or steam: soft puffs rising from a point, growing and fading, in whole laps.</summary>
internal sealed class Smoke
{
    private readonly int _count, _laps;
    private readonly float _rise, _drift, _size;
    private readonly double _phase;

    public Smoke(int count, int laps, float rise, float drift, float size, double phase)
    {
        _count = count;
        _laps = laps;
        _rise = rise;
        _drift = drift;
        _size = size;
        _phase = phase;
    }

    public void Draw(SKCanvas c, double t, float x, float y, SKColor colour, Action<SKCanvas, float, float, float, float, SKColor> soft)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            float age = Kit.Lap(t, _laps, _phase + (double)i / _count);
            float px = x + _drift * age + _size * 0.6f * Kit.Osc(age, 1, _phase + i * 0.37);
            float py = y - _rise * age;
            float r = _size * (0.5f + 1.8f * age);
            // Opacity is zero at age 0 and age 1, which hides a puff's jump from the top back to
            // the source; it peaks at 5/6 at age 1/6.
            float a = (1 - age) * Math.Min(1, age * 6);
            soft(c, px, py, r, r * 0.85f, colour.WithAlpha((byte)(colour.Alpha * a)));
        }
    }
}
