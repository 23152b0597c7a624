using DateGame;
using Storyloom.Engine;

namespace Core;

// Date-library records: a story's date entries, opening, restarting and finishing one. The status pair of an
// entry moves: won (NoOpen, NoOpen), opened (first kept, Open), resumed (at least Open, Open), finished
// (Passed, Passed), restarted (first kept, NoOpen). The writes are the counted date-mode writes, started
// without waiting.
public partial class game_Data
{
    /// <summary>Between the story name and the entry name in <see cref="dateEntriesText"/>.</summary>
    public const string DateEntriesSeparator = ":";

    /// <summary>Looks up the date library's entry of a name among the library loader's entries, leaving
    /// <paramref name="entry"/> unset when it has none (content/library/game_Data.LibraryEntries.cs).</summary>
    partial void FindDateLibraryEntry(string name, ref StoryLibraryEntry? entry);

    /// <summary>The names of the story's date entries: those the snapshot holds a status for, then the entry
    /// won in this run (<see cref="dateEntriesText"/>) when it is not among them.</summary>
    public List<string> ListDateEntries(int story)
    {
        var list = new List<string>();
        if (SnapshotAt(DatingPath(story).Key(CloudKeys.DateStatusesKey)) is { } statuses)
        {
            foreach (var entry in statuses.Children)
                if (entry.Key is { } name) list.Add(name);
        }

        if (!string.IsNullOrEmpty(dateEntriesText) && RecordAt(story) is { } record)
        {
            // Story names may hold the separator; entry names do not.
            int at = dateEntriesText.LastIndexOf(DateEntriesSeparator, StringComparison.Ordinal);
            if (at > 0)
            {
                string storyPart = dateEntriesText[..at].Trim();
                string entryPart = dateEntriesText[(at + DateEntriesSeparator.Length)..].Trim();
                if (storyPart == record.StoryKey && entryPart.Length > 0 && !list.Contains(entryPart)) list.Add(entryPart);
            }
        }

        Log.Error($"Date entries: won now \"{dateEntriesText}\", listed {list.Count}");
        return list;
    }

    /// <summary>The name of the entry played last (the dating node's current entry), or null.</summary>
    private static string? LastPlayedDateEntry(int story)
    {
        string? raw = ReadRaw(DatingPath(story).Key(CloudKeys.DateEntryKey));
        if (raw is null) return null;
        if (TryDecodeText(raw, out var name)) return name;
        Log.Warning($"The stored {CloudKeys.DateEntryKey} is not a text; it is taken as another entry.");
        return null;
    }

    /// <summary>Opens date entry <paramref name="entryName"/> of the current story to play it: the entry
    /// played last resumes its scene state and choice log; another one starts afresh. An entry without a
    /// stored status changes nothing.</summary>
    public void LoadDateLibrary(string entryName)
    {
        int story = CurrentHistory - 1;
        var record = RecordAt(story);
        if (record is null || !SnapshotHas(DateStatusPath(story, entryName))) return;

        if (LastPlayedDateEntry(story) != entryName)
        {
            StartRoutine(SaveDateEntry(entryName));
            StartRoutine(SaveDateSceneState(0));
            StartRoutine(SaveDateLinePosition(0));
            StartRoutine(ResetDateChoiceLog(story));
            if (TryReadDateStatus(story, entryName, out var first, out _))
                StartRoutine(SaveDateStatus(FormatDateStatus(first, DatingStatus.Open)));
            record.dateSceneState = 0;
            return;
        }

        string current = currentDateEntry?.entryName ?? entryName;
        Log.Error($"Resuming date entry {current}: {ReadRaw(DateStatusPath(story, current))}");
        if (TryReadDateStatus(story, current, out var overall, out _))
            StartRoutine(SaveDateStatus(FormatDateStatus(overall >= DatingStatus.Passed ? overall : DatingStatus.Open, DatingStatus.Open)));
        record.dateSceneState = ReadInt(DatingPath(story).Key(CloudKeys.SceneStateKey));
        LoadChoices(story, 1);
    }

    /// <summary>Restarts date entry <paramref name="entryName"/> of story <paramref name="story"/>: the entry
    /// becomes the current one; when it is the one played last its position and choice log go back to the
    /// start; its run status goes back to not begun.</summary>
    public void LoadDateLibraryEntry(int story, string entryName)
    {
        CurrentHistory = story + 1;
        StoryLibraryEntry? entry = null;
        FindDateLibraryEntry(entryName, ref entry);
        // The status is stored under the entry's name: without the library's entry, one of that name serves.
        currentDateEntry = entry ?? new StoryLibraryEntry { entryName = entryName };

        var record = RecordAt(story);
        if (record is not null && LastPlayedDateEntry(story) == entryName)
        {
            record.dateSceneState = 0;
            StartRoutine(SaveDateSceneState(0));
            StartRoutine(SaveDateLinePosition(0));
            StartRoutine(ResetDateChoiceLog(story));
        }
        if (TryReadDateStatus(story, entryName, out var first, out _))
            StartRoutine(SaveDateStatus(FormatDateStatus(first, DatingStatus.NoOpen)));
    }

    /// <summary>An episode ended in date mode: the date's position and choice log go back to the start and
    /// the entry is finished.</summary>
    public void SaveEndOfSeriesState()
    {
        int story = CurrentHistory - 1;
        if (RecordAt(story) is { } record) record.dateSceneState = 0;
        StartRoutine(SaveDateSceneState(0));
        StartRoutine(SaveDateLinePosition(0));
        StartRoutine(ResetDateChoiceLog(story));
        StartRoutine(SaveDateStatus(FormatDateStatus(DatingStatus.Passed, DatingStatus.Passed)));
    }
}
