using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Game.Tests.SignIn;
using Storyloom.SceneBuilders;
using UI;

namespace Storyloom.Game.Tests.Menu;

/// <summary>
/// The road from the start to the menu, headless, against the real local database: a new account, an existing one
/// read back after a return to the boot scene, a damaged one, and a story that does not load.
/// </summary>
public class MainRoadTests
{
    private static DatabaseReference Node => CloudApp.Database.RootReference.Child(game_Data.UID!);

    private static string? Json(SignInBoot boot, string path)
    {
        var read = Node.Child(path).GetValueAsync();
        boot.Until(() => read.IsCompleted, "read " + path);
        return read.Result.GetRawJsonValue();
    }

    private static void Put(SignInBoot boot, string path, string? json)
    {
        var write = json is null ? Node.Child(path).RemoveValueAsync() : Node.Child(path).SetRawJsonValueAsync(json);
        boot.Until(() => write.IsCompleted, "write " + path);
    }

    /// <summary>Builds the boot scene again, as a return from a story does, and waits for the menu.</summary>
    private static void ReturnToBoot(SignInBoot boot, bool untilMenu = true)
    {
        boot.Run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build, buildIndex: BootSceneBuilder.BuildIndex);
        if (untilMenu) boot.UntilMenu();
    }

    private static int StoryNumberOf(SceneObject screen) => screen.GetComponent<LoadHistorySave>()!.storyNumber;

    private static int CoverNumberOf(SceneObject cover) => cover.GetComponent<CoverLibrary>()!.storyNumber;

    [Fact]
    public void A_new_account_writes_the_creation_table_listens_and_reaches_the_menu_with_both_stories()
    {
        // The chooser's answer is held until the requests are watched: every request of the account is seen.
        var prompt = new ScriptedAccountPrompt();
        var held = prompt.Delay();
        using var boot = SignInBoot.Start(prompt);
        var issued = new List<string>();
        boot.Game.interceptRequest = path =>
        {
            issued.Add(path.ToString());
            return null;
        };
        held.SetResult(AccountPromptResult.Create("Ann"));
        boot.UntilMenu();

        // Every value of the creation table, with the new-account amounts.
        var expected = new (string Path, string Json)[]
        {
            (CloudKeys.RubiesKey, "300"), (CloudKeys.PearlsKey, "40"), (CloudKeys.SpentKey, "0"), (CloudKeys.PearlsAllKey, "40"),
            (CloudKeys.BallDropKey + "/" + CloudKeys.BallDropAttemptsKey, "0"), (CloudKeys.DateGameKey + "/" + CloudKeys.DateAttemptsKey, "0"),
            (CloudKeys.KeyCountKey, "5"), (CloudKeys.BonusDayKey, "1"), (CloudKeys.RatingTimeKey, "0"),
            (CloudKeys.RatingVisibleKey, "false"), (CloudKeys.BonusTakenKey, "false"),
        };
        foreach (var (path, json) in expected) Assert.Equal(json, Json(boot, path));
        Assert.True(int.TryParse(Json(boot, CloudKeys.LastDayKey), out _));

        // Issued in the table's order, the bonus-taken value last.
        var order = new[]
        {
            CloudKeys.RubiesKey, CloudKeys.PearlsKey, CloudKeys.SpentKey, CloudKeys.PearlsAllKey,
            CloudKeys.BallDropKey + "/" + CloudKeys.BallDropAttemptsKey, CloudKeys.DateGameKey + "/" + CloudKeys.DateAttemptsKey, CloudKeys.KeyCountKey, CloudKeys.BonusDayKey, CloudKeys.RatingTimeKey,
            CloudKeys.RatingVisibleKey, CloudKeys.LastDayKey, CloudKeys.BonusTakenKey,
        }.Select(k => issued.IndexOf(k)).ToList();
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order.Distinct());

        // Both stories were set up in the cloud and their records loaded.
        foreach (var name in new[] { "HarbourLights", "MidnightSonata" })
        {
            Assert.Equal("1", Json(boot, $"{CloudKeys.StoriesKey}/{name}/{CloudKeys.SlotsKey}/{CloudKeys.CurrentSlotKey}"));
        }

        Assert.All(game_Data.HistoriesDataGame!, r => Assert.Equal((1, 1), (r.currentSeason, r.currentSeries)));

        // Listeners set: the three balances decode to the starting amounts.
        Assert.True(boot.Game.IsListening(game_Data.WalletBalance.Rubies));
        Assert.True(boot.Game.IsListening(game_Data.WalletBalance.Pearls));
        Assert.True(boot.Game.IsListening(game_Data.WalletBalance.Keys));
        boot.Until(() => game_Data.pearls_count != null && game_Data.keys_count != null && game_Data.rubies_count != null, "balances");
        Assert.Equal((300, 5, 40), (CounterMask.DecodeCounter(game_Data.rubies_count), CounterMask.DecodeCounter(game_Data.keys_count),
            CounterMask.DecodeCounter(game_Data.pearls_count)));

        // The menu is the active scene, the boot scene is gone, the camera is back on.
        Assert.Equal(MenuSceneBuilder.BuildIndex, Scenes.ActiveScene!.BuildIndex);
        Assert.Null(Scenes.GetByBuildIndex(BootSceneBuilder.BuildIndex));
        Assert.True(boot.Game.menuSceneLoaded);
        var carousel = SnapScrolling.Instance;
        Assert.True(carousel.CameraMenu!.SceneObject.ActiveSelf);

        // Covers built last story first: the grid shows story 2 then story 1, the screens are in story order.
        var grid = carousel.SceneObject.Children.Where(c => c.GetComponent<CoverLibrary>() != null).Select(CoverNumberOf);
        Assert.Equal(new[] { 2, 1 }, grid);
        Assert.Equal(new[] { 1, 2 }, carousel._bigCoversHistoryList.Select(StoryNumberOf));
        Assert.All(carousel._bigCoversHistoryList, s => Assert.False(s.ActiveSelf));

        carousel.SelectStory(0, false);
        Assert.Equal(new[] { true, false }, carousel._bigCoversHistoryList.Select(s => s.ActiveSelf));
        Assert.Equal("Harbour Lights", carousel._bigCoversHistoryList[0].GetComponent<LoadHistorySave>()!.title!.Text);
    }

    [Fact]
    public void An_existing_account_is_read_back_capped_and_completed_with_defaults_after_a_return_to_the_boot_scene()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();

        // An older account: too many keys, no pearls, no ball-drop node, the old spent counter at the top, a rating
        // counter lost, timers stored in milliseconds, and the two obsolete children.
        Put(boot, CloudKeys.RubiesKey, "1234");
        Put(boot, CloudKeys.KeyCountKey, "150");
        Put(boot, CloudKeys.PearlsKey, null);
        Put(boot, CloudKeys.BallDropKey, null);
        Put(boot, CloudKeys.DateGameKey, null);
        Put(boot, CloudKeys.SpentKey, "7");
        Put(boot, CloudKeys.PearlsAllKey, null);
        Put(boot, CloudKeys.RatingTimeKey, null);
        Put(boot, CloudKeys.RatingVisibleKey, "true");
        Put(boot, CloudKeys.AdsTimeKey, "1999");
        Put(boot, CloudKeys.KeyTimeKey, "5000");
        Put(boot, CloudKeys.AdViewsKey, "3");
        Put(boot, CloudKeys.ObsoleteKey1, "\"old\"");
        Put(boot, CloudKeys.ObsoleteKey2, "\"old\"");
        var reports = new List<string>();
        boot.Game.UpdateRubies += reports.Add;

        ReturnToBoot(boot);
        boot.Until(() => Json(boot, CloudKeys.VersionKey) != null, "version written");
        boot.Settle();

        Assert.Equal(1234, CounterMask.DecodeCounter(game_Data.rubies_count));
        Assert.Equal(100, CounterMask.DecodeCounter(game_Data.keys_count));
        Assert.Equal("100", Json(boot, CloudKeys.KeyCountKey));
        Assert.Equal(40, CounterMask.DecodeCounter(game_Data.pearls_count));
        Assert.Equal("40", Json(boot, CloudKeys.PearlsKey));
        Assert.Equal(("7", null), (Json(boot, CloudKeys.BallDropKey + "/" + CloudKeys.SpentKey), Json(boot, CloudKeys.SpentKey)));
        Assert.Equal(7, game_Data.pearlsSpentLuckyDrop_count);
        Assert.Equal("7", Json(boot, CloudKeys.DateGameKey + "/" + CloudKeys.SpentKey));
        Assert.Equal(7, boot.Game.dateGameCounter);
        Assert.Equal(("40", 40), (Json(boot, CloudKeys.PearlsAllKey), game_Data.pearlsAll_count));
        Assert.Equal(("0", 0), (Json(boot, CloudKeys.BallDropKey + "/" + CloudKeys.BallDropAttemptsKey), game_Data.attemptsLuckyDrops));
        Assert.Equal("false", Json(boot, CloudKeys.BallDropKey + "/" + CloudKeys.ClothesWonKey));
        Assert.Equal(("0", 0), (Json(boot, CloudKeys.RatingTimeKey), game_Data.ratingTime));
        Assert.Contains(boot.Run.Messages, m => m.Message.Contains("has no rating counter", StringComparison.Ordinal));
        Assert.True(game_Data.RatingVisible);
        Assert.Equal((1ul, 5ul, 3), (game_Data.AdsTime, game_Data.KeyTime, boot.Game.adViewsUsed));
        Assert.Null(Json(boot, CloudKeys.ObsoleteKey1));
        Assert.Null(Json(boot, CloudKeys.ObsoleteKey2));
        Assert.StartsWith("\"" + AppServices.ApplicationVersion + game_Data.VersionSeparator, Json(boot, CloudKeys.VersionKey), StringComparison.Ordinal);

        // One set of listeners: a change of the rubies reaches the counters once.
        reports.Clear();
        Put(boot, CloudKeys.RubiesKey, "1300");
        boot.Settle();
        Assert.Equal(new[] { "1300" }, reports);
    }

    [Fact]
    public void Stored_keys_of_exactly_the_cap_stay()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        Put(boot, CloudKeys.KeyCountKey, "100");
        ReturnToBoot(boot);
        boot.Settle();
        Assert.Equal(100, CounterMask.DecodeCounter(game_Data.keys_count));
        Assert.DoesNotContain(boot.Run.Messages, m => m.Message == "Saved keys = 100");
    }

    [Fact]
    public void A_damaged_account_is_copied_to_the_data_folder_then_rebuilt()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        Put(boot, CloudKeys.BonusTakenKey, null);
        Put(boot, "Marker", "\"keep me\"");
        Put(boot, CloudKeys.RubiesKey, "999");

        ReturnToBoot(boot);
        boot.Until(() => Json(boot, CloudKeys.BonusTakenKey) == "false", "account rebuilt");
        boot.Settle();

        // The copy holds the node as it was, and the log says where it is (never the user id).
        var copy = boot.Game.lastNodeBackup!;
        Assert.StartsWith(Path.Combine(boot.Folder, NodeBackups.FolderName), copy, StringComparison.Ordinal);
        var kept = File.ReadAllText(copy);
        Assert.Contains("keep me", kept, StringComparison.Ordinal);
        Assert.Contains("999", kept, StringComparison.Ordinal);
        Assert.DoesNotContain(game_Data.UID!, Path.GetFileName(copy), StringComparison.Ordinal);
        Assert.Contains(boot.Run.Messages, m => m.Message.EndsWith(copy, StringComparison.Ordinal));

        // Rebuilt: the marker is gone, the new-account values are back, the listeners are on again.
        Assert.Null(Json(boot, "Marker"));
        Assert.Equal("300", Json(boot, CloudKeys.RubiesKey));
        Assert.True(boot.Game.IsListening(game_Data.WalletBalance.Pearls));
        boot.Until(() => CounterMask.DecodeCounter(game_Data.rubies_count) == 300, "rubies reported");

        // No listener saw its child removed: all three were off before the node went.
        Assert.DoesNotContain(boot.Run.Messages, m => m.Message.Contains("reported no value", StringComparison.Ordinal));
    }

    [Fact]
    public void A_node_that_cannot_be_copied_is_not_deleted_and_the_error_panel_offers_a_retry()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        Put(boot, CloudKeys.BonusTakenKey, null);
        // A file where the copies' folder should be: the copy cannot be written.
        var blocker = Path.Combine(boot.Folder, "blocked");
        File.WriteAllText(blocker, "x");
        boot.Game.nodeBackupFolder = blocker;

        ReturnToBoot(boot, untilMenu: false);
        boot.Until(() => boot.Shown("Auth Error Panel"), "error panel");

        Assert.Equal("300", Json(boot, CloudKeys.RubiesKey));
        Assert.NotNull(Json(boot, CloudKeys.StoriesKey));
        Assert.True(boot.Shown("Retry"));
        Assert.False(game_Data._isDataComplete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_or_cancelled_read_of_the_account_shows_the_error_panel_and_its_retry_reaches_the_menu(bool cancelled)
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        boot.Game.interceptUserNodeRead = () => cancelled
            ? Task.FromCanceled<DataSnapshot>(new CancellationToken(true))
            : Task.FromException<DataSnapshot>(new IOException("disk gone"));

        ReturnToBoot(boot, untilMenu: false);
        boot.Until(() => boot.Shown("Auth Error Panel"), "error panel");
        Assert.Contains("Your saved game could not be read.", boot.Text("Auth Error Panel", "Text"), StringComparison.Ordinal);
        Assert.True(boot.Shown("Retry"));

        boot.Game.interceptUserNodeRead = null;
        boot.Press("Auth Error Panel", "Retry");
        boot.UntilMenu();
        Assert.True(game_Data._isDataComplete);
    }

    [Fact]
    public void A_story_that_does_not_load_gets_a_placeholder_cover_in_its_place_and_the_menu_still_opens()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        Put(boot, $"{CloudKeys.StoriesKey}/HarbourLights/{CloudKeys.SlotsKey}/{CloudKeys.SlotPrefix}1/{CloudKeys.SeasonKey}", "0");

        ReturnToBoot(boot);

        Assert.Equal(0, game_Data.HistoriesDataGame![0].currentSeason);
        Assert.Contains(boot.Run.Messages, m => m.Message == "Story 1 has no loaded progress: it gets a placeholder cover");
        var carousel = SnapScrolling.Instance;
        Assert.Equal(new[] { 1, 2 }, carousel._bigCoversHistoryList.Select(StoryNumberOf));
        var placeholder = carousel.smallCovers[0]!.GetComponent<CoverLibrary>()!;
        Assert.True(placeholder.placeholder);
        Assert.Equal(1, placeholder.storyNumber);
        Assert.False(carousel.smallCovers[1]!.GetComponent<CoverLibrary>()!.placeholder);
    }

    [Fact]
    public void A_tap_on_a_cover_opens_its_story_screen_and_back_returns_to_the_covers()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        boot.Settle();
        var carousel = SnapScrolling.Instance;

        Tap(boot, carousel.smallCovers[1]!);
        Assert.Equal(new[] { false, true }, carousel._bigCoversHistoryList.Select(s => s.ActiveSelf));
        Assert.Equal(1, carousel.selectedIndex);

        var back = carousel._bigCoversHistoryList[1].GetComponent<LoadHistorySave>()!.buttonBack!;
        Tap(boot, back.SceneObject);
        Assert.All(carousel._bigCoversHistoryList, s => Assert.False(s.ActiveSelf));

        // The rose action opens the current story's screen.
        Tap(boot, SignInBoot.Descendants(carousel.canvasContent!.SceneObject).First(o => o.Name == "Continue"));
        Assert.True(carousel._bigCoversHistoryList[game_Data.CurrentHistory - 1].ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Button Play", 0)]
    [InlineData(1, "Button Play", 0)]
    [InlineData(1, "Button Wardrobe", 1)]
    [InlineData(0, "Button Gallery", 2)]
    public void A_story_screen_button_loads_the_story_loading_scene_with_that_story_and_its_mode(int index, string button, int mode)
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        // The wardrobe and gallery open once the story's wardrobe command has run in the slot.
        foreach (var name in new[] { "HarbourLights", "MidnightSonata" })
        {
            Put(boot, $"{CloudKeys.StoriesKey}/{name}/{CloudKeys.SlotsKey}/{CloudKeys.SlotPrefix}1/{CloudKeys.WardrobeFlagKey}", "true");
        }

        ReturnToBoot(boot);
        boot.Settle();
        // Only that the scene is asked for: the real one would fetch the story's bundles.
        Scenes.Register(StoryModeButtons.StoryLoadingSceneIndex, "Story Loading Probe", _ => { });
        var carousel = SnapScrolling.Instance;

        // The menu music plays on the menu's activation, from the manager the boot scene left behind.
        var audio = Audio.AudioManager.Instance;
        Assert.True(audio.music!.IsPlaying);
        Assert.Same(audio.musicMenu, audio.music.Clip);

        // The other story is the current one, so the button must name its own story.
        game_Data.CurrentHistory = 2 - index;
        Tap(boot, carousel.smallCovers[index]!);
        var screen = carousel._bigCoversHistoryList[index];
        Assert.True(screen.ActiveSelf);
        var row = SignInBoot.Descendants(screen).Select(o => o.Name).ToList();
        Assert.Contains("Button Play", row);
        Assert.Contains("Button Wardrobe", row);
        Assert.Contains("Button Gallery", row);

        Tap(boot, SignInBoot.Descendants(screen).First(o => o.Name == button));
        boot.Settle();
        Assert.Equal(StoryModeButtons.StoryLoadingSceneIndex, Scenes.ActiveScene!.BuildIndex);
        Assert.Equal((index + 1, mode), (game_Data.CurrentHistory, game_Data.NumberStatusBundles));
    }

    [Fact]
    public void The_menu_adopts_the_notice_panels_and_the_support_corner()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        var panels = SignInBoot.Descendants(boot.Object("Panels")).ToList();
        Assert.Single(panels, o => o.GetComponent<GiftsPanel>() != null);
        var update = panels.Select(o => o.GetComponent<UpdatePanel>()).Single(p => p != null)!;
        Assert.StartsWith("https://", update.updateLink, StringComparison.Ordinal);
        Assert.Contains(SignInBoot.Descendants(boot.Object("Support Corner")), o => o.Name == "Support Button");

        // A mandatory notice arriving at the menu is drawn above the support window.
        MenuNotices.ShowUpdatePanel(true, "Please update");
        boot.Settle();
        Assert.True(update.panel!.ActiveInHierarchy);
        var content = boot.Object("Menu Content");
        Assert.Same(boot.Object("Panels"), content.Children.Last());
    }

    private static void Tap(SignInBoot boot, SceneObject target)
    {
        Storyloom.Engine.UI.UISystem.LayoutAll();
        var r = target.GetComponent<Storyloom.Engine.UI.RectTransform>()!.WorldRect;
        boot.Run.Tap(new System.Numerics.Vector2(r.XMin + (r.Width / 2), r.YMin + (r.Height / 2)));
        boot.Run.Step(2);
    }
}
