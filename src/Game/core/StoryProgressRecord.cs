using Storyloom.Engine;

namespace Core;

/// <summary>One story's progress for the signed-in player, as loaded from the cloud snapshot. A plain
/// data object: the loaders fill it, the story player and screens change it, the writers store it.</summary>
public class StoryProgressRecord
{
    /// <summary>The catalogue name, untrimmed; the cloud story node is named by the trimmed text.</summary>
    public string? storyName;
    /// <summary>Current slot's display name: raw JSON (a quoted string) from the cloud, or plain text.</summary>
    public string? slotName;
    public int seasonCount;
    public int currentSeason;
    public int currentSeries;
    /// <summary>Episodes per season (the data asset's own array, shared).</summary>
    public int[]? seriesInSeason;
    /// <summary>Episodes released per season (the data asset's own array, shared).</summary>
    public int[]? seriesReady;
    public int maxSeasonCount;
    public int maxSeriesCount;
    public int currentSlot;
    public int sceneState;
    public int dateSceneState;
    /// <summary>Story text colour as red, green, blue, alpha.</summary>
    public Color fontColor;
    /// <summary>Story second colour as red, green, blue, alpha.</summary>
    public Color hintColor;
    public StatData[]? stats;
    public bool episodeFlag;
    public int episodeRewardState;
    public bool episodeBonusTaken;
    public bool lastEpisodeFlag;
    public bool slotFlag;
    public int choiceCounter;
    /// <summary>Choice log: script line of a choice to the option indices chosen there, in order. Starts
    /// empty so readers never meet a missing map.</summary>
    public Dictionary<int, List<int>> choicesBySeries = new();
    public List<int> choiceValues = new();
    public List<SlotNameEntry> slotNames = new();
    public List<ChoicesMiniGame> miniGameChoices = new();
    /// <summary>This story's stats loader has ended (set however it ended); cleared when one starts. Waits for
    /// one story's stats use it rather than the shared <c>game_Data.statsLoaded</c>.</summary>
    public bool statsLoaded;

    /// <summary>The cloud name of the story: <see cref="storyName"/> without surrounding white space.</summary>
    public string StoryKey => (storyName ?? "").Trim();
}

/// <summary>One stat of a story: total over the playthrough, change in this episode, and its whole stat-list
/// line (field 0 is the key, field k the name in language k).</summary>
public struct StatData
{
    public int count;
    public int countSeria;
    public string? name;

    /// <summary>The stat's cloud key: field 0 of its line, trimmed.</summary>
    public readonly string Key => (name ?? "").Split(';')[0].Trim();
}

/// <summary>A slot's stored name in raw JSON form.</summary>
public class SlotNameEntry
{
    public string? slotText;
}

/// <summary>The result of a mini-game played in this run.</summary>
public class ChoicesMiniGame
{
    public string? name;
    public int value;
}
