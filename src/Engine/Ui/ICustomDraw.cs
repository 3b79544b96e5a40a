namespace Engine.Ui;

/// <summary>Components that draw themselves (particles); the UI walk calls them in hierarchy order.</summary>
public interface ICustomDraw
{
    void Draw(DrawList list, in Affine2 world, float alpha, bool clipped, RectF clip);
}
