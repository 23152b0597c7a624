/*
 * Pins down how EventHub keeps and calls its handlers: order, removal, changes during a raise,
 * failures, requests that return a value, and use from several threads. The hub is static, so a
 * subscription outlives its test. Tests that subscribe therefore take their handlers off again in
 * a finally block; a leftover one would also run in later raises. Most handlers write what they
 * received into a list, which is then compared as a whole.
 */
using Core;

namespace Storyloom.Game.Tests.Core;

public class EventHubTests
{
    /// <summary>
    /// Delegates are equal when target and method are equal, so writing a.OnStat again gives a
    /// handler that removes the earlier one, while the same method on another Listener doesn't
    /// match.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void OnStat(int stat) => calls.Add($"{name}:{stat}");
    }

    [Fact]
    public void Handlers_run_in_subscription_order_with_the_payload()
    {
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        EventHub.SubscribeStatChanged(a.OnStat);
        EventHub.SubscribeStatChanged(b.OnStat);
        try
        {
            EventHub.RaiseStatChanged(7);
            Assert.Equal(["a:7", "b:7"], calls);
        }
        finally
        {
            EventHub.UnsubscribeStatChanged(a.OnStat);
            EventHub.UnsubscribeStatChanged(b.OnStat);
        }
        calls.Clear();
        // Raised once more after the removal, to show that neither handler is left.
        EventHub.RaiseStatChanged(8);
        Assert.Empty(calls);
    }

    [Fact]
    public void Unsubscribe_removes_the_last_occurrence_of_an_equal_handler()
    {
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        EventHub.SubscribeStatChanged(a.OnStat);
        EventHub.SubscribeStatChanged(b.OnStat);
        // Subscribing the same handler twice keeps both. Removing the last turns a, b, a into a,
        // b; removing the first would leave b, a.
        EventHub.SubscribeStatChanged(a.OnStat);
        EventHub.RaiseStatChanged(0);
        Assert.Equal(["a:0", "b:0", "a:0"], calls);
        calls.Clear();
        // A freshly made handler for the same owner and operation is equal to the subscribed one.
        EventHub.UnsubscribeStatChanged(new Action<int>(a.OnStat));
        try
        {
            EventHub.RaiseStatChanged(1);
            Assert.Equal(["a:1", "b:1"], calls);
        }
        finally
        {
            EventHub.UnsubscribeStatChanged(a.OnStat);
            EventHub.UnsubscribeStatChanged(b.OnStat);
        }
    }

    [Fact]
    public void Unsubscribing_an_absent_handler_changes_nothing()
    {
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var stranger = new Listener("x", calls);
        EventHub.SubscribeStatChanged(a.OnStat);
        // Same method but another owner, so it isn't equal to the handler of a, which must stay.
        EventHub.UnsubscribeStatChanged(stranger.OnStat);
        try
        {
            EventHub.RaiseStatChanged(2);
            Assert.Equal(["a:2"], calls);
        }
        finally
        {
            EventHub.UnsubscribeStatChanged(a.OnStat);
        }
    }

    [Fact]
    public void Changes_made_during_a_raise_apply_from_the_next_raise()
    {
        var calls = new List<string>();
        var b = new Listener("b", calls);
        var late = new Listener("late", calls);
        // Declared before it is assigned, because the lambda has to name itself to unsubscribe.
        Action<int>? self = null;
        self = n =>
        {
            calls.Add($"self:{n}");
            EventHub.UnsubscribeStatChanged(self!);
            EventHub.UnsubscribeStatChanged(b.OnStat);
            EventHub.SubscribeStatChanged(late.OnStat);
        };
        EventHub.SubscribeStatChanged(self);
        EventHub.SubscribeStatChanged(b.OnStat);
        try
        {
            EventHub.RaiseStatChanged(1);
            // A raise works with the handlers present when it began: b still runs although self
            // has just removed it, and late has to wait.
            Assert.Equal(["self:1", "b:1"], calls);
            calls.Clear();
            EventHub.RaiseStatChanged(2);
            Assert.Equal(["late:2"], calls);
        }
        finally
        {
            // Normally already removed by then, but needed if the raise fails early; removing an
            // absent handler does nothing.
            EventHub.UnsubscribeStatChanged(self);
            EventHub.UnsubscribeStatChanged(b.OnStat);
            EventHub.UnsubscribeStatChanged(late.OnStat);
        }
    }

    [Fact]
    public void A_failing_handler_reaches_the_raiser_and_stops_that_raise()
    {
        var calls = new List<string>();
        var after = new Listener("after", calls);
        Action<int> failing = _ => throw new InvalidOperationException("boom");
        EventHub.SubscribeStatChanged(failing);
        EventHub.SubscribeStatChanged(after.OnStat);
        try
        {
            // The exception leaves RaiseStatChanged itself, and the handler subscribed after the
            // failing one isn't reached.
            Assert.Throws<InvalidOperationException>(() => EventHub.RaiseStatChanged(3));
            Assert.Empty(calls);
        }
        finally
        {
            EventHub.UnsubscribeStatChanged(failing);
            EventHub.UnsubscribeStatChanged(after.OnStat);
        }
    }

    [Fact]
    public void A_request_without_a_provider_returns_nothing()
    {
        // Holds only while no provider is subscribed to these requests, which is why tests that
        // add one must remove it.
        Assert.Null(EventHub.RaiseLoadStorySprite("Background_1"));
        Assert.Null(EventHub.RaiseLoadArtSprite("Art_1"));
        Assert.Null(EventHub.RaiseLoadStoryAsset("Music_1"));
    }

    [Fact]
    public void With_two_providers_both_run_and_the_later_one_decides()
    {
        var asked = new List<string>();
        Func<string, object?> first = n => { asked.Add("first:" + n); return "from first"; };
        Func<string, object?> second = n => { asked.Add("second:" + n); return null; };
        EventHub.SubscribeLoadStoryAsset(first);
        EventHub.SubscribeLoadStoryAsset(second);
        try
        {
            // The null of the later provider is the final answer; it doesn't fall back to "from
            // first". Once the later one is removed, the first decides.
            Assert.Null(EventHub.RaiseLoadStoryAsset("clip"));
            Assert.Equal(["first:clip", "second:clip"], asked);
            EventHub.UnsubscribeLoadStoryAsset(second);
            Assert.Equal("from first", EventHub.RaiseLoadStoryAsset("clip"));
        }
        finally
        {
            EventHub.UnsubscribeLoadStoryAsset(first);
            EventHub.UnsubscribeLoadStoryAsset(second);
        }
    }

    [Fact]
    public void Concurrent_subscribers_lose_no_handler()
    {
        const int threads = 8, each = 500;
        int calls = 0;
        // All 4000 delegates share one closure and one body and so compare equal. The checks
        // therefore rest on how many run, not on which one is removed.
        var handlers = Enumerable.Range(0, threads * each)
            .Select(_ => new Action(() => Interlocked.Increment(ref calls))).ToArray();
        try
        {
            Parallel.For(0, threads, t =>
            {
                // Each thread has its own slice; for t = 2 that is index 1000 to 1499. Two threads
                // overwriting each other's update would leave fewer than 4000 calls.
                for (int i = 0; i < each; i++) EventHub.SubscribeKeysRequired(handlers[t * each + i]);
            });
            EventHub.RaiseKeysRequired();
            Assert.Equal(threads * each, calls);

            Parallel.For(0, threads, t =>
            {
                for (int i = 0; i < each; i++) EventHub.UnsubscribeKeysRequired(handlers[t * each + i]);
            });
            // Set back to zero so that a handler that survived the parallel removal shows up in
            // the count.
            calls = 0;
            EventHub.RaiseKeysRequired();
            Assert.Equal(0, calls);
        }
        finally
        {
            // Clears what remains if an earlier check failed; after a full run there is nothing
            // left to remove.
            foreach (var h in handlers) EventHub.UnsubscribeKeysRequired(h);
        }
    }
}
