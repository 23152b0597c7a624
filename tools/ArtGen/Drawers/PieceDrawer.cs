/*
 * Paints one reward-game piece per call, chosen by the entry's name. The board and the cards are
 * laid out straight from the canvas size, while other names are drawn in a 256 by 256 square that
 * Draw scales and centres beforehand, so their coordinates are plain numbers inside that square. A
 * name that matches no piece is handed to IconDrawer in the same square. Nothing is kept between
 * calls, and within a piece the order of drawing decides what covers what.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>Pieces of the reward games: the ball-drop board, its ball, pegs, basket, chests and cards.</summary>
public sealed class PieceDrawer : IDrawer
{
    /// <summary>
    /// Draw takes the size and the name from the entry and does not read its Path, which is what
    /// this answer rests on.
    /// </summary>
    public bool UsesPath => false;

    public void Draw(SKCanvas c, ArtEntry e)
    {
        float w = e.Width, h = e.Height;
        var name = e.Str("name");
        if (name == "board") { Board(c, w, h); return; }
        if (name.StartsWith("card", StringComparison.Ordinal)) { Card(c, w, h, name); return; }
        // The largest centred square becomes 256 units wide: a 512 by 384 canvas gives s = 1.5 and
        // a shift of 64 to the right. The transform is still on the canvas when Draw returns.
        float s = Math.Min(w, h) / 256f;
        c.Translate((w - 256 * s) / 2, (h - 256 * s) / 2);
        c.Scale(s);
        switch (name)
        {
            case "ball":
            {
                using var ball = Kit.Oval(128, 128, 100, 100);
                Kit.Shadow(c, ball, 8, 10, Pal.Night.A(0.4f));
                using var p = Kit.Radial(new(96, 90), 170, Pal.Rose.Lighter(0.6f), Pal.Rose, Pal.Violet);
                c.DrawPath(ball, p);
                using var hl = Kit.Fill(SKColors.White.A(0.8f)); c.DrawOval(96, 84, 30, 20, hl);
                break;
            }
            case "peg" or "peg_touched":
            {
                bool hit = name == "peg_touched";
                // The glow goes down before the disc, so it shows only around the peg and not over
                // its face.
                if (hit) Kit.Glow(c, 128, 128, 128, Pal.Gold, 1);
                using var p = Kit.Radial(new(108, 104), 120, hit ? Pal.Gold.Lighter(0.6f) : Pal.Cream, hit ? Pal.Gold : Pal.Peach, hit ? Pal.DeepGold : Pal.Rose.Darker(0.2f));
                c.DrawCircle(128, 128, 70, p);
                using var rim = Kit.Stroke(SKColors.White.A(0.6f), 6); c.DrawArc(new SKRect(78, 78, 178, 178), 200, 80, false, rim);
                break;
            }
            case "basket":
            {
                using var b = Kit.Poly(30, 100, 226, 100, 200, 220, 56, 220);
                Kit.Shadow(c, b, 8, 10, Pal.Night.A(0.4f));
                using var p = Kit.VGrad(new SKRect(0, 100, 0, 220), new SKColor(0xD8, 0xA8, 0x6A), new SKColor(0x8A, 0x5A, 0x34)); c.DrawPath(b, p);
                using var weave = Kit.Stroke(new SKColor(0x6A, 0x44, 0x28).A(0.6f), 5);
                for (int i = 0; i < 5; i++) c.DrawLine(34 + i * 2.5f, 120 + i * 22, 222 - i * 2.5f, 120 + i * 22, weave);
                using var rim = Kit.Fill(new SKColor(0xE8, 0xC0, 0x88)); c.DrawRoundRect(22, 88, 212, 24, 12, 12, rim);
                break;
            }
            default:
                // The number follows the word, so "chest3" gives 3, and a tail that is not a
                // number, as in "chest_x", gives 1. The prefix test ensures there are five
                // characters to skip.
                if (name.StartsWith("chest", StringComparison.Ordinal)) Chest(c, int.TryParse(name[5..], out var k) ? k : 1);
                else IconDrawer.Icon(c, name);
                break;
        }
    }

    /// <summary>Chests get richer with their number: wood, then brass, silver, gold, rose, violet, jewelled.</summary>
    private static void Chest(SKCanvas c, int k)
    {
        SKColor[] woods = [new(0x8A, 0x5A, 0x3A), new(0x7A, 0x4A, 0x34), new(0x5A, 0x6A, 0x8A), new(0x9A, 0x3A, 0x4A), Pal.Rose.Darker(0.2f), Pal.Violet, Pal.Plum.Lighter(0.15f)];
        SKColor[] metals = [new(0xA8, 0x8A, 0x5A), Pal.Gold.Darker(0.1f), new(0xD0, 0xD4, 0xDE), Pal.Gold, Pal.Gold, Pal.Gold.Lighter(0.2f), Pal.Gold.Lighter(0.3f)];
        // Both colour lists hold seven entries in matching order, so a new tier must go into both
        // and raise the 6 here. Numbers outside 1 to 7 take the nearest end's colours.
        int i = Math.Clamp(k - 1, 0, 6);
        var wood = woods[i]; var metal = metals[i];
        var body = new SKRect(36, 116, 220, 220);
        Kit.ShadowRRect(c, body, 12, 10, 12, Pal.Night.A(0.45f));
        using (var p = Kit.VGrad(body, wood.Lighter(0.1f), wood.Darker(0.3f))) c.DrawRoundRect(body, 12, 12, p);
        // The control points lie at y = 40, but the curve itself peaks at 52.5, which is why the
        // lid's gradient starts near 50 and not at 40.
        using var lid = new SKPath(); lid.MoveTo(36, 120); lid.LineTo(36, 90); lid.CubicTo(36, 40, 220, 40, 220, 90); lid.LineTo(220, 120); lid.Close();
        using (var p = Kit.VGrad(new SKRect(0, 50, 0, 120), wood.Lighter(0.25f), wood)) c.DrawPath(lid, p);
        using var band = Kit.Stroke(metal, 12);
        // Body and lid overlap between y = 116 and 120; this 12 wide band covers 112 to 124 and
        // hides the seam. The upright straps start at 60, about where the lid's curve passes their
        // x.
        c.DrawLine(36, 118, 220, 118, band);
        c.DrawLine(76, 60, 76, 220, band); c.DrawLine(180, 60, 180, 220, band);
        using var lockP = Kit.Linear(new(112, 110), new(144, 160), metal.Lighter(0.4f), metal.Darker(0.2f));
        c.DrawRoundRect(110, 104, 36, 44, 8, 8, lockP);
        if (k >= 4) Figure.Gem(c, 128, 176, 14, k >= 6 ? Pal.Teal : Pal.Ruby);
        if (k >= 6) { Figure.Pearl(c, 56, 150, 8); Figure.Pearl(c, 200, 150, 8); }
        if (k == 7) Kit.Glow(c, 128, 60, 90, Pal.Gold.A(0.7f));
    }

    private static void Card(SKCanvas c, float w, float h, string name)
    {
        float m = w * 0.05f;
        // The margin is 5% of the width, and 1.4 times that at the bottom: a 400 by 600 card fills
        // 20, 20 to 380, 572.
        var r = new SKRect(m, m, w - m, h - m * 1.4f);
        Kit.ShadowRRect(c, r, 26, 8, 12, Pal.Night.A(0.45f));
        if (name == "card_back")
        {
            using (var p = Kit.Linear(new(r.Left, r.Top), new(r.Right, r.Bottom), Pal.Violet, Pal.Plum)) c.DrawRoundRect(r, 26, 26, p);
            using var rim = Kit.Stroke(Pal.Gold, 8); c.DrawRoundRect(new SKRect(r.Left + 16, r.Top + 16, r.Right - 16, r.Bottom - 16), 18, 18, rim);
            using var lattice = Kit.Stroke(Pal.Gold.A(0.25f), 3);
            c.Save(); c.ClipRect(r);
            // Each step draws one falling and one rising line. They start a full canvas height to
            // the left so the slanted lines still reach the left edge, and the clip trims what
            // runs past the card.
            for (float d = -h; d < w + h; d += 40) { c.DrawLine(d, r.Top, d + h, r.Bottom + h, lattice); c.DrawLine(d, r.Bottom, d + h, r.Top - h, lattice); }
            c.Restore();
            using var heart = Kit.Heart(w / 2, h / 2, w * 0.18f); using var hp = Kit.Radial(new(w / 2, h * 0.45f), w * 0.3f, Pal.Rose.Lighter(0.3f), Pal.Rose); c.DrawPath(heart, hp);
            return;
        }
        using (var p = Kit.VGrad(r, Pal.Cream, Pal.Peach.Lighter(0.4f))) c.DrawRoundRect(r, 26, 26, p);
        using (var rim = Kit.Stroke(Pal.Gold, 6)) c.DrawRoundRect(new SKRect(r.Left + 14, r.Top + 14, r.Right - 14, r.Bottom - 14), 18, 18, rim);
        string? icon = name switch { "card_rubies" => "rubies", "card_keys" => "keys", "card_date" => "heart", "card_front" => null, _ => null };
        // This name also has a null icon, so it must be tested before the null return below, or
        // the circle would not be drawn.
        if (name == "card_empty")
        {
            using var p = Kit.Stroke(Pal.Plum.A(0.25f), 10);
            c.DrawCircle(w / 2, h / 2, w * 0.22f, p);
            return;
        }
        if (icon is null) return;
        // The icon's 256 units are fitted to a centred square 0.7 of the card's width: at 400 by
        // 600 it is 280 wide and starts at 60, 160.
        c.Save(); c.Translate(w / 2 - w * 0.35f, h / 2 - w * 0.35f); c.Scale(w * 0.7f / 256f); IconDrawer.Icon(c, icon); c.Restore();
    }

    private static void Board(SKCanvas c, float w, float h)
    {
        var r = new SKRect(20, 20, w - 20, h - 20);
        Kit.ShadowRRect(c, r, 48, 10, 20, Pal.Night.A(0.5f));
        using (var p = Kit.VGrad(r, Pal.Violet.Darker(0.1f), Pal.Plum, Pal.Night)) c.DrawRoundRect(r, 48, 48, p);
        Kit.Bokeh(c, new Rng("board"), r, 40, Pal.Rose.Lighter(0.2f), 10, 40);
        using var rim = Kit.Stroke(Pal.Gold, 14); c.DrawRoundRect(r, 48, 48, rim);
        using var rim2 = Kit.Stroke(Pal.Gold.A(0.4f), 3); c.DrawRoundRect(new SKRect(r.Left + 24, r.Top + 24, r.Right - 24, r.Bottom - 24), 30, 30, rim2);
        // Slots along the bottom where the baskets sit.
        using var slot = Kit.Fill(Pal.Night.A(0.4f));
        // Seven equal steps share the width less 40 at each side, and each slot gives up 14 of its
        // step as a gap. At w = 820 the step is 100 and the slot 86.
        for (int i = 0; i < 7; i++) c.DrawRoundRect(r.Left + 40 + i * (r.Width - 80) / 7f, r.Bottom - 180, (r.Width - 80) / 7f - 14, 140, 20, 20, slot);
    }
}
