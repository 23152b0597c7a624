using System.Text;
using Storyloom.ContentHost;

namespace Storyloom.BundleBuilder;

/// <summary>Where to read sources and where to write the content folder.</summary>
public sealed class BuildOptions
{
    /// <summary>The story sources (assets/Stories).</summary>
    public required string SourceFolder { get; init; }

    /// <summary>The remote table files (assets/Remote); null for none.</summary>
    public string? RemoteFolder { get; init; }

    /// <summary>The content folder written (content/ by default).</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The art manifest (assets/art-manifest.json), to name pictures and sounds not generated yet; null for none.</summary>
    public string? ArtManifest { get; init; }

    /// <summary>The shipped resources (assets/Resources), whose story data names the bundles the game asks for; null for none.</summary>
    public string? ResourcesFolder { get; init; }
}

/// <summary>What a build did.</summary>
public sealed class BuildReport
{
    public required ContentManifest Manifest { get; init; }
    public List<string> Warnings { get; } = [];
    public List<string> Written { get; } = [];
    public List<string> Unchanged { get; } = [];
    public List<string> Removed { get; } = [];
}

/// <summary>
/// Builds a content folder from the sources: one archive per bundle under bundles/, the videos under videos/, the
/// remote table files and the probe file at the root, and the manifest. A file is rewritten only when its bytes
/// change, so what the server reports as Last-Modified stays put; bundles and videos no longer built are removed.
/// When the sources have problems nothing is written and every problem is reported.
/// </summary>
public static class ContentBuilder
{
    public static BuildReport Build(BuildOptions options)
    {
        var plan = SourceScanner.Scan(Path.GetFullPath(options.SourceFolder), options.RemoteFolder is null ? null : Path.GetFullPath(options.RemoteFolder));
        if (plan.Errors.Count > 0)
            throw new ContentBuildException(plan.Errors);
        var warnings = new List<string>(plan.Warnings);
        if (options.ArtManifest is not null)
            warnings.AddRange(ArtManifestCheck.MissingFiles(options.ArtManifest, Path.GetFullPath(options.SourceFolder)));
        warnings.AddRange(StoryCheck.Missing(plan, options.ResourcesFolder is null ? null : Path.GetFullPath(options.ResourcesFolder)));

        var output = Path.GetFullPath(options.OutputFolder);
        var bundlesFolder = Path.Combine(output, ContentLayout.BundlesFolder);
        var videosFolder = Path.Combine(output, ContentLayout.VideosFolder);
        Directory.CreateDirectory(bundlesFolder);
        Directory.CreateDirectory(videosFolder);
        var previous = ReadPreviousManifest(output, warnings);

        var written = new List<string>();
        var unchanged = new List<string>();
        var removed = new List<string>();
        void Track(string path, bool changed) => (changed ? written : unchanged).Add(Path.GetRelativePath(output, path).Replace('\\', '/'));

        var bundleEntries = new List<ManifestEntry>();
        foreach (var bundle in plan.Bundles)
        {
            byte[] bytes;
            try
            {
                bytes = BundleArchive.Write(bundle.Name, bundle.Assets);
            }
            catch (IOException e)
            {
                throw new ContentBuildException([$"{bundle.Origin}: bundle '{bundle.Name}' could not be read: {e.Message}"]);
            }
            var path = Path.Combine(bundlesFolder, bundle.Name);
            Track(path, OutputFiles.WriteIfChanged(path, bytes));
            bundleEntries.Add(ContentManifest.Describe(bundle.Name, bytes));
        }

        var videoEntries = new List<ManifestEntry>();
        foreach (var video in plan.Videos)
        {
            var path = Path.Combine(videosFolder, video.Name);
            Track(path, OutputFiles.CopyIfChanged(video.SourceFile, path));
            videoEntries.Add(ContentManifest.DescribeFile(video.Name, path));
        }

        var fileEntries = new List<ManifestEntry>();
        foreach (var remote in plan.RemoteFiles)
        {
            var path = Path.Combine(output, remote.Name);
            Track(path, OutputFiles.CopyIfChanged(remote.SourceFile, path));
            fileEntries.Add(ContentManifest.DescribeFile(remote.Name, path));
        }
        var probe = Encoding.UTF8.GetBytes(ContentLayout.ProbeText);
        var probePath = Path.Combine(output, ContentLayout.ProbeFile);
        Track(probePath, OutputFiles.WriteIfChanged(probePath, probe));
        fileEntries.Add(ContentManifest.Describe(ContentLayout.ProbeFile, probe));

        var manifest = new ContentManifest(bundleEntries, videoEntries, fileEntries);

        // Only names this builder could have written are removed, and only from its own places.
        var keepBundles = bundleEntries.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(bundlesFolder))
        {
            var name = Path.GetFileName(file);
            if ((ContentNames.IsValidBundleName(name) && !keepBundles.Contains(name)) || OutputFiles.IsLeftover(name))
                Remove(file);
        }
        var keepVideos = videoEntries.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(videosFolder))
        {
            var name = Path.GetFileName(file);
            if ((ContentNames.IsValidFileName(name) && !keepVideos.Contains(name)) || OutputFiles.IsLeftover(name))
                Remove(file);
        }
        var keepFiles = fileEntries.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var old in previous?.Files ?? [])
        {
            var path = Path.Combine(output, old.Name);
            if (!keepFiles.Contains(old.Name) && File.Exists(path))
                Remove(path);
        }
        foreach (var file in Directory.GetFiles(output))
            if (OutputFiles.IsLeftover(Path.GetFileName(file)))
                Remove(file);

        var manifestPath = Path.Combine(output, ContentLayout.ManifestFile);
        Track(manifestPath, OutputFiles.WriteIfChanged(manifestPath, manifest.ToJsonBytes()));

        var report = new BuildReport { Manifest = manifest };
        report.Warnings.AddRange(warnings);
        report.Written.AddRange(written);
        report.Unchanged.AddRange(unchanged);
        report.Removed.AddRange(removed);
        return report;

        void Remove(string path)
        {
            File.Delete(path);
            removed.Add(Path.GetRelativePath(output, path).Replace('\\', '/'));
        }
    }

    private static ContentManifest? ReadPreviousManifest(string output, List<string> warnings)
    {
        var path = Path.Combine(output, ContentLayout.ManifestFile);
        if (!File.Exists(path))
            return null;
        try
        {
            return ContentManifest.Parse(File.ReadAllBytes(path));
        }
        catch (ContentManifestException e)
        {
            warnings.Add($"{path}: previous manifest unreadable ({e.Message}); replacing it");
            return null;
        }
    }
}

/// <summary>Writes into the content folder without disturbing files whose bytes are already right.</summary>
public static class OutputFiles
{
    private const string TemporaryPrefix = ".building-";

    /// <summary>Writes <paramref name="bytes"/> unless the file already holds exactly them; true when written.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return false;
        var temporary = TemporaryFor(path);
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return true;
    }

    public static bool CopyIfChanged(string source, string path)
    {
        if (File.Exists(path) && SameBytes(source, path))
            return false;
        var temporary = TemporaryFor(path);
        File.Copy(source, temporary, overwrite: true);
        File.Move(temporary, path, overwrite: true);
        return true;
    }

    // A temporary name the host never serves, then a rename, so a reader sees the old file or the new one.
    private static string TemporaryFor(string path) => Path.Combine(Path.GetDirectoryName(path)!, TemporaryPrefix + Path.GetFileName(path));

    public static bool IsLeftover(string name) => name.StartsWith(TemporaryPrefix, StringComparison.Ordinal);

    private static bool SameBytes(string a, string b)
    {
        using var left = File.OpenRead(a);
        using var right = File.OpenRead(b);
        if (left.Length != right.Length)
            return false;
        var x = new byte[81920];
        var y = new byte[81920];
        while (true)
        {
            var n = left.ReadAtLeast(x, x.Length, throwOnEndOfStream: false);
            var m = right.ReadAtLeast(y, y.Length, throwOnEndOfStream: false);
            if (n != m || !x.AsSpan(0, n).SequenceEqual(y.AsSpan(0, m)))
                return false;
            if (n == 0)
                return true;
        }
    }
}
