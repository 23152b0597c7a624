/*
 * Feeds one catalogue text both to the pack check and to the game's own loader, and compares where
 * they stop. A case gives a template and a stop line; the test writes the text into a fixture
 * pack, collects the check's start-up findings, then builds the catalogue from the same folder. A
 * stop line of -1 expects success from both.
 */
using Core;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.Pack;

/// <summary>The pack check refuses exactly the catalogue lines that stop the game's start-up, on the same line.</summary>
public class CatalogueAgreementTests
{
    private const string Catalogue = "Resources/Data/Catalogue.txt";

    /// <summary>Catalogue texts around the fixture's one line ("{T}") and the line start-up stops on (-1: none).</summary>
    public static TheoryData<string, int> Catalogues => new()
    {
        { "{T}\n", -1 },
        { "{T}", -1 },
        { "{T}\n\n", 2 },
        { "{T}\n \n", 2 },
        { "\n{T}\n", 1 },
        { ";Untitled\n{T}\n", 1 },
        { "{T}\n\t;Untitled\n", 2 },
        { "", 0 },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void The_loader_and_the_pack_check_stop_on_the_same_line(string template, int stopLine)
    {
        using var pack = new FixturePack();
        // The final newline is cut so that the template alone decides how the text ends: "{T}"
        // gives a file without one, "{T}\n\n" a blank second line.
        var line = pack.Read(Catalogue).TrimEnd('\n');
        pack.Write(Catalogue, template.Replace("{T}", line, StringComparison.Ordinal));

        var fatal = PackCheck.Run(pack.Root)
            .Where(p => p.StartsWith(Catalogue + ":", StringComparison.Ordinal) && p.Contains(PackCheck.StartUpStops, StringComparison.Ordinal))
            .ToList();

        using var run = HeadlessRunner.Start();
        // Has to be set before the catalogue is built, so that the loader reads the text the check
        // has just judged.
        Resources.Root = Path.Combine(pack.Root, "Resources");
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();
        var built = loader.BuildStoryCatalogue();

        if (stopLine < 0)
        {
            Assert.Empty(fatal);
            Assert.True(built, loader.catalogueError);
            Assert.Equal("Tale", loader.storyNames);
            return;
        }

        Assert.StartsWith($"{Catalogue}:{stopLine}: ", Assert.Single(fatal), StringComparison.Ordinal);
        Assert.False(built);
        if (stopLine > 0)
        {
            Assert.Contains($"line {stopLine},", loader.catalogueError, StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain("line", loader.catalogueError, StringComparison.Ordinal);
        }
    }
}
