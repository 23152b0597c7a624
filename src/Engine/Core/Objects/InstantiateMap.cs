namespace Storyloom.Engine;

/// <summary>Source-to-copy correspondence of one <see cref="World.Instantiate"/> call.</summary>
public sealed class InstantiateMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    /// <summary>The copy of <paramref name="source"/> when it is part of the copied tree, else the value itself.</summary>
    public T? Remap<T>(T? source) where T : class => source is not null && _map.TryGetValue(source, out var copy) ? (T)copy : source;

    public bool Contains(object source) => _map.ContainsKey(source);

    /// <summary>A field value as instantiation copies it: references remapped, arrays, lists, dictionaries and
    /// <see cref="IInstantiateCopy"/> objects copied, delegates rebound to the copies.</summary>
    public object? RemapValue(object? value) => FieldCopier.Remap(value, this);
}
