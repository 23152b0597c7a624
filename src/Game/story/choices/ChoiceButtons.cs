/*
 * Holds the three kinds of option button and the picture loading they share. Setup fills the
 * labels and picture and sets the press listener; parts left null are skipped. A press ends in
 * EventHub.RaiseChoiceSelected with the option's number and whether it was paid. The free and stat
 * buttons raise it at once, while the paid one first asks for a ruby spend and checks that it was
 * accepted.
 */
using System.Globalization;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace GameLogic;

/// <summary>A free option: its text; a press picks it.</summary>
public sealed class ChoiceButton : Behaviour
{
    public const string Sprite = "ui/option_free";
    public Label? buttonText;
    public Image? picture;
    public Button? button;
    public int option;

    /// <summary>
    /// The option number is 1-based: ChoiceControl passes i + 1 and ignores a pick below 1.
    /// </summary>
    public void Setup(int option, string text)
    {
        this.option = option;
        ChoiceButtonLook.Picture(picture, Sprite);
        if (button != null)
        {
            // Clearing first keeps a repeated Setup from stacking listeners, which would raise one
            // press as two picks.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => EventHub.RaiseChoiceSelected(option, false));
        }
        if (buttonText != null) buttonText.Text = text;
    }
}

/// <summary>A paid option: its text and price beside a ruby. The press buys it through the spend window; the
/// pick happens only once a spend has been made.</summary>
public sealed class ChoiceButtonBuy : Behaviour
{
    public const string Sprite = "ui/option_paid";
    public Label? buttonText;
    public Label? buttonCost;
    public Image? picture;
    public Button? button;
    public int price;
    public int option;

    public void Setup(int option, string text, string priceText)
    {
        ChoiceButtonLook.Picture(picture, Sprite);
        if (buttonText != null) buttonText.Text = text;
        if (buttonCost != null) buttonCost.Text = priceText;
        // Throws on text that is not a number, so the caller must check it first. Reading the
        // price from the shown text keeps the charge equal to what the player sees.
        price = int.Parse(priceText, NumberStyles.Integer, CultureInfo.InvariantCulture);
        this.option = option;
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnClick);
        }
    }

    public void OnClick()
    {
        // With too few rubies the press only asks for the ruby window; nothing is spent or picked.
        if (!RubyWindowControl.HasEnoughRubies(price))
        {
            EventHub.RaiseRubyWindowRequested(true);
            return;
        }
        // The count is compared right after the request, so a window has to accept the spend
        // within that call. An acceptance that came later would be treated as none.
        int spends = RubyWindowControl.SpendsAccepted;
        EventHub.RaiseDialogLock(false);
        EventHub.RaiseRubiesRequired(price, RubyWindowControl.DialogReason);
        if (RubyWindowControl.SpendsAccepted == spends)
        {
            // Nobody took the spend: no charge, so no pick either; the options stay open.
            Log.Error($"Paid option {option.ToString(CultureInfo.InvariantCulture)} (price {price.ToString(CultureInfo.InvariantCulture)}) was not bought: no spend window took the request");
            return;
        }
        EventHub.RaiseChoiceSelected(option, true);
    }
}

/// <summary>A stat-gated option: its text, the stat's icon and the value it needs; pressable only while the
/// comparison holds (dimmed otherwise).</summary>
public sealed class ChoiceTypeButton : Behaviour
{
    public const string Sprite = "ui/option_stat";
    public const float DimmedAlpha = 0.45f;
    public Label? buttonText;
    public Label? valueText;
    public Image? sprite;
    public Image? picture;
    public Button? button;
    public int option;

    /// <summary>
    /// Does not decide whether the option can be pressed; the caller sets Interactable afterwards.
    /// </summary>
    public void Setup(int option, string text, int stat, int required)
    {
        this.option = option;
        ChoiceButtonLook.Picture(picture, Sprite);
        if (sprite != null && StatTexts.Icon(game_Data.CurrentHistory, stat) is { } icon) sprite.Sprite = icon;
        if (valueText != null) valueText.Text = required.ToString(CultureInfo.InvariantCulture);
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => EventHub.RaiseChoiceSelected(option, false));
        }
        if (buttonText != null) buttonText.Text = text;
    }

    public bool Interactable
    {
        // A missing button reads as not pressable.
        get => button?.Interactable ?? false;
        set
        {
            if (button != null) button.Interactable = value;
            if (SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = value ? 1f : DimmedAlpha;
        }
    }
}

internal static class ChoiceButtonLook
{
    public static void Picture(Image? picture, string name)
    {
        // When no sprite is found, the picture the template came with stays.
        if (picture != null && EventHub.RaiseLoadStorySprite(name) is { } sprite) picture.Sprite = sprite;
    }
}
