using Storyloom.Engine;

namespace Storyloom.Engine.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void Glyphs_are_rasterised_at_the_pixel_size_they_are_shown_at()
    {
        var atlas = new GlyphAtlas();
        var face = Font.Sans.Face(FontStyle.Normal);
        int g = face.GlyphIndex('Ж');
        var small = atlas.Get(face, g, 20);
        var big = atlas.Get(face, g, 80);
        Assert.NotEqual(small, big);
        Assert.InRange(big.Height, 3.5 * small.Height, 4.5 * small.Height);
        // Cap height of Noto Sans is ~0.71 em.
        Assert.InRange(big.Height, 50, 65);
        Assert.Equal(big, atlas.Get(face, g, 80)); // cached
        // White ink with coverage in alpha, one byte a pixel; something fully covered in the middle of the stem.
        var page = atlas.Pages[big.Page];
        Assert.True(page.AlphaOnly);
        Assert.Equal(GlyphAtlas.PageSize * GlyphAtlas.PageSize, page.Pixels.Length);
        int opaque = 0;
        for (int y = big.Y; y < big.Y + big.Height; y++)
            for (int x = big.X; x < big.X + big.Width; x++)
            {
                var p = page.GetPixel(x, y);
                Assert.Equal(1f, p.R);
                if (p.A > 0.99f) opaque++;
            }
        Assert.True(opaque > 100);
    }

    [Fact]
    public void Spaces_have_no_bitmap_and_a_full_atlas_starts_new_pages()
    {
        var atlas = new GlyphAtlas();
        var face = Font.Sans.Face(FontStyle.Bold);
        Assert.Equal(-1, atlas.Get(face, face.GlyphIndex(' '), 40).Page);
        // Large glyphs fill a page quickly.
        foreach (var ch in "ABCDEFGHIJKLMNOPQRSTUVWXYZ") atlas.Get(face, face.GlyphIndex(ch), 300);
        Assert.True(atlas.Pages.Count >= 2);
        var first = atlas.Pages[0];
        Assert.NotNull(first.TakeDirtyRows());
        Assert.Null(first.TakeDirtyRows()); // taken once
    }

    [Fact]
    public void Shadow_glyphs_are_softened_copies_grown_by_the_blur()
    {
        var atlas = new GlyphAtlas();
        var face = Font.Sans.Face(FontStyle.Normal);
        int g = face.GlyphIndex('I');
        var sharp = atlas.Get(face, g, 60);
        var soft = atlas.Get(face, g, 60, blur: 3);
        Assert.Equal(sharp.Width + 6, soft.Width);
        Assert.Equal(sharp.OffsetX - 3, soft.OffsetX);
        float Edge(GlyphEntry e, int dx) => atlas.Pages[e.Page].GetPixel(e.X + dx, e.Y + e.Height / 2).A;
        Assert.True(Edge(soft, 3) > 0.02f);            // ink spreads to where the sharp bitmap begins
        Assert.True(Edge(soft, soft.Width / 2) < 1f); // and softens its middle
    }
}
