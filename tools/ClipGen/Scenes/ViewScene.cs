using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// The skeleton of a scene seen through a camera (<see cref="Camera"/>): the base
/// <see cref="Scene"/>'s seed, light and paints, a still background baked once at the frame's
/// size, and a frame that copies the background and draws what moves through the camera in
/// <see cref="DrawLive"/>, then anything over the whole frame in <see cref="DrawOver"/>.
/// The scene's light stands where the sky's sun or moon does.
/// </summary>
internal abstract class ViewScene : Scene
{
    private SKImage? _background;

    protected ViewScene(SceneVariant v, int width, int height, ulong salt, Weather weather, float focusY)
        : base(v, width, height, salt, weather)
    {
        View = new Camera(width, height, v, focusY);
        LightX = W * L.SunX;
    }

    /// <summary>The clip's camera.</summary>
    protected Camera View { get; }

    /// <summary>The still part of every frame: set once in the constructor, usually from <see cref="Kit.Bake"/>.</summary>
    protected SKImage Background
    {
        get => _background ?? throw new InvalidOperationException("the scene has not baked its background");
        set => _background = value;
    }

    /// <summary>Draws what moves, in world coordinates (the camera is set).</summary>
    protected abstract void DrawLive(SKCanvas c, double t);

    /// <summary>Draws over the whole frame after <see cref="DrawLive"/>, without the camera (nothing by default).</summary>
    protected virtual void DrawOver(SKCanvas c, double t)
    {
    }

    public sealed override void Draw(SKCanvas canvas, double t)
    {
        canvas.DrawImage(Background, 0, 0);
        View.Begin(canvas);
        DrawLive(canvas, t);
        View.End(canvas);
        DrawOver(canvas, t);
    }

    public override void Dispose()
    {
        _background?.Dispose();
        base.Dispose();
    }
}
