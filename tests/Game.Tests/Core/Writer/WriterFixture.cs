/*
 * Builds the world the story cloud writer tests run in: a signed-in run with one story open, fixed
 * progress and currency values, fake working data and a live writer. The WriterFixture constructor
 * prepares all data first and opens the writer last; tests then raise events, call Settle and read
 * results through Json. FakeWorkingData answers the writer's lookups from lists that tests may
 * change at any time, since the writer is handed the same instance. Static state such as the
 * working data source, the counters and the loaded bundles is shared between fixtures, so one must
 * be disposed before another is created.
 */
using System.IO.Compression;
using System.Text;
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core.Writer;

/// <summary>The working data of an open story as the writer sees it, over a small story bundle built in memory.</summary>
internal sealed class FakeWorkingData : IStoryWriterData
{
    public AssetBundle? StoryBundle { get; set; }
    /// <summary>
    /// These five values are the outfit that the "outfit" case expects under Heroes/Hero1, so a
    /// change here changes that JSON.
    /// </summary>
    public int CurrentType { get; set; } = 1;
    public int CurrentTypeMakeup { get; set; } = 1;
    public int CurrentHair { get; set; } = 2;
    public int CurrentDress { get; set; } = 3;
    public int CurrentBead { get; set; } = -1;
    public List<string> Choices { get; } = new();
    public IReadOnlyList<string> ChoiceSelected => Choices;
    public List<(string Row, int Relations)> Characters { get; } = [("heroine;Heroine;Mia", 0), ("leo;Лео;Leo", 7)];
    public int CharacterCount => Characters.Count;
    /// <summary>
    /// This and the next lookup index the list directly and throw on a bad index, so a caller has
    /// to compare with CharacterCount first. The item and quest object lookups return null instead.
    /// </summary>
    public string? CharacterRow(int character) => Characters[character].Row;
    public int CharacterRelations(int character) => Characters[character].Relations;
    // The keys the bundle's tables below hold, item by item.
    public Dictionary<string, string[]> ClothesKeys { get; } = new()
    {
        ["hair"] = ["braid", "curls"],
        ["other"] = ["scarf", "hat", "gloves"],
    };
    /// <summary>
    /// An unknown category or an index outside the keys gives null: hair 1 is "curls", hair 2 is
    /// null. The arrays repeat the bundle's tables by hand, so both have to be changed together.
    /// </summary>
    public string? ClothesItemKey(string category, int item) =>
        ClothesKeys.TryGetValue(category, out var keys) && item >= 0 && item < keys.Length ? keys[item] : null;
    // The keys of the bundle's quest-objects table below, object by object.
    public string[] QuestKeys { get; } = ["ring", "letter"];
    public string? QuestObjectKey(int questObject) => questObject >= 0 && questObject < QuestKeys.Length ? QuestKeys[questObject] : null;
    public bool[] OtherAvailable { get; } = [false, false, false];
    public int OtherItemCount => OtherAvailable.Length;
    public bool IsOtherItemAvailable(int item) => OtherAvailable[item];
    public void SetOtherItemAvailable(int item, bool available) => OtherAvailable[item] = available;
    public List<List<(string Name, bool Available)>> Types { get; } =
        [[("Classic", true), ("Soft", false)], [("Bold", true), ("Glam", false)]];
    public int TypeCount => Types.Count;
    public int VariantCount(int type) => Types[type].Count;
    public string? VariantName(int type, int variant) => Types[type][variant].Name;
    public string? VariantKey(int type, int variant) => Types[type][variant].Name;
    /// <summary>
    /// The element is a tuple held by value, so its flag cannot be set through the list; the whole
    /// tuple is replaced and the name carried over.
    /// </summary>
    public void SetVariantAvailable(int type, int variant, bool available) =>
        Types[type][variant] = (Types[type][variant].Name, available);
}

/// <summary>A signed-in run with one open story (season 1 of 3 episodes, season 2 of 4), its working data and a
/// story cloud writer created as the story scene creates it.</summary>
internal sealed class WriterFixture : IDisposable
{
    public const string Story = "Moonlit Vows";
    public const string StoryNode = "Historys/" + Story;
    public const string SlotNode = StoryNode + "/SaveSlots/Slot1";

    public readonly SignedInRun Run;
    public readonly FakeWorkingData Data = new();
    public StoryCloudWriter Writer { get; private set; } = null!;

    /// <summary>
    /// The seed is the JSON below the user node. It is stored and captured in the snapshot before
    /// the writer opens, so the writer meets it as data known since sign-in.
    /// </summary>
    public WriterFixture(string seed = "{}")
    {
        Run = SignedInRun.Start(Story);
        Run.SeedAndSnapshot(seed);
        var record = Run.Record;
        record.seriesInSeason = [3, 4];
        record.maxSeasonCount = 2;
        record.maxSeriesCount = 4;
        // Season 1 and episode 2 explain the Season1/Seria2 and 1_2_3 parts of the paths that the
        // tests expect.
        record.currentSeason = 1;
        record.currentSeries = 2;
        // The spaces around Courage are deliberate test data: its node is expected as
        // Stats/Courage, without them.
        record.stats =
        [
            new StatData { count = 3, countSeria = 1, name = "Charm;Обаяние;Charm" },
            new StatData { count = 5, countSeria = 2, name = " Courage ;Смелость;Courage" },
            new StatData { count = 8, countSeria = 0, name = "Wit;Ум;Wit" },
        ];
        // Rubies and pearls are kept encoded in memory, while the pearls total below is a plain
        // number.
        game_Data.rubies_count = CounterMask.EncodeCounter(120);
        game_Data.pearls_count = CounterMask.EncodeCounter(14);
        game_Data.pearlsAll_count = 60;
        Data.StoryBundle = AssetBundle.LoadFromMemory(Bundle(
            ("hair.txt", ";braid;1_1;Коса;Braid\n30;curls;1_2;Кудри;Curls\n"),
            ("other.txt", ";scarf;Шарф;Scarf\n10;hat;Шляпа;Hat\n20;gloves;Перчатки;Gloves\n"),
            ("type0.txt", ";Классика;Classic\n40;Нежность;Soft\n"),
            ("type1.txt", ";Смелость;Bold\n50;Гламур;Glam\n"),
            ("questobjects.txt", "ring;Кольцо\nletter;Письмо\n")));
        // Must be set before OpenWriter, and stays set after Dispose until the next constructor
        // replaces it.
        StoryCloudWriter.WorkingData = () => Data;
        OpenWriter();
    }

    /// <summary>
    /// Does not remove an earlier writer; a test that calls this again destroys the old one first.
    /// </summary>
    public void OpenWriter() => Writer = new SceneObject("Story Cloud Writer").AddComponent<StoryCloudWriter>();

    public game_Data Game => Run.Game;
    public StoryProgressRecord Record => Run.Record;

    /// <summary>Steps until every write the events started has been stored: no counted write left, and the user
    /// node read the same after a few more frames (requests are applied in order, so a read follows every write
    /// issued before it).</summary>
    public void Settle()
    {
        string? before = null;
        for (int round = 0; round < 100; round++)
        {
            Run.StepUntil(() => game_Data._countDBProcessing == 0);
            Run.Step(4);
            string? now = Run.Await(Run.UserNode.GetValueAsync()).GetRawJsonValue();
            // The first round never returns. Nothing has been compared yet, and a user node
            // without data reads as null, which would equal the initial value. Two equal reads
            // with no counted write between them are needed, which also catches writes that do not
            // count themselves.
            if (round > 0 && now == before && game_Data._countDBProcessing == 0) return;
            before = now;
        }
        throw new TimeoutException("the writes did not settle");
    }

    /// <summary>
    /// Normalizing gives a fixed form to compare with, and a path without data stays null.
    /// </summary>
    public string? Json(string path) => SignedInRun.Normalize(Run.Json(path));

    /// <summary>
    /// Packs the tables into a zip in memory: bundle.json lists the asset paths and each table
    /// follows under its path. Names go into the manifest without escaping, so they must not
    /// contain quotes or backslashes.
    /// </summary>
    private static byte[] Bundle(params (string Name, string Text)[] tables)
    {
        const string folder = "assets/stories/story1/main/";
        using var ms = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must end before the
        // bytes are taken.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            string manifest = "{\"name\":\"story1_main\",\"assets\":[" + string.Join(",", tables.Select(t => "\"" + folder + t.Name + "\"")) + "]}";
            using (var s = zip.CreateEntry("bundle.json").Open()) s.Write(Encoding.UTF8.GetBytes(manifest));
            foreach (var (name, text) in tables)
            {
                // A zip being created allows one open entry at a time, so each stream closes at
                // the end of its pass.
                using var s = zip.CreateEntry(folder + name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }

    public void Dispose()
    {
        AssetBundle.UnloadAll(true);
        Run.Dispose();
    }
}
