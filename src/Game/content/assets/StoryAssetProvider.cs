using System.Globalization;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// Answers the story's sprite, art and asset requests of the event hub from the bundles the story loader put in
/// place, while a story scene is open. Names are short ("bg1", "char2_smile"); the path around them comes from the
/// current story, season and episode at the moment of each request, or from the date being played.
/// </summary>
public class StoryAssetProvider : Behaviour
{
    private const string LogPrefix = "Story sprite ";

    /// <summary>In date-library mode: the date entry's name, first letter upper case, the rest lower case.</summary>
    public string? dateEntryFolder;

    private bool _registeredDateMode;

    protected override void Awake()
    {
        _registeredDateMode = game_Data.HasInstance && game_Data.Instance.dateMode;
        if (!_registeredDateMode)
        {
            EventHub.SubscribeLoadStorySprite(ProvideStorySprite);
            EventHub.SubscribeLoadArtSprite(ProvideArtSprite);
            EventHub.SubscribeLoadStoryAsset(ProvideStoryAsset);
            return;
        }

        var entry = game_Data.Instance.currentDateEntry?.entryName;
        if (StoryNames.IsUsableEntryName(entry))
        {
            dateEntryFolder = StoryNames.DateFolder(entry!);
        }
        else
        {
            Log.Error($"The date being played has no usable name (\"{StoryTable.Printable(entry ?? "")}\"); its pictures cannot be found");
        }

        EventHub.SubscribeLoadStorySprite(ProvideDateStorySprite);
        EventHub.SubscribeLoadStoryAsset(ProvideDateStoryAsset);
    }

    protected override void OnDestroy()
    {
        // The mode is changed only by the menus, so it is the one registered with.
        if (!_registeredDateMode)
        {
            EventHub.UnsubscribeLoadStorySprite(ProvideStorySprite);
            EventHub.UnsubscribeLoadArtSprite(ProvideArtSprite);
            EventHub.UnsubscribeLoadStoryAsset(ProvideStoryAsset);
        }
        else
        {
            EventHub.UnsubscribeLoadStorySprite(ProvideDateStorySprite);
            EventHub.UnsubscribeLoadStoryAsset(ProvideDateStoryAsset);
        }
    }

    private static string Story => game_Data.CurrentHistory.ToString(CultureInfo.InvariantCulture);

    /// <summary>The current episode's folder part after the asset prefix: story, season and episode.</summary>
    public static string EpisodePart()
    {
        var record = game_Data.RecordAt(game_Data.CurrentHistory - 1);
        return Story + StoryNames.SeasonPart + Dec(record?.currentSeason ?? 0) + StoryNames.EpisodePart + Dec(record?.currentSeries ?? 0);
    }

    public static string ArtPart() => Story + StoryNames.ArtPart;

    public string DatePart() => Story + StoryNames.DatePart + dateEntryFolder;

    public Sprite? ProvideStorySprite(string name)
    {
        var part = EpisodePart();
        Log.Info(LogPrefix + StoryNames.Join(part, name ?? ""));
        return Find<Sprite>(1, part, name);
    }

    public Sprite? ProvideArtSprite(string name)
    {
        var part = ArtPart();
        Log.Info(LogPrefix + StoryNames.Join(part, name ?? ""));
        return Find<Sprite>(0, part, name);
    }

    public object? ProvideStoryAsset(string name) => FindAny(1, EpisodePart(), name);

    public Sprite? ProvideDateStorySprite(string name)
    {
        var part = DatePart();
        Log.Info(LogPrefix + StoryNames.Join(part, name ?? ""));
        return dateEntryFolder == null ? null : Find<Sprite>(1, part, name);
    }

    public object? ProvideDateStoryAsset(string name) => dateEntryFolder == null ? null : FindAny(1, DatePart(), name);

    /// <summary>The full bundle path of a requested name below a folder part, or null when the name is not a plain relative one.</summary>
    public static string? AssetPath(string part, string? name)
    {
        if (!StoryNames.IsUsableAssetName(name))
        {
            Log.Warning($"Story asset \"{StoryTable.Printable(name ?? "")}\" is not a plain asset name; nothing is loaded");
            return null;
        }

        return StoryNames.Join(StoryNames.AssetPrefix + part, name!);
    }

    private static T? Find<T>(int slot, string part, string? name) where T : class
    {
        var path = AssetPath(part, name);
        var bundle = series_data.BundleAt(slot);
        if (path == null || bundle == null || bundle.IsUnloaded)
        {
            return null;
        }

        var full = Resolve(bundle, path);
        return full == null ? null : bundle.LoadAsset<T>(full);
    }

    // Sounds and music are asked for by the audio manager; any other asset comes back as its bytes' text asset.
    private static object? FindAny(int slot, string part, string? name)
    {
        var path = AssetPath(part, name);
        var bundle = series_data.BundleAt(slot);
        if (path == null || bundle == null || bundle.IsUnloaded || !HasAsset(bundle, path))
        {
            return null;
        }

        var full = Resolve(bundle, path)!;
        var extension = Path.GetExtension(full).ToLowerInvariant();
        return extension switch
        {
            ".wav" or ".ogg" or ".mp3" => bundle.LoadAsset<AudioClip>(full),
            ".png" or ".jpg" or ".jpeg" => bundle.LoadAsset<Sprite>(full),
            _ => bundle.LoadAsset<TextAsset>(full),
        };
    }

    // A name is asked for without its extension; only an asset inside the requested folder answers (the bundle's own
    // lookup by file name alone would find one of another episode or folder).
    private static bool HasAsset(AssetBundle bundle, string path) => Resolve(bundle, path) != null;

    private static string? Resolve(AssetBundle bundle, string path)
    {
        foreach (var asset in bundle.GetAllAssetNames())
        {
            if (string.Equals(asset, path, StringComparison.OrdinalIgnoreCase))
            {
                return asset;
            }

            if (asset.Length > path.Length && asset[path.Length] == '.' && asset.StartsWith(path, StringComparison.OrdinalIgnoreCase)
                && asset.IndexOf('/', path.Length) < 0)
            {
                return asset;
            }
        }

        return null;
    }

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
