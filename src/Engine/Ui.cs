namespace Engine;

/// <summary>Something drawn by the UI renderer with a colour.</summary>
public abstract class Graphic : Component
{
    public Rgba color = Rgba.White;
    /// <summary>Whether it takes pointer input (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;
}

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

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A UI text drawn with the game's font inside its object's rect.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold = true;
    public Text() { raycastTarget = false; }
}

/// <summary>Opacity applied to an object and its whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
}

/// <summary>A behaviour that wants the pointer-down event of the button on its object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public sealed class PointerEventData
{
    public int pointerId;
    public Vec2 position;
}

/// <summary>
/// A clickable button. A click is a press and a release on the same button by the same pointer
/// (a finger or the mouse) without the press being taken over by a scroll. While pressed the
/// object is drawn slightly smaller and darker.
/// </summary>
public sealed class Button : Component
{
    readonly List<Action> clicks = new();
    public bool interactable = true;
    public bool IsPressed { get; internal set; }
    public void AddListener(Action a) => clicks.Add(a);
    public void RemoveListener(Action a) => clicks.Remove(a);
    public int ListenerCount => clicks.Count;

    /// <summary>Runs the click listeners (as a real click does).</summary>
    public void Click()
    {
        foreach (var a in clicks.ToArray())
        {
            try { a(); }
            // One click, one line with the stack; the button stays (the next click may work). See Faults.
            catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"click on '{gameObject.Name}' failed: {e}"); }
        }
    }
}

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
