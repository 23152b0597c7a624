/*
 * Checks that the art generator turns a manifest into picture and sound files in a repeatable way.
 * Each test gets its own temporary assets folder, since xUnit builds a new instance per test and
 * Dispose deletes the folder afterwards. The Generator tests parse Sample with Manifest.Parse,
 * pass it to Generator.Generate with the fonts found by FontsDir, then check the returned counts
 * and the files on disk. Hashes takes a snapshot of the folder so that two runs can be compared
 * byte for byte. The music and sound tests leave the folder empty and inspect synthesizer output
 * in memory.
 */
using System.Security.Cryptography;
using SkiaSharp;
using Storyloom.ArtGen;
using Storyloom.ArtGen.Sound;

namespace Storyloom.Tools.Tests.ArtGen;

public sealed class ArtGenerationTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("artgen-").FullName;

    /// <summary>
    /// The true flag deletes recursively; without it Delete throws on a folder that still holds
    /// files.
    /// </summary>
    public void Dispose() => Directory.Delete(_assets, true);

    /// <summary>
    /// Climbs from the test binaries' folder towards the root until a parent holds the font file,
    /// so the tests depend neither on the working directory nor on how deep the build output lies.
    /// Looking for the file rather than the folder passes over an empty Fonts folder. Throws when
    /// the root is reached without a match.
    /// </summary>
    private static string FontsDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "assets", "Resources", "Fonts");
            if (File.Exists(Path.Combine(f, "NotoSans-Regular.ttf"))) return f;
        }
        throw new InvalidOperationException("fonts not found above " + AppContext.BaseDirectory);
    }

    // One small entry of each family, small enough to keep the suite fast.
    private const string Sample = """
        { "pictures": [
            { "path": "Stories/Story1/Season1/Episode1/bg1.jpg", "kind": "background", "size": [180, 240], "setting": "harbour", "time": "dusk" },
            { "path": "Stories/Story1/Season1/Episode1/bg2_lang_1.jpg", "kind": "background", "size": [180, 240], "setting": "cafe", "time": "day", "lang": 1 },
            { "path": "Stories/Story1/Main/heroine/body_0.png", "kind": "heroine", "size": [200, 280], "story": 1, "layer": "body", "bodyType": 0 },
            { "path": "Stories/Story1/Main/heroine/face_0_0_3.png", "kind": "heroine", "size": [200, 280], "story": 1, "layer": "face", "bodyType": 0, "makeup": 0, "emotion": "angry" },
            { "path": "Stories/Story1/Main/heroine/hair_1.png", "kind": "heroine", "size": [200, 280], "story": 1, "layer": "hair", "index": 1 },
            { "path": "Stories/Story1/Season1/Episode1/char2_smile.png", "kind": "character", "size": [200, 280], "story": 1, "name": "Marco", "layer": "face", "emotion": "smile", "palette": "sea blue and sand" },
            { "path": "Resources/Covers/story1_1.jpg", "kind": "cover", "size": [144, 216], "story": 1, "title": "Harbour Lights", "lang": 1 },
            { "path": "Resources/Titles/story1_1_2.png", "kind": "title", "size": [260, 84], "story": 1, "title": "Harbour Lights", "season": 1, "lang": 2 },
            { "path": "Stories/Story1/Gallery/story/20.jpg", "kind": "gallery", "size": [180, 240], "story": 1, "subject": "Lena and Marco kiss on the pier", "characters": ["Lena", "Marco"] },
            { "path": "Stories/Story1/Season1/Episode1/item0.png", "kind": "item", "size": [128, 128], "story": 1, "name": "old brass key" },
            { "path": "Stories/Story1/Season1/Episode1/minigame1/picture1.jpg", "kind": "hidden", "size": [180, 240], "story": 1, "setting": "attic", "objects": ["old brass key"] },
            { "path": "Stories/Story1/Season1/Episode1/minigame1/picture1_object0.png", "kind": "hidden", "size": [180, 240], "story": 1, "overlayOf": "Stories/Story1/Season1/Episode1/minigame1/picture1.jpg", "object": "old brass key", "index": 0 },
            { "path": "Stories/Story1/Season1/Episode2/minigame2.jpg", "kind": "ring", "size": [160, 160], "story": 1, "subject": "the lighthouse lens" },
            { "path": "Resources/Icons/ruby.png", "kind": "icon", "size": [64, 64], "name": "ruby" },
            { "path": "Resources/UI/pill_pressed.png", "kind": "ui", "size": [120, 34], "element": "pill pressed" },
            { "path": "Resources/Effects/rain.png", "kind": "effect", "size": [64, 64], "name": "rain" },
            { "path": "Resources/Pieces/chest7.png", "kind": "piece", "size": [64, 64], "name": "chest7" }
          ],
          "sounds": [
            { "path": "Resources/Sounds/click.wav", "kind": "sfx", "name": "click" },
            { "path": "Resources/Music/menu.wav", "kind": "music", "mood": "menu", "seconds": 2 }
          ] }
        """;

    /// <summary>
    /// Maps each file's path, relative to the assets folder, to the SHA-256 of its bytes. The scan
    /// takes in everything under the folder, so comparing two maps also catches a stray or missing
    /// file and a changed stamp file.
    /// </summary>
    private Dictionary<string, string> Hashes() => Directory.EnumerateFiles(_assets, "*", SearchOption.AllDirectories)
        .ToDictionary(f => Path.GetRelativePath(_assets, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void The_command_line_says_how_much_it_will_draw_before_its_summary()
    {
        // Cli.Run is given only the assets folder, so the fonts have to lie inside it; the other
        // tests hand FontsDir() to the generator directly.
        var fonts = Directory.CreateDirectory(Path.Combine(_assets, "Resources", "Fonts")).FullName;
        foreach (var font in Directory.GetFiles(FontsDir(), "*.ttf"))
            File.Copy(font, Path.Combine(fonts, Path.GetFileName(font)));
        // The command is not told the manifest's name, so it must be this one, at the top of the
        // assets folder.
        File.WriteAllText(Path.Combine(_assets, "art-manifest.json"), """
            { "pictures": [ { "path": "Resources/Icons/ruby.png", "kind": "icon", "size": [64, 64], "name": "ruby" },
                            { "path": "Resources/Effects/rain.png", "kind": "effect", "size": [64, 64], "name": "rain" } ],
              "sounds": [ { "path": "Resources/Sounds/click.wav", "kind": "sfx", "name": "click" } ] }
            """);
        using var output = new StringWriter();
        using var errors = new StringWriter();

        Assert.Equal(0, Cli.Run(["--assets", _assets, "generate"], output, errors));

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Exactly two lines: any progress line printed per file would break this.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("art: drawing 2 pictures, 1 sounds and 0 videos", lines[0], StringComparison.Ordinal);
        // 2 pictures + 1 sound = 3 files, all written because none existed before.
        Assert.Contains("3 written", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_rerun_reproduces_every_file_byte_for_byte_and_rewrites_only_what_changed()
    {
        var manifest = Manifest.Parse(Sample);
        var first = Generator.Generate(_assets, manifest, FontsDir());
        Assert.Empty(first.Errors);
        // Sample lists 17 pictures and 2 sounds, so the first run into an empty folder must write
        // 19 files.
        Assert.Equal(manifest.All.Count(), first.Written);
        var hashes = Hashes();

        // Delete everything and draw again: the same bytes.
        foreach (var e in manifest.All) File.Delete(Path.Combine(_assets, e.Path));
        // The stamp file is not a manifest entry and survives the deletion above, so the generator
        // must notice for itself that the listed files are gone.
        Generator.Generate(_assets, manifest, FontsDir());
        Assert.Equal(hashes, Hashes());

        // A file spoiled by hand is the only one written again.
        var spoiled = Path.Combine(_assets, "Resources/Icons/ruby.png");
        // The manifest stays the same, so only a look at the file itself can reveal that it needs
        // drawing again.
        File.WriteAllBytes(spoiled, [1, 2, 3]);
        var third = Generator.Generate(_assets, manifest, FontsDir());
        // Of the 19 entries, 1 is written and 18 are left alone.
        Assert.Equal((1, manifest.All.Count() - 1), (third.Written, third.Unchanged));
        Assert.Equal(hashes, Hashes());
        Assert.True(File.Exists(Path.Combine(_assets, Generator.StampName)));
    }

    [Fact]
    public void An_entry_dropped_from_the_manifest_loses_its_file_and_nothing_else_goes()
    {
        var manifest = Manifest.Parse(Sample);
        Generator.Generate(_assets, manifest, FontsDir());
        // No manifest names this file, so it stands for hand-made artwork lying beside generated
        // files.
        var authored = Path.Combine(_assets, "Resources/Icons/hand_drawn.png");
        File.WriteAllBytes(authored, [9]);
        // The text includes the comma after the entry, so cutting it out leaves a valid JSON
        // array.
        const string ruby = """{ "path": "Resources/Icons/ruby.png", "kind": "icon", "size": [64, 64], "name": "ruby" },""";
        // Guards the test itself: if the ruby line in Sample were reworded, Replace would find
        // nothing and the smaller manifest would equal the full one.
        Assert.Contains(ruby, Sample, StringComparison.Ordinal);
        var smaller = Manifest.Parse(Sample.Replace(ruby, "", StringComparison.Ordinal));
        var r = Generator.Generate(_assets, smaller, FontsDir());
        Assert.Equal(1, r.Removed);
        Assert.False(File.Exists(Path.Combine(_assets, "Resources/Icons/ruby.png")));
        Assert.True(File.Exists(authored));
        Assert.All(smaller.All, e => Assert.True(File.Exists(Path.Combine(_assets, e.Path))));
    }

    [Fact]
    public void Pictures_have_the_size_and_format_the_manifest_asks_for()
    {
        var manifest = Manifest.Parse(Sample);
        Generator.Generate(_assets, manifest, FontsDir());
        foreach (var e in manifest.Pictures)
        {
            // The codec reads size and format from the encoded data, so JPEG bytes saved under a
            // .png name would be caught.
            using var codec = SKCodec.Create(Path.Combine(_assets, e.Path));
            Assert.Equal((e.Width, e.Height), (codec.Info.Width, codec.Info.Height));
            Assert.Equal(e.IsPng ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
        }
    }

    [Fact]
    public void Clean_removes_only_the_files_the_manifest_lists()
    {
        var manifest = Manifest.Parse(Sample);
        Generator.Generate(_assets, manifest, FontsDir());
        var authored = Path.Combine(_assets, "Resources/Icons/hand_drawn.png");
        File.WriteAllBytes(authored, [9]);
        // Clean returns the number of listed files it deleted, 19 here. The stamp goes too without
        // being counted, since the next check finds the hand-made file alone.
        Assert.Equal(manifest.All.Count(), Generator.Clean(_assets, manifest));
        Assert.Equal([authored], Directory.EnumerateFiles(_assets, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_and_leaves_no_stamp()
    {
        var manifest = Manifest.Parse(Sample);
        // A folder where a picture should go: that one fails, the others are still written.
        Directory.CreateDirectory(Path.Combine(_assets, "Resources/Icons/ruby.png"));
        var r = Generator.Generate(_assets, manifest, FontsDir());
        Assert.Single(r.Errors);
        // The message opens with the entry's path as the manifest spells it, so a reader can find
        // the entry at fault.
        Assert.StartsWith("Resources/Icons/ruby.png: ", r.Errors[0], StringComparison.Ordinal);
        Assert.Equal(manifest.All.Count() - 1, r.Written);
        // The rerun test finds a stamp after runs without errors, so its absence here sets a
        // partial run apart from a complete one.
        Assert.False(File.Exists(Path.Combine(_assets, Generator.StampName)));
    }

    [Theory]
    [InlineData("tender")]
    [InlineData("waltz")]
    [InlineData("playful")]
    public void Music_loops_without_a_seam(string mood)
    {
        var s = MusicSynth.Render(mood, 4);
        Assert.Equal(4 * Wav.Rate, s.Length);
        // The step from the last sample back to the first is no bigger than the steps inside the loop.
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        // Sorting lets the next line read a percentile by index. For 4 seconds at 44,100 samples
        // per second there are 176,399 steps, and index 176,222 leaves the 176 largest above it.
        // Using that step instead of the maximum keeps a few sharp attacks inside the loop from
        // excusing a jump at the join.
        Array.Sort(steps);
        Assert.True(Math.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.999)], "the loop jumps at its join");
    }

    [Fact]
    public void Sounds_are_16_bit_mono_wav_at_44_1_kHz()
    {
        // Make returns the whole file in memory, so a.wav is never written. The offsets below
        // belong to the plain 44-byte WAV header: 22 is the channel count, 24 the sample rate, 34
        // the bits per sample and 40 the size of the sample data.
        var wav = SfxSynth.Make(Manifest.Parse("""{ "sounds": [ { "path": "a.wav", "kind": "sfx", "name": "bell" } ] }""").Sounds[0]);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        // The data size must cover everything after the 44 header bytes, so an extra chunk or
        // trailing bytes would fail here.
        Assert.Equal(wav.Length - 44, BitConverter.ToInt32(wav, 40));
    }
}
