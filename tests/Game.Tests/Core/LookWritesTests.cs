/*
 * Checks how missing look values of a hero are filled in below a save slot. Start seeds the JSON
 * of one story, a test runs an ensure or save routine of the game, and the stored nodes are
 * compared. A value the slot already holds wins, then the story-level value under Clothes, then
 * the given default; a value found in the slot leads to no write.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core;

public class LookWritesTests
{
    private const string Story = "Historys/Moonlit Vows";
    private const string Hero = Story + "/SaveSlots/Slot1/Heroes/Hero1";

    /// <summary>
    /// The story JSON is spliced in as the value of the story's key, so it must be one complete
    /// object.
    /// </summary>
    private static SignedInRun Start(string storyJson)
    {
        var run = SignedInRun.Start("Moonlit Vows");
        run.SeedAndSnapshot("""{"Historys":{"Moonlit Vows":""" + storyJson + "}}");
        return run;
    }

    /// <summary>
    /// A stored 0 counts as a value and is kept, while a missing value and the text "pearls" both
    /// fall back to -1.
    /// </summary>
    [Theory]
    // story-level look value, default, expected stored beads
    [InlineData("""{"Clothes":{"Beads":3}}""", -1, "3")]
    [InlineData("""{"Clothes":{}}""", -1, "-1")]
    [InlineData("""{"Clothes":{"Beads":"pearls"}}""", -1, "-1")]
    [InlineData("""{"Clothes":{"Beads":0}}""", -1, "0")]
    public void Ensure_takes_the_story_level_value_else_the_default(string storyJson, int fallback, string expected)
    {
        using var run = Start(storyJson);
        run.Run(run.Game.EnsureHeroValue(0, 1, 1, CloudKeys.BeadsKey, fallback));
        Assert.Equal(expected, run.Json(Hero + "/Beads"));
    }

    [Fact]
    public void Ensure_writes_nothing_for_a_value_the_slot_holds_and_ends_a_frame_later()
    {
        using var run = Start("""{"Clothes":{"Hair":2},"SaveSlots":{"Slot1":{"Heroes":{"Hero1":{"Hair":5}}}}}""");
        var routine = run.Game.StartRoutine(run.Game.EnsureHeroValue(0, 1, 1, CloudKeys.HairKey, 0));
        // No request goes out, yet the routine stays pending until one frame has passed.
        Assert.False(routine.IsDone);
        Assert.Null(run.Game.lastCloudTask);
        run.Step();
        Assert.True(routine.IsDone);
        Assert.Equal("5", run.Json(Hero + "/Hair"));
    }

    [Fact]
    public void The_second_outfit_is_ensured_from_its_own_places()
    {
        // The two dresses differ, 9 and 6, so that the result shows which place was read.
        using var run = Start("""{"Clothes":{"Dress":9,"SavedOutfit":{"Dress":6}}}""");
        run.Run(run.Game.EnsureHeroAltValue(0, 1, 1, CloudKeys.DressKey, 0));
        Assert.Equal("6", run.Json(Hero + "/SavedOutfit/Dress"));
        Assert.Null(run.Json(Hero + "/Dress"));
        Assert.Equal("9", run.Json(Story + "/Clothes/Dress")); // story-level values are only read
    }

    [Fact]
    public void Look_defaults_are_ensured_in_order_each_after_the_previous_wait()
    {
        // Dress is already 4 in the slot and so has no log line. Type is taken from the story as
        // 2, and the others get their defaults, -1 for Beads and 0 for the rest.
        using var run = Start("""{"Clothes":{"Type":2},"SaveSlots":{"Slot1":{"Heroes":{"Hero1":{"Dress":4}}}}}""");
        using var log = LogCapture.Start();
        run.Run(run.Game.EnsureHeroDefaults(0, 1, 1));

        var ensured = log.At(LogLevel.Info).Where(l => l.StartsWith("Ensured", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            ["Ensured Hair = 0", "Ensured Beads = -1", "Ensured Type = 2", "Ensured Makeup = 0",
             "Ensured SavedOutfit/Hair = 0", "Ensured SavedOutfit/Dress = 0"],
            ensured);
        Assert.Equal("""{"Beads":-1,"Dress":4,"Hair":0,"Makeup":0,"SavedOutfit":{"Dress":0,"Hair":0},"Type":2}""", run.Json(Hero));
    }

    [Fact]
    public void Checked_second_outfit_write_is_skipped_when_the_plain_value_exists()
    {
        using var run = Start("""{"SaveSlots":{"Slot1":{"Heroes":{"Hero1":{"Hair":5}}}}}""");
        // The check looks at the plain key, not at the one it writes: Hair is 5 there, so the
        // routine ends at once, while the missing Dress lets the 0 be written under SavedOutfit.
        var routine = run.Game.StartRoutine(run.Game.SaveSeriesValueChecked(0, 1, 1, CloudKeys.HairKey, 0));
        Assert.True(routine.IsDone);
        run.Run(run.Game.SaveSeriesValueChecked(0, 1, 1, CloudKeys.DressKey, 0));
        Assert.Null(run.Json(Hero + "/SavedOutfit/Hair"));
        Assert.Equal("0", run.Json(Hero + "/SavedOutfit/Dress"));
    }
}
