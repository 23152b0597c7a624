/*
 * Covers preparing new stories and moving an old player's data to the current layout. The first
 * tests run InitStoryRoutine for one or several stories and check the stored defaults, the records
 * and loadedStoryCount. The last one loads a player from the old layout, closes the database and
 * reads the result back through the admin tool's export.
 */
using System.Text.Json.Nodes;
using Core;
using Storyloom.CloudAdmin;
using Storyloom.Game.Tests.TestSupport;
using static Storyloom.Game.Tests.Core.ProgressFixtures;

namespace Storyloom.Game.Tests.Core;

public class StoryInitTests
{
    private static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private static SignedInRun StartStories(params string[] names)
    {
        var run = SignedInRun.Start(names);
        // Fresh records, so nothing in memory hides what the routine itself sets.
        for (int i = 0; i < names.Length; i++) game_Data.HistoriesDataGame![i] = new StoryProgressRecord { storyName = names[i] };
        // Stat names come one to a line. The final line break must not produce a third, empty
        // stat.
        run.Game.statListSource = _ => "Courage\nCharm\n";
        return run;
    }

    [Fact]
    public void Three_new_stories_are_prepared_side_by_side_and_counted_once_each()
    {
        // The space at the end of the second name is deliberate: the story is stored under the
        // trimmed name, as the loop below expects.
        using var run = StartStories("Harbour", "Masquerade ", "Orchard");
        run.SeedAndSnapshot("{}");
        var routines = Enumerable.Range(0, 3).Select(i => run.Game.StartRoutine(run.Game.InitStoryRoutine(i))).ToList();
        run.StepUntil(() => routines.All(r => r.IsDone));

        Assert.Equal(3, run.Game.loadedStoryCount);
        run.Settle();
        // Checked again after settling, so a late second count of a story would show.
        Assert.Equal(3, run.Game.loadedStoryCount);
        foreach (var (name, record) in new[] { "Harbour", "Masquerade", "Orchard" }.Zip(game_Data.HistoriesDataGame!))
        {
            // A new hero starts with Beads at -1 while the other looks start at 0. The slot name
            // is put in afterwards as a quoted JSON literal.
            SameJson("""
                {"SaveSlots":{"CurrentSlot":1,"Slot1":{"SlotName":@SLOT1@,"RewardState":0,
                  "Season":1,"Seria":1,"SceneState":0,"WardrobeOpened":false,"LastEpisode":false,"EpisodeOpen":true,"ChoiceLog":0,
                  "Heroes":{"Hero":1,"Hero1":{"Hair":0,"Dress":0,"Beads":-1,"Type":0,"Makeup":0,"SavedOutfit":{"Hair":0,"Dress":0}}},
                  "Stats":{"Courage":{"Count":0,"CountSeria":0},"Charm":{"Count":0,"CountSeria":0}}}}}
                """.Replace("@SLOT1@", Quoted(game_Data.DefaultSlotName(1)), StringComparison.Ordinal), run.Json("Historys/" + name));
            Assert.Equal((1, 1, 1, 0, true), (record.currentSeason, record.currentSeries, record.currentSlot, record.sceneState, record.episodeFlag));
            Assert.True(record.statsLoaded);
        }
    }

    /// <summary>
    /// Harbour is already stored with slot 2 current. It must keep exactly that, and only Orchard
    /// is counted.
    /// </summary>
    [Fact]
    public void A_story_missing_from_an_existing_account_is_prepared_without_touching_the_others()
    {
        using var run = StartStories("Harbour", "Orchard");
        run.SeedAndSnapshot("""{"Rubies":3,"Historys":{"Harbour":{"SaveSlots":{"CurrentSlot":2}}}}""");
        run.Run(run.Game.InitStoryRoutine(1));
        run.Settle();
        Assert.Equal(1, run.Game.loadedStoryCount);
        Assert.Equal("""{"CurrentSlot":2}""", run.Json("Historys/Harbour/SaveSlots"));
        Assert.Equal("-1", run.Json("Historys/Orchard/SaveSlots/Slot1/Heroes/Hero1/Beads"));
    }

    [Fact]
    public void The_export_of_a_player_loaded_from_the_old_layout_shows_the_current_layout()
    {
        using var run = Start(OldLayout);
        var story = run.Game.StartRoutine(run.Game.LoadStoryRoutine(0, 1));
        var stats = run.Game.StartRoutine(run.Game.LoadStoryStats(0, 1, true));
        // Both routines are stepped together, since the story and its stats are loaded by separate
        // ones.
        run.StepUntil(() => story.IsDone && stats.IsDone);
        run.Settle();
        run.Database.Dispose(); // the game has closed its database: the store is free for the tool

        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = AdminTool.Run(["--data", run.Engine.DataFolder, "export", run.UserId], output, errors);

        Assert.Equal(0, code);
        var node = JsonNode.Parse(output.ToString())!;
        var storyNode = node["Historys"]!["Moonlit Vows"]!.AsObject();
        // Nothing may be left directly under the story: the old values have to turn up inside
        // Slot1, while Rubies stays outside the stories.
        Assert.Equal(["SaveSlots"], storyNode.Select(p => p.Key));
        var slot = storyNode["SaveSlots"]!["Slot1"]!;
        Assert.Equal((3, 2, 5, 40), ((int)slot["Season"]!, (int)slot["Seria"]!, (int)slot["SceneState"]!, (int)slot["Line"]!));
        Assert.Equal("Ann", (string)slot["Heroes"]!["Hero1"]!["PlayerName"]!);
        Assert.Equal(4, (int)slot["Stats"]!["Courage"]!["Count"]!);
        Assert.Equal("Rex", (string)slot["Keywords"]!["pet"]!);
        Assert.Equal(5, (int)node["Rubies"]!);
    }
}
