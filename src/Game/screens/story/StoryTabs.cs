using System.Collections;
using System.Globalization;
using Core;
using Data;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The story screen's two tabs: the current slot's stats (once the slot has progress and the record has its
/// stats) and the heroine's relations with the story's characters, one row per line of the story's character
/// table. It fills itself for the number its story screen shows, the first frame it is active with a new one.
/// </summary>
public sealed partial class StoryTabs : Behaviour
{
    public const string CharacterPicturePrefix = "Stories/Story";
    public const string CharacterPicturePath = "/Characters/";

    // Scene values.
    public SceneObject? parentForStats;
    public SceneObject? parentForRelations;
    /// <summary>The grid of relation rows (a grid layout; sized by its rows).</summary>
    public GridLayoutGroup? contentRelations;
    public Image? imageActivateStats;
    public Image? imageActivateRelations;
    public Label? labelStats;
    public Label? labelRelations;
    public SceneObject? statRowTemplate;
    public SceneObject? relationRowTemplate;
    public Button? buttonDisplayedStats;
    public Button? buttonDisplayedRelations;
    /// <summary>Shown on the stats tab while it has no rows.</summary>
    public SceneObject? textNoStats;

    /// <summary>The story screen whose number this follows; found above this object when not set.</summary>
    public LoadHistorySave? screen;

    public List<RelationEntry> relationEntries = new();
    public List<SceneObject> statRows = new();

    /// <summary>The story (1-based) the tabs were filled for; 0 before the first fill.</summary>
    public int shownStory;

    private bool _statsPending;
    private Routine? _statsRoutine;

    protected override void OnEnable()
    {
        WireButtons();
        // A routine ends with its object's deactivation: a screen hidden before the stats arrived waits again.
        if (_statsPending && shownStory > 0) _statsRoutine = StartRoutine(BuildStatRowsRoutine(shownStory));
    }

    protected override void OnDisable()
    {
        buttonDisplayedStats?.OnClick.RemoveListener(ShowStats);
        buttonDisplayedRelations?.OnClick.RemoveListener(ShowRelations);
        _statsRoutine = null;
    }

    /// <summary>Attaches the tab buttons once (again after the builder sets them on an enabled sheet).</summary>
    public void WireButtons()
    {
        buttonDisplayedStats?.OnClick.RemoveListener(ShowStats);
        buttonDisplayedRelations?.OnClick.RemoveListener(ShowRelations);
        buttonDisplayedStats?.OnClick.AddListener(ShowStats);
        buttonDisplayedRelations?.OnClick.AddListener(ShowRelations);
    }

    protected override void Update()
    {
        screen ??= GetComponentInParent<LoadHistorySave>();
        int number = screen?.storyNumber ?? 0;
        if (number > 0 && number != shownStory) Show(number);
    }

    /// <summary>Fills both tabs for story <paramref name="story"/> (1-based) and shows the stats tab.</summary>
    public void Show(int story)
    {
        shownStory = story;
        ClearStatRows();
        var record = game_Data.RecordAt(story - 1);
        StopRoutine(_statsRoutine);
        _statsPending = record is { } r && (r.sceneState > 0 || r.currentSeries > 1 || r.currentSeason > 1);
        _statsRoutine = _statsPending ? StartRoutine(BuildStatRowsRoutine(story)) : null;
        BuildRelationRows(story - 1);
        FillRelationRows();
        ShowStatsTab(true);
    }

    public void ShowStats() => ShowStatsTab(true);

    public void ShowRelations() => ShowStatsTab(false);

    /// <summary>Shows exactly one of the two bodies and highlights its tab.</summary>
    public void ShowStatsTab(bool stats)
    {
        if (imageActivateStats != null) imageActivateStats.Enabled = stats;
        if (imageActivateRelations != null) imageActivateRelations.Enabled = !stats;
        if (labelStats != null) labelStats.Color = stats ? s_activeTabText : s_idleTabText;
        if (labelRelations != null) labelRelations.Color = stats ? s_idleTabText : s_activeTabText;
        parentForStats?.SetActive(stats);
        parentForRelations?.SetActive(!stats);
    }

    /// <summary>Waits frame by frame for the record's stats, then adds one row per stat, first to last.</summary>
    public IEnumerator BuildStatRowsRoutine(int story)
    {
        while (game_Data.RecordAt(story - 1)?.stats is null) yield return null;
        var stats = game_Data.RecordAt(story - 1)!.stats!;
        ClearStatRows();
        if (statRowTemplate != null && parentForStats != null)
        {
            for (int i = 0; i < stats.Length; i++)
            {
                var row = World.Instantiate(statRowTemplate, parentForStats);
                row.SetActive(true);
                row.GetComponent<StatObject>()?.ShowStat(i, story);
                statRows.Add(row);
            }
        }

        _statsPending = false;
        textNoStats?.SetActive(statRows.Count == 0);
    }

    /// <summary>One relation row per character line of story <paramref name="storyIndex"/>'s table (0-based).</summary>
    public void BuildRelationRows(int storyIndex) => BuildRelationRows(storyIndex, NameTable(storyIndex));

    /// <summary>One relation row per character line of <paramref name="table"/>: field 0 the relation key, then
    /// the names in language order. Blank lines make no row; the grid is as tall as the rows built.</summary>
    public void BuildRelationRows(int storyIndex, string? table)
    {
        foreach (var entry in relationEntries)
        {
            if (entry.row is { IsDestroyed: false } old) World.Destroy(old);
        }

        relationEntries.Clear();
        var lines = ContentTables.NormaliseLineEnds(table ?? "").Split(ContentTables.LineSeparator);
        for (int n = 0; n < lines.Length; n++)
        {
            if (lines[n].Trim().Length == 0) continue;
            var fields = lines[n].Split(ContentTables.CellSeparator);
            var key = fields[0].Trim();
            var names = fields.Skip(1).Select(f => f.Trim()).ToList();
            // The read builds its path with the checked name step; an unusable key reads as no relation.
            int value = game_Data.ReadStoryInt(storyIndex, key);
            Sprite? picture = null;
            if (PictureName(storyIndex + 1, key, out var problem) is { } name) picture = Resources.LoadSprite(name);
            else Log.Warning($"Story {storyIndex + 1}, character line {n + 1}: the key cannot name a picture ({problem}); the row shows none");

            SceneObject? row = null;
            if (relationRowTemplate != null && contentRelations != null)
            {
                row = World.Instantiate(relationRowTemplate, contentRelations.SceneObject);
                row.SetActive(true);
            }

            relationEntries.Add(new RelationEntry(row, picture, key, value, names));
        }

        if (contentRelations != null)
        {
            float cell = contentRelations.CellSize.Y + contentRelations.Spacing.Y;
            contentRelations.RectTransform.SizeDelta = new System.Numerics.Vector2(0, cell * relationEntries.Count);
        }
    }

    public void FillRelationRows()
    {
        int lang = game_Data.currentLang > 0 ? game_Data.currentLang : 1;
        foreach (var entry in relationEntries)
        {
            entry.row?.GetComponent<UIRelationsNPC>()?.SetRelation(entry.characterSprite, entry.NameIn(lang), entry.relationValue);
        }
    }

    /// <summary>The resource name of a character's picture, or null when the key could change the path: it
    /// must be one clean path segment (no separator, no dots, nothing the database would refuse).</summary>
    public static string? PictureName(int story, string? key, out string? problem)
    {
        problem = CloudPath.Check(key) ?? (key!.Contains('\\', StringComparison.Ordinal) ? "contains '\\'" : null);
        return problem is null
            ? CharacterPicturePrefix + story.ToString(CultureInfo.InvariantCulture) + CharacterPicturePath + key
            : null;
    }

    /// <summary>The character table of story <paramref name="storyIndex"/>: from the library while the boot
    /// scene holds it, else from the story's data asset.</summary>
    public static string? NameTable(int storyIndex)
    {
        if (LoaderHistoryLibrary.HasInstance && LoaderHistoryLibrary.Instance.storyData is { } all && storyIndex >= 0 && storyIndex < all.Count)
            return all[storyIndex].NameNPCData?.Text;
        var path = LoaderHistoryLibrary.StoryResourcePrefix + (storyIndex + 1).ToString(CultureInfo.InvariantCulture) + LoaderHistoryLibrary.HistoryDataSuffix;
        return Resources.LoadData<HistoryData>(path)?.NameNPCData?.Text;
    }

    private void ClearStatRows()
    {
        foreach (var row in statRows)
        {
            if (!row.IsDestroyed) World.Destroy(row);
        }

        statRows.Clear();
        textNoStats?.SetActive(true);
    }
}
