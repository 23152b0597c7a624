using Storyloom.Engine;

namespace Storyloom.ScreenshotCheck;

/// <summary>
/// Checks screenshots saved by the window smoke run are real pictures, neither blank nor nearly one colour.
/// Exit code 0 when all pass, 1 when one fails or cannot be read, 2 when no file is named.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine("usage: ScreenshotCheck SHOT.png [MORE.png ...]");
            return 2;
        }
        int failed = 0;
        foreach (var path in args)
        {
            try
            {
                var result = Engine.ScreenshotCheck.Inspect(File.ReadAllBytes(path));
                Console.WriteLine($"{path}: {result}");
                if (!result.Ok) failed++;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{path}: {e.Message}");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
