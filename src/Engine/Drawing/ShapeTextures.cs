namespace Storyloom.Engine;

/// <summary>
/// Procedural shape textures for nine-slice drawing: anti-aliased rounded rectangles and their soft shadows,
/// made once per pixel radius. Coverage only (one byte a pixel, drawn as white ink and tinted), so filtering leaves
/// no dark fringes.
/// </summary>
public static class ShapeTextures
{
    private static readonly Dictionary<(int Radius, int Blur), PixelTexture> s_cache = new();
    private static PixelTexture? s_white;

    /// <summary>A 4 x 4 white texture for flat fills.</summary>
    public static PixelTexture White => s_white ??= Solid(4, 4);

    /// <summary>A rounded square of corner radius <paramref name="radius"/> px, feathered by
    /// <paramref name="blur"/> px; its nine-slice border is <see cref="Border"/>.</summary>
    public static PixelTexture Rounded(int radius, int blur = 0)
    {
        radius = Math.Clamp(radius, 0, 512);
        blur = Math.Clamp(blur, 0, 256);
        if (s_cache.TryGetValue((radius, blur), out var t)) return t;
        int border = Border(radius, blur);
        int size = border * 2 + 2;
        var px = new byte[size * size];
        float half = size / 2f;
        float inset = blur; // the shape's edge sits `blur` inside the texture edge
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedSquareDistance(x, y, half, inset, radius);
                float a = blur > 0 ? 1f - SmoothStep(-blur, blur, d) : Math.Clamp(0.5f - d, 0f, 1f);
                px[y * size + x] = (byte)MathF.Round(a * 255f);
            }
        t = new PixelTexture(size, size, px, alphaOnly: true);
        s_cache[(radius, blur)] = t;
        return t;
    }

    /// <summary>Nine-slice border (px) of <see cref="Rounded"/>'s texture.</summary>
    public static int Border(int radius, int blur) => Math.Max(1, radius + blur * 2);

    /// <summary>Signed distance (px, &lt; 0 inside) from the centre of pixel (x, y) of a texture <c>2 * half</c> wide to
    /// a centred rounded square whose edge sits <paramref name="inset"/> px inside the texture edge.</summary>
    internal static float RoundedSquareDistance(int x, int y, float half, float inset, float radius)
    {
        float qx = MathF.Abs(x + 0.5f - half) - (half - inset) + radius;
        float qy = MathF.Abs(y + 0.5f - half) - (half - inset) + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A soft round spot (white, alpha falling off from the centre): glows and light spots.</summary>
    public static PixelTexture Spot => s_spot ??= MakeSpot(64);
    private static PixelTexture? s_spot;

    /// <summary>The light spot as a sprite for images, over its own RGBA copy of the pixels.</summary>
    public static Sprite SpotSprite()
    {
        var coverage = Spot.Pixels;
        var rgba = new byte[coverage.Length * 4];
        for (int i = 0; i < coverage.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = coverage[i];
        }
        return Sprite.Create(new Texture(Spot.Width, Spot.Height, rgba, "light-spot"));
    }

    private static PixelTexture MakeSpot(int size)
    {
        var px = new byte[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1 - d) * (1 - d);
                px[y * size + x] = (byte)(a * 255);
            }
        return new PixelTexture(size, size, px, alphaOnly: true);
    }

    private static PixelTexture Solid(int w, int h)
    {
        var px = new byte[w * h * 4];
        Array.Fill(px, (byte)255);
        return new PixelTexture(w, h, px) { Smooth = false };
    }
}
