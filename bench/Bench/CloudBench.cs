/*
 * Times the same small write made two ways: through CloudDatabase, and as a hand-written upsert
 * into a SQLite file beside it. Run makes a uniquely named folder, Measure signs in a bench
 * account, opens both stores there and fills two arrays with microseconds, and Report prints their
 * quantiles. Sign-in has to come first, because the database is opened with the auth object and
 * the written path starts with the user's id. Both stores must be closed before Run deletes the
 * folder, which Measure's using declarations see to.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Storyloom.Cloud;

namespace Storyloom.Bench;

/// <summary>
/// Latency of one small awaited set value (commit with synchronous FULL) against a bare SQLite commit of the same row
/// in the same run, interleaved so both see the same disk. Usage: bench cloud [iterations] [folder].
/// </summary>
public static class CloudBench
{
    public static int Run(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        string root = args.Length > 1 ? args[1] : Path.GetTempPath();
        string folder = Path.Combine(root, "storyloom-cloud-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var (cloud, bare) = Measure(folder, n);
            Report(n, folder, cloud, bare);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static (double[] Cloud, double[] Bare) Measure(string folder, int n)
    {
        // Runs whatever it is handed at once, on the thread that hands it over; this thread blocks
        // in GetResult below and pumps no queue.
        Action<Action> inline = a => a();
        var auth = CloudAuth.Open(folder, inline, clientId: "bench");
        var signIn = new AccountSignIn(folder, new AutoAccountPrompt("Bench"))
        {
            Configuration = new AccountSignInConfiguration { WebClientId = "bench" },
        };
        var account = signIn.SignInAsync().GetAwaiter().GetResult();
        var user = auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null)).GetAwaiter().GetResult();

        using var db = CloudDatabase.Open(folder, inline, auth);
        var rubies = db.RootReference.Child(user.UserId).Child("Rubies");

        // Without pooling, Dispose really closes bare.db, so no idle connection still holds the
        // file when Run deletes the folder.
        using var conn = new SqliteConnection("Data Source=" + Path.Combine(folder, "bare.db") + ";Pooling=False");
        conn.Open();
        foreach (var sql in new[] { "PRAGMA journal_mode=WAL;", "PRAGMA synchronous=FULL;",
                     "CREATE TABLE nodes(path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;" })
        {
            using var c = conn.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }
        using var upsert = conn.CreateCommand();
        upsert.CommandText = "INSERT OR REPLACE INTO nodes(path, value) VALUES($p, $v);";
        var pp = upsert.Parameters.Add("$p", SqliteType.Text);
        var pv = upsert.Parameters.Add("$v", SqliteType.Text);
        pp.Value = user.UserId + "/Rubies";

        var cloud = new double[n];
        var bare = new double[n];
        var sw = new Stopwatch();
        int warm = Math.Min(200, n);
        // Negative turns are the warm-up: they do both writes but store no time. With n = 2000, i
        // runs from -200 to 1999 and the value from 800 to 2999, so each write changes the row.
        for (int i = -warm; i < n; i++)
        {
            sw.Restart();
            rubies.SetValueAsync(1000 + i).GetAwaiter().GetResult();
            double tCloud = sw.Elapsed.TotalMicroseconds;

            sw.Restart();
            using (var tx = conn.BeginTransaction())
            {
                // The provider refuses a command whose Transaction is not the connection's open
                // one, so the reused command is bound anew each turn.
                upsert.Transaction = tx;
                pv.Value = (1000 + i).ToString(CultureInfo.InvariantCulture);
                upsert.ExecuteNonQuery();
                tx.Commit();
            }
            double tBare = sw.Elapsed.TotalMicroseconds;
            if (i >= 0)
            {
                cloud[i] = tCloud;
                bare[i] = tBare;
            }
        }
        return (cloud, bare);
    }

    /// <summary>
    /// Nearest-rank quantile of an ascending, non-empty array: for 2000 values, q = 0.5 gives rank
    /// 1000, index 999.
    /// </summary>
    private static double Quantile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    private static void Report(int n, string folder, double[] cloud, double[] bare)
    {
        // Sorting in place breaks the pairing by turn, so the printed ratios are between
        // quantiles, not between neighbouring writes.
        Array.Sort(cloud);
        Array.Sort(bare);
        double cm = Quantile(cloud, 0.5), c99 = Quantile(cloud, 0.99), bm = Quantile(bare, 0.5), b99 = Quantile(bare, 0.99);
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "cloud set value (synchronous FULL), {0} runs in {1}", n, Path.GetDirectoryName(folder)));
        Console.WriteLine(string.Format(ci, "  cloud set value   median {0,9:F1} us   p99 {1,9:F1} us", cm, c99));
        Console.WriteLine(string.Format(ci, "  bare sqlite commit median {0,9:F1} us   p99 {1,9:F1} us", bm, b99));
        Console.WriteLine(string.Format(ci, "  ratio cloud/bare  median {0,9:F2}      p99 {1,9:F2}", cm / bm, c99 / b99));
    }
}
