/*
 * Turns one manifest entry into a finished video archive held in memory. Make writes the JSON
 * header first, then renders the frames in order, then adds the sound if the entry asks for it. A
 * frame depends only on the entry and on t, its fraction of the clip, so no drawing state passes
 * from one frame to the next. The scene painters scale their layout from the frame size and draw
 * back to front. Random details come from generators seeded with fixed text or the entry's path,
 * which keeps repeated runs alike.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using SkiaSharp;
using Storyloom.ArtGen.Drawing;
using Storyloom.ArtGen.Sound;

namespace Storyloom.ArtGen.Drawers;

/// <summary>
/// Draws a sample video as the engine's frame sequence: a ZIP with video.json, frames/N.jpg and, with "sound",
/// audio.wav. Every entry carries one fixed timestamp, so the same manifest gives the same bytes.
/// Kinds: "clockwork" (gears and a pendulum, a seamless loop) and "beacon" (a lighthouse beam sweeping the night
/// harbour once, with waves and a bell).
/// </summary>
public static class VideoMaker
{
    /// <summary>
    /// A new ZIP entry would otherwise take the current time, and the archive bytes would differ on
    /// each run.
    /// </summary>
    private static readonly DateTimeOffset s_stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The frame count may be zero, which gives an archive with a header and no pictures. The
    /// caller gets a plain array and owns it.
    /// </summary>
    public static byte[] Make(ArtEntry e)
    {
        int fps = e.Int("fps"), frames = e.Int("frames");
        using var output = new MemoryStream();
        // Disposing the archive writes the ZIP's central directory, so the bytes may only be read
        // from output after this block ends. leaveOpen leaves closing the stream to the outer
        // using.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The invariant culture keeps the numbers free of the machine's locale, and the
            // doubled braces come out as single ones in the JSON.
            Add(zip, "video.json", Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
                $"{{\"fps\": {fps}, \"width\": {e.Width}, \"height\": {e.Height}, \"frames\": {frames}}}\n")), CompressionLevel.Optimal);
            for (var i = 0; i < frames; i++)
            {
                // Names count from 0 without padding, as in frames/0.jpg and frames/10.jpg. With 4
                // frames, t is 0, 0.25, 0.5 and 0.75; it never reaches 1, so a looping clip does
                // not show its start position twice. JPEG data hardly shrinks further, so it is
                // stored as it is.
                Add(zip, "frames/" + i.ToString(CultureInfo.InvariantCulture) + ".jpg", Frame(e, i / (float)frames), CompressionLevel.NoCompression);
            }
            // The length in seconds is frames over fps, so 48 frames at 12 fps give 4 seconds. The
            // cast prevents an integer division that would drop the fraction.
            if (e.Bool("sound"))
                Add(zip, "audio.wav", Wav.Encode(BeaconSound(frames / (float)fps), 0.7f), CompressionLevel.Optimal);
        }
        return output.ToArray();
    }

    private static byte[] Frame(ArtEntry e, float t)
    {
        // JPEG has no transparency, so the bitmap is opaque and the scene must cover the whole
        // area itself.
        using var bmp = new SKBitmap(new SKImageInfo(e.Width, e.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(bmp);
        // Any kind other than "clockwork" is drawn as the beacon. The path goes along as the seed
        // for the stars.
        if (e.Kind == "clockwork") Clockwork(canvas, e.Width, e.Height, t);
        else Beacon(canvas, e.Width, e.Height, t, e.Path);
        canvas.Flush();
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 82);
        return data.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        // The time must be set before Open, because an entry in create mode refuses the change
        // once it has been opened for writing. The stream is closed on return, which matters
        // because create mode allows just one open entry at a time.
        entry.LastWriteTime = s_stamp;
        using var s = entry.Open();
        s.Write(data);
    }

    // ---------------------------------------------------------------------------------------------- clockwork

    private static void Clockwork(SKCanvas c, int w, int h, float t)
    {
        using (var bg = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.42f), h * 0.7f,
                   [Pal.Violet.Darker(0.2f), Pal.Night], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, bg);
        // Teeth passed per loop: every gear turns by whole teeth, so the last frame leads into the first.
        const int teethPerLoop = 2;
        // Gear sizes are given for a picture 360 wide. At width 720, s is 2 and the large gear's
        // radius grows from 92 to 184.
        float s = w / 360f;
        (float X, float Y, float R, int Teeth, int Dir, SKColor Colour)[] gears =
        [
            (w * 0.50f, h * 0.36f, 92 * s, 16, 1, Pal.Gold),
            (w * 0.50f + 92 * s + 50 * s, h * 0.36f + 34 * s, 50 * s, 10, -1, Pal.DeepGold),
            (w * 0.50f - 92 * s - 38 * s, h * 0.36f - 40 * s, 38 * s, 8, -1, Pal.Peach.Darker(0.25f)),
            (w * 0.50f - 40 * s, h * 0.36f + 150 * s, 56 * s, 12, -1, Pal.DeepGold.Lighter(0.15f)),
        ];
        // The pendulum, behind the gears, swings once each way per loop.
        float swing = 22f * MathF.Sin(2 * MathF.PI * t);
        // Moving the origin to the pivot lets the rod and bob be drawn straight down while the
        // canvas does the swinging. The angle is 22 degrees at t = 0.25 and -22 at 0.75. Without
        // the Restore below, the gears would swing too.
        c.Save();
        c.Translate(w * 0.5f, h * 0.56f);
        c.RotateDegrees(swing);
        using (var rod = new SKPaint { Color = Pal.Gold.Darker(0.3f), StrokeWidth = 6 * s, IsAntialias = true, StrokeCap = SKStrokeCap.Round })
            c.DrawLine(0, 0, 0, h * 0.3f, rod);
        using (var bob = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(-8 * s, h * 0.3f - 8 * s), 36 * s,
                   [Pal.Gold.Lighter(0.5f), Pal.DeepGold], SKShaderTileMode.Clamp), IsAntialias = true })
            c.DrawCircle(0, h * 0.3f, 30 * s, bob);
        c.Restore();
        // One tooth takes 360 / Teeth degrees, so over a clip the 16-tooth gear turns 45 degrees
        // and the 8-tooth gear 90. All therefore pass teeth at the same rate, with the outer gears
        // turning against the central one.
        foreach (var g in gears)
            Gear(c, g.X, g.Y, g.R, g.Teeth, g.Dir * 360f * teethPerLoop / g.Teeth * t, g.Colour);

        // Painted last so that the bottom quarter fades to the night colour over the pendulum,
        // whose bob hangs at about 0.86 of the height.
        using var glow = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.75f), new SKPoint(0, h),
            [Pal.Night.WithAlpha(0), Pal.Night], SKShaderTileMode.Clamp) };
        c.DrawRect(0, h * 0.75f, w, h * 0.25f, glow);
    }

    private static void Gear(SKCanvas c, float x, float y, float r, int teeth, float degrees, SKColor colour)
    {
        using var path = new SKPath();
        float inner = r * 0.84f, outer = r * 1.08f;
        // A tooth takes four points, at the inner, outer, outer and inner radius, so 16 teeth make
        // 64 points. The even angle steps give the teeth sloping sides.
        for (var i = 0; i < teeth * 4; i++)
        {
            var a = (i / (teeth * 4f)) * 2 * MathF.PI;
            var rad = (i % 4) is 1 or 2 ? outer : inner;
            var p = new SKPoint(x + rad * MathF.Cos(a), y + rad * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        c.Save();
        // The outline was built unrotated, so turning the canvas about the gear's centre turns
        // outline, shading and spokes together.
        c.RotateDegrees(degrees, x, y);
        using (var fill = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(x - r, y - r), new SKPoint(x + r, y + r),
                   [colour.Lighter(0.35f), colour.Darker(0.35f)], SKShaderTileMode.Clamp), IsAntialias = true })
            c.DrawPath(path, fill);
        // The width is held at 1.5 or more, which takes effect for radii under 30.
        using (var line = new SKPaint { Color = colour.Darker(0.55f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, r * 0.05f) })
        {
            c.DrawPath(path, line);
            c.DrawCircle(x, y, r * 0.55f, line);
            for (var k = 0; k < 4; k++)
            {
                var a = k * MathF.PI / 2;
                c.DrawLine(x + r * 0.16f * MathF.Cos(a), y + r * 0.16f * MathF.Sin(a), x + r * 0.55f * MathF.Cos(a), y + r * 0.55f * MathF.Sin(a), line);
            }
        }
        using (var hub = new SKPaint { Color = colour.Darker(0.6f), IsAntialias = true })
            c.DrawCircle(x, y, r * 0.16f, hub);
        c.Restore();
    }

    // ---------------------------------------------------------------------------------------------- beacon

    private static void Beacon(SKCanvas c, int w, int h, float t, string seed)
    {
        var horizon = h * 0.62f;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
                   [Pal.Night, Pal.Violet.Darker(0.35f), Pal.Rose.Darker(0.55f)], [0, 0.7f, 1], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, horizon, sky);
        // Reseeding with the same text in each frame keeps the stars in place. A star uses four
        // draws, for x, y, phase and size, so adding or reordering draws would move the stars.
        var rng = new Rng("stars:" + seed);
        using (var star = new SKPaint { IsAntialias = true })
            for (var i = 0; i < 60; i++)
            {
                float sx = rng.F() * w, sy = rng.F() * horizon * 0.8f, phase = rng.F();
                // The opacity swings between 0.35 and 0.80, twice per clip, and the phase keeps
                // the stars from blinking together.
                star.Color = Pal.Cream.A(0.35f + 0.45f * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (t * 2 + phase))));
                c.DrawCircle(sx, sy, 0.8f + rng.F() * 1.4f, star);
            }
        using (var sea = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, h),
                   [Pal.Violet.Darker(0.5f), Pal.Night], SKShaderTileMode.Clamp) })
            c.DrawRect(0, horizon, w, h - horizon, sea);
        using (var wave = new SKPaint { Color = Pal.Teal.A(0.35f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 })
            for (var row = 0; row < 9; row++)
            {
                // The gap between rows grows with the square of the row: 14, 19.5 and 36 pixels
                // below the horizon for the first three, which suggests distance.
                float y = horizon + 14 + row * row * 5.5f, amp = 2 + row * 0.8f;
                using var p = new SKPath();
                for (var x = 0; x <= w; x += 6)
                {
                    // The phase moves through one full cycle per clip. Even rows travel left and
                    // odd rows right, and adding the row number keeps the crests from lining up.
                    var yy = y + amp * MathF.Sin(x * 0.05f / (1 + row * 0.15f) + (t * 2 * MathF.PI) * (row % 2 == 0 ? 1 : -1) + row);
                    if (x == 0) p.MoveTo(x, yy); else p.LineTo(x, yy);
                }
                c.DrawPath(p, wave);
            }

        // The lighthouse on its rock, right of centre; its lamp brightens as the beam comes round.
        float lx = w * 0.68f, top = horizon - h * 0.30f, baseY = horizon + 8;
        using (var rock = new SKPaint { Color = Pal.Night.Darker(0.3f), IsAntialias = true })
        {
            using var r = new SKPath();
            r.MoveTo(lx - w * 0.22f, baseY + 20); r.QuadTo(lx - w * 0.08f, baseY - 18, lx, baseY - 10);
            r.QuadTo(lx + w * 0.12f, baseY - 16, lx + w * 0.3f, baseY + 24); r.Close();
            c.DrawPath(r, rock);
        }
        using (var tower = new SKPaint { Color = Pal.Cream.Darker(0.55f), IsAntialias = true })
        {
            using var body = new SKPath();
            body.MoveTo(lx - w * 0.06f, baseY - 6); body.LineTo(lx - w * 0.035f, top + 26);
            body.LineTo(lx + w * 0.035f, top + 26); body.LineTo(lx + w * 0.06f, baseY - 6); body.Close();
            c.DrawPath(body, tower);
            tower.Color = Pal.Ruby.Darker(0.35f);
            // Higher bands are inset 2.2 pixels more on both sides, so they stay centred on the
            // tower as it narrows.
            for (var band = 0; band < 3; band++)
                c.DrawRect(lx - w * 0.06f + band * 2.2f, baseY - 30 - band * h * 0.075f, (w * 0.06f - band * 2.2f) * 2, h * 0.025f, tower);
            tower.Color = Pal.Night;
            c.DrawRect(lx - w * 0.045f, top, w * 0.09f, 26, tower);
        }
        // One sweep from left to right over the clip.
        var angle = -160f + 140f * t;
        var lamp = new SKPoint(lx, top + 12);
        // The beam runs from -160 to -20 degrees and points straight up at -90, when t is 0.5.
        // There this value is 1; at both ends it is about 0.34, so the glow's radius goes from
        // about 27 to 44 and back.
        var facing = MathF.Abs(MathF.Cos((angle + 90) * MathF.PI / 180));
        c.Save();
        c.RotateDegrees(angle, lamp.X, lamp.Y);
        // The cone is drawn pointing right and the canvas turns it about the lamp. Screen blending
        // can only lighten what lies beneath.
        using (var beam = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(lamp, new SKPoint(lamp.X + h, lamp.Y),
                   [Pal.Cream.A(0.75f), Pal.Gold.A(0.0f)], SKShaderTileMode.Clamp), BlendMode = SKBlendMode.Screen })
        {
            using var cone = new SKPath();
            cone.MoveTo(lamp); cone.LineTo(lamp.X + h, lamp.Y - h * 0.12f); cone.LineTo(lamp.X + h, lamp.Y + h * 0.12f); cone.Close();
            c.DrawPath(cone, beam);
        }
        c.Restore();
        using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(lamp, 18 + 26 * facing,
                   [Pal.Cream, Pal.Gold.A(0)], SKShaderTileMode.Clamp) })
            c.DrawCircle(lamp, 18 + 26 * facing, glow);
    }

    /// <summary>Waves that swell and fall, and a harbour bell at the start and as the beam passes.</summary>
    private static float[] BeaconSound(float seconds)
    {
        var b = new float[(int)(seconds * Wav.Rate)];
        var rng = new Rng("beacon-waves");
        float lp = 0, lp2 = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var time = i / (float)Wav.Rate;
            // Two low-pass steps in a row turn the noise into a soft rumble. Both carry their
            // value from sample to sample, so the samples must be made in order.
            lp += (rng.F() * 2 - 1 - lp) * 0.04f;
            lp2 += (lp - lp2) * 0.1f;
            // The swell ranges from 0.05 to 0.65 and goes through one and a half cycles, whatever
            // the clip's length.
            var swell = 0.35f + 0.3f * MathF.Sin(2 * MathF.PI * time / seconds * 1.5f - 1.2f);
            // The waves rise over the first 0.3 seconds and fall over the last 0.5, so the noise
            // does not click at the ends.
            var fade = MathF.Min(1, MathF.Min(time / 0.3f, (seconds - time) / 0.5f));
            b[i] = lp2 * 2.2f * swell * Math.Max(0, fade);
        }
        void Bell(float at, float note, float amp)
        {
            // Here i is the place in the clip and k the time since the strike. The bell is added
            // to the waves and cut off at the buffer's end.
            for (int i = (int)(at * Wav.Rate), k = 0; i < b.Length; i++, k++)
                b[i] += amp * Voice.Bell(Wav.Midi(note), k / (float)Wav.Rate, 1.1f);
        }
        Bell(0.05f, 69, 0.35f);
        // Half the clip is the moment when the beam points straight up.
        Bell(seconds * 0.5f, 64, 0.3f);
        return b;
    }
}
