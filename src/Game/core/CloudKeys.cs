using Storyloom.Cloud;

namespace Core;

/// <summary>
/// The words of the player's cloud layout, one fixed text per role. Under one parent no two roles share a
/// text. Some texts are also spoken by content: <see cref="TypeKey"/> is the jump-line tag of pictures bound
/// to the heroine's type, <see cref="StoryWardrobeKey"/> the argument of the second-outfit command and
/// <see cref="DateGameKey"/> the name of the date-game scene.
/// </summary>
public static class CloudKeys
{
    // User node.
    public const string RubiesKey = "Rubies";
    public const string PearlsKey = "Pearls";
    public const string KeyCountKey = "Keys";
    public const string KeyTimeKey = "KeyTime";
    public const string LanguageKey = "Language";
    public const string AdViewsKey = "AdsViews";
    public const string AdsTimeKey = "AdsTime";
    public const string DailyBonusTakenKey = "GetBonus";
    public const string LastDayKey = "LastDay";
    public const string BonusDayKey = "BonusDay";
    public const string RatingTimeKey = "RatingTime";
    public const string RatingVisibleKey = "RatingVisible";
    public const string VersionKey = "Version";
    /// <summary>The tester flag: read-only to the game, set with the admin tool.</summary>
    public const string DebugAllowedKey = AccessRules.TesterKey;
    public const string ObsoleteKey1 = "LastLogin";
    public const string ObsoleteKey2 = "DeviceModel";
    public const string SpentKey = "PearlsSpent";
    public const string PearlsAllKey = "PearlsAll";
    public const string BallDropKey = "LuckyDrop";
    public const string BallDropAttemptsKey = "Attempts";
    public const string ClothesWonKey = "ClothesWon";
    public const string DateGameKey = "DateGame";
    public const string DateAttemptsKey = "Attempts";
    public const string ServerTimeKey = "ServerTime";
    public const string BonusLogKey = "BonusLog";
    public const string BonusLogPrefix = "Day";
    public const string SubscriptionKey = "Subscription";
    public const string SubscriptionTypeKey = "Type";
    public const string SubscriptionEndKey = "End";
    public const string LastRewardDateKey = "LastReward";
    public const string SubscriberBonusTakenKey = "BonusTaken";
    public const string RewardLogKey = "RewardLog";
    public const string StoriesKey = "Historys";

    // Story node.
    public const string SlotsKey = "SaveSlots";
    public const string CurrentSlotKey = "CurrentSlot";
    public const string SlotPrefix = "Slot";
    public const string BonusTakenKey = "BonusTaken";
    public const string StoryWardrobeKey = "Clothes";
    // Purchase categories of the story wardrobe node: the same words mark these categories in story scripts and
    // game-event reward cells. They share the node with the story-level look values (Hair, Dress, Beads, Type),
    // which differ from them in case only; keys compare ordinally.
    public const string HairsCategoryKey = "hair";
    public const string DressCategoryKey = "dress";
    public const string BeadsCategoryKey = "beads";
    public const string OtherItemsKey = "other";
    public const string TypesKey = "types";
    public const string AltOutfitKey = "SavedOutfit";
    public const string GalleryKey = "Arts";
    public const string BannersKey = "Banners";
    public const string DatingArtsKey = "DatingArts";
    public const string DatingKey = "Dating";
    public const string PaidChoicesKey = "PaidChoices";

    // Slot node (older versions kept several of these directly under the story node).
    public const string SlotNameKey = "SlotName";
    public const string RewardStateKey = "RewardState";
    public const string SeasonKey = "Season";
    public const string EpisodeKey = "Seria";
    public const string SceneStateKey = "SceneState";
    public const string LinePositionKey = "Line";
    public const string SlotCounterKey = "Counters";
    public const string WardrobeFlagKey = "WardrobeOpened";
    public const string FinishedFlagKey = "LastEpisode";
    public const string EpisodeOpenKey = "EpisodeOpen";
    public const string ChoiceLogKey = "ChoiceLog";
    public const string KeywordsKey = "Keywords";
    public const string RelationsKey = "Relations";
    public const string RelationValueKey = "Value";
    public const string ResetMarkKey = "Reset";
    public const string ResetMarkValueKey = "Mark";
    public const string EpisodeChoicesKey = "Choices";
    public const string StatsKey = "Stats";
    public const string StatTotalKey = "Count";
    public const string StatEpisodeKey = "CountSeria";
    public const string QuestObjectsKey = "QuestObjects";
    public const string MiniGameChoicesKey = "MiniGames";
    public const string HeroesKey = "Heroes";
    public const string HeroNumberKey = "Hero";
    public const string PlayerNameKey = "PlayerName";

    // Hero section.
    public const string HeroPrefix = "Hero";
    public const string TypeKey = "Type";
    public const string MakeupKey = "Makeup";
    public const string HairKey = "Hair";
    public const string DressKey = "Dress";
    public const string BeadsKey = "Beads";

    // Dating node.
    public const string DateStatusesKey = "Statuses";
    public const string DateEntryKey = "CurrentDate";

    // Computed names and composite values.
    public const string SeasonPrefix = "Season";
    public const string EpisodePrefix = "Seria";
    public const string DatePrefix = "Date";
    /// <summary>Between a remembered choice's id and its option number, and between the parts of a paid-choice name.</summary>
    public const string ChoiceSeparator = "_";
    /// <summary>Between a picture name and the heroine's type number for type-bound pictures.</summary>
    public const string TypeSeparator = "_";
    /// <summary>Stored under a paid choice's option.</summary>
    public const string PaidChoiceMarker = "Paid";
    /// <summary>Between the two statuses of a date entry's status text.</summary>
    public const string StatusSeparator = "|";
}
