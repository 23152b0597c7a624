using System.Text.Json.Serialization;
using Storyloom.Engine;

namespace Data;

/// <summary>
/// One story's description, shipped as a JSON data asset: seasons and episodes, how much of the wardrobe is open from
/// the start, the colours of its screens and its side characters.
/// </summary>
public sealed class HistoryData
{
    [JsonPropertyName("_seasonCount")]
    public int SeasonCount { get; init; }

    [JsonPropertyName("_seriesReady")]
    public int[] SeriesReady { get; init; } = [];

    [JsonPropertyName("_seriesInSeason")]
    public int[] SeriesInSeason { get; init; } = [];

    [JsonPropertyName("_maxSeasonCount")]
    public int MaxSeasonCount { get; init; }

    [JsonPropertyName("_maxSeriesCount")]
    public int MaxSeriesCount { get; init; }

    [JsonPropertyName("_hairsStartCount")]
    public int HairsStartCount { get; init; }

    [JsonPropertyName("_typesStartCount")]
    public int TypesStartCount { get; init; }

    [JsonPropertyName("_dressStartCount")]
    public int DressStartCount { get; init; }

    [JsonPropertyName("_beadsStartCount")]
    public int BeadsStartCount { get; init; }

    [JsonPropertyName("_otherStartCount")]
    public int OtherStartCount { get; init; }

    [JsonPropertyName("_isTypeBlock")]
    public bool IsTypeBlock { get; init; }

    [JsonPropertyName("_fontColor")]
    public Color FontColor { get; init; } = new(0.17f, 0.11f, 0.24f, 1f);

    [JsonPropertyName("_hintColor")]
    public Color HintColor { get; init; } = new(0.85f, 0.4f, 0.55f, 1f);

    /// <summary>Resource path of the side-character table (one character per line: key, then display names).</summary>
    [JsonPropertyName("NameNPCData")]
    public string? NameNPCDataPath { get; init; }

    private TextAsset? nameNpcData;
    private bool nameNpcLoaded;

    /// <summary>The side-character table; loaded from the resources on first use.</summary>
    [JsonIgnore]
    public TextAsset? NameNPCData
    {
        get
        {
            if (!nameNpcLoaded)
            {
                nameNpcLoaded = true;
                nameNpcData = string.IsNullOrEmpty(NameNPCDataPath) ? null : Resources.LoadText(NameNPCDataPath);
            }

            return nameNpcData;
        }

        set
        {
            nameNpcData = value;
            nameNpcLoaded = true;
        }
    }

    /// <summary>An asset of default values, used where a story's asset cannot be read.</summary>
    public static HistoryData Empty() => new();
}
