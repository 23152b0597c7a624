/*
 * Builds tweens that animate a transform's position, rotation or scale by reading and writing its
 * properties through lambdas. Plain shortcuts go through Tween.To, while jumps and punches use two
 * private tweeners whose ValueAt shapes the path itself. Every factory hands its tween to Bind,
 * which sets the target that KillTweens later matches and the link to the scene object. Callers
 * can keep chaining settings on the returned tween or place it in a Sequence before it starts.
 */
using System.Numerics;

namespace Storyloom.Engine;

/// <summary>Tween shortcuts for transforms. Each tween targets the transform (for <see cref="Tween.KillAll(object, bool)"/>)
/// and ends quietly when its object is destroyed.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 worldEnd, float duration) =>
        Bind(Tween.To(() => transform.Position, v => transform.Position = v, worldEnd, duration), transform);

    /// <summary>
    /// Each write re-reads the position and replaces only X, so tweens on other axes can run at the
    /// same time without overwriting each other.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform transform, float worldX, float duration) =>
        Bind(Tween.To(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, worldX, duration), transform);

    public static Tweener<float> TweenMoveY(this Transform transform, float worldY, float duration) =>
        Bind(Tween.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, worldY, duration), transform);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 localEnd, float duration) =>
        Bind(Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, localEnd, duration), transform);

    public static Tweener<float> TweenLocalMoveX(this Transform transform, float x, float duration) =>
        Bind(Tween.To(() => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, x, duration), transform);

    public static Tweener<float> TweenLocalMoveY(this Transform transform, float y, float duration) =>
        Bind(Tween.To(() => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, y, duration), transform);

    /// <summary>
    /// Animates z as well; the float overload instead captures the current z as its end value when
    /// it is called.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Bind(Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);

    /// <summary>Uniform scale on x and y; z is left as it is.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        Bind(Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, new Vector3(end, end, transform.LocalScale.Z), duration), transform);

    /// <summary>Local Euler rotation in degrees; the angles are tweened as numbers, so -360 turns once clockwise.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform transform, Vector3 endEuler, float duration) =>
        Bind(Tween.To(() => transform.LocalRotation, v => transform.LocalRotation = v, endEuler, duration), transform);

    /// <summary>Local rotation about z in degrees.</summary>
    public static Tweener<float> TweenRotateZ(this Transform transform, float endDegrees, float duration) =>
        Bind(Tween.To(() => transform.LocalRotation.Z, z => transform.LocalRotation = transform.LocalRotation with { Z = z }, endDegrees, duration), transform);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>
    /// (along +y), landing exactly on the end.</summary>
    public static Tweener<Vector3> TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration, bool local = false)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "At least one jump.");
        // Getter and setter follow the same flag, so the start is read in the space that is
        // written; the end must be given in that space too.
        Func<Vector3> get = local ? () => transform.LocalPosition : () => transform.Position;
        Action<Vector3> set = local ? v => transform.LocalPosition = v : v => transform.Position = v;
        // Linear is only the default: a later SetEase, as in Motion.FlyTo, changes the travel
        // towards the end but not the timing of the hops, which follow raw progress.
        return Bind(new JumpTweener(get, set, end, duration, power, jumps), transform).SetEase(Ease.Linear);
    }

    /// <summary>Shakes the local position by <paramref name="punch"/> and settles back where it started.</summary>
    public static Tweener<Vector3> TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(new PunchTweener(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity), transform);

    /// <summary>
    /// The punch is added to the starting scale, not multiplied: from 1, a punch of 0.2 with the
    /// default vibrato first peaks near 1.19.
    /// </summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(new PunchTweener(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity), transform);

    public static Tweener<Vector3> TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(new PunchTweener(() => transform.LocalRotation, v => transform.LocalRotation = v, punch, duration, vibrato, elasticity), transform);

    /// <summary>Kills the tweens started on this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.KillAll(transform, complete);

    /// <summary>
    /// Generic so that the concrete tweener type survives the chain and callers keep its typed
    /// result.
    /// </summary>
    private static T Bind<T>(T tween, Transform transform) where T : Tween =>
        tween.SetTarget(transform).SetLink(transform.SceneObject);

    private sealed class JumpTweener : Tweener<Vector3>
    {
        private readonly float _power;
        /// <summary>
        /// At least 1, as checked by TweenJump.
        /// </summary>
        private readonly int _jumps;

        public JumpTweener(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, float power, int jumps)
            : base(get, set, end, duration, TweenOps.Vector3)
        {
            _power = power;
            _jumps = jumps;
        }

        /// <summary>
        /// Travel uses the eased value and height uses raw progress, so hops take equal time under
        /// any ease.
        /// </summary>
        protected override Vector3 ValueAt(Vector3 start, Vector3 end, float progress, float eased)
        {
            float p = progress * _jumps;
            // The fraction is 0 at each landing, including progress 1, so no height is left over
            // at the end.
            float hop = p - MathF.Floor(p);
            // The product hop * (1 - hop) peaks at 0.25, so the factor 4 makes the peak exactly
            // the power. With 2 jumps at progress 0.25, p is 0.5, hop is 0.5 and the added height
            // is the full power.
            return Vector3.Lerp(start, end, eased) + new Vector3(0f, _power * 4f * hop * (1f - hop), 0f);
        }
    }

    private sealed class PunchTweener : Tweener<Vector3>
    {
        private readonly Vector3 _punch;
        private readonly int _vibrato;
        private readonly float _elasticity;

        public PunchTweener(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
            : base(get, set, Vector3.Zero, duration, TweenOps.Vector3)
        {
            _punch = punch;
            // Counts half waves over the duration; at least one is needed, since zero would give
            // no movement.
            _vibrato = Math.Max(1, vibrato);
            // At 0 the swings against the punch vanish; at 1 they keep their full size.
            _elasticity = Math.Clamp(elasticity, 0f, 1f);
            // The end passed to the base is zero, so as a relative value it means no net change
            // rather than a move to zero.
            SetRelativeCore(true);
            SetEaseCore(Ease.Linear);
        }

        /// <summary>
        /// Ignores the end: the fade factor reaches 0 when eased is 1, which returns the value to
        /// its start.
        /// </summary>
        protected override Vector3 ValueAt(Vector3 start, Vector3 end, float progress, float eased)
        {
            // A decaying sine: the first swing goes along the punch, swings back are damped by the elasticity.
            float wave = MathF.Sin(eased * _vibrato * MathF.PI);
            // With vibrato 10 and elasticity 0.5, eased 0.15 gives a sine of -1, halved to -0.5,
            // then faded by 0.85 to -0.425 of the punch.
            if (wave < 0f) wave *= _elasticity;
            return start + _punch * (wave * (1f - eased));
        }
    }
}
