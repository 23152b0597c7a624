using Core;
using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// The boot screen's status: which step start-up is at (the story catalogue, the player's language, the world clock,
/// sign-in), as a line in the player's language and a bar of steps. It reads the state of the start-up objects each
/// frame rather than being told, so nothing in start-up depends on it.
/// </summary>
internal sealed class BootStatus : Behaviour
{
    /// <summary>The steps in order, each an English phrase of the phrase table.</summary>
    public static readonly string[] Steps = ["Reading the stories", "Choose your language", "Checking the time", "Signing in"];

    public Label? line;
    public Image[] bar = [];
    public LoaderHistoryLibrary? library;
    public WorldTime? clock;
    public SceneObject? languageMenu;

    private int _shownStep = -1;
    private int _shownLanguage;

    /// <summary>The step start-up is at now (an index into <see cref="Steps"/>).</summary>
    public int Step =>
        library is not { libraryReady: true } ? 0
        : languageMenu is { ActiveSelf: true } ? 1
        : clock is { ready: false } ? 2
        : 3;

    protected override void Start() => Translator.EnsureLabelLanguages();

    protected override void Update()
    {
        var step = Step;
        var language = Translator.targetLanguage;
        if (step == _shownStep && language == _shownLanguage)
        {
            return;
        }

        _shownStep = step;
        _shownLanguage = language;
        if (line != null)
        {
            line.Text = Translator.TranslateFrom(2, Steps[step]);
        }

        // Three segments: the stories, then the language or the clock (the language is asked on the first launch only),
        // then sign-in.
        var filled = step switch { 0 => 1, 1 or 2 => 2, _ => 3 };
        for (var i = 0; i < bar.Length; i++)
        {
            bar[i].Color = i < filled ? Palette.Peach : Palette.Cream with { A = 0.22f };
        }
    }
}
