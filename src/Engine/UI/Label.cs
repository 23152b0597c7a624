using System.Numerics;

namespace Storyloom.Engine.UI;

/// <summary>
/// A text in a rectangle: font, style, size (canvas units), colour, alignment, wrapping, line spacing, rich-text
/// tags and optional best-fit sizing. Its layout is the same headless and in the window.
/// </summary>
public class Label : Graphic
{
    private string _text = "";
    [DontCopy] private TextLayout? _layout;
    [DontCopy] private (string, TextSettings, float, float, bool, float, float) _layoutKey;

    public string Text { get => _text; set => _text = value ?? ""; }
    public Font Font { get; set; } = Font.Sans;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public float FontSize { get; set; } = 48f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    /// <summary>Shrinks (or grows) the size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> so
    /// the text fits its rectangle.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 10f;
    public float MaxFontSize { get; set; } = 72f;
    /// <summary>A soft drop shadow behind the text (cream text on dark backgrounds).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, -3);
    /// <summary>Spread of the shadow in canvas units (0: a crisp copy).</summary>
    public float ShadowSoftness { get; set; } = 2.5f;

    public Label() => RaycastTarget = false;

    private TextSettings Settings(float size) =>
        new(Font, size, FontStyle, Color.White, Alignment, Wrap, LineSpacing, RichText);

    /// <summary>The size used (the fitted size when <see cref="AutoSize"/> is on).</summary>
    public float ResolvedFontSize => Layout.Glyphs.Count > 0 ? Layout.Glyphs[0].Size : _resolvedSize;
    [DontCopy] private float _resolvedSize;

    /// <summary>The current layout in the label's rectangle (cached until something changes).</summary>
    public TextLayout Layout
    {
        get
        {
            var r = RectTransform.Rect;
            var key = (_text, Settings(FontSize), r.Width, r.Height, AutoSize, MinFontSize, MaxFontSize);
            if (_layout is not null && _layoutKey == key) return _layout;
            float size = FontSize;
            if (AutoSize) size = FitSize(r.Width, r.Height);
            _resolvedSize = size;
            _layout = TextLayout.Build(_text, Settings(size) with { Color = Color.White }, r.Width, r.Height);
            _layoutKey = key;
            return _layout;
        }
    }

    private float FitSize(float w, float h)
    {
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        bool Fits(float s)
        {
            var l = TextLayout.Build(_text, Settings(s), w, h);
            return l.TextHeight <= h + 0.01f && l.TextWidth <= w + 0.01f;
        }
        if (Fits(hi)) return hi;
        if (!Fits(lo)) return lo;
        // Whole sizes: the largest that fits.
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        while (a < b)
        {
            int m = (a + b + 1) / 2;
            if (Fits(m)) a = m; else b = m - 1;
        }
        return a;
    }

    public int LineCount => Layout.LineCount;

    /// <summary>Unwrapped width of the text (axis 0) or its height wrapped at the current width (axis 1).</summary>
    public override float PreferredSize(int axis)
    {
        var key = (_text, Settings(FontSize), RectTransform.Rect.Width);
        if (_prefKey != key || _pref is null)
        {
            _pref = TextLayout.PreferredSize(_text, Settings(FontSize), key.Item3);
            _prefKey = key;
        }
        return axis == 0 ? _pref.Value.Width : _pref.Value.Height;
    }

    [DontCopy] private (string, TextSettings, float) _prefKey;
    [DontCopy] private (float Width, float Height)? _pref;

    public float PreferredWidth => PreferredSize(0);
    public float PreferredHeight => PreferredSize(1);

    protected internal override void Draw(Painter p)
    {
        if (_text.Length == 0) return;
        var layout = Layout;
        var r = RectTransform.Rect;
        var col = DrawColor;
        // Layout colours are white unless tagged; tint them here so colour changes need no new layout.
        var saved = p.Alpha;
        if (ShadowColor.A > 0)
            p.TextTinted(layout, r.Position + ShadowOffset, ShadowColor with { A = ShadowColor.A * col.A }, true, ShadowSoftness);
        DrawTinted(p, layout, r.Position, col, false);
        p.Alpha = saved;
    }

    private static void DrawTinted(Painter p, TextLayout layout, Vector2 origin, Color tint, bool flat)
    {
        p.TextTinted(layout, origin, tint, flat);
    }
}
