/*
 * Drives ContentDownloader through server selection, the remote table and bundle downloads against
 * real HTTPS servers, and checks what it accepts, refuses and leaves on disk. A test fills the
 * content folder, starts a server, writes the server list with Servers, then calls Select and
 * Download, which run the downloader's routines on the rig's host and step the engine until they
 * end. The order matters: the list has to be in place before Select, and a server has to be
 * selected before Download can succeed. Hooks, the event hub, loaded bundles and the embedded host
 * are static, so tests that change hooks or the host restore them in a finally block.
 */
using System.Collections;
using Core;
using Host = Storyloom.ContentHost.ContentHost;
using Storyloom.Engine;
using Storyloom.Game.Tests.Content.Clock;

namespace Storyloom.Game.Tests.Content.Downloads;

/// <summary>The downloader against real HTTPS servers on 127.0.0.1: ours, a plain static one, and broken ones.</summary>
public sealed class DownloadServerTests : DownloadRig
{
    /// <summary>
    /// Replaces the whole list, so a second call in the same test forgets the earlier servers. Only
    /// a later Select sees the new list.
    /// </summary>
    private void Servers(params object[] entries)
    {
        _resources.With("Data/ServersList.json", ServerEntries.List(entries));
        Resources.Root = _resources.Root; // drops the cached list
    }

    /// <summary>
    /// Makes a new downloader on each call, so nothing carries over in memory from the one before.
    /// serverChosen means that selection has ended, not that it succeeded: with no usable server it
    /// is set while chosenServer stays null, so callers check that themselves.
    /// </summary>
    private ContentDownloader Select()
    {
        var downloader = new ContentDownloader();
        _host.StartRoutine(downloader.SelectServer());
        Assert.True(_run.StepUntilWithTasks(() => downloader.serverChosen, 20000), "selection did not end");
        return downloader;
    }

    /// <summary>
    /// Ends on success or failure alike, so callers assert which one it was. A downloader may be
    /// used for several downloads, and the wait then relies on the new routine clearing the flags
    /// of the one before.
    /// </summary>
    private void Download(ContentDownloader downloader, string name)
    {
        _host.StartRoutine(downloader.DownloadBundle(name, 0, 1));
        Assert.True(_run.StepUntilWithTasks(() => downloader.bundleReady || downloader.bundleFailed, 20000), "download did not end");
    }

    /// <summary>
    /// The name "line" finds the entry text/line.txt that ContentFolder.Bundle writes. A bundle
    /// that is not loaded makes this throw, which also fails the test.
    /// </summary>
    private static string LoadedText(string name) => AssetBundle.GetLoaded(name)!.LoadAsset<TextAsset>("line")!.Text;

    private string LocalPath(ContentDownloader downloader, string name) => Path.Combine(ContentDownloader.DataPath(downloader.bundleFolder), name);

    [Fact]
    public async Task The_embedded_server_is_chosen_through_the_list_placeholders_and_serves_a_bundle_that_loads()
    {
        _content.AddBundle("story_a", "from the embedded server");
        // Stops a host that may already be running, so that the next start picks up the folder
        // override set below.
        await EmbeddedContent.StopAsync();
        var before = EmbeddedContent.ContentFolderOverride;
        EmbeddedContent.ContentFolderOverride = _content.Root;
        try
        {
            // The list holds only placeholders, since the host's port and key are not known when
            // it is written. The asserts below show them replaced by the values of the running
            // host.
            Servers(ServerEntries.Entry("embedded", Host.UrlPlaceholder + "/", Host.PinPlaceholder, Host.CertificatePlaceholder));
            var progress = new List<float>();
            EventHub.SubscribeDownloadProgress(progress.Add);
            var downloader = Select();
            Assert.Null(downloader.selectionError);
            Assert.Equal("embedded", downloader.chosenServer!.Ip);
            Assert.Equal(EmbeddedContent.Host!.PublicKeyPin, downloader.expectedPin);
            Assert.Equal(EmbeddedContent.Host!.PublicKeyHex, downloader.expectedPublicKey);

            Download(downloader, "story_a");
            // Delegates made from the same method of the same list compare equal, so this removes
            // the subscription made above although it is a new delegate object.
            EventHub.UnsubscribeDownloadProgress(progress.Add);
            Assert.True(downloader.bundleReady, downloader.failureReason);
            Assert.True(downloader.bundleDownloaded);
            Assert.Equal("from the embedded server", LoadedText("story_a"));
            // The local copy has to match the served file byte for byte, not merely load.
            Assert.Equal(File.ReadAllBytes(_content.BundlePath("story_a")), File.ReadAllBytes(LocalPath(downloader, "story_a")));
            Assert.NotEmpty(progress);

            // The local copy is now current: the next download reads it without fetching.
            AssetBundle.UnloadAll(true);
            var again = Select();
            Download(again, "story_a");
            Assert.True(again.bundleReady, again.failureReason);
            Assert.False(again.bundleDownloaded);
        }
        finally
        {
            // The host is stopped before the override is put back, so no later test meets a host
            // that still serves this folder.
            await EmbeddedContent.StopAsync();
            EmbeddedContent.ContentFolderOverride = before;
        }
    }

    [Fact]
    public async Task A_plain_static_server_works_the_same_bundles_and_remote_table()
    {
        _content.AddBundle("story_b", "from a plain server");
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        Servers(ServerEntries.Entry("plain", plain.Url, plain.Pin));
        var downloader = Select();
        Assert.Equal("plain", downloader.chosenServer!.Ip);

        // The routine has no flag of its own to wait for; its outcome is read from currentRequest.
        _host.StartRoutine(downloader.CheckConnection());
        Assert.True(_run.StepUntilWithTasks(() => downloader.currentRequest is { IsDone: true }, 20000));
        Assert.Equal(WebRequestResult.Success, downloader.currentRequest!.Result);

        // The task returns the raw text, while remoteRows holds the same table split into rows and
        // fields.
        var table = downloader.GiftsDistribution();
        Assert.True(_run.StepUntilWithTasks(() => table.IsCompleted, 20000));
        Assert.StartsWith("1 Jan 2026;", await table, StringComparison.Ordinal);
        Assert.Equal(2, downloader.remoteRows.Count);
        // The second row begins "99.0;;MandatoryUpdate", so index 2 is right only if the empty
        // field between the semicolons is kept.
        Assert.Equal("MandatoryUpdate", downloader.remoteRows[1][2]);

        Download(downloader, "story_b");
        Assert.True(downloader.bundleReady, downloader.failureReason);
        Assert.Equal("from a plain server", LoadedText("story_b"));
    }

    [Fact]
    public async Task The_stored_debug_setting_takes_the_test_remote_table()
    {
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        Servers(ServerEntries.Entry("plain", plain.Url, plain.Pin));
        var downloader = Select();
        // Set after the selection, so the setting has to be read when the table is asked for.
        // Being static, it is switched off again in the finally block.
        DownloaderHooks.StoredDebugMode = () => true;
        try
        {
            var table = downloader.GiftsDistribution();
            Assert.True(_run.StepUntilWithTasks(() => table.IsCompleted, 20000));
            // Index 4 is the first text after the four leading fields, and only the test table has
            // "test gift 1" there.
            Assert.Equal("test gift 1", downloader.remoteRows[0][4]);
        }
        finally
        {
            DownloaderHooks.StoredDebugMode = () => false;
        }
    }

    [Fact]
    public async Task A_server_whose_key_is_not_the_pinned_one_is_skipped_even_when_it_answers_first()
    {
        _content.AddBundle("story_c", "right server");
        await using var impostor = await PlainStaticServer.StartAsync(_content.Root);
        await using var genuine = await PlainStaticServer.StartAsync(_content.Root);
        // Both servers serve the same folder and differ only in their keys. The first entry pairs
        // the impostor's address with the genuine pin, so only the key check can rule it out.
        Servers(ServerEntries.Entry("impostor", impostor.Url, genuine.Pin), ServerEntries.Entry("genuine", genuine.Url, genuine.Pin));
        var downloader = Select();
        Assert.Equal("genuine", downloader.chosenServer!.Ip);
        // The counts follow the order of the list, so index 0 is the impostor.
        Assert.Equal(ContentDownloader.FailedProbeCount, downloader.probeCounts[0]);
        Download(downloader, "story_c");
        Assert.True(downloader.bundleReady, downloader.failureReason);
    }

    [Fact]
    public async Task With_only_a_wrong_pin_nothing_is_chosen_and_every_owner_gets_a_reason()
    {
        _content.AddBundle("story_d", "never fetched");
        await using var impostor = await PlainStaticServer.StartAsync(_content.Root);
        using var other = PlainStaticServer.CreateCertificate();
        // The pin is left empty, so the expected key has to come from the certificate text alone,
        // and that names another key than the server's.
        Servers(ServerEntries.Entry("impostor", impostor.Url, "", ServerEntries.Pem(other)));
        var downloader = Select();
        Assert.Null(downloader.chosenServer);
        Assert.NotNull(downloader.selectionError);

        _host.StartRoutine(downloader.CheckConnection());
        // The limit is 200 here against 20000 elsewhere: with no server chosen there is nothing to
        // wait for, so the request has to end almost at once.
        Assert.True(_run.StepUntilWithTasks(() => downloader.currentRequest is { IsDone: true }, 200));
        Assert.NotEqual(WebRequestResult.Success, downloader.currentRequest!.Result);

        var table = downloader.GiftsDistribution();
        Assert.True(_run.StepUntilWithTasks(() => table.IsCompleted, 200));
        // The table task completes with an empty text and does not throw, so a caller can await it
        // without a server.
        Assert.Equal(string.Empty, await table);
        Assert.Empty(downloader.remoteRows);

        Download(downloader, "story_d");
        Assert.True(downloader.bundleFailed);
        Assert.False(downloader.bundleReady);
        Assert.False(string.IsNullOrEmpty(downloader.failureReason));
    }

    [Fact]
    public async Task A_certificate_and_a_pin_naming_different_keys_make_the_entry_unusable()
    {
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        using var other = PlainStaticServer.CreateCertificate();
        // Both entries point at the same working server. The first is ruled out only because its
        // certificate and its pin disagree, and it stands first so that list order cannot explain
        // the result.
        Servers(ServerEntries.Entry("mixed", plain.Url, plain.Pin, ServerEntries.Pem(other)), ServerEntries.Entry("good", plain.Url, plain.Pin));
        var downloader = Select();
        Assert.Equal("good", downloader.chosenServer!.Ip);
    }

    [Fact]
    public async Task A_silent_server_loses_the_selection_and_a_download_from_it_fails_instead_of_waiting()
    {
        _content.AddBundle("story_e", "text");
        using var silent = new HangingServer();
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        Servers(ServerEntries.Entry("silent", silent.Url, plain.Pin), ServerEntries.Entry("plain", plain.Url, plain.Pin));
        Assert.Equal("plain", Select().chosenServer!.Ip);

        // Alone in the list, the silent server is still chosen although it never answered, unlike
        // a server with the wrong key, which leaves chosenServer null. The failure therefore shows
        // up in the download and in the remote table, and the rig's 2 second timeouts keep it
        // short.
        Servers(ServerEntries.Entry("silent", silent.Url, plain.Pin));
        var only = Select();
        Assert.Equal("silent", only.chosenServer!.Ip);
        Download(only, "story_e");
        Assert.True(only.bundleFailed);
        Assert.Contains("could not be reached", only.failureReason, StringComparison.Ordinal);

        var table = only.GiftsDistribution();
        Assert.True(_run.StepUntilWithTasks(() => table.IsCompleted, 20000));
        Assert.Empty(only.remoteRows);
        Assert.NotNull(only.remoteTableError);
    }

    [Fact]
    public async Task A_truncated_bundle_is_refused_and_leaves_no_file_behind()
    {
        var bytes = _content.AddBundle("story_f", "whole", padding: 200_000);
        // Overwrites the file without renewing the manifest, which still describes the whole
        // bundle. With 200,000 bytes of padding the cut at half the length falls well inside the
        // data.
        File.WriteAllBytes(_content.BundlePath("story_f"), bytes[..(bytes.Length / 2)]);
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        Servers(ServerEntries.Entry("plain", plain.Url, plain.Pin));
        var downloader = Select();
        Download(downloader, "story_f");
        Assert.True(downloader.bundleFailed);
        Assert.Contains("damaged", downloader.failureReason, StringComparison.Ordinal);
        Assert.Null(AssetBundle.GetLoaded("story_f"));
        // The folder has to be empty, so a partly written temporary file would fail this as well
        // as a finished bundle.
        Assert.Empty(Directory.GetFiles(ContentDownloader.DataPath(downloader.bundleFolder)));
    }

    /// <summary>
    /// Three downloads with one downloader: a first copy, a newer one that replaces it, and a
    /// damaged one that must leave the second copy in place. Bundles are unloaded in between, so
    /// each text read comes from the latest load.
    /// </summary>
    [Fact]
    public async Task A_changed_file_is_downloaded_a_damaged_one_refused_and_the_last_good_copy_kept()
    {
        _content.AddBundle("story_g", "first");
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        Servers(ServerEntries.Entry("plain", plain.Url, plain.Pin));
        var downloader = Select();
        Download(downloader, "story_g");
        Assert.Equal("first", LoadedText("story_g"));
        AssetBundle.UnloadAll(true);

        var second = _content.AddBundle("story_g", "second, longer");
        // The static file middleware builds its Last-Modified and ETag headers from write time and
        // length, so moving the time on makes the change visible there even when both writes fall
        // within one second.
        File.SetLastWriteTimeUtc(_content.BundlePath("story_g"), DateTime.UtcNow.AddHours(1));
        Download(downloader, "story_g");
        Assert.True(downloader.bundleReady, downloader.failureReason);
        Assert.True(downloader.bundleDownloaded);
        Assert.Equal("second, longer", LoadedText("story_g"));
        AssetBundle.UnloadAll(true);

        // The server's file is damaged but its manifest still describes the good one.
        var damaged = (byte[])second.Clone();
        // Flips the bits of one byte and keeps the length, so a size check cannot notice it and
        // the failure has to come from the hash.
        damaged[^10] ^= 0xFF;
        File.WriteAllBytes(_content.BundlePath("story_g"), damaged);
        File.SetLastWriteTimeUtc(_content.BundlePath("story_g"), DateTime.UtcNow.AddHours(2));
        Download(downloader, "story_g");
        Assert.True(downloader.bundleFailed);
        Assert.Contains("SHA-256", downloader.failureReason, StringComparison.Ordinal);
        Assert.Null(AssetBundle.GetLoaded("story_g"));
        // The damaged download must not have touched the copy on disk, which is still the second
        // version.
        Assert.Equal(second, File.ReadAllBytes(LocalPath(downloader, "story_g")));
    }

    [Fact]
    public async Task A_bundle_the_manifest_does_not_list_is_not_downloaded()
    {
        _content.AddBundle("story_h", "unlisted");
        // Renames each bundle entry, while the file stays on disk and can still be served. Only
        // the manifest check can stop the download.
        _content.WriteManifest(e => e with { Name = "other" });
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        Servers(ServerEntries.Entry("plain", plain.Url, plain.Pin));
        var downloader = Select();
        Download(downloader, "story_h");
        Assert.True(downloader.bundleFailed);
        Assert.Contains("manifest", downloader.failureReason, StringComparison.Ordinal);
    }

    /// <summary>
    /// The names cover a step to the parent folder, both kinds of separator, a control character
    /// and the empty name.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("bad\u0001name")]
    [InlineData("")]
    public async Task Unsafe_bundle_names_fail_before_any_request(string name)
    {
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        Servers(ServerEntries.Entry("plain", plain.Url, plain.Pin));
        var downloader = Select();
        var routine = downloader.DownloadBundle(name, 0, 1);
        // The routine is run by hand without stepping the engine, so it has to reach its failure
        // by itself.
        while (routine.MoveNext())
        {
        }

        Assert.True(downloader.bundleFailed);
        Assert.Contains("not a bundle name", downloader.failureReason, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_server_list_is_a_start_up_error_and_plain_http_servers_are_never_used()
    {
        // Writes a list with an empty servers array, which is reported in serverListError and not
        // in selectionError.
        Servers();
        var empty = Select();
        Assert.Contains("names no content server", empty.serverListError, StringComparison.Ordinal);
        Assert.Null(empty.chosenServer);

        Servers(ServerEntries.Entry("http", "http://127.0.0.1:9/", ""));
        var plainHttp = Select();
        // A list that names only a plain HTTP server is a valid list, so the fault is reported by
        // the selection and not as a list error.
        Assert.Null(plainHttp.serverListError);
        Assert.Null(plainHttp.chosenServer);
        Assert.NotNull(plainHttp.selectionError);
    }

    [Fact]
    public async Task Test_mode_takes_bundles_from_the_test_path_and_the_override_picks_its_server_and_tells_the_overlay()
    {
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        // The second entry has different production and test paths, so bundleBaseUrl shows which
        // one was taken. Neither folder exists on the server; the test stops at the selection and
        // downloads nothing.
        Servers(ServerEntries.Entry("first", plain.Url, plain.Pin), new
        {
            Ip = "second",
            Pin = plain.Pin,
            PathToBundles = plain.Url,
            PathToProdAndroid = plain.Url + "prod/",
            PathToTestAndroid = plain.Url + "test/",
        });
        var shown = new List<string>();
        var raised = new List<string>();
        EventHub.SubscribeServerChosen(raised.Add);
        DownloaderHooks.RunDebugMode = () => true;
        // The override is an index into the list counted from zero, so 1 means the second entry,
        // although the first is usable too.
        DownloaderHooks.ServerOverride = () => 1;
        DownloaderHooks.SetTopServerText = shown.Add;
        try
        {
            var downloader = Select();
            Assert.True(downloader.testMode);
            Assert.Equal("second", downloader.chosenServer!.Ip);
            Assert.Equal(plain.Url + "test/", downloader.bundleBaseUrl);
            Assert.Equal(plain.Url, downloader.bundlesPath);
            // The name is announced in two ways, through the overlay hook and through the event,
            // and exactly once in each.
            Assert.Equal(["second"], shown);
            Assert.Equal(["second"], raised);
        }
        finally
        {
            EventHub.UnsubscribeServerChosen(raised.Add);
            DownloaderHooks.RunDebugMode = () => false;
            DownloaderHooks.ServerOverride = () => null;
            DownloaderHooks.SetTopServerText = null;
        }
    }

    [Fact]
    public async Task A_current_local_copy_held_by_another_process_is_read_on_a_later_attempt()
    {
        _content.AddBundle("story_i", "kept");
        await using var plain = await PlainStaticServer.StartAsync(_content.Root);
        Servers(ServerEntries.Entry("plain", plain.Url, plain.Pin));
        var downloader = Select();
        Download(downloader, "story_i");
        AssetBundle.UnloadAll(true);

        var local = LocalPath(downloader, "story_i");
        // FileShare.None makes other attempts to open the file fail, so this stream plays the part
        // of the other process.
        var holder = new FileStream(local, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        // Started directly and not through Download, which would wait for the end while the file
        // has to be released halfway.
        _host.StartRoutine(downloader.DownloadBundle("story_i", 0, 1));
        // Counts the logged read failures so far; waiting for two shows that the downloader tries
        // again after a failed attempt.
        bool Failures(int n) => _run.Messages.Count(m => m.Message.Contains("read attempt", StringComparison.Ordinal)) >= n;
        Assert.True(_run.StepUntilWithTasks(() => Failures(2), 20000), "the held file was read at once");
        await holder.DisposeAsync();
        Assert.True(_run.StepUntilWithTasks(() => downloader.bundleReady || downloader.bundleFailed, 20000));
        Assert.True(downloader.bundleReady, downloader.failureReason);
        // Still false, so the bundle came from the local copy once it was released and was not
        // fetched again.
        Assert.False(downloader.bundleDownloaded);
        Assert.Equal("kept", LoadedText("story_i"));
    }
}
