/*
 * Composes full pictures for story scenes and banners for game events, steered by words found in
 * the subject text. Draw sends story 0 to EventBanner and everything else to Moment, which asks
 * SettingFor for a place and a time of day, lets BackgroundDrawer paint it, and then adds light,
 * people, props and a vignette in that order. People come from Cast and Figure, and banner icons
 * from IconDrawer. Random placement is seeded from text, so the same inputs lead to the same
 * seeds.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>
/// Story moments (gallery art, scene backgrounds, date art, banners): a setting read from the subject,
/// the named characters posed in it, warm light over them.
/// </summary>
public sealed class IllustrationDrawer : IDrawer
{
    public void Draw(SKCanvas c, ArtEntry e)
    {
        var subject = e.Str("subject");
        // The story number derived from the path is handed over as the default for the entry's own
        // value. Zero means the picture belongs to no story and becomes an event banner.
        int story = e.Int("story", BackgroundDrawer.StoryOf(e.Path));
        if (story == 0) { EventBanner(c, e.Width, e.Height, subject); return; }
        var names = e.List("characters");
        Moment(c, e.Width, e.Height, story, subject, names, e.Int("bodyType"), e.Path);
        // Runs after the whole moment is painted, so the band lies over the people too. It uses
        // its own Scenery with a fixed "dusk" and a fixed seed, whatever time the moment itself
        // was given.
        if (e.Kind is "scene" or "gallery") new Scenery(c, e.Width, e.Height, "dusk", new Rng(1)).CalmBand(0.78f);
    }

    /// <summary>
    /// Matches substrings, and the first table row that fits wins, so row order is the priority:
    /// "dance on the stage" becomes a ballroom because "dance" stands before "stage". Put more
    /// specific words higher up.
    /// </summary>
    public static (string Setting, string Time) SettingFor(string subject, int story)
    {
        var s = subject.ToLowerInvariant();
        (string, string)[] table =
        [
            ("lighthouse", "lighthouse"), ("pier", "harbour"), ("harbour", "harbour"), ("boat", "beach"), ("sail", "beach"),
            ("gala", "ballroom"), ("ball", "ballroom"), ("dance", "ballroom"), ("unmask", "ballroom"), ("duet", "stage"),
            ("stage", "stage"), ("forest", "forest"), ("cafe", "cafe"), ("cocoa", "cafe"), ("conservatory", "hall"),
            ("garden", "garden"), ("library", "library"), ("attic", "attic"), ("roof", "rooftop"), ("street", "street"),
        ];
        // With no match, FirstOrDefault returns a tuple whose strings are null, which is what lets
        // ?? supply the story's fallback place.
        var setting = table.FirstOrDefault(t => s.Contains(t.Item1, StringComparison.Ordinal)).Item2 ?? (story == 2 ? "stage" : "harbour");
        // Night is tested before day, and ballroom and stage are night regardless of the words.
        // "Garden at night" gives garden and night; "portrait in the library" gives library and
        // day; a plain "old pier" gives harbour and dusk.
        var time = s.Contains("night", StringComparison.Ordinal) || s.Contains("midnight", StringComparison.Ordinal) || setting is "ballroom" or "stage" ? "night"
            : s.Contains("day", StringComparison.Ordinal) || s.Contains("portrait", StringComparison.Ordinal) ? "day" : "dusk";
        return (setting, time);
    }

    public static void Moment(SKCanvas c, float w, float h, int story, string subject, IReadOnlyList<string> names, int bodyType, string seed)
    {
        var (setting, time) = SettingFor(subject, story);
        // Seeded by place, time and story, not by picture, so moments sharing all three start from
        // the same scenery seed. The picture's own seed is used further down for the bokeh and
        // hearts.
        var s = new Scenery(c, w, h, time, new Rng(setting + time + story));
        BackgroundDrawer.DrawSetting(s, setting, 0);
        var low = subject.ToLowerInvariant();
        // One of these words moves the people together, tilts them and makes them tender.
        bool close = low.Contains("kiss", StringComparison.Ordinal) || low.Contains("dance", StringComparison.Ordinal) || low.Contains("share", StringComparison.Ordinal) || low.Contains("watch", StringComparison.Ordinal);
        // Romantic light behind the people.
        Kit.Glow(c, w * 0.5f, h * 0.45f, Math.Max(w, h) * 0.45f, Pal.Peach.A(0.55f));
        // Landscape pictures give figures 95% of the height; portrait and square ones 64%. An 1800
        // by 1000 picture yields 950, which is then divided by the figure's own height to get the
        // scale.
        float figH = (w > h ? 0.95f : 0.64f) * h;
        float scale = figH / Figure.H;
        var people = names.Take(3).ToList();
        for (int i = 0; i < people.Count; i++)
        {
            var name = people[i];
            bool heroine = Cast.IsHeroine(name);
            // beads stays at -1 except for a heroine in the ballroom or stage dress, where it
            // becomes 0.
            FigureSpec spec; int cut; SKColor main, second, trim; int beads = -1;
            if (heroine)
            {
                spec = Cast.Heroine(story, bodyType, setting is "ballroom" or "stage" ? 1 : 0);
                int dress = setting is "ballroom" ? 1 : setting is "stage" ? 2 : 0;
                (main, second, trim) = Cast.HeroineDress(story, dress);
                cut = Cast.DressCut(dress);
                beads = dress == 0 ? -1 : 0;
            }
            else
            {
                spec = Cast.Person(name, story);
                (cut, main, second, trim) = Cast.Outfit(spec, name, Cast.PaletteOf(story, name));
            }
            // Closeness is checked first, so an unmasking that also mentions a kiss shows Tender
            // and not Surprised; the surprise is the heroine's alone.
            var emotion = close ? Emotion.Tender : low.Contains("unmask", StringComparison.Ordinal) && heroine ? Emotion.Surprised : Emotion.Happy;
            float cx = people.Count == 1 ? 0.5f : close ? (i == 0 ? 0.38f : 0.64f) : (i == 0 ? 0.3f : 0.7f);
            bool mirror = people.Count > 1 && i == 1;
            c.Save();
            // Puts the figure's top at h - figH, so its lower end meets the bottom of the picture.
            c.Translate(w * cx, h - figH);
            // The left figure turns clockwise and the mirrored one anticlockwise, so their heads
            // lean towards each other.
            float tilt = close ? (mirror ? -6 : 6) : 0;
            c.RotateDegrees(tilt, 0, figH * 0.5f);
            c.Scale(mirror ? -scale : scale, scale);
            // Brings the figure's x = 515 to the origin before the scale acts on it. Without this,
            // the negative scale would flip the figure about its left border and throw it out of
            // place.
            c.Translate(-515, 0);
            Figure.DrawWhole(c, spec, emotion, cut, main, second, trim, beads, heroine ? 1 : 0);
            c.Restore();
        }
        if (low.Contains("violin", StringComparison.Ordinal))
        {
            c.Save(); c.Translate(w * 0.62f, h * 0.78f); c.RotateDegrees(-30); c.Scale(w / 1800f * 1.2f);
            Violin(c); c.Restore();
        }
        if (low.Contains("cocoa", StringComparison.Ordinal) || low.Contains("cafe", StringComparison.Ordinal))
            for (int i = 0; i < 2; i++)
            {
                // Mugs stand at 42% and 58% of the width, in front of the people. Their size
                // follows the width: 1800 gives a scale of 2.
                c.Save(); c.Translate(w * (0.42f + i * 0.16f), h * 0.9f); c.Scale(w / 1800f * 2);
                using var mug = Kit.Fill(i == 0 ? Pal.Rose : Pal.Cream);
                c.DrawRoundRect(-40, -60, 80, 80, 14, 14, mug);
                using var steam = Kit.Stroke(SKColors.White.A(0.5f), 6);
                using var sp = new SKPath(); sp.MoveTo(0, -70); sp.CubicTo(-20, -100, 20, -120, 0, -150); c.DrawPath(sp, steam);
                c.Restore();
            }
        // One generator serves the bokeh and then the hearts, so changing how much the bokeh draws
        // from it also shifts the hearts.
        var rng = new Rng(seed);
        Kit.Bokeh(c, rng, new SKRect(0, 0, w, h * 0.8f), 26, Pal.Gold.Lighter(0.3f), Math.Min(w, h) * 0.005f, Math.Min(w, h) * 0.02f);
        if (low.Contains("kiss", StringComparison.Ordinal))
            for (int i = 0; i < 6; i++)
            {
                using var hp = Kit.Fill(Pal.Rose.Lighter(0.2f).A(rng.F(0.5f, 0.9f)));
                c.DrawPath(Kit.Heart(w * rng.F(0.3f, 0.7f), h * rng.F(0.1f, 0.35f), Math.Min(w, h) * rng.F(0.015f, 0.03f)), hp);
            }
        Kit.Vignette(c, w, h, 0.4f);
    }

    private static void Violin(SKCanvas c)
    {
        using var body = Kit.Smooth(0, -160, 60, -140, 70, -60, 45, -20, 80, 60, 70, 150, 0, 175, -70, 150, -80, 60, -45, -20, -70, -60, -60, -140);
        Kit.Shadow(c, body, 10, 12, Pal.Night.A(0.4f));
        using (var p = Kit.Linear(new(-80, -160), new(80, 170), new SKColor(0xD0, 0x7A, 0x3A), new SKColor(0x8A, 0x3A, 0x1A))) c.DrawPath(body, p);
        using var neck = Kit.Fill(new SKColor(0x2A, 0x1A, 0x14)); c.DrawRect(-12, -330, 24, 240, neck);
        // Four strings, spreading slightly from x -7, -2, 3, 8 at the top to -9, -3, 3, 9 at the
        // lower end.
        using var str = Kit.Stroke(Pal.Cream.A(0.8f), 2); for (int i = -1; i <= 2; i++) c.DrawLine(i * 5 - 2, -320, i * 6 - 3, 130, str);
        using var f = Kit.Stroke(new SKColor(0x2A, 0x1A, 0x14), 5); c.DrawArc(new SKRect(-50, 0, -20, 70), 90, 180, false, f); c.DrawArc(new SKRect(20, 0, 50, 70), 270, 180, false, f);
    }

    /// <summary>Game-event banners: rubies raining, a pearl hunt, a wardrobe, a date, a welcome.</summary>
    private static void EventBanner(SKCanvas c, float w, float h, string subject)
    {
        var low = subject.ToLowerInvariant();
        // Seeded by the subject, so a banner's scatter repeats from run to run for the same text
        // and changes when the wording does.
        var rng = new Rng("event:" + low);
        // Tests the words in the same order as the icon choice further down. Keep both in step, or
        // a subject such as "ruby date" could get one theme's colours with another's icons.
        var (top, bottom) = low switch
        {
            var x when x.Contains("ruby", StringComparison.Ordinal) => (Pal.Plum, Pal.Ruby.Darker(0.3f)),
            var x when x.Contains("pearl", StringComparison.Ordinal) => (new SKColor(0x2A, 0x3A, 0x6A), Pal.Teal.Darker(0.2f)),
            var x when x.Contains("wardrobe", StringComparison.Ordinal) => (Pal.Violet, Pal.Rose),
            var x when x.Contains("date", StringComparison.Ordinal) || x.Contains("sonata", StringComparison.Ordinal) => (Pal.Night, Pal.Violet),
            _ => (Pal.Violet, Pal.Peach),
        };
        using (var bg = Kit.Linear(new(0, 0), new(w, h), top, bottom)) c.DrawRect(0, 0, w, h, bg);
        Kit.Bokeh(c, rng, new SKRect(0, 0, w, h), 40, Pal.Cream, h * 0.01f, h * 0.05f);
        Kit.Glow(c, w * 0.5f, h * 0.55f, h * 0.7f, Pal.Gold.A(0.45f));
        // A full-size icon square takes 70% of the banner's height: at h = 512 the factor is 1.4,
        // so 256 units become about 358.
        float u = h / 256f * 0.7f;
        void IconAt(string name, float x, float y, float s, float rot = 0)
        {
            // The last translation puts the icon's centre (128, 128) on the origin, so x and y
            // name its centre and the rotation turns it in place.
            c.Save(); c.Translate(x, y); c.RotateDegrees(rot); c.Scale(u * s); c.Translate(-128, -128); IconDrawer.Icon(c, name); c.Restore();
        }
        if (low.Contains("ruby", StringComparison.Ordinal))
            for (int i = 0; i < 16; i++) IconAt("ruby", rng.F(0, w), rng.F(0, h), rng.F(0.25f, 0.7f), rng.F(-30, 30));
        else if (low.Contains("pearl", StringComparison.Ordinal))
        {
            using var shell = Kit.Fill(Pal.Peach.Lighter(0.2f));
            // Nine wedges fan from the left over the top to the right; i = 4 begins straight up. A
            // wedge is 0.3 radians wide but the step is about 0.39, which leaves the gaps that
            // read as shell ribs.
            for (int i = 0; i < 9; i++) { float a = MathF.PI * (1 + i / 8f); c.DrawPath(Kit.Poly(w / 2, h * 0.8f, w / 2 + MathF.Cos(a) * h * 0.55f, h * 0.8f + MathF.Sin(a) * h * 0.55f, w / 2 + MathF.Cos(a + 0.3f) * h * 0.55f, h * 0.8f + MathF.Sin(a + 0.3f) * h * 0.55f), shell); }
            IconAt("pearl", w / 2, h * 0.58f, 1.1f);
            for (int i = 0; i < 8; i++) IconAt("pearl", rng.F(0, w), rng.F(0, h), rng.F(0.2f, 0.4f));
        }
        else if (low.Contains("wardrobe", StringComparison.Ordinal))
        {
            IconAt("dress", w * 0.35f, h * 0.5f, 1.1f, -8); IconAt("dress", w * 0.65f, h * 0.5f, 1.1f, 8);
            IconAt("star1", w * 0.5f, h * 0.3f, 0.5f);
        }
        else if (low.Contains("date", StringComparison.Ordinal) || low.Contains("sonata", StringComparison.Ordinal))
        {
            IconAt("heart", w * 0.5f, h * 0.5f, 1.2f);
            IconAt("heart", w * 0.3f, h * 0.35f, 0.5f, -15); IconAt("heart", w * 0.72f, h * 0.4f, 0.6f, 12);
            using var note = Kit.Fill(Pal.Cream.A(0.8f));
            // x and y are drawn once and reused, so the stem stays attached: it starts at 0.025 h,
            // inside the head's radius of 0.03 h.
            for (int i = 0; i < 6; i++) { float x = rng.F(0, w), y = rng.F(0, h); c.DrawOval(x, y, h * 0.03f, h * 0.02f, note); c.DrawRect(x + h * 0.025f, y - h * 0.1f, h * 0.008f, h * 0.1f, note); }
        }
        else
        {
            IconAt("gift", w * 0.5f, h * 0.52f, 1.2f);
            IconAt("ruby", w * 0.28f, h * 0.6f, 0.6f, -12); IconAt("key", w * 0.72f, h * 0.6f, 0.6f, 12);
        }
        Kit.Vignette(c, w, h, 0.35f);
    }
}
