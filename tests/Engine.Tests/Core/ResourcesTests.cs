/*
 * Checks loading of text, typed data and audio from a resource folder, along with texture pixel
 * layout and hex colour parsing. MakeRoot builds a small folder tree inside the runner's data
 * folder and points Resources.Root at it, so it must run before any load. Bad content and refused
 * paths give null and an entry in run.Errors instead of an exception. The texture and colour tests
 * need no runner.
 */
using System.Text;

namespace Storyloom.Engine.Tests.Core;

public class ResourcesTests
{
    /// <summary>
    /// The property names differ in case from the JSON keys, so loading it also checks that case is
    /// ignored.
    /// </summary>
    private sealed record Catalogue(string Title, int[] Episodes);

    private static string MakeRoot(HeadlessRunner run)
    {
        var root = Path.Combine(run.DataFolder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Tables"));
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        // The three leading bytes are the UTF-8 byte order mark, which the loader has to strip.
        File.WriteAllBytes(Path.Combine(root, "Tables", "Lang.txt"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("ключ;значение")]);
        // The trailing comma is deliberate: strict JSON forbids it, but the loader has to accept
        // it.
        File.WriteAllText(Path.Combine(root, "Data", "catalogue.json"), """{ "title": "T", "episodes": [1, 2], }""");
        File.WriteAllText(Path.Combine(root, "Data", "broken.json"), "{ nope");
        // Two samples over two channels make one frame, which gives the length of 1/44100 s
        // expected later.
        File.WriteAllBytes(Path.Combine(root, "Sounds", "beep.wav"), BundleTests.Wav16([0, 8192], channels: 2, rate: 44100));
        Resources.Root = root;
        return root;
    }

    [Fact]
    public void Loads_text_without_extension_in_any_case_and_drops_the_bom()
    {
        using var run = HeadlessRunner.Start();
        MakeRoot(run);
        var text = Resources.LoadText("tables/lang");
        Assert.NotNull(text);
        Assert.Equal("Lang", text!.Name);
        Assert.Equal("ключ;значение", text.Text);
        // The same instance comes back for another casing and with the extension, so the spellings
        // share one cached entry.
        Assert.Same(text, Resources.LoadText("Tables/Lang.txt"));
    }

    [Fact]
    public void Loads_typed_data_and_reports_malformed_data_as_null()
    {
        using var run = HeadlessRunner.Start();
        MakeRoot(run);
        var c = Resources.LoadData<Catalogue>("Data/catalogue");
        Assert.Equal("T", c!.Title);
        Assert.Equal([1, 2], c.Episodes);
        Assert.Null(Resources.LoadData<Catalogue>("Data/broken"));
        Assert.Contains(run.Errors, e => e.Contains("broken", StringComparison.Ordinal));
        Assert.Null(Resources.LoadData<Catalogue>("Data/absent"));
    }

    [Fact]
    public void Loads_audio_clips()
    {
        using var run = HeadlessRunner.Start();
        MakeRoot(run);
        var clip = Resources.LoadAudioClip("Sounds/beep")!;
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.FrameCount);
        Assert.Equal(1f / 44100, clip.Length, 6);
    }

    public static TheoryData<string, byte[]> DamagedAudio => new()
    {
        { "ogg header then junk", [.. "OggS"u8.ToArray(), .. new byte[64]] },
        { "neither wav nor ogg", "ID3 not audio"u8.ToArray() },
        { "wav without data chunk", BundleTests.Wav16([1, 2])[..36] },
        { "wav with 12-bit samples", Patch(BundleTests.Wav16([1, 2]), 34, 12) },
    };

    /// <summary>
    /// Changes the given array itself and returns it, so the call fits inside an initializer.
    /// </summary>
    private static byte[] Patch(byte[] data, int offset, byte value)
    {
        data[offset] = value;
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedAudio))]
    public void Damaged_audio_is_logged_and_gives_null(string what, byte[] data)
    {
        using var run = HeadlessRunner.Start();
        var root = MakeRoot(run);
        // The content goes under an .ogg name even when it is WAV data.
        File.WriteAllBytes(Path.Combine(root, "Sounds", "bad.ogg"), data);
        Assert.Null(Resources.LoadAudioClip("Sounds/bad"));
        Assert.True(run.Errors.Any(), what);
    }

    /// <summary>
    /// Covers climbing out of the root, absolute paths in two styles, a backslash, an embedded null
    /// character, an empty segment and an empty path.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "../secret",
        "Tables/../../secret",
        "/etc/passwd",
        "C:/Windows/win.ini",
        "Tables\\Lang",
        "Tables/Lang\u0000.txt",
        "Tables//Lang",
        "",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Unsafe_paths_are_refused_and_logged(string path)
    {
        using var run = HeadlessRunner.Start();
        var root = MakeRoot(run);
        // Lies one level above the root, exactly where "../secret" would lead, so a path that got
        // through would find a real file.
        File.WriteAllText(Path.Combine(run.DataFolder, "secret.txt"), "secret");
        Assert.Null(Resources.LoadText(path));
        Assert.Contains(run.Errors, e => e.Contains("refused", StringComparison.Ordinal));
        Assert.True(Directory.Exists(root));
    }

    [Fact]
    public void Texture_pixels_are_addressed_with_y_up()
    {
        var t = new Texture(1, 2);
        t.SetPixel(0, 0, new Color32(1, 2, 3, 4)); // bottom row = last row of the buffer
        // With four bytes per pixel, y = 0 in a texture two rows high starts at byte 4; the
        // untouched top row stays zero.
        Assert.Equal([0, 0, 0, 0, 1, 2, 3, 4], t.Pixels);
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel(0, 0));
    }

    /// <summary>
    /// Six digits get alpha FF, eight carry their own, and three are doubled, so "#abc" becomes
    /// AABBCC. Five digits or non-hex letters fail.
    /// </summary>
    public static TheoryData<string, bool, string> Hex => new()
    {
        { "#FF0000", true, "#FF0000FF" },
        { "00ff0080", true, "#00FF0080" },
        { "#abc", true, "#AABBCCFF" },
        { "#12345", false, "" },
        { "zzzzzz", false, "" },
    };

    [Theory]
    [MemberData(nameof(Hex))]
    public void Colours_parse_from_hex(string text, bool ok, string roundTrip)
    {
        Assert.Equal(ok, Color.TryParseHex(text, out var c));
        if (ok) Assert.Equal(roundTrip, c.ToHex());
    }
}
