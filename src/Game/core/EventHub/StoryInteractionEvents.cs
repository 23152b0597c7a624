namespace Core;

// Interaction inside the story player.
public static partial class EventHub
{
    /// <summary>A choice button was pressed: one-based option number, true for a bought option.</summary>
    private static Action<int, bool>? OnChoiceSelected;
    public static void SubscribeChoiceSelected(Action<int, bool> handler) => Add(ref OnChoiceSelected, handler);
    public static void UnsubscribeChoiceSelected(Action<int, bool> handler) => Remove(ref OnChoiceSelected, handler);
    public static void RaiseChoiceSelected(int option, bool bought) => Volatile.Read(ref OnChoiceSelected)?.Invoke(option, bought);

    /// <summary>True lets the dialogue area take taps, false blocks them.</summary>
    private static Action<bool>? OnDialogLock;
    public static void SubscribeDialogLock(Action<bool> handler) => Add(ref OnDialogLock, handler);
    public static void UnsubscribeDialogLock(Action<bool> handler) => Remove(ref OnDialogLock, handler);
    public static void RaiseDialogLock(bool taps) => Volatile.Read(ref OnDialogLock)?.Invoke(taps);

    /// <summary>A touch hit a hidden object: its index.</summary>
    private static Action<int>? OnHiddenObjectFound;
    public static void SubscribeHiddenObjectFound(Action<int> handler) => Add(ref OnHiddenObjectFound, handler);
    public static void UnsubscribeHiddenObjectFound(Action<int> handler) => Remove(ref OnHiddenObjectFound, handler);
    public static void RaiseHiddenObjectFound(int hiddenObject) => Volatile.Read(ref OnHiddenObjectFound)?.Invoke(hiddenObject);
}
