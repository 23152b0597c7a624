/*
 * Decides how a named character looks and dresses, as specs and colours for the figure painter.
 * Heroines are looked up in tables by odd or even story number and an index that wraps round,
 * while other people are drawn from a generator seeded with their lower-cased name. The one piece
 * of changing state is the palette map: Learn must run before PaletteOf can return a hint, and
 * until then the answer is an empty string.
 */
using SkiaSharp;

namespace Storyloom.ArtGen.Drawing;

/// <summary>The people of the sample stories: one look per name, the same in every picture.</summary>
public static class Cast
{
    private static readonly SKColor s_neutralBrow = new(0x5A, 0x3A, 0x30);
    private static readonly SKColor[] s_hairColours =
        [new(0x9A, 0x46, 0x2C), new(0x4A, 0x2C, 0x22), new(0xE0, 0xB8, 0x70), new(0x2A, 0x20, 0x2A), new(0x7A, 0x24, 0x3A), new(0x3A, 0x26, 0x20)];
    private static readonly SKColor[] s_eyeColours = [new(0x3A, 0x7A, 0x6A), new(0x5A, 0x3A, 0x2A), new(0x4A, 0x6A, 0xA8), new(0x6A, 0x4A, 0x8A)];
    /// <summary>
    /// Entries must be lower case, since names are lower-cased before the lookup.
    /// </summary>
    private static readonly string[] s_women = ["lena", "clara", "rosa", "mila", "anna", "sofia", "maria", "elena", "nora", "ivy"];

    private static Dictionary<string, string> s_palettes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Palette hints given to characters anywhere in the manifest, so illustrations dress them the same.</summary>
    public static void Learn(Manifest manifest)
    {
        // The map is built aside and then swapped in, so a second call leaves no old hints. TryAdd
        // keeps the first hint when a character appears more than once.
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in manifest.Pictures.Where(e => e.Kind == "character" && e.Str("palette").Length > 0))
            map.TryAdd(e.Int("story") + ":" + e.Str("name"), e.Str("palette"));
        s_palettes = map;
    }

    public static string PaletteOf(int story, string name) => s_palettes.TryGetValue(story + ":" + name, out var p) ? p : "";

    public static bool IsHeroine(string name) => name.Equals("Lena", StringComparison.OrdinalIgnoreCase) || name.Equals("Clara", StringComparison.OrdinalIgnoreCase);

    /// <summary>The heroine's body and face for a story and body type; hair comes from its own layer.</summary>
    public static FigureSpec Heroine(int story, int bodyType, int hairIndex = -1)
    {
        // Even body types take the first skin tone, others the second.
        var skin = bodyType % 2 == 0 ? FigureSpec.SkinTones[0] : FigureSpec.SkinTones[1];
        var eyes = story % 2 == 1 ? s_eyeColours[0] : s_eyeColours[3];
        var hair = hairIndex < 0 ? s_neutralBrow : HeroineHair(story, hairIndex).Colour;
        return new FigureSpec(true, skin, hair, hairIndex < 0 ? 0 : HeroineHair(story, hairIndex).Style, eyes);
    }

    /// <summary>
    /// Story 3 with index 4 becomes (1, 1), hence style 1 with the second colour. The last arm
    /// serves even stories with index 2.
    /// </summary>
    public static (int Style, SKColor Colour) HeroineHair(int story, int index) => (story % 2, index % 3) switch
    {
        (1, 0) => (0, s_hairColours[0]),
        (1, 1) => (1, s_hairColours[1]),
        (1, 2) => (2, s_hairColours[2]),
        (0, 0) => (3, s_hairColours[3]),
        (0, 1) => (5, s_hairColours[4]),
        _ => (4, s_hairColours[5]),
    };

    public static (SKColor Main, SKColor Second, SKColor Trim) HeroineDress(int story, int index) => (story % 2, index % 4) switch
    {
        (1, 0) => (Pal.Peach, Pal.Cream, Pal.Gold),
        (1, 1) => (Pal.Rose, Pal.Rose.Lighter(0.4f), Pal.Gold),
        (1, 2) => (Pal.Violet, Pal.Cream, Pal.Gold),
        (1, 3) => (new SKColor(0x2E, 0x3E, 0x6A), Pal.Cream, Pal.Gold),
        (0, 0) => (new SKColor(0xB8, 0x9A, 0xD8), Pal.Cream, Pal.Gold),
        (0, 1) => (new SKColor(0xA8, 0x1C, 0x3A), new SKColor(0xD8, 0x50, 0x6A), Pal.Gold),
        (0, 2) => (new SKColor(0x24, 0x2E, 0x5A), Pal.Cream, new SKColor(0xC4, 0xC8, 0xD2)),
        _ => (Pal.Plum.Lighter(0.15f), Pal.Peach, Pal.Gold),
    };

    public static int DressCut(int index) => (index % 4) switch { 0 => 0, 1 => 1, 2 => 2, _ => 3 };

    public static FigureSpec Person(string name, int story, int bodyType = -1)
    {
        if (IsHeroine(name)) return Heroine(story, Math.Max(0, bodyType), 0);
        // The draws below run in a fixed order: skin, hair, style, eyes, then build for men. A
        // draw inserted earlier would change the existing characters.
        var rng = new Rng("person:" + name.ToLowerInvariant());
        // A final "a" counts as female unless the name ends in "ca": Marta is drawn as a woman,
        // Luca as a man. The list catches names such as Ivy.
        bool female = s_women.Contains(name.ToLowerInvariant()) || (name.EndsWith('a') && !name.EndsWith("ca", StringComparison.Ordinal));
        var skin = FigureSpec.SkinTones[rng.Next(0, FigureSpec.SkinTones.Length)];
        // Men skip colour 4.
        var hair = female ? s_hairColours[rng.Next(0, s_hairColours.Length)] : s_hairColours[new[] { 0, 1, 2, 3, 5 }[rng.Next(0, 5)]];
        // Women get styles 0 to 5 and men 10 to 12, the numbers DrawHair switches on.
        int style = female ? rng.Next(0, 6) : 10 + (rng.Next(0, 3) + name.Length) % 3;
        return new FigureSpec(female, skin, hair, style, s_eyeColours[rng.Next(0, s_eyeColours.Length)], female ? 1f : rng.F(1.0f, 1.08f));
    }

    /// <summary>What a side character wears, from the palette hint.</summary>
    public static (int Cut, SKColor Main, SKColor Second, SKColor Trim) Outfit(FigureSpec s, string name, string palette)
    {
        // A seed of its own keeps clothing draws from disturbing the person's looks.
        var rng = new Rng("outfit:" + name.ToLowerInvariant());
        var (main, second) = Pal.FromHint(palette, rng);
        // Men wear the jacket, cut 4; women get the blouse or the bodice.
        if (!s.Female) return (4, main, second.Lighter(0.25f), second);
        return (rng.Chance(0.5f) ? 0 : 2, main, second, Pal.Gold);
    }
}
