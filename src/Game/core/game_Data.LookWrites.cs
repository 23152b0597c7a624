using System.Collections;
using System.Globalization;
using Storyloom.Engine;

namespace Core;

// Heroine look writes: the hero section of a slot (type, make-up, hair, dress, beads, player name and the
// second outfit). Story-level look values under the story's wardrobe node are only read, as first defaults.
public partial class game_Data
{
    /// <summary>Sets slot node / heroes node / hero-number key (every writer gives 1).</summary>
    public IEnumerator SaveSeriesState(int story, int slot, int value) =>
        WriteStep(SlotPath(story, slot).Key(CloudKeys.HeroesKey).Key(CloudKeys.HeroNumberKey), SetInt(value),
            $"Saved {CloudKeys.HeroNumberKey} = {Dec(value)}");

    /// <summary>Sets hero section / key to an integer.</summary>
    public IEnumerator SaveSeriesValue(int story, int slot, int hero, string key, int value) =>
        WriteStep(HeroPath(story, slot, hero).Key(key), SetInt(value), $"Saved {key} = {Dec(value)}");

    /// <summary>Sets hero section / second-outfit key / key to an integer.</summary>
    public IEnumerator SaveSeriesValueAlt(int story, int slot, int hero, string key, int value) =>
        WriteStep(HeroPath(story, slot, hero).Key(CloudKeys.AltOutfitKey).Key(key), SetInt(value),
            $"Saved {CloudKeys.AltOutfitKey}/{key} = {Dec(value)}");

    /// <summary>Sets hero section / key to a text.</summary>
    public IEnumerator SaveSeriesText(int story, int slot, int hero, string key, string value) =>
        WriteStep(HeroPath(story, slot, hero).Key(key), SetText(value), $"Saved {key} = {value}");

    /// <summary>Sets hero section / second-outfit key / key, only when the sign-in snapshot has no plain look
    /// value hero section / key.</summary>
    public IEnumerator SaveSeriesValueChecked(int story, int slot, int hero, string key, int value)
    {
        if (SnapshotHas(HeroPath(story, slot, hero).Key(key))) yield break;
        var step = SaveSeriesValueAlt(story, slot, hero, key, value);
        while (step.MoveNext()) yield return step.Current;
    }

    /// <summary>Makes sure the slot's hero section holds a look value: when the sign-in snapshot lacks it,
    /// writes the story-level value (story node / wardrobe key / key) or else the default.</summary>
    public IEnumerator EnsureHeroValue(int story, int slot, int hero, string key, int fallback) =>
        Ensure(HeroPath(story, slot, hero).Key(key), StoryPath(story).Key(CloudKeys.StoryWardrobeKey).Key(key),
            fallback, value => SaveSeriesValue(story, slot, hero, key, value), key);

    /// <summary>As <see cref="EnsureHeroValue"/> for the second outfit.</summary>
    public IEnumerator EnsureHeroAltValue(int story, int slot, int hero, string key, int fallback) =>
        Ensure(HeroPath(story, slot, hero).Key(CloudKeys.AltOutfitKey).Key(key),
            StoryPath(story).Key(CloudKeys.StoryWardrobeKey).Key(CloudKeys.AltOutfitKey).Key(key),
            fallback, value => SaveSeriesValueAlt(story, slot, hero, key, value), $"{CloudKeys.AltOutfitKey}/{key}");

    private IEnumerator Ensure(CloudPath slotValue, CloudPath storyValue, int fallback, Func<int, IEnumerator> save, string name)
    {
        if (SnapshotHas(slotValue))
        {
            yield return null;
            yield break;
        }
        int value = fallback;
        if (SnapshotAt(storyValue) is { } stored)
        {
            string raw = stored.GetRawJsonValue() ?? "";
            if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)) value = parsed;
            else Log.Warning($"Story-level {name} is not a whole number; the slot gets the default {Dec(fallback)}.");
        }
        var before = lastCloudTask;
        StartRoutine(save(value));
        var own = lastCloudTask;
        if (ReferenceEquals(own, before)) yield break; // skipped: nothing to wait for or report
        yield return WaitForLastCloudTask();
        // A failure was reported by the write itself.
        if (own is { IsCompletedSuccessfully: true }) Log.Info($"Ensured {name} = {Dec(value)}");
    }

    /// <summary>The look defaults of a slot, as the new-story initialisation and the account load ensure
    /// them: hair 0, dress 0, beads -1, type 0, make-up 0, then the second outfit's hair 0 and dress 0, each
    /// started on game_Data after the wait on <see cref="lastCloudTask"/> that follows the previous one.</summary>
    public IEnumerator EnsureHeroDefaults(int story, int slot, int hero)
    {
        foreach (var (key, fallback) in s_lookDefaults)
        {
            StartRoutine(EnsureHeroValue(story, slot, hero, key, fallback));
            yield return WaitForLastCloudTask();
        }
        foreach (var key in s_altLookKeys)
        {
            StartRoutine(EnsureHeroAltValue(story, slot, hero, key, 0));
            yield return WaitForLastCloudTask();
        }
    }

    private static readonly (string Key, int Default)[] s_lookDefaults =
    [
        (CloudKeys.HairKey, 0), (CloudKeys.DressKey, 0), (CloudKeys.BeadsKey, -1), (CloudKeys.TypeKey, 0), (CloudKeys.MakeupKey, 0),
    ];

    private static readonly string[] s_altLookKeys = [CloudKeys.HairKey, CloudKeys.DressKey];
}
