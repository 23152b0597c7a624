/*
 * Checks a table-driven migration of the user's stories node: a source story's banners are carried
 * over to a target story, a dress and a hair item are granted, and picture keys are renamed. Start
 * seeds the node and records the request paths, a test runs MigrateSaveLayoutRoutine, and the
 * stored JSON is compared in normalized form. A test that repeats the routine takes a new snapshot
 * in between, because the first run has changed the stored data. Other tests cover the parser,
 * which refuses a malformed table with a message.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.Content;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.Core;

public class MigrationTests
{
    // R = OldTale, N = NewTale, D = silk_dress, H = long_hair, T = finale.
    private const string Table = """
        {
          "SourceStory": "OldTale",
          "TargetStory": "NewTale",
          "DressItem": "silk_dress",
          "HairItem": "long_hair",
          "TriggerPicture": "finale",
          "Renames": [
            {"Story": "Tale1", "OldPicture": "old1", "NewPicture": "new1"},
            {"Story": "NewTale", "OldPicture": "old6", "NewPicture": "new6"},
            {"Story": "Tale1", "OldPicture": "old9", "NewPicture": "new9"}
          ]
        }
        """;

    /// <summary>A signed-in run with the catalogue stories NewTale and Tale1, the fixture table, and the
    /// user node seeded with <paramref name="stories"/> as its stories node; requests are recorded.</summary>
    private static (SignedInRun Run, List<string> Requests) Start(string stories)
    {
        var run = SignedInRun.Start("NewTale", "Tale1");
        // With a table already set, the routine uses it instead of loading the shipped one; the
        // test of a malformed shipped table clears this field to force that load.
        run.Game.layoutMigration = LayoutMigrationTable.Parse(Table);
        run.SeedAndSnapshot($$"""{"Rubies": 10, "Historys": {{stories}}}""");
        // The recorder is installed after the seeding, so the list holds only what the routine
        // requests. Returning null lets a request go on as usual, while a returned task decides
        // its outcome, which the failure tests use.
        var requests = new List<string>();
        run.Game.interceptRequest = path =>
        {
            requests.Add(path.ToString());
            return null;
        };
        return (run, requests);
    }

    /// <summary>
    /// Expected and stored JSON go through the same Normalize, so the line breaks and spaces of the
    /// literals do not matter.
    /// </summary>
    private static string? Stories(SignedInRun run) => SignedInRun.Normalize(run.Json(CloudKeys.StoriesKey));

    private static string? Normal(string json) => SignedInRun.Normalize(json);

    [Fact]
    public void An_account_without_anything_to_migrate_gets_no_request()
    {
        // There is no OldTale node, no finale picture and no old picture name here, so neither the
        // carry-over, the grant nor a rename has work to do.
        var (run, requests) = Start("""{"NewTale": {"Arts": {"Banners": {"other": 1}}}, "Tale1": {"Line": 3}}""");
        using (run)
        {
            string? before = Stories(run);
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Empty(requests);
            Assert.Equal(before, Stories(run));
        }
    }

    [Fact]
    public void The_source_story_s_banners_move_with_their_values_the_items_are_granted_and_its_node_goes()
    {
        // Picture c is in both stories, and the source's 1 replaces the target's 0. The target's
        // own picture stays, b keeps its 0, and the Line of 9 is not carried over but goes with
        // the OldTale node.
        var (run, _) = Start("""
            {"OldTale": {"Arts": {"Banners": {"a": 1, "b": 0, "c": 1}}, "Line": 9},
             "NewTale": {"Arts": {"Banners": {"c": 0, "own": 1}}, "Clothes": {"dress": {"red": 1}}}}
            """);
        using (run)
        {
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Equal(Normal("""
                {"NewTale": {"Arts": {"Banners": {"a": 1, "b": 0, "c": 1, "own": 1}},
                             "Clothes": {"dress": {"red": 1, "silk_dress": 1}, "hair": {"long_hair": 1}}}}
                """), Stories(run));
        }
    }

    [Fact]
    public void A_second_run_after_a_complete_one_writes_nothing()
    {
        // The seed gives the carry-over, the trigger picture and the renames of both stories work
        // at once, so a step that could not recognise its own result would show up in the second
        // run.
        var (run, requests) = Start("""
            {"OldTale": {"Arts": {"Banners": {"a": 1}}},
             "NewTale": {"Arts": {"Banners": {"finale": 1, "old6": 0}}},
             "Tale1": {"Arts": {"Banners": {"old1": 1, "old9": 0}}}}
            """);
        using (run)
        {
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.NotEmpty(requests);
            string? migrated = Stories(run);

            run.TakeSnapshot(); // the next account load
            // Cleared so that the check below counts the second run alone.
            requests.Clear();
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Empty(requests);
            Assert.Equal(migrated, Stories(run));
        }
    }

    /// <summary>
    /// The presence of the picture decides, not its value: finale at 0 still grants both items. An
    /// owned silk_dress blocks the grant even though the hair is missing, and a different picture
    /// such as prelude grants nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"NewTale": {"Arts": {"Banners": {"finale": 0}}}}""", true)]
    [InlineData("""{"NewTale": {"Arts": {"Banners": {"finale": 1}}, "Clothes": {"dress": {"silk_dress": 1}}}}""", false)]
    [InlineData("""{"NewTale": {"Arts": {"Banners": {"prelude": 1}}}}""", false)]
    public void The_trigger_picture_grants_the_items_unless_the_dress_is_owned(string stories, bool granted)
    {
        var (run, requests) = Start(stories);
        using (run)
        {
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Equal(granted ? "1" : null, run.Json("Historys/NewTale/Clothes/hair/long_hair"));
            // A grant is a single request for both items, so a failure cannot leave the account
            // with the dress but without the hair.
            Assert.Equal(granted ? 1 : 0, requests.Count);
            if (granted) Assert.Equal("1", run.Json("Historys/NewTale/Clothes/dress/silk_dress"));
        }
    }

    [Fact]
    public void Renamed_pictures_get_1_under_the_new_name_and_lose_the_old_one()
    {
        // A rename does not carry the value: old9 is 0, yet new9 becomes 1. This differs from the
        // carry-over, which keeps the values. The picture that no row names stays at 0.
        var (run, _) = Start("""{"Tale1": {"Arts": {"Banners": {"old1": 1, "old9": 0, "kept": 0}}}}""");
        using (run)
        {
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Equal(Normal("""{"kept": 0, "new1": 1, "new9": 1}"""), SignedInRun.Normalize(run.Json("Historys/Tale1/Arts/Banners")));
        }
    }

    [Fact]
    public void A_failed_carry_over_leaves_the_account_as_it_was_and_runs_again_at_the_next_load()
    {
        var (run, _) = Start("""
            {"OldTale": {"Arts": {"Banners": {"a": 1, "b": 0}}},
             "Tale1": {"Arts": {"Banners": {"old1": 1}}}}
            """);
        using (run)
        {
            // Only a request on the stories node itself fails. The carry-over uses that path,
            // while the renames go to deeper paths and get through.
            run.Game.interceptRequest = path =>
                path.ToString() == CloudKeys.StoriesKey ? Task.FromException(new IOException("disk full")) : null;
            using var log = LogCapture.Start();
            run.Run(run.Game.MigrateSaveLayoutRoutine());

            // The source node remains and nothing was created for the target, so no banner is lost
            // or half moved.
            Assert.NotNull(run.Json("Historys/OldTale"));
            Assert.Null(run.Json("Historys/NewTale"));
            Assert.Equal("1", run.Json("Historys/Tale1/Arts/Banners/new1")); // later steps still run
            Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("disk full", StringComparison.Ordinal) && l.Contains("OldTale", StringComparison.Ordinal));

            run.Game.interceptRequest = null;
            // The new snapshot still holds OldTale, and that is enough for the next run to repeat
            // the move, now with the values 1 and 0 arriving in NewTale.
            run.TakeSnapshot();
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Null(run.Json("Historys/OldTale"));
            Assert.Equal(Normal("""{"a": 1, "b": 0}"""), SignedInRun.Normalize(run.Json("Historys/NewTale/Arts/Banners")));
        }
    }

    [Fact]
    public void A_failed_rename_keeps_the_old_picture_and_the_other_rows_still_run()
    {
        var (run, _) = Start("""{"Tale1": {"Arts": {"Banners": {"old1": 1, "old9": 1}}}}""");
        using (run)
        {
            // Counts the requests at a Banners node so that only the first is refused. That is the
            // row for old1, which therefore keeps its old name and gets no new1. The NewTale row
            // has no picture to rename, and old9 still becomes new9.
            int banners = 0;
            run.Game.interceptRequest = path =>
                path.LastKey == CloudKeys.BannersKey && banners++ == 0 ? Task.FromException(new IOException("refused")) : null;
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Equal(Normal("""{"new9": 1, "old1": 1}"""), SignedInRun.Normalize(run.Json("Historys/Tale1/Arts/Banners")));
        }
    }

    [Fact]
    public void A_source_story_of_the_catalogue_is_never_removed()
    {
        // OldTale has to be in the catalogue here, so the shared Start does not fit. Its banners
        // and its Line must then stay in place, and a warning is the only result.
        var run = SignedInRun.Start("OldTale", "NewTale");
        using (run)
        {
            run.Game.layoutMigration = LayoutMigrationTable.Parse(Table);
            run.SeedAndSnapshot("""{"Historys": {"OldTale": {"Arts": {"Banners": {"a": 1}}, "Line": 4}}}""");
            using var log = LogCapture.Start();
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Equal(Normal("""{"OldTale": {"Arts": {"Banners": {"a": 1}}, "Line": 4}}"""), Stories(run));
            Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("OldTale is a story of the catalogue", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_shipped_table_names_no_story_of_the_sample_pack()
    {
        var table = LayoutMigrationTable.Load();
        Assert.NotNull(table);
        // The story name is the part of a catalogue line before its first semicolon; empty lines
        // are dropped so that they do not count as names.
        var catalogue = Resources.LoadText("Data/Catalogue")!.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(';')[0]).ToList();
        // With an empty catalogue the overlap check below would pass without testing anything.
        Assert.NotEmpty(catalogue);
        var named = new[] { table.SourceStory, table.TargetStory }.Concat(table.Renames.Select(r => r.Story));
        Assert.Empty(named.Intersect(catalogue));
        // Pins the number of rename rows, so adding or removing a row in the shipped table means
        // changing this number too.
        Assert.Equal(9, table.Renames.Count);
    }

    /// <summary>
    /// The cases cover broken JSON, an unknown property, names that cannot be cloud keys such as
    /// "d.1" and "a/b", and pairs of names that must differ. Rename rows are counted from 1 in the
    /// messages, and a missing HairItem is reported as an empty name.
    /// </summary>
    [Theory]
    [InlineData("{", "not a valid migration table")]
    [InlineData("""{"SourceStori": "A"}""", "SourceStori")]
    [InlineData("""{"SourceStory": "A", "TargetStory": "A", "DressItem": "d", "HairItem": "h"}""", "name the same story")]
    [InlineData("""{"SourceStory": "A", "TargetStory": "B", "DressItem": "d.1", "HairItem": "h"}""", "DressItem \"d.1\" cannot be a cloud key")]
    [InlineData("""{"TriggerPicture": "t", "TargetStory": "B", "DressItem": "d"}""", "HairItem \"\" cannot be a cloud key")]
    [InlineData("""{"Renames": [{"Story": "S", "OldPicture": "a/b", "NewPicture": "c"}]}""", "rename 1: OldPicture \"a/b\"")]
    [InlineData("""{"Renames": [{"Story": "S", "OldPicture": "a"}]}""", "rename 1: NewPicture")]
    [InlineData("""{"Renames": [{"Story": "S", "OldPicture": "a", "NewPicture": "a"}]}""", "are the same")]
    public void A_malformed_table_is_refused_with_what_is_wrong(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => LayoutMigrationTable.Parse(json));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_table_with_renames_only_runs_just_the_renames()
    {
        // The table still parses without stories, items and trigger; the two flags then tell that
        // there is no carry-over and no grant to run.
        var table = LayoutMigrationTable.Parse("""{"Renames": [{"Story": "Tale1", "OldPicture": "old1", "NewPicture": "new1"}]}""");
        Assert.False(table.HasCarryOver);
        Assert.False(table.HasPictureGrant);
    }

    [Fact]
    public void A_malformed_shipped_table_logs_an_error_and_the_migration_changes_nothing()
    {
        var (run, requests) = Start("""{"Old": {"Arts": {"Banners": {"a": 1}}}}""");
        using (run)
        {
            using var resources = new ResourceFixture().With("Data/LayoutMigration.json", """{"SourceStory": "Old/Tale"}""");
            // Clearing the field makes the routine load the table from the resource replaced
            // above. The parse error must not escape the routine: it is logged with the resource
            // name and the bad value, and no request goes out.
            run.Game.layoutMigration = null;
            using var log = LogCapture.Start();
            run.Run(run.Game.MigrateSaveLayoutRoutine());
            Assert.Empty(requests);
            Assert.Contains(log.At(LogLevel.Error), l => l.Contains("Data/LayoutMigration", StringComparison.Ordinal) && l.Contains("Old/Tale", StringComparison.Ordinal));
        }
    }
}
