using System.Collections.Concurrent;

namespace Storyloom.Cloud;

/// <summary>
/// The realtime JSON database, kept in memory and in the embedded store <c>cloud.db</c> of the data folder.
/// Requests are applied one at a time, in the order issued, on one worker thread; a request's task completes (off the
/// main thread) once its change is committed to disk. Listener reports are posted to the main thread.
/// </summary>
public sealed class CloudDatabase : IDisposable
{
    public const string LockFileName = "cloud.lock";

    private readonly Action<Action> _post;
    private readonly CloudAuth? _auth;
    private readonly bool _admin;
    private readonly TimeProvider _clock;
    private readonly SqliteStore _store;
    private readonly FileStream _lockFile;
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _worker;
    private readonly object _listenersLock = new();
    private readonly List<Listener> _listeners = [];
    private DataNode? _root; // written by the worker only, after each commit
    private volatile bool _disposed;

    public string DataFolder { get; }
    public DatabaseReference RootReference { get; }
    /// <summary>The sign-in whose user the access rules check; null for the admin tool.</summary>
    public CloudAuth? Auth => _auth;

    private CloudDatabase(string dataFolder, Action<Action> post, CloudAuth? auth, bool admin, TimeProvider? clock)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        _post = post;
        _auth = auth;
        _admin = admin;
        _clock = clock ?? TimeProvider.System;
        Directory.CreateDirectory(DataFolder);
        _lockFile = TakeLock(DataFolder);
        try
        {
            string file = Path.Combine(DataFolder, SqliteStore.FileName);
            if (IsEmptyFile(file) && SignInFiles.ListAnyone(DataFolder))
                throw SqliteStore.Damaged(file, "it is empty although players have signed in on this computer");
            _store = new SqliteStore(file);
            try { _root = _store.LoadAll(); }
            catch { _store.Dispose(); throw; }
        }
        catch
        {
            _lockFile.Dispose();
            throw;
        }
        RootReference = new DatabaseReference(this, [], null);
        _worker = new Thread(Run) { IsBackground = true, Name = "cloud-database" };
        _worker.Start();
    }

    /// <summary>Opens the game's database. Throws <see cref="CloudDataDamagedException"/> when <c>cloud.db</c> cannot be
    /// read (left untouched) and <see cref="CloudStoreInUseException"/> when another program holds it. Requests are checked against the signed-in user of <paramref name="auth"/>
    /// (none signed in: every request is refused). <paramref name="post"/> runs an action on the main thread.</summary>
    public static CloudDatabase Open(string dataFolder, Action<Action> post, CloudAuth? auth = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(post);
        CloudMainThread.Configure(post);
        return new CloudDatabase(dataFolder, post, auth, admin: false, clock);
    }

    /// <summary>Opens the store without access rules, for tools/CloudAdmin. Listener reports run on the worker.</summary>
    public static CloudDatabase OpenAdmin(string dataFolder, TimeProvider? clock = null) =>
        new(dataFolder, a => a(), null, admin: true, clock);

    // SQLite leaves a zero-length file only before its first write, which comes right after the file is made.
    private static bool IsEmptyFile(string file)
    {
        var info = new FileInfo(file);
        return info.Exists && info.Length == 0;
    }

    private static FileStream TakeLock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new CloudStoreInUseException("the cloud store in " + folder +
                " is in use by another program (is the game running?)", e);
        }
    }

    /// <summary>Accepted for compatibility; the store is always on disk.</summary>
    public void SetPersistenceEnabled(bool enabled) { }

    public DatabaseReference GetReference(string path) => RootReference.Child(path);

    internal Action? BeforeCommitForTests
    {
        set => _store.BeforeCommit = value;
    }

    // ---- requests ----

    internal long NowMs() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private string? CurrentUid() => _auth?.CurrentUser?.UserId;

    private DatabaseError? Access(string[] path) => _admin ? null : AccessRules.Check(CurrentUid(), path);

    internal Task Write(DatabaseReference at, Func<long, List<(string[] Path, DataNode? Value)>> build)
    {
        if (at.InvalidReason != null) return Fail(DatabaseErrorCode.InvalidPath, at.InvalidReason);
        if (_disposed) return Task.FromException(new ObjectDisposedException(nameof(CloudDatabase)));
        List<(string[] Path, DataNode? Value)> changes;
        try { changes = build(NowMs()); }
        catch (ArgumentException e) { return Fail(DatabaseErrorCode.InvalidValue, e.Message); }
        foreach (var (path, value) in changes)
        {
            var denied = Access(path);
            if (denied != null) return Task.FromException(denied.ToException());
            if (!_admin && AccessRules.TouchesTesterFlag(path))
            {
                CloudLog.Warning("a client write to the tester flag was refused");
                return Task.FromException(AccessRules.TesterRefused().ToException());
            }
            if (path.Length == 0 && value is { IsLeaf: true })
                return Fail(DatabaseErrorCode.InvalidValue, "the root can hold only an object");
            if (value != null && path.Length + value.Depth() > DatabasePath.MaxDepth)
                return Fail(DatabaseErrorCode.InvalidValue, "the value would nest deeper than " + DatabasePath.MaxDepth + " levels");
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!TryEnqueue(() => ApplyOnWorker(changes, done))) done.TrySetException(new ObjectDisposedException(nameof(CloudDatabase)));
        return done.Task;
    }

    private static Task Fail(DatabaseErrorCode code, string message) =>
        Task.FromException(new DatabaseError(code, message).ToException());

    /// <summary>Hands an operation to the worker; false once the database is closed.</summary>
    private bool TryEnqueue(Action op)
    {
        try
        {
            _queue.Add(op);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private void ApplyOnWorker(List<(string[] Path, DataNode? Value)> changes, TaskCompletionSource done)
    {
        var before = _root;
        if (!_admin) KeepTesterFlag(changes, before);
        var after = before;
        foreach (var (path, value) in changes) after = DataNode.SetAt(after, path, 0, value);
        try
        {
            _store.Apply(changes, before);
        }
        catch (Exception e)
        {
            CloudLog.Error("a database write failed and was not applied: " + e.Message);
            done.SetException(new DatabaseException(new DatabaseError(DatabaseErrorCode.WriteFailed, "the write could not be stored: " + e.Message), e));
            return;
        }
        _root = after;
        Notify(changes, after);
        done.SetResult();
    }

    /// <summary>A client replacing its whole user node keeps the stored tester flag, whatever the new value says.</summary>
    private static void KeepTesterFlag(List<(string[] Path, DataNode? Value)> changes, DataNode? before)
    {
        for (int i = 0; i < changes.Count; i++)
        {
            var (path, value) = changes[i];
            if (path.Length != 1) continue;
            var stored = before?.Get([path[0], AccessRules.TesterKey]);
            var given = value?.GetChild(AccessRules.TesterKey);
            if (!DataNode.DeepEquals(stored, given))
            {
                if (given != null) CloudLog.Warning("a client write to the tester flag was ignored; the stored flag is kept");
                changes[i] = (path, DataNode.SetAt(value, [AccessRules.TesterKey], 0, stored));
            }
        }
    }

    internal Task<DataSnapshot> Read(DatabaseReference at)
    {
        if (at.InvalidReason != null)
            return Task.FromException<DataSnapshot>(new DatabaseError(DatabaseErrorCode.InvalidPath, at.InvalidReason).ToException());
        var denied = Access(at.Keys);
        if (denied != null) return Task.FromException<DataSnapshot>(denied.ToException());
        var done = new TaskCompletionSource<DataSnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!TryEnqueue(() => done.SetResult(new DataSnapshot(at, _root?.Get(at.Keys)))))
            done.TrySetException(new ObjectDisposedException(nameof(CloudDatabase)));
        return done.Task;
    }

    private void Run()
    {
        foreach (var op in _queue.GetConsumingEnumerable())
        {
            try { op(); }
            catch (Exception e) { CloudLog.Error("database worker: " + e.GetType().Name + ": " + e.Message); }
        }
    }

    // ---- listeners ----

    private sealed class Listener(DatabaseReference at, EventHandler<ValueChangedEventArgs> handler)
    {
        public readonly DatabaseReference At = at;
        public readonly EventHandler<ValueChangedEventArgs> Handler = handler;
        public volatile bool Active = true;
        public DataNode? Last; // worker only
        public bool Started;   // worker only
    }

    internal void AddListener(DatabaseReference at, EventHandler<ValueChangedEventArgs>? handler)
    {
        if (handler == null) return;
        var l = new Listener(at, handler);
        DatabaseError? error = at.InvalidReason != null
            ? new DatabaseError(DatabaseErrorCode.InvalidPath, at.InvalidReason)
            : Access(at.Keys);
        if (error != null)
        {
            // Reported once, then the listener is dropped.
            var args = new ValueChangedEventArgs(new DataSnapshot(at, null), error);
            _post(() => handler(at, args));
            return;
        }
        lock (_listenersLock) _listeners.Add(l);
        // Once closed nothing more is reported, the first report included.
        TryEnqueue(() =>
        {
            l.Last = _root?.Get(at.Keys);
            l.Started = true;
            Report(l, l.Last);
        });
    }

    internal void RemoveListener(DatabaseReference at, EventHandler<ValueChangedEventArgs>? handler)
    {
        if (handler == null) return;
        lock (_listenersLock)
        {
            for (int i = _listeners.Count - 1; i >= 0; i--)
            {
                var l = _listeners[i];
                if (l.Handler == handler && l.At.Equals(at))
                {
                    l.Active = false;
                    _listeners.RemoveAt(i);
                    return;
                }
            }
        }
    }

    private void Notify(List<(string[] Path, DataNode? Value)> changes, DataNode? after)
    {
        Listener[] current;
        lock (_listenersLock) current = _listeners.ToArray();
        foreach (var l in current)
        {
            if (!l.Active || !l.Started) continue;
            bool touched = false;
            foreach (var (path, _) in changes)
                if (Overlaps(path, l.At.Keys)) { touched = true; break; }
            if (!touched) continue;
            var now = after?.Get(l.At.Keys);
            if (DataNode.DeepEquals(l.Last, now)) continue;
            l.Last = now;
            Report(l, now);
        }
    }

    private static bool Overlaps(string[] a, string[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    private void Report(Listener l, DataNode? node)
    {
        var args = new ValueChangedEventArgs(new DataSnapshot(l.At, node), null);
        _post(() =>
        {
            if (l.Active) l.Handler(l.At, args);
        });
    }

    /// <summary>Finishes every request already issued, then closes the store and releases the data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.CompleteAdding();
        if (Thread.CurrentThread != _worker) _worker.Join();
        _store.Dispose();
        _lockFile.Dispose();
        _queue.Dispose();
    }
}
