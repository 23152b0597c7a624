/*
 * Tests sign-in from the account prompt to the cloud user: a scripted prompt answers,
 * AccountSignIn returns an account with a signed token, and CloudAuth checks the token and maps
 * the account to a user. Env joins them over one temporary folder, one manual clock and one
 * main-thread queue, so opening CloudAuth again on that folder plays a new run of the game. The
 * tests cover stable user ids, refused tokens, linking, state events, damaged or missing files,
 * file permissions and what may appear in logs.
 */
using System.Text;

namespace Storyloom.Cloud.Tests;

public class SignInTests
{
    private sealed class Env : IDisposable
    {
        public readonly TempFolder Folder = new();
        public readonly MainThreadQueue Main = new();
        public readonly ManualClock Clock = new();
        public readonly ScriptedAccountPrompt Prompt = new();
        public CloudAuth Auth;
        public readonly AccountSignIn SignIn;

        public Env(string clientId = "client-a")
        {
            // Both sides get the same folder, clock and client id. The id becomes the token's
            // audience, so a token from SignIn is accepted by Auth only while the two ids agree.
            Auth = CloudAuth.Open(Folder.Path, Main.Post, Clock, clientId);
            SignIn = new AccountSignIn(Folder.Path, Prompt, Clock) { Configuration = new AccountSignInConfiguration { WebClientId = clientId } };
        }

        /// <summary>
        /// Replaces Auth alone. SignIn keeps the client id it was built with, which is how a test
        /// gets a token for the wrong audience.
        /// </summary>
        public void ReopenAuth(string clientId = "client-a") => Auth = CloudAuth.Open(Folder.Path, Main.Post, Clock, clientId);

        /// <summary>
        /// The step queues an answer on the prompt and must run first, because SignInAsync takes
        /// its answer from there. The token is then exchanged for a cloud user in the same call.
        /// </summary>
        public async Task<CloudUser> SignInAs(Func<ScriptedAccountPrompt, ScriptedAccountPrompt> step)
        {
            step(Prompt);
            var account = await SignIn.SignInAsync();
            return await Auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null));
        }

        public void Dispose() => Folder.Dispose();
    }

    [Fact]
    public async Task AnAccountMapsToOneStableUserIdAcrossRuns()
    {
        using var env = new Env();
        var ann = await env.SignInAs(p => p.Create("Ann"));
        var bob = await env.SignInAs(p => p.Create("Bob"));
        Assert.NotEqual(ann.UserId, bob.UserId);
        Assert.Equal(bob, env.Auth.CurrentUser);

        env.ReopenAuth();
        Assert.Equal(bob.UserId, env.Auth.CurrentUser?.UserId);   // kept from the earlier run
        // Picks the existing account by name. Creating "Ann" again would make another account and
        // prove nothing about the stable id.
        var again = await env.SignInAs(p => p.Pick("Ann"));
        Assert.Equal(ann.UserId, again.UserId);
        Assert.Equal("Ann", again.DisplayName);
        Assert.Equal(new[] { "Ann", "Bob" }, env.SignIn.Accounts.Select(a => a.DisplayName));
    }

    [Fact]
    public async Task TheSameUserIsTheSameObject()
    {
        using var env = new Env();
        var first = await env.SignInAs(p => p.Create("Ann"));
        var second = await env.SignInAs(p => p.PickFirst());
        // The same instance is required, not just an equal one, so a CloudUser that the game
        // already holds stays the current one.
        Assert.Same(first, second);
        Assert.Same(first, env.Auth.CurrentUser);
    }

    /// <summary>
    /// Names the ways to spoil a token. A new value needs a case in the switch of
    /// BadTokensAreRefused, otherwise the good token goes through unchanged and the test fails.
    /// </summary>
    public enum Tamper { OtherKey, WrongAudience, Expired, PayloadEdited, AlgNone, Garbage, Empty }

    [Theory]
    [InlineData(Tamper.OtherKey, "bad signature")]
    [InlineData(Tamper.WrongAudience, "wrong audience")]
    [InlineData(Tamper.Expired, "expired")]
    [InlineData(Tamper.PayloadEdited, "bad signature")]
    [InlineData(Tamper.AlgNone, "bad signature")]
    [InlineData(Tamper.Garbage, "not a signed token")]
    [InlineData(Tamper.Empty, "no token")]
    public async Task BadTokensAreRefused(Tamper how, string reason)
    {
        using var env = new Env();
        env.Prompt.Create("Ann");
        // Begins with a token that would be accepted, so the refusal comes from the change made in
        // the switch.
        string token = (await env.SignIn.SignInAsync()).IdToken!;
        switch (how)
        {
            case Tamper.OtherKey:
                // A second Env has its own folder and therefore its own signing key. The token is
                // well formed and has the right audience, but its signature does not match this
                // folder's key.
                using (var other = new Env())
                {
                    other.Prompt.Create("Ann");
                    token = (await other.SignIn.SignInAsync()).IdToken!;
                }
                break;
            case Tamper.WrongAudience:
                env.ReopenAuth("client-b");
                break;
            case Tamper.Expired:
                // One second past the lifetime is refused, while ATokenJustBeforeExpiryIsAccepted
                // stops one second short of it. Together they hold the limit to within two
                // seconds.
                env.Clock.Advance(CloudSettings.TokenLifetime + TimeSpan.FromSeconds(1));
                break;
            case Tamper.PayloadEdited:
            {
                var parts = token.Split('.');
                string payload = Encoding.UTF8.GetString(Convert.FromBase64String(Pad(parts[1])));
                // Puts a 9 in front of the expiry number, so that 1700000000 would become
                // 91700000000, far in the future. The old signature is kept and no longer fits the
                // payload, which is the only thing that gives the edit away.
                parts[1] = B64(Encoding.UTF8.GetBytes(payload.Replace("\"exp\":", "\"exp\":9", StringComparison.Ordinal)));
                token = string.Join('.', parts);
                break;
            }
            case Tamper.AlgNone:
            {
                var parts = token.Split('.');
                // Keeps the payload, names "none" as the algorithm and leaves the signature empty.
                // It must fail as a bad signature, so a token's own header cannot switch the check
                // off.
                token = B64(Encoding.UTF8.GetBytes("{\"alg\":\"none\",\"typ\":\"JWT\"}")) + "." + parts[1] + ".";
                break;
            }
            case Tamper.Garbage: token = "not-a-token"; break;
            case Tamper.Empty: token = ""; break;
        }
        var e = await Assert.ThrowsAsync<CloudAuthException>(() =>
            env.Auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(token, null)));
        Assert.Equal(CloudAuthError.InvalidCredential, e.Error);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Null(env.Auth.CurrentUser);
    }

    [Fact]
    public async Task ATokenJustBeforeExpiryIsAccepted()
    {
        using var env = new Env();
        env.Prompt.Create("Ann");
        var account = await env.SignIn.SignInAsync();
        env.Clock.Advance(CloudSettings.TokenLifetime - TimeSpan.FromSeconds(1));
        await env.Auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null));
    }

    [Fact]
    public async Task TheClientIdSettingIsTheAudience()
    {
        using var env = new Env(CloudSettings.ClientId);
        Assert.Equal(CloudSettings.ClientId, env.Auth.ClientId);
        await env.SignInAs(p => p.Create("Ann"));
        // Pins the literal text: a changed default would also change the audience, and tokens
        // issued for the old name would be refused.
        Assert.Equal("storyloom-desktop", CloudSettings.DefaultClientId);
    }

    [Fact]
    public async Task CancelFaultAndDelayOfThePrompt()
    {
        using var env = new Env();
        // The prompt gives its answers in the order they were queued, so the first sign-in below
        // is cancelled and the second one faults.
        env.Prompt.Cancel().Fault("window closed");
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => env.SignIn.SignInAsync());
        var fault = await Assert.ThrowsAsync<InvalidOperationException>(() => env.SignIn.SignInAsync());
        Assert.Contains("window closed", fault.Message, StringComparison.Ordinal);

        // Delay queues an answer that stays open until the test sets it. The short wait below
        // gives a sign-in that does not wait for it time to complete and be noticed.
        var gate = env.Prompt.Delay();
        var pending = env.SignIn.SignInAsync();
        await Task.Delay(10);
        Assert.False(pending.IsCompleted);
        gate.SetResult(AccountPromptResult.Create("Late"));
        Assert.Equal("Late", (await pending).DisplayName);
        Assert.Equal(3, env.Prompt.Calls);
    }

    /// <summary>
    /// The names are empty, blank, broken by a newline, and 41 characters long. ThrowsAsync wants
    /// exactly ArgumentException, so a derived type would fail the test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("bad\nname")]
    [InlineData("0123456789012345678901234567890123456789x")]
    public async Task ABadNewAccountNameFaultsAndCreatesNothing(string name)
    {
        using var env = new Env();
        env.Prompt.Create(name);
        await Assert.ThrowsAsync<ArgumentException>(() => env.SignIn.SignInAsync());
        Assert.Empty(env.SignIn.Accounts);
    }

    [Fact]
    public async Task PickingAnAccountThatDoesNotExistFaults()
    {
        using var env = new Env();
        env.Prompt.Pick("Nobody");
        await Assert.ThrowsAsync<InvalidOperationException>(() => env.SignIn.SignInAsync());
    }

    [Fact]
    public async Task StateChangedComesOnTheMainThreadAfterTheSignInContinuation()
    {
        using var env = new Env();
        var order = new List<string>();
        // Reads CurrentUser when the event arrives, not when it was caused, so the user must
        // already be in place by then.
        env.Auth.StateChanged += (_, _) => order.Add("state:" + (env.Auth.CurrentUser == null ? "none" : "user"));
        env.Prompt.Create("Ann");
        var account = await env.SignIn.SignInAsync();
        // The continuation and the event go through the same queue. Code that waits for the
        // sign-in must run before the StateChanged handlers, and the recorded order checks this.
        var cont = env.Auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null))
            .ContinueWithOnMainThread(_ => order.Add("continuation"), env.Main.Post);
        await env.Main.RunUntil(cont);
        // Keeps running the queue for a moment, so that an event posted late, or one too many, is
        // recorded before the lists are compared.
        await env.Main.RunUntil(Task.Delay(20));
        Assert.Equal(new[] { "continuation", "state:user" }, order);

        // Signing in again as the same user is no change.
        await env.SignInAs(p => p.PickFirst());
        env.Auth.SignOut();
        await env.Main.RunUntil(Task.Delay(20));
        Assert.Equal(new[] { "continuation", "state:user", "state:none" }, order);
        Assert.Null(env.Auth.CurrentUser);
        env.ReopenAuth();
        Assert.Null(env.Auth.CurrentUser);   // signed out stays signed out
    }

    [Fact]
    public async Task LinkingTiesASecondAccountToTheSignedInUser()
    {
        using var env = new Env();
        // Goes through the prompt and AccountSignIn but not through CloudAuth, so a test gets a
        // credential without changing the signed-in user.
        var cred = async (Func<ScriptedAccountPrompt, ScriptedAccountPrompt> step) =>
        {
            step(env.Prompt);
            return WebAccountAuthProvider.GetCredential((await env.SignIn.SignInAsync()).IdToken, null);
        };
        // Linking fails for want of a user, but the account "Ann" has been created by then. That
        // is why the next step picks her instead of creating her.
        var noUser = await Assert.ThrowsAsync<CloudAuthException>(async () => await env.Auth.LinkWithCredentialAsync(await cred(p => p.Create("Ann"))));
        Assert.Equal(CloudAuthError.NoSignedInUser, noUser.Error);

        var ann = await env.SignInAs(p => p.Pick("Ann"));
        var linked = await env.Auth.LinkWithCredentialAsync(await cred(p => p.Create("Phone")));
        Assert.Same(ann, linked);
        // Signing in with the linked account leads to Ann's user id, so both accounts now open the
        // same user.
        var viaPhone = await env.SignInAs(p => p.Pick("Phone"));
        Assert.Equal(ann.UserId, viaPhone.UserId);

        var bob = await env.SignInAs(p => p.Create("Bob"));
        // Ann's account already belongs to a user, so Bob cannot take it over. The failed link
        // must also leave Bob signed in.
        var inUse = await Assert.ThrowsAsync<CloudAuthException>(async () => await env.Auth.LinkWithCredentialAsync(await cred(p => p.Pick("Ann"))));
        Assert.Equal(CloudAuthError.CredentialAlreadyInUse, inUse.Error);
        Assert.Equal(bob.UserId, env.Auth.CurrentUser!.UserId);
    }

    [Fact]
    public async Task DependencyCheck()
    {
        using var env = new Env();
        Assert.Equal(DependencyStatus.Available, await env.Auth.CheckAndFixDependenciesAsync());
        env.Auth.ForcedDependencyStatus = DependencyStatus.UnavailableOther;
        Assert.Equal(DependencyStatus.UnavailableOther, await env.Auth.CheckAndFixDependenciesAsync());
        // The forced status from above is still set, so this also shows that a fault takes
        // precedence over it.
        env.Auth.DependencyCheckFault = new InvalidOperationException("broken");
        await Assert.ThrowsAsync<InvalidOperationException>(() => env.Auth.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task ADamagedUserListStopsTheOpenAndIsNeverOverwritten()
    {
        using var env = new Env();
        await env.SignInAs(p => p.Create("Ann"));
        string list = Path.Combine(env.Folder.Path, "cloud-users.json");
        File.WriteAllText(list, "{\"half\":");
        // The open must fail and name the file. Starting with an empty list would lose the tie
        // between accounts and user ids, so the damaged text has to stay on disk exactly as it
        // was.
        var e = Assert.Throws<CloudDataDamagedException>(() => env.ReopenAuth());
        Assert.Equal(list, e.FilePath);
        Assert.Equal("{\"half\":", File.ReadAllText(list));
    }

    [Fact]
    public async Task TheDependencyCheckMakesAMissingDataFolder()
    {
        using var env = new Env();
        string inner = Path.Combine(env.Folder.Path, "later");
        var auth = CloudAuth.Open(inner, env.Main.Post, env.Clock);
        // The folder goes away after Auth was opened on it. The dependency check has to create it
        // again and still report Available.
        Directory.Delete(inner, recursive: true);
        Assert.Equal(DependencyStatus.Available, await auth.CheckAndFixDependenciesAsync());
        Assert.True(Directory.Exists(inner));
    }

    [Fact]
    public async Task KeysAndAccountFilesAreOwnerOnly()
    {
        // Unix file modes cannot be read on Windows, so the test ends early there and passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var env = new Env();
        await env.SignInAs(p => p.Create("Ann"));
        // One sign-in has to write all four files, as reading the mode of a missing one would
        // throw.
        foreach (var name in new[] { "signing.key", "accounts.json", "cloud-users.json", "cloud-session.json" })
        {
            var mode = File.GetUnixFileMode(Path.Combine(env.Folder.Path, name));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        }
        string key = File.ReadAllText(Path.Combine(env.Folder.Path, "signing.key")).Trim();
        // The key is stored as Base64 text and must decode to 32 bytes.
        Assert.Equal(32, Convert.FromBase64String(key).Length);
    }

    [Fact]
    public async Task AWidenedKeyFileIsNarrowedBackWhenRead()
    {
        if (OperatingSystem.IsWindows()) return;
        using var env = new Env();
        await env.SignInAs(p => p.Create("Ann"));
        string path = Path.Combine(env.Folder.Path, "signing.key");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead | UnixFileMode.GroupRead);
        // This sign-in uses the existing key file, and reading it must take the group and other
        // read rights away again.
        await env.SignInAs(p => p.PickFirst());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public async Task TokensAndUserIdsNeverReachTheLogOrToString()
    {
        // Opened before Env so that lines logged while the services start are captured too.
        using var log = new LogCapture();
        using var env = new Env();
        env.Prompt.Create("Ann");
        var account = await env.SignIn.SignInAsync();
        var cred = WebAccountAuthProvider.GetCredential(account.IdToken, "access");
        var user = await env.Auth.SignInWithCredentialAsync(cred);
        // The new client id makes the same credential fail, which brings any text logged on a
        // refusal into the capture. The stored session still holds, so the read below works all
        // the same.
        env.ReopenAuth("client-b");
        await Assert.ThrowsAsync<CloudAuthException>(() => env.Auth.SignInWithCredentialAsync(cred));
        using var db = CloudDatabase.Open(env.Folder.Path, env.Main.Post, env.Auth, env.Clock);
        var r = db.RootReference.Child(user.UserId).Child("Rubies");
        var snapshot = await r.GetValueAsync();   // still signed in from the earlier run
        env.Auth.SignOut();
        // Signed out, the write has to fault. This adds the refused-access path to what the log is
        // searched for.
        await Assert.ThrowsAsync<DatabaseException>(() => r.SetValueAsync(1));

        // The signature part is searched for on its own as well, since a log line with a shortened
        // token would not contain the full text.
        string[] secrets = [account.IdToken!, account.IdToken!.Split('.')[2], user.UserId];
        var shown = log.Lines.Select(l => l.Text)
            .Concat([user.ToString(), account.ToString(), cred.ToString(), r.ToString(), snapshot.ToString()]);
        foreach (var text in shown)
            foreach (var s in secrets)
                Assert.DoesNotContain(s, text, StringComparison.Ordinal);
        // The reference shows "<user>" in place of the id and keeps the rest of the path, so a
        // message remains useful.
        Assert.Equal("<user>/Rubies", r.ToString());
    }

    /// <summary>
    /// Writes the form that token parts use: Base64 without padding, and with - and _ in place of +
    /// and /.
    /// </summary>
    private static string B64(byte[] d) => Convert.ToBase64String(d).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Pad(string s)
    {
        // Undoes B64, because Convert.FromBase64String needs the usual alphabet and a length
        // divisible by four. A length of 6 gets two signs, 7 gets one, and for 8 the outer
        // remainder turns 4 into 0 so that none is added.
        s = s.Replace('-', '+').Replace('_', '/');
        return s + new string('=', (4 - s.Length % 4) % 4);
    }
}
