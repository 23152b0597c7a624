using System.Collections;
using System.Globalization;
using Storyloom.Engine;

namespace Core;

// Story progress writes: one request each (two for a move, several for the trim) under the user node. The
// in-memory record is left to the callers. `story` is the 0-based story index, `slot` the 1-based slot.
public partial class game_Data
{
    /// <summary>Sets slot node / key to a boolean.</summary>
    public IEnumerator SaveStoryBool(int story, int slot, string key, bool value) =>
        WriteStep(SlotPath(story, slot).Key(key), SetBool(value), $"Saved {key} = {Bool(value)}");

    /// <summary>Sets slot node / key to a boolean as a counted write; <paramref name="stored"/> hears whether it
    /// reached the database. For a change that must not be acted on before it is stored (an episode unlock).</summary>
    public IEnumerator SaveStoryBoolCounted(int story, int slot, string key, bool value, Action<bool> stored) =>
        CountedWriteStep(SlotPath(story, slot).Key(key), SetBool(value), stored);

    /// <summary>Sets slot node / key to an integer.</summary>
    public IEnumerator SaveStoryValueAt(int story, int slot, string key, int value) =>
        WriteStep(SlotPath(story, slot).Key(key), SetInt(value), $"Saved {key} = {Dec(value)}");

    /// <summary>Sets slot node / key to a text.</summary>
    public IEnumerator SaveSlotText(int story, int slot, string key, string value) =>
        WriteStep(SlotPath(story, slot).Key(key), SetText(value), $"Saved {key} = {value}");

    /// <summary>Sets story node / key to a boolean.</summary>
    public IEnumerator SaveChoiceFlag(int story, string key, bool value) =>
        WriteStep(StoryPath(story).Key(key), SetBool(value), $"Saved {key} = {Bool(value)}");

    /// <summary>Removes slot node / key, only when the sign-in snapshot holds it.</summary>
    public IEnumerator RemoveStoryPart(int story, int slot, string key) =>
        RemoveIfStored(SlotPath(story, slot).Key(key));

    /// <summary>Removes story node / key, only when the sign-in snapshot holds it.</summary>
    public IEnumerator RemoveStoryChild(int story, string key) =>
        RemoveIfStored(StoryPath(story).Key(key));

    private IEnumerator RemoveIfStored(CloudPath path)
    {
        if (!SnapshotHas(path)) yield break;
        var step = WriteStep(path, Remove(), null, "removal");
        while (step.MoveNext()) yield return step.Current;
    }

    /// <summary>
    /// Moves an old story-level child into the story's current slot: copies the snapshot's subtree there, then
    /// removes the story-level child. The old child is removed only once the copy has succeeded, so a failed
    /// copy loses nothing.
    /// </summary>
    public IEnumerator MoveStoryChildToSlot(int story, string key)
    {
        var from = StoryPath(story).Key(key);
        var to = SlotPath(story, RecordAt(story)?.currentSlot ?? 0).Key(key);
        var stored = SnapshotAt(from);
        if (stored is null) yield break;

        var copy = IssueRequest(to, SetRaw(stored.GetRawJsonValue() ?? "null"), "copy");
        if (copy is null) yield break;
        lastCloudTask = copy;
        yield return WaitForLastCloudTask();
        while (!copy.IsCompleted) yield return null;
        if (!copy.IsCompletedSuccessfully)
        {
            LogOutcome(copy, to, null);
            Log.Warning($"Kept the old {key} of the story: its copy into the slot failed.");
            yield break;
        }

        var removal = WriteStep(from, Remove(), null, "removal");
        while (removal.MoveNext()) yield return removal.Current;
    }

    /// <summary>Stores a mini-game result under the current story's current slot, season and episode.</summary>
    public IEnumerator WriteMiniGameChoice(string name, int value)
    {
        int story = CurrentHistory - 1;
        var record = RecordAt(story);
        var path = record is null
            ? CloudPath.Invalid($"no story at index {story}")
            : SlotPath(story, record.currentSlot).Key(CloudKeys.MiniGameChoicesKey)
                .Episode(record.currentSeason, record.currentSeries).Name(name, "mini-game name");
        var step = WriteStep(path, SetInt(value), null);
        while (step.MoveNext()) yield return step.Current;
    }

    /// <summary>Trims the story's stored choice log to its <see cref="keptChoiceLines"/> highest lines;
    /// runs on game_Data itself.</summary>
    public void ResetStoryChoices(int story) => StartRoutine(ResetStoryChoicesRoutine(story));

    /// <summary>The choice-log trim for a caller that starts it: removes every stored choice line below the
    /// <see cref="keptChoiceLines"/> highest, one request at a time from the highest of them downwards. Each
    /// removal waits on its own task; the in-memory map is not changed.</summary>
    public IEnumerator ResetStoryChoicesRoutine(int story)
    {
        var record = RecordAt(story);
        if (record is null) yield break;
        var lines = new List<int>(record.choicesBySeries.Keys);
        lines.Sort();
        lines.Reverse();
        for (int index = keptChoiceLines; index < lines.Count; index++)
        {
            var path = SlotPath(story, record.currentSlot).Key(CloudKeys.ChoiceLogKey).Number(lines[index]);
            var task = IssueRequest(path, Remove(), "removal");
            if (task is null) yield break;
            yield return new WaitUntil(() => task.IsCompleted);
            LogOutcome(task, path, null);
        }
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Bool(bool value) => value ? "true" : "false";
}
