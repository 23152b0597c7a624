/*
 * Holds the shared colours of the interface and the functions that write a complete look onto an
 * Image. UIFactory calls them just after adding the image, and ButtonColors supplies a button's
 * gradient to PillButton and its text colour to the caption. Each look clears the sprite, so a
 * picture has to be assigned after the skin has been applied. Chevron is a graphic of its own,
 * drawn from its rectangle's size when UIRenderer reaches it.
 */
using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>
/// Ghost has no entry of its own in ButtonColors and takes the fallback, as would a newly added
/// style; it is also the one style with a visible outline.
/// </summary>
public enum ButtonStyle { Primary, Secondary, Premium, Success, Ghost }

/// <summary>
/// The art direction's look drawn procedurally: cream panels with 24-unit corners and soft plum shadows, pill
/// buttons with gentle gradients, plum text on cream and cream text on dark. Pictures can replace any of it by
/// setting an image's sprite.
/// </summary>
public static class UISkin
{
    public static readonly Color TextDark = Palette.NightPlum;
    public static readonly Color TextLight = Palette.Cream;
    public static readonly Color TextMuted = Palette.NightPlum with { A = 0.55f };
    /// <summary>
    /// Uses that need a lighter shadow replace just the alpha, such as 0.30 for buttons and 0.12
    /// for fields.
    /// </summary>
    public static readonly Color Shadow = new(0.10f, 0.04f, 0.16f, 0.38f);
    public static readonly Color TextShadow = new(0.08f, 0.03f, 0.12f, 0.55f);
    public static readonly Color Selected = Palette.Rose with { A = 0.16f };
    public const float PanelRadius = 24f;

    /// <summary>
    /// The factor is the share of brightness kept, so a smaller one is darker: 0.5 with 0.86
    /// becomes 0.43. Alpha is unchanged.
    /// </summary>
    public static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    /// <summary>
    /// Here the factor is the distance covered towards white, so a larger one is lighter: 0.5 with
    /// 0.12 becomes 0.56. Zero changes nothing and 1 gives white.
    /// </summary>
    public static Color Lighten(Color c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    /// <summary>A cream panel with rounded corners and a soft shadow.</summary>
    public static void Panel(Image img)
    {
        img.Sprite = null;
        img.Shape = ImageShape.Rounded;
        img.CornerRadius = PanelRadius;
        img.Color = Palette.Cream;
        img.GradientBottom = new Color(0.99f, 0.93f, 0.88f, 1f);
        img.ShadowColor = Shadow;
        img.ShadowBlur = 28f;
        // Positive y points up, so the shadow falls below the panel.
        img.ShadowOffset = new Vector2(0, -10);
    }

    /// <summary>A dark translucent panel (dialogue over backgrounds).</summary>
    public static void DarkPanel(Image img)
    {
        img.Sprite = null;
        img.Shape = ImageShape.Rounded;
        img.CornerRadius = PanelRadius;
        // Both ends of the gradient are slightly transparent, which lets a little of the
        // background through.
        img.Color = Palette.DuskViolet with { A = 0.94f };
        img.GradientBottom = Palette.NightPlum with { A = 0.96f };
        img.ShadowColor = Shadow;
        img.ShadowBlur = 28f;
        img.ShadowOffset = new Vector2(0, -10);
    }

    /// <summary>
    /// Top and bottom are a lighter and a darker tone of one palette colour. Gold is bright enough
    /// to need dark text, unlike the other three coloured styles.
    /// </summary>
    public static (Color Top, Color Bottom, Color Text) ButtonColors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Lighten(Palette.Rose, 0.12f), Darken(Palette.Rose, 0.86f), TextLight),
        ButtonStyle.Secondary => (Lighten(Palette.DuskViolet, 0.1f), Darken(Palette.DuskViolet, 0.85f), TextLight),
        ButtonStyle.Premium => (Lighten(Palette.Gold, 0.2f), Darken(Palette.Gold, 0.88f), TextDark),
        ButtonStyle.Success => (Lighten(Palette.Teal, 0.12f), Darken(Palette.Teal, 0.85f), TextLight),
        _ => (Palette.Cream, new Color(0.98f, 0.92f, 0.87f, 1f), TextDark),
    };

    /// <summary>A pill button face.</summary>
    public static void PillButton(Image img, ButtonStyle style)
    {
        var (top, bottom, _) = ButtonColors(style);
        img.Sprite = null;
        img.Shape = ImageShape.Pill;
        img.Color = top;
        img.GradientBottom = bottom;
        img.ShadowColor = Shadow with { A = 0.30f };
        img.ShadowBlur = 16f;
        img.ShadowOffset = new Vector2(0, -7);
        // Styles other than Ghost get a clear outline instead of none being set, so an image
        // changed from Ghost to another style loses its line.
        img.OutlineColor = style == ButtonStyle.Ghost ? Palette.DuskViolet with { A = 0.35f } : Color.Clear;
        img.OutlineWidth = 3f;
    }

    /// <summary>An input or drop-down field: cream, rounded, a fine violet outline.</summary>
    public static void Field(Image img)
    {
        img.Sprite = null;
        img.Shape = ImageShape.Rounded;
        img.CornerRadius = 28f;
        img.Color = Color.White;
        img.GradientBottom = new Color(1f, 0.97f, 0.94f, 1f);
        img.OutlineColor = Palette.DuskViolet with { A = 0.35f };
        img.OutlineWidth = 3f;
        img.ShadowColor = Shadow with { A = 0.12f };
        img.ShadowBlur = 10f;
        img.ShadowOffset = new Vector2(0, -4);
    }
}

/// <summary>A small downward chevron (drop-downs), drawn as two rounded bars.</summary>
public sealed class Chevron : Graphic
{
    public float Thickness { get; set; } = 7f;

    /// <summary>
    /// Presses on the arrow pass through to the drop-down behind it.
    /// </summary>
    public Chevron() => RaycastTarget = false;

    protected internal override void Draw(Painter p)
    {
        var r = RectTransform.Rect;
        var c = r.Center;
        // Sizes follow the shorter side, so the shape keeps its proportions. In a 34-unit square
        // half is 17, each bar is 21.25 long, and the bars' centres lie 7.14 to either side of the
        // middle.
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        float len = half * 1.25f;
        var baseM = p.Matrix;
        foreach (var (sign, ang) in new[] { (-1f, -45f), (1f, 45f) })
        {
            // Order matters: turn the bar about its own centre, move it sideways, then apply the
            // graphic's own matrix. At 45 degrees a 21.25 bar reaches about 7.5 sideways from its
            // centre, just past the 7.14 offset, so the two bars meet at the bottom.
            var m = Matrix3x2.CreateRotation(ang * MathF.PI / 180f) *
                    Matrix3x2.CreateTranslation(c + new Vector2(sign * half * 0.42f, 0)) * baseM;
            p.Matrix = m;
            p.RoundedRect(new Rect(-len / 2, -Thickness / 2, len, Thickness), Thickness / 2, DrawColor);
        }
        // Gives the painter back with the matrix it came with.
        p.Matrix = baseM;
    }
}
