using System.Collections;
using System.Globalization;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

// The wallet: the value listeners that copy each cloud balance into its masked counter and tell the currency
// widgets, the routines that store one value under the user node, and the advert-view counter.
public partial class game_Data
{
    /// <summary>The three balances, as the listeners and the balance writes name them.</summary>
    public enum WalletBalance
    {
        Rubies,
        Pearls,
        Keys,
    }

    // Where this object's listeners are attached (null when not). Kept per object: a duplicate game_Data that
    // a reloaded boot scene destroys removes only its own listeners, never the live object's.
    private DatabaseReference? _rubiesListenerAt;
    private DatabaseReference? _pearlsListenerAt;
    private DatabaseReference? _keysListenerAt;

    // Balance writes in flight, oldest first, per balance. An entry leaves only after every listener report
    // posted before its request completed has been handled, so an echo of an older write is still recognised.
    private readonly List<PendingBalanceWrite>[] _pendingBalanceWrites = [[], [], []];

    private sealed class PendingBalanceWrite(int value)
    {
        public readonly int Value = value;
    }

    // ---- Listeners -----------------------------------------------------------------------------------

    /// <summary>Attaches <see cref="OnCloudRubiesChanged"/> to the rubies child of the user node, as the sign-in
    /// snapshot names it (account load, account creation and repair). Attaching again replaces this object's
    /// earlier listener.</summary>
    public void AddRubiesListener() => Attach(ref _rubiesListenerAt, CloudKeys.RubiesKey, OnCloudRubiesChanged);

    /// <summary>Attaches <see cref="OnCloudPearlsChanged"/> to the pearls child of the user node.</summary>
    public void AddPearlsListener() => Attach(ref _pearlsListenerAt, CloudKeys.PearlsKey, OnCloudPearlsChanged);

    /// <summary>Attaches <see cref="OnCloudKeysChanged"/> to the keys child of the user node.</summary>
    public void SubscribeCurrencyListeners() => Attach(ref _keysListenerAt, CloudKeys.KeyCountKey, OnCloudKeysChanged);

    /// <summary>Detaches <see cref="OnCloudRubiesChanged"/> (the account repair, before it removes the node).</summary>
    public void RemoveRubiesListener() => Detach(ref _rubiesListenerAt, OnCloudRubiesChanged);

    /// <summary>Detaches this object's three balance listeners: on disable and in the account repair.</summary>
    partial void UnsubscribeCurrencyListeners()
    {
        Detach(ref _keysListenerAt, OnCloudKeysChanged);
        Detach(ref _rubiesListenerAt, OnCloudRubiesChanged);
        Detach(ref _pearlsListenerAt, OnCloudPearlsChanged);
    }

    /// <summary>Whether a balance listener of this object is attached.</summary>
    public bool IsListening(WalletBalance balance) => balance switch
    {
        WalletBalance.Rubies => _rubiesListenerAt is not null,
        WalletBalance.Pearls => _pearlsListenerAt is not null,
        _ => _keysListenerAt is not null,
    };

    private void Attach(ref DatabaseReference? at, string key, EventHandler<ValueChangedEventArgs> handler)
    {
        Detach(ref at, handler);
        // The child of the sign-in snapshot names the same node as the live user node / key.
        var reference = DBSnapshot?.Child(key).Reference;
        if (reference is null)
        {
            Log.Warning($"No listener for {key}: no account has been read yet.");
            return;
        }
        reference.ValueChanged += handler;
        at = reference;
    }

    private static void Detach(ref DatabaseReference? at, EventHandler<ValueChangedEventArgs> handler)
    {
        if (at is null) return;
        at.ValueChanged -= handler;
        at = null;
    }

    /// <summary>A report of the rubies child: copies the balance into <see cref="rubies_count"/> and tells
    /// <see cref="UpdateRubies"/> the decoded value.</summary>
    public void OnCloudRubiesChanged(object? sender, ValueChangedEventArgs report)
    {
        if (ReportedBalance(WalletBalance.Rubies, report) is not { } value) return;
        rubies_count = CounterMask.EncodeCounter(value);
        UpdateRubies?.Invoke(CounterMask.DecodeCounter(rubies_count).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A report of the pearls child: the same for <see cref="pearls_count"/> and <see cref="UpdatePearls"/>.</summary>
    public void OnCloudPearlsChanged(object? sender, ValueChangedEventArgs report)
    {
        if (ReportedBalance(WalletBalance.Pearls, report) is not { } value) return;
        pearls_count = CounterMask.EncodeCounter(value);
        UpdatePearls?.Invoke(CounterMask.DecodeCounter(pearls_count).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A report of the keys child: the same for <see cref="keys_count"/>; <see cref="UpdateKeys"/> gets
    /// the reported text as received.</summary>
    public void OnCloudKeysChanged(object? sender, ValueChangedEventArgs report)
    {
        if (ReportedBalance(WalletBalance.Keys, report) is not { } value) return;
        keys_count = CounterMask.EncodeCounter(value);
        UpdateKeys?.Invoke(report.Snapshot.GetRawJsonValue()!);
    }

    /// <summary>The balance a report carries, or null when the counter must keep its value: a database error,
    /// a removed child, a value that is no 32-bit integer, or an echo of an older write while a newer one of
    /// this balance is still in flight (its own report follows).</summary>
    private int? ReportedBalance(WalletBalance balance, ValueChangedEventArgs report)
    {
        string key = BalanceKey(balance);
        if (report.DatabaseError is { } error)
        {
            Log.Info($"Listener of {key} stopped by the database: {error.Message}");
            return null;
        }
        if (!report.Snapshot.Exists)
        {
            Log.Warning($"Listener of {key} reported no value; the balance keeps its value.");
            return null;
        }
        if (!int.TryParse(report.Snapshot.GetRawJsonValue(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            Log.Warning($"Listener of {key} reported a value that is not an integer; the balance keeps its value.");
            return null;
        }
        var pending = _pendingBalanceWrites[(int)balance];
        if (pending.Count > 0 && pending[^1].Value != value)
        {
            Log.Info($"Listener of {key} reported an older value while a newer one is being written; ignored.");
            return null;
        }
        return value;
    }

    private static string BalanceKey(WalletBalance balance) => balance switch
    {
        WalletBalance.Rubies => CloudKeys.RubiesKey,
        WalletBalance.Pearls => CloudKeys.PearlsKey,
        _ => CloudKeys.KeyCountKey,
    };

    private static string? MaskedBalance(WalletBalance balance) => balance switch
    {
        WalletBalance.Rubies => rubies_count,
        WalletBalance.Pearls => pearls_count,
        _ => keys_count,
    };

    /// <summary>Marks <paramref name="value"/> as being written to a balance until <paramref name="task"/> has
    /// completed and the listener reports posted before it have been handled. Every writer of a balance (the
    /// wallet, the keys save, the story cloud writer) goes through here, so older echoes are told apart.</summary>
    public void TrackBalanceWrite(WalletBalance balance, int value, Task task)
    {
        var pending = _pendingBalanceWrites[(int)balance];
        var entry = new PendingBalanceWrite(value);
        pending.Add(entry);
        // Reports are posted before the request's task completes, so this runs after them.
        task.ContinueWithOnMainThread(_ => pending.Remove(entry), MainThread.Post);
    }

    /// <summary>Whether a write of the balance is in flight.</summary>
    public bool IsBalanceBeingWritten(WalletBalance balance) => _pendingBalanceWrites[(int)balance].Count > 0;

    // ---- Store routines ------------------------------------------------------------------------------

    /// <summary>Stores the current ruby balance (counted); returns at once.</summary>
    public void SaveRubies() => StartRoutine(SaveRubiesRoutine());

    /// <summary>Stores the current pearl balance (not counted); returns at once.</summary>
    public void SavePearls() => StartRoutine(SavePearlsRoutine());

    /// <summary>Stores the current key balance (counted); returns at once.</summary>
    public void SaveKeys() => StartRoutine(SaveKeysRoutine());

    /// <summary>The ruby write, for a host of its own (the story cloud writer's ruby write is this one).</summary>
    public IEnumerator SaveRubiesRoutine() => BalanceWriteRoutine(WalletBalance.Rubies, counted: true);

    /// <summary>The pearl write, for a host of its own (the story cloud writer's pearl write is this one).</summary>
    public IEnumerator SavePearlsRoutine() => BalanceWriteRoutine(WalletBalance.Pearls, counted: false);

    public IEnumerator SaveKeysRoutine() => BalanceWriteRoutine(WalletBalance.Keys, counted: true);

    private IEnumerator BalanceWriteRoutine(WalletBalance balance, bool counted)
    {
        string key = BalanceKey(balance);
        if (MaskedBalance(balance) is not { } masked)
        {
            // Nothing loaded yet: writing would replace the stored balance with 0.
            Log.Warning($"{key} not saved: no balance has been loaded yet.");
            yield break;
        }
        int value = CounterMask.DecodeCounter(masked);
        if (balance == WalletBalance.Pearls) Log.Info($"Saving pearls: {value}");
        var write = OwnWriteStep(CloudPath.UserNode.Key(key), SetInt(value), counted, task => TrackBalanceWrite(balance, value, task));
        while (write.MoveNext()) yield return write.Current;
    }

    /// <summary>Stores <paramref name="value"/> as the counter of a user-node child (the ball-drop or the
    /// date-game node); returns at once.</summary>
    public void SaveUserInt(string node, int value) =>
        StartRoutine(OwnWriteStep(CloudPath.UserNode.Name(node, "node").Key(CloudKeys.SpentKey), SetInt(value), counted: false));

    /// <summary>Stores the date-game attempts (counted); returns at once.</summary>
    public void SaveDateGameAttempts() =>
        StartRoutine(OwnWriteStep(CloudPath.UserNode.Key(CloudKeys.DateGameKey).Key(CloudKeys.DateAttemptsKey), SetInt(attemptsDateGame), counted: true));

    /// <summary>Resets the advert-view counter now and stores 0; waits on the latest request of any routine.</summary>
    public void SaveAdsTime()
    {
        adViewsUsed = 0;
        StartRoutine(WriteStep(CloudPath.UserNode.Name(adViewsKey, "advert views key"), SetInt(0), null));
    }

    /// <summary>Marks a banner picture of a story as unlocked with its reward still to take; returns at once.</summary>
    public void SaveUserString(string story, string picture) => StartRoutine(SaveUserStringRoutine(story, picture));

    /// <summary>Writes 1 under story / gallery / banners / trimmed picture unless the sign-in snapshot already
    /// holds that picture. Counted from its first step until the write has completed.</summary>
    public IEnumerator SaveUserStringRoutine(string? story, string? picture)
    {
        string? name = picture?.Trim();
        var path = CloudPath.UserNode.Story(story).Key(CloudKeys.GalleryKey).Key(CloudKeys.BannersKey).Name(name, "picture name");
        // Tested against the sign-in snapshot: a picture unlocked earlier in this run is written again.
        if (SnapshotHas(path)) yield break;
        var write = OwnWriteStep(path, SetInt(1), counted: true,
            succeeded: () => Log.Warning($"Banner picture unlocked: story {story?.Trim()}, picture {name}"));
        while (write.MoveNext()) yield return write.Current;
    }

    /// <summary>Sets <see cref="attemptsDateGame"/> from the sign-in snapshot when it holds the attempts.</summary>
    public void LoadDateGameAttempts()
    {
        if (SnapshotAt(CloudPath.UserNode.Key(CloudKeys.DateGameKey).Key(CloudKeys.DateAttemptsKey)) is not { } stored) return;
        if (int.TryParse(stored.GetRawJsonValue(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int attempts))
        {
            attemptsDateGame = attempts;
        }
        else
        {
            Log.Warning("Stored date-game attempts are not an integer; the attempts keep their value.");
        }
    }

    /// <summary>One more advert watched in this cool-down, never above <paramref name="maximum"/>.</summary>
    public void CountAdWatched(int maximum) => adViewsUsed = Math.Min(adViewsUsed + 1, maximum);

    /// <summary>
    /// A write that waits on its own task (not <see cref="lastCloudTask"/>). A counted one is counted from
    /// before the request until the request has completed; <paramref name="issued"/> sees the task first. A
    /// failure is logged naming the key; <paramref name="succeeded"/> runs after a success.
    /// </summary>
    private IEnumerator OwnWriteStep(CloudPath path, Func<DatabaseReference, Task> request, bool counted,
        Action<Task>? issued = null, Action? succeeded = null)
    {
        var count = counted ? BeginCountedWrite() : null;
        var task = IssueRequest(path, request, "write");
        if (task is null)
        {
            if (count is not null) EndCountedWrite(count);
            yield break;
        }
        issued?.Invoke(task);
        // Counted down as soon as the request completes, even if this routine is stopped meanwhile.
        var settled = task.ContinueWithOnMainThread(done =>
        {
            if (count is not null) EndCountedWrite(count);
            LogOutcome(done, path, null);
            if (done.IsCompletedSuccessfully) succeeded?.Invoke();
        }, MainThread.Post);
        yield return new WaitUntil(() => settled.IsCompleted);
    }
}
