/*
 * Checks when ValueChanged handlers run and what they receive. Reports are posted to the client's
 * main-thread queue, so a test makes its requests, lets the queue run with Settle or Drain, and
 * looks at the Recorder after that. The expected lists start with the value found when the handler
 * was added, null if there was none, followed by one entry for each real change at that path.
 */
namespace Storyloom.Cloud.Tests;

public class ListenerTests
{
    /// <summary>
    /// Adds to Errors and Reports on each call, so entries with the same index belong to the same
    /// report.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string?> Reports = [];
        public readonly List<DatabaseError?> Errors = [];
        public object? LastSender;
        public void On(object? sender, ValueChangedEventArgs e)
        {
            LastSender = sender;
            Errors.Add(e.DatabaseError);
            // Runs for error reports too, so these need a Snapshot as well; a null one would throw
            // here and the entry in Reports would be missing.
            Reports.Add(e.Snapshot.GetRawJsonValue());
        }
    }

    [Fact]
    public async Task ReportsOnceWhenAddedThenOnEveryRealChange()
    {
        using var c = SignedInClient.Create();
        await c.User.Child("Rubies").SetValueAsync(300);
        var rec = new Recorder();
        c.User.Child("Rubies").ValueChanged += rec.On;
        Assert.Empty(rec.Reports);                      // reports arrive through the main-thread post only
        await c.Settle();
        Assert.Equal(new[] { "300" }, rec.Reports);

        await c.User.Child("Rubies").SetValueAsync(250);
        await c.User.Child("Rubies").SetValueAsync(250);  // same value: no report
        await c.User.Child("Rubies").SetRawJsonValueAsync("250");
        await c.User.Child("Keys").SetValueAsync(5);      // a sibling: no report
        await c.User.Child("Rubies").RemoveValueAsync();
        await c.User.Child("Rubies").RemoveValueAsync();  // already gone: no report
        await c.Settle();
        // Six writes add two reports: 250 once, and null for the first removal.
        Assert.Equal(new[] { "300", "250", null }, rec.Reports);
        Assert.All(rec.Errors, Assert.Null);
    }

    [Fact]
    public async Task ASubtreeListenerSeesChangesBelowAndAboveIt()
    {
        using var c = SignedInClient.Create();
        var rec = new Recorder();
        c.User.Child("story").ValueChanged += rec.On;
        await c.Settle();
        await c.User.Child("story/slot/line").SetValueAsync(4);          // below
        // Replaces the whole user node, yet the listener reports just its own part, with line
        // going from 4 to 5.
        await c.User.SetRawJsonValueAsync("{\"story\":{\"slot\":{\"line\":5}}}"); // above
        await c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["story/slot/line"] = 5, ["other"] = 1 }); // no change
        await c.Settle();
        Assert.Equal(new[] { null, "{\"slot\":{\"line\":4}}", "{\"slot\":{\"line\":5}}" }, rec.Reports);
    }

    [Fact]
    public async Task TheFirstReportShowsEveryRequestIssuedBeforeTheListener()
    {
        using var c = SignedInClient.Create();
        var rec = new Recorder();
        // Not awaited, so that the listener is added while these requests may still be waiting.
        _ = c.User.Child("n").SetValueAsync(1);
        _ = c.User.Child("n").SetValueAsync(2);
        c.User.Child("n").ValueChanged += rec.On;
        _ = c.User.Child("n").SetValueAsync(3);
        await c.Settle();
        // The listener takes its place in the order of requests: after the writes of 1 and 2, so
        // it starts with 2, and before the write of 3, which gives the second report.
        Assert.Equal(new[] { "2", "3" }, rec.Reports);
    }

    [Fact]
    public async Task RemovingThroughAnotherReferenceToTheSamePathStopsReports()
    {
        using var c = SignedInClient.Create();
        var rec = new Recorder();
        c.User.Child("Keys").ValueChanged += rec.On;
        await c.Settle();
        var snapshot = await c.User.GetValueAsync();
        snapshot.Child("Keys").Reference.ValueChanged -= rec.On;  // as the game does: via the snapshot's reference
        await c.User.Child("Keys").SetValueAsync(9);
        await c.Settle();
        // The single null is the first report; the 9 must not arrive, although the handler was
        // added through a different reference object.
        Assert.Equal(new string?[] { null }, rec.Reports);
    }

    [Fact]
    public async Task AReportAlreadyPostedIsDroppedOnceTheListenerIsRemoved()
    {
        using var c = SignedInClient.Create();
        var rec = new Recorder();
        var r = c.User.Child("n");
        r.ValueChanged += rec.On;
        await c.User.GetValueAsync();  // the first report is posted, not yet run
        r.ValueChanged -= rec.On;
        // Runs the report that was already waiting, so an empty list shows that removal is also
        // checked at delivery and not just when a report is posted.
        c.Main.Drain();
        Assert.Empty(rec.Reports);
    }

    [Fact]
    public async Task TwoHandlersOnOnePathAreIndependent()
    {
        using var c = SignedInClient.Create();
        var a = new Recorder();
        var b = new Recorder();
        c.User.Child("n").ValueChanged += a.On;
        c.User.Child("n").ValueChanged += b.On;
        await c.Settle();
        c.User.Child("n").ValueChanged -= a.On;
        await c.User.Child("n").SetValueAsync(1);
        await c.Settle();
        Assert.Equal(new string?[] { null }, a.Reports);
        Assert.Equal(new[] { null, "1" }, b.Reports);
        // The sender equals a newly made reference to the path, so references compare by path and
        // not by object.
        Assert.Equal(c.User.Child("n"), b.LastSender);
    }

    [Fact]
    public async Task ARefusedListenerGetsOneErrorReport()
    {
        using var c = SignedInClient.Create();
        var rec = new Recorder();
        // This node is not the signed-in user's own, hence PermissionDenied; the "#" in the next
        // path makes it InvalidPath.
        c.Db.RootReference.Child("someone-else/Rubies").ValueChanged += rec.On;
        c.User.Child("bad#key").ValueChanged += rec.On;
        await c.Settle();
        Assert.Equal(new[] { DatabaseErrorCode.PermissionDenied, DatabaseErrorCode.InvalidPath }, rec.Errors.Select(e => e!.Code));
        // This read is refused as well; awaiting the empty continuation instead of the read keeps
        // its exception from ending the test.
        await c.Db.RootReference.Child("someone-else").GetValueAsync().ContinueWith(_ => { }, TaskScheduler.Default);
        await c.Settle();
        Assert.Equal(2, rec.Reports.Count);
    }
}
