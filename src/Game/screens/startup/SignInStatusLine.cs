/*
 * Polls the game state on each frame and rewrites the label only when the sign-in state, the
 * language or the account name differs from what was last written. Update compares and stores
 * those three values, and Describe turns the state and name into text.
 */
using Core;
using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>The boot screen's line under the spinner: where the sign-in stands, in the player's language.</summary>
public sealed class SignInStatusLine : Behaviour
{
    public const string SigningIn = "Signing in...";
    public const string SignedIn = "Signed in";
    public const string Cancelled = "Sign-in cancelled";
    public const string Failed = "Sign-in error";

    public Label? label;

    /// <summary>
    /// The -1 lies outside the language numbers, which start at 1, so the first check with a chosen
    /// language counts as a change.
    /// </summary>
    private (SignInState, int, string?) _shown = (SignInState.NotStarted, -1, null);

    protected override void Update()
    {
        if (label == null || !game_Data.HasInstance)
        {
            return;
        }

        var game = game_Data.Instance;
        // The language is part of the comparison because the label holds finished, translated
        // text, which a change of language alone would otherwise leave stale.
        var now = (game.signInState, Translator.targetLanguage, game.signedInAccountName);
        if (now == _shown)
        {
            return;
        }

        _shown = now;
        label.Text = Describe(game.signInState, game.signedInAccountName);
    }

    /// <summary>The line for a state: empty while nothing is under way.</summary>
    public static string Describe(SignInState state, string? name) => state switch
    {
        SignInState.CheckingDependencies or SignInState.WaitingForAccount or SignInState.WaitingForCloud =>
            Translator.TranslateFrom(2, SigningIn),
        SignInState.SignedIn => string.IsNullOrEmpty(name)
            ? Translator.TranslateFrom(2, SignedIn)
            : Translator.TranslateFrom(2, SignedIn) + " · " + name,
        SignInState.Cancelled => Translator.TranslateFrom(2, Cancelled),
        SignInState.Failed => Translator.TranslateFrom(2, Failed),
        _ => string.Empty,
    };
}
