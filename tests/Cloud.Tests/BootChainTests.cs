/*
 * Runs start-up as nested continuations, each needing the result of the one before: the account's
 * token signs in the cloud user, whose id picks the node to read. Continuations, auth and database
 * all post to one MainThreadQueue, which runs while the test waits in RunUntil. Each step adds its
 * name to a list, and the final comparison checks content and order together.
 */
namespace Storyloom.Cloud.Tests;

/// <summary>The chain the game runs at start-up, every step continued on the main thread.</summary>
public class BootChainTests
{
    [Fact]
    public async Task DependencyCheckSignInUserNodeReadAndListenerOnTheMainThread()
    {
        using var f = new TempFolder();
        var main = new MainThreadQueue();
        var clock = new ManualClock();
        var auth = CloudAuth.Open(f.Path, main.Post, clock, "boot");
        using var db = CloudDatabase.Open(f.Path, main.Post, auth, clock);
        var signIn = new AccountSignIn(f.Path, new ScriptedAccountPrompt().Create("Ann"), clock)
        {
            Configuration = new AccountSignInConfiguration { WebClientId = "boot" },
        };
        var steps = new List<string>();
        // A step on another thread gets a prefix, so the final comparison fails and names it.
        void OnMain(string step) => steps.Add(main.OnMainThread ? step : "off the main thread: " + step);
        var rubies = new List<string?>();
        var done = new TaskCompletionSource();

        _ = auth.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(t =>
        {
            OnMain("deps " + t.Result);
            _ = signIn.SignInAsync().ContinueWithOnMainThread(s =>
            {
                OnMain("account");
                _ = auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(s.Result.IdToken, null)).ContinueWithOnMainThread(u =>
                {
                    OnMain("cloud user");
                    var node = db.RootReference.Child(u.Result.UserId);
                    // The write is not awaited; the read issued right after it must already see
                    // 300.
                    _ = node.Child("Rubies").SetValueAsync(300);
                    _ = node.GetValueAsync().ContinueWithOnMainThread(r =>
                    {
                        OnMain("snapshot " + r.Result.GetRawJsonValue());
                        // Subscribing delivers the current value, 300, before any change.
                        r.Result.Child("Rubies").Reference.ValueChanged += (_, e) =>
                        {
                            OnMain("rubies " + e.Snapshot.GetRawJsonValue());
                            // The count is tested before the value is added, so the first call
                            // sees 0 and the second, with 250, sees 1 and ends the wait.
                            if (rubies.Count == 1) done.SetResult();
                            rubies.Add(e.Snapshot.GetRawJsonValue());
                        };
                        _ = node.Child("Rubies").SetValueAsync(250);
                    }, main.Post);
                }, main.Post);
            }, main.Post);
        }, main.Post);
        // Attached before the queue is run, so it is in place when the cloud sign-in happens.
        auth.StateChanged += (_, _) => OnMain("state changed");

        await main.RunUntil(done.Task);
        Assert.Equal(new[] { "deps Available", "account", "cloud user", "state changed", "snapshot {\"Rubies\":300}", "rubies 300", "rubies 250" }, steps);
    }
}
