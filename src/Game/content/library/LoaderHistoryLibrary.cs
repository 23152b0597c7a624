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
        if (!BuildStoryCatalogue())
        {
            StartupFailed?.Invoke(catalogueError!);
            return;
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

        var lines = ContentTables.NormaliseLineEnds(catalogue.Text).Split('\n');
        var names = new StringBuilder(storyNames);
        var kept = new List<string>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var semicolon = line.IndexOf(';', StringComparison.Ordinal);
            var name = semicolon < 0 ? line : line[..semicolon];
            if (name.Trim().Length == 0)
            {
                Log.Warning($"Story catalogue: line {i + 1} names no story and is skipped");
                continue;
            }

            var cells = line.Split(ContentTables.CellSeparator);
            if (cells.Length < 14)
            {
                Log.Warning($"Story catalogue: line {i + 1} has {cells.Length} cells, 14 expected; missing titles show the story's name");
            }

            kept.Add(line);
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

            var fields = m < kept.Count ? kept[m].Split(ContentTables.CellSeparator).ToList() : new List<string>();
            while (fields.Count < 14)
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
