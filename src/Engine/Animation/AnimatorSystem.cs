namespace Storyloom.Engine;

/// <summary>Steps every live animator once a frame, after the behaviours' Update and the tweens.</summary>
internal sealed class AnimatorSystem : IEngineSystem
{
    private static readonly AnimatorSystem Instance = new();
    private static readonly List<Animator> Animators = new();
    private static readonly List<Animator> Snapshot = new();

    static AnimatorSystem() => EngineLoop.OnReset += Animators.Clear;

    internal static void Register(Animator animator)
    {
        MotionSystems.Ensure(Instance, MotionSystems.AnimatorOrder);
        if (!Animators.Contains(animator)) Animators.Add(animator);
    }

    internal static void Unregister(Animator animator) => Animators.Remove(animator);

    public void Tick()
    {
        Snapshot.Clear();
        Snapshot.AddRange(Animators);
        float unscaled = GameTime.UnscaledDeltaTime, scaled = GameTime.DeltaTime;
        foreach (var a in Snapshot)
        {
            if (!a.IsActiveAndEnabled) continue;
            a.Tick(unscaled, scaled);
        }
        Snapshot.Clear();
    }
}
