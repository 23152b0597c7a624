using System.Text;
using Data;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// The boot scene's holder of what the game contains: it builds the story catalogue from the resources and each
/// story's data asset, then hands the run to the game state's start-up.
/// </summary>
public partial class LoaderHistoryLibrary : Orvek.MonobehSingleton<LoaderHistoryLibrary>
{
    public const string CatalogueResource = "Data/Catalogue";
    public const string StoryResourcePrefix = "Stories/Story";
    public const string HistoryDataSuffix = "/HistoryData";
    public const string StatListSuffix = "/Stats";

    public const string UpdateWord = "Update";
    public const string MandatoryUpdateWord = "MandatoryUpdate";

    // A catalogue line: the story's name, then its titles; missing cells are filled with the name.
    private const int CatalogueFieldCount = 14;

    public List<HistoryData> storyData = new();
    public string storyNames = string.Empty;
    public List<string> storyStatLists = new();
    public List<List<string>> catalogueFields = new();
    public bool libraryReady;

    /// <summary>Why the catalogue could not be built, or null. Start-up stops with this on screen.</summary>
    public string? catalogueError;

    /// <summary>Raised when the catalogue cannot be built, with a text for the player.</summary>
    public static event Action<string>? StartupFailed;

    protected override void Awake()
    {
        base.Awake();
        CreateDownloader();
        // Drawing the mask also carries held balances over to it.
        new CounterMask().NewCounterMask();
    }

    protected override void Start()
    {
        StartRemoteChecks();
        PrepareVideoFolder();
        // The catalogue is not on the first screen: that screen (saying it reads the stories) is drawn first.
        StartRoutine(BuildAfterFirstFrame());
    }

    private System.Collections.IEnumerator BuildAfterFirstFrame()
    {
        yield return null;
        if (!BuildStoryCatalogue())
        {
            StartupFailed?.Invoke(catalogueError!);
            yield break;
        }

        if (game_Data.HasInstance)
        {
            game_Data.Instance.StartGameSession();
        }

        libraryReady = true;
        GameTime.TargetFrameRate = 60;
    }

    /// <summary>Creates the content downloader of the boot scene (content servers and downloads).</summary>
    partial void CreateDownloader();

    /// <summary>Starts the gift announcement, the update check and the event banners.</summary>
    partial void StartRemoteChecks();

    /// <summary>Makes the downloader's video folder.</summary>
    partial void PrepareVideoFolder();

    /// <summary>Builds the catalogue; false (with <see cref="catalogueError"/> set) when a required table is missing.</summary>
    public bool BuildStoryCatalogue()
    {
        storyData = new List<HistoryData>();
        catalogueFields = new List<List<string>>();
        storyStatLists = new List<string>();

        var catalogue = Resources.LoadText(CatalogueResource);
        if (catalogue == null)
        {
            return Fail($"The story catalogue ({CatalogueResource}) is missing from the game's resources.");
        }

        var names = new StringBuilder(storyNames);
        var kept = new List<string[]>();
        foreach (var row in ContentTables.ReadRows(catalogue.Text))
        {
            var name = row.Cells[0];
            if (name.Trim().Length == 0)
            {
                Log.Warning($"Story catalogue: line {row.Line} names no story and is skipped");
                continue;
            }

            if (row.Cells.Length < CatalogueFieldCount)
            {
                Log.Warning($"Story catalogue: line {row.Line} has {row.Cells.Length} cells, {CatalogueFieldCount} expected; missing titles show the story's name");
            }

            kept.Add(row.Cells);
            names.Append(name).Append(ContentTables.LineSeparator);
        }

        storyNames = names.ToString().Trim('\n');
        var count = storyNames.Length == 0 ? 0 : storyNames.Split('\n').Length;
        for (var m = 0; m < count; m++)
        {
            var n = m + 1;
            var data = Resources.LoadData<HistoryData>(StoryResourcePrefix + n + HistoryDataSuffix);
            if (data == null)
            {
                Log.Error($"Story {n}: its data asset is missing; default values are used");
            }

            storyData.Add(data ?? HistoryData.Empty());

            var stats = Resources.LoadText(StoryResourcePrefix + n + StatListSuffix);
            if (stats == null)
            {
                return Fail($"The stat list of story {n} ({StoryResourcePrefix}{n}{StatListSuffix}) is missing from the game's resources.");
            }

            storyStatLists.Add(ContentTables.NormaliseLineEnds(stats.Text));

            var fields = m < kept.Count ? kept[m].ToList() : new List<string>();
            while (fields.Count < CatalogueFieldCount)
            {
                fields.Add(fields.Count > 0 ? fields[0] : string.Empty);
            }

            catalogueFields.Add(fields);
        }

        return true;
    }

    private bool Fail(string reason)
    {
        catalogueError = reason;
        Log.Error(reason);
        return false;
    }
}
