namespace Storyloom.Engine;

/// <summary>The engine's random numbers (main thread). Seedable so tests and replays are deterministic.</summary>
public static class GameRandom
{
    private static Random s_random = new();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * (float)s_random.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)s_random.NextDouble();

    internal static void Reset() => s_random = new Random();
}
