namespace Core;

// Currencies and spending. Currency events carry no value: the raiser has already changed the masked counter.
public static partial class EventHub
{
    /// <summary>The ruby counter changed (the masked counter is already updated).</summary>
    private static Action? OnRubiesChanged;
    public static void SubscribeRubiesChanged(Action handler) => Add(ref OnRubiesChanged, handler);
    public static void UnsubscribeRubiesChanged(Action handler) => Remove(ref OnRubiesChanged, handler);
    public static void RaiseRubiesChanged() => Volatile.Read(ref OnRubiesChanged)?.Invoke();

    /// <summary>The pearl counter changed; always followed at once by PearlsTotalChanged.</summary>
    private static Action? OnPearlsChanged;
    public static void SubscribePearlsChanged(Action handler) => Add(ref OnPearlsChanged, handler);
    public static void UnsubscribePearlsChanged(Action handler) => Remove(ref OnPearlsChanged, handler);
    public static void RaisePearlsChanged() => Volatile.Read(ref OnPearlsChanged)?.Invoke();

    /// <summary>The all-time pearl count changed.</summary>
    private static Action? OnPearlsTotalChanged;
    public static void SubscribePearlsTotalChanged(Action handler) => Add(ref OnPearlsTotalChanged, handler);
    public static void UnsubscribePearlsTotalChanged(Action handler) => Remove(ref OnPearlsTotalChanged, handler);
    public static void RaisePearlsTotalChanged() => Volatile.Read(ref OnPearlsTotalChanged)?.Invoke();

    /// <summary>The key counter changed; restart also restarts the key-refill clock.</summary>
    private static Action<bool>? OnKeysChanged;
    public static void SubscribeKeysChanged(Action<bool> handler) => Add(ref OnKeysChanged, handler);
    public static void UnsubscribeKeysChanged(Action<bool> handler) => Remove(ref OnKeysChanged, handler);
    public static void RaiseKeysChanged(bool restart) => Volatile.Read(ref OnKeysChanged)?.Invoke(restart);

    /// <summary>A paid action asks the spend window to take the price; reason names the buyer.</summary>
    private static Action<int, string>? OnRubiesRequired;
    public static void SubscribeRubiesRequired(Action<int, string> handler) => Add(ref OnRubiesRequired, handler);
    public static void UnsubscribeRubiesRequired(Action<int, string> handler) => Remove(ref OnRubiesRequired, handler);
    public static void RaiseRubiesRequired(int price, string reason) => Volatile.Read(ref OnRubiesRequired)?.Invoke(price, reason);

    /// <summary>Too few rubies: show (true) or hide the not-enough-rubies window.</summary>
    private static Action<bool>? OnRubyWindowRequested;
    public static void SubscribeRubyWindowRequested(Action<bool> handler) => Add(ref OnRubyWindowRequested, handler);
    public static void UnsubscribeRubyWindowRequested(Action<bool> handler) => Remove(ref OnRubyWindowRequested, handler);
    public static void RaiseRubyWindowRequested(bool show) => Volatile.Read(ref OnRubyWindowRequested)?.Invoke(show);

    /// <summary>An episode was to be unlocked with no key left.</summary>
    private static Action? OnKeysRequired;
    public static void SubscribeKeysRequired(Action handler) => Add(ref OnKeysRequired, handler);
    public static void UnsubscribeKeysRequired(Action handler) => Remove(ref OnKeysRequired, handler);
    public static void RaiseKeysRequired() => Volatile.Read(ref OnKeysRequired)?.Invoke();

    /// <summary>A rewarded video was watched to its end.</summary>
    private static Action? OnRewardedAdCompleted;
    public static void SubscribeRewardedAdCompleted(Action handler) => Add(ref OnRewardedAdCompleted, handler);
    public static void UnsubscribeRewardedAdCompleted(Action handler) => Remove(ref OnRewardedAdCompleted, handler);
    public static void RaiseRewardedAdCompleted() => Volatile.Read(ref OnRewardedAdCompleted)?.Invoke();

    /// <summary>A gallery art's one-ruby reward was taken (right after RubiesChanged).</summary>
    private static Action? OnGalleryRewardTaken;
    public static void SubscribeGalleryRewardTaken(Action handler) => Add(ref OnGalleryRewardTaken, handler);
    public static void UnsubscribeGalleryRewardTaken(Action handler) => Remove(ref OnGalleryRewardTaken, handler);
    public static void RaiseGalleryRewardTaken() => Volatile.Read(ref OnGalleryRewardTaken)?.Invoke();
}
