using System.Numerics;

namespace Storyloom.Engine;

/// <summary>
/// Fits the portrait game screen into a window of any size: the largest centred rectangle of the game's aspect,
/// bars elsewhere.
/// </summary>
internal readonly record struct Letterbox(int WindowWidth, int WindowHeight, int ViewX, int ViewY, int ViewWidth, int ViewHeight)
{
    public const int AspectW = 9, AspectH = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectW = AspectW, int aspectH = AspectH)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((long)windowWidth * aspectH <= (long)windowHeight * aspectW)
        {
            w = windowWidth;
            h = Math.Max(1, (int)Math.Round((double)windowWidth * aspectH / aspectW));
        }
        else
        {
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round((double)windowHeight * aspectW / aspectH));
        }
        w = Math.Min(w, windowWidth);
        h = Math.Min(h, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point in game-screen pixels of a screen <paramref name="screenW"/> x
    /// <paramref name="screenH"/>, still y down (Screen.FromTopLeft turns it y up); <paramref name="inside"/>
    /// is false over the bars.</summary>
    public Vector2 WindowToScreenTopLeft(Vector2 window, int screenW, int screenH, out bool inside)
    {
        float sx = (window.X - ViewX) * screenW / ViewWidth;
        float sy = (window.Y - ViewY) * screenH / ViewHeight;
        inside = sx >= 0 && sx < screenW && sy >= 0 && sy < screenH;
        return new Vector2(sx, sy);
    }
}
