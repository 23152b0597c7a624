/*
 * Checks how LoaderHistoryLibrary turns entry names into libraryEntries, and how InfoLoader holds
 * a story selection back until the menu can take it. The library tests call LoadLibraryEntries on
 * a disabled loader in a signed-in run and step until entriesReady is set, with a SamplePackServer
 * open when bundles are fetched. The InfoLoader test needs no sign-in and only moves the headless
 * engine between two registered scenes.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.TestSupport;

namespace Storyloom.Game.Tests.StoryData;

public class LibraryEntriesTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it.
    /// </summary>
    private static (SignedInRun Run, LoaderHistoryLibrary Library) Start()
    {
        var run = SignedInRun.Start("HarbourLights", "MidnightSonata");
        // The loader's own start would build the catalogue and start a session; only its entry routines are used
        // here, and routines run on a disabled behaviour.
        var library = new SceneObject("Library").AddComponent<LoaderHistoryLibrary>();
        library.Enabled = false;
        return (run, library);
    }

    [Fact]
    public void AnEmptyListIsReadyAtOnce()
    {
        var (run, library) = Start();
        using (run)
        {
            library.LoadLibraryEntries(1, []);
            // No step has been run since the call, so an empty list has to be finished inside
            // LoadLibraryEntries itself.
            Assert.True(library.entriesReady);
            Assert.Empty(library.libraryEntries);
        }
    }

    [Fact]
    public void EntriesComeFromTheirBundlesAndAnUnusableNameIsLeftOut()
    {
        // Declared before the run so that it is disposed after it, and content stays served as
        // long as the run may ask for it.
        using var content = new SamplePackServer();
        var (run, library) = Start();
        using (run)
        using (var log = LogCapture.Start())
        {
            library.LoadLibraryEntries(1, ["date1", "../date1", "nosuchdate"]);
            run.StepUntil(() => library.entriesReady);
            // Of three names one is left: ../date1 is refused as a name and nosuchdate has no
            // bundle. Each costs an error in the log, yet neither keeps entriesReady from being
            // set.
            var entry = Assert.Single(library.libraryEntries);
            Assert.Equal("date1", entry.entryName);
            Assert.NotNull(entry.cover);
            Assert.Equal(13, entry.titlesByLanguage.Count);
            Assert.Equal(13, entry.textsByLanguage.Count);
            Assert.Same(entry, library.FindLibraryEntry("date1"));
            Assert.Null(library.FindLibraryEntry("date2"));
            Assert.Contains(log.At(LogLevel.Error), l => l.Contains("../date1", StringComparison.Ordinal));
            Assert.Contains(log.At(LogLevel.Error), l => l.Contains("story1_nosuchdate_entry", StringComparison.Ordinal));

            // The date library's restart finds the entry through the game state's seam.
            run.Game.LoadDateLibraryEntry(0, "date1");
            Assert.Same(entry, run.Game.currentDateEntry);
        }
    }

    [Fact]
    public void TwoRequestsStartedTogetherGiveTheLaterOnesEntriesOnce()
    {
        using var content = new SamplePackServer();
        var (run, library) = Start();
        using (run)
        {
            library.LoadLibraryEntries(1, ["date1"]);
            // Called before any step, while the first request is still open. Repeated names are
            // kept, so the right count is 2; 3 would mean that the first request had added its
            // entry as well.
            library.LoadLibraryEntries(2, ["date1", "date1"]);
            run.StepUntil(() => library.entriesReady);
            // Goes on after entriesReady so that a late result of the first request would still
            // show up in the count.
            run.Step(60);
            Assert.Equal(2, library.libraryEntries.Count);
            Assert.All(library.libraryEntries, e => Assert.Contains("Cocoa", e.titlesByLanguage[1], StringComparison.Ordinal));
        }
    }
}

public class InfoLoaderTests
{
    /// <summary>
    /// The test sets readiness by hand, and the list records each call, so a selection made too
    /// early or twice is seen.
    /// </summary>
    private sealed class Carousel : Behaviour, IStoryCarousel
    {
        public bool ready;
        public readonly List<(int, bool)> selected = new();
        public bool CarouselReady => ready;
        public void SelectStory(int index, bool open) => selected.Add((index, open));
    }

    [Fact]
    public void TheStoryIsSelectedOnceTheMenuIsActiveAndItsCarouselReady()
    {
        using var run = HeadlessRunner.Start();
        Scenes.Register(0, "Boot", _ => new SceneObject("Boot stand-in"));
        Scenes.Register(1, "Menu", _ => new SceneObject("Carousel").AddComponent<Carousel>());
        Scenes.Load(0);
        var info = new SceneObject("Info").AddComponent<InfoLoader>();
        // The waiting request lives on this object, which must therefore survive the change from
        // scene 0 to scene 1.
        World.KeepAcrossLoads(info.SceneObject);
        info.SelectStoryWhenReady(3, true);
        info.SelectStoryWhenReady(1, true); // the later request is the one that counts
        run.Step(5);
        Scenes.Load(1);
        run.Step(5);
        var carousel = World.FindByType<Carousel>()!;
        // The menu scene is active by now, but that alone is not enough while the carousel is not
        // ready.
        Assert.Empty(carousel.selected);
        carousel.ready = true;
        run.Step(2);
        Assert.Equal([(1, true)], carousel.selected);
    }
}
