namespace Storyloom.Engine;

/// <summary>Advances every top-level tween once a frame (game or real time) and removes finished ones.</summary>
internal sealed class TweenRunner : IEngineSystem
{
    private static readonly TweenRunner Instance = new();

    static TweenRunner() => EngineLoop.OnReset += Clear;

    public void Tick() => Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);

    private static readonly List<Tween> Active = new();
    private static readonly List<Tween> Snapshot = new();

    internal static int Count
    {
        get
        {
            int n = 0;
            foreach (var t in Active) if (!t.IsKilled) n++;
            return n;
        }
    }

    internal static void Add(Tween tween)
    {
        EnsureHooked();
        Active.Add(tween);
    }

    internal static void Remove(Tween tween) => Active.Remove(tween);

    internal static IEnumerable<Tween> All()
    {
        foreach (var t in Active) if (!t.IsKilled) yield return t;
    }

    internal static void Update(float scaledDelta, float unscaledDelta)
    {
        Snapshot.Clear();
        Snapshot.AddRange(Active);
        foreach (var tween in Snapshot)
        {
            tween.Advance(tween.IgnoreTimeScale ? unscaledDelta : scaledDelta);
        }
        Active.RemoveAll(t => t.IsKilled);
        Snapshot.Clear();
    }

    internal static void Clear()
    {
        Active.Clear();
        Snapshot.Clear();
    }

    private static void EnsureHooked() => MotionSystems.Ensure(Instance, MotionSystems.TweenOrder);
}
