using System.Collections;
using Storyloom.Engine;

namespace Core;

/// <summary>What the story loader asks of the main menu's story carousel.</summary>
public interface IStoryCarousel
{
    /// <summary>The covers are in place; a story can be selected.</summary>
    bool CarouselReady { get; }

    /// <summary>Scrolls to the story at a 0-based index; with <paramref name="open"/> its story screen opens.</summary>
    void SelectStory(int index, bool open);
}

/// <summary>
/// Selects a story in the main menu's carousel once the menu is back: callers ask for it just before they load the
/// boot scene, and the object survives that load.
/// </summary>
public class InfoLoader : Orvek.MonobehSingleton<InfoLoader>
{
    public const int MenuSceneIndex = 1;

    /// <summary>Finds the carousel of the active menu scene; the menu may register its own finder.</summary>
    public static Func<IStoryCarousel?> FindCarousel = () => World.FindByType<IStoryCarousel>();

    static InfoLoader() => EngineLoop.OnReset += () => FindCarousel = () => World.FindByType<IStoryCarousel>();

    private Routine? _pending;

    public void SelectStoryWhenReady(int index, bool open)
    {
        // A later request replaces one still waiting: the menu shows the story asked for last.
        StopRoutine(_pending);
        _pending = StartRoutine(SelectStoryWhenReadyRoutine(index, open));
    }

    private IEnumerator SelectStoryWhenReadyRoutine(int index, bool open)
    {
        yield return null;
        IStoryCarousel? carousel = null;
        while (carousel == null)
        {
            if (Scenes.ActiveScene is { BuildIndex: MenuSceneIndex })
            {
                carousel = FindCarousel();
            }

            if (carousel == null)
            {
                yield return null;
            }
        }

        yield return new WaitUntil(() => carousel.CarouselReady);
        carousel.SelectStory(index, open);
        _pending = null;
    }
}
