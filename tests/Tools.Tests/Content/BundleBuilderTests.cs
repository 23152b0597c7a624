/*
 * Checks how story sources become the content folder that is served: one zip archive per bundle,
 * copied videos and remote tables, a probe file and a manifest describing them. Tests lay out
 * sources in a temporary folder, usually with WriteFixtureStory, call Build or BuilderCommand.Run,
 * and then examine the report and the files in Out. Several build twice, because the second run
 * shows what is rewritten, removed or left alone. Faults in the sources raise a
 * ContentBuildException, while lesser oddities become warnings in the report.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Storyloom.BundleBuilder;
using Storyloom.ContentHost;

namespace Storyloom.Tools.Tests.Content;

public class BundleBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with its own folder. File
    /// writes text or bytes below it and returns the full path.
    /// </summary>
    private readonly TempFolder _temp = new();
    /// <summary>
    /// Both byte arrays are enough for the builder to accept the file as an undamaged picture,
    /// since the fixture story builds with them; they need not decode to an image.
    /// </summary>
    private static readonly byte[] s_png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];
    private static readonly byte[] s_jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 9, 9, 9, 0xFF, 0xD9];

    /// <summary>
    /// Tests also write into these three folders through _temp.File with literal paths such as
    /// "Stories/..." and "content/...", so a folder renamed here must be renamed there too.
    /// </summary>
    private string Sources => Path.Combine(_temp.Path, "Stories");
    private string Remote => Path.Combine(_temp.Path, "Remote");
    private string Out => Path.Combine(_temp.Path, "content");

    public void Dispose() => _temp.Dispose();

    /// <summary>A story with every kind of bundle folder, a video, a note and the remote tables.</summary>
    private void WriteFixtureStory()
    {
        // The capitals in Characters.txt and Body_0.png are deliberate, because asset names in the
        // bundles must come out in lower case. Season2/Episode10 gives a two-digit episode number,
        // which becomes story1_2_10.
        _temp.File("Stories/Story1/Main/Characters.txt", "1;2;heroine;Anna\n");
        _temp.File("Stories/Story1/Main/heroine/Body_0.png", s_png);
        _temp.File("Stories/Story1/Main/info.json", "{\"types\": 3}");
        _temp.File("Stories/Story1/Season1/Episode1/script.txt", "0;Hello\n");
        _temp.File("Stories/Story1/Season1/Episode1/bg1.jpg", s_jpeg);
        _temp.File("Stories/Story1/Season2/Episode10/script.txt", "0;Later\n");
        _temp.File("Stories/Story1/Dates/Anna/script.txt", "0;A date\n");
        _temp.File("Stories/Story1/Entries/Anna/title.txt", "Anna\n");
        _temp.File("Stories/Story1/Gallery/story/1.jpg", s_jpeg);
        // The build accepts this text as a video, so the contents of an .mp4 are not checked.
        _temp.File("Stories/Story1/Videos/intro.mp4", "not really a video");
        _temp.File("Stories/Story1/README.md", "notes for authors");
        _temp.File("Remote/remote.txt", "gift;update\n");
        _temp.File("Remote/remote_test.txt", "gift;update;test\n");
    }

    /// <summary>
    /// ResourcesFolder stays unset, so no story description is given for the sources to be compared
    /// with; the test that needs one builds its own options. Tests also pass this method to
    /// Assert.Throws as a delegate.
    /// </summary>
    private BuildReport Build() => ContentBuilder.Build(new BuildOptions { SourceFolder = Sources, RemoteFolder = Remote, OutputFolder = Out });

    /// <summary>
    /// Copies every entry into memory under its full name, so the archive is closed again on return
    /// and can be rebuilt or deleted. ToDictionary throws if two entries share a name, which makes
    /// each call a check for duplicates as well.
    /// </summary>
    private static Dictionary<string, byte[]> ReadArchive(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var stream = e.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        });
    }

    [Fact]
    public void A_story_builds_into_bundles_with_an_index_a_manifest_and_the_served_files()
    {
        WriteFixtureStory();

        var report = Build();

        // The six names show the scheme: season and episode numbers for episodes, the folder name
        // in lower case for dates, and an added _entry for entries. Videos and the README make no
        // bundle.
        Assert.Equal(["story1_1_1", "story1_2_10", "story1_anna", "story1_anna_entry", "story1_gallery", "story1_main"],
            report.Manifest.Bundles.Select(b => b.Name));
        var main = ReadArchive(Path.Combine(Out, "bundles", "story1_main"));
        string[] mainAssets = ["assets/stories/story1/main/characters.txt", "assets/stories/story1/main/heroine/body_0.png", "assets/stories/story1/main/info.json"];
        // The archive holds exactly the three assets and its index; "assets/" sorts before
        // "bundle.json".
        Assert.Equal([.. mainAssets, "bundle.json"], main.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(s_png, main["assets/stories/story1/main/heroine/body_0.png"]);
        using (var index = JsonDocument.Parse(main["bundle.json"]))
        {
            Assert.Equal("story1_main", index.RootElement.GetProperty("name").GetString());
            // The index lists the assets in the same order but leaves itself out.
            Assert.Equal(mainAssets, index.RootElement.GetProperty("assets").EnumerateArray().Select(a => a.GetString()));
        }
        // The gallery reads the folder inside the bundle at component 4 of the path.
        Assert.Equal("story", ReadArchive(Path.Combine(Out, "bundles", "story1_gallery")).Keys.Single(k => k != "bundle.json").Split('/')[4]);
        // Opened again as a zip because the dictionary from ReadArchive does not promise to keep
        // the archive's order, and the index has to be the first entry.
        using (var zip = ZipFile.OpenRead(Path.Combine(Out, "bundles", "story1_main")))
            Assert.Equal("bundle.json", zip.Entries[0].FullName);

        // The manifest on disk describes the bytes on disk.
        var manifest = ContentManifest.Parse(File.ReadAllBytes(Path.Combine(Out, ContentLayout.ManifestFile)));
        foreach (var bundle in manifest.Bundles)
            Assert.True(bundle.MatchesFile(Path.Combine(Out, "bundles", bundle.Name)), bundle.Name);
        Assert.True(manifest.FindVideo("intro.mp4")!.MatchesFile(Path.Combine(Out, "videos", "intro.mp4")));
        // probe.txt comes from the builder itself; the other two are copied from the remote
        // folder.
        Assert.Equal(["probe.txt", "remote.txt", "remote_test.txt"], manifest.Files.Select(f => f.Name));
        Assert.Equal(ContentLayout.ProbeText, File.ReadAllText(Path.Combine(Out, ContentLayout.ProbeFile)));
        Assert.Equal("gift;update\n", File.ReadAllText(Path.Combine(Out, "remote.txt")));
        // Searches in lower case because the asset names are in lower case.
        Assert.DoesNotContain(main.Keys, k => k.Contains("readme", StringComparison.Ordinal));
    }

    [Fact]
    public void Unchanged_sources_give_identical_bytes_wherever_and_whenever_they_are_built()
    {
        WriteFixtureStory();
        Build();
        // Keys are relative to the output folder, so that the results from two different folders
        // can be compared.
        var first = Directory.GetFiles(Out, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(Out, f), File.ReadAllBytes);

        // Same sources, touched later and copied elsewhere, built into another folder.
        var copy = Path.Combine(_temp.Path, "Copy");
        foreach (var file in Directory.GetFiles(Sources, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Sources, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            // Zip entries carry a timestamp, so a builder that took it from the source file would
            // give different bytes here.
            File.SetLastWriteTimeUtc(target, new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        }
        var elsewhere = Path.Combine(_temp.Path, "elsewhere");
        ContentBuilder.Build(new BuildOptions { SourceFolder = copy, RemoteFolder = Remote, OutputFolder = elsewhere });

        var second = Directory.GetFiles(elsewhere, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(elsewhere, f), File.ReadAllBytes);
        // Comparing the names first reports a missing or extra file plainly and keeps the lookup
        // in the loop below from throwing.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (name, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[name]), $"{name} differs");
    }

    [Fact]
    public void A_rebuild_rewrites_only_what_changed_so_modification_dates_stay_put()
    {
        WriteFixtureStory();
        Build();
        // Every output gets this old date, so a file that is written again, even with equal bytes,
        // shows up by its newer one.
        var old = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        foreach (var file in Directory.GetFiles(Out, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, old);

        var unchanged = Build();
        // Written is empty, so even the manifest and the probe file are left alone when nothing
        // has changed.
        Assert.Empty(unchanged.Written);

        _temp.File("Stories/Story1/Season1/Episode1/script.txt", "0;Hello again\n");
        var changed = Build();

        // The episode bundle and the manifest that describes it; nothing else.
        Assert.Equal(["bundles/story1_1_1", "manifest.json"], changed.Written.Order(StringComparer.Ordinal));
        // The untouched bundle keeps the old date, which confirms the report against the disk.
        Assert.Equal(old, File.GetLastWriteTimeUtc(Path.Combine(Out, "bundles", "story1_main")));
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(Path.Combine(Out, "bundles", "story1_1_1")));
    }

    [Fact]
    public void Bundles_videos_and_remote_files_no_longer_built_are_removed_and_nothing_else()
    {
        WriteFixtureStory();
        Build();
        // Lies inside a folder the builder cleans up, but under a name it did not produce, so it
        // must stay.
        var foreign = _temp.File("content/bundles/notes.txt", "someone else's file");
        // What an interrupted build leaves behind.
        _temp.File("content/bundles/.building-story1_main", "half a bundle");
        _temp.File("content/.building-remote.txt", "half a table");
        var foreignRoot = _temp.File("content/keep-me.txt", "someone else's file");

        // Takes away one source of each sort: a whole bundle folder, a video and a remote table.
        Directory.Delete(Path.Combine(Sources, "Story1", "Gallery"), recursive: true);
        File.Delete(Path.Combine(Sources, "Story1", "Videos", "intro.mp4"));
        File.Delete(Path.Combine(Remote, "remote_test.txt"));
        var report = Build();

        // Two leftovers with the .building- prefix and three outputs that lost their source make
        // five removals. Paths are relative to the output folder and use '/'; the two foreign
        // files are not among them.
        Assert.Equal([".building-remote.txt", "bundles/.building-story1_main", "bundles/story1_gallery", "remote_test.txt", "videos/intro.mp4"],
            report.Removed.Order(StringComparer.Ordinal));
        Assert.False(File.Exists(Path.Combine(Out, "bundles", "story1_gallery")));
        Assert.True(File.Exists(foreign));
        Assert.True(File.Exists(foreignRoot));
        // The new manifest must drop the bundle too, or it would describe a file that is gone.
        Assert.Null(report.Manifest.FindBundle("story1_gallery"));
    }

    [Fact]
    public void Sources_that_no_bundle_takes_are_named()
    {
        WriteFixtureStory();
        // The three loose files cover three places no bundle takes from: the story's own folder, a
        // season folder outside its episodes, and a folder with an unknown name.
        _temp.File("Stories/Story1/cover_draft.png", s_png);
        _temp.File("Stories/Story1/Season1/plan.txt", "season notes");
        _temp.File("Stories/Story1/Sketches/hero.png", s_png);
        // This one lies in a folder that is bundled, and still earns a warning.
        _temp.File("Stories/Story1/Main/.DS_Store", "x");

        var report = Build();

        foreach (var loose in new[] { "cover_draft.png", "plan.txt", "hero.png" })
            Assert.Contains(report.Warnings, w => w.Contains(loose, StringComparison.Ordinal) && w.Contains("nothing reads it", StringComparison.Ordinal));
        Assert.Contains(report.Warnings, w => w.Contains(".DS_Store", StringComparison.Ordinal));
        // The fixture's README is also outside every bundle but is passed over without a warning.
        Assert.DoesNotContain(report.Warnings, w => w.Contains("README", StringComparison.Ordinal));
        Assert.DoesNotContain(".ds_store", ReadArchive(Path.Combine(Out, "bundles", "story1_main")).Keys);
    }

    [Fact]
    public void Bundles_and_tables_the_game_will_ask_for_but_no_source_gives_are_named()
    {
        // Promises two seasons, with 2 episodes ready in the first and 1 in the second, and two
        // start types. The game will therefore ask for story1_1_1, story1_1_2 and story1_2_1, and
        // for type0 and type1.
        _temp.File("Resources/Stories/Story1/HistoryData.json", """{"_seasonCount": 2, "_seriesReady": [2, 1], "_typesStartCount": 2}""");
        // Supplies type0 but not type1, so that exactly one table of the main bundle is missing.
        foreach (var table in new[] { "characters", "questobjects", "hair", "dress", "beads", "other", "type0" })
            _temp.File($"Stories/Story1/Main/{table}.txt", "0;x\n");
        _temp.File("Stories/Story1/Season1/Episode1/script.txt", "0;Hello\n");
        // Episode 2 exists but holds only a picture, which tests a bundle that is built yet lacks
        // its script.
        _temp.File("Stories/Story1/Season1/Episode2/bg1.jpg", s_jpeg);
        _temp.File("Stories/Story1/Gallery/story/1.jpg", s_jpeg);
        _temp.File("Stories/Story1/Entries/date1/title.txt", "x\n");

        // ResourcesFolder points the builder to HistoryData.json. The gaps it finds are warnings,
        // so the build still succeeds.
        var notes = ContentBuilder.Build(new BuildOptions
        {
            SourceFolder = Sources, OutputFolder = Out, ResourcesFolder = Path.Combine(_temp.Path, "Resources"),
        }).Warnings;

        // Season 2 has no source folder at all, so the whole bundle is named and not a file within
        // it.
        Assert.Contains(notes, n => n.Contains("bundle 'story1_2_1'", StringComparison.Ordinal) && n.Contains("no source folder builds", StringComparison.Ordinal));
        Assert.Contains(notes, n => n.Contains("'story1_1_2' has no script.txt", StringComparison.Ordinal));
        Assert.Contains(notes, n => n.Contains("'story1_main' has no type1.txt", StringComparison.Ordinal));
        Assert.Contains(notes, n => n.Contains("'story1_date1_entry' has no cover.jpg", StringComparison.Ordinal));
        // story1_1_1 is complete, and story1_2_2 is not expected because season 2 has only 1
        // episode ready.
        Assert.DoesNotContain(notes, n => n.Contains("story1_1_1", StringComparison.Ordinal) || n.Contains("story1_2_2", StringComparison.Ordinal));
        Assert.DoesNotContain(notes, n => n.Contains("type0", StringComparison.Ordinal) || n.Contains("story1_gallery", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every row adds one faulty file to the otherwise sound fixture story. Some faults lie in the
    /// contents and some in the name: Script.txt clashes with the fixture's script.txt once names
    /// are put in lower case, and the folder Anna Maria cannot form a bundle name because of the
    /// space.
    /// </summary>
    public static TheoryData<string, string, string, string> DamagedSources => new()
    {
        // file written under Stories/Story1, its text (or "bytes:" and hex), the fault, what the message must name
        { "Main/dress.txt", "bytes:613b620a63fffe", "line 2: not valid UTF-8", "dress.txt" },
        { "Main/info.json", "{\"types\": 3,", "not valid JSON", "info.json" },
        { "Main/heroine/body_1.png", "bytes:89504e470d0a1a0a0102", "damaged PNG", "body_1.png" },
        { "Season1/Episode1/bg2.jpg", "bytes:ffd8ffe00909", "damaged JPEG", "bg2.jpg" },
        { "Season1/Episode1/sound1.wav", "bytes:52494646ff00000057415645", "damaged WAV", "sound1.wav" },
        { "Season1/Episode1/empty.txt", "", "empty", "empty.txt" },
        { "Season1/Episode1/Script.txt", "another script", "also used by", "script.txt" },
        { "Dates/Anna Maria/script.txt", "a", "not a bundle name", "Anna Maria" },
        { "Main/bad%name.txt", "a", "cannot be an asset path", "bad%name.txt" },
    };

    [Theory]
    [MemberData(nameof(DamagedSources))]
    public void A_damaged_source_is_named_with_its_fault_and_nothing_is_written(string relative, string payload, string fault, string named)
    {
        // The first build leaves good output behind, so the test can show that a failed build does
        // not disturb it.
        WriteFixtureStory();
        Build();
        var before = Directory.GetFiles(Out, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        // A payload with the "bytes:" prefix is hex after those 6 characters, which allows
        // contents that a string could not carry; anything else is written as text.
        if (payload.StartsWith("bytes:", StringComparison.Ordinal))
            _temp.File(Path.Combine("Stories/Story1", relative), Convert.FromHexString(payload[6..]));
        else
            _temp.File(Path.Combine("Stories/Story1", relative), payload);
        // A valid change to a file of another sort: a builder that wrote bundles before checking
        // all sources would update story1_main, and the comparison below would show it.
        _temp.File("Stories/Story1/Main/Characters.txt", "changed, but must not be written\n");

        var error = Assert.Throws<ContentBuildException>(Build);

        // One fault must give one message, without follow-up problems from the same file.
        var problem = Assert.Single(error.Problems);
        Assert.Contains(fault, problem, StringComparison.Ordinal);
        Assert.Contains(named, problem, StringComparison.Ordinal);
        var after = Directory.GetFiles(Out, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        // Comparing names as well as bytes also catches half-built files left in the output
        // folder.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, pair => Assert.Equal(pair.Value, after[pair.Key]));
    }

    [Fact]
    public void Every_problem_is_reported_in_one_run()
    {
        WriteFixtureStory();
        _temp.File("Stories/Story1/Main/a.json", "{");
        _temp.File("Stories/Story1/Season1/Episode1/b.png", [1, 2, 3]);
        // Dates/Main turns into story1_main, the name the Main folder already has, so the fault
        // lies between two folders and not inside a file.
        _temp.File("Stories/Story1/Dates/Main/c.txt", "a date named like the story bundle");

        var error = Assert.Throws<ContentBuildException>(Build);

        // Two damaged files in different bundles and a name clash are all collected before the
        // build gives up, so an author can mend them in one go.
        Assert.Equal(3, error.Problems.Count);
        Assert.Contains(error.Problems, p => p.Contains("a.json", StringComparison.Ordinal));
        Assert.Contains(error.Problems, p => p.Contains("b.png", StringComparison.Ordinal));
        Assert.Contains(error.Problems, p => p.Contains("bundle 'story1_main' is also built from", StringComparison.Ordinal));
    }

    [Fact]
    public void No_story_sources_still_gives_a_servable_folder()
    {
        // The Stories folder is never created here and there is no remote folder, so the builder
        // has nothing at all to read.
        var report = ContentBuilder.Build(new BuildOptions { SourceFolder = Sources, RemoteFolder = null, OutputFolder = Out });

        Assert.Empty(report.Manifest.Bundles);
        // Missing sources give a warning and not an exception; the probe file and an empty
        // manifest are still written.
        Assert.Contains(report.Warnings, w => w.Contains("no story sources", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(Out, ContentLayout.ProbeFile)));
        Assert.True(File.Exists(Path.Combine(Out, ContentLayout.ManifestFile)));
    }

    [Fact]
    public void The_command_line_says_what_it_packs_before_its_one_line_summary()
    {
        WriteFixtureStory();
        // A second story folder makes the announced count 2, which shows that it counts stories
        // and not bundles.
        _temp.File("Stories/Story2/Main/info.json", "{\"types\": 3}");
        using var output = new StringWriter();
        using var errors = new StringWriter();

        var code = BuilderCommand.Run(["--source", Sources, "--remote", Remote, "--out", Out, "--quiet"], output, errors);

        Assert.Equal(0, code);
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Even with --quiet both lines are printed, and nothing else.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("bundles: packing 2 story folder(s)", lines[0], StringComparison.Ordinal);
        Assert.Contains("written", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_reports_errors_and_exits_non_zero()
    {
        _temp.File("Stories/Story1/Main/info.json", "{");
        using var output = new StringWriter();
        using var errors = new StringWriter();

        var code = BuilderCommand.Run(["--source", Sources, "--remote", Remote, "--out", Out], output, errors);

        // Exit code 1 means the sources could not be built; 2, checked at the end, means the
        // arguments were not understood.
        Assert.Equal(1, code);
        // The message goes to the error writer and names the file at fault.
        Assert.Contains("error:", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("info.json", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, BuilderCommand.Run(["--bogus"], output, errors));
    }
}
