/*
 * Runs PackCheck over the repository's assets folder and fails with the returned problems listed
 * one per line.
 */
namespace Storyloom.Game.Tests.Pack;

public class SamplePackTests
{
    private static string AssetsRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file, so the
        // working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Storyloom.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("repository root (Storyloom.slnx) not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheSamplePackHasNoProblems()
    {
        var problems = PackCheck.Run(AssetsRoot());
        Assert.True(problems.Count == 0, $"{problems.Count} problems in the sample pack:\n" + string.Join("\n", problems));
    }
}
