using Storyloom.Engine;

namespace Core;

public partial class game_Data
{
    private const string AuthErrorLogPrefix = "Authentication error: ";
    private const string AuthErrorSeparator = "\n";

    /// <summary>Sets the text of the panel's label; the screen that builds the panel fills it in.</summary>
    public Action<string>? authenticationErrorText;

    private string _authErrorText = string.Empty;

    /// <summary>
    /// Shows the authentication-error panel with a reason appended to what it already shows. Also used for connection
    /// and time-source failures. Reasons carry no user id or token.
    /// </summary>
    public void ShowAuthError(string reason)
    {
        Log.Error(AuthErrorLogPrefix + reason);
        // A reason that is a phrase of the table is shown in the player's language; any other as it stands.
        var shown = Localization.Translator.TranslateFrom(2, reason);
        _authErrorText = _authErrorText.Length == 0
            ? Localization.Translator.TranslateFrom(1, AuthErrorBaseMessage) + AuthErrorSeparator + shown
            : _authErrorText + AuthErrorSeparator + shown;
        authenticationErrorText?.Invoke(_authErrorText);
        authenticationErrorPanel?.SetActive(true);
    }

    /// <summary>The panel's base message, in the phrase table's language-1 form.</summary>
    public string AuthErrorBaseMessage { get; set; } = "Ошибка подключения";
}
