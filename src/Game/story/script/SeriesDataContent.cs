/*
 * Answers the story player from shared static state: bundle 1 holds the episode script, bundle 0
 * the story's tables and pictures, and the working-data instance holds names, type, emotion and
 * quest objects. Nothing is kept here, so each read follows whatever story is current at that
 * moment. When the working data or a bundle is missing, reads give null, empty, zero or false and
 * writes are dropped, so callers need no check of their own before asking.
 */
using System.Globalization;
using Core;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>The current story's working data as the story player reads it: the episode script from the
/// episode bundle, the story's tables and look, pictures of the story bundle.</summary>
public sealed class SeriesDataContent : IStoryContent
{
    /// <summary>The episode script's file name, the same in every episode bundle.</summary>
    public const string ScriptAsset = "script.txt";

    private static series_data? Data => series_data.HasInstance ? series_data.Instance : null;

    public string? ScriptText
    {
        get
        {
            var bundle = series_data.BundleAt(1);
            if (bundle == null || bundle.IsUnloaded) return null;
            var asset = bundle.LoadAsset<TextAsset>(ScriptAsset);
            return asset?.Text;
        }
    }

    public string EpisodeName
    {
        get
        {
            int story = game_Data.CurrentHistory;
            // Story numbers count from 1 and records from 0, so story 2 reads record 1. A missing
            // record still gives a usable name, with season 0 and episode 0.
            var record = game_Data.RecordAt(story - 1);
            if (game_Data.HasInstance && game_Data.Instance.dateMode)
                return string.Create(CultureInfo.InvariantCulture, $"Story{story} date {game_Data.Instance.currentDateEntry?.entryName}");
            return string.Create(CultureInfo.InvariantCulture, $"Story{story} season {record?.currentSeason ?? 0} episode {record?.currentSeries ?? 0}");
        }
    }

    /// <summary>
    /// Builds a new array on each read; a caller that loops should keep the result in a local.
    /// </summary>
    public IReadOnlyList<string> CharacterRows => Data?.CharactersArray.Select(c => c.Name).ToArray() ?? [];

    public string PlayerName
    {
        get => Data?.PlayerName ?? "";
        set
        {
            if (Data is { } data) data.PlayerName = value;
        }
    }

    public string? CodeWordTable
    {
        get
        {
            var bundle = series_data.BundleAt(0);
            if (bundle == null || bundle.IsUnloaded) return null;
            return bundle.LoadAsset<TextAsset>(StoryNames.MainTable(game_Data.CurrentHistory, GameLogic.CodeWordTable.AssetName))?.Text;
        }
    }

    public int CurrentType => Data?.CurrentType ?? 0;

    public int CurrentEmotion
    {
        get => Data?.CurrentEmotion ?? 0;
        set
        {
            if (Data is { } data) data.CurrentEmotion = value;
        }
    }

    public IReadOnlyList<string> QuestObjectRows => Data?.QuestObjectsArray.Select(q => q.Name).ToArray() ?? [];

    public bool IsQuestObjectOn(int index) => Data?.QuestObjectsArray is { } objects && index >= 0 && index < objects.Length && objects[index].IsOn;

    public bool TrySetQuestObject(int index, bool on)
    {
        // Refuses before touching anything, so false means that no object was changed.
        if (Data?.QuestObjectsArray is not { } objects || index < 0 || index >= objects.Length) return false;
        objects[index].IsOn = on;
        return true;
    }

    public Sprite? ArtSprite(string name)
    {
        var bundle = series_data.BundleAt(0);
        if (bundle == null || bundle.IsUnloaded || !StoryNames.IsUsableAssetName(name)) return null;
        var path = StoryNames.MainTable(game_Data.CurrentHistory, name);
        // A name without an extension is taken as a PNG: "ui/button_left" is loaded with ".png"
        // added, while a name that has an extension is used as given.
        return bundle.LoadAsset<Sprite>(Path.HasExtension(name) ? path : path + ".png");
    }
}
