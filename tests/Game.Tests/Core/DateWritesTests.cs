/*
 * Covers the routines that write date progress to the cloud and the static counter
 * _countDBProcessing that tracks writes in flight. Starting such a routine raises the counter at
 * once, and completion of its request, good or bad, lowers it during a later step. Tests therefore
 * check the counter right after the start, step the engine until it falls, and then read the
 * Dating node. Some replace requests through interceptRequest with tasks they complete by hand,
 * which fixes the order of completion.
 */
using Core;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core;

public class DateWritesTests
{
    private const string Dating = "Historys/Moonlit Vows/Dating";

    /// <summary>
    /// Picnic has its status before the snapshot is taken; SaveDateStatus writes only for entries
    /// found there.
    /// </summary>
    private static SignedInRun Start()
    {
        var run = SignedInRun.Start("Moonlit Vows");
        run.SeedAndSnapshot("""
            {"Historys":{"Moonlit Vows":{"Dating":{"Statuses":{"Picnic":"Open|Open"},"ChoiceLog":{"12":[0,1]}}}}}
            """);
        run.Game.dateMode = true;
        run.Game.currentDateEntry = new StoryLibraryEntry { entryName = "Picnic" };
        return run;
    }

    [Fact]
    public void Four_counted_writes_in_one_frame_count_four_until_the_last_completes()
    {
        using var run = Start();
        game_Data.BeginCountedWrite(); // two writes of others in flight
        game_Data.BeginCountedWrite();
        var g = run.Game;
        g.StartRoutine(g.SaveDateEntry("Picnic"));
        g.StartRoutine(g.SaveDateSceneState(0));
        g.StartRoutine(g.SaveDateLinePosition(0));
        g.StartRoutine(g.ResetDateChoiceLog(0));
        // No frame has been stepped yet: the two open writes and the four routines are counted as
        // soon as they start, 2 + 4 = 6.
        Assert.Equal(6, game_Data._countDBProcessing);
        Assert.Null(g.lastCloudTask); // counted writes keep their own tasks

        // Waits for 2, not 0, because nothing here ends the two writes begun by hand.
        run.StepUntil(() => game_Data._countDBProcessing == 2);
        Assert.Equal("""{"ChoiceLog":0,"CurrentDate":"Picnic","Line":0,"SceneState":0,"Statuses":{"Picnic":"Open|Open"}}""", run.Json(Dating));
    }

    [Fact]
    public void The_forwarders_write_the_dating_node()
    {
        using var run = Start();
        // Two different numbers, so that swapped targets would be noticed: the index goes to
        // SceneState and the counter to Line.
        run.Game.SaveStoryIndex(31);
        run.Game.SaveStoryCounter(32);
        Assert.Equal(2, game_Data._countDBProcessing);
        run.StepUntil(() => game_Data._countDBProcessing == 0);
        Assert.Equal("31", run.Json(Dating + "/SceneState"));
        Assert.Equal("32", run.Json(Dating + "/Line"));
    }

    [Fact]
    public void A_status_is_only_overwritten_where_the_sign_in_snapshot_holds_one()
    {
        using var run = Start();
        run.Run(run.Game.SaveDateStatus("Passed|Passed"));
        Assert.Equal("\"Passed|Passed\"", run.Json(Dating + "/Statuses/Picnic"));

        // Ball is missing from the snapshot, so the routine ends within its start, counts nothing
        // and creates no node.
        run.Game.currentDateEntry = new StoryLibraryEntry { entryName = "Ball" };
        var routine = run.Game.StartRoutine(run.Game.SaveDateStatus("Open|Open"));
        Assert.True(routine.IsDone);
        Assert.Equal(0, game_Data._countDBProcessing);
        Assert.Null(run.Json(Dating + "/Statuses/Ball"));
    }

    [Fact]
    public void A_reset_of_the_counter_is_not_undone_by_writes_that_complete_later()
    {
        using var run = Start();
        var held = new Dictionary<string, TaskCompletionSource>();
        // Each request is held open under the last key of its path until the test completes it by
        // that name.
        run.Game.interceptRequest = path =>
        {
            var gate = new TaskCompletionSource();
            held[path.LastKey] = gate;
            return gate.Task;
        };
        var g = run.Game;
        g.StartRoutine(g.SaveDateSceneState(5));
        g.StartRoutine(g.SaveDateLinePosition(6));
        Assert.Equal(2, game_Data._countDBProcessing);

        game_Data.ResetCountDBProcessing(); // a play scene starts
        g.StartRoutine(g.SaveDateEntry("Picnic")); // a newer write
        // The count went 2, then 0 by the reset, then 1. If the two older writes still lowered it,
        // it would end at -1 and hide the newer one.
        Assert.Equal(1, game_Data._countDBProcessing);

        held["SceneState"].SetResult();
        // A failed request ends its write just as a successful one does, so one of each is tried.
        held["Line"].SetException(new InvalidOperationException("offline"));
        run.Step(2);
        Assert.Equal(1, game_Data._countDBProcessing); // the newer write still counts

        held["CurrentDate"].SetResult();
        run.Step(2);
        Assert.Equal(0, game_Data._countDBProcessing);
    }

    /// <summary>
    /// A host apart from the game's own object, so that it can be destroyed or hidden while the
    /// game lives on.
    /// </summary>
    private sealed class Host : Storyloom.Engine.Behaviour
    {
    }

    [Theory]
    [InlineData("destroyed", true)]
    [InlineData("destroyed", false)]
    [InlineData("hidden", true)]
    [InlineData("hidden", false)]
    public void A_counted_write_counts_down_once_when_its_request_completes_though_its_host_is_gone(string how, bool succeeds)
    {
        using var run = Start();
        // Continuations don't run inside SetResult or SetException, so the countdown can arrive
        // later and has to be waited for.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        run.Game.interceptRequest = _ => gate.Task;
        var host = new Storyloom.Engine.SceneObject("Writer").AddComponent<Host>();
        var routine = host.StartRoutine(run.Game.SaveDateSceneState(5));
        // Keeps the expected end value at 1, so that counting down twice would show as 0.
        game_Data.BeginCountedWrite(); // another write, still in flight at the end
        Assert.Equal(2, game_Data._countDBProcessing);

        if (how == "destroyed") Storyloom.Engine.World.Destroy(host.SceneObject);
        else host.SceneObject.SetActive(false);
        run.Step(2);
        Assert.True(routine.IsDone);
        // The routine is over with its host, but its request isn't, so the write must still be
        // counted.
        Assert.Equal(2, game_Data._countDBProcessing);

        if (succeeds) gate.SetResult();
        else gate.SetException(new InvalidOperationException("offline"));
        run.StepUntil(() => game_Data._countDBProcessing < 2);
        // The wait stops at the first drop; these extra frames give a wrong second countdown time
        // to appear.
        run.Step(3);

        Assert.Equal(1, game_Data._countDBProcessing);
    }

    /// <summary>
    /// Each row holds the write to make, the key it should reach under the second story's Dating
    /// node, and the JSON expected there.
    /// </summary>
    public static TheoryData<string, string, string> MadeEarlier() => new()
    {
        { "scene state", "SceneState", "7" },
        { "line position", "Line", "7" },
        { "entry", "CurrentDate", "\"Ball\"" },
        { "status", "Statuses/Ball", "\"Passed|Open\"" },
    };

    [Theory]
    [MemberData(nameof(MadeEarlier))]
    public void A_routine_made_earlier_writes_for_the_story_and_entry_current_at_its_start(string write, string key, string json)
    {
        using var run = SignedInRun.Start("Moonlit Vows", "Second Story");
        // The status row needs Ball in the second story's snapshot, or its write would be skipped.
        run.SeedAndSnapshot("""{"Historys":{"Second Story":{"Dating":{"Statuses":{"Ball":"Open|Open"}}}}}""");
        var g = run.Game;
        g.dateMode = true;
        g.currentDateEntry = new StoryLibraryEntry { entryName = "Picnic" };
        // Made while Moonlit Vows and Picnic are current but not started; both change before
        // StartRoutine, so values captured here would send the write to the wrong place.
        var routine = write switch
        {
            "scene state" => g.SaveDateSceneState(7),
            "line position" => g.SaveDateLinePosition(7),
            "entry" => g.SaveDateEntry("Ball"),
            _ => g.SaveDateStatus("Passed|Open"),
        };

        game_Data.CurrentHistory = 2;
        g.currentDateEntry = new StoryLibraryEntry { entryName = "Ball" };
        g.StartRoutine(routine);
        Assert.Equal(1, game_Data._countDBProcessing);
        run.StepUntil(() => game_Data._countDBProcessing == 0);

        Assert.Equal(json, run.Json("Historys/Second Story/Dating/" + key));
        // Nothing at all may land under the story that was current when the routine was made.
        Assert.Null(run.Json("Historys/Moonlit Vows"));
    }
}
