namespace Engine.Ui;

/// <summary>Opacity applied to an object and its whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
}
