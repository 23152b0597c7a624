namespace Storyloom.Engine;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// <c>new SceneObject(name)</c> places it in the scene being built, else in the active scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private Transform _transform;
    private bool _activeSelf = true;

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Free-form layer number (drawing and hit tests may filter on it).</summary>
    public int Layer { get; set; }

    public Transform Transform => _transform;

    /// <summary>The scene that holds this object's root.</summary>
    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>True between <see cref="World.Destroy(SceneObject)"/> and the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public SceneObject(string name = "SceneObject") : this(name, null, null)
    {
    }

    internal SceneObject(string name, Scene? scene, Transform? transform, Transform? parent = null)
    {
        Name = name ?? "SceneObject";
        Scene = parent?.SceneObject.Scene ?? scene ?? Scenes.SceneForNewObjects();
        _transform = transform ?? new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        if (parent is null) Scene.AddRoot(this);
        else _transform.LinkUnder(parent);
    }

    public SceneObject? Parent => _transform.Parent?.SceneObject;

    public IReadOnlyList<SceneObject> Children => _transform.ChildObjects;

    public IReadOnlyList<Component> Components => _components;

    public void SetParent(SceneObject? parent, bool keepWorld = false) => _transform.SetParent(parent?.Transform, keepWorld);

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent is not { } p || p.ActiveInHierarchy);

    /// <summary>Activates or deactivates this object; descendants follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Lifecycle.HierarchyActivationChanged(this, wasActive);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Adds a component. Adding a <see cref="Transform"/> subclass replaces the current transform.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return t;
        }
        component.Attach(this);
        _components.Add(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement.Attach(this);
        replacement.TakeOver(old);
        _components[_components.IndexOf(old)] = replacement;
        _transform = replacement;
        old.IsDestroyed = true;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a descendant (depth first); inactive ones only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in Children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>This object and all descendants, parents before children.</summary>
    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in Children) child.CollectSubtree(into);
    }

    public override string ToString() => Name;
}
