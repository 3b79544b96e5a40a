namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// A kind of scene a player can name ("harbour at dusk", "coral reef"). Families are found by
/// reflection: every non-abstract subclass in this assembly with a public parameterless
/// constructor is one family, ordered by <see cref="Name"/>.
/// </summary>
internal abstract class SceneFamily
{
    /// <summary>Short id used in the manifest and stamps, lower-case with dashes ("mountain-lake").</summary>
    public abstract string Name { get; }

    /// <summary>What a player would call a clip of this variant, for the docs' contact sheet ("Mountain lake at dawn").</summary>
    public abstract string Title(SceneVariant v);

    /// <summary>
    /// Bump when the family's drawing changes, so the cache renders its clips again.
    /// </summary>
    public virtual int Version => 1;

    /// <summary>
    /// Places the clip's objects once (from the variant's seed) for a frame of
    /// <paramref name="width"/> × <paramref name="height"/> pixels (portrait, landscape or square).
    /// </summary>
    public abstract SceneInstance Create(SceneVariant v, int width, int height);
}

