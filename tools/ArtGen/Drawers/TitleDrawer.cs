/*
 * Draws a title and, for an entry with a season, a subtitle line between two gem-tipped rules in
 * place of the ornament. The public Title method does the lettering from its arguments alone: it
 * picks one or two lines, shrinks each to the width, then paints glow, edge and gold in that
 * order. The ornament itself is drawn by UiDrawer.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>Title lettering on a transparent strip: gold display type, a soft glow, a flourish.</summary>
public sealed class TitleDrawer : IDrawer
{
    public bool UsesPath => false;

    public void Draw(SKCanvas c, ArtEntry e)
    {
        float w = e.Width, h = e.Height;
        int lang = e.Int("lang", 2);
        var title = Words.In(e.Str("title", "Storyloom"), lang);
        bool season = e.Has("season");
        Kit.Glow(c, w / 2, h * 0.45f, w * 0.45f, Pal.Plum.A(0.5f));
        // With a season the title moves up from the middle to 0.4 h, which leaves room for the
        // subtitle below.
        Title(c, title, w / 2, h * (season ? 0.4f : 0.5f), h * 0.3f, w * 0.9f, !season);
        if (season)
        {
            using var sub = Kit.Fill(Pal.Cream);
            var text = $"{Words.In("Season", lang)} {e.Int("season")}";
            Kit.Text(c, text, w / 2, h * 0.92f, Fonts.SansBold, h * 0.12f, sub, w * 0.6f, Pal.Night.A(0.7f));
            // Half the measured subtitle plus a small gap, so the rules on both sides start clear
            // of the words.
            float tw = Kit.Measure(text, Fonts.SansBold, h * 0.12f) / 2 + h * 0.08f;
            using var line = Kit.Stroke(Pal.Gold, 4);
            c.DrawLine(w / 2 - tw - h * 0.35f, h * 0.88f, w / 2 - tw, h * 0.88f, line);
            c.DrawLine(w / 2 + tw, h * 0.88f, w / 2 + tw + h * 0.35f, h * 0.88f, line);
            Figure.Gem(c, w / 2 - tw - h * 0.35f, h * 0.88f, h * 0.03f, Pal.Ruby);
            Figure.Gem(c, w / 2 + tw + h * 0.35f, h * 0.88f, h * 0.03f, Pal.Ruby);
        }
    }

    /// <summary>Gold lettering centred on x, with its visual middle at y, shrunk to fit maxWidth; wraps to two lines if long.</summary>
    public static void Title(SKCanvas c, string text, float x, float y, float size, float maxWidth, bool ornament = true)
    {
        var lines = new List<string> { text };
        // Text up to 1.35 times too wide stays on one line and is shrunk instead, as is longer
        // text with no space to break at.
        if (Kit.Measure(text, Fonts.Display, size) > maxWidth * 1.35f && text.Contains(' ', StringComparison.Ordinal))
        {
            var words = text.Split(' ');
            int best = 1; float bestDiff = float.MaxValue;
            for (int i = 1; i < words.Length; i++)
            {
                // Balance is judged by character count, not measured width. "The Last Summer
                // Night" splits after "Last", 8 against 12, and a tie keeps the earlier split.
                var d = Math.Abs(string.Join(' ', words[..i]).Length - string.Join(' ', words[i..]).Length);
                if (d < bestDiff) { bestDiff = d; best = i; }
            }
            lines = [string.Join(' ', words[..best]), string.Join(' ', words[best..])];
        }
        float lineH = size * 1.1f;
        // Text is drawn from its baseline, so the block is first centred on y and then lowered by
        // 0.35 of the size.
        float y0 = y - (lines.Count - 1) * lineH / 2 + size * 0.35f;
        foreach (var line in lines)
        {
            using var gold = Kit.Linear(new(x, y0 - size * 0.8f), new(x, y0), new SKColor(0xFF, 0xF0, 0xC8), Pal.Gold, Pal.DeepGold);
            using var edge = new SKPaint { IsAntialias = true, Color = Pal.Plum, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.06f, StrokeJoin = SKStrokeJoin.Round };
            using var font = new SKFont(Fonts.Display, size) { Subpixel = true };
            var wdt = font.MeasureText(line);
            // Each line shrinks on its own, so two lines may end at different sizes while their
            // spacing stays fixed.
            if (wdt > maxWidth) font.Size = size * maxWidth / wdt;
            using (var glow = new SKPaint { IsAntialias = true, Color = Pal.Rose.A(0.7f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, font.Size * 0.12f) })
                c.DrawText(line, x, y0, SKTextAlign.Center, font, glow);
            // The gold drawn next covers the inner half of this stroke, leaving a thin outline.
            c.DrawText(line, x, y0, SKTextAlign.Center, font, edge);
            c.DrawText(line, x, y0, SKTextAlign.Center, font, gold);
            y0 += lineH;
        }
        if (ornament) UiOrnament(c, x, y0 - lineH + size * 0.35f, Math.Min(maxWidth, size * 5));
    }

    private static void UiOrnament(SKCanvas c, float x, float y, float width)
    {
        // Scaling from a 600 unit layout shrinks the swirls and gem along with the line.
        c.Save(); c.Translate(x, y); float s = width / 600f; c.Scale(s);
        UiDrawer.Ornament(c, 0, 0, 600, Pal.Gold);
        c.Restore();
    }
}
