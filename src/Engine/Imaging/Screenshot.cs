namespace Storyloom.Engine;

/// <summary>Gives the last drawn frame as pixels; the window implements it (headless there is none).</summary>
public interface IScreenshotSource
{
    /// <summary>The frame as RGBA rows from top to bottom, or null when nothing has been drawn yet.</summary>
    RgbaImage? Capture();
}

/// <summary>Screenshots of the game window.</summary>
public static class Screenshot
{
    /// <summary>Where frames come from; when unset, the open game window.</summary>
    public static IScreenshotSource? Source { get; set; }

    public static bool IsAvailable => Source != null || GameWindow.Current != null;

    /// <summary>The current frame, or null when there is no window or nothing was drawn.</summary>
    public static RgbaImage? Capture()
    {
        if (Source != null) return Source.Capture();
        if (GameWindow.Current is not { } window) return null;
        byte[] pixels = window.CapturePixels(out int w, out int h);
        return new RgbaImage(w, h, pixels);
    }

    /// <summary>Saves the current frame as a PNG (or JPEG by the extension .jpg/.jpeg). False when there is no frame.</summary>
    public static bool Save(string path, int jpegQuality = 90)
    {
        var image = Capture();
        if (image == null) return false;
        string ext = Path.GetExtension(path).ToLowerInvariant();
        var format = ext is ".jpg" or ".jpeg" ? ImageFormat.Jpeg : ImageFormat.Png;
        ImageEncoder.Save(path, image, format, jpegQuality);
        return true;
    }
}
