/*
 * Builds a small story pack on disk for tests of the pack check. The constructor writes the
 * manifest from Pictures and Sounds, then the text and JSON tables and the script; the pictures
 * and sounds themselves are only listed, no media file is created. A test then alters the folder
 * through Write, SetLine or SetField before it runs the check, and Dispose deletes the folder. The
 * static arrays are shared by all instances, so a test should change the files and leave the
 * arrays alone.
 */
using System.Text;

namespace Storyloom.Game.Tests.Pack;

/// <summary>
/// A one-story, one-episode pack that passes the check, written to a temporary folder; each test breaks one thing
/// in it. The script (10 lines) and the manifest (one entry per line, first picture on line 3) are laid out so that
/// the expected line numbers can be read off this file.
/// </summary>
public sealed class FixturePack : IDisposable
{
    public const string Script = "Stories/Story1/Season1/Episode1/script.txt";
    private const string Episode = "Stories/Story1/Season1/Episode1";
    private const string Main = "Stories/Story1/Main";

    /// <summary>
    /// Set once per instance; the random part keeps packs of tests running at the same time apart.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "storyloom-pack-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Thirteen numbered texts with no separator at the end: "Tale" gives "Tale 1;Tale 2;...;Tale
    /// 13".
    /// </summary>
    private static string Texts(string text) => string.Join(';', Enumerable.Range(1, 13).Select(l => $"{text} {l}"));

    /// <summary>
    /// Pads the leading fields to 10, so that with ";" and 13 texts a script line comes to 23
    /// fields. Lines without texts add 13 bare semicolons for the same count.
    /// </summary>
    private static string Line(params string[] fields)
    {
        var f = fields.ToList();
        while (f.Count < 10) f.Add("");
        return string.Join(';', f);
    }

    public static readonly string[] ScriptLines =
    [
        Line("0", "", "1", "center", "1") + ";" + Texts("Night falls"),            // 1 narration
        Line("C", "question", "2", "S1") + ";" + ";;;;;;;;;;;;",                     // 2 choice
        Line("1", "-1", "1", "", "1") + ";" + Texts("What now"),                   // 3 question (inner voice)
        Line("6", "", "", "", "", "", "", "1_1", "2_1") + ";" + Texts("Stay"),     // 4 free option
        Line("6", "", "", "5") + ";" + Texts("Leave"),                             // 5 paid option
        Line("2,i", "smile", "2", "left", "1", "1") + ";" + Texts("Hello"),        // 6 side character, multi-part picture
        Line("minigame", "ring", "1", "3", "game_x") + ";;;;;;;;;;;;;",             // 7 ring puzzle
        Line("if", "10", "@x", "1") + ";;;;;;;;;;;;;",                              // 8 condition on its result
        Line("scene", "", "5", "center") + ";;;;;;;;;;;;;",                          // 9 full-screen picture
        Line("end") + ";;;;;;;;;;;;;",                                               // 10
    ];

    public static readonly string[] Pictures =
    [
        $"{Episode}/bg1.jpg", $"{Episode}/bg2_p1.png", $"{Episode}/bg5.jpg", $"{Episode}/char2_smile.png", $"{Episode}/char2_body.png",
        $"{Episode}/minigame1.jpg", "Stories/Story1/Gallery/story/5.jpg",
        "Resources/Stories/Story1/Loading.jpg", "Resources/Stories/Story1/EndImage.jpg", "Resources/Stories/Story1/Characters/marco.png",
        "Resources/Icons/Stats/story1_stat1.png", $"{Main}/heroine/body_0.png", $"{Main}/heroine/hair_0.png", $"{Main}/heroine/dress_0.png",
        $"{Main}/heroine/beads_0.png", $"{Main}/other0.png",
        .. Enumerable.Range(1, 10).SelectMany(k => new[] { $"{Main}/ui/panel{k}.png", $"{Main}/ui/hint{k}.png" }),
        $"{Main}/ui/namewindow.png", $"{Main}/ui/option_free.png", $"{Main}/ui/option_paid.png", $"{Main}/ui/option_stat.png",
        $"{Main}/ui/stats_panel.png", $"{Main}/ui/clothes_frame.png", $"{Main}/ui/ok_button.png", $"{Main}/ui/buy_button.png",
        $"{Main}/wardrobe_bg1.jpg", "Resources/Events/cover.jpg", "Resources/Icons/ruby.png", "Resources/Icons/heart.png",
        .. Enumerable.Range(1, 13).SelectMany(l => new[]
        {
            $"Resources/Covers/story1_{l}.jpg", $"Resources/Titles/story1_1_{l}.png", $"{Main}/ui/end_title_{l}.png",
        }),
    ];

    public static readonly string[] Sounds = [$"{Episode}/music1.wav", $"{Episode}/sound1.wav"];

    public FixturePack()
    {
        Directory.CreateDirectory(Root);
        // Put together by hand so that an entry takes exactly one line, after the two opening
        // lines.
        var manifest = new StringBuilder("{\n  \"pictures\": [\n");
        manifest.Append(string.Join(",\n", Pictures.Select(p => $"    {{\"path\": \"{p}\", \"kind\": \"icon\", \"name\": \"x\"}}")));
        manifest.Append("\n  ],\n  \"sounds\": [\n");
        manifest.Append(string.Join(",\n", Sounds.Select(p => $"    {{\"path\": \"{p}\", \"kind\": \"sfx\", \"name\": \"x\"}}")));
        manifest.Append("\n  ]\n}\n");
        Write("art-manifest.json", manifest.ToString());

        Write("Resources/Data/Catalogue.txt", "Tale;" + Texts("Tale") + "\n");
        Write("Resources/Text/Descriptions.txt", Texts("About") + "\n");
        Write("Resources/Stories/Story1/Stats.txt", "nerve;" + Texts("Nerve") + "\n");
        // A plain raw string, so the JSON braces need no doubling; the thirteen names are put in
        // by Replace, which is case-sensitive and leaves the key "marco" alone. The \n inside
        // NameNPCData stays a JSON escape.
        Write("Resources/Stories/Story1/HistoryData.json", """
            {
              "_seasonCount": 1, "_seriesReady": [1], "_seriesInSeason": [1], "_maxSeasonCount": 1, "_maxSeriesCount": 1,
              "_hairsStartCount": 1, "_typesStartCount": 1, "_dressStartCount": 1, "_beadsStartCount": 1, "_otherStartCount": 0,
              "_isTypeBlock": false,
              "_fontColor": {"r": 0.1, "g": 0.1, "b": 0.2, "a": 1}, "_hintColor": {"r": 0.9, "g": 0.7, "b": 0.3, "a": 1},
              "NameNPCData": "marco;MARCO\n"
            }

            """.Replace("MARCO", Texts("Marco"), StringComparison.Ordinal));
        // Rows count from 0: narrator 0, heroine 1, marco 2. That is why the script's speaker 2
        // and its "2_1" relation change both mean marco.
        Write($"{Main}/characters.txt",
            $"500;0;narrator;{Texts("Narrator")}\n560;0;heroine;{Texts("Ann")}\n600;10;marco;{Texts("Marco")}\n");
        Write($"{Main}/questobjects.txt", "key;" + Texts("Key_old") + "\n");
        // This table is split by '|' where the others use ';', so Texts cannot be used here.
        Write($"{Main}/codewords.txt", "word|" + string.Join('|', Enumerable.Repeat("w", 13)) + "\n");
        foreach (var kind in new[] { "hair", "dress", "beads" })
            Write($"{Main}/{kind}.txt", $";{kind}0;1_1;{Texts(kind)}\n");
        Write($"{Main}/other.txt", ";coat;" + Texts("Coat") + "\n");
        Write($"{Main}/type0.txt", "0;" + Texts("Day") + "\n");
        Write(Script, string.Join('\n', ScriptLines) + "\n");

        Write("Resources/Text/Localization.txt", Texts("Play") + "\n" + Texts("Back") + "\n");
        Write("Resources/Text/GameEvents.txt", "1 Dec 2026;31 Dec 2027;Info;;cover.jpg;" + Texts("Welcome") + "\n");
        foreach (var kind in new[] { "Info", "Rubies", "Pearls", "Stuff", "Date" })
            Write($"Resources/Text/Event_{kind}.txt", Texts(kind) + "\n");
        Write("Resources/Text/Notifications.txt", "1;" + Texts("Title") + ";" + Texts("Body") + "\n");
        foreach (var remote in new[] { "Remote/remote.txt", "Remote/remote_test.txt" })
            Write(remote, "1 Dec 2026;10 Jan 2027;Info;on;" + Texts("Gift") + "\n1.0.0;;Update;" + Texts("New") + "\n");
        Write("Resources/Data/BuildRuntimeInfo.json", "{\"Version\": \"1.0.0\", \"BuildId\": \"fixture\"}\n");
        Write("Resources/Data/BonusDayData.json", "{\"bonusDays\": [{\"Day\": 1, \"Bonus\": 2}, {\"Day\": 2, \"Bonus\": 3}]}\n");
        // The six chances add up to 100 (60 + 23 + 6 + 6 + 2 + 3); keep that sum when changing
        // one.
        var row = "{\"OneRubyChance\": 60, \"ThreeRubiesChance\": 23, \"OneKeyChance\": 6, \"FiveRubiesChance\": 6, \"FifteenRubiesOneKeyChance\": 2, \"ThreeKeysChance\": 3, \"BonusMultiplier\": 1}";
        Write("Resources/Data/ChestSettings.json",
            "{\"chestBoxSettings\": [" + string.Join(", ", Enumerable.Repeat(row, 7)) + "], \"baseClothingChance\": 2, \"progressiveStartAttempt\": 30, \"progressiveEndAttempt\": 40, \"progressiveStartChance\": 50}\n");
        Write("Resources/Data/RewardIcons.json", "{" + string.Join(", ",
            new[] { "OneRuby", "ThreeRubies", "OneKey", "FiveRubies", "FifteenRubiesOneKey", "ThreeKeys" }
                .Select(r => $"\"{r}\": {{\"Icon\": \"Icons/ruby\", \"Value\": 1, \"AdditionalValue\": 0}}")) + "}\n");
        Write("Resources/Data/DateGame.json",
            "{\"dateGameDataList\": [{\"SpentPearls\": 5}, {\"SpentPearls\": 15}], \"dateRewardList\": [{\"Type\": 7, \"Icon\": \"Icons/heart\", \"Icon2\": \"Icons/heart\", \"Rubis\": 0, \"Keys\": 0}]}\n");
    }

    /// <summary>
    /// Creates missing parent folders and replaces an existing file whole. The encoding writes no
    /// byte order mark, so the file starts with its first character.
    /// </summary>
    public void Write(string rel, string content)
    {
        var path = Path.Combine(Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content, new UTF8Encoding(false));
    }

    public string Read(string rel) => File.ReadAllText(Path.Combine(Root, rel));

    /// <summary>Replaces line <paramref name="line"/> (1-based) of a file.</summary>
    public void SetLine(string rel, int line, string text)
    {
        // A final newline yields an empty last element, so joining again restores it: the 10-line
        // script splits into 11 parts. A line number outside the parts throws, and a text holding
        // '\n' pushes the later lines down.
        var lines = Read(rel).Split('\n');
        lines[line - 1] = text;
        Write(rel, string.Join('\n', lines));
    }

    /// <summary>Replaces one ';'-field of one line of a file.</summary>
    public void SetField(string rel, int line, int field, string value)
    {
        var lines = Read(rel).Split('\n');
        var fields = lines[line - 1].Split(';');
        fields[field] = value;
        lines[line - 1] = string.Join(';', fields);
        Write(rel, string.Join('\n', lines));
    }

    public void Dispose()
    {
        // IOException includes DirectoryNotFoundException, so disposing twice, or after a test
        // removed the folder, passes quietly.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
