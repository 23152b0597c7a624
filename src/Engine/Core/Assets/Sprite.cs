using System.Numerics;

namespace Storyloom.Engine;

/// <summary>A region of a texture with a pivot, a pixels-per-unit scale and an optional 9-slice border.</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect {rect} is outside the {texture.Width}x{texture.Height} texture.");
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : DefaultPixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, Vector4 border = default, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, border, name);

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle in the texture, y up from the bottom row.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot (0,0 bottom-left, 0.5,0.5 centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top (all zero = no slicing).</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Pixel of the sprite at (x, y) relative to its rect, y up.</summary>
    public Color32 GetPixel(int x, int y) => Texture.GetPixel((int)Rect.X + x, (int)Rect.Y + y);

    public override string ToString() => Name;
}
