/*
 * Paints one effect texture, chosen by the entry's name. Rain, snow, petals and stars first roll a
 * fixed list of particles, then pass a drawing callback to Wrapped, which repeats it around the
 * canvas so the edges join. Sparks and light are single centred shapes, and fog is kept inside the
 * picture, so none of these three is wrapped.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>Particle and overlay textures. Tiled ones wrap: anything crossing an edge is drawn again on the other side.</summary>
public sealed class EffectDrawer : IDrawer
{
    public bool UsesPath => false;

    public void Draw(SKCanvas c, ArtEntry e)
    {
        float w = e.Width, h = e.Height;
        // Seeding by name gives each effect its own repeatable scatter.
        var rng = new Rng("effect:" + e.Str("name"));
        void Wrapped(Action<float, float> draw)
        {
            // Nine passes, shifted by whole canvas sizes, cover the edges and corners: a streak
            // reaching x = -10 shows up again at w - 10. The shift comes from Translate alone,
            // which is why callbacks ignore their two arguments.
            for (int dx = -1; dx <= 1; dx++) for (int dy = -1; dy <= 1; dy++) { c.Save(); c.Translate(dx * w, dy * h); draw(0, 0); c.Restore(); }
        }
        switch (e.Str("name"))
        {
            case "rain":
            {
                // ToList matters: a lazy query would roll new numbers on each of the nine passes,
                // and the copies would no longer match across the edges.
                var drops = Enumerable.Range(0, 70).Select(_ => (rng.F(0, w), rng.F(0, h), rng.F(30, 80), rng.F(0.25f, 0.7f))).ToList();
                Wrapped((_, _) =>
                {
                    foreach (var (x, y, len, a) in drops)
                    {
                        // The gradient follows the streak itself, from clear at the top to alpha a
                        // at the bottom. A length of 50 leans 10 to the left.
                        using var p = Kit.Linear(new(x, y), new(x - len * 0.2f, y + len), Pal.Cream.A(0), Pal.Cream.A(a));
                        p.Style = SKPaintStyle.Stroke; p.StrokeWidth = 3; p.StrokeCap = SKStrokeCap.Round;
                        c.DrawLine(x, y, x - len * 0.2f, y + len, p);
                    }
                });
                break;
            }
            case "snow":
            {
                var flakes = Enumerable.Range(0, 60).Select(_ => (rng.F(0, w), rng.F(0, h), rng.F(3, 10))).ToList();
                Wrapped((_, _) => { foreach (var (x, y, r) in flakes) { Kit.Glow(c, x, y, r * 2, SKColors.White, 0.9f); using var p = Kit.Fill(SKColors.White.A(0.9f)); c.DrawCircle(x, y, r * 0.6f, p); } });
                break;
            }
            case "sparks":
                Kit.Glow(c, w / 2, h / 2, w * 0.5f, Pal.Gold.A(0.8f));
                using (var p = Kit.Fill(SKColors.White)) c.DrawPath(Kit.Star(w / 2, h / 2, w * 0.45f, 0.08f, 4), p);
                Kit.Glow(c, w / 2, h / 2, w * 0.12f, SKColors.White);
                break;
            case "light":
                Kit.Glow(c, w / 2, h / 2, w * 0.5f, new SKColor(0xFF, 0xF0, 0xD8), 1);
                break;
            // The radius is rolled first because it limits where the centre may fall. For r = 150
            // the vertical range stays in order only if h is at least about 429.
            case "fog":
            {
                // Every blob inside the picture, so a fog bank or puff shows no cut edge wherever it is placed.
                var blobs = Enumerable.Range(0, 16).Select(_ => rng.F(70, 150)).Select(r => (rng.F(r, w - r), rng.F(r + h * 0.15f, h * 0.85f - r), r)).ToList();
                foreach (var (x, y, r) in blobs) Kit.Glow(c, x, y, r, Pal.Cream.A(0.35f));
                break;
            }
            case "petals":
            {
                var petals = Enumerable.Range(0, 24).Select(_ => (rng.F(0, w), rng.F(0, h), rng.F(14, 28), rng.F(0, 360))).ToList();
                Wrapped((_, _) =>
                {
                    foreach (var (x, y, s, a) in petals)
                    {
                        // Moving to the petal's centre before rotating spins it in place, and its
                        // gradient turns with it.
                        c.Save(); c.Translate(x, y); c.RotateDegrees(a);
                        using var p = Kit.Linear(new(-s, 0), new(s, 0), Pal.Rose.Lighter(0.45f), Pal.Rose);
                        c.DrawPath(Kit.Smooth(0, -s, s * 0.6f, -s * 0.1f, 0, s, -s * 0.6f, -s * 0.1f), p);
                        c.Restore();
                    }
                });
                break;
            }
            // Unknown or missing names also end here, though the name still changes the seed and
            // so the scatter.
            default: // stars
            {
                var stars = Enumerable.Range(0, 40).Select(_ => (rng.F(0, w), rng.F(0, h), rng.F(2, 7))).ToList();
                Wrapped((_, _) => { foreach (var (x, y, r) in stars) { Kit.Glow(c, x, y, r * 4, Pal.Cream, 0.6f); using var p = Kit.Fill(SKColors.White); c.DrawPath(Kit.Star(x, y, r * 1.6f, 0.3f, 4), p); } });
                break;
            }
        }
    }
}
