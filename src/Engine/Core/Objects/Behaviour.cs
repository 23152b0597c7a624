using System.Collections;

namespace Storyloom.Engine;

/// <summary>
/// A component with callbacks. Awake runs when its object is first active in the hierarchy; OnEnable/OnDisable follow
/// the enabled flag and activation; Start runs once before the first Update; OnDestroy when destroyed (only if awoken).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledState; // OnEnable has run without a matching OnDisable
    internal bool StartQueued;
    internal readonly BehaviourTypeInfo TypeInfo;

    protected Behaviour() => TypeInfo = BehaviourTypeInfo.For(GetType());

    /// <summary>Enabled behaviours get Update/LateUpdate/FixedUpdate; disabling keeps routines running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Awoken || OwnerOrNull is not { } owner || !owner.ActiveInHierarchy) return;
            if (value) Lifecycle.Enable(this); else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && OwnerOrNull is { ActiveInHierarchy: true };

    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallQuit() => OnApplicationQuit();

    /// <summary>Starts a routine hosted by this behaviour; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return RoutineScheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    protected internal override void CopyFrom(Component source, InstantiateMap map)
    {
        base.CopyFrom(source, map);
        _enabled = ((Behaviour)source)._enabled;
    }
}
