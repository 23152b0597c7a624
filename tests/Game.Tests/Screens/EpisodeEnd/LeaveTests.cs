/*
 * Checks how the player leaves the episode end screen, by continuing or by the exit button. The
 * first class holds a counted write open by hand to see when scene 0 may load, and records the
 * events that continuing raises. The second runs a played episode with the cloud writer present
 * and reads the stored slot back as JSON. A marker object registered as the boot scene shows in
 * both that the load has happened.
 */
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Game.Tests.StoryPlayer;
using UI;

namespace Storyloom.Game.Tests.Screens.EpisodeEnd;

public class EndScreenLeaveTests
{
    /// <summary>
    /// With last set, both position arguments rise from 1 to 2 against limits of 2, which is the
    /// case where continuing also raises the completed flag.
    /// </summary>
    private static PlayRun OpenEnd(bool last = false, bool bonusTaken = false) =>
        EndScreenGrantTests.Open(new EndCase("leave", 2, last ? 2 : 1, last ? 2 : 1, 2, 2, BonusTaken: bonusTaken));

    /// <summary>
    /// Both ways out go through here so that one theory can hold them to the same waiting rule. Any
    /// value other than "continue" presses the exit button.
    /// </summary>
    private static void Leave(PlayRun play, string how)
    {
        if (how == "continue") EndScreenGrantTests.Screen(play).ContinueGame();
        else World.FindByType<ExitGameButton>()!.ButtonExitGame();
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("exit")]
    public void Scene_0_loads_only_after_the_writes_in_flight_complete(string how)
    {
        using var play = OpenEnd();
        Scenes.Register(PlayExit.BootSceneIndex, "Boot", _ => new SceneObject("Boot marker"));
        // Opened by hand and not ended until later, so the pending count cannot reach zero by
        // itself while the frames run.
        var write = game_Data.BeginCountedWrite();
        Leave(play, how);
        play.StepSeconds(2f);
        Assert.Null(World.Find("Boot marker"));
        // The story object must outlive the wait too: it goes only when scene 0 replaces it.
        Assert.NotNull(World.Find("Story"));
        Assert.True(game_Data._countDBProcessing > 0);
        game_Data.EndCountedWrite(write);
        // Loading takes further frames after the last write ends, hence stepping up to a limit
        // instead of asserting at once.
        Assert.True(play.Run.Engine.StepUntil(() => World.Find("Boot marker") != null, 600), "scene 0 never loaded");
        Assert.Null(World.Find("Story"));
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("exit")]
    public void Past_the_bound_the_leave_goes_on_and_names_the_pending_writes(string how)
    {
        using var play = OpenEnd();
        Scenes.Register(PlayExit.BootSceneIndex, "Boot", _ => new SceneObject("Boot marker"));
        // Must be set before leaving. With a bound of 1 s, the check at 0.5 s falls inside the
        // wait and the one at 1.5 s falls past it.
        PlayExit.pendingWritesBound = 1f;
        var write = game_Data.BeginCountedWrite();
        try
        {
            Leave(play, how);
            play.StepSeconds(0.5f);
            Assert.Null(World.Find("Boot marker"));
            play.StepSeconds(1f);
            Assert.NotNull(World.Find("Boot marker"));
            Assert.Contains(play.Logs.At(Storyloom.Engine.LogLevel.Warning), l => l.Contains("pending after 1 s", StringComparison.Ordinal));
        }
        finally
        {
            // The write is still open even when the test passes, so it is ended here to bring the
            // shared counter back down.
            game_Data.EndCountedWrite(write);
        }
    }

    /// <summary>
    /// The order of events matters as well as their presence. On the last episode the completed
    /// flag comes first, then the bonus flag unless the bonus was already taken, then finished and
    /// reward state 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "finished", "state 0" })]
    [InlineData(true, false, new[] { "completed True", "bonus True", "finished", "state 0" })]
    [InlineData(true, true, new[] { "completed True", "finished", "state 0" })]
    public void Continue_records_the_episode_and_reports_the_rating(bool last, bool bonusTaken, string[] expected)
    {
        using var play = OpenEnd(last, bonusTaken);
        Scenes.Register(PlayExit.BootSceneIndex, "Boot", _ => new SceneObject("Boot marker"));
        // One list takes all four events, which is what lets a single comparison check their order
        // across different subscriptions.
        var raised = new List<string>();
        void OnCompleted(bool on) => raised.Add("completed " + on);
        void OnBonus(bool on) => raised.Add("bonus " + on);
        void OnFinished() => raised.Add("finished");
        void OnState(int s) => raised.Add("state " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EventHub.SubscribeEpisodeCompletedFlag(OnCompleted);
        EventHub.SubscribeEpisodeBonusFlag(OnBonus);
        EventHub.SubscribeEpisodeFinished(OnFinished);
        EventHub.SubscribeEpisodeRewardStateChanged(OnState);
        try
        {
            var screen = EndScreenGrantTests.Screen(play);
            screen.ContinueGame();
            // The second call stands for a double press. The expected list holds each event once,
            // so a repeat must raise nothing more.
            screen.ContinueGame();
            Assert.Equal(expected, raised);
            Assert.False(screen.nextButton!.Interactable);
            Assert.True(screen._imageSave!.SceneObject.ActiveSelf);
            Assert.True(screen.loadIndicator!.ActiveSelf);
            Assert.True(play.Run.Engine.StepUntil(() => World.Find("Boot marker") != null, 900), "scene 0 never loaded");
        }
        finally
        {
            // The hub is static, so handlers left subscribed would go on receiving events raised
            // by later tests.
            EventHub.UnsubscribeEpisodeCompletedFlag(OnCompleted);
            EventHub.UnsubscribeEpisodeBonusFlag(OnBonus);
            EventHub.UnsubscribeEpisodeFinished(OnFinished);
            EventHub.UnsubscribeEpisodeRewardStateChanged(OnState);
        }
    }
}

/// <summary>
/// Follows the reward state through the database from 1 on arrival, to 2 after the rewarded ads, to
/// 0 on continuing, and checks that the slot moves on to the next episode.
/// </summary>
public class EndScreenCloudTests
{
    private const string Slot = "Historys/Story A/SaveSlots/Slot1";

    [Fact]
    public void The_slot_holds_the_reward_state_and_Continue_waits_for_the_episode_end_writes()
    {
        using var play = PlayRun.Start(PlayRun.Script(PlayRun.Line("end")), run =>
        {
            run.SeedAndSnapshot("{}");
            var r = run.Record;
            // The slot stands at season 1, episode 2 of 2, with a second season available, so
            // continuing has to roll over into season 2, episode 1.
            r.seasonCount = r.maxSeasonCount = 2;
            r.maxSeriesCount = 2;
            r.seriesInSeason = [2, 2];
            r.currentSeason = 1;
            r.currentSeries = 2;
        });
        new SceneObject("Story Cloud Writer").AddComponent<StoryCloudWriter>();
        Scenes.Register(PlayExit.BootSceneIndex, "Boot", _ => new SceneObject("Boot marker"));
        play.StepSeconds(1.5f);
        // The count must drop to zero before the JSON is read, or the read could come ahead of the
        // write.
        Assert.True(play.Run.Engine.StepUntilWithTasks(() => game_Data._countDBProcessing == 0, 600));
        Assert.Equal("1", play.Run.Json(Slot + "/RewardState"));

        EventHub.RaiseRewardedAdCompleted();
        // Raised twice on purpose: the stored state must read 2 afterwards.
        EventHub.RaiseRewardedAdCompleted();
        Assert.True(play.Run.Engine.StepUntilWithTasks(() => game_Data._countDBProcessing == 0, 600));
        Assert.Equal("2", play.Run.Json(Slot + "/RewardState"));

        EndScreenGrantTests.Screen(play).Rating(4);
        EndScreenGrantTests.Screen(play).ContinueGame();
        // Checked before any frame runs: continuing has already started its writes, and scene 0
        // has to wait for them.
        Assert.True(game_Data._countDBProcessing > 0);
        Assert.Null(World.Find("Boot marker"));
        Assert.True(play.Run.Engine.StepUntilWithTasks(() => World.Find("Boot marker") != null, 900), "scene 0 never loaded");
        Assert.Equal(0, game_Data._countDBProcessing);
        Assert.Equal("0", play.Run.Json(Slot + "/RewardState"));
        // Episode 2 was the season's last, so the position goes from 1/2 to 2/1.
        Assert.Equal("2", play.Run.Json(Slot + "/Season"));
        Assert.Equal("1", play.Run.Json(Slot + "/Seria"));
    }
}
