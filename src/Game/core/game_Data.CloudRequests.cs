using System.Collections;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

// The request step shared by every game_Data cloud routine: build the path, issue one request, keep its task.
public partial class game_Data
{
    /// <summary>Whether a user is signed in and the database is reachable; writes issued before that are
    /// skipped quietly (the account load writes the values again after sign-in).</summary>
    public bool IsSignedIn => databaseRoot is not null && !string.IsNullOrEmpty(UID);

    /// <summary>The record of a story by 0-based index, or null when there is none.</summary>
    public static StoryProgressRecord? RecordAt(int story) =>
        HistoriesDataGame is { } all && story >= 0 && story < all.Length ? all[story] : null;

    /// <summary>Stories node / trimmed name of the story at <paramref name="story"/>.</summary>
    public static CloudPath StoryPath(int story) =>
        RecordAt(story) is { } record
            ? CloudPath.UserNode.Story(record.storyName)
            : CloudPath.Invalid($"no story at index {story}");

    /// <summary>Story node / slots node / slot node.</summary>
    public static CloudPath SlotPath(int story, int slot) => StoryPath(story).Slot(slot);

    /// <summary>Slot node / heroes node / hero section.</summary>
    public static CloudPath HeroPath(int story, int slot, int hero) => SlotPath(story, slot).Hero(hero);

    /// <summary>The story's dating node.</summary>
    public static CloudPath DatingPath(int story) => StoryPath(story).Dating();

    /// <summary>The child of the sign-in snapshot at <paramref name="path"/>, or null when absent.</summary>
    public static DataSnapshot? SnapshotAt(CloudPath path)
    {
        if (DBSnapshot is null || !path.IsValid) return null;
        var child = DBSnapshot.Child(path.Segments);
        return child.Exists ? child : null;
    }

    /// <summary>Whether the sign-in snapshot holds a child at <paramref name="path"/>.</summary>
    public static bool SnapshotHas(CloudPath path) => SnapshotAt(path) is not null;

    /// <summary>
    /// Issues one request at <paramref name="path"/> below the user node. Returns null, issuing nothing, when
    /// no user is signed in or the path is invalid (its reason is logged). A request that throws at once is
    /// returned as a faulted task, so callers treat it like any failed request.
    /// </summary>
    protected Task? IssueRequest(CloudPath path, Func<DatabaseReference, Task> request, string what)
    {
        if (!IsSignedIn)
        {
            Log.Info($"Cloud {what} of {path.LastKey} skipped: no user signed in.");
            return null;
        }
        if (!path.IsValid)
        {
            Log.Warning($"Cloud {what} skipped: {path.Error}.");
            return null;
        }
        if (interceptRequest?.Invoke(path) is { } substitute) return substitute;
        try
        {
            var target = databaseRoot!.Child(UID!).Child(path.Segments);
            return request(target);
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>Tests stand in for the database here: a task returned for a path is used in place of the
    /// request (a request held in flight, or one that fails).</summary>
    internal Func<CloudPath, Task?>? interceptRequest;

    /// <summary>Waits, polled once a frame, until the task held in <see cref="lastCloudTask"/> at that moment
    /// has completed: a routine waits for the latest request of any game_Data routine, not only its own.</summary>
    protected WaitUntil WaitForLastCloudTask() => new(() => lastCloudTask is null || lastCloudTask.IsCompleted);

    /// <summary>Logs a completed request: the routine's line for a success, a failure line naming the key
    /// (never the user id) otherwise.</summary>
    protected void LogOutcome(Task task, CloudPath path, string? successLine)
    {
        if (task.IsCompletedSuccessfully)
        {
            if (successLine is not null) Log.Info(successLine);
            return;
        }
        Log.Warning($"Cloud request for {path.LastKey} failed: {FailureReason(task)}");
    }

    private string FailureReason(Task task)
    {
        if (task.IsCanceled) return "cancelled";
        var error = task.Exception?.GetBaseException();
        string message = error?.Message ?? "unknown error";
        return string.IsNullOrEmpty(UID) ? message : message.Replace(UID, "<user>", StringComparison.Ordinal);
    }

    // Request builders.
    protected static Func<DatabaseReference, Task> SetInt(int value) => r => r.SetValueAsync(value);
    protected static Func<DatabaseReference, Task> SetBool(bool value) => r => r.SetValueAsync(value);
    protected static Func<DatabaseReference, Task> SetText(string? value) => r => r.SetValueAsync(value);
    protected static Func<DatabaseReference, Task> SetRaw(string json) => r => r.SetRawJsonValueAsync(json);
    protected static Func<DatabaseReference, Task> SetServerTime() => r => r.SetValueAsync(ServerValue.Timestamp);
    protected static Func<DatabaseReference, Task> Remove() => r => r.RemoveValueAsync();

    /// <summary>
    /// The write step of the family: issue one request, keep its task in <see cref="lastCloudTask"/>, wait on
    /// it, then log. A skipped request ends the routine at once.
    /// </summary>
    protected IEnumerator WriteStep(CloudPath path, Func<DatabaseReference, Task> request, string? successLine, string what = "write")
    {
        var task = IssueRequest(path, request, what);
        if (task is null) yield break;
        lastCloudTask = task;
        yield return WaitForLastCloudTask();
        // Requests complete in the order issued, so this is normally done already; it matters only for the
        // outcome line, which must be about this routine's own request.
        while (!task.IsCompleted) yield return null;
        LogOutcome(task, path, successLine);
    }

    /// <summary>
    /// A counted write: counted in <see cref="_countDBProcessing"/> while its own request is in flight, waits
    /// on its own task only and leaves <see cref="lastCloudTask"/> alone. The count is lowered when the task
    /// completes, on the main thread, even when the routine was stopped with its host meanwhile.
    /// <paramref name="stored"/>, when given, hears whether the value reached the database (false when nothing
    /// could be issued).
    /// </summary>
    protected IEnumerator CountedWriteStep(CloudPath path, Func<DatabaseReference, Task> request, Action<bool>? stored = null)
    {
        if (!IsSignedIn || !path.IsValid)
        {
            IssueRequest(path, request, "write");
            stored?.Invoke(false);
            yield break;
        }
        var counted = BeginCountedWrite();
        var task = IssueRequest(path, request, "write")!;
        EndCountedWriteWhenDone(task, counted);
        yield return new WaitUntil(() => task.IsCompleted);
        EndCountedWrite(counted); // at once if the hand-over to the main thread is still queued; counts once
        LogOutcome(task, path, null);
        stored?.Invoke(task.IsCompletedSuccessfully);
    }

    // Not in the routine: a routine stopped with its host (a story scene torn down mid-request) never resumes,
    // and the end screen would wait on the count for ever.
    private static void EndCountedWriteWhenDone(Task task, CountedWrite counted) =>
        task.ContinueWith(
            _ => MainThread.Run(() => EndCountedWrite(counted)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
}
