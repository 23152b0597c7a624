using System.Numerics;

namespace Storyloom.Engine;

/// <summary>A key of an animated value; <see cref="Ease"/> shapes the segment that leads into this key.</summary>
public readonly record struct Key<T>(float Time, T Value, Ease Ease = Ease.Linear);

/// <summary>
/// An animation written in code: tracks of values on the animator's object or its descendants (addressed by a
/// path of child names separated by '/', "" for the object itself) and events at given times.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<ClipEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" needs a positive length in seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }

    // Lists, not interfaces: the animator walks them every frame without allocating.
    internal List<ClipTrack> Tracks => _tracks;
    internal List<ClipEvent> Events => _events;

    public AnimationClip LocalPosition(string path, params Key<Vector3>[] keys) =>
        Add(new ValueTrack<Vector3>(path, "position", keys, TweenOps.Vector3, (o, v) => o.Transform.LocalPosition = v));

    public AnimationClip LocalScale(string path, params Key<Vector3>[] keys) =>
        Add(new ValueTrack<Vector3>(path, "scale", keys, TweenOps.Vector3, (o, v) => o.Transform.LocalScale = v));

    /// <summary>Local Euler rotation in degrees.</summary>
    public AnimationClip LocalRotation(string path, params Key<Vector3>[] keys) =>
        Add(new ValueTrack<Vector3>(path, "rotation", keys, TweenOps.Vector3, (o, v) => o.Transform.LocalRotation = v));

    /// <summary>Opacity of the object's canvas group, else its image or label, else its sprite renderer, else an
    /// <see cref="IHasAlpha"/> component.</summary>
    public AnimationClip Alpha(string path, params Key<float>[] keys) =>
        Add(new ValueTrack<float>(path, "alpha", keys, TweenOps.Float, WidgetAccess.SetAlpha));

    /// <summary>Colour of the object's image or label, else its sprite renderer, else an <see cref="IHasColor"/>.</summary>
    public AnimationClip Color(string path, params Key<Color>[] keys) =>
        Add(new ValueTrack<Color>(path, "color", keys, TweenOps.Color, WidgetAccess.SetColor));

    /// <summary>Swaps the picture of the object's image or sprite renderer at the keys' times.</summary>
    public AnimationClip Sprite(string path, params Key<Sprite?>[] keys) =>
        Add(new StepTrack<Sprite?>(path, "sprite", keys, WidgetAccess.SetSprite));

    /// <summary>Anchored position of a UI rectangle (canvas units).</summary>
    public AnimationClip AnchoredPosition(string path, params Key<Vector2>[] keys) =>
        Add(new ValueTrack<Vector2>(path, "anchoredPosition", keys, TweenOps.Vector2, (o, v) => { if (o.Transform is UI.RectTransform r) r.AnchoredPosition = v; }));

    /// <summary>Size delta of a UI rectangle.</summary>
    public AnimationClip SizeDelta(string path, params Key<Vector2>[] keys) =>
        Add(new ValueTrack<Vector2>(path, "sizeDelta", keys, TweenOps.Vector2, (o, v) => { if (o.Transform is UI.RectTransform r) r.SizeDelta = v; }));

    /// <summary>The object's active flag, switched at the keys' times.</summary>
    public AnimationClip Active(string path, params Key<bool>[] keys) =>
        Add(new StepTrack<bool>(path, "active", keys, (o, v) => { if (o.ActiveSelf != v) o.SetActive(v); }));

    /// <summary>Any value set through a setter, interpolated between keys.</summary>
    public AnimationClip Value<T>(string path, string property, Action<SceneObject, T> setter, TweenOps<T> ops, params Key<T>[] keys) =>
        Add(new ValueTrack<T>(path, property, keys, ops, setter));

    /// <summary>A float set through a setter.</summary>
    public AnimationClip Value(string path, string property, Action<SceneObject, float> setter, params Key<float>[] keys) =>
        Add(new ValueTrack<float>(path, property, keys, TweenOps.Float, setter));

    /// <summary>Any value that changes in steps (a sprite swap, a text, a flag) at the keys' times.</summary>
    public AnimationClip Steps<T>(string path, string property, Action<SceneObject, T> setter, params Key<T>[] keys) =>
        Add(new StepTrack<T>(path, property, keys, setter));

    /// <summary>Calls <paramref name="action"/> when the clip's time passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, Action<Animator> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _events.Add(new ClipEvent(CheckTime(time), action, null, null));
        return this;
    }

    /// <summary>Calls the method named <paramref name="method"/> (no parameter, or one taking
    /// <paramref name="argument"/>) on every behaviour of the animator's object that has it.</summary>
    public AnimationClip Event(float time, string method, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        _events.Add(new ClipEvent(CheckTime(time), null, method, argument));
        return this;
    }

    private float CheckTime(float time)
    {
        if (!(time >= 0f) || time > Length)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event time must be within clip \"{Name}\" (0 to {Length} s).");
        return time;
    }

    private AnimationClip Add(ClipTrack track)
    {
        foreach (var t in _tracks)
            if (t.Path == track.Path && t.Property == track.Property)
                throw new ArgumentException($"Clip \"{Name}\" already animates {track.Property} of \"{track.Path}\".");
        _tracks.Add(track);
        return this;
    }
}

internal sealed record ClipEvent(float Time, Action<Animator>? Action, string? Method, object? Argument);

internal abstract class ClipTrack
{
    protected ClipTrack(string path, string property)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path.Trim('/');
        Property = property;
    }

    public string Path { get; }
    public string Property { get; }

    /// <summary>Applies the value at <paramref name="time"/>; when <paramref name="blendFrom"/> (the same property in
    /// the state being left) is given, blends from it by <paramref name="weight"/>.</summary>
    public abstract void Apply(SceneObject target, float time, ClipTrack? blendFrom, float blendFromTime, float weight);

    protected static void CheckKeys<T>(Key<T>[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        for (int i = 0; i < keys.Length; i++)
        {
            if (!(keys[i].Time >= 0f)) throw new ArgumentOutOfRangeException(nameof(keys), keys[i].Time, "Key times must be 0 or more.");
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Keys must be in time order.", nameof(keys));
        }
    }
}

internal sealed class ValueTrack<T> : ClipTrack
{
    private readonly Key<T>[] _keys;
    private readonly TweenOps<T> _ops;
    private readonly Action<SceneObject, T> _setter;

    public ValueTrack(string path, string property, Key<T>[] keys, TweenOps<T> ops, Action<SceneObject, T> setter) : base(path, property)
    {
        CheckKeys(keys);
        _keys = (Key<T>[])keys.Clone();
        _ops = ops ?? throw new ArgumentNullException(nameof(ops));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public T Sample(float time)
    {
        var k = _keys;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        return _ops.Lerp(a.Value, b.Value, Easing.Evaluate(b.Ease, (time - a.Time) / span));
    }

    public override void Apply(SceneObject target, float time, ClipTrack? blendFrom, float blendFromTime, float weight)
    {
        T value = Sample(time);
        if (blendFrom is ValueTrack<T> from && weight < 1f)
            value = _ops.Lerp(from.Sample(blendFromTime), value, weight);
        _setter(target, value);
    }
}

internal sealed class StepTrack<T> : ClipTrack
{
    private readonly Key<T>[] _keys;
    private readonly Action<SceneObject, T> _setter;

    public StepTrack(string path, string property, Key<T>[] keys, Action<SceneObject, T> setter) : base(path, property)
    {
        CheckKeys(keys);
        _keys = (Key<T>[])keys.Clone();
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public T Sample(float time)
    {
        var k = _keys;
        int i = 0;
        while (i + 1 < k.Length && k[i + 1].Time <= time) i++;
        return k[i].Value;
    }

    public override void Apply(SceneObject target, float time, ClipTrack? blendFrom, float blendFromTime, float weight)
    {
        // Steps do not blend: the state being left holds them until the blend is half way.
        if (blendFrom is StepTrack<T> from && weight < 0.5f) _setter(target, from.Sample(blendFromTime));
        else _setter(target, Sample(time));
    }
}
