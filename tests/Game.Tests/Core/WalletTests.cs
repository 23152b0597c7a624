/*
 * Checks how game_Data keeps the ruby, pearl and key balances in step with the cloud database. The
 * Wallet fixture seeds a signed-in user node, attaches the three listeners and waits for their
 * first reports; tests then change either the local counter or the stored value and run frames.
 * Results are read in up to three places: the masked static counter, the stored JSON and the texts
 * the widget callbacks received. Setting interceptRequest puts a chosen task in the place of a
 * request, which lets a test hold a write in flight or make it fail. The counters and
 * _countDBProcessing are static, so a test must set up whatever value it relies on. The later
 * tests cover the other store routines, advert views, banners and listener lifetime.
 */
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;
using static Core.game_Data;

namespace Storyloom.Game.Tests.Core;

public class WalletTests
{
    /// <summary>
    /// Returns the encoded text as it stands, so callers decode it or compare it with another
    /// encoded text. The last arm serves Keys; a new WalletBalance member would fall into it
    /// unnoticed, here and in the other switches on the balance.
    /// </summary>
    private static string? Masked(WalletBalance balance) => balance switch
    {
        WalletBalance.Rubies => rubies_count,
        WalletBalance.Pearls => pearls_count,
        _ => keys_count,
    };

    private static string Key(WalletBalance balance) => balance switch
    {
        WalletBalance.Rubies => CloudKeys.RubiesKey,
        WalletBalance.Pearls => CloudKeys.PearlsKey,
        _ => CloudKeys.KeyCountKey,
    };

    /// <summary>A signed-in run whose user node holds the three balances, with the three listeners attached
    /// and their first reports handled; the texts handed to the widget callbacks are collected.</summary>
    private sealed class Wallet : IDisposable
    {
        public readonly SignedInRun Run = SignedInRun.Start("Moonlit Vows");
        /// <summary>
        /// Texts are kept in order of arrival, so the count is the number of reports and the last
        /// entry is what a widget would show now.
        /// </summary>
        public readonly List<string> Rubies = [], Pearls = [], Keys = [];

        public Wallet(int rubies = 100, int pearls = 40, int keys = 5)
        {
            // Set before the first reports arrive, so that the counters and the expected texts in
            // the tests are encoded under the same mask.
            CounterMask.mask = 0x5A5A5A;
            // With the $$ prefix only double braces interpolate and single ones stay literal; the
            // defaults give {"Rubies": 100, "Pearls": 40, "Keys": 5}.
            Run.SeedAndSnapshot($$"""{"Rubies": {{rubies}}, "Pearls": {{pearls}}, "Keys": {{keys}}}""");
            // The callbacks are hooked up before the listeners are attached; otherwise a first
            // report could pass uncollected and the wait below would not end.
            Game.UpdateRubies += Rubies.Add;
            Game.UpdatePearls += Pearls.Add;
            Game.UpdateKeys += Keys.Add;
            Game.AddRubiesListener();
            Game.AddPearlsListener();
            Game.SubscribeCurrencyListeners();
            // Each list holds exactly one entry from here on, which is why the tests' expected
            // lists start with the seeded amount.
            Run.StepUntil(() => Rubies.Count == 1 && Pearls.Count == 1 && Keys.Count == 1);
        }

        public game_Data Game => Run.Game;

        public List<string> Shown(WalletBalance balance) => balance switch
        {
            WalletBalance.Rubies => Rubies,
            WalletBalance.Pearls => Pearls,
            _ => Keys,
        };

        /// <summary>
        /// Changes only the static counter, as a spend does before it is stored: nothing is written
        /// until Save is called. It needs the mask that the constructor sets.
        /// </summary>
        public static void SetLocal(WalletBalance balance, int value)
        {
            var text = CounterMask.EncodeCounter(value);
            switch (balance)
            {
                case WalletBalance.Rubies: rubies_count = text; break;
                case WalletBalance.Pearls: pearls_count = text; break;
                default: keys_count = text; break;
            }
        }

        /// <summary>Stores the local balance the way its writers do.</summary>
        public void Save(WalletBalance balance)
        {
            switch (balance)
            {
                case WalletBalance.Rubies: Game.SaveRubies(); break;
                case WalletBalance.Pearls: Game.SavePearls(); break;
                // Keys are stored through HandleKeysChanged here, while the Writes table calls
                // SaveKeys directly.
                default: Game.HandleKeysChanged(false); break;
            }
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// For a seeded 120 the counter must equal the encoding of 120 while the widget gets the plain
    /// text "120", so masking has to stop short of the callbacks.
    /// </summary>
    [Fact]
    public void The_first_reports_set_the_masked_counters_and_tell_the_widgets()
    {
        using var wallet = new Wallet(rubies: 120, pearls: 40, keys: 5);
        Assert.Equal(CounterMask.EncodeCounter(120), rubies_count);
        Assert.Equal(CounterMask.EncodeCounter(40), pearls_count);
        Assert.Equal(CounterMask.EncodeCounter(5), keys_count);
        Assert.NotEqual("120", rubies_count); // held masked, not in plain sight
        Assert.Equal(["120"], wallet.Rubies);
        Assert.Equal(["40"], wallet.Pearls);
        Assert.Equal(["5"], wallet.Keys);
    }

    [Theory]
    [InlineData(WalletBalance.Rubies, 75)]
    [InlineData(WalletBalance.Pearls, 12)]
    [InlineData(WalletBalance.Keys, 9)]
    public void A_change_from_another_device_reaches_the_counter_within_two_frames(WalletBalance balance, int value)
    {
        using var wallet = new Wallet();
        // Written through the same open database, outside the wallet's routines.
        wallet.Run.Put(Key(balance), value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A fixed two frames is the limit under test; StepUntil would let a slower listener pass.
        wallet.Run.Step(2);
        Assert.Equal(value, CounterMask.DecodeCounter(Masked(balance)));
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.Shown(balance)[^1]);
    }

    /// <summary>
    /// The cases are a number inside a JSON string, a fraction, a boolean, a number above the int
    /// maximum of 2147483647, an object and, for null, a removed node.
    /// </summary>
    [Theory]
    [InlineData(WalletBalance.Rubies, "\"120\"")]
    [InlineData(WalletBalance.Rubies, "12.5")]
    [InlineData(WalletBalance.Pearls, "true")]
    [InlineData(WalletBalance.Pearls, "99999999999")]
    [InlineData(WalletBalance.Keys, "{\"a\":1}")]
    [InlineData(WalletBalance.Keys, null)]
    public void A_report_that_is_absent_or_not_an_integer_is_ignored_with_a_warning(WalletBalance balance, string? json)
    {
        using var wallet = new Wallet();
        string? before = Masked(balance);
        // The number of reports is compared as well as the counter, because a widget told the old
        // amount again would leave the counter equal.
        int shown = wallet.Shown(balance).Count;
        using var log = LogCapture.Start();
        if (json is null) wallet.Run.Await(wallet.Run.UserNode.Child(Key(balance)).RemoveValueAsync());
        else wallet.Run.Put(Key(balance), json);
        wallet.Run.Step(2);

        Assert.Equal(before, Masked(balance));
        Assert.Equal(shown, wallet.Shown(balance).Count);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains($"Listener of {Key(balance)}", StringComparison.Ordinal));
    }

    /// <summary>
    /// The handler is called directly with a snapshot that still holds 100 next to the error. The
    /// counter would read 100 either way, so the single entry in Rubies is what shows that the
    /// report was dropped.
    /// </summary>
    [Fact]
    public void A_report_with_a_database_error_changes_nothing_and_is_logged_as_information()
    {
        using var wallet = new Wallet(rubies: 100);
        var snapshot = wallet.Run.Await(wallet.Run.UserNode.Child(CloudKeys.RubiesKey).GetValueAsync());
        using var log = LogCapture.Start();
        wallet.Game.OnCloudRubiesChanged(null, new ValueChangedEventArgs(snapshot, new DatabaseError(DatabaseErrorCode.PermissionDenied, "refused")));
        Assert.Equal(CounterMask.EncodeCounter(100), rubies_count);
        Assert.Single(wallet.Rubies);
        Assert.Contains(log.At(LogLevel.Info), l => l.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Expects the snapshot's raw JSON itself, 5 with the default seed, and not the masked text
    /// that goes into keys_count.
    /// </summary>
    [Fact]
    public void The_keys_callback_gets_the_reported_text_as_received()
    {
        using var wallet = new Wallet();
        var snapshot = wallet.Run.Await(wallet.Run.UserNode.Child(CloudKeys.KeyCountKey).GetValueAsync());
        wallet.Game.OnCloudKeysChanged(null, new ValueChangedEventArgs(snapshot, null));
        Assert.Equal(snapshot.GetRawJsonValue(), wallet.Keys[^1]);
    }

    /// <summary>
    /// Both saves start before any frame runs: 100 is lowered to 90 and saved, then to 80 and
    /// saved. The report of 90 therefore comes back when the counter already says 80, and accepting
    /// it would refund the second spend.
    /// </summary>
    [Theory]
    [InlineData(WalletBalance.Rubies)]
    [InlineData(WalletBalance.Pearls)]
    [InlineData(WalletBalance.Keys)]
    public void Two_spends_in_a_row_keep_the_spent_balance_when_the_first_write_echoes(WalletBalance balance)
    {
        using var wallet = new Wallet(rubies: 100, pearls: 100, keys: 100);
        Wallet.SetLocal(balance, 90);
        wallet.Save(balance);
        Wallet.SetLocal(balance, 80);
        wallet.Save(balance);
        wallet.Run.StepUntil(() => !wallet.Game.IsBalanceBeingWritten(balance));
        // Two more frames give a late echo the chance to do its damage before the asserts look.
        wallet.Run.Step(2);

        Assert.Equal(80, CounterMask.DecodeCounter(Masked(balance)));
        Assert.Equal("80", wallet.Run.Json(Key(balance)));
        // The echo of 90 arrived while 80 was still being written: it never reached the counter or the widgets.
        Assert.Equal(["100", "80"], wallet.Shown(balance));
    }

    [Fact]
    public void A_stale_value_reported_while_a_spend_is_being_written_is_ignored_until_the_write_is_done()
    {
        using var wallet = new Wallet(rubies: 100);
        var held = new TaskCompletionSource();
        // Only the ruby request gets the held task; returning null lets a request go its normal
        // way.
        wallet.Game.interceptRequest = path => path.LastKey == CloudKeys.RubiesKey ? held.Task : null;
        Wallet.SetLocal(WalletBalance.Rubies, 90);
        wallet.Game.SaveRubies();
        // Can be cleared at once because SaveRubies has already taken the held task by the time it
        // returns.
        wallet.Game.interceptRequest = null;

        wallet.Run.Put(CloudKeys.RubiesKey, "100"); // unchanged: no report
        wallet.Run.Put(CloudKeys.RubiesKey, "95");  // a stale device writes an older balance
        wallet.Run.Step(2);
        Assert.Equal(90, CounterMask.DecodeCounter(rubies_count));

        // Until this task completes the balance counts as being written, so the counter stays at
        // 90 although the database has reported 95. Neither number appears in the final list of
        // texts.
        held.SetResult();
        wallet.Run.StepUntil(() => !wallet.Game.IsBalanceBeingWritten(WalletBalance.Rubies));
        wallet.Run.Put(CloudKeys.RubiesKey, "70"); // once nothing is in flight, the cloud leads again
        wallet.Run.Step(2);
        Assert.Equal(70, CounterMask.DecodeCounter(rubies_count));
        Assert.Equal(["100", "70"], wallet.Rubies);
    }

    /// <summary>
    /// An empty behaviour that only owns a routine, so that the owner can be destroyed without
    /// touching the game state.
    /// </summary>
    private sealed class Host : Behaviour;

    [Fact]
    public void A_ruby_write_whose_host_goes_mid_request_still_counts_down_and_lets_reports_through()
    {
        using var wallet = new Wallet(rubies: 100);
        var held = new TaskCompletionSource();
        wallet.Game.interceptRequest = _ => held.Task;
        var host = new SceneObject("Story Writer").AddComponent<Host>();
        Wallet.SetLocal(WalletBalance.Rubies, 90);
        // Started on the host instead of on the game state, so that destroying the host takes away
        // the routine's owner while the request is pending.
        host.StartRoutine(wallet.Game.SaveRubiesRoutine());
        wallet.Game.interceptRequest = null;
        Assert.Equal(1, _countDBProcessing);
        World.Destroy(host.SceneObject); // the story scene is torn down
        wallet.Run.Step();

        // Completed only after the host is gone. The count and the in-flight mark must both still
        // fall: a count left at 1 would keep anything that waits for zero waiting, and a mark left
        // set would block the report of 42 below.
        held.SetResult();
        wallet.Run.StepUntil(() => _countDBProcessing == 0 && !wallet.Game.IsBalanceBeingWritten(WalletBalance.Rubies));
        wallet.Run.Put(CloudKeys.RubiesKey, "42");
        wallet.Run.Step(2);
        Assert.Equal(42, CounterMask.DecodeCounter(rubies_count));
    }

    /// <summary>
    /// Each row holds a name for the failure message, the save, the path below the user node, the
    /// JSON expected there and whether the write is counted in _countDBProcessing. The actions set
    /// their value themselves because each runs twice; advert views start at 5 yet store 0, since
    /// SaveAdsTime clears the count.
    /// </summary>
    public static TheoryData<string, Action<game_Data>, string, string, bool> Writes => new()
    {
        { "rubies", g => { rubies_count = CounterMask.EncodeCounter(33); g.SaveRubies(); }, CloudKeys.RubiesKey, "33", true },
        { "pearls", g => { pearls_count = CounterMask.EncodeCounter(44); g.SavePearls(); }, CloudKeys.PearlsKey, "44", false },
        { "keys", g => { keys_count = CounterMask.EncodeCounter(7); g.SaveKeys(); }, CloudKeys.KeyCountKey, "7", true },
        { "date-game attempts", g => { attemptsDateGame = 3; g.SaveDateGameAttempts(); }, $"{CloudKeys.DateGameKey}/{CloudKeys.DateAttemptsKey}", "3", true },
        { "ball-drop counter", g => g.SaveUserInt(CloudKeys.BallDropKey, 12), $"{CloudKeys.BallDropKey}/{CloudKeys.SpentKey}", "12", false },
        { "date-game counter", g => g.SaveUserInt(CloudKeys.DateGameKey, 4), $"{CloudKeys.DateGameKey}/{CloudKeys.SpentKey}", "4", false },
        { "advert views", g => { g.adViewsUsed = 5; g.SaveAdsTime(); }, CloudKeys.AdViewsKey, "0", false },
    };

    /// <summary>
    /// Saves twice. The first save is held in flight, so the count can be read before it falls
    /// back; the second goes to the database, so the stored value can be checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_store_routine_writes_its_value_and_counts_only_the_counted_writes(string what, Action<game_Data> save, string path, string stored, bool counted)
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.SeedAndSnapshot("""{"Keep": 1}""");
        var held = new TaskCompletionSource();
        run.Game.interceptRequest = _ => held.Task;
        save(run.Game);
        Assert.Equal(counted ? 1 : 0, _countDBProcessing);
        run.Game.interceptRequest = null;
        held.SetResult();
        run.StepUntil(() => _countDBProcessing == 0);

        save(run.Game);
        // An uncounted write leaves the count at zero throughout, so the wait also asks for the
        // value to be present.
        run.StepUntil(() => run.Json(path) is not null && _countDBProcessing == 0);
        Assert.True(stored == run.Json(path), what);
    }

    [Theory]
    [InlineData("rubies")]
    [InlineData("keys")]
    [InlineData("date-game attempts")]
    public void A_failed_counted_write_is_logged_by_key_without_the_user_id_and_counts_down(string what)
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        var (save, key) = what switch
        {
            "rubies" => ((Action)(() => { rubies_count = CounterMask.EncodeCounter(1); run.Game.SaveRubies(); }), CloudKeys.RubiesKey),
            "keys" => (() => { keys_count = CounterMask.EncodeCounter(1); run.Game.SaveKeys(); }, CloudKeys.KeyCountKey),
            _ => (() => run.Game.SaveDateGameAttempts(), CloudKeys.DateAttemptsKey),
        };
        // The user id is put into the exception text on purpose: logging the message unfiltered
        // would carry it into the log and fail the last assert.
        run.Game.interceptRequest = _ => Task.FromException(new InvalidOperationException($"store refused the write for {run.UserId}"));
        using var log = LogCapture.Start();
        save();
        run.StepUntil(() => _countDBProcessing == 0);
        // One further frame lets a late or repeated log line turn up before exactly one warning is
        // required.
        run.Step();

        var failure = Assert.Single(log.At(LogLevel.Warning), l => l.Contains("failed", StringComparison.Ordinal));
        Assert.Contains(key, failure, StringComparison.Ordinal);
        Assert.DoesNotContain(run.UserId, string.Join("\n", log.Lines.Select(l => l.Text)), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null counter means that no balance is known yet. Saving must then leave the stored 250
    /// alone and warn, and must not raise the count.
    /// </summary>
    [Fact]
    public void A_balance_is_not_written_before_one_was_loaded()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.Put(CloudKeys.RubiesKey, "250");
        rubies_count = null;
        using var log = LogCapture.Start();
        run.Game.SaveRubies();
        // There is no event to wait for when nothing should happen, so a fixed number of frames is
        // run.
        run.Step(3);
        Assert.Equal("250", run.Json(CloudKeys.RubiesKey));
        Assert.Equal(0, _countDBProcessing);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("Rubies not saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both names are trimmed before the path is built, so " Moonlit Vows " and "  ball_gown " end
    /// up under Moonlit Vows and ball_gown. The count is already 1 when StartRoutine returns.
    /// </summary>
    [Fact]
    public void An_unlocked_banner_is_written_as_1_under_its_trimmed_name_and_counted_until_done()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.SeedAndSnapshot("""{"Rubies": 1}""");
        var routine = run.Game.StartRoutine(run.Game.SaveUserStringRoutine(" Moonlit Vows ", "  ball_gown "));
        Assert.Equal(1, _countDBProcessing);
        run.StepUntil(() => routine.IsDone);
        Assert.Equal(0, _countDBProcessing);
        Assert.Equal("1", run.Json("Historys/Moonlit Vows/Arts/Banners/ball_gown"));
    }

    /// <summary>
    /// Presence decides, not the value: the banner is stored as 0, and writing 1 over it would undo
    /// that. The routine is done without a single frame, and the leading space shows that the
    /// trimmed name is looked up.
    /// </summary>
    [Fact]
    public void A_banner_the_sign_in_snapshot_holds_is_not_written_again()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.SeedAndSnapshot("""{"Historys": {"Moonlit Vows": {"Arts": {"Banners": {"ball_gown": 0}}}}}""");
        var routine = run.Game.StartRoutine(run.Game.SaveUserStringRoutine("Moonlit Vows", " ball_gown"));
        Assert.True(routine.IsDone);
        Assert.Equal(0, _countDBProcessing);
        Assert.Equal("0", run.Json("Historys/Moonlit Vows/Arts/Banners/ball_gown")); // its reward stays taken
    }

    /// <summary>
    /// A slash would split the path, a dot is not allowed in a database key, blanks trim to nothing
    /// and a null story gives no name. The routine ends at once, with nothing created under the
    /// stories node.
    /// </summary>
    [Theory]
    [InlineData("Moon/lit", "ball_gown")]
    [InlineData("Moonlit Vows", "ball.gown")]
    [InlineData("Moonlit Vows", "   ")]
    [InlineData(null, "ball_gown")]
    public void A_banner_name_that_cannot_be_a_key_writes_nothing_and_says_why(string? story, string picture)
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.SeedAndSnapshot("""{"Keep": 1}""");
        using var log = LogCapture.Start();
        var routine = run.Game.StartRoutine(run.Game.SaveUserStringRoutine(story, picture));
        Assert.True(routine.IsDone);
        Assert.Equal(0, _countDBProcessing);
        Assert.Null(run.Json(CloudKeys.StoriesKey));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The argument 3 is the maximum: 2 rises to 3, 3 stays, and a count of 5 that is already above
    /// it is brought down to 3.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void An_advert_watched_counts_up_to_the_maximum(int used, int after)
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.Game.adViewsUsed = used;
        run.Game.CountAdWatched(3);
        Assert.Equal(after, run.Game.adViewsUsed);
    }

    /// <summary>
    /// The request is held, so the zero can only come from SaveAdsTime itself and not from its
    /// completion. The same held task must also be published as lastCloudTask.
    /// </summary>
    [Fact]
    public void Resetting_the_advert_views_clears_the_count_before_the_write_completes()
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        var held = new TaskCompletionSource();
        run.Game.interceptRequest = _ => held.Task;
        run.Game.adViewsUsed = 4;
        run.Game.SaveAdsTime();
        Assert.Equal(0, run.Game.adViewsUsed);
        Assert.Same(held.Task, run.Game.lastCloudTask);
        held.SetResult();
    }

    [Theory]
    [InlineData("""{"DateGame": {"Attempts": 7}}""", 7)]
    [InlineData("""{"DateGame": {"PearlsSpent": 2}}""", 3)]
    [InlineData("""{"DateGame": {"Attempts": "seven"}}""", 3)]
    public void Date_game_attempts_load_from_the_snapshot_or_keep_their_value(string node, int attempts)
    {
        using var run = SignedInRun.Start("Moonlit Vows");
        run.SeedAndSnapshot(node);
        // The static value is set after seeding and before loading; 3 differs from the stored 7,
        // so a kept value and a loaded one can be told apart.
        attemptsDateGame = 3;
        run.Game.LoadDateGameAttempts();
        Assert.Equal(attempts, attemptsDateGame);
    }

    /// <summary>
    /// All three stored values change after the object is switched off, and two frames pass, the
    /// span in which an attached listener would have reported them.
    /// </summary>
    [Fact]
    public void Disabling_the_game_state_detaches_the_listeners()
    {
        using var wallet = new Wallet(rubies: 100, pearls: 40, keys: 5);
        wallet.Game.SceneObject.SetActive(false);
        wallet.Run.Put(CloudKeys.RubiesKey, "1");
        wallet.Run.Put(CloudKeys.PearlsKey, "2");
        wallet.Run.Put(CloudKeys.KeyCountKey, "3");
        wallet.Run.Step(2);
        Assert.Equal(CounterMask.EncodeCounter(100), rubies_count);
        Assert.Equal(CounterMask.EncodeCounter(40), pearls_count);
        Assert.Equal(CounterMask.EncodeCounter(5), keys_count);
    }

    [Fact]
    public void A_duplicate_game_state_that_removes_itself_leaves_the_live_listeners_attached()
    {
        using var wallet = new Wallet(rubies: 100);
        new SceneObject("Second State").AddComponent<game_Data>();
        // Lets the second state remove itself before the write, so that the report of 64 proves
        // its teardown did not detach the first state's listeners.
        wallet.Run.Step(2);
        wallet.Run.Put(CloudKeys.RubiesKey, "64");
        wallet.Run.Step(2);
        Assert.Equal(64, CounterMask.DecodeCounter(rubies_count));
    }

    /// <summary>
    /// Attaching again brings a fresh first report, hence the second "100". The change to 64 must
    /// then show once; a listener left over from the first attachment would add it twice.
    /// </summary>
    [Fact]
    public void Attaching_a_listener_again_does_not_report_each_change_twice()
    {
        using var wallet = new Wallet(rubies: 100);
        wallet.Game.AddRubiesListener(); // an account load after a return to the boot scene
        wallet.Run.StepUntil(() => wallet.Rubies.Count == 2);
        wallet.Run.Put(CloudKeys.RubiesKey, "64");
        wallet.Run.Step(3);
        Assert.Equal(["100", "100", "64"], wallet.Rubies);
    }
}
