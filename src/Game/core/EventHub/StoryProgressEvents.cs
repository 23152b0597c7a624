namespace Core;

// Story progress: raised by the story player, stored by the story cloud writer.
public static partial class EventHub
{
    /// <summary>The script position to resume from changed (index of the line to resume from).</summary>
    private static Action<int>? OnDialogPositionChanged;
    public static void SubscribeDialogPositionChanged(Action<int> handler) => Add(ref OnDialogPositionChanged, handler);
    public static void UnsubscribeDialogPositionChanged(Action<int> handler) => Remove(ref OnDialogPositionChanged, handler);
    public static void RaiseDialogPositionChanged(int line) => Volatile.Read(ref OnDialogPositionChanged)?.Invoke(line);

    /// <summary>The stage was rebuilt from a script line; the line's index.</summary>
    private static Action<int>? OnBackgroundChanged;
    public static void SubscribeBackgroundChanged(Action<int> handler) => Add(ref OnBackgroundChanged, handler);
    public static void UnsubscribeBackgroundChanged(Action<int> handler) => Remove(ref OnBackgroundChanged, handler);
    public static void RaiseBackgroundChanged(int line) => Volatile.Read(ref OnBackgroundChanged)?.Invoke(line);

    /// <summary>A numbered scene picture was reached by a jump line: its number and field 1 of the line.</summary>
    private static Action<string, string>? OnStoryJump;
    public static void SubscribeStoryJump(Action<string, string> handler) => Add(ref OnStoryJump, handler);
    public static void UnsubscribeStoryJump(Action<string, string> handler) => Remove(ref OnStoryJump, handler);
    public static void RaiseStoryJump(string art, string tag) => Volatile.Read(ref OnStoryJump)?.Invoke(art, tag);

    /// <summary>The heroine's look changed; false asks for the whole look to be stored.</summary>
    private static Action<bool>? OnOutfitFlagChanged;
    public static void SubscribeOutfitFlagChanged(Action<bool> handler) => Add(ref OnOutfitFlagChanged, handler);
    public static void UnsubscribeOutfitFlagChanged(Action<bool> handler) => Remove(ref OnOutfitFlagChanged, handler);
    public static void RaiseOutfitFlagChanged(bool flag) => Volatile.Read(ref OnOutfitFlagChanged)?.Invoke(flag);

    /// <summary>A wardrobe item became the heroine's own: category and item index; false asks for the purchase to be stored.</summary>
    private static Action<string, int, bool>? OnClothesItemSaved;
    public static void SubscribeClothesItemSaved(Action<string, int, bool> handler) => Add(ref OnClothesItemSaved, handler);
    public static void UnsubscribeClothesItemSaved(Action<string, int, bool> handler) => Remove(ref OnClothesItemSaved, handler);
    public static void RaiseClothesItemSaved(string category, int item, bool flag) => Volatile.Read(ref OnClothesItemSaved)?.Invoke(category, item, flag);

    /// <summary>A character type and make-up were chosen on the clothes screen.</summary>
    private static Action<int, int>? OnOutfitSelected;
    public static void SubscribeOutfitSelected(Action<int, int> handler) => Add(ref OnOutfitSelected, handler);
    public static void UnsubscribeOutfitSelected(Action<int, int> handler) => Remove(ref OnOutfitSelected, handler);
    public static void RaiseOutfitSelected(int type, int makeup) => Volatile.Read(ref OnOutfitSelected)?.Invoke(type, makeup);

    /// <summary>The other-clothes choice replaces earlier ones: items to revoke and what to call once stored.</summary>
    private static Action<int[], Action?>? OnClothesListSave;
    public static void SubscribeClothesListSave(Action<int[], Action?> handler) => Add(ref OnClothesListSave, handler);
    public static void UnsubscribeClothesListSave(Action<int[], Action?> handler) => Remove(ref OnClothesListSave, handler);
    public static void RaiseClothesListSave(int[] items, Action? done) => Volatile.Read(ref OnClothesListSave)?.Invoke(items, done);

    /// <summary>The script opened the wardrobe (always true).</summary>
    private static Action<bool>? OnWardrobeOpened;
    public static void SubscribeWardrobeOpened(Action<bool> handler) => Add(ref OnWardrobeOpened, handler);
    public static void UnsubscribeWardrobeOpened(Action<bool> handler) => Remove(ref OnWardrobeOpened, handler);
    public static void RaiseWardrobeOpened(bool opened) => Volatile.Read(ref OnWardrobeOpened)?.Invoke(opened);

    /// <summary>A quest object was switched on or off.</summary>
    private static Action<int, bool>? OnQuestObjectChanged;
    public static void SubscribeQuestObjectChanged(Action<int, bool> handler) => Add(ref OnQuestObjectChanged, handler);
    public static void UnsubscribeQuestObjectChanged(Action<int, bool> handler) => Remove(ref OnQuestObjectChanged, handler);
    public static void RaiseQuestObjectChanged(int questObject, bool on) => Volatile.Read(ref OnQuestObjectChanged)?.Invoke(questObject, on);

    /// <summary>A story stat changed (zero-based index into the record's stats).</summary>
    private static Action<int>? OnStatChanged;
    public static void SubscribeStatChanged(Action<int> handler) => Add(ref OnStatChanged, handler);
    public static void UnsubscribeStatChanged(Action<int> handler) => Remove(ref OnStatChanged, handler);
    public static void RaiseStatChanged(int stat) => Volatile.Read(ref OnStatChanged)?.Invoke(stat);

    /// <summary>A character's relation value changed (index into the story's characters).</summary>
    private static Action<int>? OnRelationChanged;
    public static void SubscribeRelationChanged(Action<int> handler) => Add(ref OnRelationChanged, handler);
    public static void UnsubscribeRelationChanged(Action<int> handler) => Remove(ref OnRelationChanged, handler);
    public static void RaiseRelationChanged(int character) => Volatile.Read(ref OnRelationChanged)?.Invoke(character);

    /// <summary>A remembered choice was taken; its remember id.</summary>
    private static Action<string>? OnChoiceTextSaved;
    public static void SubscribeChoiceTextSaved(Action<string> handler) => Add(ref OnChoiceTextSaved, handler);
    public static void UnsubscribeChoiceTextSaved(Action<string> handler) => Remove(ref OnChoiceTextSaved, handler);
    public static void RaiseChoiceTextSaved(string id) => Volatile.Read(ref OnChoiceTextSaved)?.Invoke(id);

    /// <summary>A bought option was taken: choice number and one-based option number.</summary>
    private static Action<int, int>? OnPaidChoiceTaken;
    public static void SubscribePaidChoiceTaken(Action<int, int> handler) => Add(ref OnPaidChoiceTaken, handler);
    public static void UnsubscribePaidChoiceTaken(Action<int, int> handler) => Remove(ref OnPaidChoiceTaken, handler);
    public static void RaisePaidChoiceTaken(int choice, int option) => Volatile.Read(ref OnPaidChoiceTaken)?.Invoke(choice, option);

    /// <summary>A choice was recorded: choice number and zero-based option index.</summary>
    private static Action<int, int>? OnChoiceRecorded;
    public static void SubscribeChoiceRecorded(Action<int, int> handler) => Add(ref OnChoiceRecorded, handler);
    public static void UnsubscribeChoiceRecorded(Action<int, int> handler) => Remove(ref OnChoiceRecorded, handler);
    public static void RaiseChoiceRecorded(int choice, int option) => Volatile.Read(ref OnChoiceRecorded)?.Invoke(choice, option);

    /// <summary>An option of the current choice was taken: the choice's number.</summary>
    private static Action<int>? OnChoiceIndex;
    public static void SubscribeChoiceIndex(Action<int> handler) => Add(ref OnChoiceIndex, handler);
    public static void UnsubscribeChoiceIndex(Action<int> handler) => Remove(ref OnChoiceIndex, handler);
    public static void RaiseChoiceIndex(int choice) => Volatile.Read(ref OnChoiceIndex)?.Invoke(choice);

    /// <summary>The script advanced by one line on a tap.</summary>
    private static Action? OnScenarioEnd;
    public static void SubscribeScenarioEnd(Action handler) => Add(ref OnScenarioEnd, handler);
    public static void UnsubscribeScenarioEnd(Action handler) => Remove(ref OnScenarioEnd, handler);
    public static void RaiseScenarioEnd() => Volatile.Read(ref OnScenarioEnd)?.Invoke();
}
