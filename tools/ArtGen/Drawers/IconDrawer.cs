/*
 * Draws currency, reward and stat icons as vector shapes on a 256-unit square, with no state kept
 * between calls. Draw fits that square to the canvas and hands a lower-case name to Icon, which
 * picks a drawing or, for stats, passes on to StatIcon. Whole keys come from ItemDrawer.Key, and
 * the event banners in IllustrationDrawer call Icon directly under their own transform. The
 * drawings paint back to front, shadow first and highlights or rims last, so the order of
 * statements decides what stays visible.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>Currency, reward and stat icons, drawn on a 256-unit square.</summary>
public sealed class IconDrawer : IDrawer
{
    /// <summary>
    /// Leaves the canvas translated and scaled on return, so a caller that draws more on it has to
    /// save and restore around the call.
    /// </summary>
    public void Draw(SKCanvas c, ArtEntry e)
    {
        // The shorter side sets the scale and the offset centres the square along the longer one.
        // A 512 by 256 canvas gives a scale of 1 and an x offset of 128. The translation comes
        // before the scale, so the offset is in canvas units and not multiplied.
        float s = Math.Min(e.Width, e.Height) / 256f;
        c.Translate((e.Width - 256 * s) / 2, (e.Height - 256 * s) / 2);
        c.Scale(s);
        // Icon compares names exactly, hence the lower-casing here. The stat test looks for
        // forward slashes in the path, in any letter case.
        Icon(c, e.Str("name").ToLowerInvariant(), e.Path.Contains("/Stats/", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Expects a canvas already set up in 256 units and a lower-case name: "Ruby" would miss the
    /// "ruby" case and fall through to the lettered medallion. With stat set, the names below are
    /// not looked at.
    /// </summary>
    public static void Icon(SKCanvas c, string name, bool stat = false)
    {
        if (stat) { StatIcon(c, name); return; }
        switch (name)
        {
            case "ruby": Ruby(c, 128, 136, 1f); break;
            // The third ruby is larger and drawn last, so it sits in front of the two lower ones.
            // At 0.62 a ruby reaches about 64 units to either side, so the lower pair also overlap
            // around x = 128.
            case "rubies": Ruby(c, 80, 150, 0.62f); Ruby(c, 176, 150, 0.62f); Ruby(c, 128, 104, 0.7f); break;
            case "rubies and key": ItemDrawer.Key(c, 150, 150, 0.55f, Pal.Gold); Ruby(c, 86, 110, 0.6f); Ruby(c, 120, 172, 0.5f); break;
            case "key": ItemDrawer.Key(c, 136, 134, 0.78f, Pal.Gold); break;
            case "keys": ItemDrawer.Key(c, 110, 110, 0.5f, Pal.Gold); ItemDrawer.Key(c, 150, 150, 0.5f, Pal.Gold.Darker(0.1f)); ItemDrawer.Key(c, 130, 190, 0.5f, Pal.Gold.Lighter(0.1f)); break;
            case "pearl":
                Kit.Glow(c, 128, 128, 120, Pal.Rose.A(0.35f));
                Figure.Pearl(c, 128, 128, 82);
                // The tint circle has the pearl's own centre and radius, which keeps it from
                // spilling over the rim, while its gradient starts low and right at (150, 160) so
                // that side looks warmer.
                using (var sheen = Kit.Radial(new(150, 160), 70, Pal.Rose.A(0.35f), Pal.Rose.A(0))) c.DrawCircle(128, 128, 82, sheen);
                break;
            case "gift": Gift(c); break;
            case "lock": Lock(c); break;
            case "star0": StarIcon(c, false); break;
            case "star1": StarIcon(c, true); break;
            case "clock": Clock(c); break;
            case "subscription": Crown(c); break;
            case "ad": Ad(c); break;
            case "check": Check(c); break;
            case "heart":
            {
                using var h = Kit.Heart(128, 132, 96);
                Kit.Shadow(c, h, 8, 8, Pal.Night.A(0.35f));
                using var p = Kit.Radial(new(100, 90), 170, Pal.Rose.Lighter(0.35f), Pal.Rose, Pal.Rose.Darker(0.35f));
                c.DrawPath(h, p);
                using var hl = Kit.Fill(SKColors.White.A(0.55f)); c.DrawOval(92, 92, 22, 14, hl);
                break;
            }
            case "dress": Dress(c); break;
            default:
                Medallion(c, Pal.Violet);
                // The length check protects the slice: an empty name would throw on name[..1], and
                // shows "?" instead. A name such as "map" shows "M".
                using (var t = Kit.Fill(Pal.Cream)) Kit.Text(c, name.Length > 0 ? name[..1].ToUpperInvariant() : "?", 128, 160, Fonts.Display, 100, t);
                break;
        }
    }

    /// <summary>A brilliant-cut ruby seen from the side: table, crown facets and a pointed pavilion.</summary>
    public static void Ruby(SKCanvas c, float x, float y, float s)
    {
        // Works around a local origin inside Save and Restore, so several rubies can be placed in
        // one icon without their transforms adding up. At scale 1 and (128, 136) the stone covers
        // x 24 to 232 and y 74 to 236.
        c.Save(); c.Translate(x, y); c.Scale(s);
        var red = Pal.Ruby;
        // The same five corners serve the shadow and the final edge line. The facets repeat these
        // corners as literal numbers, so reshaping the stone means changing both.
        using var outline = Kit.Poly(-70, -62, 70, -62, 104, -18, 0, 100, -104, -18);
        Kit.Shadow(c, outline, 10, 10, Pal.Night.A(0.4f));
        Kit.Glow(c, 0, 0, 130, red.A(0.35f));
        (float[] pts, float lum)[] facets =
        [
            ([-70, -62, -30, -62, -44, -18, -104, -18], 0.55f),
            ([-30, -62, 30, -62, 44, -18, -44, -18], 0.85f),
            ([30, -62, 70, -62, 104, -18, 44, -18], 0.4f),
            ([-104, -18, -44, -18, 0, 100], 0.35f),
            ([-44, -18, 44, -18, 0, 100], 0.6f),
            ([44, -18, 104, -18, 0, 100], 0.15f),
            ([-44, -18, -10, -18, 0, 100], 0.75f),
        ];
        // List order matters: the last facet lies inside the middle pavilion facet (x -44 to -10
        // within -44 to 44) and would vanish if painted before it.
        foreach (var (pts, lum) in facets)
        {
            using var p = Kit.Poly(pts);
            // The gradient has the same end points for every facet, so the light runs across the
            // whole stone from upper left; lum then sets where a facet lies between the dark and
            // light reds.
            using var f = Kit.Linear(new(-80, -60), new(60, 100), Pal.Mix(red.Darker(0.5f), red.Lighter(0.45f), lum), Pal.Mix(red.Darker(0.6f), red.Lighter(0.2f), lum));
            c.DrawPath(p, f);
        }
        using (var edge = Kit.Stroke(red.Lighter(0.55f).A(0.6f), 2.5f))
        {
            c.DrawPath(outline, edge);
            // Marks the widest line of the stone at y = -18, where the crown facets end and the
            // pavilion facets begin.
            c.DrawLine(-104, -18, 104, -18, edge);
        }
        using var hl = Kit.Fill(SKColors.White.A(0.9f));
        c.DrawPath(Kit.Star(-22, -44, 20, 0.22f, 4), hl);
        using var hl2 = Kit.Fill(SKColors.White.A(0.5f));
        c.DrawPath(Kit.Poly(-36, -58, -8, -58, -20, -24, -40, -24), hl2);
        c.Restore();
    }

    /// <summary>
    /// Backs the stat icons and unknown names. The 10-wide ring at radius 106 spans 101 to 111 and
    /// so stays just inside the disc of 112; the symbol drawn afterwards has the area within the
    /// thin ring at 94.
    /// </summary>
    private static void Medallion(SKCanvas c, SKColor col)
    {
        using var disc = Kit.Oval(128, 128, 112, 112);
        Kit.Shadow(c, disc, 6, 8, Pal.Night.A(0.4f));
        using (var p = Kit.Radial(new(100, 90), 180, col.Lighter(0.3f), col, col.Darker(0.3f))) c.DrawPath(disc, p);
        using var ring = Kit.Stroke(Pal.Gold, 10); c.DrawCircle(128, 128, 106, ring);
        using var inner = Kit.Stroke(Pal.Gold.Lighter(0.4f).A(0.6f), 3); c.DrawCircle(128, 128, 94, inner);
    }

    private static void StatIcon(SKCanvas c, string name)
    {
        // Picks a colour and a deferred drawing together, since the colour is needed before the
        // symbol can be painted. The cast in the first arm gives the tuple a delegate type that
        // the other lambdas convert to. An unlisted stat shows its first letter, or "?" when the
        // name is empty.
        var (col, draw) = name switch
        {
            "talent" => (Pal.Violet, (Action)(() => Note(c))),
            "boldness" => (Pal.Ruby.Darker(0.1f), () => Flame(c)),
            "courage" => (new SKColor(0xC0, 0x5A, 0x2A), () => Shield(c)),
            "grace" => (Pal.Teal.Darker(0.1f), () => Feather(c)),
            "charm" => (Pal.Rose, () => { using var h = Kit.Heart(128, 132, 56); using var p = Kit.Fill(Pal.Cream); c.DrawPath(h, p); }),
            "wisdom" => (new SKColor(0x35, 0x5F, 0xA8), () => Book(c)),
            _ => (Pal.Violet, () => { using var t = Kit.Fill(Pal.Cream); Kit.Text(c, name.Length > 0 ? name[..1].ToUpperInvariant() : "?", 128, 162, Fonts.Display, 100, t); }),
        };
        // The medallion is opaque in the middle, so the symbol has to run after it.
        Medallion(c, col);
        draw();
    }

    private static void Note(SKCanvas c)
    {
        // The stems sit just inside the right edge of the heads (x 124 against 128, and 194
        // against 198). The beam runs from 119 to 199, half a stroke beyond both stems, which
        // hides their square tops.
        using var p = Kit.Fill(Pal.Cream);
        c.DrawOval(100, 170, 28, 20, p); c.DrawOval(170, 152, 28, 20, p);
        using var st = Kit.Stroke(Pal.Cream, 10);
        c.DrawLine(124, 168, 124, 70, st); c.DrawLine(194, 150, 194, 54, st);
        using var beam = Kit.Poly(119, 66, 199, 50, 199, 74, 119, 90); c.DrawPath(beam, p);
    }
    private static void Flame(SKCanvas c)
    {
        using var outer = Kit.Smooth(128, 44, 168, 100, 180, 150, 160, 196, 128, 208, 96, 196, 76, 150, 92, 112, 112, 130);
        using (var p = Kit.Linear(new(128, 40), new(128, 210), Pal.Gold.Lighter(0.3f), Pal.Peach)) c.DrawPath(outer, p);
        // The inner flame ends at y 202, above the outer one's 208, so a warm border remains
        // around the cream core.
        using var inner = Kit.Smooth(128, 120, 150, 160, 144, 196, 128, 202, 112, 196, 106, 164);
        using var ip = Kit.Fill(Pal.Cream); c.DrawPath(inner, ip);
    }
    private static void Shield(SKCanvas c)
    {
        using var sh = new SKPath();
        // The two sides mirror each other about x = 128, 62 units out at the shoulders; a change
        // to one curve needs the matching change in the other.
        sh.MoveTo(128, 52); sh.LineTo(190, 76); sh.CubicTo(190, 150, 160, 190, 128, 210); sh.CubicTo(96, 190, 66, 150, 66, 76); sh.Close();
        using var p = Kit.Linear(new(70, 50), new(190, 210), Pal.Cream, Pal.Peach); c.DrawPath(sh, p);
        using var star = Kit.Fill(Pal.Gold); c.DrawPath(Kit.Star(128, 128, 36), star);
    }
    private static void Feather(SKCanvas c)
    {
        // The feather is drawn upright and tilted about the medallion's centre, so the numbers
        // below can be read as if it stood straight.
        c.Save(); c.RotateDegrees(-35, 128, 128);
        using var f = Kit.Smooth(128, 40, 160, 90, 160, 170, 128, 214, 96, 170, 96, 90);
        using var p = Kit.Linear(new(100, 40), new(160, 210), Pal.Cream, Pal.Peach.Lighter(0.3f)); c.DrawPath(f, p);
        using var quill = Kit.Stroke(Pal.Teal.Darker(0.4f), 5); c.DrawLine(128, 50, 128, 226, quill);
        using var barb = Kit.Stroke(Pal.Teal.Darker(0.2f).A(0.5f), 3);
        // Barb pairs start on the quill at y 80, 98 and so on to 188, and rise 14 units towards
        // both sides.
        for (int i = 0; i < 7; i++) { float y = 80 + i * 18; c.DrawLine(128, y, 100, y - 14, barb); c.DrawLine(128, y, 156, y - 14, barb); }
        c.Restore();
    }
    private static void Book(SKCanvas c)
    {
        using var l = Kit.Poly(128, 90, 128, 190, 60, 176, 60, 76);
        // Mirrors the left page about the spine at x = 128; the darker fill is what separates the
        // two pages.
        using var r = Kit.Poly(128, 90, 128, 190, 196, 176, 196, 76);
        using var p = Kit.Fill(Pal.Cream); using var p2 = Kit.Fill(Pal.Cream.Darker(0.1f));
        c.DrawPath(l, p); c.DrawPath(r, p2);
        using var lines = Kit.Stroke(Pal.Violet.A(0.5f), 4);
        // The text lines drop 8 units over 42 towards the spine, close to the page's own slope of
        // 14 over 68, so they seem to lie on the paper.
        for (int i = 0; i < 4; i++) { c.DrawLine(74, 100 + i * 20, 116, 108 + i * 20, lines); c.DrawLine(140, 108 + i * 20, 182, 100 + i * 20, lines); }
    }

    private static void Gift(SKCanvas c)
    {
        var box = new SKRect(52, 108, 204, 220);
        Kit.ShadowRRect(c, box, 14, 8, 10, Pal.Night.A(0.4f));
        using (var p = Kit.VGrad(box, Pal.Rose.Lighter(0.15f), Pal.Rose.Darker(0.25f))) c.DrawRoundRect(box, 14, 14, p);
        // The lid overhangs the box by 12 units on both sides and covers its top edge down to y
        // 124, so it has to follow the box.
        var lid = new SKRect(40, 86, 216, 124);
        using (var p = Kit.VGrad(lid, Pal.Rose.Lighter(0.3f), Pal.Rose)) c.DrawRoundRect(lid, 10, 10, p);
        using var rib = Kit.VGrad(new SKRect(0, 60, 0, 220), Pal.Gold.Lighter(0.3f), Pal.DeepGold);
        // Centred on x = 128 and 134 high, the ribbon runs from the lid's top at 86 to exactly the
        // box's bottom at 220.
        c.DrawRect(116, 86, 24, 134, rib);
        using var bow = Kit.Fill(Pal.Gold);
        c.DrawPath(Kit.Smooth(128, 86, 90, 44, 70, 70, 96, 92), bow);
        c.DrawPath(Kit.Smooth(128, 86, 166, 44, 186, 70, 160, 92), bow);
        // The knot covers the point (128, 86) where both loops start.
        c.DrawCircle(128, 86, 14, bow);
    }

    private static void Lock(SKCanvas c)
    {
        using var shackle = Kit.Stroke(new SKColor(0xB8, 0xBC, 0xC8), 22);
        // Sweeps the upper half of the oval and ends at y 95 on both sides, where the straight
        // legs take over. The legs reach 122, ten units below the body's top, so the body painted
        // later hides their ends.
        c.DrawArc(new SKRect(78, 40, 178, 150), 180, 180, false, shackle);
        c.DrawLine(78, 95, 78, 122, shackle); c.DrawLine(178, 95, 178, 122, shackle);
        var body = new SKRect(56, 112, 200, 222);
        Kit.ShadowRRect(c, body, 20, 8, 10, Pal.Night.A(0.4f));
        using (var p = Kit.Linear(new(56, 112), new(200, 222), Pal.Gold.Lighter(0.3f), Pal.Gold, Pal.DeepGold)) c.DrawRoundRect(body, 20, 20, p);
        using var hole = Kit.Fill(Pal.Plum);
        c.DrawCircle(128, 156, 16, hole); c.DrawRect(121, 160, 14, 34, hole);
    }

    /// <summary>
    /// Both states share one path and one shadow, so star0 and star1 line up exactly when one
    /// replaces the other; only the fill, highlight and rim colour differ.
    /// </summary>
    private static void StarIcon(SKCanvas c, bool full)
    {
        using var star = Kit.Star(128, 134, 112, 0.48f);
        Kit.Shadow(c, star, 6, 8, Pal.Night.A(0.35f));
        if (full)
        {
            using var p = Kit.Radial(new(110, 100), 160, Pal.Gold.Lighter(0.5f), Pal.Gold, Pal.DeepGold);
            c.DrawPath(star, p);
            using var hl = Kit.Fill(SKColors.White.A(0.5f)); c.DrawPath(Kit.Star(100, 96, 18, 0.3f, 4), hl);
        }
        else
        {
            using var p = Kit.Fill(Pal.Plum.Lighter(0.2f).A(0.75f)); c.DrawPath(star, p);
        }
        using var rim = Kit.Stroke(full ? Pal.Gold.Lighter(0.4f) : Pal.Cream.A(0.6f), 6); c.DrawPath(star, rim);
    }

    private static void Clock(SKCanvas c)
    {
        using var face = Kit.Oval(128, 132, 100, 100);
        Kit.Shadow(c, face, 6, 8, Pal.Night.A(0.4f));
        using (var p = Kit.Radial(new(110, 110), 140, Pal.Cream, Pal.Cream.Darker(0.1f))) c.DrawPath(face, p);
        using var rim = Kit.Stroke(Pal.Gold, 14); c.DrawCircle(128, 132, 100, rim);
        using var tick = Kit.Stroke(Pal.Plum, 6);
        // Steps of 30 degrees, starting at three o'clock. Because y grows downwards, i = 3 is the
        // six o'clock mark, from (128, 204) to (128, 214). The marks end at radius 82, clear of
        // the rim's inner edge at 93.
        for (int i = 0; i < 12; i++) { float a = i * MathF.PI / 6; c.DrawLine(128 + MathF.Cos(a) * 72, 132 + MathF.Sin(a) * 72, 128 + MathF.Cos(a) * 82, 132 + MathF.Sin(a) * 82, tick); }
        using var hand = Kit.Stroke(Pal.Plum, 10);
        c.DrawLine(128, 132, 128, 74, hand); c.DrawLine(128, 132, 172, 150, hand);
        // Drawn after the hands to cover the joint where they meet.
        using var hub = Kit.Fill(Pal.Rose); c.DrawCircle(128, 132, 10, hub);
    }

    private static void Crown(SKCanvas c)
    {
        using var crown = Kit.Poly(40, 190, 52, 80, 92, 130, 128, 60, 164, 130, 204, 80, 216, 190);
        Kit.Shadow(c, crown, 8, 8, Pal.Night.A(0.4f));
        using (var p = Kit.Linear(new(40, 60), new(216, 200), Pal.Gold.Lighter(0.4f), Pal.Gold, Pal.DeepGold)) c.DrawPath(crown, p);
        // The band spans y 176 to 200 and so covers the crown's lower edge at 190. The pearls
        // below sit 4 units above the three tips, and move with them only if both sets of numbers
        // are changed.
        using var band = Kit.Fill(Pal.DeepGold); c.DrawRect(40, 176, 176, 24, band);
        Figure.Gem(c, 128, 150, 16, Pal.Ruby);
        Figure.Pearl(c, 52, 76, 10); Figure.Pearl(c, 128, 56, 10); Figure.Pearl(c, 204, 76, 10);
    }

    private static void Ad(SKCanvas c)
    {
        var r = new SKRect(34, 60, 222, 196);
        Kit.ShadowRRect(c, r, 26, 8, 10, Pal.Night.A(0.4f));
        using (var p = Kit.VGrad(r, Pal.Violet.Lighter(0.2f), Pal.Plum)) c.DrawRoundRect(r, 26, 26, p);
        using var rim = Kit.Stroke(Pal.Gold, 6); c.DrawRoundRect(r, 26, 26, rim);
        using var play = Kit.Fill(Pal.Cream); c.DrawPath(Kit.Poly(106, 92, 166, 128, 106, 164), play);
    }

    private static void Check(SKCanvas c)
    {
        using var d = Kit.Oval(128, 128, 100, 100);
        Kit.Shadow(c, d, 6, 8, Pal.Night.A(0.35f));
        using (var p = Kit.Radial(new(100, 96), 160, Pal.Teal.Lighter(0.3f), Pal.Teal, Pal.Teal.Darker(0.3f))) c.DrawPath(d, p);
        using var tick = Kit.Stroke(Pal.Cream, 24);
        // An open path that must be stroked: filled, its three points would form a triangle.
        using var t = new SKPath(); t.MoveTo(82, 132); t.LineTo(114, 164); t.LineTo(176, 96); c.DrawPath(t, tick);
    }

    private static void Dress(SKCanvas c)
    {
        using var d = new SKPath();
        d.MoveTo(100, 40); d.LineTo(156, 40); d.LineTo(150, 100); d.CubicTo(190, 140, 220, 200, 226, 226); d.LineTo(30, 226); d.CubicTo(36, 200, 66, 140, 106, 100); d.Close();
        Kit.Shadow(c, d, 8, 8, Pal.Night.A(0.4f));
        using (var p = Kit.Linear(new(40, 40), new(220, 226), Pal.Rose.Lighter(0.3f), Pal.Rose, Pal.Violet)) c.DrawPath(d, p);
        // Hides the waist corners at y = 100, reaching 4 units past the dress on both sides (102
        // to 154 against 106 to 150).
        using var belt = Kit.Fill(Pal.Gold); c.DrawRect(102, 96, 52, 12, belt);
        using var fold = Kit.Stroke(Pal.Violet.A(0.35f), 5); c.DrawLine(128, 120, 110, 226, fold); c.DrawLine(150, 120, 170, 226, fold);
    }
}
