namespace Storyloom.Engine;

/// <summary>Base of everything attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True once the component (or its object) has been destroyed for good.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>True between <see cref="World.Destroy(Component)"/> and the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal SceneObject? OwnerOrNull => _owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Copies this component's state from <paramref name="source"/> during <see cref="World.Instantiate"/>.
    /// The default copies every field declared below the engine's base classes, remapping references into the
    /// copied tree. Override to fix up what reflection cannot (call the base first).
    /// </summary>
    protected internal virtual void CopyFrom(Component source, InstantiateMap map) => FieldCopier.CopyFields(source, this, map);

    public override string ToString() => _owner is null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";
}
