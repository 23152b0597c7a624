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

    /// <summary>
    /// Will create the boot scene's content downloader (server choice and downloads). Does nothing yet: the
    /// content downloads fill it in.
    /// </summary>
    partial void CreateDownloader();

    /// <summary>
    /// Will start the gift announcement, the update check and the event banners, each up to its first wait.
    /// Does nothing yet: the remote notices fill it in.
    /// </summary>
    partial void StartRemoteChecks();

    /// <summary>Will make the downloader's video folder. Does nothing yet: the content downloads fill it in.</summary>
    partial void PrepareVideoFolder();

    /// <summary>
    /// Builds the catalogue; false (with <see cref="catalogueError"/> set) when a required table is missing or a
    /// catalogue line names no story. The names come from this build's lines only.
    /// </summary>
    public bool BuildStoryCatalogue()
    {
        storyNames = string.Empty;
        storyData = new List<HistoryData>();
        catalogueFields = new List<List<string>>();
        storyStatLists = new List<string>();

        var catalogue = Resources.LoadText(CatalogueResource);
        if (catalogue == null)
        {
            return Fail($"The story catalogue ({CatalogueResource}) is missing from the game's resources.");
        }

        if (!TryReadCatalogue(catalogue.Text, out var lines, out var lineError))
        {
            return Fail(lineError);
        }

        var names = new List<string>(lines.Count);
        foreach (var row in lines)
        {
            if (row.Cells.Length < CatalogueFieldCount)
            {
                Log.Warning($"Story catalogue: line {row.Line} has {row.Cells.Length} cells, {CatalogueFieldCount} expected; missing titles show the story's name");
            }

            names.Add(row.Cells[0]);
        }

        storyNames = string.Join(ContentTables.LineSeparator, names);
        var count = names.Count;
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

            var fields = lines[m].Cells.ToList();
            while (fields.Count < CatalogueFieldCount)
            {
                fields.Add(fields.Count > 0 ? fields[0] : string.Empty);
            }

            catalogueFields.Add(fields);
        }

        return true;
    }

    /// <summary>
    /// The catalogue's lines, line m naming story m + 1. Only the empty piece after the final line feed is not a
    /// line: a blank line or one that names no story (nothing before its first cell separator) anywhere else would
    /// move every later story onto another story's number, so it is refused with its line number.
    /// </summary>
    public static bool TryReadCatalogue(string text, out List<TableRow> lines, out string error)
    {
        lines = new List<TableRow>();
        error = string.Empty;
        var pieces = ContentTables.NormaliseLineEnds(text).Split('\n');
        var count = pieces[^1].Length == 0 ? pieces.Length - 1 : pieces.Length;
        if (count == 0)
        {
            error = $"The story catalogue ({CatalogueResource}) names no story.";
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            var cells = pieces[i].Split(ContentTables.CellSeparator);
            if (cells[0].Trim().Length == 0)
            {
                var what = pieces[i].Trim().Length == 0 ? "is blank" : "names no story before its first \"" + ContentTables.CellSeparator + "\"";
                error = $"The story catalogue ({CatalogueResource}), line {i + 1}, {what}. Each line is one story, in order: remove the line or give it a story's name.";
                lines.Clear();
                return false;
            }

            lines.Add(new TableRow(i + 1, cells));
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
