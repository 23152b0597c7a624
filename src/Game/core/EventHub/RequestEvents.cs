using Storyloom.Engine;

namespace Core;

/// <summary>Requests answered by a registered provider (the story asset provider while a story scene is
/// open). With no provider a request returns nothing; with several, the one registered last decides.</summary>
public static partial class EventHub
{
    private static Func<string, Sprite?>? LoadStorySprite;
    public static void SubscribeLoadStorySprite(Func<string, Sprite?> provider) => Add(ref LoadStorySprite, provider);
    public static void UnsubscribeLoadStorySprite(Func<string, Sprite?> provider) => Remove(ref LoadStorySprite, provider);
    /// <summary>A sprite of the current story by name, or nothing.</summary>
    public static Sprite? RaiseLoadStorySprite(string name) => Volatile.Read(ref LoadStorySprite)?.Invoke(name);

    private static Func<string, Sprite?>? LoadArtSprite;
    public static void SubscribeLoadArtSprite(Func<string, Sprite?> provider) => Add(ref LoadArtSprite, provider);
    public static void UnsubscribeLoadArtSprite(Func<string, Sprite?> provider) => Remove(ref LoadArtSprite, provider);
    /// <summary>A gallery art sprite by name, or nothing (no provider in date mode).</summary>
    public static Sprite? RaiseLoadArtSprite(string name) => Volatile.Read(ref LoadArtSprite)?.Invoke(name);

    private static Func<string, Data.BackGroundData?>? LoadBackgroundData;
    public static void SubscribeLoadBackgroundData(Func<string, Data.BackGroundData?> provider) => Add(ref LoadBackgroundData, provider);
    public static void UnsubscribeLoadBackgroundData(Func<string, Data.BackGroundData?> provider) => Remove(ref LoadBackgroundData, provider);
    /// <summary>A background data asset (the animated layers of the effect overlays) by name, or nothing.</summary>
    public static Data.BackGroundData? RaiseLoadBackgroundData(string name) => Volatile.Read(ref LoadBackgroundData)?.Invoke(name);

    private static Func<string, object?>? LoadStoryAsset;
    public static void SubscribeLoadStoryAsset(Func<string, object?> provider) => Add(ref LoadStoryAsset, provider);
    public static void UnsubscribeLoadStoryAsset(Func<string, object?> provider) => Remove(ref LoadStoryAsset, provider);
    /// <summary>A loaded object of the story bundle by name, or nothing.</summary>
    public static object? RaiseLoadStoryAsset(string name) => Volatile.Read(ref LoadStoryAsset)?.Invoke(name);
}
