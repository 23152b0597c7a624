/*
 * Paints a person in layers that share one fixed coordinate system, so a layer can be drawn alone
 * or stacked with others. DrawWhole shows the stacking order: body, outfit, necklace, face, hair.
 * The head and torso outlines serve both as painted shapes and as clips, which keeps the layers
 * aligned when build or sex changes. For the face, an emotion is first turned into a small set of
 * numbers, and the eye, brow and mouth painters shape their curves from those. Nothing is kept
 * between calls; the canvas and the spec carry all the input.
 */
using SkiaSharp;

namespace Storyloom.ArtGen.Drawing;

public enum Emotion { Neutral, Happy, Sad, Angry, Surprised, Tender }

/// <summary>Who is drawn: the same spec gives the same person on every layer.</summary>
public sealed record FigureSpec(bool Female, SKColor Skin, SKColor Hair, int HairStyle, SKColor Eyes, float Build = 1f)
{
    /// <summary>
    /// The heroine uses the first two tones by position. Other people draw an index limited by the
    /// array's length, so adding or reordering tones can change how existing characters look.
    /// </summary>
    public static readonly SKColor[] SkinTones =
        [new(0xF6, 0xD5, 0xC0), new(0xC8, 0x8E, 0x6A), new(0xEB, 0xC0, 0x9E), new(0x9A, 0x64, 0x46), new(0xF2, 0xCB, 0xB0)];

    /// <summary>
    /// Case does not matter, but spaces are not trimmed. An empty or unknown word gives Neutral.
    /// </summary>
    public static Emotion ParseEmotion(string s) => s.ToLowerInvariant() switch
    {
        "happy" or "smile" or "smiling" or "joy" => Emotion.Happy,
        "sad" => Emotion.Sad,
        "angry" => Emotion.Angry,
        "surprised" or "surprise" => Emotion.Surprised,
        "tender" or "love" or "shy" => Emotion.Tender,
        _ => Emotion.Neutral,
    };
}

/// <summary>
/// Waist-up, three-quarter figure on a 1000 x 1400 canvas, head turned a little to the viewer's right.
/// Every layer shares these coordinates, so any body, face, hair, outfit and jewellery line up.
/// </summary>
public static class Figure
{
    public const float W = 1000, H = 1400;
    // Face landmarks.
    private const float NearEyeX = 448, FarEyeX = 592, EyeY = 462, MouthX = 532, MouthY = 590;

    /// <summary>
    /// Creases and lids take a colour derived from the skin, so they suit light and dark tones
    /// alike.
    /// </summary>
    private static SKColor Line(SKColor skin) => Pal.Mix(skin, new SKColor(0x5A, 0x2A, 0x3A), 0.55f);

    /// <summary>
    /// The body paints this outline, the face is clipped to it, and the hair is kept out of its
    /// lower part. A change here therefore moves all three.
    /// </summary>
    public static SKPath HeadPath(bool female) => female
        ? Kit.Smooth(505, 245, 615, 280, 660, 380, 655, 480, 615, 575, 535, 640, 455, 615, 390, 545, 358, 440, 378, 320, 430, 262)
        : Kit.Smooth(505, 238, 622, 272, 668, 380, 664, 490, 630, 590, 540, 650, 455, 628, 385, 560, 352, 445, 370, 318, 428, 258);

    private static SKPath TorsoPath(FigureSpec s)
    {
        // Half the shoulder width grows with the build, while the neck stays between x 440 and
        // 590. A woman of build 1 spans 235 to 780 at the shoulder reference points, a man of
        // build 1.08 about 154 to 861.
        float b = s.Build, sw = s.Female ? 265 : 320;
        float l = 500 - sw * b, r = 515 + sw * b;
        var p = new SKPath();
        p.MoveTo(440, 640);
        p.LineTo(440, 700);
        p.CubicTo(400, 722, l + 60, 722, l + 20, 768);
        p.CubicTo(l - 40, 810, l - 55, 950, l - 60, 1100);
        // The outline runs 10 units past the canvas, so no bottom edge shows.
        p.LineTo(l - 70, H + 10);
        p.LineTo(r + 70, H + 10);
        p.LineTo(r + 60, 1100);
        p.CubicTo(r + 55, 950, r + 40, 810, r - 20, 768);
        p.CubicTo(r - 60, 722, 620, 722, 590, 692);
        p.LineTo(590, 640);
        p.Close();
        return p;
    }

    public static void DrawBody(SKCanvas c, FigureSpec s)
    {
        var skin = s.Skin;
        var shade = skin.Darker(0.18f);
        var torso = TorsoPath(s);
        // The shadow comes first, so the torso covers all but its rim.
        Kit.Shadow(c, torso, 10, 24, Pal.Night.A(0.25f));
        using (var p = Kit.Linear(new(300, 700), new(800, 1300), skin.Lighter(0.08f), skin, shade)) c.DrawPath(torso, p);
        // Arm creases and collarbones, drawn as soft shading rather than outlines.
        float b = s.Build, sw = s.Female ? 265 : 320;
        // These offsets repeat the shoulder sums in TorsoPath. If the widths change there, they
        // must change here too, or the arm creases drift away from the arms.
        using (var crease = Kit.Stroke(shade.A(0.5f), 10))
        {
            crease.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawLine(500 - sw * b + 45, 880, 500 - sw * b + 60, 1400, crease);
            c.DrawLine(515 + sw * b - 45, 880, 515 + sw * b - 60, 1400, crease);
            using var cb = new SKPath();
            cb.MoveTo(420, 752); cb.QuadTo(470, 772, 505, 767); cb.MoveTo(545, 767); cb.QuadTo(590, 772, 640, 752);
            c.DrawPath(cb, crease);
        }
        // Neck shadow below the jaw.
        using (var ns = Kit.Radial(new(520, 655), 110, shade.A(0.9f), shade.A(0)))
        {
            // The clip holds the shadow to the neck and chest. It is painted before the head,
            // whose jaw then hides its upper part.
            c.Save(); c.ClipPath(torso); c.DrawOval(520, 650, 120, 70, ns); c.Restore();
        }
        // Ear on the near side.
        using (var ear = Kit.Fill(skin.Darker(0.05f))) c.DrawOval(364, 470, 26, 48, ear);
        using (var earIn = Kit.Stroke(shade, 6)) c.DrawArc(new SKRect(350, 440, 378, 500), 120, 160, false, earIn);
        // Head with a warm light from the left and a soft cheek shadow on the far side.
        var head = HeadPath(s.Female);
        // The head goes over the ear, which spans x 338 to 390, so only the outer part of the ear
        // remains visible.
        using (var hp = Kit.Linear(new(380, 300), new(680, 620), skin.Lighter(0.1f), skin, skin.Darker(0.1f))) c.DrawPath(head, hp);
        // The cheek shadow's circle reaches x 790, far outside the face, and needs the clip.
        c.Save(); c.ClipPath(head);
        using (var cheek = Kit.Radial(new(660, 500), 130, shade.A(0.55f), shade.A(0))) c.DrawCircle(660, 500, 130, cheek);
        c.Restore();
        // Nose: a light ridge and a soft shadow under the tip.
        using (var nose = Kit.Stroke(shade.A(0.8f), 6))
        {
            using var np = new SKPath();
            np.MoveTo(548, 470); np.QuadTo(560, 510, 548, 532);
            nose.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.DrawPath(np, nose);
        }
        using (var tip = Kit.Stroke(Line(skin).A(0.7f), 5)) c.DrawArc(new SKRect(528, 520, 560, 542), 20, 140, false, tip);
        // Soft light on the near cheek and the bridge of the nose gives the flat face some roundness.
        c.Save(); c.ClipPath(head);
        using (var lit = Kit.Radial(new(440, 500), 90, SKColors.White.A(0.18f), SKColors.White.A(0))) c.DrawCircle(440, 500, 90, lit);
        using (var ridge = Kit.Radial(new(545, 490), 26, SKColors.White.A(0.22f), SKColors.White.A(0))) c.DrawOval(545, 490, 14, 30, ridge);
        c.Restore();
        if (s.Female)
        {
            // A plain cream slip, so the body alone is never bare.
            using var slip = Kit.VGrad(new SKRect(0, 880, 0, H), Pal.Cream, Pal.Cream.Darker(0.08f));
            using var sp = new SKPath();
            sp.MoveTo(250, 960); sp.CubicTo(400, 990, 620, 990, 780, 960); sp.LineTo(790, H + 10); sp.LineTo(240, H + 10); sp.Close();
            c.Save(); c.ClipPath(torso); c.DrawPath(sp, slip); c.Restore();
        }
    }

    /// <summary>
    /// Open scales the eye height and Lower raises the lower lid. A positive BrowTilt lifts the
    /// inner brow end and drops the outer one. A positive Curve lifts the mouth corners. Look moves
    /// the iris right and down.
    /// </summary>
    public record struct Face(float Open, float Lower, float BrowUp, float BrowTilt, int Mouth, float Curve, float Blush, float Look);

    /// <summary>
    /// The default row covers Neutral and any value without a row of its own.
    /// </summary>
    public static Face FaceFor(Emotion e) => e switch
    {
        // Mouth: 0 closed curve, 1 open smile, 2 small open "o", 3 frown.
        Emotion.Happy => new(0.85f, 0.35f, 8, 0, 1, 1, 0.55f, 0),
        Emotion.Sad => new(0.75f, 0.05f, 2, 16, 3, -0.6f, 0.2f, 6),
        Emotion.Angry => new(0.7f, 0.2f, -12, -18, 3, -0.25f, 0.3f, 0),
        Emotion.Surprised => new(1.15f, 0, 22, 4, 2, 0, 0.3f, 0),
        Emotion.Tender => new(0.55f, 0.25f, 4, 5, 0, 0.7f, 0.8f, 4),
        _ => new(0.95f, 0.05f, 0, 0, 0, 0.35f, 0.35f, 0),
    };

    /// <summary>Brows, eyes, mouth, blush and makeup: the only parts that change with emotion.</summary>
    public static void DrawFace(SKCanvas c, FigureSpec s, Emotion emotion, int makeup)
    {
        // From here on the painters work with these numbers and do not look at the emotion itself.
        var f = FaceFor(emotion);
        var skin = s.Skin;
        // Nothing of an expression ever falls outside the head it sits on.
        using var head = HeadPath(s.Female);
        c.Save();
        c.ClipPath(head, antialias: true);
        var line = s.Female ? Pal.Mix(Pal.Plum, s.Hair, 0.25f) : Pal.Mix(Pal.Plum, s.Hair, 0.4f);
        // Blush.
        float blush = f.Blush + makeup * 0.25f;
        // Makeup adds 0.25 to the blush per step. Tender with makeup 2 gives 1.3, an opacity of
        // about 0.46 on the near cheek. The far patch is smaller and fainter, in keeping with the
        // turned head.
        using (var bl = Kit.Radial(new(440, 540), 70, Pal.Rose.A(0.35f * blush), Pal.Rose.A(0))) c.DrawCircle(440, 540, 70, bl);
        using (var bl = Kit.Radial(new(615, 535), 50, Pal.Rose.A(0.3f * blush), Pal.Rose.A(0))) c.DrawCircle(615, 535, 50, bl);
        // Eye shadow goes under the eyes, so it must be painted before them. Level 1 is violet and
        // higher levels are gold.
        if (makeup > 0 && s.Female)
        {
            var shadow = makeup == 1 ? Pal.Violet : Pal.DeepGold;
            using var es = Kit.Radial(new(NearEyeX, EyeY - 22), 60, shadow.A(0.45f), shadow.A(0));
            c.DrawOval(NearEyeX, EyeY - 22, 62, 30, es);
            using var es2 = Kit.Radial(new(FarEyeX, EyeY - 20), 48, shadow.A(0.45f), shadow.A(0));
            c.DrawOval(FarEyeX, EyeY - 20, 48, 26, es2);
        }
        // The last scale narrows the far eye to 0.8 of the near one, because the head is turned.
        // Eye height is not scaled by it.
        Eye(c, s, f, NearEyeX, 1f, makeup, line);
        Eye(c, s, f, FarEyeX, 0.8f, makeup, line);
        Brow(c, s, f, NearEyeX, 1f, -1, line);
        Brow(c, s, f, FarEyeX, 0.82f, 1, line);
        Mouth(c, s, f, makeup);
        c.Restore();
    }

    private static void Eye(SKCanvas c, FigureSpec s, Face f, float cx, float k, int makeup, SKColor line)
    {
        // A woman's near eye is 58 units wide to either side. Its height value is 36 times Open:
        // about 41 when surprised and 20 when tender.
        float w = (s.Female ? 58 : 48) * k, h = (s.Female ? 36 : 27) * f.Open;
        float cy = EyeY;
        var white = new SKPath();
        white.MoveTo(cx - w, cy + 2);
        // The upper lash line below repeats this curve with slightly wider ends. Both must change
        // together, or the lashes come off the lid.
        white.CubicTo(cx - w * 0.6f, cy - h * 1.25f, cx + w * 0.55f, cy - h * 1.35f, cx + w, cy - 4);
        white.CubicTo(cx + w * 0.5f, cy + h * (0.9f - f.Lower), cx - w * 0.5f, cy + h * (0.95f - f.Lower), cx - w, cy + 2);
        white.Close();
        using (var wp = Kit.Fill(new SKColor(0xFF, 0xFB, 0xF6))) c.DrawPath(white, wp);
        // The iris is a full circle, and this clip lets a lowered lid cut it off. The highlights
        // and the lid's shadow are held inside the eye in the same way.
        c.Save(); c.ClipPath(white);
        // Look moves the iris by half its value sideways and 0.3 of it downwards, so the sad value
        // of 6 shifts it 3 right and 1.8 down.
        float ir = (s.Female ? 33 : 25) * k, ix = cx + 4 * k + f.Look * 0.5f, iy = cy - h * 0.1f + f.Look * 0.3f;
        using (var iris = Kit.Radial(new(ix, iy + ir * 0.4f), ir * 1.2f, s.Eyes.Lighter(0.35f), s.Eyes, s.Eyes.Darker(0.5f))) c.DrawCircle(ix, iy, ir, iris);
        // Only the surprised face opens wider than 1.05, and it gets the smaller pupil.
        using (var pupil = Kit.Fill(Pal.Night)) c.DrawCircle(ix, iy, ir * (f.Open > 1.05f ? 0.35f : 0.48f), pupil);
        using (var hl = Kit.Fill(SKColors.White.A(0.95f))) c.DrawCircle(ix - ir * 0.35f, iy - ir * 0.4f, ir * 0.28f, hl);
        using (var hl2 = Kit.Fill(SKColors.White.A(0.6f))) c.DrawCircle(ix + ir * 0.35f, iy + ir * 0.35f, ir * 0.13f, hl2);
        using (var lidShade = Kit.VGrad(new SKRect(0, cy - h * 1.3f, 0, cy), line.A(0.35f), line.A(0))) c.DrawRect(cx - w, cy - h * 1.4f, w * 2, h * 1.2f, lidShade);
        c.Restore();
        // Upper lash line, thicker towards the outer corner, with a flick for the heroine and women.
        float lash = (s.Female ? 9 : 6) + makeup * 3;
        // The line is drawn after the clip is lifted, because it lies on the edge of the eye and
        // half its width falls outside. Makeup thickens it by 3 per step, from 9 to 15 for a woman
        // at level 2.
        using var up = new SKPath();
        up.MoveTo(cx - w - 2, cy + 3);
        up.CubicTo(cx - w * 0.6f, cy - h * 1.25f, cx + w * 0.55f, cy - h * 1.35f, cx + w + 3, cy - 5);
        using (var lp = Kit.Stroke(line, lash)) c.DrawPath(up, lp);
        if (s.Female)
        {
            using var fl = Kit.Stroke(line, lash * 0.7f);
            // The value 520 lies between the two eye centres, so the near eye's flick goes left
            // and the far eye's goes right, both outwards.
            float dir = cx < 520 ? -1 : 1;
            float ox = dir < 0 ? cx - w : cx + w;
            c.DrawLine(ox, cy - 3, ox + dir * 16 * k, cy - 16 - makeup * 4, fl);
        }
        // Crease above, lower lid below.
        using (var crease = Kit.Stroke(Line(s.Skin).A(0.22f), 3))
        {
            using var cp = new SKPath();
            // The crease sits above the lid by a share of the eye height, so it rises and sinks as
            // the eye opens and closes.
            cp.MoveTo(cx - w * 0.75f, cy - h * 1.05f - 10); cp.QuadTo(cx, cy - h * 1.6f - 14, cx + w * 0.8f, cy - h * 0.95f - 12);
            c.DrawPath(cp, crease);
        }
        using (var low = Kit.Stroke(Line(s.Skin).A(0.5f), 3.5f))
        {
            using var lp2 = new SKPath();
            // Using the same Lower value as the eye outline keeps this line on the lid when a
            // smile pushes it up.
            lp2.MoveTo(cx - w * 0.7f, cy + h * (0.7f - f.Lower) + 2); lp2.QuadTo(cx, cy + h * (1.05f - f.Lower) + 4, cx + w * 0.8f, cy + h * 0.4f);
            c.DrawPath(lp2, low);
        }
    }

    private static void Brow(SKCanvas c, FigureSpec s, Face f, float cx, float k, int side, SKColor line)
    {
        // side -1: near (left) brow, inner end on the right; +1: far brow, inner end on the left.
        float y = EyeY - 62 - f.BrowUp;
        // For the near brow the inner end is at 448 + 44 = 492 and the outer at 396. The far brow
        // mirrors this at 0.82 of the size, with its inner end near 556 and its outer near 635.
        float inner = cx - side * 44 * k, outer = cx + side * 52 * k;
        // Smaller y is higher. Sad gives an inner end at 387.6 and an outer at 408.8, so the brows
        // rise towards the middle. Angry gives 432.2 and 412.6, so they come down towards the
        // nose.
        float innerY = y - f.BrowTilt * 0.9f + 4, outerY = y + 6 + f.BrowTilt * 0.3f;
        using var p = new SKPath();
        p.MoveTo(inner, innerY);
        // The control point lies 14 above the higher end, so the brow keeps an upward arch at any
        // tilt.
        p.QuadTo((inner + outer) / 2, Math.Min(innerY, outerY) - 14, outer, outerY);
        var col = Pal.Mix(s.Hair.Darker(0.25f), line, 0.3f);
        using var bp = Kit.Stroke(col, s.Female ? 11 * k : 15 * k);
        c.DrawPath(p, bp);
    }

    private static void Mouth(SKCanvas c, FigureSpec s, Face f, int makeup)
    {
        var lipBase = s.Female ? Pal.Mix(s.Skin, Pal.Rose, 0.55f) : Pal.Mix(s.Skin, new SKColor(0xB0, 0x5A, 0x5A), 0.35f);
        // Makeup 1 and 2 each have a lipstick colour; any other value keeps a natural tone mixed
        // from the skin.
        var lip = makeup switch { 1 => new SKColor(0xC8, 0x32, 0x5A), 2 => new SKColor(0xD8, 0x5C, 0x6C), _ => lipBase };
        var dark = Pal.Mix(Pal.Plum, lip, 0.3f);
        float mx = MouthX, my = MouthY, hw = s.Female ? 42 : 46;
        switch (f.Mouth)
        {
            case 1:
            {
                // The open mouth is a little narrower than the closed one: about 34 units to
                // either side for a woman, against 42.
                float ow = hw * 0.82f;
                using var m = new SKPath();
                m.MoveTo(mx - ow, my - 8);
                m.CubicTo(mx - ow * 0.4f, my - 2, mx + ow * 0.4f, my - 2, mx + ow, my - 10);
                m.CubicTo(mx + ow * 0.7f, my + 38, mx - ow * 0.7f, my + 40, mx - ow, my - 8);
                m.Close();
                using (var mp = Kit.Fill(dark)) c.DrawPath(m, mp);
                // Teeth and tongue are plain ovals larger than the visible gap, and the clip trims
                // them to the mouth. The lip line comes after the Restore, so it covers their cut
                // edges at full width.
                c.Save(); c.ClipPath(m, antialias: true);
                using (var teeth = Kit.Fill(new SKColor(0xFF, 0xFA, 0xF4))) c.DrawOval(mx, my - 6, ow * 0.8f, 11, teeth);
                using (var tongue = Kit.Fill(Pal.Rose.Darker(0.05f))) c.DrawOval(mx + 2, my + 30, ow * 0.55f, 14, tongue);
                c.Restore();
                if (s.Female)
                {
                    using var lp = Kit.Stroke(lip, 6);
                    c.DrawPath(m, lp);
                }
                break;
            }
            case 2:
            {
                // The dark oval is 7 units smaller all round than the lip oval, which leaves a
                // ring of lip.
                using (var lp = Kit.Fill(lip)) c.DrawOval(mx, my + 6, 20, 24, lp);
                using (var ip = Kit.Fill(dark)) c.DrawOval(mx, my + 6, 13, 17, ip);
                break;
            }
            default:
            {
                // A frown is forced negative and deepened by 0.3, so sad becomes -0.9 and angry
                // -0.55. The corners lie at y 590 - 10 * curve and the middle control point at 590
                // + 12 * curve. Sad therefore puts the corners at 599 and the control at 579.2,
                // bending the mouth down.
                float curve = f.Mouth == 3 ? -Math.Abs(f.Curve) - 0.3f : f.Curve;
                if (s.Female)
                {
                    // Full lips: upper lip with a bow, lower lip rounder, meeting on the smile line.
                    using var upper = new SKPath();
                    upper.MoveTo(mx - hw, my - curve * 10);
                    upper.CubicTo(mx - hw * 0.5f, my - 18, mx - 10, my - 20, mx, my - 13);
                    upper.CubicTo(mx + 10, my - 20, mx + hw * 0.5f, my - 18, mx + hw, my - curve * 10);
                    // This edge returns along the curve on which the lower lip starts. The lips
                    // meet without a gap only while both use the same points.
                    upper.QuadTo(mx, my + curve * 12, mx - hw, my - curve * 10);
                    using var lower = new SKPath();
                    lower.MoveTo(mx - hw, my - curve * 10);
                    lower.QuadTo(mx, my + curve * 12, mx + hw, my - curve * 10);
                    lower.CubicTo(mx + hw * 0.6f, my + 26, mx - hw * 0.6f, my + 26, mx - hw, my - curve * 10);
                    using (var lp = Kit.Fill(lip.Darker(0.08f))) c.DrawPath(upper, lp);
                    using (var lp = Kit.Fill(lip)) c.DrawPath(lower, lp);
                    if (makeup > 0) using (var gloss = Kit.Fill(SKColors.White.A(0.45f))) c.DrawOval(mx - 6, my + 12, 14, 5, gloss);
                }
                // The line between the lips goes on last, over the filled lips. For men it is the
                // whole mouth.
                using var ml = new SKPath();
                ml.MoveTo(mx - hw, my - curve * 10);
                ml.QuadTo(mx, my + curve * 12, mx + hw, my - curve * 10);
                using var mlp = Kit.Stroke(dark.A(0.85f), s.Female ? 4 : 6);
                c.DrawPath(ml, mlp);
                break;
            }
        }
    }

    /// <summary>Hair: back volume, fringe and highlights. Styles for women 0..5 and men 10..13.</summary>
    public static void DrawHair(SKCanvas c, FigureSpec s)
    {
        var hair = s.Hair;
        var dark = hair.Darker(0.35f);
        var light = hair.Lighter(0.35f);
        // One gradient runs across the head and down to the lengths, so all parts filled with it
        // shade as one mass.
        using var fill = Kit.Linear(new(400, 240), new(640, 900), light, hair, dark);
        using var strand = Kit.Stroke(dark.A(0.3f), 4);
        using var gloss = Kit.Stroke(light.Lighter(0.3f).A(0.65f), 10);
        SKPath back, front;
        // A style supplies a back shape and a fringe shape, and the common code after the switch
        // paints them. Numbers without a case, 10 among them, get the short side part. A new style
        // must set both paths.
        switch (s.HairStyle)
        {
            case 0: // long soft waves over the shoulders
                back = Kit.Smooth(505, 200, 660, 240, 720, 380, 720, 560, 760, 760, 730, 960, 650, 1000, 640, 800, 660, 560, 560, 640, 400, 640, 350, 700, 360, 880, 300, 1000, 240, 900, 280, 700, 300, 500, 330, 300, 400, 215);
                front = Kit.Smooth(505, 215, 640, 250, 690, 360, 680, 470, 660, 420, 620, 330, 540, 320, 470, 380, 400, 410, 370, 520, 345, 470, 350, 330, 410, 240);
                break;
            case 1: // elegant updo with a bun
                back = Kit.Smooth(510, 215, 650, 250, 690, 360, 680, 470, 655, 400, 560, 330, 450, 345, 360, 430, 345, 330, 400, 240);
                // The bun is painted at once, before the common code, so the back hair and fringe
                // overlap its lower edge.
                using (var bun = Kit.Oval(600, 215, 95, 80)) { Kit.Shadow(c, bun, 6, 10, Pal.Night.A(0.25f)); c.DrawPath(bun, fill); c.DrawArc(new SKRect(540, 160, 660, 270), 200, 120, false, gloss); }
                front = Kit.Smooth(505, 228, 620, 250, 660, 330, 600, 318, 520, 300, 440, 345, 380, 440, 360, 380, 390, 280);
                // This loose lock also goes on early, ahead of the back hair and the fringe.
                using (var curl = Kit.Stroke(hair, 12)) { using var cp = new SKPath(); cp.MoveTo(372, 440); cp.CubicTo(350, 520, 390, 560, 370, 620); c.DrawPath(cp, curl); }
                break;
            case 2: // chin-length bob with a side part
                back = Kit.Smooth(505, 205, 650, 235, 705, 360, 710, 520, 690, 650, 640, 660, 650, 520, 640, 420, 380, 420, 360, 560, 380, 660, 320, 660, 300, 520, 310, 340, 390, 230);
                front = Kit.Smooth(470, 220, 610, 230, 680, 320, 700, 450, 665, 420, 600, 330, 520, 300, 450, 345, 400, 420, 370, 520, 340, 420, 360, 300);
                break;
            case 3: // long straight, centre part
                back = Kit.Smooth(505, 205, 650, 240, 700, 380, 700, 700, 720, 1000, 640, 1010, 650, 700, 640, 500, 380, 500, 370, 700, 380, 1010, 300, 1000, 320, 700, 320, 380, 380, 240);
                front = Kit.Smooth(505, 212, 630, 245, 680, 360, 660, 460, 620, 330, 520, 290, 420, 340, 375, 470, 345, 360, 390, 250);
                break;
            case 4: // curly cloud
                back = Kit.Smooth(505, 180, 650, 200, 740, 330, 750, 520, 720, 700, 640, 720, 650, 520, 560, 640, 420, 640, 360, 720, 280, 700, 260, 520, 290, 320, 380, 200);
                front = Kit.Smooth(505, 200, 640, 230, 700, 340, 650, 330, 580, 300, 500, 330, 430, 330, 370, 420, 330, 350, 380, 240);
                break;
            case 5: // ponytail
                // The tail is part of the back outline, reaching out to x 800 on the far side, so
                // it needs no separate drawing.
                back = Kit.Smooth(505, 210, 650, 240, 700, 360, 760, 440, 800, 620, 760, 800, 720, 640, 680, 470, 600, 330, 450, 340, 360, 440, 345, 330, 400, 235);
                front = Kit.Smooth(505, 222, 630, 245, 680, 340, 600, 318, 510, 300, 440, 345, 380, 440, 355, 370, 400, 260);
                break;
            case 11: // swept back
                back = Kit.Smooth(505, 205, 640, 225, 690, 330, 690, 430, 665, 360, 560, 300, 440, 310, 370, 400, 345, 430, 350, 320, 410, 225);
                front = Kit.Smooth(500, 195, 620, 205, 680, 300, 600, 285, 500, 280, 420, 310, 375, 360, 380, 270, 430, 215);
                break;
            case 12: // messy fringe
                back = Kit.Smooth(505, 200, 650, 230, 700, 340, 690, 450, 660, 380, 580, 350, 450, 360, 365, 430, 345, 330, 410, 220);
                front = Kit.Smooth(500, 205, 640, 240, 690, 330, 640, 320, 620, 390, 570, 340, 520, 395, 480, 345, 430, 400, 400, 360, 360, 420, 360, 300, 420, 225);
                break;
            default: // 10: short side part
                back = Kit.Smooth(505, 210, 645, 235, 690, 340, 688, 450, 660, 380, 560, 330, 440, 330, 368, 420, 350, 330, 405, 230);
                front = Kit.Smooth(480, 215, 610, 220, 675, 300, 600, 310, 520, 320, 450, 330, 400, 380, 370, 320, 410, 240);
                break;
        }
        // The paths created in the switch are owned here and released after the last strand.
        using (back) using (front)
        {
            // The shadow goes down before any hair, so the fringe then covers all but the part
            // that falls on the forehead.
            Kit.Shadow(c, front, 10, 12, Pal.Night.A(0.28f));
            // Back hair never crosses the face or the throat: those sit in front of it.
            using var head = HeadPath(s.Female);
            using var low = new SKPath(); low.AddRect(new SKRect(0, 385, W, H));
            // The protected zone is the head below y 385, so back hair may still cover the crown.
            // If the path operation fails and gives null, an empty path takes its place and
            // removes nothing from the clip.
            using var faceZone = head.Op(low, SKPathOp.Intersect) ?? new SKPath();
            var throat = new SKRect(435, 560, 595, 800);
            c.Save(); c.ClipPath(faceZone, SKClipOperation.Difference, true); c.ClipRect(throat, SKClipOperation.Difference, true);
            c.DrawPath(back, fill);
            c.Restore();
            // The clip has been lifted, so the fringe may fall over the forehead and brows.
            c.DrawPath(front, fill);
            // Strands and a glossy sheen on the crown.
            var rng = new Rng((ulong)(s.HairStyle * 977 + 13));
            // These strands belong to the visible back hair alone, so the fringe, face and throat
            // are cut out of the area again.
            c.Save(); c.ClipPath(back); c.ClipPath(front, SKClipOperation.Difference); c.ClipPath(faceZone, SKClipOperation.Difference); c.ClipRect(throat, SKClipOperation.Difference);
            for (int i = 0; i < 10; i++)
            {
                // The pair is the middle of a strand 320 units tall, and the clip removes what
                // lies outside the hair. The draws continue into the fringe loop, so changing the
                // count here also moves the fringe strands.
                float x = rng.F(330, 720), y = rng.F(420, 900);
                using var sp = new SKPath(); sp.MoveTo(x, y - 160); sp.QuadTo(x + rng.F(-40, 40), y, x + rng.F(-30, 30), y + 160);
                c.DrawPath(sp, strand);
            }
            c.Restore();
            c.Save(); c.ClipPath(front);
            for (int i = 0; i < 7; i++)
            {
                float x = rng.F(380, 660);
                using var sp = new SKPath(); sp.MoveTo(x - 30, 200); sp.QuadTo(x + 30, 300, x - 40 + rng.F(0, 60), 420);
                c.DrawPath(sp, strand);
            }
            using var sheen = Kit.Stroke(light.Lighter(0.35f).A(0.5f), 16);
            sheen.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            // The arc runs from the upper left to just past the top of the crown, matching the
            // light from the left on the face.
            c.DrawArc(new SKRect(410, 225, 620, 420), 205, 70, false, sheen);
            c.Restore();
        }
    }

    /// <summary>Outfit over the torso: index picks the cut, colours come from the caller.</summary>
    public static void DrawOutfit(SKCanvas c, FigureSpec s, int cut, SKColor main, SKColor second, SKColor trim)
    {
        var torso = TorsoPath(s);
        c.Save();
        using (var neckHole = new SKPath())
        {
            // Everything above this curve between x 300 and 730 is cut from the outfit, so cloth
            // cannot climb the neck. The edge is at y 700 at the sides and dips to about 722 in
            // the middle. The clip lasts until the final Restore.
            neckHole.MoveTo(300, 0); neckHole.LineTo(730, 0); neckHole.LineTo(730, 700); neckHole.QuadTo(515, 745, 300, 700); neckHole.Close();
            c.ClipPath(neckHole, SKClipOperation.Difference, true);
        }
        using var cloth = Kit.Linear(new(280, 750), new(780, 1400), main.Lighter(0.12f), main, main.Darker(0.3f));
        using var fold = Kit.Stroke(main.Darker(0.35f).A(0.45f), 12);
        fold.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
        SKPath body;
        float b = s.Build, sw = s.Female ? 265 : 320;
        float l = 500 - sw * b, r = 515 + sw * b;
        // Each cut must set body, which the folds after the switch use as their clip. Cut 0 and
        // unknown numbers give the blouse.
        switch (cut)
        {
            case 1: // off-shoulder gown: bare shoulders, a sweeping neckline across the chest
            {
                body = new SKPath();
                // The top edge starts at y 880, well under the shoulders. The shape is cut wider
                // than the figure, and the torso clip below trims it to the sides.
                body.MoveTo(l - 40, 880); body.CubicTo(380, 850, 460, 900, 515, 925); body.CubicTo(580, 900, 660, 850, r + 40, 880);
                body.LineTo(r + 80, H + 10); body.LineTo(l - 80, H + 10); body.Close();
                c.Save(); c.ClipPath(torso); Kit.Shadow(c, body, 8, 14, Pal.Night.A(0.3f)); c.DrawPath(body, cloth); c.Restore();
                using var ruffle = Kit.Stroke(second, 26);
                // The ruffle follows the neckline 5 units lower, so its wide stroke hides the edge
                // of the cloth. The two curves must be kept in step.
                using var rp = new SKPath(); rp.MoveTo(l - 40, 885); rp.CubicTo(380, 855, 460, 905, 515, 930); rp.CubicTo(580, 905, 660, 855, r + 40, 885);
                c.Save(); c.ClipPath(torso); c.DrawPath(rp, ruffle); c.Restore();
                break;
            }
            case 2: // sweetheart bodice with straps and a trimmed waist
            {
                body = new SKPath();
                // The neckline dips to y 900 at the middle, between two higher curves. The trim
                // line below repeats it 2 units lower.
                body.MoveTo(l + 10, 860); body.CubicTo(360, 820, 470, 850, 515, 900); body.CubicTo(560, 850, 670, 820, r - 10, 860);
                body.LineTo(r + 80, H + 10); body.LineTo(l - 80, H + 10); body.Close();
                c.Save(); c.ClipPath(torso); Kit.Shadow(c, body, 8, 14, Pal.Night.A(0.3f)); c.DrawPath(body, cloth); c.Restore();
                using var strap = Kit.Stroke(main.Darker(0.1f), 22);
                c.DrawLine(360, 845, 385, 770, strap); c.DrawLine(670, 845, 645, 770, strap);
                using var tp = Kit.Stroke(trim, 10);
                using var np = new SKPath(); np.MoveTo(l + 10, 862); np.CubicTo(360, 822, 470, 852, 515, 902); np.CubicTo(560, 852, 670, 822, r - 10, 862);
                c.Save(); c.ClipPath(torso); c.DrawPath(np, tp);
                // The belt is a bar across the full canvas width, and the torso clip cuts it to
                // the waist.
                using var belt = Kit.Fill(trim); c.DrawRect(0, 1190, W, 34, belt);
                c.Restore();
                break;
            }
            case 3: // tailored coat with lapels over a cream top
            {
                body = TorsoPath(s);
                using var inner = Kit.Fill(second);
                // The cream-side panel lies on top of the coat cloth, and the lapels then cover
                // its slanting edges, so the coat appears to open over it.
                using var under = Kit.Poly(430, 720, 600, 720, 560, 1000, 470, 1000);
                c.DrawPath(body, cloth);
                c.DrawPath(under, inner);
                using var lapel = Kit.Fill(main.Darker(0.18f));
                using var lp = Kit.Poly(420, 700, 470, 1000, 380, 880, 360, 770);
                using var rp = Kit.Poly(610, 700, 560, 1000, 650, 880, 670, 770);
                c.DrawPath(lp, lapel); c.DrawPath(rp, lapel);
                using var btn = Kit.Fill(trim);
                c.DrawCircle(548, 1080, 12, btn); c.DrawCircle(548, 1180, 12, btn);
                using var collar = Kit.Stroke(main.Darker(0.35f).A(0.6f), 5);
                c.DrawPath(lp, collar); c.DrawPath(rp, collar);
                break;
            }
            case 4: // gentleman: shirt with an open collar and a jacket
            {
                body = TorsoPath(s);
                c.DrawPath(body, cloth);
                using var shirt = Kit.Linear(new(450, 700), new(580, 1300), second.Lighter(0.15f), second);
                // The shirt is a strip laid over the jacket cloth down to the bottom edge. Skin,
                // collar and lapels follow in that order, each hiding the edge of the one before.
                using var sh = Kit.Poly(440, 690, 590, 690, 600, 760, 560, H + 10, 470, H + 10, 430, 760);
                c.DrawPath(sh, shirt);
                using var skin = Kit.Fill(s.Skin.Darker(0.08f));
                using var v = Kit.Poly(470, 690, 560, 690, 515, 790);
                c.DrawPath(v, skin);
                using var col = Kit.Fill(second.Lighter(0.3f));
                using var c1 = Kit.Poly(445, 690, 505, 800, 470, 810, 430, 720);
                using var c2 = Kit.Poly(585, 690, 525, 800, 560, 810, 600, 720);
                c.DrawPath(c1, col); c.DrawPath(c2, col);
                using var lapel = Kit.Fill(main.Darker(0.2f));
                using var l1 = Kit.Poly(430, 710, 480, 1150, 360, 900, 340, 770);
                using var l2 = Kit.Poly(600, 710, 550, 1150, 670, 900, 690, 770);
                c.DrawPath(l1, lapel); c.DrawPath(l2, lapel);
                using var edge = Kit.Stroke(main.Lighter(0.25f).A(0.5f), 4);
                c.DrawPath(l1, edge); c.DrawPath(l2, edge);
                using var btn = Kit.Fill(trim);
                c.DrawCircle(515, 1230, 11, btn);
                // The pocket square is left out when the trim equals the jacket colour, as it
                // would barely show.
                if (trim != main) { using var sq = Kit.Fill(trim.A(0.9f)); c.DrawPath(Kit.Poly(640, 890, 690, 880, 685, 905, 645, 912), sq); }
                break;
            }
            default: // soft blouse with a V neck and a wrapped front
            {
                body = TorsoPath(s);
                using var neck = new SKPath();
                neck.MoveTo(430, 720); neck.LineTo(515, 880); neck.LineTo(600, 720); neck.Close();
                // The V is left unpainted by the clip, so the layer below shows through. The two
                // wide strokes along its sides then cover the cut edge.
                c.Save(); c.ClipPath(neck, SKClipOperation.Difference);
                c.DrawPath(body, cloth);
                c.Restore();
                using var col = Kit.Stroke(second, 20);
                c.DrawLine(430, 720, 515, 880, col); c.DrawLine(600, 720, 515, 880, col);
                using var wrap = Kit.Stroke(main.Darker(0.25f).A(0.7f), 8);
                using var wp = new SKPath(); wp.MoveTo(515, 880); wp.QuadTo(620, 1000, 700, 1180); c.DrawPath(wp, wrap);
                break;
            }
        }
        // Soft folds and a sleeve seam.
        c.Save(); c.ClipPath(body);
        // The sleeve folds follow the shoulder width, while the two skirt folds stay at fixed
        // places near the middle.
        c.DrawLine(l + 55, 900, l + 70, 1400, fold); c.DrawLine(r - 55, 900, r - 70, 1400, fold);
        c.DrawLine(480, 1150, 440, 1400, fold); c.DrawLine(600, 1100, 640, 1400, fold);
        using (var sheen = Kit.Radial(new(380, 950), 260, SKColors.White.A(0.14f), SKColors.White.A(0))) c.DrawCircle(380, 950, 260, sheen);
        c.Restore();
        // The path served as a clip until here, so it can only be released now. The Restore after
        // it removes the neck opening for later layers.
        body.Dispose();
        c.Restore();
    }

    /// <summary>Necklaces: 0 pearls over the neckline, 1 a fine gold chain with a ruby drop, 2 gold beads.</summary>
    public static void DrawBeads(SKCanvas c, int index)
    {
        // The index wraps, so 3 gives pearls again.
        switch (index % 3)
        {
            case 0:
                for (int i = 0; i <= 18; i++)
                {
                    // Nineteen pearls run from left to right along the lower part of an oval. The
                    // first sits near (404, 725) and the middle one, with a = pi / 2, at (515,
                    // 785).
                    float t = i / 18f, a = MathF.PI * (0.08f + 0.84f * t);
                    float x = 515 - MathF.Cos(a) * 115, y = 705 + MathF.Sin(a) * 80;
                    Pearl(c, x, y, 13);
                }
                break;
            case 1:
            {
                using var chain = Kit.Stroke(Pal.Gold, 4);
                // The chain's lowest point is y 790, halfway between its ends at 700 and the
                // control at 880. The gem at 805 with radius 24 begins at about 783, so the chain
                // runs into it.
                using var p = new SKPath(); p.MoveTo(420, 700); p.QuadTo(515, 880, 610, 700);
                c.DrawPath(p, chain);
                Gem(c, 515, 805, 24, Pal.Ruby);
                break;
            }
            default:
                for (int i = 0; i <= 14; i++)
                {
                    // Fifteen smaller beads on a slightly tighter arc, whose lowest bead is at y
                    // 780.
                    float t = i / 14f, a = MathF.PI * (0.1f + 0.8f * t);
                    float x = 515 - MathF.Cos(a) * 105, y = 710 + MathF.Sin(a) * 70;
                    using var g = Kit.Radial(new(x - 4, y - 4), 14, Pal.Gold.Lighter(0.5f), Pal.Gold, Pal.DeepGold);
                    c.DrawCircle(x, y, 11, g);
                }
                break;
        }
    }

    public static void Pearl(SKCanvas c, float x, float y, float r)
    {
        // The shadow lies down and right and the highlight up and left, with all offsets scaled by
        // the radius, so pearls of any size appear lit from the same side.
        using (var sh = Kit.Fill(Pal.Night.A(0.22f))) c.DrawCircle(x + r * 0.15f, y + r * 0.25f, r, sh);
        using (var p = Kit.Radial(new(x - r * 0.35f, y - r * 0.4f), r * 1.6f, SKColors.White, new SKColor(0xF6, 0xEE, 0xEC), new SKColor(0xE8, 0xC4, 0xD0), new SKColor(0xB8, 0x98, 0xB0))) c.DrawCircle(x, y, r, p);
        using (var hl = Kit.Fill(SKColors.White.A(0.9f))) c.DrawCircle(x - r * 0.35f, y - r * 0.4f, r * 0.25f, hl);
    }

    /// <summary>A faceted cut gem seen from above.</summary>
    public static void Gem(SKCanvas c, float x, float y, float r, SKColor col)
    {
        var outline = new SKPoint[8];
        // Starting at 22.5 degrees puts flat edges at the top and bottom of the octagon.
        for (int i = 0; i < 8; i++) { var a = MathF.PI / 8 + i * MathF.PI / 4; outline[i] = new(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r); }
        using var full = new SKPath(); full.AddPoly(outline, true);
        Kit.Shadow(c, full, r * 0.12f, r * 0.15f, Pal.Night.A(0.35f));
        for (int i = 0; i < 8; i++)
        {
            var a = outline[i]; var b2 = outline[(i + 1) % 8];
            using var tri = Kit.Poly(x, y, a.X, a.Y, b2.X, b2.Y);
            // The added 2.4 turns the light to the upper left: facet 4 there gets about 0.97, and
            // facet 0 opposite it about 0.03.
            float lum = 0.5f + 0.5f * MathF.Cos((i + 0.5f) * MathF.PI / 4 + 2.4f);
            using var fp = Kit.Fill(Pal.Mix(col.Darker(0.45f), col.Lighter(0.35f), lum));
            c.DrawPath(tri, fp);
        }
        var table = new SKPoint[8];
        // The flat top uses the same angles at half the radius, so its corners line up with the
        // facet edges. It covers the point where the triangles meet.
        for (int i = 0; i < 8; i++) { var a = MathF.PI / 8 + i * MathF.PI / 4; table[i] = new(x + MathF.Cos(a) * r * 0.5f, y + MathF.Sin(a) * r * 0.5f); }
        using var tp = new SKPath(); tp.AddPoly(table, true);
        using (var tf = Kit.Linear(new(x - r, y - r), new(x + r, y + r), col.Lighter(0.45f), col)) c.DrawPath(tp, tf);
        using (var edge = Kit.Stroke(col.Lighter(0.6f).A(0.5f), Math.Max(1, r * 0.05f))) { c.DrawPath(tp, edge); c.DrawPath(full, edge); }
        using (var hl = Kit.Fill(SKColors.White.A(0.85f))) c.DrawPath(Kit.Star(x - r * 0.25f, y - r * 0.3f, r * 0.22f, 0.25f, 4), hl);
    }

    /// <summary>The whole person in one go, for illustrations and portraits.</summary>
    public static void DrawWhole(SKCanvas c, FigureSpec s, Emotion e, int cut, SKColor main, SKColor second, SKColor trim, int beads = -1, int makeup = 0)
    {
        // The order matters: clothes cover the slip, beads lie on the clothes, and hair comes last
        // so the fringe falls over the brows. A negative beads value means no necklace.
        DrawBody(c, s);
        DrawOutfit(c, s, cut, main, second, trim);
        if (beads >= 0) DrawBeads(c, beads);
        DrawFace(c, s, e, makeup);
        DrawHair(c, s);
    }
}
