/*
 * Draws one layer of the heroine, chosen by the entry's layer value. Each case asks Cast for the
 * figure or colours and passes them to a Figure method, after one shared scaling that keeps
 * separately drawn layers aligned.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>The heroine, one layer per picture, all on the same canvas and anchor.</summary>
public sealed class HeroineDrawer : IDrawer
{
    public bool UsesPath => false;

    public void Draw(SKCanvas c, ArtEntry e)
    {
        int story = e.Int("story", 1);
        c.Scale(e.Width / Figure.W, e.Height / Figure.H);
        var layer = e.Str("layer");
        switch (layer)
        {
            case "body":
                Figure.DrawBody(c, Cast.Heroine(story, e.Int("bodyType")));
                break;
            case "face":
                // A written emotion wins; without one the index decides, so index 3 gives "angry".
                Figure.DrawFace(c, Cast.Heroine(story, e.Int("bodyType")), FigureSpec.ParseEmotion(e.Str("emotion", EmotionByIndex(e.Int("index")))), e.Int("makeup"));
                break;
            case "hair":
                Figure.DrawHair(c, Cast.Heroine(story, 0, e.Int("index")));
                break;
            case "dress":
            {
                var i = e.Int("index");
                // The same index picks both the colours and the cut.
                var (m, s, t) = Cast.HeroineDress(story, i);
                Figure.DrawOutfit(c, Cast.Heroine(story, 0), Cast.DressCut(i), m, s, t);
                break;
            }
            // Style 1 is kept for the under-dress picture, so index 1 becomes 2 here; other
            // indexes pass unchanged.
            case "beads":
                if (e.Bool("under"))
                {
                    // Drawn beneath the dress: only what shows above the neckline matters, so keep it high.
                    Figure.DrawBeads(c, 1);
                }
                else Figure.DrawBeads(c, e.Int("index") == 1 ? 2 : e.Int("index"));
                break;
            default:
            {
                var rng = new Rng("other:" + e.Str("name"));
                // The colour hint falls back to the entry's name when no palette is given.
                var (m, s) = Pal.FromHint(e.Str("palette", e.Str("name")), rng);
                Figure.DrawOutfit(c, Cast.Heroine(story, 0), 3, m, s, Pal.Gold);
                break;
            }
        }
    }

    /// <summary>
    /// Zero and anything outside 1 to 5 give "neutral".
    /// </summary>
    private static string EmotionByIndex(int i) => i switch { 1 => "happy", 2 => "sad", 3 => "angry", 4 => "surprised", 5 => "tender", _ => "neutral" };
}
