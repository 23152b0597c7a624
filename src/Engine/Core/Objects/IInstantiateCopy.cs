namespace Storyloom.Engine;

/// <summary>
/// A plain object held in a component field that instantiation should copy rather than share (event lists, mutable
/// data). <see cref="CopyFor"/> returns the copy, using the map to point references at the copied tree.
/// </summary>
public interface IInstantiateCopy
{
    object CopyFor(InstantiateMap map);
}
