namespace Storyloom.Engine;

public enum LoadMode
{
    /// <summary>Unloads every loaded scene first; only objects kept across loads survive.</summary>
    Single,
    /// <summary>Adds the scene to those already loaded.</summary>
    Additive,
}
