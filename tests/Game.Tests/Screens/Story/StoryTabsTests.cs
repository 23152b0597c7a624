/*
 * Drives the relation and stat tabs of a story screen in a headless signed-in run and checks the
 * rows, pictures, values and visibility that result. A test builds a screen with NewScreen, then
 * takes one of two ways: it hands a table of its own straight to BuildRelationRows, or it calls
 * ShowStory and steps the run until the tabs have filled themselves. Record fields and stored
 * values go in before ShowStory, except where late stats are the point. Results are read through
 * Children and Text, which find things by object name, so renaming a row's parts breaks these
 * tests.
 */
using System.Numerics;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.TestSupport;
using UI;

namespace Storyloom.Game.Tests.Screens.Story;

public class StoryTabsTests
{
    /// <summary>
    /// One table line: the key stands before the first semicolon, then the Russian and the English
    /// name. It has no line break of its own, so a test can put any line ending around it.
    /// </summary>
    private const string Marco = "marco;Марко;Marco";

    /// <summary>A story screen as the menu makes it: the tabs under a <see cref="LoadHistorySave"/>.</summary>
    private static (LoadHistorySave Screen, StoryTabs Tabs) NewScreen()
    {
        // The tabs are built before LoadHistorySave is added to the same object, so they already
        // exist when that component arrives.
        var canvas = UIFactory.Canvas("Canvas", 0, 0.5f).SceneObject;
        var screen = UIFactory.Object("Story Screen", canvas);
        screen.Rect().Stretch();
        var tabs = StoryTabs.Build(screen, StoryTabs.StoryScreenTop);
        return (screen.AddComponent<LoadHistorySave>(), tabs);
    }

    /// <summary>
    /// Stories count from 0 here but from 1 in ShowStory: a value put under story 0 appears after
    /// ShowStory(1).
    /// </summary>
    private static string RelationPath(int story, string key) =>
        game_Data.SlotPath(story, 1).Key(CloudKeys.RelationsKey).Name(key, "character").Key(CloudKeys.RelationValueKey).ToString();

    /// <summary>
    /// Direct children only, in sibling order. Hidden and destroyed ones are left out, so a count
    /// of these is a count of what the player would see.
    /// </summary>
    private static List<SceneObject> Children(SceneObject parent) =>
        Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject)
            .Where(o => o is { ActiveSelf: true, IsDestroyed: false }).ToList();

    /// <summary>
    /// A missing child or label throws here, which fails the test at the read instead of comparing
    /// against an empty text.
    /// </summary>
    private static string Text(SceneObject row, string name) => row.Transform.Find(name)!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// The height is rows × (cell height + spacing), so the spacing after the last row counts too:
    /// 5 × (100 + 10) = 550, and 2 × (90 + 12) = 204. Blank lines make no row, keys are trimmed,
    /// and an empty table gives height 0.
    /// </summary>
    public static TheoryData<string, string?, float, float, string[], float> GridCases => new()
    {
        // case, table (null: the shipped story's own), cell height, spacing, keys, content height
        { "five rows of 100 with 10 spacing", "a;A;A\nb;B;B\nc;C;C\nd;D;D\ne;E;E", 100, 10, ["a", "b", "c", "d", "e"], 550 },
        { "the sample's trailing line", null, 100, 10, ["marco", "julian", "rosa"], 330 },
        { "blank and white-space lines, CR LF", "\r\n" + Marco + "\r\n   \r\n\t\r\nrosa;Роза;Rosa\r\n\r\n", 90, 12, ["marco", "rosa"], 204 },
        { "a key padded with spaces", "  marco ;Марко;Marco", 100, 0, ["marco"], 100 },
        { "an empty table", "", 100, 10, [], 0 },
    };

    /// <summary>
    /// Calls the builder directly with story 0, so the table under test replaces the one ShowStory
    /// would have used; a null table falls back to the shipped one.
    /// </summary>
    [Theory]
    [MemberData(nameof(GridCases))]
    public void The_relation_grid_has_one_row_per_character_line_and_is_as_tall_as_its_rows(string name, string? table, float cell, float spacing, string[] keys, float height)
    {
        using var run = SignedInRun.Start("HarbourLights");
        using var log = LogCapture.Start();
        var (_, tabs) = NewScreen();
        // Cell size and spacing are set before the rows are built, because the expected height is
        // worked out from them.
        tabs.contentRelations!.CellSize = new Vector2(800, cell);
        tabs.contentRelations.Spacing = new Vector2(0, spacing);

        tabs.BuildRelationRows(0, table ?? StoryTabs.NameTable(0));
        run.Step();

        Assert.Equal(keys, tabs.relationEntries.Select(e => e.characterKey));
        Assert.Equal(keys.Length, Children(tabs.contentRelations.SceneObject).Count);
        Assert.Equal(new Vector2(0, height), tabs.contentRelations.RectTransform.SizeDelta);
        Assert.Empty(log.At(LogLevel.Warning).Concat(log.At(LogLevel.Error)));
        // The case label only serves the test output; this discard keeps it from counting as an
        // unused parameter.
        _ = name;
    }

    /// <summary>
    /// The record does hold a stat, so the empty stat tab comes from the slot having no progress
    /// and not from missing data.
    /// </summary>
    [Fact]
    public void A_fresh_slot_lists_every_character_at_0_and_has_no_stat_rows()
    {
        using var run = SignedInRun.Start("HarbourLights");
        run.Record.stats = [new StatData { name = "courage;Смелость;Courage", count = 4 }];
        var (screen, tabs) = NewScreen();
        screen.ShowStory(1);
        run.Step(2);

        Assert.Equal(1, tabs.shownStory);
        Assert.Equal(["marco", "julian", "rosa"], tabs.relationEntries.Select(e => e.characterKey));
        Assert.All(tabs.relationEntries, e => Assert.Equal(0, e.relationValue));
        Assert.All(Children(tabs.contentRelations!.SceneObject), row => Assert.Equal("0", Text(row, "Value")));
        Assert.Empty(tabs.statRows);
        Assert.True(tabs.textNoStats!.ActiveSelf);
    }

    /// <summary>
    /// Julian has no stored value and must read 0, while Rosa's -2 shows that negative totals keep
    /// their sign.
    /// </summary>
    [Theory]
    [InlineData(2, "Marco", "Julian", "Rosa")]
    [InlineData(1, "Марко", "Джулиан", "Роза")]
    public void Relation_rows_show_the_picture_the_name_in_the_current_language_and_the_slots_total(int lang, string marco, string julian, string rosa)
    {
        using var run = SignedInRun.Start("HarbourLights");
        game_Data.currentLang = lang;
        run.Record.currentSeries = 2;
        run.Put(RelationPath(0, "marco"), "4");
        run.Put(RelationPath(0, "rosa"), "-2");
        // Taken after both values are put and before the screen is shown, so that the snapshot
        // includes them.
        run.TakeSnapshot();
        var (screen, tabs) = NewScreen();
        screen.ShowStory(1);
        run.Step(2);

        var rows = Children(tabs.contentRelations!.SceneObject);
        Assert.Equal([(marco, "4"), (julian, "0"), (rosa, "-2")], rows.Select(r => (Text(r, "Name"), Text(r, "Value"))));
        var avatar = rows[0].Transform.Find("Avatar")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(Resources.LoadSprite("Stories/Story1/Characters/marco"), avatar.Sprite);
        // Needed beside the check above, which would also pass if both sprites were null.
        Assert.NotNull(avatar.Sprite);
        Assert.Equal("marco: 4", tabs.relationEntries[0].ToString());
    }

    /// <summary>
    /// Each key holds a dot or a slash, which could lead the sprite lookup out of the story's
    /// character folder. The row itself must survive, with value 0 and the placeholder colour; only
    /// its picture is refused.
    /// </summary>
    [Theory]
    [InlineData("../Story2/Characters/adrian")]
    [InlineData("..")]
    [InlineData("sub/marco")]
    [InlineData("sub\\marco")]
    [InlineData("marco.png")]
    public void A_key_that_could_change_the_picture_path_shows_no_picture_with_one_log_line(string key)
    {
        using var run = SignedInRun.Start("HarbourLights");
        using var log = LogCapture.Start();
        var (_, tabs) = NewScreen();

        tabs.BuildRelationRows(0, Marco + "\n" + key + ";Кто-то;Someone\n");
        tabs.FillRelationRows();

        // PictureName hands its complaint back through the out parameter. If it logged as well,
        // the single warning expected below would become two.
        Assert.Null(StoryTabs.PictureName(1, key, out var problem));
        Assert.NotNull(problem);
        Assert.Equal(2, tabs.relationEntries.Count);
        Assert.NotNull(tabs.relationEntries[0].characterSprite);
        Assert.Null(tabs.relationEntries[1].characterSprite);
        Assert.Equal(0, tabs.relationEntries[1].relationValue);
        var avatar = tabs.relationEntries[1].row!.Transform.Find("Avatar")!.SceneObject.GetComponent<Image>()!;
        Assert.Null(avatar.Sprite);
        Assert.Equal(UIRelationsNPC.NoPictureColor, avatar.Color);
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("character line 2", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counterpart of the refused keys: this key is well formed and merely has no picture, which is
    /// allowed and so must not warn.
    /// </summary>
    [Fact]
    public void A_clean_key_without_a_picture_shows_an_empty_picture_and_logs_nothing()
    {
        using var run = SignedInRun.Start("HarbourLights");
        using var log = LogCapture.Start();
        var (_, tabs) = NewScreen();
        tabs.BuildRelationRows(0, "nobody;Никто;Nobody");
        Assert.Null(Assert.Single(tabs.relationEntries).characterSprite);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Season 1, episode 1, scene state 0 is the untouched slot. Moving any one of the three beyond
    /// that is enough for the rows to appear, as each of the other cases changes just one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, false)]
    [InlineData(1, 1, 3, true)]
    [InlineData(1, 2, 0, true)]
    [InlineData(2, 1, 0, true)]
    public void Stat_rows_come_once_the_slot_has_progress_first_stat_first(int season, int episode, int sceneState, bool rows)
    {
        using var run = SignedInRun.Start("HarbourLights");
        game_Data.currentLang = 2;
        var r = run.Record;
        (r.currentSeason, r.currentSeries, r.sceneState) = (season, episode, sceneState);
        r.stats = [new StatData { name = "courage;Смелость;Courage", count = 4 }, new StatData { name = "charm;Обаяние;Charm", count = 7 }];
        var (screen, tabs) = NewScreen();
        screen.ShowStory(1);
        run.Step(2);

        // Only children with a StatObject count as rows; anything else under the same parent is
        // ignored.
        var shown = Children(tabs.parentForStats!).Where(o => o.GetComponent<StatObject>() != null).ToList();
        Assert.Equal(rows ? [("Courage", "4"), ("Charm", "7")] : [], shown.Select(o => (Text(o, "Name"), Text(o, "Value"))));
        Assert.Equal(!rows, tabs.textNoStats!.ActiveSelf);
        // Icon counts stats from 1, so the second row, shown[1], goes with number 2.
        if (rows) Assert.Same(StatTexts.Icon(1, 2), shown[1].Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Null stats stand for a record still loading: no rows may come, yet the wait must go on.
    /// </summary>
    [Fact]
    public void Stat_rows_wait_for_the_records_stats_even_across_a_hidden_screen()
    {
        using var run = SignedInRun.Start("HarbourLights");
        run.Record.sceneState = 5;
        run.Record.stats = null;
        var (screen, tabs) = NewScreen();
        screen.ShowStory(1);
        run.Step(3);
        Assert.Empty(tabs.statRows);

        // The carousel hides each screen after filling it; the stats load while it is hidden.
        screen.SceneObject.SetActive(false);
        run.Step();
        run.Record.stats = [new StatData { name = "courage;Смелость;Courage", count = 2 }];
        run.Step(2);
        // Stats have arrived, but a hidden screen builds nothing.
        Assert.Empty(tabs.statRows);
        // Showing the screen has to pick the wait up again without another ShowStory; a wait that
        // ended on hiding would leave the rows missing.
        screen.SceneObject.SetActive(true);
        run.Step(2);
        Assert.Single(tabs.statRows);
        Assert.False(tabs.textNoStats!.ActiveSelf);
    }

    [Fact]
    public void Tab_buttons_show_exactly_one_body_and_highlight_its_tab()
    {
        using var run = SignedInRun.Start("HarbourLights");
        var (screen, tabs) = NewScreen();
        screen.ShowStory(1);
        run.Step(2);

        (bool Stats, bool Relations, bool StatsLit, bool RelationsLit) State() =>
            (tabs.parentForStats!.ActiveSelf, tabs.parentForRelations!.ActiveSelf, tabs.imageActivateStats!.Enabled, tabs.imageActivateRelations!.Enabled);

        Assert.Equal((true, false, true, false), State());
        tabs.buttonDisplayedRelations!.Press();
        Assert.Equal((false, true, false, true), State());
        // Pressing the tab that is already open must leave it open, not toggle it.
        tabs.buttonDisplayedRelations.Press();
        Assert.Equal((false, true, false, true), State());
        tabs.buttonDisplayedStats!.Press();
        Assert.Equal((true, false, true, false), State());
    }

    /// <summary>
    /// Guards against references that still point at the template or at the other copy after
    /// instantiation.
    /// </summary>
    [Fact]
    public void Each_story_screen_copy_fills_and_switches_its_own_tabs()
    {
        using var run = SignedInRun.Start("HarbourLights", "MidnightSonata");
        var (template, _) = NewScreen();
        // The template is hidden before it is copied, so each copy is activated first and then
        // told its story.
        template.SceneObject.SetActive(false);
        var copies = new List<LoadHistorySave>();
        for (int n = 1; n <= 2; n++)
        {
            var copy = World.Instantiate(template.SceneObject, template.SceneObject.Transform.Parent!.SceneObject);
            copy.SetActive(true);
            copy.GetComponent<LoadHistorySave>()!.ShowStory(n);
            copies.Add(copy.GetComponent<LoadHistorySave>()!);
        }

        run.Step(2);
        var first = copies[0].GetComponentInChildren<StoryTabs>()!;
        var second = copies[1].GetComponentInChildren<StoryTabs>()!;
        Assert.Equal(["marco", "julian", "rosa"], first.relationEntries.Select(e => e.characterKey));
        Assert.Equal(["adrian", "victor", "mila"], second.relationEntries.Select(e => e.characterKey));
        // Rows parented to another screen's content would still pass the key checks above.
        Assert.All(second.relationEntries, e => Assert.True(e.row!.Transform.IsChildOf(second.contentRelations!.Transform)));

        second.buttonDisplayedRelations!.Press();
        Assert.True(second.parentForRelations!.ActiveSelf);
        Assert.False(first.parentForRelations!.ActiveSelf);
    }
}
