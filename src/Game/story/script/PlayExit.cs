using System.Collections;
using Core;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>
/// Leaving the play scene for the menu: waits (bounded) until no cloud write is pending, lets the story's objects
/// go (the audio manager; the working data registers its teardown in <see cref="Leaving"/>), loads the boot
/// scene, and the menu comes back with the story preselected.
/// </summary>
public static class PlayExit
{
    public const int BootSceneIndex = series_data.BootSceneIndex;

    /// <summary>Real seconds a leave waits for pending writes before it goes on. The writes still complete:
    /// they run on the cloud writer's process-lifetime host.</summary>
    public const float PendingWritesBoundSeconds = 10f;

    /// <summary>The bound in use (tests shorten it).</summary>
    public static float pendingWritesBound = PendingWritesBoundSeconds;

    /// <summary>Teardown steps run just before the boot scene loads (story data, audio, preselection).</summary>
    public static event Action? Leaving;

    public static bool leaving;

    public static IEnumerator LeaveRoutine()
    {
        if (leaving) yield break;
        leaving = true;
        yield return WaitForPendingWrites("leaving the play scene");
        leaving = false;
        Leave(false);
    }

    /// <summary>Waits while counted writes are pending, at most <see cref="pendingWritesBound"/> real seconds;
    /// past it the writes still pending are logged and the caller goes on.</summary>
    public static IEnumerator WaitForPendingWrites(string what)
    {
        float until = GameTime.RealtimeSinceStartup + pendingWritesBound;
        while (game_Data._countDBProcessing > 0)
        {
            if (GameTime.RealtimeSinceStartup >= until)
            {
                Log.Warning($"Still {game_Data._countDBProcessing.ToString(System.Globalization.CultureInfo.InvariantCulture)} cloud write(s) pending after {pendingWritesBound.ToString(System.Globalization.CultureInfo.InvariantCulture)} s {what}; going on, they complete in the background.");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Lets the story's objects go and loads the boot scene; the menu preselects the story
    /// (<paramref name="open"/>: in date mode).</summary>
    public static void Leave(bool open)
    {
        try
        {
            if (Audio.AudioManager.HasInstance) World.Destroy(Audio.AudioManager.Instance.SceneObject);
            Leaving?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        series_data.ReturnToMenu(open);
    }

    static PlayExit() => EngineLoop.OnReset += () =>
    {
        leaving = false;
        pendingWritesBound = PendingWritesBoundSeconds;
    };
}
