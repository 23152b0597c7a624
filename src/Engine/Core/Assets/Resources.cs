using System.Numerics;
using System.Text.Json;

namespace Storyloom.Engine;

/// <summary>
/// Assets shipped with the game in <see cref="Root"/> (Resources/ next to the executable). Paths are relative and
/// '/' separated; without an extension the known extensions of the asset kind are tried; case is ignored when the
/// exact name is not found. Unsafe paths (absolute, '..', backslashes, drives, control characters) are refused with a
/// logged error and a null result, like a missing asset. Loaded assets are cached.
/// </summary>
public static class Resources
{
    private static readonly string[] s_textExtensions = [".txt", ".json", ".csv", ".tsv", ".bytes", ".xml", ".md"];
    private static readonly string[] s_imageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    private static readonly string[] s_audioExtensions = [".ogg", ".wav"];
    private static readonly Dictionary<(string, Type), object?> s_cache = new();
    private static string? s_root;

    /// <summary>Suffix of the optional sprite settings file next to an image: {"border":[l,b,r,t],"pivot":[x,y],"pixelsPerUnit":100}.</summary>
    public const string SpriteSettingsSuffix = ".sprite.json";

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string Root
    {
        get => s_root ?? DefaultRoot;
        set
        {
            s_root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
            s_cache.Clear();
        }
    }

    public static TextAsset? LoadText(string path) => Cached(path, s_textExtensions, typeof(TextAsset),
        static file => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))) as TextAsset;

    public static byte[]? LoadBytes(string path)
    {
        var file = Locate(path, s_textExtensions);
        return file is null ? null : File.ReadAllBytes(file);
    }

    /// <summary>A JSON data asset as T (case-insensitive names, fields included); null when missing or malformed (logged).</summary>
    public static T? LoadData<T>(string path) where T : class => Cached(path, [".json", ".txt"], typeof(T), file =>
    {
        try
        {
            return JsonSerializer.Deserialize<T>(TextAsset.DecodeUtf8(File.ReadAllBytes(file)), JsonOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"Data asset '{path}' is not valid {typeof(T).Name} JSON: {e.Message}");
            return null;
        }
    }) as T;

    public static Texture? LoadTexture(string path) => Cached(path, s_imageExtensions, typeof(Texture), static file =>
    {
        try
        {
            return Texture.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }) as Texture;

    /// <summary>The whole image as a sprite (pivot centre, 100 px per unit) unless a settings file says otherwise.</summary>
    public static Sprite? LoadSprite(string path) => Cached(path, s_imageExtensions, typeof(Sprite), file =>
    {
        var texture = LoadTexture(path);
        if (texture is null) return null;
        var settings = Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(file) + SpriteSettingsSuffix);
        return File.Exists(settings) ? SpriteFromSettings(texture, File.ReadAllText(settings), path) : Sprite.Create(texture);
    }) as Sprite;

    public static AudioClip? LoadAudioClip(string path) => Cached(path, s_audioExtensions, typeof(AudioClip), static file =>
    {
        try
        {
            return AudioClip.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }) as AudioClip;

    public static bool Exists(string path) => Locate(path, [.. s_textExtensions, .. s_imageExtensions, .. s_audioExtensions], quiet: true) is not null;

    /// <summary>Drops cached assets (they load again on the next request).</summary>
    public static void UnloadUnused() => s_cache.Clear();

    internal sealed class SpriteSettings
    {
        public float[]? Border { get; set; }
        public float[]? Pivot { get; set; }
        public float PixelsPerUnit { get; set; } = Sprite.DefaultPixelsPerUnit;
    }

    internal static Sprite SpriteFromSettings(Texture texture, string json, string what)
    {
        try
        {
            var s = JsonSerializer.Deserialize<SpriteSettings>(json, JsonOptions) ?? new SpriteSettings();
            var border = s.Border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            var pivot = s.Pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
            return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, s.PixelsPerUnit, border);
        }
        catch (JsonException e)
        {
            Log.Error($"Sprite settings of '{what}' are not valid JSON ({e.Message}); using defaults.");
            return Sprite.Create(texture);
        }
    }

    private static object? Cached(string path, string[] extensions, Type type, Func<string, object?> load)
    {
        if (path is null) return null;
        var file = Locate(path, extensions);
        if (file is null) return null;
        var key = (file, type);
        if (s_cache.TryGetValue(key, out var hit)) return hit;
        object? value;
        try
        {
            value = load(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
        if (value is not null) s_cache[key] = value;
        return value;
    }

    /// <summary>The file for a resource path, or null (refused paths are logged).</summary>
    internal static string? Locate(string path, string[] extensions, bool quiet = false)
    {
        if (!AssetPath.IsSafe(path, out var reason))
        {
            if (!quiet) Log.Error($"Resource path refused because {reason}.");
            return null;
        }
        var root = Root;
        if (!Directory.Exists(root)) return null;
        if (Path.HasExtension(path) || extensions.Length == 0)
            if (Find(root, path) is { } exact) return exact;
        foreach (var ext in extensions)
            if (Find(root, path + ext) is { } found) return found;
        return null;
    }

    /// <summary>Exact match first, then a case-insensitive walk of the folders.</summary>
    private static string? Find(string root, string relative)
    {
        var direct = Path.Combine(root, relative);
        if (File.Exists(direct)) return direct;
        var current = root;
        var parts = relative.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            string? next = null;
            try
            {
                var candidates = last ? Directory.EnumerateFiles(current) : Directory.EnumerateDirectories(current);
                next = candidates.FirstOrDefault(c => string.Equals(Path.GetFileName(c), parts[i], StringComparison.OrdinalIgnoreCase));
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal static void Reset()
    {
        s_cache.Clear();
        s_root = null;
    }
}
