using System.Collections;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// The heroine's wardrobe catalogue: hairs, dresses, beads and other items with their names in the player's
/// language, prices and whether she may wear them (start counts, ownership in the cloud and, in wardrobe mode, how far
/// the story has come).
/// </summary>
public class Clothes
{
    /// <summary>Marks a free item in the price field.</summary>
    public const string EmptyFieldMarker = "";

    public int StartCountDress;
    public int StartCountHairs;
    public int StartCountBeads;
    public int StartCountOther;
    public CharacterItems[] Hairs = [];
    public CharacterItems[] Dress = [];
    public CharacterItems[] Beads = [];
    public CharacterItems[] Other = [];
    public string[] rowFields = [];
    public string[] tableLines = [];
    public TextAsset? tableAsset;

    /// <summary>The items of a category (none for <see cref="ThingsType.Type"/>, whose lists are the types').</summary>
    public CharacterItems[] Items(ThingsType type) => type switch
    {
        ThingsType.Hairs => Hairs,
        ThingsType.Dress => Dress,
        ThingsType.Beads => Beads,
        ThingsType.Other => Other,
        _ => [],
    };
}

public partial class series_data
{
    /// <summary>Fills the wardrobe catalogue from the story bundle's four tables.</summary>
    public IEnumerator LoadClothes()
    {
        var data = LoadHistoryData();
        var clothes = ClothesObj;
        clothes.StartCountDress = data.DressStartCount;
        clothes.StartCountHairs = data.HairsStartCount;
        clothes.StartCountBeads = data.BeadsStartCount;
        clothes.StartCountOther = data.OtherStartCount;
        var story = game_Data.CurrentHistory;
        foreach (var (table, start, key, set) in new (string, int, string, Action<CharacterItems[]>)[]
        {
            (StoryNames.HairsTable, clothes.StartCountHairs, CloudKeys.HairsCategoryKey, a => clothes.Hairs = a),
            (StoryNames.DressTable, clothes.StartCountDress, CloudKeys.DressCategoryKey, a => clothes.Dress = a),
            (StoryNames.BeadsTable, clothes.StartCountBeads, CloudKeys.BeadsCategoryKey, a => clothes.Beads = a),
            (StoryNames.OtherTable, clothes.StartCountOther, CloudKeys.OtherItemsKey, a => clothes.Other = a),
        })
        {
            clothes.tableAsset = RequireTable(StoryNames.MainTable(story, table), key);
            if (clothes.tableAsset == null)
            {
                yield break;
            }

            set(ReadClothesTable(start, key));
        }

        Log.Warning("Wardrobe catalogue loaded");
        game_Data._isDataComplete = true;
        yield return null;
    }

    /// <summary>The items of the table in <see cref="Clothes.tableAsset"/>, one per readable row.</summary>
    public CharacterItems[] ReadClothesTable(int startCount, string categoryKey)
    {
        var clothes = ClothesObj;
        var tableName = categoryKey + " table";
        var rows = StoryTable.Rows(clothes.tableAsset?.Text);
        clothes.tableLines = rows.Select(r => string.Join(StoryTable.CellSeparator, r.Cells)).ToArray();
        Log.Info($"Wardrobe {categoryKey}: {rows.Count} rows");
        var record = progressRecord!;
        int season = record.currentSeason, episode = record.currentSeries;
        var released = ReleasedEpisodes(record, season);
        var flagged = record.episodeFlag;
        var wardrobeMode = game_Data.NumberStatusBundles == WardrobeMode;
        var other = categoryKey == CloudKeys.OtherItemsKey;
        var owned = game_Data.StoryPath(StoryIndex).Key(CloudKeys.StoryWardrobeKey).Key(categoryKey);
        var nameField = game_Data.currentLang + (other ? 1 : 2);
        var items = new List<CharacterItems>(rows.Count);
        int appearSeason = 1, appearEpisode = 1;
        foreach (var row in rows)
        {
            // The item's place is its number for the outfit commands, so only rows that make an item count.
            var i = items.Count;
            if (!StoryTable.HasCells(tableName, row, Math.Max(2, nameField + 1)))
            {
                continue;
            }

            clothes.rowFields = row.Cells;
            var item = new CharacterItems { Key = row.Cell(1).Trim() };
            if (!other)
            {
                var parts = row.Cell(2).Split('_');
                if (parts.Length == 2
                    && int.TryParse(parts[0].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var s)
                    && int.TryParse(parts[1].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var e))
                {
                    appearSeason = s;
                    appearEpisode = e;
                }
                else
                {
                    Log.Error($"Wardrobe {categoryKey}: line {row.Line} (item {i}, {row.Cell(1)}): appearance \"{StoryTable.Printable(row.Cell(2))}\" is not season_episode; the previous one is kept");
                }
            }

            item.Available = i < startCount;
            if (wardrobeMode && appearSeason <= season)
            {
                var shownInEpisode = flagged || released < episode + 1;
                if (shownInEpisode ? appearEpisode <= episode : appearEpisode < episode)
                {
                    item.Available = true;
                }
            }

            var ownedPath = owned.Name(item.Key, "wardrobe item");
            if (game_Data.SnapshotAt(ownedPath) is { } stored)
            {
                item.Cost = 0;
                if (other)
                {
                    item.Available = game_Data.TryParseInt(stored.GetRawJsonValue(), out var value) && value == 1;
                }
                else
                {
                    item.Available = true;
                    MarkOwned(ownedPath);
                }
            }
            else
            {
                item.Cost = ReadItemCost(tableName, row);
            }

            item.Name = ReadItemName(categoryKey, row);
            items.Add(item);
        }

        return items.ToArray();
    }

    /// <summary>The price of a row: free for the empty marker, else its number; an unreadable price is free, with a warning.</summary>
    public static int ReadItemCost(string tableName, TableRow row)
    {
        var field = row.Cell(0).Trim();
        if (field == Clothes.EmptyFieldMarker)
        {
            return 0;
        }

        return StoryTable.TryNumber(tableName, row, 0, "price", out var price) && price >= 0 ? price : 0;
    }

    /// <summary>The row's name in the player's language.</summary>
    public static string ReadItemName(string categoryKey, TableRow row) =>
        row.Cell(game_Data.currentLang + (categoryKey == CloudKeys.OtherItemsKey ? 1 : 2)).Trim();

    // Owned hairs, dresses and beads are stored as 1 again on every load, started and not waited for.
    private void MarkOwned(CloudPath path)
    {
        if (DbReference == null || string.IsNullOrEmpty(game_Data.UID) || !path.IsValid)
        {
            return;
        }

        var task = DbReference.Child(game_Data.UID).Child(path.Segments).SetValueAsync(1);
        task.ContinueWith(t => Log.Warning($"Owned item {path.LastKey} could not be marked: {t.Exception?.GetBaseException().Message}"), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
