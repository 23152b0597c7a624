using System.Collections;
using Storyloom.Engine;

namespace Core;

// Save-slot operations of the save-slot panel and the story screen: make a slot current, copy a slot over
// another, rename a slot, reset a slot to the story start. Existence tests read the sign-in snapshot.
public partial class game_Data
{
    /// <summary>Starts <see cref="CurrentSaveSlot"/> on game_Data.</summary>
    public void SetCurrentSaveSlot(int historyNum, int slotNum) => StartRoutine(CurrentSaveSlot(historyNum, slotNum));

    /// <summary>Makes slot <paramref name="slotNum"/> the story's current slot; a slot the snapshot lacks is
    /// initialised with its defaults, unless a slot copy of this run made the snapshot stale.</summary>
    public IEnumerator CurrentSaveSlot(int historyNum, int slotNum)
    {
        var record = RecordAt(historyNum);
        if (record is null)
        {
            Log.Warning($"Slot change skipped: no story at index {historyNum}.");
            yield break;
        }
        record.currentSlot = slotNum;
        Log.Error($"Current save slot of story {historyNum + 1}: {slotNum}");
        yield return StartWrite(WriteStep(StoryPath(historyNum).Key(CloudKeys.SlotsKey).Key(CloudKeys.CurrentSlotKey),
            SetInt(slotNum), $"Saved {CloudKeys.CurrentSlotKey} = {Dec(slotNum)}"));

        if (SnapshotHas(SlotPath(historyNum, slotNum)) || slotCopyDone) yield break;
        Log.Error($"Save slot {slotNum} is new: writing its defaults");
        yield return StartWrite(LoadStoryRoutine(historyNum, slotNum));
    }

    /// <summary>Starts <see cref="SlotCopyRoutine"/> on game_Data.</summary>
    public void SaveSlotRoutineStart(int story, int source, int target, Func<bool, IEnumerator> callback) =>
        StartRoutine(SlotCopyRoutine(story, source, target, callback));

    /// <summary>
    /// Copies slot <paramref name="source"/> of the snapshot over slot <paramref name="target"/>; the target
    /// keeps its own stored name (or gets its default one). The callback gets the real outcome: false when
    /// the source is missing or the copy was not written. <see cref="slotCopyDone"/> is set once the target
    /// holds a copy; a copy that wrote nothing leaves it as it was before.
    /// </summary>
    public IEnumerator SlotCopyRoutine(int story, int source, int target, Func<bool, IEnumerator> callback)
    {
        Log.Error($"Slot copy in {RecordAt(story)?.StoryKey}: {source} over {target}");
        bool doneBefore = slotCopyDone;
        slotCopyDone = false;

        var from = SnapshotAt(SlotPath(story, source));
        if (from is null)
        {
            slotCopyDone = doneBefore;
            StartRoutine(callback(false));
            yield break;
        }

        string name = DefaultSlotName(target);
        if (ReadSeriesText(story, target, CloudKeys.SlotNameKey) is { } stored)
            name = DecodeSlotName(stored);

        var to = SlotPath(story, target);
        yield return StartWrite(WriteStep(to, SetRaw(from.GetRawJsonValue() ?? "null"), null, "copy"), out var copy);
        while (copy is { IsCompleted: false }) yield return null;
        if (copy is not { IsCompletedSuccessfully: true })
        {
            slotCopyDone = doneBefore;
            StartRoutine(callback(false));
            yield break;
        }

        // The target now holds the copy, whatever happens to its name: no later slot change may overwrite
        // it with defaults taken from the stale snapshot.
        slotCopyDone = true;
        yield return StartWrite(SaveSlotText(story, target, CloudKeys.SlotNameKey, name), out var named);
        while (named is { IsCompleted: false }) yield return null;
        StartRoutine(callback(named is { IsCompletedSuccessfully: true }));
    }

    /// <summary>Renames slot <paramref name="slot"/>: the record's current name follows; the cloud name is
    /// written only for a slot the snapshot holds.</summary>
    public void SaveSlotExtra(int story, int slot, string text)
    {
        var record = RecordAt(story);
        if (record is null) return;
        if (slot == record.currentSlot) record.slotName = text;
        if (SnapshotHas(SlotPath(story, slot))) StartRoutine(SaveSlotText(story, slot, CloudKeys.SlotNameKey, text));
    }

    /// <summary>Starts <see cref="ClearSlotRoutine"/> on game_Data.</summary>
    public void ClearSlotStart(int story, int slot) => StartRoutine(ClearSlotRoutine(story, slot));

    /// <summary>Resets slot <paramref name="slot"/> to the story start, one write after the other: position,
    /// line position, flags, choice log and look back to their start values; quest objects, relations,
    /// per-episode choices, stats and the finished flag removed where the snapshot holds them.</summary>
    public IEnumerator ClearSlotRoutine(int story, int slot)
    {
        var record = RecordAt(story);
        if (record is null) yield break;
        Log.Error($"Resetting save slot {slot} of story {story + 1}");
        yield return StartWrite(SaveStoryBool(story, slot, CloudKeys.WardrobeFlagKey, false));
        yield return StartWrite(SaveStoryBool(story, slot, CloudKeys.EpisodeOpenKey, true));
        foreach (var (key, value) in s_resetSlotValues)
            yield return StartWrite(SaveStoryValueAt(story, slot, key, value));
        foreach (var key in s_resetLookKeys)
            yield return StartWrite(SaveSeriesValue(story, slot, CurrentHero, key, 0));
        foreach (var key in s_altLookKeys)
            yield return StartWrite(SaveSeriesValueAlt(story, slot, CurrentHero, key, 0));

        record.sceneState = 0;
        record.currentSeason = 1;
        record.currentSeries = 1;
        record.episodeFlag = true;
        foreach (var key in s_resetRemovedKeys)
            yield return StartWrite(RemoveStoryPart(story, slot, key));
    }

    // The line position goes back to 0 with the scene state, so episode 1 does not resume at an old line.
    private static readonly (string Key, int Value)[] s_resetSlotValues =
    [
        (CloudKeys.RewardStateKey, 0), (CloudKeys.SeasonKey, 1), (CloudKeys.EpisodeKey, 1), (CloudKeys.SceneStateKey, 0),
        (CloudKeys.LinePositionKey, 0), (CloudKeys.ChoiceLogKey, 0),
    ];

    private static readonly string[] s_resetLookKeys =
        [CloudKeys.HairKey, CloudKeys.DressKey, CloudKeys.BeadsKey, CloudKeys.TypeKey, CloudKeys.MakeupKey];

    private static readonly string[] s_resetRemovedKeys =
    [
        CloudKeys.QuestObjectsKey, CloudKeys.RelationsKey, CloudKeys.EpisodeChoicesKey, CloudKeys.StatsKey,
        CloudKeys.FinishedFlagKey,
    ];

    // ---- Mini-game results -------------------------------------------------------------------------------

    /// <summary>Records a mini-game result in the current story's record: the first entry of that name
    /// (exact match) gets the value, else a new entry is appended.</summary>
    public void SetMiniGameChoice(string name, int value)
    {
        var record = RecordAt(CurrentHistory - 1);
        if (record is null)
        {
            Log.Warning($"Mini-game result of {name} not kept: no current story.");
            return;
        }
        foreach (var entry in record.miniGameChoices)
        {
            if (string.Equals(entry.name, name, StringComparison.Ordinal))
            {
                entry.value = value;
                return;
            }
        }
        record.miniGameChoices.Add(new ChoicesMiniGame { name = name, value = value });
    }

    /// <summary>Records a mini-game result and stores it under the current slot, season and episode.</summary>
    public void SaveMiniGameChoice(string name, int value)
    {
        SetMiniGameChoice(name, value);
        StartRoutine(WriteMiniGameChoice(name, value));
    }
}
