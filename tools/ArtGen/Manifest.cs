/*
 * Turns the JSON art manifest into checked entries for the generator. Load reads the text and
 * Parse walks the "pictures", "sounds" and "videos" arrays, passing one problem list and one set
 * of seen paths through all three. Entries does the checks common to every array, while ReadList
 * and ReadVideos add those for kind, extension and size. Problems are gathered rather than thrown
 * one at a time, and a Manifest is built only if there are none. Kind-specific fields stay as raw
 * JSON and are read later through the ArtEntry accessors.
 */
using System.Text.Json;

namespace Storyloom.ArtGen;

/// <summary>A manifest that cannot be used; lists every problem found so an author fixes them in one pass.</summary>
public sealed class ManifestException(IReadOnlyList<string> problems)
    : Exception("art manifest is invalid:\n  " + string.Join("\n  ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>One picture or sound to make, with the kind-specific fields read on demand.</summary>
public sealed class ArtEntry(JsonElement json, string path, string kind, int width, int height, bool isSound, bool isVideo = false)
{
    /// <summary>
    /// Must stay readable for the entry's whole life, since the accessors query it on demand.
    /// Generator.ContentKey also hashes out duplicates from its raw fields, so any field added to
    /// an entry makes it a separate drawing.
    /// </summary>
    public JsonElement Json { get; } = json;
    public string Path { get; } = path;
    public string Kind { get; } = kind;
    /// <summary>
    /// Width and Height are 0 for sounds; pictures and videos have passed a range check in pixels.
    /// </summary>
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool IsSound { get; } = isSound;
    public bool IsVideo { get; } = isVideo;

    /// <summary>Pictures saved as PNG keep their alpha; JPEG ones are drawn opaque.</summary>
    public bool IsPng => Path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The fallback covers a missing field or one of another type, not an empty string: "time": ""
    /// gives "", which then fails the check against Times.
    /// </summary>
    public string Str(string name, string fallback = "") =>
        Json.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    /// <summary>
    /// Fractions and numbers beyond 32 bits also give the fallback, so 1.5 reads as if the field
    /// were absent.
    /// </summary>
    public int Int(string name, int fallback = 0) =>
        Json.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    /// <summary>
    /// Only a JSON true counts; the string "true" and the number 1 read as false.
    /// </summary>
    public bool Bool(string name) =>
        Json.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// False, 0 and "" count as present; only a missing field or an explicit null does not.
    /// </summary>
    public bool Has(string name) => Json.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Elements that are not strings are dropped silently, so the result can be shorter than the
    /// array and indexes may shift.
    /// </summary>
    public IReadOnlyList<string> List(string name) =>
        Json.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToList()
            : [];

    public override string ToString() => $"{Kind} {Path}";
}

public sealed class Manifest
{
    /// <summary>
    /// Each kind here needs a drawer in Registry, or the entry passes validation and then fails
    /// when drawn. A kind with no arm in DefaultSize gets 256x256.
    /// </summary>
    public static readonly string[] PictureKinds =
        ["background", "heroine", "character", "cover", "title", "loading", "gallery", "banner", "dateart", "scene",
         "item", "hidden", "ring", "icon", "ui", "effect", "piece"];
    /// <summary>
    /// Generator.Render sends "music" to one synth and whatever else is listed here to the other.
    /// </summary>
    public static readonly string[] SoundKinds = ["music", "sfx"];
    public static readonly string[] VideoKinds = ["clockwork", "beacon"];
    /// <summary>
    /// Has to be a constant because Generator.RemoveDropped uses it in a pattern, and lower case
    /// because it is matched there against a lower-cased extension.
    /// </summary>
    public const string VideoExtension = ".video";
    /// <summary>
    /// With the frame limit this caps a video at 720 x 720 x 120, about 62 million pixels drawn.
    /// </summary>
    private const int MaxVideoSide = 720;
    private const int MaxVideoFrames = 120;
    public static readonly string[] Settings =
        ["harbour", "attic", "street", "ballroom", "garden", "bedroom", "cafe", "lighthouse", "rooftop", "study",
         "library", "beach", "hall", "kitchen", "forest", "stage"];
    public static readonly string[] Times = ["day", "dusk", "night"];
    private const int MaxSide = 4096;

    public IReadOnlyList<ArtEntry> Pictures { get; }
    public IReadOnlyList<ArtEntry> Sounds { get; }
    /// <summary>Sample videos, drawn as frame sequences (kept small: the art step runs on every fresh build).</summary>
    public IReadOnlyList<ArtEntry> Videos { get; }
    /// <summary>
    /// A lazy sequence in the order pictures, sounds, videos, walked afresh on each use.
    /// </summary>
    public IEnumerable<ArtEntry> All => Pictures.Concat(Sounds).Concat(Videos);

    /// <summary>
    /// Private so that Parse, which refuses any problem, is the way to get an instance.
    /// </summary>
    private Manifest(IReadOnlyList<ArtEntry> pictures, IReadOnlyList<ArtEntry> sounds, IReadOnlyList<ArtEntry> videos)
    {
        Pictures = pictures;
        Sounds = sounds;
        Videos = videos;
    }

    public static Manifest Load(string file)
    {
        if (!File.Exists(file)) throw new ManifestException([$"{file}: not found"]);
        return Parse(File.ReadAllText(file));
    }

    public static Manifest Parse(string text)
    {
        JsonDocument doc;
        // Authors may leave comments and trailing commas in the file. A syntax error is rethrown
        // as a ManifestException, so callers handle one type for bad content.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ManifestException([$"not valid JSON: {e.Message}"]); }
        var root = doc.RootElement;
        var problems = new List<string>();
        if (root.ValueKind != JsonValueKind.Object) throw new ManifestException(["the manifest must be a JSON object with \"pictures\" and \"sounds\""]);
        // Shared by all three arrays and blind to case, because "a/B.png" and "a/b.png" are one
        // file on some systems.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var pictures = ReadList(root, "pictures", false, problems, seen);
        var sounds = ReadList(root, "sounds", true, problems, seen);
        var videos = ReadVideos(root, problems, seen);
        if (problems.Count > 0) throw new ManifestException(problems);
        return new Manifest(pictures, sounds, videos);
    }

    private static List<ArtEntry> ReadList(JsonElement root, string name, bool sounds, List<string> problems, HashSet<string> seen)
    {
        var list = new List<ArtEntry>();
        foreach (var (e, at, path, kind, before) in Entries(root, name, problems, seen))
        {
            var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
            if (sounds ? ext != ".wav" : ext is not (".png" or ".jpg" or ".jpeg"))
                problems.Add($"{at}: extension \"{ext}\" is not {(sounds ? ".wav" : ".png, .jpg or .jpeg")}");
            if (!(sounds ? SoundKinds : PictureKinds).Contains(kind))
                problems.Add($"{at}: unknown kind \"{kind}\" (known: {string.Join(", ", sounds ? SoundKinds : PictureKinds)})");
            int w = 0, h = 0;
            if (!sounds)
            {
                (w, h) = DefaultSize(kind);
                // Optional for pictures: without it the kind's default size stands.
                if (e.TryGetProperty("size", out var s))
                {
                    if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 2
                        || !s[0].TryGetInt32(out w) || !s[1].TryGetInt32(out h) || w < 1 || h < 1 || w > MaxSide || h > MaxSide)
                        problems.Add($"{at}: \"size\" must be [width, height], each 1..{MaxSide}");
                }
            }
            // Clone detaches the element from the parsed document, so the entry does not depend on
            // that document's lifetime.
            var entry = new ArtEntry(e.Clone(), path, kind, w, h, sounds);
            if (kind == "background")
            {
                if (!Settings.Contains(entry.Str("setting"))) problems.Add($"{at}: unknown setting \"{entry.Str("setting")}\"");
                if (!Times.Contains(entry.Str("time", "dusk"))) problems.Add($"{at}: unknown time \"{entry.Str("time")}\"");
            }
            // A missing length passes as 24, while an explicit 0 is rejected.
            if (kind == "music" && entry.Int("seconds", 24) is < 1 or > 300)
                problems.Add($"{at}: \"seconds\" must be 1..300");
            // Any problem added since the snapshot, including a bad path found in Entries, keeps
            // the entry out.
            if (problems.Count == before) list.Add(entry);
        }
        return list;
    }

    private static List<ArtEntry> ReadVideos(JsonElement root, List<string> problems, HashSet<string> seen)
    {
        var list = new List<ArtEntry>();
        foreach (var (e, at, path, kind, before) in Entries(root, "videos", problems, seen))
        {
            if (!path.EndsWith(VideoExtension, StringComparison.OrdinalIgnoreCase)) problems.Add($"{at}: a video's extension is {VideoExtension}");
            if (!VideoKinds.Contains(kind)) problems.Add($"{at}: unknown kind \"{kind}\" (known: {string.Join(", ", VideoKinds)})");
            int w = 0, h = 0;
            // Unlike pictures, videos have no default size, so leaving it out is a problem too.
            if (!e.TryGetProperty("size", out var s) || s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 2
                || !s[0].TryGetInt32(out w) || !s[1].TryGetInt32(out h) || w < 16 || h < 16 || w > MaxVideoSide || h > MaxVideoSide)
                problems.Add($"{at}: \"size\" must be [width, height], each 16..{MaxVideoSide}");
            var entry = new ArtEntry(e.Clone(), path, kind, w, h, false, isVideo: true);
            // No fallback is given, so a missing fps or frames reads as 0 and fails the range;
            // both are in effect required.
            if (entry.Int("fps") is < 1 or > 30) problems.Add($"{at}: \"fps\" must be 1..30");
            if (entry.Int("frames") is < 1 or > MaxVideoFrames) problems.Add($"{at}: \"frames\" must be 1..{MaxVideoFrames}");
            if (problems.Count == before) list.Add(entry);
        }
        return list;
    }

    /// <summary>
    /// The entries of the array <paramref name="name"/> with a usable path and their kind; what is wrong with an entry's
    /// shape, path or repetition goes to <paramref name="problems"/>. <c>before</c> is the problem count before the
    /// entry's own checks, so a caller keeps the entry only when its checks added none.
    /// </summary>
    private static IEnumerable<(JsonElement Entry, string At, string Path, string Kind, int Before)> Entries(
        JsonElement root, string name, List<string> problems, HashSet<string> seen)
    {
        // A missing array is allowed and yields nothing, so "{}" parses to an empty manifest.
        if (!root.TryGetProperty(name, out var arr)) yield break;
        if (arr.ValueKind != JsonValueKind.Array) { problems.Add($"\"{name}\" must be an array"); yield break; }
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            // Counts rejected entries too, so the index matches the position in the file; with the
            // path added a label reads "pictures[3] (ui/a.png)".
            var at = $"{name}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) { problems.Add($"{at}: an entry must be an object"); continue; }
            var path = e.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
            var kind = e.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
            if (path.Length == 0) { problems.Add($"{at}: missing \"path\""); continue; }
            at += $" ({path})";
            // Relies on lazy iteration: the caller finishes checking one entry before the next
            // snapshot is taken. Collecting the sequence into a list first would blame later
            // entries for earlier ones' problems.
            var before = problems.Count;
            if (PathProblem(path) is { } pp) problems.Add($"{at}: {pp}");
            else if (!seen.Add(path)) problems.Add($"{at}: the same path is listed twice");
            // An entry with a bad path or an empty kind is still handed on, so its other mistakes
            // are reported in the same pass.
            yield return (e, at, path, kind, before);
        }
    }

    /// <summary>Paths come from a file anyone can edit: they must stay inside the assets folder.</summary>
    public static string? PathProblem(string path)
    {
        if (path.Contains('\\', StringComparison.Ordinal)) return "use '/' in paths";
        // The drive-letter test is separate because "C:x" does not count as rooted on every
        // platform.
        if (path.StartsWith('/') || System.IO.Path.IsPathRooted(path) || (path.Length > 1 && path[1] == ':')) return "the path must be relative to assets/";
        foreach (var seg in path.Split('/'))
        {
            // Splitting makes "a//b.png" and a trailing slash show up as empty segments.
            if (seg.Length == 0 || seg == "." || seg == "..") return "the path must not contain empty, '.' or '..' segments";
            if (seg.Any(c => c < 32 || c is '*' or '?' or '"' or '<' or '>' or '|' or ':')) return "the path contains a character not allowed in file names";
        }
        // The first name equals Generator.StampName, so the two must change together.
        if (path.Equals(".generated", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return "the path would overwrite a content file";
        return null;
    }

    /// <summary>
    /// Width first, then height; "icon", "ui" and "piece" take the last arm.
    /// </summary>
    private static (int, int) DefaultSize(string kind) => kind switch
    {
        "background" or "gallery" or "scene" or "hidden" => (1440, 2560),
        "heroine" or "character" => (1000, 1400),
        "cover" => (720, 1080),
        "loading" => (1440, 2560),
        "title" => (1300, 420),
        "banner" => (1440, 810),
        "dateart" => (1080, 1440),
        "ring" => (1280, 1280),
        "item" or "effect" => (512, 512),
        _ => (256, 256),
    };
}
