namespace Storyloom.Engine.UI;

/// <summary>Base of widget events; copies made by instantiation keep their listeners, bound to the copies.</summary>
public abstract class UIEventBase
{
    internal abstract UIEventBase CloneFor(InstantiateMap map);
}

/// <summary>A widget event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke() => SafeEvents.Raise(_listeners, "UI event listener");

    internal override UIEventBase CloneFor(InstantiateMap map) =>
        new UIEvent { _listeners = (Action?)FieldCopier.Remap(_listeners, map) };
}

/// <summary>A widget event with a value (a toggle's state, a slider's value, an input field's text).</summary>
public sealed class UIEvent<T> : UIEventBase
{
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;
    public void RemoveListener(Action<T> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public void Invoke(T value) => SafeEvents.Raise(_listeners, value, "UI event listener");

    internal override UIEventBase CloneFor(InstantiateMap map) =>
        new UIEvent<T> { _listeners = (Action<T>?)FieldCopier.Remap(_listeners, map) };
}
