/*
 * Turns one art entry into either a round portrait or a single full-size layer of a side
 * character. Draw resolves the person, outfit and emotion once, then hands them to Portrait or to
 * one Figure call group. Separate layer pictures line up because they share the same scaling from
 * Figure units.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>Side characters: body, clothes and one face per emotion on one canvas; or a round portrait.</summary>
public sealed class CharacterDrawer : IDrawer
{
    public bool UsesPath => false;

    public void Draw(SKCanvas c, ArtEntry e)
    {
        var name = e.Str("name", "Someone");
        int story = e.Int("story", 1);
        var spec = Cast.Person(name, story, e.Int("bodyType", -1));
        // A character drawn for the heroine's other body type wears a slightly different shade.
        var (cut, main, second, trim) = Cast.Outfit(spec, name, e.Str("palette"));
        if (e.Int("bodyType", -1) == 1) { main = main.Darker(0.12f); }
        var emotion = FigureSpec.ParseEmotion(e.Str("emotion", "neutral"));
        if (e.Bool("portrait"))
        {
            Portrait(c, e.Width, e.Height, spec, emotion, cut, main, second, trim);
            return;
        }
        c.Scale(e.Width / Figure.W, e.Height / Figure.H);
        switch (e.Str("layer"))
        {
            case "body": Figure.DrawBody(c, spec); break;
            case "clothes": Figure.DrawOutfit(c, spec, cut, main, second, trim); break;
            // Any other layer value, including a missing one, gives the face; hair goes on
            // afterwards so that it lies over it.
            default:
                Figure.DrawFace(c, spec, emotion, 0);
                Figure.DrawHair(c, spec);
                break;
        }
    }

    public static void Portrait(SKCanvas c, int w, int h, FigureSpec spec, Emotion emotion, int cut, SKColor main, SKColor second, SKColor trim)
    {
        float r = Math.Min(w, h) / 2f;
        using var disc = new SKPath(); disc.AddCircle(w / 2f, h / 2f, r * 0.96f);
        using (var bg = Kit.Radial(new(w / 2f, h * 0.35f), r * 1.3f, Pal.Peach.Lighter(0.3f), Pal.Rose, Pal.Violet)) c.DrawPath(disc, bg);
        c.Save();
        c.ClipPath(disc, antialias: true);
        // 720 figure units span the diameter: a 512 by 512 portrait has r = 256, so s is about
        // 0.71.
        float s = r * 2 / 720f;
        c.Translate(w / 2f, h / 2f);
        c.Scale(s);
        // Canvas transforms apply last to first, so figure point (515, 560) lands on the disc's
        // centre.
        c.Translate(-515, -560);
        Figure.DrawWhole(c, spec, emotion, cut, main, second, trim);
        c.Restore();
        // Drawn after Restore, so the widths are in pixels, not figure units.
        using var ring = Kit.Stroke(Pal.Gold, r * 0.06f);
        c.DrawCircle(w / 2f, h / 2f, r * 0.93f, ring);
        using var inner = Kit.Stroke(Pal.Cream.A(0.6f), r * 0.015f);
        c.DrawCircle(w / 2f, h / 2f, r * 0.88f, inner);
    }
}
