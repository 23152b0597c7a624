using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// The default cloud app of the run: one sign-in, one database and one web-account sign-in client over the player's data
/// folder, opened on first use. The account screen installs itself as <see cref="Chooser"/>; headless runs without one
/// pick the first account. Tests replace the dependency check and the cloud sign-in with their own tasks.
/// </summary>
public static class CloudApp
{
    private static CloudAuth? s_auth;
    private static CloudDatabase? s_database;
    private static AccountSignIn? s_signIn;
    private static RememberedAccountPrompt? s_remembered;
    private static IAccountPrompt? s_chooser;
    private static bool s_logForwarded;

    static CloudApp() => EngineLoop.OnReset += Reset;

    /// <summary>Stands in for the dependency check (tests: a cancelled or faulted task).</summary>
    public static Func<Task<DependencyStatus>>? DependencyCheckOverride { get; set; }

    /// <summary>Stands in for the credential sign-in (tests: a cancelled or faulted task).</summary>
    public static Func<Credential, Task<CloudUser>>? CloudSignInOverride { get; set; }

    /// <summary>The default authentication instance.</summary>
    public static CloudAuth DefaultAuth => s_auth ??= Open();

    /// <summary>The database of the default app. Throws <see cref="InvalidDataException"/> for a damaged store.</summary>
    public static CloudDatabase Database => s_database ??= CloudDatabase.Open(AppServices.DataFolder, MainThread.Post, DefaultAuth);

    /// <summary>Whether the database has been opened in this run.</summary>
    public static bool DatabaseOpen => s_database != null;

    /// <summary>The web-account sign-in client.</summary>
    public static AccountSignIn SignInClient => s_signIn ??= new AccountSignIn(AppServices.DataFolder, Remembered);

    /// <summary>Signs the last account in again without asking; asks <see cref="Chooser"/> otherwise.</summary>
    public static RememberedAccountPrompt Remembered => s_remembered ??= new RememberedAccountPrompt(AppServices.DataFolder, Chooser);

    /// <summary>The screen that lets the player pick, create or cancel.</summary>
    public static IAccountPrompt Chooser
    {
        get => s_chooser ??= new AutoAccountPrompt();
        set
        {
            if (ChooserLocked) return;
            s_chooser = value;
            if (s_remembered != null) s_remembered.Chooser = value;
        }
    }

    /// <summary>While set, <see cref="Chooser"/> keeps its prompt: the account screen does not replace it (a launch
    /// straight into a story signs in without asking).</summary>
    public static bool ChooserLocked { get; set; }

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        DependencyCheckOverride?.Invoke() ?? DefaultAuth.CheckAndFixDependenciesAsync();

    public static Task<CloudUser> SignInWithCredentialAsync(Credential credential) =>
        CloudSignInOverride?.Invoke(credential) ?? DefaultAuth.SignInWithCredentialAsync(credential);

    private static CloudAuth Open()
    {
        if (!s_logForwarded)
        {
            s_logForwarded = true;
            CloudLog.Message += Forward;
        }

        return CloudAuth.Open(AppServices.DataFolder, MainThread.Post);
    }

    private static void Forward(CloudLogLevel level, string text)
    {
        switch (level)
        {
            case CloudLogLevel.Error: Log.Error(text); break;
            case CloudLogLevel.Warning: Log.Warning(text); break;
            default: Log.Info(text); break;
        }
    }

    private static void Reset()
    {
        s_database?.Dispose();
        s_database = null;
        s_auth = null;
        s_signIn = null;
        s_remembered = null;
        s_chooser = null;
        ChooserLocked = false;
        DependencyCheckOverride = null;
        CloudSignInOverride = null;
    }
}
