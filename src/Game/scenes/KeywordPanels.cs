using System.Numerics;
using Commands;
using GameLogic;
using GameLogic.Keyword;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// The play scene's two text-entry panels (the code word and the heroine's name) and the code-word filler of
/// the dialogue text. Each panel: a veil that keeps taps off the story, and a window holding the entry field
/// (child 0), the story's ornament (child 1), the prompt (child 2), a hint and the confirm button.
/// </summary>
public static class KeywordPanels
{
    public const string CodeWordPrompt = "Enter a word";
    public const string NamePrompt = "Enter the heroine's name";
    public const string KeepHint = "Leave it empty to keep the suggestion";
    public const string ConfirmText = "Confirm";
    /// <summary>Longest word or name the field takes (letters, not bytes).</summary>
    public const int CodeWordLimit = 30;
    public const int NameLimit = 20;

    public static void Build(SceneObject canvas, SceneObject story, Label dialogText)
    {
        var keywords = story.GetComponent<Keywords>();
        var playerName = story.GetComponent<PlayerName>();
        if (keywords != null)
        {
            keywords.keywordPanel = Panel(canvas, "KeywordPanel", CodeWordPrompt, CodeWordLimit);
            keywords.keywordPanel.confirm?.OnClick.AddListener(keywords.ButtonSetKeyword);
        }
        if (playerName != null)
        {
            playerName.PReadName = Panel(canvas, "PlayerNamePanel", NamePrompt, NameLimit);
            playerName.PReadName.confirm?.OnClick.AddListener(playerName.ButtonSetPlayerName);
        }
        var loader = dialogText.SceneObject.AddComponent<LoadKeyword>();
        loader.fillOnEnable = false;
        loader.text = dialogText;
        if (dialogText.SceneObject.GetComponentInParent<DialogsControl>() is { } dialogs) dialogs.keywordLoader = loader;
    }

    private static EntryPanel Panel(SceneObject canvas, string name, string prompt, int limit)
    {
        var root = UIFactory.Object(name, canvas);
        root.Rect().Stretch();
        var veil = root.AddComponent<Image>();
        veil.Color = Palette.NightPlum with { A = 0.72f };

        var window = UIFactory.Panel(root, "Window");
        window.RectTransform.Place(0, 80, 1300, 800);
        window.RaycastTarget = false;
        window.SceneObject.AddComponent<CanvasGroup>();
        root.AddComponent<PanelEaseIn>().window = window.SceneObject;

        var entry = UIFactory.Object("Entry", window.SceneObject);
        entry.Rect().Place(0, -20, 1040, 150);
        var input = UIFactory.InputField(entry, "", false, "Input");
        input.SceneObject.Rect().Stretch();
        input.CharacterLimit = limit;
        if (input.TextComponent != null)
        {
            input.TextComponent.RichText = false;
            input.TextComponent.FontSize = 58;
            input.TextComponent.Alignment = TextAnchor.MiddleCenter;
        }
        var placeholder = input.Placeholder as Label;
        if (placeholder != null)
        {
            placeholder.RichText = false;
            placeholder.FontSize = 58;
            placeholder.Alignment = TextAnchor.MiddleCenter;
        }

        var decoration = UIFactory.Object("Ornament", window.SceneObject).AddComponent<Image>();
        // Without the story's ornament: a short rose accent; the ornament takes its own size.
        decoration.RectTransform.Place(0, 300, 360, 12);
        decoration.Shape = ImageShape.Pill;
        decoration.Color = Palette.Rose with { A = 0.8f };
        decoration.RaycastTarget = false;

        var text = ScreenKit.EnglishLabel(window.SceneObject, prompt, 68, UISkin.TextDark, FontStyle.Bold, "Prompt");
        text.RectTransform.Place(0, 170, 1140, 110);

        var hint = ScreenKit.EnglishLabel(window.SceneObject, KeepHint, 40, UISkin.TextMuted, FontStyle.Italic, "Hint");
        hint.RectTransform.Place(0, -150, 1140, 70);

        var confirm = UIFactory.Button(window.SceneObject, ConfirmText, ButtonStyle.Primary, 56, "Confirm");
        confirm.SceneObject.GetComponentInChildren<Label>()?.SceneObject.AddComponent<EnglishPhrase>();
        confirm.RectTransform.Place(0, -290, 460, 130);

        // Enter in the field confirms, as the button does; leaving the field otherwise does not.
        input.OnEndEdit.AddListener(_ =>
        {
            if (Input.GetKeyDown(Key.Enter) && root.ActiveSelf) confirm.OnClick.Invoke();
        });

        root.SetActive(false);
        return new EntryPanel
        {
            root = root, panel = window, decoration = decoration, text = text, input = input, placeholder = placeholder, confirm = confirm,
        };
    }
}
