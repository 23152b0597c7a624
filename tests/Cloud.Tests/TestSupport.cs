using System.Collections.Concurrent;

namespace Storyloom.Cloud.Tests;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "storyloom-cloud-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Stands in for the engine's dispatcher: posted actions wait until the test drains them.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    public void Post(Action a) => _queue.Enqueue(a);

    /// <summary>Runs posted actions until <paramref name="task"/> has completed (it may need them to complete).</summary>
    public async Task RunUntil(Task task)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted)
        {
            if (Drain() == 0) await Task.Delay(1);
            if (DateTime.UtcNow > limit) throw new TimeoutException("the task did not complete");
        }
        Drain();
    }

    [ThreadStatic] private static MainThreadQueue? s_draining;

    /// <summary>True inside an action run by this queue: code that must run on the main thread checks it.</summary>
    public bool OnMainThread => s_draining == this;

    public int Drain()
    {
        int n = 0;
        var outer = s_draining;
        s_draining = this;
        try
        {
            while (_queue.TryDequeue(out var a)) { a(); n++; }
        }
        finally { s_draining = outer; }
        return n;
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;
    public ManualClock() : this(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero)) { }
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
    public void Set(DateTimeOffset to) => _now = to;
}

/// <summary>A signed-in client: its own folder, main-thread queue, clock, sign-in and database.</summary>
public sealed class SignedInClient : IDisposable
{
    public TempFolder Folder { get; } = new();
    public MainThreadQueue Main { get; } = new();
    public ManualClock Clock { get; } = new();
    public CloudAuth Auth { get; }
    public CloudDatabase Db { get; private set; }
    public string Uid { get; }
    public DatabaseReference User => Db.RootReference.Child(Uid);

    private SignedInClient()
    {
        Auth = CloudAuth.Open(Folder.Path, Main.Post, Clock, "test-client");
        Db = CloudDatabase.Open(Folder.Path, Main.Post, Auth, Clock);
        var signIn = new AccountSignIn(Folder.Path, new ScriptedAccountPrompt().Create("Tess"), Clock)
        {
            Configuration = new AccountSignInConfiguration { WebClientId = "test-client" },
        };
        var account = signIn.SignInAsync().GetAwaiter().GetResult();
        Uid = Auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null)).GetAwaiter().GetResult().UserId;
        Main.Drain();
    }

    public static SignedInClient Create() => new();

    /// <summary>Closes the database (so an admin tool can open the folder); <see cref="ResumeDatabase"/> reopens it.</summary>
    public void SuspendDatabase() => Db.Dispose();

    public void ResumeDatabase() => Db = CloudDatabase.Open(Folder.Path, Main.Post, Auth, Clock);

    /// <summary>Waits until every request issued so far has been applied, then runs the posted reports.</summary>
    public async Task Settle()
    {
        await User.GetValueAsync();
        Main.Drain();
    }

    public void Dispose()
    {
        Db.Dispose();
        Folder.Dispose();
    }
}
