using System.Collections;

namespace Core;

// Date-mode writes: while a date from the date library is played, its position lives in the story's dating
// node. These routines are counted in _countDBProcessing while their own request is in flight, so the end
// screen and the no-connection watchdog take them into account; each waits on its own task.
public partial class game_Data
{
    // The current story and the entry being played are read when a routine's first step runs, not when it is
    // made: a routine made now and started later writes for the story current at its start.

    /// <summary>Current story's dating node / scene-state key := value.</summary>
    public IEnumerator SaveDateSceneState(int value) =>
        AtFirstStep(() => CountedWriteStep(DatingPath(CurrentHistory - 1).Key(CloudKeys.SceneStateKey), SetInt(value)));

    /// <summary>Current story's dating node / line-position key := value.</summary>
    public IEnumerator SaveDateLinePosition(int value) =>
        AtFirstStep(() => CountedWriteStep(DatingPath(CurrentHistory - 1).Key(CloudKeys.LinePositionKey), SetInt(value)));

    /// <summary>The story's dating node / choice-log key := 0, replacing any stored choice lines.</summary>
    public IEnumerator ResetDateChoiceLog(int story) =>
        CountedWriteStep(DatingPath(story).Key(CloudKeys.ChoiceLogKey), SetInt(0));

    /// <summary>Current story's dating node / current-entry key := name.</summary>
    public IEnumerator SaveDateEntry(string name) =>
        AtFirstStep(() => CountedWriteStep(DatingPath(CurrentHistory - 1).Key(CloudKeys.DateEntryKey), SetText(name)));

    /// <summary>Overwrites the status of the entry being played, only when the sign-in snapshot holds it; it
    /// never creates one.</summary>
    public IEnumerator SaveDateStatus(string status)
    {
        var path = DatingPath(CurrentHistory - 1).Key(CloudKeys.DateStatusesKey)
            .Name(currentDateEntry?.entryName, "date entry");
        if (!SnapshotHas(path)) yield break;
        var step = CountedWriteStep(path, SetText(status));
        while (step.MoveNext()) yield return step.Current;
    }

    private static IEnumerator AtFirstStep(Func<IEnumerator> make)
    {
        var step = make();
        while (step.MoveNext()) yield return step.Current;
    }

    /// <summary>Forwards the date's new scene state from the story cloud writer.</summary>
    public void SaveStoryIndex(int value) => StartRoutine(SaveDateSceneState(value));

    /// <summary>Forwards the date's new line position from the story cloud writer.</summary>
    public void SaveStoryCounter(int value) => StartRoutine(SaveDateLinePosition(value));
}
