using System.Globalization;
using Storyloom.ContentHost;

namespace Core;

/// <summary>
/// The fixed texts that name a story's bundles, tables and asset paths, and the checks a name passes before it
/// becomes one: a bundle name goes into a file path and a URL, an asset path into a bundle lookup.
/// </summary>
public static class StoryNames
{
    /// <summary>Also the art folder of the gallery bundle.</summary>
    public const string BundlePrefix = "story";
    public const string StoryBundleSuffix = "_main";
    public const string GalleryBundleSuffix = "_gallery";
    /// <summary>The separator inside choice entries too.</summary>
    public const string Separator = CloudKeys.ChoiceSeparator;
    /// <summary>Library entry bundle: story number, entry name.</summary>
    public const string EntryBundleFormat = "story{0}_{1}_entry";

    /// <summary>Also the start of the audio manager's story sound paths.</summary>
    public const string AssetPrefix = "assets/stories/story";
    public const string MainPart = "/main/";
    public const string SeasonPart = "/season";
    public const string EpisodePart = "/episode";
    public const string DatePart = "/dates/";
    public const string ArtPart = "/gallery/story/";

    public const string CharactersTable = "characters.txt";
    public const string QuestObjectsTable = "questobjects.txt";
    public const string HairsTable = "hair.txt";
    public const string DressTable = "dress.txt";
    public const string BeadsTable = "beads.txt";
    public const string OtherTable = "other.txt";
    public const string TypeTableFormat = "type{0}.txt";

    /// <summary>A story's resources: the data asset and the loading picture sit below this prefix and the number.</summary>
    public const string ResourceFolderPrefix = LoaderHistoryLibrary.StoryResourcePrefix;

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string StoryBundle(int story) => BundlePrefix + Dec(story) + StoryBundleSuffix;

    public static string EpisodeBundle(int story, int season, int episode) =>
        BundlePrefix + Dec(story) + Separator + Dec(season) + Separator + Dec(episode);

    public static string DateBundle(int story, string entryName) => BundlePrefix + Dec(story) + Separator + entryName;

    public static string GalleryBundle(int story) => BundlePrefix + Dec(story) + GalleryBundleSuffix;

    public static string EntryBundle(int story, string entryName) =>
        string.Format(CultureInfo.InvariantCulture, EntryBundleFormat, story, entryName);

    /// <summary>A table of the story bundle by its file name.</summary>
    public static string MainTable(int story, string table) => AssetPrefix + Dec(story) + MainPart + table;

    public static string TypeTable(int story, int type) =>
        MainTable(story, string.Format(CultureInfo.InvariantCulture, TypeTableFormat, type));

    /// <summary>
    /// A bundle name made from content (a story number and an entry name) is used only when it is a plain bundle
    /// name: lower-case letters, digits, '_' and '-'. Anything else could change the file or URL it becomes.
    /// </summary>
    public static bool IsUsableBundleName(string? name) => ContentNames.IsValidBundleName(name);

    /// <summary>
    /// An entry name taken into a bundle name, an asset folder or a cloud key: letters, digits, '_' and '-' only,
    /// at most 40 characters.
    /// </summary>
    public static bool IsUsableEntryName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 40)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// An asset name asked for by the story player or the gallery: a relative path below the bundle folder it is
    /// joined to, with no empty, "." or ".." segment, no backslash, colon or control character.
    /// </summary>
    public static bool IsUsableAssetName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (char.IsControl(c) || c is '\\' or ':' or '%' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }

        foreach (var segment in name.TrimStart('/').Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length != segment.Length)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Joins a folder path and an asset name with one '/' between them.</summary>
    public static string Join(string folder, string name) => folder.TrimEnd('/') + "/" + name.TrimStart('/');

    /// <summary>A date entry's asset folder: its first character upper case, the rest lower case.</summary>
    public static string DateFolder(string entryName) =>
        entryName.Length == 0 ? entryName : char.ToUpperInvariant(entryName[0]) + entryName[1..].ToLowerInvariant();
}
