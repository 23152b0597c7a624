using System.Globalization;
using System.Text;

namespace Storyloom.Cloud;

/// <summary>Checks keys and compares them in the database's key order.</summary>
internal static class DatabasePath
{
    public const int MaxKeyBytes = DatabaseKeys.MaxKeyBytes;
    public const int MaxDepth = 32;

    /// <summary>Null when <paramref name="key"/> is a valid key, else why not. <paramref name="position"/> is the key's
    /// depth from the root (0 is the user id, which is never echoed).</summary>
    public static string? CheckKey(string key, int position)
    {
        string? problem = DatabaseKeys.Problem(key);
        if (problem == null) return null;
        if (key.Length == 0) return "empty key";
        return (position == 0 ? "the first key" : "key \"" + Escape(key) + "\"") + " " + problem;
    }

    /// <summary>Checks keys that arrive one by one (no '/' splitting); null when every key is valid, else the reason.</summary>
    public static string? CheckKeys(IReadOnlyList<string> keys, int startDepth)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            string? bad = keys[i] == null ? "a key is missing" : CheckKey(keys[i], startDepth + i);
            if (bad != null) return "invalid path: " + bad + KeyRules;
        }
        if (startDepth + keys.Count > MaxDepth) return "invalid path: deeper than " + MaxDepth + " levels";
        return null;
    }

    /// <summary>Splits a relative path "a/b/c" into keys; null when every key is valid, else the reason.</summary>
    public static string? Split(string path, int startDepth, out string[] keys)
    {
        keys = [];
        if (path is null) return "path is missing";
        string[] parts = path.Split('/');
        string? bad = CheckKeys(parts, startDepth);
        if (bad != null) return bad;
        keys = parts;
        return null;
    }

    public const string KeyRules = " (keys may not be empty, longer than 768 bytes, or contain '.', '#', '$', '[', ']', '/', control characters or unpaired surrogates)";

    /// <summary>False when <paramref name="s"/> holds a surrogate without its partner: such text cannot be stored as
    /// UTF-8, so it would come back changed from the file.</summary>
    public static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(c).Append(s[++i]);
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Length > 80 ? sb.ToString(0, 80) + "..." : sb.ToString();
    }

    /// <summary>Canonical 32-bit integer key ("0", "12", "-3"; not "012", "+1", "1.0").</summary>
    public static bool TryIntKey(string key, out int value)
    {
        value = 0;
        if (key.Length == 0 || key.Length > 11) return false;
        int i = key[0] == '-' ? 1 : 0;
        if (i == key.Length) return false;
        if (key[i] == '0' && key.Length > i + 1) return false;
        if (key == "-0") return false;
        for (int j = i; j < key.Length; j++) if (key[j] is < '0' or > '9') return false;
        return int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Integer keys first, by value; then the other keys in ordinal order.</summary>
    public sealed class KeyComparer : IComparer<string>
    {
        public static readonly KeyComparer Instance = new();

        public int Compare(string? x, string? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x is null) return -1;
            if (y is null) return 1;
            bool xi = TryIntKey(x, out int xv), yi = TryIntKey(y, out int yv);
            if (xi && yi) return xv.CompareTo(yv);
            if (xi) return -1;
            if (yi) return 1;
            return string.CompareOrdinal(x, y);
        }
    }

    /// <summary>Display form of a path for logs and errors: the user id is replaced.</summary>
    public static string Redacted(IReadOnlyList<string> keys)
    {
        if (keys.Count == 0) return "/";
        var sb = new StringBuilder("<user>");
        for (int i = 1; i < keys.Count; i++) sb.Append('/').Append(Escape(keys[i]));
        return sb.ToString();
    }
}

/// <summary>The one key rule of the database, for code that builds paths from outside input (the game's path builder,
/// tools, content names): a name this accepts is a name every request accepts.</summary>
public static class DatabaseKeys
{
    /// <summary>Longest key, counted in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 768;

    /// <summary>Null when <paramref name="key"/> may be one key of a path, else a short reason ("empty",
    /// "contains '.'", ...) that does not echo the key.</summary>
    public static string? Problem(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "empty";
        foreach (char c in key)
        {
            if (c is '.' or '#' or '$' or '[' or ']' or '/') return "contains '" + c + "'";
            if (char.IsControl(c)) return "contains a control character";
        }
        if (!DatabasePath.IsWellFormed(key)) return "contains an unpaired surrogate (not valid Unicode)";
        if (Encoding.UTF8.GetByteCount(key) > MaxKeyBytes) return "is longer than " + MaxKeyBytes + " bytes";
        return null;
    }

    /// <summary>Null when <paramref name="key"/> may be one key of a path, else the reason with the key and the rules.</summary>
    public static string? Check(string? key) =>
        key == null ? "the key is missing" : DatabasePath.CheckKey(key, 1) is { } bad ? bad + DatabasePath.KeyRules : null;

    public static bool IsValid(string? key) => Problem(key) == null;
}
