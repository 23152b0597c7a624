/*
 * Builds asset bundles in memory as zip archives and checks how they load, resolve names, report
 * damage and unload. MakeBundle packs a manifest and raw entries, Wav16 makes a sound file, and
 * Sample combines them into the bundle that most tests share. The loaded bundles form a global
 * list keyed by the manifest's name, so every test starts a runner before loading. Expected
 * failures take three shapes: a BundleException from direct loads, an Error on asynchronous ones,
 * and null with a logged error for a broken asset.
 */
using System.IO.Compression;
using System.Text;

namespace Storyloom.Engine.Tests.Core;

public class BundleTests
{
    // 2x1 PNG: red, green.
    private static readonly byte[] s_png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAAEUlEQVR4nGP4z8DwHwQZGBgAHPQD/YsLTSkAAAAASUVORK5CYII=");

    /// <summary>
    /// A null manifest leaves bundle.json out altogether. Entry names and manifest text are written
    /// as given, without checks, which lets the damaged cases be built with the same helper.
    /// </summary>
    internal static byte[] MakeBundle(string? manifest, params (string Name, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must close before
        // ToArray is called. Each entry's stream also has to close before the next entry is
        // created.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            if (manifest is not null)
            {
                using var s = zip.CreateEntry("bundle.json").Open();
                s.Write(Encoding.UTF8.GetBytes(manifest));
            }
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Writes a 44-byte PCM header followed by the samples. The RIFF size is 36 plus the data
    /// bytes: four samples take 8 bytes, giving 44. At 8000 Hz mono the byte rate is 16000 and the
    /// block size 2. The u8 literals go out as raw bytes, with no length prefix.
    /// </summary>
    internal static byte[] Wav16(short[] samples, int channels = 1, int rate = 8000)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// The sprite settings file is in the archive but not in the manifest's asset list. It is tied
    /// to the image by its name, art/hero with a .sprite.json ending.
    /// </summary>
    private static byte[] Sample() => MakeBundle(
        """{"name": "story1", "assets": ["texts/episode1.txt", "art/hero.png", "sounds/ping.wav"]}""",
        ("texts/episode1.txt", Encoding.UTF8.GetBytes("Привет;line")),
        ("art/hero.png", s_png),
        ("art/hero.sprite.json", Encoding.UTF8.GetBytes("""{"border":[1,0,0,0],"pivot":[0,0]}""")),
        ("sounds/ping.wav", Wav16([0, 16384, -32768, 32767])));

    /// <summary>
    /// The same asset by full path, by path in other casing, by file name, and by file name without
    /// extension.
    /// </summary>
    public static TheoryData<string> Lookups => new() { "texts/episode1.txt", "TEXTS/Episode1.TXT", "episode1.txt", "Episode1" };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Assets_are_found_by_full_path_or_file_name_in_any_case(string name)
    {
        using var run = HeadlessRunner.Start();
        var bundle = AssetBundle.LoadFromMemory(Sample());
        Assert.True(bundle.Contains(name));
        Assert.Equal("Привет;line", bundle.LoadAsset<TextAsset>(name)!.Text);
    }

    [Fact]
    public void Round_trip_from_file_gives_every_asset_kind()
    {
        using var run = HeadlessRunner.Start();
        var path = Path.Combine(run.DataFolder, "story1.bundle");
        File.WriteAllBytes(path, Sample());

        var bundle = AssetBundle.LoadFromFile(path);
        // A newer download can be renamed over the file while the bundle is open; the open bundle keeps reading.
        var newer = path + ".new";
        // The replacement has the same name but an empty asset list, so if the open bundle went
        // back to the path, the checks below would find nothing.
        File.WriteAllBytes(newer, MakeBundle("""{"name": "story1", "assets": []}"""));
        File.Move(newer, path, overwrite: true);

        Assert.Equal("story1", bundle.Name);
        Assert.Equal(["texts/episode1.txt", "art/hero.png", "sounds/ping.wav"], bundle.GetAllAssetNames());
        Assert.Same(bundle, Assert.Single(AssetBundle.AllLoaded));
        // The type argument decides what comes out of one entry: art/hero.png is read here as a
        // texture, then as a sprite, and later as its raw bytes.
        var texture = bundle.LoadAsset<Texture>("hero")!;
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(new Color32(255, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0), texture.GetPixel(1, 0));
        var sprite = bundle.LoadAsset<Sprite>("hero.png")!;
        // The border and pivot come from the settings file, while 100 pixels per unit is what
        // applies when that file gives no value.
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 0), sprite.Border);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        var clip = bundle.LoadAsset<AudioClip>("ping")!;
        Assert.Equal(8000, clip.SampleRate);
        // Samples are divided by 32768, so 16384 becomes 0.5 and -32768 becomes -1, while 32767
        // stays just under 1.
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f], clip.Samples);
        Assert.Equal(s_png, bundle.LoadAsset<byte[]>("art/hero.png"));
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));

        bundle.Unload(unloadAssets: true);
        // Unloading with true also releases assets already handed out, so the texture is gone
        // along with the bundle.
        Assert.True(texture.IsReleased);
        Assert.Empty(AssetBundle.AllLoaded);
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset<TextAsset>("episode1"));
        AssetBundle.LoadFromFile(path).Unload(false); // the file is free to open again
    }

    /// <summary>
    /// Each row pairs a label, shown if the message assertion fails, with bytes that must be
    /// rejected while loading. The rows cover a broken container, a bad or missing manifest, a
    /// listed asset with no entry, and entry or bundle names that act as paths.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not an archive", Encoding.UTF8.GetBytes("this is not a zip file at all") },
        { "truncated", Sample()[..40] },
        { "no manifest", MakeBundle(null, ("a.txt", [1])) },
        { "manifest not json", MakeBundle("{name:", ("a.txt", [1])) },
        { "manifest without name", MakeBundle("""{"assets": []}""") },
        { "listed asset missing", MakeBundle("""{"name": "b", "assets": ["a.txt"]}""") },
        { "entry climbs out", MakeBundle("""{"name": "b", "assets": []}""", ("../evil.txt", [1])) },
        { "absolute entry", MakeBundle("""{"name": "b", "assets": []}""", ("/etc/evil", [1])) },
        { "backslash entry", MakeBundle("""{"name": "b", "assets": []}""", ("a\\b.txt", [1])) },
        { "name is a path", MakeBundle("""{"name": "../b", "assets": []}""") },
        { "name is not text", MakeBundle("""{"name": 5, "assets": []}""") },
        { "null asset name", MakeBundle("""{"name": "b", "assets": [null]}""") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_bundle_fails_with_a_clear_bundle_error(string what, byte[] data)
    {
        using var run = HeadlessRunner.Start();
        var e = Assert.Throws<BundleException>(() => AssetBundle.LoadFromMemory(data));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        // A failed load must leave nothing registered, or the name would stay taken.
        Assert.Empty(AssetBundle.AllLoaded);
    }

    [Fact]
    public void Manifest_without_an_asset_list_lists_the_archive_entries()
    {
        using var run = HeadlessRunner.Start();
        // The entries are written with b/x.txt first, yet a.txt is expected first, so the fallback
        // list is sorted. It also leaves out bundle.json.
        var bundle = AssetBundle.LoadFromMemory(MakeBundle("""{"name": "b", "assets": null}""", ("b/x.txt", [1]), ("a.txt", [2])));
        Assert.Equal(["a.txt", "b/x.txt"], bundle.GetAllAssetNames());
    }

    [Fact]
    public void Damaged_image_in_a_good_bundle_is_logged_and_gives_null()
    {
        using var run = HeadlessRunner.Start();
        // Loading succeeds because image data is decoded only when the asset is requested. The
        // entry is also found by name although the asset list is empty.
        var bundle = AssetBundle.LoadFromMemory(MakeBundle("""{"name": "b", "assets": []}""", ("bad.png", [1, 2, 3])));
        Assert.Null(bundle.LoadAsset<Texture>("bad"));
        Assert.NotEmpty(run.Errors);
    }

    [Fact]
    public void Same_bundle_name_cannot_be_loaded_twice_until_unloaded()
    {
        using var run = HeadlessRunner.Start();
        var first = AssetBundle.LoadFromMemory(Sample());
        // The second load is refused while the first bundle holds the name story1; Unload(false)
        // frees the name without releasing assets.
        Assert.Throws<BundleException>(() => AssetBundle.LoadFromMemory(Sample()));
        first.Unload(false);
        Assert.Equal("story1", AssetBundle.LoadFromMemory(Sample()).Name);
    }

    [Fact]
    public void Async_load_completes_on_the_main_thread_with_bundle_or_error()
    {
        using var run = HeadlessRunner.Start();
        var good = Path.Combine(run.DataFolder, "good.bundle");
        var bad = Path.Combine(run.DataFolder, "bad.bundle");
        File.WriteAllBytes(good, Sample());
        File.WriteAllBytes(bad, [1, 2, 3]);

        // All five loads start before any frame runs. The first and the last both carry the name
        // story1, and which one finishes first is not fixed, so the test only requires that
        // exactly one of them yields a bundle.
        var ok = AssetBundle.LoadFromFileAsync(good);
        var fail = AssetBundle.LoadFromFileAsync(bad);
        var missing = AssetBundle.LoadFromFileAsync(Path.Combine(run.DataFolder, "none.bundle"));
        var fromMemory = AssetBundle.LoadFromMemoryAsync(MakeBundle("""{"name": "mem", "assets": []}"""));
        var duplicate = AssetBundle.LoadFromMemoryAsync(Sample());
        // Completion is delivered while frames are stepped, so the loop has to keep stepping until
        // all five are done, up to a limit of 500.
        Assert.True(run.StepUntilWithTasks(() => ok.IsDone && fail.IsDone && missing.IsDone && fromMemory.IsDone && duplicate.IsDone, 500));

        Assert.Equal("mem", fromMemory.Bundle!.Name);
        Assert.Equal(1, new[] { ok, duplicate }.Count(o => o.Bundle is not null)); // one name, one bundle

        Assert.Null(fail.Bundle);
        Assert.NotNull(fail.Error);
        Assert.NotNull(missing.Error);
    }

    [Fact]
    public void Clear_cache_removes_the_download_folder()
    {
        using var run = HeadlessRunner.Start();
        // The folder is created with a file inside, which shows that clearing removes a folder
        // that is not empty.
        Directory.CreateDirectory(AssetBundle.CacheFolder);
        File.WriteAllText(Path.Combine(AssetBundle.CacheFolder, "x.bundle"), "x");
        Assert.True(AssetBundle.ClearCache());
        Assert.False(Directory.Exists(AssetBundle.CacheFolder));
    }
}
