namespace Engine.Rendering;

/// <summary>A reusable list of quads; grows as needed and never shrinks, so steady frames allocate nothing.</summary>
public sealed class DrawList
{
    public DrawCmd[] items = new DrawCmd[256];
    public int Count;
    /// <summary>The quads paint the whole window (a <see cref="WideLayer"/> says so): no letterbox bars are needed under them.</summary>
    public bool CoversWindow;
    public void Clear() { Count = 0; CoversWindow = false; }
    public ref DrawCmd Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }
}
