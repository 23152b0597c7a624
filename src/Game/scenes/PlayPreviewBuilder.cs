using Core;
using GameLogic;
using Storyloom.Engine;

namespace Storyloom.SceneBuilders;

/// <summary>
/// A preview of the play scene (<c>--preview dialogue[:LINE]</c>) on a small built-in script: a narration
/// line (1), a side character's line with its plate (2), a heroine line (3) and a hint (4). It stands in until
/// the story loader opens real episodes; pictures come from the shipped resources.
/// </summary>
public static class PlayPreviewBuilder
{
    public const int BuildIndex = 911;
    public const string SceneName = "Play Preview";
    public static int startLine;

    private static readonly string[] s_script =
    [
        "0;;5;center;;;;;;;Утро на пляже. Море будто извиняется за ночной дождь.;Morning on the beach. The sea seems to apologise for last night's rain.",
        "!2;smile;5;;;;;;;;Ты вернулась. Я знал, что маяк тебя позовёт.;You came back. I knew the lighthouse would call you.",
        "1;1;5;;;;;;;;Я приехала только посмотреть на кафе.;I only came to look at the café.",
        "hint;;5;;;;;;;;Нажмите, чтобы продолжить историю.;Tap to go on with the story.",
        "end;;;;;;;;;;;",
    ];

    /// <summary>Registers the preview for <c>dialogue</c> or <c>dialogue:LINE</c> (1-based); false for other names.</summary>
    public static bool TryRegister(string name)
    {
        const string Name = "dialogue";
        if (!name.StartsWith(Name, StringComparison.Ordinal)) return false;
        var rest = name[Name.Length..];
        int line = 1;
        if (rest.Length > 0 && (!rest.StartsWith(':') || !int.TryParse(rest[1..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out line) || line < 1 || line > s_script.Length))
            return false;
        startLine = line - 1;
        Scenes.Register(BuildIndex, SceneName, Build);
        return true;
    }

    public static void Build(Scene scene)
    {
        if (game_Data.currentLang == 0) game_Data.currentLang = 2;
        Localization.Translator.targetLanguage = game_Data.currentLang;
        game_Data.HistoriesDataGame = [new StoryProgressRecord { storyName = "Story1", currentSlot = 1, sceneState = startLine, fontColor = Palette.NightPlum, hintColor = Palette.DuskViolet }];
        game_Data.CurrentHistory = 1;
        EventHub.SubscribeLoadStorySprite(PreviewSprite);
        var content = new StoryContent
        {
            ScriptText = string.Join("\n", s_script.Select(l => l + new string(';', 22 - l.Count(c => c == ';')))),
            EpisodeName = "preview",
            Characters = ["500;0;narrator;Рассказчик;Narrator", "560;0;heroine;Лена;Lena", "600;10;marco;Марко;Marco"],
            PlayerName = "Lena",
            ArtSprites = PreviewSprite,
        };
        PlaySceneBuilder.BuildStage(content, null);
    }

    private static Sprite? PreviewSprite(string name) => name switch
    {
        _ when name.StartsWith("bg", StringComparison.Ordinal) => Resources.LoadSprite("Stories/Story1/Loading"),
        "char2_body" => Resources.LoadSprite("Stories/Story1/Characters/marco"),
        _ => null,
    };
}
