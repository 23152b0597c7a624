/*
 * Tests the parts around the story carousel: the progress label on a cover, the pager that turns
 * pages, the debug switch, the stored audio settings, the building of story records and the switch
 * to the menu scene. Each test that needs a running engine starts its own HeadlessRunner, or a
 * SignedInRun when account data is involved, and moves time on by stepping it. Pager, DebugSwitch
 * and IdleLibrary build the objects under test with as little around them as possible. Several
 * results live in static members of game_Data, Debuger and Preferences, so they are set or read
 * there directly.
 */
using System.Numerics;
using Core;
using Debugers;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.TestSupport;
using UI;

namespace Storyloom.Game.Tests.Menu;

public class CarouselPartsTests
{
    [Theory]
    // season, episode, scene state, released in the season, last-episode flag, expected label
    [InlineData(1, 1, 0, 2, false, null)]                              // nothing played yet
    [InlineData(1, 3, 0, 2, false, CoverLibrary.NotReleasedText)]     // beyond the released episodes, even at the start
    [InlineData(1, 1, 4, 2, false, CoverLibrary.ContinueText)]        // a line into the first episode
    [InlineData(1, 2, 0, 2, false, CoverLibrary.ContinueText)]
    [InlineData(2, 2, 0, 2, true, CoverLibrary.CompletedText)]        // at the end with the flag
    [InlineData(2, 2, 0, 2, false, CoverLibrary.ContinueText)]        // at the end without it
    public void The_progress_label_follows_the_record(int season, int episode, int sceneState, int released, bool last, string? expected)
    {
        // Both seasons have the same number of released episodes, and the story ends at season 2,
        // episode 2. Episode 3 with 2 released is therefore beyond the release, and only (2, 2)
        // can show the completed label, provided the flag is set.
        var record = new StoryProgressRecord
        {
            currentSeason = season, currentSeries = episode, sceneState = sceneState, lastEpisodeFlag = last,
            seriesReady = [released, released], maxSeasonCount = 2, maxSeriesCount = 2,
        };
        Assert.Equal(expected, CoverLibrary.ProgressText(record));
    }

    /// <summary>A pager over a horizontal scroll view with <paramref name="pages"/> pages of 300 units.</summary>
    private static UIElementScroll Pager(int pages)
    {
        var canvas = UIFactory.Canvas("Canvas");
        var scroll = UIFactory.ScrollView(canvas.SceneObject, vertical: false);
        scroll.SceneObject.Rect().Stretch();
        // The owner's cards give the content its width; the scroll view leaves the paging to the pager.
        scroll.Content!.SizeDelta = new Vector2(300 * pages, 0);
        // With free movement and no inertia the scroll view neither pulls the content back nor
        // lets it glide on, so its position comes from the pager alone.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        var points = UIFactory.Object("Points", canvas.SceneObject);
        var dot = UIFactory.Object("Dot", canvas.SceneObject);
        dot.AddComponent<Image>();
        dot.SetActive(false);
        var pager = scroll.SceneObject.AddComponent<UIElementScroll>();
        pager.scrollRect = scroll;
        pager.panelPoints = points;
        pager.dotTemplate = dot;
        // Comes last, once the scroll view, the points panel and the dot template are assigned.
        pager.SetupPages(300, pages);
        return pager;
    }

    [Fact]
    public void A_drag_event_turns_a_page_only_past_the_threshold_and_the_first_page_does_not_turn_right()
    {
        using var run = HeadlessRunner.Start();
        var pager = Pager(3);
        var start = pager.targetX;

        // The threshold is 50 units and must be exceeded: -50 leaves page 0, -51 turns to page 1
        // and moves the target by one page width of 300.
        pager.Swipe(-50);
        Assert.Equal(0, pager.currentPage);
        pager.Swipe(-51);
        Assert.Equal((1, start - 300), (pager.currentPage, pager.targetX));

        // The rest of that gesture turns nothing: the scroll view is off until the move ends.
        pager.Swipe(-200);
        Assert.Equal(1, pager.currentPage);
        // Long enough for the move to end, after which the scroll view takes drags again.
        run.StepSeconds(0.6f);
        Assert.True(pager.scrollRect!.Enabled);
        // The dot of the current page is 45 wide and the others 30, so the middle one marks page
        // 1.
        Assert.Equal(new[] { 30f, 45f, 30f }, pager.dots.Select(d => d.Rect().SizeDelta.X));
        Assert.Equal(start - 300, pager.scrollRect.Content!.SceneObject.Transform.LocalPosition.X, 1);

        pager.Swipe(200);
        run.StepSeconds(0.6f);
        Assert.Equal(0, pager.currentPage);
        // The wait before this swipe matters: during a move it would be ignored anyway, and the
        // test would not show that the first page refuses to turn.
        pager.Swipe(200);
        run.StepSeconds(0.6f);
        Assert.Equal((0, start), (pager.currentPage, pager.targetX));
    }

    /// <summary>
    /// Each wait of 8.2 seconds covers one automatic turn, first from page 0 to 1, then from the
    /// last page back to 0 at the starting position. A pager with a single page has nowhere to go,
    /// and its content must stay in place over a similar time.
    /// </summary>
    [Fact]
    public void The_pager_advances_by_itself_and_comes_back_to_the_first_page()
    {
        using var run = HeadlessRunner.Start();
        var pager = Pager(2);
        var start = pager.targetX;
        run.StepSeconds(8.2f);
        Assert.Equal(1, pager.currentPage);
        run.StepSeconds(8.2f);
        Assert.Equal((0, start), (pager.currentPage, pager.targetX));

        var single = Pager(1);
        run.StepSeconds(8.7f);
        Assert.Equal((0, single.startX), (single.currentPage, single.targetX));
        Assert.Equal(single.startX, single.scrollRect!.Content!.SceneObject.Transform.LocalPosition.X, 1);
    }

    private static Debuger DebugSwitch() => new SceneObject("Debug").AddComponent<Debuger>();

    [Fact]
    public void Seven_taps_flip_the_mode_for_an_allowed_account_and_a_reset_starts_the_count_again()
    {
        using var run = HeadlessRunner.Start();
        var debug = DebugSwitch();
        debug.debugAllowed = true;
        for (var i = 0; i < 6; i++) debug.CountDebugTap(true);
        // Passing false clears the count. Without that, the tap on the next line would be the
        // seventh and would switch the mode on; instead it is the first of a new series, which the
        // six taps below complete.
        debug.CountDebugTap(false);
        debug.CountDebugTap(true);
        Assert.False(Debuger.debugMode);

        for (var i = 0; i < 6; i++) debug.CountDebugTap(true);
        Assert.True(Debuger.debugMode);
        Assert.True(debug.toolsActive);
        Assert.True(Debuger.IsDebugModeSaved());
        Assert.Equal(0, debug.tapCount);

        // The argument has to be true for the mode to change; false leaves it as it is.
        debug.ToggleDebugMode(false);
        Assert.True(Debuger.debugMode);
        debug.ToggleDebugMode(true);
        Assert.False(Debuger.debugMode);
        Assert.False(Debuger.IsDebugModeSaved());
    }

    /// <summary>
    /// The same saved value 1 is loaded twice, first for an allowed account and then for one that
    /// is not. The second load also overwrites the saved value.
    /// </summary>
    [Fact]
    public void A_stored_mode_is_restored_only_for_an_allowed_account_and_switched_off_for_one_that_is_not()
    {
        using var run = HeadlessRunner.Start();
        Preferences.SetInt(Debuger.DebugModePreferenceKey, 1);
        var debug = DebugSwitch();

        debug.debugAllowed = true;
        debug.LoadDebugMode();
        Assert.True(Debuger.debugMode && debug.toolsActive);

        debug.debugAllowed = false;
        debug.LoadDebugMode();
        Assert.False(Debuger.debugMode || debug.toolsActive);
        // The fallback of -1 tells a stored 0 from a missing entry.
        Assert.Equal(0, Preferences.GetInt(Debuger.DebugModePreferenceKey, -1));

        // Taps do not switch it on for an account that may not use the tools.
        debug.ToggleDebugMode(true);
        Assert.False(Debuger.debugMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [InlineData(null)]
    public void The_tester_value_decides_whether_debugging_is_allowed_and_an_absent_one_is_not_written(bool? stored)
    {
        using var run = SignedInRun.Start("Story A");
        var debug = DebugSwitch();
        // Starts with the opposite of the expected result, so the test passes only if the routine
        // really sets the value, also when the tester value is absent.
        debug.debugAllowed = stored != true;
        // Clients cannot write the tester value: the node comes from an administrator's store.
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            using var admin = CloudDatabase.OpenAdmin(folder.FullName);
            // With two dollar signs, single braces are plain JSON and double ones insert a value.
            // The absent case stores another key, so the node exists but has no tester value.
            var json = stored is { } on ? $$"""{"{{CloudKeys.DebugAllowedKey}}":{{(on ? "true" : "false")}}}""" : """{"Rubies":1}""";
            var node = admin.RootReference.Child("u");
            run.Await(node.SetRawJsonValueAsync(json));
            // The snapshot replaces the one from sign-in and is what the routine gets its answer
            // from; the run's own store never receives the value. The administrator's store closes
            // at the end of the try block, before its folder is deleted.
            game_Data.DBSnapshot = run.Await(node.GetValueAsync());
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        run.Run(run.Game.LoadDebugFlagRoutine());
        run.Step(3);

        Assert.Equal(stored == true, debug.debugAllowed);
        Assert.Null(run.Json(CloudKeys.DebugAllowedKey));
        // A message about a refusal would mean that the routine had tried to write the value after
        // all.
        Assert.DoesNotContain(run.Engine.Messages, m => m.Message.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the sound setting exists beforehand, so one call shows both paths: music is missing,
    /// becomes 1 and is saved, while sound keeps its 0.
    /// </summary>
    [Fact]
    public void Audio_switches_default_to_on_and_are_stored_and_a_stored_one_is_kept()
    {
        using var run = HeadlessRunner.Start();
        Preferences.SetInt(game_Data.SoundPreferenceKey, 0);
        game_Data.LoadAudioPrefs();
        Assert.Equal((1, 0), (game_Data.musicOn, game_Data.soundOn));
        Assert.Equal(1, Preferences.GetInt(game_Data.MusicPreferenceKey, -1));
        Assert.Equal(1, Localization.Translator.sourceLanguage);
    }

    /// <summary>A library loader that does not start the run (its first frame never comes).</summary>
    private static LoaderHistoryLibrary IdleLibrary()
    {
        var holder = new SceneObject("Library");
        // The holder is inactive while the component is added, so nothing of the loader can start
        // before it is disabled. Activating the holder afterwards leaves a library that can be
        // used but does not run.
        holder.SetActive(false);
        var library = holder.AddComponent<LoaderHistoryLibrary>();
        library.Enabled = false;
        holder.SetActive(true);
        return library;
    }

    [Fact]
    public void A_story_without_a_name_gets_the_placeholder_record_and_the_others_are_filled_from_their_assets()
    {
        using var run = SignedInRun.Start("Story A", "Story B");
        var library = IdleLibrary();
        var data = new Data.HistoryData { SeasonCount = 2, SeriesReady = [2, 1], SeriesInSeason = [2, 2], MaxSeasonCount = 2, MaxSeriesCount = 2 };
        library.storyData = [data, data];
        // One name for two stories. Both share the same data object, so the missing name is the
        // only difference between the two records.
        library.storyNames = "Harbour";
        library.libraryReady = true;

        run.Game.StartAccountLoadSteps();

        var records = game_Data.HistoriesDataGame!;
        Assert.Equal(("Harbour", 2, 2), (records[0].storyName, records[0].seasonCount, records[0].maxSeriesCount));
        Assert.Equal(new[] { 2, 1 }, records[0].seriesReady);
        // The placeholder has no seasons and a fully transparent font colour, and the failure is
        // logged as an error without stopping the load of the first story.
        Assert.Equal((game_Data.PlaceholderStoryName, 0, 0f), (records[1].storyName, records[1].seasonCount, records[1].fontColor.A));
        Assert.Contains(run.Engine.Messages, m => m.Level == LogLevel.Error && m.Message.StartsWith("Story record could not be built", StringComparison.Ordinal));
    }

    /// <summary>
    /// The switch depends on three conditions. Each is withheld in turn while the other two hold,
    /// so a condition that was no longer checked would let the menu load too early in one of the
    /// three steps.
    /// </summary>
    [Fact]
    public void The_menu_switch_waits_for_every_story_the_account_and_the_banners()
    {
        using var run = SignedInRun.Start("Story A", "Story B");
        // The menu scene is registered with a bare object, so that loading it by its build index
        // works without the real menu.
        Scenes.Register(game_Data.MenuSceneBuildIndex, "Menu", _ => new SceneObject("Menu Thing"));
        var library = IdleLibrary();
        run.Game.storyCountToLoad = 2;
        run.Game.loadedStoryCount = 1;
        game_Data._isDataComplete = true;
        library.eventsReady = true;
        run.Game.menuSwitchRoutine = run.Game.StartRoutine(run.Game.MenuSwitchRoutine());
        run.Step(5);
        Assert.Null(Scenes.GetByBuildIndex(game_Data.MenuSceneBuildIndex));

        run.Game.loadedStoryCount = 2;
        game_Data._isDataComplete = false;
        run.Step(5);
        Assert.Null(Scenes.GetByBuildIndex(game_Data.MenuSceneBuildIndex));

        game_Data._isDataComplete = true;
        library.eventsReady = false;
        run.Step(5);
        Assert.Null(Scenes.GetByBuildIndex(game_Data.MenuSceneBuildIndex));

        library.eventsReady = true;
        run.StepUntil(() => Scenes.GetByBuildIndex(game_Data.MenuSceneBuildIndex) != null);
        Assert.True(run.Game.menuSceneLoaded);
        // No carousel in this menu: the switch waits for its covers and leaves the boot scene in place.
        run.Step(5);
        Assert.NotNull(run.Game.menuSwitchRoutine);
    }
}
