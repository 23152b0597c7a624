namespace Storyloom.Engine;

/// <summary>A component field that instantiation leaves at its default in the copy (caches, runtime-only state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontCopyAttribute : Attribute
{
}
