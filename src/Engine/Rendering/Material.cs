/*
 * Pairs a fixed shader with a replaceable texture and one scale and offset, both tied to
 * "_MainTex". Setters ignore any other property name, and getters answer it with scale (1, 1) and
 * offset (0, 0).
 */
namespace Engine.Rendering;

/// <summary>A material: a shader, a main texture, and per-property texture scale and offset.</summary>
public sealed class Material
{
    public Shader shader { get; }
    public Texture? mainTexture { get; set; }
    Vec2 scale = new(1, 1), offset;
    /// <summary>
    /// Shader.Find returns null for an unknown name, so a bad lookup passed on here throws at once.
    /// </summary>
    public Material(Shader shader) { this.shader = shader ?? throw new ArgumentNullException(nameof(shader)); }
    public void SetTextureScale(string property, Vec2 v) { if (property == "_MainTex") scale = v; }
    public void SetTextureOffset(string property, Vec2 v) { if (property == "_MainTex") offset = v; }
    public Vec2 GetTextureScale(string property) => property == "_MainTex" ? scale : new Vec2(1, 1);
    public Vec2 GetTextureOffset(string property) => property == "_MainTex" ? offset : default;
    public Vec2 mainTextureScale => scale;
    public Vec2 mainTextureOffset => offset;
}
