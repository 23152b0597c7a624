/*
 * Runs the real play stage on a short built-in script, so that a text-entry panel can be seen
 * without a loaded story. TryRegister checks the requested name, keeps the panel and the language
 * in static fields and registers Build for the scene. Build reads those fields later, so the
 * request has to be registered before the scene is built.
 */
using Core;
using GameLogic;
using Storyloom.Engine;

namespace Storyloom.SceneBuilders;

/// <summary>
/// A preview of the text-entry panels on a built-in script (<c>--preview name</c>, <c>--preview codeword</c>,
/// each with <c>:ru</c> for Russian): the heroine's name entry and the code-word panel as the story asks for them.
/// </summary>
public static class EntryPanelPreviewBuilder
{
    public const int BuildIndex = 913;
    public const string SceneName = "Entry Panel Preview";

    private static string s_first = "";
    private static int s_language = 2;

    /// <summary>
    /// Positions matter here: Build starts the story by line number counted from zero, with
    /// codeword at 1 and playername at 2. Inserting a line above them means changing sceneState
    /// too.
    /// </summary>
    private static readonly string[] s_script =
    [
        "0;;5;center;;;;;;;Кафе нужно новое имя.;The café needs a new name.",
        "codeword;cafename;;;;;;;;;Кафе «Маяк»;Lighthouse Café",
        "playername;;;;;;;;;;;",
        "0;;5;;;;;;;;Вывеска «%cafename%» сияет над дверью.;The sign “%cafename%” shines over the door.",
        "end;;;;;;;;;;;",
    ];

    /// <summary>Registers the preview for <c>name</c>, <c>codeword</c> and their <c>:ru</c> forms; false for other names.</summary>
    public static bool TryRegister(string name)
    {
        var parts = name.Split(':');
        // "name:ru" splits into two parts and passes; "name:en" and "name:ru:x" are refused before
        // any state changes.
        if (parts[0] is not ("name" or "codeword") || parts.Length > 2 || parts.Length == 2 && parts[1] != "ru") return false;
        s_first = parts[0];
        s_language = parts.Length == 2 ? 1 : 2;
        Scenes.Register(BuildIndex, SceneName, Build);
        return true;
    }

    public static void Build(Scene scene)
    {
        game_Data.currentLang = s_language;
        Localization.Translator.sourceLanguage = 1;
        Localization.Translator.targetLanguage = s_language;
        game_Data.HistoriesDataGame =
        [
            new StoryProgressRecord
            {
                storyName = "Story1", currentSlot = 1, currentSeason = 1, currentSeries = 1,
                sceneState = s_first == "name" ? 2 : 1, fontColor = Palette.NightPlum, hintColor = Palette.DuskViolet,
            },
        ];
        game_Data.CurrentHistory = 1;
        EventHub.SubscribeLoadStorySprite(PreviewSprite);
        // Script lines are padded with semicolons up to 22; Math.Max keeps a longer line from
        // asking for a negative count, which would throw.
        var content = new StoryContent
        {
            ScriptText = string.Join("\n", s_script.Select(l => l + new string(';', Math.Max(0, 22 - l.Count(c => c == ';'))))),
            EpisodeName = "preview",
            Characters = ["500;0;narrator;Рассказчик;Narrator", "560;0;heroine;Лена;Lena", "600;10;marco;Марко;Marco"],
            PlayerName = "Lena",
            CodeWordTable = "cafename|Кафе «Маяк»|Lighthouse Café\n",
        };
        PlaySceneBuilder.BuildStage(content, null);
    }

    /// <summary>
    /// Backgrounds share one loading picture; any other sprite name gets null.
    /// </summary>
    private static Sprite? PreviewSprite(string name) =>
        name.StartsWith("bg", StringComparison.Ordinal) ? Resources.LoadSprite("Stories/Story1/Loading") : null;
}
