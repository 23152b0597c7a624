/*
 * Checks that heroine face layers for different emotions can be swapped over the same body. Face
 * and Body render single layers straight to bitmaps through Generator.RenderBitmap, without
 * writing files. The test compares an emotion with the neutral face pixel by pixel and uses the
 * body layer as a mask for where changes may fall.
 */
using SkiaSharp;
using Storyloom.ArtGen;

namespace Storyloom.Tools.Tests.ArtGen;

public class HeroineLayerTests
{
    /// <summary>
    /// Emotion is the only thing that varies between calls; path, size, body type and makeup stay
    /// fixed, so a pixel difference can come from nothing else. The caller disposes the bitmap.
    /// </summary>
    private static SKBitmap Face(string emotion) => Generator.RenderBitmap(Manifest.Parse($$"""
        { "pictures": [ { "path": "f.png", "kind": "heroine", "size": [500, 700], "story": 1, "layer": "face", "bodyType": 1, "makeup": 0, "emotion": "{{emotion}}" } ] }
        """).Pictures[0]);

    /// <summary>
    /// Uses the size and body type of Face, so the same x and y mean the same spot in both layers.
    /// </summary>
    private static SKBitmap Body() => Generator.RenderBitmap(Manifest.Parse("""
        { "pictures": [ { "path": "b.png", "kind": "heroine", "size": [500, 700], "story": 1, "layer": "body", "bodyType": 1 } ] }
        """).Pictures[0]);

    [Theory]
    [InlineData("happy")]
    [InlineData("sad")]
    [InlineData("angry")]
    [InlineData("surprised")]
    [InlineData("tender")]
    public void An_emotion_changes_only_the_face_and_stays_on_the_head(string emotion)
    {
        using var neutral = Face("neutral");
        using var other = Face(emotion);
        using var body = Body();
        int changed = 0, offHead = 0;
        for (int y = 0; y < neutral.Height; y++)
            for (int x = 0; x < neutral.Width; x++)
            {
                if (neutral.GetPixel(x, y) == other.GetPixel(x, y)) continue;
                // Counts any difference in colour or alpha, however slight. A pixel is off the
                // head when the body is fully transparent there or when it lies below row 330 of
                // 700; row 330 itself still passes.
                changed++;
                // Every changed pixel lies on the drawn head (the body layer covers it), above the chin.
                if (body.GetPixel(x, y).Alpha == 0 || y > 330) offHead++;
            }
        // Needs more than 200 of the 350,000 pixels to differ, so an emotion name that falls back
        // to the neutral drawing fails.
        Assert.True(changed > 200, $"{emotion} looks the same as neutral");
        Assert.Equal(0, offHead);
    }
}
