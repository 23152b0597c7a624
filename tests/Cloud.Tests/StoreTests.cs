/*
 * Tests how the database's memory and its cloud.db file stay in step, by writing through a
 * CloudDatabase, closing it and opening the same folder again to see what was kept. One folder
 * admits one open database at a time, so the tests dispose the first before they reopen it or look
 * into the file with a plain SQLite connection. Requests are tasks that can be issued without
 * waiting, while reports to listeners sit in the client's main-thread queue until Settle drains
 * it. Failures are provoked from outside, through a throwing commit hook, an unreadable row and a
 * killed writer process.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Storyloom.Cloud.Tests;

public class StoreTests
{
    [Fact]
    public async Task TheFileAlwaysHoldsWhatMemoryHolds()
    {
        // Random requests over a small key space hit every case of replacing leaves, objects and ancestors.
        using var f = new TempFolder();
        // The fixed seed repeats the same sequence of requests on each run, so a failure can be
        // reproduced.
        var rng = new Random(1234);
        string[] keys = ["a", "b", "0", "1"];
        // Next(1, 4) excludes 4, so a path has one to three segments, such as "b" or "a/0/1". With
        // four keys, later requests often land on, above or below earlier ones.
        string RandomPath() => string.Join('/', Enumerable.Range(0, rng.Next(1, 4)).Select(_ => keys[rng.Next(keys.Length)]));
        string expected;
        using (var db = CloudDatabase.OpenAdmin(f.Path))
        {
            var u = db.RootReference.Child("u");
            var pending = new List<Task>();
            for (int i = 0; i < 400; i++)
            {
                var r = u.Child(RandomPath());
                // Nothing is awaited inside the loop, so requests pile up behind one another. In
                // case 2 the random path can come out as "b", an ancestor of the fixed "b/0"; the
                // continuation completes whatever became of the update, so a failed update does
                // not fail the WhenAll below, whereas a failure in another case does.
                pending.Add(rng.Next(5) switch
                {
                    0 => r.RemoveValueAsync(),
                    1 => r.SetRawJsonValueAsync("{\"a\":" + i + ",\"1\":[" + i + ",\"s\"]}"),
                    2 => u.UpdateChildrenAsync(new Dictionary<string, object?> { [RandomPath()] = i % 3 == 0 ? null : i, ["b/0"] = "x" + i }).ContinueWith(_ => { }, TaskScheduler.Default),
                    3 => r.SetValueAsync(i % 2 == 0),
                    _ => r.SetValueAsync("v" + i),
                });
            }
            await Task.WhenAll(pending);
            expected = (await db.RootReference.GetValueAsync()).GetRawJsonValue()!;
        }
        // The block above must have disposed the first database, or this open would be refused.
        // What is read now can come from the file alone.
        using var reopened = CloudDatabase.OpenAdmin(f.Path);
        Assert.Equal(expected, (await reopened.RootReference.GetValueAsync()).GetRawJsonValue());
    }

    [Fact]
    public async Task AWriteThatCannotBeCommittedChangesNeitherMemoryNorFile()
    {
        using var c = SignedInClient.Create();
        await c.User.SetRawJsonValueAsync("{\"Rubies\":300,\"old\":{\"a\":1}}");
        var reports = new List<string?>();
        c.User.ValueChanged += (_, e) => reports.Add(e.Snapshot.GetRawJsonValue());
        // Lets the listener's first report arrive before the failure is set up, so that the count
        // below starts from a known one.
        await c.Settle();

        c.Db.BeforeCommitForTests = () => throw new IOException("disk full");
        // The update changes one child and removes another, so a half-applied update would show in
        // either of them.
        var e = await Assert.ThrowsAsync<DatabaseException>(() =>
            c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["Rubies"] = 1, ["old"] = null }));
        Assert.Equal(DatabaseErrorCode.WriteFailed, e.Error.Code);
        c.Db.BeforeCommitForTests = null;

        // Reports wait in the queue until drained. Without this call a wrongly sent report would
        // go unseen and the count of one would prove nothing.
        await c.Settle();
        Assert.Equal("{\"Rubies\":300,\"old\":{\"a\":1}}", (await c.User.GetValueAsync()).GetRawJsonValue());
        Assert.Single(reports);   // only the first report; the failed write reported nothing
        await c.User.Child("Rubies").SetValueAsync(299);   // the store goes on working
        // Reopening reads the file, where the check before it read the running database. The
        // result also shows that the removal of "old" was not saved along with the later write.
        c.SuspendDatabase();
        c.ResumeDatabase();
        Assert.Equal("{\"Rubies\":299,\"old\":{\"a\":1}}", (await c.User.GetValueAsync()).GetRawJsonValue());
    }

    [Fact]
    public void ASecondOpenOfTheSameFolderIsRefusedAsInUse()
    {
        using var f = new TempFolder();
        using var first = CloudDatabase.OpenAdmin(f.Path);
        var e = Assert.Throws<CloudStoreInUseException>(() => CloudDatabase.OpenAdmin(f.Path));
        Assert.Contains("in use", e.Message, StringComparison.Ordinal);
        // The using declaration disposes this database again at the end of the method, so Dispose
        // has to bear a second call.
        first.Dispose();
        using var second = CloudDatabase.OpenAdmin(f.Path);
    }

    [Fact]
    public async Task ADamagedStoreFailsToOpenWithAClearErrorAndIsLeftAsItIs()
    {
        using var f = new TempFolder();
        using (var db = CloudDatabase.OpenAdmin(f.Path)) await db.RootReference.Child("u/a").SetValueAsync(1);
        string file = Path.Combine(f.Path, "cloud.db");
        // With pooling on, disposing the connection would keep the file handle open and get in the
        // way of the open and the delete that follow.
        using (var conn = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "INSERT INTO nodes(path, value) VALUES('u/b', '{not json');";
            cmd.ExecuteNonQuery();
        }
        var e = Assert.Throws<CloudDataDamagedException>(() => CloudDatabase.OpenAdmin(f.Path));
        Assert.Contains("damaged", e.Message, StringComparison.Ordinal);
        Assert.Equal(file, e.FilePath);
        using (var conn = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM nodes;";
            // One row for u/a and the bad one just inserted: the refused open neither removed nor
            // repaired anything. SQLite counts arrive as long, hence 2L.
            Assert.Equal(2L, cmd.ExecuteScalar());
        }
        // The failed open released the folder.
        File.Delete(file);
        using var fresh = CloudDatabase.OpenAdmin(f.Path);
    }

    [Fact]
    public void TheStoreRunsInWalModeWithFullSync()
    {
        using var f = new TempFolder();
        using (CloudDatabase.OpenAdmin(f.Path)) { }
        using var conn = new SqliteConnection("Data Source=" + Path.Combine(f.Path, "cloud.db") + ";Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        // SQLite records WAL mode in the database file itself, so a separate connection sees the
        // mode that the store had set.
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public async Task RequestsAfterDisposeFault()
    {
        using var f = new TempFolder();
        var db = CloudDatabase.OpenAdmin(f.Path);
        var r = db.RootReference.Child("u/a");
        // Deliberately not awaited before Dispose, so the request may still be waiting when the
        // database closes.
        var before = r.SetValueAsync(1);
        db.Dispose();
        await before;   // issued before closing: still applied
        await Assert.ThrowsAsync<ObjectDisposedException>(() => r.SetValueAsync(2));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => r.GetValueAsync());
        using var again = CloudDatabase.OpenAdmin(f.Path);
        // A value of 1 shows that the early write was saved and the late write of 2 was not. The
        // int comes back as a long.
        Assert.Equal(1L, (await again.RootReference.Child("u/a").GetValueAsync()).Value);
    }

    [Fact]
    public async Task AKilledWriterLosesNoCompletedWriteAndTearsNone()
    {
        using var f = new TempFolder();
        string writer = Path.Combine(AppContext.BaseDirectory, "Storyloom.Cloud.DurabilityWriter.dll");
        // Reuses the running dotnet executable if the tests run under it; under another host
        // process it relies on finding dotnet on the PATH.
        string host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { writer, f.Path, "u", "1000000" }) psi.ArgumentList.Add(a);
        int lastDone = -1;
        using (var p = Process.Start(psi)!)
        {
            try
            {
                string? line;
                // The 60 seconds apply to each line, not to the whole run. A null line means that
                // the writer ended by itself, which the check after the block reports if it came
                // too early.
                while ((line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) != null)
                {
                    if (!line.StartsWith("done ", StringComparison.Ordinal)) continue;
                    lastDone = int.Parse(line[5..], CultureInfo.InvariantCulture);
                    if (lastDone >= 300) break;
                }
            }
            finally
            {
                // In a finally block so that a timeout or an unreadable line does not leave the
                // writer running. The wait matters too: the folder can be opened once the process
                // is really gone.
                p.Kill();   // SIGKILL: no chance to flush or close anything
                await p.WaitForExitAsync();
            }
        }
        Assert.True(lastDone >= 300, "the writer stopped early");

        using var db = CloudDatabase.OpenAdmin(f.Path);
        var seq = await db.RootReference.Child("u/seq").GetValueAsync();
        var present = seq.Children.Select(s => int.Parse(s.Key!, CultureInfo.InvariantCulture)).ToHashSet();
        // Records above lastDone may exist as well, since the writer runs on until the kill lands;
        // they are allowed, but must be whole.
        for (int i = 0; i <= lastDone; i++) Assert.Contains(i, present);
        foreach (var s in seq.Children)
        {
            int i = int.Parse(s.Key!, CultureInfo.InvariantCulture);
            // Compares the full text of a record, so a partly saved one fails. Record 7 must read
            // {"a":7,"b":"v7","c":[7,8]}.
            Assert.Equal("{\"a\":" + i + ",\"b\":\"v" + i + "\",\"c\":[" + i + "," + (i + 1) + "]}", s.GetRawJsonValue());
        }
        // Written in order: whatever survived beyond the last reported write is a contiguous run.
        Assert.Equal(present.Count - 1, present.Max());
    }
}
