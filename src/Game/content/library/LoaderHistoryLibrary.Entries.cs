using System.Collections;
using Storyloom.Engine;

namespace Core;

// Library entries: a story's dates as covers with per-language titles and descriptions, one bundle per entry.
public partial class LoaderHistoryLibrary
{
    public const string EntryCoverAsset = "cover.jpg";
    public const string EntryTitleAsset = "title.txt";
    public const string EntryTextAsset = "description.txt";
    private const string EntriesPart = "/entries/";

    public List<StoryLibraryEntry> libraryEntries = new();
    public bool entriesReady;

    /// <summary>Makes the downloader of each entry routine; tests may hand in their own.</summary>
    internal static Func<ContentDownloader> entryDownloaderFactory = () => new ContentDownloader();

    static LoaderHistoryLibrary() => EngineLoop.OnReset += () => entryDownloaderFactory = () => new ContentDownloader();

    // Each routine builds its own list and publishes it only if no later one was started, so two routines started
    // together never mix their entries; the later request is the one that counts.
    private int _entriesGeneration;

    /// <summary>Starts building the entries of story <paramref name="story"/> (1-based); <see cref="entriesReady"/> tells when done.</summary>
    public void LoadLibraryEntries(int story, List<string> names)
    {
        StartRoutine(LibraryEntriesRoutine(story, new List<string>(names)));
    }

    private IEnumerator LibraryEntriesRoutine(int story, List<string> names)
    {
        var generation = ++_entriesGeneration;
        libraryEntries = new List<StoryLibraryEntry>();
        entriesReady = false;
        var built = new List<StoryLibraryEntry>();
        var downloader = entryDownloaderFactory();
        foreach (var name in names)
        {
            if (!StoryNames.IsUsableEntryName(name))
            {
                Log.Error($"Library entry \"{StoryTable.Printable(name ?? "")}\" is not a usable entry name; it is left out");
                continue;
            }

            var bundleName = StoryNames.EntryBundle(story, name.ToLowerInvariant());
            Log.Warning("Library entry bundle " + bundleName);
            yield return StartRoutine(LoadEntryBundle(downloader, bundleName));
            var bundle = FindLoadedBundle(bundleName);
            if (bundle == null)
            {
                Log.Error($"Library entry bundle {bundleName} is not loaded; the entry is left out");
                continue;
            }

            built.Add(MakeEntry(story, name, bundle));
        }

        if (generation != _entriesGeneration)
        {
            Log.Info("Library entries of an earlier request are dropped: a later request replaced them");
            yield break;
        }

        libraryEntries = built;
        entriesReady = true;
    }

    private static StoryLibraryEntry MakeEntry(int story, string name, AssetBundle bundle)
    {
        var folder = StoryNames.AssetPrefix + story.ToString(System.Globalization.CultureInfo.InvariantCulture) + EntriesPart + name.ToLowerInvariant() + "/";
        return new StoryLibraryEntry
        {
            entryName = name,
            cover = bundle.Contains(folder + EntryCoverAsset) ? bundle.LoadAsset<Sprite>(folder + EntryCoverAsset) : null,
            titlesByLanguage = Texts(bundle, folder + EntryTitleAsset),
            textsByLanguage = Texts(bundle, folder + EntryTextAsset),
        };
    }

    private static List<string> Texts(AssetBundle bundle, string path)
    {
        var text = bundle.Contains(path) ? bundle.LoadAsset<TextAsset>(path) : null;
        return text == null
            ? new List<string>()
            : ContentTables.NormaliseLineEnds(text.Text).TrimEnd('\n').Split(ContentTables.CellSeparator).ToList();
    }

    /// <summary>The first entry of that name, or null.</summary>
    public StoryLibraryEntry? FindLibraryEntry(string name) => libraryEntries.FirstOrDefault(e => e.entryName == name);

    /// <summary>The loaded bundle of that name, or null.</summary>
    public static AssetBundle? FindLoadedBundle(string bundleName) =>
        AssetBundle.AllLoaded.FirstOrDefault(b => b.Name == bundleName);

    /// <summary>Chooses a server, checks it and downloads one bundle; ends when it is loaded or has failed.</summary>
    public IEnumerator LoadEntryBundle(ContentDownloader downloader, string bundleName)
    {
        yield return StartRoutine(downloader.SelectServer());
        yield return new WaitUntil(() => downloader.serverChosen);
        yield return StartRoutine(downloader.CheckConnection());
        yield return new WaitUntil(() => downloader.currentRequest is not { IsDone: false });
        yield return StartRoutine(downloader.DownloadBundle(bundleName, 0, 1));
        // A failed download ends too, so the entries are never left waiting.
        yield return new WaitUntil(() => downloader.bundleReady || downloader.bundleFailed);
    }
}
