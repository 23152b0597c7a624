using System.Collections;
using System.Globalization;
using Data;
using Storyloom.Engine;

namespace Core;

// The stages of the working data: the heroine's look, the characters and their relations, the player's name, the
// quest objects and the choices made. Every read comes from the sign-in snapshot.
public partial class series_data
{
    /// <summary>The current story's data asset from the resources; defaults (with a warning) when it is missing.</summary>
    public static HistoryData LoadHistoryData()
    {
        var path = LoaderHistoryLibrary.StoryResourcePrefix + game_Data.CurrentHistory.ToString(CultureInfo.InvariantCulture) + LoaderHistoryLibrary.HistoryDataSuffix;
        var data = Resources.LoadData<HistoryData>(path);
        if (data == null)
        {
            Log.Warning($"The story's data asset ({path}) is missing; default counts are used");
        }

        return data ?? HistoryData.Empty();
    }

    private int Slot => progressRecord?.currentSlot ?? 1;

    private CloudPath SlotNode => game_Data.SlotPath(StoryIndex, Slot);

    /// <summary>The heroine's look: read back when the story has progress in this slot, else the start look (written).</summary>
    public void RestoreOutfit()
    {
        var record = progressRecord!;
        int story = StoryIndex, slot = Slot;
        if (record.sceneState > 0 || episodeNumber > 1 || seasonNumber > 1)
        {
            var hero = game_Data.CurrentHero;
            CurrentType = game_Data.ReadSlotInt(story, slot, hero, CloudKeys.TypeKey);
            CurrentTypeMakeup = game_Data.ReadSlotInt(story, slot, hero, CloudKeys.MakeupKey);
            CurrentHair = game_Data.ReadSlotInt(story, slot, hero, CloudKeys.HairKey);
            CurrentDress = game_Data.ReadSlotInt(story, slot, hero, CloudKeys.DressKey);
            // Beads default to none, not to the first item, when the slot lacks them.
            CurrentBead = game_Data.ReadInt(game_Data.HeroPath(story, slot, hero).Key(CloudKeys.BeadsKey), -1);
            CurrentEmotion = 0;
            StartRoutine(gameData!.SaveSeriesValueChecked(story, slot, hero, CloudKeys.HairKey, 0));
            StartRoutine(gameData.SaveSeriesValueChecked(story, slot, hero, CloudKeys.DressKey, 0));
            ClampCharacterType();
        }
        else
        {
            CurrentType = CurrentTypeMakeup = CurrentHair = CurrentDress = 0;
            CurrentBead = -1;
            CurrentEmotion = 0;
            game_Data.CurrentHero = 1;
            var g = gameData!;
            StartRoutine(g.SaveSeriesState(story, slot, 1));
            StartRoutine(g.SaveSeriesValue(story, slot, 1, CloudKeys.TypeKey, 0));
            StartRoutine(g.SaveSeriesValue(story, slot, 1, CloudKeys.MakeupKey, 0));
            StartRoutine(g.SaveSeriesValue(story, slot, 1, CloudKeys.HairKey, 0));
            StartRoutine(g.SaveSeriesValue(story, slot, 1, CloudKeys.DressKey, 0));
            StartRoutine(g.SaveSeriesValue(story, slot, 1, CloudKeys.BeadsKey, -1));
            StartRoutine(g.SaveSeriesValueAlt(story, slot, 1, CloudKeys.HairKey, 0));
            StartRoutine(g.SaveSeriesValueAlt(story, slot, 1, CloudKeys.DressKey, 0));
        }

        Log.Warning($"Look restored: type {CurrentType}, makeup {CurrentTypeMakeup}, hair {CurrentHair}, dress {CurrentDress}, beads {CurrentBead}");
        game_Data._isDataComplete = true;
    }

    /// <summary>Keeps the character type within the story's types; an unknown one becomes 0 and is written.</summary>
    public void ClampCharacterType()
    {
        var data = LoadHistoryData();
        if (CurrentType > data.TypesStartCount - 1 || CurrentType < 0)
        {
            CurrentType = 0;
            StartRoutine(gameData!.SaveSeriesValue(StoryIndex, Slot, game_Data.CurrentHero, CloudKeys.TypeKey, 0));
        }
    }

    /// <summary>The characters table, with the heroine's stored relation to every side character.</summary>
    public IEnumerator LoadCharacters()
    {
        var table = RequireTable(StoryNames.MainTable(game_Data.CurrentHistory, StoryNames.CharactersTable), "characters");
        if (table == null)
        {
            yield break;
        }

        var rows = StoryTable.Rows(table.Text);
        CharactersArray = new Characters[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var character = new Characters { Name = string.Join(StoryTable.CellSeparator, row.Cells) };
            CharactersArray[i] = character;
            // Row numbers are the characters' numbers in the scripts, so a short row keeps its place.
            if (i < 2 || !StoryTable.HasCells(StoryNames.CharactersTable, row, 3))
            {
                continue;
            }

            var key = row.Cell(2).Trim();
            var path = SlotNode.Key(CloudKeys.RelationsKey).Name(key, "character").Key(CloudKeys.RelationValueKey);
            if (!game_Data.SnapshotHas(SlotNode.Key(CloudKeys.RelationsKey).Name(key, "character")))
            {
                continue;
            }

            if (game_Data.TryReadInt(path, out var value))
            {
                character.Relations = value;
                Log.Info($"Relation of row {i} ({key}): {value}");
            }
            else
            {
                Log.Error($"Relation of row {i} ({key}) cannot be read; 0 is used");
            }
        }

        yield return null;
        Log.Warning($"Characters loaded: {CharactersArray.Length}");
        game_Data._isDataComplete = true;
    }

    /// <summary>The player's name for the heroine: the hero section, else the older slot place (moved), else the table's default.</summary>
    public IEnumerator LoadPlayerName()
    {
        int story = StoryIndex, slot = Slot, hero = game_Data.CurrentHero;
        var g = gameData!;
        var stored = game_Data.ReadSlotText(story, slot, hero, CloudKeys.PlayerNameKey);
        if (stored != null)
        {
            PlayerName = DecodeName(stored);
        }
        else if (game_Data.ReadSeriesText(story, slot, CloudKeys.PlayerNameKey) is { } older)
        {
            PlayerName = DecodeName(older);
            StartRoutine(MoveOlderName(g, story, slot, hero, PlayerName));
        }
        else
        {
            PlayerName = DefaultPlayerName();
            StartRoutine(g.SaveSeriesText(story, slot, hero, CloudKeys.PlayerNameKey, PlayerName));
        }

        yield return null;
        Log.Info($"Player name: {PlayerName}");
        Log.Warning("Player name loaded");
        game_Data._isDataComplete = true;
    }

    // The older place is cleared only once the name stands in the hero section, so a failed write loses nothing.
    private IEnumerator MoveOlderName(game_Data g, int story, int slot, int hero, string name)
    {
        var write = g.SaveSeriesText(story, slot, hero, CloudKeys.PlayerNameKey, name);
        var before = g.lastCloudTask;
        while (write.MoveNext())
        {
            yield return write.Current;
        }

        if (g.lastCloudTask is { IsCompletedSuccessfully: true } task && !ReferenceEquals(task, before))
        {
            var removal = g.RemoveStoryPart(story, slot, CloudKeys.PlayerNameKey);
            while (removal.MoveNext())
            {
                yield return removal.Current;
            }
        }
        else
        {
            Log.Warning("The player's name stays in its older place: its copy to the hero section did not succeed");
        }
    }

    /// <summary>A stored name is a JSON string; one kept as plain text by an older version is taken as it is.</summary>
    public static string DecodeName(string raw) => game_Data.TryDecodeText(raw, out var text) ? text : raw;

    /// <summary>The first proposal of the heroine's row in the player's language.</summary>
    public string DefaultPlayerName()
    {
        if (CharactersArray.Length < 2)
        {
            Log.Warning("The characters table has no heroine row; the player's name stays empty");
            return "";
        }

        var cell = CharactersArray[1].Field(game_Data.currentLang + 2);
        if (cell.Length == 0)
        {
            Log.Warning($"The heroine's row has no name for language {game_Data.currentLang}");
        }

        return cell.Split(',')[0].Trim();
    }

    /// <summary>The quest-objects table, each object on when the slot stores 1 for it.</summary>
    public void LoadQuestObjects()
    {
        var table = RequireTable(StoryNames.MainTable(game_Data.CurrentHistory, StoryNames.QuestObjectsTable), "quest objects");
        if (table == null)
        {
            return;
        }

        var rows = StoryTable.Rows(table.Text);
        QuestObjectsArray = new QuestObjects[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            var item = new QuestObjects { Name = string.Join(StoryTable.CellSeparator, rows[i].Cells) };
            var path = SlotNode.Key(CloudKeys.QuestObjectsKey).Name(item.Key, "quest object");
            item.IsOn = game_Data.TryReadInt(path, out var value) && value == 1;
            QuestObjectsArray[i] = item;
        }

        Log.Warning($"Quest objects loaded: {QuestObjectsArray.Length}");
        game_Data._isDataComplete = true;
    }

    /// <summary>The choices made in this slot up to the current episode, numbered over the whole story.</summary>
    public void RestoreChoices()
    {
        ChoiceSelected = new List<string>();
        var record = progressRecord!;
        var choices = SlotNode.Key(CloudKeys.EpisodeChoicesKey);
        var n = 0;
        for (var s = 1; s <= seasonNumber; s++)
        {
            var seasonNode = choices.Key(CloudKeys.SeasonPrefix + s.ToString(CultureInfo.InvariantCulture));
            if (!game_Data.SnapshotHas(seasonNode))
            {
                continue;
            }

            var released = ReleasedEpisodes(record, s);
            for (var e = 1; e <= released; e++)
            {
                if (s == seasonNumber && e > episodeNumber)
                {
                    break;
                }

                var episodeNode = choices.Episode(s, e);
                if (!game_Data.SnapshotHas(episodeNode))
                {
                    continue;
                }

                while (game_Data.ReadRaw(episodeNode.Number(n)) is { } raw)
                {
                    ChoiceSelected.Add(game_Data.TryDecodeText(raw, out var text) ? text : raw.Trim('"'));
                    n++;
                }
            }
        }

        foreach (var entry in ChoiceSelected)
        {
            Log.Info("Choice made: " + entry);
        }

        Log.Warning($"Choices restored: {ChoiceSelected.Count}");
        game_Data._isDataComplete = true;
    }
}
