namespace Storyloom.ContentHost;

/// <summary>
/// Rules for names that become file paths or URLs: bundle names, plain file names and bundle entry paths.
/// Everything is checked before it is joined to a folder or a base URL.
/// </summary>
public static class ContentNames
{
    public const int MaxBundleNameLength = 64;
    public const int MaxFileNameLength = 128;

    /// <summary>A bundle name: 1 to 64 of a-z, 0-9, '_' and '-', starting with a letter or digit.</summary>
    public static bool IsValidBundleName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxBundleNameLength || !IsLowerAlnum(name[0]))
            return false;
        foreach (var c in name)
            if (!IsLowerAlnum(c) && c != '_' && c != '-')
                return false;
        return true;
    }

    /// <summary>Throws when <paramref name="name"/> is not a valid bundle name.</summary>
    public static string CheckBundleName(string? name)
    {
        if (!IsValidBundleName(name))
            throw new ArgumentException(
                $"'{Printable(name)}' is not a bundle name: use 1-{MaxBundleNameLength} lower-case letters, digits, '_' or '-', starting with a letter or digit.");
        return name!;
    }

    /// <summary>
    /// A single file name served from a content folder (remote tables, videos): 1 to 128 of a-z, A-Z, 0-9,
    /// '_', '-' and '.', not starting with '.', no "..".
    /// </summary>
    public static bool IsValidFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxFileNameLength || name[0] == '.' || name.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-' && c != '.')
                return false;
        return true;
    }

    public static string CheckFileName(string? name)
    {
        if (!IsValidFileName(name))
            throw new ArgumentException(
                $"'{Printable(name)}' is not a content file name: use letters, digits, '_', '-' or '.', not starting with '.'.");
        return name!;
    }

    /// <summary>
    /// A bundle entry path: lower-case, '/' separated, relative, no empty, "." or ".." segment, no segment starting
    /// with '.', no backslash, colon, '%' or control character.
    /// </summary>
    public static bool IsValidEntryPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 512)
            return false;
        foreach (var c in path)
        {
            if (char.IsControl(c) || c is '\\' or ':' or '%' or '*' or '?' or '"' or '<' or '>' or '|')
                return false;
            if (char.IsUpper(c))
                return false;
        }
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment[0] == '.' || segment.Trim().Length != segment.Length)
                return false;
        return true;
    }

    private static bool IsLowerAlnum(char c) => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c);

    /// <summary>The name with control characters made visible, for error messages.</summary>
    internal static string Printable(string? text)
    {
        if (text is null)
            return "(none)";
        var chars = text.Length > 80 ? text[..80] + "..." : text;
        return string.Concat(chars.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
    }
}
