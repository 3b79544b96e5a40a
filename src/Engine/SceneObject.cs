namespace Engine;

/// <summary>
/// A node of the scene: name, tag, active flag, parent and children, a local transform
/// (position with a depth in z, rotation about z in degrees counter-clockwise, scale) and a
/// rect size for UI content. Components hang off it.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    internal Scene? scene;
    bool activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public Vec3 LocalPosition;
    public Vec3 LocalScale = Vec3.One;
    /// <summary>Rotation about z in degrees; positive turns counter-clockwise on screen.</summary>
    public float LocalRotation;
    /// <summary>Rect size in canvas units, centred on the object's position.</summary>
    public Vec2 Size;
    /// <summary>When set, children are drawn by depth: larger z first, so a smaller z is in front; equal depths keep hierarchy order.</summary>
    public bool SortChildrenByDepth;

    /// <summary>True once destroyed (the object leaves the scene at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public SceneObject(string name) { Name = name; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent == null ? scene != null : Parent.ActiveInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        if (was && !ActiveInHierarchy) scene?.OnDeactivated(this);
        else if (!was && ActiveInHierarchy) scene?.OnActivated(this);
    }

    /// <summary>Makes this object a child of <paramref name="parent"/> (null: a root of its scene), keeping its local values.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        bool was = ActiveInHierarchy;
        var sc = scene ?? parent?.scene;
        if (Parent != null) Parent.children.Remove(this);
        else scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else sc?.AddRoot(this);
        var newScene = parent != null ? parent.scene : sc;
        if (newScene != scene) SetSceneRecursive(newScene);
        bool now = ActiveInHierarchy;
        if (was && !now) scene?.OnDeactivated(this);
        else if (!was && now) scene?.OnActivated(this);
    }

    void SetSceneRecursive(Scene? s)
    {
        scene = s;
        if (s != null) foreach (var c in components) s.Register(c);
        foreach (var ch in children) ch.SetSceneRecursive(s);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T c) where T : Component
    {
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        c.gameObject = this;
        components.Add(c);
        c.CallAttached();
        scene?.Register(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>Direct child by name (also inactive ones), as a transform lookup does.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children) if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    public Affine2 LocalMatrix => Affine2.TRS(LocalPosition.x, LocalPosition.y, LocalRotation, LocalScale.x, LocalScale.y);

    /// <summary>Transform from this object's local space to root (canvas) space.</summary>
    public Affine2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m = p.LocalMatrix * m;
            return m;
        }
    }

    /// <summary>
    /// Position in world units: root space divided by the scene's canvas units per world unit
    /// (the world's origin is the canvas centre). Setting it moves the object through its parents.
    /// </summary>
    public Vec3 WorldPosition
    {
        get
        {
            float k = scene?.CanvasUnitsPerWorldUnit ?? 1f;
            var p = (Parent?.WorldMatrix ?? Affine2.Identity).Apply(new Vec2(LocalPosition.x, LocalPosition.y));
            return new Vec3(p.x / k, p.y / k, LocalPosition.z);
        }
        set
        {
            float k = scene?.CanvasUnitsPerWorldUnit ?? 1f;
            var inv = (Parent?.WorldMatrix ?? Affine2.Identity).Inverse();
            var p = inv.Apply(new Vec2(value.x * k, value.y * k));
            LocalPosition = new Vec3(p.x, p.y, value.z);
        }
    }

    internal void RemoveChildInternal(SceneObject c) => children.Remove(c);
    internal void ClearParentInternal() => Parent = null;

    public override string ToString() => Name;
}
