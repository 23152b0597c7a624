using System.Runtime.CompilerServices;

namespace Storyloom.Engine;

/// <summary>Lets the draw targets use engine textures (their pixels, version and GPU slot).</summary>
internal static class TextureAdapter
{
    private static readonly ConditionalWeakTable<Texture, Adapter> s_map = new();

    public static IGpuTexture Gpu(this Texture texture) => s_map.GetValue(texture, static t => new Adapter(t));

    private sealed class Adapter(Texture t) : IGpuTexture
    {
        public int Width => t.Width;
        public int Height => t.Height;
        public byte[] Pixels => t.Pixels;
        public int Version => t.Version;
        public object? GpuHandle { get => t.GpuHandle; set => t.GpuHandle = value; }
        public bool Smooth => true;
        // Art is often drawn smaller than its pixels (backgrounds at the reference size on a small window).
        public bool Mipmapped => t.Width >= 128 || t.Height >= 128;
    }

    /// <summary>The sprite's rectangle as texture coordinates (v = 0 on the top row).</summary>
    public static Rect UvRect(this Sprite s)
    {
        float w = s.Texture.Width, h = s.Texture.Height;
        var r = s.Rect; // pixels, y up from the bottom row
        return new Rect(r.X / w, 1f - r.YMax / h, r.Width / w, r.Height / h);
    }

    /// <summary>Alpha (0..1) of the sprite at a point given as fractions of its rectangle (0..1, y up).</summary>
    public static float AlphaAt(this Sprite s, float fx, float fy)
    {
        int x = Math.Clamp((int)(fx * s.Rect.Width), 0, (int)s.Rect.Width - 1);
        int y = Math.Clamp((int)(fy * s.Rect.Height), 0, (int)s.Rect.Height - 1);
        return s.GetPixel(x, y).A / 255f;
    }
}
