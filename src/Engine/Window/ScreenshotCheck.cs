using StbImageSharp;

namespace Storyloom.Engine;

/// <summary>Tells a real screenshot from a blank or nearly one-coloured one (the window smoke run).</summary>
public static class ScreenshotCheck
{
    public readonly record struct Result(int Width, int Height, int Colours, float CommonestShare, bool Ok)
    {
        public override string ToString() =>
            $"{Width}x{Height}, {Colours} colours, the commonest covers {CommonestShare:P0}: {(Ok ? "ok" : "blank or nearly one colour")}";
    }

    /// <summary>Samples every 4th pixel, counts colours at 4 bits a channel; fine when there are at least
    /// <paramref name="minColours"/> and none covers <paramref name="maxShare"/> or more.</summary>
    public static Result Inspect(byte[] png, int minColours = 16, float maxShare = 0.9f)
    {
        ImageResult img;
        try { img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"Not a readable image: {e.Message}", e); }
        var counts = new Dictionary<int, int>();
        int total = 0;
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                int i = (y * img.Width + x) * 3;
                int key = (img.Data[i] >> 4) << 8 | (img.Data[i + 1] >> 4) << 4 | img.Data[i + 2] >> 4;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                total++;
            }
        float share = total == 0 ? 1 : (float)counts.Values.Max() / total;
        return new Result(img.Width, img.Height, counts.Count, share, counts.Count >= minColours && share < maxShare);
    }
}
