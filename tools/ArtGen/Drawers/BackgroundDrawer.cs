/*
 * Paints a background picture from an entry's setting and time of day, then lays the optional
 * portrait or heroine and the calm band over it. Draw sets up a Scenery as wide as the whole
 * scene, and DrawSetting passes it to one painter method per setting. The painters work back to
 * front, so the order of calls is the depth order. Positions are mostly fractions of s.W and s.H
 * and sizes multiples of s.U, which lets one layout serve different formats. Random placement
 * draws on s.R in sequence, so adding or removing a draw shifts what comes after it.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>
/// Layered scenes by setting and time of day. The lower third stays calm (floor, water, lawn) and is
/// darkened softly, because the dialogue panel sits there.
/// </summary>
public sealed class BackgroundDrawer : IDrawer
{
    public void Draw(SKCanvas c, ArtEntry e)
    {
        // Keeps part within 1 to parts: with parts 3, a part of 5 becomes 3. Without these fields
        // the picture is a single piece.
        int parts = Math.Max(1, e.Int("parts", 1)), part = Math.Clamp(e.Int("part", 1), 1, parts);
        // A multi-part background is one wide scene cut into pieces side by side.
        float fullW = e.Width * parts;
        c.Save();
        // Slides the wide scene left so that this piece's stretch falls on the canvas. With a
        // width of 1080 and 3 parts, part 2 shifts by -1080 and shows 1080 to 2160 of 3240.
        c.Translate(-(part - 1) * e.Width, 0);
        // The pieces of one scene need the same seed, or random shapes would not meet at the
        // seams; so the path is cut at its last underscore, which drops the piece number. A path
        // needs a '/' and, with several parts, an underscore, or the slicing throws. Single
        // pictures with the same setting, time and second path segment share a seed.
        var seed = e.Str("setting") + e.Str("time") + e.Path.Split('/')[1] + (parts > 1 ? e.Path[..e.Path.LastIndexOf('_')] : "");
        var s = new Scenery(c, fullW, e.Height, e.Str("time", "dusk"), new Rng(seed));
        DrawSetting(s, e.Str("setting"), e.Int("lang", 0), e.Str("title"));
        c.Restore();
        // After Restore the canvas is back at this piece's own origin, so the overlays are placed
        // by the width of one piece and not by that of the wide scene. The calm band comes last
        // and so lies over the overlays too.
        var sc = new Scenery(c, e.Width, e.Height, s.Time, new Rng(e.Path));
        if (e.Has("bodyType")) Keepsake(sc, e.Int("story", StoryOf(e.Path)), e.Int("bodyType"));
        if (e.Has("otherItem")) HeroineInScene(sc, StoryOf(e.Path), e.Int("otherItem"), e.Str("subject"));
        sc.CalmBand();
    }

    /// <summary>
    /// Reads the digits after "/Story" in a path, ignoring case: "Stories/Story12/Main" gives 12. A
    /// path without that text, without digits after it or with the number 0 gives 1, so callers get
    /// a story number without checking for failure.
    /// </summary>
    public static int StoryOf(string path)
    {
        var i = path.IndexOf("/Story", StringComparison.OrdinalIgnoreCase);
        if (i < 0) return 1;
        int n = 0;
        for (int k = i + 6; k < path.Length && char.IsDigit(path[k]); k++) n = n * 10 + (path[k] - '0');
        return Math.Max(1, n);
    }

    /// <summary>
    /// Names are matched exactly, including case. The lang and title arguments matter to the street
    /// and the café; the other painters do not take them.
    /// </summary>
    public static void DrawSetting(Scenery s, string setting, int lang, string title = "")
    {
        switch (setting)
        {
            case "harbour": Harbour(s); break;
            case "street": Street(s, lang, title); break;
            case "garden": Garden(s); break;
            case "beach": Beach(s); break;
            case "lighthouse": Lighthouse(s); break;
            case "rooftop": Rooftop(s); break;
            case "forest": Forest(s); break;
            case "attic": Attic(s); break;
            case "ballroom": Ballroom(s); break;
            case "bedroom": Bedroom(s); break;
            case "cafe": Cafe(s, lang, title); break;
            case "study": Study(s); break;
            case "library": Library(s); break;
            case "hall": Hall(s); break;
            case "kitchen": Kitchen(s); break;
            case "stage": Stage(s); break;
            // An unknown or empty setting still yields a picture: plain sky over ground, with the
            // horizon at 60% of the height.
            default: s.Sky(s.H * 0.6f); s.Ground(s.H * 0.6f, Pal.Violet, Pal.Plum); break;
        }
    }

    /// <summary>
    /// Paints sky, skyline and water first, then the boats, and the pier last of the large shapes,
    /// so that it covers whatever reaches into the lower band.
    /// </summary>
    private static void Harbour(Scenery s)
    {
        float hz = s.H * 0.55f;
        s.Sky(hz);
        s.Skyline(hz, 60, 160, s.Tint(new SKColor(0x4A, 0x36, 0x5E)), 0.25f, 0, s.W * 0.45f);
        s.Skyline(hz, 40, 110, s.Tint(new SKColor(0x3A, 0x2A, 0x50)), 0.3f, s.W * 0.7f, s.W);
        s.Water(hz, s.H);
        // Boats with masts at the quay.
        for (int i = 0; i < 3; i++)
        {
            // Position, depth and size grow together so that later boats look nearer: the first
            // sits at 20% of the width, 70 units below the horizon at size 0.8, the third at 76%,
            // 110 units below, at size 1.2.
            float bx = s.W * (0.2f + i * 0.28f), by = hz + 70 * s.U + i * 20 * s.U, sz = (0.8f + i * 0.2f) * s.U;
            // The var pattern matches whatever Tint returns, so the null branch is not taken and
            // the null-forgiving use of hull below holds.
            using var hull = s.Tint(new SKColor(0x2A, 0x22, 0x3A)) is var hc ? Kit.Fill(hc) : null;
            s.C.DrawPath(Kit.Poly(bx - 150 * sz, by, bx + 150 * sz, by, bx + 110 * sz, by + 50 * sz, bx - 110 * sz, by + 50 * sz), hull!);
            using var mast = Kit.Stroke(s.Tint(new SKColor(0x2A, 0x22, 0x3A)), 6 * sz);
            s.C.DrawLine(bx, by, bx, by - 300 * sz, mast);
            using var sail = Kit.Fill(s.Tint(Pal.Cream).A(0.85f));
            s.C.DrawPath(Kit.Poly(bx + 6 * sz, by - 290 * sz, bx + 6 * sz, by - 30 * sz, bx + 140 * sz, by - 30 * sz), sail);
            Kit.Glow(s.C, bx - 60 * sz, by + 10 * sz, 40 * sz, new SKColor(0xFF, 0xD0, 0x80), s.Night || s.Dusk ? 0.9f : 0.2f);
        }
        // The pier in the calm lower band.
        float py = s.H * 0.74f;
        using (var pier = Kit.VGrad(new SKRect(0, py, s.W, s.H), s.Tint(new SKColor(0x8A, 0x5E, 0x44)), s.Tint(new SKColor(0x4A, 0x30, 0x2A))))
            s.C.DrawPath(Kit.Poly(0, py + 40 * s.U, s.W * 0.55f, py, s.W, py + 60 * s.U, s.W, s.H, 0, s.H), pier);
        // The offset grows with the square of i (9, 36, 81 units and so on), so the gaps between
        // planks widen towards the viewer.
        using (var plank = Kit.Stroke(Pal.Night.A(0.25f), 3 * s.U))
            for (int i = 1; i < 10; i++) { float y = py + i * i * 9 * s.U; s.C.DrawLine(0, y + 40 * s.U, s.W, y + 60 * s.U, plank); }
        s.StreetLamp(s.W * 0.12f, py + 30 * s.U, 420 * s.U);
        s.StreetLamp(s.W * 0.9f, py + 40 * s.U, 380 * s.U);
    }

    /// <summary>
    /// Sky and far skyline come first, then the two facades, then the road over their lower parts.
    /// The lamps, lights, poster and sign go on top.
    /// </summary>
    private static void Street(Scenery s, int lang, string title)
    {
        float hz = s.H * 0.5f;
        s.Sky(hz);
        // Facades on both sides in perspective, the far end lit.
        s.Skyline(hz, 120, 260, s.Tint(new SKColor(0x6A, 0x4A, 0x6A)), 0.35f, s.W * 0.3f, s.W * 0.7f);
        // The facades end at 32% and 68% of the width, the same points where the road begins at
        // the horizon. Move these numbers together, or a gap opens between wall and road.
        Facade(s, 0, s.W * 0.32f, true);
        Facade(s, s.W * 0.68f, s.W, false);
        // The road widens from 36% of the width at the horizon to 160% at the bottom edge. The
        // facades reach down to 72% of the height, below the horizon at 50%, and the road cuts
        // them off along its slanting sides.
        using (var road = Kit.VGrad(new SKRect(0, hz, s.W, s.H), s.Tint(new SKColor(0x8A, 0x7A, 0x8A)), s.Tint(new SKColor(0x4A, 0x3A, 0x4E))))
            s.C.DrawPath(Kit.Poly(s.W * 0.32f, hz, s.W * 0.68f, hz, s.W * 1.3f, s.H, -s.W * 0.3f, s.H), road);
        // The step grows by 18% a line, giving gaps of 10, 11.8 and about 13.9 units, so the rows
        // of cobbles spread out as they come nearer.
        using (var cob = Kit.Stroke(Pal.Night.A(0.15f), 2 * s.U))
            for (float y = hz + 10 * s.U, st = 10 * s.U; y < s.H; y += st, st *= 1.18f) s.C.DrawLine(0, y, s.W, y, cob);
        s.StreetLamp(s.W * 0.28f, s.H * 0.7f, 520 * s.U);
        s.StreetLamp(s.W * 0.74f, s.H * 0.66f, 440 * s.U);
        s.StringLights(s.H * 0.2f, 50 * s.U, Pal.Gold.Lighter(0.2f));
        // The poster spans 71% to 97% of the width, which keeps it on the right facade; an empty
        // title leaves the wall bare.
        if (title.Length > 0) Poster(s, new SKRect(s.W * 0.71f, s.H * 0.16f, s.W * 0.97f, s.H * 0.46f), title);
        // A lang of 0 or 1 is raised to 2 before the word is looked up, so the default of 0 from
        // Draw also ends up as 2.
        s.Sign(s.W * 0.16f, s.H * 0.32f, Words.In("Flowers", Math.Max(2, lang)), Pal.Rose.Darker(0.2f));
    }

    /// <summary>A concert poster on a wall: a violin, notes and the title in display type.</summary>
    private static void Poster(Scenery s, SKRect r, string title)
    {
        Kit.ShadowRRect(s.C, r, 8 * s.U, 10 * s.U, 16 * s.U, Pal.Night.A(0.5f));
        using (var p = Kit.VGrad(r, s.Tint(Pal.Plum.Lighter(0.1f)), s.Tint(Pal.Violet))) s.C.DrawRoundRect(r, 8 * s.U, 8 * s.U, p);
        using (var rim = Kit.Stroke(s.Tint(Pal.Gold), 6 * s.U)) s.C.DrawRoundRect(new SKRect(r.Left + 14 * s.U, r.Top + 14 * s.U, r.Right - 14 * s.U, r.Bottom - 14 * s.U), 6 * s.U, 6 * s.U, rim);
        Kit.Glow(s.C, r.MidX, r.Top + r.Height * 0.62f, r.Width * 0.5f, Pal.Rose.A(0.5f));
        using (var note = Kit.Fill(s.Tint(Pal.Gold.Lighter(0.2f))))
            for (int i = 0; i < 4; i++)
            {
                // Notes stand at 20, 40, 60 and 80% of the width and alternate between 72% and 80%
                // of the height. The stem starts at the right side of the oval and rises 60 units
                // from its centre.
                float x = r.Left + r.Width * (0.2f + i * 0.2f), y = r.Top + r.Height * (0.72f + (i % 2) * 0.08f);
                s.C.DrawOval(x, y, 16 * s.U, 11 * s.U, note); s.C.DrawRect(x + 11 * s.U, y - 60 * s.U, 5 * s.U, 60 * s.U, note);
            }
        // The title, one or two lines, fitted to the poster.
        var words = title.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The first line takes the odd word: five words split into three and two. A title of one
        // word stays on one line.
        var lines = words.Length > 1 ? new[] { string.Join(' ', words[..((words.Length + 1) / 2)]), string.Join(' ', words[((words.Length + 1) / 2)..]) } : [title];
        using var tp = Kit.Fill(s.Tint(Pal.Cream));
        // Size and line step follow the poster's width, so the lettering keeps its proportion to
        // the paper; the text is also given 80% of that width as its limit.
        float size = r.Width * 0.16f;
        for (int i = 0; i < lines.Length; i++)
            Kit.Text(s.C, lines[i], r.MidX, r.Top + r.Height * 0.2f + i * size * 1.15f, Fonts.Display, size, tp, r.Width * 0.8f, Pal.Night.A(0.6f));
    }

    /// <summary>
    /// Paints a house front between x0 and x1. The left flag picks the wall colour and turns the
    /// shading round, so that both houses are darker at the outer edge of the picture and lighter
    /// towards the street.
    /// </summary>
    private static void Facade(Scenery s, float x0, float x1, bool left)
    {
        var col = s.Tint(left ? new SKColor(0xC8, 0x8A, 0x78) : new SKColor(0x9A, 0x7A, 0xA8));
        float top = s.H * 0.08f, bottom = s.H * 0.72f;
        using (var p = Kit.Linear(new(x0, 0), new(x1, 0), left ? col.Darker(0.2f) : col, left ? col : col.Darker(0.2f))) s.C.DrawRect(x0, top, x1 - x0, bottom - top, p);
        // The window colour is used without Tint, so windows stay warm and bright at night and
        // dusk, and pale blue at other times.
        var lit = s.Night || s.Dusk ? new SKColor(0xFF, 0xD8, 0x9A) : new SKColor(0xBC, 0xD4, 0xE8);
        for (int row = 0; row < 4; row++)
            for (int k = 0; k < 2; k++)
            {
                // The two columns of windows cover 15 to 45% and 60 to 90% of the front. Rows are
                // 260 units apart and windows 160 high, which leaves 100 units of wall between
                // them.
                float wx = x0 + (x1 - x0) * (0.15f + k * 0.45f), wy = top + 80 * s.U + row * 260 * s.U;
                var r = new SKRect(wx, wy, wx + (x1 - x0) * 0.3f, wy + 160 * s.U);
                using var wp = Kit.VGrad(r, lit, lit.Darker(0.3f));
                s.C.DrawRoundRect(r, 10 * s.U, 10 * s.U, wp);
                using var fr = Kit.Stroke(col.Darker(0.35f), 6 * s.U);
                s.C.DrawRoundRect(r, 10 * s.U, 10 * s.U, fr);
                if (s.Night || s.Dusk) Kit.Glow(s.C, r.MidX, r.MidY, r.Width, lit, 0.3f);
            }
        // Awning over the shop.
        float ay = s.H * 0.5f;
        // Six stripes in turn rose and cream. Dividing by 6f places the end of the last stripe on
        // x1, without the loss an integer division would bring.
        for (int i = 0; i < 6; i++)
        {
            using var ap = Kit.Fill(s.Tint(i % 2 == 0 ? Pal.Rose : Pal.Cream));
            float ax = x0 + (x1 - x0) * i / 6f;
            s.C.DrawPath(Kit.Poly(ax, ay, ax + (x1 - x0) / 6f, ay, ax + (x1 - x0) / 6f, ay + 70 * s.U, ax, ay + 70 * s.U), ap);
        }
    }

    /// <summary>
    /// The hedge is painted over the feet of the trees, and the ground over the foot of the hedge,
    /// so no trunk or rounded lower corner has to be drawn to fit.
    /// </summary>
    private static void Garden(Scenery s)
    {
        float hz = s.H * 0.56f;
        s.Sky(hz);
        for (int i = 0; i < 5; i++) s.Tree(s.W * (0.05f + i * 0.24f), hz + 20 * s.U, 1.1f + (i % 2) * 0.3f, new SKColor(0x3E, 0x7A, 0x5A));
        using (var hedge = Kit.VGrad(new SKRect(0, hz - 80 * s.U, s.W, hz + 60 * s.U), s.Tint(new SKColor(0x3A, 0x7A, 0x56)), s.Tint(new SKColor(0x2A, 0x5A, 0x40))))
            s.C.DrawRoundRect(-40 * s.U, hz - 80 * s.U, s.W + 80 * s.U, 160 * s.U, 60 * s.U, 60 * s.U, hedge);
        s.Ground(hz + 40 * s.U, new SKColor(0x7A, 0xB0, 0x6A), new SKColor(0x3A, 0x6A, 0x46));
        // Path and an arch of roses.
        using (var path = Kit.VGrad(new SKRect(0, hz, s.W, s.H), s.Tint(new SKColor(0xE8, 0xD0, 0xB0)), s.Tint(new SKColor(0xC0, 0xA0, 0x84))))
            s.C.DrawPath(Kit.Poly(s.W * 0.46f, hz + 40 * s.U, s.W * 0.54f, hz + 40 * s.U, s.W * 0.8f, s.H, s.W * 0.2f, s.H), path);
        using var arch = Kit.Stroke(s.Tint(Pal.Cream.Darker(0.1f)), 26 * s.U);
        float ax = s.W * 0.5f, ay = hz + 30 * s.U, aw = 330 * s.U;
        s.C.DrawLine(ax - aw, ay, ax - aw, ay - 500 * s.U, arch);
        s.C.DrawLine(ax + aw, ay, ax + aw, ay - 500 * s.U, arch);
        // The arc's box is centred on the tops of the posts with radius aw, so its ends meet them.
        // Angles run clockwise with y pointing down, so 180 degrees from 180 is the upper half.
        s.C.DrawArc(new SKRect(ax - aw, ay - 500 * s.U - aw, ax + aw, ay - 500 * s.U + aw), 180, 180, false, arch);
        for (int i = 0; i < 40; i++)
        {
            // The first 26 roses follow the arc and the other 14 climb the posts, on a side chosen
            // by chance. The number t is drawn for the post roses as well, although they do not
            // use it, so skipping it would move the later shapes.
            float t = s.R.F(), a = MathF.PI + MathF.PI * t;
            float x = i < 26 ? ax + MathF.Cos(a) * aw : ax + (s.R.Chance(0.5f) ? -aw : aw);
            float y = i < 26 ? ay - 500 * s.U + MathF.Sin(a) * aw : ay - s.R.F(0, 500) * s.U;
            using var rp = Kit.Radial(new(x, y), 24 * s.U, s.Tint(Pal.Rose.Lighter(0.3f)), s.Tint(Pal.Rose));
            s.C.DrawCircle(x, y, 20 * s.U, rp);
        }
        for (int i = 0; i < 60; i++)
        {
            float x = s.R.F(0, s.W), y = s.R.F(hz + 60 * s.U, s.H * 0.7f);
            using var fp = Kit.Fill(s.Tint(s.R.Pick(new[] { Pal.Rose, Pal.Cream, Pal.Peach, Pal.Gold })));
            s.C.DrawCircle(x, y, s.R.F(6, 12) * s.U, fp);
        }
        // The lights take their random numbers after the roses and flowers, so their absence by
        // day leaves the positions of both unchanged.
        if (s.Night || s.Dusk) Kit.Bokeh(s.C, s.R, new SKRect(0, hz - 200 * s.U, s.W, s.H * 0.7f), 30, Pal.Gold.Lighter(0.3f), 6 * s.U, 18 * s.U);
    }

    private static void Beach(Scenery s)
    {
        float hz = s.H * 0.5f;
        s.Sky(hz);
        // The water reaches down to 68% of the height, as low as the sand's curved edge gets at
        // the right side, so the sand drawn over it leaves no bare strip.
        s.Water(hz, s.H * 0.68f);
        using (var sand = Kit.VGrad(new SKRect(0, s.H * 0.64f, s.W, s.H), s.Tint(new SKColor(0xF2, 0xD6, 0xB0)), s.Tint(new SKColor(0xC8, 0xA0, 0x80))))
        {
            using var sp = new SKPath(); sp.MoveTo(0, s.H * 0.66f); sp.QuadTo(s.W * 0.5f, s.H * 0.62f, s.W, s.H * 0.68f); sp.LineTo(s.W, s.H); sp.LineTo(0, s.H); sp.Close();
            s.C.DrawPath(sp, sand);
        }
        // Repeats the sand's edge half a percent of the height lower. If the curve of the sand
        // changes, this one has to change with it.
        using (var foam = Kit.Stroke(SKColors.White.A(0.6f), 8 * s.U)) { using var fp = new SKPath(); fp.MoveTo(0, s.H * 0.665f); fp.QuadTo(s.W * 0.5f, s.H * 0.625f, s.W, s.H * 0.685f); s.C.DrawPath(fp, foam); }
        // A palm leaning in from the side.
        var trunk = s.Tint(new SKColor(0x6A, 0x4A, 0x3A));
        // The trunk ends at 30% of the width and height, the point that the fronds below use as
        // their origin.
        using (var tp = Kit.Stroke(trunk, 40 * s.U)) { using var p = new SKPath(); p.MoveTo(s.W * 0.08f, s.H * 0.8f); p.QuadTo(s.W * 0.1f, s.H * 0.45f, s.W * 0.3f, s.H * 0.3f); s.C.DrawPath(p, tp); }
        var leaf = s.Tint(new SKColor(0x2E, 0x6A, 0x4A));
        for (int i = 0; i < 7; i++)
        {
            // Moves the origin to the crown and turns 38 degrees further for each frond, from -160
            // to 68. Save and Restore surround each one so that the turns do not add up.
            s.C.Save(); s.C.Translate(s.W * 0.3f, s.H * 0.3f); s.C.RotateDegrees(-160 + i * 38);
            using var lp = Kit.Fill(leaf.Darker(i % 2 * 0.15f));
            using var l = new SKPath(); l.MoveTo(0, 0); l.QuadTo(180 * s.U, -70 * s.U, 360 * s.U, 30 * s.U); l.QuadTo(180 * s.U, 10 * s.U, 0, 0);
            s.C.DrawPath(l, lp); s.C.Restore();
        }
    }

    private static void Lighthouse(Scenery s)
    {
        float hz = s.H * 0.6f;
        s.Sky(hz);
        s.Water(hz, s.H);
        // The beam, tower, stripes, cap and lamp are placed from lx and top, so the lighthouse
        // moves as a whole when these two change. The cliff is placed on its own and would have to
        // follow.
        float lx = s.W * 0.66f, top = s.H * 0.2f;
        using (var cliff = Kit.VGrad(new SKRect(0, hz - 120 * s.U, s.W, s.H), s.Tint(new SKColor(0x5A, 0x4A, 0x5A)), s.Tint(new SKColor(0x2A, 0x20, 0x30))))
            s.C.DrawPath(Kit.Smooth(s.W * 0.4f, hz + 40 * s.U, s.W * 0.55f, hz - 90 * s.U, s.W * 0.85f, hz - 110 * s.U, s.W * 1.1f, hz - 60 * s.U, s.W * 1.1f, s.H * 0.8f, s.W * 0.6f, s.H * 0.75f), cliff);
        // The beam.
        if (s.Night || s.Dusk)
        {
            // The beam opens from 40 units high at the lamp to 500 units beyond the left edge and
            // fades out on the way. It is drawn before the tower, which hides its blunt end.
            using var beam = Kit.Linear(new(lx, top + 60 * s.U), new(0, top), new SKColor(0xFF, 0xF0, 0xC0).A(0.5f), new SKColor(0xFF, 0xF0, 0xC0).A(0));
            s.C.DrawPath(Kit.Poly(lx, top + 40 * s.U, -s.W * 0.2f, top - 200 * s.U, -s.W * 0.2f, top + 300 * s.U, lx, top + 80 * s.U), beam);
        }
        using (var tower = Kit.Linear(new(lx - 80 * s.U, 0), new(lx + 80 * s.U, 0), s.Tint(Pal.Cream), s.Tint(Pal.Cream.Darker(0.3f))))
            s.C.DrawPath(Kit.Poly(lx - 55 * s.U, top + 90 * s.U, lx + 55 * s.U, top + 90 * s.U, lx + 90 * s.U, hz - 90 * s.U, lx - 90 * s.U, hz - 90 * s.U), tower);
        using (var stripe = Kit.Fill(s.Tint(Pal.Rose.Darker(0.1f))))
            for (int i = 0; i < 3; i++) { float y = top + 180 * s.U + i * 170 * s.U; s.C.DrawRect(lx - 90 * s.U, y, 180 * s.U, 60 * s.U, stripe); }
        using (var cap = Kit.Fill(s.Tint(Pal.Plum.Lighter(0.1f)))) s.C.DrawPath(Kit.Poly(lx - 70 * s.U, top + 10 * s.U, lx, top - 60 * s.U, lx + 70 * s.U, top + 10 * s.U), cap);
        // The glow goes under the lamp room's rectangle, so the lamp keeps a crisp edge; both
        // colours are left untinted so that the light stays bright.
        Kit.Glow(s.C, lx, top + 50 * s.U, 160 * s.U, new SKColor(0xFF, 0xE8, 0xA0), s.Night ? 1 : 0.6f);
        using (var lamp = Kit.Fill(new SKColor(0xFF, 0xF0, 0xC8))) s.C.DrawRect(lx - 45 * s.U, top + 15 * s.U, 90 * s.U, 75 * s.U, lamp);
    }

    private static void Rooftop(Scenery s)
    {
        float hz = s.H * 0.6f;
        s.Sky(hz);
        // Two rows of buildings are overlaid: the nearer one is darker and stands 40 units lower.
        // The roof floor is painted after both and covers what reaches below 68% of the height.
        s.Skyline(hz, 200, 520, s.Tint(new SKColor(0x3A, 0x2A, 0x54)), 0.4f, roofs: false);
        s.Skyline(hz + 40 * s.U, 120, 300, s.Tint(new SKColor(0x2A, 0x1E, 0x40)), 0.5f);
        s.Floor(s.H * 0.68f, new SKColor(0x6A, 0x5A, 0x6A), false);
        using var rail = Kit.Stroke(s.Tint(new SKColor(0x2A, 0x22, 0x34)), 10 * s.U);
        float ry = s.H * 0.62f;
        s.C.DrawLine(0, ry, s.W, ry, rail);
        // The posts run to 68.5% of the height, just past the floor's edge at 68%, so that they
        // stand on the roof and do not end in the air.
        for (float x = 20 * s.U; x < s.W; x += 60 * s.U) s.C.DrawLine(x, ry, x, s.H * 0.685f, rail);
        s.StringLights(s.H * 0.12f, 80 * s.U, new SKColor(0xFF, 0xD0, 0x88));
        s.Plant(s.W * 0.1f, s.H * 0.78f, 1.4f);
        s.Plant(s.W * 0.92f, s.H * 0.76f, 1.2f);
    }

    /// <summary>
    /// Builds depth from four layers of pines, far to near. Each layer has two more trees than the
    /// last, stands 60 units lower and is taller, from about 220 units up to 730, give or take a
    /// fifth.
    /// </summary>
    private static void Forest(Scenery s)
    {
        float hz = s.H * 0.58f;
        s.Sky(hz);
        var far = s.Tint(new SKColor(0x5A, 0x6A, 0x8A));
        for (int layer = 0; layer < 4; layer++)
        {
            // The mix runs 0, 1/3, 2/3, 1 over the layers, from the hazy far colour to the green
            // of the nearest trees.
            var col = Pal.Mix(far, s.Tint(new SKColor(0x2E, 0x5A, 0x48)), layer / 3f);
            for (int i = 0; i < 7 + layer * 2; i++)
            {
                float x = s.R.F(-0.05f, 1.05f) * s.W;
                // Keeps the middle 40% of the width free of near trees, so the scene has a
                // clearing. The height is drawn after this test, so a skipped tree takes one
                // random number fewer.
                if (layer == 3 && x > s.W * 0.3f && x < s.W * 0.7f) continue;
                s.Pine(x, hz + layer * 60 * s.U, (220 + layer * 170) * s.U * s.R.F(0.8f, 1.2f), col);
            }
            // Mist in the last sky colour is laid over a layer once its trees are drawn. Far trees
            // therefore lie under several veils and look paler, while the nearest lie under one.
            using var mist = Kit.VGrad(new SKRect(0, hz - 100 * s.U + layer * 60 * s.U, s.W, hz + 120 * s.U + layer * 60 * s.U), s.SkyColours[^1].A(0), s.SkyColours[^1].A(0.35f));
            s.C.DrawRect(0, hz - 100 * s.U + layer * 60 * s.U, s.W, 220 * s.U, mist);
        }
        // The ground starts 200 units below the horizon, 20 below the feet of the nearest pines at
        // 180, and covers the lower part of the last mist.
        s.Ground(hz + 200 * s.U, new SKColor(0x3A, 0x5A, 0x40), new SKColor(0x1E, 0x2E, 0x26));
        Kit.Bokeh(s.C, s.R, new SKRect(0, hz - 300 * s.U, s.W, s.H * 0.75f), 40, new SKColor(0xFF, 0xE0, 0x80), 5 * s.U, 16 * s.U);
    }

    /// <summary>
    /// Lays the shell that the room painters build on: wall, rail, wainscot, floor. It has to be
    /// their first call, because it paints over the full width and sets Indoor before anything is
    /// tinted. Callers pass floorY as a fraction of the height and place furniture to match; planks
    /// is false where a room has another floor.
    /// </summary>
    private static void Interior(Scenery s, SKColor wall, SKColor floor, float floorY = 0.66f, bool planks = true)
    {
        s.Indoor = true;
        s.Wall(s.H * floorY, wall);
        // Wainscot and a picture rail for depth.
        using var rail = Kit.Fill(s.Tint(wall.Darker(0.25f)));
        s.C.DrawRect(0, s.H * floorY - 220 * s.U, s.W, 14 * s.U, rail);
        // The rail takes the top 14 of 220 units and the wainscot the remaining 206, so these
        // numbers belong together. The gradient's box has no width because a vertical gradient
        // runs between its top and bottom.
        using var wain = Kit.VGrad(new SKRect(0, s.H * floorY - 206 * s.U, 0, s.H * floorY), s.Tint(wall.Darker(0.12f)), s.Tint(wall.Darker(0.22f)));
        s.C.DrawRect(0, s.H * floorY - 206 * s.U, s.W, 206 * s.U, wain);
        s.Floor(s.H * floorY, floor, planks);
    }

    private static void Attic(Scenery s)
    {
        Interior(s, new SKColor(0xB8, 0x8E, 0x78), new SKColor(0x9A, 0x6E, 0x50));
        using var beam = Kit.Fill(s.Tint(new SKColor(0x6A, 0x4A, 0x3A)));
        // The two rafters mirror each other about the middle. They start 10 pixels above the
        // picture so that their upper ends are cut off by its edge.
        s.C.DrawPath(Kit.Poly(0, s.H * 0.3f, s.W * 0.5f, -10, s.W * 0.5f + 60 * s.U, -10, 60 * s.U, s.H * 0.3f + 40 * s.U), beam);
        s.C.DrawPath(Kit.Poly(s.W, s.H * 0.3f, s.W * 0.5f, -10, s.W * 0.5f - 60 * s.U, -10, s.W - 60 * s.U, s.H * 0.3f + 40 * s.U), beam);
        s.Window(new SKRect(s.W * 0.5f - 150 * s.U, s.H * 0.2f, s.W * 0.5f + 150 * s.U, s.H * 0.2f + 300 * s.U), true, new SKColor(0x7A, 0x5A, 0x44));
        // Trunk and boxes.
        var box = s.Tint(new SKColor(0xC8, 0x9A, 0x6A));
        Crate(s, new SKRect(s.W * 0.06f, s.H * 0.55f, s.W * 0.3f, s.H * 0.7f), box);
        // Stands on the crate before it: its bottom and the other's top are both at 55% of the
        // height.
        Crate(s, new SKRect(s.W * 0.1f, s.H * 0.44f, s.W * 0.26f, s.H * 0.55f), box.Lighter(0.1f));
        Crate(s, new SKRect(s.W * 0.7f, s.H * 0.56f, s.W * 0.95f, s.H * 0.7f), s.Tint(new SKColor(0x7A, 0x3A, 0x3A)));
        // An old dress form by the window: the attic keeps someone's wardrobe.
        float fx = s.W * 0.62f, fy = s.H * 0.66f, fu = s.U * 1.1f;
        using (var pole = Kit.Stroke(s.Tint(new SKColor(0x5A, 0x3A, 0x2E)), 10 * fu)) { s.C.DrawLine(fx, fy, fx, fy - 260 * fu, pole); s.C.DrawLine(fx - 60 * fu, fy, fx + 60 * fu, fy, pole); }
        using (var form = Kit.Linear(new(fx - 90 * fu, 0), new(fx + 90 * fu, 0), s.Tint(Pal.Rose.Darker(0.1f)), s.Tint(Pal.Rose.Lighter(0.2f)), s.Tint(Pal.Rose.Darker(0.3f))))
            s.C.DrawPath(Kit.Smooth(fx, fy - 560 * fu, fx + 70 * fu, fy - 540 * fu, fx + 85 * fu, fy - 470 * fu, fx + 55 * fu, fy - 380 * fu, fx + 80 * fu, fy - 270 * fu, fx, fy - 250 * fu, fx - 80 * fu, fy - 270 * fu, fx - 55 * fu, fy - 380 * fu, fx - 85 * fu, fy - 470 * fu, fx - 70 * fu, fy - 540 * fu), form);
        // The tape sits 385 units up, beside the form's narrowest points at 380, and at 60 units a
        // side just covers the waist of 55.
        using (var tape = Kit.Stroke(s.Tint(Pal.Gold), 5 * fu)) s.C.DrawLine(fx - 60 * fu, fy - 385 * fu, fx + 60 * fu, fy - 385 * fu, tape);
        // A worn rug on the boards.
        using (var rug = Kit.Fill(s.Tint(Pal.Violet).A(0.55f))) s.C.DrawOval(s.W * 0.5f, s.H * 0.8f, s.W * 0.38f, s.H * 0.05f, rug);
        using (var rugEdge = Kit.Stroke(s.Tint(Pal.Gold).A(0.5f), 5 * s.U)) s.C.DrawOval(s.W * 0.5f, s.H * 0.8f, s.W * 0.34f, s.H * 0.04f, rugEdge);
        Kit.Glow(s.C, s.W * 0.5f, s.H * 0.3f, 600 * s.U, s.Ambient.A(0.4f));
        if (s.Night) { s.Lamp(s.W * 0.4f, s.H * 0.5f, 1.3f, new SKColor(0xFF, 0xC8, 0x80)); s.StringLights(s.H * 0.12f, 40 * s.U, new SKColor(0xFF, 0xD0, 0x88)); }
        // Dust specks in the ambient colour, kept to the middle of the room around the window's
        // light. They are drawn last and so float before the furniture.
        for (int i = 0; i < 40; i++) { using var d = Kit.Fill(s.Ambient.A(s.R.F(0.2f, 0.6f))); s.C.DrawCircle(s.R.F(s.W * 0.3f, s.W * 0.7f), s.R.F(s.H * 0.2f, s.H * 0.6f), s.R.F(1.5f, 3.5f) * s.U, d); }
    }

    /// <summary>
    /// Uses col as it is given, so the caller has to tint it first. The shadow goes down before the
    /// box, and the bands are drawn after it.
    /// </summary>
    private static void Crate(Scenery s, SKRect r, SKColor col)
    {
        Kit.ShadowRRect(s.C, r, 6 * s.U, 10 * s.U, 14 * s.U, Pal.Night.A(0.45f));
        using (var p = Kit.VGrad(r, col.Lighter(0.08f), col.Darker(0.2f))) s.C.DrawRoundRect(r, 6 * s.U, 6 * s.U, p);
        using var band = Kit.Stroke(col.Darker(0.35f), 8 * s.U);
        s.C.DrawLine(r.Left, r.Top + r.Height * 0.3f, r.Right, r.Top + r.Height * 0.3f, band);
        s.C.DrawRoundRect(r, 6 * s.U, 6 * s.U, band);
    }

    /// <summary>
    /// Floor line and columns both use 64% of the height; a change to one has to be made to the
    /// other, or the columns float or sink.
    /// </summary>
    private static void Ballroom(Scenery s)
    {
        Interior(s, new SKColor(0x9A, 0x6A, 0x9A), new SKColor(0x8A, 0x5A, 0x4A), 0.64f);
        for (int i = 0; i < 3; i++)
        {
            float x = s.W * (0.18f + i * 0.32f);
            s.Window(new SKRect(x - 110 * s.U, s.H * 0.16f, x + 110 * s.U, s.H * 0.5f), true, new SKColor(0xE8, 0xD8, 0xC8));
        }
        for (int i = 0; i < 4; i++)
        {
            // Columns stand at 2, 34, 66 and 98% of the width, the windows above at 18, 50 and
            // 82%, so the inner columns fall midway between two windows.
            float x = s.W * (0.02f + i * 0.32f);
            using var col = Kit.Linear(new(x - 40 * s.U, 0), new(x + 40 * s.U, 0), s.Tint(Pal.Cream.Darker(0.2f)), s.Tint(Pal.Cream), s.Tint(Pal.Cream.Darker(0.3f)));
            s.C.DrawRect(x - 40 * s.U, 0, 80 * s.U, s.H * 0.64f, col);
            using var cap = Kit.Fill(s.Tint(Pal.Gold));
            s.C.DrawRect(x - 55 * s.U, s.H * 0.08f, 110 * s.U, 24 * s.U, cap);
        }
        s.Chandelier(s.W * 0.5f, s.H * 0.14f, 1.2f);
        // The second chandelier needs room at the side, so upright pictures go without it. For a
        // scene in several parts s.W is the full width: three parts of 1080 x 1920 count as wide.
        if (s.W > s.H) s.Chandelier(s.W * 0.15f, s.H * 0.12f, 0.9f);
        // Reflections on the polished floor.
        Kit.Glow(s.C, s.W * 0.5f, s.H * 0.78f, 500 * s.U, new SKColor(0xFF, 0xDC, 0x9A).A(0.5f));
        Kit.Bokeh(s.C, s.R, new SKRect(0, 0, s.W, s.H * 0.6f), 25, Pal.Gold.Lighter(0.4f), 6 * s.U, 20 * s.U);
    }

    private static void Bedroom(Scenery s)
    {
        Interior(s, new SKColor(0xE0, 0xB0, 0xB8), new SKColor(0xA8, 0x7A, 0x66));
        var win = new SKRect(s.W * 0.55f, s.H * 0.14f, s.W * 0.88f, s.H * 0.46f);
        s.Window(win, false, Pal.Cream);
        // The curtains are placed from the window's edges: both are 130 units wide, cover 50 units
        // of the glass and reach 80 beyond it, so they follow when win is changed.
        s.Curtain(win.Left - 80 * s.U, s.H * 0.1f, 130 * s.U, s.H * 0.52f, Pal.Rose, true);
        s.Curtain(win.Right - 50 * s.U, s.H * 0.1f, 130 * s.U, s.H * 0.52f, Pal.Rose, false);
        // Bed with headboard and pillows.
        var head = new SKRect(s.W * 0.02f, s.H * 0.4f, s.W * 0.48f, s.H * 0.62f);
        Kit.ShadowRRect(s.C, head, 60 * s.U, 10 * s.U, 20 * s.U, Pal.Night.A(0.4f));
        using (var hp = Kit.VGrad(head, s.Tint(Pal.Violet.Lighter(0.2f)), s.Tint(Pal.Violet))) s.C.DrawRoundRect(head, 60 * s.U, 60 * s.U, hp);
        // The bed is painted over the lower part of the headboard and runs off the left edge, so
        // its far end is not seen. Pillows and throw follow, because they lie on top.
        var bed = new SKRect(-s.W * 0.05f, s.H * 0.56f, s.W * 0.52f, s.H * 0.72f);
        using (var bp = Kit.VGrad(bed, s.Tint(Pal.Cream), s.Tint(Pal.Cream.Darker(0.2f)))) s.C.DrawRoundRect(bed, 30 * s.U, 30 * s.U, bp);
        using (var pl = Kit.Fill(s.Tint(Pal.Peach.Lighter(0.3f)))) { s.C.DrawRoundRect(s.W * 0.05f, s.H * 0.52f, s.W * 0.18f, s.H * 0.06f, 30 * s.U, 30 * s.U, pl); s.C.DrawRoundRect(s.W * 0.25f, s.H * 0.52f, s.W * 0.18f, s.H * 0.06f, 30 * s.U, 30 * s.U, pl); }
        using (var throwP = Kit.Fill(s.Tint(Pal.Rose.Darker(0.1f)))) s.C.DrawRoundRect(s.W * 0.0f, s.H * 0.62f, s.W * 0.52f, s.H * 0.05f, 20 * s.U, 20 * s.U, throwP);
        s.Lamp(s.W * 0.58f, s.H * 0.52f, 1.2f, new SKColor(0xFF, 0xD0, 0x90));
        using (var table = Kit.Fill(s.Tint(new SKColor(0x7A, 0x52, 0x40)))) s.C.DrawRect(s.W * 0.52f, s.H * 0.58f, s.W * 0.14f, s.H * 0.09f, table);
        s.Plant(s.W * 0.92f, s.H * 0.7f, 1.3f);
    }

    private static void Cafe(Scenery s, int lang, string title)
    {
        Interior(s, new SKColor(0xC8, 0x9A, 0x7A), new SKColor(0x7A, 0x52, 0x42), 0.64f);
        var win = new SKRect(s.W * 0.08f, s.H * 0.14f, s.W * 0.92f, s.H * 0.44f);
        s.Window(win, false, new SKColor(0x5A, 0x3A, 0x30));
        // The cord ends at 8% of the height and the lamp is placed at 11%, so the two have to be
        // moved together for the lamp to hang from it.
        for (int i = 0; i < 4; i++) { float x = s.W * (0.15f + i * 0.23f); using var cord = Kit.Stroke(Pal.Night.A(0.6f), 3 * s.U); s.C.DrawLine(x, 0, x, s.H * 0.08f, cord); s.Lamp(x, s.H * 0.11f, 1.1f, new SKColor(0xFF, 0xC8, 0x80)); }
        // Counter with cups and a round table.
        var counter = new SKRect(s.W * 0.5f, s.H * 0.5f, s.W * 1.02f, s.H * 0.66f);
        Kit.ShadowRRect(s.C, counter, 10 * s.U, 10 * s.U, 20 * s.U, Pal.Night.A(0.4f));
        using (var cp = Kit.VGrad(counter, s.Tint(new SKColor(0x8A, 0x5A, 0x44)), s.Tint(new SKColor(0x5A, 0x3A, 0x30)))) s.C.DrawRoundRect(counter, 10 * s.U, 10 * s.U, cp);
        using (var top = Kit.Fill(s.Tint(Pal.Cream.Darker(0.1f)))) s.C.DrawRect(counter.Left - 10 * s.U, counter.Top - 16 * s.U, counter.Width + 20 * s.U, 22 * s.U, top);
        // The cups get the worktop's upper edge, 16 units above the counter, as their base, and
        // stand 110 units apart.
        for (int i = 0; i < 4; i++) Cup(s, counter.Left + (60 + i * 110) * s.U, counter.Top - 16 * s.U);
        using (var table = Kit.Fill(s.Tint(new SKColor(0x6A, 0x44, 0x36)))) { s.C.DrawOval(s.W * 0.22f, s.H * 0.56f, 170 * s.U, 34 * s.U, table); s.C.DrawRect(s.W * 0.22f - 10 * s.U, s.H * 0.56f, 20 * s.U, s.H * 0.1f, table); }
        Cup(s, s.W * 0.2f, s.H * 0.55f);
        s.Plant(s.W * 0.06f, s.H * 0.68f, 1.2f);
        // A title given by the entry replaces the word for café; without one, lang picks the word,
        // with 0 and 1 raised to 2 as on the street's sign.
        s.Sign(s.W * 0.5f, s.H * 0.05f, title.Length > 0 ? title : Words.In("Café", Math.Max(2, lang)), Pal.Teal.Darker(0.3f));
    }

    /// <summary>
    /// The point (x, y) is the middle of the cup's foot, so callers pass the height of the surface
    /// it stands on. The cup is 50 units high and its steam reaches 140, which needs free space
    /// above.
    /// </summary>
    private static void Cup(Scenery s, float x, float y)
    {
        using var cup = Kit.Fill(s.Tint(Pal.Cream));
        s.C.DrawPath(Kit.Poly(x - 28 * s.U, y - 50 * s.U, x + 28 * s.U, y - 50 * s.U, x + 22 * s.U, y, x - 22 * s.U, y), cup);
        using var h = Kit.Stroke(s.Tint(Pal.Cream), 7 * s.U);
        // Starting at -90 degrees, a half turn clockwise gives the right half of the oval, whose
        // ends lie against the cup's side.
        s.C.DrawArc(new SKRect(x + 16 * s.U, y - 44 * s.U, x + 44 * s.U, y - 18 * s.U), -90, 180, false, h);
        using var steam = Kit.Stroke(SKColors.White.A(0.3f), 5 * s.U);
        using var sp = new SKPath(); sp.MoveTo(x, y - 60 * s.U); sp.CubicTo(x - 20 * s.U, y - 90 * s.U, x + 20 * s.U, y - 110 * s.U, x, y - 140 * s.U);
        s.C.DrawPath(sp, steam);
    }

    private static void Study(Scenery s)
    {
        Interior(s, new SKColor(0x5A, 0x6A, 0x6A), new SKColor(0x6A, 0x46, 0x3A));
        s.Bookshelf(new SKRect(s.W * 0.02f, s.H * 0.08f, s.W * 0.38f, s.H * 0.66f), new SKColor(0x6A, 0x44, 0x34));
        s.Window(new SKRect(s.W * 0.5f, s.H * 0.14f, s.W * 0.9f, s.H * 0.44f), true, new SKColor(0x4A, 0x34, 0x2A));
        var desk = new SKRect(s.W * 0.42f, s.H * 0.54f, s.W * 1.0f, s.H * 0.58f);
        // One brush paints the top and the two supports, which begin at the top's lower edge and
        // end at 68% of the height, a little below the wall's foot at 66%, so the desk stands on
        // the floor.
        using (var dp = Kit.Fill(s.Tint(new SKColor(0x5A, 0x3A, 0x2C)))) { s.C.DrawRect(desk, dp); s.C.DrawRect(s.W * 0.45f, s.H * 0.58f, s.W * 0.1f, s.H * 0.1f, dp); s.C.DrawRect(s.W * 0.85f, s.H * 0.58f, s.W * 0.1f, s.H * 0.1f, dp); }
        s.Lamp(s.W * 0.86f, s.H * 0.49f, 1.3f, new SKColor(0x9A, 0xE0, 0xB0));
        // Turns the sheet about a point on the desk; a turn about the canvas corner would swing it
        // away from there. Restore undoes the turn for later shapes.
        using (var paper = Kit.Fill(s.Tint(Pal.Cream))) { s.C.Save(); s.C.RotateDegrees(-6, s.W * 0.6f, s.H * 0.53f); s.C.DrawRect(s.W * 0.55f, s.H * 0.525f, s.W * 0.14f, s.H * 0.016f, paper); s.C.Restore(); }
    }

    private static void Library(Scenery s)
    {
        Interior(s, new SKColor(0x6A, 0x4A, 0x5A), new SKColor(0x5A, 0x3A, 0x34), 0.68f);
        s.Window(new SKRect(s.W * 0.36f, s.H * 0.08f, s.W * 0.64f, s.H * 0.5f), true, new SKColor(0x4A, 0x34, 0x2A));
        // The shelves run 2% past the picture's sides and stop at 32% and 68% of the width, clear
        // of the window between 36% and 64%.
        s.Bookshelf(new SKRect(-s.W * 0.02f, s.H * 0.02f, s.W * 0.32f, s.H * 0.68f), new SKColor(0x5A, 0x3A, 0x2C));
        s.Bookshelf(new SKRect(s.W * 0.68f, s.H * 0.02f, s.W * 1.02f, s.H * 0.68f), new SKColor(0x5A, 0x3A, 0x2C));
        using var ladder = Kit.Stroke(s.Tint(new SKColor(0x8A, 0x5E, 0x44)), 14 * s.U);
        s.C.DrawLine(s.W * 0.74f, s.H * 0.1f, s.W * 0.7f, s.H * 0.7f, ladder);
        s.C.DrawLine(s.W * 0.84f, s.H * 0.1f, s.W * 0.8f, s.H * 0.7f, ladder);
        // Finds the rungs by moving along both rails: they lean 4% of the width over 60% of the
        // height. At i = 5 the rung lies at 40% of the height, from 72% to 82% of the width. The
        // rail lines above use the same numbers.
        for (int i = 1; i < 10; i++) { float t = i / 10f; s.C.DrawLine(s.W * (0.74f - 0.04f * t), s.H * (0.1f + 0.6f * t), s.W * (0.84f - 0.04f * t), s.H * (0.1f + 0.6f * t), ladder); }
        // A reading table with its lamp under the window.
        using (var table = Kit.Fill(s.Tint(new SKColor(0x6A, 0x44, 0x34))))
        {
            s.C.DrawRoundRect(s.W * 0.36f, s.H * 0.62f, s.W * 0.28f, 22 * s.U, 8 * s.U, 8 * s.U, table);
            s.C.DrawRect(s.W * 0.38f, s.H * 0.62f, 18 * s.U, s.H * 0.07f, table);
            s.C.DrawRect(s.W * 0.62f - 18 * s.U, s.H * 0.62f, 18 * s.U, s.H * 0.07f, table);
        }
        // The stand rises from the table to 58.5% of the height, which is also where the lamp is
        // placed.
        using (var stand = Kit.Stroke(s.Tint(Pal.Gold.Darker(0.3f)), 8 * s.U)) s.C.DrawLine(s.W * 0.5f, s.H * 0.62f, s.W * 0.5f, s.H * 0.585f, stand);
        s.Lamp(s.W * 0.5f, s.H * 0.585f, 1.2f, new SKColor(0xFF, 0xD8, 0x90));
        Kit.Glow(s.C, s.W * 0.5f, s.H * 0.3f, 500 * s.U, s.Ambient.A(0.3f));
    }

    private static void Hall(Scenery s)
    {
        // Turns the planks off, because the chequered tiles below are drawn over the plain floor.
        Interior(s, new SKColor(0xD8, 0xC0, 0xB0), new SKColor(0xB8, 0x9A, 0x8A), 0.66f, false);
        for (int i = 0; i < 3; i++)
        {
            float x = s.W * (0.2f + i * 0.3f);
            s.Window(new SKRect(x - 100 * s.U, s.H * 0.1f, x + 100 * s.U, s.H * 0.52f), true, Pal.Cream);
        }
        // Staircase rising to the right, and a chequered floor.
        using (var tile = Kit.Fill(s.Tint(new SKColor(0x5A, 0x4A, 0x5A)).A(0.35f)))
            for (int row = 0; row < 8; row++)
                for (int col = -4; col < 12; col++)
                    if ((row + col) % 2 == 0)
                    {
                        // A row's lower edge uses the same formula as the next row's upper edge,
                        // so rows meet without gaps. The edges lie at 0, 26, 64 and 114 units, so
                        // rows get 26, 38 and 50 units deep towards the viewer.
                        float y0 = s.H * 0.66f + row * row * 6 * s.U + row * 20 * s.U, y1 = s.H * 0.66f + (row + 1) * (row + 1) * 6 * s.U + (row + 1) * 20 * s.U;
                        // The spread grows by a quarter with a row, and the lower edge takes the
                        // next row's value, so the joints between tiles run on from row to row as
                        // they fan out.
                        float sp0 = 1 + row * 0.25f, sp1 = 1 + (row + 1) * 0.25f;
                        // Columns are counted from the centre, and a tile is an eighth of the
                        // width. They reach eight tiles to either side where four would fill the
                        // picture, so the tiles run past both edges.
                        float cx = s.W / 2, cw = s.W / 8;
                        s.C.DrawPath(Kit.Poly(cx + (col - 4) * cw * sp0, y0, cx + (col - 3) * cw * sp0, y0, cx + (col - 3) * cw * sp1, y1, cx + (col - 4) * cw * sp1, y1), tile);
                    }
        s.Chandelier(s.W * 0.5f, s.H * 0.1f, 1f);
        s.Plant(s.W * 0.08f, s.H * 0.72f, 1.5f);
        s.Plant(s.W * 0.92f, s.H * 0.72f, 1.5f);
    }

    private static void Kitchen(Scenery s)
    {
        Interior(s, new SKColor(0xE8, 0xD8, 0xC0), new SKColor(0xA8, 0x84, 0x6A), 0.68f, false);
        s.Window(new SKRect(s.W * 0.3f, s.H * 0.12f, s.W * 0.7f, s.H * 0.38f), false, Pal.Cream);
        var cab = s.Tint(new SKColor(0x7A, 0xA8, 0x9A));
        for (int i = 0; i < 4; i++)
        {
            // A cabinet takes 23% of the width and leaves 2% free: the first spans 2 to 25%, the
            // next 27 to 50%, and the last ends at the right edge.
            var r = new SKRect(s.W * (0.02f + i * 0.25f), s.H * 0.5f, s.W * (0.25f + i * 0.25f), s.H * 0.68f);
            using (var p = Kit.VGrad(r, cab, cab.Darker(0.2f))) s.C.DrawRoundRect(r, 8 * s.U, 8 * s.U, p);
            using var knob = Kit.Fill(s.Tint(Pal.Gold)); s.C.DrawCircle(r.MidX, r.Top + 40 * s.U, 10 * s.U, knob);
        }
        // The worktop covers 48% to 50.5% of the height and so hides the rounded tops of the
        // cabinets, which begin at 50%.
        using (var top = Kit.Fill(s.Tint(Pal.Cream.Darker(0.05f)))) s.C.DrawRect(0, s.H * 0.48f, s.W, s.H * 0.025f, top);
        using var rail = Kit.Stroke(s.Tint(new SKColor(0x6A, 0x5A, 0x5A)), 8 * s.U);
        s.C.DrawLine(s.W * 0.05f, s.H * 0.1f, s.W * 0.25f, s.H * 0.1f, rail);
        // A handle line drops from the rail at 10% of the height to the pot, and the three pots at
        // 8, 15 and 22% of the width stay under the rail's 5 to 25%.
        for (int i = 0; i < 3; i++) { using var pot = Kit.Fill(s.Tint(new SKColor(0xB8, 0x6A, 0x4A))); s.C.DrawCircle(s.W * (0.08f + i * 0.07f), s.H * 0.16f, 40 * s.U, pot); s.C.DrawLine(s.W * (0.08f + i * 0.07f), s.H * 0.1f, s.W * (0.08f + i * 0.07f), s.H * 0.135f, rail); }
        // Tiles behind the counter, a bowl of fruit and jars on a shelf.
        using (var tile = Kit.Stroke(s.Tint(Pal.Cream.Darker(0.15f)).A(0.7f), 3 * s.U))
        {
            // The tiles fill the strip from 40% down to the worktop's upper edge at 48%, so this
            // lower limit follows the worktop.
            float top = s.H * 0.4f, bottom = s.H * 0.48f;
            for (float y = top; y < bottom; y += 40 * s.U) s.C.DrawLine(0, y, s.W, y, tile);
            for (float x = 0; x < s.W; x += 40 * s.U) s.C.DrawLine(x, top, x, bottom, tile);
        }
        using (var shelf = Kit.Fill(s.Tint(new SKColor(0x8A, 0x5E, 0x44)))) s.C.DrawRect(s.W * 0.72f, s.H * 0.2f, s.W * 0.25f, 14 * s.U, shelf);
        SKColor[] jars = [Pal.Peach, Pal.Teal.Lighter(0.3f), Pal.Rose.Lighter(0.3f)];
        for (int i = 0; i < 3; i++)
        {
            // The jars stand on the shelf: they are 90 units high and end at 20% of the height,
            // where the shelf begins.
            using var jar = Kit.VGrad(new SKRect(0, s.H * 0.2f - 90 * s.U, 0, s.H * 0.2f), s.Tint(jars[i].Lighter(0.3f)), s.Tint(jars[i]));
            s.C.DrawRoundRect(s.W * (0.74f + i * 0.075f), s.H * 0.2f - 90 * s.U, 70 * s.U, 90 * s.U, 14 * s.U, 14 * s.U, jar);
        }
        // A half turn from 0 is the lower half of the oval, and the straight side through its
        // centre forms the bowl's rim.
        using (var bowl = Kit.Fill(s.Tint(Pal.Cream))) s.C.DrawArc(new SKRect(s.W * 0.18f, s.H * 0.455f, s.W * 0.36f, s.H * 0.5f), 0, 180, true, bowl);
        foreach (var (fx, col) in new[] { (0.22f, Pal.Ruby), (0.27f, Pal.Gold), (0.32f, Pal.Peach) })
        {
            // The highlight's centre lies 8 units left of the fruit's own and slightly above it,
            // so the fruit looks lit from the upper left.
            using var fruit = Kit.Radial(new(s.W * fx - 8 * s.U, s.H * 0.468f), 40 * s.U, s.Tint(col.Lighter(0.3f)), s.Tint(col));
            s.C.DrawCircle(s.W * fx, s.H * 0.472f, 30 * s.U, fruit);
        }
        s.Plant(s.W * 0.8f, s.H * 0.48f, 0.8f);
        Cup(s, s.W * 0.6f, s.H * 0.48f);
    }

    /// <summary>
    /// Paints its own wall and floor without Interior, so there is no wainscot or rail and Indoor
    /// is left as it was.
    /// </summary>
    private static void Stage(Scenery s)
    {
        s.Wall(s.H * 0.62f, new SKColor(0x2A, 0x1A, 0x2E));
        var spot = new SKColor(0xFF, 0xE8, 0xC0);
        using (var beam = Kit.Linear(new(s.W / 2, 0), new(s.W / 2, s.H * 0.65f), spot.A(0.05f), spot.A(0.4f)))
            s.C.DrawPath(Kit.Poly(s.W * 0.45f, 0, s.W * 0.55f, 0, s.W * 0.8f, s.H * 0.65f, s.W * 0.2f, s.H * 0.65f), beam);
        // The curtains are drawn after the light beam and cover its lower corners, which spread to
        // 20% and 80% of the width while the curtains reach in to 30% and 70%.
        s.Curtain(0, 0, s.W * 0.3f, s.H * 0.66f, new SKColor(0xA8, 0x1C, 0x3A), true);
        s.Curtain(s.W * 0.7f, 0, s.W * 0.3f, s.H * 0.66f, new SKColor(0xA8, 0x1C, 0x3A), false);
        using (var val = Kit.Fill(s.Tint(new SKColor(0x8A, 0x14, 0x30))))
        {
            using var p = new SKPath(); p.MoveTo(0, 0); p.LineTo(s.W, 0); p.LineTo(s.W, 120 * s.U);
            // The path has arrived at the right edge, so the seven scallops are added from right
            // to left. With ends at 120 units and the control point at 200, a scallop hangs down
            // to 160.
            for (int i = 6; i >= 0; i--) p.QuadTo(s.W * (i + 0.5f) / 7, 200 * s.U, s.W * i / 7, 120 * s.U);
            p.Close(); s.C.DrawPath(p, val);
        }
        // The arcs divide the width by seven like the scallops above, so both counts have to
        // change together.
        using (var fringe = Kit.Stroke(Pal.Gold, 8 * s.U)) for (int i = 0; i < 7; i++) s.C.DrawArc(new SKRect(s.W * i / 7, 40 * s.U, s.W * (i + 1) / 7, 200 * s.U), 10, 160, false, fringe);
        s.Floor(s.H * 0.62f, new SKColor(0x6A, 0x44, 0x36));
        Kit.Glow(s.C, s.W * 0.5f, s.H * 0.66f, 420 * s.U, spot.A(0.6f));
        // A grand piano in silhouette.
        using (var piano = Kit.Fill(new SKColor(0x16, 0x10, 0x1A)))
        {
            s.C.DrawPath(Kit.Smooth(s.W * 0.5f, s.H * 0.5f, s.W * 0.7f, s.H * 0.48f, s.W * 0.74f, s.H * 0.55f, s.W * 0.6f, s.H * 0.58f, s.W * 0.45f, s.H * 0.57f), piano);
            s.C.DrawRect(s.W * 0.52f, s.H * 0.56f, 12 * s.U, s.H * 0.08f, piano); s.C.DrawRect(s.W * 0.7f, s.H * 0.55f, 12 * s.U, s.H * 0.08f, piano);
        }
        // Three rows of heads along the bottom edge, drawn last as the nearest thing. Odd rows
        // shift by 50 units, half the spacing, so that heads fall between those of the row before.
        using (var seats = Kit.Fill(new SKColor(0x12, 0x0A, 0x16)))
            for (int row = 0; row < 3; row++)
                for (float x = (row % 2) * 50 * s.U; x < s.W; x += 100 * s.U)
                    s.C.DrawCircle(x, s.H * (0.88f + row * 0.05f), 45 * s.U, seats);
    }

    /// <summary>Variant backgrounds for a heroine type show her framed portrait on the wall.</summary>
    private static void Keepsake(Scenery s, int story, int bodyType)
    {
        float x = s.W * 0.2f, y = s.H * 0.22f, fw = 200 * s.U, fh = 250 * s.U;
        var r = new SKRect(x - fw / 2, y - fh / 2, x + fw / 2, y + fh / 2);
        Kit.ShadowRRect(s.C, r, 8 * s.U, 8 * s.U, 14 * s.U, Pal.Night.A(0.5f));
        using (var frame = Kit.Linear(new(r.Left, r.Top), new(r.Right, r.Bottom), Pal.Gold.Lighter(0.3f), Pal.DeepGold)) s.C.DrawRoundRect(r, 8 * s.U, 8 * s.U, frame);
        var inner = new SKRect(r.Left + 16 * s.U, r.Top + 16 * s.U, r.Right - 16 * s.U, r.Bottom - 16 * s.U);
        // The clip is set before the canvas is moved and scaled, while inner is still in scene
        // units; it keeps the figure inside the frame.
        s.C.Save(); s.C.ClipRect(inner);
        using (var bg = Kit.VGrad(inner, Pal.Peach, Pal.Rose)) s.C.DrawRect(inner, bg);
        s.C.Translate(inner.MidX, inner.Top + inner.Height * 0.55f);
        // Together the three steps put the figure's point (515, 560) at the middle of the opening,
        // 55% of the way down, and make 520 figure units fill its width, so the portrait shows a
        // part of the figure and not all of it.
        s.C.Scale(inner.Width / 520f);
        s.C.Translate(-515, -560);
        var spec = Cast.Heroine(story, bodyType, 0);
        var (m, sec, t) = Cast.HeroineDress(story, 1);
        Figure.DrawWhole(s.C, spec, Emotion.Happy, 1, m, sec, t, 0);
        s.C.Restore();
    }

    /// <summary>Variant backgrounds for an "other clothes" item: the heroine stands in the scene wearing it.</summary>
    private static void HeroineInScene(Scenery s, int story, int item, string subject)
    {
        // The remainder keeps the third argument within 0 to 2 for item numbers from 0 up: item 7
        // gives 1.
        var spec = Cast.Heroine(story, 0, item % 3);
        var look = ItemDrawer.Look(subject);
        s.C.Save();
        float scale = s.H * 0.5f / Figure.H;
        // The figure is scaled to half the scene's height and placed so that its lower edge, not
        // its top, is fixed: that edge lies at 68% of the height and the top at 18%. Its middle,
        // 515 units across, falls on the centre.
        s.C.Translate(s.W * 0.5f - 515 * scale, s.H * 0.68f - Figure.H * scale);
        s.C.Scale(scale);
        // The shadow is drawn in the figure's own units and before the body, so the feet stand on
        // it.
        using (var sh = Kit.Fill(Pal.Night.A(0.3f))) { sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30); s.C.DrawOval(515, 1380, 380, 60, sh); }
        Figure.DrawBody(s.C, spec);
        // Two outfits are drawn in turn: a plain cream one as a base, then the item's own cut and
        // colours over it. Face and hair follow the clothes and so stay on top of them.
        Figure.DrawOutfit(s.C, spec, 0, Pal.Cream, Pal.Peach, Pal.Gold);
        Figure.DrawOutfit(s.C, spec, look.Cut, look.Main, look.Second, Pal.Gold);
        Figure.DrawFace(s.C, spec, Emotion.Happy, 0);
        Figure.DrawHair(s.C, spec);
        s.C.Restore();
    }
}
