namespace Core;

/// <summary>
/// The one shared channel between components: a static slot per event holding an immutable handler list
/// (a delegate). Subscribing and unsubscribing swap the slot with a lock-free compare-and-exchange loop;
/// raising reads the slot once and calls that list, so changes made during a raise apply to the next one.
/// The hub catches nothing: a handler's failure reaches the raiser.
/// </summary>
public static partial class EventHub
{
    private static void Add<T>(ref T? slot, T? handler) where T : Delegate
    {
        if (handler is null) return;
        T? seen = Volatile.Read(ref slot);
        while (true)
        {
            var next = (T)Delegate.Combine(seen, handler);
            T? found = Interlocked.CompareExchange(ref slot, next, seen);
            if (ReferenceEquals(found, seen)) return;
            seen = found;
        }
    }

    // Delegate.Remove drops the last occurrence of an equal handler and leaves the list alone when there is none.
    private static void Remove<T>(ref T? slot, T? handler) where T : Delegate
    {
        if (handler is null) return;
        T? seen = Volatile.Read(ref slot);
        while (true)
        {
            var next = (T?)Delegate.Remove(seen, handler);
            if (ReferenceEquals(next, seen)) return;
            T? found = Interlocked.CompareExchange(ref slot, next, seen);
            if (ReferenceEquals(found, seen)) return;
            seen = found;
        }
    }
}
