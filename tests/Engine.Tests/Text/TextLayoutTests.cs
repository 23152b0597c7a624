/*
 * Builds layouts from literal strings and checks the measured result: where lines break, where
 * they sit in the box, which tags disappear and where the caret lands. Apart from the glyph
 * coverage check, each test calls TextLayout.Build with settings from Body and reads the returned
 * layout. LineText turns laid-out characters back into source text, which lets the wrapping tests
 * show that no letter was lost or doubled.
 */
using Storyloom.Engine;

namespace Storyloom.Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>
    /// The defaults are the plain case, wrapped and upper left, so a test names only the setting it
    /// varies.
    /// </summary>
    private static TextSettings Body(float size = 40, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true, float spacing = 1f) =>
        new(Font.Sans, size, FontStyle.Normal, Color.White, align, wrap, spacing);

    /// <summary>
    /// Rebuilds what one line shows by following each character's SourceIndex and SourceLength into
    /// the source. Pass the same string the layout was built from, or the indices point at the
    /// wrong text.
    /// </summary>
    private static string LineText(TextLayout l, string source, int line)
    {
        var ln = l.Lines[line];
        var chars = l.Chars.Skip(ln.FirstChar).Take(ln.CharCount);
        return string.Concat(chars.Select(c => source.Substring(c.SourceIndex, c.SourceLength)));
    }

    [Fact]
    public void Every_sample_letter_has_a_glyph_in_every_face()
    {
        // Gaps are gathered rather than asserted one at a time, so a single failure lists all the
        // missing letters with their language and style.
        var missing = new List<string>();
        foreach (var (lang, line) in LanguageSamples.All)
            foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.Italic, FontStyle.BoldItalic })
                foreach (var r in line.EnumerateRunes())
                    if (!char.IsWhiteSpace((char)r.Value) && !Font.Sans.Face(style).HasGlyph(r.Value)) missing.Add($"{lang} {style} {r}");
        foreach (var (lang, line) in LanguageSamples.All)
            foreach (var r in line.EnumerateRunes())
                if (r.Value != ' ' && !Font.Display.Face(FontStyle.Bold).HasGlyph(r.Value)) missing.Add($"{lang} display {r}");
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Съешь же ещё этих мягких французских булок, да выпей чаю.", 300)]
    [InlineData("Árvíztűrő tükörfúrógép. Öt hűtőházból kértünk színhúst.", 420)]
    [InlineData("Înjurând pițigăiat, zoofobul comandă vexat whisky și tequila.", 350)]
    [InlineData("The quick brown fox jumps over the lazy dog.", 200)]
    public void Wrapped_lines_fit_break_at_spaces_and_keep_every_letter(string text, float width)
    {
        var l = TextLayout.Build(text, Body(), width, 0);
        Assert.True(l.LineCount > 1);
        var words = new List<string>();
        for (int i = 0; i < l.LineCount; i++)
        {
            Assert.True(l.Lines[i].Width <= width + 0.01f, $"line {i} is {l.Lines[i].Width} wide");
            string t = LineText(l, text, i);
            Assert.False(t.StartsWith(' '), $"line {i} starts with a space: \"{t}\"");
            // Empty entries are dropped because a line may keep the space it was broken at.
            // Joining the words of all lines must then give the source words in order, which fails
            // if a word is split, dropped or repeated.
            words.AddRange(t.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
        Assert.Equal(text.Split(' '), words); // broken only at spaces, nothing lost
        // A wider box needs no more lines.
        Assert.True(TextLayout.Build(text, Body(), width * 2, 0).LineCount <= l.LineCount);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_between_letters()
    {
        const string word = "Elektrizitätswerkzeugmaschinenbau";
        var l = TextLayout.Build(word, Body(), 150, 0);
        Assert.True(l.LineCount >= 3);
        Assert.All(l.Lines, ln => Assert.True(ln.Width <= 150.01f));
        Assert.Equal(word, string.Concat(Enumerable.Range(0, l.LineCount).Select(i => LineText(l, word, i))));
    }

    [Fact]
    public void A_line_narrower_than_one_letter_still_places_each_letter_once()
    {
        // Both letters are wider than the box, so no break can make them fit. The layout must
        // still move forward by one letter a line, without adding an empty line first.
        var l = TextLayout.Build("ab", Body(), 1, 0);
        Assert.Equal(2, l.LineCount);
        Assert.Equal(2, l.Glyphs.Count);
    }

    [Theory]
    [InlineData("a\nb", 2)]
    [InlineData("a\n\nb", 3)]
    [InlineData("a\r\nb\n", 3)]
    [InlineData("", 1)]
    public void Line_feeds_make_lines(string text, int lines) =>
        Assert.Equal(lines, TextLayout.Build(text, Body(), 1000, 0).LineCount);

    [Fact]
    public void Unwrapped_text_stays_on_one_line_and_preferred_size_matches()
    {
        const string t = "Voix ambiguë d’un cœur qui, au zéphyr, préfère les jattes de kiwis.";
        var one = TextLayout.Build(t, Body(wrap: false), 100, 0);
        Assert.Equal(1, one.LineCount);
        // The two halves answer different questions: the width is that of the text on one line,
        // ignoring the 300 limit, while the height is that of the text wrapped at 300.
        var (w, h) = TextLayout.PreferredSize(t, Body(), 300);
        Assert.Equal(one.TextWidth, w, 3);
        var wrapped = TextLayout.Build(t, Body(), 300, 0);
        Assert.Equal(wrapped.LineCount * wrapped.LineHeight, h, 3);
    }

    [Fact]
    public void Kerning_pulls_pairs_together()
    {
        var av = TextLayout.Build("AV", Body(wrap: false), 0, 0).TextWidth;
        var a = TextLayout.Build("A", Body(wrap: false), 0, 0).TextWidth;
        var v = TextLayout.Build("V", Body(wrap: false), 0, 0).TextWidth;
        Assert.True(av < a + v - 0.5f, $"AV {av} vs A+V {a + v}");
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void Alignment_places_lines_in_the_box(TextAnchor align, float frac)
    {
        var l = TextLayout.Build("Hi there", Body(align: align), 500, 300);
        float left = l.Chars[0].X;
        Assert.Equal((500 - l.Lines[0].Width) * frac, left, 2);
        float top = l.Top;
        // Y grows upwards from the bottom of the 300 high box. Upper text has its top at 300,
        // lower text rests on the bottom so its top equals its own height, and middle text lies
        // half its height above 150.
        float expectedTop = align.Vertical() switch { 1f => 300, 0f => l.TextHeight, _ => 150 + l.TextHeight / 2 };
        Assert.Equal(expectedTop, top, 2);
        Assert.True(l.Lines[0].Baseline < top && l.Lines[0].Baseline > top - l.LineHeight);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        var one = TextLayout.Build("a\nb", Body(spacing: 1f), 500, 0);
        var two = TextLayout.Build("a\nb", Body(spacing: 2f), 500, 0);
        float d1 = one.Lines[0].Baseline - one.Lines[1].Baseline;
        float d2 = two.Lines[0].Baseline - two.Lines[1].Baseline;
        Assert.Equal(2 * d1, d2, 2);
        Assert.True(d1 > 40 && d1 < 70, $"line height {d1} for size 40");
    }

    [Fact]
    public void Tags_set_faces_and_colours_and_are_not_shown()
    {
        // The known tags vanish, but the unknown <x> stays as three visible characters: five
        // letters plus three gives the 8 glyphs counted below.
        const string t = "a<b>b</b><i>c</i><color=#FF0000>d</color>e<x>";
        var l = TextLayout.Build(t, Body(), 2000, 0);
        Assert.Equal("abcde<x>", l.PlainText);
        var g = l.Glyphs;
        Assert.Equal(Font.Sans.Face(FontStyle.Normal), g[0].Face);
        Assert.Equal(Font.Sans.Face(FontStyle.Bold), g[1].Face);
        Assert.Equal(Font.Sans.Face(FontStyle.Italic), g[2].Face);
        Assert.Equal(new Color(1, 0, 0, 1), g[3].Color);
        Assert.Equal(Color.White, g[4].Color);
        Assert.Equal(8, g.Count);
    }

    [Fact]
    public void Tags_are_literal_when_rich_text_is_off()
    {
        var l = TextLayout.Build("<b>x</b>", Body() with { RichText = false }, 2000, 0);
        Assert.Equal("<b>x</b>", l.PlainText);
    }

    [Fact]
    public void Caret_moves_along_the_text_and_wraps_with_it()
    {
        const string t = "hello world";
        var l = TextLayout.Build(t, Body(), 2000, 0);
        float prev = -1;
        // The bound is inclusive because a text of 11 characters has 12 caret places, the last one
        // after the final letter. Starting prev at -1 lets the first caret sit at 0.
        for (int i = 0; i <= t.Length; i++)
        {
            var c = l.CaretAt(i);
            Assert.True(c.X > prev);
            prev = c.X;
        }
        Assert.Equal(l.TextWidth, l.CaretAt(t.Length).X, 2);
        var narrow = TextLayout.Build(t, Body(), 150, 0);
        // Index 6 is the "w", just after the space. It belongs to the start of the second line,
        // not the end of the first, and SourceIndexAt must map that point back to 6.
        Assert.Equal(1, narrow.CaretAt(6).Line); // "world" is on the second line
        Assert.Equal(0, narrow.CaretAt(6).X, 2);
        Assert.Equal(6, narrow.SourceIndexAt(0, narrow.Lines[1].Baseline));
    }
}
