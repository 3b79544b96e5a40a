namespace Engine.Content;

/// <summary>A packaged object template: a function that builds a fresh object tree.</summary>
public sealed class ObjectTemplate
{
    readonly Func<SceneObject> build;
    public string Name { get; }
    public ObjectTemplate(string name, Func<SceneObject> build) { Name = name; this.build = build; }
    public SceneObject Build() => build();
}
