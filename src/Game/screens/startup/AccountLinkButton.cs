using Core;
using Localization;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Database;

/// <summary>
/// The link button: runs the web-account sign-in (always with the chooser) and links the chosen account to the cloud
/// user already signed in, then shows the success window or the failure window with a status text. Keeps nothing in
/// the game state.
/// </summary>
public sealed class AccountLinkButton : Behaviour
{
    // Status texts (English rows of the phrase table, shown in the player's language).
    public const string SignInFailedText = "Sign-in failed.";
    public const string SignInCancelledText = "Sign-in was cancelled.";
    public const string LinkCancelledText = "Linking was cancelled.";
    public const string LinkFailedText = "The account could not be linked.";
    public const string LinkedLabel = "Account linked";

    private const string LinkFaultLog = "Account link failed: ";

    public SceneObject? _windowTrue;
    public SceneObject? _windowFalse;
    public Label? _accountButtonText;
    public string signInClientId = CloudSettings.ClientId;
    public AccountSignInConfiguration? signInConfig;
    public CloudAuth? cloudAuth;
    public CloudUser? linkedUser;

    protected override void Awake() =>
        signInConfig = new AccountSignInConfiguration { WebClientId = signInClientId, RequestIdToken = true };

    protected override void Start() => cloudAuth = DefaultAuth();

    // A damaged sign-in file is shown by the start-up's panel; here it only means there is nobody to link to.
    private static CloudAuth? DefaultAuth()
    {
        try
        {
            return CloudApp.DefaultAuth;
        }
        catch (CloudDataDamagedException)
        {
            return null;
        }
    }

    /// <summary>The sign-in button.</summary>
    public void StartAccountSignIn()
    {
        cloudAuth ??= DefaultAuth();
        if (cloudAuth?.CurrentUser == null)
        {
            // Nothing to link to before the start-up has signed in.
            ShowFailure(LinkFailedText);
            return;
        }

        var client = CloudApp.SignInClient;
        signInConfig ??= new AccountSignInConfiguration { WebClientId = signInClientId, RequestIdToken = true };
        signInConfig.UseGameSignIn = false;
        signInConfig.RequestEmail = true;
        signInConfig.RequestIdToken = true;
        client.Configuration = signInConfig;
        CloudApp.Remembered.AskNextTime();
        client.SignInAsync().ContinueWithOnMainThread(OnLinkSignInDone);
    }

    public void OnLinkSignInDone(Task<SignedInAccount> result)
    {
        if (result.IsFaulted)
        {
            ShowFailure(SignInFailedText);
            return;
        }

        if (result.IsCanceled)
        {
            ShowFailure(SignInCancelledText);
            return;
        }

        var credential = WebAccountAuthProvider.GetCredential(result.CompletedResult().IdToken, null);
        if (cloudAuth?.CurrentUser == null)
        {
            ShowFailure(LinkFailedText);
            return;
        }

        cloudAuth.LinkWithCredentialAsync(credential).ContinueWithOnMainThread(OnLinkDone);
    }

    public void OnLinkDone(Task<CloudUser> result)
    {
        if (result.IsCanceled)
        {
            ShowFailure(LinkCancelledText);
            return;
        }

        if (result.IsFaulted)
        {
            Log.Warning(LinkFaultLog + result.Exception?.GetBaseException().Message);
            ShowFailure(LinkFailedText);
            return;
        }

        linkedUser = result.CompletedResult();
        if (_accountButtonText != null)
        {
            _accountButtonText.Text = Translator.TranslateFrom(2, LinkedLabel);
        }

        _windowTrue?.SetActive(true);
    }

    private void ShowFailure(string text)
    {
        if (_windowFalse == null)
        {
            return;
        }

        _windowFalse.SetActive(true);
        _windowFalse.GetComponent<UI.AuthWindowControl>()?.SetErrorText(Translator.TranslateFrom(2, text));
    }
}
