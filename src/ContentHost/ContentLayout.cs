namespace Storyloom.ContentHost;

/// <summary>
/// Where things live in a content folder. The builder writes this layout, the host serves it and the game's
/// downloader asks for it, so the names are kept in one place.
/// </summary>
public static class ContentLayout
{
    /// <summary>Small file a client times to pick the fastest server.</summary>
    public const string ProbeFile = "probe.txt";

    /// <summary>Name, size and SHA-256 of every bundle and video, at the folder's root.</summary>
    public const string ManifestFile = "manifest.json";

    /// <summary>Sub-folder of bundle files; a bundle's file name is its bundle name.</summary>
    public const string BundlesFolder = "bundles";

    /// <summary>Sub-folder of video files.</summary>
    public const string VideosFolder = "videos";

    /// <summary>Entry inside every bundle archive that names the bundle and lists its assets.</summary>
    public const string BundleIndexEntry = "bundle.json";

    /// <summary>Content written by the builder into the probe file.</summary>
    public const string ProbeText = "storyloom content\n";
}
