namespace Storyloom.Engine;

/// <summary>Destroying, copying, keeping and finding scene objects.</summary>
public static class World
{
    private static readonly List<(object Target, double At)> s_delayed = new();

    /// <summary>
    /// Destroys the object (and its children) at the end of the frame. From engine callbacks and scene builders it is
    /// always deferred (to the end of the next frame when they run between frames, as at boot); from plain code between
    /// frames (test setup) it happens at once.
    /// </summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null) return;
        if (MustDefer) Lifecycle.QueueDestroy(obj);
        else Lifecycle.DestroyObject(obj);
    }

    /// <summary>Destroys the component at the end of the frame (a transform cannot be destroyed on its own).</summary>
    public static void Destroy(Component? component)
    {
        if (component is null) return;
        if (MustDefer) Lifecycle.QueueDestroy(component);
        else Lifecycle.DestroyComponent(component);
    }

    private static bool MustDefer => EngineLoop.InFrame || Lifecycle.InCallback || Lifecycle.Deferring;

    /// <summary>Destroys after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(SceneObject? obj, float seconds)
    {
        if (obj is null) return;
        if (seconds <= 0) { Destroy(obj); return; }
        s_delayed.Add((obj, GameTime.TimeExact + seconds));
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is not null) Lifecycle.DestroyObject(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is not null) Lifecycle.DestroyComponent(component);
    }

    /// <summary>True when the value is a live object or component (null and destroyed ones are not).</summary>
    public static bool IsAlive(object? value) => value switch
    {
        SceneObject o => !o.IsDestroyed,
        Component c => !c.IsDestroyed,
        _ => value is not null,
    };

    /// <summary>Keeps the object's whole tree alive across single scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed) return;
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Scenes.KeptScene) return;
        root.Scene.RemoveRoot(root);
        Transform.SetSceneRecursive(root, Scenes.KeptScene);
        Scenes.KeptScene.AddRoot(root);
    }

    /// <summary>
    /// Deep copy of <paramref name="template"/>'s tree and components under <paramref name="parent"/> (local values
    /// kept). References inside the copied tree point at the copies. Creation callbacks run once the copy is complete.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Cannot copy destroyed object '{template.Name}'.", nameof(template));
        var map = new InstantiateMap();
        SceneObject copy;
        using (Lifecycle.Defer())
        {
            var scene = parent?.Scene ?? Scenes.SceneForNewObjects();
            copy = CopyTree(template, scene, map);
            if (parent is not null) copy.Transform.SetParent(parent.Transform);
            CopyState(template, map);
        }
        return copy;
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, SceneObject? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var map = new InstantiateMap();
        using (Lifecycle.Defer())
        {
            var source = template.SceneObject;
            var scene = parent?.Scene ?? Scenes.SceneForNewObjects();
            var copy = CopyTree(source, scene, map);
            if (parent is not null) copy.Transform.SetParent(parent.Transform);
            CopyState(source, map);
        }
        return map.Remap(template)!;
    }

    private static SceneObject CopyTree(SceneObject source, Scene scene, InstantiateMap map, Transform? parent = null)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var copy = new SceneObject(source.Name, scene, transform, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSilently(source.ActiveSelf);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour b) ((Behaviour)cc).SetEnabledSilently(b.Enabled);
            map.Add(c, cc);
            copy.AddComponent(cc);
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyTree(child, scene, map, copy.Transform);
        return copy;
    }

    private static void CopyState(SceneObject source, InstantiateMap map)
    {
        var subtree = ListPool<SceneObject>.Rent();
        source.CollectSubtree(subtree);
        foreach (var o in subtree)
            foreach (var c in o.Components)
                if (!c.IsDestroyed && map.Remap(c) is { } cc && cc != c)
                    cc.CopyFrom(c, map);
        ListPool<SceneObject>.Return(subtree);
    }

    /// <summary>All loaded objects: loaded scenes in load order, then the kept objects.</summary>
    internal static IEnumerable<SceneObject> AllRoots()
    {
        foreach (var scene in Scenes.LoadedInternal)
            foreach (var r in scene.RootObjects) yield return r;
        foreach (var r in Scenes.KeptScene.RootObjects) yield return r;
    }

    private static IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        foreach (var root in AllRoots().Reverse()) stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) continue;
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    /// <summary>First component of type T on an active object of the loaded scenes (disabled behaviours count).</summary>
    public static T? FindByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    public static T[] FindAllByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(false))
            if (o.Tag == tag) return o;
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag) => AllObjects(false).Where(o => o.Tag == tag).ToArray();

    /// <summary>An active object by name, or by a '/' separated path from a root.</summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            var parts = name.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            foreach (var root in AllRoots())
                if (!root.IsDestroyed && root.Name == parts[0] && root.ActiveInHierarchy)
                {
                    var found = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                    if (found is not null && found.SceneObject.ActiveInHierarchy) return found.SceneObject;
                }
            return null;
        }
        foreach (var o in AllObjects(false))
            if (o.Name == name) return o;
        return null;
    }

    internal static void RunDelayedDestroys()
    {
        if (s_delayed.Count == 0) return;
        var now = GameTime.TimeExact;
        for (var i = s_delayed.Count - 1; i >= 0; i--)
        {
            if (s_delayed[i].At > now + GameTime.Epsilon) continue;
            var target = s_delayed[i].Target;
            s_delayed.RemoveAt(i);
            if (target is SceneObject o) Destroy(o);
        }
    }

    internal static void Reset() => s_delayed.Clear();
}
