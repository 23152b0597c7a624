/*
 * Scrolls by moving the content's AnchoredPosition while the viewport stays put. The drag and
 * wheel handlers move the content at once; Tick, run from LateUpdate, springs it back from an
 * overshoot, carries it on by Velocity and, during a drag, measures that Velocity for the release.
 * Drag, wheel and Tick all ask CalculateOffset for the correction at the edges and write through
 * SetContentPosition, which raises OnValueChanged. OnDrag and OnEndDrag do nothing until
 * OnBeginDrag has set _dragging.
 */
using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>
/// Unrestricted has no edges, Elastic lets a drag pass them against growing resistance and then
/// springs back, Clamped stops at them.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and the wheel, with inertia and elastic edges; the
/// viewport clips its children. Begin, drag and end are also raised as events with each event's delta (a
/// snapping carousel listens to them).
/// </summary>
public class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [DontCopy] private bool _dragging;
    /// <summary>
    /// _pointerStartLocal (in viewport space) and _contentStart stay fixed for a whole drag, so
    /// errors do not add up; _prevPosition is where the last Tick left the content.
    /// </summary>
    [DontCopy] private Vector2 _pointerStartLocal, _contentStart, _prevPosition;
    /// <summary>
    /// False until a Tick has stored _prevPosition, so no speed is measured against a stale
    /// position after enabling.
    /// </summary>
    [DontCopy] private bool _hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The clipping window; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds an elastic overshoot takes to settle back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    /// <summary>Clip the content to the viewport (adds a mask on the viewport when it has none).</summary>
    public bool ClipContent { get; set; } = true;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging => _dragging;

    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();
    public UIEvent<PointerEventData> OnBeginDragEvent { get; private set; } = new();
    public UIEvent<PointerEventData> OnDragEvent { get; private set; } = new();
    public UIEvent<PointerEventData> OnEndDragEvent { get; private set; } = new();

    private RectTransform View => Viewport ?? RectTransform;

    protected override void Start()
    {
        // A mask already there keeps its settings. ClipContent is read only here, so set it before
        // Start runs.
        if (ClipContent && View.SceneObject.GetComponent<Mask>() is null)
        {
            var m = View.SceneObject.AddComponent<Mask>();
            m.ShowMaskGraphic = true;
        }
    }

    /// <summary>The content's rectangle in the viewport's space.</summary>
    private Rect ContentBounds()
    {
        if (Content is null) return default;
        var r = Content.Rect;
        var lp = Content.LocalPosition;
        var s = Content.LocalScale;
        var pos = new Vector2(lp.X, lp.Y);
        // Content usually sits directly in the viewport; otherwise convert through world space.
        if (Content.Parent != View)
        {
            // Corners 0 and 2 are opposite, so their minimum and maximum give the box as long as
            // the content is not rotated relative to the viewport.
            Span<Vector2> c = stackalloc Vector2[4];
            Content.GetWorldCorners(c);
            View.ScreenToLocal(c[0], out var a);
            View.ScreenToLocal(c[2], out var b);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
        // The rectangle is scaled about the pivot: width 200, pivot 0.5 and scale 2 at x 10 run
        // from 10 - 200 = -190 to 210.
        return new Rect(pos.X + r.X * s.X, pos.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
    }

    /// <summary>How far the content must move (per axis) to be back inside its bounds after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var vb = View.Rect;
        var cb = ContentBounds();
        var off = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float cmin = axis == 0 ? cb.XMin : cb.YMin, cmax = axis == 0 ? cb.XMax : cb.YMax;
            float vmin = axis == 0 ? vb.XMin : vb.YMin, vmax = axis == 0 ? vb.XMax : vb.YMax;
            float size = cmax - cmin, vsize = vmax - vmin;
            if (size < vsize)
            {
                // Smaller content behaves as if it filled the viewport around its pivot.
                float piv = axis == 0 ? Content.Pivot.X : Content.Pivot.Y;
                // With 40 units of content in a 100-unit viewport and pivot 1, all 60 missing
                // units are added at the low end, so the content rests against the top or right
                // edge; pivot 0.5 centres it.
                float diff = vsize - size;
                cmin -= diff * piv; cmax += diff * (1 - piv);
            }
            float d = axis == 0 ? delta.X : delta.Y;
            cmin += d; cmax += d;
            float o = 0;
            // A viewport of 0..100 and content of 10..210 give -10. Size is at least the
            // viewport's by now, so both edges cannot be short at once. The 0.001 margin keeps
            // rounding errors from counting as an overshoot.
            if (cmin > vmin + 0.001f) o = vmin - cmin;
            else if (cmax < vmax - 0.001f) o = vmax - cmax;
            if (axis == 0) off.X = o; else off.Y = o;
        }
        return off;
    }

    /// <summary>
    /// The visible overshoot grows ever more slowly and stays below viewSize: 100 units too far in
    /// a 100-unit view give 100 * (1 - 1 / 1.55), about 35. The floor of 1 avoids dividing by zero
    /// in an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 pos)
    {
        if (Content is null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        // A move that changes nothing, or only a locked axis, calls no listeners.
        if (pos == cur) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        _dragging = true;
        Velocity = Vector2.Zero;
        // Start from the press point so the first movement past the threshold is not lost.
        View.ScreenToLocal(e.PressPosition, out _pointerStartLocal);
        // Taken before the listeners run, so Drag places the content relative to where it stood
        // before them.
        _contentStart = Content.AnchoredPosition;
        OnBeginDragEvent.Invoke(e);
        Drag(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        // Also ends a gesture that began while inactive or was cut off by OnDisable; its later
        // events are not passed on.
        if (!_dragging) return;
        Drag(e.Position);
        OnDragEvent.Invoke(e);
    }

    private void Drag(Vector2 screen)
    {
        if (Content is null || !View.ScreenToLocal(screen, out var local)) return;
        var pos = _contentStart + (local - _pointerStartLocal);
        // CalculateOffset measures from the content's present place, so it is given the step from
        // there, not the whole drag distance. Adding the result puts pos exactly on the edge.
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            var vs = View.Rect.Size;
            // The offset points back inside, so subtracting its damped value pushes outwards: 100
            // too far right gives offset -100, and the content ends about 35 past the edge of a
            // 100-unit view.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, vs.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, vs.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        // Cleared before the event, so listeners see IsDragging as false. Velocity is kept for
        // Tick to coast on.
        _dragging = false;
        OnEndDragEvent.Invoke(e);
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        // Y points up, so a positive ScrollDelta lowers the content and brings what lies above
        // into view. The wheel moves sideways only when horizontal is the sole enabled axis.
        var delta = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        if (!Vertical && Horizontal) delta = new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        var pos = Content.AnchoredPosition + delta;
        // Elastic is held at the edge too: the wheel makes no overshoot.
        if (MovementType == MovementType.Clamped || MovementType == MovementType.Elastic)
            pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    /// <summary>Moves the content for one frame: elastic return, inertia, velocity tracking.</summary>
    public void Tick(float dt)
    {
        if (Content is null || dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var v = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float vel = axis == 0 ? v.X : v.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // The target p + o is the nearest position inside the bounds. This branch does
                    // not depend on Inertia, so an overshoot settles with it off.
                    p = SmoothDamp(p, p + o, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    // Raising to dt makes the slowdown independent of frame rate: at rate 0.135, a
                    // speed of 1000 is 135 after one second.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone only approaches zero, so the last crawl is cut off.
                    if (MathF.Abs(vel) < 1) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { pos.X = p; v.X = vel; } else { pos.Y = p; v.Y = vel; }
            }
            Velocity = v;
            if (MovementType == MovementType.Clamped)
                pos += CalculateOffset(pos - Content.AnchoredPosition);
            SetContentPosition(pos);
        }
        if (_dragging && Inertia && _hasPrev)
        {
            var newVel = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blending evens out jumpy pointer steps: at 60 frames a second the new speed counts
            // for a sixth, and from dt 0.1 up it replaces the old one.
            Velocity = Vector2.Lerp(Velocity, newVel, MathF.Min(1, dt * 10));
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// Unscaled time keeps scrolling independent of the game's time scale.
    /// </summary>
    protected override void LateUpdate() => Tick(GameTime.UnscaledDeltaTime);

    protected override void OnDisable()
    {
        // A disabled view takes no more of the gesture; it starts afresh when enabled again.
        _dragging = false;
        _hasPrev = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Moves current towards target like a damped spring and updates velocity for the next call;
    /// exp approximates e^-x, which keeps long frames stable.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the result has passed the target: from 0 to 10, a result of 10.2 becomes 10
        // and the velocity is dropped, so it does not swing back.
        if (target - current > 0 == result > target) { result = target; velocity = 0; }
        return result;
    }

    /// <summary>0..1 per axis: 0 = left / bottom edge in view, 1 = right / top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    private float Normalized(int axis)
    {
        if (Content is null) return 0;
        var vb = View.Rect; var cb = ContentBounds();
        float csize = axis == 0 ? cb.Width : cb.Height, vsize = axis == 0 ? vb.Width : vb.Height;
        float cmin = axis == 0 ? cb.XMin : cb.YMin, vmin = axis == 0 ? vb.XMin : vb.YMin;
        // Nothing to scroll, and the division below would be by zero at equal sizes.
        if (csize <= vsize) return vmin > cmin ? 1 : 0;
        // Viewport 0..100 with content -50..250 gives 50 / 200 = 0.25.
        return (vmin - cmin) / (csize - vsize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var vb = View.Rect; var cb = ContentBounds();
        float csize = axis == 0 ? cb.Width : cb.Height, vsize = axis == 0 ? vb.Width : vb.Height;
        float cmin = axis == 0 ? cb.XMin : cb.YMin, vmin = axis == 0 ? vb.XMin : vb.YMin;
        // The inverse of Normalized: 0.25 with 200 spare units puts the low edge 50 below the
        // viewport's. Value is not clamped, and the Horizontal and Vertical switches are not
        // consulted.
        float wantMin = vmin - value * (csize - vsize);
        float delta = wantMin - cmin;
        var ap = Content.AnchoredPosition;
        if (axis == 0) ap.X += delta; else ap.Y += delta;
        Content.AnchoredPosition = ap;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// An elastic overshoot still settles, because Tick works from the offset as well as the speed.
    /// </summary>
    public void StopMovement() => Velocity = Vector2.Zero;
}
