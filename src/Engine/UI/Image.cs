using System.Numerics;

namespace Storyloom.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>Procedural look of an image without a sprite (the skin's shapes).</summary>
public enum ImageShape { Rectangle, Rounded, Pill, Circle }

/// <summary>
/// A picture or a procedural shape: simple, nine-sliced or filled, aspect preserved on request, tinted by its
/// colour, optionally with a vertical gradient, a soft shadow and an outline. Hits can require a minimum alpha.
/// </summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1 of the picture shown for <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Fill from the right/top (or counter-clockwise for radial) when true.</summary>
    public bool FillFromEnd { get; set; }
    /// <summary>Sliced borders are drawn at this many canvas units per sprite pixel (times the sprite's own).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;
    public bool FillCenter { get; set; } = true;

    /// <summary>Hits only where the picture's alpha is at least this (0: the whole rectangle).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius (canvas units) of <see cref="ImageShape.Rounded"/>.</summary>
    public float CornerRadius { get; set; } = 24f;
    /// <summary>Bottom colour of a vertical gradient (top is <see cref="Graphic.Color"/>); null for flat.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Shows <paramref name="sprite"/> as it is in place of the drawn shape: plain rectangle, no gradient,
    /// shadow or tint (a skin picture carries its own).</summary>
    public void UseArt(Sprite sprite)
    {
        Sprite = sprite;
        Shape = ImageShape.Rectangle;
        GradientBottom = null;
        ShadowColor = Color.Clear;
        Color = Color.White;
    }
    public Color ShadowColor { get; set; } = Color.Clear;
    public float ShadowBlur { get; set; } = 18f;
    public Vector2 ShadowOffset { get; set; } = new(0, -8);
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>Another image whose picture's alpha clips this one (see <see cref="MaskInteraction"/>); drawing
    /// only, hits are not clipped. Without a picture on it, or while it is inactive, nothing is clipped.</summary>
    public Image? MaskImage { get; set; }
    /// <summary>Whether this image shows only inside or only outside <see cref="MaskImage"/>'s picture.</summary>
    public SpriteMaskInteraction MaskInteraction { get; set; }
    /// <summary>Mask pixels with an alpha above this count as covered.</summary>
    public float MaskAlphaCutoff { get; set; } = 0.2f;

    /// <summary>Sets the size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    public override float PreferredSize(int axis) =>
        Sprite is null ? -1 : axis == 0 ? Sprite.Rect.Width : Sprite.Rect.Height;

    /// <summary>The rectangle the picture fills (smaller than the element's when the aspect is kept).</summary>
    public Rect DrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
    }

    private float Radius(Rect r) => Shape switch
    {
        ImageShape.Rounded => CornerRadius,
        ImageShape.Pill or ImageShape.Circle => MathF.Min(r.Width, r.Height) / 2,
        _ => 0,
    };

    public override bool HitTest(Vector2 screen)
    {
        if (!RectTransform.ScreenToLocal(screen, out var local)) return false;
        var r = DrawRect();
        if (local.X < r.XMin || local.X > r.XMax || local.Y < r.YMin || local.Y > r.YMax) return false;
        if (AlphaHitTestMinimumThreshold <= 0) return true;
        if (Sprite is null)
        {
            // Shapes: inside the rounded outline counts as opaque (times the colour's alpha).
            if (Shape == ImageShape.Rectangle) return Color.A >= AlphaHitTestMinimumThreshold;
            var clip = new ClipShape(ClipKind.RoundedRect, Matrix3x2.CreateTranslation(-r.Center), r.Size / 2, Radius(r));
            return clip.Contains(local) && Color.A >= AlphaHitTestMinimumThreshold;
        }
        float fx = (local.X - r.X) / r.Width, fy = (local.Y - r.Y) / r.Height;
        if (Type == ImageType.Filled && !InFill(fx, fy)) return false;
        return Sprite.AlphaAt(fx, fy) * Color.A >= AlphaHitTestMinimumThreshold;
    }

    private bool InFill(float fx, float fy)
    {
        float a = Math.Clamp(FillAmount, 0, 1);
        switch (FillMethod)
        {
            case FillMethod.Horizontal: return FillFromEnd ? fx >= 1 - a : fx <= a;
            case FillMethod.Vertical: return FillFromEnd ? fy >= 1 - a : fy <= a;
            default:
            {
                // Clockwise from the top.
                float ang = MathF.Atan2(fx - 0.5f, fy - 0.5f);
                if (ang < 0) ang += MathF.Tau;
                if (FillFromEnd) ang = MathF.Tau - ang;
                return ang <= a * MathF.Tau;
            }
        }
    }

    protected internal override void Draw(Painter p)
    {
        if (MaskClip(p) is not { } clip)
        {
            DrawPicture(p);
            return;
        }
        p.Target.PushClip(clip);
        DrawPicture(p);
        p.Target.PopClip();
    }

    /// <summary>The clip of <see cref="MaskImage"/>'s picture where it is drawn now, or null.</summary>
    private ClipShape? MaskClip(Painter p)
    {
        if (MaskInteraction == SpriteMaskInteraction.None || MaskImage is not { Sprite: { } sprite } mask || !mask.IsActiveAndEnabled) return null;
        var r = mask.DrawRect();
        if (r.Width <= 0 || r.Height <= 0) return null;
        var own = p.Matrix;
        p.Matrix = mask.RectTransform.LocalToWorld2D;
        var clip = p.ClipFor(r, ClipKind.TextureAlpha, texture: sprite.Texture.Gpu(), uv: sprite.UvRect(), threshold: MaskAlphaCutoff);
        p.Matrix = own;
        return clip with { Invert = MaskInteraction == SpriteMaskInteraction.VisibleOutsideMask };
    }

    private void DrawPicture(Painter p)
    {
        var col = DrawColor;
        var r = DrawRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        var bottom = GradientBottom is { } gb ? gb * StateTint : col;
        if (Sprite is null)
        {
            float radius = Radius(r);
            if (ShadowColor.A > 0) p.Shadow(r, radius, ShadowBlur, ShadowColor with { A = ShadowColor.A * col.A }, ShadowOffset);
            if (Type == ImageType.Filled && FillMethod != FillMethod.Radial360 && FillAmount < 1)
                r = FillRect(r);
            if (Type == ImageType.Filled && FillAmount <= 0) return;
            if (radius > 0) p.RoundedRect(r, radius, col, bottom);
            else p.Fill(r, col, bottom);
            if (OutlineColor.A > 0) p.Outline(r, MathF.Max(radius, 0.5f), OutlineWidth, OutlineColor with { A = OutlineColor.A * col.A });
            return;
        }
        var tex = Sprite.Texture.Gpu();
        var uv = Sprite.UvRect();
        if (ShadowColor.A > 0) p.Shadow(r, Radius(r), ShadowBlur, ShadowColor with { A = ShadowColor.A * col.A }, ShadowOffset);
        switch (Type)
        {
            case ImageType.Sliced when Sprite.HasBorder:
                p.Sliced(tex, r, uv, Sprite.Border, 1f / MathF.Max(1e-4f, PixelsPerUnitMultiplier) * (100f / Sprite.PixelsPerUnit), col, bottom, FillCenter);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                DrawRadial(p, tex, r, uv, col);
                break;
            case ImageType.Filled:
            {
                if (FillAmount <= 0) return;
                var fr = FillRect(r);
                float fx0 = (fr.X - r.X) / r.Width, fx1 = (fr.XMax - r.X) / r.Width;
                float fy0 = (fr.Y - r.Y) / r.Height, fy1 = (fr.YMax - r.Y) / r.Height;
                var fuv = new Rect(uv.X + uv.Width * fx0, uv.Y + uv.Height * (1 - fy1), uv.Width * (fx1 - fx0), uv.Height * (fy1 - fy0));
                p.Image(tex, fr, fuv, col, bottom);
                break;
            }
            default:
                p.Image(tex, r, uv, col, bottom);
                break;
        }
    }

    private Rect FillRect(Rect r)
    {
        float a = Math.Clamp(FillAmount, 0, 1);
        return FillMethod == FillMethod.Horizontal
            ? (FillFromEnd ? new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height) : new Rect(r.X, r.Y, r.Width * a, r.Height))
            : (FillFromEnd ? new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a) : new Rect(r.X, r.Y, r.Width, r.Height * a));
    }

    private void DrawRadial(Painter p, IGpuTexture tex, Rect r, Rect uv, Color col)
    {
        float a = Math.Clamp(FillAmount, 0, 1);
        if (a <= 0) return;
        const int segments = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(segments * a));
        var c = r.Center;
        Vector2 Point(float t)
        {
            float ang = t * MathF.Tau * (FillFromEnd ? -1 : 1);
            var d = new Vector2(MathF.Sin(ang), MathF.Cos(ang));
            // Project the direction onto the rectangle's edge.
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return c + d * k * (r.Size / 2);
        }
        Vector2 Uv(Vector2 pt) => new(uv.X + (pt.X - r.X) / r.Width * uv.Width, uv.Y + (1 - (pt.Y - r.Y) / r.Height) * uv.Height);
        for (int i = 0; i < n; i++)
        {
            float t0 = a * i / n, t1 = a * (i + 1) / n;
            var p0 = Point(t0); var p1 = Point(t1);
            var m = p.Matrix;
            var q = new Quad
            {
                P0 = Vector2.Transform(c, m), P1 = Vector2.Transform(p0, m), P2 = Vector2.Transform(p1, m), P3 = Vector2.Transform(c, m),
                T0 = Uv(c), T1 = Uv(p0), T2 = Uv(p1), T3 = Uv(c),
                C0 = col, C1 = col, C2 = col, C3 = col,
            };
            p.DrawQuad(tex, q);
        }
    }
}
