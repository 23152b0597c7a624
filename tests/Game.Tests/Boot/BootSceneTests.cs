/*
 * Runs the boot scene headless and checks language choice, status texts, error panels, sign-in
 * set-up and reminders. Boot starts a runner, sets the system language and an optional stored
 * language, then loads the scene and steps three frames; the tests then look objects up by name,
 * tap them and read labels. Languages are numbered from 1 to 13, and a valid stored number skips
 * the first-launch menu. The preferences, EventHub and Translator are reached statically, so the
 * order of set-up matters.
 */
using System.Numerics;
using Core;
using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.Content;
using Storyloom.SceneBuilders;

namespace Storyloom.Game.Tests.Boot;

public class BootSceneTests
{
    /// <summary>
    /// Both languages must be set before the scene loads, since start-up reads them in its first
    /// frames. A null stored language writes nothing and so acts as a first launch, while 0 is
    /// really written.
    /// </summary>
    private static HeadlessRunner Boot(string systemLanguage, int? storedLanguage = null)
    {
        var run = HeadlessRunner.Start();
        AppServices.SystemLanguage = systemLanguage;
        if (storedLanguage is { } stored)
        {
            Preferences.SetInt(game_Data.LanguagePreferenceKey, stored);
        }

        run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build);
        run.Step(3);
        return run;
    }

    private static SceneObject Menu(HeadlessRunner run) => FindInactive(run, "First Language Menu");

    /// <summary>
    /// Walks the tree from the root objects, so objects under a hidden parent are found too. The
    /// first match by name is taken, and a missing name throws.
    /// </summary>
    private static SceneObject FindInactive(HeadlessRunner run, string name) =>
        Scenes.ActiveScene!.RootObjects.SelectMany(Descendants).First(o => o.Name == name);

    /// <summary>
    /// The object itself comes first, then each child's whole branch in order. The toggle test
    /// relies on that order to turn a position into a language number.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    private static Label Title(HeadlessRunner run) =>
        Descendants(Menu(run)).First(o => o.Name == "Title").GetComponent<Label>()!;

    /// <summary>
    /// Taps the middle of the rectangle as a player would, so whatever covers the target or blocks
    /// input counts. The two steps let the tap be handled before the caller looks.
    /// </summary>
    private static void TapOn(HeadlessRunner run, SceneObject target)
    {
        var r = target.GetComponent<RectTransform>()!.WorldRect;
        run.Tap(new Vector2(r.XMin + (r.Width / 2), r.YMin + (r.Height / 2)));
        run.Step(2);
    }

    /// <summary>
    /// The "de" row expects language 2 and the English title, although language 7 has German texts.
    /// </summary>
    [Theory]
    [InlineData("es", 4, "Elige tu idioma")]
    [InlineData("ru", 1, "Выберите язык")]
    [InlineData("tr", 6, "Dilini seç")]
    [InlineData("de", 2, "Choose your language")]
    public void The_first_launch_preselects_the_system_language_and_stores_it_at_once(string system, int language, string title)
    {
        using var run = Boot(system);

        Assert.True(Menu(run).ActiveInHierarchy);
        Assert.Equal(language, Preferences.GetInt(game_Data.LanguagePreferenceKey, 0));
        Assert.Equal(language, Translator.targetLanguage);
        Assert.Equal(title, Title(run).Text);
        var toggles = Descendants(Menu(run)).Select(o => o.GetComponent<Toggle>()).OfType<Toggle>().ToList();
        Assert.Equal(13, toggles.Count);
        // Toggles count from 0 and languages from 1, so "es" with language 4 expects index 3.
        Assert.Equal(language - 1, toggles.FindIndex(t => t.IsOn));
    }

    [Fact]
    public void Choosing_a_language_retranslates_then_confirming_goes_on_with_start_up()
    {
        using var run = Boot("en");
        var selected = new List<int>();
        EventHub.SubscribeLanguageSelected(selected.Add);
        try
        {
            // Tapping a row already changes the title and the translator; the event and
            // currentLang are checked after Continue.
            TapOn(run, Descendants(Menu(run)).First(o => o.Name == "Language 7"));
            Assert.Equal("Wähle deine Sprache", Title(run).Text);
            Assert.Equal(7, Translator.targetLanguage);

            TapOn(run, Descendants(Menu(run)).First(o => o.Name == "Continue"));
            run.StepSeconds(0.5f); // the menu fades out

            Assert.False(Menu(run).ActiveInHierarchy);
            Assert.Equal(7, game_Data.currentLang);
            Assert.Equal(7, Preferences.GetInt(game_Data.LanguagePreferenceKey, 0));
            // One entry proves that the event was raised once, with the confirmed language.
            Assert.Equal(new[] { 7 }, selected);
            Assert.Contains(run.Messages, m => m.Message.Contains("Language chosen", StringComparison.Ordinal));
        }
        finally
        {
            // The hub would otherwise keep calling this list in later tests. A second selected.Add
            // equals the first, since delegates with the same target and method are equal, so the
            // handler is found.
            EventHub.UnsubscribeLanguageSelected(selected.Add);
        }
    }

    [Fact]
    public void The_menu_fades_in_and_on_confirm_fades_out_taking_no_taps_while_it_leaves()
    {
        using var run = Boot("en");
        var menu = Menu(run);
        var group = menu.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0.01f, 0.99f); // three frames in: on its way in
        run.StepSeconds(0.4f);
        Assert.Equal(1f, group.Alpha, 3);

        var selected = new List<int>();
        EventHub.SubscribeLanguageSelected(selected.Add);
        try
        {
            TapOn(run, Descendants(menu).First(o => o.Name == "Continue"));

            // Start-up goes on at once; the picture leaves over a fifth of a second.
            Assert.Equal(new[] { 2 }, selected);
            Assert.True(menu.ActiveInHierarchy);
            Assert.InRange(group.Alpha, 0.01f, 0.99f);
            // With raycasts off the second tap has nothing to hit, so the list must still hold a
            // single 2.
            Assert.False(group.BlocksRaycasts);
            TapOn(run, Descendants(menu).First(o => o.Name == "Continue"));
            Assert.Equal(new[] { 2 }, selected);

            run.StepSeconds(0.4f);
            Assert.False(menu.ActiveInHierarchy);

            // Shown again, it comes back whole.
            menu.SetActive(true);
            // The fade-out left the group transparent and deaf to taps, so showing the menu again
            // has to restore its alpha, raycasts and window scale.
            run.StepSeconds(0.5f);
            Assert.Equal(1f, group.Alpha, 3);
            Assert.True(group.BlocksRaycasts);
            Assert.Equal(1f, Descendants(menu).First(o => o.Name == "Window").Transform.LocalScale.X, 3);
        }
        finally
        {
            EventHub.UnsubscribeLanguageSelected(selected.Add);
        }
    }

    [Fact]
    public void Only_the_chosen_row_is_highlighted_and_the_highlight_follows_the_choice()
    {
        using var run = Boot("ru");
        float Pill(int language) => Descendants(Menu(run)).First(o => o.Name == "Language " + language)
            .Children.First(o => o.Name == "Highlight").GetComponent<Image>()!.Color.A;

        run.StepSeconds(0.5f);
        Assert.True(Pill(1) > 0.1f);
        // Range takes a start and a count, so this covers languages 2 to 13.
        Assert.All(Enumerable.Range(2, 12), n => Assert.Equal(0f, Pill(n)));

        TapOn(run, Descendants(Menu(run)).First(o => o.Name == "Language 3"));
        // The old row is compared with exactly 0, so any fade must have finished before it is
        // read.
        run.StepSeconds(0.5f);
        Assert.Equal(0f, Pill(1));
        Assert.True(Pill(3) > 0.1f);
    }

    /// <summary>
    /// The stored language decides the wording over the system's: 1 with "en" gives Russian. With
    /// nothing stored, start-up is still waiting at the language menu, in the system language.
    /// </summary>
    [Theory]
    [InlineData(null, "en", "Choose your language")]
    [InlineData(null, "ru", "Выберите язык")]
    [InlineData(2, "en", "Checking the time")]
    [InlineData(1, "en", "Сверяем время")]
    [InlineData(7, "ru", "Uhrzeit wird geprüft")]
    public void The_boot_screen_says_which_step_start_up_is_at_in_the_players_language(int? stored, string system, string step)
    {
        using var run = Boot(system, storedLanguage: stored);

        var line = Scenes.ActiveScene!.RootObjects.SelectMany(Descendants).First(o => o.Name == "Step").GetComponent<Label>()!;
        Assert.Equal(step, line.Text);
    }

    [Fact]
    public void The_boot_status_moves_through_its_steps_as_start_up_does()
    {
        using var run = Boot("en", storedLanguage: 2);
        var status = run.FindByType<BootStatus>()!;
        Assert.Equal(2, status.Step);

        // The flags are set by hand to move start-up on without a real clock or loader; the status
        // reads them again on the next step.
        status.clock!.ready = true;
        run.Step();
        Assert.Equal(3, status.Step);
        var line = Scenes.ActiveScene!.RootObjects.SelectMany(Descendants).First(o => o.Name == "Step").GetComponent<Label>()!;
        Assert.Equal("Signing in", line.Text);

        // The clock stays ready here, so the change of text comes from the library flag alone.
        status.library!.libraryReady = false;
        run.Step();
        Assert.Equal("Reading the stories", line.Text);
    }

    [Fact]
    public void A_stored_language_skips_the_menu()
    {
        using var run = Boot("en", storedLanguage: 3);

        Assert.False(Menu(run).ActiveInHierarchy);
        Assert.Equal(3, game_Data.currentLang);
        Assert.Equal(3, Translator.targetLanguage);
        // The catalogue was loaded within the three frames of Boot, so start-up went on without
        // waiting for a tap.
        Assert.Equal(2, game_Data.HistorysCount);
    }

    /// <summary>
    /// 0 and 14 lie just outside the valid range, and -5 stands for negative numbers.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(-5)]
    public void A_stored_language_outside_one_to_thirteen_asks_again(int stored)
    {
        using var run = Boot("en", storedLanguage: stored);

        Assert.True(Menu(run).ActiveInHierarchy);
    }

    [Fact]
    public void With_no_toggle_on_selecting_changes_nothing()
    {
        using var run = Boot("en");
        var chooser = run.FindByType<ChoseFirstLang>()!;
        // Clearing the toggles without notice keeps their change handlers from running, so the
        // SelectLang call below is the one under test. It finds no toggle on and has to keep
        // language 2.
        chooser.langToggles.ForEach(t => t.SetIsOnWithoutNotify(false));

        chooser.SelectLang();

        Assert.Equal(2, chooser.chosenLanguage);
        Assert.Equal(2, Translator.targetLanguage);
    }

    [Fact]
    public void A_missing_catalogue_stops_start_up_with_the_reason_on_screen()
    {
        using var run = HeadlessRunner.Start();
        // Has to be in place before the scene loads and looks for its catalogue. Boot cannot be
        // used here, as it would load the scene first.
        using var resources = new ResourceFixture();

        run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build);
        run.Step(3);

        var panel = FindInactive(run, "Startup Error Panel");
        Assert.True(panel.ActiveInHierarchy);
        var text = Descendants(panel).First(o => o.Name == "Text").GetComponent<Label>()!.Text;
        Assert.Contains("catalogue", text, StringComparison.Ordinal);
        Assert.False(run.FindByType<LoaderHistoryLibrary>()!.libraryReady);
    }

    [Fact]
    public void Reloading_the_boot_scene_keeps_one_language_handler_and_the_services()
    {
        using var run = Boot("en", storedLanguage: 2);
        var analytics = run.FindByType<AnalyticsManager>();

        run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build);
        run.Step(3);
        // Capturing starts after the reload, so the log holds just what the event below causes. A
        // handler left over from the first load would add a second "Language skipped" line.
        using var log = TestSupport.LogCapture.Start();
        EventHub.RaiseLanguageSelected(4);
        run.Step();

        Assert.Single(log.Lines, l => l.Text.Contains("Language skipped", StringComparison.Ordinal));
        Assert.Same(analytics, run.FindByType<AnalyticsManager>());
        Assert.Single(run.FindAllByType<NotificationManager>());
    }

    [Theory]
    [InlineData("en", 2, "Connection error")]
    [InlineData("en", 7, "Verbindungsfehler")]
    [InlineData("ru", 1, "Ошибка подключения")]
    [InlineData("ru", 3, "Erreur de connexion")]
    public void Auth_errors_show_the_panel_text_in_the_players_language_then_each_reason(string system, int stored, string message)
    {
        using var run = Boot(system, storedLanguage: stored);
        var state = run.FindByType<game_Data>()!;

        // Called twice to show that the translated heading stands once at the top and that later
        // reasons are added below it, not put in place of the first.
        state.ShowAuthError("first reason");
        state.ShowAuthError("second reason");

        var panel = FindInactive(run, "Auth Error Panel");
        Assert.True(panel.ActiveInHierarchy);
        var text = Descendants(panel).First(o => o.Name == "Text").GetComponent<Label>()!.Text;
        Assert.Equal(message + "\nfirst reason\nsecond reason", text);
    }

    /// <summary>
    /// The null row leaves the language menu open, so the configuration must be ready before a
    /// language is confirmed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(5)]
    public void Start_up_prepares_the_sign_in_configuration_with_the_client_id(int? stored)
    {
        using var run = Boot("en", storedLanguage: stored);
        var state = run.FindByType<game_Data>()!;

        Assert.NotNull(state.signInConfig);
        Assert.Equal(state.signInClientId, state.signInConfig!.WebClientId);
        Assert.True(state.signInConfig.RequestIdToken);
    }

    [Theory]
    [InlineData("en", 7, "Bitte warten")]
    [InlineData("ru", 7, "Bitte warten")]
    [InlineData("ru", 2, "Please wait")]
    [InlineData("en", 1, "Пожалуйста, подождите")]
    [InlineData("es", null, "Espera, por favor")]
    public void The_boot_screen_speaks_the_stored_or_preselected_language(string system, int? stored, string status)
    {
        using var run = Boot(system, storedLanguage: stored);

        var label = Scenes.ActiveScene!.RootObjects.SelectMany(Descendants).First(o => o.Name == "Status").GetComponent<Label>()!;
        Assert.Equal(status, label.Text);
    }

    [Fact]
    public void The_boot_screen_follows_the_language_chosen_on_first_launch()
    {
        using var run = Boot("en");

        // Continue is not tapped, so the label has to follow the choice itself and not the
        // confirmation.
        TapOn(run, Descendants(Menu(run)).First(o => o.Name == "Language 9"));

        var label = Scenes.ActiveScene!.RootObjects.SelectMany(Descendants).First(o => o.Name == "Status").GetComponent<Label>()!;
        Assert.Equal("Proszę czekać", label.Text);
    }

    [Fact]
    public void A_reminder_due_while_the_game_runs_shows_a_card_that_leaves_by_itself()
    {
        using var run = Boot("en", storedLanguage: 2);
        var service = run.FindByType<NotificationManager>()!.gameNotificationsManager!;
        // A time one minute in the past makes the reminder due at once, so 30 steps are enough for
        // the card to appear.
        service.Schedule(new Storyloom.Cloud.LocalNotification("The lighthouse is waiting", "Lena has news.", DateTimeOffset.Now.AddMinutes(-1)));

        run.Step(30);

        var card = run.FindByType<ReminderToast>()!.card!;
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("The lighthouse is waiting", Descendants(card).First(o => o.Name == "Title").GetComponent<Label>()!.Text);
        // The extra 1.5 s leaves time for the card to go after its full showing time.
        run.StepSeconds(ReminderToast.ShownSeconds + 1.5f);
        Assert.False(card.ActiveInHierarchy);
    }
}
