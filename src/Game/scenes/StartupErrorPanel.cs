using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>Shows why start-up stopped (a missing catalogue or stat list, damaged cloud data) instead of leaving the
/// player on a spinner.</summary>
internal sealed class StartupErrorPanel : Behaviour
{
    public SceneObject? panel;
    public Label? reason;

    protected override void Awake()
    {
        LoaderHistoryLibrary.StartupFailed += Show;
        game_Data.CloudOpenFailed += Show;
    }

    protected override void OnDestroy()
    {
        LoaderHistoryLibrary.StartupFailed -= Show;
        game_Data.CloudOpenFailed -= Show;
    }

    private void Show(string text)
    {
        if (reason != null)
        {
            reason.Text = text;
        }

        panel?.SetActive(true);
    }
}
