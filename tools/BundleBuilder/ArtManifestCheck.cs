/*
 * Resolves the paths listed in the art manifest and yields at most one message: that the JSON is
 * invalid, or how many files are missing, naming the first. A manifest that does not exist yields
 * nothing. The method is an iterator, so nothing is read and no file error surfaces until the
 * caller enumerates it.
 */
using System.Text.Json;

namespace Storyloom.BundleBuilder;

/// <summary>Names pictures and sounds the art manifest promises under the story sources that are not on disk yet.</summary>
public static class ArtManifestCheck
{
    public static IEnumerable<string> MissingFiles(string manifestPath, string sourceFolder)
    {
        if (!File.Exists(manifestPath))
            yield break;
        var assetsFolder = Path.GetDirectoryName(Path.GetFullPath(manifestPath))!;
        List<string> paths;
        // C# does not allow yield return in a try block with a catch clause, or in the catch
        // itself, so the message is kept here and yielded afterwards.
        string? problem = null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(manifestPath));
            paths = [];
            foreach (var list in new[] { "pictures", "sounds" })
                if (document.RootElement.TryGetProperty(list, out var items) && items.ValueKind == JsonValueKind.Array)
                    foreach (var item in items.EnumerateArray())
                        if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String)
                            paths.Add(p.GetString()!);
        }
        catch (JsonException e)
        {
            paths = [];
            problem = $"{manifestPath}: not valid JSON ({e.Message}); generated art not checked";
        }
        if (problem is not null)
        {
            yield return problem;
            yield break;
        }
        var missing = 0;
        string? first = null;
        foreach (var relative in paths)
        {
            var full = Path.GetFullPath(Path.Combine(assetsFolder, relative));
            // sourceFolder must be a full path without a trailing separator, or nothing matches.
            // The added separator keeps a sibling such as Stories2 from counting as part of
            // Stories.
            if (!full.StartsWith(sourceFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || File.Exists(full))
                continue;
            // A path listed twice counts twice.
            missing++;
            first ??= full;
        }
        if (missing > 0)
            yield return $"{first}: {missing} picture(s) or sound(s) of the art manifest are not generated yet and are missing from the bundles (the art step makes them)";
    }
}
