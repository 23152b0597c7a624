/*
 * Checks how CloudPath builds database paths, which names it refuses, and that the key texts in
 * CloudKeys do not clash. A path starts at UserNode and grows by chained calls; a bad name does
 * not throw but marks the path invalid and puts the cause in Error, so callers have to look at
 * IsValid. Most cases examine the path alone, while one stores values in a CloudDatabase in a
 * temporary folder to show that builder and database agree. The key tables name fields of
 * CloudKeys, which are read by reflection.
 */
using System.Reflection;
using Core;

namespace Storyloom.Game.Tests.Core;

public class CloudPathTests
{
    /// <summary>
    /// Spaces around a story name are dropped, so "Moonlit Vows " and "  Moonlit Vows" lead to the
    /// same node. Numbers carry no padding: Episode(2, 11) becomes "Season2/Seria11". The second
    /// argument of Name, such as "mini-game", is a label for error texts and does not appear in the
    /// path.
    /// </summary>
    public static TheoryData<string, string> Paths() => new()
    {
        { CloudPath.UserNode.Story("Moonlit Vows ").Slot(10).ToString(), "Historys/Moonlit Vows/SaveSlots/Slot10" },
        { CloudPath.UserNode.Story("  Moonlit Vows").Slot(1).Key(CloudKeys.SceneStateKey).ToString(), "Historys/Moonlit Vows/SaveSlots/Slot1/SceneState" },
        { CloudPath.UserNode.Story("A").Slot(2).Hero(2).Key(CloudKeys.HairKey).ToString(), "Historys/A/SaveSlots/Slot2/Heroes/Hero2/Hair" },
        { CloudPath.UserNode.Story("A").Slot(1).Key(CloudKeys.MiniGameChoicesKey).Episode(2, 11).Name("rings", "mini-game").ToString(), "Historys/A/SaveSlots/Slot1/MiniGames/Season2/Seria11/rings" },
        { CloudPath.UserNode.Story("A").Slot(3).Key(CloudKeys.ChoiceLogKey).Number(41).ToString(), "Historys/A/SaveSlots/Slot3/ChoiceLog/41" },
        { CloudPath.UserNode.Story("A").Dating().Key(CloudKeys.DateStatusesKey).Name("Picnic", "date entry").ToString(), "Historys/A/Dating/Statuses/Picnic" },
        { CloudPath.UserNode.Key(CloudKeys.KeyCountKey).ToString(), "Keys" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Paths_use_the_trimmed_story_name_and_plain_decimal_numbers(string built, string expected) =>
        Assert.Equal(expected, built);

    /// <summary>
    /// The reason quotes the offending character, and null is treated like an empty name.
    /// </summary>
    [Theory]
    [InlineData("Mr. Grey", "'.'")]
    [InlineData("left/right", "'/'")]
    [InlineData("#1", "'#'")]
    [InlineData("$cash", "'$'")]
    [InlineData("[x]", "'['")]
    [InlineData("x]", "']'")]
    [InlineData("tab\there", "control character")]
    [InlineData("", "empty")]
    [InlineData(null, "empty")]
    public void A_bad_content_name_makes_the_whole_path_invalid_with_its_reason(string? name, string reason)
    {
        // The bad name stands in the middle on purpose: the valid key after it must neither repair
        // the path nor replace the first error. "keyword" in the message is the label given here.
        var path = CloudPath.UserNode.Story("A").Slot(1).Key(CloudKeys.KeywordsKey).Name(name, "keyword").Key("More");
        Assert.False(path.IsValid);
        Assert.Contains("keyword", path.Error, StringComparison.Ordinal);
        Assert.Contains(reason, path.Error, StringComparison.Ordinal);
    }

    // Built in the test: lone surrogates do not survive the serialisation of inline data.
    public static TheoryData<string, string> NamesOnlyTheDatabaseRuleRefuses() => new()
    {
        { "half \uD83C pair", "unpaired surrogate" },
        { "\uDF89 low first", "unpaired surrogate" },
        { new string('a', 769), "768 bytes" },
        { new string('ж', 385), "768 bytes" },
    };

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters: 769 times "a" is 769 bytes, and 385 times "ж"
    /// at two bytes each is 770, so both are over 768. Enumeration at discovery is switched off
    /// because it would serialise the rows and spoil the lone surrogates.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamesOnlyTheDatabaseRuleRefuses), DisableDiscoveryEnumeration = true)]
    public void Names_the_database_cannot_keep_are_refused_when_the_path_is_built(string name, string reason)
    {
        var path = CloudPath.UserNode.Story(name).Slot(1);
        Assert.False(path.IsValid);
        Assert.Contains(reason, path.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_path_the_builder_accepts_is_a_path_the_database_accepts_and_keeps_key_by_key()
    {
        var folder = Path.Combine(Path.GetTempPath(), "storyloom-cloudpath-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, so the database is disposed before the finally block
            // deletes its folder.
            using var db = Storyloom.Cloud.CloudDatabase.OpenAdmin(folder);
            var user = db.RootReference.Child("user");
            // Edge cases that must pass: 768 bytes is exactly the limit, the emoji is a complete
            // surrogate pair, and "-1" is a name that looks like a number.
            foreach (var name in new[] { "Moonlit Vows", "emoji \uD83C\uDF89", new string('a', 768), "Любовь & Tränen", "-1" })
            {
                var path = CloudPath.UserNode.Story(name).Slot(1).Key(CloudKeys.SceneStateKey);
                Assert.True(path.IsValid, path.Error);
                await user.Child(path.Segments).SetValueAsync(3);
                // Reads the whole user node and walks down the segments, which proves that the
                // value lies under nested keys. Earlier names stay in the node as the loop goes
                // on, so a name must also be told apart from those before it.
                var read = await user.GetValueAsync();
                Assert.Equal("3", read.Child(path.Segments).GetRawJsonValue());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_blank_story_name_is_refused()
    {
        // Trimming leaves nothing of the three spaces. The caller passes no label here; "story
        // name" in the message is supplied by Story itself.
        var path = CloudPath.UserNode.Story("   ").Slot(1);
        Assert.False(path.IsValid);
        Assert.Contains("story name", path.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Content_names_with_spaces_and_letters_of_any_script_are_accepted()
    {
        // Inner spaces, "&", brackets of the round kind and non-Latin letters are all legal, in
        // contrast to the square brackets refused above.
        var path = CloudPath.UserNode.Story("Любовь & Tränen").Key(CloudKeys.StoryWardrobeKey).Name("Red dress (long)", "item");
        Assert.True(path.IsValid, path.Error);
    }

    // Children that share a parent in the layout; their texts must differ and each must be a valid segment.
    public static TheoryData<string, string[]> Parents() => new()
    {
        { "user node", new[] { "RubiesKey", "PearlsKey", "KeyCountKey", "KeyTimeKey", "LanguageKey", "AdViewsKey", "AdsTimeKey",
            "DailyBonusTakenKey", "LastDayKey", "BonusDayKey", "RatingTimeKey", "RatingVisibleKey", "VersionKey", "DebugAllowedKey",
            "ObsoleteKey1", "ObsoleteKey2", "SpentKey", "PearlsAllKey", "BallDropKey", "DateGameKey", "ServerTimeKey", "BonusLogKey",
            "SubscriptionKey", "RewardLogKey", "StoriesKey" } },
        { "ball-drop node", new[] { "SpentKey", "BallDropAttemptsKey", "ClothesWonKey" } },
        { "date-game node", new[] { "SpentKey", "DateAttemptsKey" } },
        { "subscription node", new[] { "SubscriptionTypeKey", "SubscriptionEndKey", "LastRewardDateKey", "SubscriberBonusTakenKey" } },
        { "story node", new[] { "SlotsKey", "BonusTakenKey", "StoryWardrobeKey", "GalleryKey", "DatingKey", "PaidChoicesKey",
            "RewardStateKey", "SeasonKey", "EpisodeKey", "SceneStateKey", "LinePositionKey", "WardrobeFlagKey", "FinishedFlagKey",
            "EpisodeOpenKey", "PlayerNameKey", "KeywordsKey", "RelationsKey", "EpisodeChoicesKey", "ChoiceLogKey", "QuestObjectsKey",
            "StatsKey", "SlotCounterKey" } },
        { "slots node", new[] { "CurrentSlotKey", "SlotPrefix" } },
        { "slot node", new[] { "SlotNameKey", "RewardStateKey", "SeasonKey", "EpisodeKey", "SceneStateKey", "LinePositionKey",
            "SlotCounterKey", "WardrobeFlagKey", "FinishedFlagKey", "EpisodeOpenKey", "BonusTakenKey", "ChoiceLogKey", "KeywordsKey",
            "RelationsKey", "EpisodeChoicesKey", "StatsKey", "QuestObjectsKey", "MiniGameChoicesKey", "HeroesKey", "PlayerNameKey" } },
        { "story wardrobe node", new[] { "HairsCategoryKey", "DressCategoryKey", "BeadsCategoryKey", "TypesKey", "OtherItemsKey", "SeasonPrefix", "AltOutfitKey", "TypeKey", "MakeupKey", "HairKey", "DressKey", "BeadsKey" } },
        { "gallery node", new[] { "BannersKey", "DatingArtsKey", "SeasonPrefix" } },
        { "stat node", new[] { "StatTotalKey", "StatEpisodeKey", "ResetMarkKey", "SeasonPrefix" } },
        { "relation node", new[] { "RelationValueKey", "ResetMarkKey", "SeasonPrefix" } },
        { "heroes node", new[] { "HeroNumberKey", "HeroPrefix" } },
        { "hero section", new[] { "TypeKey", "MakeupKey", "HairKey", "DressKey", "BeadsKey", "AltOutfitKey", "PlayerNameKey" } },
        { "dating node", new[] { "DateStatusesKey", "DateEntryKey", "SceneStateKey", "LinePositionKey", "ChoiceLogKey" } },
    };

    /// <summary>
    /// The rows list field names, not key texts. Two keys may share a text as long as they never
    /// sit under the same parent, so a new key should be added to the row of every parent it is
    /// used under.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parents))]
    public void Keys_under_one_parent_have_distinct_valid_texts(string parent, string[] roles)
    {
        var texts = roles.Select(Text).ToArray();
        // Check returns null for a usable segment, so anything else fails the test with the
        // parent, the field and its text in the message.
        foreach (var (role, text) in roles.Zip(texts)) Assert.True(CloudPath.Check(text) is null, $"{parent}: {role} \"{text}\"");
        // A prefix only clashes with a key that equals prefix + digits; compare prefixes by their first name.
        var names = roles.Zip(texts, (role, text) => role.EndsWith("Prefix", StringComparison.Ordinal) ? text + "1" : text).ToArray();
        // Two entries with one text make the distinct count smaller than the total. The message
        // lists the compared names, in which a prefix appears with "1" added.
        Assert.True(names.Distinct().Count() == names.Length, $"{parent}: " + string.Join(", ", names));
    }

    /// <summary>
    /// Works for constants and static fields alike, as neither needs an instance. A role that
    /// matches no public static field makes GetField return null, so renaming a key without
    /// updating the tables breaks the test with a null reference.
    /// </summary>
    private static string Text(string role) =>
        (string)typeof(CloudKeys).GetField(role, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
}
