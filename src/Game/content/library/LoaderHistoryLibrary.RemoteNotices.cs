/*
 * Runs the start-up checks that need the content server: a gift announcement, an update notice and
 * the event banners. StartRemoteChecks starts a routine for each, and they meet at giftTableTask:
 * the gift routine chooses the server, checks the connection and sets the task, while the other
 * two wait for it to exist and then to finish. The first two rows of downloader.remoteRows feed
 * the two notices, which also wait for the menu scene; the event table feeds the banners.
 * CreateDownloader must run first, because the rest uses its downloader unchecked.
 */
using System.Collections;
using System.Globalization;
using Storyloom.Engine;

namespace Core;

public partial class LoaderHistoryLibrary
{
    public const string GiftOnWord = "on";
    public const string GiftOffWord = "off";

    /// <summary>The boot scene's downloader, made on wake and kept for the run.</summary>
    public ContentDownloader downloader = null!;

    /// <summary>
    /// Null until the gift routine has passed server choice and connection check; the other
    /// routines take a non-null value as their signal to go on.
    /// </summary>
    public Task<string>? giftTableTask;
    public string giftText = string.Empty;

    /// <summary>True once the event banners are loaded or their loading has failed; never left waiting.</summary>
    public bool eventsReady;

    /// <summary>
    /// Filled in step from the same rows, so gameEventTexts[i] holds the texts for the kind of
    /// gameEvents[i].
    /// </summary>
    public List<GameEventRow> gameEvents = new();
    public List<List<string>> gameEventTexts = new();
    public List<Sprite?> SpriteEventList = new();

    public GameEventReward? luckyDropReward;
    public Sprite? luckyDropCover;
    public GameEventReward? dateReward;
    public Sprite? dateCover;

    partial void CreateDownloader()
    {
        downloader = new ContentDownloader();
        EmbeddedContent.Start();
    }

    partial void PrepareVideoFolder()
    {
        try
        {
            downloader.EnsureVideoFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failure to make the folder is logged and start-up goes on; other kinds of
            // exception still reach the caller.
            Log.Error($"The video folder cannot be made: {e.Message}");
        }
    }

    partial void StartRemoteChecks()
    {
        StartRoutine(ShowGiftAnnouncement());
        StartRoutine(CheckAppUpdate());
        StartRoutine(LoadEventBanners());
    }

    public IEnumerator ShowGiftAnnouncement()
    {
        yield return StartRoutine(downloader.SelectServer());
        // A missing catalogue has already stopped start-up with its own reason, which stays on screen.
        if (downloader.serverListError is { } listError && catalogueError == null)
        {
            StartupFailed?.Invoke(listError);
        }

        // Reached even after a server list error: giftTableTask must be set below, or the update
        // and banner routines would wait forever.
        yield return StartRoutine(downloader.CheckConnection());
        giftTableTask = downloader.GiftsDistribution();
        yield return giftTableTask;
        if (downloader.remoteRows.Count < 1)
        {
            yield break;
        }

        var row = new TableRow(1, downloader.remoteRows[0]);
        yield return new WaitUntil(() => WorldTime.HasInstance && WorldTime.Instance.ready);

        DateTime start, end;
        try
        {
            start = RemoteFileCheck.ParseDayMonthYear(row.Cell(0));
            end = RemoteFileCheck.ParseDayMonthYear(row.Cell(1));
        }
        catch (FormatException e)
        {
            Log.Error($"Remote table, gift row: {e.Message}; no announcement");
            yield break;
        }

        var now = WorldTime.Instance.currentTime;
        // Both bounds count and both are midnights: with a last day of "3 Dec 2026" the gift still
        // shows at 00:00:00 that day, but not a second later.
        if (now < start || now > end)
        {
            yield break;
        }

        yield return new WaitUntil(() => game_Data.HasInstance && game_Data.Instance.menuSceneLoaded);
        var lang = game_Data.currentLang;
        // Languages count from 1 and their texts follow the four cells for first day, last day,
        // kind and on/off word. Language 2 therefore reads cell 5 and needs a row of at least 6
        // cells.
        if (lang < 1 || row.Cells.Length <= 3 + lang)
        {
            Log.Warning($"Remote table, gift row: no text for language {lang}; no announcement");
            yield break;
        }

        var text = row.Cells[3 + lang];
        // This kind never opens a panel; it is reported to analytics, if present, once the period
        // and language checks have passed.
        if (row.Cell(2) == nameof(GameEventType.Fictitious))
        {
            if (AnalyticsManager.HasInstance)
            {
                AnalyticsManager.Instance.ReportLoadError(nameof(GameEventType.Fictitious));
            }

            yield break;
        }

        var word = row.Cell(3).ToLowerInvariant();
        // Just "off", in any letter case, holds the panel back; an empty or unknown word shows it
        // as "on" does.
        if (word == GiftOnWord || word != GiftOffWord)
        {
            MenuNotices.CreateGiftsPanel(text);
            giftText = text;
        }
    }

    public IEnumerator CheckAppUpdate()
    {
        yield return new WaitUntil(() => giftTableTask != null);
        yield return giftTableTask;
        if (downloader.remoteRows.Count < 2)
        {
            yield break;
        }

        var row = new TableRow(2, downloader.remoteRows[1]);
        // Cell 0 holds the version to compare with. If either version cannot be parsed the answer
        // is false, so a malformed cell shows no panel.
        if (!IsVersionOlder(AppServices.ApplicationVersion, row.Cell(0)))
        {
            yield break;
        }

        var mandatory = row.Cell(2) == MandatoryUpdateWord;
        yield return new WaitUntil(() => game_Data.HasInstance && game_Data.Instance.menuSceneLoaded);
        var lang = game_Data.currentLang;
        // Messages start at cell 3 here, one earlier than in the gift row: language 1 needs at
        // least 4 cells.
        if (lang < 1 || row.Cells.Length <= 2 + lang)
        {
            Log.Warning($"Remote table, update row: no message for language {lang}; no update panel");
            yield break;
        }

        MenuNotices.ShowUpdatePanel(mandatory, row.Cells[2 + lang]);
    }

    public IEnumerator LoadEventBanners()
    {
        // The banners read nothing from the gift table; waiting for its task puts them after the
        // server choice and the connection check.
        yield return new WaitUntil(() => giftTableTask != null);
        yield return giftTableTask;
        var names = new List<string>();
        try
        {
            downloader.LoadEventTable();
            gameEvents = downloader.eventTableRows;
            foreach (var row in gameEvents)
            {
                names.Add(row.coverFile);
                gameEventTexts.Add(downloader.LoadGameEventTexts(row.eventType));
            }
        }
        catch (InvalidDataException e)
        {
            // The menu waits for this flag: a broken table costs the banners, never the start-up.
            Log.Error(e.Message);
            gameEvents = new List<GameEventRow>();
            eventsReady = true;
            yield break;
        }

        StartRoutine(downloader.LoadCoverSprites(names));
        // The cover routine is not awaited itself; its coversLoaded flag ends the wait.
        yield return new WaitUntil(() => downloader.coversLoaded);
        SpriteEventList = downloader.coverSprites;
        // Set last, so whoever waits for the flag finds the sprites already in place.
        eventsReady = true;
    }

    /// <summary>
    /// True when version <paramref name="a"/> is older than <paramref name="b"/>, compared number by number; a
    /// missing part counts as 0 and a part that is not a number makes the answer "not older".
    /// </summary>
    public static bool IsVersionOlder(string a, string b)
    {
        if (!TryParts(a, out var left) || !TryParts(b, out var right))
        {
            return false;
        }

        for (var i = 0; i < Math.Max(left.Count, right.Count); i++)
        {
            var x = i < left.Count ? left[i] : 0;
            var y = i < right.Count ? right[i] : 0;
            // The first differing part decides: "1.9" is older than "1.10" because 9 < 10, while
            // "1.2" and "1.2.0" run through without a difference and give false.
            if (y != x)
            {
                return y > x;
            }
        }

        return false;
    }

    private static bool TryParts(string text, out List<long> parts)
    {
        parts = new List<long>();
        foreach (var piece in (text ?? string.Empty).Trim().Split('.'))
        {
            // Refuses an empty piece, a sign, a letter or a value beyond long, so "", "1..2" and
            // "1.2b" all fail. On failure parts holds the pieces read so far and must not be used.
            if (!long.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                return false;
            }

            parts.Add(value);
        }

        return true;
    }
}
