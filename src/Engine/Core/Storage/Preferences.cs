/*
 * Keeps the settings in one dictionary that mirrors the file named by s_loadedFrom. Reading or
 * changing an entry takes s_gate and goes through EnsureLoaded first, which loads the file on
 * first use and again when the data folder has changed. Changes only touch memory and set s_dirty;
 * Save, SaveIfDue, Reset and a folder change then pass the pending state to Write. Each key holds
 * one typed entry, so storing another kind under the same key replaces the old value.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Storyloom.Engine;

/// <summary>
/// Local key/value settings in one JSON file of the data folder. Changes are written at most once a second at the end
/// of a frame, at once on <see cref="Save"/>, on pause and on quit; the file is replaced atomically. A damaged file is
/// logged, kept aside and read as empty.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field that matches Kind carries a value; the others stay 0 or null, so record
    /// equality can tell whether a set changes anything. Int is a long so that a larger number in
    /// the file still loads.
    /// </summary>
    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();
    /// <summary>
    /// The path the entries were loaded from, and the one they are written back to. Null until the
    /// first access and after Reset, which means there is nothing to write.
    /// </summary>
    private static string? s_loadedFrom;
    private static bool s_dirty;
    /// <summary>
    /// Negative infinity makes the first automatic write due at once, whatever the clock reads.
    /// </summary>
    private static double s_lastWrite = double.NegativeInfinity;

    /// <summary>Minimum real seconds between automatic writes.</summary>
    public static float AutoSaveInterval { get; set; } = 1f;

    public static string FilePath => Path.Combine(AppServices.DataFolder, FileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        // There is no conversion between kinds: a key stored as a float gives the default here. A
        // file value outside int range is clamped, so 3000000000 reads as 2147483647.
        lock (s_gate)
            return Lookup(key) is { Kind: Kind.Int } e ? (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue) : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_gate)
            return Lookup(key) is { Kind: Kind.Float } e ? (float)e.Float : defaultValue;
    }

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_gate)
            return Lookup(key) is { Kind: Kind.String } e ? e.Text ?? "" : defaultValue;
    }

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public static bool HasKey(string key)
    {
        lock (s_gate)
            return Lookup(key) is not null;
    }

    public static void DeleteKey(string key)
    {
        lock (s_gate)
        {
            EnsureLoaded();
            if (s_entries.Remove(key)) s_dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (s_gate)
        {
            // Loading comes first so that the entries being dropped belong to the current data
            // folder, and so that a later load cannot bring them back.
            EnsureLoaded();
            if (s_entries.Count > 0) s_dirty = true;
            s_entries.Clear();
            s_dirty = true;
        }
    }

    public static IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (s_gate)
            {
                EnsureLoaded();
                // A copy, because the caller enumerates it after the lock is released.
                return s_entries.Keys.ToArray();
            }
        }
    }

    /// <summary>Writes pending changes now.</summary>
    public static void Save()
    {
        lock (s_gate)
        {
            if (s_loadedFrom is null || !s_dirty) return;
            Write(s_loadedFrom);
        }
    }

    private static Entry? Lookup(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return s_entries.TryGetValue(key, out var e) ? e : null;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            EnsureLoaded();
            // Setting an equal value of the same kind leaves the file alone, so game code can set
            // a preference every frame without causing writes.
            if (s_entries.TryGetValue(key, out var old) && old == entry) return;
            s_entries[key] = entry;
            s_dirty = true;
        }
    }

    /// <summary>End of frame: writes when something changed and the interval has passed.</summary>
    internal static void SaveIfDue()
    {
        lock (s_gate)
        {
            if (!s_dirty || s_loadedFrom is null) return;
            // With an interval of 1 and a write at 10.0 s, a change at 10.4 s waits for the first
            // frame end at or after 11.0 s.
            if (GameTime.RealtimeExact - s_lastWrite < AutoSaveInterval) return;
            Write(s_loadedFrom);
        }
    }

    private static void EnsureLoaded()
    {
        // The path is worked out on every access, so a data folder that moves during the run is
        // noticed here.
        var path = FilePath;
        if (s_loadedFrom == path) return;
        // Pending changes belong to the old folder, so they are written there before the entries
        // are replaced.
        if (s_loadedFrom is not null && s_dirty) Write(s_loadedFrom);
        s_entries.Clear();
        s_dirty = false;
        // Set before the file is read, so a missing or unreadable file counts as loaded and empty
        // instead of being tried again on each access.
        s_loadedFrom = path;
        if (!File.Exists(path)) return;
        try
        {
            Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or InvalidCastException)
        {
            // Parse may have stored some entries before it failed; a half-read file must not pass
            // for a complete one.
            s_entries.Clear();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
                Log.Error($"Preferences file was damaged ({e.Message}); kept as {Path.GetFileName(aside)} and started empty.");
            }
            catch (IOException io)
            {
                Log.Error($"Preferences file was damaged ({e.Message}) and could not be moved aside ({io.Message}); started empty.");
            }
        }
        catch (IOException e)
        {
            Log.Error($"Preferences file could not be read ({e.Message}); started empty.");
        }
    }

    private static void Parse(string json)
    {
        // Valid JSON with another top level, such as [1] or null, is also treated as damage.
        var root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the top level is not an object");
        ReadSection(root, "int", Kind.Int);
        ReadSection(root, "float", Kind.Float);
        ReadSection(root, "string", Kind.String);
    }

    private static void ReadSection(JsonObject root, string name, Kind kind)
    {
        // A missing section is simply empty. Sections are read as int, float, string, so a key
        // present in several keeps the last one read.
        if (root[name] is null) return;
        if (root[name] is not JsonObject section) throw new FormatException($"'{name}' is not an object");
        foreach (var (key, value) in section)
        {
            if (value is null) throw new FormatException($"'{key}' has no value");
            s_entries[key] = kind switch
            {
                Kind.Int => new Entry(kind, value.GetValue<long>(), 0, null),
                Kind.Float => new Entry(kind, 0, value.GetValue<double>(), null),
                _ => new Entry(kind, 0, 0, value.GetValue<string>()),
            };
        }
    }

    private static void Write(string path)
    {
        var root = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        // Sorting by key gives the same entries the same file text, whatever order they were set
        // in.
        foreach (var (key, e) in s_entries.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            switch (e.Kind)
            {
                case Kind.Int: ints[key] = e.Int; break;
                // JSON numbers cannot express NaN or infinity, so 0 is written; the value in
                // memory stays as it was.
                case Kind.Float: floats[key] = double.IsFinite(e.Float) ? e.Float : 0; break;
                default: strings[key] = e.Text; break;
            }
        }
        root["int"] = ints;
        root["float"] = floats;
        root["string"] = strings;
        // The text goes to a temporary file and is flushed to disk before the move, so a failure
        // halfway leaves the previous preferences file intact.
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, root, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            // Cleared only after the move succeeded; after a failure the changes stay pending.
            s_dirty = false;
            s_lastWrite = GameTime.RealtimeExact;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_lastWrite = GameTime.RealtimeExact; // retry at the next interval, not every frame
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    /// <summary>Writes what is pending, then forgets the loaded values (the next read loads the file again).</summary>
    internal static void Reset()
    {
        lock (s_gate)
        {
            if (s_loadedFrom is not null && s_dirty)
            {
                try
                {
                    // Write would create the folder again, so a data folder that has been deleted
                    // is left alone and its pending changes are dropped.
                    if (Directory.Exists(Path.GetDirectoryName(s_loadedFrom))) Write(s_loadedFrom);
                }
                catch (Exception e)
                {
                    Log.Warning($"Preferences not saved on reset: {e.Message}");
                }
            }
            s_entries.Clear();
            s_loadedFrom = null;
            s_dirty = false;
            s_lastWrite = double.NegativeInfinity;
            AutoSaveInterval = 1f;
        }
    }
}
