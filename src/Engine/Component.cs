namespace Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    public SceneObject gameObject { get; internal set; } = null!;
    /// <summary>Set when the component failed and was switched off by the host's error policy (<see cref="Faults"/>).</summary>
    internal bool faulted;
    /// <summary>Called when attached to an object (before the object is in a running scene).</summary>
    protected virtual void OnAttached() { }
    internal void CallAttached() => OnAttached();
    /// <summary>Called when its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }
    internal void CallDestroyed() => OnDestroyed();
}
