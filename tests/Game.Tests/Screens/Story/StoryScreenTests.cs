/*
 * Checks the menu's story screens: labels, locks, texts, side buttons, and the path from pressing
 * play to the story-loading scene. StoryScreens prepares a signed-in run, lets the test change
 * records, then builds one screen per story. On a locked episode, play sends a key flying for
 * about a second, stores the unlock, and only after that write spends the key and loads the scene.
 * Tests stop that path at different points by stepping time or by holding or failing the unlock
 * write. Screens are indexed from 0, while story numbers start at 1.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.TestSupport;
using Storyloom.SceneBuilders;
using UI;

namespace Storyloom.Game.Tests.Screens.Story;

/// <summary>
/// Story screens made from the menu's template on a real local database: one per story, filled as the carousel
/// fills them, the keys counter tagged as the key's start, and a stand-in for the story-loading scene.
/// </summary>
internal sealed class StoryScreens : IDisposable
{
    /// <summary>
    /// Database path of the first story's slot, used to read back what was really stored and not
    /// just what the record in memory says.
    /// </summary>
    public const string Slot1 = "Historys/Story A/SaveSlots/Slot1";
    public const string LoadingMarker = "Story loading marker";

    public SignedInRun Run { get; }
    public List<LoadHistorySave> Screens { get; } = [];
    public LogCapture Logs { get; } = LogCapture.Start();
    public Storyloom.Cloud.MemoryAnalyticsSink Sink { get; } = new();

    public IReadOnlyList<Storyloom.Cloud.AnalyticsEvent> Events => Sink.Events;

    private StoryScreens(SignedInRun run) => Run = run;

    /// <summary>Two stories (each season 1 of 2 seasons of two episodes), <paramref name="setup"/> changes the
    /// records or the account, then the screens are built and filled.</summary>
    public static StoryScreens Start(Action<SignedInRun>? setup = null, int keys = 3)
    {
        // Once this exists it must be disposed. If the setup or the build throws, the caller has
        // nothing to dispose, so the catch below does it.
        var run = SignedInRun.Start("Story A", "Story B");
        try
        {
            foreach (var r in game_Data.HistoriesDataGame!)
            {
                // Defaults for both stories: two seasons with two episodes each, all ready, and
                // the current episode already unlocked.
                r.seasonCount = r.maxSeasonCount = 2;
                r.maxSeriesCount = 2;
                r.seriesInSeason = [2, 2];
                r.seriesReady = [2, 2];
                r.episodeFlag = true;
            }

            game_Data.currentLang = 2;
            Localization.Translator.sourceLanguage = Localization.Translator.targetLanguage = 2;
            // The key count lives in two places, encoded in memory and as plain digits in the
            // database. Both start from the same number so that a later spend can be checked in
            // either.
            game_Data.keys_count = CounterMask.EncodeCounter(keys);
            run.Put(CloudKeys.KeyCountKey, keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Runs after the defaults so that it can override them, and before Build so that the
            // screens are filled from the changed records.
            setup?.Invoke(run);
            var screens = new StoryScreens(run);
            screens.Build();
            return screens;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    private void Build()
    {
        // Replaces the loading scene with a single marker object, so a test can tell that a story
        // was opened without running it.
        Scenes.Register(StoryModeButtons.StoryLoadingSceneIndex, "Story Loading Probe", _ => new SceneObject(LoadingMarker));
        // Events go to the in-memory sink, where tests can read them by name and parameters.
        AnalyticsManager.Analytics = new Storyloom.Cloud.CloudAnalytics(Sink, new byte[32]);
        new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        var canvas = UIFactory.Canvas("Menu Canvas", 10, 0.5f);
        var templates = UIFactory.Object("Templates", canvas.SceneObject);
        templates.Rect().Stretch();
        // The template sits under an inactive parent so that it does not act as a screen itself.
        // Only the copies below, placed on the canvas, are switched on.
        templates.SetActive(false);
        var (template, _) = MenuSceneBuilder.StoryScreenTemplate(templates);
        var counters = CurrencyCounters.TopBar(canvas.SceneObject, 60);
        counters.Keys.SceneObject.Tag = LoadHistorySave.KeyStartTag;
        for (var i = 0; i < game_Data.HistorysCount; i++)
        {
            var copy = World.Instantiate(template, canvas.SceneObject);
            copy.SetActive(true);
            var screen = copy.GetComponent<LoadHistorySave>()!;
            // ShowStory takes the story number, so index 0 shows story 1.
            screen.ShowStory(i + 1);
            Screens.Add(screen);
        }

        Run.Step(2);
    }

    public LoadHistorySave this[int index] => Screens[index];

    /// <summary>
    /// True once the marker scene has loaded, which the tests take as the story having opened.
    /// </summary>
    public bool Loading => World.Find(LoadingMarker) != null;

    /// <summary>
    /// Decodes the count held in memory. The stored count is read separately through Run.Json and
    /// may lag behind this one.
    /// </summary>
    public static int Keys => CounterMask.DecodeCounter(game_Data.keys_count);

    public void StepSeconds(float seconds) => Run.Engine.StepSeconds(seconds);

    /// <summary>
    /// Returns false when the frame limit runs out, so callers have to assert the result.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int frames = 600) => Run.Engine.StepUntilWithTasks(condition, frames);

    public void Dispose()
    {
        Logs.Dispose();
        Run.Dispose();
    }
}

public class StoryScreenTests
{
    /// <summary>
    /// One slot position for the label theory. Ready is the number of released episodes in season
    /// 2, Finished marks the last episode as completed, and Unlocked says whether the episode needs
    /// no key.
    /// </summary>
    public sealed record Standing(string Name, int Season, int Episode, int SceneState, int Ready = 2, bool Finished = false, bool Unlocked = true);

    /// <summary>
    /// The label depends on more than progress. With Ready 0, season 2 reads "Coming soon" and play
    /// is shut, yet restart stays because there is progress to reset. At 2/2, scene 30, only
    /// Finished separates "Completed" from "Continue".
    /// </summary>
    public static TheoryData<Standing, string, bool, bool> Labels => new()
    {
        // standing, label, play usable, restart shown
        { new Standing("fresh story", 1, 1, 0), "Start", true, false },
        { new Standing("into episode 1", 1, 1, 12), "Continue", true, true },
        { new Standing("episode 2, locked", 1, 2, 0, Unlocked: false), "Continue", true, true },
        { new Standing("season 2 not released", 2, 1, 0, Ready: 0), "Coming soon", false, true },
        { new Standing("last episode, finished", 2, 2, 30, Finished: true), "Completed", false, true },
        { new Standing("last episode, not finished", 2, 2, 30), "Continue", true, true },
        // The placeholder record of a story whose progress did not load: nothing to play, no key to spend.
        { new Standing("progress not loaded", 0, 0, 0, Unlocked: false), "Coming soon", false, false },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_play_label_the_lock_and_the_restart_button_follow_the_slot(Standing s, string label, bool playable, bool restart)
    {
        using var screens = StoryScreens.Start(run =>
        {
            // Overrides the defaults before the screens are filled, since the labels are read
            // without any later refresh.
            var r = run.Record;
            (r.currentSeason, r.currentSeries, r.sceneState) = (s.Season, s.Episode, s.SceneState);
            r.seriesReady = [2, s.Ready];
            r.lastEpisodeFlag = s.Finished;
            r.episodeFlag = s.Unlocked;
        });
        var screen = screens[0];
        Assert.Equal(label, screen.buttonPlayText!.Text);
        Assert.Equal(playable, screen.buttonPlayGame!.Interactable);
        Assert.Equal(restart, screen.buttonRestart!.ActiveSelf);
        Assert.Equal(!s.Unlocked, screen.imageLockedSeria!.ActiveSelf);
        // The episode text is current/total, such as "2/2". Season 0 has no episode list to count,
        // so the total there is 0.
        Assert.Equal((s.Season.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Episode + (s.Season >= 1 ? "/2" : "/0")), (screen.numberSeason!.Text, screen.numberSeria!.Text));
    }

    [Fact]
    public void Texts_follow_the_language_and_the_title_picture_the_season()
    {
        using var screens = StoryScreens.Start(run => run.Record.currentSeason = 2);
        var screen = screens[0];
        Assert.StartsWith("Lena returns", screen.description!.Text, StringComparison.Ordinal);
        // The last number in the sprite name follows the language: it is 2 here and 1 after the
        // switch below, while the season stays at 2.
        Assert.Same(Resources.LoadSprite("Titles/story1_2_2"), screen.nameHistory!.Sprite);
        Assert.Equal(1, screen.nameHistory.SceneObject.GetComponent<StoryNumberHolder>()!.currentHistory);
        Assert.Equal(2, screens[1].nameHistory!.SceneObject.GetComponent<StoryNumberHolder>()!.currentHistory);

        game_Data.currentLang = Localization.Translator.targetLanguage = 1;
        // Changing the language fields alone does not show that screens follow them; this event is
        // what asks open screens to refresh.
        EventHub.RaiseRefreshTexts();
        Assert.StartsWith("Лена возвращается", screen.description.Text, StringComparison.Ordinal);
        Assert.Same(Resources.LoadSprite("Titles/story1_2_1"), screen.nameHistory.Sprite);
        Assert.StartsWith("Клара", screens[1].description!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without slotFlag both buttons are shut. With it the gallery opens in either mode, but free
    /// mode keeps the wardrobe shut.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, true)]
    public void Wardrobe_and_gallery_open_once_the_wardrobe_has_run_in_the_slot(bool slotFlag, bool freeMode, bool wardrobe, bool gallery)
    {
        using var screens = StoryScreens.Start(run =>
        {
            run.Record.slotFlag = slotFlag;
            run.Game.freeMode = freeMode;
        });
        var screen = screens[0];
        Assert.Equal((wardrobe, gallery), (screen.buttonGarderob!.Interactable, screen.buttonGallery!.Interactable));
        // The date library, the slot panel and the restart window are not built yet: their buttons are shut.
        Assert.False(screen.buttonOpenDateLibrary!.Interactable);
        Assert.False(screen.buttonOpenPanelSlots!.Interactable);
        Assert.False(screen.buttonRestart!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_side_buttons_call_their_seam_and_are_wired_only_while_the_screen_is_enabled()
    {
        var calls = new List<string>();
        using var screens = StoryScreens.Start(_ =>
        {
            // The seams are set during setup, before the screens are built. With them in place the
            // date library button is usable, unlike in the test above.
            LoadHistorySave.DateLibrarySeam = (_, story) => calls.Add("dates " + story);
            LoadHistorySave.SlotPanelSeam = (_, show, story) => calls.Add($"slots {show} {story}");
        });
        var screen = screens[1];
        Assert.True(screen.buttonOpenDateLibrary!.Interactable);
        screen.buttonOpenDateLibrary.OnClick.Invoke();
        screen.buttonOpenPanelSlots!.OnClick.Invoke();
        // This button may be absent, and pressing it must add no call: the expected list holds
        // only the date library and the opening of the slot panel.
        screen.buttonClosePanelSlots?.OnClick.Invoke();
        screen.buttonOpenPanelInfo!.OnClick.Invoke();
        Assert.True(screen.panelInfo!.ActiveSelf);
        screen.buttonClosePanelInfo!.OnClick.Invoke();
        Assert.False(screen.panelInfo.ActiveSelf);
        // The two seams number stories differently. For the second screen the date library
        // receives index 1, while the slot panel receives story number 2.
        Assert.Equal(["dates 1", "slots True 2"], calls);

        screen.SceneObject.SetActive(false);
        // Invoked directly on a disabled screen. The count staying at 2 shows that the handler was
        // removed, not just that the button could not be reached.
        screen.buttonOpenDateLibrary.OnClick.Invoke();
        screen.buttonBack!.OnClick.Invoke();
        Assert.Equal(2, calls.Count);
    }

    /// <summary>
    /// Spending from 3 to 2 must stamp the key time, while 5 to 4 must not.
    /// </summary>
    public static TheoryData<int, int, bool> KeyCases => new()
    {
        // keys before, keys after, key time stamped
        { 3, 2, true },
        { 5, 4, false },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_key_flies_for_a_second_then_the_unlock_is_stored_before_the_key_is_spent_and_the_episode_starts(int before, int after, bool stamp)
    {
        using var screens = StoryScreens.Start(run =>
        {
            // Episode 2 with its flag cleared is locked, so play has to take the key route.
            run.Record.currentSeries = 2;
            run.Record.episodeFlag = false;
        }, keys: before);
        var stamps = new List<bool>();
        // Collects the flag passed with each key change, so the list shows both how often keys
        // changed and whether the time was stamped.
        EventHub.SubscribeKeysChanged(stamps.Add);
        try
        {
            var screen = screens[0];
            screen.buttonPlayGame!.OnClick.Invoke();
            // Checked before any frame runs: the press itself starts the flight and shuts the play
            // button.
            Assert.True(screen.KeyInFlight);
            Assert.False(screen.buttonPlayGame.Interactable);
            Assert.True(screens.Run.Game.storyStarted);

            // A second play while the key flies changes nothing.
            screen.StartGame();
            Assert.Single(screen.imageLockedSeria!.GetComponentsInChildren<FlyingIcon>(includeInactive: true));
            // Just short of the one-second flight, so the key is still in the air and nothing has
            // been spent.
            screens.StepSeconds(0.9f);
            Assert.True(screen.KeyInFlight);
            Assert.Equal(before, StoryScreens.Keys);

            Assert.True(screens.StepUntil(() => screens.Loading), "the story never opened");
            // Read without further stepping: by the time the scene loads, the unlock must already
            // be in the database.
            Assert.Equal("true", screens.Run.Json(StoryScreens.Slot1 + "/" + CloudKeys.EpisodeOpenKey));
            Assert.Equal(after, StoryScreens.Keys);
            Assert.Equal([stamp], stamps);
            // The key count is written after the unlock and may finish later than the scene load,
            // so this one is waited for.
            Assert.True(screens.StepUntil(() => screens.Run.Json(CloudKeys.KeyCountKey) == after.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (stamp) Assert.True(screens.StepUntil(() => screens.Run.Json(CloudKeys.KeyTimeKey) != null));
            Assert.True(game_Data.HistoriesDataGame![0].episodeFlag);
            Assert.Equal((1, series_data.PlayMode), (game_Data.CurrentHistory, game_Data.NumberStatusBundles));
        }
        finally
        {
            // A new stamps.Add delegate equals the subscribed one because target and method are
            // the same, so this removes it.
            EventHub.UnsubscribeKeysChanged(stamps.Add);
        }
    }

    [Fact]
    public void With_no_key_the_no_key_window_is_asked_for_and_play_is_usable_again()
    {
        using var screens = StoryScreens.Start(run => run.Record.episodeFlag = false, keys: 0);
        var asked = 0;
        void OnRequired() => asked++;
        EventHub.SubscribeKeysRequired(OnRequired);
        try
        {
            screens[0].StartGame();
            // The request for keys comes within the StartGame call, before any frame, and no
            // flight begins.
            Assert.Equal(1, asked);
            Assert.False(screens[0].KeyInFlight);
            Assert.True(screens[0].buttonPlayGame!.Interactable);
            Assert.True(screens[0].imageLockedSeria!.ActiveSelf);
            // Longer than a flight, to rule out a story that opens late without a key.
            screens.StepSeconds(1.5f);
            Assert.False(screens.Loading);
        }
        finally
        {
            EventHub.UnsubscribeKeysRequired(OnRequired);
        }
    }

    [Fact]
    public void Leaving_the_screen_while_the_key_flies_drops_the_flight_and_play_is_usable_when_it_comes_back()
    {
        using var screens = StoryScreens.Start(run => run.Record.episodeFlag = false);
        var screen = screens[0];
        screen.StartGame();
        screens.StepSeconds(0.3f);
        // Back hides the screen at 0.3 s, in mid-flight. The steps that follow run well past the
        // normal landing time to show that the flight does not finish unseen.
        screen.buttonBack!.OnClick.Invoke();
        screens.StepSeconds(1.5f);
        Assert.Equal(3, StoryScreens.Keys);
        Assert.False(screens.Loading);
        // No write was left counted, so the dropped flight cannot hold up anything that waits for
        // the count to reach zero.
        Assert.Equal(0, game_Data._countDBProcessing);

        screen.SceneObject.SetActive(true);
        screens.Run.Step();
        Assert.False(screen.KeyInFlight);
        Assert.True(screen.imageLockedSeria!.ActiveSelf);
        Assert.True(screen.buttonPlayGame!.Interactable);
        screen.StartGame();
        Assert.True(screens.StepUntil(() => screens.Loading));
        // From 3 to 2: the abandoned flight cost nothing and only the second attempt took a key.
        Assert.Equal(2, StoryScreens.Keys);
    }

    [Fact]
    public void A_key_arriving_for_story_2_spends_on_story_2_only()
    {
        using var screens = StoryScreens.Start(_ =>
        {
            // Both stories are locked, so a key spent on the wrong one would show in its flag.
            foreach (var r in game_Data.HistoriesDataGame!) r.episodeFlag = false;
        });
        // The event carries the story number, so 2 means the record at index 1. Each screen hears
        // it, and only the matching one may act.
        EventHub.RaiseStorySelected(2);
        Assert.True(screens.StepUntil(() => screens.Loading));
        Assert.Equal((false, true), (game_Data.HistoriesDataGame![0].episodeFlag, game_Data.HistoriesDataGame[1].episodeFlag));
        Assert.Equal(2, StoryScreens.Keys);
        Assert.Equal(2, game_Data.CurrentHistory);
        Assert.Equal("true", screens.Run.Json("Historys/Story B/SaveSlots/Slot1/" + CloudKeys.EpisodeOpenKey));
        Assert.Null(screens.Run.Json(StoryScreens.Slot1 + "/" + CloudKeys.EpisodeOpenKey));
    }

    [Fact]
    public void The_key_is_spent_only_once_the_unlock_write_has_completed_and_is_counted_meanwhile()
    {
        // Stands in for a slow database: the unlock write completes only when the test sets this
        // result.
        var held = new TaskCompletionSource();
        using var screens = StoryScreens.Start(run =>
        {
            run.Record.episodeFlag = false;
            // A returned task takes the place of the request's own timing, and null lets the
            // request go through as usual. Only the unlock key is held back.
            run.Game.interceptRequest = path => path.LastKey == CloudKeys.EpisodeOpenKey ? held.Task : null;
        });
        screens[0].StartGame();
        screens.StepSeconds(1.5f);
        Assert.False(screens[0].KeyInFlight);
        // The flight has landed but the write is held. It counts as pending, and all 3 keys are
        // still there.
        Assert.Equal(1, game_Data._countDBProcessing);
        Assert.Equal(3, StoryScreens.Keys);
        Assert.False(screens.Loading);

        held.SetResult();
        Assert.True(screens.StepUntil(() => screens.Loading));
        Assert.Equal(2, StoryScreens.Keys);
    }

    /// <summary>
    /// Differs from leaving during the flight: here the write has already been sent, so it cannot
    /// be dropped and the key has to be paid for it.
    /// </summary>
    [Fact]
    public void Back_while_the_unlock_is_being_stored_still_takes_the_key_and_starts_nothing()
    {
        var held = new TaskCompletionSource();
        using var screens = StoryScreens.Start(run =>
        {
            run.Record.episodeFlag = false;
            run.Game.interceptRequest = path => path.LastKey == CloudKeys.EpisodeOpenKey ? held.Task : null;
        });
        screens[0].StartGame();
        screens.StepSeconds(1.5f);
        // Hidden while the write is pending, so the code that spends the key must finish even
        // though its screen is disabled.
        screens[0].SceneObject.SetActive(false);
        held.SetResult();
        screens.StepSeconds(0.5f);
        // The unlock reached the database, so the key is taken and the episode open; the hidden screen opens no scene.
        Assert.Equal(2, StoryScreens.Keys);
        Assert.True(game_Data.HistoriesDataGame![0].episodeFlag);
        Assert.False(screens.Loading);
    }

    /// <summary>
    /// A faulted task and a cancelled one reach the awaiting code as different exceptions, and both
    /// must end in the same state.
    /// </summary>
    [Theory]
    [InlineData("fails")]
    [InlineData("cancelled")]
    public void A_failed_unlock_write_keeps_the_key_and_the_lock_and_gives_play_back(string how)
    {
        using var screens = StoryScreens.Start(run =>
        {
            run.Record.episodeFlag = false;
            run.Game.interceptRequest = path => path.LastKey != CloudKeys.EpisodeOpenKey ? null
                : how == "fails" ? Task.FromException(new IOException("disk gone")) : Task.FromCanceled(new CancellationToken(true));
        });
        var stamps = new List<bool>();
        EventHub.SubscribeKeysChanged(stamps.Add);
        try
        {
            var screen = screens[0];
            screen.StartGame();
            screens.StepSeconds(1.5f);
            Assert.False(screens.Loading);
            Assert.Equal(3, StoryScreens.Keys);
            // No key change may be announced, since the key is spent only after the unlock has
            // been stored.
            Assert.Empty(stamps);
            Assert.True(screen.imageLockedSeria!.ActiveSelf);
            Assert.False(game_Data.HistoriesDataGame![0].episodeFlag);
            Assert.True(screen.buttonPlayGame!.Interactable);
            // The failed write must still be taken off the pending count, or a later wait for zero
            // would not end by itself.
            Assert.Equal(0, game_Data._countDBProcessing);
            Assert.Contains(screens.Logs.At(LogLevel.Warning), l => l.Contains("the key is kept", StringComparison.Ordinal));

            // Play works again once the database does.
            screens.Run.Game.interceptRequest = null;
            screen.StartGame();
            Assert.True(screens.StepUntil(() => screens.Loading));
            Assert.Equal(2, StoryScreens.Keys);
        }
        finally
        {
            EventHub.UnsubscribeKeysChanged(stamps.Add);
        }
    }

    [Theory]
    [InlineData("wardrobe", 1, false)]
    [InlineData("gallery", 2, false)]
    [InlineData("play", 0, true)]
    public void Every_start_from_date_mode_leaves_date_mode_and_only_play_stores_the_current_story(string button, int mode, bool stored)
    {
        using var screens = StoryScreens.Start(run =>
        {
            // The wardrobe and gallery buttons open only with slotFlag set. Episode 2 makes the
            // position visible in the analytics name checked below.
            game_Data.HistoriesDataGame![1].slotFlag = true;
            game_Data.HistoriesDataGame[1].currentSeries = 2;
            run.Game.dateMode = true;
        });
        var screen = screens[1];
        var button1 = button switch
        {
            "wardrobe" => screen.buttonGarderob!,
            "gallery" => screen.buttonGallery!,
            _ => screen.buttonPlayGame!,
        };
        button1.OnClick.Invoke();
        Assert.True(screens.StepUntil(() => screens.Loading));
        Assert.False(screens.Run.Game.dateMode);
        // CurrentHistory holds the story number, 2 for the screen at index 1. The mode tells the
        // loading scene which start was chosen: 0 play, 1 wardrobe, 2 gallery.
        Assert.Equal((2, mode), (game_Data.CurrentHistory, game_Data.NumberStatusBundles));
        Assert.Equal(stored, Preferences.HasKey(LoadHistorySave.CurrentStoryPreferenceKey));
        var start = Assert.Single(screens.Events, e => e.Name.StartsWith("StoryStart_", StringComparison.Ordinal));
        // The name is built from story 2, season 1 and episode 2, and is the same for all three
        // buttons.
        Assert.Equal("StoryStart_2_1_2", start.Name);
        Assert.Equal(new Storyloom.Cloud.AnalyticsParameter("start", "start"), Assert.Single(start.Parameters));
        // Only play counts as starting an episode, so this event goes together with the stored
        // preference.
        Assert.Equal(stored, screens.Events.Any(e => e.Name == "series_started"));
    }

    [Fact]
    public void A_slot_name_is_shown_decoded_with_its_markup_escaped()
    {
        using var screens = StoryScreens.Start(run =>
        {
            // This name is stored as a quoted JSON string and must lose its quotes, while "Plain"
            // has none and must be shown as it is.
            run.Record.slotName = "\"<b>Mine</b> <color=#ff0000>red\"";
            game_Data.HistoriesDataGame![1].slotName = "Plain";
        });
        var label = screens[0].textInfoCurrentSlot!;
        Assert.True(label.RichText);
        // A zero-width space after each "<" keeps the rich text label from reading the player's
        // text as tags. The label's own bold "Slot:" is left unescaped.
        Assert.EndsWith("<\u200Bb>Mine<\u200B/b> <\u200Bcolor=#ff0000>red", label.Text, StringComparison.Ordinal);
        Assert.StartsWith("<b>Slot:</b> ", label.Text, StringComparison.Ordinal);
        Assert.EndsWith(" Plain", screens[1].textInfoCurrentSlot!.Text, StringComparison.Ordinal);
        // Taking the zero-width spaces out again gives back the exact input, so escaping adds
        // characters but changes none.
        Assert.Equal("a < b", LoadHistorySave.EscapeMarkup("a < b").Replace("\u200B", "", StringComparison.Ordinal));
    }
}
