/*
 * Builds a story's gallery catalogue by joining two sources: the bundle's asset paths say which
 * pictures exist, and the stored snapshot says which are unlocked. LoadArts drives it:
 * CollectArtNames fills the name arrays, then each list builder reads its own array and looks
 * every name up under the gallery node. The names must therefore be collected before any list is
 * built. Each list has one entry per name in the same order, and locked pictures stay in it.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Storyloom.Engine;

namespace Core;

/// <summary>The gallery catalogue: story arts, banners and dating arts, each list absent when the bundle has none.</summary>
public class Arts
{
    public const string BannerFolder = "banners";
    public const string DatingFolder = "dating";
    /// <summary>The art folder is the bundle-name prefix.</summary>
    public const string ArtFolder = StoryNames.BundlePrefix;
    /// <summary>
    /// Folder that must stand between a picture's group folder and its file when the path is deeper
    /// than usual.
    /// </summary>
    public const string GroupMarker = "type";
    public const string Joiner = "_";
    public const string DatePrefix = CloudKeys.DatePrefix;

    /// <summary>Finds each date reached in the stored statuses: group 1 is its number.</summary>
    public static readonly Regex DatesReachedPattern = new("\"" + DatePrefix + @"(\d+)""\s*:", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>
    /// Null until LoadArts runs, and still null afterwards when the bundle has no picture of that
    /// kind, so readers must check before indexing.
    /// </summary>
    public ArtInfo[]? Art;
    public ArtInfo[]? Banners;
    public ArtInfo[]? Dating;
    public string[] artNames = [];
    public string[] bannerNames = [];
    public string[] datingNames = [];

    /// <summary>Sorts the names from an asset list into the three kinds.</summary>
    public void CollectArtNames(IEnumerable<string> assetNames)
    {
        List<string> arts = new(), banners = new(), dating = new();
        foreach (var asset in assetNames)
        {
            var parts = asset.Split('/');
            // The kind is read from part 4 and the file from part 5, so a shorter path cannot name
            // a picture. "a/b/c/d/dating/3_x.png" has exactly six parts and gives the dating name
            // "3_x".
            if (parts.Length < 6)
            {
                continue;
            }

            var folder = parts[4];
            if (folder == ArtFolder || folder == DatingFolder)
            {
                var name = PictureName(parts);
                if (name != null)
                {
                    (folder == ArtFolder ? arts : dating).Add(name);
                }
            }
            else if (folder == BannerFolder)
            {
                var name = Stem(parts[5]);
                // Only the first letter is raised, so "date1" becomes "Date1". The result is also
                // the key that BuildBannerList looks up.
                if (name.StartsWith(DatePrefix, StringComparison.OrdinalIgnoreCase))
                {
                    name = char.ToUpperInvariant(name[0]) + name[1..];
                }

                banners.Add(name);
            }
        }

        artNames = SortByLeadingNumber(arts);
        // Banners keep the order of the asset list; the other two kinds are sorted by number.
        bannerNames = banners.ToArray();
        datingNames = SortByLeadingNumber(dating);
    }

    /// <summary>
    /// Names a picture from its split path, or returns null to leave it out. Six parts give the
    /// file's stem; "a/b/c/d/dating/7/type/2.png" gives "7_2", group first so that sorting goes by
    /// group. Exactly seven parts, or another folder in place of the marker, give null.
    /// </summary>
    private static string? PictureName(string[] parts)
    {
        if (parts.Length > 6)
        {
            return parts.Length > 7 && parts[6] == GroupMarker ? parts[5] + Joiner + Stem(parts[7]) : null;
        }

        return Stem(parts[5]);
    }

    private static string Stem(string file)
    {
        // Cuts at the first dot, not the last: "3_x.v2.png" becomes "3_x".
        var dot = file.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? file : file[..dot];
    }

    /// <summary>Ascending by leading number; names without one go last, in their order.</summary>
    public static string[] SortByLeadingNumber(IEnumerable<string> names) =>
        names.Select((n, i) => (n, i)).OrderBy(x => LeadingNumber(x.n)).ThenBy(x => x.i).Select(x => x.n).ToArray();

    /// <summary>
    /// Names with equal numbers compare as 0, so unlike SortByLeadingNumber this sets no order
    /// between them.
    /// </summary>
    public static int CompareByLeadingNumber(string a, string b) => LeadingNumber(a).CompareTo(LeadingNumber(b));

    /// <summary>The part before the first '_' as a number, or the largest int when it is none.</summary>
    public static int LeadingNumber(string name)
    {
        // "12_3" and "12" both give 12. An empty head ("_x"), a word or a number too large for an
        // int gives int.MaxValue, which sorts last.
        var at = name.IndexOf('_', StringComparison.Ordinal);
        var head = at < 0 ? name : name[..at];
        return int.TryParse(head, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
    }
}

public partial class series_data
{
    /// <summary>Fills the gallery catalogue from the gallery bundle's pictures and the snapshot's unlocks.</summary>
    public IEnumerator LoadArts()
    {
        var bundle = BundleAt(0);
        if (bundle == null)
        {
            Fail("The gallery's content is not loaded.");
            yield break;
        }

        var arts = ArtsObj;
        arts.CollectArtNames(bundle.GetAllAssetNames());
        arts.Art = BuildArtList();
        arts.Banners = BuildBannerList();
        arts.Dating = BuildDatingList();
        Log.Warning("Gallery catalogue loaded");
        // Raised only after all three lists are assigned; the missing-bundle exit above never
        // reaches it.
        game_Data._isDataComplete = true;
        yield return null;
    }

    private CloudPath GalleryNode => game_Data.StoryPath(StoryIndex).Key(CloudKeys.GalleryKey);

    /// <summary>
    /// The trimmed name is also the key used for the snapshot lookups.
    /// </summary>
    private static ArtInfo NewArt(string name) => new() { Name = name.Trim() };

    // A stored reward that is not a whole number still unlocks the picture, with nothing to collect.
    private static void Unlock(ArtInfo art, Storyloom.Cloud.DataSnapshot stored)
    {
        if (!game_Data.TryParseInt(stored.GetRawJsonValue(), out var reward))
        {
            Log.Warning($"Gallery picture {art.Name}: stored reward {stored.GetRawJsonValue()} is not a whole number");
            reward = 0;
        }

        art.Reward = reward;
        art.Cost = 0;
        art.Available = true;
    }

    public ArtInfo[]? BuildArtList()
    {
        var names = ArtsObj.artNames;
        Log.Info($"Gallery arts: {names.Length}");
        if (names.Length == 0)
        {
            return null;
        }

        // Must be set by now if there is any name to look up: its season count and released
        // episodes bound the search.
        var record = progressRecord!;
        var list = new ArtInfo[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var art = list[i] = NewArt(names[i]);
            // Seasons and episodes are searched upwards and the first stored entry wins. The break
            // below leaves only the episode loop; the Available test ends this one.
            for (var s = 1; s <= record.seasonCount && !art.Available; s++)
            {
                // A season with nothing stored is skipped whole, sparing a lookup for each
                // episode.
                if (!game_Data.SnapshotHas(GalleryNode.Key(CloudKeys.SeasonPrefix + s.ToString(CultureInfo.InvariantCulture))))
                {
                    continue;
                }

                // An entry stored for an episode beyond the released ones does not unlock the
                // picture.
                for (var e = 1; e <= ReleasedEpisodes(record, s); e++)
                {
                    if (game_Data.SnapshotAt(GalleryNode.Episode(s, e).Name(art.Name, "picture")) is { } stored)
                    {
                        Unlock(art, stored);
                        break;
                    }
                }
            }

            Log.Info($"{i}: {art}");
        }

        return list;
    }

    public ArtInfo[]? BuildBannerList()
    {
        var names = ArtsObj.bannerNames;
        Log.Info($"Gallery banners: {names.Length}");
        if (names.Length == 0)
        {
            return null;
        }

        var list = new ArtInfo[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var art = list[i] = NewArt(names[i]);
            // Banners belong to no season or episode, so one lookup under the banners node
            // decides.
            if (game_Data.SnapshotAt(GalleryNode.Key(CloudKeys.BannersKey).Name(art.Name, "picture")) is { } stored)
            {
                Unlock(art, stored);
            }

            Log.Info($"{i}: {art}");
        }

        return list;
    }

    public ArtInfo[]? BuildDatingList()
    {
        var names = ArtsObj.datingNames;
        Log.Info($"Gallery dating arts: {names.Length}");
        if (names.Length == 0)
        {
            return null;
        }

        var dates = ReadMaxDatingNumber();
        var datingNode = game_Data.SnapshotAt(GalleryNode.Key(CloudKeys.DatingArtsKey));
        var list = new ArtInfo[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var art = list[i] = NewArt(names[i]);
            // Without a dating node every picture stays locked. The loop does not stop at a hit,
            // so with rewards 10 under date 1 and 5 under date 3 the picture ends with 5.
            for (var d = 1; d <= dates && datingNode != null; d++)
            {
                // Date entries are named in lower case by the content and "Date1" by older writers: either counts.
                var dateName = Arts.DatePrefix + d.ToString(CultureInfo.InvariantCulture);
                var date = datingNode.Children.FirstOrDefault(c => string.Equals(c.Key, dateName, StringComparison.OrdinalIgnoreCase));
                if (date != null && date.Child(art.Name) is { Exists: true } stored)
                {
                    Unlock(art, stored);
                }
            }

            Log.Info($"{i}: {art}");
        }

        return list;
    }

    /// <summary>The highest date number reached, from the stored date statuses; 0 when none.</summary>
    public int ReadMaxDatingNumber()
    {
        // The raw text is scanned by pattern instead of being parsed, so only the date keys
        // matter, not their values.
        var raw = game_Data.ReadRaw(game_Data.DatingPath(StoryIndex).Key(CloudKeys.DateStatusesKey));
        var max = 0;
        if (raw != null)
        {
            foreach (Match match in Arts.DatesReachedPattern.Matches(raw))
            {
                // A number too large for an int is skipped. Keys for dates 1 and 4 give 4; gaps do
                // not matter, since BuildDatingList tries each date up to the maximum.
                if (match.Groups.Count >= 2 && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    max = Math.Max(max, n);
                }
            }
        }

        Log.Info($"Dates reached: {max}");
        return max;
    }
}
