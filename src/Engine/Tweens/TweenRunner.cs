/*
 * Holds the list of living tweens and moves them all forward on each Tick. The Tween constructor
 * calls Add, which also registers the shared instance with MotionSystems; Update then hands each
 * tween its delta and drops the killed ones afterwards.
 */
namespace Storyloom.Engine;

/// <summary>Advances every top-level tween once a frame (game or real time) and removes finished ones.</summary>
internal sealed class TweenRunner : IEngineSystem
{
    private static readonly TweenRunner s_instance = new();

    static TweenRunner() => EngineLoop.OnReset += Clear;

    public void Tick() => Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);

    private static readonly List<Tween> s_active = new();
    private static readonly List<Tween> s_snapshot = new();

    internal static int Count
    {
        get
        {
            int n = 0;
            foreach (var t in s_active) if (!t.IsKilled) n++;
            return n;
        }
    }

    internal static void Add(Tween tween)
    {
        EnsureHooked();
        s_active.Add(tween);
    }

    internal static void Remove(Tween tween) => s_active.Remove(tween);

    /// <summary>
    /// Runs lazily over the live list, so callers that kill or create tweens while looping must
    /// copy it first, as KillAll does.
    /// </summary>
    internal static IEnumerable<Tween> All()
    {
        foreach (var t in s_active) if (!t.IsKilled) yield return t;
    }

    internal static void Update(float scaledDelta, float unscaledDelta)
    {
        // Callbacks run by Advance may create tweens and so grow the live list; looping over a
        // copy keeps the enumeration valid.
        s_snapshot.Clear();
        s_snapshot.AddRange(s_active);
        foreach (var tween in s_snapshot)
        {
            tween.Advance(tween.IgnoreTimeScale ? unscaledDelta : scaledDelta);
        }
        s_active.RemoveAll(t => t.IsKilled);
        s_snapshot.Clear();
    }

    internal static void Clear()
    {
        s_active.Clear();
        s_snapshot.Clear();
    }

    private static void EnsureHooked() => MotionSystems.Ensure(s_instance, MotionSystems.TweenOrder);
}
