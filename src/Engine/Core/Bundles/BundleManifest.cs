/*
 * Gives the JSON shape AssetBundle reads from each archive; a missing asset list stays empty,
 * meaning all entries.
 */
using System.Text.Json.Serialization;

namespace Storyloom.Engine;

/// <summary>The "bundle.json" entry of a bundle archive.</summary>
public sealed class BundleManifest
{
    public const string EntryName = "bundle.json";

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("assets")]
    public List<string> Assets { get; set; } = new();
}
