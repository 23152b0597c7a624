/*
 * Turns the source folders into a ContentPlan without writing anything. Scan makes one ScanState
 * and walks the story folders; ScanStory maps each folder to a bundle name or to videos, and
 * AddBundle checks the files and adds the bundle. ScanRemote then adds the loose table files, and
 * a last pass compares video names. Problems in the sources are added to the plan's Errors or
 * Warnings as they are found, so a caller must look at Errors before using the plan, as
 * ContentBuilder.Build does. Folders and files are sorted ordinally, which keeps plans and
 * messages in a stable order.
 */
using Storyloom.ContentHost;

namespace Storyloom.BundleBuilder;

/// <summary>
/// Finds the bundles in the story sources. Every bundle folder of a story folder <c>StoryN</c> is one bundle:
/// <c>Main</c> is <c>storyN_main</c>, <c>Gallery</c> is <c>storyN_gallery</c>, <c>SeasonS/EpisodeE</c> is
/// <c>storyN_S_E</c>, <c>Dates/NAME</c> is <c>storyN_name</c> and <c>Entries/NAME</c> is <c>storyN_name_entry</c>;
/// a <c>Videos</c> folder holds videos, copied next to the bundles rather than packed. An asset's entry path is the
/// entry prefix (<c>assets/stories/</c>) followed by the file's path below the sources root, in lower case.
/// </summary>
public static class SourceScanner
{
    public const string DefaultEntryPrefix = "assets/stories/";
    private const string VideosFolderName = "videos";

    private sealed class ScanState(string sourceRoot, string entryPrefix)
    {
        public readonly ContentPlan Plan = new();
        /// <summary>
        /// Maps each accepted bundle name to the folder that claimed it first. It is shared by all
        /// stories of a scan, so a clash between two story folders is caught too.
        /// </summary>
        public readonly Dictionary<string, string> Origins = new(StringComparer.Ordinal);
        public readonly string SourceRoot = sourceRoot;
        public readonly string EntryPrefix = entryPrefix;
    }

    public static ContentPlan Scan(string sourceFolder, string? remoteFolder, string entryPrefix = DefaultEntryPrefix)
    {
        // An empty prefix is allowed. Otherwise the part before the final slash must itself be a
        // valid entry path: 'assets/stories/' is checked as 'assets/stories'. This is a mistake of
        // the caller, not of the sources, so it throws instead of going into the plan.
        if (entryPrefix.Length > 0 && (!entryPrefix.EndsWith('/') || !ContentNames.IsValidEntryPath(entryPrefix[..^1])))
            throw new ArgumentException($"'{entryPrefix}' is not an entry prefix (lower-case folders ending in '/')");
        var scan = new ScanState(sourceFolder, entryPrefix);
        var plan = scan.Plan;

        if (!Directory.Exists(sourceFolder))
            plan.Warnings.Add($"{sourceFolder}: no story sources; building no bundles");
        else
        {
            var covered = new List<string>();
            foreach (var story in SubFolders(sourceFolder, plan))
            {
                // The whole story counts as covered here, because ScanStory reports its own stray
                // files. This level then warns only about files outside every scanned folder, and
                // no file is reported by both.
                covered.Add(story);
                if (IsVideos(story))
                    AddVideos(story, plan);
                else
                    ScanStory(scan, story);
            }
            WarnUncovered(sourceFolder, covered, plan);
        }

        if (remoteFolder is not null)
            ScanRemote(remoteFolder, plan);

        // Videos from all stories land in one flat output folder, so their names must be unique
        // across the whole scan. That can only be checked once every folder has been read.
        var videoNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var video in plan.Videos)
            if (!videoNames.Add(video.Name))
                plan.Errors.Add($"{video.SourceFile}: another video is also named '{video.Name}'");
        return plan;
    }

    /// <summary>A story folder laid out by convention: its bundle folders by their role.</summary>
    private static void ScanStory(ScanState scan, string story)
    {
        var plan = scan.Plan;
        // The folder name is used as it is apart from case: 'Story3' gives names starting with
        // 'story3_'. A name that cannot form a bundle name is caught later, in AddBundle.
        var key = Path.GetFileName(story).ToLowerInvariant();
        var covered = new List<string>();
        void Bundle(string name, string folder)
        {
            // Marked before the bundle is checked, so the files of a rejected bundle are not also
            // reported as belonging to no bundle.
            covered.Add(folder);
            AddBundle(scan, name, folder);
        }
        foreach (var folder in SubFolders(story, plan))
        {
            // Roles are matched in lower case. A folder that fits no branch is not marked as
            // covered, so its files show up in the warnings of WarnUncovered.
            var role = Path.GetFileName(folder).ToLowerInvariant();
            if (role == "main" || role == "gallery")
                Bundle($"{key}_{role}", folder);
            else if (role == VideosFolderName)
            {
                covered.Add(folder);
                AddVideos(folder, plan);
            }
            else if (role is "dates" or "entries")
                foreach (var entry in SubFolders(folder, plan))
                    Bundle(role == "dates" ? $"{key}_{Path.GetFileName(entry).ToLowerInvariant()}" : $"{key}_{Path.GetFileName(entry).ToLowerInvariant()}_entry", entry);
            else if (Numbered(role, "season") is { } season)
                foreach (var episodeFolder in SubFolders(folder, plan))
                {
                    // The parsed numbers go into the name, so leading zeros vanish:
                    // 'Season02/Episode05' of 'Story1' gives 'story1_2_5'. If 'Season2/Episode5'
                    // exists as well, AddBundle reports the second as a duplicate. Folders that
                    // are not 'episode' plus digits are passed over and their files end up as
                    // uncovered.
                    if (Numbered(Path.GetFileName(episodeFolder).ToLowerInvariant(), "episode") is { } episode)
                        Bundle($"{key}_{season}_{episode}", episodeFolder);
                }
        }
        WarnUncovered(story, covered, plan);
    }

    /// <summary>The number after <paramref name="word"/> ("season2" gives 2), or null.</summary>
    private static int? Numbered(string name, string word) =>
        name.StartsWith(word, StringComparison.Ordinal) && name.Length > word.Length && name[word.Length..].All(char.IsAsciiDigit)
        && int.TryParse(name[word.Length..], out var number) ? number : null;

    /// <summary>
    /// Checks one folder and plans it as a bundle. The origin must lie below the scan's source
    /// root, since entry paths are taken relative to that root, not to the bundle folder.
    /// </summary>
    private static void AddBundle(ScanState scan, string name, string origin)
    {
        var plan = scan.Plan;
        var origins = scan.Origins;
        // A bad name is reported, and the folder's files are still checked so one run names every problem.
        var named = true;
        if (!ContentNames.IsValidBundleName(name))
        {
            plan.Errors.Add($"{origin}: '{name}' is not a bundle name (1-{ContentNames.MaxBundleNameLength} of a-z, 0-9, '_', '-', starting with a letter or digit)");
            named = false;
        }
        else if (origins.TryGetValue(name, out var other))
        {
            plan.Errors.Add($"{origin}: bundle '{name}' is also built from {other}");
            named = false;
        }
        else
            origins[name] = origin;

        var assets = new List<BundleAsset>();
        var byEntry = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Files(origin, plan))
        {
            if (IsDocument(file))
                continue;
            // With the default prefix, 'Story3/Main/Cover.PNG' below the root becomes
            // 'assets/stories/story3/main/cover.png'. The lower-casing comes before validation, so
            // capitals in source names are no error.
            var entry = scan.EntryPrefix + Path.GetRelativePath(scan.SourceRoot, file).Replace('\\', '/').ToLowerInvariant();
            if (!ContentNames.IsValidEntryPath(entry) || entry == ContentLayout.BundleIndexEntry)
            {
                plan.Errors.Add($"{file}: '{entry}' cannot be an asset path (lower-case, '/' separated, no '.'-prefixed, empty or padded segments, no '\\', ':', '%' or control characters; '{ContentLayout.BundleIndexEntry}' is reserved)");
                continue;
            }
            // Two files whose paths differ only in case meet here, on file systems that allow
            // both, because their entry paths are already in lower case. Archive entries must have
            // distinct names; BundleArchive.Write throws on a repeat.
            if (byEntry.TryGetValue(entry, out var first))
            {
                plan.Errors.Add($"{file}: asset path '{entry}' of bundle '{name}' is also used by {first}");
                continue;
            }
            // Comes after the path checks because it reads the whole file. Only files that pass
            // are recorded in byEntry, so a damaged file does not also cause a duplicate error for
            // a later one.
            var problem = SourceCheck.Inspect(file);
            if (problem is not null)
            {
                plan.Errors.Add($"{file}: {problem}");
                continue;
            }
            byEntry[entry] = file;
            assets.Add(new BundleAsset(entry, file));
        }
        // The error recorded above already stops the build, and leaving the bundle out keeps the
        // names in the plan unique.
        if (!named)
            return;
        // An empty bundle is only a warning and is still planned, so it gets an archive holding
        // just the index.
        if (assets.Count == 0)
            plan.Warnings.Add($"{origin}: bundle '{name}' has no assets");
        plan.Bundles.Add(new BundlePlan(name, assets, origin));
    }

    /// <summary>
    /// Collects videos from the folder and its subfolders but keeps only the bare file name, with
    /// its case unchanged. Contents are not inspected beyond being non-empty.
    /// </summary>
    private static void AddVideos(string folder, ContentPlan plan)
    {
        foreach (var file in Files(folder, plan))
        {
            if (IsDocument(file))
                continue;
            var name = Path.GetFileName(file);
            if (!ContentNames.IsValidFileName(name))
                plan.Errors.Add($"{file}: '{name}' cannot be a video name (letters, digits, '_', '-', '.')");
            else if (new FileInfo(file).Length == 0)
                plan.Errors.Add($"{file}: video file is empty");
            else
                plan.Videos.Add(new FilePlan(name, file));
        }
    }

    private static void ScanRemote(string remoteFolder, ContentPlan plan)
    {
        if (!Directory.Exists(remoteFolder))
        {
            plan.Warnings.Add($"{remoteFolder}: no remote table folder; the content has no remote table");
            return;
        }
        // Remote files are written straight into the output root under their own names, so only
        // the top level is read and each subfolder is named in a warning.
        foreach (var folder in Directory.GetDirectories(remoteFolder))
            plan.Warnings.Add($"{folder}: folders of the remote table folder are not served; skipped");
        foreach (var file in Directory.GetFiles(remoteFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            if (IsDocument(file) || name.StartsWith('.'))
                continue;
            // Besides being valid, a name must not be the probe's or the manifest's: the builder
            // writes both into the same folder, and a table of that name would be overwritten.
            if (!ContentNames.IsValidFileName(name))
                plan.Errors.Add($"{file}: '{name}' cannot be served (letters, digits, '_', '-', '.')");
            else if (name is ContentLayout.ProbeFile or ContentLayout.ManifestFile)
                plan.Errors.Add($"{file}: '{name}' is a name the content folder keeps for itself");
            else if (SourceCheck.Inspect(file) is { } problem)
                plan.Errors.Add($"{file}: {problem}");
            else
                plan.RemoteFiles.Add(new FilePlan(name, file));
        }
    }

    /// <summary>Files under <paramref name="folder"/>, sorted, skipping (with a warning) hidden ones and folder links.</summary>
    private static IEnumerable<string> Files(string folder, ContentPlan plan)
    {
        // Files of a folder come before those of its subfolders, each group in ordinal order. This
        // is a lazy iterator that adds warnings while it is enumerated, so callers must run
        // through it exactly once: stopping early loses warnings, and a second pass repeats them.
        foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(file).StartsWith('.'))
                plan.Warnings.Add($"{file}: hidden file, not bundled");
            else
                yield return file;
        }
        foreach (var sub in SubFolders(folder, plan))
            foreach (var file in Files(sub, plan))
                yield return file;
    }

    private static IEnumerable<string> SubFolders(string folder, ContentPlan plan)
    {
        foreach (var sub in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            // Folder links are not followed, so a link back to a parent cannot make the recursion
            // in Files endless. Like Files, this adds its warnings only while being enumerated.
            if (Path.GetFileName(sub).StartsWith('.'))
                plan.Warnings.Add($"{sub}: hidden folder, skipped");
            else if (new DirectoryInfo(sub).LinkTarget is not null)
                plan.Warnings.Add($"{sub}: folder link, not followed");
            else
                yield return sub;
        }
    }

    /// <summary>
    /// Warns about files under root that lie in none of the covered folders. The match is by path
    /// text, so covered must hold paths listed from the same root, as SubFolders returns them.
    /// </summary>
    private static void WarnUncovered(string root, List<string> covered, ContentPlan plan)
    {
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (IsDocument(file) || file.Split(Path.DirectorySeparatorChar).Any(s => s.StartsWith('.')))
                continue;
            // The added separator makes the match stop at a whole folder name; without it 'Story1'
            // would also cover the files of 'Story10'.
            if (!covered.Any(folder => file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
                plan.Warnings.Add($"{file}: not in any bundle; nothing reads it");
        }
    }

    private static bool IsVideos(string folder) => string.Equals(Path.GetFileName(folder), VideosFolderName, StringComparison.OrdinalIgnoreCase);

    /// <summary>Notes for authors (README, *.md) live beside the sources and are never shipped.</summary>
    private static bool IsDocument(string file) =>
        Path.GetExtension(file).Equals(".md", StringComparison.OrdinalIgnoreCase)
        || Path.GetFileNameWithoutExtension(file).Equals("README", StringComparison.OrdinalIgnoreCase);
}
