using System.Numerics;

namespace Storyloom.Engine;

/// <summary>
/// Fits the portrait game screen into a window of any size: the largest centred rectangle of the game's aspect,
/// bars elsewhere. Also the one place where window pixels (y down, origin top-left) become game-screen pixels
/// (y up, origin bottom-left).
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int ViewX, int ViewY, int ViewWidth, int ViewHeight)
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

    /// <summary>A window point (y down) in game-screen pixels (y up) of a screen <paramref name="screenW"/> x
    /// <paramref name="screenH"/>; <paramref name="inside"/> is false over the bars.</summary>
    public Vector2 WindowToScreen(Vector2 window, int screenW, int screenH, out bool inside)
    {
        float sx = (window.X - ViewX) * screenW / ViewWidth;
        float syDown = (window.Y - ViewY) * screenH / ViewHeight;
        inside = sx >= 0 && sx < screenW && syDown >= 0 && syDown < screenH;
        return new Vector2(sx, FlipY(syDown, screenH));
    }

    /// <summary>Converts between y-down and y-up pixel rows of a surface of the given height (its own inverse).</summary>
    public static float FlipY(float y, float height) => height - y;
}
