/*
 * Registers a scene that shows the story screen with sample progress. TryRegister checks the name
 * and keeps its options in static flags, which Build reads when the scene is made. Build fills the
 * static game_Data values before it creates the game_Data component and the screen. PreviewDriver
 * then waits for the tabs to show story 1 and adjusts them once.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.SceneBuilders;

namespace UI;

/// <summary>
/// A preview of the story screen's tabs (<c>--preview story-tabs</c>; <c>:relations</c> opens the relations tab,
/// <c>:fresh</c> a slot without progress, <c>:ru</c> in Russian): the first story's screen from the menu's template,
/// a record in season 1 episode 2 with the sample's stats and a few relation totals. Nothing is signed in or written.
/// </summary>
public static class StoryTabsPreview
{
    public const string Name = "story-tabs";
    public const int BuildIndex = 930;
    public const string SceneName = "Story Tabs Preview";

    /// <summary>
    /// Static because the registered builder receives only the scene, so the options must be kept
    /// somewhere it can reach.
    /// </summary>
    private static bool s_relations;
    private static bool s_fresh;
    private static bool s_russian;

    public static bool TryRegister(string name)
    {
        var parts = name.Split(':');
        // Options may come in any order, but one unknown word refuses the whole name:
        // "story-tabs:ru:fresh" registers, "story-tabs:blue" returns false and leaves the flags
        // alone.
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
        // Each non-empty line names one stat, whose sample count is 4 + 3 * i: 4, 7, 10. A missing
        // text gives a record with no stats.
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
        // The counters are held encoded, so plain numbers must go through EncodeCounter first.
        game_Data.rubies_count = CounterMask.EncodeCounter(300);
        game_Data.keys_count = CounterMask.EncodeCounter(3);
        game_Data.pearls_count = CounterMask.EncodeCounter(40);
        new SceneObject("Game State").AddComponent<game_Data>();

        StoryScreenPreview.BuildScreen(1).SceneObject.AddComponent<PreviewDriver>();
    }

    /// <summary>Once the tabs have filled themselves, gives the characters sample totals.</summary>
    private sealed class PreviewDriver : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            // Tries again each frame until the tabs report story 1, because the entries changed
            // below must exist by then.
            if (_done || GetComponentInChildren<StoryTabs>() is not { shownStory: 1 } tabs) return;
            _done = true;
            if (!s_fresh)
            {
                int[] totals = [7, 3, 5];
                // The totals repeat when there are more characters: 7, 3, 5, 7. The rows are
                // filled again afterwards, since changing an entry does not touch its labels.
                for (int i = 0; i < tabs.relationEntries.Count; i++) tabs.relationEntries[i].relationValue = totals[i % totals.Length];
                tabs.FillRelationRows();
            }

            if (s_relations) tabs.ShowRelations();
            Log.Info("Story tabs preview: " + string.Join(", ", tabs.relationEntries.Select(e => e.ToString())) + "; stat rows " + tabs.statRows.Count.ToString(CultureInfo.InvariantCulture));
        }
    }
}
