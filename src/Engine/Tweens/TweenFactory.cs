using System.Numerics;

namespace Storyloom.Engine;

public abstract partial class Tween
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, TweenOps.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, TweenOps.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, TweenOps.Vector3);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        new(getter, setter, end, duration, TweenOps.Vector4);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, TweenOps.Color);

    /// <summary>A tween of any value type given its arithmetic.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenOps<T> ops) =>
        new(getter, setter, end, duration, ops);

    /// <summary>A value from 0 to 1 handed to <paramref name="onValue"/>: for effects with no single property.</summary>
    public static Tweener<float> Virtual(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return new Tweener<float>(() => v, x => { v = x; onValue(x); }, to, duration, TweenOps.Float);
    }

    /// <summary>Waits, then calls <paramref name="callback"/>.</summary>
    public static Sequence DelayedCall(float seconds, Action callback) => new Sequence().AppendInterval(seconds).AppendCallback(callback);

    public static Sequence Sequence() => new();

    /// <summary>Kills every tween whose target is <paramref name="target"/> (the transform, widget or object the
    /// shortcut was called on); returns how many.</summary>
    public static int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var found = TweenRunner.All().Where(t => ReferenceEquals(t.Target, target)).ToList();
        foreach (var t in found) t.Kill(complete);
        return found.Count;
    }

    /// <summary>Kills every running tween.</summary>
    public static int KillAll(bool complete = false)
    {
        var found = TweenRunner.All().ToList();
        foreach (var t in found) t.Kill(complete);
        return found.Count;
    }

    public static bool IsTweening(object target) => TweenRunner.All().Any(t => ReferenceEquals(t.Target, target) && t.IsPlaying);
}

/// <summary>Fluent configuration; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.SetDelayCore(seconds); return tween; }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: forever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.SetEaseCore(ease); return tween; }

    /// <summary>A custom curve from progress 0..1 to eased progress (0 and 1 are always kept exact).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween { tween.SetEaseCore(curve); return tween; }

    /// <summary>Runs on real time: keeps moving when the time scale is 0.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.SetIgnoreTimeScaleCore(ignore);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.SetTargetCore(target); return tween; }

    /// <summary>Ends the tween quietly (no completion callback) once <paramref name="owner"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject? owner) where T : Tween { tween.SetLinkCore(owner); return tween; }

    /// <summary>The end value is added to the value the tween starts from.</summary>
    public static Tweener<TV> SetRelative<TV>(this Tweener<TV> tween, bool relative = true)
    {
        tween.SetRelativeCore(relative);
        return tween;
    }

    /// <summary>Plays from the end argument back to the current value.</summary>
    public static Tweener<TV> From<TV>(this Tweener<TV> tween)
    {
        tween.SetFromCore(false, default!);
        return tween;
    }

    /// <summary>Starts at <paramref name="from"/> (added to the current value when relative) instead of the
    /// current value.</summary>
    public static Tweener<TV> From<TV>(this Tweener<TV> tween, TV from)
    {
        tween.SetFromCore(true, from);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.AddOnStart(action); return tween; }
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.AddOnUpdate(action); return tween; }
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.AddOnStepComplete(action); return tween; }
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.AddOnComplete(action); return tween; }
    public static T OnKill<T>(this T tween, Action action) where T : Tween { tween.AddOnKill(action); return tween; }

    public static T Paused<T>(this T tween) where T : Tween { tween.Pause(); return tween; }
}
