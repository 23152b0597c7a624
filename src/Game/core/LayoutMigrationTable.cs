using System.Text.Json;
using System.Text.Json.Serialization;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// The content of the cloud layout migration: the story whose banner pictures move to another story (with two
/// wardrobe items granted there), the picture of the receiving story that also grants them, and the banner
/// pictures renamed in place. Names are cloud keys, so each must be usable as one path segment.
/// </summary>
public sealed class LayoutMigrationTable
{
    /// <summary>The shipped table (a JSON data asset).</summary>
    public const string ResourceName = "Data/LayoutMigration";

    /// <summary>R: the story whose banners move; empty = no carry-over.</summary>
    public string SourceStory { get; init; } = "";
    /// <summary>N: the story that receives R's banners and the two items.</summary>
    public string TargetStory { get; init; } = "";
    /// <summary>D: the dress item of N granted by the carry-over and by the trigger picture.</summary>
    public string DressItem { get; init; } = "";
    /// <summary>H: the hair item of N granted with D.</summary>
    public string HairItem { get; init; } = "";
    /// <summary>T: the banner picture of N that grants D and H; empty = no grant by picture.</summary>
    public string TriggerPicture { get; init; } = "";
    /// <summary>Banner pictures renamed in place, in this order.</summary>
    public IReadOnlyList<PictureRename> Renames { get; init; } = [];

    public bool HasCarryOver => !string.IsNullOrWhiteSpace(SourceStory);
    public bool HasPictureGrant => !string.IsNullOrEmpty(TriggerPicture);

    private static readonly JsonSerializerOptions s_options = new(Resources.JsonOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The shipped table, or null when it is missing or malformed (logged; the migration then does nothing).</summary>
    public static LayoutMigrationTable? Load()
    {
        var asset = Resources.LoadText(ResourceName);
        if (asset is null)
        {
            Log.Warning($"{ResourceName} is missing; the cloud layout migration does nothing.");
            return null;
        }
        try
        {
            return Parse(asset.Text);
        }
        catch (FormatException e)
        {
            Log.Error($"{ResourceName}: {e.Message}; the cloud layout migration does nothing.");
            return null;
        }
    }

    /// <summary>Reads and checks a table; a malformed one fails with a <see cref="FormatException"/> that
    /// lists every problem.</summary>
    public static LayoutMigrationTable Parse(string json)
    {
        LayoutMigrationTable? table;
        try
        {
            table = JsonSerializer.Deserialize<LayoutMigrationTable>(json, s_options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not a valid migration table ({e.Message})", e);
        }
        if (table is null) throw new FormatException("the table is empty (null)");
        if (table.Problem() is { } problem) throw new FormatException(problem);
        return table;
    }

    /// <summary>Every problem of the table in one text, or null when it can be used.</summary>
    public string? Problem()
    {
        var problems = Problems().ToList();
        return problems.Count > 0 ? string.Join("; ", problems) : null;
    }

    private IEnumerable<string> Problems()
    {
        string? Bad(string? name, string what) =>
            CloudPath.Check(name) is { } why ? $"{what} \"{name}\" cannot be a cloud key ({why})" : null;

        if (HasCarryOver || HasPictureGrant)
        {
            foreach (var problem in new[]
            {
                HasCarryOver ? Bad(SourceStory.Trim(), "SourceStory") : null,
                Bad(TargetStory?.Trim(), "TargetStory"),
                Bad(DressItem, "DressItem"),
                Bad(HairItem, "HairItem"),
                HasPictureGrant ? Bad(TriggerPicture, "TriggerPicture") : null,
            })
            {
                if (problem is not null) yield return problem;
            }
            if (HasCarryOver && string.Equals(SourceStory.Trim(), TargetStory?.Trim(), StringComparison.Ordinal))
                yield return "SourceStory and TargetStory name the same story";
        }
        if (Renames is null)
        {
            yield return "Renames must be a list (it may be empty)";
            yield break;
        }
        for (var i = 0; i < Renames.Count; i++)
        {
            var row = Renames[i];
            if (row is null)
            {
                yield return $"rename {i + 1} is empty";
                continue;
            }
            foreach (var problem in new[] { Bad(row.Story?.Trim(), $"rename {i + 1}: Story"), Bad(row.OldPicture, $"rename {i + 1}: OldPicture"), Bad(row.NewPicture, $"rename {i + 1}: NewPicture") })
            {
                if (problem is not null) yield return problem;
            }
            if (string.Equals(row.OldPicture, row.NewPicture, StringComparison.Ordinal))
                yield return $"rename {i + 1}: OldPicture and NewPicture are the same";
        }
    }
}

/// <summary>One banner picture of a story, renamed: the new name gets 1, the old one is removed.</summary>
public sealed record PictureRename(string Story, string OldPicture, string NewPicture);
