/*
 * Turns the story events of the hub into cloud requests for the open story. Awake subscribes the
 * handlers and takes the working data, the game state and the story path once, so WorkingData must
 * be set before the writer is created. A handler checks what it needs through Ready, Record or
 * HasData, then hands the value to a game_Data routine or calls Start, whose Run drives an
 * iterator that issues requests through Set and Issue. The routines share lastWriteTask, which
 * their waits follow, while each WriteRun keeps its own tasks so that a counted routine ends after
 * its own requests.
 */
using System.Collections;
using System.Globalization;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// Stores in the cloud what the story player, the wardrobe and the end screen report through the event hub while a
/// story is open. Each handler either starts a write routine of the game state or a routine of its own that issues
/// its requests one after another. Every routine runs on the game state object, which lives for the whole process:
/// a write in flight when the story scene goes still finishes and counts itself down, so the end screen neither
/// leaves early nor waits for ever.
/// </summary>
public class StoryCloudWriter : Behaviour
{
    // Table names inside the story bundle; the wardrobe catalogue reads the same ones.
    public const string TableSuffix = ".txt";
    /// <summary>
    /// Also the category under which Revoke asks the working data for an item's key.
    /// </summary>
    public const string OtherItemsTable = "other";
    /// <summary>
    /// Filled with a number through string.Format: 2 gives "type2".
    /// </summary>
    public const string TypeTableFormat = "type{0}";
    public const char TypeFieldSeparator = ';';

    /// <summary>The writer created last.</summary>
    public static StoryCloudWriter? Instance { get; private set; }

    /// <summary>Finds the open story's working data; set by the working data. Null or a null answer: none.</summary>
    public static Func<IStoryWriterData?>? WorkingData;

    /// <summary>
    /// The static constructor runs before the first use of any static member, so the reset hook is
    /// in place before Instance or WorkingData can hold a value. Without the reset, both statics
    /// would keep objects of the previous run.
    /// </summary>
    static StoryCloudWriter() => EngineLoop.OnReset += () =>
    {
        Instance = null;
        WorkingData = null;
    };

    /// <summary>
    /// Asked for once in Awake. While it is null, HasData refuses the saves that need it, and the
    /// stat, flag, position and paid-choice saves still work.
    /// </summary>
    public IStoryWriterData? seriesData;
    /// <summary>The request issued last by any of the writer's own routines; their waits test it.</summary>
    public Task? lastWriteTask;
    /// <summary>The story's node (below the user node), taken on creation.</summary>
    public CloudPath storyPath = CloudPath.Invalid("no story");
    /// <summary>
    /// The record found on creation, from which storyPath is built. The save handlers look the
    /// record up again through Record instead of reading this field.
    /// </summary>
    public StoryProgressRecord? currentRecord;
    /// <summary>
    /// Host of the routines and issuer of the requests. Null when no game state was alive on
    /// creation; Ready, Start and Issue each test for that.
    /// </summary>
    public game_Data? gameData;

    // ---- Life ----------------------------------------------------------------------------------------

    protected override void Awake()
    {
        Instance = this;
        Subscribe();
        seriesData = WorkingData?.Invoke();
        if (seriesData is null) Log.Warning("Story cloud writer: no story working data; wardrobe, relation and choice saves are skipped.");
        // HasInstance is asked first because the singleton's Instance throws when there is no live
        // object; here a missing game state must leave the writer created but idle.
        gameData = game_Data.HasInstance ? game_Data.Instance : null;
        // CurrentHistory counts stories from 1 and the records from 0, so story 3 is the record at
        // index 2.
        currentRecord = game_Data.RecordAt(game_Data.CurrentHistory - 1);
        // With no record the path is an invalid one that carries the reason as its text, so the
        // field is never null.
        storyPath = currentRecord is null
            ? CloudPath.Invalid($"no story at index {game_Data.CurrentHistory - 1}")
            : CloudPath.UserNode.Story(currentRecord.storyName);
    }

    /// <summary>
    /// Stops new reports from reaching this writer. Routines already started are not stopped, since
    /// they run on the game state object.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Each pair here needs its twin in Unsubscribe with the same handler. One left out there would
    /// go on being called after the story scene has gone, and would save a second time beside the
    /// next writer's handler.
    /// </summary>
    private void Subscribe()
    {
        EventHub.SubscribeBackgroundChanged(SaveBackgroundState);
        EventHub.SubscribeOutfitFlagChanged(SaveOutfit);
        EventHub.SubscribeStatChanged(SaveStatChange);
        EventHub.SubscribeRelationChanged(SaveRelations);
        EventHub.SubscribeEpisodeFinished(SaveEpisodeEnd);
        EventHub.SubscribeChoiceTextSaved(SaveChoiceText);
        EventHub.SubscribeRubiesChanged(WriteRubies);
        EventHub.SubscribePearlsChanged(WritePearls);
        EventHub.SubscribePearlsTotalChanged(SavePearlsTotal);
        EventHub.SubscribeDialogPositionChanged(SaveDialogPosition);
        EventHub.SubscribeClothesItemSaved(SaveClothesItem);
        EventHub.SubscribeOutfitSelected(SaveCharacterType);
        EventHub.SubscribeQuestObjectChanged(SaveQuestObject);
        EventHub.SubscribePaidChoiceTaken(SaveChoiceValues);
        EventHub.SubscribeEpisodeRewardStateChanged(SaveEpisodeValue);
        EventHub.SubscribeEpisodeBonusFlag(SaveFlagA);
        EventHub.SubscribeEpisodeCompletedFlag(SaveFlagB);
        EventHub.SubscribeWardrobeOpened(SaveFlagC);
        EventHub.SubscribeStoryJump(SaveFoundItem);
        EventHub.SubscribeClothesListSave(RevokeOtherItems);
        EventHub.SubscribeChoiceRecorded(SaveChoicePair);
    }

    /// <summary>
    /// Mirrors Subscribe pair by pair; a handler added to one list must be added to the other.
    /// </summary>
    private void Unsubscribe()
    {
        EventHub.UnsubscribeBackgroundChanged(SaveBackgroundState);
        EventHub.UnsubscribeOutfitFlagChanged(SaveOutfit);
        EventHub.UnsubscribeStatChanged(SaveStatChange);
        EventHub.UnsubscribeRelationChanged(SaveRelations);
        EventHub.UnsubscribeEpisodeFinished(SaveEpisodeEnd);
        EventHub.UnsubscribeChoiceTextSaved(SaveChoiceText);
        EventHub.UnsubscribeRubiesChanged(WriteRubies);
        EventHub.UnsubscribePearlsChanged(WritePearls);
        EventHub.UnsubscribePearlsTotalChanged(SavePearlsTotal);
        EventHub.UnsubscribeDialogPositionChanged(SaveDialogPosition);
        EventHub.UnsubscribeClothesItemSaved(SaveClothesItem);
        EventHub.UnsubscribeOutfitSelected(SaveCharacterType);
        EventHub.UnsubscribeQuestObjectChanged(SaveQuestObject);
        EventHub.UnsubscribePaidChoiceTaken(SaveChoiceValues);
        EventHub.UnsubscribeEpisodeRewardStateChanged(SaveEpisodeValue);
        EventHub.UnsubscribeEpisodeBonusFlag(SaveFlagA);
        EventHub.UnsubscribeEpisodeCompletedFlag(SaveFlagB);
        EventHub.UnsubscribeWardrobeOpened(SaveFlagC);
        EventHub.UnsubscribeStoryJump(SaveFoundItem);
        EventHub.UnsubscribeClothesListSave(RevokeOtherItems);
        EventHub.UnsubscribeChoiceRecorded(SaveChoicePair);
    }

    // ---- Forwarding handlers -------------------------------------------------------------------------

    public void SaveBackgroundState(int line)
    {
        // Outside a date the line goes to the scene state of the current slot. During a date it
        // goes through SaveStoryIndex instead, so the story's own position is not overwritten by
        // the date's.
        if (!Ready(out var game, out var record)) return;
        if (game.dateMode) game.SaveStoryIndex(line);
        else game.StartRoutine(game.SaveStoryValueAt(Story, record.currentSlot, CloudKeys.SceneStateKey, line));
    }

    public void SaveDialogPosition(int line)
    {
        // Same split as for the background: a date reports its line through SaveStoryCounter, the
        // story stores it as the slot's line position.
        if (!Ready(out var game, out var record)) return;
        if (game.dateMode) game.SaveStoryCounter(line);
        else game.StartRoutine(game.SaveStoryValueAt(Story, record.currentSlot, CloudKeys.LinePositionKey, line));
    }

    /// <summary>Stores the heroine's whole look into the hero section.</summary>
    public void SaveOutfit(bool flag)
    {
        Log.Info($"Saving the heroine's look ({(flag ? "true" : "false")}).");
        if (!Ready(out var game, out var record) || !HasData(out var data)) return;
        // Slot and hero are read once, so the five parts of the look are stored for the same hero
        // in the same slot. The look is saved whichever value the flag has.
        int slot = record.currentSlot, hero = game_Data.CurrentHero;
        game.StartRoutine(game.SaveSeriesValue(Story, slot, hero, CloudKeys.TypeKey, data.CurrentType));
        game.StartRoutine(game.SaveSeriesValue(Story, slot, hero, CloudKeys.MakeupKey, data.CurrentTypeMakeup));
        game.StartRoutine(game.SaveSeriesValue(Story, slot, hero, CloudKeys.HairKey, data.CurrentHair));
        game.StartRoutine(game.SaveSeriesValue(Story, slot, hero, CloudKeys.DressKey, data.CurrentDress));
        game.StartRoutine(game.SaveSeriesValue(Story, slot, hero, CloudKeys.BeadsKey, data.CurrentBead));
    }

    public void SaveFlagC(bool flag)
    {
        if (!Ready(out var game, out var record)) return;
        game.StartRoutine(game.SaveStoryBool(Story, record.currentSlot, CloudKeys.WardrobeFlagKey, flag));
    }

    /// <summary>The story's finished flag, in the current slot.</summary>
    public void SaveFlagB(bool flag)
    {
        if (!Ready(out var game, out var record)) return;
        // The record in memory is changed before the write starts, so screens that read it see the
        // new flag without waiting for the cloud.
        record.lastEpisodeFlag = flag;
        game.StartRoutine(game.SaveStoryBool(Story, record.currentSlot, CloudKeys.FinishedFlagKey, flag));
    }

    /// <summary>The story's completion bonus, shared by all slots.</summary>
    public void SaveFlagA(bool flag)
    {
        if (!Ready(out var game, out var record)) return;
        record.episodeBonusTaken = flag;
        // No slot is passed, unlike for the finished flag; that is what makes the bonus common to
        // all slots.
        game.StartRoutine(game.SaveChoiceFlag(Story, CloudKeys.BonusTakenKey, flag));
    }

    public void WriteRubies()
    {
        // The balance belongs to the account, so no story record is needed. Without a game state
        // the report is dropped without a warning.
        if (gameData is { } game) game.StartRoutine(game.SaveRubiesRoutine());
    }

    public void WritePearls()
    {
        if (gameData is { } game) game.StartRoutine(game.SavePearlsRoutine());
    }

    // ---- Own routines --------------------------------------------------------------------------------

    public void SavePearlsTotal() =>
        Start(counted: false, run => Set(run, CloudPath.UserNode.Key(CloudKeys.PearlsAllKey), game_Data.pearlsAll_count));

    /// <summary>
    /// Counted, like most of the writer's own routines: game_Data holds a count from the first step
    /// until the stat's requests have completed.
    /// </summary>
    public void SaveStatChange(int stat) => Start(counted: true, run => StatChange(run, stat));

    private IEnumerator StatChange(WriteRun run, int stat)
    {
        if (Record() is not { } record) yield break;
        // Covers a story whose stats are not loaded (null array) as well as an index out of range;
        // with 4 stats, 0 to 3 pass.
        if (record.stats is not { } stats || stat < 0 || stat >= stats.Length)
        {
            Log.Warning($"Stat {Dec(stat)} is not one of the story's {Dec(record.stats?.Length ?? 0)} stats; not saved.");
            yield break;
        }
        // StatData is a struct, so this is a copy: the total and the episode change written below
        // belong to the same moment, even if the story changes the stat while the first write is
        // in flight.
        var data = stats[stat];
        var node = Slot(record).Key(CloudKeys.StatsKey).Name(data.Key, "stat key");
        yield return Set(run, node.Key(CloudKeys.StatTotalKey), data.count);
        yield return Set(run, node.Key(CloudKeys.StatEpisodeKey), data.countSeria);
    }

    public void SaveRelations(int character) => Start(counted: true, run => Relations(run, character));

    private IEnumerator Relations(WriteRun run, int character)
    {
        if (Record() is not { } record || !HasData(out var data)) yield break;
        if (character < 0 || character >= data.CharacterCount)
        {
            Log.Warning($"Character {Dec(character)} is not one of the story's {Dec(data.CharacterCount)}; relation not saved.");
            yield break;
        }
        // Field 2 of the character's row is its key in the cloud. A row with fewer than three
        // fields, or a blank third one, has no key and nothing is written.
        if (Field(data.CharacterRow(character), 2, ';') is not { } key)
        {
            Log.Warning($"Character {Dec(character)} has no key in its row; relation not saved.");
            yield break;
        }
        // Read once before the first wait, so the running value and the episode's value below are
        // stored equal.
        int value = data.CharacterRelations(character);
        Log.Info($"Saving the relation of character {Dec(character)} ({key}).");
        var node = Slot(record).Key(CloudKeys.RelationsKey).Name(key, "character key");
        yield return Set(run, node.Key(CloudKeys.RelationValueKey), value);
        yield return Set(run, node.Episode(record.currentSeason, record.currentSeries), value);
        Log.Info($"Relation {key} = {Dec(value)} saved.");
    }

    public void SaveChoiceText(string id) => Start(counted: true, run => ChoiceText(run, id));

    /// <summary>
    /// The newest entry of ChoiceSelected is the one stored, under its position in that list as the
    /// child number. With three entries, n is 2 and the entry goes to child 2 of the episode.
    /// </summary>
    private IEnumerator ChoiceText(WriteRun run, string id)
    {
        if (Record() is not { } record || !HasData(out var data)) yield break;
        var chosen = data.ChoiceSelected;
        int n = chosen.Count - 1;
        if (n < 0)
        {
            Log.Warning($"Remembered choice {id} has no entry yet; not saved.");
            yield break;
        }
        string entry = chosen[n];
        int s = record.currentSeason, e = record.currentSeries;
        var episode = Slot(record).Key(CloudKeys.EpisodeChoicesKey).Episode(s, e);
        // A choice made again replaces what sign-in held for the same id in this episode.
        for (int b = 0; b <= chosen.Count; b++)
        {
            if (game_Data.SnapshotAt(episode.Number(b)) is not { } stored) continue;
            // The snapshot gives raw JSON, in which a text stands in quotes; they are removed so
            // that it can be compared with the plain text built below.
            string raw = (stored.GetRawJsonValue() ?? "").Trim('"');
            // A stored text matches when it is the id, the separator and an option from 1 to 5.
            // For id 12, a stored choice of option 3 matches at k = 3. The full text is compared,
            // so id 1 does not match an entry of id 12.
            for (int k = 1; k <= 5; k++)
            {
                if (raw != id + CloudKeys.ChoiceSeparator + Dec(k)) continue;
                Log.Info($"Replacing remembered choice {Dec(b)} of season {Dec(s)}, episode {Dec(e)}.");
                yield return Set(run, episode.Number(b), entry);
            }
        }
        Log.Info($"Saving remembered choice of season {Dec(s)}, episode {Dec(e)}: {entry}");
        // Written whether or not an older entry was replaced above, so the list position n holds
        // the entry too.
        yield return Set(run, episode.Number(n), entry);
    }

    public void SaveClothesItem(string category, int item, bool flag)
    {
        // A report with the flag set ends here; a false flag is the one that stores the item, with
        // the value 1.
        if (flag)
        {
            Log.Info($"Clothes item {Dec(item)} of {category}: nothing to store.");
            return;
        }
        Start(counted: true, run => ClothesItem(run, category, item));
    }

    private IEnumerator ClothesItem(WriteRun run, string category, int item)
    {
        if (!HasData(out var data)) yield break;
        // The working data's own key: its item numbers skip blank and short rows, the table's lines do not.
        if (Present(data.ClothesItemKey(category, item)) is not { } key)
        {
            Log.Warning($"Clothes item {Dec(item)} of {category} is not in its table; not saved.");
            yield break;
        }
        yield return Set(run, storyPath.Key(CloudKeys.StoryWardrobeKey).Name(category, "wardrobe category").Name(key, "item key"), 1);
        Log.Warning($"Clothes item saved: {category} {Dec(item)} ({key}).");
    }

    public void SaveCharacterType(int type, int variant) => Start(counted: true, run => CharacterType(run, type, variant));

    private IEnumerator CharacterType(WriteRun run, int type, int variant)
    {
        if (!Ready(out var game, out var record) || !HasData(out var data)) yield break;
        // The type is tested before VariantCount is asked for it, so the catalogue is never asked
        // about a type outside its range.
        if (type < 0 || type >= data.TypeCount || variant < 0 || variant >= data.VariantCount(type))
        {
            Log.Warning($"Character type {Dec(type)} variant {Dec(variant)} is not in the catalogue; not saved.");
            yield break;
        }
        Log.Info($"Character type chosen: {data.VariantName(type, variant)}");
        // Made available in memory first, so the wardrobe can offer it at once. It stays so even
        // when the type has no key and the purchase cannot be stored.
        data.SetVariantAvailable(type, variant, true);
        if (Present(data.VariantKey(type, variant)) is { } key)
            yield return Set(run, storyPath.Key(CloudKeys.StoryWardrobeKey).Key(CloudKeys.TypesKey).Name(key, "type key"), 1);
        else
            Log.Warning($"Character type {Dec(type)} variant {Dec(variant)} has no key in its table; the purchase is not stored.");
        // The chosen type and variant become the hero's look, also when the purchase had no key.
        // These routines belong to the game state, so their requests are not in this run's own
        // list.
        game.StartRoutine(game.SaveSeriesValue(Story, record.currentSlot, game_Data.CurrentHero, CloudKeys.TypeKey, type));
        game.StartRoutine(game.SaveSeriesValue(Story, record.currentSlot, game_Data.CurrentHero, CloudKeys.MakeupKey, variant));
    }

    public void SaveQuestObject(int questObject, bool on) => Start(counted: true, run => QuestObject(run, questObject, on));

    private IEnumerator QuestObject(WriteRun run, int questObject, bool on)
    {
        if (Record() is not { } record || !HasData(out var data)) yield break;
        // The working data's own key: its object numbers skip blank rows, the table's lines do not.
        if (Present(data.QuestObjectKey(questObject)) is not { } key)
        {
            Log.Warning($"Quest object {Dec(questObject)} is not in its table; not saved.");
            yield break;
        }
        // Switching an object off stores 0 rather than removing its child.
        yield return Set(run, Slot(record).Key(CloudKeys.QuestObjectsKey).Name(key, "quest object key"), on ? 1 : 0);
    }

    public void SaveChoiceValues(int choice, int option) => Start(counted: true, run => ChoiceValues(run, choice, option));

    private IEnumerator ChoiceValues(WriteRun run, int choice, int option)
    {
        if (Record() is not { } record) yield break;
        Log.Warning($"Saving paid choice {Dec(choice)}, option {Dec(option)}.");
        // Season, episode and choice form one child name: season 1, episode 4, choice 7 gives 1, 4
        // and 7 joined by the separator. The path starts at the story node, not at a slot, so the
        // slots share the paid choices.
        string name = Dec(record.currentSeason) + CloudKeys.ChoiceSeparator + Dec(record.currentSeries) + CloudKeys.ChoiceSeparator + Dec(choice);
        yield return Set(run, storyPath.Key(CloudKeys.PaidChoicesKey).Name(name, "paid choice").Number(option), CloudKeys.PaidChoiceMarker);
        Log.Warning($"Paid choice {Dec(choice)}, option {Dec(option)} saved.");
    }

    public void SaveFoundItem(string art, string tag) => Start(counted: true, run => FoundItem(run, art, tag));

    private IEnumerator FoundItem(WriteRun run, string art, string tag)
    {
        if (!Ready(out var game, out var record)) yield break;
        int s = record.currentSeason, e = record.currentSeries;
        Log.Warning($"Scene picture {art} reached ({tag}).");
        var episode = storyPath.Key(CloudKeys.GalleryKey).Episode(s, e);
        if (tag == CloudKeys.TypeKey)
        {
            if (!HasData(out var data)) yield break;
            // Built before art gets its suffix. For a picture tagged with the type key, the entry
            // under the plain name is removed and one named after picture and current type takes
            // its place: type 2 adds the separator and 2.
            var plain = episode.Name(art, "picture");
            if (game_Data.SnapshotHas(plain)) Issue(run, plain, r => r.RemoveValueAsync());
            art = art + CloudKeys.TypeSeparator + Dec(data.CurrentType);
        }
        if (game.dateMode)
        {
            var dating = storyPath.Key(CloudKeys.GalleryKey).Key(CloudKeys.DatingArtsKey)
                .Name(game.currentDateEntry?.entryName, "date entry").Name(art, "picture");
            // A picture of the date already stored keeps its value: writing 1 again would hand out its reward again.
            if (!game_Data.SnapshotHas(dating)) Issue(run, dating, r => r.SetValueAsync(1));
        }
        else
        {
            var picture = episode.Name(art, "picture");
            // A picture the snapshot already holds is not written again, by the same rule as for
            // dates.
            if (!game_Data.SnapshotHas(picture)) Issue(run, picture, r => r.SetValueAsync(1));
        }
        // Waits for the writer's latest request, which may be an earlier routine's; with none in flight it ends now.
        if (lastWriteTask is { IsCompleted: false }) yield return WaitForLastWrite();
    }

    public void RevokeOtherItems(int[] items, Action? done) => Start(counted: true, run => Revoke(run, items, done));

    /// <summary>
    /// Takes items one at a time and waits for each write before the next. A null list counts as
    /// empty, and an unknown number is skipped without ending the rest.
    /// </summary>
    private IEnumerator Revoke(WriteRun run, int[] items, Action? done)
    {
        if (HasData(out var data))
        {
            foreach (int i in items ?? [])
            {
                Log.Warning($"Giving up other item {Dec(i)}.");
                if (i < 0 || i >= data.OtherItemCount || Present(data.ClothesItemKey(OtherItemsTable, i)) is not { } name)
                {
                    Log.Warning($"Other item {Dec(i)} is not in the catalogue; left as it is.");
                    continue;
                }
                var path = storyPath.Key(CloudKeys.StoryWardrobeKey).Key(CloudKeys.OtherItemsKey).Name(name, "item key");
                // Owned now (bought in this run or before) or stored at sign-in: either way it is given up.
                if (!data.IsOtherItemAvailable(i) && !game_Data.SnapshotHas(path)) continue;
                Log.Warning($"Other item {name} given up.");
                // Cleared in memory before the request, so the item no longer counts as owned
                // while the write is in flight.
                data.SetOtherItemAvailable(i, false);
                yield return Set(run, path, 0);
            }
        }
        // Reached also when there is no working data or nothing was given up, so a caller that
        // waits for the callback is still answered.
        done?.Invoke();
    }

    public void SaveChoicePair(int choice, int option) => Start(counted: false, run => ChoicePair(run, choice, option));

    private IEnumerator ChoicePair(WriteRun run, int choice, int option)
    {
        if (!Ready(out var game, out var record)) yield break;
        var log = game.dateMode ? storyPath.Dating() : Slot(record);
        // The option is both child number and value: option 2 of choice 40 stores 2 at child 2 of
        // child 40. Another option taken at the same choice gets its own child beside it.
        yield return Set(run, log.Key(CloudKeys.ChoiceLogKey).Number(choice).Number(option), option);
        // The trim works on the slot's log: a date's choices live elsewhere and leave the slot alone.
        if (!game.dateMode) game.ResetStoryChoices(Story);
    }

    // ---- The end screen's two own routines ---------------------------------------------------------

    /// <summary>Saves the finished episode as one update; counted until it has completed.</summary>
    public void SaveEpisodeEnd()
    {
        if (!Ready(out var game, out _)) return;
        Start(counted: true, run => EpisodeEnd(run, game));
    }

    private IEnumerator EpisodeEnd(WriteRun run, game_Data game)
    {
        // The game state builds and issues this update itself, so the callback hands each task
        // over. Without it, neither the writer's waits nor the count would know of the request.
        var save = game.SaveEpisodeEndRoutine(task =>
        {
            lastWriteTask = task;
            run.Own.Add(task);
        });
        while (save.MoveNext()) yield return save.Current;
    }

    public void SaveEpisodeValue(int state) => Start(counted: true, run => EpisodeValue(run, state));

    private IEnumerator EpisodeValue(WriteRun run, int state)
    {
        if (Record() is not { } record) yield break;
        yield return Set(run, Slot(record).Key(CloudKeys.RewardStateKey), state);
    }

    // ---- Routine machinery ---------------------------------------------------------------------------

    /// <summary>The requests a routine issued, so a counted one stays counted until each has completed.</summary>
    private sealed class WriteRun
    {
        /// <summary>
        /// Needed because waits follow the shared latest task: if another routine issues a request
        /// meanwhile and that one completes first, this routine moves on while its own request is
        /// still open. The list shows that it is.
        /// </summary>
        public readonly List<Task> Own = new();
    }

    /// <summary>Starts a routine on the game state (it outlives the story scene); its first step runs now.</summary>
    private void Start(bool counted, Func<WriteRun, IEnumerator> body)
    {
        // A destroyed game state is refused as well as a missing one, since no routine could run
        // on it.
        if (gameData is not { } game || game.IsDestroyed)
        {
            Log.Warning("Story cloud writer: no game state to run the write on.");
            return;
        }
        game.StartRoutine(Run(counted, body));
    }

    /// <summary>
    /// Drives the steps of a body and, when counted, holds one count around them. Passing false
    /// leaves the write out of the count, as the all-time pearls and the choice log do.
    /// </summary>
    private static IEnumerator Run(bool counted, Func<WriteRun, IEnumerator> body)
    {
        var count = counted ? game_Data.BeginCountedWrite() : null;
        var run = new WriteRun();
        try
        {
            // Creates the iterator without running any of it; the first code of the body runs in
            // MoveNext, inside the try.
            var steps = body(run);
            while (true)
            {
                bool more;
                // C# allows no yield return inside a try that has a catch, so the step is taken
                // here and its result yielded below. A throwing step is logged and ends the body
                // like a normal end.
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error($"Story cloud write stopped: {e.Message}");
                    more = false;
                }
                if (!more) break;
                yield return steps.Current;
            }
            // Waits follow the writer's latest request; the count also covers this routine's own ones.
            while (run.Own.Exists(t => !t.IsCompleted)) yield return null;
        }
        finally
        {
            // In a finally, so the count goes down after a failed body too; a count left open
            // would keep the end screen waiting.
            if (count is not null) game_Data.EndCountedWrite(count);
        }
    }

    /// <summary>Issues a request and keeps its task as the writer's latest.</summary>
    private void Issue(WriteRun run, CloudPath path, Func<DatabaseReference, Task> request)
    {
        // Without a game state, or when IssueWrite answers null, there is no request:
        // lastWriteTask stays as it was and the run gets nothing to wait for.
        if (gameData?.IssueWrite(path, request) is not { } task) return;
        lastWriteTask = task;
        run.Own.Add(task);
        var game = gameData;
        // Reports the outcome on the main thread, for a failed or cancelled request too, since the
        // continuation runs however the task ends.
        task.ContinueWithOnMainThread(t => game.ReportWrite(t, path), MainThread.Post);
    }

    /// <summary>
    /// An iterator: a caller must yield it, as merely calling it issues nothing. The wait ends on
    /// completion of any kind, so a failed write does not stop the steps that follow.
    /// </summary>
    private IEnumerator Set(WriteRun run, CloudPath path, int value)
    {
        Issue(run, path, r => r.SetValueAsync(value));
        yield return WaitForLastWrite();
    }

    private IEnumerator Set(WriteRun run, CloudPath path, string value)
    {
        Issue(run, path, r => r.SetValueAsync(value));
        yield return WaitForLastWrite();
    }

    /// <summary>Until the writer's latest request at that moment has completed (at once when there is none).</summary>
    private WaitUntil WaitForLastWrite() => new(() => lastWriteTask is null || lastWriteTask.IsCompleted);

    // ---- Guards and tables ---------------------------------------------------------------------------

    private static int Story => game_Data.CurrentHistory - 1;

    /// <summary>
    /// Looks the record up at the time of the call and logs when there is none, so callers can
    /// simply leave.
    /// </summary>
    private StoryProgressRecord? Record()
    {
        var record = game_Data.RecordAt(Story);
        if (record is null) Log.Warning($"Story cloud writer: no story at index {Dec(Story)}; not saved.");
        return record;
    }

    /// <summary>
    /// The out values may be used after a true answer; on false either may be null in spite of its
    /// type. Record is called first, so a missing story is logged even when the game state is
    /// missing too.
    /// </summary>
    private bool Ready(out game_Data game, out StoryProgressRecord record)
    {
        game = gameData!;
        record = Record()!;
        if (gameData is null)
        {
            Log.Warning("Story cloud writer: no game state; not saved.");
            return false;
        }
        return record is not null;
    }

    /// <summary>
    /// The out value is usable after a true answer and null otherwise.
    /// </summary>
    private bool HasData(out IStoryWriterData data)
    {
        data = seriesData!;
        if (seriesData is not null) return true;
        Log.Warning("Story cloud writer: no story working data; not saved.");
        return false;
    }

    /// <summary>
    /// Built from the slot current at the call; a routine that keeps the result in a local goes on
    /// writing to that slot after its waits.
    /// </summary>
    private static CloudPath Slot(StoryProgressRecord record) => game_Data.SlotPath(Story, record.currentSlot);

    /// <summary>
    /// Null for a missing row, a row too short or a blank field, so callers have one case to test.
    /// From "a;b; c " index 2 gives "c"; from "a;b" it gives null.
    /// </summary>
    private static string? Field(string? row, int index, char separator)
    {
        if (row is null) return null;
        var fields = row.Split(separator);
        if (index >= fields.Length) return null;
        string field = fields[index].Trim();
        return field.Length == 0 ? null : field;
    }

    /// <summary>
    /// Turns a missing or blank key into null and trims any other, so no child with an empty name
    /// is addressed.
    /// </summary>
    private static string? Present(string? key)
    {
        string? trimmed = key?.Trim();
        return string.IsNullOrEmpty(trimmed) ? null : trimmed;
    }

    /// <summary>
    /// Culture-independent, because the digits become part of cloud names and of texts compared
    /// with stored ones, which must be the same on every device.
    /// </summary>
    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
