/*
 * Opens ZIP archives as named sets of assets and keeps a static list of the loaded ones. The load
 * methods build an instance through Open, whose constructor checks the manifest and indexes the
 * entries, and then pass it to Register, which refuses a name already in the list. The async
 * variants read and check on a worker and post only the registration to the main thread. LoadAsset
 * resolves a name to a path, reads that entry, decodes it by the requested type and caches the
 * result until the bundle is closed.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Storyloom.Engine;

/// <summary>
/// A loaded bundle: a ZIP archive of assets addressed by their lower-case '/' separated paths, with a "bundle.json"
/// manifest {"name", "assets"}. Assets are found by full path or by file name with or without extension, ignoring case.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>
    /// Holds at most one bundle per name, ignoring case, and is touched only under s_gate.
    /// </summary>
    private static readonly List<AssetBundle> s_loaded = new();
    private static readonly object s_gate = new();

    /// <summary>
    /// Doubles as the lock for entry reads and disposal, because the entries share one underlying
    /// stream.
    /// </summary>
    private readonly ZipArchive _archive;
    private readonly Stream _stream;
    private readonly Dictionary<string, ZipArchiveEntry> _byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<string>> _byFileName = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// One stem can stand for several paths: 'art/hero.png' and 'ui/hero.json' are both filed under
    /// 'hero'.
    /// </summary>
    private readonly Dictionary<string, List<string>> _byStem = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// The type is part of the key because one image path can be cached both as a Texture and as a
    /// Sprite.
    /// </summary>
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly string[] _assetNames;

    private AssetBundle(Stream stream, string source)
    {
        _stream = stream;
        try
        {
            _archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            throw new BundleException($"Bundle {source} is not a valid archive: {e.Message}", e);
        }

        // GetEntry matches the exact full name, so the manifest must sit at the archive root in
        // this letter case.
        var manifestEntry = _archive.GetEntry(BundleManifest.EntryName)
            ?? throw new BundleException($"Bundle {source} has no {BundleManifest.EntryName} manifest.");
        BundleManifest manifest;
        try
        {
            using var s = manifestEntry.Open();
            // A manifest holding the JSON literal null deserialises to null; the BundleException
            // thrown for it passes the filter below unwrapped.
            manifest = JsonSerializer.Deserialize<BundleManifest>(s) ?? throw new BundleException($"Bundle {source} has an empty manifest.");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
        {
            throw new BundleException($"Bundle {source} has a damaged manifest: {e.Message}", e);
        }
        if (string.IsNullOrWhiteSpace(manifest.Name) || !AssetPath.IsSafe(manifest.Name, out var why) || manifest.Name.Contains('/', StringComparison.Ordinal))
            throw new BundleException($"Bundle {source} has an invalid name in its manifest.");
        Name = manifest.Name;
        // An explicit "assets": null in the JSON overwrites the property's initial empty list, so
        // it is restored here.
        manifest.Assets ??= new List<string>();

        foreach (var entry in _archive.Entries)
        {
            if (entry.FullName == BundleManifest.EntryName) continue;
            if (entry.FullName.EndsWith('/')) continue; // folder entry
            // One refused entry rejects the whole bundle; it is not skipped.
            if (!AssetPath.IsSafe(entry.FullName, out why))
                throw new BundleException($"Bundle '{Name}' has an entry refused because {why}.");
            var path = AssetPath.Normalize(entry.FullName);
            _byPath[path] = entry;
            Index(_byFileName, Path.GetFileName(path), path);
            Index(_byStem, Path.GetFileNameWithoutExtension(path), path);
        }
        // Listed assets must exist in the archive, but the reverse is not required: an unlisted
        // entry still loads by name and is only missing from GetAllAssetNames.
        foreach (var listed in manifest.Assets)
        {
            if (!AssetPath.IsSafe(listed, out why))
                throw new BundleException($"Bundle '{Name}' lists an asset refused because {why}.");
            if (!_byPath.ContainsKey(AssetPath.Normalize(listed)))
                throw new BundleException($"Bundle '{Name}' lists '{listed}' but the archive does not contain it.");
        }
        // A non-empty manifest list keeps its own order; an empty one falls back to the indexed
        // paths in ordinal order.
        _assetNames = manifest.Assets.Count > 0
            ? manifest.Assets.Select(AssetPath.Normalize).ToArray()
            : _byPath.Keys.OrderBy(static k => k, StringComparer.Ordinal).ToArray();
    }

    private static void Index(Dictionary<string, List<string>> index, string key, string path)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>();
        list.Add(path);
    }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The loaded bundles.</summary>
    public static IReadOnlyList<AssetBundle> AllLoaded
    {
        // Returns a copy, which lets UnloadAll loop over it while each Unload removes from the
        // real list.
        get { lock (s_gate) return s_loaded.ToArray(); }
    }

    /// <summary>Folder for downloaded bundles, inside the data folder.</summary>
    public static string CacheFolder => Path.Combine(AppServices.DataFolder, "BundleCache");

    public static AssetBundle LoadFromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete); // a download may replace the file meanwhile
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleException($"Bundle file '{Path.GetFileName(path)}' cannot be opened: {e.Message}", e);
        }
        // Entries are read from this stream on demand, so the file stays open until the bundle is
        // closed.
        return Register(Open(stream, $"'{Path.GetFileName(path)}'"));
    }

    /// <summary>
    /// The array is wrapped, not copied, so the caller must leave it unchanged while the bundle is
    /// loaded.
    /// </summary>
    public static AssetBundle LoadFromMemory(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Register(Open(new MemoryStream(data, writable: false), "from memory"));
    }

    /// <summary>Reads and checks the bundle on a worker; it becomes loaded on the main thread in a later frame.</summary>
    public static AssetBundleLoadOperation LoadFromFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Reads the whole file into memory, so no file handle stays open, unlike with
        // LoadFromFile.
        return LoadAsync(() => File.ReadAllBytes(path), $"'{Path.GetFileName(path)}'");
    }

    /// <summary>Checks the bundle bytes on a worker; it becomes loaded on the main thread in a later frame.</summary>
    public static AssetBundleLoadOperation LoadFromMemoryAsync(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return LoadAsync(() => data, "from memory");
    }

    /// <summary>
    /// Returns the operation at once; success and the failures caught here are both reported
    /// through Finish on the main thread.
    /// </summary>
    private static AssetBundleLoadOperation LoadAsync(Func<byte[]> read, string source)
    {
        var op = new AssetBundleLoadOperation();
        Task.Run(() =>
        {
            try
            {
                var bytes = read();
                op.Progress = 0.5f;
                var bundle = Open(new MemoryStream(bytes, writable: false), source);
                // The duplicate-name check runs only here, so of two simultaneous loads of one
                // name both are parsed and the later to register gets the error.
                MainThread.Post(() =>
                {
                    try { op.Finish(Register(bundle), null); }
                    catch (BundleException e) { op.Finish(null, e.Message); }
                });
            }
            catch (Exception e) when (e is BundleException or IOException or UnauthorizedAccessException)
            {
                var message = e is BundleException ? e.Message : $"Bundle {source} cannot be read: {e.Message}";
                MainThread.Post(() => op.Finish(null, message));
            }
        });
        return op;
    }

    private static AssetBundle Open(Stream stream, string source)
    {
        try
        {
            return new AssetBundle(stream, source);
        }
        catch
        {
            // A throwing constructor leaves no bundle to own the stream, so it is closed here.
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Takes over the bundle: it is either listed and returned, or closed before the exception
    /// leaves.
    /// </summary>
    private static AssetBundle Register(AssetBundle bundle)
    {
        lock (s_gate)
        {
            if (s_loaded.Any(b => string.Equals(b.Name, bundle.Name, StringComparison.OrdinalIgnoreCase)))
            {
                bundle.Close();
                throw new BundleException($"A bundle named '{bundle.Name}' is already loaded.");
            }
            s_loaded.Add(bundle);
        }
        return bundle;
    }

    public static AssetBundle? GetLoaded(string name)
    {
        lock (s_gate) return s_loaded.FirstOrDefault(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));
    }

    public string[] GetAllAssetNames() => (string[])_assetNames.Clone();

    /// <summary>
    /// Uses only the indexes, which Close leaves in place, so it still answers after Unload.
    /// </summary>
    public bool Contains(string name) => Resolve(name) is not null;

    /// <summary>
    /// The asset as T (TextAsset, Texture, Sprite, AudioClip or byte[]); null when absent or not decodable as T
    /// (logged). A file name that matches several paths resolves to the first in path order.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (IsUnloaded) throw new InvalidOperationException($"Bundle '{Name}' has been unloaded.");
        var path = Resolve(name);
        if (path is null) return null;
        // Keyed by the resolved path, so 'hero' and 'art/hero.png' share one cached object when
        // both lead to that entry.
        var key = (path, typeof(T));
        lock (_cache)
            if (_cache.TryGetValue(key, out var hit)) return (T)hit;
        // Sits outside the try: a damaged entry throws BundleException, while undecodable content
        // is logged and gives null.
        var bytes = ReadEntry(path);
        object? asset;
        try
        {
            asset = typeof(T) == typeof(byte[]) ? bytes
                : typeof(T) == typeof(TextAsset) ? new TextAsset(Path.GetFileNameWithoutExtension(path), bytes)
                : typeof(T) == typeof(Texture) ? Texture.Decode(bytes, Path.GetFileNameWithoutExtension(path))
                : typeof(T) == typeof(Sprite) ? MakeSprite(path, bytes)
                : typeof(T) == typeof(AudioClip) ? AudioClip.Decode(bytes, Path.GetFileNameWithoutExtension(path))
                : throw new NotSupportedException($"Bundles hold no assets of type {typeof(T).Name}.");
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Bundle '{Name}': {e.Message}");
            // Failures are not cached, so the next call reads, decodes and logs again.
            return null;
        }
        lock (_cache) _cache[key] = asset;
        return (T)asset;
    }

    private Sprite MakeSprite(string path, byte[] bytes)
    {
        // Going through LoadAsset caches the texture, so Texture and Sprite requests share it and
        // Unload can release it. If that returns null, decoding again raises the
        // InvalidDataException that the calling LoadAsset turns into null.
        var texture = LoadAsset<Texture>(path) ?? Texture.Decode(bytes, Path.GetFileNameWithoutExtension(path));
        var ext = Path.GetExtension(path);
        // The extension includes its dot: 'ui/star.png' loses four characters and the suffix is
        // added to 'ui/star'.
        var settingsPath = path[..^ext.Length] + Resources.SpriteSettingsSuffix;
        return _byPath.ContainsKey(settingsPath)
            ? Resources.SpriteFromSettings(texture, TextAsset.DecodeUtf8(ReadEntry(settingsPath)), path)
            : Sprite.Create(texture);
    }

    private byte[] ReadEntry(string path)
    {
        lock (_archive)
        {
            try
            {
                using var s = _byPath[path].Open();
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                return ms.ToArray();
            }
            catch (InvalidDataException e)
            {
                throw new BundleException($"Bundle '{Name}' entry '{path}' is damaged: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Tries the full path, then the file name, then the stem. With 'ui/hero.png' and
    /// 'art/hero.png' present, 'hero' gives 'art/hero.png', the ordinal minimum.
    /// </summary>
    private string? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var n = AssetPath.Normalize(name);
        if (_byPath.ContainsKey(n)) return n;
        if (_byFileName.TryGetValue(n, out var byFile)) return byFile.Min(StringComparer.Ordinal);
        if (_byStem.TryGetValue(n, out var byStem)) return byStem.Min(StringComparer.Ordinal);
        return null;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAssets"/> the textures loaded from it are released too.</summary>
    public void Unload(bool unloadAssets)
    {
        if (IsUnloaded) return;
        lock (s_gate) s_loaded.Remove(this);
        // Must come before Close, which empties the cache. Sprites need no case of their own,
        // since MakeSprite caches their textures separately.
        if (unloadAssets)
            lock (_cache)
                foreach (var asset in _cache.Values)
                    if (asset is Texture t) t.Release();
        Close();
    }

    /// <summary>
    /// Also serves Register for a rejected bundle that was never listed. Taking the archive lock
    /// waits for a read in progress, and cached assets are dropped without being released.
    /// </summary>
    private void Close()
    {
        IsUnloaded = true;
        lock (_archive)
        {
            _archive.Dispose();
            _stream.Dispose();
        }
        lock (_cache) _cache.Clear();
    }

    public static void UnloadAll(bool unloadAssets)
    {
        foreach (var b in AllLoaded) b.Unload(unloadAssets);
    }

    /// <summary>Deletes the downloaded-bundle cache folder; true when nothing is left of it.</summary>
    public static bool ClearCache()
    {
        try
        {
            var folder = CacheFolder;
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A recursive delete that fails midway may already have removed some files.
            Log.Warning($"Bundle cache could not be cleared: {e.Message}");
            return false;
        }
    }

    internal static void ResetAll() => UnloadAll(false);

    public override string ToString() => Name;
}
