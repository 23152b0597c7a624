using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The end screen's advert button: shows a rewarded advert when one is ready. On the desktop the advert is a
/// stand-in whose finish raises <c>OnRewardedAdCompleted</c> through <see cref="ShowAdvert"/>.
/// </summary>
public sealed class AdsEndScreen : Behaviour
{
    public const string RewardEndChapter = "RewardEndChapter";

    /// <summary>Shows a rewarded advert and calls the action when it was watched to the end; false when none
    /// is ready. The desktop stand-in finishes at once.</summary>
    public static Func<Action, bool> ShowAdvert = finished =>
    {
        finished();
        return true;
    };

    public Button? buttonAdsView;
    public EndScreenContoller? endScreenContoller;
    private Tween? _jump;

    protected override void Start()
    {
        buttonAdsView?.OnClick.AddListener(ShowRewardedAds);
    }

    protected override void OnDestroy()
    {
        _jump?.Kill();
        buttonAdsView?.OnClick.RemoveAllListeners();
    }

    public void ShowRewardedAds()
    {
        if (ShowAdvert(EventHub.RaiseRewardedAdCompleted)) AnalyticsManager.ReportNamedValue(RewardEndChapter, "shown", "1");
    }

    /// <summary>An endless jump of the button on the spot.</summary>
    public void AnimateAdsButton()
    {
        if (buttonAdsView == null) return;
        _jump?.Kill();
        var t = buttonAdsView.Transform;
        _jump = t.TweenJump(t.LocalPosition, 0.1f * buttonAdsView.SceneObject.Rect().SizeDelta.Y, 2, 2f, local: true).SetLoops(-1).SetLink(buttonAdsView.SceneObject);
    }
}
