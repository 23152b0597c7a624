using System.Numerics;

namespace Storyloom.Engine;

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>Named sorting layers; a layer's place in the list is its drawing order.</summary>
public static class SortingLayers
{
    private static readonly List<string> s_names = ["Default"];

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Order of a layer name, adding it on top when new.</summary>
    public static int OrderOf(string name)
    {
        int i = s_names.IndexOf(name);
        if (i >= 0) return i;
        s_names.Add(name);
        return s_names.Count - 1;
    }

    /// <summary>Declares the layers bottom to top.</summary>
    public static void Define(params string[] names)
    {
        s_names.Clear();
        s_names.Add("Default");
        foreach (var n in names) if (!s_names.Contains(n)) s_names.Add(n);
    }
}

/// <summary>Draws a sprite in the world at its transform: tint, alpha, flips, sorting layer and order.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private static readonly List<SpriteRenderer> s_all = new();
    private static long s_seq;
    [DontCopy] internal long Seq;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public string SortingLayerName { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public SpriteMaskInteraction MaskInteraction { get; set; }

    public int SortingLayer => SortingLayers.OrderOf(SortingLayerName);

    protected override void OnEnable()
    {
        if (!s_all.Contains(this)) { Seq = s_seq++; s_all.Add(this); }
        WorldRenderer.EnsureHooked();
    }

    protected override void OnDisable() => s_all.Remove(this);
    protected override void OnDestroy() => s_all.Remove(this);

    internal static List<SpriteRenderer> All => s_all;
    internal static void ResetAll() { s_all.Clear(); s_seq = 0; }

    /// <summary>The sprite's rectangle in local units (pivot at the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            if (Sprite is null) return default;
            var size = Sprite.WorldSize;
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>World-space bounds (axis-aligned around the rotated sprite).</summary>
    public Rect Bounds
    {
        get
        {
            var r = LocalRect;
            var m = Transform.LocalToWorld;
            Span<Vector2> c = [new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax)];
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var p in c)
            {
                var w = Vector3.Transform(new Vector3(p, 0), m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y)); max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world point lies on the sprite (optionally only where its alpha is at least the threshold).</summary>
    public bool HitTest(Vector2 world, float alphaThreshold = 0)
    {
        if (Sprite is null) return false;
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        var r = LocalRect;
        if (local.X < r.XMin || local.X > r.XMax || local.Y < r.YMin || local.Y > r.YMax) return false;
        if (alphaThreshold <= 0) return true;
        float fx = (local.X - r.X) / r.Width, fy = (local.Y - r.Y) / r.Height;
        if (FlipX) fx = 1 - fx;
        if (FlipY) fy = 1 - fy;
        return Sprite.AlphaAt(fx, fy) * Color.A >= alphaThreshold;
    }

    internal void Draw(Painter p, Matrix3x2 worldToScreen)
    {
        if (Sprite is null || Color.A <= 0) return;
        var m = Transform.LocalToWorld;
        p.Matrix = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * worldToScreen;
        var uv = Sprite.UvRect();
        if (FlipX) uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (FlipY) uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        p.Image(Sprite.Texture.Gpu(), LocalRect, uv, Color);
    }
}

public enum SpriteMaskShape { SpriteAlpha, Rectangle, Circle, Ring }

/// <summary>
/// Limits where renderers below it in the hierarchy (with a mask interaction) show: the mask sprite's opaque
/// pixels, a rectangle, a circle or a ring, in the mask's own transform. Renderers elsewhere may name it.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    public SpriteMaskShape Shape { get; set; } = SpriteMaskShape.SpriteAlpha;
    public Sprite? Sprite { get; set; }
    /// <summary>Size in world units for rectangle, circle and ring shapes (the sprite's size otherwise).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Inner radius of a ring as a fraction of the outer radius.</summary>
    public float InnerRadius { get; set; } = 0.5f;
    /// <summary>Sprite pixels with alpha at or below this are cut away.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    /// <summary>The mask's rectangle in local units.</summary>
    public Rect LocalRect
    {
        get
        {
            if (Shape == SpriteMaskShape.SpriteAlpha && Sprite is not null)
            {
                var s = Sprite.WorldSize;
                return new Rect(-Sprite.Pivot.X * s.X, -Sprite.Pivot.Y * s.Y, s.X, s.Y);
            }
            return new Rect(-Size.X / 2, -Size.Y / 2, Size.X, Size.Y);
        }
    }

    public ClipShape ClipFor(Matrix3x2 worldToScreen, bool invert)
    {
        var m = Transform.LocalToWorld;
        var toScreen = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * worldToScreen;
        var r = LocalRect;
        var centred = Matrix3x2.CreateTranslation(r.Center) * toScreen;
        Matrix3x2.Invert(centred, out var inv);
        var half = r.Size / 2;
        return Shape switch
        {
            SpriteMaskShape.Rectangle => new ClipShape(ClipKind.Rect, inv, half, Invert: invert),
            SpriteMaskShape.Circle => new ClipShape(ClipKind.Ellipse, inv, half, Invert: invert),
            SpriteMaskShape.Ring => new ClipShape(ClipKind.Ring, inv, half, Inner: InnerRadius, Invert: invert),
            _ when Sprite is not null => new ClipShape(ClipKind.TextureAlpha, inv, half, Texture: Sprite.Texture.Gpu(), Uv: Sprite.UvRect(), Threshold: AlphaCutoff, Invert: invert),
            _ => new ClipShape(ClipKind.Rect, inv, half, Invert: invert),
        };
    }

    /// <summary>Whether a world point is inside the mask.</summary>
    public bool Contains(Vector2 world) => ClipFor(Matrix3x2.Identity, false).Contains(world);
}

/// <summary>Draws the world for each camera: sprites by sorting layer, then order, then age.</summary>
public static class WorldRenderer
{
    private static bool s_hooked;
    private static readonly List<SpriteRenderer> s_sorted = new();

    /// <summary>Extra world drawing after sprites (particles); given the painter and the world-to-screen matrix.</summary>
    public static event Action<Painter, Matrix3x2>? AfterSprites;

    internal static void EnsureHooked()
    {
        if (s_hooked) return;
        s_hooked = true;
        EngineLoop.OnReset += () => { SpriteRenderer.ResetAll(); Camera.ResetAll(); };
    }

    private static void SortVisible()
    {
        s_sorted.Clear();
        foreach (var r in SpriteRenderer.All) if (r.IsActiveAndEnabled && r.Sprite is not null) s_sorted.Add(r);
        s_sorted.Sort(static (a, b) =>
        {
            int c = a.SortingLayer.CompareTo(b.SortingLayer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
    }

    /// <summary>The topmost sprite drawn at a screen point by a camera (the main one by default), honouring
    /// masks and, when given, a minimum alpha; null when none. World taps use it after the UI declined them
    /// (see <c>EventSystem.IsPointerOverUI</c>).</summary>
    public static SpriteRenderer? SpriteAt(Vector2 screen, float alphaThreshold = 0, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera is null) return null;
        SortVisible();
        var world = camera.ScreenToWorldPoint(screen);
        var p = new Vector2(world.X, world.Y);
        for (int i = s_sorted.Count - 1; i >= 0; i--)
        {
            var r = s_sorted[i];
            if (r.Color.A <= 0 || !r.HitTest(p, alphaThreshold)) continue;
            if (r.MaskInteraction != SpriteMaskInteraction.None && r.SceneObject.GetComponentInParent<SpriteMask>() is { IsActiveAndEnabled: true } m
                && m.Contains(p) != (r.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask)) continue;
            return r;
        }
        return null;
    }

    /// <summary>Draws every enabled camera's view.</summary>
    public static void Draw(IDrawTarget target)
    {
        var painter = new Painter(target);
        SortVisible();
        foreach (var cam in Camera.AllCameras)
        {
            var w2s = cam.WorldToScreenMatrix;
            var view = cam.ViewRect.Inflate(0.5f);
            foreach (var r in s_sorted)
            {
                if (!r.Bounds.Overlaps(view) && cam.Transform.RotationZ == 0) continue;
                SpriteMask? mask = null;
                if (r.MaskInteraction != SpriteMaskInteraction.None)
                    mask = r.SceneObject.GetComponentInParent<SpriteMask>();
                if (mask is { IsActiveAndEnabled: true })
                {
                    target.PushClip(mask.ClipFor(w2s, r.MaskInteraction == SpriteMaskInteraction.VisibleOutsideMask));
                    r.Draw(painter, w2s);
                    target.PopClip();
                }
                else r.Draw(painter, w2s);
            }
            painter.Alpha = 1;
            AfterSprites?.Invoke(painter, w2s);
        }
    }
}

internal static class RectExtensions
{
    public static Rect Inflate(this Rect r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);
}
