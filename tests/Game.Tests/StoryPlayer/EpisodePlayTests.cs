using System.Text.Json;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Game.Tests.StoryData;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>
/// Episodes of the sample pack played end to end: the story loader fetches the built bundles from the embedded
/// content server and opens the play scene, and a driver taps only while the tap lock is open.
/// </summary>
public class EpisodePlayTests
{

    /// <summary>A signed-in run with the pack's story records, the game's scenes and a stand-in boot scene.</summary>
    private static SignedInRun StartRun(string snapshot) => StoryFixtures.StartPackRun(snapshot);

    /// <summary>Taps through the episode; returns each shown panel as (name plate, text).</summary>
    internal static List<(string Name, string Text)> PlayToTheEnd(HeadlessRunner engine, ScenarioControl scenario, SceneObject endScreen)
    {
        var dialogs = scenario.dialogsControl!;
        var shown = new List<(string, string)>();
        for (int taps = 0; taps < 100 && !endScreen.ActiveSelf; taps++)
        {
            engine.StepUntil(() => dialogs.TapEnabled || endScreen.ActiveSelf, 1200);
            if (endScreen.ActiveSelf) break;
            shown.Add((dialogs.shownName, dialogs.dialogText!.Text));
            engine.Tap(Screen.Width / 2f, Screen.Height / 2f);
            engine.StepSeconds(0.45f);
        }
        engine.StepUntil(() => endScreen.ActiveSelf, 300);
        return shown;
    }

    [Fact]
    public void A_date_plays_from_its_first_line_to_the_end_in_date_mode()
    {
        using var content = new SamplePackServer();
        var snapshot = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["Historys"] = new Dictionary<string, object>
            {
                ["MidnightSonata"] = new Dictionary<string, object>
                {
                    ["Dating"] = new Dictionary<string, object> { ["Statuses"] = new Dictionary<string, string> { ["date1"] = game_Data.FormatDateStatus(DateGame.DatingStatus.NoOpen, DateGame.DatingStatus.NoOpen) } },
                },
            },
        });
        using var run = StartRun(snapshot);
        game_Data.CurrentHistory = 2;
        run.Game.currentDateEntry = new StoryLibraryEntry { entryName = "date1" };
        run.Game.LoadDateLibrary("date1");
        run.Game.dateMode = true;
        run.Step(5);
        game_Data.NumberStatusBundles = series_data.PlayMode;
        Scenes.Load(2);
        run.StepUntil(() => World.FindByType<ScenarioControl>() is { } || series_data.HasInstance && series_data.Instance.loadFailed);
        Assert.False(series_data.HasInstance && series_data.Instance.loadFailed, series_data.HasInstance ? series_data.Instance.failureReason : null);
        run.Step(2);
        var scenario = World.FindByType<ScenarioControl>()!;
        var end = scenario.endScreen!;
        // From the first line on (the downloads before may log their own retries).
        using var logs = LogCapture.Start();

        var shown = PlayToTheEnd(run.Engine, scenario, end);

        Assert.True(end.ActiveSelf);
        // Every spoken line, in order, with its plate (none for narration) and its English text.
        var script = StoryFixtures.PackTable(2, "Dates/date1/script.txt");
        var spoken = script.Where(f => f[0] is not ("scene" or "end")).Select(f => f[11]).ToList();
        Assert.Equal(spoken, shown.Where(s => s.Text.Length > 0).Select(s => s.Text).ToList());
        Assert.Equal(["", "Adrian", "Clara", "Adrian", "Clara"], shown.Where(s => s.Text.Length > 0).Select(s => s.Name).ToList());
        Assert.True(!logs.At(LogLevel.Error).Any(), string.Join(" || ", logs.At(LogLevel.Error)));

        // The resume line (the last line shown) and the scene picture are stored under the date's node.
        run.StepUntil(() => game_Data._countDBProcessing == 0);
        Assert.Equal("5", run.Json("Historys/MidnightSonata/Dating/SceneState"));
        Assert.Equal("1", run.Json("Historys/MidnightSonata/Arts/DatingArts/date1/23"));
        Assert.Null(run.Json("Historys/MidnightSonata/SaveSlots/Slot1/SceneState"));
    }

    private static ScenarioControl OpenEpisode(SignedInRun run)
    {
        game_Data.NumberStatusBundles = series_data.PlayMode;
        Scenes.Load(2);
        run.StepUntil(() => World.FindByType<ScenarioControl>() is { } || series_data.HasInstance && series_data.Instance.loadFailed);
        Assert.False(series_data.HasInstance && series_data.Instance.loadFailed, series_data.HasInstance ? series_data.Instance.failureReason : null);
        run.Step(2);
        return World.FindByType<ScenarioControl>()!;
    }

    [Fact]
    public void An_episode_left_on_a_line_opens_on_it_again()
    {
        using var content = new SamplePackServer();
        using var run = StartRun("{}");
        game_Data.CurrentHistory = 1;
        var record = run.Record;
        record.currentSeason = 1;
        record.currentSeries = 2;

        var scenario = OpenEpisode(run);
        var dialogs = scenario.dialogsControl!;
        Assert.True(run.Engine.StepUntil(() => dialogs.TapEnabled, 1200));
        Assert.Equal(0, scenario.lineIndex);
        run.Engine.Tap(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(run.Engine.StepUntil(() => dialogs.TapEnabled, 1200));
        Assert.Equal("Julian", dialogs.shownName);
        Assert.StartsWith("You must be Lena.", dialogs.dialogText!.Text, StringComparison.Ordinal);

        // Back to the menu by the options menu, as a player would.
        World.FindAllByType<Storyloom.Engine.UI.Button>().Single(b => b.SceneObject.Name == "OptionsButton").OnClick.Invoke();
        run.Step();
        World.FindAllByType<Storyloom.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Menu").OnClick.Invoke();
        run.StepUntil(() => Scenes.ActiveScene?.BuildIndex == 0);
        Assert.False(series_data.HasInstance);

        // The boot scene's account load reads the story's progress again from a fresh snapshot.
        run.TakeSnapshot();
        run.Run(run.Game.LoadStoryRoutine(0, record.currentSlot));
        Assert.Equal(1, run.Record.sceneState);

        scenario = OpenEpisode(run);
        dialogs = scenario.dialogsControl!;
        Assert.Equal(1, scenario.lineIndex);
        Assert.True(run.Engine.StepUntil(() => dialogs.TapEnabled, 1200));
        Assert.Equal("Julian", dialogs.shownName);
    }
}
