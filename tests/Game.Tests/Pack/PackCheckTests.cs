/*
 * Tests PackCheck.Run from the outside, through the problem strings it returns for a FixturePack.
 * One test requires the untouched fixture to give no problems; the theory then applies one break
 * from s_cases to a fresh pack and looks for the exact message, so a message there can be blamed
 * on the break. The remaining tests cover what a single break cannot show: videos from both
 * sources, several faults in one run, and a folder that does not exist. Each test that needs a
 * pack creates and disposes its own, so breaks do not add up.
 */
namespace Storyloom.Game.Tests.Pack;

public class PackCheckTests
{
    private const string S = FixturePack.Script;

    /// <summary>Each case breaks one thing in the fixture and names the problem the check must report for it.</summary>
    private static readonly Dictionary<string, (Action<FixturePack> Break, string Expected)> s_cases = new()
    {
        ["fields per line"] = (p => p.SetLine(S, 6, string.Join(';', FixturePack.ScriptLines[5].Split(';').SkipLast(1))),
            $"{S}:6: 23 fields expected, found 22"),
        ["jump outside the script"] = (p => p.SetField(S, 8, 1, "99"), $"{S}:8: target line 99 is outside the script (1 to 10)"),
        ["option into the option list"] = (p => p.SetField(S, 4, 0, "5"), $"{S}:4: target line 5 is an option line"),
        ["mistyped command"] = (p => p.SetField(S, 10, 0, "ned"), $"{S}:10: \"ned\" is neither a command nor a speaker"),
        ["character outside the table"] = (p => p.SetField(S, 6, 0, "7"), $"{S}:6: character 7 does not exist (there are 3)"),
        ["emotion without a picture"] = (p => p.SetField(S, 6, 1, "sad"),
            $"{S}:6: character 2: picture Stories/Story1/Season1/Episode1/char2_sad.png is not in the art manifest"),
        ["missing translation"] = (p => p.SetField(S, 1, 10 + 4, ""), $"{S}:1: line: text in language 5 is empty"),
        ["sentence left in English"] = (p => { p.SetField(S, 6, 10 + 1, "Hello, and welcome to the harbour"); p.SetField(S, 6, 10 + 6, "Hello, and welcome to the harbour"); },
            $"{S}:6: line: language 7 repeats the English text (not translated?)"),
        ["text with an unknown code word"] = (p => p.SetField(S, 1, 10 + 1, "Welcome to %nosuch%."), $"{S}:1: text names code word %nosuch%, which is not in codewords.txt"),
        ["stat outside the list"] = (p => p.SetField(S, 4, 7, "-7_2"), $"{S}:4: stat 7 does not exist (there are 1)"),
        ["relation outside the table"] = (p => p.SetField(S, 4, 8, "2_1,5"), $"{S}:4: character 5 does not exist (there are 3)"),
        ["unknown operator"] = (p => { p.SetField(S, 8, 2, "stat"); p.SetField(S, 8, 3, "1 => !1"); },
            $"{S}:8: comparison operator \"=>\" is none of = <= >= < > (never holds)"),
        ["result nobody stores"] = (p => p.SetField(S, 8, 2, "@y"), $"{S}:8: condition @y: no ring puzzle of this story stores the result game_y"),
        ["choice id nobody uses"] = (p => { p.SetField(S, 8, 2, "C2"); }, $"{S}:8: condition C2: no question choice of this story has the id S2"),
        ["background without a picture"] = (p => p.SetField(S, 1, 2, "9"),
            $"{S}:1: background 9: no picture bg9 (plain, multi-part or variant) in Stories/Story1/Season1/Episode1 is in the art manifest"),
        ["picture change without a position"] = (p => p.SetField(S, 6, 3, ""), $"{S}:6: background changes to 2 without a position in field 3"),
        ["effect overlay the scene does not have"] = (p => p.SetField(S, 6, 9, "1,!4"), $"{S}:6: effect \"!4\": the play scene has 3 non-moving overlays"),
        ["unknown background kind"] = (p => p.SetField(S, 3, 2, "1/film"), $"{S}:3: background \"1/film\" is neither a number nor number/loop, number/once or number/other"),
        ["video line without its video"] = (p => p.SetField(S, 3, 2, "4/once"),
            $"{S}:3: background 4/once: video Stories/Story1/Videos/4.video is neither in the art manifest nor on disk"),
        ["video of another story"] = (p => { p.Write("Stories/Story2/Videos/4.video", "PK"); p.SetField(S, 3, 2, "4/loop"); },
            $"{S}:3: background 4/loop: video Stories/Story1/Videos/4.video is neither in the art manifest nor on disk"),
        ["video number in two stories"] = (p => { p.Write("Stories/Story1/Videos/3.video", "PK"); p.Write("Stories/Story2/Videos/3.video", "PK"); },
            "Stories/Story2/Videos/3.video:0: video 3 is also Stories/Story1/Videos/3.video: video paths name no story, so two stories cannot share a number"),
        ["video not named by its number"] = (p => p.Write("Stories/Story1/Videos/intro.mp4", "x"),
            "Stories/Story1/Videos/intro.mp4:0: a video is Stories/StoryN/Videos/<number>.video (the game finds it by number and one extension)"),
        ["music without a sound"] = (p => p.SetField(S, 1, 4, "4"), $"{S}:1: music: sound Stories/Story1/Season1/Episode1/music4.wav is not in the art manifest"),
        ["ring puzzle without rings"] = (p => p.SetField(S, 7, 3, "0"), $"{S}:7: ring count \"0\" must be 1 or more (0 rings never solve)"),
        ["scene without gallery art"] = (p => { p.SetField(S, 9, 2, "1"); },
            $"{S}:9: gallery art: picture Stories/Story1/Gallery/story/1.jpg is not in the art manifest"),
        ["episode running off its end"] = (p => p.SetLine(S, 10, FixturePack.ScriptLines[0]),
            $"{S}:10: the last line is neither the end command nor a jump, so the episode runs off its end"),
        ["save-outfit word"] = (p => p.SetLine(S, 7, "saveoutfit;clothes;;;;;;;;;;;;;;;;;;;;;"),
            $"{S}:7: save-outfit argument \"clothes\" is not the clothes word Clothes, so nothing is saved"),
        ["duplicate manifest entry"] = (p => p.Write("art-manifest.json", p.Read("art-manifest.json").Replace(
            "\"sounds\": [\n", $"\"sounds\": [\n    {{\"path\": \"{FixturePack.Sounds[0]}\", \"kind\": \"sfx\", \"name\": \"x\"}},\n", StringComparison.Ordinal)),
            $"art-manifest.json:{FixturePack.Pictures.Length + 6}: {FixturePack.Sounds[0]} is listed twice"),
        ["generated art missing on disk"] = (p => p.Write(".generated", ""),
            $"art-manifest.json:3: {FixturePack.Pictures[0]} is not on disk although the art was generated"),
        ["catalogue cells"] = (p => p.Write("Resources/Data/Catalogue.txt", "Tale;a;b\n"), "Resources/Data/Catalogue.txt:1: 14 cells expected, found 3"),
        ["story name unfit for a cloud key"] = (p => p.Write("Resources/Data/Catalogue.txt", p.Read("Resources/Data/Catalogue.txt").Replace("Tale;", "Ta.le;", StringComparison.Ordinal)),
            "Resources/Data/Catalogue.txt:1: story name \"Ta.le\" cannot be a cloud key"),
        ["empty line in the event table"] = (p => p.Write("Resources/Text/GameEvents.txt", p.Read("Resources/Text/GameEvents.txt") + "\n"),
            "Resources/Text/GameEvents.txt:2: 18 cells expected, found 1"),
        ["second story without a folder"] = (p => p.Write("Resources/Data/Catalogue.txt", p.Read("Resources/Data/Catalogue.txt").Replace("Tale;", "Tale2;", StringComparison.Ordinal) + p.Read("Resources/Data/Catalogue.txt")),
            "Stories/Story2/Main/characters.txt:0: file is missing"),
        ["story folder without a catalogue line"] = (p => p.Write("Stories/Story2/Main/characters.txt", "x\n"),
            "Stories/Story2:0: story folder without a catalogue line (the catalogue names 1 stories)"),
        ["start count above the table"] = (p => p.Write("Resources/Stories/Story1/HistoryData.json",
            p.Read("Resources/Stories/Story1/HistoryData.json").Replace("\"_hairsStartCount\": 1", "\"_hairsStartCount\": 5", StringComparison.Ordinal)),
            "Resources/Stories/Story1/HistoryData.json:0: _hairsStartCount 5 is more than the 1 items of hair.txt"),
        ["side characters out of step"] = (p => p.Write("Resources/Stories/Story1/HistoryData.json",
            p.Read("Resources/Stories/Story1/HistoryData.json").Replace("\"NameNPCData\": \"marco;", "\"NameNPCData\": \"polo;", StringComparison.Ordinal)),
            "Resources/Stories/Story1/HistoryData.json:0: NameNPCData line 1: key \"polo\" is not side character 2 of characters.txt"),
        ["wardrobe appearance"] = (p => p.SetField("Stories/Story1/Main/hair.txt", 1, 2, "1-1"),
            "Stories/Story1/Main/hair.txt:1: appearance \"1-1\" is not season_episode"),
        ["stat key twice"] = (p => p.Write("Resources/Stories/Story1/Stats.txt", p.Read("Resources/Stories/Story1/Stats.txt") + p.Read("Resources/Stories/Story1/Stats.txt")),
            "Resources/Stories/Story1/Stats.txt:2: stat key \"nerve\" is empty, unsafe or used twice"),
        ["quest object without a description"] = (p => p.SetField("Stories/Story1/Main/questobjects.txt", 1, 3, "Key"),
            "Stories/Story1/Main/questobjects.txt:1: language 3: \"name_description\" expected"),
        ["localisation key twice"] = (p => p.SetField("Resources/Text/Localization.txt", 2, 0, "Play 1"),
            "Resources/Text/Localization.txt:2: phrase \"Play 1\" is already the key of line 1 with other translations"),
        ["localisation text twice in another language"] = (p => p.SetField("Resources/Text/Localization.txt", 2, 6, "Play 7"),
            "Resources/Text/Localization.txt:2: language 7: \"Play 7\" is already the text of line 1, whose other translations differ (switching away from language 7 shows line 1)"),
        ["impossible event day"] = (p => p.SetField("Resources/Text/GameEvents.txt", 1, 0, "31 Feb 2026"),
            "Resources/Text/GameEvents.txt:1: first day \"31 Feb 2026\" is not a day like 1 Dec 2026"),
        ["reward item not in the wardrobe"] = (p => { p.SetField("Resources/Text/GameEvents.txt", 1, 2, "Stuff"); p.SetField("Resources/Text/GameEvents.txt", 1, 3, "Tale{dress:gown#1}"); },
            "Resources/Text/GameEvents.txt:1: reward dress \"gown\" #1 is not row 1 of Tale's dress.txt"),
        ["event banner missing in the gallery"] = (p => { p.SetField("Resources/Text/GameEvents.txt", 1, 2, "Stuff"); p.SetField("Resources/Text/GameEvents.txt", 1, 3, "Tale{dress:dress0}"); },
            "Resources/Text/GameEvents.txt:1: gallery banner the event unlocks: picture Stories/Story1/Gallery/banners/cover.jpg is not in the art manifest"),
        ["event cover missing"] = (p => p.SetField("Resources/Text/GameEvents.txt", 1, 4, "other.jpg"),
            "Resources/Text/GameEvents.txt:1: cover Events/other is not in the art manifest (the event would not be shown)"),
        ["notification delay"] = (p => p.SetField("Resources/Text/Notifications.txt", 1, 0, "soon"),
            "Resources/Text/Notifications.txt:1: delay \"soon\" is not a whole number of days, 1 or more"),
        ["remote switch"] = (p => p.SetField("Remote/remote_test.txt", 1, 3, "maybe"), "Remote/remote_test.txt:1: switch \"maybe\" is neither on nor off"),
        ["chest chances"] = (p => p.Write("Resources/Data/ChestSettings.json", p.Read("Resources/Data/ChestSettings.json").Replace("\"OneRubyChance\": 60", "\"OneRubyChance\": 61", StringComparison.Ordinal)),
            "Resources/Data/ChestSettings.json:0: chest 0: the six chances add up to 101, not 100"),
        ["migration removing a catalogue story"] = (p => p.Write("Resources/Data/LayoutMigration.json",
            "{\"SourceStory\": \"Tale\", \"TargetStory\": \"Tale2\", \"DressItem\": \"d\", \"HairItem\": \"h\"}\n"),
            "Resources/Data/LayoutMigration.json:0: SourceStory \"Tale\" is a story of the catalogue (its node would be removed)"),
        ["migration picture unfit for a cloud key"] = (p => p.Write("Resources/Data/LayoutMigration.json",
            "{\"Renames\": [{\"Story\": \"Tale\", \"OldPicture\": \"a.b\", \"NewPicture\": \"c\"}]}\n"),
            "Resources/Data/LayoutMigration.json:0: rename 1: OldPicture \"a.b\" cannot be a cloud key"),
        ["carriage returns"] = (p => p.Write("Resources/Text/Descriptions.txt", p.Read("Resources/Text/Descriptions.txt").Replace("\n", "\r\n", StringComparison.Ordinal)),
            "Resources/Text/Descriptions.txt:1: carriage return in line end (LF only)"),
        ["no final line feed"] = (p => p.Write(S, p.Read(S).TrimEnd('\n')), $"{S}:10: no line feed at the end of the file"),
    };

    /// <summary>
    /// Hands out only the names, as a delegate cannot be serialised by the test runner while a
    /// string can. Each case thus appears under its own name, and the theory fetches the rest from
    /// s_cases.
    /// </summary>
    public static IEnumerable<object[]> CaseNames() => s_cases.Keys.Select(k => new object[] { k });

    /// <summary>
    /// The baseline for the theory below. If the untouched fixture already had problems, an
    /// expected message might be there without the break, and the exact count in
    /// OneRunReportsEveryProblem would be off.
    /// </summary>
    [Fact]
    public void TheFixtureIsClean()
    {
        using var pack = new FixturePack();
        var problems = PackCheck.Run(pack.Root);
        // The joined list is the failure message, so a failing run shows the problems themselves
        // and not just that there were some.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Adding a rule to PackCheck needs only a new entry in s_cases: its key becomes the name of
    /// the test case. Keys have to be unique, since the collection initialiser calls Add, which
    /// throws on a repeated key.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EachRuleFiresOnTheRightLine(string name)
    {
        using var pack = new FixturePack();
        var (breakIt, expected) = s_cases[name];
        // Runs before the check, as Run reads the files afresh and keeps nothing from an earlier
        // call.
        breakIt(pack);
        var problems = PackCheck.Run(pack.Root);
        // Asks that the message be among the problems, not that it be the only one, because one
        // break can have several effects. Cutting the catalogue line to three cells, for instance,
        // reports the cell count and also the missing titles.
        Assert.Contains(expected, problems);
    }

    /// <summary>
    /// The counterpart of the video cases in s_cases: those show that a missing or misplaced video
    /// is reported, this one that either source alone is enough.
    /// </summary>
    [Fact]
    public void VideoLinesFindTheirVideoInTheManifestOrOnDisk()
    {
        using var pack = new FixturePack();
        // Cuts the root's closing brace off the end and appends a videos section with a new brace.
        // The section goes last because the line numbers are handed out in the order pictures,
        // sounds, videos. The entry carries kind, size, fps and frames, as each one left out would
        // be a problem. Video 3 is not written to disk, which is accepted because this pack has no
        // .generated marker.
        pack.Write("art-manifest.json", pack.Read("art-manifest.json").TrimEnd().TrimEnd('}')
            + ",\n  \"videos\": [\n    {\"path\": \"Stories/Story1/Videos/3.video\", \"kind\": \"clockwork\", \"size\": [32, 32], \"fps\": 10, \"frames\": 2}\n  ]\n}\n");
        // Video 4 exists only as a file. CollectVideoFiles goes by the path and does not open it,
        // so two letters will do; nor does the text-file check look at this extension.
        pack.Write("Stories/Story1/Videos/4.video", "PK");
        pack.SetField(S, 3, 2, "3/loop");
        pack.SetField(S, 6, 2, "4/once");
        var problems = PackCheck.Run(pack.Root);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Guards the promise that a run does not stop at the first fault. The three edits sit in three
    /// different files, which are read by separate steps of the run.
    /// </summary>
    [Fact]
    public void OneRunReportsEveryProblem()
    {
        using var pack = new FixturePack();
        // Names music 4, for which the manifest lists no sound. The two edits below spoil a
        // notification delay and a wardrobe appearance; each edit is one that gives a single
        // problem.
        pack.SetField(S, 1, 4, "4");
        pack.SetField("Resources/Text/Notifications.txt", 1, 0, "soon");
        pack.SetField("Stories/Story1/Main/hair.txt", 1, 2, "1-1");
        var problems = PackCheck.Run(pack.Root);
        // An exact count works in both directions: fewer than three means that a fault cut the run
        // short, more means that one fault was reported twice or spilled into another check.
        Assert.Equal(3, problems.Count);
    }

    /// <summary>
    /// Covers the early returns for missing files and folders. An exception from any step of the
    /// run would fail this test.
    /// </summary>
    [Fact]
    public void AMissingPackIsReportedNotThrown()
    {
        // The random part of the name makes sure that no such folder is left over from anything
        // else; it is not created here either.
        var problems = PackCheck.Run(Path.Combine(Path.GetTempPath(), "storyloom-no-pack-" + Guid.NewGuid().ToString("N")));
        Assert.Contains("art-manifest.json:0: file is missing", problems);
        Assert.Contains("Resources/Data/Catalogue.txt:0: file is missing", problems);
    }
}
