/*
 * Checks what is stored when a player leaves the end screen of an episode. Continue raises the end
 * screen's events, to which the fixture's writer responds; the tests run frames until
 * _countDBProcessing is back at zero and compare the stored slot with the in-memory record. The
 * position, cleared progress, stat totals and rating time go out as one update with an empty path,
 * while the reward state is a separate counted write. The record moves on only once that update
 * has succeeded, so a failed one can be sent again from the same position.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;
using static Storyloom.Game.Tests.Core.Writer.WriterFixture;

namespace Storyloom.Game.Tests.Core.Writer;

public class EpisodeEndTests
{
    /// <summary>
    /// A slot part-way through season 1, episode 2. Only Charm has stored stats, so a Courage node
    /// can only come from an episode end being saved.
    /// </summary>
    private const string Slot = """
        {"Historys":{"Moonlit Vows":{"SaveSlots":{"Slot1":{"ChoiceLog":{"3":[1]},"SceneState":7,"Line":55,"EpisodeOpen":true,
          "Season":1,"Seria":2,"Stats":{"Charm":{"Count":3,"CountSeria":1}}}}}},"RatingTime":4}
        """;

    /// <summary>Continue on the end screen, outside date mode: the four events in the end screen's order.</summary>
    private static void Continue(StoryProgressRecord record)
    {
        // The two flags are raised only at the story's last position, and the bonus flag only if
        // the bonus was not taken before.
        if (record.currentSeason == record.maxSeasonCount && record.currentSeries == record.maxSeriesCount)
        {
            EventHub.RaiseEpisodeCompletedFlag(true);
            if (!record.episodeBonusTaken) EventHub.RaiseEpisodeBonusFlag(true);
        }
        EventHub.RaiseEpisodeFinished();
        record.episodeRewardState = 0;
        EventHub.RaiseEpisodeRewardStateChanged(0);
    }

    [Fact]
    public void The_episode_end_is_one_update_read_back_whole()
    {
        using var f = new WriterFixture(Slot);
        game_Data.ratingTime = 4;
        f.Record.sceneState = 7;
        f.Record.episodeFlag = true;
        Continue(f.Record);
        // Two writes are pending as soon as the events return: the episode end and the reward
        // state.
        Assert.Equal(2, game_Data._countDBProcessing);
        f.Run.StepUntil(() => game_Data._countDBProcessing == 0);

        // Totals land under the finished Season1/Seria2 while Seria moves to 3. Charm keeps the
        // seeded "Count":3 because the update touches just its own paths. Line breaks and spaces
        // are stripped as the literal is wrapped for reading.
        Assert.Equal("""
            {"ChoiceLog":0,"EpisodeOpen":false,"Line":0,"RewardState":0,"SceneState":0,"Season":1,"Seria":3,
            "Stats":{"Charm":{"Count":3,"CountSeria":0,"Season1":{"Seria2":3}},"Courage":{"CountSeria":0,"Season1":{"Seria2":5}},
            "Wit":{"CountSeria":0,"Season1":{"Seria2":8}}}}
            """.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal), f.Json(SlotNode));
        Assert.Equal("5", f.Json("RatingTime"));
        Assert.Equal("true", f.Json("RatingVisible"));

        var r = f.Record;
        Assert.Equal((1, 3, 0, false), (r.currentSeason, r.currentSeries, r.sceneState, r.episodeFlag));
        // Just the per-episode counts are cleared; the totals 3, 5 and 8 carry over into the next
        // episode.
        Assert.All(r.stats!, s => Assert.Equal(0, s.countSeria));
        Assert.Equal(new[] { 3, 5, 8 }, r.stats!.Select(s => s.count));
        Assert.Equal(5, game_Data.ratingTime);
        Assert.True(game_Data.RatingVisible);
    }

    /// <summary>
    /// The rows show season 1 ending at episode 3, which leads to season 2, episode 1, and season 2
    /// ending at episode 4, where the position no longer moves.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 3)]
    [InlineData(1, 3, 2, 1)]
    [InlineData(2, 3, 2, 4)]
    [InlineData(2, 4, 2, 4)] // the story's end position stays
    public void The_slot_moves_on_to_the_next_episode(int season, int episode, int nextSeason, int nextEpisode)
    {
        using var f = new WriterFixture();
        f.Record.currentSeason = season;
        f.Record.currentSeries = episode;
        Continue(f.Record);
        f.Run.StepUntil(() => game_Data._countDBProcessing == 0);
        Assert.Equal((nextSeason, nextEpisode), (f.Record.currentSeason, f.Record.currentSeries));
        Assert.Equal(nextSeason.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Json(SlotNode + "/Season"));
        Assert.Equal(nextEpisode.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Json(SlotNode + "/Seria"));
        // The totals go under the episode just finished.
        Assert.Equal("5", f.Json($"{SlotNode}/Stats/Courage/Season{season}/Seria{episode}"));
    }

    /// <summary>
    /// Season 2, episode 4 meets the condition in Continue, so the extra events are raised.
    /// LastEpisode is stored in the slot, BonusTaken on the story.
    /// </summary>
    [Fact]
    public void At_the_end_position_the_finished_and_bonus_flags_are_stored_too()
    {
        using var f = new WriterFixture();
        f.Record.currentSeason = 2;
        f.Record.currentSeries = 4;
        Continue(f.Record);
        f.Settle();
        Assert.Equal("true", f.Json(SlotNode + "/LastEpisode"));
        Assert.Equal("true", f.Json(StoryNode + "/BonusTaken"));
        Assert.True(f.Record.lastEpisodeFlag);
        Assert.True(f.Record.episodeBonusTaken);
    }

    [Fact]
    public void A_failed_update_stores_nothing_keeps_the_record_and_the_next_end_save_sends_it_again()
    {
        using var f = new WriterFixture(Slot);
        game_Data.ratingTime = 4;
        // The empty path picks out the episode-end update; the reward state write still goes
        // through.
        f.Game.interceptRequest = path => path.Segments.Count == 0 ? Task.FromException(new IOException("disk full")) : null;
        using (var logs = LogCapture.Start())
        {
            Continue(f.Record);
            f.Run.StepUntil(() => game_Data._countDBProcessing == 0);
            Assert.Contains(logs.At(LogLevel.Warning), l => l.Contains("Episode end not saved", StringComparison.Ordinal));
        }
        Assert.Equal("2", f.Json(SlotNode + "/Seria"));
        Assert.Equal("55", f.Json(SlotNode + "/Line"));
        Assert.Null(f.Json(SlotNode + "/Stats/Courage"));
        Assert.Equal("4", f.Json("RatingTime"));
        // Position, rating time and episode counts must stay as they were, since the retry is
        // built from them.
        Assert.Equal((1, 2, 4), (f.Record.currentSeason, f.Record.currentSeries, game_Data.ratingTime));
        Assert.Equal(2, f.Record.stats![1].countSeria);

        // The retry gives the same result as a first success: episode 3, Courage 5 under Seria2
        // and a rating time of 5, not 6.
        f.Game.interceptRequest = null;
        Continue(f.Record);
        f.Run.StepUntil(() => game_Data._countDBProcessing == 0);
        Assert.Equal("3", f.Json(SlotNode + "/Seria"));
        Assert.Equal("5", f.Json("RatingTime"));
        Assert.Equal("5", f.Json(SlotNode + "/Stats/Courage/Season1/Seria2"));
        Assert.Equal(0, f.Record.stats![1].countSeria);
    }

    [Fact]
    public void The_end_screen_waits_while_the_update_is_in_flight_even_after_the_writer_is_gone()
    {
        using var f = new WriterFixture();
        var held = new TaskCompletionSource();
        f.Game.interceptRequest = path => path.Segments.Count == 0 ? held.Task : null;
        Continue(f.Record);
        f.Run.StepUntil(() => game_Data._countDBProcessing == 1); // the reward state is stored; the episode end is not
        World.Destroy(f.Writer.SceneObject);
        // The pauses give background work real time to finish, so a count that drops wrongly once
        // the writer is destroyed has a chance to show.
        for (int frame = 0; frame < 20; frame++)
        {
            f.Run.Step();
            Thread.Sleep(2);
        }
        Assert.True(f.Writer.IsDestroyed);
        Assert.Equal(1, game_Data._countDBProcessing);

        f.Game.interceptRequest = null;
        // A failure must release the count just as a success does, and the record stays on episode
        // 2.
        held.SetException(new TimeoutException("lost"));
        f.Run.StepUntil(() => game_Data._countDBProcessing == 0);
        Assert.Equal(2, f.Record.currentSeries);
    }

    [Fact]
    public void A_stat_whose_key_the_database_refuses_is_left_out_and_the_rest_is_saved()
    {
        using var f = new WriterFixture();
        // The stat's key comes from the part before the first semicolon, and the dot in it is not
        // allowed in a database key. Only this stat may be dropped; one bad path must not cost the
        // whole update.
        f.Record.stats![2].name = "Wit.Old;Ум;Wit";
        using var logs = LogCapture.Start();
        Continue(f.Record);
        f.Run.StepUntil(() => game_Data._countDBProcessing == 0);
        Assert.Equal("3", f.Json(SlotNode + "/Seria"));
        Assert.Equal("""{"Charm":{"CountSeria":0,"Season1":{"Seria2":3}},"Courage":{"CountSeria":0,"Season1":{"Seria2":5}}}""", f.Json(SlotNode + "/Stats"));
        Assert.Contains(logs.At(LogLevel.Warning), l => l.Contains("stat key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_position_outside_the_seasons_is_not_saved()
    {
        using var f = new WriterFixture();
        f.Record.currentSeason = 5;
        using var logs = LogCapture.Start();
        // Raised alone, without Continue, because the reward state write would otherwise be
        // counted and create the slot.
        EventHub.RaiseEpisodeFinished();
        Assert.Equal(0, game_Data._countDBProcessing);
        Assert.Null(f.Json(SlotNode));
        Assert.Contains(logs.At(LogLevel.Warning), l => l.Contains("season 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no stats the update must still go out, and no Stats node appears in the slot.
    /// </summary>
    [Fact]
    public void A_story_without_stats_goes_straight_to_the_position()
    {
        using var f = new WriterFixture();
        f.Record.stats = [];
        Continue(f.Record);
        f.Run.StepUntil(() => game_Data._countDBProcessing == 0);
        Assert.Equal("""{"ChoiceLog":0,"EpisodeOpen":false,"Line":0,"RewardState":0,"SceneState":0,"Season":1,"Seria":3}""", f.Json(SlotNode));
    }
}
