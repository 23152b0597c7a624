namespace Storyloom.Tools.Tests;

/// <summary>
/// Test classes that use the engine's process-wide state (the loaded-bundle registry, a headless run that resets
/// it) run one after another, never beside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class EngineStateCollection
{
    public const string Name = "Engine state";
}
