using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// A boot-screen label written in English. The boot screen is up before any language rule has run and while the stored
/// language is read, so instead of translating from the translator's source language (unset, or left by the labels'
/// start-up rule) it always shows its English phrase in the target language, and follows the target when it changes.
/// </summary>
internal sealed class EnglishPhrase : Behaviour
{
    private const int English = 2;

    private Label? _label;
    private string _phrase = string.Empty;
    private int _shownLanguage;

    protected override void Start()
    {
        // The same start-up rule as every other label, so the translator's state is what the rest of the game expects.
        Translator.EnsureLabelLanguages();
        _label = SceneObject.GetComponent<Label>();
        _phrase = _label?.Text ?? string.Empty;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var target = Translator.targetLanguage;
        if (_label == null || target == _shownLanguage)
        {
            return;
        }

        _shownLanguage = target;
        _label.Text = Translator.TranslateFrom(English, _phrase);
    }
}
