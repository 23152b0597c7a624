/*
 * Draws one interface element per call: Draw picks a skin from the story number, then switches on
 * the entry's element text. Shared shapes come from helpers such as Panel, Pill and RoundButton;
 * Panel and Pill return the rectangle they filled, so a case can place its icon or heading against
 * the real shape and not the canvas edge. Some cases also look at the file name to choose a
 * variant. Nothing is stored between calls, but several cases scale or shift the canvas and leave
 * it so. Each shape is built from the back forward: shadow, fill, rim, then details.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>
/// The interface skin: cream panels with rounded corners and soft shadows, full pills for buttons,
/// gold for what costs rubies, teal for stats. A story's own skin tints the accents.
/// </summary>
public sealed class UiDrawer : IDrawer
{
    /// <summary>
    /// Accent colours the buttons and headers, Panel and Line go to the panel's fill and inner rim,
    /// and Deep is used for the full-screen backdrop and the hanger tab mark.
    /// </summary>
    private sealed record Skin(SKColor Accent, SKColor Deep, SKColor Panel, SKColor Line);

    /// <summary>
    /// Only stories 1 and 2 have their own colours; any other number, 0 included, falls to the last
    /// arm.
    /// </summary>
    private static Skin SkinFor(int story) => story switch
    {
        1 => new(new SKColor(0xE0, 0x7A, 0x6E), new SKColor(0x3A, 0x4A, 0x7A), Pal.Cream, Pal.Gold),
        2 => new(Pal.Violet.Lighter(0.15f), Pal.Plum, new SKColor(0xF8, 0xEE, 0xF4), Pal.Gold),
        _ => new(Pal.Rose, Pal.Plum, Pal.Cream, Pal.Gold),
    };

    public void Draw(SKCanvas c, ArtEntry e)
    {
        float w = e.Width, h = e.Height;
        var skin = SkinFor(e.Int("story"));
        var el = e.Str("element");
        // Margin for the cases that build their own rectangle, 6 on a 400 by 100 canvas. Panel and
        // Pill work out their own margins and do not use it.
        float m = Math.Min(w, h) * 0.06f;
        // Lower-cased because the words looked for in it below, such as "window", "buy" and
        // "selected", are compared by exact case.
        var name = Path.GetFileNameWithoutExtension(e.Path).ToLowerInvariant();
        switch (el)
        {
            case "dialogue panel": Panel(c, w, h, skin.Panel, skin.Line, 44, true); break;
            case "hint panel":
            {
                // The star and its glow are placed from the returned rectangle, so they keep their
                // distance from the panel's corner when its margin changes.
                var r = Panel(c, w, h, Pal.Violet.Darker(0.25f).A(0.94f), Pal.Gold, 44, false);
                using var star = Kit.Fill(Pal.Gold);
                c.DrawPath(Kit.Star(r.Left + 60, r.Top + 60, 26, 0.4f, 4), star);
                Kit.Glow(c, r.Left + 60, r.Top + 60, 70, Pal.Gold.A(0.5f));
                break;
            }
            // This guarded case must stay above the plain "panel" one, which would otherwise take
            // every size. A "window" of the same size is not caught here and keeps its header.
            case "panel" when w >= 1400 && h >= 2400: FullScreen(c, w, h, skin); break;
            case "panel" or "window":
            {
                var r = Panel(c, w, h, skin.Panel, skin.Line, 48, true);
                // A plain "panel" also gets the header when its file name contains "window" or
                // "feedback".
                if (el == "window" || name.Contains("window", StringComparison.Ordinal) || name.Contains("feedback", StringComparison.Ordinal))
                {
                    using var head = Kit.VGrad(new SKRect(0, r.Top, 0, r.Top + 160), skin.Accent, skin.Accent.Darker(0.2f));
                    using var clip = Kit.RRect(r, 48);
                    // The header is a square-cornered strip, so it is clipped to the panel's
                    // rounded outline; without the clip its top corners would stick out. The
                    // ornament is drawn after Restore and sits across the strip's lower edge.
                    c.Save(); c.ClipPath(clip); c.DrawRect(r.Left, r.Top, r.Width, 150, head); c.Restore();
                    Ornament(c, r.MidX, r.Top + 150, r.Width * 0.5f, Pal.Gold);
                }
                break;
            }
            case "name plate":
            {
                var r = new SKRect(m, m, w - m, h - m);
                // A corner radius of half the height makes the ends full half circles; the fill
                // and rim below must use the same value to line up.
                Kit.ShadowRRect(c, r, r.Height / 2, 6, 10, Pal.Night.A(0.4f));
                using (var p = Kit.Linear(new(r.Left, r.Top), new(r.Right, r.Bottom), skin.Accent.Lighter(0.15f), skin.Accent.Darker(0.2f))) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
                using (var rim = Kit.Stroke(Pal.Gold, 4)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, rim);
                Gloss(c, r);
                break;
            }
            case "side button left" or "side button right" or "slide button in" or "slide button out" or "back" or "arrow next" or "arrow previous":
            {
                // The chevron points left for "side button left", "slide button in", "back" and
                // "arrow previous", and right for the other names in this case.
                bool left = el.EndsWith("left", StringComparison.Ordinal) || el.EndsWith("in", StringComparison.Ordinal) || el == "back" || el == "arrow previous";
                RoundButton(c, w, h, skin.Accent, Pal.Cream);
                Chevron(c, w / 2, h / 2, Math.Min(w, h) * 0.2f, left, Pal.Cream);
                break;
            }
            case "close":
                RoundButton(c, w, h, skin.Accent, Pal.Cream);
                using (var x = Kit.Stroke(Pal.Cream, w * 0.1f)) { c.DrawLine(w * 0.36f, h * 0.36f, w * 0.64f, h * 0.64f, x); c.DrawLine(w * 0.64f, h * 0.36f, w * 0.36f, h * 0.64f, x); }
                break;
            case "option button free": Pill(c, w, h, Pal.Cream, Pal.Cream.Darker(0.08f), skin.Accent.A(0.8f)); break;
            case "option button paid":
            {
                var r = Pill(c, w, h, Pal.Gold.Lighter(0.35f), Pal.Gold, Pal.DeepGold);
                // Maps the icon's 256 units onto a square 0.72 of the pill's height, centred
                // vertically and starting 0.55 of the height from the left end. Restore puts the
                // canvas back to its own units.
                c.Save(); c.Translate(r.Left + r.Height * 0.55f, r.MidY - r.Height * 0.36f); c.Scale(r.Height * 0.72f / 256f); IconDrawer.Ruby(c, 128, 136, 1); c.Restore();
                break;
            }
            case "option button stat":
            {
                var r = Pill(c, w, h, Pal.Teal.Lighter(0.45f), Pal.Teal.Lighter(0.15f), Pal.Teal.Darker(0.2f));
                using var star = Kit.Fill(Pal.Cream);
                c.DrawPath(Kit.Star(r.Left + r.Height * 0.55f, r.MidY, r.Height * 0.26f), star);
                break;
            }
            case "stat row":
            {
                var r = new SKRect(m, m, w - m, h - m);
                using (var p = Kit.Linear(new(r.Left, 0), new(r.Right, 0), skin.Accent.A(0.25f), skin.Accent.A(0.1f))) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
                using (var rim = Kit.Stroke(Pal.Gold.A(0.6f), 3)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, rim);
                break;
            }
            case "counter":
            {
                var r = new SKRect(m, m, w - m, h - m);
                Kit.ShadowRRect(c, r, r.Height / 2, 4, 8, Pal.Night.A(0.4f));
                using (var p = Kit.VGrad(r, Pal.Plum.Lighter(0.15f).A(0.9f), Pal.Plum.A(0.92f))) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
                using (var rim = Kit.Stroke(Pal.Gold, 4)) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, rim);
                // The slot on the left where the currency icon sits.
                using var slot = Kit.Fill(Pal.Night.A(0.35f));
                // Shares its centre with the counter's round left end, so the gap around the slot
                // is even: 0.12 of the height.
                c.DrawCircle(r.Left + r.Height / 2, r.MidY, r.Height * 0.38f, slot);
                break;
            }
            case "frame":
            {
                var r = new SKRect(m * 0.5f, m * 0.5f, w - m * 0.5f, h - m * 0.5f);
                using var path = Kit.RRect(r, 36);
                Kit.Shadow(c, path, 6, 12, Pal.Night.A(0.35f));
                // The shadow was painted across the whole shape, so the middle is wiped first.
                // Clear mode erases whatever is there, whatever the paint's colour; the faint fill
                // that follows must come after it.
                using (var inner = Kit.Fill(SKColors.Transparent)) { inner.BlendMode = SKBlendMode.Clear; c.DrawRoundRect(new SKRect(r.Left + 18, r.Top + 18, r.Right - 18, r.Bottom - 18), 26, 26, inner); }
                using (var fill = Kit.Fill(skin.Panel.A(0.22f))) c.DrawRoundRect(new SKRect(r.Left + 18, r.Top + 18, r.Right - 18, r.Bottom - 18), 26, 26, fill);
                // The gradient paint has to be turned into a stroke here. Used as a fill it would
                // cover the middle that was just cleared.
                using (var rim = Kit.Linear(new(r.Left, r.Top), new(r.Right, r.Bottom), Pal.Gold.Lighter(0.4f), Pal.Gold, Pal.DeepGold)) { rim.Style = SKPaintStyle.Stroke; rim.StrokeWidth = 14; c.DrawPath(path, rim); }
                using (var line = Kit.Stroke(Pal.Cream.A(0.7f), 3)) c.DrawRoundRect(new SKRect(r.Left + 20, r.Top + 20, r.Right - 20, r.Bottom - 20), 24, 24, line);
                // Each gem moves 30 towards the centre on both axes: the sign depends on which
                // half of the canvas the corner lies in, so top left gets +30, +30 and bottom
                // right -30, -30.
                foreach (var (cx, cy) in new[] { (r.Left, r.Top), (r.Right, r.Top), (r.Left, r.Bottom), (r.Right, r.Bottom) }) Figure.Gem(c, cx + (cx < w / 2 ? 30 : -30), cy + (cy < h / 2 ? 30 : -30), 16, Pal.Ruby);
                break;
            }
            case "pill button normal" or "pill normal":
                // A file name with "buy" in it gets the gold look although its element is the
                // normal pill.
                if (name.Contains("buy", StringComparison.Ordinal)) goto case "pill button paid";
                Pill(c, w, h, skin.Accent.Lighter(0.2f), skin.Accent.Darker(0.15f), skin.Accent.Darker(0.35f));
                break;
            case "pill pressed":
            {
                // The gradient is turned over compared with the normal pill, darker at the top
                // than at the bottom, which together with the lowered shape makes it look pushed
                // in.
                var r = Pill(c, w, h, skin.Accent.Darker(0.25f), skin.Accent.Darker(0.1f), skin.Accent.Darker(0.45f), pressed: true);
                _ = r;
                break;
            }
            case "pill button paid": Pill(c, w, h, Pal.Gold.Lighter(0.3f), Pal.Gold.Darker(0.1f), Pal.DeepGold); break;
            case "ornament": Ornament(c, w / 2, h / 2, w * 0.9f, Pal.Gold); break;
            case "tab" or "tab selected":
            {
                // Either the element or the file name can mark the tab as selected.
                bool sel = el == "tab selected" || name.Contains("selected", StringComparison.Ordinal);
                var r = new SKRect(m, m, w - m, h);
                // The shape runs 40 past the bottom edge, more than its corner radius of 30, so
                // the lower corners and the lower rim fall outside the canvas and the tab stands
                // flat on what is below it.
                using var path = new SKPath(); path.AddRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom + 40), 30, 30);
                c.Save(); c.ClipRect(new SKRect(0, 0, w, h));
                Kit.Shadow(c, path, 0, 8, Pal.Night.A(0.3f));
                using (var p = Kit.VGrad(r, sel ? skin.Panel : skin.Accent.Lighter(0.1f), sel ? skin.Panel.Darker(0.05f) : skin.Accent.Darker(0.2f))) c.DrawPath(path, p);
                using (var rim = Kit.Stroke(Pal.Gold.A(sel ? 1 : 0.5f), 4)) c.DrawPath(path, rim);
                c.Restore();
                break;
            }
            case "tab mark": TabMark(c, w, h, e.Int("index"), skin); break;
            case "toggle on" or "toggle off":
            {
                bool on = el.EndsWith("on", StringComparison.Ordinal);
                var r = new SKRect(m, m, w - m, h - m);
                using (var p = Kit.VGrad(r, on ? Pal.Teal.Darker(0.1f) : Pal.Plum.Lighter(0.35f), on ? Pal.Teal : Pal.Plum.Lighter(0.2f))) c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
                // The knob is centred on the round end of the track, right for on and left for
                // off. Its radius of 0.4 of the height leaves a tenth of the height free around
                // it.
                float kx = on ? r.Right - r.Height / 2 : r.Left + r.Height / 2;
                using var knob = Kit.Oval(kx, r.MidY, r.Height * 0.4f, r.Height * 0.4f);
                Kit.Shadow(c, knob, 3, 5, Pal.Night.A(0.4f));
                using (var kp = Kit.Radial(new(kx - 6, r.MidY - 8), r.Height * 0.5f, SKColors.White, Pal.Cream.Darker(0.08f))) c.DrawPath(knob, kp);
                break;
            }
            case "slider track" or "progress track":
            {
                // The side margins come from the height, so a longer bar keeps the same ends: 400
                // by 40 gives 4, 6 to 396, 34. The fill case below uses the same rectangle, and
                // the two must change together to line up when stacked.
                var r = new SKRect(h * 0.1f, h * 0.15f, w - h * 0.1f, h * 0.85f);
                using var p = Kit.VGrad(r, Pal.Night.A(0.5f), Pal.Plum.A(0.4f));
                c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
                using var rim = Kit.Stroke(Pal.Cream.A(0.35f), 2); c.DrawRoundRect(r, r.Height / 2, r.Height / 2, rim);
                break;
            }
            case "progress fill":
            {
                var r = new SKRect(h * 0.1f, h * 0.15f, w - h * 0.1f, h * 0.85f);
                using var p = Kit.Linear(new(r.Left, 0), new(r.Right, 0), Pal.Rose, Pal.Peach, Pal.Gold);
                c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
                using var hl = Kit.VGrad(r, SKColors.White.A(0.45f), SKColors.White.A(0));
                c.DrawRoundRect(new SKRect(r.Left + 4, r.Top + 3, r.Right - 4, r.MidY), r.Height / 4, r.Height / 4, hl);
                break;
            }
            case "slider knob": RoundButton(c, w, h, Pal.Gold, Pal.Cream); break;
            case "spinner":
                for (int i = 0; i < 12; i++)
                {
                    // Twelve dots 30 degrees apart, starting at the top and running clockwise
                    // because y grows downwards.
                    float a = i * MathF.PI / 6 - MathF.PI / 2, rr = w * 0.36f;
                    // Dividing by 11 lets the last dot reach the full end value: the colour goes
                    // from rose to gold and the radius from 0.04 w to 0.075 w.
                    using var dot = Kit.Fill(Pal.Mix(Pal.Rose, Pal.Gold, i / 11f).A(0.2f + 0.8f * i / 11f));
                    c.DrawCircle(w / 2 + MathF.Cos(a) * rr, h / 2 + MathF.Sin(a) * rr, w * (0.04f + 0.035f * i / 11f), dot);
                }
                break;
            case "dot" or "dot active":
            {
                bool act = el == "dot active";
                using var p = act ? Kit.Radial(new(w * 0.4f, h * 0.4f), w * 0.6f, Pal.Cream, Pal.Rose) : Kit.Fill(Pal.Cream.A(0.4f));
                c.DrawCircle(w / 2, h / 2, w * (act ? 0.42f : 0.32f), p);
                break;
            }
            case "menu background": MenuBackground(c, w, h); break;
            case "shield":
            {
                // Width and height are scaled separately, so a canvas that is not square stretches
                // the shield to fill it.
                c.Scale(w / 256f, h / 256f);
                using var sh = new SKPath();
                sh.MoveTo(128, 20); sh.LineTo(220, 56); sh.CubicTo(220, 160, 178, 212, 128, 240); sh.CubicTo(78, 212, 36, 160, 36, 56); sh.Close();
                Kit.Shadow(c, sh, 6, 8, Pal.Night.A(0.4f));
                using (var p = Kit.Linear(new(36, 20), new(220, 240), Pal.Violet.Lighter(0.2f), Pal.Plum)) c.DrawPath(sh, p);
                using (var rim = Kit.Stroke(Pal.Gold, 8)) c.DrawPath(sh, rim);
                using var heart = Kit.Heart(128, 122, 50); using var hp = Kit.Fill(Pal.Rose); c.DrawPath(heart, hp);
                break;
            }
            case "no connection":
            {
                // The cloud is drawn around the origin in a space of 300 by 200. The smaller ratio
                // is taken so it fits both ways: 600 by 300 gives 1.5, not 2.
                float s = Math.Min(w / 300f, h / 200f);
                c.Translate(w / 2, h / 2); c.Scale(s);
                using var cloud = new SKPath();
                cloud.AddCircle(-50, 10, 45); cloud.AddCircle(10, -20, 60); cloud.AddCircle(65, 15, 40); cloud.AddRoundRect(new SKRect(-95, 10, 105, 55), 22, 22);
                Kit.Shadow(c, cloud, 6, 8, Pal.Night.A(0.35f));
                using (var p = Kit.VGrad(new SKRect(0, -80, 0, 55), Pal.Cream, Pal.Peach.Lighter(0.3f))) c.DrawPath(cloud, p);
                using var slash = Kit.Stroke(Pal.Rose, 16); c.DrawLine(-70, -70, 70, 80, slash);
                break;
            }
            case "blink on" or "blink off":
            {
                bool on = el.EndsWith("on", StringComparison.Ordinal);
                Kit.Glow(c, w / 2, h / 2, w * 0.5f, (on ? Pal.Gold : Pal.Cream).A(on ? 0.9f : 0.35f));
                using var ring = Kit.Stroke((on ? Pal.Gold.Lighter(0.3f) : Pal.Cream).A(on ? 1 : 0.5f), w * 0.03f);
                c.DrawCircle(w / 2, h / 2, w * 0.3f, ring);
                break;
            }
            // An element name that matches nothing above still produces a picture, a plain skinned
            // panel.
            default: Panel(c, w, h, skin.Panel, skin.Line, 40, true); break;
        }
    }

    /// <summary>A rounded panel inset enough to hold its own shadow; returns the panel's rectangle.</summary>
    private static SKRect Panel(SKCanvas c, float w, float h, SKColor fill, SKColor line, float radius, bool cream)
    {
        // The margin is 8% of the shorter side but at most 28, so large panels do not lose more.
        // The bottom gets 1.3 of it and the top 0.7: 1000 by 500 gives 28, 19.6 to 972, 463.6.
        float m = Math.Min(28, Math.Min(w, h) * 0.08f);
        var r = new SKRect(m, m * 0.7f, w - m, h - m * 1.3f);
        Kit.ShadowRRect(c, r, radius, m * 0.35f, m * 0.5f, Pal.Night.A(0.45f));
        // The cream flag does not choose the colour, only how strongly the given fill is lightened
        // and darkened; dark panels get the gentler lightening.
        using (var p = Kit.VGrad(r, fill.Lighter(cream ? 0.4f : 0.08f), fill, fill.Darker(cream ? 0.04f : 0.1f))) c.DrawRoundRect(r, radius, radius, p);
        var inner = new SKRect(r.Left + 12, r.Top + 12, r.Right - 12, r.Bottom - 12);
        // The rim is inset by 12 and its radius cut by 10 so its corners follow the outer ones.
        // The radius passed in must therefore be above 10 to stay rounded.
        using (var rim = Kit.Stroke(line.A(0.85f), 4)) c.DrawRoundRect(inner, radius - 10, radius - 10, rim);
        using (var edge = Kit.Stroke(SKColors.White.A(cream ? 0.8f : 0.2f), 2)) c.DrawRoundRect(r, radius, radius, edge);
        return r;
    }

    /// <summary>
    /// Draws a button with half-circle ends and returns its rectangle, already shifted if pressed.
    /// For 300 by 100 the margin is 10 and the pill runs from 10, 7 to 290, 87.
    /// </summary>
    private static SKRect Pill(SKCanvas c, float w, float h, SKColor top, SKColor bottom, SKColor rimCol, bool pressed = false)
    {
        float m = Math.Min(w, h) * 0.1f;
        var r = new SKRect(m, m * 0.7f, w - m, h - m * 1.3f);
        // The move must come before anything is drawn, so shadow, fill and rim all follow it. A
        // quarter of the margin still leaves 1.05 margins free below.
        if (pressed) r.Offset(0, m * 0.25f);
        float rad = r.Height / 2;
        Kit.ShadowRRect(c, r, rad, pressed ? m * 0.1f : m * 0.35f, m * 0.4f, Pal.Night.A(pressed ? 0.25f : 0.45f));
        using (var p = Kit.VGrad(r, top, bottom)) c.DrawRoundRect(r, rad, rad, p);
        using (var rim = Kit.Stroke(rimCol, Math.Max(3, h * 0.025f))) c.DrawRoundRect(r, rad, rad, rim);
        if (!pressed) Gloss(c, r);
        return r;
    }

    /// <summary>
    /// Lays a light streak over the upper part of a pill, from 0.08 to 0.45 of its height. Each
    /// side is inset by 0.3 of the height to stay off the round ends, so r must be wider than 0.6
    /// of its height.
    /// </summary>
    private static void Gloss(SKCanvas c, SKRect r)
    {
        var g = new SKRect(r.Left + r.Height * 0.3f, r.Top + r.Height * 0.08f, r.Right - r.Height * 0.3f, r.Top + r.Height * 0.45f);
        using var p = Kit.VGrad(g, SKColors.White.A(0.45f), SKColors.White.A(0));
        c.DrawRoundRect(g, g.Height / 2, g.Height / 2, p);
    }

    private static void RoundButton(SKCanvas c, float w, float h, SKColor col, SKColor rim)
    {
        // Based on the shorter side, so the button stays a circle on a canvas of any shape.
        float r = Math.Min(w, h) * 0.42f;
        using var disc = Kit.Oval(w / 2, h / 2, r, r);
        Kit.Shadow(c, disc, r * 0.08f, r * 0.12f, Pal.Night.A(0.45f));
        using (var p = Kit.Radial(new(w * 0.42f, h * 0.38f), r * 1.4f, col.Lighter(0.3f), col, col.Darker(0.3f))) c.DrawPath(disc, p);
        // The rim is centred at 0.94 r and 0.08 r thick, so it ends at 0.98 r, just within the
        // disc's edge.
        using (var rp = Kit.Stroke(rim.A(0.9f), r * 0.08f)) c.DrawCircle(w / 2, h / 2, r * 0.94f, rp);
    }

    private static void Chevron(SKCanvas c, float x, float y, float s, bool left, SKColor col)
    {
        using var p = Kit.Stroke(col, s * 0.45f);
        // The sign mirrors the arrow about x. With s = 20 and left true the tip is at x - 10 and
        // the arms end at x + 8, 20 above and below.
        float d = left ? 1 : -1;
        using var path = new SKPath(); path.MoveTo(x + d * s * 0.4f, y - s); path.LineTo(x - d * s * 0.5f, y); path.LineTo(x + d * s * 0.4f, y + s);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Only the straight line follows the width. The swirls reach 150 to each side and the gem
    /// keeps its size, so a caller that needs them smaller has to scale the canvas first, as
    /// TitleDrawer does.
    /// </summary>
    public static void Ornament(SKCanvas c, float x, float y, float width, SKColor col)
    {
        using var line = Kit.Linear(new(x - width / 2, y), new(x + width / 2, y), col.A(0), col, col.A(0));
        line.Style = SKPaintStyle.Stroke; line.StrokeWidth = 4;
        c.DrawLine(x - width / 2, y, x + width / 2, y, line);
        using var swirl = Kit.Stroke(col, 5);
        // Runs for -1 and then 1, and multiplying each x offset by side makes the two halves
        // mirror images.
        for (int side = -1; side <= 1; side += 2)
        {
            using var p = new SKPath();
            p.MoveTo(x + side * 30, y); p.CubicTo(x + side * 70, y - 40, x + side * 120, y - 10, x + side * 100, y + 10);
            c.DrawPath(p, swirl);
            using var p2 = new SKPath();
            p2.MoveTo(x + side * 30, y); p2.CubicTo(x + side * 70, y + 40, x + side * 130, y + 20, x + side * 150, y);
            c.DrawPath(p2, swirl);
        }
        Figure.Gem(c, x, y, 18, Pal.Ruby);
    }

    private static void TabMark(SKCanvas c, float w, float h, int index, Skin skin)
    {
        // The mark takes 80% of the largest square, drawn in 256 units and set 8 pixels below
        // centre. On a 256 by 256 canvas s is 0.8 and the shift is 25.6 across and 33.6 down.
        float s = Math.Min(w, h) / 256f * 0.8f;
        c.Translate(w / 2 - 128 * s, h / 2 - 128 * s + 8);
        c.Scale(s);
        // Indexes repeat after four, so 5 draws the same mark as 1. A remainder of 3 lands in the
        // default branch, the only one that uses the skin.
        switch (index % 4)
        {
            case 0:
            {
                // Hair: a flowing lock with a comb.
                using var lockP = Kit.Smooth(100, 40, 170, 60, 190, 140, 160, 220, 120, 200, 140, 130, 90, 90);
                using var p = Kit.Linear(new(90, 40), new(190, 220), Pal.Peach, new SKColor(0x9A, 0x46, 0x2C)); c.DrawPath(lockP, p);
                using var comb = Kit.Fill(Pal.Gold); c.DrawRoundRect(50, 150, 100, 26, 8, 8, comb);
                using var teeth = Kit.Stroke(Pal.Gold, 6); for (int i = 0; i < 8; i++) c.DrawLine(58 + i * 12, 176, 58 + i * 12, 206, teeth);
                break;
            }
            case 1: IconDrawer.Icon(c, "dress"); break;
            case 2:
                // Eleven pearls hang in an arc from left to right. The middle one, i = 5, is the
                // lowest at 128, 180, and the gem is placed just beneath it.
                for (int i = 0; i <= 10; i++) { float a = MathF.PI * (0.1f + 0.8f * i / 10f); Figure.Pearl(c, 128 - MathF.Cos(a) * 80, 90 + MathF.Sin(a) * 90, 16); }
                Figure.Gem(c, 128, 200, 22, Pal.Ruby);
                break;
            default:
            {
                using var hook = Kit.Stroke(skin.Deep.Lighter(0.3f), 10);
                c.DrawArc(new SKRect(110, 30, 146, 66), 180, 270, false, hook);
                using var bar = Kit.Stroke(skin.Deep.Lighter(0.3f), 14);
                c.DrawLine(40, 150, 128, 80, bar); c.DrawLine(216, 150, 128, 80, bar); c.DrawLine(40, 150, 216, 150, bar);
                using var bag = Kit.VGrad(new SKRect(0, 150, 0, 230), Pal.Rose, Pal.Rose.Darker(0.3f)); c.DrawRoundRect(70, 160, 116, 70, 14, 14, bag);
                break;
            }
        }
    }

    /// <summary>
    /// Used only for panels of at least 1400 by 2400, which is why its insets and radii are fixed
    /// pixel counts and not fractions of the size.
    /// </summary>
    private static void FullScreen(SKCanvas c, float w, float h, Skin skin)
    {
        using (var p = Kit.VGrad(new SKRect(0, 0, w, h), Pal.Plum.A(0.92f), skin.Deep.A(0.9f), Pal.Violet.A(0.92f))) c.DrawRect(0, 0, w, h, p);
        // The accent is part of the seed text, so skins with different accents get different
        // seeds. Both layers draw from this one generator, so changing or swapping the first also
        // alters the second.
        var rng = new Rng("fullscreen" + skin.Accent);
        Kit.Bokeh(c, rng, new SKRect(0, 0, w, h), 40, Pal.Rose.Lighter(0.2f), 20, 90);
        Kit.Bokeh(c, rng, new SKRect(0, 0, w, h), 30, Pal.Gold, 10, 40);
        var frame = new SKRect(60, 60, w - 60, h - 60);
        using (var rim = Kit.Stroke(Pal.Gold.A(0.8f), 6)) c.DrawRoundRect(frame, 40, 40, rim);
        using (var rim2 = Kit.Stroke(Pal.Gold.A(0.4f), 2)) c.DrawRoundRect(new SKRect(80, 80, w - 80, h - 80), 30, 30, rim2);
        // Both ornaments are centred on the frame's own lines, so their y must change along with
        // the frame's inset of 60.
        Ornament(c, w / 2, 60, w * 0.5f, Pal.Gold);
        Ornament(c, w / 2, h - 60, w * 0.5f, Pal.Gold);
    }

    /// <summary>
    /// Builds a dusk scene from back to front and finishes with a tint over the whole canvas, which
    /// has to stay last to cover the scene and the lights alike.
    /// </summary>
    private static void MenuBackground(SKCanvas c, float w, float h)
    {
        var s = new Scenery(c, w, h, "dusk", new Rng("menu background"));
        // Sky, skyline and water all meet at 0.62 of the height; moving the horizon means changing
        // the value in all three calls.
        s.Sky(h * 0.62f);
        s.Skyline(h * 0.62f, 120, 380, new SKColor(0x3A, 0x24, 0x50), 0.35f);
        s.Water(h * 0.62f, h);
        Kit.Bokeh(c, s.R, new SKRect(0, 0, w, h), 60, Pal.Rose.Lighter(0.3f), 12, 60);
        using var veil = Kit.VGrad(new SKRect(0, 0, w, h), Pal.Plum.A(0.2f), Pal.Plum.A(0), Pal.Plum.A(0.6f));
        c.DrawRect(0, 0, w, h, veil);
    }
}
