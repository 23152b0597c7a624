/*
 * Composes a ring-puzzle picture from the outside in: a backdrop over the whole canvas, then a
 * scene clipped to a disc, then jewelled bands, a rim and an arrow on top. The scene comes from
 * BackgroundDrawer, with the setting picked from the subject's words. Every size is a fraction of
 * the disc's radius, so the layout scales with the canvas.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>Ring-puzzle pictures: a round scene with strong upright lines and ornamented bands, so a turned ring shows.</summary>
public sealed class RingDrawer : IDrawer
{
    public void Draw(SKCanvas c, ArtEntry e)
    {
        float w = e.Width, h = e.Height, r = Math.Min(w, h) * 0.48f;
        using (var bg = Kit.Radial(new(w / 2, h / 2), Math.Max(w, h) * 0.7f, Pal.Violet, Pal.Plum, Pal.Night)) c.DrawRect(0, 0, w, h, bg);
        var subject = e.Str("subject").ToLowerInvariant();
        using var disc = new SKPath(); disc.AddCircle(w / 2, h / 2, r);
        c.Save(); c.ClipPath(disc, antialias: true);
        // The order matters: a subject with both words gets the lighthouse scene, yet still gets
        // notes, because the test for them below is separate.
        var setting = subject.Contains("lighthouse", StringComparison.Ordinal) ? "lighthouse" : subject.Contains("music", StringComparison.Ordinal) ? "stage" : IllustrationDrawer.SettingFor(subject, 1).Setting;
        var s = new Scenery(c, w, h, "dusk", new Rng(e.Path));
        BackgroundDrawer.DrawSetting(s, setting, 0);
        if (subject.Contains("music", StringComparison.Ordinal))
        {
            using var note = Kit.Fill(Pal.Gold.Lighter(0.2f));
            var rng = new Rng("notes");
            for (int i = 0; i < 14; i++)
            {
                float a = i * MathF.PI * 2 / 14, rr = r * rng.F(0.3f, 0.85f);
                float x = w / 2 + MathF.Cos(a) * rr, y = h / 2 + MathF.Sin(a) * rr;
                c.DrawOval(x, y, r * 0.04f, r * 0.03f, note); c.DrawRect(x + r * 0.03f, y - r * 0.14f, r * 0.012f, r * 0.14f, note);
            }
        }
        // The clip must end here, since half of the rim's stroke lies outside the disc and would
        // be cut off.
        c.Restore();
        // Bands between the rings, each with its own pattern.
        for (int k = 1; k <= 3; k++)
        {
            // Dividing by 3.2 and not 3 keeps the third band, at about 0.94 r, inside the rim.
            float rr = r * k / 3.2f;
            using var band = Kit.Stroke(Pal.Gold.A(0.9f), r * 0.025f);
            c.DrawCircle(w / 2, h / 2, rr, band);
            int n = 8 + k * 4;
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.PI * 2 / n;
                // Band k = 1 has 12 beads with a gem at each even one; higher bands space their
                // gems wider.
                if (i % (k + 1) == 0) Figure.Gem(c, w / 2 + MathF.Cos(a) * rr, h / 2 + MathF.Sin(a) * rr, r * 0.022f, k == 2 ? Pal.Teal : Pal.Ruby);
                else Figure.Pearl(c, w / 2 + MathF.Cos(a) * rr, h / 2 + MathF.Sin(a) * rr, r * 0.012f);
            }
        }
        using var rim = Kit.Stroke(Pal.Gold, r * 0.05f);
        c.DrawCircle(w / 2, h / 2, r, rim);
        // An arrow at the top marks "up" for the player.
        using var mark = Kit.Fill(Pal.Cream);
        c.DrawPath(Kit.Poly(w / 2 - r * 0.05f, h / 2 - r * 1.02f, w / 2 + r * 0.05f, h / 2 - r * 1.02f, w / 2, h / 2 - r * 0.9f), mark);
    }
}
