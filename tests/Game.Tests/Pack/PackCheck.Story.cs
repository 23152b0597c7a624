/*
 * Checks one story of an asset pack: its text tables, HistoryData.json, pictures, date entries and
 * scripts. Problems go to Report with a file and line, so a run carries on past a bad row or a
 * missing table. CheckStory drives the work and fills one StoryTables as it goes. The order
 * matters: HistoryData.json is compared with the tables counted before it, and the picture check
 * needs those counts plus the number of seasons. The StoryTables stays in _storiesByName, where
 * the reward check of the event table finds it later.
 */
using System.Text.Json;

namespace Storyloom.Game.Tests.Pack;

public sealed partial class PackCheck
{
    /// <summary>What the scripts of one story may refer to.</summary>
    private sealed class StoryTables
    {
        /// <summary>
        /// Counted from 1; it is the number in the Stories/Story{n} paths, while the catalogue row
        /// of the story is Number - 1.
        /// </summary>
        public int Number;
        /// <summary>
        /// Counts all rows of characters.txt, also those too short to yield a key, so it can be
        /// larger than CharacterKeys.Count.
        /// </summary>
        public int Characters;
        public int QuestObjects;
        public int Stats;
        /// <summary>
        /// Number of type tables found in an unbroken run from type0.txt, so valid type numbers are
        /// 0 to Types - 1.
        /// </summary>
        public int Types;
        /// <summary>
        /// Row count of the longest type table, not the sum over the types.
        /// </summary>
        public int MostMakeups;
        /// <summary>
        /// Kept in file order, because position carries meaning: 0 is the narrator, 1 the heroine,
        /// and side characters start at 2. Readers get the side characters with Skip(2).
        /// </summary>
        public readonly List<string> CharacterKeys = [];
        public readonly HashSet<string> CodeWords = new(StringComparer.Ordinal);
        /// <summary>
        /// Rows per wardrobe kind. A kind whose file is missing has no entry, so readers use
        /// GetValueOrDefault and get 0.
        /// </summary>
        public readonly Dictionary<string, int> Wardrobe = new(StringComparer.Ordinal);
        /// <summary>
        /// Item keys per kind in row order. An event reward names an item by key and row number, so
        /// the order must be kept.
        /// </summary>
        public readonly Dictionary<string, List<string>> WardrobeKeys = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> ChoiceIds = new(StringComparer.Ordinal);
        public readonly HashSet<string> ResultKeys = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Filled by CheckStory and read by CheckReward, so the stories have to be checked before the
    /// event table. Lookup is case-sensitive.
    /// </summary>
    private readonly Dictionary<string, StoryTables> _storiesByName = new(StringComparer.Ordinal);

    /// <summary>Pictures of a story bundle that the screens load by fixed name (assets/README.md).</summary>
    private static readonly string[] s_storySkin =
    [
        .. Enumerable.Range(1, 10).SelectMany(k => new[] { $"ui/panel{k}.png", $"ui/hint{k}.png" }),
        "ui/namewindow.png", "ui/option_free.png", "ui/option_paid.png", "ui/option_stat.png", "ui/stats_panel.png",
        "ui/clothes_frame.png", "ui/ok_button.png", "ui/buy_button.png", "wardrobe_bg1.jpg",
    ];

    /// <summary>
    /// Takes n from 1 upwards; the catalogue must hold at least n rows, each used row with its
    /// story name in cell 0.
    /// </summary>
    private void CheckStory(int n, List<string[]> catalogue)
    {
        var t = new StoryTables { Number = n };
        // Registered before any check runs, so a reward can still be resolved to a story whose own
        // tables have errors. A repeated name replaces the earlier entry.
        _storiesByName[catalogue[n - 1][0].Trim()] = t;
        var main = $"Stories/Story{n}/Main";
        CheckCharacters(t, $"{main}/characters.txt");
        CheckQuestObjects(t, $"{main}/questobjects.txt");
        CheckCodeWords(t, $"{main}/codewords.txt");
        foreach (var kind in new[] { "hair", "dress", "beads", "other" })
            CheckWardrobe(t, $"{main}/{kind}.txt", kind);
        CheckTypes(t, main);
        CheckStats(t, $"Resources/Stories/Story{n}/Stats.txt");
        // Must follow the character, wardrobe and type checks, since it compares the start counts
        // and side character keys with what they stored in t.
        var history = CheckHistoryData(t, $"Resources/Stories/Story{n}/HistoryData.json");
        CheckStoryPictures(t, main, history.Seasons);

        var scripts = new List<(string Folder, bool IsDate)>();
        // Lists released episodes only. With 3 seasons and Ready = [10, 4], season 1 gives 10
        // folders, season 2 gives 4, and season 3 gives none because a season without an entry
        // counts as 0.
        for (var s = 1; s <= history.Seasons; s++)
            for (var e = 1; e <= (s <= history.Ready.Count ? history.Ready[s - 1] : 0); e++)
                scripts.Add(($"Stories/Story{n}/Season{s}/Episode{e}", false));
        var dates = Full($"Stories/Story{n}/Dates");
        // A story may have no dates at all. The folders are sorted because the file system
        // promises no order, which keeps the reports in the same order on each machine.
        if (Directory.Exists(dates))
            foreach (var d in Directory.GetDirectories(dates).Select(Path.GetFileName).Order(StringComparer.Ordinal))
            {
                scripts.Add(($"Stories/Story{n}/Dates/{d}", true));
                CheckDateEntry(n, d!);
            }
        // Two passes on purpose: choices are collected from all scripts before the first one is
        // checked, so a script is checked with the choices of later episodes already known.
        foreach (var (folder, _) in scripts) CollectChoices(t, $"{folder}/script.txt");
        foreach (var (folder, isDate) in scripts) CheckScript(t, folder, isDate);
    }

    private void CheckCharacters(StoryTables t, string file)
    {
        var lines = Lines(file);
        if (lines == null) return;
        if (lines.Count < 3) Report(file, 0, "needs the narrator row, the heroine row and at least one side character");
        for (var i = 0; i < lines.Count; i++)
        {
            var c = Cells(lines[i]);
            CheckCellCount(file, i + 1, c, 3 + Languages);
            // Without three cells there is no key to read, so the rest of the row is skipped; the
            // row still counts in t.Characters.
            if (c.Length < 3) continue;
            if (!IsInt(c[0]) || !IsInt(c[1])) Report(file, i + 1, "cells 0 and 1 (name-label height, vertical offset) must be integers");
            var key = c[2].Trim();
            if (!IsSafeKey(key)) Report(file, i + 1, $"key \"{key}\" cannot be a cloud key");
            else if (t.CharacterKeys.Contains(key)) Report(file, i + 1, $"key \"{key}\" is used twice");
            // Added even when the key was just reported, so that the keys after it keep their
            // positions for the comparison with NameNPCData.
            t.CharacterKeys.Add(key);
            CheckTexts(file, i + 1, c, 3, "name");
        }
        t.Characters = lines.Count;
    }

    private void CheckQuestObjects(StoryTables t, string file)
    {
        // A null result means the file could not be read; QuestObjects then stays 0.
        if (CheckKeyedTexts(file, "key", "name", (line, c) =>
            {
                // Cell 0 is the key, so language l sits in cell l. "Lamp_An old lamp" passes and
                // "Lamp" is reported; an empty cell is not reported here, and Math.Min keeps a
                // short row from being read past its end.
                for (var l = 1; l < Math.Min(c.Length, 1 + Languages); l++)
                    if (c[l].Length > 0 && !c[l].Contains('_', StringComparison.Ordinal))
                        Report(file, line, $"language {l}: \"name_description\" expected");
            }) is { } rows)
            t.QuestObjects = rows;
    }

    private void CheckCodeWords(StoryTables t, string file)
    {
        var lines = Lines(file);
        if (lines == null) return;
        for (var i = 0; i < lines.Count; i++)
        {
            // These rows are split at '|' directly instead of through Cells, so the column count
            // is checked here as well.
            var c = lines[i].Split('|');
            if (c.Length != 1 + Languages) Report(file, i + 1, $"{1 + Languages} columns at '|' expected, found {c.Length}");
            var key = c[0].Trim('|').Trim();
            // The empty test comes first, so an empty key never enters CodeWords; Add returns
            // false for a key that is already there.
            if (key.Length == 0 || !t.CodeWords.Add(key)) Report(file, i + 1, $"code-word key \"{key}\" is empty or used twice");
            for (var l = 1; l < c.Length; l++)
                if (c[l].Trim().Length == 0) Report(file, i + 1, $"default word in language {l} is empty");
        }
    }

    private void CheckWardrobe(StoryTables t, string file, string kind)
    {
        var lines = Lines(file);
        var keys = new List<string>();
        // Stored before the file is known to exist, so a missing table leaves an empty list for
        // the kind instead of no entry.
        t.WardrobeKeys[kind] = keys;
        if (lines == null) return;
        var other = kind == "other";
        for (var i = 0; i < lines.Count; i++)
        {
            var c = Cells(lines[i]);
            // Rows of "other" have no appearance cell: price, key, texts. The remaining kinds have
            // price, key, appearance, texts, which is why their texts start one cell later.
            CheckCellCount(file, i + 1, c, (other ? 2 : 3) + Languages);
            if (c.Length < 3) continue;
            // An empty price is allowed. IsInt is tested before Int, so only text that passed as a
            // number is converted.
            if (c[0].Length > 0 && (!IsInt(c[0]) || Int(c[0]) < 0)) Report(file, i + 1, $"price \"{c[0]}\" is neither empty nor a number of rubies");
            var key = c[1].Trim();
            if (!IsSafeKey(key) || keys.Contains(key)) Report(file, i + 1, $"item key \"{key}\" is empty, unsafe or used twice");
            // Repeated or unsafe keys are kept too; dropping one would shift the row numbers that
            // rewards are compared with.
            keys.Add(key);
            if (!other)
            {
                // Exactly two integers are required: "2_5" passes, while "2" and "2_5_1" are
                // reported.
                var a = c[2].Split('_');
                if (a.Length != 2 || !IsInt(a[0]) || !IsInt(a[1])) Report(file, i + 1, $"appearance \"{c[2]}\" is not season_episode");
            }
            CheckTexts(file, i + 1, c, other ? 2 : 3, "name");
        }
        t.Wardrobe[kind] = lines.Count;
    }

    private void CheckTypes(StoryTables t, string main)
    {
        // Stops at the first missing number, so with type0, type1 and type3 present, Types becomes
        // 2 and type3.txt is not read.
        for (var type = 0; Exists($"{main}/type{type}.txt"); type++)
        {
            var file = $"{main}/type{type}.txt";
            var lines = Lines(file)!;
            // A new set for each file: variant keys have to be unique within one type, but two
            // types may share a key.
            var keys = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < lines.Count; i++)
            {
                var c = Cells(lines[i]);
                CheckCellCount(file, i + 1, c, 1 + Languages);
                // The price of the first variant is not checked; from the second row on it must be
                // an integer.
                if (i > 0 && !IsInt(c[0])) Report(file, i + 1, $"price \"{c[0]}\" is not a number");
                // Cell 0 is the price and cell 1 the language-1 name, so cell 2 holds the
                // language-2 name that serves as the key. It is trimmed before both tests.
                if (c.Length > 2 && (!IsSafeKey(c[2].Trim()) || !keys.Add(c[2].Trim())))
                    Report(file, i + 1, $"variant key (language-2 name) \"{c[2]}\" is empty, unsafe or used twice");
                CheckTexts(file, i + 1, c, 1, "name");
            }
            if (lines.Count == 0) Report(file, 0, "a type needs at least one variant");
            t.Types = type + 1;
            t.MostMakeups = Math.Max(t.MostMakeups, lines.Count);
        }
        if (t.Types == 0) Report($"{main}/type0.txt", 0, "file is missing");
    }

    private void CheckStats(StoryTables t, string file)
    {
        if (CheckKeyedTexts(file, "stat key", "stat name") is { } rows)
            t.Stats = rows;
    }

    /// <summary>
    /// A table of rows "key;text x13", each key unique and usable as a cloud key; <paramref name="more"/> checks
    /// what else a row needs. The number of rows, or null when the file is missing.
    /// </summary>
    private int? CheckKeyedTexts(string file, string key, string text, Action<int, string[]>? more = null)
    {
        var lines = Lines(file);
        if (lines == null) return null;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Count; i++)
        {
            var c = Cells(lines[i]);
            CheckCellCount(file, i + 1, c, 1 + Languages);
            // An unsafe key is reported without being added to the set, because the second test is
            // then not reached. Each row therefore gets at most one report about its key.
            if (!IsSafeKey(c[0].Trim()) || !keys.Add(c[0].Trim())) Report(file, i + 1, $"{key} \"{c[0]}\" is empty, unsafe or used twice");
            CheckTexts(file, i + 1, c, 1, text);
            // Runs after the shared checks and also for rows that failed them, so the callback has
            // to cope with short rows. It gets the line number counted from 1.
            more?.Invoke(i + 1, c);
        }
        return lines.Count;
    }

    /// <summary>
    /// Seasons is the declared count and can differ from Ready.Count in faulty data, so Ready must
    /// be indexed with a bounds check. An entry of -1 stands for a number that is no int.
    /// </summary>
    private readonly record struct History(int Seasons, List<int> Ready);

    private History CheckHistoryData(StoryTables t, string file)
    {
        // Returned when nothing can be read; with 0 seasons the caller's loops over titles and
        // episodes do nothing.
        var none = new History(0, []);
        if (!Exists(file))
        {
            Report(file, 0, "file is missing");
            return none;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(Full(file)));
        }
        catch (JsonException e)
        {
            Report(file, (int)(e.LineNumber ?? 0) + 1, $"not valid JSON: {e.Message}");
            return none;
        }
        // The elements read below are valid only until the document is disposed. The returned
        // History holds plain integers, so it can outlive it.
        using (doc)
        {
            var r = doc.RootElement;
            int IntField(string name)
            {
                if (r.TryGetProperty(name, out var v) && v.TryGetInt32(out var i)) return i;
                Report(file, 0, $"{name} is missing or not an integer");
                return 0;
            }
            List<int> Array(string name)
            {
                // A number such as 1.5 becomes -1 instead of being dropped, so later entries keep
                // their season, and the range test below reports it.
                if (r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array)
                    return v.EnumerateArray().Select(x => x.TryGetInt32(out var i) ? i : -1).ToList();
                Report(file, 0, $"{name} is missing or not an array");
                return [];
            }
            var seasons = IntField("_seasonCount");
            var ready = Array("_seriesReady");
            var planned = Array("_seriesInSeason");
            if (ready.Count != seasons || planned.Count != seasons)
                Report(file, 0, $"_seriesReady and _seriesInSeason need one entry per season ({seasons})");
            for (var s = 0; s < Math.Min(ready.Count, planned.Count); s++)
                if (ready[s] < 0 || ready[s] > planned[s]) Report(file, 0, $"season {s + 1}: {ready[s]} episodes released of {planned[s]} planned");
            var maxSeason = IntField("_maxSeasonCount");
            var maxEpisode = IntField("_maxSeriesCount");
            // The tests run left to right, so ready is indexed only with a season between 1 and
            // ready.Count. With ready = [10, 4], a last episode of 2/4 passes and 2/5 is reported.
            if (maxSeason < 1 || maxSeason > seasons || maxEpisode < 1 || (maxSeason <= ready.Count && maxEpisode > ready[maxSeason - 1]))
                Report(file, 0, $"last playable episode {maxSeason}/{maxEpisode} is not a released episode");
            foreach (var (field, kind) in new[] { ("_hairsStartCount", "hair"), ("_dressStartCount", "dress"), ("_beadsStartCount", "beads"), ("_otherStartCount", "other") })
            {
                // The start count may be 0 and at most the number of rows CheckWardrobe counted;
                // for a kind whose file is missing, only 0 passes.
                var count = IntField(field);
                if (count < 0 || count > t.Wardrobe.GetValueOrDefault(kind))
                    Report(file, 0, $"{field} {count} is more than the {t.Wardrobe.GetValueOrDefault(kind)} items of {kind}.txt");
            }
            var types = IntField("_typesStartCount");
            if (types < 1 || types > t.Types) Report(file, 0, $"_typesStartCount {types} does not match the {t.Types} type tables");
            // All four channels must be present as fractions: 0.5 passes, while 128 from a 0 to
            // 255 scale is reported.
            foreach (var colour in new[] { "_fontColor", "_hintColor" })
                if (!r.TryGetProperty(colour, out var c) || !"rgba".All(ch => c.TryGetProperty(ch.ToString(), out var x) && x.TryGetDouble(out var d) && d is >= 0 and <= 1))
                    Report(file, 0, $"{colour} needs r, g, b, a between 0 and 1");
            if (!r.TryGetProperty("_isTypeBlock", out var block) || block.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                Report(file, 0, "_isTypeBlock is missing or not a bool");
            var npc = r.TryGetProperty("NameNPCData", out var nd) && nd.ValueKind == JsonValueKind.String ? nd.GetString() ?? "" : null;
            if (npc == null) Report(file, 0, "NameNPCData is missing");
            else
            {
                // Empty lines are dropped, so a trailing line break does not count as a side
                // character.
                var rows = npc.Split('\n').Where(l => l.Length > 0).ToList();
                var expected = t.CharacterKeys.Skip(2).ToList();
                for (var i = 0; i < rows.Count; i++)
                {
                    var c = Cells(rows[i]);
                    if (c.Length != 1 + Languages) Report(file, 0, $"NameNPCData line {i + 1}: {1 + Languages} cells expected, found {c.Length}");
                    // Line i + 1 must carry the key of row i + 2 of characters.txt, counted from
                    // 0, because the narrator and heroine are not listed. The order must match,
                    // not just the set of keys.
                    if (i >= expected.Count || c[0].Trim() != expected[i])
                        Report(file, 0, $"NameNPCData line {i + 1}: key \"{c[0]}\" is not side character {i + 2} of characters.txt");
                }
                if (rows.Count != expected.Count) Report(file, 0, $"NameNPCData lists {rows.Count} side characters, characters.txt has {expected.Count}");
            }
            return new History(seasons, ready);
        }
    }

    private void NeedPicture(string file, int line, string path, string what)
    {
        // Looks in the manifest's set of paths and not on disk, so a file that exists but is not
        // listed is still reported.
        if (!_pictures.Contains(path)) Report(file, line, $"{what}: picture {path} is not in the art manifest");
    }

    private void NeedSound(string file, int line, string path, string what)
    {
        if (!_sounds.Contains(path)) Report(file, line, $"{what}: sound {path} is not in the art manifest");
    }

    private void CheckStoryPictures(StoryTables t, string main, int seasons)
    {
        var n = t.Number;
        var res = $"Resources/Stories/Story{n}";
        const string from = "art-manifest.json";
        NeedPicture(from, 0, $"{res}/Loading.jpg", $"story {n} loading picture");
        NeedPicture(from, 0, $"{res}/EndImage.jpg", $"story {n} end picture");
        // Languages and seasons are numbered from 1 in the file names.
        for (var l = 1; l <= Languages; l++)
        {
            NeedPicture(from, 0, $"Resources/Covers/story{n}_{l}.jpg", $"story {n} cover");
            NeedPicture(from, 0, $"{main}/ui/end_title_{l}.png", $"story {n} end title");
            for (var s = 1; s <= seasons; s++)
                NeedPicture(from, 0, $"Resources/Titles/story{n}_{s}_{l}.png", $"story {n} title");
        }
        foreach (var key in t.CharacterKeys.Skip(2))
            NeedPicture(from, 0, $"{res}/Characters/{key}.png", $"story {n} character picture");
        // Stat icons are numbered from 1, unlike the bodies and wardrobe pictures below, which
        // start at 0 like their rows and type numbers.
        for (var k = 1; k <= t.Stats; k++)
            NeedPicture(from, 0, $"Resources/Icons/Stats/story{n}_stat{k}.png", $"story {n} stat icon");
        for (var type = 0; type < t.Types; type++)
            NeedPicture(from, 0, $"{main}/heroine/body_{type}.png", $"story {n} heroine body");
        foreach (var skin in s_storySkin)
            NeedPicture(from, 0, $"{main}/{skin}", $"story {n} skin");
        for (var i = 0; i < t.Wardrobe.GetValueOrDefault("hair"); i++)
            NeedPicture(from, 0, $"{main}/heroine/hair_{i}.png", $"story {n} hair");
        for (var i = 0; i < t.Wardrobe.GetValueOrDefault("dress"); i++)
            NeedPicture(from, 0, $"{main}/heroine/dress_{i}.png", $"story {n} dress");
        // Beads can be drawn by either of two pictures, so one of beads_{i} and beads_under_{i} is
        // enough, and NeedPicture, which tests a single path, does not fit.
        for (var i = 0; i < t.Wardrobe.GetValueOrDefault("beads"); i++)
            if (!_pictures.Contains($"{main}/heroine/beads_{i}.png") && !_pictures.Contains($"{main}/heroine/beads_under_{i}.png"))
                Report(from, 0, $"story {n} beads {i}: neither heroine/beads_{i}.png nor heroine/beads_under_{i}.png is in the art manifest");
        for (var i = 0; i < t.Wardrobe.GetValueOrDefault("other"); i++)
            NeedPicture(from, 0, $"{main}/other{i}.png", $"story {n} other item");
    }

    private void CheckDateEntry(int n, string name)
    {
        var entry = $"Stories/Story{n}/Entries/{name}";
        foreach (var text in new[] { "title.txt", "description.txt" })
        {
            // Title and description are read separately, so when one is missing the other and the
            // cover are still checked.
            var lines = Lines($"{entry}/{text}");
            if (lines == null) continue;
            if (lines.Count != 1) Report($"{entry}/{text}", 0, "one line of 13 texts expected");
            for (var i = 0; i < lines.Count; i++)
            {
                var c = Cells(lines[i]);
                CheckCellCount($"{entry}/{text}", i + 1, c, Languages);
                CheckTexts($"{entry}/{text}", i + 1, c, 0, Path.GetFileNameWithoutExtension(text));
            }
        }
        NeedPicture("art-manifest.json", 0, $"{entry}/cover.jpg", $"date {name} cover");
    }
}
