namespace Storyloom.ContentHost;

/// <summary>How a request target was judged.</summary>
public enum TargetVerdict
{
    /// <summary>Names a file path inside the folder (which may still not exist).</summary>
    File,
    /// <summary>Names no file (the root, a folder); answered 404.</summary>
    NotFound,
    /// <summary>Refused outright; answered 400.</summary>
    Refused,
}

/// <summary>
/// Checks a raw HTTP request target before any of it touches the file system. Works on the target exactly as
/// sent: the server's own decoded and normalised path would hide dot-segments and escapes.
/// </summary>
public static class RequestTarget
{
    /// <summary>Judges <paramref name="rawTarget"/>; for <see cref="TargetVerdict.File"/> gives its segments.</summary>
    public static TargetVerdict Parse(string rawTarget, out string[] segments)
    {
        segments = [];
        var path = rawTarget;
        var query = path.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
            path = path[..query];
        // Only origin-form ("/a/b"): absolute-form and anything else is refused.
        if (path.Length == 0 || path[0] != '/')
            return TargetVerdict.Refused;
        foreach (var c in path)
            if (char.IsControl(c) || c is '%' or '\\' or '#')
                return TargetVerdict.Refused;
        if (path == "/")
            return TargetVerdict.NotFound;

        var parts = path[1..].Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0)
            {
                // A trailing slash names a folder; an empty segment inside the path is refused.
                if (i == parts.Length - 1)
                    return TargetVerdict.NotFound;
                return TargetVerdict.Refused;
            }
            // Dot-segments and hidden names; ':' (drive letters, alternate streams) and names Windows would trim.
            if (part[0] == '.' || part.Contains(':', StringComparison.Ordinal) || part[^1] == '.' || part[^1] == ' ')
                return TargetVerdict.Refused;
        }
        segments = parts;
        return TargetVerdict.File;
    }

    /// <summary>
    /// The full path of <paramref name="segments"/> under <paramref name="root"/>, or null when it, or a link on
    /// the way, resolves outside the folder.
    /// </summary>
    public static string? Resolve(string root, string[] segments)
    {
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var realRoot = RealPath(fullRoot);
        var current = fullRoot;
        foreach (var segment in segments)
        {
            current = Path.Join(current, segment);
            if (!Inside(fullRoot, Path.GetFullPath(current)))
                return null;
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null)
                continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !(Inside(fullRoot, target.FullName) || Inside(realRoot, target.FullName)))
                return null;
        }
        return current;
    }

    private static bool Inside(string root, string path) =>
        path.Length > root.Length
        && path.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)
        && (path[root.Length] == Path.DirectorySeparatorChar || path[root.Length] == Path.AltDirectorySeparatorChar);

    private static string RealPath(string folder)
    {
        var info = new DirectoryInfo(folder);
        return info.LinkTarget is null ? folder : Path.TrimEndingDirectorySeparator(info.ResolveLinkTarget(true)?.FullName ?? folder);
    }
}
