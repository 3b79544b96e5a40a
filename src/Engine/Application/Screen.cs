namespace Engine.Application;

/// <summary>Size of the game's screen in pixels: the canvas's area in the window.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1080;
    public static int height { get; internal set; } = 1920;
}
