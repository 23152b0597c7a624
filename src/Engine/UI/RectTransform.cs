using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>
/// A transform with a rectangle: anchors (fractions of the parent's rectangle), a pivot (fraction of its own),
/// a size delta (size beyond the anchors' span) and an anchored position (pivot relative to the anchors' reference
/// point). Rotation and scale are the transform's. Units are canvas units, y up.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    [DontCopy] private bool _applying;
    private Vector3 _lastLocal; // the local position last derived from the anchors

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Apply(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Apply(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Apply(); } }

    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation
    {
        get => LocalRotation.Z;
        set => LocalRotation = LocalRotation with { Z = value };
    }

    public Vector2 Scale2
    {
        get => new(LocalScale.X, LocalScale.Y);
        set => LocalScale = new Vector3(value.X, value.Y, LocalScale.Z);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Apply();
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (ParentRect is not { } p) return _sizeDelta;
            return p.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's local space when <see cref="AnchoredPosition"/> is zero.</summary>
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } p) return Vector2.Zero;
        var pr = p.Rect;
        var min = pr.Position + pr.Size * _anchorMin;
        var max = pr.Position + pr.Size * _anchorMax;
        return min + (max - min) * _pivot;
    }

    /// <summary>Puts the transform's local position where the anchors say, for this rectangle and those below it.</summary>
    public void Apply()
    {
        _applying = true;
        try
        {
            var p = AnchorReference() + _anchoredPosition;
            var lp = LocalPosition;
            if (lp.X != p.X || lp.Y != p.Y) LocalPosition = new Vector3(p.X, p.Y, lp.Z);
            _lastLocal = LocalPosition;
        }
        finally { _applying = false; }
        foreach (var c in Children)
            if (c is RectTransform rc) rc.Apply();
        RectChanged?.Invoke();
    }

    /// <summary>Raised after this rectangle's anchors, size or position were applied.</summary>
    [field: DontCopy]
    public event Action? RectChanged;

    protected override void OnLocalChanged()
    {
        // Someone (a tween, game code) moved the transform directly: keep the anchored position in step.
        // Rotation, scale and reparenting leave the anchored position alone.
        if (_applying) return;
        var lp = LocalPosition;
        if (lp == _lastLocal) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        _lastLocal = lp;
    }

    protected override void OnParentChanged(Transform? oldParent) => Apply();

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var span = parentSize * (_anchorMax - _anchorMin);
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - span.X; else sd.Y = size - span.Y;
        _sizeDelta = sd;
        Apply();
    }

    /// <summary>Places the rectangle at <paramref name="inset"/> from the parent's left (axis 0) or top (axis 1)
    /// edge with the given size, anchoring it to that edge (how layout groups place children).</summary>
    public void SetInsetAndSizeFromParentLeftTop(int axis, float inset, float size)
    {
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0)
        {
            amin.X = amax.X = 0;
            sd.X = size;
            ap.X = inset + size * _pivot.X;
        }
        else
        {
            amin.Y = amax.Y = 1;
            sd.Y = size;
            ap.Y = -inset - size * (1 - _pivot.Y);
        }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Apply();
    }

    /// <summary>Stretches over the whole parent rectangle with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // The pivot moves by left * (1 - pivot) - right * pivot from the anchors' reference point.
        _anchoredPosition = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
        Apply();
    }

    /// <summary>Local-to-world matrix as a 2D affine matrix (z dropped).</summary>
    public Matrix3x2 LocalToWorld2D
    {
        get
        {
            var m = LocalToWorld;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld2D;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>A world (screen) point in this rectangle's local space; false when the matrix is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToWorld2D, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && Rect.Contains(l);

    /// <summary>Bounding rectangle in world (screen) units.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }
}

/// <summary>Helpers for code-built UI trees.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's rect transform, adding one when it has a plain transform.</summary>
    public static RectTransform Rect(this SceneObject o) => o.Transform as RectTransform ?? o.AddComponent<RectTransform>();
}
