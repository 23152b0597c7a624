using System.Text;

namespace Storyloom.Engine;

/// <summary>Where a text block sits in its rectangle; also used for layout groups' child alignment.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;
    /// <summary>1 upper, 0.5 middle, 0 lower.</summary>
    public static float Vertical(this TextAnchor a) => 1f - (int)a / 3 * 0.5f;
}

/// <summary>What a text is laid out with.</summary>
public readonly record struct TextSettings(
    Font Font,
    float Size,
    FontStyle Style = FontStyle.Normal,
    Color Color = default,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    float LineSpacing = 1f,
    bool RichText = true);

/// <summary>A glyph to draw: <see cref="X"/> is the pen position, <see cref="Baseline"/> the baseline, both in
/// text units relative to the layout rectangle's bottom-left corner, y up.</summary>
public readonly record struct PlacedGlyph(FontFace Face, int Glyph, int Codepoint, float X, float Baseline, float Size, Color Color, int Line);

/// <summary>One laid-out character (spaces included), for carets and selection: <see cref="SourceIndex"/> is the
/// UTF-16 index in the source text.</summary>
public readonly record struct PlacedChar(int SourceIndex, int SourceLength, float X, float Advance, int Line);

public readonly record struct TextLine(int FirstChar, int CharCount, float Width, float Baseline);

/// <summary>
/// Lays out a text in a rectangle: per-face metrics and kerning, wrapping at spaces with long words broken,
/// explicit line feeds, alignment, line spacing and the &lt;b&gt;, &lt;i&gt;, &lt;color=#hex&gt; tags. The same
/// result is used for measuring headless and for drawing, so what tests measure is what is shown.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<PlacedChar> _chars = new();
    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;
    public IReadOnlyList<PlacedChar> Chars => _chars;
    public IReadOnlyList<TextLine> Lines => _lines;
    public int LineCount => _lines.Count;
    /// <summary>Height of one line including spacing.</summary>
    public float LineHeight { get; private set; }
    /// <summary>Width of the widest line.</summary>
    public float TextWidth { get; private set; }
    /// <summary>Height of all lines.</summary>
    public float TextHeight { get; private set; }
    /// <summary>The text with tags removed.</summary>
    public string PlainText { get; private set; } = "";
    /// <summary>Top of the first line, relative to the rectangle's bottom.</summary>
    public float Top { get; private set; }
    public float Ascent { get; private set; }
    public float Descent { get; private set; }

    private struct Ch
    {
        public int Cp, Src, SrcLen;
        public FontStyle Style;
        public Color Color;
        public FontFace Face;
        public int Glyph;
        public float Adv;   // advance including kerning with the previous character
        public float Kern;
    }

    /// <summary>Lays out <paramref name="text"/> in a rectangle of the given size (width 0 or less: no wrap).</summary>
    public static TextLayout Build(string? text, in TextSettings s, float width, float height)
    {
        var layout = new TextLayout();
        layout.Run(text ?? "", s, width, height);
        return layout;
    }

    /// <summary>Size the text needs: unwrapped width, and height when wrapped at <paramref name="wrapWidth"/>.</summary>
    public static (float Width, float Height) PreferredSize(string? text, in TextSettings s, float wrapWidth = 0)
    {
        var unwrapped = Build(text, s with { Wrap = false }, 0, 0);
        if (!s.Wrap || wrapWidth <= 0) return (unwrapped.TextWidth, unwrapped.TextHeight);
        var wrapped = Build(text, s, wrapWidth, 0);
        return (unwrapped.TextWidth, wrapped.TextHeight);
    }

    private void Run(string text, TextSettings s, float width, float height)
    {
        var font = s.Font ?? throw new ArgumentException("TextSettings.Font is required", nameof(s));
        var color = s.Color == default ? Color.White : s.Color;
        var chars = Parse(text, s, color, font, out string plain);
        PlainText = plain;

        var baseFace = font.Face(s.Style);
        float scale = baseFace.ScaleFor(s.Size);
        Ascent = baseFace.Ascent * scale;
        Descent = -baseFace.Descent * scale;
        float natural = (baseFace.Ascent - baseFace.Descent + baseFace.LineGap) * scale;
        LineHeight = natural * MathF.Max(0.01f, s.LineSpacing);

        // Advances with kerning.
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            float sc = c.Face.ScaleFor(s.Size);
            float kern = 0;
            if (i > 0 && chars[i - 1].Face == c.Face && chars[i - 1].Cp != '\n') kern = c.Face.Kerning(chars[i - 1].Glyph, c.Glyph) * sc;
            c.Kern = kern;
            c.Adv = c.Cp == '\n' ? 0 : c.Face.Advance(c.Glyph) * sc;
            chars[i] = c;
        }

        bool wrap = s.Wrap && width > 0;
        var breaks = new List<(int Start, int End, int Next)>(); // [Start, End) drawn; Next = first char of next line
        int lineStart = 0;
        float x = 0;
        int breakEnd = -1, breakNext = -1; // last break opportunity in this line
        int i2 = 0;
        while (i2 < chars.Count)
        {
            var c = chars[i2];
            if (c.Cp == '\n')
            {
                breaks.Add((lineStart, i2, i2 + 1));
                lineStart = i2 + 1; x = 0; breakEnd = breakNext = -1; i2++;
                continue;
            }
            bool space = IsSpace(c.Cp);
            float kern = i2 > lineStart ? c.Kern : 0;
            if (space)
            {
                // A run of spaces is a break opportunity; it never forces a wrap itself.
                int j = i2;
                while (j < chars.Count && IsSpace(chars[j].Cp)) { x += chars[j].Adv + (j > lineStart ? chars[j].Kern : 0); j++; }
                breakEnd = i2; breakNext = j;
                i2 = j;
                continue;
            }
            float nx = x + kern + c.Adv;
            if (wrap && nx > width + 0.001f && i2 > lineStart && HasInk(chars, lineStart, i2))
            {
                if (breakEnd > lineStart && HasInk(chars, lineStart, breakEnd))
                {
                    breaks.Add((lineStart, breakEnd, breakNext));
                    lineStart = breakNext;
                }
                else
                {
                    // One word longer than the line: break it before this character.
                    breaks.Add((lineStart, i2, i2));
                    lineStart = i2;
                }
                breakEnd = breakNext = -1;
                x = 0;
                for (int k = lineStart; k < i2; k++) x += chars[k].Adv + (k > lineStart ? chars[k].Kern : 0);
                continue; // the current character is placed again on the new line
            }
            x = nx;
            i2++;
        }
        breaks.Add((lineStart, chars.Count, chars.Count));

        int lineCount = breaks.Count;
        TextHeight = lineCount * LineHeight;
        float blockTop = s.Alignment.Vertical() switch
        {
            1f => height,
            0f => TextHeight,
            _ => height / 2 + TextHeight / 2,
        };
        if (height <= 0) blockTop = TextHeight;
        Top = blockTop;
        float halfGap = (LineHeight - (Ascent + Descent)) / 2;
        float maxW = 0;
        for (int li = 0; li < breaks.Count; li++)
        {
            var (start, end, next) = breaks[li];
            // Trailing spaces do not count.
            int visEnd = end;
            while (visEnd > start && IsSpace(chars[visEnd - 1].Cp)) visEnd--;
            float w = 0;
            for (int k = start; k < visEnd; k++) w += chars[k].Adv + (k > start ? chars[k].Kern : 0);
            maxW = MathF.Max(maxW, w);
            float lineLeft = wrap || width > 0 ? (width - w) * s.Alignment.Horizontal() : 0;
            float baseline = blockTop - li * LineHeight - halfGap - Ascent;
            int firstChar = _chars.Count;
            float px = lineLeft;
            int charEnd = li == breaks.Count - 1 ? chars.Count : next;
            for (int k = start; k < charEnd; k++)
            {
                var c = chars[k];
                if (c.Cp == '\n') { _chars.Add(new PlacedChar(c.Src, c.SrcLen, px, 0, li)); continue; }
                if (k > start && k < end) px += c.Kern;
                _chars.Add(new PlacedChar(c.Src, c.SrcLen, px, c.Adv, li));
                if (k < end && !IsSpace(c.Cp))
                    _glyphs.Add(new PlacedGlyph(c.Face, c.Glyph, c.Cp, px, baseline, s.Size, c.Color, li));
                if (k < end) px += c.Adv;
            }
            _lines.Add(new TextLine(firstChar, _chars.Count - firstChar, w, baseline));
            _lineLeft.Add(lineLeft);
        }
        TextWidth = maxW;
    }

    private static bool HasInk(List<Ch> chars, int from, int to)
    {
        for (int k = from; k < to; k++) if (!IsSpace(chars[k].Cp)) return true;
        return false;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0x2009 || cp == 0x200B;

    private static List<Ch> Parse(string text, TextSettings s, Color baseColor, Font font, out string plain)
    {
        var result = new List<Ch>(text.Length);
        var sb = new StringBuilder(text.Length);
        int bold = 0, italic = 0;
        var colors = new Stack<Color>();
        int i = 0;
        while (i < text.Length)
        {
            if (s.RichText && text[i] == '<' && TryTag(text, i, out int tagEnd, out string tag))
            {
                string t = tag.ToLowerInvariant();
                bool handled = true;
                if (t == "b") bold++;
                else if (t == "/b") bold = Math.Max(0, bold - 1);
                else if (t == "i") italic++;
                else if (t == "/i") italic = Math.Max(0, italic - 1);
                else if (t == "/color") { if (colors.Count > 0) colors.Pop(); }
                else if (t.StartsWith("color=", StringComparison.Ordinal))
                {
                    string v = tag[6..].Trim('"', '\'');
                    if (Color.TryParseHex(v, out var c)) colors.Push(c * new Color(1, 1, 1, baseColor.A));
                    else handled = false;
                }
                else handled = false;
                if (handled) { i = tagEnd; continue; }
            }
            int cp, len;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            { cp = char.ConvertToUtf32(text[i], text[i + 1]); len = 2; }
            else { cp = text[i]; len = 1; }
            if (cp == '\r') { i += len; continue; }
            if (cp == '\t') cp = ' ';
            var style = s.Style;
            if (bold > 0) style |= FontStyle.Bold;
            if (italic > 0) style |= FontStyle.Italic;
            var face = font.FaceFor(style, cp);
            result.Add(new Ch
            {
                Cp = cp, Src = i, SrcLen = len, Style = style,
                Color = colors.Count > 0 ? colors.Peek() : baseColor,
                Face = face, Glyph = cp == '\n' ? 0 : face.GlyphIndex(cp),
            });
            sb.Append(text, i, len);
            i += len;
        }
        plain = sb.ToString();
        return result;
    }

    private static bool TryTag(string text, int at, out int end, out string tag)
    {
        end = 0; tag = "";
        int close = text.IndexOf('>', at + 1);
        if (close < 0 || close - at > 40) return false;
        tag = text.Substring(at + 1, close - at - 1).Trim();
        end = close + 1;
        return tag.Length > 0;
    }

    /// <summary>Caret position before the character at <paramref name="sourceIndex"/> (end of text when past it):
    /// x and baseline in layout units and the line.</summary>
    public (float X, float Baseline, int Line) CaretAt(int sourceIndex)
    {
        if (_lines.Count == 0) return (0, 0, 0);
        for (int k = 0; k < _chars.Count; k++)
        {
            var c = _chars[k];
            if (c.SourceIndex >= sourceIndex) return (c.X, _lines[c.Line].Baseline, c.Line);
        }
        var last = _lines[^1];
        if (last.CharCount == 0) return (LineLeft(_lines.Count - 1), last.Baseline, _lines.Count - 1);
        var lc = _chars[last.FirstChar + last.CharCount - 1];
        return (lc.X + lc.Advance, last.Baseline, _lines.Count - 1);
    }

    private float LineLeft(int line) => line < _lineLeft.Count ? _lineLeft[line] : 0;

    private readonly List<float> _lineLeft = new();

    /// <summary>Source index nearest to a point in layout units.</summary>
    public int SourceIndexAt(float x, float y)
    {
        if (_lines.Count == 0) return 0;
        int line = 0;
        for (int li = 0; li < _lines.Count; li++)
            if (y <= _lines[li].Baseline + Ascent) line = li;
        var l = _lines[line];
        for (int k = l.FirstChar; k < l.FirstChar + l.CharCount; k++)
        {
            var c = _chars[k];
            if (x < c.X + c.Advance / 2) return c.SourceIndex;
        }
        if (l.CharCount == 0) return line + 1 < _lines.Count ? _chars[_lines[line + 1].FirstChar].SourceIndex : int.MaxValue;
        var lastc = _chars[l.FirstChar + l.CharCount - 1];
        return line == _lines.Count - 1 ? lastc.SourceIndex + lastc.SourceLength : lastc.SourceIndex;
    }
}
