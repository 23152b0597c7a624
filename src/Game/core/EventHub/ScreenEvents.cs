using Storyloom.Engine;

namespace Core;

// Screens, language and loading.
public static partial class EventHub
{
    /// <summary>Language-dependent texts and pictures must be refreshed.</summary>
    private static Action? OnRefreshTexts;
    public static void SubscribeRefreshTexts(Action handler) => Add(ref OnRefreshTexts, handler);
    public static void UnsubscribeRefreshTexts(Action handler) => Remove(ref OnRefreshTexts, handler);
    public static void RaiseRefreshTexts() => Volatile.Read(ref OnRefreshTexts)?.Invoke();

    /// <summary>A language was chosen: number 1 to 13.</summary>
    private static Action<int>? OnLanguageSelected;
    public static void SubscribeLanguageSelected(Action<int> handler) => Add(ref OnLanguageSelected, handler);
    public static void UnsubscribeLanguageSelected(Action<int> handler) => Remove(ref OnLanguageSelected, handler);
    public static void RaiseLanguageSelected(int language) => Volatile.Read(ref OnLanguageSelected)?.Invoke(language);

    /// <summary>The flying key reached the lock of a story's locked episode: the story number.</summary>
    private static Action<int>? OnStorySelected;
    public static void SubscribeStorySelected(Action<int> handler) => Add(ref OnStorySelected, handler);
    public static void UnsubscribeStorySelected(Action<int> handler) => Remove(ref OnStorySelected, handler);
    public static void RaiseStorySelected(int story) => Volatile.Read(ref OnStorySelected)?.Invoke(story);

    /// <summary>The shop must open on a page.</summary>
    private static Action<int>? OnOpenShop;
    public static void SubscribeOpenShop(Action<int> handler) => Add(ref OnOpenShop, handler);
    public static void UnsubscribeOpenShop(Action<int> handler) => Remove(ref OnOpenShop, handler);
    public static void RaiseOpenShop(int page) => Volatile.Read(ref OnOpenShop)?.Invoke(page);

    /// <summary>A gallery art was opened, with the gallery tile it belongs to.</summary>
    private static Action<Sprite?, Behaviour>? OnArtOpened;
    public static void SubscribeArtOpened(Action<Sprite?, Behaviour> handler) => Add(ref OnArtOpened, handler);
    public static void UnsubscribeArtOpened(Action<Sprite?, Behaviour> handler) => Remove(ref OnArtOpened, handler);
    public static void RaiseArtOpened(Sprite? art, Behaviour tile) => Volatile.Read(ref OnArtOpened)?.Invoke(art, tile);

    /// <summary>A loading screen finished its wait (always true).</summary>
    private static Action<bool>? OnLoadingStateChanged;
    public static void SubscribeLoadingStateChanged(Action<bool> handler) => Add(ref OnLoadingStateChanged, handler);
    public static void UnsubscribeLoadingStateChanged(Action<bool> handler) => Remove(ref OnLoadingStateChanged, handler);
    public static void RaiseLoadingStateChanged(bool finished) => Volatile.Read(ref OnLoadingStateChanged)?.Invoke(finished);

    /// <summary>Overall progress of the current bundle downloads, 0 to 100.</summary>
    private static Action<float>? OnDownloadProgress;
    public static void SubscribeDownloadProgress(Action<float> handler) => Add(ref OnDownloadProgress, handler);
    public static void UnsubscribeDownloadProgress(Action<float> handler) => Remove(ref OnDownloadProgress, handler);
    public static void RaiseDownloadProgress(float percent) => Volatile.Read(ref OnDownloadProgress)?.Invoke(percent);

    /// <summary>The same progress as a whole-number percentage text.</summary>
    private static Action<string>? OnDownloadMessage;
    public static void SubscribeDownloadMessage(Action<string> handler) => Add(ref OnDownloadMessage, handler);
    public static void UnsubscribeDownloadMessage(Action<string> handler) => Remove(ref OnDownloadMessage, handler);
    public static void RaiseDownloadMessage(string text) => Volatile.Read(ref OnDownloadMessage)?.Invoke(text);

    /// <summary>The story loader's status line.</summary>
    private static Action<string, string>? OnLoadStatus;
    public static void SubscribeLoadStatus(Action<string, string> handler) => Add(ref OnLoadStatus, handler);
    public static void UnsubscribeLoadStatus(Action<string, string> handler) => Remove(ref OnLoadStatus, handler);
    public static void RaiseLoadStatus(string status, string second) => Volatile.Read(ref OnLoadStatus)?.Invoke(status, second);

    /// <summary>A content server was chosen: its address text.</summary>
    private static Action<string>? OnServerChosen;
    public static void SubscribeServerChosen(Action<string> handler) => Add(ref OnServerChosen, handler);
    public static void UnsubscribeServerChosen(Action<string> handler) => Remove(ref OnServerChosen, handler);
    public static void RaiseServerChosen(string address) => Volatile.Read(ref OnServerChosen)?.Invoke(address);
}
