using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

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
