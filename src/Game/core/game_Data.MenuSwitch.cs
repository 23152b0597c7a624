using System.Collections;
using Storyloom.Engine;

namespace Core;

// The switch from the boot scene to the menu once the account is loaded.
public partial class game_Data
{
    /// <summary>Build index of the menu scene.</summary>
    public const int MenuSceneBuildIndex = 1;

    private const string MenuWaitStoriesLog = "Menu switch: waiting for the stories";
    private const string MenuWaitDataLogFormat = "Menu switch: {0}, stories loaded {1}, account ready {2}";
    private const string MenuCoversLog = "Menu switch: menu scene loaded, waiting for the covers";
    private const string MenuUnloadLog = "Menu switch: unloading the boot scene";

    partial void SwitchToMenuSceneRoutine(ref Routine? routine) =>
        routine = StartRoutine(playStart is { } play ? PlayStartRoutine(play) : MenuSwitchRoutine());

    /// <summary>Waits for every story, the account values and the event banners, loads the menu scene on top of the
    /// boot scene, waits for its covers and unloads the boot scene.</summary>
    public IEnumerator MenuSwitchRoutine()
    {
        menuSceneLoaded = false;
        Log.Warning(MenuWaitStoriesLog);
        // At least: a story that ended its load without a season still counts, and the carousel gives it a
        // placeholder cover rather than holding the menu.
        yield return new WaitUntil(() => loadedStoryCount >= storyCountToLoad);
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuWaitDataLogFormat, "account", loadedStoryCount, _isDataComplete));
        yield return new WaitUntil(() => _isDataComplete);
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuWaitDataLogFormat, "event banners", loadedStoryCount, _isDataComplete));
        yield return new WaitUntil(() => LoaderHistoryLibrary.HasInstance && LoaderHistoryLibrary.Instance.eventsReady);

        yield return Scenes.LoadAsync(MenuSceneBuildIndex, LoadMode.Additive);
        menuSceneLoaded = true;
        var camera = UI.SnapScrolling.HasInstance ? UI.SnapScrolling.Instance.CameraMenu : null;
        camera?.SceneObject.SetActive(false);
        Log.Warning(MenuCoversLog);
        yield return new WaitUntil(() => UI.SnapScrolling.HasInstance && UI.SnapScrolling.Instance.coversReady);

        Log.Warning(MenuUnloadLog);
        var boot = Scenes.GetByBuildIndex(0);
        if (boot is { IsLoaded: true })
        {
            yield return Scenes.UnloadAsync(boot);
        }

        camera?.SceneObject.SetActive(true);
        menuSwitchRoutine = null;
    }
}
