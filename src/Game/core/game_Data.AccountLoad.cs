using System.Collections;
using System.Globalization;
using Data;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

// The account load: one record per catalogue story, one read of the user node, then a new account, the existing
// one story by story, or the repair of a creation that did not finish; and the debug flag of the account.
public partial class game_Data
{
    /// <summary>Name of the record that stands in for a story whose data asset or name is missing.</summary>
    public const string PlaceholderStoryName = "PlaceholderStory";

    /// <summary>Local-preference keys of the music and sound switches.</summary>
    public const string MusicPreferenceKey = "Music";
    public const string SoundPreferenceKey = "Sound";

    /// <summary>Separator between the app version and the build id in the stored version value.</summary>
    public const string VersionSeparator = "|";

    /// <summary>Highest number of keys an account may hold.</summary>
    public const int KeysCap = 100;

    // Reasons shown on the authentication-error panel (English rows of the phrase table).
    public const string UserNodeReadFailedReason = "Your saved game could not be read.";
    public const string BackupFailedReason = "The saved game could not be copied, so it was not repaired.";

    private const string BuildRecordsLog = "Building the story records";
    private const string RecordFailedLog = "Story record could not be built, a placeholder stands in: ";
    private const string LoadUserNodeLog = "Reading the account";
    private const string UserNodeFaultedLog = "The account could not be read: ";
    private const string UserNodeCancelledLog = "The account read was cancelled";
    private const string LoadStoryLogFormat = "Loading story {0}";
    private const string StoriesLoadedLog = "Every story loaded; the save layout migration starts";
    private const string AccountLoadedLog = "Account loaded, app version ";
    private const string DebugFlagMissingLog = "The account has no tester value: the debug tools stay off";
    private const string MissingValueLogFormat = "The account has no {0}: it gets the new-account value {1}";
    private const string ClockTimeoutLog = "The world clock did not answer in time; the account load goes on";
    private const string RepairLog = "The account's creation did not finish: its node is rebuilt";
    private const string RepairCopyLog = "A copy of the account's node was kept at ";
    private const string RepairCopyFailedLog = "The account's node could not be copied, so it is left as it is: ";
    private const string RepairSkippedLog = "The account's creation has finished meanwhile: it is loaded instead";

    /// <summary>Where the repair keeps the copy of a node before deleting it (the data folder by default).</summary>
    public string? nodeBackupFolder;

    /// <summary>Path of the last copy the repair kept, or null.</summary>
    public string? lastNodeBackup;

    /// <summary>Seconds the account load waits for the world clock beyond its own sources' limit.</summary>
    public double clockWaitMarginSeconds = 2;

    partial void BuildStoryRecords() => StartAccountLoadSteps();

    /// <summary>The account load: rebuilds the records from the catalogue and reads the user node.</summary>
    public void StartAccountLoadSteps()
    {
        Log.Warning(BuildRecordsLog);
        // The values of an earlier load are about to be replaced: nothing may take them for this load's.
        _isDataComplete = false;
        if (!LoaderHistoryLibrary.HasInstance || !LoaderHistoryLibrary.Instance.libraryReady)
        {
            // A boot scene built again: its library reads the catalogue on its first frames, after this call.
            StartRoutine(LoadWhenCatalogueReady());
            return;
        }

        BuildRecordsAndReadNode();
    }

    private IEnumerator LoadWhenCatalogueReady()
    {
        yield return new WaitUntil(() => LoaderHistoryLibrary.HasInstance && LoaderHistoryLibrary.Instance.libraryReady);
        BuildRecordsAndReadNode();
    }

    private void BuildRecordsAndReadNode()
    {
        LoadAudioPrefs();
        var library = LoaderHistoryLibrary.Instance;
        var names = library.storyNames.Split(ContentTables.LineSeparator[0]);
        var count = library.storyData.Count;
        HistoriesDataGame = new StoryProgressRecord[count];
        for (var i = 0; i < count; i++)
        {
            try
            {
                HistoriesDataGame[i] = RecordFrom(library.storyData[i], i < names.Length ? names[i] : null);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
            {
                Log.Error(RecordFailedLog + e.Message);
                HistoriesDataGame[i] = PlaceholderRecord();
            }
        }

        LoadUserNode();
    }

    /// <summary>The record of a blank story asset: all counts 0, no arrays, both colours transparent black.</summary>
    private static StoryProgressRecord PlaceholderRecord() => new()
    {
        storyName = PlaceholderStoryName,
        seriesInSeason = null,
        seriesReady = null,
        fontColor = default,
        hintColor = default,
    };

    private static StoryProgressRecord RecordFrom(HistoryData? data, string? name)
    {
        if (data is null) throw new ArgumentException("the story's data asset is missing");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("the story has no name in the catalogue");
        return new StoryProgressRecord
        {
            seasonCount = data.SeasonCount,
            seriesInSeason = data.SeriesInSeason,
            seriesReady = data.SeriesReady,
            maxSeasonCount = data.MaxSeasonCount,
            maxSeriesCount = data.MaxSeriesCount,
            fontColor = data.FontColor,
            hintColor = data.HintColor,
            storyName = name,
        };
    }

    /// <summary>The source language of the translator, and the music and sound switches (on when none is stored).</summary>
    public static void LoadAudioPrefs()
    {
        Localization.Translator.sourceLanguage = 1;
        musicOn = StoredSwitch(MusicPreferenceKey);
        soundOn = StoredSwitch(SoundPreferenceKey);
    }

    private static int StoredSwitch(string key)
    {
        if (Preferences.HasKey(key)) return Preferences.GetInt(key, 1);
        Preferences.SetInt(key, 1);
        return 1;
    }

    /// <summary>Reads the user node; <see cref="OnUserNodeLoaded"/> continues on the main thread.</summary>
    public void LoadUserNode()
    {
        Log.Info(LoadUserNodeLog);
        Task<DataSnapshot> read;
        try
        {
            read = (interceptUserNodeRead?.Invoke() ?? databaseRoot!.Child(UID!).GetValueAsync());
        }
        catch (Exception e)
        {
            read = Task.FromException<DataSnapshot>(e);
        }

        read.ContinueWith(t => MainThread.Post(() => OnUserNodeLoaded(t)), TaskScheduler.Default);
    }

    /// <summary>Tests stand in for the user-node read here (a read that fails or is cancelled).</summary>
    internal Func<Task<DataSnapshot>>? interceptUserNodeRead;

    /// <summary>The user node's read is done: creates, loads or repairs the account. A read that failed shows the
    /// authentication-error panel with its retry, so the player is never left on a screen that waits for nothing.</summary>
    public void OnUserNodeLoaded(Task<DataSnapshot> result)
    {
        if (IsDestroyed) return;
        if (result.IsFaulted)
        {
            Log.Error(UserNodeFaultedLog + (result.Exception?.GetBaseException().Message ?? "unknown error"));
            FailSignIn(UserNodeReadFailedReason);
            return;
        }

        if (result.IsCanceled)
        {
            Log.Error(UserNodeCancelledLog);
            FailSignIn(UserNodeReadFailedReason);
            return;
        }

        DBSnapshot = result.CompletedResult();
        if (!DBSnapshot.Exists)
        {
            StartRoutine(CreateNewAccountRoutine());
        }
        else if (DBSnapshot.HasChild(CloudKeys.BonusTakenKey))
        {
            StartRoutine(LoadAccountRoutine());
        }
        else
        {
            StartRoutine(RepairAccountRoutine());
        }
    }

    private static CloudPath User(string key) => CloudPath.UserNode.Key(key);

    private static CloudPath BallDrop(string key) => CloudPath.UserNode.Key(CloudKeys.BallDropKey).Key(key);

    private static CloudPath DateGame(string key) => CloudPath.UserNode.Key(CloudKeys.DateGameKey).Key(key);


    // The success line names the path below the user node (two nodes share the attempts key).
    private IEnumerator Write(CloudPath path, Func<DatabaseReference, Task> request) =>
        WriteStep(path, request, "Saved " + path);

    public IEnumerator CreateNewAccountRoutine()
    {
        if (AnalyticsManager.HasInstance) AnalyticsManager.Instance.ReportGameDataLoaded();
        for (var i = 0; i < HistorysCount; i++)
        {
            StartRoutine(InitStoryRoutine(i));
        }

        yield return StartWrite(Write(User(CloudKeys.RubiesKey), SetInt(rubiesForNewUser)));
        yield return StartWrite(Write(User(CloudKeys.PearlsKey), SetInt(pearlsForNewUser)));
        yield return StartWrite(Write(User(CloudKeys.SpentKey), SetInt(carriedSpentCount)));
        yield return StartWrite(Write(User(CloudKeys.PearlsAllKey), SetInt(pearlsForNewUser)));
        pearlsAll_count = pearlsForNewUser;
        yield return StartWrite(Write(BallDrop(CloudKeys.BallDropAttemptsKey), SetInt(0)));
        yield return StartWrite(Write(DateGame(CloudKeys.DateAttemptsKey), SetInt(attemptsDateGame)));
        yield return StartWrite(Write(User(CloudKeys.KeyCountKey), SetInt(keysForNewUser)));
        currentBonusDay = 1;
        yield return StartWrite(Write(User(CloudKeys.BonusDayKey), SetInt(1)));
        ratingTime = 0;
        yield return StartWrite(Write(User(CloudKeys.RatingTimeKey), SetInt(0)));
        RatingVisible = false;
        yield return StartWrite(Write(User(CloudKeys.RatingVisibleKey), SetBool(false)));
        var day = WorldTime.HasInstance ? WorldTime.Instance.dayOfYear : 0;
        yield return StartWrite(Write(User(CloudKeys.LastDayKey), SetInt(day)));
        getBonus = false;
        // Written last: its presence marks a complete account.
        yield return StartWrite(Write(User(CloudKeys.BonusTakenKey), SetBool(false)));

        HandleLanguageSelected(currentLang);
        _isDataComplete = true;
        AttachBalanceListeners();
    }

    /// <summary>The three balance listeners, once per signed-in user: a listener already on this user's child is
    /// kept (a boot-scene reload reads the same node again), any other is replaced.</summary>
    private void AttachBalanceListeners()
    {
        if (!ListeningAt(_rubiesListenerAt, CloudKeys.RubiesKey)) AddRubiesListener();
        if (!ListeningAt(_pearlsListenerAt, CloudKeys.PearlsKey)) AddPearlsListener();
        if (!ListeningAt(_keysListenerAt, CloudKeys.KeyCountKey)) SubscribeCurrencyListeners();
    }

    private static bool ListeningAt(DatabaseReference? at, string key) =>
        at is not null && DBSnapshot is not null && at.Equals(DBSnapshot.Child(key).Reference);

    /// <summary>A node without the bonus-taken child is a creation that did not finish: it is copied to the data
    /// folder, removed and created anew. A node that has meanwhile become complete is loaded instead, and one that
    /// cannot be copied is left as it is (the error panel says so).</summary>
    public IEnumerator RepairAccountRoutine()
    {
        // Ask the database itself: the snapshot may be older than a creation that finished since.
        var live = IssueRead();
        if (live is not null)
        {
            yield return new WaitUntil(() => live.IsCompleted);
            if (live.IsCompletedSuccessfully)
            {
                DBSnapshot = live.CompletedResult();
                if (!DBSnapshot.Exists)
                {
                    StartRoutine(CreateNewAccountRoutine());
                    yield break;
                }

                if (DBSnapshot.HasChild(CloudKeys.BonusTakenKey))
                {
                    Log.Warning(RepairSkippedLog);
                    StartRoutine(LoadAccountRoutine());
                    yield break;
                }
            }
        }

        Log.Warning(RepairLog);
        try
        {
            lastNodeBackup = NodeBackups.Save(nodeBackupFolder ?? AppServices.DataFolder, DBSnapshot!, DateTime.UtcNow);
            Log.Warning(RepairCopyLog + lastNodeBackup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(RepairCopyFailedLog + e.Message);
            FailSignIn(BackupFailedReason);
            yield break;
        }

        // All three: a report from a removed child would be read as a balance.
        UnsubscribeCurrencyListeners();
        RemoveRubiesListener();
        yield return StartWrite(WriteStep(CloudPath.UserNode, Remove(), "Removed the unfinished account", "removal"));
        StartRoutine(CreateNewAccountRoutine());
    }

    private Task<DataSnapshot>? IssueRead()
    {
        if (!IsSignedIn) return null;
        try
        {
            return interceptUserNodeRead?.Invoke() ?? databaseRoot!.Child(UID!).GetValueAsync();
        }
        catch (Exception e)
        {
            return Task.FromException<DataSnapshot>(e);
        }
    }

    public IEnumerator LoadAccountRoutine()
    {
        StartRoutine(LoadAllStoriesRoutine());
        HandleLanguageSelected(currentLang);

        // Creation writes these before the bonus-taken child; one missing gets the new-account value.
        yield return StartWrite(EnsureInt(User(CloudKeys.RubiesKey), rubiesForNewUser, "rubies", out var rubies));
        rubies_count = CounterMask.EncodeCounter(rubies.Value);
        yield return StartWrite(EnsureInt(User(CloudKeys.KeyCountKey), keysForNewUser, "keys", out var keys));
        keys_count = CounterMask.EncodeCounter(keys.Value);
        yield return StartWrite(EnsureInt(User(CloudKeys.PearlsKey), pearlsForNewUser, "pearls", out var pearls));
        pearls_count = CounterMask.EncodeCounter(pearls.Value);
        AttachBalanceListeners();

        if (CounterMask.DecodeCounter(keys_count) > KeysCap)
        {
            keys_count = CounterMask.EncodeCounter(KeysCap);
            var capped = IssueRequest(User(CloudKeys.KeyCountKey), SetInt(KeysCap), "write");
            if (capped is not null)
            {
                lastCloudTask = capped;
                TrackBalanceWrite(WalletBalance.Keys, KeysCap, capped);
                yield return WaitForLastCloudTask();
                LogOutcome(capped, User(CloudKeys.KeyCountKey), "Saved keys = " + Dec(KeysCap));
            }
        }

        yield return StartWrite(EnsureInt(User(CloudKeys.RatingTimeKey), 0, "rating counter", out var rating));
        ratingTime = rating.Value;
        yield return StartWrite(EnsureFlag(User(CloudKeys.RatingVisibleKey), false, "rating prompt flag", out var visible));
        RatingVisible = visible.Value;

        yield return WaitForClock();

        adViewsUsed = ReadInt(User(adViewsKey));
        AdsTime = ReadMilliseconds(CloudKeys.AdsTimeKey) / 1000;
        KeyTime = ReadMilliseconds(CloudKeys.KeyTimeKey) / 1000;

        yield return StartWrite(WriteStep(User(CloudKeys.ObsoleteKey1), Remove(), null, "removal"));
        yield return StartWrite(WriteStep(User(CloudKeys.ObsoleteKey2), Remove(), null, "removal"));

        var info = BuildRuntimeInfo.GetBuildInfo();
        var version = AppServices.ApplicationVersion + VersionSeparator + (info?.BuildId ?? string.Empty);
        Log.Info(AccountLoadedLog + AppServices.ApplicationVersion);
        var versionWrite = IssueRequest(User(CloudKeys.VersionKey), SetText(version), "write");
        if (versionWrite is not null) lastCloudTask = versionWrite;
        _isDataComplete = true;
    }

    /// <summary>Refreshes the world clock and waits for it, at most as long as its sources may take (and a margin),
    /// so the account load always ends.</summary>
    private IEnumerator WaitForClock()
    {
        if (!WorldTime.HasInstance) yield break;
        var clock = WorldTime.Instance;
        clock.RefreshTime();
        var limit = GameTime.RealtimeSinceStartup + clock.settings.SourceTimeoutSeconds + clockWaitMarginSeconds;
        yield return new WaitUntil(() => clock.ready || clock.IsDestroyed || GameTime.RealtimeSinceStartup > limit);
        if (!clock.ready) Log.Warning(ClockTimeoutLog);
    }

    private static ulong ReadMilliseconds(string key)
    {
        var raw = ReadRaw(User(key));
        if (raw is null) return 0;
        if (ulong.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)) return ms;
        Log.Warning($"The account's {key} is not a time ({raw}); 0 is used");
        return 0;
    }

    /// <summary>A box that a write step fills in for its caller (iterators have no out parameters).</summary>
    private sealed class Box<T>(T value)
    {
        public T Value = value;
    }

    /// <summary>The integer at <paramref name="path"/>; when absent (or not an integer) the default is taken and
    /// written back, with a warning.</summary>
    private IEnumerator EnsureInt(CloudPath path, int fallback, string what, out Box<int> value)
    {
        var box = value = new Box<int>(fallback);
        return EnsureValue(path, () => TryReadInt(path, out var v) ? v : null, fallback, what, v => box.Value = v, SetInt(fallback));
    }

    private IEnumerator EnsureFlag(CloudPath path, bool fallback, string what, out Box<bool> value)
    {
        var box = value = new Box<bool>(fallback);
        return EnsureValue(path, () => TryReadFlag(path, out var v) ? v : null, fallback, what, v => box.Value = v, SetBool(fallback));
    }

    private IEnumerator EnsureValue<T>(CloudPath path, Func<T?> read, T fallback, string what, Action<T> take, Func<DatabaseReference, Task> write)
        where T : struct
    {
        if (read() is { } stored)
        {
            take(stored);
            yield break;
        }

        if (SnapshotHas(path))
        {
            // A value of the wrong kind is kept in the cloud for a person to look at; the run uses the default.
            Log.Warning($"The account's {what} is not readable ({ReadRaw(path)}); the new-account value {fallback} is used");
            take(fallback);
            yield break;
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, MissingValueLogFormat, what, fallback));
        take(fallback);
        yield return WriteStep(path, write, $"Saved {path.LastKey}");
    }

    public IEnumerator LoadAllStoriesRoutine()
    {
        for (var i = 0; i < HistorysCount; i++)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, LoadStoryLogFormat, i));
            if (!SnapshotHas(StoryPath(i)))
            {
                StartRoutine(InitStoryRoutine(i));
                continue;
            }

            var slotPath = StoryPath(i).Key(CloudKeys.SlotsKey).Key(CloudKeys.CurrentSlotKey);
            var slot = TryReadInt(slotPath, out var stored) ? stored : 1;
            StartRoutine(LoadStoryRoutine(i, slot));
            if (debugFlagRoutine is null)
            {
                debugFlagRoutine = StartRoutine(LoadDebugFlagRoutine());
            }

            yield return StartWrite(SaveSeriesState(i, slot, 1));
            foreach (var (key, fallback) in s_lookDefaults)
            {
                yield return StartWrite(EnsureHeroValue(i, slot, CurrentHero, key, fallback));
            }

            foreach (var key in s_altLookKeys)
            {
                yield return StartWrite(EnsureHeroAltValue(i, slot, CurrentHero, key, 0));
            }

            statsLoaded = false;
            var record = RecordAt(i);
            StartRoutine(LoadStoryStats(i, record?.currentSlot ?? slot, true));
            foreach (var key in new[] { CloudKeys.RelationsKey, CloudKeys.EpisodeChoicesKey, CloudKeys.ChoiceLogKey, CloudKeys.QuestObjectsKey })
            {
                StartRoutine(MoveStoryChildToSlot(i, key));
            }

            yield return new WaitUntil(() => statsLoaded);
            loadedStoryCount++;
        }

        // Pearls spent in the ball-drop game; an account older than the ball-drop node carries its old counter over.
        if (TryReadInt(BallDrop(CloudKeys.SpentKey), out var spent))
        {
            pearlsSpentLuckyDrop_count = spent;
        }
        else
        {
            if (TryReadInt(User(CloudKeys.SpentKey), out var old))
            {
                carriedSpentCount = old;
                yield return StartWrite(WriteStep(User(CloudKeys.SpentKey), Remove(), null, "removal"));
            }

            yield return StartWrite(Write(BallDrop(CloudKeys.SpentKey), SetInt(carriedSpentCount)));
            pearlsSpentLuckyDrop_count = carriedSpentCount;
        }

        yield return StartWrite(EnsureInt(DateGame(CloudKeys.SpentKey), carriedSpentCount, "date-game counter", out var dateCounter));
        dateGameCounter = dateCounter.Value;
        yield return StartWrite(EnsureInt(User(CloudKeys.PearlsAllKey), pearlsForNewUser, "all-time pearls", out var all));
        pearlsAll_count = all.Value;
        yield return StartWrite(EnsureInt(BallDrop(CloudKeys.BallDropAttemptsKey), 0, "ball-drop attempts", out var attempts));
        attemptsLuckyDrops = attempts.Value;
        yield return StartWrite(EnsureFlag(BallDrop(CloudKeys.ClothesWonKey), false, "ball-drop clothes flag", out var won));
        IsWinClothesByLuckyDrops = won.Value;

        Log.Warning(StoriesLoadedLog);
        StartRoutine(MigrateSaveLayoutRoutine());
    }

    /// <summary>The account's tester value decides whether the debug tools may be used. Clients may not write it
    /// (the access rule refuses), so an absent one counts as false and nothing is written.</summary>
    public IEnumerator LoadDebugFlagRoutine()
    {
        var allowed = false;
        if (TryReadFlag(User(CloudKeys.DebugAllowedKey), out var flag))
        {
            allowed = flag;
        }
        else
        {
            Log.Info(DebugFlagMissingLog);
        }

        if (Debugers.Debuger.HasInstance)
        {
            var debug = Debugers.Debuger.Instance;
            debug.debugAllowed = allowed;
            debug.LoadDebugMode();
        }

        yield break;
    }
}
