using System.Collections;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Commands;

/// <summary>The end of the episode: sounds stop, the screen fades to black and, one second of real time
/// later (also with game time stopped), the end screen opens.</summary>
public sealed class EndCommand : StoryCommand
{
    public SceneObject? endScreen;
    public Image? endBlacEffect;
    private bool _ending;

    public void EndEpisode()
    {
        if (_ending) return;
        _ending = true;
        StartRoutine(End());
    }

    private IEnumerator End()
    {
        AudioManager?.StopLoopSound();
        AudioManager?.StopMusic();
        if (endBlacEffect != null)
        {
            endBlacEffect.SceneObject.SetActive(true);
            endBlacEffect.Color = endBlacEffect.Color with { A = 0 };
            endBlacEffect.TweenFade(1f, 0.8f).SetIgnoreTimeScale();
        }
        yield return new WaitForRealSeconds(1f);
        endScreen?.SetActive(true);
        _ending = false;
    }
}
