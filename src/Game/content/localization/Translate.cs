/*
 * Keeps one label in the current language by passing the label's own text back through Translator,
 * so at each refresh that text must be in Translator.sourceLanguage or it stays as it is.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Localization;

/// <summary>Re-translates its label when it starts and whenever the texts are refreshed (a language change).</summary>
public class Translate : Behaviour
{
    private Label? _label;

    protected override void Start() => InitTranslation();

    protected override void OnDestroy() => EventHub.UnsubscribeRefreshTexts(RefreshTranslation);

    public void InitTranslation()
    {
        // Must precede the first lookup: TranslateText has its own fallback, which picks language
        // 1 where this picks 2 for a system such as "de".
        Translator.EnsureLabelLanguages();
        EventHub.SubscribeRefreshTexts(RefreshTranslation);
        RefreshTranslation();
    }

    public void RefreshTranslation()
    {
        _label ??= SceneObject.GetComponent<Label>();
        if (_label != null && _label.IsAlive)
        {
            _label.Text = Translator.TranslateText(_label.Text);
        }
    }
}
