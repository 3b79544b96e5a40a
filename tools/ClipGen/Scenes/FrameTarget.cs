using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// The frame buffer the current thread's renderer draws into, so a scene can copy its still
/// backdrop straight into it instead of drawing an image over the whole frame.
/// </summary>
internal static class FrameTarget
{
    internal sealed record Target(SKCanvas Canvas, byte[] Pixels, int Width, int Height);

    [ThreadStatic] public static Target? Current;
}
