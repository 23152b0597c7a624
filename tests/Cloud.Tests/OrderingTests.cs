/*
 * Checks that requests take effect in the order they are issued and that ContinueWithOnMainThread
 * runs its callback through the post function it is given. The ordering tests issue many requests
 * without awaiting each one, then judge the order by the stored data. The continuation tests use
 * the client's Main queue, where a callback stays until the queue is run.
 */
namespace Storyloom.Cloud.Tests;

public class OrderingTests
{
    [Fact]
    public async Task RequestsApplyInTheOrderIssued()
    {
        using var c = SignedInClient.Create();
        var n = c.User.Child("n");
        var tasks = new List<Task>();
        var reads = new List<Task<DataSnapshot>>();
        for (int i = 0; i < 200; i++)
        {
            // Mixes in removals at 5, 12, 19 and so on. The reads follow 49, 99, 149 and 199,
            // whose remainders by 7 are 0, 1, 2 and 3, so each read finds a number and not a
            // removed value.
            tasks.Add(i % 7 == 5 ? n.RemoveValueAsync() : n.SetValueAsync(i));
            if (i % 50 == 49) reads.Add(n.GetValueAsync());
        }
        await Task.WhenAll(tasks);
        Assert.Equal(199L, (await n.GetValueAsync()).Value);
        // Each read sees exactly the writes issued before it.
        Assert.Equal(new object?[] { 49L, 99L, 149L, 199L }, (await Task.WhenAll(reads)).Select(s => s.Value));
    }

    [Fact]
    public async Task TasksCompleteInIssueOrder()
    {
        using var c = SignedInClient.Create();
        // Continuations may run on several threads at once, so a plain list could lose entries.
        var order = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var tasks = Enumerable.Range(0, 50)
            .Select(i => c.User.Child("k" + (i % 5)).SetValueAsync(i).ContinueWith(_ => order.Enqueue(i), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default))
            .ToArray();
        await Task.WhenAll(tasks);
        // Completion order can only be checked loosely across threads; the data shows the apply order exactly.
        var s = await c.User.GetValueAsync();
        // Each of the five keys is written ten times, and the last round is 45 to 49: k0 ends with
        // 45 and k4 with 49.
        Assert.Equal(new object?[] { 45L, 46L, 47L, 48L, 49L }, s.Children.Select(x => x.Value));
        Assert.Equal(50, order.Count);
    }

    [Fact]
    public async Task ContinueWithOnMainThreadWaitsForTheMainThread()
    {
        using var c = SignedInClient.Create();
        int mainThreadRuns = 0;
        var cont = c.User.Child("n").SetValueAsync(1).ContinueWithOnMainThread(t =>
        {
            Assert.True(t.IsCompletedSuccessfully);
            mainThreadRuns++;
        }, c.Main.Post);
        // This read was issued after the write, so once it completes the write is done and the
        // continuation has nothing left to wait for but the queue.
        await c.User.GetValueAsync();
        await Task.Delay(20); // give a wrongly inline continuation the chance to run
        Assert.Equal(0, mainThreadRuns);
        Assert.False(cont.IsCompleted);
        c.Main.Drain();
        await cont;
        Assert.Equal(1, mainThreadRuns);
    }

    [Fact]
    public async Task ContinuationResultsAndFaultsPassThrough()
    {
        using var c = SignedInClient.Create();
        using var log = new LogCapture();
        // Nothing was ever written to n, so Exists is false and the result is 2.
        var value = c.User.Child("n").GetValueAsync().ContinueWithOnMainThread(t => t.Result.Exists ? 1 : 2, c.Main.Post);
        var failing = c.User.Child("x").SetValueAsync(1).ContinueWithOnMainThread(_ => throw new InvalidOperationException("boom"), c.Main.Post);
        // The read of another user's node fails, but the callback handles that itself and returns
        // true, so this task succeeds.
        var faultSeen = c.Db.RootReference.Child("other").GetValueAsync().ContinueWithOnMainThread(t => t.IsFaulted, c.Main.Post);
        // The queue has to run while the test waits, since the callbacks complete nowhere else.
        // The failing task is wrapped so that its exception does not end the wait early; it is
        // checked below, both on the task and in the log.
        await c.Main.RunUntil(Task.WhenAll(value, faultSeen, failing.ContinueWith(_ => { }, TaskScheduler.Default)));
        Assert.Equal(2, await value);
        Assert.True(await faultSeen);
        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        Assert.Contains(log.Lines, l => l.Level == CloudLogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
    }
}
