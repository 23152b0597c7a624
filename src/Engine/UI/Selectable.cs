namespace Storyloom.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Colour multipliers of a selectable's states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.74f, 0.80f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of interactive widgets: interactable switch (also off under a non-interactable canvas group), state
/// tint of a target graphic applied at once (a press shows in the same frame), hover and press tracking.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    [DontCopy] private bool _pressed, _hovered;

    /// <summary>The graphic tinted by the state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshTint(); }
    }

    /// <summary>Interactable and not under a group that switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        return CanvasGroup.Effective(SceneObject).Interactable;
    }

    public bool IsPressed => _pressed;
    public bool IsHovered => _hovered;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : _hovered ? SelectionState.Highlighted : SelectionState.Normal;

    protected Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    /// <summary>Applies the state's tint to the target graphic.</summary>
    public void RefreshTint()
    {
        if (Target is not { } g) return;
        g.StateTint = State switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
    }

    protected override void OnEnable() => RefreshTint();
    protected override void OnDisable() { _pressed = _hovered = false; RefreshTint(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData e) { _hovered = true; RefreshTint(); }
    public virtual void OnPointerExit(PointerEventData e) { _hovered = false; RefreshTint(); }

    protected override void LateUpdate() => RefreshTint(); // groups and interactable may change from outside
}

/// <summary>A button: <see cref="OnClick"/> on a click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code (as a tap would, when interactable).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}
