using System.Globalization;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>The end screen's row of earned currencies: each balance followed by what this episode earned.</summary>
public sealed class CurrencyEndObject : Behaviour
{
    /// <summary>The earned amount after a balance.</summary>
    public const string EarnedFormat = " (+{0})";

    public Image? backgroundImage;
    public Label? textCurrentRubies;
    public Label? textCurrentPearls;
    private Tween? _pulse;

    public void ShowCurrencies(Sprite? background, int rubies, int pearls)
    {
        if (backgroundImage != null && background != null) backgroundImage.UseArt(background);
        // Balances read now, so after the grants.
        if (textCurrentRubies != null) textCurrentRubies.Text = Line(CounterMask.DecodeCounter(game_Data.rubies_count), rubies);
        if (textCurrentPearls != null) textCurrentPearls.Text = Line(CounterMask.DecodeCounter(game_Data.pearls_count), pearls);
        _pulse?.Kill();
        var target = textCurrentRubies?.Transform.Parent ?? Transform;
        target.LocalScale = System.Numerics.Vector3.One;
        _pulse = Motion.Pulse(target, 1.06f, 1.2f).SetLink(SceneObject);
    }

    public static string Line(int balance, int earned) =>
        balance.ToString(CultureInfo.InvariantCulture) + string.Format(CultureInfo.InvariantCulture, EarnedFormat, earned);
}
