namespace Engine.Rendering;

/// <summary>A decoded video frame in planar YUV 4:2:0 (I420), uploaded as is so the GPU converts it.</summary>
public sealed class YuvFrame
{
    public int width, height;
    public byte[] data = Array.Empty<byte>();
    public int YSize => width * height;
    public int ChromaWidth => (width + 1) / 2;
    public int ChromaHeight => (height + 1) / 2;
    public int ChromaSize => ChromaWidth * ChromaHeight;
    public int TotalSize => YSize + 2 * ChromaSize;
    /// <summary>Presentation time in seconds from the start of the clip.</summary>
    public double pts;
    internal object? native;
    internal int version;
    public void MarkChanged() => version++;
}
