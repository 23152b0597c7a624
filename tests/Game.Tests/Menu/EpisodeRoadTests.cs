/*
 * Drives the game headless through SignInBoot and checks both what the screens show and what the
 * database holds. Road is one long sequence in which every stage starts from the state the
 * previous one left, so its steps can't be reordered. Json and Put work under the signed-in user's
 * node and run the boot until the database task completes, while Tap and PlayWithChoice stand for
 * the player's input. The second test shares only the boot and checks a language switch in the
 * menu. The game's state sits in statics such as game_Data, EventHub and SnapScrolling.Instance,
 * so screen references have to be fetched again after a scene change.
 */
using Core;
using GameLogic;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.SignIn;
using Storyloom.Game.Tests.StoryPlayer;
using Storyloom.SceneBuilders;
using UI;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.Menu;

/// <summary>
/// The main road headless on the local database: the menu's story screen, a locked episode opened with a key,
/// the episode played to its end screen, the rewards, the rating and Continue, and the menu again. The first
/// story's account stands where the end of episode 1 leaves it; its episode 2 is a small fixture script (a
/// stat-changing choice and the end, no mini-game) played on the real play scene in place of the story loader.
/// </summary>
public class EpisodeRoadTests
{
    /// <summary>
    /// Relative to the user's node, so it is only meaningful through Json and Put, with a CloudKeys
    /// name or a Stats path appended.
    /// </summary>
    private const string Slot = "Historys/HarbourLights/SaveSlots/Slot1";

    /// <summary>
    /// Evaluated on each use because the UID comes from static state; it needs a signed-in account.
    /// </summary>
    private static DatabaseReference Node => CloudApp.Database.RootReference.Child(game_Data.UID!);

    /// <summary>
    /// Returns raw JSON text, so numbers and booleans compare as "2" or "false", and a path without
    /// a value gives null. Waiting goes through boot.Until, so a read can advance the game.
    /// </summary>
    private static string? Json(SignInBoot boot, string path)
    {
        var read = Node.Child(path).GetValueAsync();
        boot.Until(() => read.IsCompleted, "read " + path);
        return SignInBoot.Done(read).GetRawJsonValue();
    }

    /// <summary>
    /// Takes raw JSON, and returns only after the write has completed, so a following scene load
    /// reads the new value.
    /// </summary>
    private static void Put(SignInBoot boot, string path, string json)
    {
        var write = Node.Child(path).SetRawJsonValueAsync(json);
        boot.Until(() => write.IsCompleted, "write " + path);
    }

    /// <summary>
    /// The first option, "Stand up to him", is the one PlayWithChoice takes; Road later expects a
    /// Courage total of 1 from it.
    /// </summary>
    private static readonly string s_episode = Script(
        Line("0;;5;;1", "Morning at the harbour."),
        Line("C;question;2;S1"),
        Line("0;;5;;1", "What do I do?"),
        Line("6;;;;;;;1_1", "Stand up to him"),
        Line("6;;;;;;;2_1", "Smile at him"),
        Line("0;;5;;1", "He steps back."),
        Line("end"));

    [Fact]
    public void A_locked_episode_opens_with_a_key_plays_to_its_end_and_the_menu_shows_the_next_one()
    {
        try
        {
            Road();
        }
        finally
        {
            // The subscription is made on a static hub while the fixture scene is built, so it
            // would outlive the boot and serve these pictures to other tests. The finally block
            // removes it even when an assertion in Road fails.
            EventHub.UnsubscribeLoadStorySprite(FixtureSprite);
        }
    }

    private static void Road()
    {
        var sink = new MemoryAnalyticsSink();
        // Shared by two lambdas: the request interceptor stores the unlock write here, and the
        // fixture scene looks at it while it is being built.
        Task? unlock = null;
        var unlockDoneAtLoad = false;
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"), beforeScene: () =>
        {
            AnalyticsManager.Analytics = new CloudAnalytics(sink, new byte[32]);
            Scenes.Register(BootSceneBuilder.BuildIndex, BootSceneBuilder.SceneName, BootSceneBuilder.Build);
            // Registered under the story loader's build index, so the real Play button's scene
            // request lands on this builder.
            Scenes.Register(StoryLoadingSceneBuilder.BuildIndex, "Fixture Episode", _ =>
            {
                // Sampled at the moment the scene is built. Checking the task later would prove
                // nothing, since the write would have finished by then whatever the order.
                unlockDoneAtLoad = unlock is { IsCompletedSuccessfully: true };
                new SceneObject("Story Cloud Writer").AddComponent<StoryCloudWriter>();
                // Removing first keeps a single handler if this scene is built more than once.
                EventHub.UnsubscribeLoadStorySprite(FixtureSprite);
                EventHub.SubscribeLoadStorySprite(FixtureSprite);
                var content = new StoryContent { ScriptText = s_episode, EpisodeName = "Harbour Lights 1-2", Characters = PlayRun.Characters.ToList(), PlayerName = "Lena" };
                PlaySceneBuilder.BuildStage(content, new RecordingAudio(), new StoryChoiceData());
            });
        });
        boot.UntilMenu();

        // Where the end of episode 1 leaves the account: season 1, episode 2, locked, 3 keys.
        Put(boot, Slot + "/" + CloudKeys.SeasonKey, "1");
        Put(boot, Slot + "/" + CloudKeys.EpisodeKey, "2");
        Put(boot, Slot + "/" + CloudKeys.SceneStateKey, "0");
        Put(boot, Slot + "/" + CloudKeys.EpisodeOpenKey, "false");
        Put(boot, CloudKeys.KeyCountKey, "3");
        // Building the boot scene again makes the account be read afresh, which brings the values
        // put above into the loaded story record.
        boot.Run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build, buildIndex: BootSceneBuilder.BuildIndex);
        boot.UntilMenu();
        boot.Settle();
        var record = game_Data.HistoriesDataGame![0];
        Assert.Equal((1, 2, false), (record.currentSeason, record.currentSeries, record.episodeFlag));
        Assert.Equal(3, CounterMask.DecodeCounter(game_Data.keys_count));

        // 1. The menu: the story screen shows season 1, episode 2 of 2, the lock and the continue text.
        var carousel = SnapScrolling.Instance;
        Tap(boot, carousel.smallCovers[0]!);
        var screen = carousel._bigCoversHistoryList[0].GetComponent<LoadHistorySave>()!;
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal(("1", "2/2"), (screen.numberSeason!.Text, screen.numberSeria!.Text));
        Assert.True(screen.imageLockedSeria!.ActiveInHierarchy);
        Assert.Equal("Continue", screen.buttonPlayText!.Text);

        // 2. Play: the key flies for a second, the unlock is stored before the episode loads, then the key is spent.
        boot.Game.interceptRequest = path =>
        {
            // Null lets a request go its normal way. The first write of the episode-open value is
            // issued here instead, so the test holds its task; once unlock is set, later writes of
            // that value pass through.
            if (path.LastKey != CloudKeys.EpisodeOpenKey || unlock != null) return null;
            return unlock = Node.Child(path.Segments).SetValueAsync(true);
        };
        Tap(boot, screen.buttonPlayGame!.SceneObject);
        Assert.True(screen.KeyInFlight);
        // Together with the two frames Tap has stepped, this stays just short of the one-second
        // flight, so the count must still be 3.
        boot.Run.StepSeconds(0.9f);
        Assert.True(screen.KeyInFlight);
        Assert.Equal(3, CounterMask.DecodeCounter(game_Data.keys_count));
        boot.Until(() => World.FindByType<ScenarioControl>() != null, "the episode");
        boot.Game.interceptRequest = null;
        Assert.True(unlockDoneAtLoad, "the play scene loaded before the unlock was stored");
        Assert.Equal("true", Json(boot, Slot + "/" + CloudKeys.EpisodeOpenKey));
        // Waits for the key time before reading the count, because the episode can appear before
        // these writes are stored. The default-free pattern also rejects a missing value.
        boot.Until(() => Json(boot, CloudKeys.KeyTimeKey) is { } t && long.Parse(t, System.Globalization.CultureInfo.InvariantCulture) > 0, "the key time");
        Assert.Equal("2", Json(boot, CloudKeys.KeyCountKey));
        var keyTime = long.Parse(Json(boot, CloudKeys.KeyTimeKey)!, System.Globalization.CultureInfo.InvariantCulture);
        // The key time is in Unix milliseconds: it may not lie in the future nor be more than two
        // minutes old.
        Assert.InRange(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - keyTime, 0, 120_000);
        Assert.Equal(1, Preferences.GetInt(LoadHistorySave.CurrentStoryPreferenceKey, 0));
        Assert.Contains(sink.Events, e => e.Name == "StoryStart_1_1_2");

        // 3. Tap to the end command: the end screen and the episode's grant; two advert completions pay once.
        var scenario = World.FindByType<ScenarioControl>()!;
        var end = scenario.endScreen!;
        PlayWithChoice(boot, scenario, end);
        Assert.True(end.ActiveSelf, $"line {scenario.lineIndex}: {scenario.dialogsControl!.dialogText!.Text} / " + string.Join(" | ", boot.Run.Errors));
        var endScreen = end.GetComponent<EndScreenContoller>()!;
        // Both conditions are needed: no counted write is still pending, and the stored reward
        // state has moved to 1.
        boot.Until(() => game_Data._countDBProcessing == 0 && Json(boot, Slot + "/" + CloudKeys.RewardStateKey) == "1", "the reward state");
        // A new account starts with 300 rubies and 40 pearls, so the episode's grant is 2 rubies
        // and 1 pearl, the pearl also counting in the all-time total.
        Assert.Equal(("302", "41", "41"), (Json(boot, CloudKeys.RubiesKey), Json(boot, CloudKeys.PearlsKey), Json(boot, CloudKeys.PearlsAllKey)));
        Assert.Equal("1", Json(boot, Slot + "/Stats/Courage/" + CloudKeys.StatTotalKey));
        EventHub.RaiseRewardedAdCompleted();
        EventHub.RaiseRewardedAdCompleted();
        boot.Until(() => game_Data._countDBProcessing == 0 && Json(boot, Slot + "/" + CloudKeys.RewardStateKey) == "2", "the advert's reward state");
        // 302 plus one advert payment of 2; paying for both completions would give 306. The end
        // screen shows the grant and the advert together, 2 + 2 = 4.
        Assert.Equal("304", Json(boot, CloudKeys.RubiesKey));
        Assert.Equal(4, endScreen.shownRubies);

        // 4. Four stars and Continue: the writes are counted in that frame and waited for.
        endScreen.Rating(4);
        endScreen.ContinueGame();
        // Checked before another frame is stepped, so the writes must be counted by the time
        // ContinueGame returns.
        Assert.True(game_Data._countDBProcessing > 0);
        boot.UntilMenu();
        boot.Settle();
        // Season 1 has two episodes, so finishing episode 2 rolls over to season 2, episode 1, and
        // the reward state goes back to 0 for the next episode.
        Assert.Equal(("0", "2", "1"), (Json(boot, Slot + "/" + CloudKeys.RewardStateKey), Json(boot, Slot + "/" + CloudKeys.SeasonKey), Json(boot, Slot + "/" + CloudKeys.EpisodeKey)));
        Assert.Equal(("0", "0", "false"), (Json(boot, Slot + "/" + CloudKeys.LinePositionKey), Json(boot, Slot + "/" + CloudKeys.SceneStateKey), Json(boot, Slot + "/" + CloudKeys.EpisodeOpenKey)));
        Assert.Equal("1", Json(boot, Slot + "/Stats/Courage/" + CloudKeys.StatTotalKey));
        Assert.Equal(("1", "true"), (Json(boot, CloudKeys.RatingTimeKey), Json(boot, CloudKeys.RatingVisibleKey)));
        var rating = Assert.Single(sink.Events, e => e.Name.StartsWith("EpisodeRating_1_", StringComparison.Ordinal));
        Assert.Equal("4", Assert.Single(rating.Parameters).Value);

        // 5. Back in the menu: the story is preselected and its screen shows season 2, episode 1, locked.
        carousel = SnapScrolling.Instance;
        boot.Until(() => carousel.selectedIndex == 0, "the story preselected");
        // Fetched again because the menu was rebuilt; the earlier screen belongs to the menu that
        // was left.
        screen = carousel._bigCoversHistoryList[0].GetComponent<LoadHistorySave>()!;
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal(("2", "1/2"), (screen.numberSeason!.Text, screen.numberSeria!.Text));
        Assert.True(screen.imageLockedSeria!.ActiveInHierarchy);
    }

    [Fact]
    public void A_language_change_after_the_boot_scene_is_gone_retitles_and_redescribes_the_story_screens()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        // Establishes the condition under test: the refresh below has to find its titles and
        // descriptions without the boot scene's library.
        Assert.False(LoaderHistoryLibrary.HasInstance);
        var screen = SnapScrolling.Instance._bigCoversHistoryList[0].GetComponent<LoadHistorySave>()!;
        Assert.Equal("Harbour Lights", screen.title!.Text);

        // Both language values are set before the event is raised, since the screens redo their
        // texts in response to it.
        game_Data.currentLang = Localization.Translator.targetLanguage = 1;
        EventHub.RaiseRefreshTexts();
        Assert.Equal("Огни гавани", screen.title.Text);
        Assert.StartsWith("Лена", screen.description!.Text, StringComparison.Ordinal);
        Assert.Same(Resources.LoadSprite("Titles/story1_1_1"), screen.nameHistory!.Sprite);
    }

    /// <summary>The fixture episode's pictures: plain backgrounds, figures and panels of the usual sizes.</summary>
    private static Sprite? FixtureSprite(string name)
    {
        // The prefix decides the size, and any name matching none of them counts as a figure of
        // 400 by 800.
        var (w, h) = name.StartsWith(BackgroundNames.Prefix, StringComparison.Ordinal) ? (DefaultBackgroundWidth, DefaultBackgroundHeight)
            : name.StartsWith(StageNames.PanelPrefix, StringComparison.Ordinal) || name.StartsWith(StageNames.HintPanelPrefix, StringComparison.Ordinal) ? (20, 260)
            : (400, 800);
        return new Sprite(new Texture(w, h), new Storyloom.Engine.Rect(0, 0, w, h), new System.Numerics.Vector2(0.5f, 0.5f), name: name);
    }

    /// <summary>Taps through the episode; at the question it takes the first option.</summary>
    private static void PlayWithChoice(SignInBoot boot, ScenarioControl scenario, SceneObject end)
    {
        var dialogs = scenario.dialogsControl!;
        var choices = World.FindByType<ChoiceControl>()!;
        // Null while no question is showing, which is how the loop tells a choice from an ordinary
        // line.
        SceneObject? First() => choices.optionButtons.FirstOrDefault(b => b.ActiveInHierarchy && b.GetComponent<ChoiceButton>() is { option: 1 });
        // The cap of 60 rounds stops a stuck episode from looping forever.
        for (var steps = 0; steps < 60 && !end.ActiveSelf; steps++)
        {
            // Any of three things can end this wait, so the end screen is tested again before any
            // input is given.
            boot.Run.StepUntil(() => dialogs.TapEnabled || First() != null || end.ActiveSelf, 1200);
            if (end.ActiveSelf) break;
            if (First() is { } option)
            {
                // Invokes the button's handler directly instead of tapping its position, then
                // skips the centre tap for this round.
                option.GetComponent<Button>()!.OnClick.Invoke();
                boot.Run.StepSeconds(0.5f);
                continue;
            }

            boot.Run.Tap(Screen.Width / 2f, Screen.Height / 2f);
            boot.Run.StepSeconds(0.45f);
        }

        // Gives the end screen time to appear after the last input. Nothing is asserted here; Road
        // does that, with the line reached and the logged errors in its message.
        boot.Run.StepUntil(() => end.ActiveSelf, 600);
    }

    private static void Tap(SignInBoot boot, SceneObject target)
    {
        // Layout has to be current before WorldRect is read, or the tap could miss. The point is
        // the rectangle's centre: XMin 100 and width 40 give x = 120.
        UISystem.LayoutAll();
        var r = target.GetComponent<RectTransform>()!.WorldRect;
        boot.Run.Tap(new System.Numerics.Vector2(r.XMin + (r.Width / 2), r.YMin + (r.Height / 2)));
        boot.Run.Step(2);
    }
}
