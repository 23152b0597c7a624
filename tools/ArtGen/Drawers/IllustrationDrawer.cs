using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

public sealed class IllustrationDrawer : IDrawer
{
    public void Draw(SKCanvas c, ArtEntry e)
    {
        using var p = Kit.VGrad(new SKRect(0, 0, e.Width, e.Height), Pal.Violet, Pal.Rose);
        c.DrawRect(0, 0, e.Width, e.Height, p);
    }
}
