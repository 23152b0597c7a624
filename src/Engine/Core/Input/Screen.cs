using System.Numerics;

namespace Storyloom.Engine;

/// <summary>Size of the drawing surface in pixels (set by the window or the headless runner).</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static float Dpi { get; set; } = 96f;

    /// <summary>Width over height.</summary>
    public static float Aspect => Height == 0 ? 0 : (float)Width / Height;

    public static event Action? SizeChanged;

    /// <summary>Sets the size; a non-positive size (a minimised window) is ignored.</summary>
    internal static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SafeEvents.Raise(SizeChanged, "Screen size handler");
    }

    /// <summary>The one conversion from y-down (top-left origin) pixels to the engine's y-up screen pixels.</summary>
    internal static Vector2 FromTopLeft(Vector2 topLeftPixels) => new(topLeftPixels.X, Height - topLeftPixels.Y);

    internal static Vector2 ToTopLeft(Vector2 screenPixels) => new(screenPixels.X, Height - screenPixels.Y);

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = 96f;
        SizeChanged = null;
    }
}
