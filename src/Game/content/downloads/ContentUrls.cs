using Storyloom.ContentHost;

namespace Core;

/// <summary>
/// Builds content URLs from a server's base URL and a name of a table or the server list. Only https bases are used,
/// and a name must be one plain file name (no '/', '\', "..", control characters) before it becomes part of a URL.
/// </summary>
public static class ContentUrls
{
    public static bool TryBuild(string baseUrl, string name, out Uri url, out string error)
    {
        url = null!;
        if (!ContentNames.IsValidFileName(name))
        {
            error = $"\"{Printable(name)}\" is not a content file name (letters, digits, '_', '-' or '.', not starting with '.')";
            return false;
        }

        if (!TryBase(baseUrl, out var root, out error))
        {
            return false;
        }

        url = new Uri(root, Uri.EscapeDataString(name));
        return true;
    }

    /// <summary>An absolute https URL without query or fragment; a missing final '/' is added so names go below it.</summary>
    public static bool TryBase(string baseUrl, out Uri root, out string error)
    {
        root = null!;
        error = string.Empty;
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var parsed) || parsed.Scheme != Uri.UriSchemeHttps)
        {
            error = $"\"{Printable(baseUrl)}\" is not an https address";
            return false;
        }

        if (parsed.Query.Length > 0 || parsed.Fragment.Length > 0 || parsed.UserInfo.Length > 0)
        {
            error = $"\"{Printable(baseUrl)}\" has a query, fragment or user part; a content base address may not";
            return false;
        }

        root = parsed.AbsolutePath.EndsWith('/') ? parsed : new Uri(parsed.AbsoluteUri + "/");
        return true;
    }

    internal static string Printable(string? text) =>
        text == null ? "(none)" : string.Concat(text.Take(80).Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
