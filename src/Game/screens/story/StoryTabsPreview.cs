using System.Globalization;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace UI;

/// <summary>
/// A preview of the story screen's tabs (<c>--preview story-tabs</c>; <c>:relations</c> opens the relations tab,
/// <c>:fresh</c> a slot without progress, <c>:ru</c> in Russian): the first story's screen as the menu lays it out,
/// a record in season 1 episode 2 with the sample's stats and a few relation totals. Nothing is signed in or written.
/// </summary>
public static class StoryTabsPreview
{
    public const string Name = "story-tabs";
    public const int BuildIndex = 930;
    public const string SceneName = "Story Tabs Preview";

    private static bool s_relations;
    private static bool s_fresh;
    private static bool s_russian;

    public static bool TryRegister(string name)
    {
        var parts = name.Split(':');
        if (parts[0] != Name || parts.Skip(1).Any(p => p != "relations" && p != "fresh" && p != "ru")) return false;
        s_relations = parts.Contains("relations");
        s_fresh = parts.Contains("fresh");
        s_russian = parts.Contains("ru");
        Scenes.Register(BuildIndex, SceneName, Build);
        return true;
    }

    private static void Build(Scene scene)
    {
        game_Data.currentLang = s_russian ? 1 : 2;
        Localization.Translator.sourceLanguage = 2;
        Localization.Translator.targetLanguage = game_Data.currentLang;
        var lines = Resources.LoadText("Stories/Story1/Stats")?.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];
        game_Data.HistoriesDataGame =
        [
            new StoryProgressRecord
            {
                storyName = "HarbourLights",
                currentSlot = 1,
                currentSeason = 1,
                currentSeries = s_fresh ? 1 : 2,
                sceneState = s_fresh ? 0 : 14,
                seasonCount = 2,
                seriesReady = [2, 2],
                seriesInSeason = [2, 2],
                stats = lines.Select((l, i) => new StatData { name = l, count = s_fresh ? 0 : 4 + 3 * i }).ToArray(),
            },
        ];
        game_Data.HistorysCount = 1;
        game_Data.CurrentHistory = 1;
        new SceneObject("Game State").AddComponent<game_Data>();

        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Preview Canvas", 0, 0.5f).SceneObject;
        var screen = UIFactory.Object("Story Screen", canvas);
        screen.Rect().Stretch();
        var veil = screen.AddComponent<Image>();
        veil.Color = Palette.NightPlum;
        veil.GradientBottom = UISkin.Darken(Palette.NightPlum, 0.6f);

        // The menu's story screen: the big cover on its card, the title and progress under it.
        var card = UIFactory.Object("Card", screen);
        ScreenKit.TopStrip(card.Rect(), 260, 1400);
        var cardRect = card.Rect();
        cardRect.AnchorMin = cardRect.AnchorMax = new Vector2(0.5f, 1);
        cardRect.SizeDelta = new Vector2(934, 1400);
        var cardImage = card.AddComponent<Image>();
        cardImage.Shape = ImageShape.Rounded;
        cardImage.CornerRadius = 56;
        cardImage.Color = Palette.DuskViolet;
        cardImage.ShadowColor = UISkin.Shadow;
        cardImage.ShadowBlur = 40;
        cardImage.ShadowOffset = new Vector2(0, -18);
        var clip = UIFactory.Object("Art Mask", card);
        clip.Rect().Stretch(10, 10, 10, 10);
        clip.AddComponent<Image>().Shape = ImageShape.Rounded;
        var mask = clip.AddComponent<Mask>();
        mask.Shape = MaskShape.Rounded;
        mask.CornerRadius = 48;
        mask.ShowMaskGraphic = false;
        var cover = UIFactory.Object("Big Cover", clip).AddComponent<Image>();
        cover.RectTransform.Stretch();

        var title = UIFactory.Label(screen, "", 92, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.Font = Font.Display;
        title.ShadowColor = UISkin.TextShadow;
        title.ShadowOffset = new Vector2(0, -5);
        ScreenKit.TopStrip(title.RectTransform, 1700, 130, 60);
        var progress = UIFactory.Label(screen, "", 54, Palette.Peach, TextAnchor.MiddleCenter, FontStyle.Italic, "Progress");
        ScreenKit.TopStrip(progress.RectTransform, 1840, 80, 60);
        StoryTabs.Build(screen, StoryTabs.StoryScreenTop);

        var actions = UIFactory.Object("Story Actions", screen).Rect();
        actions.AnchorMin = new Vector2(0, 0);
        actions.AnchorMax = new Vector2(1, 0);
        actions.Pivot = new Vector2(0.5f, 0);
        actions.SizeDelta = new Vector2(-160, 330);
        actions.AnchoredPosition = new Vector2(0, 260);
        StoryModeButtons.Build(actions.SceneObject, 1, bottom: 0);
        var back = UIFactory.Button(screen, "Back", ButtonStyle.Secondary, 50, "Back");
        back.SceneObject.Rect().Place(0, 110, 440, 130, new Vector2(0.5f, 0)).Pivot = new Vector2(0.5f, 0);
        back.SceneObject.GetComponentInChildren<Label>()!.SceneObject.AddComponent<EnglishPhrase>();

        var story = screen.AddComponent<LoadHistorySave>();
        story.bigCover = cover;
        story.title = title;
        story.progress = progress;
        screen.AddComponent<PreviewDriver>();
    }

    /// <summary>Fills the screen as the carousel would, then gives the characters sample totals.</summary>
    private sealed class PreviewDriver : Behaviour
    {
        private bool _done;

        protected override void Start()
        {
            GetComponent<LoadHistorySave>()!.ShowStory(1);
            if (Resources.LoadText(LoaderHistoryLibrary.CatalogueResource) is { } catalogue
                && LoaderHistoryLibrary.TryReadCatalogue(catalogue.Text, out var rows, out _) && rows.Count > 0)
            {
                GetComponent<LoadHistorySave>()!.title!.Text = CoverLibrary.StoryTitle(1, rows[0].Cells.ToList());
            }
        }

        protected override void Update()
        {
            if (_done || GetComponentInChildren<StoryTabs>() is not { shownStory: 1 } tabs) return;
            _done = true;
            if (!s_fresh)
            {
                int[] totals = [7, 3, 5];
                for (int i = 0; i < tabs.relationEntries.Count; i++) tabs.relationEntries[i].relationValue = totals[i % totals.Length];
                tabs.FillRelationRows();
            }

            if (s_relations) tabs.ShowRelations();
            Log.Info("Story tabs preview: " + string.Join(", ", tabs.relationEntries.Select(e => e.ToString())) + "; stat rows " + tabs.statRows.Count.ToString(CultureInfo.InvariantCulture));
        }
    }
}
