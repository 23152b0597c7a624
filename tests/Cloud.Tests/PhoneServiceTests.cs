/*
 * Exercises the desktop and scripted services for notifications, rewarded adverts, purchases and
 * image sharing. Tests that touch files work in a temporary folder, and a second service built on
 * the same folder plays a restart. Desktop advert callbacks are posted to a queue, so the listener
 * hears nothing until the test drains it. The store and the share sheet take a delegate for the
 * buyer's answer and for the program launch, which lets a test decide both and count the launches.
 */
using System.Diagnostics;

namespace Storyloom.Cloud.Tests;

public class NotificationTests
{
    [Fact]
    public void TheScheduleSurvivesARestartAndDueOnesAreRaisedOnceInTimeOrder()
    {
        using var f = new TempFolder();
        var clock = new ManualClock();
        var now = clock.GetUtcNow();
        var first = new DesktopNotificationService(f.Path, clock);
        // Scheduled out of time order, so the order seen later must come from the due times and
        // not from the order of the calls.
        first.Schedule(new LocalNotification("two days", "b", now.AddDays(2)));
        first.Schedule(new LocalNotification("one day", "a", now.AddDays(1)));
        first.Schedule(new LocalNotification("a week", "c", now.AddDays(7)));

        var svc = new DesktopNotificationService(f.Path, clock);   // the game restarted
        var seen = new List<string>();
        svc.Delivered += n => seen.Add(n.Notification.Title);
        svc.Update();
        Assert.Empty(seen);
        // Three days on, the entries for one and two days are due and the one for a week is not.
        // The second Update must add nothing, as a raised entry leaves the schedule.
        clock.Advance(TimeSpan.FromDays(3));
        svc.Update();
        svc.Update();
        Assert.Equal(new[] { "one day", "two days" }, seen);
        // A further service reads the folder afresh, which shows that the raised entries are gone
        // from the stored schedule too and not only from memory.
        Assert.Equal("a week", Assert.Single(new DesktopNotificationService(f.Path, clock).Scheduled).Notification.Title);

        svc.CancelAll();
        Assert.Empty(new DesktopNotificationService(f.Path, clock).Scheduled);
        int id = svc.Schedule(new LocalNotification("again", "d", now));
        // Three entries came before this one, so an id above 3 shows that numbering did not start
        // again after the restart or after CancelAll.
        Assert.True(id > 3);
    }

    [Fact]
    public void ADamagedScheduleIsSetAsideNotFatal()
    {
        using var f = new TempFolder();
        File.WriteAllText(Path.Combine(f.Path, DesktopNotificationService.FileName), "[{broken");
        // The constructor must get past the unreadable file and start with an empty schedule. The
        // ".damaged" file checked below shows that something was put aside and not just dropped.
        var svc = new DesktopNotificationService(f.Path);
        Assert.Empty(svc.Scheduled);
        Assert.True(File.Exists(Path.Combine(f.Path, DesktopNotificationService.FileName + ".damaged")));
    }
}

public class RewardedAdsTests
{
    /// <summary>
    /// Turns each callback into a line of text, so one list comparison checks which calls came,
    /// with what result and in which order.
    /// </summary>
    private sealed class Listener : IRewardedVideoListener
    {
        public readonly List<string> Calls = [];
        public void OnRewardedVideoLoaded(bool isPrecache) => Calls.Add("loaded");
        public void OnRewardedVideoFailedToLoad() => Calls.Add("failed");
        public void OnRewardedVideoShowFailed() => Calls.Add("showFailed");
        public void OnRewardedVideoShown() => Calls.Add("shown");
        public void OnRewardedVideoFinished(double amount, string currencyName) => Calls.Add("finished " + amount);
        public void OnRewardedVideoClosed(bool finished) => Calls.Add("closed " + finished);
        public void OnRewardedVideoExpired() => Calls.Add("expired");
        public void OnRewardedVideoClicked() => Calls.Add("clicked");
    }

    [Fact]
    public void DesktopAdvertShowsThroughTheOverlayHookAndPaysOnlyWhenFinished()
    {
        var main = new MainThreadQueue();
        var ads = new DesktopRewardedAds(main.Post) { RewardAmount = 2 };
        var l = new Listener();
        var showings = new List<AdShowing>();
        // A subscriber to Showing takes over the display: the advert then stays open until the
        // test calls Finish or Close on the AdShowing it received.
        ads.Showing += showings.Add;
        ads.Initialize("key", testing: true, l);

        ads.Show();                 // nothing cached yet
        main.Drain();
        Assert.Equal(new[] { "showFailed" }, l.Calls);

        ads.Cache();
        main.Drain();
        Assert.True(ads.IsLoaded);
        ads.Show();
        // Checked before the queue is drained: Show uses up the cached advert at once, so a second
        // Show needs another Cache.
        Assert.False(ads.IsLoaded);
        main.Drain();
        var showing = Assert.Single(showings);
        Assert.Equal(new[] { "showFailed", "loaded", "shown" }, l.Calls);
        // A repeated Finish must not pay twice, and Close after Finish must not report a second
        // closing. The list gains only "finished 2", from the RewardAmount of 2, and "closed
        // True".
        showing.Finish();
        showing.Finish();
        showing.Close();
        main.Drain();
        Assert.Equal(new[] { "showFailed", "loaded", "shown", "finished 2", "closed True" }, l.Calls);

        ads.Cache();
        main.Drain();
        ads.Show();
        main.Drain();
        // Closing without Finish pays nothing, so no "finished" line appears. Skip(5) below passes
        // over the five calls recorded for the earlier steps.
        showings[1].Close();
        main.Drain();
        Assert.Equal(new[] { "loaded", "shown", "closed False" }, l.Calls.Skip(5));
    }

    [Fact]
    public void WithoutAnOverlayTheAdvertFinishesAtOnce()
    {
        var main = new MainThreadQueue();
        var ads = new DesktopRewardedAds(main.Post);
        var l = new Listener();
        ads.Initialize("key", false, l);
        ads.Cache();
        main.Drain();
        ads.Show();
        main.Drain();
        // A callback posted while the first drain runs may be left in the queue, so it is drained
        // once more before the calls are compared.
        main.Drain();
        Assert.Equal(new[] { "loaded", "shown", "finished 1", "closed True" }, l.Calls);
    }

    /// <summary>
    /// No queue is involved here, so the callbacks must have come by the time Show returns. In the
    /// last case the load fails, and Show then reports a failure although the script says Finished.
    /// </summary>
    [Theory]
    [InlineData(true, ScriptedRewardedAds.ShowOutcome.Finished, "loaded,shown,finished 1,closed True")]
    [InlineData(true, ScriptedRewardedAds.ShowOutcome.Closed, "loaded,shown,closed False")]
    [InlineData(true, ScriptedRewardedAds.ShowOutcome.ShowFailed, "loaded,showFailed")]
    [InlineData(false, ScriptedRewardedAds.ShowOutcome.Finished, "failed,showFailed")]
    public void ScriptedAdverts(bool loads, ScriptedRewardedAds.ShowOutcome outcome, string calls)
    {
        var ads = new ScriptedRewardedAds { LoadSucceeds = loads, NextShow = outcome };
        var l = new Listener();
        ads.Initialize("k", false, l);
        ads.Cache();
        ads.Show();
        Assert.Equal(calls, string.Join(',', l.Calls));
    }
}

public class StoreAndShareTests
{
    private static readonly StoreProduct s_rubies = new("rubies_100", "100 rubies", "0.99");

    [Fact]
    public async Task DesktopPurchasesSucceedFailAndAreRecorded()
    {
        using var f = new TempFolder();
        bool agree = true;
        // The lambda captures the variable and not its value, so setting agree to false later
        // makes the next purchase count as cancelled.
        var store = new DesktopStore([s_rubies], f.Path, _ => Task.FromResult(agree));
        Assert.Same(s_rubies, store.GetProduct("rubies_100"));
        Assert.Null(store.GetProduct("nope"));

        var ok = await store.PurchaseAsync("rubies_100");
        Assert.True(ok.Succeeded);
        Assert.NotNull(ok.TransactionId);
        // An unknown product comes back as a failed result with a reason. It does not throw, so a
        // caller has to look at Succeeded.
        var unknown = await store.PurchaseAsync("nope");
        Assert.False(unknown.Succeeded);
        Assert.Equal("unknown product", unknown.Error);
        agree = false;
        Assert.Equal("cancelled", (await store.PurchaseAsync("rubies_100")).Error);

        // Of the three attempts only the first succeeded, and only it may leave a line in the log.
        var log = File.ReadAllLines(Path.Combine(f.Path, DesktopStore.FileName));
        Assert.Contains(ok.TransactionId!, Assert.Single(log), StringComparison.Ordinal);
        // Two products with the same id are refused when the store is built, since GetProduct
        // could not tell them apart.
        Assert.Throws<ArgumentException>(() => new DesktopStore([s_rubies, s_rubies]));
    }

    [Fact]
    public async Task ScriptedStoreFailsWhatTheTestSays()
    {
        var store = new ScriptedStore(s_rubies);
        store.Failures["rubies_100"] = "declined";
        Assert.Equal("declined", (await store.PurchaseAsync("rubies_100")).Error);
        // A declined attempt is listed as well, so Purchases counts attempts and not sales.
        Assert.Equal(new[] { "rubies_100" }, store.Purchases);
    }

    /// <summary>
    /// Neither array is a whole picture, yet both are accepted for sharing, so a test needs no real
    /// image file.
    /// </summary>
    private static readonly byte[] s_png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
    private static readonly byte[] s_jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16];

    [Fact]
    public async Task SharingCopiesTheImageAndOpensItWithAnArgumentList()
    {
        using var f = new TempFolder();
        // The name is full of characters that a shell would act on. It must not reach the opener,
        // nor survive in the name of the copy.
        string source = Path.Combine(f.Path, "art; rm -rf $(home) `x`.png");
        File.WriteAllBytes(source, s_png);
        var started = new List<ProcessStartInfo>();
        var sheet = new DesktopShareSheet(Path.Combine(f.Path, "shared"), psi => { started.Add(psi); return true; });

        var result = await sheet.ShareImageAsync(source, "image/png");
        Assert.Equal(ShareOutcome.Shared, result.Outcome);
        var psi = Assert.Single(started);
        // With no shell and a single ArgumentList entry, the path reaches the program as one
        // argument that needs no quoting.
        Assert.False(psi.UseShellExecute);
        Assert.Equal(result.SharedPath, Assert.Single(psi.ArgumentList));
        Assert.Equal(Path.Combine(f.Path, "shared"), Path.GetDirectoryName(result.SharedPath));
        Assert.Matches("^[A-Za-z0-9_-]+\\.png$", Path.GetFileName(result.SharedPath!));
        Assert.Equal(s_png, File.ReadAllBytes(result.SharedPath!));
    }

    [Theory]
    [InlineData("image/png", true, ShareOutcome.NotShared)]      // JPEG bytes called PNG
    [InlineData("image/jpeg", true, ShareOutcome.Shared)]
    [InlineData("image/gif", true, ShareOutcome.NotShared)]
    [InlineData("image/jpeg", false, ShareOutcome.NotShared)]    // the file is missing
    public async Task OnlyRealPngAndJpegFilesAreShared(string mime, bool exists, ShareOutcome expected)
    {
        using var f = new TempFolder();
        string source = Path.Combine(f.Path, "art.jpg");
        if (exists) File.WriteAllBytes(source, s_jpeg);
        int launches = 0;
        var sheet = new DesktopShareSheet(Path.Combine(f.Path, "shared"), _ => { launches++; return true; });
        var result = await sheet.ShareImageAsync(source, mime);
        Assert.Equal(expected, result.Outcome);
        // The launcher runs once for a shared file and not at all for a refused one, so the checks
        // have to come before the launch.
        Assert.Equal(expected == ShareOutcome.Shared ? 1 : 0, launches);
    }

    [Fact]
    public async Task WithoutAnOpenerTheFileIsStillCopied()
    {
        using var f = new TempFolder();
        string source = Path.Combine(f.Path, "a.png");
        File.WriteAllBytes(source, s_png);
        // The opener reports failure, so the outcome is NotShared, but SharedPath still names the
        // copy. NotShared alone therefore does not mean that no file was made.
        var result = await new DesktopShareSheet(Path.Combine(f.Path, "out"), _ => false).ShareImageAsync(source, "image/png");
        Assert.Equal(ShareOutcome.NotShared, result.Outcome);
        Assert.True(File.Exists(result.SharedPath));
    }
}
