/*
 * Checks how LoaderHistoryLibrary turns the catalogue text and the numbered story assets into its
 * lists, and when it lets the library become ready. A case starts a HeadlessRunner, writes its
 * files through a ResourceFixture and then creates the loader, because the files must be in place
 * before the catalogue is read. Some cases call BuildStoryCatalogue directly and inspect the
 * loader's fields. The others step the run with a game_Data object in the scene, so the read
 * happens as part of the start-up, and a failure arrives through the static StartupFailed event
 * that StartLibrary listens to.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Content.Library;

public class StoryCatalogueTests
{
    /// <summary>
    /// Builds a full line of 14 cells: the name, then the name followed by 1 to 13, so "A" gives
    /// "A;A 1;A 2" and so on up to "A 13". Cell n carries the number n, which lets a test see from
    /// a value which column it came from.
    /// </summary>
    private static string Row(string name) => name + string.Concat(Enumerable.Range(1, 13).Select(l => $";{name} {l}"));

    /// <summary>
    /// The first three rows vary the line ends: a final break, no final break, and CRLF. None of
    /// them may add a story or leave a carriage return behind. The last two show that a line with
    /// too few cells still counts as a story and that spaces around a name are kept.
    /// </summary>
    public static TheoryData<string, string[]> Catalogues => new()
    {
        { Row("Harbour") + "\n" + Row("Masquerade") + "\n", new[] { "Harbour", "Masquerade" } },
        { Row("Harbour") + "\n" + Row("Masquerade"), new[] { "Harbour", "Masquerade" } },
        { Row("Harbour") + "\r\n" + Row("Masquerade") + "\r\n", new[] { "Harbour", "Masquerade" } },
        { "Solo story\n", new[] { "Solo story" } },
        { " Padded ;x\n", new[] { " Padded " } },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Names_and_counts_the_stories(string catalogue, string[] names)
    {
        using var run = HeadlessRunner.Start();
        using var resources = new ResourceFixture().WithStories(catalogue, names.Length);
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();

        Assert.True(loader.BuildStoryCatalogue());

        // The names are held as one string joined by line feeds, so splitting it checks number and
        // order together; a separator left at the end would show up as an extra empty name.
        Assert.Equal(names, loader.storyNames.Split('\n'));
        Assert.Equal(names.Length, loader.storyData.Count);
        Assert.Equal(names.Length, loader.storyStatLists.Count);
        // 14 is the name plus 13 titles. "Solo story" has a single cell in the file, so this also
        // proves that short lines are filled up to full width.
        Assert.All(loader.catalogueFields, f => Assert.Equal(14, f.Count));
    }

    [Fact]
    public void Story_n_reads_the_assets_numbered_n()
    {
        using var run = HeadlessRunner.Start();
        using var resources = new ResourceFixture().WithStories(Row("A") + "\n" + Row("B") + "\n" + Row("C") + "\n", 3);
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();

        loader.BuildStoryCatalogue();

        // The fixture writes season count n into the asset of story n, so 1, 2, 3 shows that list
        // index i was read from folder Story(i + 1).
        Assert.Equal(new[] { 1, 2, 3 }, loader.storyData.Select(d => d.SeasonCount));
        Assert.Equal("Courage3\nCharm\n", loader.storyStatLists[2]);
        // Cell 0 is the name, so index 7 of the third line is its seventh title, "C 7".
        Assert.Equal("C 7", loader.catalogueFields[2][7]);
    }

    [Fact]
    public void A_missing_data_asset_gives_default_values()
    {
        using var run = HeadlessRunner.Start();
        // Writes a catalogue and a stat list but no HistoryData.json. The stat list is required
        // for start-up, whereas the data asset may be absent and is replaced by defaults.
        using var resources = new ResourceFixture().With("Data/Catalogue.txt", Row("A") + "\n").With("Stories/Story1/Stats.txt", "Wit\n");
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();

        Assert.True(loader.BuildStoryCatalogue());

        Assert.Equal(0, Assert.Single(loader.storyData).SeasonCount);
        // The build returns true in spite of the gap, so the reported error is what tells a
        // maintainer that the zero seasons are not real data.
        Assert.Contains(run.Errors, e => e.Contains("data asset", StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_line_is_reported_and_its_titles_show_the_story_name()
    {
        using var run = HeadlessRunner.Start();
        using var resources = new ResourceFixture().WithStories("Harbour;Le port\n", 1);
        using var log = LogCapture.Start();
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();

        loader.BuildStoryCatalogue();

        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("line 1", StringComparison.Ordinal));
        Assert.Equal("Le port", loader.catalogueFields[0][1]);
        // The line has cells 0 and 1 only. Cell 1 keeps its own text, while the absent cell 13
        // takes the story name from cell 0.
        Assert.Equal("Harbour", loader.catalogueFields[0][13]);
    }

    /// <summary>
    /// The two flags say which files are written, and the reason names the one left out. With the
    /// catalogue present, its single row makes story 1 the first whose stat list is looked for.
    /// </summary>
    [Theory]
    [InlineData(false, true, "catalogue")]
    [InlineData(true, false, "stat list of story 1")]
    public void A_missing_required_table_stops_start_up_with_a_reason(bool catalogue, bool stats, string reason)
    {
        using var run = HeadlessRunner.Start();
        using var resources = new ResourceFixture();
        if (catalogue)
        {
            resources.With("Data/Catalogue.txt", Row("A") + "\n");
        }

        if (stats)
        {
            resources.With("Stories/Story1/Stats.txt", "Wit\n");
        }

        var (loader, shown) = StartLibrary(run);
        Assert.False(loader.libraryReady);
        Assert.NotNull(shown);
        Assert.Contains(reason, shown, StringComparison.Ordinal);
    }

    /// <summary>Starts the library over the game state and reads the catalogue; the start-up error shown, if any.</summary>
    private static (LoaderHistoryLibrary Loader, string? Shown) StartLibrary(HeadlessRunner run)
    {
        string? shown = null;
        // A named local function is used so that the later removal matches the same target and
        // method as the subscription.
        void Show(string text) => shown = text;
        LoaderHistoryLibrary.StartupFailed += Show;
        try
        {
            new SceneObject("GameState").AddComponent<game_Data>();
            var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();
            run.Step(2); // the catalogue is read in the frame after the first
            return (loader, shown);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this run and be called
            // during later tests; the finally block removes it even when a step throws.
            LoaderHistoryLibrary.StartupFailed -= Show;
        }
    }

    public static TheoryData<string, string> DamagedCatalogues => new()
    {
        { Row("A") + "\n\n" + Row("B") + "\n", "line 2, is blank" },
        { Row("A") + "\n   \n" + Row("B") + "\n", "line 2, is blank" },
        { Row("A") + "\n;Untitled;x\n" + Row("B") + "\n", "line 2, names no story" },
        { Row("A") + "\n  ;Untitled\n" + Row("B") + "\n", "line 2, names no story" },
        { "\n" + Row("A") + "\n", "line 1, is blank" },
        { Row("A") + "\r\n\r\n" + Row("B"), "line 2, is blank" },
        { Row("A") + "\n\n", "line 2, is blank" },
        { string.Empty, "names no story" },
        { "\n", "line 1, is blank" },
    };

    [Theory]
    [MemberData(nameof(DamagedCatalogues))]
    public void A_line_that_names_no_story_stops_start_up_naming_the_line(string catalogue, string reason)
    {
        using var run = HeadlessRunner.Start();
        // Assets for three stories are more than these catalogues name, so a missing stat list
        // cannot be what stops the start-up.
        using var resources = new ResourceFixture().WithStories(catalogue, 3);
        var (loader, shown) = StartLibrary(run);
        Assert.False(loader.libraryReady);
        Assert.NotNull(shown);
        Assert.Contains(reason, shown, StringComparison.Ordinal);
        Assert.Null(game_Data.HistoriesDataGame); // the start-up of the game state never ran
        Assert.Empty(loader.storyData);
    }

    [Fact]
    public void A_second_build_names_the_stories_of_its_own_lines_only()
    {
        using var run = HeadlessRunner.Start();
        using var resources = new ResourceFixture().WithStories(Row("A") + "\n" + Row("B") + "\n", 2);
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();
        Assert.True(loader.BuildStoryCatalogue());

        // One row replaces two, so anything left from the first build would show as an extra name
        // or an extra data entry.
        resources.With("Data/Catalogue.txt", Row("C") + "\n");
        Resources.UnloadUnused();
        Assert.True(loader.BuildStoryCatalogue());

        Assert.Equal("C", loader.storyNames);
        Assert.Single(loader.storyData);
    }

    [Fact]
    public void The_library_is_ready_once_the_start_up_has_run()
    {
        using var run = HeadlessRunner.Start();
        // The global:: prefix is needed because, inside this namespace, plain Localization would
        // mean the neighbouring test namespace of that name.
        using var resources = new ResourceFixture().WithStories(Row("A") + "\n" + Row("B") + "\n", 2)
            .With(global::Localization.TranslationTable.ResourceName + ".txt", string.Empty);
        new SceneObject("GameState").AddComponent<game_Data>();
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();

        Assert.False(loader.libraryReady);
        run.Step();
        Assert.False(loader.libraryReady); // the first frame only draws the boot screen
        run.Step();

        Assert.True(loader.libraryReady);
        Assert.Equal(2, game_Data.HistorysCount);
        Assert.Equal(new[] { "A", "B" }, game_Data.HistoriesDataGame!.Select(r => r.storyName));
        Assert.Equal(60, GameTime.TargetFrameRate);
    }
}
