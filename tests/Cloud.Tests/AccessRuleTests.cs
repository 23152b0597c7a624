/*
 * Pins down who may read and write which part of the cloud database. A signed-in user reaches the
 * node under their own uid, while requests at the root or under another user fail with
 * PermissionDenied. The tester flag inside that own node is readable by the game but is set and
 * removed here only through the admin database. The tests go through SignedInClient, whose User is
 * the node at its uid; AdminWrite borrows the same data folder and must be disposed before the
 * client's database is used again.
 */
namespace Storyloom.Cloud.Tests;

public class AccessRuleTests
{
    /// <summary>
    /// Null stands for the root itself, because the test then skips Child; the others are a foreign
    /// user's node and a value below it.
    /// </summary>
    public static TheoryData<string?> OutsidePaths => new() { null, "other-user", "other-user/Rubies" };

    [Theory]
    [MemberData(nameof(OutsidePaths))]
    public async Task EverythingOutsideTheOwnNodeIsRefused(string? path)
    {
        using var c = SignedInClient.Create();
        var r = path == null ? c.Db.RootReference : c.Db.RootReference.Child(path);
        // The requests are delegates so that each one starts inside its own ThrowsAsync and a
        // refusal is checked per kind of access, reads included.
        foreach (var request in new Func<Task>[]
        {
            () => r.SetValueAsync(1),
            () => r.SetRawJsonValueAsync("{\"a\":1}"),
            () => r.RemoveValueAsync(),
            () => r.GetValueAsync(),
            () => r.UpdateChildrenAsync(new Dictionary<string, object?> { ["x"] = 1 }),
        })
        {
            var e = await Assert.ThrowsAsync<DatabaseException>(request);
            Assert.Equal(DatabaseErrorCode.PermissionDenied, e.Error.Code);
            // The refusal text must not carry the user's uid.
            Assert.DoesNotContain(c.Uid, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task AnUpdateAtTheRootMayNotReachAnotherUser()
    {
        using var c = SignedInClient.Create();
        // One permitted path and one foreign path share a single update, so the whole update has
        // to fail, not just its foreign half.
        var e = await Assert.ThrowsAsync<DatabaseException>(() => c.Db.RootReference.UpdateChildrenAsync(
            new Dictionary<string, object?> { [c.Uid + "/Rubies"] = 1, ["intruder/Rubies"] = 1 }));
        Assert.Equal(DatabaseErrorCode.PermissionDenied, e.Error.Code);
        // The permitted half was not applied either: the user's node still does not exist.
        Assert.False((await c.User.GetValueAsync()).Exists);
        // The same call at the root passes with the own path alone, so the paths an update touches
        // decide, not the node it is called on.
        await c.Db.RootReference.UpdateChildrenAsync(new Dictionary<string, object?> { [c.Uid + "/Rubies"] = 1 });
        Assert.Equal(1L, (await c.User.Child("Rubies").GetValueAsync()).Value);
    }

    [Fact]
    public async Task NobodySignedInReachesNothing()
    {
        using var c = SignedInClient.Create();
        c.Auth.SignOut();
        // The path is the user's own, so only the missing sign-in can cause this refusal.
        var e = await Assert.ThrowsAsync<DatabaseException>(() => c.User.Child("Rubies").SetValueAsync(1));
        Assert.Equal(DatabaseErrorCode.PermissionDenied, e.Error.Code);
        Assert.Contains("signed in", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ADatabaseWithoutSignInRefusesEverything()
    {
        using var f = new TempFolder();
        // Opened without an auth object; the dispatcher runs each action in place.
        using var db = CloudDatabase.Open(f.Path, a => a());
        await Assert.ThrowsAsync<DatabaseException>(() => db.RootReference.Child("u/x").SetValueAsync(1));
    }

    [Fact]
    public async Task TheTesterFlagIsReadOnlyToTheGame()
    {
        using var c = SignedInClient.Create();
        using var log = new LogCapture();
        await c.User.Child("Rubies").SetValueAsync(5);
        var tester = c.User.Child(AccessRules.TesterKey);
        // Writing false or removing is refused just as writing true is, even with no flag stored.
        // The last request hides the flag beside a permitted Rubies change, which must be dropped
        // with it.
        foreach (var request in new Func<Task>[]
        {
            () => tester.SetValueAsync(true),
            () => tester.SetValueAsync(false),
            () => tester.RemoveValueAsync(),
            () => tester.Child("deeper").SetValueAsync(1),
            () => c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["Rubies"] = 9, [AccessRules.TesterKey] = true }),
        })
        {
            var e = await Assert.ThrowsAsync<DatabaseException>(request);
            Assert.Equal(DatabaseErrorCode.PermissionDenied, e.Error.Code);
        }
        var s = await c.User.GetValueAsync();
        Assert.False(s.HasChild(AccessRules.TesterKey));
        Assert.Equal(5L, s.Child("Rubies").Value);            // the refused update changed nothing
        Assert.Contains(log.Lines, l => l.Level == CloudLogLevel.Warning && l.Text.Contains("tester flag was refused", StringComparison.Ordinal));
        // The game reads it freely.
        Assert.False((await tester.GetValueAsync()).Exists);
    }

    [Fact]
    public async Task ReplacingOrRemovingTheUserNodeKeepsTheTesterFlag()
    {
        using var c = SignedInClient.Create();
        await c.User.Child("Rubies").SetValueAsync(1);
        // The using statement ends here so that the client's database is open again for the next
        // line.
        using (var admin = new AdminWrite(c)) admin.SetTester(true);

        await c.User.RemoveValueAsync();  // the account repair removes the whole node
        // The removal succeeds, yet the flag outlives it as the node's only child.
        Assert.Equal("{\"" + AccessRules.TesterKey + "\":true}", (await c.User.GetValueAsync()).GetRawJsonValue());

        using var log = new LogCapture();
        // Unlike a direct write to the flag, a whole-node write does not throw: Rubies becomes 2,
        // the false is ignored in favour of the stored true, and a warning is logged.
        await c.User.SetRawJsonValueAsync("{\"Rubies\":2,\"" + AccessRules.TesterKey + "\":false}");
        var s = await c.User.GetValueAsync();
        Assert.Equal(2L, s.Child("Rubies").Value);
        Assert.Equal(true, s.Child(AccessRules.TesterKey).Value);
        Assert.Contains(log.Lines, l => l.Level == CloudLogLevel.Warning && l.Text.Contains("tester flag was ignored", StringComparison.Ordinal));

        // Without a stored flag, a whole-node write cannot create one.
        using (var admin = new AdminWrite(c)) admin.RemoveTester();
        await c.User.SetValueAsync(new Dictionary<string, object?> { [AccessRules.TesterKey] = true, ["Keys"] = 3 });
        Assert.Equal("{\"Keys\":3}", (await c.User.GetValueAsync()).GetRawJsonValue());
    }

    /// <summary>Edits the store as CloudAdmin does: the client's database is closed meanwhile and reopened after.</summary>
    private sealed class AdminWrite : IDisposable
    {
        private readonly SignedInClient _c;
        private readonly CloudDatabase _admin;

        /// <summary>
        /// The client lets go of the store before the admin database opens the same folder.
        /// </summary>
        public AdminWrite(SignedInClient client)
        {
            _c = client;
            _c.SuspendDatabase();
            _admin = CloudDatabase.OpenAdmin(_c.Folder.Path);
        }

        /// <summary>
        /// Blocks until the write has finished, so it is complete before Dispose closes the admin
        /// database.
        /// </summary>
        public void SetTester(bool on) => _admin.RootReference.Child(_c.Uid).Child(AccessRules.TesterKey).SetValueAsync(on).GetAwaiter().GetResult();
        public void RemoveTester() => _admin.RootReference.Child(_c.Uid).Child(AccessRules.TesterKey).RemoveValueAsync().GetAwaiter().GetResult();

        /// <summary>
        /// Reverse of the constructor: the admin database closes before the client reopens the
        /// folder.
        /// </summary>
        public void Dispose()
        {
            _admin.Dispose();
            _c.ResumeDatabase();
        }
    }
}
