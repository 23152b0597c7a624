/*
 * Opens one story directly from command-line values, without passing through the menu. Register
 * checks the values, keeps them in static fields and registers the scene; Build later reads those
 * fields, as it receives nothing but the scene. Build draws the story's cover and mode buttons and
 * adds a PreviewVisit beside a new game_Data. On Start that behaviour fills the static game state
 * with a record per story and, if a mode was asked for, moves on to the loading scene.
 */
using System.Globalization;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// A story visit without the menu (<c>--story N [--mode play|wardrobe|gallery] [--episode S_E]</c>): a game state
/// with the catalogue's records and no player signed in (nothing is written), then a stand-in story screen with the
/// three story buttons, or with a mode straight into the story-loading scene.
/// </summary>
public static class StoryVisitPreviewBuilder
{
    public const int BuildIndex = 920;
    public const string SceneName = "Story Visit Preview";

    /// <summary>
    /// Set by Register and read by Build and PreviewVisit, so Register has to run first. The story
    /// number counts from 1.
    /// </summary>
    private static int s_story = 1;
    /// <summary>
    /// Null means no mode was given, and the visit stays on the screen with the story buttons.
    /// </summary>
    private static int? s_mode;
    /// <summary>
    /// Null means no episode was given, and the records start at season 1, episode 1.
    /// </summary>
    private static (int Season, int Episode)? s_episode;

    /// <summary>Registers the visit of story <paramref name="story"/>; the build index to boot, or an error text.</summary>
    public static (int? Index, string? Error) Register(int story, string? mode, string? episode)
    {
        const string usage = "--story needs a story number (1, 2, ...), optionally --mode play|wardrobe|gallery and --episode S_E.";
        if (story < 1) return (null, usage);
        s_story = story;
        s_mode = null;
        s_episode = null;
        if (mode != null)
        {
            // An unknown word maps to null, which the next line turns into the usage error. The
            // match is case-sensitive, so "Play" is refused.
            s_mode = mode switch { "play" => series_data.PlayMode, "wardrobe" => series_data.WardrobeMode, "gallery" => series_data.GalleryMode, _ => null };
            if (s_mode == null) return (null, usage);
        }

        if (episode != null)
        {
            // "2_5" gives season 2, episode 5. NumberStyles.None allows digits only, so "+2_5",
            // "2_ 5" and "-1_3" are refused, as are "2", "1_2_3" and "0_4".
            var parts = episode.Split('_');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || s < 1 || n < 1) return (null, usage);
            s_episode = (s, n);
        }

        // Reached only when all the values have passed, so a refused command line registers no
        // scene.
        Scenes.Register(BuildIndex, SceneName, Build);
        return (BuildIndex, null);
    }

    public static void Build(Scene scene)
    {
        ScreenKit.Camera();
        var canvas = UIFactory.Canvas("Preview Canvas", 0, 0);
        var root = canvas.SceneObject;
        ScreenKit.Backdrop(root);
        var cover = UIFactory.Object("Cover", root).Rect();
        cover.Stretch();
        var image = cover.SceneObject.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(StoryNames.ResourceFolderPrefix + s_story.ToString(CultureInfo.InvariantCulture) + "/Loading");
        image.RaycastTarget = false;
        StoryModeButtons.Build(root, s_story);

        var state = new SceneObject("Game State").AddComponent<game_Data>();
        var visit = state.SceneObject.AddComponent<PreviewVisit>();
        // Set after the component is added, so the value is meant for Start; reading it in Awake
        // would be too early.
        visit.mode = s_mode;
    }

    private sealed class PreviewVisit : Behaviour
    {
        public int? mode;

        protected override void Start()
        {
            var names = new List<string>();
            if (Resources.LoadText(LoaderHistoryLibrary.CatalogueResource) is { } catalogue && LoaderHistoryLibrary.TryReadCatalogue(catalogue.Text, out var lines, out _))
            {
                // The first cell of each catalogue line is the story's name. If the catalogue is
                // missing or can't be read, the list stays empty and the records fall back to
                // names such as "Story 3".
                names = lines.Select(l => l.Cells[0]).ToList();
            }

            var records = new List<StoryProgressRecord>();
            // Stories are counted up from 1 until a number has no data, so a gap ends the list:
            // with 1, 2 and 4 present, only 1 and 2 get records. This keeps story n at index n -
            // 1, where the end screen looks for it.
            for (var n = 1; ; n++)
            {
                var data = Resources.LoadData<Data.HistoryData>(LoaderHistoryLibrary.StoryResourcePrefix + n.ToString(CultureInfo.InvariantCulture) + LoaderHistoryLibrary.HistoryDataSuffix);
                if (data == null) break;
                records.Add(new StoryProgressRecord
                {
                    storyName = n <= names.Count ? names[n - 1] : "Story " + n.ToString(CultureInfo.InvariantCulture),
                    currentSlot = 1,
                    currentSeason = s_episode?.Season ?? 1,
                    currentSeries = s_episode?.Episode ?? 1,
                    seasonCount = data.SeasonCount,
                    seriesReady = data.SeriesReady,
                    seriesInSeason = data.SeriesInSeason,
                });
            }

            game_Data.HistoriesDataGame = records.ToArray();
            game_Data.HistorysCount = records.Count;
            game_Data.CurrentHistory = s_story;
            // Language 0 is replaced by 2, and any other choice is kept.
            if (game_Data.currentLang == 0) game_Data.currentLang = 2;
            if (mode is { } m)
            {
                // The mode is stored before the scene change so that it is already in the game
                // state when the loading scene starts.
                game_Data.NumberStatusBundles = m;
                Scenes.Load(StoryModeButtons.StoryLoadingSceneIndex);
            }
        }
    }
}
