using System.Collections.Concurrent;

namespace Storyloom.Engine;

/// <summary>
/// Hands work from any thread to the main thread: posted actions run at the start of the next frame, in order.
/// During a frame the main thread's synchronization context posts here too, so awaits resume on the main thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Thread-safe; the action runs on the main thread during the next frame.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_queue.Enqueue(action);
    }

    /// <summary>Runs the action now when on the main thread, else posts it.</summary>
    public static void Run(Action action)
    {
        if (IsMainThread) action();
        else Post(action);
    }

    public static int PendingCount => s_queue.Count;

    internal static void Claim() => s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued before the drain began; anything posted meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        var n = s_queue.Count;
        for (var i = 0; i < n && s_queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Main-thread callback");
            }
        }
    }

    internal static void Reset()
    {
        s_queue.Clear();
        Claim();
    }

    internal sealed class Context : SynchronizationContext
    {
        public static readonly Context Instance = new();

        public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) d(state);
            else
            {
                using var done = new ManualResetEventSlim();
                MainThread.Post(() => { try { d(state); } finally { done.Set(); } });
                done.Wait();
            }
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
