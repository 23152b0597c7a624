/*
 * Builds the heroine's character types from one text table per type and works out which variants
 * she may use. LoadTypes is a coroutine that walks the type numbers, turns table rows into items
 * and passes each through ApplyTypeUnlock, which overrides price and availability from the cloud
 * snapshot. The result goes into the shared TypesController, and game_Data._isDataComplete is
 * raised at the end.
 */
using System.Collections;
using Storyloom.Engine;

namespace Core;

/// <summary>The heroine's character types, each a list of its variants (make-ups) in type order.</summary>
public class TypesController
{
    /// <summary>
    /// The outer index is the type number, the inner one the variant's place among the rows kept.
    /// </summary>
    public List<List<CharacterItems>> Types = new();
    public bool IsTypeBlock;
    public TextAsset? typeTableAsset;

    public void LogTypes()
    {
        Log.Info($"Character types: {Types.Count}");
        for (var t = 0; t < Types.Count; t++)
        {
            Log.Info($"Type {t}: {Types[t].Count} variants");
            for (var m = 0; m < Types[t].Count; m++)
            {
                var item = Types[t][m];
                Log.Info($"  {m}: {item.Name}, cost {item.Cost}, available {item.Available}");
            }
        }
    }
}

public partial class series_data
{
    /// <summary>Fills the character types from the story bundle's type tables, one per type.</summary>
    public IEnumerator LoadTypes()
    {
        var data = LoadHistoryData();
        var types = TypesObj;
        types.Types = new List<List<CharacterItems>>();
        var owned = game_Data.StoryPath(StoryIndex).Key(CloudKeys.StoryWardrobeKey).Key(CloudKeys.TypesKey);
        var lang = game_Data.currentLang;
        for (var t = 0; t < data.TypesStartCount; t++)
        {
            var path = StoryNames.TypeTable(game_Data.CurrentHistory, t);
            types.typeTableAsset = BundleAt(0)?.LoadAsset<TextAsset>(path);
            // A missing bundle ends up here as well. Stopping, not skipping, keeps each list's
            // index equal to its table's number: without table 1, only type 0 is loaded, even if
            // table 2 exists.
            if (types.typeTableAsset == null)
            {
                Log.Error($"Type table {t} ({path}) is missing; the types end before it");
                break;
            }

            var tableName = $"type table {t}";
            var list = new List<CharacterItems>();
            var rows = StoryTable.Rows(types.typeTableAsset.Text);
            for (var m = 0; m < rows.Count; m++)
            {
                var row = rows[m];
                if (lang >= row.Cells.Length)
                {
                    Log.Error($"{tableName}: line {row.Line} (variant {m}) has no name in language {lang}; it is skipped");
                    continue;
                }

                var item = new CharacterItems { Name = row.Cells[lang].Trim(), Key = row.Cell(2).Trim() };
                // The first row is free and available whatever its price cell says. Later rows
                // stay unavailable unless owned, and a negative or unreadable price leaves the
                // cost at 0.
                if (m == 0)
                {
                    item.Cost = 0;
                    item.Available = true;
                }
                else if (StoryTable.TryNumber(tableName, row, 0, "price", out var price) && price >= 0)
                {
                    item.Cost = price;
                }

                // Runs after the price is set, so ownership wins: a variant priced 30 ends with
                // cost 0 and available.
                ApplyTypeUnlock(owned, row.Cells, item);
                list.Add(item);
            }

            types.Types.Add(list);
        }

        Log.Warning($"Character types loaded: {types.Types.Count}");
        types.IsTypeBlock = data.IsTypeBlock;
        yield return null;
        // Raised one step after the lists are filled, and also when a missing table cut them
        // short.
        game_Data._isDataComplete = true;
    }

    /// <summary>A variant the cloud records as bought is free and available.</summary>
    public static void ApplyTypeUnlock(CloudPath ownedTypes, string[] fields, CharacterItems item)
    {
        var key = fields.Length > 2 ? fields[2].Trim() : "";
        // An empty key returns before any cloud path is built from it.
        if (key.Length == 0 || !game_Data.SnapshotHas(ownedTypes.Name(key, "type variant")))
        {
            return;
        }

        Log.Warning($"Type variant {key} is owned");
        item.Cost = 0;
        item.Available = true;
        Log.Info(item.ToString());
    }
}
