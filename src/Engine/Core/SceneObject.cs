namespace Engine;

/// <summary>
/// A node of a scene: a name, a tag, a collision layer, an active flag, a transform and components.
/// Objects are built detached (by content code or a template) and come alive when they are
/// spawned into a running scene; only then do their components' hooks run.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Collision layer index (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Runtime? Runtime { get; internal set; }
    public Scene? Scene { get; internal set; }

    /// <summary>Set at the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Alive: spawned into a runtime and not destroyed.</summary>
    public bool IsAlive => Runtime != null && !IsDestroyed;

    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public string Path => Transform.Path;

    // ---- building ----------------------------------------------------------------

    /// <summary>Adds a new component of type T; on a live object its hooks run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => Add(new T());

    /// <summary>Adds a component made (and configured) by the caller.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Name}'");
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
        Engine.Runtime.LearnHooksOf(component.GetType());
        // What the UI walks need is worked out as the object is built, not at its first draw (an
        // effect kept for later is built at the start and first drawn in the middle of a fight).
        if (component is UiRect or UiGraphic or Canvas or UiScrollBox or UiGridLayout) UiNode.Of(this);
        if (_activeInHierarchy) Runtime!.ActivateComponent(component);
        return component;
    }

    /// <summary>Makes <paramref name="child"/> a child of this object, keeping its local transform.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.Transform.SetParent(Transform);
        return child;
    }

    /// <summary>Creates a named child (convenience for content code).</summary>
    public SceneObject CreateChild(string name) => AddChild(new SceneObject(name));

    // ---- queries -----------------------------------------------------------------

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) into.Add(t);
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Object.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant object by a '/' path; null when there is none.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Object;

    // ---- activation --------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var was = _activeInHierarchy;
        _activeSelf = active;
        OnHierarchyChanged(was);
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        var now = ComputeActive();
        if (now == wasActive && now == _activeInHierarchy) return;
        if (now) Runtime!.ActivateTree(this);
        else if (wasActive) Runtime?.DeactivateTree(this);
        else _activeInHierarchy = false;
    }

    internal bool ComputeActive() =>
        _activeSelf && Runtime != null && !IsDestroyed && Runtime.IsTreeLive(this) &&
        (Transform.Parent == null || Transform.Parent.Object._activeInHierarchy);

    internal void SetActiveInHierarchy(bool value)
    {
        _activeInHierarchy = value;
        UiSystem.Touch(this);
        UiSystem.TouchParent(this);
    }
    internal List<Component> ComponentList => _components;

    /// <summary>Changes each time a component is added or removed (what is kept about them is then worked out again).</summary>
    internal int ComponentsVersion;

    internal void ComponentsChanged()
    {
        ComponentsVersion++;
        UiSystem.Touch(this);
        UiSystem.TouchParent(this); // it may have become a canvas of its own, or stopped being one
    }

    /// <summary>What the UI's walks need of this object's components, kept by <see cref="UiSystem"/>.</summary>
    internal UiNode? UiNode;

    public override string ToString() => Path;
}
