using System.Collections;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The story carousel of the menu: one small cover per story in the grid and one story screen per story, built once
/// the library and the player's data are loaded. <see cref="IsReady"/> tells the start-up and the preselection that
/// every cover exists.
/// </summary>
public class SnapScrolling : Orvek.MonobehSingleton<SnapScrolling>, IStoryCarousel
{
    private const string SelectLog = "Story selected: ";
    private const string PlaceholderCoverLogFormat = "Story {0} has no loaded progress: it gets a placeholder cover";

    // Scene values.
    public SceneObject? smallCoverTemplate;
    public SceneObject? storyScreenTemplate;
    public GridLayoutGroup? gridLayoutGroup;
    public SceneObject? bigCoversObject;
    /// <summary>The carousel's canvas content: hidden (not deactivated, which would stop the build) until ready.</summary>
    public CanvasGroup? canvasContent;
    public Vector2 tabletCoverSize = new(560, 840);
    public float tabletAspect = 0.6f;

    /// <summary>The menu camera; the start-up switches its object off while it swaps scenes.</summary>
    public Camera? CameraMenu { get; set; }

    /// <summary>Story screens; after the build element i belongs to story number i + 1.</summary>
    public readonly List<SceneObject> _bigCoversHistoryList = new();

    /// <summary>Small covers, element i = story number i + 1.</summary>
    public SceneObject?[] smallCovers = [];

    public int storyCount;

    /// <summary>False until every cover and story screen exists.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The preselection's name for <see cref="IsReady"/>.</summary>
    public bool CarouselReady => IsReady;

    /// <summary>The start-up's name for <see cref="IsReady"/>.</summary>
    public bool coversReady => IsReady;

    /// <summary>Index of the story screen shown last, or -1.</summary>
    public int selectedIndex = -1;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        ApplyTabletCoverSize();
        StartRoutine(PrepareCarouselRoutine());
    }

    /// <summary>Wide screens get the tablet cell size; others keep the scene's.</summary>
    public void ApplyTabletCoverSize()
    {
        if (gridLayoutGroup is null) return;
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 0;
        if (aspect >= tabletAspect) gridLayoutGroup.CellSize = tabletCoverSize;
    }

    private IEnumerator PrepareCarouselRoutine()
    {
        ShowContent(false);
        yield return new WaitUntil(() => LoaderHistoryLibrary.HasInstance && LoaderHistoryLibrary.Instance.libraryReady);
        yield return new WaitUntil(() => game_Data._isDataComplete);
        storyCount = game_Data.HistorysCount;
        smallCovers = new SceneObject?[storyCount];
        IsReady = false;
        StartRoutine(BuildCoversRoutine());
    }

    private IEnumerator BuildCoversRoutine()
    {
        for (var i = storyCount - 1; i >= 0; i--)
        {
            var story = i;
            // Wait for the story's progress; once every story load has ended, a story still without a season has
            // failed, and it gets a placeholder cover in its place so the menu is not held for ever.
            yield return new WaitUntil(() => game_Data.RecordAt(story) is not { currentSeason: 0 } || AllLoadsEnded());
            var placeholder = game_Data.RecordAt(story) is not { currentSeason: > 0 };
            if (placeholder)
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, PlaceholderCoverLogFormat, i + 1));
            }

            var cover = World.Instantiate(smallCoverTemplate!, SceneObject);
            cover.SetActive(true);
            smallCovers[i] = cover;
            var coverLibrary = cover.GetComponent<CoverLibrary>()!;
            coverLibrary.placeholder = placeholder;
            coverLibrary.SetupCover(i + 1);

            var screen = World.Instantiate(storyScreenTemplate!, bigCoversObject!);
            screen.SetActive(true);
            screen.GetComponent<LoadHistorySave>()?.ShowStory(i + 1);
            _bigCoversHistoryList.Add(screen);

            yield return null;
            screen.SetActive(false);
            yield return null;
        }

        _bigCoversHistoryList.Reverse();
        ShowContent(true);
        IsReady = true;
    }

    private void ShowContent(bool on)
    {
        if (canvasContent is null) return;
        canvasContent.Interactable = canvasContent.BlocksRaycasts = on;
        if (!on)
        {
            canvasContent.Alpha = 0;
            return;
        }

        // The menu fades in over the boot screen rather than snapping in; it takes taps at once.
        canvasContent.TweenFade(1, 0.3f).SetEase(Ease.OutCubic);
    }

    private static bool AllLoadsEnded() =>
        game_Data.HasInstance && game_Data.Instance.loadedStoryCount >= game_Data.Instance.storyCountToLoad;

    /// <summary>Shows story <paramref name="index"/>'s screen (0-based) and hides the others; checks its save slot
    /// outside debug mode; opens its date library when <paramref name="open"/> is set.</summary>
    public void SelectStory(int index, bool open)
    {
        Log.Info(SelectLog + index);
        foreach (var screen in _bigCoversHistoryList)
        {
            screen.SetActive(false);
        }

        var shown = _bigCoversHistoryList[index];
        shown.SetActive(true);
        selectedIndex = index;
        var storyScreen = shown.GetComponent<LoadHistorySave>();
        // The debug flag and the subscription are known by now; a subscriber's slot 3 to 5 must pass the check.
        game_Data.ApplySlotCount();
        if (!Debugers.Debuger.debugMode) storyScreen?.CheckSlotAvailable(index);
        if (open) storyScreen?.OpenStoryDateLibrary();
    }

    /// <summary>Hides every story screen (the back button of a story screen).</summary>
    public void CloseStories()
    {
        foreach (var screen in _bigCoversHistoryList)
        {
            screen.SetActive(false);
        }

        selectedIndex = -1;
    }
}
