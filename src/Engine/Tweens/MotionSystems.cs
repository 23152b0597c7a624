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

/// <summary>The behaviours one motion system steps each frame with the unscaled and scaled frame times. It steps a
/// copy of the list, so behaviours added or removed meanwhile do not disturb the pass; a reset forgets them all.</summary>
internal sealed class MotionTicker<T> : IEngineSystem where T : Behaviour
{
    private readonly int _order;
    private readonly Action<T, float, float> _tick;
    private readonly List<T> _items = new();
    private readonly List<T> _snapshot = new();

    internal MotionTicker(int order, Action<T, float, float> tick)
    {
        _order = order;
        _tick = tick;
        EngineLoop.OnReset += _items.Clear;
    }

    internal IReadOnlyList<T> All => _items;

    internal void Register(T item)
    {
        MotionSystems.Ensure(this, _order);
        if (!_items.Contains(item)) _items.Add(item);
    }

    internal void Unregister(T item) => _items.Remove(item);

    public void Tick()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_items);
        float unscaled = GameTime.UnscaledDeltaTime, scaled = GameTime.DeltaTime;
        foreach (var item in _snapshot)
            if (item.IsActiveAndEnabled) _tick(item, unscaled, scaled);
        _snapshot.Clear();
    }
}
