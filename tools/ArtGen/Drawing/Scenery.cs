/*
 * Paints reusable scenery, from skies and water to furniture and lights, onto one canvas for a
 * given time of day. Pieces draw immediately and later ones cover earlier ones, so a scene is
 * built back to front. Lengths given as numbers inside the methods are mostly multiplied by a unit
 * taken from the canvas's shorter side, while position arguments are canvas coordinates. The time
 * string selects sky colours, tinting and lamp strength. Pieces with random detail share one
 * generator, so adding, removing or reordering them changes what later ones look like.
 */
using SkiaSharp;

namespace Storyloom.ArtGen.Drawing;

/// <summary>Pieces of scenery shared by backgrounds and illustrations. Sizes are relative to the canvas.</summary>
public sealed class Scenery(SKCanvas c, float w, float h, string time, Rng rng)
{
    public readonly SKCanvas C = c;
    public readonly float W = w, H = h;
    public readonly string Time = time;
    public readonly Rng R = rng;
    /// <summary>
    /// One thousandth of the shorter side: 1.08 on a 1920 by 1080 canvas, so a 60-unit moon has a
    /// radius of 64.8 pixels.
    /// </summary>
    public float U => Math.Min(W, H) / 1000f;
    /// <summary>
    /// Exact, case-sensitive match; Dusk works the same way.
    /// </summary>
    public bool Night => Time == "night";
    public bool Dusk => Time == "dusk";

    /// <summary>
    /// Ordered from the top of the sky to the horizon, which Sky, Water and Window rely on when
    /// they pick entries by index. Dusk uses the default arm, the only one with four colours.
    /// </summary>
    public SKColor[] SkyColours => Time switch
    {
        "day" => [new(0x6F, 0xA8, 0xDC), new(0xA8, 0xCD, 0xEA), new(0xF6, 0xDC, 0xC8)],
        "night" => [Pal.Night, new(0x2B, 0x1B, 0x4D), new(0x5B, 0x3A, 0x7A)],
        _ => [Pal.Plum, Pal.Violet, Pal.Rose, Pal.Peach],
    };
    /// <summary>Light falling on things: warm at dusk, cool at night.</summary>
    public SKColor Ambient => Time switch { "day" => new(0xFF, 0xF4, 0xE8), "night" => new(0x6A, 0x5A, 0xA8), _ => Pal.Peach };
    /// <summary>Rooms at night are lamp-lit, so they darken less than the outdoors.</summary>
    public bool Indoor { get; set; }
    /// <summary>
    /// Applied when a piece is drawn, so set Indoor first. At night a red channel of 255 becomes
    /// 134 outdoors but 184 indoors; dusk ignores Indoor. Mixing towards an opaque colour raises
    /// alpha, so set transparency after tinting.
    /// </summary>
    public SKColor Tint(SKColor baseColour) => Time switch
    {
        "night" => Pal.Mix(baseColour, new SKColor(0x24, 0x1C, 0x44), Indoor ? 0.32f : 0.55f),
        "dusk" => Pal.Mix(baseColour, new SKColor(0x6A, 0x3A, 0x6A), 0.3f),
        _ => baseColour,
    };

    public void Sky(float bottom)
    {
        using var p = Kit.VGrad(new SKRect(0, 0, W, bottom), SkyColours);
        // Runs 2 pixels past the gradient, in its last colour, so no seam shows where the ground
        // begins.
        C.DrawRect(0, 0, W, bottom + 2, p);
        if (Night)
        {
            for (int i = 0; i < 160; i++)
            {
                // Stars stay in the upper 85% of the sky, clear of the horizon.
                float x = R.F(0, W), y = R.F(0, bottom * 0.85f), r = R.F(0.8f, 2.6f) * U;
                using var sp = Kit.Fill(Pal.Cream.A(R.F(0.3f, 0.95f)));
                C.DrawCircle(x, y, r, sp);
                // About 10 of the 160 stars get a halo.
                if (R.Chance(0.06f)) Kit.Glow(C, x, y, r * 8, Pal.Cream, 0.5f);
            }
            // Water places its night glints under this same 0.78 of the width, and its other
            // glints under the dusk sun's 0.62. Move them together.
            float mx = W * 0.78f, my = bottom * 0.22f, mr = 60 * U;
            Kit.Glow(C, mx, my, mr * 5, Pal.Cream.A(0.5f));
            using var moon = Kit.Fill(new SKColor(0xFF, 0xF1, 0xD8));
            C.DrawCircle(mx, my, mr, moon);
            // Carves a crescent by covering the moon with the topmost sky colour, offset up and to
            // the right. At 90% opacity the hidden part still shows faintly.
            using var bite = Kit.Fill(SkyColours[0].A(0.9f));
            C.DrawCircle(mx + mr * 0.45f, my - mr * 0.2f, mr * 0.85f, bite);
        }
        else if (Dusk)
        {
            float sx = W * 0.62f, sy = bottom * 0.9f;
            Kit.Glow(C, sx, sy, 520 * U, Pal.Peach.Lighter(0.3f), 0.9f);
            // The gradient reaches a little beyond the 100-unit disc, so the rim stops just short
            // of the outer colour.
            using var sun = Kit.Radial(new(sx, sy), 110 * U, new SKColor(0xFF, 0xE6, 0xC0), new SKColor(0xFF, 0xC8, 0x98));
            C.DrawCircle(sx, sy, 100 * U, sun);
            Clouds(bottom, Pal.Rose.Lighter(0.25f).A(0.55f), 5);
        }
        else
        {
            Kit.Glow(C, W * 0.2f, bottom * 0.15f, 380 * U, new SKColor(0xFF, 0xFA, 0xE8), 0.9f);
            Clouds(bottom, SKColors.White.A(0.8f), 6);
        }
    }

    public void Clouds(float bottom, SKColor col, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Centres may fall up to a tenth of the width off either side, so some clouds are cut
            // by the canvas edge. The scale s already includes U.
            float cx = R.F(-0.1f, 1.1f) * W, cy = R.F(0.08f, 0.7f) * bottom, s = R.F(0.6f, 1.4f) * U;
            using var p = Kit.Fill(col);
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6 * U);
            // Five overlapping ovals, 70 apart, with the second and fourth raised by 25. A
            // translucent colour builds up where they overlap, giving the cloud a denser middle.
            for (int k = 0; k < 5; k++) C.DrawOval(cx + (k - 2) * 70 * s, cy - (k % 2) * 25 * s, 110 * s, 45 * s, p);
        }
    }

    /// <summary>A row of houses or towers with lit windows.</summary>
    public void Skyline(float baseY, float minH, float maxH, SKColor col, float windowChance, float x0 = 0, float x1 = -1, bool roofs = true)
    {
        // A negative x1 stands for the full canvas width.
        if (x1 < 0) x1 = W;
        float x = x0;
        while (x < x1)
        {
            float bw = R.F(90, 200) * U, bh = R.F(minH, maxH) * U;
            var r = new SKRect(x, baseY - bh, x + bw, baseY + 2);
            using (var p = Kit.VGrad(r, col.Lighter(0.06f), col)) C.DrawRect(r, p);
            // The chance is drawn only when roofs is on, so switching that flag also changes the
            // random layout that follows.
            if (roofs && R.Chance(0.6f))
            {
                using var roof = Kit.Fill(col.Darker(0.15f));
                C.DrawPath(Kit.Poly(r.Left - 6 * U, r.Top, r.MidX, r.Top - R.F(30, 70) * U, r.Right + 6 * U, r.Top), roof);
            }
            var lit = Night || Dusk ? new SKColor(0xFF, 0xD8, 0x8A) : new SKColor(0xC8, 0xDC, 0xEE);
            // Margins keep windows inside the wall. A building 100 units wide and 200 high has two
            // columns (16, 52) and four rows (22, 68, 114, 160), and each slot is lit by its own
            // roll.
            for (float wy = r.Top + 22 * U; wy < baseY - 30 * U; wy += 46 * U)
                for (float wx = r.Left + 16 * U; wx < r.Right - 24 * U; wx += 36 * U)
                    if (R.Chance(windowChance))
                    {
                        using var wp = Kit.Fill(lit.A(R.F(0.55f, 1f)));
                        C.DrawRoundRect(wx, wy, 16 * U, 24 * U, 3 * U, 3 * U, wp);
                        if (Night && R.Chance(0.25f)) Kit.Glow(C, wx + 8 * U, wy + 12 * U, 30 * U, lit, 0.4f);
                    }
            // Neighbours overlap by up to 10 units or leave a gap of up to 12. Widths start at 90,
            // so x always advances and the loop ends.
            x += bw + R.F(-10, 12) * U;
        }
    }

    public void Water(float top, float bottom)
    {
        var sky = SkyColours;
        // Starts with the horizon colour at the waterline and darkens downwards, like a reflection
        // of the sky above.
        using (var p = Kit.VGrad(new SKRect(0, top, W, bottom), sky[^1].Darker(0.15f), sky.Length > 2 ? sky[1].Darker(0.3f) : sky[0], Pal.Plum.Darker(0.2f)))
            C.DrawRect(0, top, W, bottom - top, p);
        var glint = Night ? Pal.Cream : new SKColor(0xFF, 0xE8, 0xC8);
        // Lines the glints up with the moon or the sun that Sky draws.
        float cx = Night ? W * 0.78f : W * 0.62f;
        for (int i = 0; i < 90; i++)
        {
            // Squaring t crowds glints towards the horizon: t = 0.5 lands a quarter of the way
            // down. The same t makes nearer glints wider, longer, thicker and fainter.
            float t = R.F(), y = top + (bottom - top) * t * t;
            float spread = (40 + 420 * t) * U;
            float x = cx + R.F(-1, 1) * spread;
            using var gp = Kit.Stroke(glint.A(R.F(0.15f, 0.6f) * (1 - t * 0.7f)), (2 + 4 * t) * U);
            C.DrawLine(x - (10 + 40 * t) * U, y, x + (10 + 40 * t) * U, y, gp);
        }
        // Faint ripples over the whole surface, independent of the light's position.
        for (int i = 0; i < 30; i++)
        {
            float y = R.F(top, bottom), x = R.F(0, W);
            using var wp = Kit.Stroke(SKColors.White.A(0.08f), 3 * U);
            C.DrawLine(x, y, x + R.F(40, 120) * U, y, wp);
        }
    }

    /// <summary>
    /// Tints both colours itself, so pass them untinted. The fill reaches the canvas bottom.
    /// </summary>
    public void Ground(float top, SKColor a, SKColor b)
    {
        using var p = Kit.VGrad(new SKRect(0, top, W, H), Tint(a), Tint(b));
        C.DrawRect(0, top, W, H - top, p);
    }

    /// <summary>A soft dark band at the bottom so a dialogue panel reads well over any scene.</summary>
    public void CalmBand(float from = 0.68f)
    {
        // Starts fully transparent so the band has no visible upper edge. With H = 1000 it begins
        // at 680, reaches 0.35 at 840 and 0.55 at the bottom. Call it after the scenery it should
        // cover.
        using var p = Kit.VGrad(new SKRect(0, H * from, W, H), Pal.Night.A(0), Pal.Night.A(0.35f), Pal.Night.A(0.55f));
        C.DrawRect(0, H * from, W, H * (1 - from), p);
    }

    /// <summary>
    /// Lightest halfway down, with darker ends that suggest ceiling and floor shade. It tints the
    /// colour itself.
    /// </summary>
    public void Wall(float bottom, SKColor col)
    {
        using var p = Kit.VGrad(new SKRect(0, 0, W, bottom), Tint(col.Darker(0.12f)), Tint(col), Tint(col.Darker(0.2f)));
        C.DrawRect(0, 0, W, bottom, p);
    }

    public void Floor(float top, SKColor col, bool planks = true)
    {
        using (var p = Kit.VGrad(new SKRect(0, top, W, H), Tint(col.Lighter(0.05f)), Tint(col.Darker(0.25f))))
            C.DrawRect(0, top, W, H - top, p);
        if (planks)
        {
            using var lp = Kit.Stroke(Tint(col.Darker(0.35f)).A(0.35f), 3 * U);
            // Vanishing point for the plank lines, one and a half floor heights above the floor's
            // top edge. With H = 1000 and top = 600 it sits at y = 0.
            float vx = W / 2, vy = top - (H - top) * 1.5f;
            for (int i = -12; i <= 12; i++)
            {
                float bx = W / 2 + i * W / 10;
                float t = 1 / (1 + (vy - top) / (top - H) * -1);
                // Similar triangles give the x at the top edge: (600 - 0) / (1000 - 0) = 0.6 of
                // the bottom offset. Planks a tenth of the width apart at the bottom therefore
                // narrow to 0.06, and going out to 12 each way still covers the top corners.
                C.DrawLine(vx + (bx - vx) * (top - vy) / (H - vy), top, bx, H, lp);
            }
            // Each gap is 1.35 times the last, so cross lines spread towards the viewer: 20, 38,
            // then 62.3 units below the top.
            for (float y = top + 20 * U, step = 18 * U; y < H; y += step, step *= 1.35f)
                C.DrawLine(0, y, W, y, lp);
        }
        // Shades the join between wall and floor, fading out above and below it.
        using var edge = Kit.VGrad(new SKRect(0, top - 12 * U, W, top + 30 * U), Pal.Night.A(0), Pal.Night.A(0.35f), Pal.Night.A(0));
        C.DrawRect(0, top - 12 * U, W, 42 * U, edge);
    }

    /// <summary>A window onto this scene's sky, square or arched, with panes.</summary>
    public void Window(SKRect r, bool arched, SKColor frame)
    {
        using var shape = new SKPath();
        // The arch is a half circle as wide as the window, so its straight sides stop half a width
        // below the top: 100 down for a width of 200. The rectangle must be taller than that.
        if (arched) { shape.MoveTo(r.Left, r.Bottom); shape.LineTo(r.Left, r.Top + r.Width / 2); shape.ArcTo(new SKRect(r.Left, r.Top, r.Right, r.Top + r.Width), 180, 180, false); shape.LineTo(r.Right, r.Bottom); shape.Close(); }
        else shape.AddRoundRect(r, 6 * U, 6 * U);
        // Drawn before the clip, which would cut away everything outside the opening.
        Kit.Shadow(C, shape, 6 * U, 14 * U, Pal.Night.A(0.4f));
        // Confines sky, stars, glow and rooftops to the opening until Restore.
        C.Save(); C.ClipPath(shape, antialias: true);
        using (var p = Kit.VGrad(r, SkyColours)) C.DrawRect(r, p);
        if (Night) for (int i = 0; i < 20; i++) { using var sp = Kit.Fill(Pal.Cream.A(R.F(0.4f, 1))); C.DrawCircle(R.F(r.Left, r.Right), R.F(r.Top, r.MidY), R.F(1, 2.5f) * U, sp); }
        if (Dusk) Kit.Glow(C, r.MidX, r.Bottom - r.Height * 0.15f, r.Width * 0.6f, Pal.Peach.Lighter(0.3f));
        var sil = SkyColours[0].Darker(0.3f).A(0.85f);
        float bx = r.Left;
        // Fills the bottom with silhouettes from left to right. The last may overshoot, and the
        // clip trims it.
        while (bx < r.Right) { float bw = R.F(30, 80) * U, bh = R.F(0.1f, 0.3f) * r.Height; using var sp = Kit.Fill(sil); C.DrawRect(bx, r.Bottom - bh, bw, bh, sp); bx += bw; }
        C.Restore();
        // Stroked after Restore because half its width lies outside the opening and would be
        // clipped.
        using var fp = Kit.Stroke(Tint(frame), 14 * U);
        C.DrawPath(shape, fp);
        using var mp = Kit.Stroke(Tint(frame), 8 * U);
        C.DrawLine(r.MidX, r.Top + (arched ? 0 : 0), r.MidX, r.Bottom, mp);
        C.DrawLine(r.Left, r.Top + r.Height * 0.55f, r.Right, r.Top + r.Height * 0.55f, mp);
        using var sill = Kit.Fill(Tint(frame.Lighter(0.1f)));
        C.DrawRoundRect(r.Left - 24 * U, r.Bottom - 4 * U, r.Width + 48 * U, 22 * U, 6 * U, 6 * U, sill);
        // Light from the window on the wall.
        if (!Night) Kit.Glow(C, r.MidX, r.MidY, r.Width * 1.1f, Ambient.A(0.35f));
    }

    public void Curtain(float x, float top, float width, float bottom, SKColor col, bool left)
    {
        using var p = new SKPath();
        // The outer edge hangs straight while the inner one is drawn back. The sign terms below
        // mirror the curve for a right-hand curtain.
        float inner = left ? x + width : x;
        float outer = left ? x : x + width;
        p.MoveTo(outer, top); p.LineTo(inner, top);
        // Ends 35% of the width back from the inner edge: a left curtain at x = 0, 200 wide, is
        // 130 wide at the bottom.
        p.CubicTo(inner - (left ? 1 : -1) * width * 0.1f, top + (bottom - top) * 0.4f, inner - (left ? 1 : -1) * width * 0.55f, top + (bottom - top) * 0.6f, inner - (left ? 1 : -1) * width * 0.35f, bottom);
        p.LineTo(outer, bottom); p.Close();
        Kit.Shadow(C, p, 0, 16 * U, Pal.Night.A(0.35f));
        using var fp = Kit.Linear(new(x, top), new(x + width, top), Tint(col.Darker(0.2f)), Tint(col.Lighter(0.1f)), Tint(col.Darker(0.25f)), Tint(col));
        C.DrawPath(p, fp);
        using var fold = Kit.Stroke(Tint(col.Darker(0.35f)).A(0.5f), 6 * U);
        // Three folds at the quarter points lean slightly towards the outer edge, following the
        // drape.
        for (int i = 1; i < 4; i++) { float fx = x + width * i / 4f; C.DrawLine(fx, top, fx + (left ? -1 : 1) * width * 0.08f, bottom, fold); }
    }

    /// <summary>
    /// (x, y) is the middle of the shade's lower rim. The glow goes first so the shade stays crisp
    /// over it, and the light colour is left untinted.
    /// </summary>
    public void Lamp(float x, float y, float size, SKColor light)
    {
        Kit.Glow(C, x, y, 260 * size * U, light, Night ? 0.8f : 0.45f);
        using var shade = Kit.Fill(Tint(Pal.Gold.Darker(0.3f)));
        C.DrawPath(Kit.Poly(x - 40 * size * U, y, x + 40 * size * U, y, x + 24 * size * U, y - 50 * size * U, x - 24 * size * U, y - 50 * size * U), shade);
        using var bulb = Kit.Fill(light.Lighter(0.4f));
        C.DrawOval(x, y + 4 * size * U, 26 * size * U, 8 * size * U, bulb);
    }

    public void StreetLamp(float x, float baseY, float height)
    {
        using var pole = Kit.Stroke(Tint(new SKColor(0x2A, 0x22, 0x34)), 12 * U);
        C.DrawLine(x, baseY, x, baseY - height, pole);
        var light = new SKColor(0xFF, 0xD6, 0x90);
        // Centred on the head and drawn over the pole but under the head. It stays on faintly by
        // day.
        Kit.Glow(C, x, baseY - height, 200 * U, light, Night ? 0.9f : Dusk ? 0.6f : 0.15f);
        using var head = Kit.Fill(Tint(new SKColor(0x2A, 0x22, 0x34)));
        C.DrawPath(Kit.Poly(x - 26 * U, baseY - height + 10 * U, x + 26 * U, baseY - height + 10 * U, x + 16 * U, baseY - height - 40 * U, x - 16 * U, baseY - height - 40 * U), head);
        using var glass = Kit.Fill(light.A(Night || Dusk ? 1 : 0.6f));
        C.DrawRect(x - 14 * U, baseY - height - 30 * U, 28 * U, 36 * U, glass);
    }

    public void StringLights(float y0, float sag, SKColor col)
    {
        using var wire = Kit.Stroke(Pal.Night.A(0.6f), 3 * U);
        // A quadratic curve reaches only halfway to its control point, so doubling sag makes the
        // wire hang exactly sag below y0 in the middle.
        using var p = new SKPath(); p.MoveTo(0, y0); p.QuadTo(W / 2, y0 + sag * 2, W, y0);
        C.DrawPath(p, wire);
        for (int i = 1; i < 16; i++)
        {
            // Evaluates the wire's own curve so bulbs sit on it: t = 0.5 gives y0 + sag. Keep it
            // in step with the QuadTo above. The 15 bulbs leave both ends bare.
            float t = i / 16f, x = W * t, y = (1 - t) * (1 - t) * y0 + 2 * t * (1 - t) * (y0 + sag * 2) + t * t * y0;
            Kit.Glow(C, x, y + 10 * U, 50 * U, col, 0.8f);
            using var b = Kit.Fill(col.Lighter(0.5f)); C.DrawCircle(x, y + 10 * U, 8 * U, b);
        }
    }

    public void Tree(float x, float baseY, float size, SKColor leaf)
    {
        using var trunk = Kit.Fill(Tint(new SKColor(0x5A, 0x3A, 0x2E)));
        C.DrawPath(Kit.Poly(x - 16 * size * U, baseY, x + 16 * size * U, baseY, x + 8 * size * U, baseY - 260 * size * U, x - 8 * size * U, baseY - 260 * size * U), trunk);
        var l = Tint(leaf);
        for (int k = 0; k < 6; k++)
        {
            // Crown centres lie 230 to 420 units up, so the foliage hides the top of the 260-unit
            // trunk. The gradient centre is shifted up and left to suggest light from there.
            float ox = R.F(-110, 110) * size * U, oy = R.F(-420, -230) * size * U, rr = R.F(90, 150) * size * U;
            using var lp = Kit.Radial(new(x + ox - rr * 0.3f, baseY + oy - rr * 0.4f), rr * 1.4f, l.Lighter(0.15f), l, l.Darker(0.25f));
            C.DrawCircle(x + ox, baseY + oy, rr, lp);
        }
    }

    /// <summary>
    /// Fills with the colour exactly as given, so a caller wanting the time-of-day tint must apply
    /// it first.
    /// </summary>
    public void Pine(float x, float baseY, float height, SKColor col)
    {
        using var p = Kit.Fill(col);
        for (int k = 0; k < 4; k++)
        {
            // Tiers start 0.2 of the height apart but are 0.35 tall, so each overlaps the next and
            // no gaps show. Half-widths grow from 0.18 to 0.42 of the height.
            float top = baseY - height + k * height * 0.2f, bw = height * (0.18f + k * 0.08f);
            C.DrawPath(Kit.Poly(x, top, x + bw, top + height * 0.35f, x - bw, top + height * 0.35f), p);
        }
        C.DrawRect(x - height * 0.02f, baseY - height * 0.15f, height * 0.04f, height * 0.15f, p);
    }

    public void Bookshelf(SKRect r, SKColor wood)
    {
        Kit.ShadowRRect(C, r, 4 * U, 8 * U, 16 * U, Pal.Night.A(0.45f));
        using (var p = Kit.VGrad(r, Tint(wood.Lighter(0.05f)), Tint(wood.Darker(0.2f)))) C.DrawRect(r, p);
        float shelfH = 150 * U;
        SKColor[] spines = [Pal.Rose, Pal.Violet, Pal.Teal, Pal.Gold, new(0x8A, 0x3A, 0x3A), new(0x3A, 0x5A, 0x7A), Pal.Peach, Pal.Cream.Darker(0.2f)];
        // Draws only shelves that fit whole: a case 500 units high gets three, at 20, 170 and 320.
        // Each 150-unit step includes the 18-unit board.
        for (float y = r.Top + 20 * U; y + shelfH < r.Bottom; y += shelfH)
        {
            using (var back = Kit.Fill(Tint(wood.Darker(0.45f)))) C.DrawRect(r.Left + 14 * U, y, r.Width - 28 * U, shelfH - 18 * U, back);
            float x = r.Left + 18 * U;
            // The widest book is 38 units, so stopping 40 short keeps books within the case.
            while (x < r.Right - 40 * U)
            {
                float bw = R.F(18, 38) * U, bh = R.F(0.6f, 0.92f) * (shelfH - 18 * U);
                // Leaves an occasional gap two books wide, so the row looks used.
                if (R.Chance(0.08f)) { x += bw * 2; continue; }
                using var bp = Kit.Fill(Tint(R.Pick(spines)).Darker(R.F(0, 0.25f)));
                C.DrawRect(x, y + shelfH - 18 * U - bh, bw - 2 * U, bh, bp);
                using var band = Kit.Fill(Tint(Pal.Gold).A(0.6f));
                C.DrawRect(x, y + shelfH - 18 * U - bh * 0.85f, bw - 2 * U, 4 * U, band);
                x += bw;
            }
            using var board = Kit.Fill(Tint(wood.Lighter(0.1f)));
            C.DrawRect(r.Left, y + shelfH - 18 * U, r.Width, 18 * U, board);
        }
    }

    public void Chandelier(float x, float y, float size)
    {
        var light = new SKColor(0xFF, 0xDC, 0x9A);
        Kit.Glow(C, x, y, 380 * size * U, light, 0.7f);
        using var chain = Kit.Stroke(Tint(Pal.Gold), 4 * U);
        // The chain hangs from the top of the canvas, whatever y is.
        C.DrawLine(x, 0, x, y - 40 * size * U, chain);
        using var arm = Kit.Stroke(Pal.Gold.Darker(0.1f), 8 * size * U);
        C.DrawArc(new SKRect(x - 150 * size * U, y - 60 * size * U, x + 150 * size * U, y + 60 * size * U), 0, 180, false, arm);
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f, a = MathF.PI * t;
            // Follows the same half ellipse as the arm, 150 by 60, so candles stand on it: the
            // first at its left end, the fourth at the lowest point. Change both sizes together.
            float cx = x - MathF.Cos(a) * 150 * size * U, cy = y + MathF.Sin(a) * 60 * size * U;
            using (var candle = Kit.Fill(Pal.Cream))
                C.DrawRect(cx - 5 * size * U, cy - 36 * size * U, 10 * size * U, 30 * size * U, candle);
            Kit.Glow(C, cx, cy - 44 * size * U, 36 * size * U, light, 1);
        }
        // Crystal glints form a shallow V, the middle one 80 units below y and the outermost 40.
        for (int i = 0; i < 9; i++) Kit.Glow(C, x + (i - 4) * 30 * size * U, y + 80 * size * U + MathF.Abs(i - 4) * -10 * size * U, 14 * size * U, SKColors.White, 0.8f);
    }

    public void Plant(float x, float baseY, float size)
    {
        // Only the vertical extent shapes this gradient, so the rectangle's x values can be zero.
        using var pot = Kit.VGrad(new SKRect(0, baseY - 90 * size * U, 0, baseY), Tint(Pal.Peach.Darker(0.2f)), Tint(Pal.Peach.Darker(0.45f)));
        C.DrawPath(Kit.Poly(x - 55 * size * U, baseY - 90 * size * U, x + 55 * size * U, baseY - 90 * size * U, x + 40 * size * U, baseY, x - 40 * size * U, baseY), pot);
        var leaf = Tint(new SKColor(0x3A, 0x8A, 0x6A));
        for (int i = 0; i < 9; i++)
        {
            float a = -MathF.PI / 2 + (i - 4) * 0.3f, len = R.F(120, 200) * size * U;
            using var lp = Kit.Fill(leaf.Darker(R.F(0, 0.3f)));
            // Moves the origin to the pot's rim, so each leaf is drawn upright from there and fans
            // out by up to 1.2 radians either side. Restoring per leaf stops the rotations from
            // adding up.
            C.Save(); C.Translate(x, baseY - 90 * size * U); C.RotateRadians(a + MathF.PI / 2);
            C.DrawOval(0, -len / 2, 22 * size * U, len / 2, lp);
            C.Restore();
        }
    }

    /// <summary>A hanging sign with a word written on it (for the language variants of a scene).</summary>
    public void Sign(float x, float y, string text, SKColor board)
    {
        // Must match the face and size passed to Text below, since the board's width is measured
        // with it. Fonts.Init has to have run by now.
        using var font = new SKFont(Fonts.Display, 64 * U);
        // Leaves 40 units of board on each side of the word, so the text needs no width limit.
        float tw = font.MeasureText(text) + 80 * U;
        var r = new SKRect(x - tw / 2, y, x + tw / 2, y + 110 * U);
        using var chain = Kit.Stroke(Tint(Pal.Gold.Darker(0.3f)), 4 * U);
        C.DrawLine(r.Left + 30 * U, y - 50 * U, r.Left + 30 * U, y, chain);
        C.DrawLine(r.Right - 30 * U, y - 50 * U, r.Right - 30 * U, y, chain);
        Kit.ShadowRRect(C, r, 18 * U, 8 * U, 12 * U, Pal.Night.A(0.45f));
        // The board, rim and lettering skip Tint, so the sign keeps its full colours at night.
        using (var bp = Kit.VGrad(r, board.Lighter(0.15f), board)) C.DrawRoundRect(r, 18 * U, 18 * U, bp);
        using (var rim = Kit.Stroke(Pal.Gold, 5 * U)) C.DrawRoundRect(r, 18 * U, 18 * U, rim);
        using var tp = Kit.Fill(Pal.Cream);
        // Text takes a baseline, so it is set 22 units below the middle to make the letters look
        // centred.
        Kit.Text(C, text, r.MidX, r.MidY + 22 * U, Fonts.Display, 64 * U, tp, 0, Pal.Night.A(0.6f));
        if (Night || Dusk) Kit.Glow(C, r.MidX, r.MidY, tw * 0.8f, Pal.Gold.A(0.4f));
    }
}
