using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Light of the scene: sky colours, sun or moon height, lit windows at night.</summary>
internal enum TimeOfDay { Dawn, Noon, Sunset, Night }

/// <summary>Season: foliage colours, snow cover, blossoms.</summary>
internal enum Season { Spring, Summer, Autumn, Winter }

/// <summary>Weather over the scene; a family may ignore kinds that do not suit it (no rain under water).</summary>
internal enum Weather { Clear, Cloudy, Rain, Snow, Mist }

/// <summary>
/// Everything that makes one level's clip differ from another of the same family. Chosen by the
/// pack's level table from the level id; a family reads what suits it and places its objects
/// from <see cref="Seed"/>, so the same variant always draws the same frames.
/// </summary>
/// <param name="LevelId">Level id 0–279 (for placement seeds and docs only).</param>
/// <param name="Seed">Seed for object placement (use <see cref="Rng"/>).</param>
/// <param name="Time">Time of day.</param>
/// <param name="Season">Season.</param>
/// <param name="Weather">Weather.</param>
/// <param name="Palette">Palette index 0–3: the family's own alternative colour sets.</param>
/// <param name="Camera">Horizontal camera position −1…1 (shift the composition, parallax layers move by depth).</param>
/// <param name="Zoom">Camera zoom 0.85…1.25 (near or far view of the subject).</param>
/// <param name="Mirror">Seen from the other side: the finished frame is flipped left to right
/// (by the renderer, so a family draws the same way either side).</param>
internal sealed record SceneVariant(
    int LevelId, ulong Seed, TimeOfDay Time, Season Season, Weather Weather,
    int Palette, double Camera, double Zoom, bool Mirror = false);

/// <summary>
/// A kind of scene a player can name ("harbour at dusk", "coral reef"). Families are found by
/// reflection: every non-abstract subclass in this assembly with a public parameterless
/// constructor is one family, ordered by <see cref="Name"/>.
/// </summary>
internal abstract class SceneFamily
{
    /// <summary>Short id used in the manifest and stamps, lower-case with dashes ("mountain-lake").</summary>
    public abstract string Name { get; }

    /// <summary>What a player would call a clip of this variant, for the docs' contact sheet ("Mountain lake at dawn").</summary>
    public abstract string Title(SceneVariant v);

    /// <summary>
    /// Bump when the family's drawing changes, so the cache renders its clips again.
    /// </summary>
    public virtual int Version => 1;

    /// <summary>
    /// Places the clip's objects once (from the variant's seed) for a frame of
    /// <paramref name="width"/> × <paramref name="height"/> pixels (portrait, landscape or square).
    /// </summary>
    public abstract SceneInstance Create(SceneVariant v, int width, int height);
}

/// <summary>One clip's scene, its objects placed; draws any moment of the loop.</summary>
internal abstract class SceneInstance
{
    /// <summary>
    /// Draws the frame at loop position <paramref name="t"/> in [0, 1) onto a canvas of the
    /// size given to <see cref="SceneFamily.Create"/>, covering every pixel. Every motion must be
    /// periodic in <paramref name="t"/> with period 1 (whole cycles: sin(2πkt) with integer k,
    /// objects that leave one edge come back at the other in whole laps), so the clip loops
    /// without a visible jump. No flashing faster than 3 Hz. Must not depend on earlier calls
    /// (frames may be drawn in any order, on any thread, one instance per thread).
    /// </summary>
    public abstract void Draw(SKCanvas canvas, double t);

    /// <summary>
    /// Where the scene's light (sun, moon, lamp) is, as a fraction of the frame's width: the
    /// frame's final white balance warms that side (see <c>Grade</c>).
    /// </summary>
    public virtual float LightSide => 0.5f;
}
