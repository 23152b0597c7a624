namespace Storyloom.Bench;

/// <summary>The benchmarks' environment settings, read in this one place.</summary>
internal static class BenchSettings
{
    /// <summary>Whether an X display is named; without one the frame benchmark runs headless.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
