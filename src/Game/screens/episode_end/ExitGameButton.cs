using System.Collections;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>Leaves the play scene without finishing the episode: nothing of the episode is recorded, but the
/// counted writes in flight are waited for (bounded) with the saving picture and spinner shown.</summary>
public sealed class ExitGameButton : Behaviour
{
    /// <summary>0-based index of the story left by the button.</summary>
    public static int lastExitedStory;

    public SceneObject? savingPicture;
    public SceneObject? loadIndicator;
    public bool exiting;
    private Tween? _spin;

    public void ButtonExitGame()
    {
        if (exiting) return;
        exiting = true;
        Audio.AudioManager.TryPlayUiSound(6);
        StartRoutine(ExitRoutine());
    }

    private IEnumerator ExitRoutine()
    {
        if (savingPicture != null)
        {
            savingPicture.SetActive(true);
            savingPicture.Transform.SetAsLastSibling();
        }
        if (loadIndicator != null)
        {
            loadIndicator.SetActive(true);
            loadIndicator.Transform.SetAsLastSibling();
            _spin = EndScreenContoller.Spin(loadIndicator, 1f);
        }
        yield return PlayExit.WaitForPendingWrites("leaving the play scene");
        _spin?.Kill();
        game_Data.NumberStatusBundles = 0;
        lastExitedStory = game_Data.CurrentHistory - 1;
        PlayExit.Leave(game_Data.HasInstance && game_Data.Instance.dateMode);
    }

    static ExitGameButton() => EngineLoop.OnReset += () => lastExitedStory = 0;
}
