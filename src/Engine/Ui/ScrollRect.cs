namespace Engine.Ui;

/// <summary>
/// A vertically scrolling list: the object's rect is the clipped viewport, <see cref="content"/>
/// (a child) moves up and down. Dragging by finger or mouse and the mouse wheel scroll it.
/// The content's local y is the scroll offset: 0 shows its top at the viewport's top.
/// </summary>
public sealed class ScrollRect : Component
{
    public SceneObject? content;
    /// <summary>Height of the content in canvas units.</summary>
    public float contentHeight;
    public float scrollY;
    public float velocity;
    public float MaxScroll => MathF.Max(0, contentHeight - gameObject.Size.y);

    /// <summary>Places the content for the current scroll offset.</summary>
    public void Apply()
    {
        scrollY = Math.Clamp(scrollY, 0, MaxScroll);
        if (content != null)
            content.LocalPosition = new Vec3(0, gameObject.Size.y * 0.5f + scrollY, content.LocalPosition.z);
    }
}
