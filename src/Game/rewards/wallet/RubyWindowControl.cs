using System.Collections;
using System.Globalization;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The spend window of the story scenes: the one place rubies are deducted for a purchase inside a story. A
/// buyer tests the balance with <see cref="HasEnoughRubies"/>, then raises a spend request with its reason;
/// the window deducts, shows the amount spent and then the new balance, and half a second later calls the
/// buyer back so the bought thing takes effect.
/// </summary>
public sealed class RubyWindowControl : Behaviour
{
    /// <summary>The four reasons, one per kind of buyer; raisers use the same texts.</summary>
    public const string DialogReason = "Dialog";
    public const string ClothesReason = "Clothes";
    public const string WardrobeReason = "Wardrobe";
    public const string HiddenGameReason = "HiddenGame";

    /// <summary>Shown before the amount just spent (the game font has no true minus sign).</summary>
    public const string SpentPrefix = "-";
    public const float BalanceDelay = 0.2f;
    public const float CallbackDelay = 0.5f;
    /// <summary>How long the window stays up after a spend before it eases out.</summary>
    public float shownSeconds = 1.6f;

    // Trigger names of the window's motions (kept for tests and the log).
    public const string SpendTrigger = "spend";
    public const string DialogTrigger = "dialog";
    public const string WardrobeTrigger = "wardrobe";
    public const string OpenTrigger = "open";

    /// <summary>Buyer of a clothes purchase (the in-story clothes panel); none calls nobody.</summary>
    public Action? clothesInterface;
    /// <summary>Buyer of a paid choice.</summary>
    public DialogsControl? dialogsControl;
    /// <summary>Buyer of a wardrobe purchase.</summary>
    public Action? wardrobe;
    /// <summary>Buyer of a bought hint of the hidden-object game.</summary>
    public Action? hiddenGame;
    /// <summary>The ruby balance.</summary>
    public Label? countText;
    /// <summary>The amount just spent.</summary>
    public Label? deleteCountText;
    /// <summary>The not-enough window (carries a <see cref="WindowAddRuby"/>).</summary>
    public SceneObject? windowNoRuby;
    /// <summary>The visible part of the window; shown on a spend, hidden again after a while.</summary>
    public SceneObject? panel;
    public IStoryAudio? audio;

    /// <summary>The triggers set so far, last one last (tests read it).</summary>
    public readonly List<string> triggers = new();

    /// <summary>Spends taken so far in this run; a buyer that sees it unchanged after its request knows that
    /// nobody deducted (no window enabled, or the balance fell short).</summary>
    public static int SpendsAccepted { get; private set; }

    private bool _subscribed;
    private Routine? _hideRoutine;

    /// <summary>True when the decoded ruby balance covers the amount (an equal balance is enough).</summary>
    public static bool HasEnoughRubies(int amount) => Balance >= amount;

    private static int Balance => game_Data.rubies_count is { } masked ? CounterMask.DecodeCounter(masked) : 0;

    protected override void Start()
    {
        var record = game_Data.HistoriesDataGame is { } all && game_Data.CurrentHistory >= 1 && game_Data.CurrentHistory <= all.Length
            ? all[game_Data.CurrentHistory - 1]
            : null;
        if (countText != null)
        {
            if (record != null && record.hintColor.A > 0) countText.Color = record.hintColor;
            ShowBalance();
        }
        panel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        EventHub.SubscribeRubyWindowRequested(ShowNoRubyWindow);
        EventHub.SubscribeRubiesRequired(SpendRubies);
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        EventHub.UnsubscribeRubyWindowRequested(ShowNoRubyWindow);
        EventHub.UnsubscribeRubiesRequired(SpendRubies);
        _subscribed = false;
    }

    /// <summary>True opens the not-enough window with its opening motion; false closes it.</summary>
    public void ShowNoRubyWindow(bool show)
    {
        if (windowNoRuby == null) return;
        if (!show)
        {
            windowNoRuby.SetActive(false);
            return;
        }
        SetTrigger(OpenTrigger);
        if (windowNoRuby.GetComponent<WindowAddRuby>() is { } window) window.ShowWindow();
        else windowNoRuby.SetActive(true);
    }

    /// <summary>The spend request. The balance is tested again: a request the balance cannot pay (a second
    /// spend raised before the first one's test saw the new balance) deducts nothing, opens the not-enough
    /// window and calls nobody back.</summary>
    public void SpendRubies(int amount, string reason)
    {
        Log.Info($"Spend of {amount.ToString(CultureInfo.InvariantCulture)} rubies for \"{reason}\"");
        if (amount < 0 || !HasEnoughRubies(amount))
        {
            Log.Warning($"Spend of {amount.ToString(CultureInfo.InvariantCulture)} rubies for \"{reason}\" refused: the balance is "
                        + Balance.ToString(CultureInfo.InvariantCulture));
            ShowNoRubyWindow(true);
            return;
        }
        game_Data.rubies_count = CounterMask.EncodeCounter(Balance - amount);
        SpendsAccepted++;
        EventHub.RaiseRubiesChanged();
        if (deleteCountText != null) deleteCountText.Text = SpentPrefix + amount.ToString(CultureInfo.InvariantCulture);
        if (audio != null) audio.PlayUiSound(5);
        else Audio.AudioManager.TryPlayUiSound(5);
        SetTrigger(SpendTrigger);
        ShowPanel();
        StartRoutine(BalanceRoutine());
        StartRoutine(CallbackRoutine(reason));
    }

    private IEnumerator BalanceRoutine()
    {
        yield return new WaitForSeconds(BalanceDelay);
        ShowBalance();
        if (countText != null) countText.Transform.TweenPunchScale(new System.Numerics.Vector3(0.18f, 0.18f, 0), 0.3f, vibrato: 3, elasticity: 0.4f);
    }

    private IEnumerator CallbackRoutine(string reason)
    {
        yield return new WaitForSeconds(CallbackDelay);
        Log.Info($"Spend call-back for \"{reason}\"");
        switch (reason)
        {
            case DialogReason:
                SetTrigger(DialogTrigger);
                dialogsControl?.TapWithoutCounter();
                break;
            case ClothesReason:
                clothesInterface?.Invoke();
                break;
            case WardrobeReason:
                SetTrigger(WardrobeTrigger);
                wardrobe?.Invoke();
                break;
            case HiddenGameReason:
                hiddenGame?.Invoke();
                break;
        }
    }

    private void ShowBalance()
    {
        if (countText != null) countText.Text = Balance.ToString(CultureInfo.InvariantCulture);
    }

    private void SetTrigger(string name) => triggers.Add(name);

    private void ShowPanel()
    {
        if (panel == null) return;
        if (!panel.ActiveSelf) Motion.PanelIn(panel, 0.25f);
        if (deleteCountText != null)
        {
            var t = deleteCountText.Transform;
            t.KillTweens();
            t.LocalScale = System.Numerics.Vector3.One;
            t.TweenPunchScale(new System.Numerics.Vector3(0.25f, 0.25f, 0), 0.3f, vibrato: 3, elasticity: 0.5f);
        }
        if (_hideRoutine != null) StopRoutine(_hideRoutine);
        _hideRoutine = StartRoutine(HideRoutine());
    }

    private IEnumerator HideRoutine()
    {
        yield return new WaitForSeconds(shownSeconds);
        if (panel is { ActiveSelf: true }) Motion.PanelOut(panel);
        _hideRoutine = null;
    }
}
