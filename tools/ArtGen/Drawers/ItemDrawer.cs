/*
 * Draws quest objects and clothes, choosing the picture from words in the item's name. Draw paints
 * a glow, moves the origin to the canvas centre at a 512-unit scale and calls DrawNamed, which
 * asks Family for the kind of object and runs the matching routine. Garments take their cut and
 * colours from Look and are painted by Figure.DrawOutfit, apart from shawls, which have a shape of
 * their own. Several routines rotate or scale the canvas without undoing it, and rely on the Save
 * and Restore around DrawNamed.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>Quest objects and wardrobe items, recognised by words in their name, on a soft glowing plate.</summary>
public sealed class ItemDrawer : IDrawer
{
    /// <summary>
    /// Cut is the number handed to Figure.DrawOutfit to select the shape; the colours go with it,
    /// and the trim is chosen separately.
    /// </summary>
    public record struct Garment(int Cut, SKColor Main, SKColor Second);

    /// <summary>How a named garment looks when worn.</summary>
    public static Garment Look(string name)
    {
        var n = name.ToLowerInvariant();
        // Seeding by the lower-cased name keeps a garment's colours the same wherever it is drawn,
        // whatever the letter case.
        var rng = new Rng("look:" + n);
        var (main, second) = Pal.FromHint(n, rng);
        // Needs a whole colour word in the name and a main colour other than pure black. It
        // affects only the sailor and coat case below: "navy coat" keeps the hinted colour, "old
        // coat" gets the fixed dark blue.
        bool named = main != SKColor.FromHsl(0, 0, 0) && HasColourWord(n);
        // The tests run in order, so "sailor mask" is treated as a coat. Cloak, shawl and mask use
        // fixed colours even if the name has a colour word; other names get cut 0 with both hinted
        // colours.
        if (n.Contains("sailor", StringComparison.Ordinal) || n.Contains("coat", StringComparison.Ordinal)) return new(3, named ? main : new SKColor(0x2E, 0x3E, 0x6A), Pal.Cream);
        if (n.Contains("cloak", StringComparison.Ordinal)) return new(3, new SKColor(0x6A, 0x1C, 0x3A), Pal.Gold);
        if (n.Contains("shawl", StringComparison.Ordinal)) return new(1, Pal.Rose.Lighter(0.15f), Pal.Cream);
        if (n.Contains("mask", StringComparison.Ordinal)) return new(2, new SKColor(0x2A, 0x1E, 0x3A), Pal.Gold);
        return new(0, main, second);
    }

    /// <summary>
    /// Compares whole words split at spaces, so "rosewood" does not count as "rose". The name must
    /// already be lower case.
    /// </summary>
    private static bool HasColourWord(string n) => n.Split(' ').Any(w => w is "red" or "blue" or "green" or "gold" or "black" or "white" or "rose" or "violet" or "teal" or "navy" or "crimson" or "pink");

    public void Draw(SKCanvas c, ArtEntry e)
    {
        // The shorter side decides the scale, so a 1024 by 512 canvas gives 1 and leaves the
        // object at its drawn size with room at the sides.
        float w = e.Width, h = e.Height, u = Math.Min(w, h) / 512f;
        var name = e.Str("name").ToLowerInvariant();
        var rng = new Rng(e.Path);
        // More than a fifth wider than high counts as wide: 600 by 400 does, 480 by 400 does not.
        // The flag turns otherwise unknown names into garments and enlarges masks.
        bool wide = w > h * 1.2f;
        // Soft light behind the object so it reads on any panel.
        Kit.Glow(c, w / 2, h / 2, Math.Min(w, h) * 0.5f, Pal.Cream.A(0.65f));
        // Also undoes the rotations and scales that the object routines leave on the canvas.
        c.Save();
        c.Translate(w / 2, h / 2);
        c.Scale(u);
        DrawNamed(c, name, wide, rng);
        c.Restore();
    }

    /// <summary>The named object centred on (0, 0) in a 512-unit square.</summary>
    /// <summary>Which drawing a name gets: objects of one family look alike.</summary>
    public static string Family(string name, bool wide = false)
    {
        // The first matching test wins, so "music box key" is a key. The width flag is looked at
        // after the six object words: a wide "old photo" remains a photo, while a wide "ribbon"
        // becomes a garment and a narrow one a gift.
        name = name.ToLowerInvariant();
        if (name.Contains("key", StringComparison.Ordinal)) return "key";
        if (name.Contains("photo", StringComparison.Ordinal)) return "photo";
        if (name.Contains("music", StringComparison.Ordinal)) return "music";
        if (name.Contains("fork", StringComparison.Ordinal)) return "fork";
        if (name.Contains("letter", StringComparison.Ordinal)) return "letter";
        if (name.Contains("mask", StringComparison.Ordinal)) return "mask";
        if (wide || name.Contains("coat", StringComparison.Ordinal) || name.Contains("shawl", StringComparison.Ordinal) || name.Contains("cloak", StringComparison.Ordinal) || name.Contains("dress", StringComparison.Ordinal)) return "garment";
        return "gift";
    }

    /// <summary>
    /// A caller must centre the origin, scale to 512 units and wrap the call in Save and Restore,
    /// because the canvas may come back rotated or scaled.
    /// </summary>
    public static void DrawNamed(SKCanvas c, string name, bool wide, Rng rng)
    {
        // Repeated here because the method is public and the "sealed" and "shawl" tests are
        // case-sensitive.
        name = name.ToLowerInvariant();
        switch (Family(name, wide))
        {
            case "key": Key(c, 0, 0, 1.4f, new SKColor(0xC8, 0x9A, 0x4A)); break;
            case "photo": Photo(c); break;
            case "music": SheetMusic(c); break;
            case "fork": TuningFork(c); break;
            case "letter": Letter(c, name.Contains("sealed", StringComparison.Ordinal)); break;
            case "mask": Mask(c, wide); break;
            case "garment": Garment2(c, Look(name), name); break;
            default: Trinket(c, rng); break;
        }
    }

    public static void Key(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // Rotation is set last and so acts first on the points: the key is laid out flat, then
        // turned, sized and placed. IconDrawer depends on the restore at the end to draw several
        // keys in a row.
        c.Save(); c.Translate(x, y); c.Scale(s); c.RotateDegrees(-35);
        using var path = new SKPath();
        // The shaft starts at x -50, inside the ring's edge at -38, and the teeth begin on the
        // shaft's lower edge at y 14, so the parts join into one silhouette for shadow and fill.
        path.AddCircle(-90, 0, 52);
        path.AddRect(new SKRect(-50, -14, 120, 14));
        path.AddRect(new SKRect(70, 14, 88, 48));
        path.AddRect(new SKRect(100, 14, 118, 38));
        Kit.Shadow(c, path, 8, 8, Pal.Night.A(0.35f));
        using var fill = Kit.Linear(new(-140, -50), new(120, 50), col.Lighter(0.5f), col, col.Darker(0.35f));
        c.DrawPath(path, fill);
        using var hole = Kit.Fill(col.Darker(0.45f));
        // The hole is a darker disc painted on top, not an opening, so the background does not
        // show through it.
        c.DrawCircle(-90, 0, 24, hole);
        using var hl = Kit.Stroke(SKColors.White.A(0.55f), 6);
        c.DrawArc(new SKRect(-132, -42, -48, 42), 200, 80, false, hl);
        c.DrawLine(-40, -6, 110, -6, hl);
        c.Restore();
    }

    private static void Photo(SKCanvas c)
    {
        c.RotateDegrees(-8);
        var r = new SKRect(-150, -180, 150, 160);
        Kit.ShadowRRect(c, r, 6, 10, 14, Pal.Night.A(0.4f));
        using (var p = Kit.Fill(new SKColor(0xF4, 0xE8, 0xD4))) c.DrawRoundRect(r, 6, 6, p);
        // Leaves a 25-unit border at the top and sides and 75 below, like an instant print.
        var img = new SKRect(-125, -155, 125, 85);
        using (var sepia = Kit.VGrad(img, new SKColor(0xC8, 0xA8, 0x84), new SKColor(0x8A, 0x6A, 0x50))) c.DrawRect(img, sepia);
        using var sil = Kit.Fill(new SKColor(0x5A, 0x42, 0x34));
        c.DrawCircle(-40, -60, 34, sil); c.DrawOval(-40, 40, 70, 70, sil);
        c.DrawCircle(50, -70, 30, sil); c.DrawOval(50, 30, 62, 70, sil);
        // A pale film over the finished picture, clear in the middle and lighter outwards, so it
        // has to follow the silhouettes.
        using var fade = Kit.Radial(new(0, -30), 200, SKColors.White.A(0), SKColors.White.A(0.3f)); c.DrawRect(img, fade);
    }

    private static void SheetMusic(SKCanvas c)
    {
        c.RotateDegrees(6);
        using var page = Kit.Smooth(-160, -200, 150, -190, 170, 190, 20, 150, -20, 205, -170, 200);
        Kit.Shadow(c, page, 10, 12, Pal.Night.A(0.35f));
        using (var p = Kit.Fill(new SKColor(0xFB, 0xF2, 0xE2))) c.DrawPath(page, p);
        using var line = Kit.Stroke(new SKColor(0x4A, 0x3A, 0x4A), 3);
        using var note = Kit.Fill(new SKColor(0x3A, 0x2A, 0x3A));
        // The fixed seed makes the notes the same on every sheet.
        var rng = new Rng(7);
        for (int st = 0; st < 3; st++)
        {
            float y0 = -140 + st * 110;
            for (int k = 0; k < 5; k++) c.DrawLine(-130, y0 + k * 12, 130, y0 + k * 12, line);
            for (int n = 0; n < 6; n++)
            {
                float x = -100 + n * 42, y = y0 + rng.Next(0, 5) * 12;
                c.DrawOval(x, y, 10, 7, note);
                c.DrawLine(x + 9, y, x + 9, y - 40, line);
            }
        }
        // The torn edge.
        using var tear = Kit.Stroke(new SKColor(0xD8, 0xC8, 0xB0), 5);
        // Begins and ends on two corners of the page outline, (170, 190) and (20, 150), so the
        // tear must be moved along with the page.
        using var tp = new SKPath(); tp.MoveTo(170, 190); tp.LineTo(120, 170); tp.LineTo(90, 185); tp.LineTo(40, 160); tp.LineTo(20, 150); c.DrawPath(tp, tear);
    }

    private static void TuningFork(SKCanvas c)
    {
        c.RotateDegrees(-25);
        using var fork = new SKPath();
        // Two open strokes: a U for the tines and a stem starting at the U's lowest point, (0,
        // 70). The shape is made by the stroke's width.
        fork.MoveTo(-40, -200); fork.LineTo(-40, 20); fork.QuadTo(-40, 70, 0, 70); fork.QuadTo(40, 70, 40, 20); fork.LineTo(40, -200);
        fork.MoveTo(0, 70); fork.LineTo(0, 210);
        // The shadow is the same line shifted by (6, 8) and slightly thicker, 26 against 24, since
        // an open line has no area of its own to shade.
        using var sh = Kit.Stroke(Pal.Night.A(0.3f), 26); c.Save(); c.Translate(6, 8); c.DrawPath(fork, sh); c.Restore();
        using var metal = Kit.Stroke(new SKColor(0xC8, 0xCC, 0xD8), 24);
        // The shader takes over from the stroke's plain colour and runs across x -60 to 60, so
        // both tines, at -40 and 40, get their own part of the metal shine.
        metal.Shader = SKShader.CreateLinearGradient(new(-60, 0), new(60, 0), [new SKColor(0xF0, 0xF2, 0xF8), new SKColor(0x9A, 0xA0, 0xB0), new SKColor(0xE0, 0xE4, 0xEE)], null, SKShaderTileMode.Clamp);
        c.DrawPath(fork, metal);
        using var knob = Kit.Radial(new(-6, 206), 30, SKColors.White, new SKColor(0xA0, 0xA6, 0xB4)); c.DrawCircle(0, 210, 24, knob);
        // The sound rings fade from 0.7 to 0.5 to 0.3 as they widen. The formula has room for one
        // more ring at 0.1; a fifth would go below zero.
        for (int i = 0; i < 3; i++) { using var wave = Kit.Stroke(Pal.Gold.A(0.7f - i * 0.2f), 6); c.DrawArc(new SKRect(-90 - i * 30, -250 - i * 20, 90 + i * 30, -130 + i * 20), 220, 100, false, wave); }
    }

    private static void Letter(SKCanvas c, bool sealedOne)
    {
        c.RotateDegrees(-6);
        var r = new SKRect(-190, -130, 190, 130);
        Kit.ShadowRRect(c, r, 8, 10, 14, Pal.Night.A(0.35f));
        using (var p = Kit.VGrad(r, new SKColor(0xFB, 0xF0, 0xDC), new SKColor(0xEC, 0xD8, 0xB8))) c.DrawRoundRect(r, 8, 8, p);
        using var flap = Kit.Stroke(new SKColor(0xC8, 0xAE, 0x8A), 4);
        // The upper folds meet at (0, 20), which the wax seal covers when there is one; the lower
        // folds stop short at x -40 and 40.
        c.DrawLine(-190, -130, 0, 20, flap); c.DrawLine(190, -130, 0, 20, flap);
        c.DrawLine(-190, 130, -40, 0, flap); c.DrawLine(190, 130, 40, 0, flap);
        if (sealedOne)
        {
            using var wax = Kit.Radial(new(-8, 10), 60, new SKColor(0xE0, 0x40, 0x5A), new SKColor(0xA0, 0x14, 0x30));
            c.DrawPath(Kit.Smooth(0, -34, 30, -26, 44, 4, 32, 36, 0, 46, -34, 34, -44, 2, -28, -28), wax);
            using var heart = Kit.Fill(new SKColor(0x80, 0x10, 0x28)); c.DrawPath(Kit.Heart(0, 8, 20), heart);
        }
        else
        {
            using var ink = Kit.Stroke(new SKColor(0x5A, 0x3A, 0x5A).A(0.7f), 4);
            // The ink lines end at x 60, 30 and 0, each shorter than the one above, like the close
            // of a letter.
            for (int i = 0; i < 3; i++) { using var sp = new SKPath(); sp.MoveTo(-120, 60 + i * 20); sp.CubicTo(-60, 50 + i * 20, 0, 70 + i * 20, 60 - i * 30, 60 + i * 20); c.DrawPath(sp, ink); }
            using var ribbon = Kit.Fill(Pal.Rose); c.DrawRect(-190, -10, 380, 22, ribbon);
        }
    }

    private static void Mask(SKCanvas c, bool wide)
    {
        float s = wide ? 1.25f : 1f;
        c.Scale(s);
        using var mask = new SKPath();
        mask.MoveTo(-200, -40); mask.CubicTo(-150, -110, -40, -80, 0, -40); mask.CubicTo(40, -80, 150, -110, 200, -40);
        mask.CubicTo(210, 40, 120, 90, 50, 50); mask.QuadTo(0, 20, -50, 50); mask.CubicTo(-120, 90, -210, 40, -200, -40); mask.Close();
        Kit.Shadow(c, mask, 10, 14, Pal.Night.A(0.4f));
        using var lace = Kit.Linear(new(-200, -100), new(200, 100), new SKColor(0x4A, 0x2A, 0x5A), new SKColor(0x2A, 0x1A, 0x3A));
        c.DrawPath(mask, lace);
        // Clear mode removes pixels whatever the paint's colour, so the eye holes go through the
        // mask and also through the shadow and glow already painted there. Under normal blending a
        // transparent paint would change nothing. The gold trim comes later so that its inner half
        // is not erased.
        using var eyes = Kit.Fill(SKColors.Transparent); eyes.BlendMode = SKBlendMode.Clear;
        c.DrawOval(-90, -10, 52, 30, eyes); c.DrawOval(90, -10, 52, 30, eyes);
        using var trim = Kit.Stroke(Pal.Gold, 6); c.DrawPath(mask, trim);
        c.DrawOval(-90, -10, 52, 30, trim); c.DrawOval(90, -10, 52, 30, trim);
        using var dots = Kit.Fill(Pal.Gold.Lighter(0.3f));
        // The dots follow the upper arc of the eyes, from 1.1 to about 1.91 times pi; subtracting
        // the cosine mirrors the row for the right eye.
        for (int i = 0; i < 14; i++) { float a = MathF.PI * (1.1f + i / 16f); c.DrawCircle(-90 + MathF.Cos(a) * 70, -10 + MathF.Sin(a) * 48, 4, dots); c.DrawCircle(90 - MathF.Cos(a) * 70, -10 + MathF.Sin(a) * 48, 4, dots); }
        using var ribbon = Kit.Stroke(Pal.Rose, 10);
        using var rp = new SKPath(); rp.MoveTo(200, -30); rp.CubicTo(260, -10, 240, 80, 280, 130); c.DrawPath(rp, ribbon);
        using var feather = Kit.Fill(Pal.Violet.Lighter(0.2f));
        // The feather's oval reaches 20 units below its local origin, so turning it there swings
        // it about its lower end at the mask's edge.
        c.Save(); c.Translate(150, -90); c.RotateDegrees(30); c.DrawOval(0, -60, 22, 80, feather); c.Restore();
    }

    private static void Garment2(SKCanvas c, Garment g, string name)
    {
        // The garment on a hanger, drawn with the same cut as when worn.
        using var hook = Kit.Stroke(Pal.Gold.Darker(0.2f), 8);
        // Three quarters of a circle, open at the lower left, ending at (0, -190) close to where
        // the two bars meet.
        c.DrawArc(new SKRect(-20, -230, 20, -190), 180, 270, false, hook);
        using var bar = Kit.Stroke(new SKColor(0x8A, 0x5E, 0x44), 14);
        c.DrawLine(-150, -150, 0, -195, bar); c.DrawLine(150, -150, 0, -195, bar);
        c.Save();
        c.Scale(0.42f);
        // Maps the point (515, 760) of the figure's coordinates to the origin, then shrinks by
        // 0.42. The shawl corner (260, 760), for example, lands at about (-107, 0).
        c.Translate(-515, -760);
        // DrawOutfit requires a wearer, so it gets one with transparent colours; the body itself
        // is not drawn here.
        var spec = new FigureSpec(true, SKColors.Transparent, SKColors.Transparent, 0, SKColors.Transparent);
        if (name.Contains("shawl", StringComparison.Ordinal))
        {
            using var sh = Kit.Linear(new(200, 700), new(800, 1300), g.Main.Lighter(0.2f), g.Main, g.Main.Darker(0.3f));
            using var shawl = Kit.Smooth(260, 760, 515, 720, 770, 760, 820, 1000, 700, 1350, 515, 1100, 330, 1350, 210, 1000);
            Kit.Shadow(c, shawl, 16, 24, Pal.Night.A(0.35f));
            c.DrawPath(shawl, sh);
            using var fringe = Kit.Stroke(g.Main.Darker(0.2f), 6);
            // The fringe follows the notched hem: it starts at y 1350 at both ends and rises to
            // about 1120 in the middle. Dividing by 29 makes the last of the 30 threads land
            // exactly on x = 700.
            for (int i = 0; i < 30; i++) { float t = i / 29f; float x = 330 + t * 370; c.DrawLine(x, 1120 + MathF.Abs(t - 0.5f) * 460, x, 1180 + MathF.Abs(t - 0.5f) * 460, fringe); }
        }
        else Figure.DrawOutfit(c, spec, g.Cut, g.Main, g.Second, Pal.Gold);
        c.Restore();
    }

    private static void Trinket(SKCanvas c, Rng rng)
    {
        using var box = Kit.RRect(new SKRect(-150, -100, 150, 150), 20);
        Kit.Shadow(c, box, 10, 14, Pal.Night.A(0.4f));
        using (var p = Kit.VGrad(new SKRect(0, -100, 0, 150), Pal.Rose.Lighter(0.2f), Pal.Rose.Darker(0.2f))) c.DrawPath(box, p);
        using var rib = Kit.Fill(Pal.Gold);
        c.DrawRect(-20, -100, 40, 250, rib); c.DrawRect(-150, 0, 300, 36, rib);
        // The bow's loops touch at x = 0 and reach down to y -90, ten units over the box's top
        // edge, so the bow looks tied to it.
        c.DrawOval(-50, -120, 50, 30, rib); c.DrawOval(50, -120, 50, 30, rib);
        _ = rng;
    }
}
