using System.Text.Json.Nodes;
using Core;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core;

/// <summary>Small user-node snapshots of the story "Moonlit Vows" in the layouts a loader meets, and the
/// helpers the progress tests share.</summary>
internal static class ProgressFixtures
{
    public const string StoryName = "Moonlit Vows ";
    public const string Story = "Historys/Moonlit Vows";
    public const string Slot1 = Story + "/SaveSlots/Slot1";
    public const string Slot2 = Story + "/SaveSlots/Slot2";
    public const string StatList = "Courage;Смелость;Courage\nCharm;Обаяние;Charm\nWisdom;Мудрость;Wisdom\n";

    /// <summary>Values of an older version kept directly under the story node, no slots node.</summary>
    public const string OldLayout = """
        {"Rubies":5,"Historys":{"Moonlit Vows":{
          "RewardState":1,"Season":3,"Seria":2,"SceneState":5,"Line":40,
          "WardrobeOpened":true,"LastEpisode":true,"EpisodeOpen":false,
          "PlayerName":"Ann","Keywords":{"pet":"Rex"},
          "Stats":{"Courage":{"Count":4,"CountSeria":1},"Charm":{"Count":2}}}}}
        """;

    /// <summary>The current layout: slot 2 is current and holds every value.</summary>
    public const string CurrentLayout = """
        {"Historys":{"Moonlit Vows":{"BonusTaken":true,"SaveSlots":{"CurrentSlot":2,
          "Slot1":{"SlotName":"First","Season":1},
          "Slot2":{"SlotName":"Night \"walk\"","RewardState":2,"Season":2,"Seria":4,"SceneState":9,"Line":17,
            "WardrobeOpened":true,"LastEpisode":false,"EpisodeOpen":true,"ChoiceLog":{"12":[0],"40":{"1":1,"2":2}},
            "Counters":[0,1,2],
            "Stats":{"Courage":{"Count":7,"CountSeria":2},"Charm":{"Count":3,"CountSeria":0},"Wisdom":{"Count":1,"CountSeria":1}},
            "Relations":{"Ethan":{"Value":6}},
            "Heroes":{"Hero":1,"Hero1":{"Hair":2,"Dress":1,"Beads":-1,"Type":0,"Makeup":0,"PlayerName":"Ann"}}}},
          "Dating":{"Statuses":{"Date1":"Passed|NoOpen","Date2":"Open|Open"},"CurrentDate":"Date2","SceneState":6,
            "ChoiceLog":{"3":[1]}}}}}
        """;

    /// <summary>Slot 1 with values of the wrong kind.</summary>
    public const string Damaged = """
        {"Historys":{"Moonlit Vows":{"SaveSlots":{"CurrentSlot":1,"Slot1":{"SlotName":"Mine",
          "RewardState":1,"Season":"3","Seria":2.5,"SceneState":4,"WardrobeOpened":"yes","LastEpisode":false,
          "EpisodeOpen":true,"ChoiceLog":"broken","Counters":"x",
          "Stats":{"Courage":{"Count":"lots","CountSeria":1}}}}}}}
        """;

    /// <summary>A signed-in run whose first story record is fresh (as the account load builds it) and whose
    /// stat lists come from <paramref name="statList"/>.</summary>
    public static SignedInRun Start(string snapshot, string statList = StatList)
    {
        var run = SignedInRun.Start(StoryName, "Second Story");
        game_Data.HistoriesDataGame![0] = new StoryProgressRecord { storyName = StoryName };
        run.Game.statListSource = _ => statList;
        run.SeedAndSnapshot(snapshot);
        return run;
    }

    /// <summary>Steps frames until every request has been applied and nothing more is written.</summary>
    public static string Settle(this SignedInRun run)
    {
        string? last = null;
        int calm = 0;
        for (int i = 0; i < 500 && calm < 4; i++)
        {
            string now = run.Await(run.UserNode.GetValueAsync()).GetRawJsonValue() ?? "null";
            calm = now == last ? calm + 1 : 0;
            last = now;
            run.Step(2);
        }
        return last!;
    }

    /// <summary>JSON with object keys in ordinal order, for comparisons that ignore key order.</summary>
    public static string Canon(string? json) => json is null ? "absent" : Canon(JsonNode.Parse(json));

    private static string Canon(JsonNode? node) => node switch
    {
        JsonObject o => "{" + string.Join(",", o.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => System.Text.Json.JsonSerializer.Serialize(p.Key) + ":" + Canon(p.Value))) + "}",
        JsonArray a => "[" + string.Join(",", a.Select(Canon)) + "]",
        null => "null",
        _ => node.ToJsonString(),
    };

    public static void SameJson(string expected, string? actual) => Assert.Equal(Canon(expected), Canon(actual));
}
