namespace Ads;

/// <summary>Where a rewarded video was watched from.</summary>
public enum AdsType
{
    RewardEndChapter = 0,
    RewardMainMenu = 1,
}
