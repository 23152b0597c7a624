namespace Storyloom.Engine;

/// <summary>Registers the motion systems with the engine loop on first use, and again after a reset drops them.</summary>
internal static class MotionSystems
{
    internal const int TweenOrder = 100;
    internal const int AnimatorOrder = 200;
    internal const int ParticleOrder = 300;
    internal const int AudioOrder = 400;

    internal static void Ensure(IEngineSystem system, int order, EngineStage stage = EngineStage.Update)
    {
        if (!EngineLoop.HasSystem(system)) EngineLoop.AddSystem(system, order, stage);
    }
}
