/*
 * Drives whole play sessions through the real boot scene: a test starts a SignInBoot, steps it
 * until the play scene or the menu is up, then checks both the live controls and the account data
 * in the database. Each launch is arranged in the beforeScene callback, which registers the scenes
 * and, for a play launch, prepares a PlayStart before any scene runs. The helpers share the static
 * game_Data, so the account node can be used only once sign-in has set the UID. Waits work by
 * stepping the engine, because reads, writes and scene loads finish while frames go by.
 */
using System.Text.Json;
using Core;
using GameLogic;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Game.Tests.SignIn;
using Storyloom.Game.Tests.StoryData;
using Storyloom.Game.Tests.TestSupport;
using Storyloom.SceneBuilders;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>
/// Episodes reached the way a player reaches them: the boot scene signs in and loads the account, then the story
/// loader opens the play scene with the built bundles; the driver taps only while the tap lock is open.
/// </summary>
public class LaunchPlayTests
{
    /// <summary>
    /// Built anew on each use, so it follows the account signed in at that moment; using it before
    /// sign-in would pass a null UID to Child.
    /// </summary>
    private static DatabaseReference Node => CloudApp.Database.RootReference.Child(game_Data.UID!);

    /// <summary>
    /// Gives the stored value as raw JSON text, so a stored number 300 comes back as "300" without
    /// inner quotes, while a stored string would carry its quotes.
    /// </summary>
    private static string? Json(SignInBoot boot, string path)
    {
        var read = Node.Child(path).GetValueAsync();
        // The read completes only while the boot is stepped; asking for Result straight away could
        // block the thread that has to do the stepping.
        boot.Until(() => read.IsCompleted, "read " + path);
        return read.Result.GetRawJsonValue();
    }

    /// <summary>
    /// Returns the play scene's control, or fails the test with the loader's own reason. Call it
    /// after a launch or after OpenStoryLoader.
    /// </summary>
    private static ScenarioControl UntilPlaying(SignInBoot boot)
    {
        // A failed load also ends the wait, so the next assertion can report failureReason instead
        // of a bare timeout. HasInstance is tested first because the loader may not exist yet.
        boot.Until(() => World.FindByType<ScenarioControl>() is { } || series_data.HasInstance && series_data.Instance.loadFailed, "the play scene");
        Assert.False(series_data.HasInstance && series_data.Instance.loadFailed, series_data.HasInstance ? series_data.Instance.failureReason : null);
        // Two more frames pass before the control is handed out, so callers read lineIndex after
        // the scene has had time to start.
        boot.Run.Step(2);
        return World.FindByType<ScenarioControl>()!;
    }

    /// <summary>
    /// The mode has to be set before the scene is loaded, since the loader is opened for play by
    /// that static value. Callers choose CurrentHistory first.
    /// </summary>
    private static void OpenStoryLoader()
    {
        game_Data.NumberStatusBundles = series_data.PlayMode;
        Scenes.Load(StoryLoadingSceneBuilder.BuildIndex);
    }

    private static void Tap(SignInBoot boot) => boot.Run.Tap(Screen.Width / 2f, Screen.Height / 2f);

    [Fact]
    public void A_play_launch_on_a_fresh_folder_signs_in_a_new_account_and_reopens_on_the_line_left()
    {
        // Declared before the boot and so disposed after it: the content stays available for as
        // long as the engine can ask for it.
        using var content = new SamplePackServer();
        // No language stored, nobody remembered, the real chooser in the boot scene.
        using var boot = SignInBoot.Start(null, language: 0, beforeScene: () =>
        {
            Program.RegisterScenes();
            PlayLaunch.Prepare(new PlayStart(1, 1, 2, 1));
        });
        var scenario = UntilPlaying(boot);
        // The boot started with language 0, so both the stored preference and the current language
        // must have been set by the launch.
        Assert.Equal(PlayLaunch.EnglishLanguage, Preferences.GetInt(game_Data.LanguagePreferenceKey, 0));
        Assert.Equal(PlayLaunch.EnglishLanguage, game_Data.currentLang);
        // Passes when there is no chooser at all as well as when one exists but is not asking.
        Assert.False(World.FindByType<UI.AccountChooser>()?.IsAsking ?? false);
        // Story numbers count from 1 but HistoriesDataGame from 0, so story 1 is read at index 0.
        Assert.Equal((1, 1, 2), (game_Data.CurrentHistory, game_Data.HistoriesDataGame![0].currentSeason, game_Data.HistoriesDataGame[0].currentSeries));
        // The new account's creation table was written before play.
        Assert.Equal("300", Json(boot, CloudKeys.RubiesKey));

        var dialogs = scenario.dialogsControl!;
        Assert.True(boot.Run.StepUntil(() => dialogs.TapEnabled, 1200));
        Assert.Equal(0, scenario.lineIndex);
        Tap(boot);
        Assert.True(boot.Run.StepUntil(() => dialogs.TapEnabled, 1200));
        Assert.Equal("Julian", dialogs.shownName);
        Assert.StartsWith("You must be Lena.", dialogs.dialogText!.Text, StringComparison.Ordinal);

        // Options -> Menu leaves to scene 0: the real boot scene signs the remembered account in and loads it again.
        World.FindAllByType<Storyloom.Engine.UI.Button>().Single(b => b.SceneObject.Name == "OptionsButton").OnClick.Invoke();
        // One frame lets the options open before the Menu button is looked up; Single throws
        // unless exactly one button has that name.
        boot.Run.Step();
        World.FindAllByType<Storyloom.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Menu").OnClick.Invoke();
        boot.UntilMenu();
        // The launch request must be gone by now, or the second opening could start from it again
        // instead of from the stored line.
        Assert.Null(game_Data.playStart);
        Assert.Equal(("1", "2", "1"), (Json(boot, "Historys/HarbourLights/SaveSlots/Slot1/Season"), Json(boot, "Historys/HarbourLights/SaveSlots/Slot1/" + CloudKeys.EpisodeKey),
            Json(boot, "Historys/HarbourLights/SaveSlots/Slot1/SceneState")));

        // Play again, as the story's play button does.
        game_Data.CurrentHistory = 1;
        OpenStoryLoader();
        // The scene was loaded again, so the control and its dialogs are looked up anew; the
        // earlier references belong to the scene that was left.
        scenario = UntilPlaying(boot);
        dialogs = scenario.dialogsControl!;
        Assert.Equal(1, scenario.lineIndex);
        Assert.True(boot.Run.StepUntil(() => dialogs.TapEnabled, 1200));
        Assert.Equal("Julian", dialogs.shownName);
    }

    [Theory]
    [InlineData(3, 2)] // LINE is 1-based: line 3 is scene state 2
    [InlineData(1, 0)]
    public void A_play_launch_sets_the_line_as_scene_state(int line, int sceneState)
    {
        using var content = new SamplePackServer();
        using var boot = SignInBoot.Start(null, language: 0, beforeScene: () =>
        {
            Program.RegisterScenes();
            PlayLaunch.Prepare(new PlayStart(2, 1, 1, line));
        });
        var scenario = UntilPlaying(boot);
        Assert.Equal(2, game_Data.CurrentHistory);
        // No tap has been made, so this index is where the launch put play and not a later line.
        Assert.Equal(sceneState, scenario.lineIndex);
    }

    [Fact]
    public void A_play_launch_of_a_story_that_does_not_exist_opens_the_menu_with_an_error()
    {
        // No content server is started here: the launch is expected to end in the menu before any
        // bundle is needed.
        using var boot = SignInBoot.Start(null, language: 0, beforeScene: () =>
        {
            Program.RegisterScenes();
            PlayLaunch.Prepare(new PlayStart(9, 1, 1, 1));
        });
        boot.UntilMenu();
        Assert.Null(game_Data.playStart);
        Assert.Contains(boot.Run.Errors, e => e.Contains("no story 9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_date_reached_through_sign_in_plays_to_its_end_in_date_mode()
    {
        using var content = new SamplePackServer();
        var prompt = new ScriptedAccountPrompt();
        // Holds the account prompt's answer back until the boot has started, so sign-in has to
        // wait for a reply that comes later.
        var held = prompt.Delay();
        using var boot = SignInBoot.Start(prompt, beforeScene: Program.RegisterScenes);
        held.SetResult(AccountPromptResult.Create("Ann"));
        boot.UntilMenu();

        // The date library's set-up: the date's status stored and read, the entry chosen, date mode on.
        var statuses = JsonSerializer.Serialize(new Dictionary<string, string> { ["date1"] = game_Data.FormatDateStatus(DateGame.DatingStatus.NoOpen, DateGame.DatingStatus.NoOpen) });
        var put = Node.Child("Historys/MidnightSonata/Dating/Statuses").SetRawJsonValueAsync(statuses);
        boot.Until(() => put.IsCompleted, "the date status");
        // Read only after the status write has completed, so the snapshot given to game_Data
        // contains date1.
        var snapshot = Node.GetValueAsync();
        boot.Until(() => snapshot.IsCompleted, "the snapshot");
        game_Data.DBSnapshot = SignInBoot.Done(snapshot);
        game_Data.CurrentHistory = 2;
        boot.Game.currentDateEntry = new StoryLibraryEntry { entryName = "date1" };
        boot.Game.LoadDateLibrary("date1");
        boot.Game.dateMode = true;
        boot.Run.Step(5);
        // Taken before the date starts, to be compared at the end with the slot's line after it.
        var slotLine = Json(boot, "Historys/MidnightSonata/SaveSlots/Slot1/SceneState");
        OpenStoryLoader();
        var scenario = UntilPlaying(boot);
        // Capture starts once play is up, so the error check below covers the playing of the date
        // and not its loading.
        using var logs = LogCapture.Start();

        var shown = EpisodePlayTests.PlayToTheEnd(boot.Run, scenario, scenario.endScreen!);

        Assert.True(scenario.endScreen!.ActiveSelf);
        var script = StoryFixtures.PackTable(2, "Dates/date1/script.txt");
        var spoken = shown.Where(s => s.Text.Length > 0).ToList();
        // Lines headed "scene" or "end" have no text to show. The remaining ones must appear in
        // script order with the text of field 11 unchanged.
        Assert.Equal(script.Where(f => f[0] is not ("scene" or "end")).Select(f => f[11]), spoken.Select(s => s.Text));
        Assert.Equal(["", "Adrian", "Clara", "Adrian", "Clara"], spoken.Select(s => s.Name));
        Assert.True(!logs.At(LogLevel.Error).Any(), string.Join(" || ", logs.At(LogLevel.Error)));
        // Writes made during play finish later; reading the nodes before the count is back to zero
        // could return old values.
        boot.Until(() => game_Data._countDBProcessing == 0, "the pending writes");
        Assert.Equal("5", Json(boot, "Historys/MidnightSonata/Dating/SceneState"));
        Assert.Equal("1", Json(boot, "Historys/MidnightSonata/Arts/DatingArts/date1/23"));
        // The slot's own resume line is untouched by the date.
        Assert.Equal(slotLine, Json(boot, "Historys/MidnightSonata/SaveSlots/Slot1/SceneState"));
    }
}
