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
    static CloudAuth? auth;
    static CloudDatabase? database;
    static AccountSignIn? signIn;
    static RememberedAccountPrompt? remembered;
    static IAccountPrompt? chooser;
    static bool logForwarded;

    static CloudApp() => EngineLoop.OnReset += Reset;

    /// <summary>Stands in for the dependency check (tests: a cancelled or faulted task).</summary>
    public static Func<Task<DependencyStatus>>? DependencyCheckOverride { get; set; }

    /// <summary>Stands in for the credential sign-in (tests: a cancelled or faulted task).</summary>
    public static Func<Credential, Task<CloudUser>>? CloudSignInOverride { get; set; }

    /// <summary>The default authentication instance.</summary>
    public static CloudAuth DefaultAuth => auth ??= Open();

    /// <summary>The database of the default app. Throws <see cref="InvalidDataException"/> for a damaged store.</summary>
    public static CloudDatabase Database => database ??= CloudDatabase.Open(AppServices.DataFolder, MainThread.Post, DefaultAuth);

    /// <summary>Whether the database has been opened in this run.</summary>
    public static bool DatabaseOpen => database != null;

    /// <summary>The web-account sign-in client.</summary>
    public static AccountSignIn SignInClient => signIn ??= new AccountSignIn(AppServices.DataFolder, Remembered);

    /// <summary>Signs the last account in again without asking; asks <see cref="Chooser"/> otherwise.</summary>
    public static RememberedAccountPrompt Remembered => remembered ??= new RememberedAccountPrompt(AppServices.DataFolder, Chooser);

    /// <summary>The screen that lets the player pick, create or cancel.</summary>
    public static IAccountPrompt Chooser
    {
        get => chooser ??= new AutoAccountPrompt();
        set
        {
            chooser = value;
            if (remembered != null) remembered.Chooser = value;
        }
    }

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        DependencyCheckOverride?.Invoke() ?? DefaultAuth.CheckAndFixDependenciesAsync();

    public static Task<CloudUser> SignInWithCredentialAsync(Credential credential) =>
        CloudSignInOverride?.Invoke(credential) ?? DefaultAuth.SignInWithCredentialAsync(credential);

    static CloudAuth Open()
    {
        if (!logForwarded)
        {
            logForwarded = true;
            CloudLog.Message += Forward;
        }

        return CloudAuth.Open(AppServices.DataFolder, MainThread.Post);
    }

    static void Forward(CloudLogLevel level, string text)
    {
        switch (level)
        {
            case CloudLogLevel.Error: Log.Error(text); break;
            case CloudLogLevel.Warning: Log.Warning(text); break;
            default: Log.Info(text); break;
        }
    }

    static void Reset()
    {
        database?.Dispose();
        database = null;
        auth = null;
        signIn = null;
        remembered = null;
        chooser = null;
        DependencyCheckOverride = null;
        CloudSignInOverride = null;
    }
}
