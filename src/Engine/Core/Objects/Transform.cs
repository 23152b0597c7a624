using System.Numerics;

namespace Storyloom.Engine;

/// <summary>
/// Position, rotation (Euler degrees, z is the 2D rotation) and scale relative to the parent, and the place in the
/// hierarchy. Subclasses (the UI's rect transform) hear about hierarchy and value changes through the virtual hooks.
/// </summary>
public class Transform : Component
{
    private static long s_changeStamp = 1;

    private Vector3 _localPosition;
    private Vector3 _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private readonly List<SceneObject> _childObjects = new();
    private Matrix4x4 _cachedWorld;
    private long _cachedStamp;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    internal IReadOnlyList<SceneObject> ChildObjects => _childObjects;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent is null ? this : _parent.Root;

    /// <summary>Local-to-world matrix (row vectors: <c>Vector3.Transform(p, LocalToWorld)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var stamp = Interlocked.Read(ref s_changeStamp);
            if (_cachedStamp != stamp)
            {
                var local = LocalMatrix;
                _cachedWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _cachedStamp = stamp;
            }
            return _cachedWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(_localRotation))
        * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    /// <summary>World rotation about z in degrees (the sum of the chain's z rotations).</summary>
    public float RotationZ
    {
        get => _localRotation.Z + (_parent?.RotationZ ?? 0f);
        set => LocalRotation = _localRotation with { Z = value - (_parent?.RotationZ ?? 0f) };
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorld));

    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, LocalToWorld));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void Translate(Vector3 delta) => Position += delta;

    public int SiblingIndex
    {
        get => _parent is not null ? _parent._children.IndexOf(this) : SceneObject.Scene.RootIndexOf(SceneObject);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        var old = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (old == index) return;
        list.RemoveAt(old);
        list.Insert(index, this);
        _parent._childObjects.RemoveAt(old);
        _parent._childObjects.Insert(index, SceneObject);
        _parent.OnChildrenChanged();
        Changed();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by name or by a '/' separated path of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null = root of its scene). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        if (parent is not null && parent.SceneObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under destroyed object '{parent.SceneObject.Name}'.");

        var owner = SceneObject;
        var wasActive = owner.ActiveInHierarchy;
        var world = LocalToWorld;
        var oldParent = _parent;

        Detach();
        _parent = parent;
        if (parent is null)
        {
            owner.Scene.AddRoot(owner);
        }
        else
        {
            parent._children.Add(this);
            parent._childObjects.Add(owner);
            SetSceneRecursive(owner, parent.SceneObject.Scene);
        }

        if (keepWorld)
        {
            var local = parent is null ? world : world * parent.WorldToLocal;
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
            {
                _localScale = scale;
                _localRotation = QuaternionToEuler(rotation);
                _localPosition = translation;
            }
        }
        Changed();
        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
        OnParentChanged(oldParent);
        Lifecycle.HierarchyActivationChanged(owner, wasActive);
    }

    /// <summary>Links a brand-new transform as the last child of <paramref name="parent"/> (used while copying trees).</summary>
    internal void LinkUnder(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        parent._childObjects.Add(SceneObject);
        Changed();
    }

    /// <summary>Removes this transform from its parent's children or its scene's roots.</summary>
    internal void Detach()
    {
        if (_parent is not null)
        {
            var i = _parent._children.IndexOf(this);
            if (i >= 0)
            {
                _parent._children.RemoveAt(i);
                _parent._childObjects.RemoveAt(i);
            }
        }
        else
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }
    }

    /// <summary>Cuts the link to the parent when the object is destroyed.</summary>
    internal void DetachForDestroy()
    {
        var oldParent = _parent;
        Detach();
        _parent = null;
        oldParent?.OnChildrenChanged();
        Changed();
    }

    internal static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Children) SetSceneRecursive(c, scene);
    }

    /// <summary>Takes the place of <paramref name="old"/> on the same object (values, parent slot, children).</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        if (_parent is not null)
        {
            var i = _parent._children.IndexOf(old);
            _parent._children[i] = this;
        }
        foreach (var c in old._children)
        {
            c._parent = this;
            _children.Add(c);
            _childObjects.Add(c.SceneObject);
        }
        old._children.Clear();
        old._childObjects.Clear();
        Changed();
    }

    protected internal override void CopyFrom(Component source, InstantiateMap map)
    {
        base.CopyFrom(source, map);
        var t = (Transform)source;
        _localPosition = t._localPosition;
        _localRotation = t._localRotation;
        _localScale = t._localScale;
        Changed();
    }

    /// <summary>Call after changing any value that affects the world matrix.</summary>
    protected void Changed()
    {
        Interlocked.Increment(ref s_changeStamp);
        OnLocalChanged();
    }

    /// <summary>Called after the parent changed (the new parent is <see cref="Parent"/>).</summary>
    protected virtual void OnParentChanged(Transform? oldParent) { }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>Called after a local position, rotation or scale change.</summary>
    protected virtual void OnLocalChanged() { }

    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float rad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * rad, degrees.X * rad, degrees.Z * rad);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        const float deg = 180f / MathF.PI;
        // Inverse of CreateFromYawPitchRoll (roll z, then pitch x, then yaw y).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * deg, yaw * deg, roll * deg);
    }
}
