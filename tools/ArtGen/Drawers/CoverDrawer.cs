using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>Story covers and loading pictures: the story's key moment with its title written on it.</summary>
public sealed class CoverDrawer : IDrawer
{
    public bool UsesPath => false;

    public static (string Subject, string[] Names) KeyArt(int story) => story switch
    {
        1 => ("Lena and Marco at the harbour at dusk", ["Lena", "Marco"]),
        2 => ("Clara and Adrian play a duet on the dark stage", ["Clara", "Adrian"]),
        _ => ("a night of secrets in the garden", ["Lena"]),
    };

    public void Draw(SKCanvas c, ArtEntry e)
    {
        float w = e.Width, h = e.Height;
        int story = e.Int("story", 1);
        var (subject, names) = KeyArt(story);
        IllustrationDrawer.Moment(c, w, h, story, subject, names, 0, "cover" + story);
        // Darken the top for the title, and the bottom for the loading bar.
        using (var top = Kit.VGrad(new SKRect(0, 0, w, h * 0.4f), Pal.Night.A(0.75f), Pal.Night.A(0))) c.DrawRect(0, 0, w, h * 0.4f, top);
        using (var bottom = Kit.VGrad(new SKRect(0, h * 0.75f, w, h), Pal.Night.A(0), Pal.Night.A(0.6f))) c.DrawRect(0, h * 0.75f, w, h * 0.25f, bottom);
        var title = Words.In(e.Str("title", "Storyloom"), e.Int("lang", 2));
        float size = w * (e.Kind == "loading" ? 0.12f : 0.13f);
        TitleDrawer.Title(c, title, w / 2, h * (e.Kind == "loading" ? 0.14f : 0.12f), size, w * 0.88f);
    }
}
