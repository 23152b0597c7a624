namespace Storyloom.Engine;

/// <summary>Screenshots of the game window.</summary>
public static class Screenshot
{
    /// <summary>True when a window draws frames that can be captured.</summary>
    public static bool IsAvailable => !Platform.Current.IsHeadless;

    /// <summary>The current frame (RGBA rows top to bottom), or null when there is no window or nothing was drawn.</summary>
    public static RgbaImage? Capture() => Platform.Current.CaptureScreen();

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
