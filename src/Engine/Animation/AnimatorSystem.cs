namespace Storyloom.Engine;

/// <summary>Steps every live animator once a frame, after the behaviours' Update and the tweens.</summary>
internal static class AnimatorSystem
{
    private static readonly MotionTicker<Animator> Animators = new(MotionSystems.AnimatorOrder, static (a, unscaled, scaled) => a.Tick(unscaled, scaled));

    internal static void Register(Animator animator) => Animators.Register(animator);

    internal static void Unregister(Animator animator) => Animators.Unregister(animator);
}
