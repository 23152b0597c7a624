/*
 * Turns a pointer position into a number between two limits and shows it through the anchors of a
 * fill and a handle. Pointer input goes through SetFromPointer, NormalizedValue and Value to Set,
 * which limits and stores the number, updates the visuals and then raises OnValueChanged.
 */
using System.Numerics;

namespace Storyloom.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the slider; a fill rectangle and a handle follow it.</summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    /// <summary>
    /// Changing a limit neither clamps the stored value nor redraws; the next Set or UpdateVisuals
    /// call takes it into account.
    /// </summary>
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero. Limits 10 and 30 with value 15 give
        // 0.25.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted
        // first; MinValue may be the larger one.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, and before the event, so listeners find the visuals up
        // to date.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0, 1);
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At t 0.25 the fill spans anchors 0..0.25, or 0.75..1 when reversed.
            if (Reversed) min = SetAxis(min, axis, 1 - t); else max = SetAxis(max, axis, t);
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            float at = Reversed ? 1 - t : t;
            var min = SetAxis(HandleRect.AnchorMin, axis, at);
            var max = SetAxis(HandleRect.AnchorMax, axis, at);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
            // Both anchors now share one point on this axis, so a zero position puts the pivot on
            // it. The other axis keeps its layout.
            HandleRect.AnchoredPosition = SetAxis(HandleRect.AnchoredPosition, axis, 0);
        }
    }

    private static Vector2 SetAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        // The fill's anchors are fractions of its parent, so measuring there makes the fill end
        // under the pointer.
        var area = FillRect?.ParentRect ?? RectTransform;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        // Local space starts at the pivot, hence the subtraction: width 200 with r.X -100 and
        // local.X -50 gives 0.25.
        float t = Vertical ? (local.Y - r.Y) / MathF.Max(1e-4f, r.Height) : (local.X - r.X) / MathF.Max(1e-4f, r.Width);
        if (Reversed) t = 1 - t;
        NormalizedValue = Math.Clamp(t, 0, 1);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    /// <summary>
    /// Shows limits and values that were set without a redraw.
    /// </summary>
    protected override void Start() => UpdateVisuals();
}
