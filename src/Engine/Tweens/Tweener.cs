/*
 * Animates one value through a getter and a setter, with TweenOps doing the arithmetic. The
 * settings only store flags; Begin turns them into StartValue and EndValue when Goto first gets
 * past the delay, and Render then writes a value on each Goto. Changing relative or from settings
 * after Begin therefore has no effect on the values in use.
 */
namespace Storyloom.Engine;

/// <summary>A tween of one value between a start (read when the tween begins) and an end value.</summary>
public class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenOps<T> _ops;
    private readonly T _endArgument;
    private bool _relative;
    private bool _from;
    private bool _hasFromValue;
    private T _fromValue = default!;

    public T StartValue { get; private set; } = default!;
    public T EndValue { get; private set; } = default!;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenOps<T> ops)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(ops);
        // Negating the comparison also rejects NaN, which a plain duration < 0 test would let
        // through.
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be a finite number of seconds, 0 or more.");
        _getter = getter;
        _setter = setter;
        _ops = ops;
        _endArgument = end;
        Duration = duration;
    }

    internal void SetRelativeCore(bool relative) => _relative = relative;

    internal void SetFromCore(bool hasValue, T value)
    {
        _from = true;
        _hasFromValue = hasValue;
        _fromValue = value;
    }

    protected override void Begin()
    {
        // Read after the delay, so changes made to the value during the delay are picked up.
        T current = _getter();
        T end = _relative ? _ops.Add(current, _endArgument) : _endArgument;
        if (_from && !_hasFromValue)
        {
            // Plays from the end argument back to the current value.
            StartValue = end;
            EndValue = current;
        }
        else if (_from)
        {
            StartValue = _relative ? _ops.Add(current, _fromValue) : _fromValue;
            EndValue = end;
            // Written here because Goto runs the start callback between Begin and the first
            // Render, so that callback already sees the start value.
            _setter(StartValue);
        }
        else
        {
            StartValue = current;
            EndValue = end;
        }
    }

    protected override void Render(float progress, float eased, int loop)
    {
        T start = StartValue, end = EndValue;
        // Shifts both ends by the distance of the loops already done: from 10 to 15, loop 2 has
        // offset 10 and runs from 20 to 25.
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            T offset = _ops.Scale(_ops.Subtract(EndValue, StartValue), loop);
            start = _ops.Add(start, offset);
            end = _ops.Add(end, offset);
        }
        // Tests raw progress, since an eased value can reach 1 mid-loop. The exact ends bypass
        // ValueAt, so they hold whatever an override computes.
        _setter(progress >= 1f ? end : progress <= 0f ? start : ValueAt(start, end, progress, eased));
    }

    /// <summary>The value at a point of one loop; custom tweens (jump, punch) override this.</summary>
    protected virtual T ValueAt(T start, T end, float progress, float eased) => _ops.Lerp(start, end, eased);

    protected TweenOps<T> Ops => _ops;
}
