using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

public partial class game_Data
{
    /// <summary>Local-preference key of the chosen language (1 to 13).</summary>
    public const string LanguagePreferenceKey = "Language";

    private const string FirstLanguageMenuLog = "No language stored yet: showing the first-language menu";
    private const string ContinueAuthLog = "Language chosen: start-up goes on";

    /// <summary>Raised when the first-language menu must be shown and none is set on the scene.</summary>
    public static event Action? FirstLanguageMenuRequested;

    /// <summary>
    /// Prepares the start-up state once the library loader has built the catalogue, then asks for a language on the first
    /// launch or goes on with the sign-in.
    /// </summary>
    public void StartGameSession()
    {
        if (!OpenCloud()) return;
        AssetBundle.ClearCache();
        DBSnapshot = null;
        databaseRoot = null;

        var library = LoaderHistoryLibrary.Instance;
        var count = library.storyData.Count;
        storyCountToLoad = count;
        HistorysCount = count;
        CurrentHistory = count;
        signInConfig = new AccountSignInConfiguration { WebClientId = signInClientId, RequestIdToken = true };

        // The game state outlives the boot scene: a start-up pass after a reload must not subscribe a second time.
        EventHub.UnsubscribeLanguageSelected(HandleLanguageSelected);
        EventHub.SubscribeLanguageSelected(HandleLanguageSelected);
        PrepareSignIn();

        var names = library.storyNames.Split(ContentTables.LineSeparator[0]);
        HistoriesDataGame = new StoryProgressRecord[count];
        for (var i = 0; i < count; i++)
        {
            HistoriesDataGame[i] = new StoryProgressRecord { storyName = i < names.Length ? names[i] : string.Empty };
        }

        var stored = Preferences.HasKey(LanguagePreferenceKey) ? Preferences.GetInt(LanguagePreferenceKey, 0) : 0;
        if (stored is < 1 or > Localization.TranslationTable.LanguageCount)
        {
            // No language yet, or a damaged value: ask again rather than run in a language that does not exist.
            signInState = SignInState.WaitingForLanguage;
            ShowFirstLanguageMenu();
            return;
        }

        currentLang = stored;
        Localization.Translator.targetLanguage = stored;
        BeginSignIn();
    }

    public void ShowFirstLanguageMenu()
    {
        Log.Error(FirstLanguageMenuLog);
        if (FirstLangMenu != null)
        {
            FirstLangMenu.SetActive(true);
        }
        else
        {
            FirstLanguageMenuRequested?.Invoke();
        }
    }

    /// <summary>Called once a language has been chosen (and by the sign-in-cancelled panel): goes on with the sign-in.</summary>
    public void ContinueAuth()
    {
        loadedStoryCount = 0;
        Log.Error(ContinueAuthLog);
        RestartSignIn();
    }

    /// <summary>The sign-in chain of a session start: the cloud check, the web-account sign-in and the account load.</summary>
    partial void BeginSignIn();

    /// <summary>The same chain from its start, whatever state it is in (the chooser, the panels).</summary>
    partial void RestartSignIn();

    /// <summary>What the sign-in needs before the language test: its handlers, the database's offline cache switched
    /// off, the sign-in-cancelled panel hidden.</summary>
    partial void PrepareSignIn();
}
