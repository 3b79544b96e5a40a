namespace Engine.Rendering;

/// <summary>Where the engine's drawing goes; the backend sets it.</summary>
public static class Graphics
{
    public static IGraphicsDevice? Device { get; internal set; }
}
