namespace Engine.Ui;

/// <summary>
/// A UI image filling its object's rect. With a material that has a main texture it shows
/// that texture through the material's texture scale and offset (the "s_video" look);
/// otherwise it shows its sprite; with neither, a flat colour.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public Material? material;
}
