using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>
/// Root of a UI tree drawn over the world in screen space. Its rectangle covers the screen in canvas units
/// (screen pixels divided by <see cref="ScaleFactor"/>), so a child's world position is in screen pixels.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> s_active = new();
    private static readonly List<Canvas> s_sorted = new();

    /// <summary>Higher orders draw on top and get hits first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True when no canvas is above this one (nested canvases draw with their parent).</summary>
    public bool IsRoot
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
                foreach (var c in o.Components) if (c is Canvas && !c.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Active canvases, lowest sorting order first (draw order).</summary>
    public static IReadOnlyList<Canvas> Active
    {
        get
        {
            s_active.RemoveAll(static c => c.IsDestroyed);
            // Stable: canvases of equal order keep the order they were enabled in, frame after frame.
            s_sorted.Clear();
            s_sorted.AddRange(s_active.OrderBy(static c => c.SortingOrder));
            return s_sorted;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Fit();
    }

    protected override void OnEnable() { if (!s_active.Contains(this)) s_active.Add(this); }
    protected override void OnDisable() => s_active.Remove(this);
    protected override void OnDestroy() => s_active.Remove(this);

    internal static void ResetAll() => s_active.Clear();

    /// <summary>Sizes the canvas to the screen at the current scale (its scaler decides the scale).</summary>
    public void Fit()
    {
        var scaler = GetComponent<CanvasScaler>();
        ScaleFactor = scaler is { Enabled: true } ? scaler.ComputeScale(Screen.Width, Screen.Height) : 1f;
        if (!IsRoot) return; // a nested canvas is laid out by its parent
        var rt = RectTransform;
        float s = ScaleFactor;
        var size = new Vector2(Screen.Width / s, Screen.Height / s);
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, rt.Position.Z);
        bool placed = rt.SizeDelta == size && rt.LocalScale.X == s && rt.Pivot == new Vector2(0.5f, 0.5f)
                      && Vector3.DistanceSquared(rt.Position, centre) < 1e-6f;
        if (placed) return;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.LocalScale = new Vector3(s, s, 1);
        rt.SizeDelta = size;
        // Under a plain holder object the canvas still covers the screen.
        if (rt.Parent is null) rt.AnchoredPosition = new Vector2(centre.X, centre.Y);
        else rt.Position = centre;
    }

    /// <summary>A screen point in canvas units from the canvas's bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a canvas so a reference resolution fits the screen, matching width, height or a blend.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1440, 2560);
    /// <summary>0 matches width, 1 matches height; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Scale for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize) return MathF.Max(1e-4f, ConstantScale);
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        float lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}

/// <summary>Fades and switches off interaction for a whole subtree.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float Alpha { get; set; } = 1f;
    /// <summary>When false, selectables below do not react.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, nothing below is hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the groups above from applying here.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Combined state of the groups above and on an object.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(SceneObject obj)
    {
        float a = 1; bool inter = true, blocks = true;
        for (var o = obj; o is not null; o = o.Parent)
        {
            bool stop = false;
            foreach (var c in o.Components)
                if (c is CanvasGroup { IsDestroyed: false, Enabled: true } g)
                {
                    a *= g.Alpha; inter &= g.Interactable; blocks &= g.BlocksRaycasts;
                    stop |= g.IgnoreParentGroups;
                }
            if (stop) break;
        }
        return (a, inter, blocks);
    }
}

public enum MaskShape { Rectangle, Rounded }

/// <summary>Clips the children to this rectangle (rounded when asked); the hit test is clipped alike.</summary>
public sealed class Mask : UIBehaviour
{
    public MaskShape Shape { get; set; } = MaskShape.Rectangle;
    /// <summary>Corner radius in canvas units for <see cref="MaskShape.Rounded"/>.</summary>
    public float CornerRadius { get; set; } = 24f;
    /// <summary>Whether this object's own graphic is drawn (it is always the clip shape).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    internal ClipShape ClipFor(Painter p)
    {
        var r = RectTransform.Rect;
        return Shape == MaskShape.Rounded ? p.ClipFor(r, ClipKind.RoundedRect, CornerRadius) : p.ClipFor(r, ClipKind.Rect);
    }
}
