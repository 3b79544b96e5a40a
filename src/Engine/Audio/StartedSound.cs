using System.Diagnostics;

namespace Engine.Audio;

/// <summary>A sound that a source started (kept by the mixer for tools and tests).</summary>
public readonly record struct StartedSound(string clip, SceneObject source, long frame, double time);
