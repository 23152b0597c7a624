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

    /// <summary>The side-character table as shipped: one character per line, its key and then its display names.</summary>
    [JsonPropertyName("NameNPCData")]
    public string? NameNPCDataText { get; init; }

    private TextAsset? _nameNpcData;

    /// <summary>The side-character table as a text asset; a setter exists for editors and nothing calls it.</summary>
    [JsonIgnore]
    public TextAsset? NameNPCData
    {
        get => _nameNpcData ??= NameNPCDataText == null ? null : new TextAsset("NameNPCData", NameNPCDataText);
        set => _nameNpcData = value;
    }

    /// <summary>An asset of default values, used where a story's asset cannot be read.</summary>
    public static HistoryData Empty() => new();
}
