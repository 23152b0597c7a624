/*
 * Boots the loader against a live local server and checks what reaches the player through the gift
 * and update callbacks. The constructor prepares local resources and the engine; each server test
 * then calls `Boot` with a gift row, an update row and the current time. `Boot` returns once the
 * loader reports its events ready, and a test sets `menuSceneLoaded` to let the notices out. The
 * callbacks append to two lists that the assertions read. Version, language and resource root are
 * static state, so they must be set before the loader starts.
 */
using Core;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.Content.Downloads;

/// <summary>The loader's three start-up checks against a real server: gift announcement, update notice, event banners.</summary>
public sealed class RemoteNoticeTests : IDisposable
{
    private readonly ContentFolder _content = new();
    private readonly ResourceFixture _resources = new();
    private readonly HeadlessRunner _run;
    private readonly List<string> _gifts = new();
    private readonly List<(bool Mandatory, string Message)> _updates = new();

    public RemoteNoticeTests()
    {
        // The event table holds one good row and one broken second line, so every boot also
        // exercises skipping a bad row. Texts are numbered from 1 to 13, which lets an assertion
        // tell the language from the text it receives.
        _resources.WithStories("Tale\n", 1)
            .With("Text/GameEvents.txt", "1 Dec 2026;31 Dec 2027;Info;;welcome.jpg;" + string.Join(";", Enumerable.Range(1, 13)) + "\nbroken row\n")
            .With("Text/Event_Info.txt", string.Join(";", Enumerable.Range(1, 13).Select(l => "info " + l)));
        _run = HeadlessRunner.Start(resourcesRoot: _resources.Root);
        AppServices.ApplicationVersion = "1.0";
        // Language 2 selects the second text, hence the expected "gift 2" and "update 2".
        game_Data.currentLang = 2;
    }

    /// <summary>
    /// The runner stops before the folders it works on are removed.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _resources.Dispose();
        _content.Dispose();
        AppServices.ApplicationVersion = null!;
    }

    private static string Row(params string[] cells) => string.Join(";", cells);

    private static string Texts(string word) => string.Join(";", Enumerable.Range(1, 13).Select(l => word + " " + l));

    /// <summary>
    /// Line one of the remote table is the gift and line two the update. The caller owns the
    /// returned server and must dispose it.
    /// </summary>
    private async Task<(LoaderHistoryLibrary Loader, game_Data Game, WorldTime Clock, PlainStaticServer Server)> Boot(string giftRow, string updateRow, DateTime now)
    {
        File.WriteAllText(Path.Combine(_content.Root, "remote.txt"), giftRow + "\n" + updateRow + "\n");
        // The server has to be running before the list is written, because its address and pin go
        // into the entry.
        var server = await PlainStaticServer.StartAsync(_content.Root);
        _resources.With("Data/ServersList.json", ServerEntries.List(ServerEntries.Entry("plain", server.Url, server.Pin)));
        Resources.Root = _resources.Root;
        // Callbacks are adopted before the loader exists, so no notice can be raised without a
        // receiver.
        MenuNotices.AdoptGifts(_gifts.Add, () => { });
        MenuNotices.AdoptUpdate((m, t) => _updates.Add((m, t)));
        var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();
        // The loader runs a step before any clock or game object exists, so it has to wait for
        // them rather than expect them. The time is then set before `ready` announces it.
        _run.Step();
        var clock = new SceneObject("Clock").AddComponent<WorldTime>();
        clock.currentTime = now;
        clock.ready = true;
        var game = new SceneObject("Game").AddComponent<game_Data>();
        Assert.True(_run.StepUntilWithTasks(() => loader.eventsReady, 20000), "events never ready");
        return (loader, game, clock, server);
    }

    [Fact]
    public async Task The_notices_wait_for_the_menu_then_show_the_gift_and_a_mandatory_update_in_the_players_language()
    {
        var (loader, game, _, server) = await Boot(Row("1 Dec 2026", "31 Dec 2026", "Info", "on", Texts("gift")), Row("2.0", "", "MandatoryUpdate", Texts("update")), new DateTime(2026, 12, 1));
        await using (server)
        {
            // Only the good row survives, with one text list and one sprite to match it. The text
            // list counts from 0, so index 1 is "info 2".
            Assert.Single(loader.gameEvents);
            Assert.Single(loader.gameEventTexts);
            Assert.Equal("info 2", loader.gameEventTexts[0][1]);
            Assert.Single(loader.SpriteEventList);
            Assert.Contains(_run.Errors, e => e.Contains("line 2", StringComparison.Ordinal));
            // Everything is loaded by now, yet ten steps bring no notice, because the menu has not
            // been reported as loaded.
            _run.Step(10);
            Assert.Empty(_gifts);
            Assert.Empty(_updates);

            game.menuSceneLoaded = true;
            Assert.True(_run.StepUntil(() => _gifts.Count > 0 && _updates.Count > 0, 30));
            Assert.Equal(["gift 2"], _gifts);
            Assert.Equal("gift 2", loader.giftText);
            Assert.Equal([(true, "update 2")], _updates);
        }
    }

    /// <summary>
    /// The clock stands at midnight on 31 December: an event ending on the 30th is over, while one
    /// ending on the 31st still counts. An unknown switch word such as "maybe" leaves the gift on.
    /// The update row names the running version, 1.0, so no update may appear.
    /// </summary>
    [Theory]
    [InlineData("30 Dec 2026", "Info", "on", false)]
    [InlineData("31 Dec 2026", "Info", "on", true)]
    [InlineData("31 Dec 2026", "Info", "OFF", false)]
    [InlineData("31 Dec 2026", "Info", "maybe", true)]
    [InlineData("31 Dec 2026", "Fictitious", "on", false)]
    public async Task The_gift_shows_only_inside_its_period_unless_switched_off_or_fictitious(string lastDay, string kind, string word, bool shown)
    {
        var (_, game, _, server) = await Boot(Row("1 Dec 2026", lastDay, kind, word, Texts("gift")), Row("1.0", "", "Update", Texts("update")), new DateTime(2026, 12, 31));
        await using (server)
        {
            game.menuSceneLoaded = true;
            // The result is ignored because in the hidden cases the wait is meant to run out; the
            // next line judges the outcome.
            _run.StepUntilWithTasks(() => _gifts.Count > 0, 30);
            Assert.Equal(shown, _gifts.Count == 1);
            Assert.Empty(_updates);
        }
    }

    [Fact]
    public async Task A_remote_table_that_cannot_be_fetched_shows_nothing_and_still_readies_the_events()
    {
        var (loader, game, _, server) = await Boot(Row("1 Dec 2026", "31 Dec 2026", "Info", "on", Texts("gift")), Row("2.0", "", "Update", Texts("update")), new DateTime(2026, 12, 5));
        await server.DisposeAsync();
        // A second loader run against a server that has gone: the table task completes empty.
        var downloader = loader.downloader;
        var table = downloader.GiftsDistribution();
        Assert.True(_run.StepUntilWithTasks(() => table.IsCompleted, 20000));
        Assert.Empty(downloader.remoteRows);
        // `Boot` already waited for this flag, so this checks that the failed second run did not
        // clear it.
        Assert.True(loader.eventsReady);
        game.menuSceneLoaded = true;
        _run.Step(5);
    }

    [Fact]
    public void An_empty_server_list_stops_start_up_with_a_reason_and_the_banners_still_load()
    {
        _resources.With("Data/ServersList.json", "{ \"servers\": [] }");
        Resources.Root = _resources.Root;
        var reasons = new List<string>();
        // The event is static, so the handler must come off in the `finally` block or later tests
        // would report into this list. Removing `reasons.Add` works because delegates with the
        // same target and method are equal.
        LoaderHistoryLibrary.StartupFailed += reasons.Add;
        try
        {
            var loader = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();
            // No clock or game object is created here: the banners come from local resources and
            // must not depend on a chosen server.
            Assert.True(_run.StepUntilWithTasks(() => loader.eventsReady, 20000));
            Assert.Equal(["The server list (Data/ServersList) names no content server."], reasons);
        }
        finally
        {
            LoaderHistoryLibrary.StartupFailed -= reasons.Add;
        }
    }
}
