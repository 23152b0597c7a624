/*
 * Checks how a story's wardrobe tables, given as semicolon-separated text, become items with a
 * name, a price and an available flag. A test builds its input with Tables, hands it to a
 * StageHarness, runs LoadClothes or LoadTypes through Stage, and then reads ClothesObj or
 * TypesObj. The result also depends on stored ownership, on progress in the story and on the
 * static mode in game_Data, so all of these have to be set before the load runs.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryData;

public class WardrobeCatalogueTests
{
    // Language 2 reads names from field 4 (hairs, dress, beads), 3 (other) and 2 (types).
    private const string Hairs = ";h0;1_1;Р0;Hair 0\n20;h1;2_1;Р1;Hair 1\nabc;h2;Red_Hat;Р2;Hair 2\nshort;row\n5;h3;1_2;Р3;Hair 3";
    /// <summary>
    /// The line break at the end must not count as a row: two dresses are expected. Hairs ends
    /// without one and still yields its last row.
    /// </summary>
    private const string Dress = ";d0;1_1;Р;Dress 0\n25;d1;1_2;Р;Dress 1\n";
    /// <summary>
    /// An empty table is valid and gives no items, whereas a missing wardrobe table fails the load
    /// (see the last test).
    /// </summary>
    private const string Beads = "";
    private const string Other = ";o0;Р;Other 0\n10;o1;Р;Other 1\n12;o2;Р;Other 2";

    /// <summary>
    /// Builds a new dictionary on every call, so a test can remove a table without changing another
    /// test's input.
    /// </summary>
    private static Dictionary<string, string> Tables(string? hairs = null) => new()
    {
        [StoryNames.HairsTable] = hairs ?? Hairs,
        [StoryNames.DressTable] = Dress,
        [StoryNames.BeadsTable] = Beads,
        [StoryNames.OtherTable] = Other,
        ["type0.txt"] = "x;Фарфор;Porcelain day\n12;Фарфор вечер;Porcelain evening\ncheap;Ф3;Porcelain night\n7;Ф4",
        ["type1.txt"] = "15;Золото;Golden day\n12;Золото вечер;Golden evening",
    };

    /// <summary>
    /// Types are owned under the variant's language 2 name, hairs and other items under the key in
    /// field 1. The stored 0 for o1 is a separate case: its price of 10 drops to 0, but it stays
    /// unavailable.
    /// </summary>
    private const string Owned = """
        {"Historys": {"Story A": {"Clothes": {
            "hair": {"h1": 1},
            "other": {"o1": 0, "o2": 1},
            "types": {"Golden evening": 1}
        }}}}
        """;

    [Fact]
    public void TablesWithoutTrailingSeparatorShortRowsAndBadNumbersGiveEveryReadableItem()
    {
        using var log = LogCapture.Start();
        using var h = new StageHarness(Owned);
        h.MainTables(Tables());
        h.Stage(h.Data.LoadClothes());
        Assert.True(game_Data._isDataComplete);

        var hairs = h.Data.ClothesObj.Hairs;
        Assert.Equal(["Hair 0", "Hair 1", "Hair 2", "Hair 3"], hairs.Select(i => i.Name));
        // Story 1's data asset opens 2 hairs; h1 is owned (free); the bad price reads as free with a warning.
        Assert.Equal([0, 0, 0, 5], hairs.Select(i => i.Cost));
        // Price and availability are independent: h2 costs 0 because abc is no number, yet it
        // stays closed, being neither one of the first two hairs nor owned.
        Assert.Equal([true, true, false, false], hairs.Select(i => i.Available));
        Assert.Equal(2, h.Data.ClothesObj.Dress.Length);
        Assert.Empty(h.Data.ClothesObj.Beads);

        var other = h.Data.ClothesObj.Other;
        Assert.Equal(["Other 0", "Other 1", "Other 2"], other.Select(i => i.Name));
        // Owned other items are free; only a stored 1 makes them wearable.
        Assert.Equal([0, 0, 0], other.Select(i => i.Cost));
        Assert.Equal([false, false, true], other.Select(i => i.Available));

        var warnings = log.At(LogLevel.Warning).ToList();
        Assert.Contains(warnings, l => l.Contains("line 4", StringComparison.Ordinal) && l.Contains("skipped", StringComparison.Ordinal));
        Assert.Contains(warnings, l => l.Contains("line 3", StringComparison.Ordinal) && l.Contains("abc", StringComparison.Ordinal));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("Red_Hat", StringComparison.Ordinal));

        // An owned hair is stored as 1 again on every load.
        h.Run.Put("Historys/Story A/Clothes/hair/h1", "7");
        h.Stage(h.Data.LoadClothes());
        h.Run.StepUntil(() => h.Run.Json("Historys/Story A/Clothes/hair/h1") == "1");
    }

    /// <summary>
    /// Rows a and b use up the two start places, so x at index 2 can only open through progress. At
    /// season 2, episode 4, an item from 2_3 is open and one from 2_4 needs the episode flag; at
    /// episode 6 of 6 released, 2_6 opens without it.
    /// </summary>
    [Theory]
    // season, episode, released, episode flag, appearance, available
    [InlineData(2, 4, 6, false, "2_3", true)]
    [InlineData(2, 4, 6, false, "2_4", false)]
    [InlineData(2, 4, 6, true, "2_4", true)]
    [InlineData(2, 6, 6, false, "2_6", true)]
    [InlineData(2, 4, 6, false, "1_5", false)]
    [InlineData(2, 4, 6, false, "3_1", false)]
    public void WardrobeModeOpensItemsAsTheStoryGoesOn(int season, int episode, int released, bool flag, string appears, bool available)
    {
        using var h = new StageHarness(season: season, episode: episode, released: [6, released]);
        h.Run.Record.episodeFlag = flag;
        h.MainTables(Tables($";a;1_1;Р;A\n;b;1_1;Р;B\n30;x;{appears};Р;X\n"));
        game_Data.NumberStatusBundles = series_data.WardrobeMode;
        h.Stage(h.Data.LoadClothes());
        Assert.Equal(available, h.Data.ClothesObj.Hairs[2].Available);
    }

    [Fact]
    public void OutsideWardrobeModeOnlyTheStartCountAndOwnedItemsAreAvailable()
    {
        using var h = new StageHarness(season: 2, episode: 2);
        h.MainTables(Tables(";a;1_1;Р;A\n;b;1_1;Р;B\n;c;1_1;Р;C\n"));
        h.Stage(h.Data.LoadClothes());
        // Nothing is owned here, and 1_1 lies before season 2, episode 2. That c stays closed
        // shows that progress alone opens nothing in this mode.
        Assert.Equal([true, true, false], h.Data.ClothesObj.Hairs.Select(i => i.Available));
    }

    [Fact]
    public void TypesStartFreeReadPricesAndOwnershipAndSkipLinesWithoutTheName()
    {
        using var log = LogCapture.Start();
        using var h = new StageHarness(Owned);
        h.MainTables(Tables());
        h.Stage(h.Data.LoadTypes());
        var types = h.Data.TypesObj.Types;
        Assert.Equal(2, types.Count);
        Assert.Equal(["Porcelain day", "Porcelain evening", "Porcelain night"], types[0].Select(i => i.Name));
        Assert.Equal([0, 12, 0], types[0].Select(i => i.Cost));
        Assert.Equal([true, false, false], types[0].Select(i => i.Available));
        Assert.Equal([0, 0], types[1].Select(i => i.Cost));
        Assert.Equal([true, true], types[1].Select(i => i.Available));
        // Variants are counted from 0, so variant 3 is the fourth row, 7;Ф4, which has no field 2
        // to take a name from.
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("variant 3", StringComparison.Ordinal));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("cheap", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing type table is tolerated: the types read before it are kept and the load still
    /// completes, with an error in the log.
    /// </summary>
    [Fact]
    public void AMissingTypeTableEndsTheTypesBeforeIt()
    {
        using var log = LogCapture.Start();
        using var h = new StageHarness();
        var tables = Tables();
        tables.Remove("type1.txt");
        h.MainTables(tables);
        h.Stage(h.Data.LoadTypes());
        Assert.Single(h.Data.TypesObj.Types);
        Assert.True(game_Data._isDataComplete);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("Type table 1", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingWardrobeTableStopsTheLoadWithItsName()
    {
        using var h = new StageHarness();
        var tables = Tables();
        tables.Remove(StoryNames.OtherTable);
        h.MainTables(tables);
        h.Stage(h.Data.LoadClothes());
        Assert.False(game_Data._isDataComplete);
        Assert.True(h.Data.loadFailed);
        Assert.Contains("other.txt", h.Data.failureReason, StringComparison.Ordinal);
    }
}
