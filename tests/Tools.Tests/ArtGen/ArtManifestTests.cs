/*
 * Pins down what Manifest.Parse accepts and how it reports what it refuses. Bad input ends in one
 * ManifestException whose Problems list holds a message per fault, and the tests match fragments
 * of those messages, so rewording a message can break them. Good input becomes entries whose
 * common fields are properties, while fields special to a kind are read by name through Str and
 * Int. Nothing is drawn or read from disk; the manifests are strings inside the tests.
 */
using Storyloom.ArtGen;

namespace Storyloom.Tools.Tests.ArtGen;

public class ArtManifestTests
{
    private static string One(string picture) => $$"""{ "pictures": [ {{picture}} ], "sounds": [] }""";

    /// <summary>
    /// Each row pairs one bad manifest with a fragment its message must contain. Paths must be
    /// relative, use '/', contain no '..' and carry an extension that suits their list: .png is
    /// fine for a picture but refused for a sound. Paths are compared without regard to case, so
    /// Icons/A.png and icons/a.png count as the same file. Videos have tighter limits than
    /// pictures: 1920 by 1080, 60 frames per second and 900 frames are each refused.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("""{ "pictures": {} }""", "\"pictures\" must be an array")]
    [InlineData("""{ "pictures": [ { "kind": "icon" } ] }""", "missing \"path\"")]
    [InlineData("""{ "pictures": [ { "path": "../outside.png", "kind": "icon" } ] }""", "'..'")]
    [InlineData("""{ "pictures": [ { "path": "Resources/../../x.png", "kind": "icon" } ] }""", "'..'")]
    [InlineData("""{ "pictures": [ { "path": "/etc/x.png", "kind": "icon" } ] }""", "relative to assets/")]
    [InlineData("""{ "pictures": [ { "path": "C:/x.png", "kind": "icon" } ] }""", "relative to assets/")]
    [InlineData("""{ "pictures": [ { "path": "Icons\\x.png", "kind": "icon" } ] }""", "use '/'")]
    [InlineData("""{ "pictures": [ { "path": "art-manifest.json", "kind": "icon" } ] }""", "extension")]
    [InlineData("""{ "pictures": [ { "path": "Icons/x.gif", "kind": "icon" } ] }""", "extension \".gif\"")]
    [InlineData("""{ "sounds": [ { "path": "Sounds/x.png", "kind": "sfx" } ] }""", "extension \".png\"")]
    [InlineData("""{ "pictures": [ { "path": "Icons/x.png", "kind": "sculpture" } ] }""", "unknown kind \"sculpture\"")]
    [InlineData("""{ "pictures": [ { "path": "Icons/x.png", "kind": "icon", "size": [0, 10] } ] }""", "\"size\"")]
    [InlineData("""{ "pictures": [ { "path": "Icons/x.png", "kind": "icon", "size": [100000, 10] } ] }""", "\"size\"")]
    [InlineData("""{ "pictures": [ { "path": "Icons/x.png", "kind": "icon", "size": "big" } ] }""", "\"size\"")]
    [InlineData("""{ "pictures": [ { "path": "a.jpg", "kind": "background", "setting": "moon", "time": "day" } ] }""", "unknown setting \"moon\"")]
    [InlineData("""{ "pictures": [ { "path": "a.jpg", "kind": "background", "setting": "attic", "time": "noon" } ] }""", "unknown time \"noon\"")]
    [InlineData("""{ "sounds": [ { "path": "m.wav", "kind": "music", "seconds": 0 } ] }""", "\"seconds\"")]
    [InlineData("""{ "pictures": [ { "path": "Icons/A.png", "kind": "icon" }, { "path": "icons/a.png", "kind": "icon" } ] }""", "listed twice")]
    [InlineData("""{ "videos": [ { "path": "Stories/Story1/Videos/1.mp4", "kind": "beacon", "size": [32, 32], "fps": 10, "frames": 2 } ] }""", "extension is .video")]
    [InlineData("""{ "videos": [ { "path": "Stories/Story1/Videos/1.video", "kind": "film", "size": [32, 32], "fps": 10, "frames": 2 } ] }""", "unknown kind \"film\"")]
    [InlineData("""{ "videos": [ { "path": "Stories/Story1/Videos/1.video", "kind": "beacon", "size": [1920, 1080], "fps": 10, "frames": 2 } ] }""", "\"size\"")]
    [InlineData("""{ "videos": [ { "path": "Stories/Story1/Videos/1.video", "kind": "beacon", "size": [32, 32], "fps": 60, "frames": 2 } ] }""", "\"fps\"")]
    [InlineData("""{ "videos": [ { "path": "Stories/Story1/Videos/1.video", "kind": "beacon", "size": [32, 32], "fps": 10, "frames": 900 } ] }""", "\"frames\"")]
    [InlineData("""{ "videos": [ { "path": "../1.video", "kind": "beacon", "size": [32, 32], "fps": 10, "frames": 2 } ] }""", "'..'")]
    public void Rejects_a_bad_manifest_with_a_clear_reason(string json, string reason)
    {
        // Throws demands exactly this exception type, so even text that is not JSON must surface
        // as a ManifestException and not as the JSON reader's own exception.
        var e = Assert.Throws<ManifestException>(() => Manifest.Parse(json));
        // One matching problem is enough; a row may raise others as well, for example for fields
        // it leaves out.
        Assert.Contains(e.Problems, p => p.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Lists_every_problem_at_once_naming_the_entry()
    {
        // The first entry is valid and must add no problem, yet it still counts as index 0, which
        // makes the faulty ones pictures[1] and pictures[2].
        var e = Assert.Throws<ManifestException>(() => Manifest.Parse("""
            { "pictures": [ { "path": "ok.png", "kind": "icon" }, { "path": "a.png", "kind": "nope" }, { "path": "../b.png", "kind": "icon" } ] }
            """));
        Assert.Equal(2, e.Problems.Count);
        // Problems come in manifest order, each opening with the list name, the index and the path
        // as written, even when the path itself is the fault.
        Assert.StartsWith("pictures[1] (a.png)", e.Problems[0], StringComparison.Ordinal);
        Assert.StartsWith("pictures[2] (../b.png)", e.Problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Reads_entries_with_their_fields_and_default_sizes()
    {
        // The heroine entry gives its size and the icon leaves it out, so one parse covers both
        // the stated and the default size.
        var m = Manifest.Parse("""
            { "pictures": [ { "path": "Stories/Story1/Main/heroine/face_0_1_3.png", "kind": "heroine", "size": [500, 700], "story": 1, "layer": "face", "makeup": 1, "emotion": "angry" },
                            { "path": "Resources/Icons/ruby.png", "kind": "icon", "name": "ruby" } ],
              "sounds": [ { "path": "Resources/Music/menu.wav", "kind": "music", "mood": "menu", "seconds": 8 } ] }
            """);
        var face = m.Pictures[0];
        Assert.Equal((500, 700), (face.Width, face.Height));
        Assert.Equal("angry", face.Str("emotion"));
        Assert.Equal(1, face.Int("makeup"));
        Assert.True(face.IsPng);
        // An icon without "size" gets 256 by 256.
        Assert.Equal((256, 256), (m.Pictures[1].Width, m.Pictures[1].Height));
        Assert.True(m.Sounds[0].IsSound);
        Assert.Equal(8, m.Sounds[0].Int("seconds"));
    }
}
