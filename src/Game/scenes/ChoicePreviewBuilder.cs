using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// A preview of choices (<c>--preview choice</c>) on a built-in script: <c>choice</c> the first question with a
/// free and a paid option, <c>choice:stat</c> the second with a stat-gated option dimmed, <c>choice:spend</c>
/// the spend window just after the paid pick, <c>choice:poor</c> the not-enough window.
/// </summary>
public static class ChoicePreviewBuilder
{
    public const int BuildIndex = 912;
    public const string SceneName = "Choice Preview";

    private static string s_mode = "";

    private static readonly string[] s_script =
    [
        "0;;5;center;;;;;;;В кафе сегодня тихо.;The café is quiet tonight.",
        "C;question;2;S1",
        "0;;5;;;;;;;;Что вы закажете?;What will you order?",
        "6;;;;;;;1_1;2_1;;Просто кофе;Just coffee",
        "7;;;15;;;;2_1;2_2;;Фирменное блюдо шефа;The chef's special",
        "0;;5;;;;;;;;Вы пьёте кофе.;You sip your coffee.",
        "0;;5;;;;;;;;Блюдо божественно.;The special is divine.",
        "C;question;2;S2",
        "0;;5;;;;;;;;Марко улыбается. Что дальше?;Marco smiles. What now?",
        "12;;stat;1 >= !3;;;;;;;Очаровать его;Charm him",
        "12;;;;;;;;;;Попрощаться;Say goodbye",
        "0;;5;;;;;;;;Ночь продолжается.;The night goes on.",
        "end;;;;;;;;;;;",
    ];

    /// <summary>Registers the preview for <c>choice</c>, <c>choice:stat</c>, <c>choice:spend</c> or
    /// <c>choice:poor</c>; false for other names.</summary>
    public static bool TryRegister(string name)
    {
        if (name is not ("choice" or "choice:stat" or "choice:spend" or "choice:poor")) return false;
        s_mode = name;
        Scenes.Register(BuildIndex, SceneName, Build);
        return true;
    }

    public static void Build(Scene scene)
    {
        if (game_Data.currentLang == 0) game_Data.currentLang = 2;
        Localization.Translator.sourceLanguage = 1;
        Localization.Translator.targetLanguage = game_Data.currentLang;
        game_Data.HistoriesDataGame =
        [
            new StoryProgressRecord
            {
                storyName = "Story1", currentSlot = 1, currentSeason = 1, currentSeries = 1,
                sceneState = s_mode == "choice:stat" ? 7 : 1,
                fontColor = Palette.NightPlum, hintColor = Palette.DuskViolet,
                stats =
                [
                    new StatData { count = 1, name = "charm;Обаяние;Charm" },
                    new StatData { count = 2, name = "wit;Остроумие;Wit" },
                    new StatData { count = 0, name = "grace;Грация;Grace" },
                ],
            },
        ];
        game_Data.CurrentHistory = 1;
        game_Data.rubies_count = CounterMask.EncodeCounter(s_mode == "choice:poor" ? 9 : 100);
        EventHub.SubscribeLoadStorySprite(PreviewSprite);
        var content = new StoryContent
        {
            ScriptText = string.Join("\n", s_script.Select(l => l + new string(';', Math.Max(0, 22 - l.Count(c => c == ';'))))),
            EpisodeName = "preview",
            Characters = ["500;0;narrator;Рассказчик;Narrator", "560;0;heroine;Лена;Lena", "600;10;marco;Марко;Marco"],
            PlayerName = "Lena",
        };
        var choices = new StoryChoiceData();
        choices.Relations.AddRange([0, 0, 2]);
        var stage = PlaySceneBuilder.BuildStage(content, null, choices);
        // The shot of the spend window is taken a little after the press: keep the window up for it.
        if (stage.SpendWindow != null) stage.SpendWindow.shownSeconds = 60;
        var driver = new SceneObject("Preview Driver").AddComponent<PreviewDriver>();
        driver.choices = stage.Choices;
        driver.dialogs = stage.Dialogs;
        driver.pressPaid = s_mode is "choice:spend" or "choice:poor";
    }

    private static Sprite? PreviewSprite(string name) => name switch
    {
        _ when name.StartsWith("bg", StringComparison.Ordinal) => Resources.LoadSprite("Stories/Story1/Loading"),
        _ => null,
    };

    /// <summary>Taps past the line before the choice, then (for the spend shots) presses the paid option once
    /// the options are up, as a player would.</summary>
    private sealed class PreviewDriver : Behaviour
    {
        public ChoiceControl? choices;
        public DialogsControl? dialogs;
        public bool pressPaid;
        private float _wait = 0.6f;
        private bool _tapped;
        private bool _pressed;

        protected override void Update()
        {
            if (choices == null || dialogs == null) return;
            if (!_tapped)
            {
                if (!dialogs.TapEnabled) return;
                _tapped = true;
                dialogs.OnClick();
                return;
            }
            if (_pressed || !pressPaid) return;
            var paid = choices.optionButtons.FirstOrDefault(b => b.ActiveSelf && b.GetComponent<ChoiceButtonBuy>() != null);
            if (paid == null) return;
            _wait -= GameTime.DeltaTime;
            if (_wait > 0) return;
            _pressed = true;
            paid.GetComponent<ChoiceButtonBuy>()!.OnClick();
        }
    }
}
