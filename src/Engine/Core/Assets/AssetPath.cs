namespace Storyloom.Engine;

/// <summary>Checks asset names before they become file paths: relative, '/' separated, no '..', no drive or control characters.</summary>
public static class AssetPath
{
    public static bool IsSafe(string? path, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(path)) { reason = "it is empty"; return false; }
        if (path.Any(char.IsControl)) { reason = "it contains control characters"; return false; }
        if (path.Contains('\\', StringComparison.Ordinal)) { reason = "it contains a backslash"; return false; }
        if (path.Contains(':', StringComparison.Ordinal)) { reason = "it contains a drive letter or scheme"; return false; }
        if (path.StartsWith('/') || Path.IsPathRooted(path)) { reason = "it is absolute"; return false; }
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) { reason = "it has an empty segment"; return false; }
            if (part is "." or "..") { reason = "it has a '.' or '..' segment"; return false; }
        }
        return true;
    }

    public static bool IsSafe(string? path) => IsSafe(path, out _);

    /// <summary>The trimmed, lower-case form of a checked path, used for lookups.</summary>
    public static string Normalize(string path) => path.Trim().ToLowerInvariant();
}
