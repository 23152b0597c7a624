/*
 * Compares a finished plan with what the game expects and yields one message per gap;
 * ContentBuilder.Build adds them to its warnings, so they do not stop a build. The first pass
 * needs only the plan and looks for required files inside each bundle. The second needs the
 * resources folder: it reads each story's HistoryData.json, works out the bundle names from it and
 * looks them up in the plan.
 */
using System.Text.Json;

namespace Storyloom.BundleBuilder;

/// <summary>
/// Names what the game will ask for and the sources do not give: a bundle of a released episode that no folder
/// builds (the game would wait for it without end), or a table a bundle of its kind is read for.
/// </summary>
public static class StoryCheck
{
    /// <summary>
    /// Kept in lower case because they are compared ordinally with entry paths, which the scanner
    /// has lower-cased.
    /// </summary>
    private static readonly string[] s_mainTables = ["characters.txt", "questobjects.txt", "hair.txt", "dress.txt", "beads.txt", "other.txt"];
    private static readonly string[] s_entryFiles = ["cover.jpg", "title.txt", "description.txt"];

    public static IEnumerable<string> Missing(ContentPlan plan, string? resourcesFolder)
    {
        // Throws on a repeated name, so the plan must hold each bundle once;
        // SourceScanner.AddBundle sees to that.
        var bundles = plan.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);

        foreach (var bundle in plan.Bundles)
        {
            // Only the last path segment counts, so a table in any subfolder of the bundle
            // satisfies the check.
            var files = bundle.Assets.Select(a => a.EntryPath[(a.EntryPath.LastIndexOf('/') + 1)..]).ToHashSet(StringComparer.Ordinal);
            // The name's ending decides the kind. Whatever matches no ending needs a script:
            // episodes such as 'story1_2_3' and dates such as 'story1_anna'.
            string[] needed = bundle.Name.EndsWith("_main", StringComparison.Ordinal) ? s_mainTables
                : bundle.Name.EndsWith("_entry", StringComparison.Ordinal) ? s_entryFiles
                : bundle.Name.EndsWith("_gallery", StringComparison.Ordinal) ? []
                : ["script.txt"];
            foreach (var file in needed.Where(f => !files.Contains(f)))
                yield return $"{bundle.Origin}: bundle '{bundle.Name}' has no {file}, which the game reads from it";
        }

        if (resourcesFolder is null || !Directory.Exists(Path.Combine(resourcesFolder, "Stories")))
            yield break;
        foreach (var storyFolder in Directory.GetDirectories(Path.Combine(resourcesFolder, "Stories")).Order(StringComparer.Ordinal))
        {
            var dataPath = Path.Combine(storyFolder, "HistoryData.json");
            if (!File.Exists(dataPath))
                continue;
            var story = Path.GetFileName(storyFolder).ToLowerInvariant();
            // Declared outside the try because C# forbids yield return in a try block with a
            // catch; the values are copied out and the messages yielded afterwards.
            int seasons, types;
            int[] released;
            try
            {
                using var data = JsonDocument.Parse(File.ReadAllBytes(dataPath));
                var root = data.RootElement;
                // A missing property counts as zero, or as an empty list for _seriesReady, so it
                // adds no expected names.
                seasons = root.TryGetProperty("_seasonCount", out var s) && s.TryGetInt32(out var sv) ? sv : 0;
                types = root.TryGetProperty("_typesStartCount", out var t) && t.TryGetInt32(out var tv) ? tv : 0;
                released = root.TryGetProperty("_seriesReady", out var r) && r.ValueKind == JsonValueKind.Array
                    ? r.EnumerateArray().Select(e => e.TryGetInt32(out var n) ? n : 0).ToArray()
                    : [];
            }
            catch (JsonException)
            {
                // The game's own loader reports a damaged data asset; here it only means nothing to compare.
                continue;
            }

            // The main and gallery bundles are expected of every story with data. Seasons count
            // from 1 but index the array from 0, and a season beyond its end has no released
            // episodes: two seasons with [3] expect 'story1_1_1' to 'story1_1_3' and nothing for
            // season 2.
            var expected = new List<string> { $"{story}_main", $"{story}_gallery" };
            for (var season = 1; season <= seasons; season++)
                for (var episode = 1; episode <= (season - 1 < released.Length ? released[season - 1] : 0); episode++)
                    expected.Add($"{story}_{season}_{episode}");
            foreach (var name in expected.Where(n => !bundles.ContainsKey(n)))
                yield return $"{dataPath}: the game asks for bundle '{name}', which no source folder builds";

            // Skipped when the main bundle is absent, as the loop above has already reported that.
            // Types count from 0, so a count of 2 looks for type0.txt and type1.txt. The leading
            // slash demands the whole file name, so 'subtype1.txt' does not pass for 'type1.txt'.
            if (bundles.TryGetValue($"{story}_main", out var main))
                for (var type = 0; type < types; type++)
                    if (!main.Assets.Any(a => a.EntryPath.EndsWith($"/type{type}.txt", StringComparison.Ordinal)))
                        yield return $"{main.Origin}: bundle '{main.Name}' has no type{type}.txt, which the game reads for character type {type}";
        }
    }
}
