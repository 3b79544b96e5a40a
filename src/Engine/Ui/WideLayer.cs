namespace Engine.Ui;

/// <summary>
/// Marks a root object whose drawing is not held to the canvas: its subtree may draw anywhere
/// in the window (the space beside or above and below the fitted canvas). Its units are canvas
/// units, origin at the canvas centre, so they follow the window's scale; the window's extent
/// in those units is <see cref="UiSystem.Visible"/>. Every other root is clipped to the
/// canvas, as the canvas has always been drawn. Hit tests and the keyboard focus reach the
/// buttons of a wide layer wherever they lie in the window.
/// </summary>
public sealed class WideLayer : Component
{
    /// <summary>
    /// Set by its owner while this layer paints the whole window (a background under the
    /// canvas): the device then leaves out the letterbox bars, which would be painted over anyway.
    /// </summary>
    public bool coversWindow;
}
