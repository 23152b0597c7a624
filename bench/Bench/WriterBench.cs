using System.Diagnostics;
using System.Globalization;
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Storyloom.Bench;

/// <summary>
/// A fast player tapping through choices: a burst of story cloud writer events (line position, scene state, a stat,
/// the choice pair with its log trim, rubies, in turn) raised in one frame, and the time until every write they
/// started is committed, with engine frames stepped as fast as they go. Against it, in the same run and database,
/// the same number of bare set-value calls issued at once and awaited together. Usage: bench writer [events] [rounds].
/// </summary>
public static class WriterBench
{
    public static int Run(string[] args)
    {
        int events = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        using var run = HeadlessRunner.Start();
        string folder = run.DataFolder;
        var auth = CloudAuth.Open(folder, MainThread.Post, clientId: "bench");
        var signIn = new AccountSignIn(folder, new AutoAccountPrompt("Bench"))
        {
            Configuration = new AccountSignInConfiguration { WebClientId = "bench" },
        };
        var account = Wait(run, signIn.SignInAsync());
        var user = Wait(run, auth.SignInWithCredentialAsync(WebAccountAuthProvider.GetCredential(account.IdToken, null)));
        using var db = CloudDatabase.Open(folder, MainThread.Post, auth);

        game_Data.UID = user.UserId;
        var game = new SceneObject("Game State").AddComponent<game_Data>();
        game.databaseRoot = db.RootReference;
        game_Data.HistoriesDataGame =
        [
            new StoryProgressRecord
            {
                storyName = "Bench Story", currentSlot = 1, currentSeason = 1, currentSeries = 1,
                stats = [new StatData { name = "Charm;Charm" }, new StatData { name = "Wit;Wit" }],
            },
        ];
        game_Data.HistorysCount = 1;
        game_Data.CurrentHistory = 1;
        game_Data.rubies_count = CounterMask.EncodeCounter(500);
        game_Data.DBSnapshot = Wait(run, db.RootReference.Child(user.UserId).GetValueAsync());
        var writer = new SceneObject("Story Cloud Writer").AddComponent<StoryCloudWriter>();
        run.Step();
        var bare = db.RootReference.Child(user.UserId).Child("Bare");
        var record = game_Data.HistoriesDataGame[0];

        var writerTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int round = -1; round < rounds; round++) // round -1 warms up
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < events; i++)
            {
                int line = round * events + i + 10_000;
                switch (i % 5)
                {
                    case 0: EventHub.RaiseDialogPositionChanged(line); break;
                    case 1: EventHub.RaiseBackgroundChanged(line); break;
                    case 2:
                        record.stats![i % 2].count++;
                        EventHub.RaiseStatChanged(i % 2);
                        break;
                    case 3:
                        record.choicesBySeries[line] = [0];
                        EventHub.RaiseChoiceRecorded(line, 0);
                        break;
                    default:
                        game_Data.rubies_count = CounterMask.EncodeCounter(500 + i);
                        EventHub.RaiseRubiesChanged();
                        break;
                }
            }
            Settle(run, game, writer, db, user.UserId);
            double writerMs = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            var tasks = new Task[events];
            for (int i = 0; i < events; i++) tasks[i] = bare.Child("V" + (i % 5).ToString(CultureInfo.InvariantCulture)).SetValueAsync(i);
            Wait(run, Task.WhenAll(tasks).ContinueWith(_ => 0, TaskScheduler.Default));
            double bareMs = sw.Elapsed.TotalMilliseconds;
            if (round >= 0)
            {
                writerTimes.Add(writerMs);
                bareTimes.Add(bareMs);
            }
        }

        writerTimes.Sort();
        bareTimes.Sort();
        double w = writerTimes[writerTimes.Count / 2], b = bareTimes[bareTimes.Count / 2];
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "story cloud writer: {0} events in one burst, median of {1} rounds", events, rounds));
        Console.WriteLine(string.Format(ci, "  writer events until committed {0,9:F1} ms   ({1:F1} us an event)", w, w * 1000 / events));
        Console.WriteLine(string.Format(ci, "  bare set values until committed {0,7:F1} ms   ({1:F1} us a call)", b, b * 1000 / events));
        Console.WriteLine(string.Format(ci, "  ratio writer/bare {0:F2}", w / b));
        return 0;
    }

    /// <summary>Steps frames until no counted write is left, both latest tasks are done and a read issued then
    /// (applied after every write issued before it) finds no newer request started meanwhile.</summary>
    private static void Settle(HeadlessRunner run, game_Data game, StoryCloudWriter writer, CloudDatabase db, string uid)
    {
        while (true)
        {
            run.StepUntilWithTasks(() => game_Data._countDBProcessing == 0
                && game.lastCloudTask is null or { IsCompleted: true }
                && writer.lastWriteTask is null or { IsCompleted: true }, int.MaxValue, sleepMs: 0);
            var (cloudTask, writeTask) = (game.lastCloudTask, writer.lastWriteTask);
            run.Step(3);
            Wait(run, db.RootReference.Child(uid).Child("Sentinel").GetValueAsync());
            if (ReferenceEquals(cloudTask, game.lastCloudTask) && ReferenceEquals(writeTask, writer.lastWriteTask)
                && game_Data._countDBProcessing == 0) return;
        }
    }

    private static T Wait<T>(HeadlessRunner run, Task<T> task)
    {
        while (!task.IsCompleted) run.Step();
        return task.GetAwaiter().GetResult();
    }
}
