using System.Text.Json;
using DateGame;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

// Snapshot readers: one child of the sign-in snapshot at one level of the layout, raw, parsed or as an
// existence test. Values written later in the run are not seen until the next account load reads the user
// node again. An absent child gives the reader's default; a value of the wrong kind gives the default with a
// warning (the Try forms tell the two apart).
public partial class game_Data
{
    // ---- Parsing -------------------------------------------------------------------------------------

    /// <summary>A whole number stored as a JSON number. A quoted number is a text, not a number.</summary>
    public static bool TryParseInt(string? raw, out int value)
    {
        value = 0;
        if (!TryParseJson(raw, out var element)) return false;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    /// <summary>A flag stored as a JSON boolean.</summary>
    public static bool TryParseFlag(string? raw, out bool value)
    {
        value = false;
        if (!TryParseJson(raw, out var element)) return false;
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = element.GetBoolean();
        return true;
    }

    /// <summary>A text stored as a JSON string, decoded.</summary>
    public static bool TryDecodeText(string? raw, out string text)
    {
        text = "";
        if (!TryParseJson(raw, out var element) || element.ValueKind != JsonValueKind.String) return false;
        text = element.GetString() ?? "";
        return true;
    }

    /// <summary>A slot name as the record holds it (raw JSON from the cloud, or a plain text just typed):
    /// decoded when it is a JSON string, else unchanged.</summary>
    public static string DecodeSlotName(string? name) =>
        TryDecodeText(name, out var text) ? text : name ?? "";

    private static bool TryParseJson(string? raw, out JsonElement element)
    {
        element = default;
        if (string.IsNullOrWhiteSpace(raw)) return false;
        try
        {
            using var doc = JsonDocument.Parse(raw);
            element = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // ---- Generic reads at a path ----------------------------------------------------------------------

    /// <summary>The raw JSON of the snapshot's child at <paramref name="path"/>, or null when absent.</summary>
    public static string? ReadRaw(CloudPath path) => SnapshotAt(path)?.GetRawJsonValue();

    /// <summary>The whole number at <paramref name="path"/>; false when absent or not a whole number.</summary>
    public static bool TryReadInt(CloudPath path, out int value) => TryParseInt(ReadRaw(path), out value);

    /// <summary>The flag at <paramref name="path"/>; false when absent or not a flag.</summary>
    public static bool TryReadFlag(CloudPath path, out bool value) => TryParseFlag(ReadRaw(path), out value);

    /// <summary>The whole number at <paramref name="path"/>, <paramref name="fallback"/> when absent; a value
    /// of another kind also gives the fallback, with a warning naming the key.</summary>
    public static int ReadInt(CloudPath path, int fallback = 0)
    {
        string? raw = ReadRaw(path);
        if (raw is null) return fallback;
        if (TryParseInt(raw, out int value)) return value;
        Log.Warning($"Stored {path.LastKey} is not a whole number; {fallback} is used.");
        return fallback;
    }

    /// <summary>The flag at <paramref name="path"/>, <paramref name="fallback"/> when absent or of another kind
    /// (with a warning).</summary>
    public static bool ReadFlag(CloudPath path, bool fallback = false)
    {
        string? raw = ReadRaw(path);
        if (raw is null) return fallback;
        if (TryParseFlag(raw, out bool value)) return value;
        Log.Warning($"Stored {path.LastKey} is not true or false; {(fallback ? "true" : "false")} is used.");
        return fallback;
    }

    // ---- Story level ----------------------------------------------------------------------------------

    public static bool HasStoryValue(int story, string key) => SnapshotHas(StoryPath(story).Key(key));
    public static int ReadStoryValueInt(int story, string key) => ReadInt(StoryPath(story).Key(key));
    public static bool ReadStoryValueBool(int story, string key) => ReadFlag(StoryPath(story).Key(key));
    /// <summary>Raw JSON (a text keeps its quotes), or null when absent.</summary>
    public static string? ReadStoryValueText(int story, string key) => ReadRaw(StoryPath(story).Key(key));

    /// <summary>Story node / wardrobe node / look key (the old place of the heroine's look).</summary>
    public static int ReadStoryLookInt(int story, string key) =>
        ReadInt(StoryPath(story).Key(CloudKeys.StoryWardrobeKey).Key(key));

    /// <summary>Story node / wardrobe node / second outfit / look key.</summary>
    public static int ReadStoryAltLookInt(int story, string key) =>
        ReadInt(StoryPath(story).Key(CloudKeys.StoryWardrobeKey).Key(CloudKeys.AltOutfitKey).Key(key));

    // ---- Slot level -----------------------------------------------------------------------------------

    /// <summary>Whether slot node / key exists (an existence test, not a flag).</summary>
    public static bool ReadSeriesBool(int story, int slot, string key) => SnapshotHas(SlotPath(story, slot).Key(key));
    /// <summary>Raw JSON of slot node / key, or null when absent.</summary>
    public static string? ReadSeriesText(int story, int slot, string key) => ReadRaw(SlotPath(story, slot).Key(key));
    public static int ReadSeriesInt(int story, int slot, string key) => ReadInt(SlotPath(story, slot).Key(key));
    public static bool ReadSeriesFlag(int story, int slot, string key) => ReadFlag(SlotPath(story, slot).Key(key));

    // ---- Hero level -----------------------------------------------------------------------------------

    public static bool ReadSeriesExists(int story, int slot, int hero, string key) =>
        SnapshotHas(HeroPath(story, slot, hero).Key(key));
    /// <summary>Raw JSON of hero section / key, or null when absent.</summary>
    public static string? ReadSlotText(int story, int slot, int hero, string key) =>
        ReadRaw(HeroPath(story, slot, hero).Key(key));
    public static int ReadSlotInt(int story, int slot, int hero, string key) =>
        ReadInt(HeroPath(story, slot, hero).Key(key));
    public static bool ReadSlotAltExists(int story, int slot, int hero, string key) =>
        SnapshotHas(HeroPath(story, slot, hero).Key(CloudKeys.AltOutfitKey).Key(key));
    public static int ReadSlotIntAlt(int story, int slot, int hero, string key) =>
        ReadInt(HeroPath(story, slot, hero).Key(CloudKeys.AltOutfitKey).Key(key));

    /// <summary>A character's relation total in the story's current slot; 0 when the character has none.</summary>
    public static int ReadStoryInt(int story, string characterName)
    {
        int slot = RecordAt(story)?.currentSlot ?? 0;
        return ReadInt(SlotPath(story, slot).Key(CloudKeys.RelationsKey)
            .Name(characterName?.Trim(), "character").Key(CloudKeys.RelationValueKey));
    }

    // ---- Dating level ---------------------------------------------------------------------------------

    /// <summary>Whether the story's dating node holds a status for the entry (the entry was won). The story
    /// node is named by the trimmed name, so an untrimmed catalogue name finds it as well.</summary>
    public static bool HasUserValue(string storyName, string entryName) =>
        SnapshotHas(CloudPath.UserNode.Story(storyName).Dating().Key(CloudKeys.DateStatusesKey).Name(entryName, "date entry"));

    /// <summary>The state of the entry's current run (the second status); <see cref="DatingStatus.NoOpen"/>
    /// when no status is stored or it cannot be read.</summary>
    public static DatingStatus LoadDatingStatus(int story, string entryName) =>
        TryReadDateStatus(story, entryName, out _, out var current) ? current : DatingStatus.NoOpen;

    /// <summary>The stored status pair of a date entry; false when absent or unreadable (with a warning).</summary>
    public static bool TryReadDateStatus(int story, string? entryName, out DatingStatus overall, out DatingStatus current)
    {
        overall = current = DatingStatus.NoOpen;
        string? raw = ReadRaw(DateStatusPath(story, entryName));
        if (raw is null) return false;
        if (TryParseDateStatus(raw, out overall, out current)) return true;
        Log.Warning($"The status of date entry {entryName} is not a status pair: {raw}");
        return false;
    }

    private static CloudPath DateStatusPath(int story, string? entryName) =>
        DatingPath(story).Key(CloudKeys.DateStatusesKey).Name(entryName, "date entry");

    /// <summary>The stored form of a date entry's status pair (overall status, state of the current run).</summary>
    public static string FormatDateStatus(DatingStatus overall, DatingStatus current) =>
        $"{overall}{CloudKeys.StatusSeparator}{current}";

    /// <summary>Reads a status pair from its raw JSON (a JSON string) or from the decoded text.</summary>
    public static bool TryParseDateStatus(string? raw, out DatingStatus overall, out DatingStatus current)
    {
        overall = current = DatingStatus.NoOpen;
        string text = TryDecodeText(raw, out var decoded) ? decoded : raw ?? "";
        var parts = text.Split(CloudKeys.StatusSeparator);
        return parts.Length == 2 && TryStatusName(parts[0], out overall) && TryStatusName(parts[1], out current);
    }

    private static bool TryStatusName(string name, out DatingStatus status)
    {
        status = DatingStatus.NoOpen;
        // Member names only: a number would parse as an enum value.
        foreach (var member in Enum.GetValues<DatingStatus>())
        {
            if (string.Equals(member.ToString(), name.Trim(), StringComparison.Ordinal))
            {
                status = member;
                return true;
            }
        }
        return false;
    }
}
