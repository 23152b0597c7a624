using System.Text.Json;
using Data;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.Content.Library;

/// <summary>The catalogue reads story data with generated metadata: it must read exactly what the reflection reader reads.</summary>
public class HistoryDataReaderTests
{
    [Theory]
    [InlineData("Stories/Story1/HistoryData.json")]
    [InlineData("Stories/Story2/HistoryData.json")]
    public void Shipped_story_data_reads_the_same_both_ways(string asset)
    {
        var json = File.ReadAllText(Path.Combine(Resources.DefaultRoot, asset));
        AssertSame(json);
    }

    [Theory]
    // names in another case, numbers in quotes, comments and trailing commas, as the engine's reader takes them
    [InlineData("""{ "_SEASONCOUNT": "3", /* a note */ "_seriesInSeason": [1, 2, 3,], "_fontColor": { "R": 1, "g": "0.5", "b": 0, "a": 1 }, }""")]
    // a field the type does not know, the ignored text-asset view and a missing colour keeping its default
    [InlineData("""{ "_seasonCount": 1, "unknown": [1, {"x": 2}], "NameNPCData": "x", "_nameNPCDataText": "Ann;Anna\nBob;Bobby" }""")]
    [InlineData("{}")]
    public void Edge_cases_read_the_same_both_ways(string json) => AssertSame(json);

    [Theory]
    [InlineData("""{ "_seasonCount": "many" }""")]
    [InlineData("""{ "_seriesReady": 4 }""")]
    [InlineData("[1, 2]")]
    public void Malformed_data_is_refused_both_ways(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<HistoryData>(json, Resources.JsonOptions));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize(json, DataJson.Default.HistoryData));
    }

    private static void AssertSame(string json)
    {
        var byReflection = JsonSerializer.Deserialize<HistoryData>(json, Resources.JsonOptions)!;
        var generated = JsonSerializer.Deserialize(json, DataJson.Default.HistoryData)!;
        var options = new JsonSerializerOptions(Resources.JsonOptions) { WriteIndented = false };
        Assert.Equal(JsonSerializer.Serialize(byReflection, options), JsonSerializer.Serialize(generated, options));
    }
}
