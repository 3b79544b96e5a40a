using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// The light of one clip, for every family: the sky's colours (top, middle, horizon) in one of
/// four palettes of each time of day, the sun or moon (its colour, glow and place), the tint
/// and brightness every surface takes under it, how grey the weather makes it, and how
/// strongly lamps and windows glow. Surfaces take it through <see cref="Lit(SKColor)"/>.
/// </summary>
internal sealed class Light
{
    public readonly TimeOfDay Time;
    public readonly Weather Weather;
    public readonly bool Night;

    /// <summary>Sky colours from the top down to the horizon.</summary>
    public readonly SKColor Top, Mid, Horizon;

    /// <summary>The sun's (or at night the moon's) disc and the glow around it.</summary>
    public readonly SKColor Sun, Glow;

    /// <summary>Height of the sun or moon over the horizon, 0 (on it) … 1 (overhead).</summary>
    public readonly float SunHeight;

    /// <summary>Sun (or moon) position as fractions of the sky's width and height (0 at the top).</summary>
    public readonly float SunX, SunY;

    /// <summary>Whether stars show (every night, and the deepest dawn and sunset palettes).</summary>
    public readonly bool Stars;

    /// <summary>Every surface is mixed toward <see cref="Tint"/> by <see cref="TintAmount"/> and scaled by <see cref="Brightness"/>.</summary>
    public readonly SKColor Tint;
    public readonly float TintAmount, Brightness;

    /// <summary>0 clear … 1 overcast: how grey the sky and the surfaces under it are.</summary>
    public readonly float Overcast;

    /// <summary>How strongly lamps glow: 1 at night, some at dawn and sunset or under a dark sky, 0 at noon.</summary>
    public readonly float LampGlow;

    /// <summary>The colour of the light itself: white mixed toward the tint and scaled by the brightness.</summary>
    public readonly SKColor Ambient;

    /// <summary>The colour of far haze (the horizon, paler in mist).</summary>
    public readonly SKColor Haze;

    /// <param name="sunSide">Where the sun stands across the sky, −1 (left) … 1 (right); dawn leans left, sunset right.</param>
    public Light(TimeOfDay time, Weather weather, int palette, double sunSide = 0)
    {
        Time = time;
        Weather = weather;
        Night = time == TimeOfDay.Night;
        var (top, mid, horizon, sun, glow, height, stars, tint, tintAmount, brightness) = Raw(time, palette);
        if (Night)
        {
            // Night skies lifted from near black, so a patch of night sky still has a colour.
            top = Colours.Scale(top, 1.9);
            mid = Colours.Scale(mid, 1.35);
        }
        Overcast = weather switch { Weather.Cloudy => 0.45f, Weather.Rain => 0.65f, Weather.Snow => 0.55f, Weather.Mist => 0.5f, _ => 0f };
        if (Overcast > 0)
        {
            var grey = Night ? Colours.Rgb(34, 38, 52) : Colours.Rgb(150, 156, 168);
            // A night sky under cloud keeps half its colour: greyed all the way, every patch of
            // it would be the same dark grey.
            float k = Night ? 0.5f : 1f;
            top = Colours.Mix(top, Colours.Scale(grey, 0.85), Overcast * k);
            mid = Colours.Mix(mid, grey, Overcast * 0.8 * k);
            horizon = Colours.Mix(horizon, Colours.Scale(grey, 1.12), Overcast * 0.7 * k);
            if (!Night)
                tint = Colours.Mix(tint, Colours.Rgb(200, 206, 216), Overcast * 0.6);
        }
        (Top, Mid, Horizon, Sun, Glow, SunHeight, Stars, Tint, TintAmount, Brightness) = (top, mid, horizon, sun, glow, height, stars, tint, tintAmount, brightness);
        Ambient = Colours.Scale(Colours.Mix(SKColors.White, tint, tintAmount), brightness);
        Haze = Colours.Mix(horizon, Colours.Rgb(230, 232, 236), weather == Weather.Mist ? 0.5 : 0.1);
        SunX = (float)Math.Clamp(0.5 + sunSide * 0.3 + (time == TimeOfDay.Dawn ? -0.12 : time == TimeOfDay.Sunset ? 0.12 : 0.05), 0.15, 0.85);
        SunY = 1 - (0.12f + 0.8f * height);
        LampGlow = time switch { TimeOfDay.Night => 1f, TimeOfDay.Sunset => 0.55f, TimeOfDay.Dawn => 0.35f, _ => 0f };
        if (Overcast > 0.4f && !Night)
            LampGlow = Math.Max(LampGlow, 0.3f);
    }

    /// <summary>A surface colour under this light: tinted toward the light's colour, dimmed by its brightness, greyer under cloud.</summary>
    public SKColor Lit(SKColor c)
    {
        var r = Colours.Multiply(c, Ambient);
        if (Overcast <= 0)
            return r;
        double g = (r.Red * 3 + r.Green * 6 + r.Blue) / 10.0;
        return Colours.Mix(r, new SKColor(Colours.Channel(g), Colours.Channel(g), Colours.Channel(g), r.Alpha), Overcast * 0.2);
    }

    public SKColor Lit(uint rgb) => Lit(Colours.Rgb(rgb));

    /// <summary>The sky colour at a height fraction (0 top of sky, 1 horizon).</summary>
    public SKColor SkyAt(double f) => f < 0.55 ? Colours.Mix(Top, Mid, f / 0.55) : Colours.Mix(Mid, Horizon, (f - 0.55) / 0.45);

    /// <summary>Sky, sun, glow, sun height, stars, tint, tint amount and brightness of each time of day's four palettes.</summary>
    private static (SKColor, SKColor, SKColor, SKColor, SKColor, float, bool, SKColor, float, float) Raw(TimeOfDay time, int palette)
    {
        int p = ((palette % 4) + 4) % 4;
        return time switch
        {
            TimeOfDay.Dawn => p switch
            {
                0 => (Colours.Rgb(0x4a6fa5), Colours.Rgb(0xb9a3c9), Colours.Rgb(0xffc9a0), Colours.Rgb(0xfff0d0), Colours.Rgb(0xffb88a), 0.12f, false, Colours.Rgb(0xffb0a0), 0.18f, 0.9f),
                1 => (Colours.Rgb(0x3d5a8a), Colours.Rgb(0xd49ab0), Colours.Rgb(0xffd6a8), Colours.Rgb(0xfff4dc), Colours.Rgb(0xffa080), 0.15f, false, Colours.Rgb(0xffa8b8), 0.2f, 0.88f),
                2 => (Colours.Rgb(0x5b86b8), Colours.Rgb(0xc6c0d8), Colours.Rgb(0xffe2b0), Colours.Rgb(0xfffbe8), Colours.Rgb(0xffd29a), 0.18f, false, Colours.Rgb(0xffd8b0), 0.14f, 0.94f),
                _ => (Colours.Rgb(0x2f4f7f), Colours.Rgb(0x9f8fc0), Colours.Rgb(0xffb48c), Colours.Rgb(0xffe8c8), Colours.Rgb(0xff9a7a), 0.1f, true, Colours.Rgb(0xd0a0c0), 0.22f, 0.84f),
            },
            TimeOfDay.Noon => p switch
            {
                0 => (Colours.Rgb(0x2f7fd8), Colours.Rgb(0x6fb0ee), Colours.Rgb(0xc8e6fa), Colours.Rgb(0xfffdf0), Colours.Rgb(0xfff6c8), 0.8f, false, Colours.Rgb(0xfff8e0), 0.04f, 1f),
                1 => (Colours.Rgb(0x1f6cc0), Colours.Rgb(0x58a8e8), Colours.Rgb(0xd8f0ff), Colours.Rgb(0xffffff), Colours.Rgb(0xfff0b0), 0.7f, false, Colours.Rgb(0xffffe8), 0.03f, 1.02f),
                2 => (Colours.Rgb(0x3a8fd0), Colours.Rgb(0x8cc8e8), Colours.Rgb(0xe6f4f0), Colours.Rgb(0xfffff0), Colours.Rgb(0xfff2d0), 0.65f, false, Colours.Rgb(0xf0fff0), 0.05f, 0.98f),
                _ => (Colours.Rgb(0x4a78c8), Colours.Rgb(0x90b8f0), Colours.Rgb(0xf0e8e0), Colours.Rgb(0xfffaf0), Colours.Rgb(0xffe8c0), 0.75f, false, Colours.Rgb(0xfff0d8), 0.06f, 1f),
            },
            TimeOfDay.Sunset => p switch
            {
                0 => (Colours.Rgb(0x2c3e78), Colours.Rgb(0xc0607a), Colours.Rgb(0xffa548), Colours.Rgb(0xffe0a0), Colours.Rgb(0xff8a3a), 0.1f, false, Colours.Rgb(0xff9050), 0.3f, 0.8f),
                1 => (Colours.Rgb(0x3a2e6e), Colours.Rgb(0xd0587a), Colours.Rgb(0xffb870), Colours.Rgb(0xfff0b8), Colours.Rgb(0xff7048), 0.08f, false, Colours.Rgb(0xff7a60), 0.32f, 0.76f),
                2 => (Colours.Rgb(0x1f4a7a), Colours.Rgb(0xe08a60), Colours.Rgb(0xffd080), Colours.Rgb(0xfff4c0), Colours.Rgb(0xffa040), 0.14f, false, Colours.Rgb(0xffb060), 0.26f, 0.84f),
                _ => (Colours.Rgb(0x40306a), Colours.Rgb(0xb04870), Colours.Rgb(0xff8050), Colours.Rgb(0xffd090), Colours.Rgb(0xff6040), 0.06f, true, Colours.Rgb(0xe06070), 0.34f, 0.72f),
            },
            _ => p switch
            {
                0 => (Colours.Rgb(0x070b24), Colours.Rgb(0x16235a), Colours.Rgb(0x34487e), Colours.Rgb(0xf4f2e0), Colours.Rgb(0x8090c0), 0.6f, true, Colours.Rgb(0x4060b0), 0.26f, 0.72f),
                1 => (Colours.Rgb(0x0a0a2a), Colours.Rgb(0x241c5a), Colours.Rgb(0x4a3a7e), Colours.Rgb(0xfff4d8), Colours.Rgb(0x9a80c0), 0.55f, true, Colours.Rgb(0x5a48a8), 0.26f, 0.72f),
                2 => (Colours.Rgb(0x041420), Colours.Rgb(0x0e3450), Colours.Rgb(0x2a5a78), Colours.Rgb(0xe8f4ff), Colours.Rgb(0x70a0c0), 0.7f, true, Colours.Rgb(0x3878a0), 0.26f, 0.74f),
                _ => (Colours.Rgb(0x0c0820), Colours.Rgb(0x1e2450), Colours.Rgb(0x503860), Colours.Rgb(0xfff0c8), Colours.Rgb(0xa07890), 0.45f, true, Colours.Rgb(0x604888), 0.26f, 0.7f),
            },
        };
    }
}
