namespace Engine.Ui;

/// <summary>Something drawn by the UI renderer with a colour.</summary>
public abstract class Graphic : Component
{
    public Rgba color = Rgba.White;
    /// <summary>Whether it takes pointer input (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;
}
