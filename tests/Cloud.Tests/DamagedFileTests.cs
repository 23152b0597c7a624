/*
 * Damages one file of a data folder that has really been used, then opens it through CloudAuth,
 * CloudDatabase, AccountSignIn or AdminTool. PlayedFolder makes the folder by a sign-in and a
 * save, and Damage changes the chosen file. The store and the two sign-in lists hold data that
 * cannot be rebuilt, so opening them throws CloudDataDamagedException; a session can be replaced
 * by signing in again, so it is renamed and opening goes on. Tests that compare Contents take it
 * after the damage and before the first open, so that it covers the damaged file too.
 */
using System.Security.Cryptography;
using Storyloom.CloudAdmin;

namespace Storyloom.Cloud.Tests;

/// <summary>Files of the data folder damaged the way a player's machine damages them: each is refused with a message
/// naming it, left as it is (or moved aside), and no other file changes.</summary>
public class DamagedFileTests
{
    /// <summary>A folder where one player has signed in and saved some progress, then quit.</summary>
    private sealed class PlayedFolder : IDisposable
    {
        public readonly TempFolder Folder = new();
        public readonly MainThreadQueue Main = new();
        public readonly ManualClock Clock = new();
        /// <summary>
        /// The user id from the first sign-in; the session test compares a later sign-in with it.
        /// </summary>
        public readonly string Uid;

        public PlayedFolder()
        {
            // The steps depend on each other: the account sign-in yields an id token, the auth
            // turns the token into a user, and the database opened with that auth can then write
            // below that user's id.
            var auth = Open();
            var signIn = SignIn(new ScriptedAccountPrompt().Create("Ann"));
            var account = signIn.SignInAsync().GetAwaiter().GetResult();
            Uid = auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null)).GetAwaiter().GetResult().UserId;
            using var db = CloudDatabase.Open(Folder.Path, Main.Post, auth, Clock);
            // Enough rows for several pages, so that a file cut short loses some of them.
            var rows = Enumerable.Range(0, 300).ToDictionary(i => "Story/Line" + i, i => (object?)(new string('x', 60) + i));
            // The slashes in the keys are path separators, so Story gets 300 children, Line0 to
            // Line299, the count the session test expects. The database closes when the
            // constructor returns, which frees the folder for the test.
            db.RootReference.Child(Uid).UpdateChildrenAsync(rows).GetAwaiter().GetResult();
        }

        public string PathOf(string name) => System.IO.Path.Combine(Folder.Path, name);

        /// <summary>
        /// Uses the same client id as SignIn, whose tokens this auth receives.
        /// </summary>
        public CloudAuth Open() => CloudAuth.Open(Folder.Path, Main.Post, Clock, "client-a");

        public AccountSignIn SignIn(IAccountPrompt prompt) =>
            new(Folder.Path, prompt, Clock) { Configuration = new AccountSignInConfiguration { WebClientId = "client-a" } };

        /// <summary>Each file of the folder and a hash of its bytes.</summary>
        public Dictionary<string, string> Contents() => Directory.GetFiles(Folder.Path).ToDictionary(
            f => System.IO.Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

        public void Dispose() => Folder.Dispose();
    }

    /// <summary>
    /// Takes one of four named kinds of damage, or else the literal text to put in the file: "[]"
    /// or "null" matches no case and becomes the whole content. A new kind therefore needs its own
    /// case, or its name is written into the file.
    /// </summary>
    private static void Damage(string file, string how)
    {
        var bytes = File.ReadAllBytes(file);
        switch (how)
        {
            case "cut short":
                // Integer division rounds down, so a file of 5 bytes keeps 2.
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "other bytes":
                // At least 4096 random bytes are written, so a short list file grows instead of
                // keeping its size.
                File.WriteAllBytes(file, RandomNumberGenerator.GetBytes(Math.Max(bytes.Length, 4096)));
                break;
            case "header overwritten":
                // Keeps the length and everything after the first 100 bytes. Array.Fill throws on
                // a shorter file, so this kind suits the store and not a small list.
                Array.Fill(bytes, (byte)'A', 0, 100);
                File.WriteAllBytes(file, bytes);
                break;
            case "zero length":
                File.WriteAllBytes(file, []);
                break;
            default:
                File.WriteAllText(file, how);
                break;
        }
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("other bytes")]
    [InlineData("header overwritten")]
    [InlineData("zero length")]
    public void A_damaged_store_is_refused_by_name_and_left_as_it_is(string how)
    {
        using var f = new PlayedFolder();
        string store = f.PathOf("cloud.db");
        Damage(store, how);
        var before = f.Contents();

        // The auth's own files are intact, so this succeeds and the exception below can come from
        // nothing but the store.
        var auth = f.Open();
        var e = Assert.Throws<CloudDataDamagedException>(() => CloudDatabase.Open(f.Folder.Path, f.Main.Post, auth, f.Clock));
        Assert.Equal(store, e.FilePath);
        Assert.Contains("cloud.db", e.Message, StringComparison.Ordinal);
        Assert.Contains("Restore it from a backup", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(f.Uid, e.Message, StringComparison.Ordinal);

        // The same refusal again (the folder's lock was released), and not a byte of any file changed.
        Assert.Throws<CloudDataDamagedException>(() => CloudDatabase.OpenAdmin(f.Folder.Path));
        Assert.Equal(before, f.Contents());
    }

    /// <summary>
    /// The counterpart of the "zero length" case above: with no account or user list in the folder,
    /// nothing suggests that data was lost, so an empty file is accepted and can be written to.
    /// </summary>
    [Fact]
    public async Task A_zero_length_store_before_anyone_signed_in_is_a_new_store()
    {
        using var f = new TempFolder();
        File.WriteAllBytes(Path.Combine(f.Path, "cloud.db"), []);
        using var db = CloudDatabase.OpenAdmin(f.Path);
        await db.RootReference.Child("u/a").SetValueAsync(1);
        Assert.Equal("1", (await db.RootReference.Child("u/a").GetValueAsync()).GetRawJsonValue());
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("other bytes")]
    [InlineData("zero length")]
    public void The_admin_tool_prints_one_line_for_a_damaged_store(string how)
    {
        using var f = new PlayedFolder();
        Damage(f.PathOf("cloud.db"), how);
        var before = f.Contents();
        // Lists users, reads one and changes one; all three run on the same damaged store, so a
        // refusal must not affect the next command either.
        foreach (var args in new[] { new[] { "users" }, ["export", f.Uid], ["set-tester", f.Uid, "true"] })
        {
            using var stdout = new StringWriter();
            using var stderr = new StringWriter();
            Assert.Equal(AdminTool.Failed, AdminTool.Run(["--data", f.Folder.Path, .. args], stdout, stderr));
            string err = stderr.ToString().TrimEnd();
            // After TrimEnd a single line splits into one element; a printed stack trace would
            // give several.
            Assert.Single(err.Split('\n'));
            Assert.Contains("cloud.db", err, StringComparison.Ordinal);
            Assert.Equal("", stdout.ToString());
        }
        Assert.Equal(before, f.Contents());
    }

    /// <summary>
    /// Pairs a file name with a kind of damage for Damage. Beside broken bytes there is valid JSON
    /// of the wrong shape: an array as the user list, a single object as the account list, and
    /// entries that are null, lack a field, or hold a number or an empty string where an id
    /// belongs.
    /// </summary>
    public static TheoryData<string, string> SignInListDamage() => new()
    {
        { "cloud-users.json", "null" },
        { "cloud-users.json", "zero length" },
        { "cloud-users.json", "cut short" },
        { "cloud-users.json", "other bytes" },
        { "cloud-users.json", "[]" },
        { "cloud-users.json", "{\"acc\":5}" },
        { "cloud-users.json", "{\"acc\":\"\"}" },
        { "accounts.json", "null" },
        { "accounts.json", "zero length" },
        { "accounts.json", "cut short" },
        { "accounts.json", "other bytes" },
        { "accounts.json", "{\"Id\":\"a\",\"DisplayName\":\"Ann\"}" },
        { "accounts.json", "[{\"Id\":\"a\"}]" },
        { "accounts.json", "[{\"DisplayName\":\"Ann\"}]" },
        { "accounts.json", "[null]" },
    };

    [Theory]
    [MemberData(nameof(SignInListDamage))]
    public async Task A_damaged_account_or_user_list_is_refused_and_never_rewritten(string name, string how)
    {
        using var f = new PlayedFolder();
        string file = f.PathOf(name);
        Damage(file, how);
        var before = f.Contents();

        // CloudAuth.Open checks both lists, so damage to either one shows here, before a database
        // is opened.
        var e = Assert.Throws<CloudDataDamagedException>(() => f.Open());
        Assert.Equal(file, e.FilePath);
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
        Assert.Contains("Restore it from a backup", e.Message, StringComparison.Ordinal);

        // The account prompt is refused too, before it could write a new list over the old one.
        if (name == "accounts.json")
        {
            var signIn = f.SignIn(new AutoAccountPrompt());
            await Assert.ThrowsAsync<CloudDataDamagedException>(() => signIn.SignInAsync());
        }
        Assert.Equal(before, f.Contents());
    }

    /// <summary>
    /// Valid JSON is damaged too when an id is missing: the first case lacks both UserId and
    /// AccountId, and the next two lack one each.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"UserId\":\"u\"}")]
    [InlineData("{\"AccountId\":\"a\"}")]
    [InlineData("null")]
    [InlineData("zero length")]
    [InlineData("cut short")]
    [InlineData("other bytes")]
    public async Task A_damaged_session_is_moved_aside_and_the_same_account_signs_in_as_the_same_user(string how)
    {
        using var f = new PlayedFolder();
        string session = f.PathOf("cloud-session.json");
        Damage(session, how);
        // Has to be read before Open, which moves the file away.
        var damaged = File.ReadAllBytes(session);

        var auth = f.Open();
        Assert.Null(auth.CurrentUser);
        Assert.False(File.Exists(session));
        Assert.Equal(damaged, File.ReadAllBytes(session + ".damaged"));

        // Picks the account already on the list instead of creating one. Both lists are intact, so
        // the account leads back to the same user id and with it to the 300 saved rows.
        var account = await f.SignIn(new ScriptedAccountPrompt().PickFirst()).SignInAsync();
        var user = await auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null));
        Assert.Equal(f.Uid, user.UserId);
        using var db = CloudDatabase.Open(f.Folder.Path, f.Main.Post, auth, f.Clock);
        Assert.Equal(300, (await db.RootReference.Child(f.Uid).Child("Story").GetValueAsync()).ChildrenCount);
    }

    /// <summary>
    /// Neither text is a valid session, so each Open moves the file aside. The first takes the name
    /// ending in .damaged; the second finds it taken and gets .damaged-1.
    /// </summary>
    [Fact]
    public void A_second_damaged_session_does_not_replace_the_first_one_kept()
    {
        using var f = new PlayedFolder();
        string session = f.PathOf("cloud-session.json");
        File.WriteAllText(session, "first");
        f.Open();
        File.WriteAllText(session, "second");
        f.Open();
        Assert.Equal("first", File.ReadAllText(session + ".damaged"));
        Assert.Equal("second", File.ReadAllText(session + ".damaged-1"));
    }
}
