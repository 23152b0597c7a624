/*
 * Exercises the library of dates: listing entries, opening or restarting one, finishing it and
 * reading its status. StartDates signs in and selects the first story, a test then calls the game,
 * lets the cloud work settle and compares both the in-memory record and the Dating node. A status
 * is stored as "overall|current", where the second half belongs to the present run. SceneState,
 * Line and ChoiceLog exist once per story and belong to the entry named in CurrentDate, which is
 * Date2 at the start.
 */
using Core;
using DateGame;
using Storyloom.Game.Tests.TestSupport;
using static Storyloom.Game.Tests.Core.ProgressFixtures;

namespace Storyloom.Game.Tests.Core;

public class DateLibraryTests
{
    private const string Dating = Story + "/Dating";

    /// <summary>
    /// Index 0 is the story that CurrentHistory calls 1: the list counts from zero, the current
    /// story from one.
    /// </summary>
    private static StoryProgressRecord Record => game_Data.HistoriesDataGame![0];

    private static SignedInRun StartDates()
    {
        var run = Start(CurrentLayout);
        game_Data.CurrentHistory = 1;
        Record.currentSlot = 2;
        return run;
    }

    /// <summary>
    /// Sets date mode and the current entry before loading, then waits until the started work has
    /// settled, so that callers can assert on the cloud at once.
    /// </summary>
    private static void Open(SignedInRun run, string entry)
    {
        run.Game.dateMode = true;
        run.Game.currentDateEntry = new StoryLibraryEntry { entryName = entry };
        run.Game.LoadDateLibrary(entry);
        run.Settle();
    }

    public static TheoryData<DatingStatus, DatingStatus> AllPairs()
    {
        var pairs = new TheoryData<DatingStatus, DatingStatus>();
        foreach (var a in Enum.GetValues<DatingStatus>())
            foreach (var b in Enum.GetValues<DatingStatus>())
                pairs.Add(a, b);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void A_status_pair_survives_the_round_trip_through_the_cloud(DatingStatus overall, DatingStatus current)
    {
        using var run = StartDates();
        run.Put(Dating + "/Statuses/Date9", System.Text.Json.JsonSerializer.Serialize(game_Data.FormatDateStatus(overall, current)));
        // Statuses are read from the snapshot, so it has to be taken after the Put.
        run.TakeSnapshot();

        Assert.True(game_Data.TryReadDateStatus(0, "Date9", out var readOverall, out var readCurrent));
        Assert.Equal((overall, current), (readOverall, readCurrent));
        // LoadDatingStatus returns only the current half; TryReadDateStatus gives both.
        Assert.Equal(current, game_Data.LoadDatingStatus(0, "Date9"));
    }

    /// <summary>
    /// One part, an unknown name, numbers, three parts and a JSON number are all refused. "1|2"
    /// matters because .NET enum parsing accepts numeric text by default.
    /// </summary>
    [Theory]
    [InlineData("\"Open\"")]
    [InlineData("\"Open|Nope\"")]
    [InlineData("\"1|2\"")]
    [InlineData("\"Open|Open|Open\"")]
    [InlineData("3")]
    public void An_unreadable_status_gives_not_open(string stored)
    {
        using var run = StartDates();
        run.Put(Dating + "/Statuses/Date9", stored);
        run.TakeSnapshot();
        Assert.Equal(DatingStatus.NoOpen, game_Data.LoadDatingStatus(0, "Date9"));
        // An entry with no stored status gives the same answer as one with an unreadable status.
        Assert.Equal(DatingStatus.NoOpen, game_Data.LoadDatingStatus(0, "Absent"));
    }

    /// <summary>
    /// The text won in this run has the form "story:entry". It adds Date3 to the two stored
    /// entries, doesn't list Date2 twice, and is ignored when it names another story.
    /// </summary>
    [Theory]
    [InlineData(null, "Date1,Date2")]
    [InlineData("Moonlit Vows:Date3", "Date1,Date2,Date3")]
    [InlineData("Moonlit Vows :Date2", "Date1,Date2")]
    [InlineData("Second Story:Date3", "Date1,Date2")]
    public void The_entries_are_the_stored_ones_and_the_one_won_in_this_run(string? wonNow, string expected)
    {
        using var run = StartDates();
        run.Game.dateEntriesText = wonNow;
        Assert.Equal(expected, string.Join(",", run.Game.ListDateEntries(0)));
    }

    [Fact]
    public void A_story_without_dates_lists_none()
    {
        using var run = StartDates();
        Assert.Empty(run.Game.ListDateEntries(1));
    }

    [Fact]
    public void Opening_the_entry_played_last_resumes_its_scene_and_choices()
    {
        using var run = StartDates();
        Open(run, "Date2");

        // The scene number 6 and the choice [1] of series 3 come from the stored node, which stays
        // as it was because Date2 is already CurrentDate.
        Assert.Equal(6, Record.dateSceneState);
        Assert.Equal([1], Record.choicesBySeries[3]);
        Assert.Equal("Open|Open", run.Text(Dating + "/Statuses/Date2"));
        Assert.Equal("6", run.Json(Dating + "/SceneState"));
        SameJson("""{"3":[1]}""", run.Json(Dating + "/ChoiceLog"));
    }

    [Fact]
    public void Opening_another_entry_starts_it_afresh()
    {
        using var run = StartDates();
        Open(run, "Date1");

        Assert.Equal(0, Record.dateSceneState);
        // Date1 becomes the current entry with an open run, while its overall half still says
        // Passed. The shared position goes to zero, and a cleared choice log is stored as 0, not
        // as an empty object.
        SameJson("""
            {"Statuses":{"Date1":"Passed|Open","Date2":"Open|Open"},"CurrentDate":"Date1","SceneState":0,"Line":0,"ChoiceLog":0}
            """, run.Json(Dating));
        Assert.Equal(0, game_Data._countDBProcessing);
    }

    [Fact]
    public void Opening_an_entry_without_a_status_changes_nothing()
    {
        using var run = StartDates();
        // The whole node is compared, so a stray change to CurrentDate or to the position would
        // show as well as a new status.
        string before = run.Json(Dating)!;
        Open(run, "Date7");
        Assert.Equal(before, run.Json(Dating));
    }

    [Fact]
    public void Restarting_the_entry_played_last_resets_its_position_and_its_run()
    {
        using var run = StartDates();
        // A scene other than 0 and a different current story make the reset and the switch back to
        // story 1 visible; otherwise the values might already match.
        Record.dateSceneState = 6;
        game_Data.CurrentHistory = 2;
        run.Game.LoadDateLibraryEntry(0, "Date2");
        run.Settle();

        Assert.Equal(1, game_Data.CurrentHistory);
        Assert.Equal("Date2", run.Game.currentDateEntry?.entryName);
        Assert.Equal(0, Record.dateSceneState);
        SameJson("""
            {"Statuses":{"Date1":"Passed|NoOpen","Date2":"Open|NoOpen"},"CurrentDate":"Date2","SceneState":0,"Line":0,"ChoiceLog":0}
            """, run.Json(Dating));
    }

    [Fact]
    public void Restarting_another_entry_resets_only_its_run()
    {
        using var run = StartDates();
        // Date1 isn't CurrentDate, so the shared scene and choices belong to Date2 and must
        // survive; only the current half of Date1 drops to NoOpen.
        run.Game.LoadDateLibraryEntry(0, "Date1");
        run.Settle();
        SameJson("""
            {"Statuses":{"Date1":"Passed|NoOpen","Date2":"Open|Open"},"CurrentDate":"Date2","SceneState":6,"ChoiceLog":{"3":[1]}}
            """, run.Json(Dating));
    }

    [Fact]
    public void The_end_of_an_episode_in_date_mode_finishes_the_entry()
    {
        using var run = StartDates();
        // Starts from a position other than 0, so that the reset at the end of the episode can be
        // seen.
        Record.dateSceneState = 6;
        run.Game.currentDateEntry = new StoryLibraryEntry { entryName = "Date2" };
        run.Game.SaveEndOfSeriesState();
        run.Settle();
        Assert.Equal(0, Record.dateSceneState);
        // Finishing sets both halves of Date2 to Passed and leaves the status of Date1 alone.
        SameJson("""
            {"Statuses":{"Date1":"Passed|NoOpen","Date2":"Passed|Passed"},"CurrentDate":"Date2","SceneState":0,"Line":0,"ChoiceLog":0}
            """, run.Json(Dating));
    }

    /// <summary>
    /// A trailing space in the story name doesn't prevent a match, while an entry that isn't
    /// stored, a story without dates and a name with a dot all answer false.
    /// </summary>
    [Theory]
    [InlineData("Moonlit Vows", "Date1", true)]
    [InlineData("Moonlit Vows ", "Date2", true)]
    [InlineData("Moonlit Vows", "Date3", false)]
    [InlineData("Second Story", "Date1", false)]
    [InlineData("Moonlit Vows", "Date.1", false)]
    public void Has_user_value_tells_whether_an_entry_was_won(string storyName, string entry, bool won)
    {
        using var run = StartDates();
        Assert.Equal(won, game_Data.HasUserValue(storyName, entry));
    }
}
