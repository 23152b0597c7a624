using System.Collections;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

/// <summary>Where the start-up sign-in stands; the boot screen's status line follows it.</summary>
public enum SignInState
{
    NotStarted,
    WaitingForLanguage,
    CheckingDependencies,
    WaitingForAccount,
    WaitingForCloud,
    SignedIn,
    Cancelled,
    Failed,
}

public partial class game_Data
{
    // Reasons shown on the authentication-error panel (English rows of the phrase table) and the short log lines.
    // None carries a user id, an account id or a token.
    public const string DependencyFailureReason = "The game's cloud services are not available on this computer.";
    public const string DependencyTaskFailedReason = "The check of the cloud services failed.";
    public const string DependencyTaskCancelledReason = "The check of the cloud services was interrupted.";
    public const string CloudSignInFailedReason = "The cloud did not accept the sign-in.";
    public const string StoreDamagedReason = "The saved game data on this computer is damaged.";
    /// <summary>Format of the dependency-status error log; the cloud start-up check uses it too.</summary>
    public const string DependencyStatusLogFormat = "Cloud dependencies unavailable: {0}";

    private const string AuthStateChangedLog = "Cloud sign-in state changed";
    private const string SignedOutLog = "The cloud user signed out";
    private const string AccountSignInStartLog = "Web-account sign-in started";
    private const string AccountSignInBusyLog = "A web-account sign-in is already running; no second one is started";
    private const string AccountSignInDoneLog = "Web-account sign-in finished";
    private const string AccountSignInFaultLog = "Web-account sign-in failed: ";
    private const string CloudSignInCancelledLog = "Cloud sign-in was cancelled";
    private const string CloudSignInFaultLog = "Cloud sign-in failed: ";
    private const string SignedInLog = "Signed in; loading the account";
    private const string StoreOpenFailedLog = "The cloud store could not be opened: ";
    private const string ActiveSceneChangedLog = "Active scene changed: account reload check";
    private const string ResumeSessionLog = "Boot scene again with the player signed in: no new sign-in";

    /// <summary>Where the sign-in stands.</summary>
    public SignInState signInState;

    /// <summary>Display name of the account signed in this run, for the status line (never its ids).</summary>
    public string? signedInAccountName;

    /// <summary>Set by the boot screen: shows the panel's retry button, whose press hands the sign-in back to
    /// <see cref="RetrySignIn"/>.</summary>
    public Action? authenticationRetryOffered;

    /// <summary>Web-account sign-ins, cloud sign-ins and account loads started in this process.</summary>
    public int webSignInsStarted;
    public int cloudSignInsStarted;
    public int accountLoadsStarted;

    private bool _sessionHandlersSubscribed;
    private bool _webSignInInFlight;
    private CloudAuth? _stateChangedSource;
    private SignedInAccount? _pendingAccount;

    /// <summary>The sign-in from the start of a session: a run that is already signed in (the boot scene built
    /// again) keeps its user and lets the scene-change handler reload the account.</summary>
    partial void BeginSignIn()
    {
        if (signInState == SignInState.SignedIn && cloudUser != null && CloudApp.DatabaseOpen)
        {
            // The start-up cleared the database root; the check that opened it passed earlier in this process.
            Log.Info(ResumeSessionLog);
            databaseRoot = CloudApp.Database.RootReference;
            return;
        }

        StartSignIn();
    }

    /// <summary>Steps of the session start that come before the language test; handlers are added once per process.</summary>
    partial void PrepareSignIn()
    {
        if (!_sessionHandlersSubscribed)
        {
            _sessionHandlersSubscribed = true;
            Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        }

        if (CloudApp.DatabaseOpen)
        {
            CloudApp.Database.SetPersistenceEnabled(false);
        }

        HideCancelPanel();
    }

    partial void RestartSignIn() => StartSignIn();

    private void StartSignIn()
    {
        if (menuSwitchRoutine == null)
        {
            SwitchToMenuSceneRoutine(ref menuSwitchRoutine);
        }

        StartRoutine(InitCloudRoutine());
    }

    /// <summary>The panel's retry: hides it and runs the whole sign-in again. The reasons stay: a failing retry adds
    /// its own below them.</summary>
    public void RetrySignIn()
    {
        authenticationErrorPanel?.SetActive(false);
        ContinueAuth();
    }

    private enum CheckOutcome { Pending, Done, Faulted, Cancelled }

    private CheckOutcome _dependencyOutcome;

    public IEnumerator InitCloudRoutine()
    {
        signInState = SignInState.CheckingDependencies;
        Log.Warning(DependencyFailureReason);
        _dependencyOutcome = CheckOutcome.Pending;
        Task<DependencyStatus> check;
        try
        {
            check = CloudApp.CheckAndFixDependenciesAsync();
        }
        catch (CloudDataDamagedException e)
        {
            // Opening the sign-in found a damaged file: say which, and stop; nothing is started over on top of it.
            ShowDamaged(e);
            yield break;
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }

        var continuation = check.ContinueWithOnMainThread(t =>
        {
            if (t.IsCanceled)
            {
                _dependencyOutcome = CheckOutcome.Cancelled;
            }
            else if (t.IsFaulted)
            {
                _dependencyOutcome = CheckOutcome.Faulted;
            }
            else
            {
                _dependencyOutcome = CheckOutcome.Done;
                OnDependencyCheckDone(t.CompletedResult());
            }
        });
        lastCloudTask = continuation;
        yield return WaitForLastCloudTask();
        while (!continuation.IsCompleted)
        {
            yield return null;
        }

        // A check that did not pass stops here: a sign-in without a database could only fail later, out of sight.
        if (_dependencyOutcome == CheckOutcome.Faulted || continuation.IsFaulted)
        {
            FailSignIn(DependencyTaskFailedReason);
            yield break;
        }

        if (_dependencyOutcome == CheckOutcome.Cancelled)
        {
            FailSignIn(DependencyTaskCancelledReason);
            yield break;
        }

        if (databaseRoot == null)
        {
            signInState = SignInState.Failed;
            authenticationRetryOffered?.Invoke();
            yield break;
        }

        cloudAuth = CloudApp.DefaultAuth;
        if (_stateChangedSource != cloudAuth)
        {
            if (_stateChangedSource != null) _stateChangedSource.StateChanged -= OnAuthStateChanged;
            _stateChangedSource = cloudAuth;
            cloudAuth.StateChanged += OnAuthStateChanged;
        }

        var kept = cloudAuth.CurrentUser;
        if (kept != null && !ReferenceEquals(kept, cloudUser))
        {
            OnAuthStateChanged(cloudAuth, EventArgs.Empty);
        }
        else
        {
            // No user yet, or the same one seen before (a restart from a panel): the web-account sign-in runs again.
            StartAccountSignIn();
        }
    }

    public void OnDependencyCheckDone(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            try
            {
                var database = CloudApp.Database;
                database.SetPersistenceEnabled(false);
                databaseRoot = database.RootReference;
            }
            catch (CloudDataDamagedException e)
            {
                ShowDamaged(e, offerRetry: false);
            }
            catch (Exception e)
            {
                // The store's engine may refuse a file it cannot read with an error of its own.
                Log.Error(StoreOpenFailedLog + e.GetType().Name + ": " + e.Message);
                ShowAuthError(DependencyFailureReason);
            }

            return;
        }

        ShowAuthError(DependencyFailureReason);
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, DependencyStatusLogFormat, status));
    }

    public void OnAuthStateChanged(object? sender, EventArgs args)
    {
        Log.Warning(AuthStateChangedLog);
        var user = cloudAuth?.CurrentUser;
        if (ReferenceEquals(user, cloudUser))
        {
            return;
        }

        var signedIn = user != null;
        if (!signedIn && cloudUser != null)
        {
            Log.Info(SignedOutLog);
        }

        cloudUser = user;

        // The credential sign-in of this chain reports a change too: it must not start a second sign-in.
        if (signedIn && !_webSignInInFlight)
        {
            StartAccountSignIn();
        }

        if (cloudUser != null && AnalyticsManager.HasInstance)
        {
            AnalyticsManager.Instance.SetAnalyticsUserId(cloudUser.UserId);
            AnalyticsManager.Instance.ReportGameDataEvent(LanguageName(currentLang));
        }
    }

    public void StartAccountSignIn()
    {
        if (_webSignInInFlight)
        {
            Log.Info(AccountSignInBusyLog);
            return;
        }

        var client = CloudApp.SignInClient;
        if (client.Configuration == null)
        {
            signInConfig ??= new AccountSignInConfiguration { WebClientId = signInClientId, RequestIdToken = true };
            signInConfig.UseGameSignIn = false;
            signInConfig.RequestEmail = true;
            signInConfig.RequestIdToken = true;
            client.Configuration = signInConfig;
        }

        Log.Error(AccountSignInStartLog);
        _webSignInInFlight = true;
        signInState = SignInState.WaitingForAccount;
        webSignInsStarted++;
        client.SignInAsync().ContinueWithOnMainThread(OnAccountSignInDone);
    }

    public void OnAccountSignInDone(Task<SignedInAccount> result)
    {
        Log.Error(AccountSignInDoneLog);
        if (result.IsFaulted || result.IsCanceled)
        {
            if (result.Exception?.GetBaseException() is { } e)
            {
                Log.Warning(AccountSignInFaultLog + e.Message);
            }

            _webSignInInFlight = false;
            if (result.Exception?.GetBaseException() is CloudDataDamagedException damaged)
            {
                // Signing in again cannot mend a damaged account list: the error panel says what to do.
                ShowDamaged(damaged);
                return;
            }

            signInState = SignInState.Cancelled;
            ShowCancelPanel();
            return;
        }

        _pendingAccount = result.CompletedResult();
        var credential = WebAccountAuthProvider.GetCredential(_pendingAccount.IdToken, null);
        signInState = SignInState.WaitingForCloud;
        cloudSignInsStarted++;
        Task<CloudUser> signIn;
        try
        {
            signIn = CloudApp.SignInWithCredentialAsync(credential);
        }
        catch (Exception e)
        {
            signIn = Task.FromException<CloudUser>(e);
        }

        signIn.ContinueWithOnMainThread(OnCloudSignInDone);
    }

    public void OnCloudSignInDone(Task<CloudUser> result)
    {
        _webSignInInFlight = false;
        if (result.IsCanceled)
        {
            Log.Warning(CloudSignInCancelledLog);
            signInState = SignInState.Cancelled;
            ShowCancelPanel();
            return;
        }

        if (result.IsFaulted)
        {
            Log.Warning(CloudSignInFaultLog + result.Exception?.GetBaseException().Message);
            FailSignIn(CloudSignInFailedReason);
            return;
        }

        cloudUser = result.CompletedResult();
        UID = cloudUser.UserId;
        _isDataComplete = false;
        if (_pendingAccount != null)
        {
            signedInAccountName = _pendingAccount.DisplayName;
            RememberAccount(_pendingAccount);
            _pendingAccount = null;
        }

        signInState = SignInState.SignedIn;
        StartAccountLoad();
    }

    public void OnActiveSceneChanged(Scene? previous, Scene next)
    {
        Log.Info(ActiveSceneChangedLog);
        if (!Preferences.HasKey(LanguagePreferenceKey))
        {
            signInState = SignInState.WaitingForLanguage;
            ShowFirstLanguageMenu();
            return;
        }

        if (next.BuildIndex != 0)
        {
            return;
        }

        loadedStoryCount = 0;
        HideCancelPanel();
        Log.Info(ActiveSceneChangedLog);
        if (menuSwitchRoutine == null)
        {
            SwitchToMenuSceneRoutine(ref menuSwitchRoutine);
        }

        // Only a signed-in player has an account to reload; otherwise the start-up's own sign-in will load it.
        if (signInState == SignInState.SignedIn && cloudUser != null)
        {
            StartAccountLoad();
        }
    }

    private void StartAccountLoad()
    {
        accountLoadsStarted++;
        Log.Info(SignedInLog);
        BuildStoryRecords();
    }

    /// <summary>A damaged file of the data folder: the panel says so in the player's language, then gives the cloud
    /// layer's own message (which file, that nothing was changed, what to do).</summary>
    private void ShowDamaged(CloudDataDamagedException e, bool offerRetry = true)
    {
        Log.Error(StoreOpenFailedLog + e.Message);
        signInState = SignInState.Failed;
        ShowAuthError(StoreDamagedReason);
        ShowAuthError(e.Message);
        if (offerRetry)
        {
            authenticationRetryOffered?.Invoke();
        }
    }

    private void FailSignIn(string reason)
    {
        signInState = SignInState.Failed;
        ShowAuthError(reason);
        authenticationRetryOffered?.Invoke();
    }

    private static void RememberAccount(SignedInAccount account)
    {
        try
        {
            CloudApp.Remembered.Remember(account);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a convenience: the chooser asks again next time.
            Log.Warning("The account could not be remembered: " + e.Message);
        }
    }

    private static void ShowCancelPanel()
    {
        if (UI.AuthCancelPanel.HasInstance) UI.AuthCancelPanel.Instance.ShowPanel();
    }

    private static void HideCancelPanel()
    {
        if (UI.AuthCancelPanel.HasInstance) UI.AuthCancelPanel.Instance.HidePanel();
    }

    private void DropSignInHandlers()
    {
        if (_sessionHandlersSubscribed)
        {
            Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
            _sessionHandlersSubscribed = false;
        }

        if (_stateChangedSource != null)
        {
            _stateChangedSource.StateChanged -= OnAuthStateChanged;
            _stateChangedSource = null;
        }
    }

    /// <summary>
    /// The account load: reads the user's node once into <see cref="DBSnapshot"/>, then creates a new account or loads
    /// the existing one story by story, and sets <see cref="_isDataComplete"/> when the account values are ready.
    /// Not built yet: does nothing, so the run stays on the boot screen with the player signed in.
    /// </summary>
    partial void BuildStoryRecords();

    /// <summary>
    /// The menu switch: waits until every story is loaded and the account values are ready, loads the menu scene on top
    /// of the boot scene, waits for the covers and unloads the boot scene; starts itself into <paramref name="routine"/>
    /// and clears it when it ends. Not built yet: does nothing and leaves <paramref name="routine"/> unset.
    /// </summary>
    partial void SwitchToMenuSceneRoutine(ref Routine? routine);
}
