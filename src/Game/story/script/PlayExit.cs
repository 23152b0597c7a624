using System.Collections;
using Core;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>
/// Leaving the play scene for the menu: waits until no cloud write is pending, lets the story's objects go
/// (the audio manager; the working data registers its teardown in <see cref="Leaving"/>), loads the boot
/// scene, and the menu comes back with the story preselected.
/// </summary>
public static class PlayExit
{
    public const int BootSceneIndex = series_data.BootSceneIndex;

    /// <summary>Teardown steps run just before the boot scene loads (story data, audio, preselection).</summary>
    public static event Action? Leaving;

    public static bool leaving;

    public static IEnumerator LeaveRoutine()
    {
        if (leaving) yield break;
        leaving = true;
        yield return new WaitUntil(() => game_Data._countDBProcessing <= 0);
        leaving = false;
        try
        {
            if (Audio.AudioManager.HasInstance) World.Destroy(Audio.AudioManager.Instance.SceneObject);
            Leaving?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // The working data goes, the boot scene loads and the menu preselects the story.
        series_data.ReturnToMenu();
    }

    static PlayExit() => EngineLoop.OnReset += () => leaving = false;
}
