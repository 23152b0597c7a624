using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace UI;

/// <summary>
/// A preview of the story screen (<c>--preview story-screen</c>): the menu's template filled for story 1 of a fresh
/// account. <c>:locked</c> stands at a locked episode 2 of 2 in season 1 with 3 keys, <c>:flight</c> also presses play
/// half a second in and holds the key halfway, <c>:ru</c> shows it in Russian, <c>:story2</c> takes the second story,
/// <c>:warning</c> shows the inactive-slot warning and <c>:info</c> the story's info window.
/// </summary>
public static class StoryScreenPreview
{
    public const string Name = "story-screen";
    public const int BuildIndex = 930;
    private static readonly string[] s_options = ["locked", "flight", "ru", "story2", "warning", "info"];
    private static HashSet<string> s_chosen = [];

    public static bool TryRegister(string name)
    {
        var parts = name.Split(':');
        if (parts[0] != Name || parts.Skip(1).Any(p => !s_options.Contains(p))) return false;
        s_chosen = parts.Skip(1).ToHashSet();
        Scenes.Register(BuildIndex, "Story Screen Preview", Build);
        return true;
    }

    private static void Build(Scene scene)
    {
        bool locked = s_chosen.Contains("locked") || s_chosen.Contains("flight");
        game_Data.currentLang = s_chosen.Contains("ru") ? 1 : 2;
        Localization.Translator.sourceLanguage = 2;
        Localization.Translator.targetLanguage = game_Data.currentLang;
        game_Data.rubies_count = CounterMask.EncodeCounter(300);
        game_Data.keys_count = CounterMask.EncodeCounter(3);
        game_Data.pearls_count = CounterMask.EncodeCounter(40);
        game_Data.HistoriesDataGame = [Record("Harbour Lights", locked), Record("Midnight Sonata", locked)];
        game_Data.HistorysCount = 2;
        game_Data.CurrentHistory = 1;
        new SceneObject("Game State").AddComponent<game_Data>();

        var story = BuildScreen(s_chosen.Contains("story2") ? 2 : 1);
        if (s_chosen.Contains("flight")) new SceneObject("Press Play").AddComponent<PressPlay>().story = story;
        if (s_chosen.Contains("info")) story.panelInfo?.SetActive(true);
        if (s_chosen.Contains("warning"))
        {
            game_Data.HistoriesDataGame[story.storyNumber - 1].currentSlot = 3;
            story.CheckSlotAvailable(story.storyNumber - 1);
        }
    }

    /// <summary>The menu's story-screen template under the currency counters, copied and filled for story
    /// <paramref name="number"/> as the carousel fills it.</summary>
    internal static LoadHistorySave BuildScreen(int number)
    {
        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Preview Canvas", 10, 0.5f);
        var content = UIFactory.Object("Menu Content", canvas.SceneObject);
        content.Rect().Stretch();
        ScreenKit.Backdrop(content);
        var templates = UIFactory.Object("Templates", content);
        templates.Rect().Stretch();
        templates.SetActive(false);
        var (template, _) = MenuSceneBuilder.StoryScreenTemplate(templates);
        var screens = UIFactory.Object("Story Screens", content);
        screens.Rect().Stretch();
        var counters = CurrencyCounters.TopBar(content, 60);
        counters.Keys.SceneObject.Tag = LoadHistorySave.KeyStartTag;

        var screen = World.Instantiate(template, screens);
        screen.SetActive(true);
        var story = screen.GetComponent<LoadHistorySave>()!;
        story.ShowStory(number);
        return story;
    }

    private static StoryProgressRecord Record(string name, bool locked) => new()
    {
        storyName = name, currentSlot = 1, slotName = "\"" + game_Data.DefaultSlotName(1) + "\"",
        seasonCount = 2, maxSeasonCount = 2, maxSeriesCount = 2, seriesInSeason = [2, 2], seriesReady = [2, 2],
        currentSeason = 1, currentSeries = locked ? 2 : 1, sceneState = 0, episodeFlag = !locked, slotFlag = locked,
    };

    private sealed class PressPlay : Behaviour
    {
        public LoadHistorySave? story;
        private float _at = 0.5f;

        private float _pressedAt = -1;

        // Presses play half a second in, then stops game time halfway through the flight, so any later frame shows
        // the key on its way.
        protected override void Update()
        {
            if (story == null) return;
            if (_pressedAt < 0)
            {
                _at -= GameTime.DeltaTime;
                if (_at > 0) return;
                story.StartGame();
                _pressedAt = GameTime.Time;
                return;
            }

            if (GameTime.Time < _pressedAt + (FlyingIcon.FlightSeconds / 2)) return;
            GameTime.TimeScale = 0;
            Enabled = false;
        }
    }
}
