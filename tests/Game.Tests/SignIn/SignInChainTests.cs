/*
 * Follows the sign-in from the boot scene to the loaded account, through success, cancelling,
 * failure, retry and damaged files. Tests boot with a ScriptedAccountPrompt, wait with Until for a
 * state or a panel, and often call Settle before counting, so that an unwanted extra start has
 * time to show. The counters are compared as a triple in the order web sign-ins, cloud sign-ins,
 * account loads, which tells how far the chain got and how often. DependencyChecks counts one
 * check for the cloud start-up and one more for each sign-in.
 */
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.SceneBuilders;
using UI;

namespace Storyloom.Game.Tests.SignIn;

public class SignInChainTests
{
    /// <summary>
    /// The happy path: each stage starts exactly once, and the prompt is asked once.
    /// </summary>
    [Fact]
    public void A_cold_start_signs_in_once_loads_once_and_says_so_on_the_boot_screen()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));

        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in");
        // Signed in is reached before a duplicate start would necessarily show, so the counts wait
        // a little longer.
        boot.Settle();

        Assert.Equal((1, 1, 1), (boot.Game.webSignInsStarted, boot.Game.cloudSignInsStarted, boot.Game.accountLoadsStarted));
        Assert.Equal(1, boot.Prompt!.Calls);
        Assert.Equal(boot.Game.cloudUser!.UserId, game_Data.UID);
        Assert.NotNull(boot.Game.databaseRoot);
        Assert.Equal("Signed in · Ann", boot.Text("Boot Canvas", "Sign-in Status"));
        Assert.False(boot.Shown("Sign-in Cancelled Panel"));
        Assert.False(boot.Shown("Auth Error Panel"));
    }

    /// <summary>
    /// Both starts share one data folder, and the second has a prompt without answers, so it can
    /// only succeed through the remembered account.
    /// </summary>
    [Fact]
    public void A_second_start_signs_in_again_with_the_remembered_account_without_the_chooser()
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-signin-").FullName;
        try
        {
            string uid;
            // The first run is disposed at the end of this block, before the second starts,
            // because the two share static state such as game_Data and CloudApp.
            using (var first = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"), folder: folder))
            {
                first.Until(() => first.Game.signInState == SignInState.SignedIn, "first sign-in");
                uid = game_Data.UID!;
            }

            var sink = new MemoryAnalyticsSink();
            // The sink is installed before the scene loads, since the report under test is sent
            // during boot and would otherwise be missed.
            using var second = SignInBoot.Start(new ScriptedAccountPrompt(), language: 7, folder: folder,
                beforeScene: () => AnalyticsManager.Analytics = new CloudAnalytics(sink, new byte[32]));
            second.Until(() => second.Game.signInState == SignInState.SignedIn, "second sign-in");
            second.Settle();

            // The user kept from the first run is reported at once (as a pseudonym), with the language.
            var report = Assert.Single(sink.Events, e => e.Name == "game_data");
            Assert.Contains("Deutsch", report.Parameters.Single().Value?.ToString(), StringComparison.Ordinal);
            Assert.False(string.IsNullOrEmpty(report.User));
            // The report must carry some user value, but not the raw user id.
            Assert.NotEqual(uid, report.User);
            Assert.Equal(0, second.Prompt!.Calls);
            Assert.Equal(uid, game_Data.UID);
            Assert.Equal((1, 1, 1), (second.Game.webSignInsStarted, second.Game.cloudSignInsStarted, second.Game.accountLoadsStarted));
        }
        finally
        {
            // The second run is declared inside the try block, so it is disposed before this
            // delete.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Language 0 stores no preference, which makes the chain stop at the language menu; pressing
    /// Continue there is what sets it going.
    /// </summary>
    [Fact]
    public void Without_a_stored_language_nothing_signs_in_until_the_language_is_confirmed()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"), language: 0);
        boot.Settle();

        Assert.True(boot.Shown("First Language Menu"));
        Assert.Equal(SignInState.WaitingForLanguage, boot.Game.signInState);
        Assert.Equal(1, boot.DependencyChecks); // the cloud start-up check's only
        Assert.Equal(0, boot.Game.webSignInsStarted);

        boot.Press("First Language Menu", "Continue");
        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in");
        boot.Settle();
        Assert.Equal((1, 1, 1), (boot.Game.webSignInsStarted, boot.Game.cloudSignInsStarted, boot.Game.accountLoadsStarted));
    }

    /// <summary>
    /// The script cancels the first request and creates Ann on the second, so Continue must ask
    /// again from the start.
    /// </summary>
    [Fact]
    public void Cancelling_shows_the_cancel_panel_in_the_players_language_and_continue_runs_the_whole_sign_in_again()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Cancel().Create("Ann"), language: 7);

        boot.Until(() => boot.Shown("Sign-in Cancelled Panel"), "cancel panel");
        Assert.Equal(SignInState.Cancelled, boot.Game.signInState);
        Assert.Equal("Melde dich an, damit dein Fortschritt gespeichert bleibt.", boot.Text("Sign-in Cancelled Panel", "Description"));
        Assert.Equal("Spiel beenden", boot.Text("Exit", "Label"));
        Assert.Equal(0, boot.Game.accountLoadsStarted);
        // Time for an unwanted automatic retry to appear; the count must still be 1 until Continue
        // is pressed.
        boot.Settle();
        Assert.Equal(1, boot.Game.webSignInsStarted);

        boot.Press("Sign-in Cancelled Panel", "Continue");
        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in after continue");
        boot.Settle();

        Assert.False(boot.Shown("Sign-in Cancelled Panel"));
        Assert.Equal(1 + 2, boot.DependencyChecks); // the cloud start-up check's, then one per sign-in
        // Two web sign-ins but one cloud sign-in: the cancelled attempt ended before the cloud was
        // asked.
        Assert.Equal((2, 1, 1), (boot.Game.webSignInsStarted, boot.Game.cloudSignInsStarted, boot.Game.accountLoadsStarted));
    }

    /// <summary>
    /// The headless runner records the quit as a request, so the test process carries on and can
    /// check it.
    /// </summary>
    [Fact]
    public void The_exit_button_of_the_cancel_panel_quits()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Cancel());
        boot.Until(() => boot.Shown("Sign-in Cancelled Panel"), "cancel panel");

        boot.Press("Sign-in Cancelled Panel", "Exit");

        Assert.True(boot.Run.QuitRequested);
    }

    /// <summary>
    /// The first three values break the dependency check in different ways; the last lets it pass
    /// and breaks the cloud sign-in that follows.
    /// </summary>
    public enum Failure { StatusUnavailable, DependencyFaulted, DependencyCancelled, CloudSignInFaulted }

    /// <summary>
    /// The last number shows where the chain stopped: 0 web sign-ins when the dependency check
    /// fails, since it comes first, and 1 when the cloud refuses the credential afterwards.
    /// </summary>
    [Theory]
    [InlineData(Failure.StatusUnavailable, game_Data.DependencyFailureReason, 0)]
    [InlineData(Failure.DependencyFaulted, game_Data.DependencyTaskFailedReason, 0)]
    [InlineData(Failure.DependencyCancelled, game_Data.DependencyTaskCancelledReason, 0)]
    [InlineData(Failure.CloudSignInFaulted, game_Data.CloudSignInFailedReason, 1)]
    public void A_failure_shows_the_error_panel_with_its_reason_and_a_retry_and_goes_no_further(Failure failure, string reason, int webSignIns)
    {
        // The delegates below capture this variable and read it on each call, so clearing it later
        // repairs the same running boot for the retry.
        var blocked = true;
        // Null leaves the default dependency check in place, for the case where only the cloud
        // sign-in fails.
        Func<Task<DependencyStatus>>? check = failure switch
        {
            Failure.StatusUnavailable => () => Task.FromResult(blocked ? DependencyStatus.UnavailableOther : DependencyStatus.Available),
            Failure.DependencyFaulted => () => blocked ? Task.FromException<DependencyStatus>(new IOException("disk")) : Task.FromResult(DependencyStatus.Available),
            Failure.DependencyCancelled => () => blocked ? Task.FromCanceled<DependencyStatus>(new CancellationToken(true)) : Task.FromResult(DependencyStatus.Available),
            _ => null,
        };
        Func<Credential, Task<CloudUser>>? cloud = failure == Failure.CloudSignInFaulted
            ? c => blocked ? Task.FromException<CloudUser>(new CloudAuthException(CloudAuthError.InvalidCredential, "refused")) : CloudApp.DefaultAuth.SignInWithCredentialAsync(c)
            : null;
        // PickFirst serves a retry that asks again after the first attempt has already created
        // Ann.
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann").PickFirst(), dependencyCheck: check, cloudSignIn: cloud);

        boot.Until(() => boot.Shown("Auth Error Panel"), "error panel");
        boot.Settle();

        Assert.Equal("Connection error\n" + reason, boot.Text("Auth Error Panel", "Text"));
        Assert.True(boot.Shown("Retry"));
        // No close into a dead end while the sign-in can be retried.
        Assert.False(SignInBoot.Descendants(boot.Object("Auth Error Panel")).First(o => o.Name == "Button").ActiveInHierarchy);
        Assert.Equal(SignInState.Failed, boot.Game.signInState);
        // Read after Settle, so it also shows that nothing retried before the button was pressed.
        Assert.Equal(webSignIns, boot.Game.webSignInsStarted);
        Assert.Equal(0, boot.Game.accountLoadsStarted);
        if (failure == Failure.StatusUnavailable)
        {
            Assert.Contains(boot.Run.Errors, e => e == "Cloud dependencies unavailable: UnavailableOther");
        }

        // Must come before the press, or the retry would run into the same failure.
        blocked = false;
        boot.Press("Auth Error Panel", "Retry");
        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in after retry");

        Assert.False(boot.Shown("Auth Error Panel"));
        // The start-up check, the failed sign-in and the retry make 3; the retry checks the
        // dependencies again instead of trusting the earlier result.
        Assert.Equal(1 + 2, boot.DependencyChecks);
        Assert.Equal(1, boot.Game.accountLoadsStarted);
    }

    /// <summary>
    /// Covers the database and both JSON files. The error panel must name the file, and no user id
    /// may be set.
    /// </summary>
    [Theory]
    [InlineData("cloud.db")]
    [InlineData("cloud-users.json")]
    [InlineData("accounts.json")]
    public void A_damaged_file_stops_start_up_before_any_sign_in_naming_it_and_is_left_as_it_was(string file)
    {
        var junk = System.Text.Encoding.UTF8.GetBytes("{ this is not what the file should hold");
        if (file == "cloud.db")
        {
            // The database gets 4096 random bytes instead of text; the fixed seed makes them the
            // same on each run.
            junk = new byte[4096];
            new Random(7).NextBytes(junk);
        }

        string? path = null;
        // The folder is only settled inside Start, so the path is worked out in this callback,
        // which runs after the folder is set and before the boot scene opens the files.
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"), beforeScene: () =>
        {
            path = Path.Combine(AppServices.DataFolder, file);
            File.WriteAllBytes(path, junk);
        });

        // The cloud files are opened (and checked) before start-up goes on: it stops there, with the file named.
        boot.Until(() => boot.Shown("Startup Error Panel"), "error panel");
        boot.Settle();

        var text = boot.Text("Startup Error Panel", "Text");
        Assert.Contains(file, text, StringComparison.Ordinal);
        Assert.False(boot.Shown("Sign-in Cancelled Panel"));
        Assert.Equal(0, boot.Game.accountLoadsStarted);
        Assert.Null(game_Data.UID);
        // Byte for byte the same: start-up must neither repair nor replace a file it cannot read,
        // as that would destroy what might still be recovered.
        Assert.Equal(junk, File.ReadAllBytes(path!));
    }

    /// <summary>
    /// Start-up has already accepted the list here, so the damage is met only when the new account
    /// is to be saved. That is a failure and not the player's choice, hence the error panel.
    /// </summary>
    [Fact]
    public void An_account_list_damaged_while_the_chooser_is_open_shows_the_error_panel_not_the_cancel_panel()
    {
        var prompt = new ScriptedAccountPrompt();
        var held = prompt.Delay();
        using var boot = SignInBoot.Start(prompt);
        // The file may be damaged only once the chooser is waiting; any earlier and start-up
        // itself could stop on it.
        boot.Until(() => boot.Game.signInState == SignInState.WaitingForAccount, "chooser asked");

        File.WriteAllText(Path.Combine(boot.Folder, "accounts.json"), "{ damaged");
        // Answering makes the sign-in go on and run into the damaged list.
        held.SetResult(AccountPromptResult.Create("Bea"));
        boot.Until(() => boot.Shown("Auth Error Panel"), "error panel");

        var text = boot.Text("Auth Error Panel", "Text");
        Assert.StartsWith("Connection error\n" + game_Data.StoreDamagedReason + "\n", text, StringComparison.Ordinal);
        Assert.Contains("accounts.json", text, StringComparison.Ordinal);
        Assert.False(boot.Shown("Sign-in Cancelled Panel"));
        // The damaged text must still be there, not overwritten by a list holding only Bea.
        Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(boot.Folder, "accounts.json")));
    }

    /// <summary>
    /// The check fails every time, so the retry fails as well, and its reason goes on a new line
    /// below the first even though both are the same.
    /// </summary>
    [Fact]
    public void A_failed_retry_adds_its_reason_below_the_first_in_the_players_language()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt(), language: 1,
            dependencyCheck: () => Task.FromResult(DependencyStatus.UnavailableMissing));
        boot.Until(() => boot.Shown("Auth Error Panel"), "error panel");

        boot.Press("Auth Error Panel", "Retry");
        // The panel alone could still be the one from the first failure. The third check, after
        // the start-up's and the first sign-in's, shows that the retry has run.
        boot.Until(() => boot.DependencyChecks == 3 && boot.Shown("Auth Error Panel"), "second failure");

        const string reason = "Облачные службы игры недоступны на этом компьютере.";
        Assert.Equal("Ошибка подключения\n" + reason + "\n" + reason, boot.Text("Auth Error Panel", "Text"));
    }

    /// <summary>
    /// Two different causes lead to the cancel panel: a prompt that faults, and a cloud sign-in
    /// that is cancelled. A cloud sign-in that faults goes to the error panel instead.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_faulted_web_sign_in_or_a_cancelled_cloud_sign_in_shows_the_cancel_panel(bool faultThePrompt)
    {
        var prompt = faultThePrompt ? new ScriptedAccountPrompt().Fault() : new ScriptedAccountPrompt().Create("Ann");
        Func<Credential, Task<CloudUser>>? cloud = faultThePrompt ? null : _ => Task.FromCanceled<CloudUser>(new CancellationToken(true));
        using var boot = SignInBoot.Start(prompt, cloudSignIn: cloud);

        boot.Until(() => boot.Shown("Sign-in Cancelled Panel"), "cancel panel");
        boot.Settle();

        Assert.False(boot.Shown("Auth Error Panel"));
        Assert.Equal(0, boot.Game.accountLoadsStarted);
        Assert.Null(game_Data.UID);
    }

    /// <summary>
    /// The delegate signs in at once but returns its result 200 ms later, which gives the change
    /// report time to reach the game first. If the game treated that report as a new user to sign
    /// in, the counts would exceed 1.
    /// </summary>
    [Fact]
    public void The_state_change_of_the_credential_sign_in_starts_no_second_sign_in_even_when_it_comes_first()
    {
        // The cloud's change report is let through before the sign-in's own continuation: the order the chain must survive.
        Func<Credential, Task<CloudUser>> late = c => CloudApp.DefaultAuth.SignInWithCredentialAsync(c)
            .ContinueWith(t => { Thread.Sleep(200); return t.Result; }, TaskScheduler.Default);
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"), cloudSignIn: late);

        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in");
        boot.Settle();

        // Shows that the change report did arrive; without it, the counts below would prove
        // nothing.
        Assert.Contains(boot.Run.Messages, m => m.Message == "Cloud sign-in state changed");
        Assert.Equal((1, 1, 1), (boot.Game.webSignInsStarted, boot.Game.cloudSignInsStarted, boot.Game.accountLoadsStarted));
    }

    [Fact]
    public void A_sign_out_clears_the_user_starts_nothing_and_reports_nothing()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in");
        // The new account's creation reports itself; what is measured is the sign-out.
        boot.UntilMenu();
        // Installed only now, so that the sink holds nothing from the sign-in and an empty list
        // speaks for the sign-out alone.
        var sink = new MemoryAnalyticsSink();
        AnalyticsManager.Analytics = new CloudAnalytics(sink, new byte[32]);

        CloudApp.DefaultAuth.SignOut();
        boot.Until(() => boot.Game.cloudUser == null, "signed out");
        boot.Settle();

        Assert.Contains(boot.Run.Messages, m => m.Message == "The cloud user signed out");
        // Still the one from boot: signing out must not send the player into a new sign-in.
        Assert.Equal(1, boot.Game.webSignInsStarted);
        Assert.Empty(sink.Events);
    }

    /// <summary>
    /// A signed-in player who returns to the boot scene needs the account data again, but not the
    /// prompt or the cloud sign-in.
    /// </summary>
    [Fact]
    public void Reloading_the_boot_scene_reloads_the_account_once_per_activation_without_a_new_sign_in()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in");

        for (var i = 0; i < 2; i++)
        {
            boot.Run.LoadScene(BootSceneBuilder.SceneName, BootSceneBuilder.Build, buildIndex: BootSceneBuilder.BuildIndex);
            boot.Settle();
        }

        // Three loads: one from the first start and one for each of the two reloads.
        Assert.Equal((1, 1, 3), (boot.Game.webSignInsStarted, boot.Game.cloudSignInsStarted, boot.Game.accountLoadsStarted));
        Assert.NotNull(boot.Game.databaseRoot);
        // Each activation counts its stories again and the account load ends.
        boot.Until(() => game_Data._isDataComplete && boot.Game.loadedStoryCount >= boot.Game.storyCountToLoad, "account loaded");

        // A scene other than the boot scene must not trigger a load, so the count stays at 3.
        boot.Run.LoadScene("Other", _ => new SceneObject("Thing"), buildIndex: 5);
        boot.Settle();
        Assert.Equal(3, boot.Game.accountLoadsStarted);
    }

    /// <summary>
    /// Searches the messages of the whole boot, after Settle, so that late log lines are covered
    /// too.
    /// </summary>
    [Fact]
    public void No_id_token_user_id_or_account_id_reaches_the_log()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in");
        boot.Settle();

        var accountId = CloudApp.SignInClient.Accounts.Single().Id;
        // Read after the sign-in, because neither the user id nor the account exists before it.
        var secrets = new[] { game_Data.UID!, accountId, File.ReadAllText(Path.Combine(boot.Folder, "last-account.json")) };
        Assert.DoesNotContain(boot.Run.Messages, m => secrets.Take(2).Any(s => m.Message.Contains(s, StringComparison.Ordinal)) || m.Message.Contains("eyJ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same line is expected twice, once from the cloud start-up check and once from the
    /// sign-in's own check. The prompt needs no answers, since the sign-in stops before asking.
    /// </summary>
    [Fact]
    public void The_cloud_start_up_check_logs_the_status_in_the_start_ups_format()
    {
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt(),
            dependencyCheck: () => Task.FromResult(DependencyStatus.UnavailableUpdating));

        boot.Until(() => boot.Run.Errors.Count(e => e == "Cloud dependencies unavailable: UnavailableUpdating") == 2, "two status logs");
    }
}
