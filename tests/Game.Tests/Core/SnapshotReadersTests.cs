/*
 * Checks the static readers that pick values out of the sign-in snapshot at story, slot and hero
 * level, and the parsers for the raw JSON text of those values. The reader cases are strings made
 * of a reader name and a key, which Read turns into calls with fixed story, slot and hero numbers.
 * Further tests pin down that later writes stay unseen and that missing or wrongly typed values
 * give defaults.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;
using static Storyloom.Game.Tests.Core.ProgressFixtures;

namespace Storyloom.Game.Tests.Core;

public class SnapshotReadersTests
{
    /// <summary>
    /// The same keys appear at several levels with different values or are missing from one of
    /// them, so a reader that looks at the wrong level gives a wrong answer: PlayerName is Ann in
    /// the story and Bea in the hero, and Season exists only in the story.
    /// </summary>
    private const string Snapshot = """
        {"Historys":{"Moonlit Vows":{"Season":3,"EpisodeOpen":true,"PlayerName":"Ann",
          "Clothes":{"Beads":3,"SavedOutfit":{"Dress":2}},
          "SaveSlots":{"CurrentSlot":2,
            "Slot2":{"SlotName":"Night","Seria":4,"LastEpisode":false,"Relations":{"Ethan":{"Value":6}},
              "Heroes":{"Hero1":{"Hair":5,"PlayerName":"Bea","SavedOutfit":{"Hair":1}},"Hero2":{"Type":2}}}}}}}
        """;

    private static SignedInRun StartReaders()
    {
        var run = Start(Snapshot);
        // ReadStoryInt takes no slot number. It finds the relations in slot 2 through the record's
        // current slot, so this must be set before reading.
        game_Data.HistoriesDataGame![0].currentSlot = 2;
        return run;
    }

    /// <summary>
    /// ReadSeriesBool tells whether the key exists, so LastEpisode gives true although its stored
    /// value is false; ReadSeriesFlag gives the value itself. Text readers return raw JSON with its
    /// quotes, or null when the key is missing or, in the slot, when it exists only at story level.
    /// Names given to ReadStoryInt are trimmed, and one with a dot gives 0 instead of an exception.
    /// </summary>
    public static TheoryData<string, object?> Reads() => new()
    {
        { "HasStoryValue Season", true },
        { "HasStoryValue Seria", false },
        { "ReadStoryValueInt Season", 3 },
        { "ReadStoryValueInt Seria", 0 },
        { "ReadStoryValueBool EpisodeOpen", true },
        { "ReadStoryValueText PlayerName", "\"Ann\"" },
        { "ReadStoryValueText Line", null },
        { "ReadStoryLookInt Beads", 3 },
        { "ReadStoryAltLookInt Dress", 2 },
        { "ReadStoryAltLookInt Hair", 0 },
        { "ReadSeriesBool LastEpisode", true },
        { "ReadSeriesBool Season", false },
        { "ReadSeriesText SlotName", "\"Night\"" },
        { "ReadSeriesText Season", null },
        { "ReadSeriesInt Seria", 4 },
        { "ReadSeriesFlag LastEpisode", false },
        { "ReadSeriesFlag EpisodeOpen", false },
        { "ReadSeriesExists Hair", true },
        { "ReadSeriesExists Dress", false },
        { "ReadSlotText PlayerName", "\"Bea\"" },
        { "ReadSlotText Dress", null },
        { "ReadSlotInt Hair", 5 },
        { "ReadSlotInt Type", 0 },
        { "ReadSlotInt2 Type", 2 },
        { "ReadSlotAltExists Hair", true },
        { "ReadSlotAltExists Dress", false },
        { "ReadSlotIntAlt Hair", 1 },
        { "ReadStoryInt Ethan", 6 },
        { "ReadStoryInt  Ethan ", 6 },
        { "ReadStoryInt Mara", 0 },
        { "ReadStoryInt Ma.ra", 0 },
    };

    /// <summary>
    /// ReadSlotInt2 is only a label here: it calls ReadSlotInt for hero 2 instead of hero 1. An
    /// unknown label throws, so a mistyped case cannot pass unnoticed.
    /// </summary>
    private static object? Read(string reader, string key) => reader switch
    {
        "HasStoryValue" => game_Data.HasStoryValue(0, key),
        "ReadStoryValueInt" => game_Data.ReadStoryValueInt(0, key),
        "ReadStoryValueBool" => game_Data.ReadStoryValueBool(0, key),
        "ReadStoryValueText" => game_Data.ReadStoryValueText(0, key),
        "ReadStoryLookInt" => game_Data.ReadStoryLookInt(0, key),
        "ReadStoryAltLookInt" => game_Data.ReadStoryAltLookInt(0, key),
        "ReadSeriesBool" => game_Data.ReadSeriesBool(0, 2, key),
        "ReadSeriesText" => game_Data.ReadSeriesText(0, 2, key),
        "ReadSeriesInt" => game_Data.ReadSeriesInt(0, 2, key),
        "ReadSeriesFlag" => game_Data.ReadSeriesFlag(0, 2, key),
        "ReadSeriesExists" => game_Data.ReadSeriesExists(0, 2, 1, key),
        "ReadSlotText" => game_Data.ReadSlotText(0, 2, 1, key),
        "ReadSlotInt" => game_Data.ReadSlotInt(0, 2, 1, key),
        "ReadSlotInt2" => game_Data.ReadSlotInt(0, 2, 2, key),
        "ReadSlotAltExists" => game_Data.ReadSlotAltExists(0, 2, 1, key),
        "ReadSlotIntAlt" => game_Data.ReadSlotIntAlt(0, 2, 1, key),
        "ReadStoryInt" => game_Data.ReadStoryInt(0, key),
        _ => throw new ArgumentException(reader),
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Each_reader_reads_its_level_of_the_snapshot(string call, object? expected)
    {
        using var run = StartReaders();
        // Cuts at the first space only, so any further spaces belong to the key. That is how the
        // padded Ethan case reaches the reader with its spaces.
        int space = call.IndexOf(' ', StringComparison.Ordinal);
        Assert.Equal(expected, Read(call[..space], call[(space + 1)..]));
    }

    [Fact]
    public void Readers_see_only_the_sign_in_snapshot()
    {
        using var run = StartReaders();
        // Goes to the store after sign-in. The snapshot still has no season for slot 2, so the
        // readers report it as missing and give 0.
        run.Put(Story + "/SaveSlots/Slot2/Season", "5");
        Assert.False(game_Data.ReadSeriesBool(0, 2, CloudKeys.SeasonKey));
        Assert.Equal(0, game_Data.ReadSeriesInt(0, 2, CloudKeys.SeasonKey));
    }

    /// <summary>
    /// A quoted number, a fraction and a value too large for an int are refused, and the out value
    /// is then 0.
    /// </summary>
    [Theory]
    [InlineData("7", true, 7)]
    [InlineData("-3", true, -3)]
    [InlineData("\"7\"", false, 0)]
    [InlineData("7.5", false, 0)]
    [InlineData("99999999999", false, 0)]
    [InlineData("true", false, 0)]
    [InlineData(null, false, 0)]
    public void Whole_numbers_are_json_numbers(string? raw, bool ok, int value)
    {
        // Tuple items are evaluated from left to right, so parsed is filled before it is read.
        Assert.Equal((ok, value), (game_Data.TryParseInt(raw, out int parsed), parsed));
    }

    [Theory]
    [InlineData("true", true, true)]
    [InlineData("false", true, false)]
    [InlineData("\"true\"", false, false)]
    [InlineData("1", false, false)]
    public void Flags_are_json_booleans(string raw, bool ok, bool value)
    {
        Assert.Equal((ok, value), (game_Data.TryParseFlag(raw, out bool parsed), parsed));
    }

    /// <summary>
    /// Text that is not a JSON string comes back unchanged, and null becomes an empty string.
    /// Escaped quotes and characters inside a JSON string are decoded.
    /// </summary>
    [Theory]
    [InlineData("\"Night \\\"walk\\\"\"", "Night \"walk\"")]
    [InlineData("Slot 2", "Slot 2")]
    [InlineData("\"\\u0421\\u043b\\u043e\\u0442\"", "Слот")]
    [InlineData(null, "")]
    public void A_slot_name_is_decoded_when_it_is_a_json_string(string? name, string shown)
    {
        Assert.Equal(shown, game_Data.DecodeSlotName(name));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_gives_the_default_with_a_warning()
    {
        using var run = Start("""{"Historys":{"Moonlit Vows":{"Season":"three"}}}""");
        using var log = LogCapture.Start();
        Assert.Equal(0, game_Data.ReadStoryValueInt(0, CloudKeys.SeasonKey));
        Assert.False(game_Data.ReadStoryValueBool(0, CloudKeys.SeasonKey));
        // One warning for each of the two reads, both naming the key. The wrong type never
        // surfaces as an exception.
        Assert.Equal(2, log.At(LogLevel.Warning).Count(l => l.Contains("Season", StringComparison.Ordinal)));
    }

    [Fact]
    public void Readers_without_a_snapshot_or_story_give_defaults()
    {
        using var run = Start("{}");
        // Cleared after the start, so that the readers face a missing snapshot. The story index 7
        // in the second read must not throw either.
        game_Data.DBSnapshot = null;
        Assert.False(game_Data.HasStoryValue(0, CloudKeys.SeasonKey));
        Assert.Equal(0, game_Data.ReadSeriesInt(7, 1, CloudKeys.SeasonKey));
        Assert.Null(game_Data.ReadSlotText(0, 1, 1, CloudKeys.PlayerNameKey));
    }
}
