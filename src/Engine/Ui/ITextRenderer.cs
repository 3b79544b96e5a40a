namespace Engine.Ui;

/// <summary>Lays out and draws UI texts; provided by the font code.</summary>
public interface ITextRenderer
{
    void Draw(DrawList list, Text text, in Affine2 world, float alpha, bool clipped, RectF clip);
}
