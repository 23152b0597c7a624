/*
 * Checks the optional JSON table that tells the game how to move stored cloud data to a new
 * layout. A missing file ends the check at once, and broken JSON or a root that is no object ends
 * it after one finding. Otherwise field names, the story move and the list of renames are checked
 * in turn, and findings pile up. Only a parse error has a line number; the rest use 0 and name the
 * field or row instead.
 */
using System.Text.Json;

namespace Storyloom.Game.Tests.Pack;

public sealed partial class PackCheck
{
    private static readonly string[] s_migrationFields = ["SourceStory", "TargetStory", "DressItem", "HairItem", "TriggerPicture", "Renames"];
    private static readonly string[] s_renameFields = ["Story", "OldPicture", "NewPicture"];

    /// <summary>The cloud layout migration table, when the pack has one: names usable as cloud keys, and no story
    /// of the catalogue as the source (the migration removes the source story's node).</summary>
    private void CheckLayoutMigration(List<string[]> catalogue)
    {
        const string file = "Resources/Data/LayoutMigration.json";
        if (!Exists(file)) return;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(Full(file)));
        }
        catch (JsonException e)
        {
            Report(file, (int)(e.LineNumber ?? 0) + 1, $"not valid JSON: {e.Message}");
            return;
        }
        // The elements read below belong to the document and cannot be used once it is disposed.
        using (document)
        {
            var table = document.RootElement;
            if (table.ValueKind != JsonValueKind.Object)
            {
                Report(file, 0, "the table must be a JSON object");
                return;
            }
            foreach (var field in table.EnumerateObject())
                if (!s_migrationFields.Contains(field.Name, StringComparer.OrdinalIgnoreCase))
                    Report(file, 0, $"unknown field \"{field.Name}\"");

            // A missing field and one that is not a string both read as "", so the callers need no
            // separate case.
            string Text(JsonElement e, string name) =>
                e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

            void NeedKey(string value, string what)
            {
                if (!IsSafeKey(value.Trim())) Report(file, 0, $"{what} \"{value}\" cannot be a cloud key");
            }

            var source = Text(table, "SourceStory").Trim();
            var picture = Text(table, "TriggerPicture");
            // With both names empty the table asks for no story move, and the other three are not
            // looked at. As soon as one is given, all three go through the key check, even when
            // empty.
            if (source.Length > 0 || picture.Length > 0)
            {
                if (source.Length > 0) NeedKey(source, "SourceStory");
                if (picture.Length > 0) NeedKey(picture, "TriggerPicture");
                foreach (var name in new[] { "TargetStory", "DressItem", "HairItem" }) NeedKey(Text(table, name), name);
                if (catalogue.Any(c => c[0].Trim() == source))
                    Report(file, 0, $"SourceStory \"{source}\" is a story of the catalogue (its node would be removed)");
            }
            if (!table.TryGetProperty("Renames", out var renames)) return;
            if (renames.ValueKind != JsonValueKind.Array)
            {
                Report(file, 0, "Renames must be a list");
                return;
            }
            // Counts from 1 and stands in for the line number in messages.
            var row = 0;
            foreach (var rename in renames.EnumerateArray())
            {
                row++;
                foreach (var name in s_renameFields) NeedKey(Text(rename, name), $"rename {row}: {name}");
                if (Text(rename, "OldPicture") == Text(rename, "NewPicture"))
                    Report(file, 0, $"rename {row}: OldPicture and NewPicture are the same");
            }
        }
    }
}
