/*
 * Checks how semicolon-separated event rows become events, from the shipped table down to single
 * reward cells. `GameEventTable` splits the text into cell rows and, when asked to parse, turns
 * each into an event or an error naming its line. Each event takes its reward from a
 * `GameEventReward` cell and answers whether it is current at a given time. The first test follows
 * the same data through the downloader to its texts and cover sprites.
 */
using Core;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.Content.Events;

/// <summary>The game-event table: the sample pack's, rows that cannot be events, and reward cells.</summary>
public sealed class GameEventTableTests
{
    private static string Texts(string word) => string.Join(";", Enumerable.Range(1, 13).Select(l => word + l));

    [Fact]
    public void The_sample_packs_table_gives_its_five_events_with_rewards_texts_and_covers()
    {
        using var run = HeadlessRunner.Start(resourcesRoot: Resources.DefaultRoot);
        var host = new SceneObject("Host").AddComponent<Host>();
        var downloader = new ContentDownloader();
        downloader.LoadEventTable();
        var events = downloader.eventTableRows;
        Assert.Equal([GameEventType.Info, GameEventType.Pearls, GameEventType.Stuff, GameEventType.Date, GameEventType.Rubies], events.Select(e => e.eventType));
        Assert.DoesNotContain(run.Errors, e => e.Contains("Game-event table", StringComparison.Ordinal));

        var stuff = events[2].reward;
        // Indices count from 0 while the cells count from 1, so a dress index of 2 is written as
        // #3.
        Assert.Equal(("HarbourLights", "blue velvet gown", 2, "gala chignon", 2, "grandmother pearls", 1),
            (stuff.rewardStory, stuff.dressItem, stuff.dressIndex, stuff.hairsItem, stuff.hairsIndex, stuff.beadsItem, stuff.beadsIndex));
        Assert.Equal(("MidnightSonata", "date1", 0), (events[3].reward.rewardStory, events[3].reward.dateItem, events[3].reward.dateIndex));
        Assert.Equal(new DateTime(2026, 12, 1), events[2].startDate);
        Assert.Equal(13, events[0].coverTexts.Count);

        foreach (var type in events.Select(e => e.eventType))
        {
            Assert.Equal(13, downloader.LoadGameEventTexts(type).Count);
        }

        Assert.Empty(downloader.LoadGameEventTexts(GameEventType.Fictitious));

        // A missing file is added at the end to show that it leaves a null in its own place.
        // Sprites therefore stay in step with the events, with six entries for six names.
        host.StartRoutine(downloader.LoadCoverSprites(events.Select(e => e.coverFile).Append("missing.jpg").ToList()));
        Assert.True(run.StepUntil(() => downloader.coversLoaded, 20));
        Assert.Equal(6, downloader.coverSprites.Count);
        Assert.All(downloader.coverSprites.Take(5), Assert.NotNull);
        Assert.Null(downloader.coverSprites[5]);
    }

    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void Bad_rows_are_reported_by_line_and_skipped_and_a_final_empty_line_is_no_row()
    {
        var text = string.Join("\n",
            "1 Dec 2026;31 Dec 2026;Info;;a.jpg;" + Texts("a"),
            "1 Dec 2026;31 Dec 2026;Info",
            "31 Nov 2026;31 Dec 2026;Info;;b.jpg",
            "1 Dec 2026;31 Dec 2026;Stuff;Tale{dress:gown#0};c.jpg",
            "",
            "1 Dec 2026;31 Dec 2026;Party;;d.jpg",
            "1 Jan 2027;2 Jan 2027;Date;Tale{Date:date1#2};e.jpg;" + Texts("e")) + "\r\n";
        var table = new GameEventTable(text, true);
        Assert.Equal(["a.jpg", "e.jpg"], table.eventRows.Select(e => e.coverFile));
        // Rejected lines keep their cell rows, the empty one included; only `eventRows` leaves
        // them out.
        Assert.Equal(7, table.cellRows.Count);
        // Takes the number between "line " and the colon, so changing the start of the error
        // message breaks this test.
        Assert.Equal([2, 3, 4, 5, 6], table.rowErrors.Select(e => int.Parse(e.Split(':')[0]["line ".Length..], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Contains("start at 1", table.rowErrors[2], StringComparison.Ordinal);
        Assert.Equal(1, table.eventRows[1].reward.dateIndex);
    }

    [Fact]
    public void Without_parsing_two_lines_give_two_cell_rows_and_no_events()
    {
        var table = new GameEventTable("a;b\nc;d;e\n", false);
        Assert.Equal(2, table.cellRows.Count);
        Assert.Equal(["c", "d", "e"], table.cellRows[1]);
        Assert.Empty(table.eventRows);
    }

    /// <summary>
    /// The number after # counts from 1 and is stored less one: #3 gives 2, and no number gives 0.
    /// Unknown item kinds such as shoes are passed over, the last of two dresses wins, and surplus
    /// or absent closing braces do no harm. An empty cell is a reward with no story.
    /// </summary>
    [Theory]
    [InlineData("Tale{", "Tale", "", 0)]
    [InlineData("Tale{dress:gown}", "Tale", "gown", 0)]
    [InlineData("Tale{dress:gown#1}", "Tale", "gown", 0)]
    [InlineData("Tale{dress:gown#3}}}", "Tale", "gown", 2)]
    [InlineData("Tale{shoes:boot#3}", "Tale", "", 0)]
    [InlineData("Tale{dress:old#2,dress:new#5}", "Tale", "new", 4)]
    [InlineData("", "", "", 0)]
    public void Reward_cells_name_a_story_and_its_items(string cell, string story, string dress, int index)
    {
        var reward = new GameEventReward(cell, new List<string>());
        Assert.Equal((story, dress, index), (reward.rewardStory, reward.dressItem, reward.dressIndex));
    }

    /// <summary>
    /// In order: no opening brace, no colon, no item name after the colon, and a number that is not
    /// one.
    /// </summary>
    [Theory]
    [InlineData("Tale")]
    [InlineData("Tale{dress}")]
    [InlineData("Tale{hair:}")]
    [InlineData("Tale{dress:gown#x}")]
    public void Malformed_reward_cells_fail(string cell) =>
        Assert.Throws<FormatException>(() => new GameEventReward(cell, new List<string>()));

    [Fact]
    public void An_event_ending_today_is_over_once_today_has_begun()
    {
        // Five cells are enough for a row; the cover texts may be absent. The end date means
        // midnight at its start, so the event is current at 00:00:00 on the 30th and over one
        // second later. The start day is included.
        var row = new GameEventRow("1 Dec 2026;30 Dec 2026;Info;;a.jpg".Split(';'));
        Assert.True(row.IsCurrent(new DateTime(2026, 12, 30)));
        Assert.False(row.IsCurrent(new DateTime(2026, 12, 30, 0, 0, 1)));
        Assert.True(row.IsCurrent(new DateTime(2026, 12, 1)));
    }
}
