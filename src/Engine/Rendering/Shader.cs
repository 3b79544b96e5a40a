namespace Engine.Rendering;

/// <summary>A named shader. Only the names matter to the game; the renderer knows what each does.</summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> known = new();
    public string name { get; }
    Shader(string n) { name = n; }
    /// <summary>"s_video": shows the main texture through the texture scale and offset of "_MainTex".</summary>
    public static Shader? Find(string name)
    {
        lock (known)
        {
            if (name != "s_video" && name != "UI/Default" && name != "Particles/Additive") return null;
            if (!known.TryGetValue(name, out var s)) known[name] = s = new Shader(name);
            return s;
        }
    }
}
