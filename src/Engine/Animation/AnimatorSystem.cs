namespace Storyloom.Engine;

/// <summary>Steps every live animator once a frame, after the behaviours' Update and the tweens.</summary>
internal static class AnimatorSystem
{
    private static readonly MotionTicker<Animator> s_animators = new(MotionSystems.AnimatorOrder, static (a, unscaled, scaled) => a.Tick(unscaled, scaled));

    internal static void Register(Animator animator) => s_animators.Register(animator);

    internal static void Unregister(Animator animator) => s_animators.Unregister(animator);
}
