using System.Collections;
using System.Globalization;
using System.Text.Json;
using Storyloom.Engine;

namespace Core;

// Loading a story's progress from the sign-in snapshot for one save slot. Values that older versions kept
// directly under the story node are moved into the slot; values the slot lacks are written with their
// defaults. Only the snapshot is read; every write goes through the write routines and is not counted.
public partial class game_Data
{
    /// <summary>Label and format of a slot's default name ("Slot 2"); the label is translated.</summary>
    public const string SlotLabelText = "Slot";
    public const string SlotNameFormat = "{0} {1}";

    /// <summary>Tests stand in for the library loader's stat lists here (story index to stat-list text).</summary>
    internal Func<int, string?>? statListSource;

    /// <summary>The default display name of slot <paramref name="slot"/>, in the current language.</summary>
    public static string DefaultSlotName(int slot) =>
        string.Format(CultureInfo.InvariantCulture, SlotNameFormat,
            Localization.Translator.TranslateFrom(2, SlotLabelText), slot);

    private delegate bool ValueParser<T>(string? raw, out T value);

    /// <summary>
    /// Starts a write routine on game_Data and waits as the loaders do: until the request held in
    /// <see cref="lastCloudTask"/> has completed, or until this write's own request (or the write itself) has
    /// ended, so a request of another routine that never completes does not hold this one.
    /// </summary>
    private WaitUntil StartWrite(IEnumerator write) => StartWrite(write, out _);

    private WaitUntil StartWrite(IEnumerator write, out Task? own)
    {
        var before = lastCloudTask;
        var handle = StartRoutine(write);
        var issued = ReferenceEquals(lastCloudTask, before) ? null : lastCloudTask;
        own = issued;
        return new WaitUntil(() =>
            lastCloudTask is null || lastCloudTask.IsCompleted || handle.IsDone || issued is { IsCompleted: true });
    }

    // ---- The story loader ------------------------------------------------------------------------------

    /// <summary>Fills the record of story <paramref name="story"/> (0-based) from slot <paramref name="slot"/>
    /// of the snapshot: name, position, flags, reward state, counter list, choice log and player name.</summary>
    public IEnumerator LoadStoryRoutine(int story, int slot)
    {
        var record = RecordAt(story);
        if (record is null)
        {
            Log.Warning($"Story load skipped: no story at index {story}.");
            yield break;
        }
        var storyNode = StoryPath(story);
        var slotNode = SlotPath(story, slot);
        var currentSlotPath = storyNode.Key(CloudKeys.SlotsKey).Key(CloudKeys.CurrentSlotKey);

        // Current slot and the slot's name.
        record.currentSlot = slot;
        if (SnapshotHas(currentSlotPath))
        {
            record.slotName = ReadRaw(slotNode.Key(CloudKeys.SlotNameKey));
        }
        else
        {
            record.slotName = DefaultSlotName(slot);
            yield return StartWrite(WriteStep(currentSlotPath, SetInt(slot), $"Saved {CloudKeys.CurrentSlotKey} = {Dec(slot)}"));
        }

        // A slot without a stored name gets the default one.
        string? storedName = ReadRaw(slotNode.Key(CloudKeys.SlotNameKey));
        if (storedName is null)
            yield return StartWrite(SaveSlotText(story, slot, CloudKeys.SlotNameKey, DefaultSlotName(slot)));
        else
            record.slotNames.Add(new SlotNameEntry { slotText = storedName });

        // Reward state (moved from the story node for any slot), season, episode, scene state.
        yield return LoadSlotValue(story, slot, CloudKeys.RewardStateKey, 0, true, TryParseInt,
            v => record.episodeRewardState = v, v => SaveStoryValueAt(story, slot, CloudKeys.RewardStateKey, v), true);
        yield return LoadSlotValue(story, slot, CloudKeys.SeasonKey, 1, false, TryParseInt,
            v => record.currentSeason = v, v => SaveStoryValueAt(story, slot, CloudKeys.SeasonKey, v), true);
        yield return LoadSlotValue(story, slot, CloudKeys.EpisodeKey, 1, false, TryParseInt,
            v => record.currentSeries = v, v => SaveStoryValueAt(story, slot, CloudKeys.EpisodeKey, v), true);
        yield return LoadSlotValue(story, slot, CloudKeys.SceneStateKey, 0, false, TryParseInt,
            v => record.sceneState = v, v => SaveStoryValueAt(story, slot, CloudKeys.SceneStateKey, v), false);

        // An old line position moves into whichever slot is loaded first; the story player reads it.
        string? oldLine = ReadStoryValueText(story, CloudKeys.LinePositionKey);
        if (oldLine is not null)
        {
            if (TryParseInt(oldLine, out int line))
            {
                StartRoutine(RemoveStoryChild(story, CloudKeys.LinePositionKey));
                StartRoutine(SaveStoryValueAt(story, slot, CloudKeys.LinePositionKey, line));
            }
            else Log.Warning($"The story's old {CloudKeys.LinePositionKey} is not a whole number ({oldLine}); it is left in place.");
            yield return null;
        }

        // The slot's counter list of older versions.
        string? counters = ReadRaw(slotNode.Key(CloudKeys.SlotCounterKey));
        if (counters is not null)
        {
            record.choiceValues.Clear();
            foreach (int value in IntList(counters, CloudKeys.SlotCounterKey))
            {
                record.choiceValues.Add(value);
                yield return null;
            }
        }

        // Wardrobe flag, finished flag, episode open; the bonus-flag loader runs on by itself.
        yield return LoadSlotValue(story, slot, CloudKeys.WardrobeFlagKey, false, false, TryParseFlag,
            v => record.slotFlag = v, v => SaveStoryBool(story, slot, CloudKeys.WardrobeFlagKey, v), true);
        StartRoutine(LoadEpisodeBonusTaken(story, slot));
        yield return LoadSlotValue(story, slot, CloudKeys.FinishedFlagKey, false, false, TryParseFlag,
            v => record.lastEpisodeFlag = v, v => SaveStoryBool(story, slot, CloudKeys.FinishedFlagKey, v), true);
        yield return LoadSlotValue(story, slot, CloudKeys.EpisodeOpenKey, true, false, TryParseFlag,
            v => record.episodeFlag = v, v => SaveStoryBool(story, slot, CloudKeys.EpisodeOpenKey, v), true);

        // Old keywords move into the slot; then the choice log.
        if (HasStoryValue(story, CloudKeys.KeywordsKey)) StartRoutine(MoveStoryChildToSlot(story, CloudKeys.KeywordsKey));
        if (ReadSeriesBool(story, slot, CloudKeys.ChoiceLogKey))
        {
            LoadChoices(story, slot);
            yield return null;
        }
        else
        {
            yield return StartWrite(SaveStoryValueAt(story, slot, CloudKeys.ChoiceLogKey, 0));
        }

        // The player name of older versions, kept under the story node, moves into the hero section.
        string? storyLevelName = ReadStoryValueText(story, CloudKeys.PlayerNameKey);
        if (storyLevelName is not null)
        {
            if (TryDecodeText(storyLevelName, out var name))
            {
                yield return StartWrite(SaveSeriesText(story, slot, CurrentHero, CloudKeys.PlayerNameKey, name));
                yield return StartWrite(RemoveStoryChild(story, CloudKeys.PlayerNameKey));
            }
            else Log.Warning($"The story's old {CloudKeys.PlayerNameKey} is not a text; it is left in place.");
        }

        // So does the one kept directly under the slot.
        string? slotLevelName = ReadSeriesText(story, slot, CloudKeys.PlayerNameKey);
        if (slotLevelName is null) yield break;
        if (!TryDecodeText(slotLevelName, out var slotName))
        {
            Log.Warning($"The slot's old {CloudKeys.PlayerNameKey} is not a text; it is left in place.");
            yield break;
        }
        yield return StartWrite(SaveSeriesText(story, slot, CurrentHero, CloudKeys.PlayerNameKey, slotName));
        yield return StartWrite(RemoveStoryPart(story, slot, CloudKeys.PlayerNameKey));
    }

    /// <summary>
    /// One value of the slot: taken from the slot when stored there; otherwise the story node's old value
    /// (for slot 1 only, unless <paramref name="fromOldForAnySlot"/>) or the default is written into the slot
    /// and the old value removed. A stored value of the wrong kind gives the default with a warning and is
    /// neither overwritten nor removed.
    /// </summary>
    private IEnumerator LoadSlotValue<T>(int story, int slot, string key, T fallback, bool fromOldForAnySlot,
        ValueParser<T> parse, Action<T> set, Func<T, IEnumerator> save, bool waitForWrite)
    {
        string? stored = ReadSeriesText(story, slot, key);
        if (stored is not null)
        {
            if (parse(stored, out T value)) set(value);
            else
            {
                Log.Warning($"Stored {key} of slot {Dec(slot)} is not readable ({stored}); {fallback} is used.");
                set(fallback);
            }
            yield return null;
            yield break;
        }

        T v = fallback;
        string? old = ReadStoryValueText(story, key);
        if (old is not null && (fromOldForAnySlot || slot == 1))
        {
            if (!parse(old, out v))
            {
                Log.Warning($"The story's old {key} is not readable ({old}); the slot gets {fallback} and the old value is kept.");
                v = fallback;
                old = null; // keep it: nothing is removed
            }
            else set(v);
        }
        if (old is not null) StartRoutine(RemoveStoryChild(story, key));
        if (waitForWrite) yield return StartWrite(save(v));
        else StartRoutine(save(v));
    }

    /// <summary>The integers of a stored list (array, object or a single number); other pieces are skipped,
    /// and a value of another kind gives none, with a warning.</summary>
    private static List<int> IntList(string raw, string key)
    {
        var list = new List<int>();
        if (!TryParseJson(raw, out var element))
        {
            Log.Warning($"Stored {key} is not readable; it is taken as empty.");
            return list;
        }
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int n)) list.Add(n);
                break;
            case JsonValueKind.Object:
                foreach (var item in element.EnumerateObject())
                    if (item.Value.ValueKind == JsonValueKind.Number && item.Value.TryGetInt32(out int n)) list.Add(n);
                break;
            case JsonValueKind.Number when element.TryGetInt32(out int single):
                list.Add(single);
                break;
            default:
                Log.Warning($"Stored {key} is not a list of whole numbers; it is taken as empty.");
                break;
        }
        return list;
    }

    // ---- The choice log --------------------------------------------------------------------------------

    /// <summary>Loads the choice log into <c>choicesBySeries</c>: the dating node's log in date mode when it
    /// has one, else the slot's. A log holding a plain number (a reset log) gives an empty map and sets
    /// <c>choiceCounter</c>. Each choice line read starts the trim of the current slot's stored log, but only
    /// when the log read is that slot's own: a date's log or another slot's has other line numbers.</summary>
    public void LoadChoices(int story, int slot)
    {
        var record = RecordAt(story);
        if (record is null) return;
        var datingLog = DatingPath(story).Key(CloudKeys.ChoiceLogKey);
        bool fromDate = dateMode && SnapshotHas(datingLog);
        bool trim = !fromDate && slot == record.currentSlot;
        string? raw = ReadRaw(fromDate ? datingLog : SlotPath(story, slot).Key(CloudKeys.ChoiceLogKey));
        if (raw is null) return;

        record.choicesBySeries = new Dictionary<int, List<int>>();
        if (!TryParseJson(raw, out var log))
        {
            Log.Warning($"The stored choice log of story {story + 1} is not readable; no choices are loaded.");
            return;
        }
        switch (log.ValueKind)
        {
            case JsonValueKind.Number when log.TryGetInt32(out int counter):
                record.choiceCounter = counter;
                break;
            case JsonValueKind.Object:
                foreach (var line in log.EnumerateObject())
                {
                    if (int.TryParse(line.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                        AddChoiceLine(story, record, number, line.Value, trim);
                    else
                        Log.Warning($"The stored choice log of story {story + 1} has a line \"{line.Name}\" that is not a number; it is skipped.");
                }
                break;
            case JsonValueKind.Array:
                int index = 0;
                foreach (var line in log.EnumerateArray())
                {
                    if (line.ValueKind != JsonValueKind.Null) AddChoiceLine(story, record, index, line, trim);
                    index++;
                }
                break;
            default:
                Log.Warning($"The stored choice log of story {story + 1} is neither a list of choices nor a number; no choices are loaded.");
                break;
        }
    }

    private void AddChoiceLine(int story, StoryProgressRecord record, int line, JsonElement options, bool trim)
    {
        var chosen = new List<int>();
        switch (options.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var o in options.EnumerateArray())
                    if (o.ValueKind == JsonValueKind.Number && o.TryGetInt32(out int n)) chosen.Add(n);
                break;
            case JsonValueKind.Object:
                foreach (var o in options.EnumerateObject())
                    if (o.Value.ValueKind == JsonValueKind.Number && o.Value.TryGetInt32(out int n)) chosen.Add(n);
                break;
            case JsonValueKind.Number when options.TryGetInt32(out int single):
                chosen.Add(single);
                break;
        }
        record.choicesBySeries[line] = chosen;
        if (trim) StartRoutine(ResetStoryChoicesRoutine(story));
    }

    // ---- The stats loader ------------------------------------------------------------------------------

    /// <summary>The stat-list text of a story (one stat line per line), or null when none is known.</summary>
    private string? StoryStatList(int story)
    {
        if (statListSource is not null) return statListSource(story);
        if (!LoaderHistoryLibrary.HasInstance) return null;
        var lists = LoaderHistoryLibrary.Instance.storyStatLists;
        return story >= 0 && story < lists.Count ? lists[story] : null;
    }

    /// <summary>
    /// Loads the story's stats from slot <paramref name="slot"/> into <c>stats</c>: each stat's total and
    /// episode change, 0 written for what the slot lacks. Stats of older versions kept under the story node
    /// are the stored values of stats the slot lacks; they are copied into the slot first and the old node is
    /// removed once every copy succeeded. Clears <see cref="statsLoaded"/> and the record's flag at its start
    /// and sets both at its end, whatever it met on the way.
    /// </summary>
    public IEnumerator LoadStoryStats(int story, int slot, bool keepStored = true)
    {
        statsLoaded = false;
        var record = RecordAt(story);
        if (record is null)
        {
            Log.Warning($"Stats load skipped: no story at index {story}.");
            statsLoaded = true;
            yield break;
        }
        record.statsLoaded = false;
        bool oldMoved = false;
        try
        {
            string? list = StoryStatList(story);
            if (list is null) Log.Warning($"Story {story + 1} has no stat list; it gets no stats.");
            var pieces = (list ?? "").Split(ContentTables.LineSeparator);
            // Each stat line ends in the separator; a last line without one is a stat all the same.
            int count = pieces[^1].Length == 0 ? pieces.Length - 1 : pieces.Length;
            var stats = new StatData[count];
            record.stats = stats;

            var slotStats = SlotPath(story, slot).Key(CloudKeys.StatsKey);
            var oldStats = StoryPath(story).Key(CloudKeys.StatsKey);

            // Old layout: stats kept under the story node move into the slot before the defaults are written
            // there, so neither the old values nor the slot's own are lost.
            bool copiesDone = true;
            if (SnapshotAt(oldStats) is { } notStats && !notStats.HasChildren)
                Log.Warning($"The story's old {CloudKeys.StatsKey} is not a set of stats; it is left in place.");
            else if (SnapshotAt(oldStats) is { } old)
            {
                foreach (var child in old.Children)
                {
                    var target = slotStats.Name(child.Key, "stat key");
                    if (SnapshotHas(target)) continue;
                    var copy = IssueRequest(target, SetRaw(child.GetRawJsonValue() ?? "null"), "copy");
                    if (copy is null) { copiesDone = false; continue; }
                    lastCloudTask = copy;
                    yield return new WaitUntil(() => copy.IsCompleted);
                    if (!copy.IsCompletedSuccessfully)
                    {
                        copiesDone = false;
                        LogOutcome(copy, target, null);
                    }
                }
                oldMoved = copiesDone;
                if (!copiesDone) Log.Warning("Kept the old stats of the story: a copy into the slot failed.");
            }

            for (int k = 0; k < count; k++)
            {
                stats[k] = new StatData { name = pieces[k] };
                string key = stats[k].Key;
                var node = slotStats.Name(key, "stat key");
                var oldNode = oldStats.Name(key, "stat key");
                var source = SnapshotHas(node) || !SnapshotHas(oldNode) ? node : oldNode;

                int total = 0, episode = 0;
                switch (keepStored ? ReadStoredInt(source.Key(CloudKeys.StatTotalKey), out total) : Stored.Absent)
                {
                    case Stored.Value: stats[k].count = total; break;
                    case Stored.Damaged: stats[k].count = 0; break;
                    default:
                        stats[k].count = 0;
                        yield return StartWrite(WriteStep(node.Key(CloudKeys.StatTotalKey), SetInt(0),
                            $"Saved {key}/{CloudKeys.StatTotalKey} = 0"));
                        break;
                }

                switch (keepStored ? ReadStoredInt(source.Key(CloudKeys.StatEpisodeKey), out episode) : Stored.Absent)
                {
                    case Stored.Value:
                        stats[k].countSeria = episode;
                        yield return null;
                        break;
                    case Stored.Damaged:
                        stats[k].countSeria = 0;
                        yield return null;
                        break;
                    default:
                        stats[k].countSeria = 0;
                        yield return StartWrite(WriteStep(node.Key(CloudKeys.StatEpisodeKey), SetInt(0),
                            $"Saved {key}/{CloudKeys.StatEpisodeKey} = 0"));
                        yield return null;
                        break;
                }
            }
        }
        finally
        {
            // Set however the loop ended, so nothing waiting on the flag hangs.
            statsLoaded = true;
            record.statsLoaded = true;
        }
        if (oldMoved) StartRoutine(RemoveStoryChild(story, CloudKeys.StatsKey));
    }

    private enum Stored { Absent, Value, Damaged }

    /// <summary>A stored whole number; a value of another kind is reported and left alone.</summary>
    private static Stored ReadStoredInt(CloudPath path, out int value)
    {
        value = 0;
        string? raw = ReadRaw(path);
        if (raw is null) return Stored.Absent;
        if (TryParseInt(raw, out value)) return Stored.Value;
        Log.Warning($"Stored {path.LastKey} is not a whole number ({raw}); 0 is used and the value is left in place.");
        return Stored.Damaged;
    }

    // ---- The completion-bonus flag ----------------------------------------------------------------------

    /// <summary>Loads the story's completion-bonus flag, moving a slot-level flag of older versions up to the
    /// story node (the slot's copy is removed only once the story node holds it).</summary>
    public IEnumerator LoadEpisodeBonusTaken(int story, int slot)
    {
        var record = RecordAt(story);
        if (record is null) yield break;

        string? inSlot = ReadSeriesText(story, slot, CloudKeys.BonusTakenKey);
        if (inSlot is not null)
        {
            if (TryParseFlag(inSlot, out bool moved))
            {
                yield return StartWrite(SaveChoiceFlag(story, CloudKeys.BonusTakenKey, moved), out var write);
                while (write is { IsCompleted: false }) yield return null;
                if (write is { IsCompletedSuccessfully: true })
                    yield return StartWrite(RemoveStoryPart(story, slot, CloudKeys.BonusTakenKey));
                else
                    Log.Warning("Kept the slot's old bonus flag: its copy to the story failed.");
                record.episodeBonusTaken = moved;
                yield break;
            }
            Log.Warning($"The slot's old {CloudKeys.BonusTakenKey} is not true or false; it is left in place.");
        }

        if (HasStoryValue(story, CloudKeys.BonusTakenKey))
            record.episodeBonusTaken = ReadStoryValueBool(story, CloudKeys.BonusTakenKey);
    }
}
