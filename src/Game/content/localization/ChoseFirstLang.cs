using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Localization;

/// <summary>
/// The language menu of the first launch: preselects the system language, stores it at once, follows the toggles and,
/// on confirm, goes on with start-up in the chosen language. Its own texts are written in English (language 2).
/// </summary>
public class ChoseFirstLang : Behaviour
{
    /// <summary>Thirteen toggles in the order of <see cref="UI.Languages"/>.</summary>
    public List<Toggle> langToggles = new();

    public Label? textTitleLang;

    public int chosenLanguage = 2;

    /// <summary>How the menu is hidden on confirm (the boot screen fades it out); without one it is switched off at once.</summary>
    public Action<SceneObject>? hideMenu;

    protected override void Awake()
    {
        var system = AppServices.SystemLanguage;
        chosenLanguage = Translator.PreselectedLanguage(system);
        Log.Info($"System language: {system}");
        if (chosenLanguage - 1 < langToggles.Count)
        {
            langToggles[chosenLanguage - 1].SetIsOnWithoutNotify(true);
        }

        Translator.targetLanguage = chosenLanguage;
        Translator.sourceLanguage = 2;
        foreach (var toggle in langToggles)
        {
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    SelectLang();
                }
            });
        }
    }

    protected override void Start()
    {
        SelectLang();
        // The preselection is stored before the player confirms.
        Preferences.SetInt(game_Data.LanguagePreferenceKey, chosenLanguage);
    }

    public void SelectLang()
    {
        var index = langToggles.FindIndex(t => t.IsOn);
        if (index < 0)
        {
            return;
        }

        chosenLanguage = index + 1;
        Translator.sourceLanguage = Translator.targetLanguage;
        Translator.targetLanguage = chosenLanguage;
        EventHub.RaiseRefreshTexts();
    }

    public void Choose(SceneObject? hide)
    {
        game_Data.currentLang = chosenLanguage;
        Preferences.SetInt(game_Data.LanguagePreferenceKey, chosenLanguage);
        var menu = Transform.Parent?.Parent?.Parent?.SceneObject;
        if (menu != null)
        {
            if (hideMenu != null)
            {
                hideMenu(menu);
            }
            else
            {
                menu.SetActive(false);
            }
        }
        EventHub.RaiseLanguageSelected(game_Data.currentLang);
        hide?.SetActive(false);
        if (game_Data.HasInstance)
        {
            game_Data.Instance.ContinueAuth();
        }
    }
}
