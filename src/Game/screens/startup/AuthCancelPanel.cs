using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The sign-in-cancelled panel: says that signing in keeps the progress, and offers to sign in again or to leave the
/// game. Its three texts come from per-language lists, indexed by the current language.
/// </summary>
public sealed class AuthCancelPanel : Orvek.MonobehSingleton<AuthCancelPanel>
{
    /// <summary>The panel's root (veil and window).</summary>
    public SceneObject? panel;
    public Label? description;
    public Label? continueLabel;
    public Label? exitLabel;
    public Button? continueButton;
    public Button? exitButton;

    /// <summary>Thirteen texts each, in the order of the language numbers.</summary>
    public List<string> descriptionTexts = new();
    public List<string> continueTexts = new();
    public List<string> exitTexts = new();

    protected override void Awake()
    {
        base.Awake();
        continueButton?.OnClick.AddListener(Continue);
        exitButton?.OnClick.AddListener(AppServices.Quit);
    }

    public void ShowPanel()
    {
        var index = game_Data.currentLang - 1;
        SetText(description, descriptionTexts, index);
        SetText(continueLabel, continueTexts, index);
        SetText(exitLabel, exitTexts, index);
        panel?.SetActive(true);
    }

    public void HidePanel() => panel?.SetActive(false);

    /// <summary>The continue button: the whole sign-in again, from the cloud check.</summary>
    public void Continue()
    {
        if (game_Data.HasInstance)
        {
            game_Data.Instance.ContinueAuth();
        }

        HidePanel();
    }

    private static void SetText(Label? label, List<string> texts, int index)
    {
        // An unset language (or a short list) keeps the text the panel was built with.
        if (label != null && index >= 0 && index < texts.Count)
        {
            label.Text = texts[index];
        }
    }
}
