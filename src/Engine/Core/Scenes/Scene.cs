namespace Storyloom.Engine;

/// <summary>A loaded (or once loaded) scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly HashSet<SceneObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The registered build index; -1 for the scenes the engine makes itself.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    internal void AddRoot(SceneObject obj)
    {
        if (_rootSet.Add(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!_rootSet.Remove(obj)) return;
        // Newest roots are removed most often (copies, temporary objects): search from the end.
        var i = _roots.LastIndexOf(obj);
        if (i >= 0) _roots.RemoveAt(i);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_rootSet.Contains(obj) || !_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
