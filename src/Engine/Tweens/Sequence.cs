namespace Storyloom.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline. Append puts an item after everything so far, Join runs it
/// with the item appended last, Insert places it at a time. The sequence drives its items; they cannot be
/// paused or killed on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Item
    {
        public Item(float at, Tween? tween, Action? callback) { At = at; Tween = tween; Callback = callback; }
        public float At { get; }
        public Tween? Tween { get; }
        public Action? Callback { get; }
    }

    private readonly List<Item> _items = new();
    private float _lastAppendAt;
    private float _cursor = -1f;
    private int _cursorLoop = -1;
    private bool _running;

    public Sequence() => SetEaseCore(Ease.Linear);

    public Sequence Append(Tween tween) => Place(Duration, tween, isAppend: true);

    public Sequence Join(Tween tween) => Place(_lastAppendAt, tween, isAppend: false);

    public Sequence Insert(float atSeconds, Tween tween) => Place(Math.Max(0f, atSeconds), tween, isAppend: false);

    /// <summary>Puts a tween before everything added so far.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.FullDuration);
        _items.Insert(0, new Item(0f, tween, null));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        ThrowIfStarted();
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        float at = Math.Max(0f, atSeconds);
        _items.Add(new Item(at, null, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    private Sequence Place(float at, Tween tween, bool isAppend)
    {
        Adopt(tween);
        _items.Add(new Item(at, tween, null));
        if (isAppend) _lastAppendAt = at;
        Duration = Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.IsKilled) throw new InvalidOperationException("The tween was killed.");
        if (tween.HasStarted) throw new InvalidOperationException("The tween has already started; add tweens to a sequence when you create them.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween inside a sequence cannot loop forever.");
        TweenRunner.Remove(tween);
        tween.Parent = this;
    }

    private void Shift(float by)
    {
        for (int i = 0; i < _items.Count; i++) _items[i] = new Item(_items[i].At + by, _items[i].Tween, _items[i].Callback);
        _lastAppendAt += by;
        Duration += by;
    }

    private void ThrowIfStarted()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    protected override void Begin() { }

    protected override void Render(float progress, float eased, int loop)
    {
        if (_running) return; // a callback rendered the sequence again
        _running = true;
        try
        {
            float target = progress >= 1f ? Duration : eased * Duration;
            if (_cursorLoop >= 0 && loop != _cursorLoop)
            {
                // Finish the loop we were in (firing what lies on the way), then start the new one.
                bool wasBackwards = LoopType == LoopType.Yoyo && (_cursorLoop & 1) == 1;
                MoveTo(wasBackwards ? 0f : Duration);
                if (LoopType != LoopType.Yoyo) Rewind();
            }
            _cursorLoop = loop;
            MoveTo(target);
        }
        finally
        {
            _running = false;
        }
    }

    [ThreadStatic] private static int s_rewinding;

    internal override void Rewound()
    {
        s_rewinding++;
        try
        {
            SafeGoto(0f);
        }
        finally
        {
            s_rewinding--;
        }
        _cursor = -1f; // replays fire their callbacks from the start again
        _cursorLoop = -1;
    }

    private void Rewind()
    {
        // Restarting a loop puts everything back silently: callbacks fire only when played through.
        s_rewinding++;
        try
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var t = _items[i].Tween;
                if (t != null && t.HasStarted && !t.LinkGone()) t.Goto(0f);
            }
        }
        finally
        {
            s_rewinding--;
        }
        _cursor = -1f; // before the start, so callbacks at 0 fire again

    }

    private void MoveTo(float target)
    {
        float from = _cursor;
        if (target >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Tween is { } t)
                {
                    // At the sequence's end every item is at its own end, whatever the float sums say.
                    float local = target >= Duration ? float.MaxValue : target - item.At;
                    if (local < 0f && !t.HasStarted) continue;
                    if (t.LinkGone()) continue;
                    t.Goto(Math.Clamp(local, 0f, t.FullDuration));
                }
                else if (item.At > from && item.At <= target && s_rewinding == 0)
                {
                    item.Callback!();
                }
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween is { } t)
                {
                    if (!t.HasStarted || t.LinkGone()) continue;
                    t.Goto(Math.Clamp(target - item.At, 0f, t.FullDuration));
                }
                else if (item.At <= from && item.At > target && s_rewinding == 0)
                {
                    item.Callback!();
                }
            }
        }
        _cursor = target;
    }
}
