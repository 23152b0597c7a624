/*
 * Checks how the working data of a story is restored from its tables and from save slot 1:
 * characters, player name, quest objects, choices and outfit. Each test seeds the slot with JSON,
 * calls one or more load or restore methods on the harness's Data, and compares the fields they
 * fill. Several of these methods also write to the database. Such writes arrive some steps later,
 * so the tests wait for them with StepUntil or Settle, while the fields can be read at once.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryData;

public class WorkingDataTests
{
    /// <summary>
    /// The heroine's name field holds several proposals split by a comma. The row without
    /// separators sits in the middle so that a shift of the rows after it would show.
    /// </summary>
    private const string Characters = "500;0;narrator;Рассказчик;Narrator\n560;0;heroine;Лена;Lena,Lenny\n600;10;marco;Марко;Marco\n620;20;julian;Джулиан;Julian\nbroken\n560;0;rosa;Роза;Rosa";

    private static Dictionary<string, string> Tables() => new()
    {
        [StoryNames.CharactersTable] = Characters,
        [StoryNames.QuestObjectsTable] = "brasskey;Key\nletter;Letter\nphoto;Photo",
    };

    /// <summary>
    /// Covers where a relation comes from. Marco gets the stored 7; Julian's stored text is no
    /// number, so he gets 0 and an error is logged, not the 20 from his row; the narrator stays 0
    /// despite a stored 9.
    /// </summary>
    [Fact]
    public void CharactersKeepTheirRowsAndReadRelationsFromTheSlot()
    {
        using var log = LogCapture.Start();
        using var h = new StageHarness("""
            {"Historys": {"Story A": {"SaveSlots": {"Slot1": {"Relations": {
                "narrator": {"Value": 9}, "marco": {"Value": 7}, "julian": {"Value": "lots"}
            }}}}}}
            """);
        h.MainTables(Tables());
        h.Stage(h.Data.LoadCharacters());
        var characters = h.Data.CharactersArray;
        Assert.Equal(6, characters.Length);
        // Rows 0 and 1 are never looked up; a short row keeps its place (its number is the script's character number).
        Assert.Equal([0, 0, 7, 0, 0, 0], characters.Select(c => c.Relations));
        Assert.Equal("broken", characters[4].Name);
        Assert.Equal("rosa", characters[5].Key);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("julian", StringComparison.Ordinal));
        Assert.True(game_Data._isDataComplete);
    }

    /// <summary>
    /// These names contain quotes, braces, a line break and non-ASCII letters. The second is itself
    /// valid JSON, so it would come back as an object if it were stored without being encoded as a
    /// string.
    /// </summary>
    [Theory]
    [InlineData("Anna \"the bold\" {x}\nsecond line")]
    [InlineData("{\"name\": 1}")]
    [InlineData("Zoë, 'quoted'")]
    public void APlayerNameRoundTripsAsText(string name)
    {
        using var h = new StageHarness();
        h.MainTables(Tables());
        h.Stage(h.Data.LoadCharacters());
        h.Run.Game.StartRoutine(h.Run.Game.SaveSeriesText(0, 1, 1, CloudKeys.PlayerNameKey, name));
        h.Settle();
        Assert.Equal(name, h.Run.Text(h.SlotPath("Heroes/Hero1/PlayerName")));
        // The snapshot is renewed after the write so that the load below has the new name to read.
        h.Run.TakeSnapshot();
        h.Stage(h.Data.LoadPlayerName());
        Assert.Equal(name, h.Data.PlayerName);
    }

    [Fact]
    public void AnOlderNameMovesToTheHeroSection()
    {
        using var h = new StageHarness("""{"Historys": {"Story A": {"SaveSlots": {"Slot1": {"PlayerName": "Old \"name\""}}}}}""");
        h.MainTables(Tables());
        h.Stage(h.Data.LoadCharacters());
        h.Stage(h.Data.LoadPlayerName());
        Assert.Equal("Old \"name\"", h.Data.PlayerName);
        // The old node disappearing is the signal to wait for. The next line reads the new node
        // without waiting, so the name must already be stored there by the time the old one is
        // gone.
        h.Run.StepUntil(() => h.Run.Json(h.SlotPath("PlayerName")) == null);
        Assert.Equal("Old \"name\"", h.Run.Text(h.SlotPath("Heroes/Hero1/PlayerName")));
    }

    /// <summary>
    /// The fallback is taken from the characters table, so LoadCharacters has to run before
    /// LoadPlayerName. From Lena,Lenny only the part before the comma is used.
    /// </summary>
    [Fact]
    public void WithoutAStoredNameTheHeroinesFirstProposalIsUsedAndWritten()
    {
        using var h = new StageHarness();
        h.MainTables(Tables());
        h.Stage(h.Data.LoadCharacters());
        h.Stage(h.Data.LoadPlayerName());
        Assert.Equal("Lena", h.Data.PlayerName);
        h.Run.StepUntil(() => h.Run.Text(h.SlotPath("Heroes/Hero1/PlayerName")) == "Lena");
    }

    /// <summary>
    /// Only the number 1 switches an object on; the text "1" stored for the photo leaves it off.
    /// LoadQuestObjects finishes within the call, so it needs no Stage.
    /// </summary>
    [Fact]
    public void QuestObjectsAreOnOnlyForAStoredOne()
    {
        using var h = new StageHarness("""{"Historys": {"Story A": {"SaveSlots": {"Slot1": {"QuestObjects": {"brasskey": 1, "letter": 0, "photo": "1"}}}}}}""");
        h.MainTables(Tables());
        h.Data.LoadQuestObjects();
        Assert.Equal([true, false, false], h.Data.QuestObjectsArray.Select(q => q.IsOn));
        Assert.Equal("letter", h.Data.QuestObjectsArray[1].Key);
    }

    /// <summary>
    /// Choice numbers run on from one episode to the next: Seria1 holds 0 to 2, so Seria2 starts at
    /// 3 and its leftover 0 and 1 are ignored. Seria3 comes after the current episode and is left
    /// out.
    /// </summary>
    [Fact]
    public void ChoicesAreNumberedOverTheWholeStoryUpToTheCurrentEpisode()
    {
        using var h = new StageHarness("""
            {"Historys": {"Story A": {"SaveSlots": {"Slot1": {"Choices": {
                "Season1": {
                    "Seria1": {"0": "S1_1", "1": "S2_2", "2": "S3_1"},
                    "Seria2": {"3": "S4_2", "4": "S5_1", "0": "stale", "1": "stale"},
                    "Seria3": {"5": "later"}
                }
            }}}}}}
            """, season: 1, episode: 2, released: [3, 2]);
        h.Data.RestoreChoices();
        Assert.Equal(["S1_1", "S2_2", "S3_1", "S4_2", "S5_1"], h.Data.ChoiceSelected);
    }

    [Fact]
    public void TheStartOfAStorySetsAndWritesTheStartLook()
    {
        using var h = new StageHarness();
        // A value other than 1 makes the reset to hero 1 visible.
        game_Data.CurrentHero = 3;
        h.Data.RestoreOutfit();
        Assert.Equal((0, 0, 0, 0, -1), (h.Data.CurrentType, h.Data.CurrentTypeMakeup, h.Data.CurrentHair, h.Data.CurrentDress, h.Data.CurrentBead));
        Assert.Equal(1, game_Data.CurrentHero);
        h.Run.StepUntil(() => h.Run.Json(h.SlotPath("Heroes/Hero1/SavedOutfit/Dress")) == "0");
        Assert.Equal("-1", h.Run.Json(h.SlotPath("Heroes/Hero1/Beads")));
        Assert.Equal("1", h.Run.Json(h.SlotPath("Heroes/Hero")));
    }

    /// <summary>
    /// Each row has progress in just one of season, episode and scene, which shows that any one of
    /// them is enough to keep the stored look instead of the start look.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5, 1)]
    [InlineData(1, 2, 0, 1)]
    [InlineData(2, 1, 0, 1)]
    public void WithProgressTheLookIsReadBackAndAnUnknownTypeBecomesTheFirst(int season, int episode, int scene, int storedType)
    {
        // Story 1 has two types, so type 1 stays; type 2 would not.
        using var h = new StageHarness("""
            {"Historys": {"Story A": {"SaveSlots": {"Slot1": {"Heroes": {"Hero1": {
                "Type": TYPE, "Makeup": 1, "Hair": 2, "Dress": 3, "Beads": 0
            }}}}}}}
            """.Replace("TYPE", storedType.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), season, episode, scene);
        h.Data.RestoreOutfit();
        Assert.Equal((storedType, 1, 2, 3, 0), (h.Data.CurrentType, h.Data.CurrentTypeMakeup, h.Data.CurrentHair, h.Data.CurrentDress, h.Data.CurrentBead));
    }

    /// <summary>
    /// With two types the valid values are 0 and 1. A stored 2 falls back to 0, the first type, and
    /// not to the nearest valid one; scene 5 keeps this from being treated as the start of the
    /// story.
    /// </summary>
    [Fact]
    public void ATypeBeyondTheStorysTypesIsClampedAndWritten()
    {
        using var h = new StageHarness("""{"Historys": {"Story A": {"SaveSlots": {"Slot1": {"Heroes": {"Hero1": {"Type": 2, "Hair": 1, "Dress": 1, "Makeup": 0, "Beads": 1}}}}}}}""", sceneState: 5);
        h.Data.RestoreOutfit();
        Assert.Equal(0, h.Data.CurrentType);
        h.Run.StepUntil(() => h.Run.Json(h.SlotPath("Heroes/Hero1/Type")) == "0");
    }
}
