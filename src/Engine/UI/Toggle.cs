/*
 * Switches a graphic on and off by click or code and lets a group hold its toggles to one choice.
 * A toggle that goes on stores its state, has the group switch the others off through NotifyOn,
 * and only then calls its own listeners. The group's Releasing flag lifts the ban on switching off
 * while the group itself does so.
 */
namespace Storyloom.Engine.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark or knob).</summary>
    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            // A toggle that joins while on wins over the one already on.
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // The graphic is still refreshed, as it may have been assigned after the last change.
        if (_isOn == value) { ShowGraphic(); return; }
        // A group that forbids switching off keeps its one toggle on.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && !g.Releasing) { ShowGraphic(); return; }
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null) Graphic.Alpha = _isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();
    /// <summary>
    /// True while the group switches toggles off itself; Toggle.Set reads it.
    /// </summary>
    [DontCopy] internal bool Releasing;

    /// <summary>
    /// When false, the last toggle on refuses to go off. The group does not turn one on by itself.
    /// </summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && !_toggles.Any(o => o != t && o.IsOn);

    internal void NotifyOn(Toggle on)
    {
        Releasing = true;
        try
        {
            // Loops over a copy, since listeners may change the list. Setting IsOn calls the
            // others' listeners, even if the new toggle was set without notifying.
            foreach (var t in _toggles.ToArray())
                if (t != on && t.IsOn) t.IsOn = false;
        }
        finally { Releasing = false; }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    /// <summary>
    /// Evaluated lazily, so it reflects the states at the time of enumeration.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        // Lets even the last toggle go off when AllowSwitchOff is false.
        Releasing = true;
        try { foreach (var t in _toggles.ToArray()) t.IsOn = false; }
        finally { Releasing = false; }
    }
}
