namespace Storyloom.Cloud;

/// <summary>
/// Where continuations meant for game code run. <see cref="CloudDatabase.Open"/> and <see cref="CloudAuth.Open"/>
/// install the poster they are given; the game passes the engine's dispatcher.
/// </summary>
public static class CloudMainThread
{
    private static Action<Action>? s_post;

    public static void Configure(Action<Action> poster) => s_post = poster ?? throw new ArgumentNullException(nameof(poster));

    /// <summary>The installed poster; runs inline when none was installed (tools, some tests).</summary>
    public static Action<Action> Post => s_post ?? (a => a());
}

public static class TaskMainThreadExtensions
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread once <paramref name="task"/> has completed. The returned
    /// task completes after the continuation ran (faulted if the continuation threw).
    /// </summary>
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation) =>
        task.ContinueWithOnMainThread(continuation, CloudMainThread.Post);

    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation, Action<Action> post) =>
        Hand(task, () => { continuation(task); return true; }, post);

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWithOnMainThread(continuation, CloudMainThread.Post);

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation, Action<Action> post) =>
        Hand(task, () => { continuation(task); return true; }, post);

    public static Task<TResult> ContinueWithOnMainThread<T, TResult>(this Task<T> task, Func<Task<T>, TResult> continuation) =>
        task.ContinueWithOnMainThread(continuation, CloudMainThread.Post);

    public static Task<TResult> ContinueWithOnMainThread<T, TResult>(this Task<T> task, Func<Task<T>, TResult> continuation,
        Action<Action> post) => Hand(task, () => continuation(task), post);

    public static Task<TResult> ContinueWithOnMainThread<TResult>(this Task task, Func<Task, TResult> continuation) =>
        Hand(task, () => continuation(task), CloudMainThread.Post);

    private static Task<TResult> Hand<TResult>(Task task, Func<TResult> body, Action<Action> post)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(post);
        var done = new TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        // ExecuteSynchronously: the post happens in the completing thread, before anything it posts afterwards
        // (a sign-in's state change is posted after its continuation).
        task.ContinueWith(_ => post(() =>
        {
            try { done.SetResult(body()); }
            catch (Exception e)
            {
                // Also logged: callers often drop the returned task, and the failure would vanish.
                CloudLog.Error("a main-thread continuation failed: " + e.GetType().Name + ": " + e.Message);
                done.SetException(e);
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }
}
