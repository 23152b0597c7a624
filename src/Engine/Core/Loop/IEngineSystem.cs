namespace Storyloom.Engine;

/// <summary>A per-frame service of the engine (rendering, tweens, physics...). See <see cref="EngineLoop.AddSystem"/>.</summary>
internal interface IEngineSystem
{
    void Tick();
}
