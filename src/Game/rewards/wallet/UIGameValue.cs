using System.Globalization;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// A counter label that follows one balance: it shows the decoded balance when it starts, then takes every new
/// value the wallet hands to its callback. A changed value shows at once and gives the counter a short pulse.
/// </summary>
public abstract class UIGameValue : Behaviour
{
    /// <summary>The counter label.</summary>
    public Label? countText;

    /// <summary>Shown while no balance has been loaded yet (the first cloud report fills it in).</summary>
    public const string NoBalanceText = "…";

    private const float PulseSeconds = 0.35f;

    private bool _started;
    private game_Data? _following;

    /// <summary>The balance's masked counter in <see cref="game_Data"/>.</summary>
    protected abstract string? MaskedBalance { get; }

    /// <summary>Adds the setter to the balance's callback.</summary>
    protected abstract void Follow(game_Data game, Action<string> setter);

    /// <summary>Removes the setter from the balance's callback.</summary>
    protected abstract void Unfollow(game_Data game, Action<string> setter);

    /// <summary>Puts the text into the counter label; a different text than before pulses the counter.</summary>
    public void SetCountText(string text)
    {
        if (countText == null) return;
        bool changed = _started && !string.Equals(countText.Text, text, StringComparison.Ordinal);
        countText.Text = text;
        if (changed) Pulse();
    }

    protected override void Start()
    {
        ShowBalance();
        _started = true;
        Subscribe();
    }

    protected override void OnEnable()
    {
        // Shown again after being hidden: the balance may have changed meanwhile.
        if (!_started) return;
        ShowBalance();
        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        // A pulse cut short must not leave the counter at a punched size.
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
    }

    private void ShowBalance()
    {
        if (countText == null) return;
        countText.Text = MaskedBalance is { } masked
            ? CounterMask.DecodeCounter(masked).ToString(CultureInfo.InvariantCulture)
            : NoBalanceText;
    }

    private void Subscribe()
    {
        Unsubscribe();
        if (!game_Data.HasInstance) return;
        _following = game_Data.Instance;
        Follow(_following, SetCountText);
    }

    private void Unsubscribe()
    {
        if (_following is null) return;
        Unfollow(_following, SetCountText);
        _following = null;
    }

    private void Pulse()
    {
        var t = Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(new Vector3(0.16f, 0.16f, 0), PulseSeconds, vibrato: 4, elasticity: 0.4f);
    }
}
