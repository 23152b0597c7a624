/*
 * Collects the faults of a story pack in one problem list, in a single pass started by Run. RunAll
 * sets the order: the manifest check goes first because it fills the sets of listed pictures,
 * sounds and videos that the script checks rely on, then the catalogue check returns one cell
 * array per line. A story has no number of its own; its 1-based catalogue line is its number, and
 * that number names its folders. The small readers in between (Lines, Cells, Int, CheckTexts) turn
 * files into lines and ';' cells. Faults go through Report instead of being thrown, so one bad
 * file does not hide the next.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Storyloom.Game.Tests.Pack;

/// <summary>
/// Reads the content sources under an assets folder on its own (no game code) and reports every problem it finds
/// as "file:line: what", paths relative to the assets folder, line numbers 1-based (0 when the file as a whole is at
/// fault). One run reports everything, so an author fixes a pack in one pass.
/// </summary>
public sealed partial class PackCheck
{
    /// <summary>
    /// Number of text columns in a row of texts. Language numbers in messages are 1-based, while
    /// the cells are counted from 0; English is the second column, index 1.
    /// </summary>
    public const int Languages = 13;
    /// <summary>
    /// A script line is ten leading cells followed by the language texts, 10 + 13 = 23 in all. The
    /// text of language n therefore sits in cell 9 + n: language 5 is cell 14.
    /// </summary>
    private const int ScriptFields = 10 + Languages;

    private static readonly string[] s_choiceKinds = ["question", "items", "other", "dress", "hair", "beads", "makeup"];
    private static readonly string[] s_conditionKinds = ["", "dress", "hair", "beads", "other", "items", "Type", "stat", "relation"];
    private static readonly string[] s_positions = ["", "left", "right", "center", "view"];
    private static readonly string[] s_backgroundKinds = ["loop", "once", "other"];
    private static readonly string[] s_operators = ["=", "<=", ">=", "<", ">"];
    private static readonly string[] s_eventKinds = ["Info", "Rubies", "Pearls", "Stuff", "Date", "Fictitious"];
    private static readonly string[] s_months = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];
    private static readonly string[] s_commands =
        ["C", "if", "outfit", "saveoutfit", "minigame", "scene", "quest", "wardrobe", "death", "end", "feedback", "hint", "codeword", "playername"];

    /// <summary>
    /// Maps a manifest kind to the extra properties an entry of that kind must carry. The values
    /// are tested for presence only, except setting and time of a background. A new kind counts as
    /// a picture kind unless CheckManifestEntry also names it beside music and sfx.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_manifestFields = new()
    {
        ["background"] = ["setting", "time"],
        ["heroine"] = ["story", "layer"],
        ["character"] = ["story", "name", "layer"],
        ["cover"] = ["story", "title"],
        ["title"] = ["story", "title"],
        ["loading"] = ["story", "title"],
        ["gallery"] = ["story", "subject"],
        ["banner"] = ["subject"],
        ["dateart"] = ["story", "subject"],
        ["scene"] = ["story", "subject"],
        ["item"] = ["name"],
        ["hidden"] = ["story"],
        ["ring"] = ["story"],
        ["icon"] = ["name"],
        ["ui"] = ["element"],
        ["effect"] = ["name"],
        ["piece"] = ["name"],
        ["music"] = ["mood", "seconds"],
        ["sfx"] = ["name"],
    };

    /// <summary>
    /// The values a background entry may give as "setting"; the comparison is exact, case included.
    /// </summary>
    private static readonly string[] s_settings =
        ["harbour", "attic", "street", "ballroom", "garden", "bedroom", "cafe", "lighthouse", "rooftop", "study", "library", "beach", "hall", "kitchen", "forest", "stage"];

    private readonly string _root;
    private readonly List<string> _problems = [];
    /// <summary>
    /// Holds the paths of listed videos too, so a path given both as a picture and as a video is
    /// reported as listed twice. Ordinal comparison makes paths case-sensitive even where the disk
    /// is not.
    /// </summary>
    private readonly HashSet<string> _pictures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _sounds = new(StringComparer.Ordinal);
    // Video number -> the story folders that hold it (from the manifest and from the disk).
    private readonly SortedDictionary<int, SortedSet<int>> _videos = new();

    /// <summary>
    /// An instance carries the state of a single run, so two calls of Run share no sets and no
    /// problems.
    /// </summary>
    private PackCheck(string assetsRoot) => _root = assetsRoot;

    /// <summary>Checks the pack under <paramref name="assetsRoot"/> and returns every problem found.</summary>
    public static IReadOnlyList<string> Run(string assetsRoot)
    {
        var check = new PackCheck(assetsRoot);
        check.RunAll();
        return check._problems;
    }

    private void Report(string file, int line, string what) => _problems.Add($"{file}:{line}: {what}");

    private void RunAll()
    {
        // Must come first: a picture, sound or video looked up before this call would count as not
        // listed.
        CheckManifest();
        var catalogue = CheckCatalogue();
        for (var n = 1; n <= catalogue.Count; n++)
            CheckStory(n, catalogue);
        CheckNoExtraStories(catalogue.Count);
        CheckLocalisation();
        CheckDescriptions(catalogue.Count);
        CheckGameEvents(catalogue);
        CheckNotifications();
        CheckRemote("Remote/remote.txt");
        CheckRemote("Remote/remote_test.txt");
        CheckDataAssets();
        CheckLayoutMigration(catalogue);
        // Works on raw bytes, because reading through Lines hides what it looks for: the decoder
        // there drops a byte-order mark and replaces invalid bytes.
        CheckEveryTextFile();
    }

    // ---------------------------------------------------------------------------------------------- reading

    private string Full(string rel) => Path.Combine(_root, rel.Replace('/', Path.DirectorySeparatorChar));

    private bool Exists(string rel) => File.Exists(Full(rel));

    /// <summary>The file's lines without the empty piece after its final line feed; null (reported) when missing.</summary>
    private List<string>? Lines(string rel, bool required = true)
    {
        if (!Exists(rel))
        {
            // An optional file gives null without a report, so a caller has to handle null in both
            // cases.
            if (required) Report(rel, 0, "file is missing");
            return null;
        }
        // Decodes leniently: an invalid byte becomes a replacement character instead of an
        // exception, and the rest of the file can still be checked. CheckEveryTextFile reports the
        // encoding itself.
        var text = File.ReadAllText(Full(rel), new UTF8Encoding(false, false));
        // Splits at line feeds only, so a carriage return stays at the end of the last cell.
        var lines = text.Split('\n').ToList();
        // Removes one empty piece at most. "a\nb\n" gives two lines, but "a\n\n" keeps its blank
        // second line, which then fails the cell count. An empty file gives no lines at all.
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    /// <summary>
    /// There is no quoting or escaping, so a ';' inside a text shifts the cells after it. An empty
    /// line gives one empty cell, not none.
    /// </summary>
    private static string[] Cells(string line) => line.Split(';');

    /// <summary>
    /// Accepts a leading sign but no spaces, so callers trim first. Text too large for an int
    /// counts as no number.
    /// </summary>
    private static bool IsInt(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Trims, then throws on anything that is not an int; test doubtful text with IsInt first.
    /// </summary>
    private static int Int(string s) => int.Parse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// An empty string splits into one empty piece and is therefore no list; "2, 5" is one, since
    /// each piece is trimmed.
    /// </summary>
    private static bool IsIntList(string s) => s.Split(',').All(p => IsInt(p.Trim()));

    /// <summary>
    /// Parses while it is enumerated, so a bad piece throws in the caller's loop and not at this
    /// call. IsIntList is the test to make before it.
    /// </summary>
    private static IEnumerable<int> IntList(string s) => s.Split(',').Select(Int);

    /// <summary>Cells <paramref name="from"/> to from + 12 must all hold text.</summary>
    private void CheckTexts(string file, int line, string[] cells, int from, string what)
    {
        // A short line gets a single report and stops here, since the loops below would read past
        // its end. With from = 10 the line needs 23 cells; surplus cells are left to
        // CheckCellCount.
        if (cells.Length < from + Languages)
        {
            Report(file, line, $"{what}: {Languages} language texts expected from cell {from}, the line has {cells.Length} cells");
            return;
        }
        for (var l = 0; l < Languages; l++)
            if (cells[from + l].Trim().Length == 0)
                Report(file, line, $"{what}: text in language {l + 1} is empty");
        // A sentence left in English in another column is a forgotten translation; short texts (names, "OK") may
        // rightly be the same everywhere.
        var english = cells[from + 1].Trim();
        // An empty or short English text never reaches the comparison. "Hello, and welcome to the
        // harbour" has 33 characters, so the same words in cell from + 6 are reported as language
        // 7. The match is exact after trimming; a copy that differs by one letter passes.
        if (english.Length >= UntranslatedLength)
            for (var l = 0; l < Languages; l++)
                if (l != 1 && cells[from + l].Trim() == english)
                    Report(file, line, $"{what}: language {l + 1} repeats the English text (not translated?)");
    }

    /// <summary>
    /// Shortest trimmed English text, in characters, for which an identical text in another column
    /// is reported.
    /// </summary>
    private const int UntranslatedLength = 24;

    /// <summary>
    /// Reports and goes on, so a short line can also be reported by CheckTexts. The catalogue line
    /// "Tale;a;b" gives both "14 cells expected, found 3" and the message about its missing titles.
    /// </summary>
    private void CheckCellCount(string file, int line, string[] cells, int expected)
    {
        if (cells.Length != expected)
            Report(file, line, $"{expected} cells expected, found {cells.Length}");
    }

    /// <summary>Every text file is UTF-8 without a byte-order mark, with LF line ends and a final line feed.</summary>
    private void CheckEveryTextFile()
    {
        // Enumerating a missing folder would throw; for a missing pack the reports of missing
        // files already say enough.
        if (!Directory.Exists(_root)) return;
        // The file system promises no order, so sorting keeps the problem list the same from run
        // to run and machine to machine.
        foreach (var path in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(path);
            if (ext is not (".txt" or ".json" or ".md")) continue;
            var rel = Path.GetRelativePath(_root, path).Replace(Path.DirectorySeparatorChar, '/');
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
                Report(rel, 1, "starts with a byte-order mark");
            try
            {
                // The second argument makes the decoder throw on invalid bytes. The decoded text
                // itself is not needed.
                _ = new UTF8Encoding(false, true).GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                Report(rel, 0, "is not valid UTF-8");
                continue;
            }
            var line = 1;
            // Counting on bytes is sound in UTF-8, because the bytes of '\n' and '\r' do not occur
            // inside a longer character. The loop stops at the first carriage return, so a file
            // saved with CRLF gives one report and not one per line.
            for (var i = 0; i < bytes.Length; i++)
            {
                if (bytes[i] == '\r')
                {
                    Report(rel, line, "carriage return in line end (LF only)");
                    break;
                }
                if (bytes[i] == '\n') line++;
            }
            if (bytes.Length > 0 && bytes[^1] != '\n')
                Report(rel, line, "no line feed at the end of the file");
        }
    }

    // ---------------------------------------------------------------------------------------------- manifest

    private void CheckManifest()
    {
        const string file = "art-manifest.json";
        if (!Exists(file))
        {
            Report(file, 0, "file is missing");
            return;
        }
        var text = File.ReadAllText(Full(file));
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, the problem list from 1.
            Report(file, (int)(e.LineNumber ?? 0) + 1, $"not valid JSON: {e.Message}");
            return;
        }
        using (doc)
        {
            // JsonElement does not tell its line, so the lines are found in the raw text and
            // handed out one per entry. The numbers fit only while the file keeps the order in
            // which the sections are read below: pictures, sounds, videos.
            var lineOf = new Queue<int>(ManifestLines(text));
            // The marker file .generated says that the art has been made. Without it a listed path
            // may be absent from the disk.
            var generated = Exists(".generated");
            foreach (var (section, isSound) in new[] { ("pictures", false), ("sounds", true) })
            {
                if (!doc.RootElement.TryGetProperty(section, out var list) || list.ValueKind != JsonValueKind.Array)
                {
                    Report(file, 1, $"no \"{section}\" array");
                    continue;
                }
                foreach (var entry in list.EnumerateArray())
                    CheckManifestEntry(file, entry, isSound, lineOf, generated);
            }
            // The videos section is optional, unlike the two above, so its absence is no problem.
            if (doc.RootElement.TryGetProperty("videos", out var videos))
            {
                if (videos.ValueKind != JsonValueKind.Array) Report(file, 1, "\"videos\" is not an array");
                else
                    foreach (var entry in videos.EnumerateArray())
                        CheckManifestVideo(file, entry, lineOf, generated);
            }
        }
        // Files on disk are added after the manifest's entries and before the number check, which
        // needs both sources to see a clash.
        CollectVideoFiles();
        CheckVideoNumbers();
    }

    /// <summary>
    /// The number is the whole file name, without leading zeros: 0.video and 12.video match,
    /// 03.video does not. Story numbers start at 1.
    /// </summary>
    [GeneratedRegex("^Stories/Story([1-9][0-9]*)/Videos/(0|[1-9][0-9]*)\\.video$")]
    private static partial Regex VideoPath();

    /// <summary>Story and number of a video path (Stories/StoryN/Videos/M.video), or null.</summary>
    private static (int Story, int Number)? VideoOf(string path)
    {
        // The pattern admits any count of digits, so TryParse turns down numbers beyond int, and
        // such a path is treated as misnamed instead of throwing.
        var m = VideoPath().Match(path);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var story)
            && int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? (story, number) : null;
    }

    /// <summary>
    /// A video both listed and on disk is added twice for the same story; the set keeps it once, so
    /// it does not look like a clash.
    /// </summary>
    private void AddVideo(int story, int number)
    {
        if (!_videos.TryGetValue(number, out var stories)) _videos[number] = stories = [];
        stories.Add(story);
    }

    private bool HasVideo(int story, int number) => _videos.TryGetValue(number, out var s) && s.Contains(story);

    private void CheckManifestVideo(string file, JsonElement entry, Queue<int> lineOf, bool generated)
    {
        var path = entry.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
        // A line is taken only for an entry that has a path, as ManifestLines found none for the
        // others. Taking one regardless would shift the lines of the entries that follow.
        var line = entry.TryGetProperty("path", out _) && lineOf.Count > 0 ? lineOf.Dequeue() : 1;
        if (!_pictures.Add(path)) Report(file, line, $"{path} is listed twice");
        if (VideoOf(path) is not { } video)
        {
            Report(file, line, $"{path}: a video is Stories/StoryN/Videos/<number>.video (the game finds it by number)");
            return;
        }
        var kind = entry.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() ?? "" : "";
        if (kind is not ("clockwork" or "beacon")) Report(file, line, $"{path}: unknown video kind \"{kind}\"");
        foreach (var f in new[] { "size", "fps", "frames" })
            if (!entry.TryGetProperty(f, out _)) Report(file, line, $"{path}: a video needs \"{f}\"");
        if (generated && !Exists(path)) Report(file, line, $"{path} is not on disk although the art was generated");
        // Reached even when kind or size data were reported, so a script line that plays the video
        // does not add a second problem for the same entry.
        AddVideo(video.Story, video.Number);
    }

    /// <summary>Videos an author placed by hand (an MP4 or WebM renamed to its number) count as well.</summary>
    private void CollectVideoFiles()
    {
        var stories = Full("Stories");
        if (!Directory.Exists(stories)) return;
        // Finds Videos folders at any depth. One in the wrong place, such as under a season, is
        // caught because its files do not match the video path.
        foreach (var folder in Directory.GetDirectories(stories, "Videos", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            foreach (var f in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(_root, f).Replace(Path.DirectorySeparatorChar, '/');
                // Notes in Markdown and dot files may lie beside the videos without being taken
                // for misnamed ones.
                if (rel.EndsWith(".md", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(f).StartsWith('.')) continue;
                if (VideoOf(rel) is { } video) AddVideo(video.Story, video.Number);
                else Report(rel, 0, "a video is Stories/StoryN/Videos/<number>.video (the game finds it by number and one extension)");
            }
    }

    /// <summary>Videos are stored and fetched by number alone, so one number cannot belong to two stories.</summary>
    private void CheckVideoNumbers()
    {
        // The report is placed at the highest story and names the lowest. If stories 1, 2 and 5
        // share a number, one problem names 5 and 1.
        foreach (var (number, stories) in _videos)
            if (stories.Count > 1)
                Report($"Stories/Story{stories.Max}/Videos/{number}.video", 0,
                    $"video {number} is also Stories/Story{stories.Min}/Videos/{number}.video: video paths name no story, so two stories cannot share a number");
    }

    /// <summary>Line of each "path" value in document order, so entries are reported where they are written.</summary>
    private static IEnumerable<int> ManifestLines(string text)
    {
        // Two paths on one line yield that line twice, which keeps the count equal to the number
        // of entries.
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
            foreach (Match _ in PathValue().Matches(lines[i]))
                yield return i + 1;
    }

    /// <summary>
    /// Matches within a single line, so the key and its value have to stand on the same one.
    /// </summary>
    [GeneratedRegex("\"path\"\\s*:\\s*\"([^\"]*)\"")]
    private static partial Regex PathValue();

    private void CheckManifestEntry(string file, JsonElement entry, bool isSound, Queue<int> lineOf, bool generated)
    {
        var path = entry.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
        var line = entry.TryGetProperty("path", out _) && lineOf.Count > 0 ? lineOf.Dequeue() : 1;
        if (path.Length == 0)
        {
            Report(file, line, "entry without a path");
            return;
        }
        // Duplicates are sought within a list. A path present in both lists is caught by its
        // extension instead.
        var set = isSound ? _sounds : _pictures;
        if (!set.Add(path)) Report(file, line, $"{path} is listed twice");
        if (path.Contains("..", StringComparison.Ordinal) || path.StartsWith('/') || path.Contains('\\', StringComparison.Ordinal))
            Report(file, line, $"{path} is not a plain relative path");
        var ext = Path.GetExtension(path);
        if (isSound ? ext != ".wav" : ext is not (".png" or ".jpg"))
            Report(file, line, $"{path}: extension {ext} is not {(isSound ? ".wav" : ".png or .jpg")}");
        var kind = entry.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() ?? "" : "";
        // A known kind in the wrong list is reported like an unknown one, for example music among
        // the pictures. The method returns here because the required fields depend on the kind.
        if (!s_manifestFields.TryGetValue(kind, out var fields) || (kind is "music" or "sfx") != isSound)
        {
            Report(file, line, $"{path}: unknown {(isSound ? "sound" : "picture")} kind \"{kind}\"");
            return;
        }
        foreach (var f in fields)
            if (!entry.TryGetProperty(f, out _))
                Report(file, line, $"{path}: kind {kind} needs \"{f}\"");
        // Tests the value only if the property exists; its absence was reported by the loop above.
        if (kind == "background" && entry.TryGetProperty("setting", out var s) && !s_settings.Contains(s.GetString()))
            Report(file, line, $"{path}: unknown setting \"{s.GetString()}\"");
        if (kind == "background" && entry.TryGetProperty("time", out var t) && t.GetString() is not ("day" or "dusk" or "night"))
            Report(file, line, $"{path}: unknown time \"{t.GetString()}\"");
        if (entry.TryGetProperty("size", out var size))
        {
            var dims = size.ValueKind == JsonValueKind.Array ? size.EnumerateArray().Select(d => d.TryGetInt32(out var v) ? v : 0).ToArray() : [];
            // Anything but an array gives no dims and fails on the length, which also protects the
            // indexing that follows. The area limit is 1440 x 2560 x 2 = 7,372,800 pixels: 4096 x
            // 1800 just fits, 4096 x 4096 does not.
            if (dims.Length != 2 || dims.Any(d => d <= 0 || d > 4096) || (long)dims[0] * dims[1] > 1440L * 2560 * 2)
                Report(file, line, $"{path}: size must be [w, h], each 1 to 4096, at most twice 1440x2560 in area");
        }
        if (generated && !Exists(path))
            Report(file, line, $"{path} is not on disk although the art was generated");
    }

    // ---------------------------------------------------------------------------------------------- catalogue

    /// <summary>What the game says of a catalogue line that names no story: start-up stops there.</summary>
    public const string StartUpStops = "start-up stops here (every line is one story)";

    private List<string[]> CheckCatalogue()
    {
        const string file = "Resources/Data/Catalogue.txt";
        var result = new List<string[]>();
        var lines = Lines(file);
        // Without a catalogue the count is 0, so no story is checked and each story folder is
        // reported as extra.
        if (lines == null) return result;
        if (lines.Count == 0) Report(file, 0, $"the catalogue names no story: {StartUpStops}");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Count; i++)
        {
            var cells = Cells(lines[i]);
            // Added before any check, so that the index of a line stays its story number even when
            // the line is faulty.
            result.Add(cells);
            if (lines[i].Trim().Length == 0)
            {
                Report(file, i + 1, $"blank line: {StartUpStops}");
                continue;
            }
            CheckCellCount(file, i + 1, cells, 1 + Languages);
            var name = cells[0].Trim();
            // Gives the first fault of a name only. An unfit name is not added to names, so
            // repeating it reports it as unfit again and not as a duplicate.
            if (name.Length == 0) Report(file, i + 1, $"story name is empty: {StartUpStops}");
            else if (!IsSafeKey(name)) Report(file, i + 1, $"story name \"{name}\" cannot be a cloud key");
            else if (!names.Add(name)) Report(file, i + 1, $"story name \"{name}\" is used twice");
            CheckTexts(file, i + 1, cells, 1, "title");
        }
        return result;
    }

    /// <summary>
    /// Spaces and letters of any script pass; "Ta.le" fails on its dot.
    /// </summary>
    private static bool IsSafeKey(string key) =>
        key.Length > 0 && key.All(c => !char.IsControl(c) && c is not ('.' or '#' or '$' or '[' or ']' or '/'));

    private void CheckNoExtraStories(int count)
    {
        foreach (var dir in new[] { "Stories", "Resources/Stories" })
        {
            if (!Directory.Exists(Full(dir))) continue;
            foreach (var sub in Directory.GetDirectories(Full(dir)).Select(Path.GetFileName).Order(StringComparer.Ordinal))
            {
                var m = StoryFolder().Match(sub ?? "");
                // The reverse of the story loop: that finds lines without files, this finds
                // folders without a line. A folder whose name does not fit the pattern, such as
                // Story02, is reported as well.
                if (!m.Success || int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > count)
                    Report($"{dir}/{sub}", 0, $"story folder without a catalogue line (the catalogue names {count} stories)");
            }
        }
    }

    [GeneratedRegex("^Story([1-9][0-9]*)$")]
    private static partial Regex StoryFolder();

    private void CheckDescriptions(int count)
    {
        const string file = "Resources/Text/Descriptions.txt";
        var lines = Lines(file);
        if (lines == null) return;
        // A wrong count does not end the check; the lines that exist are still examined. They hold
        // texts only, with no name in front, so the texts start at cell 0 and a line belongs to a
        // story by its position.
        if (lines.Count != count) Report(file, 0, $"{count} description lines expected (one per story), found {lines.Count}");
        for (var i = 0; i < lines.Count; i++)
        {
            var cells = Cells(lines[i]);
            CheckCellCount(file, i + 1, cells, Languages);
            CheckTexts(file, i + 1, cells, 0, "description");
        }
    }
}
